using System.Text.Json.Serialization;

namespace Vantor;

// Small web-API records outside the user family.

/// <summary>Names a player for the per-player profile routes.</summary>
public partial class GetFriendDetailsParams
{
    public int id { get; set; }
}

/// <summary>The reply of the server announcements.</summary>
public partial class WarningsResponse
{
    public List<Warning>? warnings { get; set; }
}

/// <summary>One server announcement.</summary>
public partial class Warning
{
    public int Id { get; set; }
    public string? Content { get; set; }
}

/// <summary>The reply of the error-report mail: <see cref="Status"/> 1 means sent.</summary>
public partial class ReportEmailResponse
{
    public int Status { get; set; }
    public string? Description { get; set; }
}

public partial class GenericResponse
{
    public bool IsOkay;
    public string Mensagem = "";
}

public partial class EarnReward
{
    [JsonIgnore] internal int playerId;

    public int IdUsuario { get; set; }
}
