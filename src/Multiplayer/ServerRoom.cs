using System.Diagnostics.CodeAnalysis;

namespace Multiplayer;

/// <summary>
/// A game-server room as the server last reported it: id, name, room variables and users.
/// Only the client changes it, on the thread that drains its events.
/// </summary>
public sealed class ServerRoom
{
    private readonly Dictionary<string, RoomVariable> variables = new(StringComparer.Ordinal);
    private readonly List<SFSUser> users;
    // The same users for the membership checks, so a join of many users stays linear.
    private readonly HashSet<SFSUser> members;

    internal ServerRoom(int id, string name, int capacity = 0)
    {
        Id = id;
        Name = name;
        users = new List<SFSUser>(capacity);
        members = new HashSet<SFSUser>(capacity);
    }

    public int Id { get; }
    public string Name { get; }
    /// <summary>False once the own user has left the room or the connection is gone.</summary>
    public bool IsJoined { get; internal set; } = true;

    public IReadOnlyList<SFSUser> UserList => users;
    public int UserCount => users.Count;
    public SFSUser? GetUserById(int id) => users.Find(u => u.Id == id);
    public SFSUser? GetUserByName(string name) => users.Find(u => u.Name == name);
    public bool ContainsUser(SFSUser user) => members.Contains(user);

    public bool ContainsVariable(string name) => variables.ContainsKey(name);
    /// <summary>The variable of that name, or null when the room has none.</summary>
    public RoomVariable? GetVariable(string name) => variables.TryGetValue(name, out var v) ? v : null;
    public IReadOnlyCollection<RoomVariable> GetVariables() => variables.Values;

    internal void SetVariable(RoomVariable v) => variables[v.Name] = v;
    internal void RemoveVariable(string name) => variables.Remove(name);
    internal void AddUser(SFSUser u)
    {
        if (members.Add(u)) users.Add(u);
    }
    internal void ReplaceUser(int index, SFSUser u)
    {
        members.Remove(users[index]);
        users[index] = u;
        members.Add(u);
    }
    internal void RemoveUser(SFSUser u)
    {
        if (members.Remove(u)) users.Remove(u);
    }

    public override string ToString() => $"room {Id} \"{Name}\" ({users.Count} users)";
}

/// <summary>A room's named value: null, bool, int, double, text or a data object.</summary>
public sealed class RoomVariable
{
    internal RoomVariable(string name, SFSDataType type, object? value)
    {
        Name = name;
        Type = type;
        Value = value;
    }

    public string Name { get; }
    public SFSDataType Type { get; }
    public object? Value { get; }
    public bool IsNull => Type == SFSDataType.Null;

    public bool TryGetBool(out bool v) => VariableValue.TryGet(Type, Value, SFSDataType.Bool, out v);
    public bool TryGetInt(out int v) => VariableValue.TryGet(Type, Value, SFSDataType.Int, out v);
    public bool TryGetDouble(out double v) => VariableValue.TryGet(Type, Value, SFSDataType.Double, out v);
    public bool TryGetText([NotNullWhen(true)] out string? v) => VariableValue.TryGet(Type, Value, SFSDataType.Text, out v);
    public bool TryGetObject([NotNullWhen(true)] out SFSObject? v) => VariableValue.TryGet(Type, Value, SFSDataType.Object, out v);

    public override string ToString() => Name + " (" + Type + ") = " + (Value?.ToString() ?? "null");
}

internal static class VariableValue
{
    public static bool TryGet<T>(SFSDataType type, object? value, SFSDataType wanted, [MaybeNullWhen(false)] out T result)
    {
        if (type == wanted && value is T t)
        {
            result = t;
            return true;
        }
        result = default;
        return false;
    }
}
