/*
 * Plays the clan flows of a player without a clan, and holds the helpers the other clan roads
 * share. One road searches, sends a join request, then founds a clan and edits its motto; the
 * other searches for that clan and expects its own creation to be refused. Both start with
 * OpenClans, then go through Search and OpenCreation, which hand their controller back through a
 * callback. Refusals are read as text from the warning layer, so a warning must be closed before
 * the next step that checks for one. End sets the result, and callers look at Outcome after a
 * nested step.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;
using Vantor.Zolt;
using static Models;

namespace Vantor.devtools;

/// <summary>The clan roads: the home's clan badge, the no-clan screen, the search, the join popup and the creation.</summary>
public sealed partial class OnlineAutoplay
{
    /// <summary>What the clan roads type: the search, the clan founded and the motto it is given.</summary>
    public const string JoinSearch = "ab", JoinClan = "Abelha", FoundName = "Falcões", FoundTag = "FAL", FoundMotto = "Voar alto", FindSearch = "fal";

    /// <summary>
    /// Looked up anew at each use, so a wait sees the layers as they are at that poll. Main popups
    /// open in Menu, dialogs over them in SubMenu and messages in Warning, while Processing is set
    /// as long as the client is busy.
    /// </summary>
    private static WindowManagementModel? Layers => PanelsService.WindowsManager;

    // The search "ab" and a join request to Abelha; then "Falcões" [FAL] founded with a badge and its motto edited.
    private IEnumerator ClanJoinCreate()
    {
        yield return OpenClans();
        if (Outcome is not null) yield break;
        PopupClanSearchJoin? search = null;
        // An iterator cannot have out or ref parameters, so the popup comes back through the
        // callback. It stays null if the search ended the run, hence the Outcome check before
        // search is used.
        yield return Search(JoinSearch, s => search = s);
        if (Outcome is not null) yield break;
        // The rows are value tuples, so no match gives a tuple of nulls rather than null itself.
        // That is why Row is tested below.
        var row = Rows(search!).FirstOrDefault(r => r.Name == JoinClan);
        if (row.Row is null)
        {
            End(1, "clan: no " + JoinClan + " among " + string.Join(", ", Rows(search!).Select(r => r.Name)));
            yield break;
        }
        yield return TapAndSettle(row.Row);
        PopupClanMemberRequestController? join = null;
        // The popup is ready only when SelectedCan is set, which comes later than the component's
        // appearance.
        yield return Until(() => (join = Layers?.SubMenu?.GetComponent<PopupClanMemberRequestController>()) is { SelectedCan: not null }, "the join popup");
        if (Outcome is not null) yield break;
        yield return Frames(30);
        string? success = LanguageManager.TextById(ZoltTypes.SuccessTextKey(ZoltTypes.SuccessCode.ClanMembershipRequest));
        yield return TapAndSettle(join!.ButtonRequest);
        string? answer = null;
        yield return UntilNetwork(() => (answer = WarningBody()) is not null && Layers?.Processing is null, "an answer to the join request");
        if (Outcome is not null) yield break;
        // Any text other than the expected success message counts as a refusal and is printed as
        // the reason.
        if (answer != success)
        {
            End(1, "clan: the join request was refused: " + answer);
            yield break;
        }
        // The creation steps below treat any open warning as a refusal, so this success message
        // has to be closed first.
        yield return CloseWarning();
        // Back to the no-clan screen, and on to the creation.
        yield return TapAndSettle(search!.SceneObject.Transform.Find("ButtonClose")?.SceneObject);
        // The popup may be destroyed or just hidden. Exists is asked first so that SceneObject is
        // not read on a destroyed one.
        yield return Until(() => !search.Exists() || !search.SceneObject.ActiveInHierarchy, "the search closed");
        if (Outcome is not null) yield break;
        ClanCreateController? create = null;
        yield return OpenCreation(c => create = c);
        if (Outcome is not null) yield break;
        // OpenCreation returns once loading has ended, whether or not the player may create a
        // clan, so the warning is what tells the two apart.
        if (WarningBody() is { } refused)
        {
            End(1, "clan: the creation was refused: " + refused);
            yield break;
        }

        yield return TapAndSettle(create!.EditBadgeButton);
        ClanEditBadge? badges = null;
        yield return UntilNetwork(() => (badges = Layers?.SubMenu?.GetComponent<ClanEditBadge>()) is { Listing.IsCompleted: true }, "the badge list");
        if (Outcome is not null) yield break;
        yield return Frames(30);
        // Any badge will do, so the first cell is taken. The count is checked first because
        // GetChild(0) needs at least one child.
        var cell = badges!.ListContainer!.Transform.ChildCount > 0 ? badges.ListContainer.Transform.GetChild(0).SceneObject : null;
        if (cell is null)
        {
            End(1, "clan: the badge list is empty");
            yield break;
        }
        yield return TapAndSettle(cell);
        yield return Until(() => badges.SelectedBadge is not null, "a chosen badge");
        yield return TapAndSettle(badges.ConfimrButton);
        // Two signs are needed: the creation screen has taken the badge, and the dialog has left
        // SubMenu, where the name dialog is looked for next.
        yield return Until(() => create.BadgeUpdated && Layers?.SubMenu is null, "the badge set");
        if (Outcome is not null) yield break;

        yield return TapAndSettle(create.EditNameButton);
        ClanEditName? naming = null;
        yield return Until(() => (naming = Layers?.SubMenu?.GetComponent<ClanEditName>()) is { Ready.IsCompleted: true }, "the name dialog");
        if (Outcome is not null) yield break;
        yield return Frames(30);
        // The primary field takes the clan's name and the secondary one its tag.
        yield return TypeInto(naming!.PrimaryTextField!.SceneObject, FoundName);
        yield return TypeInto(naming.SecondaryTextField!.SceneObject, FoundTag);
        yield return TapAndSettle(naming.ConfimrButton);
        // A warning also ends the wait, so a refused name is reported with its own text instead of
        // as a wait that ran out.
        yield return UntilNetwork(() => (create.NameUpdated && create.TagUpdated && Layers?.SubMenu is null) || WarningBody() is not null, "the name set");
        if (Outcome is not null) yield break;
        if (WarningBody() is { } taken)
        {
            End(1, "clan: the name was refused: " + taken);
            yield break;
        }

        yield return TapAndSettle(create.CreateButton);
        // The creation is proved by the client holding a clan, not by a message; a warning without
        // a clan is the failure.
        yield return UntilNetwork(() => GlobalsClan.Clan is not null || WarningBody() is not null, "the clan created");
        if (Outcome is not null) yield break;
        if (GlobalsClan.Clan is null)
        {
            End(1, "clan: the creation failed: " + WarningBody());
            yield break;
        }
        // The clans home shows the new clan's screen.
        ClanProfileController? profile = null;
        yield return UntilNetwork(() => (profile = SceneObject.FindFirstObjectByType<ClanProfileController>()) is { Loading.IsCompleted: true }
            && profile.SceneObject.ActiveInHierarchy && Layers?.Processing is null, "the new clan's screen");
        if (Outcome is not null) yield break;
        yield return Frames(30);
        // Built from the labels on the screen, so it reports what the player sees, for example
        // "Falcões [FAL] created, " and then the member count.
        string created = profile!.Name?.Value + " [" + profile.Tag?.Value + "] created, " + profile.MembersCount.FirstOrDefault()?.Value;

        yield return TapAndSettle(profile.EditMottoButton);
        ClanEditMotto? motto = null;
        yield return Until(() => (motto = Layers?.SubMenu?.GetComponent<ClanEditMotto>()) is { Ready.IsCompleted: true }, "the motto dialog");
        if (Outcome is not null) yield break;
        yield return Frames(30);
        yield return TypeInto(motto!.PrimaryTextField!.SceneObject, FoundMotto);
        yield return TapAndSettle(motto.ConfimrButton);
        // Success is read from the clan data the client holds, which must carry exactly the typed
        // motto, together with the closed dialog.
        yield return UntilNetwork(() => (GlobalsClan.Clan?.Motto == FoundMotto && Layers?.SubMenu is null) || WarningBody() is not null, "the motto saved");
        if (Outcome is not null) yield break;
        if (WarningBody() is { } unsaved)
        {
            End(1, "clan: the motto was not saved: " + unsaved);
            yield break;
        }
        End(0, "join request sent to " + row.Name + "; " + created + "; motto saved");
    }

    // The search "fal" names the clan the other road founded; the creation refuses a player below its level.
    private IEnumerator ClanFindRefused()
    {
        yield return OpenClans();
        if (Outcome is not null) yield break;
        PopupClanSearchJoin? search = null;
        yield return Search(FindSearch, s => search = s);
        if (Outcome is not null) yield break;
        // Taken as text now, because the rows belong to the popup that is closed next. An empty
        // result does not fail this road; it just prints nothing after "found".
        string found = string.Join(", ", Rows(search!).Select(r => r.Name + " [" + r.Tag + "]"));
        yield return TapAndSettle(search!.SceneObject.Transform.Find("ButtonClose")?.SceneObject);
        yield return Until(() => !search.Exists() || !search.SceneObject.ActiveInHierarchy, "the search closed");
        if (Outcome is not null) yield break;
        // The screen itself is not needed here, only the warning that its opening brings up, so
        // the callback does nothing.
        yield return OpenCreation(_ => { });
        if (Outcome is not null) yield break;
        string? refused = WarningBody();
        // Goes back from the shown text to its error code by comparing it with each code's
        // message. The cast to a nullable type makes "no match" null; with the plain enum,
        // FirstOrDefault would give the value 0, which looks like a code. If several codes share a
        // text, the lowest non-negative one is found first.
        var code = Enum.GetValues<ZoltTypes.ErrorCodes>().Cast<ZoltTypes.ErrorCodes?>()
            .FirstOrDefault(c => refused is not null && LanguageManager.TextById(ZoltTypes.ErrorTextKey(c!.Value)) == refused);
        // Null means either that no warning was open or that its text belongs to none of the error
        // codes.
        if (code is null)
        {
            End(1, "clan: found " + found + "; the creation was not refused");
            yield break;
        }
        End(0, "found " + found + "; creation refused (" + ((int)code.Value).ToString(CultureInfo.InvariantCulture) + ")");
    }

    // The home's clan badge, then the no-clan screen of the clans home.
    private IEnumerator OpenClans()
    {
        yield return ClanChatJoined();
        if (Outcome is not null) yield break;
        yield return TapFree(MainMenuHomeController.instance?.openClanBtn?.SceneObject);
        if (Outcome is not null) yield break;
        // Either screen ends the wait, so a player who already has a clan is reported at once
        // below instead of after a wait for a screen that will not come.
        yield return UntilNetwork(() => SceneObject.FindFirstObjectByType<ClanJoinOrCreateController>() is { SceneObject.ActiveInHierarchy: true }
            || SceneObject.FindFirstObjectByType<ClanProfileController>() is { SceneObject.ActiveInHierarchy: true }, "the clans home");
        if (Outcome is not null) yield break;
        if (SceneObject.FindFirstObjectByType<ClanJoinOrCreateController>() is not { SceneObject.ActiveInHierarchy: true })
        {
            End(1, "clan: " + user + " is in a clan already");
            yield break;
        }
        // The panel's opening moves its buttons: the tap waits for it to end.
        yield return Frames(45);
    }

    // A login with an action-set clan and the chat switch on joins the clan's chat room a moment
    // later, and a room join holds the waiting indicator up for a few frames: a tap queued just
    // before it lands under it and is lost. The first tap waits for that join.
    private IEnumerator ClanChatJoined() =>
        UntilNetwork(() => GlobalsClan.ClanV2 is null || !Globals.DarkFeaturesConfig.ClanHasChat || GlobalsClan.ChatRoom is not null, "clan chat room join");

    // The no-clan screen's search, the text typed over its placeholder, and the list it answers.
    private IEnumerator Search(string text, Action<PopupClanSearchJoin> found)
    {
        // Relies on OpenClans having just succeeded, which leaves this screen active.
        var screen = SceneObject.FindFirstObjectByType<ClanJoinOrCreateController>()!;
        yield return TapAndSettle(screen.searchClanNav?.SceneObject);
        PopupClanSearchJoin? search = null;
        // LastSearch must be complete before anything is typed, so the popup has finished its
        // opening search when the text goes in.
        yield return UntilNetwork(() => (search = Layers?.Menu?.GetComponent<PopupClanSearchJoin>()) is { LastSearch.IsCompleted: true }, "the clan search");
        if (Outcome is not null) yield break;
        yield return Frames(45);
        yield return TypeInto(search!.SearchText!.SceneObject, text);
        // The field must hold the whole text and the latest search must be done, so results from
        // before the typing was finished are not taken.
        yield return UntilNetwork(() => search.SearchText!.Text == text && search.LastSearch is { IsCompleted: true } && Layers?.Processing is null, "the clans found by " + text);
        if (Outcome is not null) yield break;
        yield return null;
        // Reached only when nothing ended the run, so a caller that finds Outcome null can rely on
        // having the popup.
        found(search);
    }

    // The no-clan screen's creation button and the creation screen once it has loaded (or refused).
    private IEnumerator OpenCreation(Action<ClanCreateController> opened)
    {
        var screen = SceneObject.FindFirstObjectByType<ClanJoinOrCreateController>();
        yield return TapAndSettle(screen?.createClanNav?.SceneObject);
        ClanCreateController? create = null;
        // A refused player gets past this wait too: it asks only that the loading is over, and
        // leaves the verdict to the caller's look at the warning.
        yield return UntilNetwork(() => (create = SceneObject.FindFirstObjectByType<ClanCreateController>()) is { Loading.IsCompleted: true } && Layers?.Processing is null,
            "the creation screen");
        if (Outcome is not null) yield break;
        yield return Frames(45);
        opened(create!);
    }

    /// <summary>
    /// Reads the result list as it stands, in the order shown. Each entry keeps the object to tap
    /// next to its name and tag, with an empty text for a missing label. Inactive children and
    /// those without a clan badge are left out, and a missing container gives an empty list.
    /// </summary>
    private static List<(SceneObject Row, string Name, string Tag)> Rows(PopupClanSearchJoin search)
    {
        var rows = new List<(SceneObject, string, string)>();
        if (!search.ListContainer.Exists()) return rows;
        for (int i = 0; i < search.ListContainer.Transform.ChildCount; i++)
        {
            var o = search.ListContainer.Transform.GetChild(i).SceneObject;
            if (o.GetComponentInChildren<ClanBadgeController>() is { } badge && o.ActiveSelf)
                rows.Add((o, badge.ClanName?.Value ?? "", badge.ClanTag?.Value ?? ""));
        }
        return rows;
    }

    // The open warning's text, or null without one.
    private static string? WarningBody() =>
        Layers?.Warning is { ActiveInHierarchy: true } w && w.GetComponent<PopupWarningController>() is { } body ? body.BodyRich?.Value ?? body.Body?.Value : null;

    /// <summary>
    /// Expects a warning to be open already. It is held from the start, given time to finish
    /// opening, and tapped on its own close button; the step ends only when the Warning layer is
    /// empty, so WarningBody gives null afterwards.
    /// </summary>
    private IEnumerator CloseWarning()
    {
        var warning = Layers?.Warning;
        yield return Frames(30);
        yield return TapAndSettle(warning?.GetComponent<PopupWarningController>()?.ButtonClose);
        yield return Until(() => Layers?.Warning is null, "the warning closed");
    }

    /// <summary>
    /// Lets callers pass the field's object; the typing itself finds the field by its scene path.
    /// </summary>
    private IEnumerator TypeInto(SceneObject field, string text) => TypeInto(PathOf(field), text);
}
