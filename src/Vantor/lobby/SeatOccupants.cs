using Multiplayer;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The occupant of a room seat, whatever it really is: nobody yet, a bot, a user in the room or
/// a seat holder who is not in the room. Plain values, read once; they never talk to the server.
/// </summary>
public interface ISFSUser
{
    /// <summary>A bot holds the seat; the never-filled placeholder answers true as well.</summary>
    bool IsBot { get; }
    bool IsUser => !IsBot;
    /// <summary>The account id; bots are negative, 0 is nobody.</summary>
    int IdVantor { get; }
    /// <summary>Index into the map's colour list.</summary>
    int IdColor { get; }
    /// <summary>Patent number, counted from 1.</summary>
    int IdPatent { get; }
    string Name { get; }
    string? Avatar { get; }
    bool IsItMe { get; }
    /// <summary>Holds a seat without being in the room.</summary>
    bool IsGhost { get; }
    bool IsRoomOwner => IdVantor == GameRoomContext.RoomOwnerId;
}

/// <summary>The occupant of a seat that was never filled.</summary>
public sealed class InitUser : ISFSUser
{
    // Stateless, so one instance serves every host.
    private static readonly Lazy<InitUser> instance = new(() => new InitUser());

    private InitUser() { }

    public static InitUser Instance => instance.Value;

    public bool IsBot => true;
    public int IdVantor => 0;
    public int IdColor => 1;
    public int IdPatent => 1;
    public string Name => "";
    public string? Avatar => "";
    public bool IsItMe => false;
    public bool IsGhost => false;
}

/// <summary>A bot the room owner added; each new one takes the next negative serial.</summary>
public sealed class MyBotUser : ISFSUser
{
    public const string BotName = "BOT";

    /// <summary>The next bot's serial, 1 at start and after each reset.</summary>
    public static int Count { get => CountSlot.Value; set => CountSlot.Value = value; }
    private static readonly Engine.HostLocal<int> CountSlot = new(() => 1);

    public MyBotUser()
    {
        IdVantor = -Count;
        Name = BotName;
        Count++;
    }

    public static void ResetCount() => Count = 1;

    public int IdVantor { get; set; }
    public int IdColor { get; set; }
    public string Name { get; set; }
    public string? Avatar { get; set; }

    public void SetColor(int colorId) => IdColor = colorId;

    public bool IsBot => true;
    public int IdPatent => 0;
    public bool IsItMe => false;
    public bool IsGhost => false;
}

/// <summary>
/// A user present in the game-server room. The variables are read once, at construction; a
/// missing one reads as a match's player reads it: id -1, patent 1, colour 0, no avatar.
/// </summary>
public sealed class MyGameServerUser : ISFSUser
{
    /// <summary>What <see cref="GetIdVantor(SFSUser?)"/> answers without a user.</summary>
    public const int NoUserId = -1001;

    public MyGameServerUser(SFSUser user)
    {
        User = user;
        IdVantor = Int(user, "idVantor", -1);
        IdColor = Int(user, "color", 0);
        IdPatent = Int(user, "patente", 1);
        Avatar = SFSManager.GetVar(user, "avatar") is { } a && a.TryGetText(out var text) ? text : "";
    }

    private static int Int(SFSUser user, string name, int fallback) =>
        SFSManager.GetVar(user, name) is { } v && v.TryGetInt(out int i) ? i : fallback;

    public static int GetIdVantor(SFSUser? user) => user is null ? NoUserId : Int(user, "idVantor", -1);

    public int GetIdVantor() => IdVantor;

    public SFSUser User { get; set; }
    public int IdVantor { get; set; }
    public int IdColor { get; set; }
    public int IdPatent { get; set; }
    public string? Avatar { get; set; }

    public bool IsBot => false;
    public string Name => User.Name;
    public bool IsItMe => User.IsItMe;
    public bool IsGhost => false;
}

/// <summary>A player holding a seat of a private room's seat table without being in the room.</summary>
public sealed class PseudoUser : ISFSUser
{
    public PseudoUser(SFSObject entry)
    {
        IdVantor = entry.GetInt("PIG");
        IdColor = entry.GetInt("PColor");
        Name = entry.GetText("n");
        Avatar = entry.GetText("PA");
    }

    public string Name { get; set; }
    public string? Avatar { get; set; }
    public int IdVantor { get; set; }
    public int IdColor { get; set; }

    public bool IsBot => false;
    public int IdPatent => 1;
    public bool IsItMe => false;
    public bool IsGhost => true;
}
