/*
 * Runs a real client against a test server inside one OnlineRig and follows a typed chat line from
 * the input field to the message the server receives. The user must have joined the room before
 * the chat canvas is built and its panel opened. The text goes through the backend's keyboard and
 * the Send button, so the whole input path is exercised.
 */
using Engine.Backends;
using Engine.Ui;
using Quarnel;
using Vantor.Tests.net.Connection;
using Vantor.Zolt;

namespace Vantor.Tests.match.chat;

/// <summary>A line typed into the online match chat leaves for the room masked.</summary>
public sealed class ChatProfanityTests
{
    [Fact]
    public void A_typed_line_with_a_hard_entry_reaches_the_room_masked_with_its_length()
    {
        using var rig = new OnlineRig();
        var user = rig.Connect();
        var room = rig.Server.CreateRoom("chat-room");
        rig.Server.Join(user, room);
        rig.Drive(() => rig.Connection.sfs?.LastJoinedRoom?.Name == "chat-room", "the room join");

        var chat = ChatUi.BuildCanvas("ChatCanvasOnline", online: true);
        rig.Settle(2);
        chat.OnClickOpenPanel();
        chat.OnClickBtChat();
        rig.Settle(2);

        // The field still holds the raw text before Send, so the masking happens on the way out:
        // the six letters of "fodido" become six asterisks and the rest, accents included, stays.
        const string typed = "Que jogada, seu fodido! Até já";
        var input = chat.inputField!;
        input.ActivateInputField();
        ((HeadlessBackend)rig.Game.Host.Backend).Type(typed);
        rig.Settle(2);
        Assert.Equal(typed, input.Text);
        chat.SceneObject.Transform.Find("Panel/ChatRoll/ButtonSend")!.SceneObject.GetComponent<Button>()!.Press();

        rig.Drive(() => rig.Requests("publicMessage").Count > 0, "the message at the server");
        // Single also fails if one press sent the line twice.
        string sent = rig.Requests("publicMessage").Single().Parameters!.GetText("m");
        Assert.Equal("Que jogada, seu ******! Até já", sent);
        Assert.Equal(typed.Length, sent.Length);
        Assert.Equal(Profanity.Replace(typed), sent);
        Assert.Equal("", input.Text);
    }
}
