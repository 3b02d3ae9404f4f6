using System.Globalization;
using System.Text.Json;
using Engine;
using Quarnel;

namespace Vantor;

/// <summary>
/// The logged-in player and the configuration of the login reply, per engine host.
/// Filled by <see cref="SetConfigData"/> at login, refreshed by <see cref="SetPlayerData"/>,
/// emptied by <see cref="Clear"/> at logout. Tokens and the password live here in memory
/// only: nothing writes them to a store or a trace.
/// </summary>
public static partial class Globals
{
    public delegate void EventPlayerVarUpdate();

    /// <summary>The maker's web site, opened by the more-games buttons.</summary>
    public const string MoreGamesURL = "https://vantor.invalid/";

    /// <summary>Raised after the coin balance took a new value.</summary>
    public static event EventPlayerVarUpdate? onCoinsUpdate { add => onCoinsUpdateSlot.Value += value; remove => onCoinsUpdateSlot.Value -= value; }
    private static readonly HostLocal<EventPlayerVarUpdate?> onCoinsUpdateSlot = new();

    /// <summary>Raised after every write of <see cref="playerLevel"/>.</summary>
    public static event EventPlayerVarUpdate? onLevelUpdate { add => onLevelUpdateSlot.Value += value; remove => onLevelUpdateSlot.Value -= value; }
    private static readonly HostLocal<EventPlayerVarUpdate?> onLevelUpdateSlot = new();

    // The features that keep state of the player join these once at start-up, before any host: the
    // handlers are static and act on the calling host's state.

    /// <summary>Raised once <see cref="SetConfigData"/> applied its reply, before the inventory is asked for.</summary>
    public static event Action<Usuario.UsuarioVantorLogin>? LoggedIn;

    /// <summary>Raised at the end of <see cref="Clear"/>: the features drop what they keep of the player.</summary>
    public static event Action? LoggedOut;

    /// <summary>Raised at the end of <see cref="Disconnect"/>, the game-server connection gone.</summary>
    public static event Action? Disconnected;

    // ---------- Player ----------

    public static int playerId { get => playerIdSlot.Value; set => playerIdSlot.Value = value; }
    private static readonly HostLocal<int> playerIdSlot = new();
    public static int playerIdVantorGames { get => playerIdVantorGamesSlot.Value; set => playerIdVantorGamesSlot.Value = value; }
    private static readonly HostLocal<int> playerIdVantorGamesSlot = new();
    public static Usuario.UserEndereco? PlayerEndereco { get => PlayerEnderecoSlot.Value; set => PlayerEnderecoSlot.Value = value; }
    private static readonly HostLocal<Usuario.UserEndereco?> PlayerEnderecoSlot = new();
    public static string playerNickname { get => playerNicknameSlot.Value; set => playerNicknameSlot.Value = value; }
    private static readonly HostLocal<string> playerNicknameSlot = new(() => "");
    public static string playerEmail { get => playerEmailSlot.Value; set => playerEmailSlot.Value = value; }
    private static readonly HostLocal<string> playerEmailSlot = new(() => "");
    /// <summary>The password typed at the last login; emptied at logout.</summary>
    public static string playerPassword { get => playerPasswordSlot.Value; set => playerPasswordSlot.Value = value; }
    private static readonly HostLocal<string> playerPasswordSlot = new(() => "");
    public static int playerAvatarId { get => playerAvatarIdSlot.Value; set => playerAvatarIdSlot.Value = value; }
    private static readonly HostLocal<int> playerAvatarIdSlot = new();
    public static string playerAvatarUrl { get => playerAvatarUrlSlot.Value; set => playerAvatarUrlSlot.Value = value; }
    private static readonly HostLocal<string> playerAvatarUrlSlot = new(() => "");
    public static DarkFeaturesConfig DarkFeaturesConfig { get => DarkFeaturesConfigSlot.Value; set => DarkFeaturesConfigSlot.Value = value; }
    private static readonly HostLocal<DarkFeaturesConfig> DarkFeaturesConfigSlot = new(() => DarkFeaturesConfig.DEFAULT);
    public static int playerPatent { get => playerPatentSlot.Value; set => playerPatentSlot.Value = value; }
    private static readonly HostLocal<int> playerPatentSlot = new(() => 1);
    public static float playerPoints { get => playerPointsSlot.Value; set => playerPointsSlot.Value = value; }
    private static readonly HostLocal<float> playerPointsSlot = new();
    public static string playerToken { get => playerTokenSlot.Value; set => playerTokenSlot.Value = value; }
    private static readonly HostLocal<string> playerTokenSlot = new(() => "");
    public static string playerTokenVantorGames { get => playerTokenVantorGamesSlot.Value; set => playerTokenVantorGamesSlot.Value = value; }
    private static readonly HostLocal<string> playerTokenVantorGamesSlot = new(() => "");
    public static string playerTokenFacebook { get => playerTokenFacebookSlot.Value; set => playerTokenFacebookSlot.Value = value; }
    private static readonly HostLocal<string> playerTokenFacebookSlot = new(() => "");
    public static Cla playerClan { get => playerClanSlot.Value; set => playerClanSlot.Value = value; }
    private static readonly HostLocal<Cla> playerClanSlot = new(() => new());
    public static UsuarioCla? playerClanPendent { get => playerClanPendentSlot.Value; set => playerClanPendentSlot.Value = value; }
    private static readonly HostLocal<UsuarioCla?> playerClanPendentSlot = new();
    public static bool playerClanModerator { get => playerClanModeratorSlot.Value; set => playerClanModeratorSlot.Value = value; }
    private static readonly HostLocal<bool> playerClanModeratorSlot = new();
    public static List<Achievement> playerAchievements { get => playerAchievementsSlot.Value; set => playerAchievementsSlot.Value = value; }
    private static readonly HostLocal<List<Achievement>> playerAchievementsSlot = new(() => new());
    public static bool isElegivelVideo { get => isElegivelVideoSlot.Value; set => isElegivelVideoSlot.Value = value; }
    private static readonly HostLocal<bool> isElegivelVideoSlot = new();
    /// <summary>The player's VIP mark, shown on the player's cards.</summary>
    public static bool playerIsVIP { get => playerIsVIPSlot.Value; set => playerIsVIPSlot.Value = value; }
    private static readonly HostLocal<bool> playerIsVIPSlot = new();
    public static bool HasToRefreshEnergy { get => HasToRefreshEnergySlot.Value; set => HasToRefreshEnergySlot.Value = value; }
    private static readonly HostLocal<bool> HasToRefreshEnergySlot = new();
    public static string appliedInventory { get => appliedInventorySlot.Value; set => appliedInventorySlot.Value = value; }
    private static readonly HostLocal<string> appliedInventorySlot = new(() => "0/0/0");
    /// <summary>The owned cosmetic items: "frame ids/battle-sound ids/…", each list comma-separated.</summary>
    public static string inventory { get => inventorySlot.Value; set => inventorySlot.Value = value; }
    private static readonly HostLocal<string> inventorySlot = new(() => "0/0/0");

    private static Nivel level { get => levelSlot.Value; set => levelSlot.Value = value; }
    private static readonly HostLocal<Nivel> levelSlot = new(() => new());
    private static decimal coins { get => coinsSlot.Value; set => coinsSlot.Value = value; }
    private static readonly HostLocal<decimal> coinsSlot = new();

    public static Usuario.UsuarioVantorLogin? LoginData { get => LoginDataSlot.Value; set => LoginDataSlot.Value = value; }
    private static readonly HostLocal<Usuario.UsuarioVantorLogin?> LoginDataSlot = new();
    public static bool? AceitaReceberEmails { get => AceitaReceberEmailsSlot.Value; set => AceitaReceberEmailsSlot.Value = value; }
    private static readonly HostLocal<bool?> AceitaReceberEmailsSlot = new();

    /// <summary>The level record; every write raises <see cref="onLevelUpdate"/>.</summary>
    public static Nivel playerLevel
    {
        get => level;
        set
        {
            level = value;
            onLevelUpdateSlot.Value?.Invoke();
        }
    }

    /// <summary>The coin balance; a change (and only a change) raises <see cref="onCoinsUpdate"/>.</summary>
    public static decimal playerCoins
    {
        get => coins;
        set
        {
            if (value == coins || DebugUtil.DontLoadEnergy) return;
            coins = value;
            DebugablePrimitive.log("CoinUpdate to " + value.ToString(CultureInfo.InvariantCulture));
            onCoinsUpdateSlot.Value?.Invoke();
        }
    }

    // ---------- Configuration ----------

    public static string FILES_URL { get => FILES_URLSlot.Value; set => FILES_URLSlot.Value = value; }
    private static readonly HostLocal<string> FILES_URLSlot = new(() => "");
    public static Color COLOR_ORANGE { get => COLOR_ORANGESlot.Value; set => COLOR_ORANGESlot.Value = value; }
    private static readonly HostLocal<Color> COLOR_ORANGESlot = new(() => new(252 / 255f, 127 / 255f, 23 / 255f, 1f));
    public static int gameMaxCoins { get => gameMaxCoinsSlot.Value; set => gameMaxCoinsSlot.Value = value; }
    private static readonly HostLocal<int> gameMaxCoinsSlot = new();
    public static NovidadeModel? gameNews { get => gameNewsSlot.Value; set => gameNewsSlot.Value = value; }
    private static readonly HostLocal<NovidadeModel?> gameNewsSlot = new();
    public static bool gameDailyBonus { get => gameDailyBonusSlot.Value; set => gameDailyBonusSlot.Value = value; }
    private static readonly HostLocal<bool> gameDailyBonusSlot = new();
    public static int gameDailyBonusDays { get => gameDailyBonusDaysSlot.Value; set => gameDailyBonusDaysSlot.Value = value; }
    private static readonly HostLocal<int> gameDailyBonusDaysSlot = new();
    public static List<decimal> gameDailyBonusEnergies { get => gameDailyBonusEnergiesSlot.Value; set => gameDailyBonusEnergiesSlot.Value = value; }
    private static readonly HostLocal<List<decimal>> gameDailyBonusEnergiesSlot = new(() => new());
    public static Torneio? gameTournament { get => gameTournamentSlot.Value; set => gameTournamentSlot.Value = value; }
    private static readonly HostLocal<Torneio?> gameTournamentSlot = new();
    public static string gameAvatarURL { get => gameAvatarURLSlot.Value; set => gameAvatarURLSlot.Value = value; }
    private static readonly HostLocal<string> gameAvatarURLSlot = new(() => "");
    public static string gameIconsURL { get => gameIconsURLSlot.Value; set => gameIconsURLSlot.Value = value; }
    private static readonly HostLocal<string> gameIconsURLSlot = new(() => "");
    public static int gameQuickplayCost { get => gameQuickplayCostSlot.Value; set => gameQuickplayCostSlot.Value = value; }
    private static readonly HostLocal<int> gameQuickplayCostSlot = new();
    public static int gameQuickplayCostRoman { get => gameQuickplayCostRomanSlot.Value; set => gameQuickplayCostRomanSlot.Value = value; }
    private static readonly HostLocal<int> gameQuickplayCostRomanSlot = new();
    public static List<Nivel> gameLevels { get => gameLevelsSlot.Value; set => gameLevelsSlot.Value = value; }
    private static readonly HostLocal<List<Nivel>> gameLevelsSlot = new(() => new());
    public static List<VantorAvatar> gameAvatars { get => gameAvatarsSlot.Value; set => gameAvatarsSlot.Value = value; }
    private static readonly HostLocal<List<VantorAvatar>> gameAvatarsSlot = new(() => new());
    public static List<VantorAvatar> gameClanAvatars { get => gameClanAvatarsSlot.Value; set => gameClanAvatarsSlot.Value = value; }
    private static readonly HostLocal<List<VantorAvatar>> gameClanAvatarsSlot = new(() => new());
    public static string gameClanURL { get => gameClanURLSlot.Value; set => gameClanURLSlot.Value = value; }
    private static readonly HostLocal<string> gameClanURLSlot = new(() => "");

    // ---------- Hand-over flags between screens ----------

    public static int qualidadeGrafica { get => qualidadeGraficaSlot.Value; set => qualidadeGraficaSlot.Value = value; }
    private static readonly HostLocal<int> qualidadeGraficaSlot = new(() => 2);
    public static bool hasClickedPrivateGame { get => hasClickedPrivateGameSlot.Value; set => hasClickedPrivateGameSlot.Value = value; }
    private static readonly HostLocal<bool> hasClickedPrivateGameSlot = new();
    public static bool errorOnLoginUserAlreadyLoggedIn { get => errorOnLoginUserAlreadyLoggedInSlot.Value; set => errorOnLoginUserAlreadyLoggedInSlot.Value = value; }
    private static readonly HostLocal<bool> errorOnLoginUserAlreadyLoggedInSlot = new();
    public static bool hasTakenCoinsFalsely { get => hasTakenCoinsFalselySlot.Value; set => hasTakenCoinsFalselySlot.Value = value; }
    private static readonly HostLocal<bool> hasTakenCoinsFalselySlot = new();
    public static bool isAvatarChanged { get => isAvatarChangedSlot.Value; set => isAvatarChangedSlot.Value = value; }
    private static readonly HostLocal<bool> isAvatarChangedSlot = new();
    public static string nomeTorneioVigente { get => nomeTorneioVigenteSlot.Value; set => nomeTorneioVigenteSlot.Value = value; }
    private static readonly HostLocal<string> nomeTorneioVigenteSlot = new(() => "");

    private static bool loadedBuffer { get => loadedBufferSlot.Value; set => loadedBufferSlot.Value = value; }
    private static readonly HostLocal<bool> loadedBufferSlot = new();

    /// <summary>Lets the match controller drop the connection it talks to; set by the match code.</summary>
    public static Action? DetachMatchServer { get => DetachMatchServerSlot.Value; set => DetachMatchServerSlot.Value = value; }
    private static readonly HostLocal<Action?> DetachMatchServerSlot = new();

    static partial void ClearAvatarSprite();

    // ---------- Login and logout ----------

    /// <summary>Applies a successful login reply.</summary>
    public static void SetConfigData(Usuario.UsuarioVantorLogin reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        var player = reply.Jogador ?? new Usuario();
        LoginData = reply;
        AceitaReceberEmails = player.AceitaReceberEmails;
        // A reply without feature switches keeps the ones in force: their readers need a record.
        DarkFeaturesConfig = reply.DarkFeature ?? DarkFeaturesConfig;

        playerToken = player.Token ?? "";
        gameNews = reply.Novidade;

        if (player.Bonus)
        {
            gameDailyBonus = true;
            gameDailyBonusDays = player.NuBonusDiario;
        }

        if (!string.IsNullOrEmpty(reply.TokenVantorGames)) playerTokenVantorGames = reply.TokenVantorGames;

        if (reply.UserData is { } user) SetPlayerData(user);

        if (reply.Config is { } config) ApplyConfig(config);

        if (reply.Torneio is { } tournament) gameTournament = tournament;

        if (reply.UserData?.Cla is { } clan)
        {
            switch (clan.IdStatus)
            {
                case UsuarioCla.StatusInvited or UsuarioCla.StatusRequested:
                    playerClanPendent = clan;
                    break;
                case UsuarioCla.StatusMember:
                    playerClan = new Cla { Id = clan.Id, IdEscudo = clan.IdEscudo, Nome = clan.Nome, Tag = clan.Tag, MembersAmount = clan.MembersAmount };
                    break;
            }
        }

        LoggedIn?.Invoke(reply);

        ServerManager.instance.GetInventory(1, OnInventory);
    }

    private static void ApplyConfig(Config config)
    {
        gameDailyBonusEnergies = new List<decimal> { config.NuBonus1, config.NuBonus2, config.NuBonus3, config.NuBonus4, config.NuBonus5 };
        gameMaxCoins = config.limiteMoedas;
        if (!string.IsNullOrEmpty(config.gameIconsURL)) gameIconsURL = config.gameIconsURL;
        if (!string.IsNullOrEmpty(config.avatarURL))
        {
            gameAvatarURL = config.avatarURL;
            try { Storage.Save(StorageKeys.gameAvatarURL, gameAvatarURL, null, FormatType.Binary); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The address is known for this run; the next start learns it again at login.
                DebugablePrimitive.error("could not keep the avatar address: " + e.Message, nameof(SetConfigData));
            }
        }
        // The classic map costs 3 whatever the server says, the others the server's value; a negative value means no change.
        if (config.valorJogoRapido >= 0)
        {
            gameQuickplayCost = 3;
            gameQuickplayCostRoman = config.valorJogoRapido;
        }
        if (config.Niveis is not null) gameLevels = config.Niveis;
        if (config.ListaAvatar is not null)
        {
            foreach (var avatar in config.ListaAvatar)
            {
                DebugablePrimitive.log("add avatar " + avatar, nameof(SetConfigData));
                gameAvatars.Add(new VantorAvatar { IdAvatar = avatar.IdAvatar, TxAvatar = avatar.TxAvatar, onlyVip = avatar.onlyVip });
            }
        }
        if (!string.IsNullOrEmpty(config.clanURL)) gameClanURL = config.clanURL;
    }

    private static void OnInventory(string? reply)
    {
        if (reply is null) return;
        try
        {
            var texts = WebJson.Deserialize<InventoryResponse>(reply);
            if (texts?.inventory is { } owned) inventory = owned;
            if (texts?.appliedInventory is { } applied) appliedInventory = applied;
        }
        catch (JsonException e)
        {
            DebugablePrimitive.error("unreadable inventory reply: " + e.Message, nameof(SetConfigData));
        }
    }

    /// <summary>
    /// Asks the web API for the player's record again and applies it with <see cref="SetPlayerData"/>
    /// (which fires the coins event), then runs <paramref name="applied"/>. A missing or unreadable
    /// reply changes nothing.
    /// </summary>
    public static void ReloadPlayerData(Action? applied = null) =>
        ServerManager.instance.GetUserData(playerId, reply =>
        {
            if (string.IsNullOrEmpty(reply)) return;
            Usuario.UserData? user;
            try { user = WebJson.Deserialize<Usuario.UserData>(reply); }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                DebugablePrimitive.log("player data unreadable: " + e.Message);
                return;
            }
            if (user is null) return;
            SetPlayerData(user);
            applied?.Invoke();
        });

    /// <summary>Copies a fresh user record into the player fields.</summary>
    public static void SetPlayerData(Usuario.UserData user)
    {
        ArgumentNullException.ThrowIfNull(user);
        playerId = user.Id;
        playerIdVantorGames = user.IdVantorGames;
        // A record without its balance or level reads as none: a bad reply must not stop the login.
        playerCoins = user.Extrato?.NuSaldoMoeda ?? 0;
        playerPoints = user.Pontos;
        playerNickname = user.Apelido ?? "";
        playerEmail = user.Email ?? "";
        playerAvatarId = user.IdAvatar;
        playerAvatarUrl = user.Avatar ?? "";
        isElegivelVideo = user.isElegivelVideo;
        playerIsVIP = user.isVIP;
        playerLevel = user.Nivel ?? new Nivel();
        playerPatent = user.IdPatente;
        playerAchievements = user.Conquistas ?? new();
    }

    /// <summary>Empties the player state at logout; the configuration stays.</summary>
    public static void Clear()
    {
        LoginData = null;
        PlayerEndereco = null;
        AceitaReceberEmails = null;
        playerId = 0;
        playerIdVantorGames = 0;
        playerNickname = "";
        playerEmail = "";
        playerAvatarId = 0;
        playerAvatarUrl = "";
        ClearAvatarSprite();
        playerLevel = new Nivel();
        playerCoins = 0;
        playerPoints = 0;
        playerToken = "";
        playerTokenVantorGames = "";
        playerTokenFacebook = "";
        // The password leaves memory with the session it was typed for.
        playerPassword = "";
        var rest = ServerManager.SINGLETON;
        if (rest.Exists()) rest.ClearRememberedLogin();
        HasToRefreshEnergy = false;
        gameAvatars = new();
        gameClanURL = "";
        gameClanAvatars = new();
        playerClan = new Cla();
        playerClanPendent = null;
        playerClanModerator = false;
        playerAchievements = new();
        isElegivelVideo = false;
        playerIsVIP = false;
        LoggedOut?.Invoke();
    }

    /// <summary>Drops the game-server connection and the player state; nothing without a connection.</summary>
    public static void Disconnect()
    {
        var connection = SFS.Vantor;
        if (!connection.Exists())
        {
            DebugablePrimitive.log("already disconnected, ignoring", nameof(Disconnect));
            return;
        }
        Clear();
        connection.Disconnect();
        SceneObject.Destroy(connection.SceneObject);
        SFS.Vantor = null;
        DetachMatchServer?.Invoke();
        Disconnected?.Invoke();
    }

    /// <summary>Restores the avatar base address from storage, once per engine host; never fails outward.</summary>
    public static void LoadBuffer()
    {
        if (loadedBuffer) return;
        loadedBuffer = true;
        if (!string.IsNullOrEmpty(gameAvatarURL)) return;
        try
        {
            gameAvatarURL = Storage.Load<string>(StorageKeys.gameAvatarURL, FormatType.Binary) ?? "";
        }
        catch (Exception e)
        {
            // A stored address is a convenience: any failure leaves it for the next login.
            DebugablePrimitive.error("could not read the avatar address: " + e.Message, nameof(LoadBuffer));
        }
    }

    // ---------- Small services ----------

    /// <summary>Progress towards the next level, 0..1; 1 at or above the top level, 0 without levels.</summary>
    public static float GetNextLevelPercentage(float points)
    {
        var levels = gameLevels;
        if (levels.Count == 0) return 0;
        for (int i = levels.Count - 1; i >= 0; i--)
        {
            if (levels[i].NuXP > points) continue;
            if (i == levels.Count - 1) return 1;
            float span = levels[i + 1].NuXP - levels[i].NuXP;
            return span <= 0 ? 1 : Clamp01((points - levels[i].NuXP) / span);
        }
        return levels[0].NuXP <= 0 ? 0 : Clamp01(points / levels[0].NuXP);
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0f, 1f);

    /// <summary>
    /// "1st", "12th", "22nd" in English; in Portuguese the number with "º" or "ª" by the gender
    /// character ('o'/'º' or 'a'/'ª'), the bare number for any other.
    /// </summary>
    public static string GetOrdinalNumber(int number, char gender)
    {
        string text = number.ToString(CultureInfo.InvariantCulture);
        if (LanguageManager.AtualLang == SystemLanguage.English)
        {
            int lastTwo = Math.Abs(number % 100);
            if (lastTwo is >= 11 and <= 13) return text + "th";
            return text + (Math.Abs(number % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" });
        }
        return gender switch
        {
            'a' or 'ª' => text + "ª",
            'o' or 'º' => text + "º",
            _ => text,
        };
    }

    /// <summary>The more-games button: click, the analytics event, then the maker's site in the browser.</summary>
    public static void ShowMoreGames(int origin)
    {
        Audio.Play("Click", 1f, 1f, true);
        UsageReport.Current?.ClickMaisJogos(origin);
        OutsideLink.Open(MoreGamesURL);
    }

    public static Plataforma GetBuildPlatform() => Plataforma.Android;

    public static int GetSpecificWinPlatform() => 0;
}
