using System.Diagnostics.CodeAnalysis;

namespace Multiplayer;

/// <summary>
/// One entry of the own buddy list: name, online state and buddy variables as the server last
/// reported them. Variables whose names start with "$" are kept by the server (offline
/// variables); the others are the buddy's own and exist only while it is online.
/// </summary>
public sealed class Buddy
{
    // Made with the first variable: most users of a crowded room have none.
    private Dictionary<string, BuddyVariable>? variables;
    private static readonly Dictionary<string, BuddyVariable> NoVariables = new();

    internal Buddy(string name, bool online)
    {
        Name = name;
        IsOnline = online;
    }

    /// <summary>A buddy made on this side, not reported by a server: for views staged without one.</summary>
    public static Buddy Staged(string name, bool online, IEnumerable<BuddyVariable> variables)
    {
        var b = new Buddy(name, online);
        foreach (var v in variables) if (!v.IsNull) b.SetVariable(v);
        return b;
    }

    public string Name { get; }
    public bool IsOnline { get; internal set; }

    public bool ContainsVariable(string name) => variables?.ContainsKey(name) == true;
    /// <summary>The variable of that name, or null when the buddy has none.</summary>
    public BuddyVariable? GetVariable(string name) => variables is not null && variables.TryGetValue(name, out var v) ? v : null;
    public IReadOnlyCollection<BuddyVariable> GetVariables() => (variables ?? NoVariables).Values;
    public IEnumerable<BuddyVariable> GetOfflineVariables() => (variables ?? NoVariables).Values.Where(v => v.IsOffline);
    public IEnumerable<BuddyVariable> GetOnlineVariables() => (variables ?? NoVariables).Values.Where(v => !v.IsOffline);

    internal void SetVariable(BuddyVariable v) => (variables ??= new(StringComparer.Ordinal))[v.Name] = v;
    internal void RemoveVariable(string name) => variables?.Remove(name);

    public override string ToString() => $"buddy \"{Name}\" ({(IsOnline ? "online" : "offline")})";
}

/// <summary>A named buddy value (null, bool, int, double or text); null removes it on the server.</summary>
public sealed class BuddyVariable
{
    /// <summary>Prefix of the variables that the server keeps and only it may set.</summary>
    public const string OfflinePrefix = "$";

    internal BuddyVariable(string name, SFSDataType type, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Type = type;
        Value = value;
    }

    public BuddyVariable(string name, bool value) : this(name, SFSDataType.Bool, value) { }
    public BuddyVariable(string name, int value) : this(name, SFSDataType.Int, value) { }
    public BuddyVariable(string name, double value) : this(name, SFSDataType.Double, value) { }
    public BuddyVariable(string name, string value) : this(name, SFSDataType.Text, value ?? throw new ArgumentNullException(nameof(value))) { }
    public static BuddyVariable Null(string name) => new(name, SFSDataType.Null, null);

    public string Name { get; }
    public SFSDataType Type { get; }
    public object? Value { get; }
    public bool IsNull => Type == SFSDataType.Null;
    public bool IsOffline => Name.StartsWith(OfflinePrefix, StringComparison.Ordinal);

    public bool TryGetBool(out bool v) => VariableValue.TryGet(Type, Value, SFSDataType.Bool, out v);
    public bool TryGetInt(out int v) => VariableValue.TryGet(Type, Value, SFSDataType.Int, out v);
    public bool TryGetDouble(out double v) => VariableValue.TryGet(Type, Value, SFSDataType.Double, out v);
    public bool TryGetText([NotNullWhen(true)] out string? v) => VariableValue.TryGet(Type, Value, SFSDataType.Text, out v);

    public override string ToString() => Name + " (" + Type + ") = " + (Value?.ToString() ?? "null");
}
