using Vantor;

/// <summary>An achievement as the web API sends it.</summary>
public partial class Achievement
{
    public const int KindElimination = 2, KindPatent = 3, KindTerritory = 4, KindRanking = 5;

    public int Id { get; set; }
    public string? Title { get; set; }
    public string? Description { get; set; }
    public bool Conquistou { get; set; }
    public bool Mostrou { get; set; }
    public DateTime? Data { get; set; }
    /// <summary>The kind, which picks the icon; any value but 2 to 5 is general.</summary>
    public int IdConquistaTipo { get; set; }
}
