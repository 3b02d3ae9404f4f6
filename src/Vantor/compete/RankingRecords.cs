namespace Vantor;

// The older ranking records: the rows of the player rankings and the bodies of their requests.

public partial class Ranking
{
    public int IdUsuario { get; set; }
    public long Posicao { get; set; }
    public int NuIndex { get; set; }
    public string? Apelido { get; set; }
    public string? Foto { get; set; }
    public decimal Vitorias { get; set; }
    public decimal Jogos { get; set; }
    public decimal Ratio { get; set; }
    public int Nivel { get; set; }
    public int Pontos { get; set; }
    public int PontosGeral { get; set; }
    public int IdVantorGames { get; set; }
    /// <summary>Patent id, counted from 1.</summary>
    public int IdPatente { get; set; }

    public enum EnTipoRanking { MENSAL = 1, SEMANAL = 2, DIARIO = 3, TORNEIO = 4 }

    /// <summary>The list reply of the older ranking requests.</summary>
    public partial class RankingSemanal
    {
        public List<Ranking>? ListaRanking { get; set; }
        public List<Ranking>? ListaVencedores { get; set; }
        public EnTipoRanking Tipo { get; set; }
        public long TempoFim { get; set; }
        public DateTime? LastUpdate { get; set; }
    }

    public partial class RankingGeral
    {
        public Ranking? MeuRanking { get; set; }
        public List<Ranking>? ListaRanking { get; set; }
    }
}

/// <summary>The body of the monthly ranking requests; Tipo 0 is the classic map, 1 the Roman.</summary>
public partial class GetRankingMensalData
{
    public int Ano;
    public int Mes;
    public int Tipo;
}

/// <summary>A year and a month.</summary>
public partial class AnoMes
{
    public int Ano { get; set; }
    public int Mes { get; set; }
}

/// <summary>One row of the per-user rankings of the newer clan routes.</summary>
public partial class PlayerRankingData
{
    public int IdUsuario;
    public string? Name;
    public int Pontos;
    public int IdAvatar;
    public int Posicao;
    public int Frame;
    public int IdPatent;
}
