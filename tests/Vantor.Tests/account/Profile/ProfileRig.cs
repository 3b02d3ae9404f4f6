using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.account.Profile;

/// <summary>
/// A developer run logged in against both loopback fakes, with the profile popup opened through
/// the opener as the header, the rows and the match screens open it.
/// </summary>
internal sealed class ProfileRig : IDisposable
{
    public readonly OnlineLobby Lobby = new();

    /// <summary>ANA's friends: BETO is a buddy, CAIO asked her, DUDA is neither.</summary>
    public ProfileRig(MapType map = MapType.CLASSIC, string nickname = "ANA")
    {
        Fakes.FakeServers.SeedDemoFriends(Lobby.Fakes.Accounts);
        Lobby.LogInToHome(map, nickname);
        Lobby.Drive(() => LobbySession.Friends is { BuddyList.Count: > 0 }, "the buddy list");
        Web.MatchesToday = new DateTime(2026, 12, 27, 10, 0, 0);
        ItemHistoric.Today = () => new DateTime(2026, 12, 27, 18, 0, 0);
    }

    public FakeWebApi Web => Lobby.Fakes.Web!;

    public Fakes.Accounts.Account Account(string nickname) => Web.Accounts.Find(nickname)!;

    public void Dispose()
    {
        Lobby.Dispose();
        Assert.Empty(Lobby.Errors);
    }

    public static PopupNewProfileZolt? Shown() =>
        SceneObject.FindObjectsByType<PopupNewProfileZolt>().FirstOrDefault(p => p.Configured && p.SceneObject.ActiveInHierarchy);

    /// <summary>Opens a player's profile and waits until it shows, its opening animation done.</summary>
    public PopupNewProfileZolt Open(string nickname, Action<Usuario.UserDetails>? modifier = null)
    {
        var before = Shown();
        ServerManager.instance.OpenNewProfilePopup(Account(nickname).IdVantor, modifier);
        Lobby.Drive(() => Shown() is { } p && !ReferenceEquals(p, before), "the profile of " + nickname);
        // The fetch's waiting veil goes before anything under it can be clicked.
        Lobby.Drive(() => PanelsService.WindowsManager?.Processing is null, "the waiting veil's end");
        Lobby.Step(40);
        return Shown()!;
    }

    /// <summary>A player's click, once no waiting veil covers the popup.</summary>
    public void Click(Component c)
    {
        Lobby.Drive(() => PanelsService.WindowsManager?.Processing is null, "the waiting veil's end");
        Lobby.Click(c.SceneObject);
    }

    public int Count(string path) => Web.Count(path);

    public static bool On(Component? c) => c is not null && c.SceneObject.ActiveInHierarchy;

    public static bool On(SceneObject? o) => o is not null && o.ActiveInHierarchy;

    /// <summary>Sets a part of the details the fake answers for a player.</summary>
    public void Part(string nickname, string key, JsonNode? value)
    {
        var parts = Web.ProfileParts.GetOrAdd(nickname, _ => new JsonObject());
        parts[key] = value;
    }

    public PopupMessage? TopMessage => PopupManager.popupStack.Count > 0 ? PopupManager.popupStack.Peek().GetComponent<PopupMessage>() : null;
}
