using Engine;
using Engine.Ui;
using Fakes;
using Fakes.Game;
using Multiplayer;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.Friends;

/// <summary>
/// ANA in the real client at the home screen through the fakes (seeded: ANA and BETO are
/// friends, CAIO has asked ANA), and bare second connections for the other players, whose
/// replies are kept by command.
/// </summary>
internal sealed class FriendsRig : IDisposable
{
    public OnlineLobby Lobby { get; }
    private readonly Dictionary<string, Peer> peers = new(StringComparer.OrdinalIgnoreCase);

    public sealed class Peer(GameServerClient client)
    {
        public GameServerClient Client { get; } = client;
        public List<(string Cmd, SFSObject Params)> Replies { get; } = new();
        public List<string> Events { get; } = new();
        public IEnumerable<SFSObject> Of(string cmd) => Replies.Where(r => r.Cmd == cmd).Select(r => r.Params);
        public void Send(string cmd, SFSObject ps, ServerRoom? room = null) => Client.SendExtensionRequest(cmd, ps, room);
    }

    public FriendsRig(MapType map = MapType.CLASSIC, bool home = true)
    {
        // At the layout's own size, so a click lands where a control is drawn anywhere on the screen.
        Lobby = new OnlineLobby(width: 1920, height: 1080);
        FakeServers.SeedDemoFriends(Lobby.Fakes.Accounts);
        if (home) LogInToHome(map);
    }

    /// <summary>ANA at the home screen with her buddy list in.</summary>
    public void LogInToHome(MapType map, string nickname = "ANA")
    {
        Lobby.LogInToHome(map, nickname);
        int expected = Game.Accounts.BuddiesOf(nickname).Count;
        Drive(() => Friends.BuddyList.Count == expected, "the buddy list");
    }

    public FakeGameServer Game => Lobby.Fakes.Game!;

    /// <summary>A new account, with ANA as its buddy when asked.</summary>
    public string Account(string nickname, bool buddyOfAna = false)
    {
        if (Game.Accounts.Find(nickname) is null)
        {
            Game.Accounts.Add(nickname);
            Game.Accounts.SetPassword(nickname, "senha123");
        }
        if (buddyOfAna) Game.Accounts.AddBuddies("ANA", nickname);
        return nickname;
    }

    /// <summary>Clicks the header's friends button and waits for the panel's first redraw.</summary>
    public PanelFriends OpenPanel()
    {
        var header = Header.Instance!;
        // The home's own version check may still hold the waiting indicator up (or fade it out)
        // after the login: a click under it is lost.
        Drive(() => PanelsService.WindowsManager?.Processing is null, "no waiting indicator over the header");
        Lobby.Click(header.ButtonFriends!.SceneObject);
        Drive(() => PanelFriends.instance is { } p && p.Exists() && !p.IsDrawing, "the friends panel");
        var panel = PanelFriends.instance!;
        // The menu layer slides the panel in; clicks wait until it stands.
        Drive(() => Math.Abs(((RectTransform)panel.Transform).GetWorldCorners()[0].X) < 0.5f, "the panel in place");
        Lobby.Step(2);
        return panel;
    }

    /// <summary>Waits until the panel is redrawn after a change.</summary>
    public void Redrawn(PanelFriends panel, Func<bool> done, string what)
    {
        Drive(() => !panel.IsDrawing && done(), what);
        Lobby.Step(2);
    }
    public FriendsController Friends => LobbySession.Friends!;
    public int Id(string nickname) => Game.Accounts.Find(nickname)!.IdVantor;

    public int RequestsOf(string command) =>
        Game.Requests.Count(r => r.Kind == "extension" && r.Command == command && r.RefusedBecause is null);

    public IEnumerable<SFSObject> Sent(string command) =>
        Game.Requests.Where(r => r.Kind == "extension" && r.Command == command && r.RefusedBecause is null).Select(r => r.Parameters!);

    public void Drive(Func<bool> done, string what) => Lobby.Drive(() =>
    {
        foreach (var p in peers.Values) p.Client.ProcessEvents();
        return done();
    }, what);

    public void Settle(int frames = 20)
    {
        for (int i = 0; i < frames; i++) Drive(() => true, "a frame");
        Lobby.Step(frames);
    }

    /// <summary>Another player logs in on a bare connection and asks for its buddy list.</summary>
    public Peer LogIn(string nickname)
    {
        var client = new GameServerClient();
        var peer = new Peer(client);
        client.AddEventListener("extensionResponse", e =>
        {
            if (e.TryGet<SFSObject>("params", out var o)) peer.Replies.Add((e.TryGet<string>("cmd", out var cmd) ? cmd : "", o));
        });
        foreach (var type in new[] { "buddyAdd", "buddyRemove", "buddyListInit" }) client.AddEventListener(type, _ => peer.Events.Add(type));
        peers[nickname] = peer;
        client.Connect("127.0.0.1", Game.Port);
        Drive(() => client.IsConnected, "the connection of " + nickname);
        client.Login(nickname, "", FakeGameServer.Zone, SFSObject.NewInstance().PutLongText("Token", Game.Accounts.IssueToken(nickname)));
        Drive(() => client.MySelf is not null, "the login of " + nickname);
        client.InitBuddyList();
        Drive(() => peer.Events.Contains("buddyListInit"), "the buddy list of " + nickname);
        return peer;
    }

    /// <summary>Sets a peer's own buddy variables and waits until ANA's list shows them.</summary>
    public void PeerVariables(string nickname, params BuddyVariable[] variables)
    {
        peers[nickname].Client.SetBuddyVariables(variables);
        Drive(() => Friends.BuddyList.FirstOrDefault(b => b.Name == nickname) is { } b
            && variables.All(v => v.IsNull ? !b.ContainsVariable(v.Name) : b.ContainsVariable(v.Name)), "the variables of " + nickname);
    }

    public void Dispose()
    {
        foreach (var p in peers.Values) p.Client.Dispose();
        var errors = Lobby.Errors.ToList();
        Lobby.Dispose();
        Assert.Empty(errors);
    }
}
