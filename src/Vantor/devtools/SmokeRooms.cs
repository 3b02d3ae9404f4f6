using Engine;
using Multiplayer;

namespace Vantor.devtools;

/// <summary>The room screens staged for the smoke run, with no server: the seats are fed made-up room users.</summary>
public static class SmokeRooms
{
    /// <summary>
    /// The private room over the main menu: the owner seated, a bot, a seat holder outside the
    /// room, free seats and the spectators; seen by the owner or by a guest.
    /// </summary>
    public static void Private(Zolt.MapType map, bool owner)
    {
        var idle = new SceneObject("GameServer.Smoke").AddComponent<Zolt.ZoltSFS>();
        idle.reconnectActivated = false;
        SFS.Vantor = idle;
        try
        {
            const int host = 900, guest = 901, watcher = 902, away = 903;
            Globals.playerIdVantorGames = owner ? host : guest;
            Globals.hasClickedPrivateGame = owner;
            var panel = PanelsService.Instance?.Process(MainMenuController.Instance?.FriendlyGameLobby);
            var room = panel?.GetComponent<ScreenRoomFriends>();
            if (room is null) return;
            Zolt.GameRoomContext.RoomOwnerId = host;
            Zolt.GameRoomContext.IsOwner = owner;
            Zolt.GameRoomContext.HasToSetupOwner = false;
            int seats = map == Zolt.MapType.ROMA ? 4 : 6;
            Zolt.GameRoomContext.colors = Enumerable.Range(0, seats).ToList();
            room.textWaitingEnemies!.Value = LanguageManager.TextById(ScreenRoomFriends.Step2Key) ?? "";
            SFSUser User(int id, string name)
            {
                var u = new SFSUser(id, name, isItMe: id == Globals.playerIdVantorGames);
                u.SetVariable(new SFSUserVariable("idVantor", id));
                u.SetVariable(new SFSUserVariable("patente", 3));
                return u;
            }
            room.UpdatePlayerSnippets([User(host, "ANA"), User(guest, "BETO"), User(watcher, "DUDA")]);
            room.LayOutSeats(seats);
            int[] players = owner ? [host, -1, away, 0, 0, 0] : [host, guest, -1, away, 0, 0];
            var table = SFSObject.NewInstance()
                .PutIntArray("indexes", players.Take(seats).ToArray())
                .PutIntArray("indexes2", [watcher, 0, 0, 0])
                .PutArray("PGS", SFSArray.NewInstance().AddObject(SFSObject.NewInstance().PutInt("PIG", away).PutInt("PColor", 2).PutText("n", "CAIO").PutText("PA", "")));
            room.ApplySeatTable(table);
            if (owner && room.buttonStartGame is { } start) start.Interactable = true;
        }
        finally
        {
            SFS.Vantor = null;
            SceneObject.Destroy(idle.SceneObject);
        }
    }

    /// <summary>The ranked waiting room over the main menu with three players in and the countdown at 7.</summary>
    public static void Ranked()
    {
        // The seats draw their occupants only beside a connection: an idle one, gone once they have.
        var idle = new SceneObject("GameServer.Smoke").AddComponent<Zolt.ZoltSFS>();
        idle.reconnectActivated = false;
        SFS.Vantor = idle;
        try
        {
            var menu = MainMenuController.Instance;
            var panel = PanelsService.Instance?.Process(menu?.RankedGameLobby);
            var room = panel?.GetComponent<ScreenRoom>();
            if (room is null) return;
            var users = new List<SFSUser>();
            for (int i = 0; i < 3; i++)
            {
                var u = new SFSUser(i + 1, "PLAYER" + (i + 1), isItMe: i == 0);
                u.SetVariable(new SFSUserVariable("idVantor", 900 + i));
                u.SetVariable(new SFSUserVariable("patente", 2));
                users.Add(u);
            }
            room.UpdatePlayerSnippets(users);
            room.UpdateCountDown(7);
        }
        finally
        {
            SFS.Vantor = null;
            SceneObject.Destroy(idle.SceneObject);
        }
    }
}
