/*
 * Plays four clan runs through the real user interface as coroutines: founding, joining, accepting
 * with promotion and chat, and answering in the chat. Each begins with OpenClanWindow, then
 * alternates taps and typing with waits for a screen, a popup or a value in GlobalsClan. Outcome
 * is the shared stop signal: leaving a nested coroutine does not stop its caller, so callers test
 * it after waiting and break off themselves. End closes a run with 0 and a summary or 1 and a
 * reason. The two chat runs belong together, as the leader waits for the line that the answering
 * member sends after the leader's own.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// The action set's clan roads: founding a clan from the placeholders, a join request from the
/// clan list, a leader accepting a request, promoting the new member and chatting, and a member
/// answering in the chat.
/// </summary>
public sealed partial class OnlineAutoplay
{
    /// <summary>
    /// These names are compared exactly with what the screens and the server data show, so the
    /// accounts and clans used for the runs have to carry them.
    /// </summary>
    public const string V2FoundName = "Falcões", V2FoundTag = "FAL", V2JoinClan = "Corvos", V2Applicant = "DUDA";
    public const string V2LeaderLine = "Boa noite, Lobos!", V2AnswerLine = "Boa noite! Pronto para jogar.";

    /// <summary>What the answering road prints once its chat is open, so the leader may start.</summary>
    public const string WaitingForChat = "clan chat: waiting for a line";

    /// <summary>How long the answering road waits for the leader's line.</summary>
    public const double ChatSeconds = 100;

    /// <summary>
    /// Turns a missing component into a null target, so an optional button can go straight to
    /// TapFree.
    /// </summary>
    private static SceneObject? ObjectOf(Component? c) => c.Exists() ? c!.SceneObject : null;

    // The home's clan button and the clan window: the home of the player's clan, or the no-clan screen.
    private IEnumerator OpenClanWindow(bool inClan)
    {
        static bool Shown() => SceneObject.FindFirstObjectByType<ClanV2HomePanel>()?.Content is { ActiveInHierarchy: true };
        // A tap while the home still moves its buttons may miss: it is tried again.
        for (int attempt = 0; attempt < 3 && !Shown(); attempt++)
        {
            yield return Frames(30);
            yield return TapFree(MainMenuHomeController.instance?.openClanBtn?.SceneObject);
            if (Outcome is not null) yield break;
            double until = WallSeconds + 5;
            while (!Shown() && WallSeconds < until) yield return null;
        }
        // Passes at once if a tap worked. After three misses this is the last wait, and it carries
        // the name of what was missing.
        yield return UntilNetwork(Shown, "the clan window");
        if (Outcome is not null) yield break;
        var content = SceneObject.FindFirstObjectByType<ClanV2HomePanel>()!.Content!;
        bool home = content.GetComponent<ClanHomeControllerV2>() is not null;
        // The run's precondition: founding and joining need a player without a clan, the chat runs
        // need one with a clan. A mismatch ends the run here, before anything is changed.
        if (home != inClan)
        {
            End(1, "clan: " + user + (home ? " is in a clan already" : " has no clan"));
            yield break;
        }
        yield return Frames(45);
    }

    /// <summary>
    /// Searches the scene anew on each use, so the result can be null or differ between two reads.
    /// </summary>
    private static ClanV2Profile? Profile => SceneObject.FindFirstObjectByType<ClanV2Profile>();

    /// <summary>
    /// Sets name and tag, then the badge, then creates. Both editors open in the SubMenu layer over
    /// the creation screen, so each must have closed before the next tap.
    /// </summary>
    private IEnumerator ClanV2Create()
    {
        yield return OpenClanWindow(inClan: false);
        if (Outcome is not null) yield break;
        var screen = SceneObject.FindFirstObjectByType<ClanJoinOrCreateController>();
        yield return TapFree(ObjectOf(screen?.createClanNav));
        ClanV2CreateController? create = null;
        // The condition assigns the local on each poll, so once the wait has passed without an
        // Outcome the value is not null. The other waits here use the same pattern.
        yield return Until(() => (create = Layers?.Menu?.GetComponent<ClanV2CreateController>()) is not null, "the creation screen");
        if (Outcome is not null) yield break;
        yield return Frames(45);

        yield return TapFree(ObjectOf(create!.btnEditName));
        ClanV2EditNameController? naming = null;
        yield return Until(() => (naming = Layers?.SubMenu?.GetComponent<ClanV2EditNameController>()) is not null, "the name editor");
        if (Outcome is not null) yield break;
        yield return Frames(30);
        yield return TypeInto(naming!.nameIF!.SceneObject, V2FoundName);
        yield return TypeInto(naming.tagIF!.SceneObject, V2FoundTag);
        yield return TapFree(ObjectOf(naming.confirmBtn));
        // Waits for the editor to close and for the creation screen to show the name, which proves
        // that the confirmation was taken over.
        yield return Until(() => Layers?.SubMenu is null && create.txtName?.Value == V2FoundName, "the name set");
        if (Outcome is not null) yield break;

        yield return TapFree(ObjectOf(create.btnEditBadge));
        ClanEditBadgeV2? badges = null;
        yield return Until(() => (badges = Layers?.SubMenu?.GetComponent<ClanEditBadgeV2>()) is not null, "the badge chooser");
        if (Outcome is not null) yield break;
        yield return Frames(30);
        // The choices are siblings of the toClone cell, and the filter drops inactive ones.
        var choices = badges!.toClone!.Transform.Parent!.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).ToList();
        if (choices.Count < 2)
        {
            End(1, "clan: the badge chooser offers " + choices.Count + " badges");
            yield break;
        }
        // The second active choice is expected to set IdAvatar 2, which the wait below checks, so
        // this relies on the chooser's order.
        yield return TapFree(choices[1]);
        yield return TapFree(ObjectOf(badges.confirmBtn));
        yield return Until(() => Layers?.SubMenu is null && GlobalsClan.CreatingClanV2?.IdAvatar == 2, "the badge set");
        if (Outcome is not null) yield break;

        yield return TapFree(ObjectOf(create.btnCreate));
        // A warning also ends the wait, so a refusal is reported with its text instead of running
        // into a timeout.
        yield return UntilNetwork(() => GlobalsClan.ClanV2 is { Id: > 0 } || WarningText() is not null, "an answer to the creation");
        if (Outcome is not null) yield break;
        if (GlobalsClan.ClanV2 is not { Id: > 0 } clan)
        {
            End(1, "clan: the creation was refused: " + WarningText());
            yield break;
        }
        // The member text must be filled as well, because the closing message prints it.
        yield return UntilNetwork(() => Profile is { memberTxt.Value.Length: > 0 } p && p.SceneObject.ActiveInHierarchy, "the new clan's home");
        if (Outcome is not null) yield break;
        End(0, clan.Name + " [" + clan.Tag + "] created, id " + clan.Id.ToString(CultureInfo.InvariantCulture) + ", " + Profile!.memberTxt!.Value);
    }

    private IEnumerator ClanV2Join()
    {
        yield return OpenClanWindow(inClan: false);
        if (Outcome is not null) yield break;
        var screen = SceneObject.FindFirstObjectByType<ClanJoinOrCreateController>();
        yield return TapFree(ObjectOf(screen?.searchClanNav));
        ClanV2SearchController? search = null;
        SceneObject? row = null;
        // The row is looked up again on each poll, since the list may fill after the screen opens.
        // The search controller is assigned first, and the && keeps ClanRow from running without
        // it.
        yield return UntilNetwork(() => (search = Layers?.Menu?.GetComponent<ClanV2SearchController>()) is not null
            && (row = ClanRow(search, V2JoinClan)) is not null, "the clan " + V2JoinClan + " in the list");
        if (Outcome is not null) yield break;
        yield return Frames(45);
        yield return TapFree(row);
        PopupClanV2MemberRequestController? join = null;
        // SelectedCan has to be set too, as the final message reads the clan's name from it.
        yield return Until(() => (join = Layers?.SubMenu?.GetComponent<PopupClanV2MemberRequestController>()) is { SelectedCan: not null }, "the join popup");
        if (Outcome is not null) yield break;
        yield return Frames(30);
        // Success and refusal both arrive as a warning, so the text in the current language is
        // what tells them apart.
        string? success = LanguageManager.TextById(ZoltTypes.SuccessTextKey(ZoltTypes.SuccessCode.ClanMembershipRequest));
        yield return TapFree(join!.ButtonRequest);
        string? answer = null;
        yield return UntilNetwork(() => (answer = WarningText()) is not null && Layers?.Processing is null, "an answer to the join request");
        if (Outcome is not null) yield break;
        if (answer != success)
        {
            End(1, "clan: the join request was refused: " + answer);
            yield break;
        }
        End(0, "join request sent to " + join.SelectedCan!.Name);
    }

    /// <summary>
    /// Walks the siblings of the template cell and compares the name on the badge in each row's
    /// first child. The ChildCount test guards GetChild(0); no match gives null, which keeps the
    /// caller waiting.
    /// </summary>
    private static SceneObject? ClanRow(ClanV2SearchController s, string name) =>
        s.cell?.Transform.Parent?.Children.Select(c => c.SceneObject)
            .FirstOrDefault(o => o.ActiveSelf && o.Transform.ChildCount > 0 && o.Transform.GetChild(0).SceneObject.GetComponent<ClanBadgeController>()?.ClanName?.Value == name);

    // The error popup's or a warning's text on show.
    private static string? WarningText()
    {
        // Null means that no warning is on show, while an empty string means one is shown without
        // a readable text. Callers that test for null therefore take the latter as an answer.
        if (Layers?.Warning is not { ActiveInHierarchy: true } w) return null;
        if (w.GetComponent<PopupWarningController>() is { } body) return body.BodyRich?.Value ?? body.Body?.Value;
        return w.GetComponentInChildren<PopupError>()?.mainTxt?.Value ?? "";
    }

    /// <summary>
    /// The order matters: the applicant has a member row to promote only after the acceptance, and
    /// the chat comes last because it needs the other run's reply.
    /// </summary>
    private IEnumerator ClanV2AcceptPromoteChat()
    {
        yield return OpenClanWindow(inClan: true);
        if (Outcome is not null) yield break;
        var profile = Profile!;
        yield return UntilNetwork(() => GlobalsClan.Requests.Any(r => r.InvitedName == V2Applicant && r.IsUserRequest), "the request of " + V2Applicant);
        if (Outcome is not null) yield break;
        yield return TapFree(ObjectOf(profile.openRequestBtn));
        ClanRequestItemList? item = null;
        // Rows are searched across the whole scene, so inactive ones and those of other applicants
        // are filtered out.
        yield return Until(() => (item = SceneObject.FindObjectsByType<ClanRequestItemList>()
            .FirstOrDefault(r => r.Exists() && r.SceneObject.ActiveInHierarchy && r.v2Request?.InvitedName == V2Applicant)) is not null, "the request row");
        if (Outcome is not null) yield break;
        yield return Frames(20);
        yield return TapFree(item!.ButtonAccept);
        yield return Confirm();
        if (Outcome is not null) yield break;
        string? approved = LanguageManager.TextById(ZoltTypes.SuccessTextKey(ZoltTypes.SuccessCode.ClanMemberApprove));
        string? answer = null;
        yield return UntilNetwork(() => (answer = WarningText()) is not null && Layers?.Processing is null, "an answer to the acceptance");
        if (Outcome is not null) yield break;
        if (answer != approved)
        {
            End(1, "clan: the acceptance was refused: " + answer);
            yield break;
        }
        // The success warning must be gone before the promotion, whose wait ends on any visible
        // warning and would otherwise pass at once.
        yield return CloseWarning();
        yield return TapFree(ObjectOf(profile.closeRequestBtn));

        var members = SceneObject.FindFirstObjectByType<ClansHomeMembers>()!;
        // If no member matches, FirstOrDefault yields an empty pair whose Value is null, so a
        // missing member and a cell without the slot component both end in the check below.
        var row = members.memberToCell.FirstOrDefault(p => p.Key.GetName() == V2Applicant).Value?.GetComponent<ClanMemberSlotV2>();
        if (row is null)
        {
            End(1, "clan: no row of " + V2Applicant + " among the members");
            yield break;
        }
        yield return TapFree(ObjectOf(row.promoteBtn));
        yield return UntilNetwork(() => GlobalsClan.ClanV2?.GetMembers().FirstOrDefault(m => m.GetName() == V2Applicant)?.Role?.Type is ClanV2RolesType.Membro
            || popupsSeen, "the promotion");
        if (Outcome is not null) yield break;
        // Read again because the wait may have ended on a warning; the role decides, not the
        // popup.
        var role = GlobalsClan.ClanV2?.GetMembers().FirstOrDefault(m => m.GetName() == V2Applicant)?.Role?.Type;
        if (role != ClanV2RolesType.Membro)
        {
            End(1, "clan: the promotion was refused: " + WarningText());
            yield break;
        }

        ClanV2Chat? chat = null;
        // An iterator can't have out parameters, so OpenChat hands the panel back through a
        // callback.
        yield return OpenChat(c => chat = c);
        if (Outcome is not null) yield break;
        yield return Say(chat!, V2LeaderLine);
        if (Outcome is not null) yield break;
        double until = WallSeconds + ChatSeconds;
        // Two lines are the leader's own and the answer. Only the number is checked, not the text,
        // and the time limit starts after the own line has appeared.
        while (ChatLines(chat!) < 2)
        {
            if (WallSeconds > until)
            {
                End(1, "clan chat: no answer within " + ChatSeconds + " s");
                yield break;
            }
            yield return null;
        }
        End(0, V2Applicant + " accepted, promoted to " + role + "; chat " + ChatLines(chat!).ToString(CultureInfo.InvariantCulture) + " lines");
    }

    /// <summary>
    /// Reads the Warning layer at the moment of the call; nothing is remembered once a popup has
    /// closed.
    /// </summary>
    private static bool popupsSeen => Layers?.Warning is { ActiveInHierarchy: true };

    /// <summary>
    /// The counterpart of the leader's chat: it waits for one line, replies, and ends when the log
    /// holds two.
    /// </summary>
    private IEnumerator ClanV2ChatAnswer()
    {
        yield return OpenClanWindow(inClan: true);
        if (Outcome is not null) yield break;
        ClanV2Chat? chat = null;
        yield return OpenChat(c => chat = c);
        if (Outcome is not null) yield break;
        // Printed only after the panel is open, so whoever reads the output knows that this side
        // is ready.
        Console.Out.WriteLine(WaitingForChat);
        double until = WallSeconds + ChatSeconds;
        while (ChatLines(chat!) < 1)
        {
            if (WallSeconds > until)
            {
                End(1, "clan chat: no line within " + ChatSeconds + " s");
                yield break;
            }
            yield return null;
        }
        yield return Say(chat!, V2AnswerLine);
        if (Outcome is not null) yield break;
        yield return UntilNetwork(() => ChatLines(chat!) >= 2, "the answer in the log");
        if (Outcome is not null) yield break;
        End(0, "chat " + ChatLines(chat!).ToString(CultureInfo.InvariantCulture) + " lines");
    }

    // The home's chat button, once the clan's chat room is held.
    private IEnumerator OpenChat(Action<ClanV2Chat> opened)
    {
        yield return UntilNetwork(() => GlobalsClan.ChatRoom is not null, "the clan chat room");
        if (Outcome is not null) yield break;
        yield return TapFree(SceneObject.FindFirstObjectByType<ClanHomeControllerV2>()?.chatButton);
        ClanV2Chat? chat = null;
        // The panel may exist while hidden, so being found is not enough; it must be active in the
        // hierarchy.
        yield return Until(() => (chat = SceneObject.FindFirstObjectByType<ClanV2Chat>()) is { SceneObject.ActiveInHierarchy: true }, "the chat panel");
        if (Outcome is not null) yield break;
        yield return Frames(20);
        // Not reached when a wait fails, so the caller's variable stays null and Outcome must be
        // tested before it is used.
        opened(chat!);
    }

    private IEnumerator Say(ClanV2Chat chat, string line)
    {
        // Counted before typing, so the wait below measures growth from the state before the line
        // was sent, whatever the log already held.
        int before = ChatLines(chat);
        yield return TypeInto(chat.inputField!.SceneObject, line);
        yield return TapFree(ObjectOf(chat.sendButton));
        yield return UntilNetwork(() => ChatLines(chat) > before, "the line in the log");
    }

    /// <summary>
    /// A destroyed panel counts as 0 lines, and destroyed entries in the container are left out.
    /// </summary>
    private static int ChatLines(ClanV2Chat chat) => chat.Exists() ? chat.chatMessageContainer.content.Count(o => o.Exists()) : 0;

    // A tap once no waiting indicator covers the screen.
    private IEnumerator TapFree(SceneObject? target)
    {
        // Also covers an indicator raised by the previous step, so callers can tap right after an
        // action that starts a request.
        yield return UntilNetwork(() => Layers?.Processing is null, "the waiting indicator gone");
        if (Outcome is not null) yield break;
        yield return TapAndSettle(target);
    }

    /// <summary>
    /// Answers the question popup with OK; the caller tests Outcome afterwards.
    /// </summary>
    private IEnumerator Confirm()
    {
        PopupConfirmationWarningController? question = null;
        yield return Until(() => (question = Layers?.Warning?.GetComponent<PopupConfirmationWarningController>()) is not null, "the question");
        if (Outcome is not null) yield break;
        yield return Frames(30);
        yield return TapFree(question!.ButtonOk);
        // Waits only for the question itself to go, not for an empty layer, because the answer's
        // warning may take its place there.
        yield return Until(() => Layers?.Warning?.GetComponent<PopupConfirmationWarningController>() is null, "the question answered");
    }
}
