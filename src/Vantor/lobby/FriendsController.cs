using Engine;
using Engine.Ui;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// Friends and game invitations over the game server, bound to the live connection. It sees
/// every event and every reply before the other layers. The friends themselves are the
/// client's buddy list; requests, their answers and invitations are extension commands.
/// </summary>
public partial class FriendsController
{
    public const string InGameVariable = "inGame";
    public const string GameVariable = "game";
    public const string VersionVariable = "UV_V";
    public const string IdVariable = "$idVantor";
    public const string AvatarVariable = "$avatar";
    public const int ProtocolVersion = 1;

    public const string ErrorTitle = "ERRO";
    public const string SelfMessage = "[Erro L3]Não pode adicionar a si mesmo";
    public const string AlreadyFriendMessage = "[Erro L1]Usuário já é amigo";
    public const string AlreadySentMessage = "[Erro L2]Convite já enviado";
    public const string InvitationTitleKey = "UniversalError.Title.4";
    public const string InvitationTextKey = "UniversalError.Text.10";

    public static FriendsController? SINGLETON { get => SINGLETONSlot.Value; set => SINGLETONSlot.Value = value; }
    private static readonly HostLocal<FriendsController?> SINGLETONSlot = new();

    public FriendsController(VantorSFS connection)
    {
        Connection = connection ?? throw new ArgumentNullException(nameof(connection));
        SINGLETON = this;
    }

    public VantorSFS Connection { get; }

    /// <summary>False while a game-invitation popup waits for an answer.</summary>
    public bool Aswered { get; set; } = true;

    /// <summary>The "inGame" value last asked for, sent or not.</summary>
    public bool InGame { get; private set; }

    /// <summary>How many sent and how many received requests are kept; the server's further ones are not.</summary>
    public const int MaxRequests = 1000;

    /// <summary>Friend requests this player sent, by the other player's id; replaced by every "init".</summary>
    public Dictionary<int, SFSObject> invitesSent { get; private set; } = new();

    /// <summary>Friend requests this player received, by the other player's id; replaced by every "init".</summary>
    public Dictionary<int, SFSObject> invitesReceived { get; private set; } = new();

    /// <summary>The buddy list or the request maps changed.</summary>
    public event Action? OnBuddyListUpdate;

    /// <summary>The buddies the game-server client keeps for the connection; empty while there is none.</summary>
    public virtual IReadOnlyList<Buddy> BuddyList => Connection.sfs?.BuddyList ?? Array.Empty<Buddy>();

    /// <summary>A buddy variable; none when the buddy lacks it or holds null.</summary>
    public static BuddyVariable? GetVar(Buddy? buddy, string name) =>
        buddy?.GetVariable(name) is { IsNull: false } v ? v : null;

    /// <summary>The buddy's idVantor as the server set it; none when it is missing.</summary>
    public static int? IdOf(Buddy buddy) => GetVar(buddy, IdVariable) is { } v && v.TryGetInt(out int id) ? id : null;

    public void UpdateList() => OnBuddyListUpdate?.Invoke();

    /// <summary>A buddy, or a player a request went to or came from.</summary>
    public bool IsFriend(int idVantor) =>
        BuddyList.Any(b => IdOf(b) == idVantor) || invitesSent.ContainsKey(idVantor) || invitesReceived.ContainsKey(idVantor);

    /// <summary>
    /// Asks for a friendship, or accepts one asked for. Oneself, a buddy and a player already
    /// asked are refused here with a message, in that order, and nothing is sent. Names are
    /// compared exactly.
    /// </summary>
    public void AddRequest(string name)
    {
        name ??= "";
        if (name == Globals.playerNickname) { Refuse(SelfMessage); return; }
        if (BuddyList.Any(b => b.Name == name)) { Refuse(AlreadyFriendMessage); return; }
        if (invitesSent.Values.Any(e => e.GetText("n") == name)) { Refuse(AlreadySentMessage); return; }
        Connection.Send("add", null, SFSObject.NewInstance().PutText("n", name));
    }

    /// <summary>Ends a friendship, withdraws a sent request or refuses a received one.</summary>
    public void RemoveRequest(string name)
    {
        DebugablePrimitive.log("RemoveRequest[" + name + "]");
        Connection.Send("remove", null, SFSObject.NewInstance().PutText("n", name ?? ""));
    }

    /// <summary>Invites a friend into the seat last clicked in the joined private room, then closes the invite panel.</summary>
    public void InviteRequest(string friendName)
    {
        Connection.Send("USITP", Connection.sfs?.LastJoinedRoom, SFSObject.NewInstance()
            .PutText("n", friendName ?? "")
            .PutInt("index", GameRoomContext.LastSlotClickedId)
            .PutBool("PIS", GameRoomContext.LastSlotIsSpectator));
        Singleton<PanelFriendsPlay>.SINGLETON?.Close();
    }

    public void AnswerRequest(string inviterName, bool accepted)
    {
        DebugablePrimitive.log($"{inviterName} - {accepted}");
        Connection.Send("answer", null, SFSObject.NewInstance()
            .PutText("n", inviterName ?? "")
            .PutInt("i", Globals.playerIdVantorGames)
            .PutBool("PAOD", accepted));
    }

    /// <summary>
    /// Sets the own buddy variable "inGame" when the value changes and the connection stands;
    /// else only remembers it, and the next buddy-list init carries it.
    /// </summary>
    public void SetInGameRequest(bool inGame)
    {
        if (InGame == inGame) return;
        InGame = inGame;
        if (Connection.sfs is not { IsConnected: true } client) return;
        client.SetBuddyVariables(new[] { new BuddyVariable(InGameVariable, inGame) });
    }

    /// <summary>Sees every game-server event first.</summary>
    public virtual void OnEventResponse(string type, IReadOnlyDictionary<string, object?> data)
    {
        var client = Connection.sfs;
        switch (type)
        {
            case GameServerEvents.Login:
                client?.InitBuddyList();
                break;
            case GameServerEvents.BuddyListInit:
                OnBuddyListUpdate?.Invoke();
                if (client is { IsConnected: true })
                {
                    client.SetBuddyVariables(new[]
                    {
                        new BuddyVariable(GameVariable, SFS.GameName),
                        new BuddyVariable(InGameVariable, InGame),
                        new BuddyVariable(VersionVariable, ProtocolVersion),
                    });
                }
                break;
            case GameServerEvents.BuddyAdd:
            case GameServerEvents.BuddyRemove:
                if (data.GetValueOrDefault(GameServerEvents.Keys.Buddy) is not Buddy buddy || IdOf(buddy) is not { } id)
                {
                    DebugablePrimitive.log("[FriendsSFS.buddyRemove] budddy var is null (blob?)");
                    break;
                }
                invitesSent.Remove(id);
                invitesReceived.Remove(id);
                OnBuddyListUpdate?.Invoke();
                break;
            case GameServerEvents.BuddyVariablesUpdate:
            case GameServerEvents.BuddyOnlineStateChange:
            case GameServerEvents.BuddyBlock:
                OnBuddyListUpdate?.Invoke();
                break;
            case GameServerEvents.BuddyError:
                DebugablePrimitive.log("[FriendSFS.OnEventResponse(buddyError)] " + data.GetValueOrDefault(GameServerEvents.Keys.ErrorMessage));
                break;
        }
    }

    /// <summary>Sees every extension reply first.</summary>
    public virtual void OnExtensionResponse(string cmd, SFSObject parameters)
    {
        switch (cmd)
        {
            case "init":
                invitesSent = ReadRequests(parameters, "s", "sentList");
                invitesReceived = ReadRequests(parameters, "r", "receivedList");
                OnBuddyListUpdate?.Invoke();
                SceneObject.FindFirstObjectByType<MainMenuHomeController>()?.OnSFSResponse();
                break;
            case "is":
                if (Keep(invitesSent, parameters)) OnBuddyListUpdate?.Invoke();
                break;
            case "ir":
                if (Keep(invitesReceived, parameters)) OnBuddyListUpdate?.Invoke();
                break;
            case "r":
                Removed(parameters.GetInt("i"), parameters.GetInt("requesterId"));
                break;
            case "answer":
                Singleton<PanelFriendsPlay>.SINGLETON?.UpdatePlayerRequest(parameters.GetInt("i"));
                break;
            case "e":
                ShowError(parameters.GetText("e"));
                break;
            case "invite":
                OpenInvitation(parameters.GetText("b"), parameters.GetText("r"));
                break;
        }
    }

    private void Removed(int id, int requesterId)
    {
        if (requesterId == 0 || requesterId == Globals.playerIdVantorGames)
        {
            invitesSent.Remove(id);
            invitesReceived.Remove(id);
            OnBuddyListUpdate?.Invoke();
            return;
        }
        if (!invitesSent.TryGetValue(id, out var entry)) return;
        entry.PutBool(PanelFriends.IS_RECUSADO_SF_TXT, true);
        if (PanelFriends.instance.Exists()) PanelFriends.instance.UpdateFriendList();
    }

    private void Refuse(string message)
    {
        if (PanelFriends.instance is { } panel && panel.Exists()) panel.ShowRefusal(message);
        else ShowError(message);
    }

    /// <summary>The "ERRO" popup with a message and an OK button that closes it.</summary>
    public static void ShowError(string message)
    {
        var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true).GetComponent<PopupMessage>();
        popup?.Configure(ErrorTitle, message, () => PopupManager.instance.ClosePopup(false));
    }

    private void OpenInvitation(string inviter, string roomName)
    {
        Aswered = false;
        var popupObject = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, false);
        int price = World.MapType == MapType.CLASSIC ? Globals.gameQuickplayCost : Globals.gameQuickplayCostRoman;
        bool video = Globals.playerCoins < price;
        var guard = popupObject.GetComponent<OnDestroyCallback>() ?? popupObject.AddComponent<OnDestroyCallback>();
        guard.SetCallback(() =>
        {
            if (Aswered) return;
            AnswerRequest(inviter, false);
            Aswered = true;
        });
        string message = inviter + " " + LanguageManager.TextById(InvitationTextKey);
        popupObject.GetComponent<PopupMessage>()?.Configure(LanguageManager.TextById(InvitationTitleKey), message,
            () =>
            {
                Aswered = true;
                Connection.JoinPrivate(roomName);
                AnswerRequest(inviter, true);
                PopupManager.instance.ClosePopup(false);
            },
            () =>
            {
                Aswered = true;
                AnswerRequest(inviter, false);
                PopupManager.instance.ClosePopup(false);
            },
            video, true);
    }

    private static Dictionary<int, SFSObject> ReadRequests(SFSObject parameters, string key, string name)
    {
        var map = new Dictionary<int, SFSObject>();
        if (!parameters.TryGetArray(key, out var list))
        {
            DebugablePrimitive.log("[FriendsSFS.OnExtensionResponse.init] A " + name + " que veio do server está nula", nameof(OnExtensionResponse));
            return map;
        }
        foreach (var entry in list.Objects()) Keep(map, entry);
        return map;
    }

    // A request of a known player replaces its entry; a new one is kept only below the bound.
    internal static bool Keep(Dictionary<int, SFSObject> map, SFSObject entry)
    {
        int id = entry.GetInt("i");
        if (map.Count >= MaxRequests && !map.ContainsKey(id)) return false;
        map[id] = entry;
        return true;
    }
}
