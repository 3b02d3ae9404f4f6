using System.Globalization;
using System.Text.Json;
using Engine;
using Quarnel;

namespace Vantor;

/// <summary>
/// The logged-in player and the configuration of the login reply, for the whole process.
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
    public static event EventPlayerVarUpdate? onCoinsUpdate;

    // ---------- Player ----------

    public static int playerId;
    public static int playerIdVantorGames;
    public static Usuario.UserEndereco? PlayerEndereco;
    public static string playerNickname = "";
    public static string playerEmail = "";
    /// <summary>The password typed at the last login; emptied at logout.</summary>
    public static string playerPassword = "";
    public static int playerAvatarId;
    public static string playerAvatarUrl = "";
    public static DarkFeaturesConfig DarkFeaturesConfig = DarkFeaturesConfig.DEFAULT;
    public static int playerPatent = 1;
    public static float playerPoints;
    public static string playerToken = "";
    public static string playerTokenVantorGames = "";
    public static string playerTokenFacebook = "";
    public static Cla playerClan = new();
    public static UsuarioCla? playerClanPendent;
    public static bool playerClanModerator;
    public static List<Achievement> playerAchievements = new();
    public static bool isElegivelVideo;
    public static bool HasToRefreshEnergy;
    public static string appliedInventory = "0/0/0";

    private static Nivel level = new();
    private static decimal coins;

    public static Usuario.UsuarioVantorLogin? LoginData { get; set; }
    public static bool? AceitaReceberEmails { get; set; }

    /// <summary>The level record; a lobby header shows the new level at once.</summary>
    public static Nivel playerLevel
    {
        get => level;
        set
        {
            level = value;
            Header.Instance?.OnNivelUpdate();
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
            onCoinsUpdate?.Invoke();
        }
    }

    // ---------- Configuration ----------

    public static string FILES_URL { get; set; } = "";
    public static Color COLOR_ORANGE = new(252 / 255f, 127 / 255f, 23 / 255f, 1f);
    public static int gameMaxCoins;
    public static NovidadeModel? gameNews;
    public static bool gameDailyBonus;
    public static int gameDailyBonusDays;
    public static List<decimal> gameDailyBonusEnergies = new();
    public static Torneio? gameTournament;
    public static string gameAvatarURL = "";
    public static string gameIconsURL = "";
    public static int gameQuickplayCost;
    public static int gameQuickplayCostRoman;
    public static List<Nivel> gameLevels = new();
    public static List<VantorAvatar> gameAvatars = new();
    public static List<VantorAvatar> gameClanAvatars = new();
    public static string gameClanURL = "";

    // ---------- Hand-over flags between screens ----------

    public static int qualidadeGrafica = 2;
    public static bool hasClickedPrivateGame;
    public static bool errorOnLoginUserAlreadyLoggedIn;
    public static bool hasTakenCoinsFalsely;
    public static bool isAvatarChanged;
    public static string nomeTorneioVigente = "";

    private static bool loadedBuffer;

    /// <summary>Lets the match controller drop the connection it talks to; set by the match code.</summary>
    public static Action? DetachMatchServer;

    static Globals() => StaticReset.Register(ResetAll);

    private static void ResetAll()
    {
        playerId = 0;
        playerIdVantorGames = 0;
        PlayerEndereco = null;
        playerNickname = "";
        playerEmail = "";
        playerPassword = "";
        playerAvatarId = 0;
        playerAvatarUrl = "";
        ResetAvatarSprite();
        DarkFeaturesConfig = DarkFeaturesConfig.DEFAULT;
        playerPatent = 1;
        playerPoints = 0;
        playerToken = "";
        playerTokenVantorGames = "";
        playerTokenFacebook = "";
        playerClan = new Cla();
        playerClanPendent = null;
        playerClanModerator = false;
        playerAchievements = new();
        isElegivelVideo = false;
        HasToRefreshEnergy = false;
        appliedInventory = "0/0/0";
        level = new Nivel();
        coins = 0;
        LoginData = null;
        AceitaReceberEmails = null;
        onCoinsUpdate = null;

        FILES_URL = "";
        COLOR_ORANGE = new(252 / 255f, 127 / 255f, 23 / 255f, 1f);
        gameMaxCoins = 0;
        gameNews = null;
        gameDailyBonus = false;
        gameDailyBonusDays = 0;
        gameDailyBonusEnergies = new();
        gameTournament = null;
        gameAvatarURL = "";
        gameIconsURL = "";
        gameQuickplayCost = 0;
        gameQuickplayCostRoman = 0;
        gameLevels = new();
        gameAvatars = new();
        gameClanAvatars = new();
        gameClanURL = "";

        qualidadeGrafica = 2;
        hasClickedPrivateGame = false;
        errorOnLoginUserAlreadyLoggedIn = false;
        hasTakenCoinsFalsely = false;
        isAvatarChanged = false;
        nomeTorneioVigente = "";
        loadedBuffer = false;
        DetachMatchServer = null;
    }

    static partial void ResetAvatarSprite();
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

        GlobalsInventario.SetConfigData(reply);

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
                case UsuarioCla.StatusWaiting or UsuarioCla.StatusInvited:
                    playerClanPendent = clan;
                    break;
                case UsuarioCla.StatusMember:
                    playerClan = new Cla { Id = clan.Id, IdEscudo = clan.IdEscudo, Nome = clan.Nome, Tag = clan.Tag, MembersAmount = clan.MembersAmount };
                    break;
            }
        }

        GlobalsClan.SetConfigData(reply);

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
            var inventory = WebJson.Deserialize<InventoryResponse>(reply);
            if (inventory?.appliedInventory is { } applied) appliedInventory = applied;
        }
        catch (JsonException e)
        {
            DebugablePrimitive.error("unreadable inventory reply: " + e.Message, nameof(SetConfigData));
        }
    }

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
        playerLevel = user.Nivel ?? new Nivel();
        playerPatent = user.IdPatente;
        playerAchievements = user.Conquistas ?? new();
    }

    /// <summary>Empties the player state at logout; the configuration stays.</summary>
    public static void Clear()
    {
        LoginData = null;
        PlayerEndereco = null;
        if (ClanBridge.Resolver is OldClanResolver old) old.ClanRequestsResponse = null;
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
        // The password leaves memory with the session it was typed for.
        playerPassword = "";
        HasToRefreshEnergy = false;
        gameAvatars = new();
        gameClanURL = "";
        gameClanAvatars = new();
        playerClan = new Cla();
        playerClanPendent = null;
        playerClanModerator = false;
        playerAchievements = new();
        isElegivelVideo = false;
        GlobalsClan.Clear();
        GlobalsInventario.Clear();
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
        ClanService.Logout();
        SFS.Friends = null;
    }

    /// <summary>Restores the avatar base address from storage, once per process; never fails outward.</summary>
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
        AnalyticsManager.Instance?.ClickMaisJogos(origin);
        Application.OpenUrl(MoreGamesURL);
    }

    public static Plataforma GetBuildPlatform() => Plataforma.Android;

    public static int GetSpecificWinPlatform() => 0;
}
