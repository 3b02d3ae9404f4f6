/*
 * Seeds the fake web API with announcements or personal warnings, builds the warning screen and
 * reads back what a player would see. The announcement tests fill web.Announcements, call Build,
 * inspect the panel through Shown and Parts, then call Confirm to move the queue on. The seen list
 * lives in Prefs under WarningAlertManager.SeenKey, so a test can check or delete it between two
 * closings. The personal warning tests leave the manager aside: they put the warnings in
 * Globals.LoginData and open the popup with OpenWarning.
 */
using Engine;
using Engine.Ui;
using Fakes.Web;
using ServerMessageSystem;
using Vantor.Tests.net.Rest;
using Vantor.Zolt;

namespace Vantor.Tests.support.Announcements;

/// <summary>Announcements, their seen list and the personal warning, through the fake web API.</summary>
public sealed class AnnouncementTests(RestWebFixture fixture) : SupportRig(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// Assigned by Build on the loop, so Build has to run before Shown or any direct use of the
    /// manager.
    /// </summary>
    private WarningAlertManager manager = null!;

    /// <summary>
    /// Returns once the announcement request has been counted and the rig has settled, so a test
    /// can look at the panel at once. Announcements and scripted failures must be in place
    /// beforehand, because building with fetchAnnouncements starts the request.
    /// </summary>
    private void Build()
    {
        Globals.gameAvatarURL = web.AvatarBase;
        OnLoop(() => manager = WarningAlertManager.Build(Controls.Canvas("Screen").Transform, fetchAnnouncements: true));
        Drive(() => web.Count(FakeWebApi.WarningsPath) >= 1);
        Settle();
    }

    /// <summary>
    /// An inactive panel counts as none, so this is null again once the last announcement has been
    /// closed.
    /// </summary>
    private WarningPanel? Shown => manager.currentWarnPanel is { } p && p.SceneObject.ActiveSelf ? p : null;

    /// <summary>
    /// Keeps the direct children of content, so a graphic nested inside a part is not counted as a
    /// part of its own. A text gives its value and any other graphic its size, for example
    /// "img:600x300".
    /// </summary>
    private string[] Parts(WarningPanel panel) => panel.content!.SceneObject.GetComponentsInChildren<Graphic>(true)
        .Where(g => g.Transform.Parent == panel.content)
        .Select(g => g is Text t ? "text:" + t.Value : "img:" + g.RectTransform.SizeDelta.X + "x" + g.RectTransform.SizeDelta.Y).ToArray();

    /// <summary>
    /// Needs a visible panel. After settling, Shown gives the next announcement in the queue, or
    /// null when there is none.
    /// </summary>
    private void Confirm()
    {
        Click(Child(Shown!.SceneObject, "ButtonConfirm"));
        Settle();
    }

    /// <summary>
    /// Each row holds a label for the failure message, the raw content and the expected parts. [/]
    /// separates pieces, and a picture needs its [WxH] tag directly after [img].
    /// "[text]a[/][/][/][text]b" splits into four pieces, of which the two empty ones are dropped.
    /// </summary>
    public static TheoryData<string, string, string[]> Markup => new()
    {
        { "a text part", "[text]Olá, comandante", ["text:Olá, comandante"] },
        { "every text tag goes", "[text]a[text]b", ["text:ab"] },
        { "a picture part", "[img][600x300]Photo01.jpg", ["img:600x300"] },
        { "consecutive separators make no empty part", "[text]a[/][/][/][text]b", ["text:a", "text:b"] },
        { "a picture without a size tag is skipped", "[img]Photo01.jpg[/][text]b", ["text:b"] },
        { "a size tag not at the start is skipped", "[img]x[10x10]Photo01.jpg", [] },
        { "a size tag that is not two integers is skipped", "[img][10xA]Photo01.jpg", [] },
        { "a piece of neither kind is ignored", "só texto[/][text]c", ["text:c"] },
        { "both tags make a text that keeps the picture tag", "[text][img]x", ["text:[img]x"] },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void The_markup_becomes_text_and_picture_parts_in_order(string what, string content, string[] parts)
    {
        // The id must not be 0, which the seen list holds from the start.
        web.Announcements.Add((5, content));
        Build();
        Assert.True(parts.SequenceEqual(Parts(Shown!)), what + ": " + string.Join(", ", Parts(Shown!)));
    }

    [Fact]
    public void A_picture_part_stays_clear_until_its_picture_arrives()
    {
        web.Announcements.Add((5, "[img][600x300]Photo02.jpg[/][img][100x50]Missing.jpg"));
        Build();
        var images = Shown!.content!.SceneObject.GetComponentsInChildren<Image>(true).Where(i => i.Transform.Parent == Shown.content).ToArray();
        // Full alpha on the first image is the sign that its picture has arrived. The second image
        // must still be at 0 after settling, and the panel must close normally with one picture
        // missing.
        Drive(() => images[0].Color.A == 1);
        Assert.NotNull(images[0].Sprite);
        Settle();
        Assert.Equal(0, images[1].Color.A);
        Confirm();
        Assert.Null(Shown);
    }

    [Fact]
    public void The_seen_list_starts_at_0_so_id_0_never_shows_and_grows_in_closing_order()
    {
        web.Announcements.AddRange([(0, "[text]zero"), (12, "[text]doze"), (15, "[text]quinze")]);
        Build();
        Assert.Equal("0", Prefs.GetString(WarningAlertManager.SeenKey, ""));
        Assert.Equal(["text:doze"], Parts(Shown!));
        Confirm();
        Assert.Equal("0-12", Prefs.GetString(WarningAlertManager.SeenKey, ""));
        Assert.Equal(["text:quinze"], Parts(Shown!));
        Confirm();
        Assert.Equal("0-12-15", Prefs.GetString(WarningAlertManager.SeenKey, ""));
        Assert.Null(Shown);
        // Asks for the same three announcements again; nothing may show, as their ids are now all
        // in "0-12-15".
        OnLoop(() => manager.GetWarnings());
        Settle();
        Assert.Null(Shown);
    }

    [Fact]
    public void A_removed_key_starts_again_from_0_and_the_closed_id()
    {
        web.Announcements.Add((7, "[text]sete"));
        Build();
        // The key goes while the panel is open, so closing has to rebuild the list: first 0, then
        // the closed id 7.
        Prefs.DeleteKey(WarningAlertManager.SeenKey);
        Confirm();
        Assert.Equal("0-7", Prefs.GetString(WarningAlertManager.SeenKey, ""));
    }

    [Fact]
    public void Waking_again_before_the_queue_is_empty_shows_each_announcement_once()
    {
        web.Announcements.AddRange([(3, "[text]tres"), (4, "[text]quatro")]);
        Build();
        // Switching the object off and on wakes the manager again while id 3 is still on screen,
        // and the second request returns the same two ids.
        manager.SceneObject.SetActive(false);
        manager.SceneObject.SetActive(true);
        Drive(() => web.Count(FakeWebApi.WarningsPath) >= 2);
        Settle();
        // The announcement on screen stays in warningsToShow until it is closed, and the repeated
        // ids were not queued twice.
        Assert.Equal([3, 4], manager.warningsToShow.Select(w => w.Id));
        var seen = new List<string>();
        // Each round demands exactly one active panel, so a duplicate lying under the front one
        // fails here even if the texts come out right.
        while (Shown is { } panel)
        {
            Assert.Equal(1, manager.SceneObject.GetComponentsInChildren<WarningPanel>(true).Count(p => p.SceneObject.ActiveSelf));
            seen.AddRange(Parts(panel));
            Confirm();
        }
        Assert.Equal(["text:tres", "text:quatro"], seen);
        Assert.Equal("0-3-4", Prefs.GetString(WarningAlertManager.SeenKey, ""));
    }

    [Fact]
    public void A_failed_request_shows_nothing()
    {
        web.Announcements.Add((3, "[text]tres"));
        // The first nine requests fail, so the queue stays empty although an announcement is
        // waiting on the server.
        web.Script("GET", FakeWebApi.WarningsPath, new RouteScript { FailuresBeforeSuccess = 9 });
        Build();
        Assert.Null(Shown);
        Assert.Empty(manager.warningsToShow);
    }

    [Fact]
    public void The_update_notice_later_hides_it_and_update_opens_the_store_page_only_when_it_is_a_web_address()
    {
        Build();
        var notice = manager.hasUpdatePanel!;
        // Opened gathers addresses across rounds, so it is cleared each time, and the notice is
        // switched on again because ButtonLater hid it in the round before.
        foreach (var (store, opens) in new[] { ("https://store.vantor.invalid/app", true), ("market://details?id=x", false), ("", false) })
        {
            Opened.Clear();
            VersionController.versionConfig!.storeUrl = store;
            notice.SetActive(true);
            Frames(2);
            Click(Child(notice, "ButtonUpdate"));
            Assert.Equal(opens ? [store] : [], Opened);
            Click(Child(notice, "ButtonLater"));
            Assert.False(notice.ActiveSelf);
        }
    }

    /// <summary>
    /// Globals.LoginData must be set first, since the popup takes its message from there. The 40
    /// frames let it open before the component is read.
    /// </summary>
    private PopupPersonalWarning OpenWarning()
    {
        SceneObject? popup = null;
        OnLoop(() => popup = PopupManager.instance.OpenPopupNew(PopupPersonalWarning.PopupName, true));
        Frames(40);
        return popup!.GetComponent<PopupPersonalWarning>()!;
    }

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void A_personal_warning_shows_the_first_and_accepting_marks_it_read_and_drops_it(MapType map)
    {
        World.SetMapType(map);
        var beto = web.Accounts.Find("BETO")!;
        HoldTokenOf("BETO");
        Globals.LoginData = new Usuario.UsuarioVantorLogin { PersonalWarnings = [new() { Id = 41, Message = "Linguagem ofensiva no chat." }, new() { Id = 42, Message = "Segundo" }] };
        var popup = OpenWarning();
        Assert.Equal("Linguagem ofensiva no chat.", popup.message!.Value);
        Click(Child(popup.SceneObject, "ButtonAccept"));
        Drive(() => web.WarningsRead.Any(w => w.Id == 41));
        Assert.False(popup.Exists());
        // Accepting removes 41 from the login data and leaves 42, which has not been read.
        Assert.Equal([42], Globals.LoginData.PersonalWarnings!.Select(w => w.Id));
        Assert.Contains(web.WarningsRead, w => w == ("BETO", 41));
        _ = beto;
    }

    [Fact]
    public void A_personal_warning_opened_without_one_shows_Error_and_accepting_only_closes()
    {
        // Without login data there is no warning id to mark, so accepting must close the popup
        // without a request to WarningReadPath.
        Globals.LoginData = null;
        var popup = OpenWarning();
        Assert.Equal("Error", popup.message!.Value);
        Click(Child(popup.SceneObject, "ButtonAccept"));
        Settle();
        Assert.False(popup.Exists());
        Assert.Equal(0, web.Count(FakeWebApi.WarningReadPath));
    }
}
