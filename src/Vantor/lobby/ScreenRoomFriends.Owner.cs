/*
 * Carries the room owner's actions in the private room, along with two small components used
 * there. A drag swap runs through four pointer handlers: the press stores the source seat and
 * starts Follow, enter and exit keep the target seat, and the release stops Follow and calls
 * Connect, which sends the swap to the server and starts Transition to show it at once. The fields
 * from, to and routine hold the drag between those calls. Moves between seat kinds are sent as
 * orders too, and the seats are redrawn from the seat table the server publishes.
 */
using System.Collections;
using System.Numerics;
using DervinUtil;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>The drag image of a seat's avatar.</summary>
public class AvatarSurrogate : MyDebugableComponent
{
    /// <summary>
    /// Transition copies sprite and colour through this image when a drag ends on the other kind of
    /// seat; without it that copy is skipped.
    /// </summary>
    public Image? avatarImg;
}

/// <summary>A team-mode toggle the room's template may hold; a change is only traced.</summary>
public class ModoDeEquipeToggle : MyDebugableComponent
{
    public Toggle? toggle;

    /// <summary>
    /// With no toggle set, the null-conditional chain stops early and nothing is attached.
    /// </summary>
    protected override void Awake() => toggle?.OnValueChanged.AddListener(_ => log("onChangeToggle"));
}

// The owner's orders: moves between players and spectators, the friend redirection, the seat
// holders' filter, the drag swap and the spectator help.
public partial class ScreenRoomFriends
{
    public const float SurrogateDepth = 10f;
    public const float FlightSeconds = 0.15f;
    public const float HelpSlideSeconds = 1.2f;
    public const float HelpStaySeconds = 5f;

    /// <summary>
    /// Method forms of the two flags, so that seats can be given a delegate and read the value
    /// current at the time they ask.
    /// </summary>
    public bool fhasPlayerSlot() => hasPlayerSlot;
    public bool fhasSpectatorSlot() => hasSpectatorSlot;

    /// <summary>
    /// Sends the order and leaves the seat as drawn; the next seat table moves the player.
    /// </summary>
    public void onClickGoToSpectator(PlayerSlotRoom seat) => SFS.Vantor?.SendToSpectator(seat.playerVantorId);
    public void onClickGoToPlayers(PlayerSlotRoom seat) => SFS.Vantor?.RemoveFromSpectator(seat.playerVantorId);

    /// <summary>A friend already in the room is moved to the other kind of seat in place of an invitation.</summary>
    public bool redirectFriend(string friendName)
    {
        var room = SFS.Vantor?.sfs?.LastJoinedRoom;
        if (room?.UserList.FirstOrDefault(u => u.Name == friendName) is null) return false;
        // Spectator seats are searched first. A friend in the room without a drawn seat is logged,
        // and the result is still true, so the caller treats the request as dealt with.
        if (spectatorSnippets.Find(s => s.User is { } u && u.Name == friendName) is { } spectator) SFS.Vantor?.RemoveFromSpectator(spectator.playerVantorId);
        else if (playerSnippets.Find(s => s.User is { } u && u.Name == friendName) is { } player) SFS.Vantor?.SendToSpectator(player.playerVantorId);
        else error("did not found user " + friendName);
        return true;
    }

    /// <summary>A player holding a seat from outside the room is not offered again.</summary>
    public bool canAcceptPlayer(string playerName)
    {
        // The list is refilled with each seat table, so the answer is as recent as the last table.
        if (!pseudoUsers.Exists(p => p.Name == playerName)) return true;
        log(playerName + " is pseudoUser");
        return false;
    }

    // ---------- Drag swap ----------

    private AvatarSurrogate? SurrogateOf(PlayerSlotRoom seat) => seat.IsPlayerSlot ? avatarSurrogatePlayer : avatarSurrogateSpectator;

    private static bool InPrivateRoom => RoomUtil.RoomIsPrivate(SFS.Vantor?.sfs?.LastJoinedRoom);

    /// <summary>
    /// Starts a drag when the room is private, the local player owns it and the seat holds a user.
    /// The source is stored after these checks, so a refused press leaves the enter handler idle.
    /// </summary>
    public void onClickPlayerSlot(PlayerSlotRoom seat)
    {
        if (!InPrivateRoom) { log(seat.SceneObject.Name + " !isPrivate"); return; }
        if (!Zolt.GameRoomContext.IsOwner) { log(seat.SceneObject.Name + " !GameRoomContext.IsOwner"); return; }
        if (!seat.IsUser) { log(seat.SceneObject.Name + " !slot.IsUser"); return; }
        from = seat;
        var surrogate = SurrogateOf(seat);
        if (surrogate.Exists() && seat.AvatarContainer.Exists())
        {
            // The looks are copied before the image is shown, or it would appear with those of the
            // previous drag.
            MySurrogateUtil.CloneAppearance(seat.AvatarContainer, surrogate.SceneObject);
            surrogate.SceneObject.SetActive(true);
        }
        SetActive(seat.AvatarContainer, false);
        // A Follow loop still running from an earlier press would go on moving its image beside
        // the new one.
        routine?.Stop();
        routine = StartRoutine(Follow(surrogate));
    }

    /// <summary>
    /// Loops without an end of its own; it runs until the routine is stopped.
    /// </summary>
    private IEnumerator Follow(AvatarSurrogate? surrogate)
    {
        while (true)
        {
            if (surrogate.Exists())
            {
                var p = Host.Input.MousePosition;
                surrogate.Transform.Position = new Vector3(p.X, p.Y, SurrogateDepth);
            }
            yield return null;
        }
    }

    public void onPointerEnter(PlayerSlotRoom seat)
    {
        // Without a drag, entering a seat sets no target. The pressed seat was entered before the
        // press, so releasing at once leaves the target null and swaps nothing.
        if (from is not null) to = seat;
    }

    /// <summary>
    /// Clears the target whichever seat is left, so the exit from one seat has to arrive before the
    /// enter of the next.
    /// </summary>
    public void onPointerExit(PlayerSlotRoom seat) => to = null;

    /// <summary>
    /// Expects the seat that was pressed, since it is this seat's drag image that is hidden and its
    /// avatar that is shown again; the drop target is read from the to field.
    /// </summary>
    public void onClickUp(PlayerSlotRoom seat)
    {
        if (routine is not { IsRunning: true } || !InPrivateRoom || !Zolt.GameRoomContext.IsOwner) return;
        SetActive(SurrogateOf(seat), false);
        SetActive(seat.AvatarContainer, true);
        routine.Stop();
        routine = null;
        // Connect reads the source seat, so the field is cleared after it.
        Connect();
        from = null;
    }

    private int IndexOf(PlayerSlotRoom seat) => seat.IsPlayerSlot ? playerSnippets.IndexOf(seat) : spectatorSnippets.IndexOf(seat);

    private void Connect()
    {
        if (from is null || to is null || ReferenceEquals(from, to)) return;
        int a = IndexOf(from), b = IndexOf(to);
        // A seat the lists do not hold has no index to send: nothing moves.
        if (a < 0 || b < 0) return;
        StartRoutine(Transition(from, to));
        // Each end is an index within its own list plus a flag that is true for a spectator seat.
        // Dragging player seat 0 onto spectator seat 2 sends 0, false, 2, true.
        SFS.Vantor?.SendSwitchIndexes(a, !from.IsPlayerSlot, b, !to.IsPlayerSlot);
    }

    private IEnumerator Transition(PlayerSlotRoom source, PlayerSlotRoom target)
    {
        // The flight uses the drag image of the target's kind. When the source is of the other
        // kind, that image first takes over the position and picture of the one being dragged.
        var moving = SurrogateOf(target);
        var released = SurrogateOf(source);
        if (!moving.Exists()) yield break;
        var rt = moving.SceneObject.RectTransform!;
        if (!ReferenceEquals(moving, released) && released.Exists())
        {
            rt.AnchoredPosition = released.SceneObject.RectTransform!.AnchoredPosition;
            if (moving.avatarImg.Exists() && released.avatarImg.Exists())
            {
                moving.avatarImg.Sprite = released.avatarImg.Sprite;
                moving.avatarImg.Color = released.avatarImg.Color;
            }
            released.SceneObject.SetActive(false);
        }
        if (source.User is { } occupant) target.SetPlayer(occupant);
        // Runs after SetPlayer, so the clone shows the target's avatar with its new occupant.
        if (target.AvatarContainer.Exists()) MySurrogateUtil.CloneAppearance(target.AvatarContainer, moving.SceneObject);
        moving.SceneObject.SetActive(true);
        SetActive(target.AvatarContainer, false);
        // The occupant was read above; clearing the seat any earlier would lose it.
        source.ClearSlot();
        if (target.AvatarContainer?.RectTransform is { } dest && moving.SceneObject.GetComponentInParent<Canvas>() is not null)
        {
            var start = rt.GetWorldCornersData().Center;
            var end = dest.GetWorldCornersData().Center;
            for (float t = 0; t < FlightSeconds; t += Time.DeltaTime)
            {
                // The position follows the elapsed share of the time: 0.075 of 0.15 seconds is
                // halfway. The loop ends without drawing the last point, so the line after it sets
                // the exact end.
                rt.ToGlobalPosition(Vector2.Lerp(start, end, Math.Clamp(t / FlightSeconds, 0, 1)));
                yield return null;
            }
            rt.ToGlobalPosition(end);
        }
        SetActive(target.AvatarContainer, true);
        moving.SceneObject.SetActive(false);
    }

    // ---------- Spectator help ----------

    public void onClickHelpSpectator() => StartRoutine(HelpSlide());

    /// <summary>
    /// The button stays locked for the whole round, about 1.2 + 5 + 1.2 = 7.4 seconds, so a second
    /// click cannot start a slide that fights this one.
    /// </summary>
    private IEnumerator HelpSlide()
    {
        if (btnHelpSpectator.Exists()) btnHelpSpectator.Interactable = false;
        yield return Slide(minPos, maxPos);
        yield return new WaitForSeconds(HelpStaySeconds);
        yield return Slide(maxPos, minPos);
        if (btnHelpSpectator.Exists()) btnHelpSpectator.Interactable = true;
    }

    private IEnumerator Slide(Vector3 a, Vector3 b)
    {
        if (!goSpectator.Exists()) yield break;
        var curve = MyCurveUtil.SmoothEnd;
        for (float t = 0; t < HelpSlideSeconds; t += Time.DeltaTime)
        {
            float k = Math.Clamp(t / HelpSlideSeconds, 0, 1);
            // Without a curve the motion is linear. The clamp cuts off any overshoot, which keeps
            // the panel between the two points.
            float shaped = Math.Clamp(curve?.Evaluate(k) ?? k, 0, 1);
            var p = Vector3.Lerp(a, b, shaped);
            goSpectator.AnchoredPosition = new Vector2(p.X, p.Y);
            yield return null;
        }
        goSpectator.AnchoredPosition = new Vector2(b.X, b.Y);
    }
}
