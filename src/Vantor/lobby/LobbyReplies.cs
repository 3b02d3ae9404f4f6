/*
 * Turns the server's lobby events and commands into navigation, popups and notices. OnEvent and
 * OnCommand answer true for the names they handle and false for the others, while AfterEvent deals
 * only with a refused login. A joined room passes from OnRoomJoin to Route, which reads its kind
 * from the name prefix and either navigates at once or changes the map first. The class keeps no
 * state of its own beyond the connection: the current map lives in World, and waiting work runs as
 * routines on the connection.
 */
using System.Collections;
using Engine;
using Engine.Ui;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The lobby stage of the live connection: the login's own variables, room joins routed to the
/// main menu's panels, the room's leaving and chat, and the lobby replies that reach the menu,
/// the header, the friends and the achievements.
/// </summary>
public sealed class LobbyReplies(VantorSFS connection) : IConnectionStage
{
    public bool OnEvent(string type, IReadOnlyDictionary<string, object?> data)
    {
        switch (type)
        {
            case "login":
                OnLoginEvent();
                return true;
            case "roomJoin":
                // A join without a usable room does nothing, yet the event still counts as
                // handled.
                if (data.TryGetValue("room", out var r) && r is ServerRoom room) OnRoomJoin(room);
                return true;
            case "userExitRoom":
                OnUserExit(data.TryGetValue("user", out var u) ? u as SFSUser : null);
                return true;
            case "publicMessage":
                OnPublicMessageEvent(data.TryGetValue("sender", out var sender) ? sender as SFSUser : null,
                    data.TryGetValue("message", out var m) && m is string text ? text : "");
                return true;
        }
        return false;
    }

    public void AfterEvent(string type, IReadOnlyDictionary<string, object?> data)
    {
        if (type != "loginError") return;
        // Refused after a reconnection, the session is over: the login form says so.
        if (connection.hadLogin)
        {
            // The reconnect handling is finished first, because EndSession goes on to drop the
            // connection it belongs to.
            connection.FinishReconnectHandler();
            EndSession();
            return;
        }
        // Only the text "6" sets the flag; with any other code the player still returns to the
        // mode choice, but without it.
        if (data.TryGetValue("errorCode", out var code) && code is "6") Globals.errorOnLoginUserAlreadyLoggedIn = true;
        LobbySession.DisconnectAndGoToLogin();
    }

    /// <summary>Logs out and opens the login form of the map, which says the session ended.</summary>
    public static void EndSession()
    {
        // Both flags are set before the scene change, so they are already in place when the mode
        // choice starts.
        ServerGoneNotice.SessionEndedPending = true;
        ChooseModeController.showLoginOnStart = true;
        LobbySession.DisconnectAndGoToLogin();
    }

    public bool OnCommand(string cmd, SFSObject parameters)
    {
        switch (cmd)
        {
            case "errorJoinRoom":
                ServerManager.instance.HideWaitingAnim("error join room");
                MainMenuController.Instance?.ShowPopupMessageRoomEnterError();
                return true;
            case "serverUniversalError":
                var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupUniversalError, true).GetComponent<PopupMessage>();
                // The server's words are shown as given, never read as markup.
                popup?.ConfigureError(parameters.GetText("errorCode"), parameters.GetText("errorText"));
                SceneObject.FindFirstObjectByType<MainMenuHomeController>()?.OnSFSResponse();
                return true;
            case "au":
                // Shown only while the classic map is current, as "aur" is only for the Roman one.
                // On the other map the command is consumed without showing anything.
                if (World.MapType == MapType.CLASSIC) AchievementManager.Show(parameters.GetInt("id"), 1);
                return true;
            case "aur":
                if (World.MapType == MapType.ROMA) AchievementManager.Show(parameters.GetInt("id"), 2);
                return true;
            case "clanInvite":
                Header.HAS_CLAN_ALERT = true;
                Header.Instance?.ShowClanAlert();
                return true;
            case SFS_Commands.INTERNAL_COMMAND_CANCEL_INVITE:
                if (FriendsController.SINGLETON is { } friends) friends.Aswered = true;
                PopupManager.instance.ClosePopup(false);
                return true;
        }
        return false;
    }

    private void OnLoginEvent()
    {
        connection.SetFrameId(InventoryManager.ApplyedFrameInInventory(Globals.appliedInventory));
        connection.SetBattleSoundId(InventoryManager.AppliededBattlesoundInInventory(Globals.appliedInventory));
        // The friends controller may not be connected yet at login, so the OnLogin event is put
        // off until it is, and its listeners can count on that connection.
        connection.StartRoutine(FireOnLoginWhenReady());
        LobbySession.Friends?.SetInGameRequest(false);
    }

    private static IEnumerator FireOnLoginWhenReady()
    {
        yield return new WaitUntil(() => FriendsController.SINGLETON is { } f && f.Connection.sfs is { IsConnected: true });
        SFSEvents.OnLogin.FireEvent();
    }

    // ---------- Room joins ----------

    private void OnRoomJoin(ServerRoom room)
    {
        // The event fires and the join timeout stops before the menu is looked for, so a join made
        // outside the main menu still counts as completed; only the routing needs the menu.
        SFSEvents.RoomJoin.FireEvent(room);
        connection.StopJoinTimeout();
        if (MainMenuController.Instance is null) return;
        ServerManager.instance.ShowWaitingAnim("room join");
        Route(room.Name);
        ServerManager.instance.HideWaitingAnim("room join");
    }

    private void Route(string name)
    {
        var map = World.MapType;
        bool classicMatch = name.StartsWith(RoomUtil.RankedClassicoPrefix, StringComparison.Ordinal) || name.StartsWith(RoomUtil.PrivadoClassicoPrefix, StringComparison.Ordinal);
        bool romanMatch = name.StartsWith(RoomUtil.RankedRomanoPrefix, StringComparison.Ordinal) || name.StartsWith(RoomUtil.PrivadoRomanoPrefix, StringComparison.Ordinal);
        // A match room must be shown in its own map's menu. With the Roman map current, a ranked
        // classic room changes the map, loads the classic menu and navigates later; with the
        // classic map current it navigates straight away.
        if (classicMatch || romanMatch)
        {
            if (classicMatch && map == MapType.ROMA) SwitchMainMenu(MapType.CLASSIC, VantorSFS.MainMenuClassic, name);
            else if (romanMatch && map == MapType.CLASSIC) SwitchMainMenu(MapType.ROMA, VantorSFS.MainMenuRoma, name);
            else Navigate(name);
            return;
        }
        // Rooms of this kind that change the map do nothing more here. The others reach Navigate,
        // which finds no panel for them, as the match prefixes were ruled out above, and so only
        // announces the users and sets the in-game state.
        if (name.StartsWith("A_", StringComparison.Ordinal))
        {
            if (name.StartsWith("A_CLASSIC_", StringComparison.Ordinal) && map == MapType.ROMA) World.SetMapType(MapType.CLASSIC);
            // Kept as the server has always been read: the wait list takes the classic map to the Roman one.
            else if (name.StartsWith("A_WAITLIST", StringComparison.Ordinal) && map == MapType.CLASSIC) World.SetMapType(MapType.ROMA);
            else Navigate(name);
            return;
        }
        DebugablePrimitive.error("room of no known kind joined: " + name);
    }

    private void SwitchMainMenu(MapType map, string scene, string roomName)
    {
        // The map is set before the load starts, so code in the new scene that reads World.MapType
        // finds the right one.
        World.SetMapType(map);
        connection.Host.Scenes.LoadSceneAsync(scene);
        connection.StartRoutine(DelayedNavigation(roomName));
    }

    private IEnumerator DelayedNavigation(string roomName)
    {
        // Waits a fixed time after the load was requested; Navigate then looks up the menu again,
        // since the instance Route ran under belonged to the earlier scene.
        yield return new WaitForSecondsRealtime(VantorSFS.DelayedNavigationSeconds);
        Navigate(roomName);
    }

    private void Navigate(string roomName)
    {
        var menu = MainMenuController.Instance;
        Models.NavigationDefinition? target = null;
        if (roomName.StartsWith(RoomUtil.RankedClassicoPrefix, StringComparison.Ordinal) || roomName.StartsWith(RoomUtil.RankedRomanoPrefix, StringComparison.Ordinal))
            target = menu?.RankedGameLobby;
        else if (roomName.StartsWith(RoomUtil.PrivadoClassicoPrefix, StringComparison.Ordinal) || roomName.StartsWith(RoomUtil.PrivadoRomanoPrefix, StringComparison.Ordinal))
            target = menu?.FriendlyGameLobby;
        // Without a menu or panel service no panel opens, but the users are still announced and
        // the friends still told that the player is in a room.
        if (target is not null) PanelsService.Instance?.Process(target);
        connection.AnnounceRoomUsers();
        LobbySession.Friends?.SetInGameRequest(true);
    }

    private void OnUserExit(SFSUser? user)
    {
        if (user is null) return;
        // Someone else's exit only refreshes the user list. The player's own exit undoes what
        // Navigate did: the in-game state is cleared and the home panel comes back.
        if (!user.IsItMe)
        {
            connection.AnnounceRoomUsers();
            return;
        }
        LobbySession.Friends?.SetInGameRequest(false);
        connection.exitRoomWaitingData?.Finish();
        if (MainMenuController.Instance is { } menu && PanelsService.Instance is { } panels) panels.Process(menu.Home);
        // Each of these objects may be missing, depending on the scene the player leaves from, so
        // each is looked up and skipped on its own.
        if (SceneObject.FindWithTag(VantorSFS.ChatCanvasTag) is { } chat) SceneObject.Destroy(chat);
        if (SceneObject.Find(VantorSFS.AvatarTopLayer)?.GetComponent<Image>() is { } picture) picture.Color = Color.White;
    }

    private void OnPublicMessageEvent(SFSUser? sender, string text)
    {
        var players = MatchScreen.Running()?.SeatNames;
        // Chat is passed on only while a running match has seat names; otherwise the message is
        // dropped.
        if (players is null) return;
        // A sender who is unknown or holds no seat is shown in white; only seated players have a
        // colour of their own.
        var color = sender is not null && players.Contains(sender.Name) ? connection.GetColor(sender) : Color.White;
        connection.AnnouncePublicMessage(sender, color, text);
    }
}
