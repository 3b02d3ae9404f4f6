using System.Text.Json.Serialization;
using Engine;

namespace Vantor;

// The user family of the web API: what logins, sign-ups and account changes send, and the
// login reply with the player's data. Plain records read and written with WebJson.Options;
// a constructor sets nothing unless a member says so.

/// <summary>The user record sent to the server; as the login reply's "Jogador", the account.</summary>
public partial class Usuario
{
    public int IdUsuario { get; set; }
    public string? Email { get; set; }
    /// <summary>Consent to receive e-mails; no value in the login reply makes the main menu ask.</summary>
    public bool? AceitaReceberEmails { get; set; }
    public string? NomeCompleto { get; set; }
    /// <summary>The nickname, which is the login name.</summary>
    public string? Apelido { get; set; }
    public string? Sexo { get; set; }
    /// <summary>The password of a login or sign-up; never logged.</summary>
    public string? Senha { get; set; }
    public DateTime? DataNascimento { get; set; }
    /// <summary>In the login reply, the REST token sent back in "wrtoken"; kept in memory only.</summary>
    public string? Token { get; set; }
    public int IdJogo { get; set; }
    /// <summary>The login is made for the Roman map.</summary>
    public bool isRomano { get; set; }
    public int IdAvatar { get; set; }
    public string? Avatar { get; set; }
    public string? TokenForBusiness { get; set; }
    public string? TokenFB { get; set; }
    public string? TokenPRD { get; set; }
    public string? FBAccessToken { get; set; }
    /// <summary>In the login reply, the day of the daily-bonus series.</summary>
    public int NuBonusDiario { get; set; }
    public DateTime? DtBonusDiario { get; set; }
    public Plataforma? plataforma { get; set; }
    public Plataforma PlataformaNova { get; set; }
    /// <summary>The interface language at login, as the engine's language number (28, 10).</summary>
    public SystemLanguage? Language { get; set; }
    public string? versao { get; set; }
    /// <summary>In the login reply, a daily bonus is due.</summary>
    public bool Bonus { get; set; }

    /// <summary>The reply of the logins and sign-ups.</summary>
    public partial class UsuarioVantorLogin
    {
        public bool Sucesso { get; set; }
        /// <summary>The refusal's text; the login screen knows "Usuário Banido." and "[código de erro 10]".</summary>
        public string? Mensagem { get; set; }
        public Usuario? Jogador { get; set; }
        public Config? Config { get; set; }
        public bool AtivacaoPendente { get; set; }
        public NovidadeModel? Novidade { get; set; }
        public bool ContaFacebook { get; set; }
        public UserData? UserData { get; set; }
        /// <summary>Token of the maker's account system; kept in memory only.</summary>
        public string? TokenVantorGames { get; set; }
        public Torneio? Torneio { get; set; }

        /// <summary>
        /// The feature switches: the shared <see cref="DarkFeaturesConfig.DEFAULT"/>, which a reply's
        /// "DarkFeature" object is read into in place. An explicit null reads as null, and the
        /// global state then keeps the switches in force.
        /// </summary>
        public DarkFeaturesConfig? DarkFeature { get; set; } = DarkFeaturesConfig.DEFAULT;

        public List<PersonalWarning>? PersonalWarnings { get; set; }
    }

    /// <summary>A warning addressed to one player.</summary>
    public partial class PersonalWarning
    {
        public int Id { get; set; }
        public string Message { get; set; } = "";
    }

    /// <summary>The player data of the login, user-data, details, achievements and video replies.</summary>
    public partial class UserData
    {
        public int Id { get; set; }
        /// <summary>The id in the maker's account system: the game server's and the friends list's id.</summary>
        public int IdVantorGames { get; set; }
        /// <summary>The equipped avatar frame.</summary>
        public int frameId { get; set; }
        public string? Apelido { get; set; }
        public string? Email { get; set; }
        public string? NomeCompleto { get; set; }
        public int IdAvatar { get; set; }
        public int IdPatente { get; set; }
        public string? Avatar { get; set; }
        public float Pontos { get; set; }
        public int Vitorias { get; set; }
        public int Convites { get; set; }
        public int PartidasAbandonadas { get; set; }
        public bool isVIP { get; set; }
        public Nivel? Nivel { get; set; }
        public Extrato? Extrato { get; set; }
        public Plataforma Plataforma { get; set; }
        public string? Versao { get; set; }
        public UserGameData? UserGameData { get; set; }
        public UsuarioCla? Cla { get; set; }
        public BaseClanDTO? NovoCla { get; set; }
        public ClanV2DTO? ClanV2 { get; set; }
        public List<Achievement>? Conquistas { get; set; }
        public bool isElegivelVideo { get; set; }
    }

    /// <summary>Another player's profile, as the user-details routes answer it.</summary>
    public partial class UserDetails
    {
        [JsonPropertyOrder(1)] public UserData? User;
        [JsonPropertyOrder(2)] public UsuarioVantorPerfil? Perfil;
        [JsonPropertyOrder(3)] public UserGameData? UserGameData;
        [JsonPropertyOrder(4)] public UsuarioPatente? Patent;
        [JsonPropertyOrder(5)] public UsuarioCla? Cla;
        [JsonPropertyOrder(6)] public BaseClanDTO? NovoCla { get; set; }
        /// <summary>Position in the ranking; 0 or less shows as "-".</summary>
        [JsonPropertyOrder(7)] public long RankingPosition;
    }

    /// <summary>The body of the profile edit.</summary>
    public partial class UserChangePerfilData
    {
        public DateTime DtNascimento { get; set; }
        public UsuarioVantorPerfil.EnEstadoCivil EstadoCivil { get; set; }
        public string? Time { get; set; }
        public int IdCidade { get; set; }
        public string? CidadeOutra { get; set; }
        public int IdEstado { get; set; }
        /// <summary>The editor offers 1, 32 and 2; 32 is the country whose states and cities it lists.</summary>
        public int IdPais { get; set; }
    }

    /// <summary>A postal address for prizes.</summary>
    public partial class UserEndereco
    {
        public string? CEP;
        public string? Identificacao;
        public string? Logradouro;
        public string? Numero;
        public string? Complemento;
        public string? Referencia;
        public string? Bairro;
        public string? Cidade;
        public string? UF;
    }

    /// <summary>The body of the token login.</summary>
    public partial class UsuarioToken
    {
        public const string DefaultVersao = "1.2.0";

        private string? versao = "";
        private Plataforma plataforma;

        public string? AccessToken { get; set; }

        /// <summary>"1.2.0" while nothing was stored.</summary>
        public string Versao
        {
            get => string.IsNullOrEmpty(versao) ? DefaultVersao : versao;
            set => versao = value;
        }

        /// <summary><see cref="Plataforma.WEB"/> while nothing was stored.</summary>
        public Plataforma Plataforma
        {
            get => plataforma == Plataforma.Null ? Plataforma.WEB : plataforma;
            set => plataforma = value;
        }
    }

    /// <summary>The reply of password recovery.</summary>
    public partial class UsuarioResetPassword
    {
        public bool Sucesso { get; set; }
        public string? Mensagem { get; set; }
        public string? Email { get; set; }
    }

    /// <summary>The reply of the avatar change.</summary>
    public partial class UsuarioChangeAvatar
    {
        public bool Sucesso { get; set; }
        public string? Mensagem { get; set; }
    }

    // Records of the family that the client carries without sending or reading them.

    public partial class UsuarioIssueTokenRequest
    {
        public string? access_token { get; set; }
        public int plataforma { get; set; }
        public string? versao { get; set; }
    }

    public partial class UserPerfil
    {
        public int IdUsuario { get; set; }
        public string? Apelido { get; set; }
        public int IdAvatar { get; set; }
        public string? Avatar { get; set; }
        public Nivel? Nivel { get; set; }
        public int NivelMax { get; set; }
        public int NuVitorias { get; set; }
        public int NuDerrotas { get; set; }
        public List<Jogo.JogoHistorico>? Partidas { get; set; }
    }

    public partial class PostGameData
    {
        public Ranking? Ranking { get; set; }
        public UserData? UserData { get; set; }
    }
}

/// <summary>A player's personal profile.</summary>
public partial class UsuarioVantorPerfil
{
    public EnEstadoCivil? EstadoCivil { get; set; }
    /// <summary>The favourite football team, free text.</summary>
    public string? Time { get; set; }
    public DateTime? DataNascimento { get; set; }
    public UsuarioVantorPais? Pais { get; set; }
    public UsuarioVantorEstado? Estado { get; set; }
    public UsuarioVantorCidade? Cidade { get; set; }
    /// <summary>A city typed by the player when the list lacks it.</summary>
    public string? CidadeOutra { get; set; }
    public DateTime DataCadastro { get; set; }

    public enum EnEstadoCivil
    {
        NaoDefinido = 0,
        Solteiro = 1,
        Casado = 2,
        Divorciado = 3,
        Viúvo = 4,
        Separado = 5,
    }

    public partial class UsuarioVantorPais
    {
        public UsuarioVantorPais() { }

        public UsuarioVantorPais(int idPais, string? nome)
        {
            IdPais = idPais;
            Nome = nome;
        }

        public int IdPais { get; set; }
        public string? Nome { get; set; }
    }

    public partial class UsuarioVantorEstado
    {
        public UsuarioVantorEstado() { }

        public UsuarioVantorEstado(int idEstado, string? nome)
        {
            IdEstado = idEstado;
            Nome = nome;
        }

        public int IdEstado { get; set; }
        public string? Nome { get; set; }
    }

    public partial class UsuarioVantorCidade
    {
        public UsuarioVantorCidade() { }

        public UsuarioVantorCidade(int idCidade, string? nome)
        {
            IdCidade = idCidade;
            Nome = nome;
        }

        public int IdCidade { get; set; }
        public string? Nome { get; set; }
    }

    public partial class UsuarioVantorEstadoCivil
    {
        public int IdEstadoCivil { get; set; }
        public string? Nome { get; set; }
    }
}
