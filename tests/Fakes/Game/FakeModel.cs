using System.Security.Cryptography.X509Certificates;
using Fakes.Accounts;
using Multiplayer;

namespace Fakes.Game;

public sealed class FakeGameOptions
{
    /// <summary>0 picks a free port. The server binds loopback only.</summary>
    public int Port { get; set; }
    /// <summary>Lets "DEBUG_" commands through.</summary>
    public bool Developer { get; set; }
    public TimeSpan IdleLimit { get; set; } = TimeSpan.FromSeconds(20);
    public int MaxFrameBytes { get; set; } = 1 << 20;
    /// <summary>When set, every connection is TLS with this certificate (it must hold its private key).</summary>
    public X509Certificate2? Certificate { get; set; }
    public TimeProvider Time { get; set; } = TimeProvider.System;
    /// <summary>Where the fake writes what it refuses and what goes wrong; null writes nothing.</summary>
    public TextWriter? Output { get; set; }
    /// <summary>The value a ranked room's countdown starts from.</summary>
    public int RankedCountdownFrom { get; set; } = 10;
    /// <summary>The seed of every match the fake runs; the same seed plays the same match. Without one each match draws its own deal.</summary>
    public ulong? MatchSeed { get; set; }
    /// <summary>The ranked countdown's end starts a match; off, it only counts (the lobby's own tests).</summary>
    public bool RankedMatches { get; set; }
    /// <summary>Matches run as fast as the rules go instead of at a person's pace.</summary>
    public bool FastPace { get; set; }
    /// <summary>How many users a ranked room needs for its countdown to run.</summary>
    public int RankedCountdownUsers { get; set; } = 2;
    /// <summary>The countdown's step; zero leaves the steps to <see cref="FakeLobby.TickCountdowns"/>.</summary>
    public TimeSpan RankedCountdownStep { get; set; } = TimeSpan.FromSeconds(1);
}

/// <summary>A logged-in user of the fake; its state is read and changed under the server's lock.</summary>
public sealed class FakeUser
{
    internal FakeUser(int id, Account account, FakeConnection connection)
    {
        Id = id;
        Account = account;
        Connection = connection;
    }

    public int Id { get; }
    public Account Account { get; }
    public string Name => Account.Nickname;
    internal FakeConnection Connection { get; }
    /// <summary>User variables, name to value.</summary>
    public SFSObject Variables { get; } = SFSObject.NewInstance();
    /// <summary>The buddy variables this user set itself (the "$" ones come from the account).</summary>
    public SFSObject BuddyVariables { get; } = SFSObject.NewInstance();
    public bool BuddyListReady { get; internal set; }
    /// <summary>Keep-alives answered since the login.</summary>
    public int KeepAlives { get; internal set; }
    internal List<FakeRoom> Rooms { get; } = new();
    public IReadOnlyList<FakeRoom> JoinedRooms => Rooms;
    public override string ToString() => $"user {Id} \"{Name}\"";
}

public sealed class FakeRoom
{
    internal readonly Dictionary<string, Action<FakeRequest>> Handlers = new(StringComparer.Ordinal);

    internal FakeRoom(int id, string name)
    {
        Id = id;
        Name = name;
    }

    public int Id { get; }
    public string Name { get; }
    public SFSObject Variables { get; } = SFSObject.NewInstance();
    internal List<FakeUser> Members { get; } = new();
    public IReadOnlyList<FakeUser> Users => Members;
    /// <summary>The match running in this room, if any.</summary>
    public FakeMatch? Match { get; internal set; }

    /// <summary>Handles a command sent to this room only (before the server's room handlers).</summary>
    public void On(string cmd, Action<FakeRequest> handler) => Handlers[cmd] = handler;
    /// <summary>The commands this room has handlers of its own for; read under the server's lock.</summary>
    public IReadOnlyCollection<string> Commands => Handlers.Keys;
    public override string ToString() => $"room {Id} \"{Name}\"";
}

/// <summary>One extension request as a handler sees it, with a way to answer the sender.</summary>
public sealed class FakeRequest
{
    internal FakeRequest(FakeGameServer server, FakeUser user, FakeRoom? room, string command, SFSObject parameters)
    {
        Server = server;
        User = user;
        Room = room;
        Command = command;
        Params = parameters;
    }

    public FakeGameServer Server { get; }
    public FakeUser User { get; }
    /// <summary>The room the request went to; null for the zone.</summary>
    public FakeRoom? Room { get; }
    public string Command { get; }
    public SFSObject Params { get; }

    /// <summary>An extension reply to the sender, from the same room or the zone.</summary>
    public void Reply(string cmd, SFSObject? parameters = null) => Server.Send(User, cmd, parameters, Room);
}

/// <summary>One request the fake received. Login parameters and passwords are never kept.</summary>
public sealed record RequestLogEntry(int Connection, string Kind, string? Command, SFSObject? Parameters, DateTimeOffset Time, string? RefusedBecause);
