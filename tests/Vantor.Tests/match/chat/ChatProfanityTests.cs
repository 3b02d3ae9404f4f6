using Engine.Ui;
using Quarnel;
using Vantor.Tests.ui;
using Vantor.Zolt;

namespace Vantor.Tests.match.chat;

/// <summary>A line typed into the online match chat leaves for the room masked.</summary>
public sealed class ChatProfanityTests : UiTest
{
    [Fact]
    public void A_typed_line_with_a_hard_entry_leaves_for_the_room_masked_with_its_length()
    {
        var chat = ChatUi.BuildCanvas("ChatCanvasOnline", online: true);
        Ui.Step();
        chat.OnClickOpenPanel();
        chat.OnClickBtChat();
        Ui.Seconds(1);

        const string typed = "Que jogada, seu fodido! Até já";
        var input = chat.inputField!;
        Ui.Click(input);
        Ui.Backend.Type(typed);
        Ui.Flush();
        Assert.Equal(typed, input.Text);
        Ui.Click(chat.SceneObject.Transform.Find("Panel/ChatRoll/ButtonSend")!.SceneObject);

        // Where the chat hands the line to the game-server connection.
        var sent = Assert.Single(VantorSFS.SentPublicMessages);
        Assert.Equal("Que jogada, seu ******! Até já", sent);
        Assert.Equal(typed.Length, sent.Length);
        Assert.Equal(Profanity.Replace(typed), sent);
        Assert.Equal("", input.Text);
    }
}
