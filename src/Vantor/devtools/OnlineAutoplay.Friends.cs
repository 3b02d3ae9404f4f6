using System.Collections;
using System.Globalization;
using Engine;

namespace Vantor.devtools;

/// <summary>
/// The friends roads of two players: the owner of a private room invites a friend into a seat
/// through the invite panel; the friend accepts the invitation popup and takes that seat.
/// </summary>
public sealed partial class OnlineAutoplay
{
    /// <summary>What the invited road prints once it waits at the home, so a second client may start.</summary>
    public const string WaitingForInvitation = "invite: waiting for an invitation";

    /// <summary>How long the invited road waits for the invitation: the owner logs in and makes the room meanwhile.</summary>
    public const double InvitationSeconds = 90;

    /// <summary>How long the owner stays in the room once the friend is seated.</summary>
    public const double OwnerStaysSeconds = 3;

    // A private room with the owner seated and a bot beside; an empty seat opens the invite panel,
    // the first friend it offers is invited and takes the seat.
    private IEnumerator PrivateInvite()
    {
        var home = MainMenuHomeController.instance!;
        yield return TapAndSettle(home.PlayFriendlyButton);
        ScreenRoomFriends? room = null;
        yield return UntilNetwork(() => (room = SceneObject.FindFirstObjectByType<ScreenRoomFriends>()) is not null && room.Exists() && room.setted
            && SFS.Vantor?.sfs?.LastJoinedRoom?.Name is { } n && RoomUtil.RoomIsPrivate(n), "the private room");
        if (Outcome is not null) yield break;
        string joined = SFS.Vantor!.sfs!.LastJoinedRoom!.Name;
        yield return TapAndSettle(room!.playerSnippets[0].SceneObject);
        yield return UntilNetwork(() => !Zolt.GameRoomContext.HasToSetupOwner && room.playerSnippets[0].IsUser, "the owner's seat");
        if (Outcome is not null) yield break;
        var botSeat = room.playerSnippets[1];
        yield return TapAndSettle(botSeat.btnNext?.SceneObject);
        yield return UntilNetwork(() => botSeat.User is MyBotUser, "a bot in seat 2");
        if (Outcome is not null) yield break;

        // The third seat, empty, opens the invite panel.
        var seat = room.playerSnippets[2];
        yield return TapAndSettle(seat.SceneObject);
        PanelFriendsPlay? panel = null;
        yield return Until(() => (panel = Singleton<PanelFriendsPlay>.SINGLETON) is { IsOpen: true } p && p.panelRect is { } r
            && Math.Abs(r.AnchoredPosition.X - PanelFriendsPlay.OpenX) < 0.5f, "the invite panel");
        if (Outcome is not null) yield break;
        FriendSnippetPlay? row = null;
        double askAgain = 0;
        yield return UntilNetwork(() =>
        {
            row = panel!.isConfiguring ? null : panel.friends.FirstOrDefault(f => f.Exists() && f.Compatible && f.buttonAdd is { Interactable: true } b && b.SceneObject.ActiveInHierarchy);
            if (row is not null) return true;
            // A list change that came while the panel was drawing is drawn with the next one.
            if (!panel.isConfiguring && WallSeconds > askAgain)
            {
                panel.UpdateFriendList();
                askAgain = WallSeconds + 1;
            }
            return false;
        }, "friend to invite");
        if (Outcome is not null) yield break;
        string friend = row!.buddyName;
        // The rows settle once their layout has run.
        yield return Frames(10);
        yield return TapAndSettle(row.buttonAdd!.SceneObject);
        yield return UntilNetwork(() => room.playerSnippets.Any(s => s.User is MyGameServerUser u && u.Name == friend), friend + " in a seat");
        if (Outcome is not null) yield break;
        // The room stays a moment, so the friend sees the seat before its owner leaves it.
        double stay = WallSeconds + OwnerStaysSeconds;
        while (WallSeconds < stay) yield return null;
        End(0, "private: " + joined + " " + friend + " seated");
    }

    // At the home until an invitation comes; yes, the join, and the seat kept for this player.
    private IEnumerator AcceptInvite()
    {
        Console.Out.WriteLine(WaitingForInvitation);
        PopupMessage? popup = null;
        double until = WallSeconds + InvitationSeconds;
        while ((popup = Invitation()) is null)
        {
            if (WallSeconds > until)
            {
                End(1, "invite: no invitation within " + InvitationSeconds.ToString(CultureInfo.InvariantCulture) + " s");
                yield break;
            }
            yield return null;
        }
        // The popup grows in: the tap waits until it stands.
        yield return Frames(45);
        string message = popup.textMessage?.Value ?? "";
        // The message opens with the inviter's name (escaped, and a nickname has nothing to escape).
        string inviter = message[..Math.Max(0, message.IndexOf(' ', StringComparison.Ordinal))];
        yield return TapAndSettle(popup.buttonYes?.SceneObject);
        if (Outcome is not null) yield break;
        ScreenRoomFriends? room = null;
        int me = Globals.playerIdVantorGames;
        yield return UntilNetwork(() => (room = SceneObject.FindFirstObjectByType<ScreenRoomFriends>()) is not null && room.Exists() && room.setted
            && SFS.Vantor?.sfs?.LastJoinedRoom?.Name is { } n && RoomUtil.RoomIsPrivate(n)
            && room.playerSnippets.Any(s => s.User is MyGameServerUser u && u.IdVantor == me), "seat in the inviter's room");
        if (Outcome is not null) yield break;
        int seat = room!.playerSnippets.FindIndex(s => s.User is MyGameServerUser u && u.IdVantor == me) + 1;
        End(0, "invite: " + inviter + "'s " + SFS.Vantor!.sfs!.LastJoinedRoom!.Name + " joined, seat " + seat.ToString(CultureInfo.InvariantCulture));
    }

    private static PopupMessage? Invitation() =>
        SceneObject.FindObjectsByType<PopupMessage>().FirstOrDefault(p => p.Exists() && p.SceneObject.ActiveInHierarchy && p.callbackYes is not null && p.callbackNo is not null);
}
