using System.Globalization;

namespace Vantor;

// Web-API records of the login reply and the user record, with the members the global player
// state reads. The network code grows them in its own partial files.

/// <summary>A player as the web API describes him; as the login reply's "Jogador".</summary>
public partial class Usuario
{
    public bool? AceitaReceberEmails;
    /// <summary>The REST access token; kept in memory only.</summary>
    public string Token = "";
    /// <summary>A daily bonus is due.</summary>
    public bool Bonus;
    /// <summary>The day of the daily-bonus series.</summary>
    public int NuBonusDiario;

    /// <summary>The successful login reply.</summary>
    public partial class UsuarioVantorLogin
    {
        public Usuario Jogador = new();
        public Config? Config;
        public NovidadeModel? Novidade;
        public UserData? UserData;
        /// <summary>Token of the maker's account system; kept in memory only.</summary>
        public string TokenVantorGames = "";
        public Torneio? Torneio;
        public DarkFeaturesConfig? DarkFeature;
    }

    /// <summary>The user record of the login reply and of the user-data replies.</summary>
    public partial class UserData
    {
        public int Id;
        public int IdVantorGames;
        public Extrato Extrato = new();
        public float Pontos;
        public string Apelido = "";
        public string Email = "";
        public string Avatar = "";
        public int IdAvatar;
        public int IdPatente;
        public bool isElegivelVideo;
        public Nivel Nivel = new();
        public List<Achievement> Conquistas = new();
        public UsuarioCla? Cla;
        /// <summary>The equipped avatar frame.</summary>
        public int frameId;
    }

    /// <summary>A postal address being edited by the profile screens.</summary>
    public partial class UserEndereco;
}

/// <summary>The configuration of the login reply.</summary>
public partial class Config
{
    public decimal NuBonus1;
    public decimal NuBonus2;
    public decimal NuBonus3;
    public decimal NuBonus4;
    public decimal NuBonus5;
    public int limiteMoedas;
    public string? gameIconsURL;
    public string? avatarURL;
    public string? clanURL;
    /// <summary>Only its sign counts.</summary>
    public int valorJogoRapido;
    public List<Nivel>? Niveis;
    public List<VantorAvatar>? ListaAvatar;
}

/// <summary>The coin statement of a user record.</summary>
public partial class Extrato
{
    public decimal NuSaldoMoeda;
}

/// <summary>A level: its id and the points it needs.</summary>
public partial class Nivel
{
    public int IdNivel;
    public int NuXP;
}

/// <summary>One entry of the avatar catalogue.</summary>
public partial class VantorAvatar
{
    public int IdAvatar;
    public string TxAvatar = "";

    public override string ToString() => "[" + IdAvatar.ToString(CultureInfo.InvariantCulture) + " , " + TxAvatar + "]";
}

/// <summary>The news item of the login reply.</summary>
public partial class NovidadeModel;

/// <summary>Server feature switches.</summary>
public partial class DarkFeaturesConfig
{
    /// <summary>The switches before any login.</summary>
    public static readonly DarkFeaturesConfig DEFAULT = new();
}

/// <summary>The reply of the inventory request.</summary>
public partial class InventoryResponse
{
    public string inventory = "";
    /// <summary>Slash-separated ids: the applied avatar frame, then the applied battle sound.</summary>
    public string appliedInventory = "";
}

/// <summary>The platforms the web API tells apart.</summary>
public enum Plataforma
{
    WEB = 1,
    Android = 3,
}
