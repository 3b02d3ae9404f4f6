namespace Vantor;

// Records of the older clan back end (the "Cla/" routes). A clan here carries the clan
// service's id of the same clan in Id_Clan; the two are not kept in step.

/// <summary>One member row of an older clan.</summary>
public partial class ClanMember
{
    public const int StatusRequested = 4;

    /// <summary>Rank in the clan by points; absent in most replies.</summary>
    public long? Pos;
    public int IdUsuario;
    public long IdClan;
    /// <summary>4: a join request waiting for the clan; anything else: a member.</summary>
    public int IdStatus;
    public string? Avatar;
    public string? Nickname;
    public bool isModerator;
    public bool isVip;
    public int Points;
}

public partial class ClanResponse
{
    // Declared in another file than Code and Clans: written after them.
    [System.Text.Json.Serialization.JsonPropertyOrder(1)] public List<ClanMember>? Members;
}
