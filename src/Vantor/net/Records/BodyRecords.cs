namespace Vantor;

// The least of the records the older clan, ranking and tournament wrappers carry; the clan,
// ranking and tournament code grows them.

/// <summary>The common body of the older clan calls.</summary>
public partial class ClanRequest
{
    public long IdClan;
    /// <summary>The acting player.</summary>
    public int IdModerator;
    /// <summary>The member concerned.</summary>
    public int IdMember;
    public bool IsModerator;
    public int IdEscudo;
    public string? Nickname;
}

/// <summary>The body of the older join call.</summary>
public partial class ClaMemberRequest
{
    public long Id;
}

/// <summary>The answer to a membership: clan id, user id and the verdict.</summary>
public partial class ClaMemberApprovalRequest
{
    public long Id;
    public int IdParticipante;
    public bool IsApproved;
}

/// <summary>Every reply of the older clan calls: 0 is success.</summary>
public partial class ClanResponse
{
    public int Code;
    public List<Cla>? Clans;
}

public partial class Ranking
{
    /// <summary>A ranking query.</summary>
    public partial class RankingNovo
    {
        public int IdUsuario { get; set; }
        public int Quantidade { get; set; }
        public int Pagina { get; set; }
        public string? Versao { get; set; }
    }
}
