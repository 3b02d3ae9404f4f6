/*
 * Draws the private room from what the game server publishes and wires its seats and buttons.
 * Create subscribes to the user list and the room variables, binds the seats and prepares the
 * owner's tools; OnDestroy takes the subscriptions back. The first user list fixes the number of
 * seats, and from then on each "RV_UA" variable goes through ApplySeatTable to Render. In the seat
 * arrays the position is the seat and the value its holder: negative for a bot, 0 for empty,
 * otherwise a player's id, looked up in pseudoUsers and then in users.
 */
using System.Collections;
using System.Numerics;
using DervinUtil;
using Engine;
using Engine.Ui;
using Multiplayer;
using Vantor.Zolt;
using static Vantor.Texts;

namespace Vantor;

/// <summary>
/// The private room: its player and spectator seats drawn from the room variables the game
/// server owns, the owner's orders (Part of them on the seats), the start and leave buttons.
/// The client only renders the server's seat table and sends orders.
/// </summary>
public partial class ScreenRoomFriends : Singleton<ScreenRoomFriends>
{
    /// <summary>
    /// Render takes any negative id as a bot, not just this value.
    /// </summary>
    public const int BOT_INDEX = -1;
    /// <summary>
    /// Stands also for a seat past the end of its array.
    /// </summary>
    public const int EMPTY_INDEX = 0;
    [TextKey] public const string Step1Key = "MainMenu.Lobby.Friends.ChooseFriends.Step1";
    [TextKey] public const string Step2Key = "MainMenu.Lobby.Friends.ChooseFriends.Step2";
    public const string QuitEvent = "desistir_com_amigos";
    public const float PulseSeconds = 2f;

    public List<PlayerSlotRoom> playerSnippets = new();
    public List<PlayerSlotRoom> spectatorSnippets = new();
    /// <summary>
    /// Seat holders listed in the table's "PGS" array; emptied and refilled with each table.
    /// </summary>
    public List<PseudoUser> pseudoUsers = new();
    public Button? btnHelpSpectator;
    public RectTransform? goSpectator;
    /// <summary>
    /// The help panel slides from minPos to maxPos, stays there, and slides back.
    /// </summary>
    public Vector3 maxPos, minPos;
    public AvatarSurrogate? avatarSurrogatePlayer, avatarSurrogateSpectator;
    public Text? textWaitingEnemies;
    public Button? BtDesistir;
    public Button? buttonStartGame;
    public SceneObject? panelFriends;
    public bool isPrivate, allowChat;
    public string? chatCanvasTemplate;
    public SceneObject? chat;
    /// <summary>
    /// Set once the seats are being laid out from the room variables. Later user lists then refresh
    /// users and leave the seats alone.
    /// </summary>
    public bool setted;
    /// <summary>
    /// One event feeds all the seats, so they pulse in step.
    /// </summary>
    private readonly MyObservableEvent<float> pulse = new("ScreenRoomFriends_pulse");
    /// <summary>
    /// The Follow loop of the current drag, null again after a completed release.
    /// </summary>
    public Routine? routine;
    public PlayerSlotRoom? from, to;
    /// <summary>
    /// Whether the last table had an empty entry among the players and among the spectators.
    /// </summary>
    public bool hasPlayerSlot, hasSpectatorSlot;
    public RoomState roomState = new();
    public List<MyGameServerUser> users = new();
    /// <summary>
    /// Bots made so far, reused by each render; the list grows when a seat list needs more than it
    /// holds.
    /// </summary>
    public List<MyBotUser> botUsers = new();

    /// <summary>
    /// The object subscribed to is kept so that OnDestroy detaches from that same one, even if
    /// SFS.Vantor has changed by then.
    /// </summary>
    private VantorSFS? subscribed;
    private Action<RoomVariable>? variableObserver;

    /// <summary>The last seat arrays seen.</summary>
    public sealed class RoomState
    {
        public int[]? spectators;
        public int[]? users;

        /// <summary>True when either array differs from the kept one, or none was kept; keeps the new ones.</summary>
        public bool Update(int[]? spectatorIds, int[]? playerIds)
        {
            // Contents are compared, not references: [5, 0] after [5, 0] is no change, [5, 7] is
            // one, and so is [0, 5], as order tells the seat. The arrays are kept without a copy,
            // so callers must not alter them afterwards.
            bool changed = users is null || !Same(spectators, spectatorIds) || !Same(users, playerIds);
            spectators = spectatorIds;
            users = playerIds;
            return changed;
        }

        private static bool Same(int[]? a, int[]? b) => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);
    }

    public MyIObservable<float> Pulse => pulse;

    protected override void Awake() => Create();

    protected virtual void Create()
    {
        SetActive(avatarSurrogatePlayer, false);
        SetActive(avatarSurrogateSpectator, false);
        // The count is static and outlives a room, so it is reset before Render makes the first
        // bot of this one.
        MyBotUser.ResetCount();
        // The owner, the seat colours and, for the owner, the placing state.
        GameRoomContext.SetRoom(SFS.Vantor?.sfs?.LastJoinedRoom);
        // Hides the parent of the sliding panel, and with it whatever else that section holds.
        if (!Globals.DarkFeaturesConfig.IsSpectatorEnabled && goSpectator.Exists() && goSpectator.Transform.Parent is { } section) section.SceneObject.SetActive(false);
        if (btnHelpSpectator.Exists()) btnHelpSpectator.MyAddClickListener(onClickHelpSpectator);
        if (SFS.Vantor is { } live && live.Exists())
        {
            subscribed = live;
            live.OnRoomUserListUpdate += UpdatePlayerSnippets;
        }
        if (allowChat && isPrivate && !string.IsNullOrEmpty(chatCanvasTemplate) && Resources.Load<SceneObject>(chatCanvasTemplate) is { } template)
        {
            chat = SceneObject.Instantiate(template);
            chat.SetActive(true);
        }
        variableObserver = onRoomVariableUpdate;
        SFSEvents.RoomVariableUpdate.ObserveEvent(variableObserver);
        // Locked until the server sends "RV_CS" as true.
        if (buttonStartGame.Exists()) buttonStartGame.Interactable = false;
        for (int i = 0; i < spectatorSnippets.Count; i++)
        {
            var seat = spectatorSnippets[i];
            seat.UpdateIsInPlayers(false);
            // The index is the list position; Render and the swap order count seats in the same
            // way.
            seat.SetIndex(i);
            // A spectator seat gets just the move to the players, a player seat below just the
            // opposite one; the null marks the missing direction.
            seat.BindOnGoToSpectator(null, onClickGoToPlayers, fhasSpectatorSlot, fhasPlayerSlot);
            seat.FollowPulse(pulse);
            ObservePointer(seat);
        }
        for (int i = 0; i < playerSnippets.Count; i++)
        {
            var seat = playerSnippets[i];
            seat.UpdateIsInPlayers(true);
            // LayOutSeats hides and removes seats by this index, so it has to be set before the
            // first user list arrives.
            seat.SetIndex(i);
            seat.BindOnGoToSpectator(onClickGoToSpectator, null, fhasSpectatorSlot, fhasPlayerSlot);
            seat.FollowPulse(pulse);
            ObservePointer(seat);
        }
        // Depends on the SetRoom call above, which settles who the owner is.
        if (GameRoomContext.IsOwner)
        {
            GameRoomContext.SetAddFriendRedirect(redirectFriend);
            if (panelFriends?.GetComponent<PanelFriendsPlay>() is { } friends) friends.CanAcceptPlayer = canAcceptPlayer;
            SetInstruction(Step1Key);
        }
        else SetInstruction(Step2Key);
        StartRoutine(RoutineUtil.CreateInfiniteBouncyRoutine(PulseSeconds, pulse.FireEvent));
    }

    private void ObservePointer(PlayerSlotRoom seat)
    {
        // A seat without pointer events still shows its occupant but takes no part in dragging.
        if (seat.PointerEvents is not { } events) return;
        events.ClickDown.ObserveEvent(this, () => onClickPlayerSlot(seat));
        events.ClickUp.ObserveEvent(this, () => onClickUp(seat));
        events.PointEnter.ObserveEvent(this, () => onPointerEnter(seat));
        events.PointExit.ObserveEvent(this, () => onPointerExit(seat));
    }

    private void SetInstruction(string key)
    {
        if (textWaitingEnemies.Exists()) textWaitingEnemies.Value = T(key);
    }

    protected override void Start()
    {
        // The global flag is read once and cleared, so a room entered later by other means does
        // not show the creator's start button and friends panel.
        bool creator = Globals.hasClickedPrivateGame;
        Globals.hasClickedPrivateGame = false;
        if (buttonStartGame.Exists()) buttonStartGame.SceneObject.SetActive(creator);
        SetActive(panelFriends, creator);
    }

    protected override void Update() => Step();

    protected virtual void Step() { }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.OnRoomUserListUpdate -= UpdatePlayerSnippets;
            subscribed = null;
        }
        if (variableObserver is not null) SFSEvents.RoomVariableUpdate.StopObserving(variableObserver);
        variableObserver = null;
        GameRoomContext.ClearRoom();
        base.OnDestroy();
    }

    // ---------- The room's users and variables ----------

    public void UpdatePlayerSnippets(List<SFSUser> roomUsers)
    {
        // Refreshed before the early return, because Render needs current users even after the
        // seats are fixed.
        users = roomUsers.Select(u => new MyGameServerUser(u)).ToList();
        if (setted) return;
        var room = SFS.Vantor?.sfs?.LastJoinedRoom;
        if (room is null) return;
        // With spectators disabled the seats are filled in the order of the user list. The setted
        // flag stays false on this path, so each new list redraws them.
        if (!Globals.DarkFeaturesConfig.IsSpectatorEnabled)
        {
            for (int i = 0; i < playerSnippets.Count; i++)
            {
                if (i < users.Count) playerSnippets[i].SetPlayer(users[i]);
                else playerSnippets[i].ClearSlot();
            }
            return;
        }
        // Set before the variables are read, so a missing "RV_PS" also ends the attempt for good;
        // seat tables are still drawn as they arrive.
        setted = true;
        if (room.GetVariable("RV_PS") is not { } ps || !ps.TryGetInt(out int seats)) return;
        if (!LayOutSeats(seats)) return;
        ApplySeatTable(room.GetVariable("RV_UA") is { } ua && ua.TryGetObject(out var table) ? table : null);
    }

    /// <summary>Keeps the first <paramref name="seats"/> player seats and hides the others; false when there are too few.</summary>
    public bool LayOutSeats(int seats)
    {
        // With too few seats nothing is hidden or removed, and the caller skips the first table.
        if (playerSnippets.Count < seats)
        {
            log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} < {1}", playerSnippets.Count, seats));
            return false;
        }
        // Hiding comes before removal, since a removed seat can no longer be reached through the
        // list. With six seats and a count of 4, those with index 4 and 5 are hidden and then
        // dropped.
        foreach (var seat in playerSnippets) seat.SceneObject.SetActive(seat.index < seats);
        playerSnippets.RemoveAll(s => s.index >= seats);
        return true;
    }

    public void onRoomVariableUpdate(RoomVariable variable)
    {
        switch (variable.Name)
        {
            case "RV_CS":
                // A value that is not a boolean leaves the button as it was.
                if (buttonStartGame.Exists() && variable.TryGetBool(out bool canStart)) buttonStartGame.Interactable = canStart;
                break;
            case "RV_UA":
                ApplySeatTable(variable.TryGetObject(out var table) ? table : null);
                break;
        }
    }

    public void ApplySeatTable(SFSObject? table)
    {
        if (table is null)
        {
            log("obj is null");
            return;
        }
        int[]? players = table.TryGetIntArray("indexes", out var p) ? p : null;
        int[]? spectators = table.TryGetIntArray("indexes2", out var s) ? s : null;
        var pgs = table.GetArray("PGS");
        pseudoUsers.Clear();
        int me = Globals.playerIdVantorGames;
        // Runs once the owner's own id shows up in either array: the placing state ends and the
        // instruction moves to the second step.
        if (GameRoomContext.IsOwner && GameRoomContext.HasToSetupOwner && ((players?.Contains(me) ?? false) || (spectators?.Contains(me) ?? false)))
        {
            GameRoomContext.HasToSetupOwner = false;
            SetInstruction(Step2Key);
        }
        if (pgs is not null)
            for (int i = 0; i < pgs.Size; i++)
                if (pgs.GetObject(i) is { } entry) pseudoUsers.Add(new PseudoUser(entry));
        // Without player ids the seats keep their last drawing, though pseudoUsers has already
        // been replaced.
        if (players is null)
        {
            log("userArray is null");
            return;
        }
        // Missing spectator ids count as none, so those seats are drawn empty.
        spectators ??= Array.Empty<int>();
        // Both flags are set before rendering, so a seat that asks for them while being drawn gets
        // the values of this table.
        hasSpectatorSlot = spectators.Contains(EMPTY_INDEX);
        hasPlayerSlot = players.Contains(EMPTY_INDEX);
        Render(spectatorSnippets, spectators);
        Render(playerSnippets, players);
        // Update stands first so that the new arrays are kept even without a friends panel. The
        // friend list is refreshed when a seat has changed.
        if (roomState.Update(spectators, players) && panelFriends?.GetComponent<PanelFriendsPlay>() is { } friends) friends.UpdateFriendList();
    }

    // A seat past the end of its array is empty: a short table never fails the room.
    private void Render(List<PlayerSlotRoom> seats, int[] ids)
    {
        // Works on a copy, so handing out bots leaves botUsers whole for the next render.
        var spare = new List<MyBotUser>(botUsers);
        for (int i = 0; i < seats.Count; i++)
        {
            // With ids [7, -1, 0] and four seats, the first looks up player 7, the second gets a
            // bot, and the third and fourth are cleared.
            int id = i < ids.Length ? ids[i] : EMPTY_INDEX;
            var seat = seats[i];
            if (id < 0)
            {
                MyBotUser bot;
                if (spare.Count > 0)
                {
                    bot = spare[0];
                    spare.RemoveAt(0);
                }
                else
                {
                    bot = new MyBotUser();
                    botUsers.Add(bot);
                }
                // The colour belongs to the seat, not the bot, so it is set again on each render.
                bot.SetColor(GameRoomContext.colors.GetSafeValue(i));
                seat.SetPlayer(bot);
                continue;
            }
            // An id found in neither list gives null, and the seat is cleared like an empty one.
            ISFSUser? occupant = id == EMPTY_INDEX ? null
                : (ISFSUser?)pseudoUsers.Find(u => u.IdVantor == id) ?? users.Find(u => u.IdVantor == id);
            if (occupant is null) seat.ClearSlot();
            else seat.SetPlayer(occupant);
        }
    }

    // ---------- Buttons ----------

    public void OnClickQuit()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        AnalyticsManager.Instance?.SendDesignEvent(QuitEvent);
        SFS.Vantor?.ExitRoomRequest();
        if (chat.Exists()) SceneObject.Destroy(chat);
    }

    public void OnClickStartGame()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        // Just sends the request; the screen does not change here.
        SFS.Vantor?.PlayPrivateRequest();
    }

    public void ReturnHeaderDefaultLayout() => Header.Instance?.RearrangeLayoutItems(Header.LayoutNormal);

    /// <summary>
    /// Lets callers pass optional objects without a check of their own; a missing one is skipped.
    /// </summary>
    protected static void SetActive(Component? c, bool active)
    {
        if (c.Exists()) c.SceneObject.SetActive(active);
    }

    protected static void SetActive(SceneObject? o, bool active)
    {
        if (o.Exists()) o.SetActive(active);
    }
}
