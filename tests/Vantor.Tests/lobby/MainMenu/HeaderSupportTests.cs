/*
 * Checks which form of the header's support button shows at a given aspect and in each header
 * layout, and what a click on it opens. Each test logs in through its own OnlineLobby first,
 * because Form reads both forms from the header that exists only after that. The last test
 * compares the icon's edges with the avatar's ring.
 */
using Engine;
using Engine.Ui;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.MainMenu;

/// <summary>The header's support button in its two forms, through the login against the fakes (support is off hours there).</summary>
public sealed class HeaderSupportTests
{
    /// <summary>
    /// Any name other than "SupportWide" gives the second object. Both come from the aspect switch
    /// itself, so the hidden form is found too.
    /// </summary>
    private static SceneObject Form(string name) =>
        Header.Instance!.ButtonSuporte!.SceneObject.GetComponent<UI_ChangeObjectByAspectRatio>() is { } change
            ? (name == "SupportWide" ? change.so_Obj1! : change.so_Obj2!)
            : throw new InvalidOperationException("no aspect switch on the support button");

    // width, height, the captioned form shows
    [Theory]
    [InlineData(2400, 1080, true)]
    [InlineData(1280, 720, false)]
    public void The_support_button_takes_its_form_by_aspect_and_off_hours_opens_the_support_desk(int width, int height, bool captioned)
    {
        using var lobby = new OnlineLobby(width: width, height: height);
        lobby.LogInToHome(MapType.CLASSIC);
        var header = Header.Instance!;
        // 2400x1080 is about 2.22 wide to high and expects the caption; 1280x720 is about 1.78 and
        // expects the icon alone.
        var (shown, hidden) = captioned ? (Form("SupportWide"), Form("SupportNarrow")) : (Form("SupportNarrow"), Form("SupportWide"));
        lobby.Step(10);
        Assert.True(shown.ActiveInHierarchy);
        Assert.False(hidden.ActiveSelf);
        var support = shown.GetComponent<SupportButton>()!;
        Assert.True(support.textoWhenOffline!.ActiveSelf);
        Assert.False(support.textoWhenOnline!.ActiveSelf);

        lobby.Click(shown);
        // The answer about support arrives over the connection, so frames are driven until an
        // address has been opened.
        lobby.Drive(() => lobby.Opened.Count == 1, "the support desk");
        Assert.Equal([PopupSettings.SupportDeskAddress + "/index.php?a=add"], lobby.Opened);
        // The two forms share one answer.
        Assert.Equal(1, lobby.Fakes.Web!.Requests.Count(r => r.Path.EndsWith("Config/IsSupportOnline", StringComparison.Ordinal)));

        // The room layout keeps only the icon.
        header.RearrangeLayoutItems(Header.LayoutRoom);
        // Rearranging runs over several frames; checked earlier, the forms could still be those of
        // the old layout.
        Assert.True(lobby.Host.StepUntil(() => !header.IsArranging, 30));
        lobby.Step();
        Assert.True(Form("SupportNarrow").ActiveInHierarchy);
        Assert.False(Form("SupportWide").ActiveSelf);
        header.RearrangeLayoutItems(Header.LayoutNormal);
        Assert.True(lobby.Host.StepUntil(() => !header.IsArranging, 30));
        lobby.Step();
        Assert.True(shown.ActiveInHierarchy);
        Assert.Empty(lobby.Errors);
    }

    [Fact]
    public void The_icon_keeps_clear_of_the_avatar_at_the_strips_left_edge()
    {
        using var lobby = new OnlineLobby();
        lobby.LogInToHome(MapType.ROMA);
        lobby.Step(2);
        var icon = Form("SupportNarrow").RectTransform!.GetWorldCorners();
        var ring = Header.Instance!.UserUI!.Transform.Find("AvatarRing")!.SceneObject.RectTransform!.GetWorldCorners();
        // The gap is the ring's left edge less the icon's right edge: a ring from 60 and an icon
        // ending at 50 leave 10 and pass, an icon ending at 55 leaves 5 and fails.
        Assert.True(ring.Min(v => v.X) - icon.Max(v => v.X) >= 8, "the support icon touches the avatar");
        Assert.True(icon.Min(v => v.X) >= 0);
    }
}
