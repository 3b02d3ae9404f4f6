using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;

namespace Vantor.devtools;

/// <summary>
/// The older clan roads of two players: "clan-older-invite" opens the header's older clan
/// button and the player's clan, accepts the waiting join request and invites CAIO;
/// "clan-older-accept" waits at the home for the clan alert, opens the older clan screen and
/// takes the invitation.
/// </summary>
public sealed partial class OnlineAutoplay
{
    /// <summary>What the invited road prints once it waits at the home, so the moderator may start.</summary>
    public const string WaitingForClanAlert = "clan-older: waiting for the clan alert";
    public const string OlderInvitee = "CAIO";

    /// <summary>How long the invited road waits for the alert: the moderator logs in and invites meanwhile.</summary>
    public const double ClanAlertSeconds = 90;

    private static SceneObject? HeaderClanButton => Find(PathOf("ButtonClan"));

    private IEnumerator OpenOlderClanScreen(Action<ScreenClan> found)
    {
        // As on the newer clan roads: the clan chat's room join raises the waiting veil a moment after login.
        yield return ClanChatJoined();
        if (Outcome is not null) yield break;
        yield return TapFree(HeaderClanButton);
        if (Outcome is not null) yield break;
        ScreenClan? screen = null;
        yield return UntilNetwork(() => (screen = SceneObject.FindFirstObjectByType<ScreenClan>()) is not null && screen.Exists()
            && (screen.buttonCreateClan is { ActiveSelf: true } || screen.buttonMyClan is { ActiveSelf: true }), "the older clan screen");
        if (Outcome is not null) yield break;
        found(screen!);
    }

    private static PopupEditClan? EditPopup => SceneObject.FindFirstObjectByType<PopupEditClan>();

    private IEnumerator OlderClanInvite()
    {
        ScreenClan? screen = null;
        yield return OpenOlderClanScreen(s => screen = s);
        if (Outcome is not null) yield break;
        yield return Frames(20);
        yield return TapAndSettle(screen!.buttonMyClan);
        PopupEditClan? edit = null;
        yield return UntilNetwork(() => (edit = EditPopup) is { Drawn: true }, "the clan's member list");
        if (Outcome is not null) yield break;
        yield return Frames(45);
        var request = edit!.Rows.FirstOrDefault(r => r.member?.IdStatus == ClanMember.StatusRequested);
        if (request is null)
        {
            End(1, "clan-older: no join request among " + string.Join(", ", edit.Rows.Select(r => r.member?.Nickname)));
            yield break;
        }
        string asking = request.member!.Nickname ?? "";
        string before = edit.textMembersAmount?.Value ?? "";
        yield return TapAndSettle(request.buttonAccept);
        yield return UntilNetwork(() => EditPopup is { Drawn: true } e && e.Rows.All(r => r.member?.IdStatus != ClanMember.StatusRequested), "the list after the answer");
        if (Outcome is not null) yield break;
        edit = EditPopup!;
        string counter = edit.textMembersAmount?.Value ?? "";
        yield return Frames(20);
        yield return TapAndSettle(edit.buttonAddMember);
        PopupAddClanMember? add = null;
        yield return Until(() => (add = SceneObject.FindFirstObjectByType<PopupAddClanMember>()) is not null && add.Exists() && add.SceneObject.ActiveInHierarchy, "the add-member popup");
        if (Outcome is not null) yield break;
        yield return Frames(45);
        yield return TypeInto(add!.inputFieldNickname!.SceneObject, OlderInvitee);
        yield return TapAndSettle(add.SceneObject.Transform.Find("ButtonRequest")?.SceneObject);
        string sent = LanguageManager.TextById(PopupAddClanMember.Keys.SentText) ?? PopupAddClanMember.Keys.SentText;
        PopupMessage? message = null;
        yield return UntilNetwork(() => (message = SceneObject.FindObjectsByType<PopupMessage>().FirstOrDefault(p => p.Exists() && p.SceneObject.ActiveInHierarchy)) is not null, "an answer to the invitation");
        if (Outcome is not null) yield break;
        if (message!.textMessage?.Value != sent)
        {
            End(1, "clan-older: the invitation was refused: " + message.textMessage?.Value);
            yield break;
        }
        // The relay reaches the invited player a moment later; the road stays that moment.
        double stay = WallSeconds + OwnerStaysSeconds;
        while (WallSeconds < stay) yield return null;
        End(0, asking + " accepted, " + counter + "; " + OlderInvitee + " invited" + (before == counter ? " (the counter did not move)" : ""));
    }

    private IEnumerator OlderClanAccept()
    {
        Console.Out.WriteLine(WaitingForClanAlert);
        double until = WallSeconds + ClanAlertSeconds;
        while (Header.Instance?.alertClan is not { ActiveSelf: true })
        {
            if (WallSeconds > until)
            {
                End(1, "clan-older: no clan alert within " + ClanAlertSeconds.ToString(CultureInfo.InvariantCulture) + " s");
                yield break;
            }
            yield return null;
        }
        ScreenClan? screen = null;
        yield return OpenOlderClanScreen(s => screen = s);
        if (Outcome is not null) yield break;
        PopupMessage? prompt = null;
        yield return UntilNetwork(() => (prompt = SceneObject.FindObjectsByType<PopupMessage>().FirstOrDefault(p => p.Exists() && p.SceneObject.ActiveInHierarchy && p.callbackYes is not null)) is not null, "the invitation prompt");
        if (Outcome is not null) yield break;
        string clan = Globals.playerClanPendent?.Nome ?? "";
        yield return Frames(45);
        yield return TapAndSettle(prompt!.buttonYes?.SceneObject);
        yield return UntilNetwork(() => Globals.playerClan.Id != -1 && Header.Instance?.textClanTag?.Value is { Length: > 0 }, "the joined clan on the header");
        if (Outcome is not null) yield break;
        End(0, "alert shown; joined " + clan + "; header shows " + Header.Instance!.textClanTag!.Value);
    }
}
