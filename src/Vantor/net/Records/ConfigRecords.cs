using System.Text.Json.Serialization;

namespace Vantor;

// The game configuration and the news item that the login reply carries.

/// <summary>Prices, limits, bonus amounts, catalogues and addresses of the login reply.</summary>
public partial class Config
{
    /// <summary>The most members a clan may have.</summary>
    [JsonPropertyOrder(-1)] public int MaxNumberOfClansMembers = 50;

    public decimal NuBonus1 { get; set; }
    public decimal NuBonus2 { get; set; }
    public decimal NuBonus3 { get; set; }
    public decimal NuBonus4 { get; set; }
    public decimal NuBonus5 { get; set; }
    /// <summary>The quick-play entry cost; applied only when 0 or more.</summary>
    public int valorJogoRapido { get; set; }
    public int valorJogoRapidoRomano { get; set; }
    public bool promocaoJogoRapido { get; set; }
    /// <summary>Points a victory earns; taken only above 0.</summary>
    public decimal NuPontosVitoria { get; set; }
    public List<VantorAvatar>? ListaAvatar { get; set; }
    /// <summary>The experience levels in ascending order of points.</summary>
    public List<Nivel>? Niveis { get; set; }
    public int limiteMoedas { get; set; }
    public string? perfilURL { get; set; }
    public string? photonURL { get; set; }
    public string? photonFriendsURL { get; set; }
    public string? avatarURL { get; set; }
    public string? apiBaseURL { get; set; }
    public string? gameIconsURL { get; set; }
    public string? avatarCustomURL { get; set; }
    public string? clanURL { get; set; }
    public string? avatarCustomPath { get; set; }
    public decimal NuMoedaJogo { get; set; }
    public bool betaModeOn { get; set; }
    public List<PatenteItem>? Patentes { get; set; }

    /// <summary>A military rank's label.</summary>
    public partial class PatenteItem
    {
        public int Id { get; set; }
        public string? Label { get; set; }
    }
}

/// <summary>An experience level: its number, the points it starts at and its category.</summary>
public partial class Nivel
{
    public int IdNivel { get; set; }
    public int NuXP { get; set; }
    public string? label { get; set; }
}

/// <summary>The news item of the login reply.</summary>
public partial class NovidadeModel
{
    public int IdNovidade { get; set; }
    public string? Titulo { get; set; }
    public string? Descricao { get; set; }
    public string? Link { get; set; }
    public string? Imagem { get; set; }
    public bool Ativo { get; set; }
    public bool MostrarSempre { get; set; }
    public DateTime Inicio { get; set; }
    public DateTime Fim { get; set; }
    public string? TextoBotao { get; set; }
    public bool Ranking { get; set; }
    public bool Todos { get; set; }
}
