using System.Diagnostics.CodeAnalysis;

namespace Multiplayer;

/// <summary>
/// One user of a game-server room as the client knows it: id, name and the user variables the
/// server last reported. Reads report a missing or wrong-typed variable instead of throwing,
/// because the values come from other clients.
/// </summary>
public sealed class SFSUser
{
    // Made with the first variable: most users of a crowded room have none.
    private Dictionary<string, SFSUserVariable>? variables;
    private static readonly Dictionary<string, SFSUserVariable> NoVariables = new();

    public SFSUser(int id, string name, bool isItMe = false)
    {
        Id = id;
        Name = name ?? "";
        IsItMe = isItMe;
    }

    public int Id { get; }
    public string Name { get; }
    public bool IsItMe { get; }

    public bool ContainsVariable(string name) => variables?.ContainsKey(name) == true;

    /// <summary>The variable of that name, or null when the user has none.</summary>
    public SFSUserVariable? GetVariable(string name) => variables is not null && variables.TryGetValue(name, out var v) ? v : null;

    public IReadOnlyCollection<SFSUserVariable> GetVariables() => (variables ?? NoVariables).Values;

    /// <summary>Stores or replaces a variable; a server update of the user lands here.</summary>
    public void SetVariable(SFSUserVariable variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        (variables ??= new(StringComparer.Ordinal))[variable.Name] = variable;
    }

    public bool RemoveVariable(string name) => variables?.Remove(name) == true;
}

/// <summary>
/// A named, typed value attached to a user (null, bool, int, double or text). Sent with the null
/// value, it removes the variable on the server.
/// </summary>
public sealed class SFSUserVariable
{
    internal SFSUserVariable(string name, SFSDataType type, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Type = type;
        Value = value;
    }

    public SFSUserVariable(string name, bool value) : this(name, SFSDataType.Bool, value) { }
    public SFSUserVariable(string name, int value) : this(name, SFSDataType.Int, value) { }
    public SFSUserVariable(string name, double value) : this(name, SFSDataType.Double, value) { }
    public SFSUserVariable(string name, string value) : this(name, SFSDataType.Text, value ?? throw new ArgumentNullException(nameof(value))) { }

    /// <summary>A variable that exists but holds the null value.</summary>
    public static SFSUserVariable Null(string name) => new(name, SFSDataType.Null, null);

    public string Name { get; }
    public SFSDataType Type { get; }
    public object? Value { get; }

    public bool IsNull => Type == SFSDataType.Null;

    public bool TryGetBool(out bool v) => TryGet(SFSDataType.Bool, out v);
    public bool TryGetInt(out int v) => TryGet(SFSDataType.Int, out v);
    public bool TryGetDouble(out double v) => TryGet(SFSDataType.Double, out v);
    public bool TryGetText([NotNullWhen(true)] out string? v) => TryGet(SFSDataType.Text, out v);

    private bool TryGet<T>(SFSDataType type, [MaybeNullWhen(false)] out T value)
    {
        if (Type == type && Value is T t)
        {
            value = t;
            return true;
        }
        value = default;
        return false;
    }

    public override string ToString() => Name + " (" + Type + ") = " + (Value?.ToString() ?? "null");
}
