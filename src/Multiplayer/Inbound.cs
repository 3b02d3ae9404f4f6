/*
 * Turns one decoded data object into a typed message record. Parse picks a case by the kind
 * number, and the small readers at the end fetch each key or throw WireException, so a record
 * exists only when its keys were found with the expected types. Users, rooms and buddies first
 * become plain data records; Joined and BuddyFrom then build the live room, user and buddy objects
 * from them. The code keeps no state between messages apart from one shared empty variable list.
 */
namespace Multiplayer;

/// <summary>
/// Server messages, checked on the socket thread: every key present with its kind. A message
/// that fails the check is bad input and closes the connection before anything is applied.
/// The records of a room join and a buddy list are made here too, so a crowded frame costs
/// the drain only its bookkeeping.
/// </summary>
internal abstract record Inbound
{
    /// <summary>
    /// Returns null for a keep-alive reply, which carries nothing to apply, so a caller has to tell
    /// null from a failure. Failures, an unknown kind included, arrive as WireException.
    /// </summary>
    public static Inbound? Parse(SFSObject m)
    {
        int kind = Int(m, Wire.Kind);
        switch (kind)
        {
            case Wire.K.LoginOk: return new LoginOk(Text(m, "z"), UserOf(Obj(m, "u")));
            case Wire.K.LoginError: return new LoginFailed(Text(m, "ec"), Text(m, "em"));
            case Wire.K.RoomJoin: return Joined(RoomOf(Obj(m, "room")));
            case Wire.K.UserEnterRoom: return new UserEntered(Int(m, "r"), UserOf(Obj(m, "u")));
            case Wire.K.UserExitRoom: return new UserExited(Int(m, "r"), Int(m, "i"));
            case Wire.K.RoomVars: return new RoomVarsChanged(Int(m, "r"), Vars(Obj(m, "v"), roomKinds: true));
            case Wire.K.UserVars: return new UserVarsChanged(Int(m, "i"), Vars(Obj(m, "v"), roomKinds: false));
            case Wire.K.PublicMessageIn: return new PublicMsg(Int(m, "r"), Int(m, "i"), Text(m, "m"));
            case Wire.K.ExtensionIn: return new ExtensionReply(Text(m, "c"), Obj(m, "p"), Int(m, "r"));
            // ToList runs the lazy Select at once: BuddyList needs a count and indexed access, and
            // a bad entry throws here.
            case Wire.K.BuddyListInit: return new BuddyInit(BuddyList(Arr(m, "b").Select(BuddyOf).ToList()));
            case Wire.K.BuddyAdd: return new BuddyAdded(BuddyFrom(BuddyOf(Obj(m, "b"))));
            case Wire.K.BuddyRemove: return new BuddyRemoved(Text(m, "n"));
            case Wire.K.BuddyVars: return new BuddyVarsChanged(Text(m, "n"), Vars(Obj(m, "v"), roomKinds: false));
            case Wire.K.BuddyOnline: return new BuddyOnline(Text(m, "n"), Bool(m, "o"));
            case Wire.K.BuddyError: return new BuddyFailed(Text(m, "em"));
            case Wire.K.Refused: return new Refused(Text(m, "em"));
            case Wire.K.LogoutOk: return new LoggedOut();
            case Wire.K.KeepAliveReply: return null;
            default: throw new WireException($"unknown message kind {kind}");
        }
    }

    private static UserData UserOf(SFSObject u) => new(Int(u, "i"), Text(u, "n"), Vars(Obj(u, "v"), roomKinds: false));

    private static RoomData RoomOf(SFSObject r) =>
        new(Int(r, "i"), Text(r, "n"), Vars(Obj(r, "v"), roomKinds: true), Arr(r, "u").Select(UserOf).ToList());

    private static BuddyData BuddyOf(SFSObject b) => new(Text(b, "n"), Bool(b, "o"), Vars(Obj(b, "v"), roomKinds: false));

    // Every user new; the drain swaps in the users it already knows. A user listed twice keeps
    // the place and name of the first entry and the variables of the last.
    private static RoomJoined Joined(RoomData d)
    {
        // The third argument counts the raw entries, repeats included, plus one: three entries
        // with one repeated id pass 4.
        var room = new ServerRoom(d.Id, d.Name, d.Users.Count + 1);
        foreach (var v in d.Vars)
            if (v.Type != SFSDataType.Null) room.SetVariable(new RoomVariable(v.Name, v.Type, v.Value));
        // Maps a user id to its index in listed. Ids 7, 9, 7 give {7: 0, 9: 1}, and the third
        // entry only replaces the variables at index 0.
        var at = new Dictionary<int, int>(d.Users.Count);
        var listed = new List<UserData>(d.Users.Count);
        foreach (var u in d.Users)
        {
            if (at.TryGetValue(u.Id, out int i))
            {
                // The record copy changes Vars alone, so the id and the first name stay. The
                // variables are replaced as a whole, not merged.
                listed[i] = listed[i] with { Vars = u.Vars };
                continue;
            }
            at[u.Id] = listed.Count;
            listed.Add(u);
        }
        // Users are made only after the merge, so variables of an overwritten entry never reach a
        // user object.
        foreach (var u in listed)
        {
            var user = new SFSUser(u.Id, u.Name, isItMe: false);
            // A Null variable is not set on the new user, but it stays in the entry that Listed
            // carries.
            foreach (var v in u.Vars)
                if (v.Type != SFSDataType.Null) user.SetVariable(new SFSUserVariable(v.Name, v.Type, v.Value));
            room.AddUser(user);
        }
        return new RoomJoined(room, listed);
    }

    // A name listed twice keeps its last entry, in the place of that entry.
    private static List<Buddy> BuddyList(List<BuddyData> entries)
    {
        // Maps each name to the index of its last entry. For A, B, A it holds A: 2 and B: 1, so
        // the second loop skips index 0 and yields B, then the later A.
        var last = new Dictionary<string, int>(entries.Count, StringComparer.Ordinal);
        for (int i = 0; i < entries.Count; i++) last[entries[i].Name] = i;
        var list = new List<Buddy>(last.Count);
        for (int i = 0; i < entries.Count; i++)
            if (last[entries[i].Name] == i) list.Add(BuddyFrom(entries[i]));
        return list;
    }

    /// <summary>
    /// Used for single additions and for the whole list, so both leave out Null variables in the
    /// same way.
    /// </summary>
    private static Buddy BuddyFrom(BuddyData d)
    {
        var b = new Buddy(d.Name, d.Online);
        foreach (var v in d.Vars)
            if (v.Type != SFSDataType.Null) b.SetVariable(new BuddyVariable(v.Name, v.Type, v.Value));
        return b;
    }

    // Read only once parsed: the many entries without variables share one empty list.
    private static readonly List<VarData> NoVars = [];

    /// <summary>
    /// Accepts Null, Bool, Int, Double and Text, and Object for rooms only. One variable of another
    /// kind, such as Long or an array, rejects the whole message. Null entries are kept in the
    /// list.
    /// </summary>
    private static List<VarData> Vars(SFSObject o, bool roomKinds)
    {
        if (o.Size == 0) return NoVars;
        var list = new List<VarData>(o.Size);
        foreach (var (name, type, value) in o.Entries())
        {
            bool ok = type is SFSDataType.Null or SFSDataType.Bool or SFSDataType.Int or SFSDataType.Double or SFSDataType.Text
                || (roomKinds && type == SFSDataType.Object);
            if (!ok) throw new WireException($"variable \"{name}\" of kind {type}");
            list.Add(new VarData(name, type, value));
        }
        return list;
    }

    /// <summary>
    /// The type must match exactly: a number sent as Short or Long counts as missing here, since
    /// TryGetInt does not widen.
    /// </summary>
    private static int Int(SFSObject o, string key) =>
        o.TryGetInt(key, out int v) ? v : throw Missing(key, "int");
    private static bool Bool(SFSObject o, string key) =>
        o.TryGetBool(key, out bool v) ? v : throw Missing(key, "bool");
    /// <summary>
    /// A value tagged LongText fails too, although it is also held as a string.
    /// </summary>
    private static string Text(SFSObject o, string key) =>
        o.TryGetText(key, out var v) ? v : throw Missing(key, "text");
    private static SFSObject Obj(SFSObject o, string key) =>
        o.TryGetObject(key, out var v) ? v : throw Missing(key, "object");

    /// <summary>
    /// Fills a list instead of yielding, so a bad entry throws during the call and not when a
    /// caller later enumerates.
    /// </summary>
    private static IEnumerable<SFSObject> Arr(SFSObject o, string key)
    {
        if (!o.TryGetArray(key, out var a)) throw Missing(key, "array");
        var list = new List<SFSObject>(a.Size);
        // GetObject returns null for an entry of another kind. Objects() would skip such an entry
        // silently, while here it has to reject the message.
        for (int i = 0; i < a.Size; i++) list.Add(a.GetObject(i) ?? throw new WireException($"entry {i} of \"{key}\" is not an object"));
        return list;
    }

    /// <summary>
    /// Builds the exception without throwing it, so the readers can use it in a throw expression.
    /// </summary>
    private static WireException Missing(string key, string kind) => new($"missing {kind} \"{key}\"");
}

/// <summary>
/// Value is null when Type is Null; otherwise it is the decoded value, boxed if it is a number or a
/// bool.
/// </summary>
internal readonly record struct VarData(string Name, SFSDataType Type, object? Value);
internal sealed record UserData(int Id, string Name, List<VarData> Vars);
/// <summary>
/// Users may still hold the same id twice; Joined does the merging.
/// </summary>
internal sealed record RoomData(int Id, string Name, List<VarData> Vars, List<UserData> Users);
internal sealed record BuddyData(string Name, bool Online, List<VarData> Vars);

internal sealed record LoginOk(string Zone, UserData User) : Inbound;
internal sealed record LoginFailed(string Code, string Message) : Inbound;
internal sealed record LoggedOut : Inbound;
/// <summary>The room as made on the socket thread; <paramref name="Listed"/> holds its users' entries, in its order.</summary>
internal sealed record RoomJoined(ServerRoom Room, List<UserData> Listed) : Inbound;
internal sealed record UserEntered(int RoomId, UserData User) : Inbound;
internal sealed record UserExited(int RoomId, int UserId) : Inbound;
/// <summary>
/// Null entries are still in Vars, unlike in the room that Joined builds, so whoever applies the
/// change has to handle them.
/// </summary>
internal sealed record RoomVarsChanged(int RoomId, List<VarData> Vars) : Inbound;
internal sealed record UserVarsChanged(int UserId, List<VarData> Vars) : Inbound;
internal sealed record PublicMsg(int RoomId, int SenderId, string Text) : Inbound;
/// <summary>
/// Params is the decoded object itself. Parse checks only that it is an object, so its keys still
/// need checked reads.
/// </summary>
internal sealed record ExtensionReply(string Cmd, SFSObject Params, int RoomId) : Inbound;
internal sealed record BuddyInit(List<Buddy> Buddies) : Inbound;
internal sealed record BuddyAdded(Buddy Buddy) : Inbound;
internal sealed record BuddyRemoved(string Name) : Inbound;
internal sealed record BuddyVarsChanged(string Name, List<VarData> Vars) : Inbound;
internal sealed record BuddyOnline(string Name, bool Online) : Inbound;
internal sealed record BuddyFailed(string Message) : Inbound;
internal sealed record Refused(string Message) : Inbound;
