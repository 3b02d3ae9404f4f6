using Engine;
using Multiplayer;

namespace Vantor.devtools;

/// <summary>The room screens staged for the smoke run, with no server: the seats are fed made-up room users.</summary>
public static class SmokeRooms
{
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
