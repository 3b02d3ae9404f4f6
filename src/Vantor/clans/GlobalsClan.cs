using System.Collections;
using Engine;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The logged-in player's clan state on both back ends, the action set's role and badge
/// catalogues, and the clan chat room. A login fills it, a logout clears the player's part;
/// the catalogues stay for the engine host's life.
/// </summary>
public static class GlobalsClan
{
    public const int DefaultMaxNumberOfMembers = 50;
    public const string EmptyBadgeListText = "Recebeu lista de badge vazia";
    public const string BadgeFailureText = "Nao conseguiu puxar dados de badge";
    public const float ChatRequestDelay = 0.5f;

    private sealed class State
    {
        public int MaxNumberOfMembers = DefaultMaxNumberOfMembers;
        public BaseClanDTO? Clan;
        public ClanV2DTO? ClanV2;
        public ClanV2DTO? CreatingClanV2;
        public ClanDTO? ClanWithDetails;
        public ClanV2MemberDTO? LocalMember;
        public List<ClanV2Roles>? Roles;
        public List<ClanV2Request> Requests = new();
        public List<ClanV2Request>? UserRequests;
        public List<ClanBadge>? ClanBadges;
        public ServerRoom? ChatRoom;
        /// <summary>The pending chat-room request and the component it runs on.</summary>
        public (Component Owner, Routine Routine)? ChatRequest;
        public ClanChatRequestHolder? Holder;

        // Subscribed for the life of the host's world, so every joined clan chat room is seen.
        public State() => SFSEvents.RoomJoin.ObserveEvent(OnRoomJoin);
    }

    private static readonly HostLocal<State> StateSlot = new(() => new State());
    private static State S => StateSlot.Value;

    public static int MaxNumberOfMembers { get => S.MaxNumberOfMembers; set => S.MaxNumberOfMembers = value; }
    /// <summary>The player's clan on the clan service; null without one.</summary>
    public static BaseClanDTO? Clan { get => S.Clan; set => S.Clan = value; }
    /// <summary>The player's clan on the action set; null without one.</summary>
    public static ClanV2DTO? ClanV2 { get => S.ClanV2; set => S.ClanV2 = value; }
    public static ClanV2DTO? CreatingClanV2 { get => S.CreatingClanV2; set => S.CreatingClanV2 = value; }
    public static ClanDTO? ClanWithDetails { get => S.ClanWithDetails; set => S.ClanWithDetails = value; }
    public static ClanV2MemberDTO? LocalMember { get => S.LocalMember; set => S.LocalMember = value; }
    public static List<ClanV2Roles>? Roles { get => S.Roles; set => S.Roles = value; }
    /// <summary>The action-set clan's pending invitations and requests.</summary>
    public static List<ClanV2Request> Requests { get => S.Requests; set => S.Requests = value ?? new(); }
    /// <summary>The player's own pending invitations and join requests on the action set; null until loaded.</summary>
    public static List<ClanV2Request>? UserRequests { get => S.UserRequests; set => S.UserRequests = value; }
    /// <summary>The badge catalogue; null until loaded.</summary>
    public static IReadOnlyList<ClanBadge>? ClanBadges => S.ClanBadges;
    /// <summary>The joined clan chat room; clan chat messages go to it.</summary>
    public static ServerRoom? ChatRoom { get => S.ChatRoom; set => S.ChatRoom = value; }

    /// <summary>A chat-room request is waiting for the game server.</summary>
    public static bool ChatRequestPending => S.ChatRequest is { Routine.IsDone: false } pending && pending.Owner.Exists();

    public static void SetClan(BaseClanDTO? clan) => S.Clan = clan;

    /// <summary>Holds a badge catalogue as its load does (a developer scene's fixture).</summary>
    public static void SetClanBadges(List<ClanBadge>? badges) => S.ClanBadges = badges;

    /// <summary>Applies a successful login reply and starts what it needs: the catalogues and the chat-room request.</summary>
    public static void SetConfigData(Usuario.UsuarioVantorLogin reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        var state = S;
        state.MaxNumberOfMembers = reply.Config?.MaxNumberOfClansMembers ?? DefaultMaxNumberOfMembers;
        state.Clan = reply.UserData?.NovoCla;
        state.ClanV2 = reply.UserData?.ClanV2;
        state.Requests = new();
        if (state.ClanBadges is null) LoadBadges();
        if (state.Roles is null) LoadRoles();
        // A login never inherits another login's pending request.
        StopChatRequest();
        if (state.ClanV2 is { } clan && Globals.DarkFeaturesConfig.ClanHasChat) StartChatRequest(clan);
    }

    /// <summary>Resets the player's clan state at logout; the catalogues and the action-set clan stay.</summary>
    public static void Clear()
    {
        var state = S;
        StopChatRequest();
        state.MaxNumberOfMembers = DefaultMaxNumberOfMembers;
        state.Clan = null;
        state.ClanWithDetails = null;
        state.LocalMember = null;
        state.Requests = new();
        state.UserRequests = null;
        state.ChatRoom = null;
    }

    private static void LoadBadges()
    {
        ServerManager.instance.GetData<string>(ServerAPI.Config_GetClanBadges, text =>
        {
            var list = WebJson.TryDeserialize<List<ClanBadge>>(text, out string? why);
            if (list is not null)
            {
                S.ClanBadges = list;
                return;
            }
            bool empty = text.Trim() == "null";
            DebugablePrimitive.error("clan badges: " + (empty ? "no list" : why), nameof(GlobalsClan));
            ShowPopupEvents.FireErrorPopup.FireEvent(empty ? EmptyBadgeListText : BadgeFailureText);
        }, () =>
        {
            DebugablePrimitive.error("clan badges not loaded", nameof(GlobalsClan));
            ShowPopupEvents.FireErrorPopup.FireEvent(BadgeFailureText);
        });
    }

    private static void LoadRoles() =>
        ServerManager.instance.GetData<List<ClanV2Roles>>(ServerAPI.ClanV2_GetRoles, roles => S.Roles = roles,
            () => DebugablePrimitive.log("clan roles not loaded", nameof(GlobalsClan)), dontFormat: true);

    /// <summary>Asks for a newly joined or created clan's chat room, when the chat switch is on.</summary>
    public static void RequestChat(ClanV2DTO clan)
    {
        ArgumentNullException.ThrowIfNull(clan);
        StopChatRequest();
        if (Globals.DarkFeaturesConfig.ClanHasChat) StartChatRequest(clan);
    }

    private static void StartChatRequest(ClanV2DTO clan)
    {
        // The services root when there is one; else a persistent holder of its own, so the request
        // survives the scene loads between the login and the main menu.
        Component owner = QServices.Instance is { } services && services.Exists() ? services : ChatRequestHolder();
        S.ChatRequest = (owner, owner.StartRoutine(RequestChatRoom(clan)));
    }

    private static Component ChatRequestHolder()
    {
        if (S.Holder.Exists()) return S.Holder!;
        var o = new SceneObject("ClanChatRequest");
        SceneObject.DontDestroyOnLoad(o);
        S.Holder = o.AddComponent<ClanChatRequestHolder>();
        return S.Holder;
    }

    private static void StopChatRequest()
    {
        if (S.ChatRequest is { } pending && pending.Owner.Exists()) pending.Owner.StopRoutine(pending.Routine);
        S.ChatRequest = null;
    }

    // Waits, without a time limit, for a connected game-server client with its own user, then a
    // little longer; a connection lost during the pause is waited for again.
    private static IEnumerator RequestChatRoom(ClanV2DTO clan)
    {
        while (true)
        {
            while (ReadyConnection() is null) yield return null;
            yield return new WaitForSeconds(ChatRequestDelay);
            if (ReadyConnection() is not { } connection) continue;
            connection.RequestToEnterClanChat(clan.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield break;
        }
    }

    /// <summary>A message to the clan chat room; nothing without one.</summary>
    public static void SendClanChatMessage(this SFSManager connection, string message)
    {
        var room = ChatRoom;
        if (room is null)
        {
            DebugablePrimitive.error("no clan chat room: message not sent");
            return;
        }
        connection.Send(SFS_Commands.USER_COMMAND_SENDCLANMESSAGE, room, SFSObject.NewInstance().PutText(SFS_Commands.PARAM_CHATLOG, message ?? ""));
    }

    private static VantorSFS? ReadyConnection() =>
        SFS.Vantor is { } c && c.Exists() && c.sfs is { IsConnected: true, MySelf: not null } ? c : null;

    private static void OnRoomJoin(ServerRoom room)
    {
        if (!Globals.DarkFeaturesConfig.ClanHasChat || !RoomUtil.RoomIsClanChatting(room)) return;
        if (S.ChatRoom is not null) return;
        S.ChatRoom = room;
    }
}

/// <summary>Runs the clan chat-room request where no services root is.</summary>
public sealed class ClanChatRequestHolder : Component;
