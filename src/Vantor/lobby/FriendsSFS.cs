/*
 * Runs a friends session on its own connection: a successful connect leads to login, login to the
 * buddy list, and the replies after that keep the two request maps current. Commands go out
 * through Send and do not touch the maps; those change when a reply or buddy event reaches the two
 * overrides, which then raise OnBuddyListUpdate. Message types not handled here pass on to
 * SFSManager. The bound on stored requests, the error popup and the variable names come from
 * FriendsController, so a change there also acts here.
 */
using Engine;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The friends protocol on a game-server connection of its own, logging in by itself with the
/// nickname alone. Nothing in the game makes one: the live connection's friends go through
/// <see cref="FriendsController"/>. Beside it this one sends without local refusals, invites at
/// zone level by room name, answers without the accepted flag, traces what it does not use.
/// </summary>
public class FriendsSFS : SFSManager
{
    /// <summary>The buddy list or the request maps changed.</summary>
    public event Action? OnBuddyListUpdate;

    /// <summary>
    /// Keyed by the entry's "i" value. "init" puts a new dictionary here, so a view must read the
    /// property again after an update rather than hold on to the old map.
    /// </summary>
    public Dictionary<int, SFSObject> invitesSent { get; private set; } = new();
    public Dictionary<int, SFSObject> invitesReceived { get; private set; } = new();

    /// <summary>
    /// Read from the client at each call; without a client it is an empty array, so callers can
    /// enumerate it without a null check.
    /// </summary>
    public IReadOnlyList<Buddy> BuddyList => sfs?.BuddyList ?? Array.Empty<Buddy>();

    /// <summary>A buddy variable; none, traced, when the buddy lacks it or holds null.</summary>
    public static BuddyVariable? GetVar(Buddy? buddy, string name)
    {
        if (buddy?.GetVariable(name) is { IsNull: false } v) return v;
        DebugablePrimitive.log("[FriendsSFS.GetVar] GetVar is null (blob?) - " + name);
        return null;
    }

    /// <summary>
    /// A pending request in either direction counts too, so true does not prove a finished
    /// friendship. The buddies are tried first, and GetVar logs a line for each one it passes that
    /// has no id variable.
    /// </summary>
    public bool IsFriend(int idVantor) =>
        BuddyList.Any(b => GetVar(b, FriendsController.IdVariable) is { } v && v.TryGetInt(out int id) && id == idVantor)
        || invitesSent.ContainsKey(idVantor) || invitesReceived.ContainsKey(idVantor);

    public void UpdateList() => OnBuddyListUpdate?.Invoke();

    /// <summary>The "inGame" value last asked for; set on the server when it changes and the connection stands.</summary>
    public bool InGame { get; private set; }

    public void SetInGameRequest(bool inGame)
    {
        if (InGame == inGame) return;
        // Stored before the connection is tested, so InGame holds the last wish even when nothing
        // could be sent.
        InGame = inGame;
        if (sfs is { IsConnected: true } client) client.SetBuddyVariables(new[] { new BuddyVariable(FriendsController.InGameVariable, inGame) });
    }

    public void AddRequest(string name) => Send("add", null, SFSObject.NewInstance().PutText("n", name ?? ""));

    public void RemoveRequest(string name)
    {
        DebugablePrimitive.log("RemoveRequest[" + name + "]");
        Send("remove", null, SFSObject.NewInstance().PutText("n", name ?? ""));
    }

    /// <summary>Invites a friend into the joined room, by its name, at zone level.</summary>
    public void InviteRequest(string friendName) =>
        Send("invite", null, SFSObject.NewInstance().PutText("n", friendName ?? "").PutText("r", LastRoom?.Name ?? ""));

    public void AnswerRequest(string inviterName, bool accepted)
    {
        DebugablePrimitive.log($"{inviterName} - {accepted}");
        Send("answer", null, SFSObject.NewInstance().PutText("n", inviterName ?? "").PutInt("i", Globals.playerIdVantorGames));
    }

    /// <summary>
    /// Cases end in return, not break: a break would carry on to the base call at the end and have
    /// the event handled there as well.
    /// </summary>
    public override void OnEventResponse(string type, IReadOnlyDictionary<string, object?> data)
    {
        switch (type)
        {
            case GameServerEvents.Connection:
                log("connection: " + (data.GetValueOrDefault(GameServerEvents.Keys.Success) is true ? "success" : "failed"));
                // Only a true boolean counts as success; a missing or differently typed value is
                // logged as failed and no login is tried.
                if (data.GetValueOrDefault(GameServerEvents.Keys.Success) is true)
                    sfs?.Login(Globals.playerNickname ?? "", "", settings?.ZoneName ?? "");
                return;
            case GameServerEvents.Login:
                sfs?.InitBuddyList();
                return;
            case GameServerEvents.BuddyListInit:
                error("[FriendsSFS.OnEventResponse] buddyListInit");
                return;
            case GameServerEvents.BuddyAdd:
            case GameServerEvents.BuddyRemove:
                // Being added and being removed both settle a request, so both clear the id from
                // either map. Without a readable id there is no key to remove, and the event ends
                // here without an update.
                if (data.GetValueOrDefault(GameServerEvents.Keys.Buddy) is not Buddy buddy
                    || GetVar(buddy, FriendsController.IdVariable) is not { } idVar || !idVar.TryGetInt(out int id))
                {
                    log("[FriendsSFS.buddyRemove] budddy var is null (blob?)");
                    return;
                }
                invitesSent.Remove(id);
                invitesReceived.Remove(id);
                OnBuddyListUpdate?.Invoke();
                return;
            case GameServerEvents.BuddyVariablesUpdate:
                OnBuddyListUpdate?.Invoke();
                return;
            case GameServerEvents.BuddyOnlineStateChange:
            case GameServerEvents.BuddyBlock:
                log("[FriendsSFS] " + type);
                return;
            case GameServerEvents.BuddyError:
                log("[FriendSFS.OnEventResponse(buddyError)] " + data.GetValueOrDefault(GameServerEvents.Keys.ErrorMessage));
                return;
            case GameServerEvents.BuddyMessage:
                return;
        }
        base.OnEventResponse(type, data);
    }

    public override void OnExtensionResponse(string cmd, SFSObject parameters)
    {
        switch (cmd)
        {
            case "init":
                // Both maps are replaced before the event is raised, so a listener never sees new
                // sent requests beside old received ones.
                invitesSent = Requests(parameters, "s", "sentList");
                invitesReceived = Requests(parameters, "r", "receivedList");
                OnBuddyListUpdate?.Invoke();
                return;
            case "is":
                // Keep returns false when the map already holds MaxRequests (1000) entries and the
                // id is new; nothing changed then, so no update is raised. A known id is
                // overwritten even in a full map.
                if (FriendsController.Keep(invitesSent, parameters)) OnBuddyListUpdate?.Invoke();
                return;
            case "ir":
                if (FriendsController.Keep(invitesReceived, parameters)) OnBuddyListUpdate?.Invoke();
                return;
            case "r":
                // Whoever ended it, the request is gone from both lists.
                invitesSent.Remove(parameters.GetInt("i"));
                invitesReceived.Remove(parameters.GetInt("i"));
                OnBuddyListUpdate?.Invoke();
                return;
            case "answer":
                // Without an invite panel the reply has no one to go to and is dropped.
                Singleton<PanelFriendsPlay>.SINGLETON?.UpdatePlayerRequest(parameters.GetInt("i"));
                return;
            case "e":
                FriendsController.ShowError(parameters.GetText("e"));
                return;
            case "invite":
                OpenInvitation(parameters.GetText("b"), parameters.GetText("r"));
                return;
        }
        base.OnExtensionResponse(cmd, parameters);
    }

    // The yes/no question without the video icon; closed any other way it answers nothing.
    private void OpenInvitation(string inviter, string roomName)
    {
        var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, false).GetComponent<PopupMessage>();
        string message = inviter + " " + LanguageManager.TextById(FriendsController.InvitationTextKey);
        popup?.Configure(LanguageManager.TextById(FriendsController.InvitationTitleKey), message,
            () =>
            {
                // The join goes over SFS.Vantor while the answer goes over this object's own
                // connection. The join is asked for first; with no SFS.Vantor only the answer is
                // sent.
                SFS.Vantor?.JoinPrivate(roomName);
                AnswerRequest(inviter, true);
                PopupManager.instance.ClosePopup(false);
            },
            () =>
            {
                AnswerRequest(inviter, false);
                PopupManager.instance.ClosePopup(false);
            },
            false, true);
    }

    private static Dictionary<int, SFSObject> Requests(SFSObject parameters, string key, string name)
    {
        var map = new Dictionary<int, SFSObject>();
        // A missing list gives an empty map, not the previous one, so an "init" without "s" clears
        // the sent requests. If an id occurs twice, the later entry wins.
        if (!parameters.TryGetArray(key, out var list))
        {
            DebugablePrimitive.log("[FriendsSFS.OnExtensionResponse.init] A " + name + " que veio do server está nula");
            return map;
        }
        foreach (var entry in list.Objects()) FriendsController.Keep(map, entry);
        return map;
    }
}
