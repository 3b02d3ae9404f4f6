using Engine;

namespace Vantor
{
    /// <summary>
    /// The analytics sender: named usage events handed to the platform's analytics service, with
    /// at most one typed parameter (two for the region-menu test). Nothing is sent while the
    /// settings key "IS_DEV" holds 1. The first sender made lives across scenes; a later one
    /// removes itself. It also reports when the window loses its focus, is minimised or quits.
    /// </summary>
    public class AnalyticsManager : MyDebugableComponent, IUsageReport
    {
        public const string MoreGamesHome = "clicou_no_mais_jogos_na_home";
        public const string MoreGamesLogo = "clicou_no_mais_jogos_no_logo_vantor";
        public const string MoreGamesSettings = "clicou_no_mais_jogos_no_menu_config";

        private static AnalyticsManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
        private static readonly HostLocal<AnalyticsManager?> instanceSlot = new();

        /// <summary>The sender of this world, from its creation on.</summary>
        public static AnalyticsManager? Instance => instance.Exists() ? instance : null;

        /// <summary>Matches started in this process; the match controller counts one up before it reports.</summary>
        public static int matchesPlayed { get => matchesPlayedSlot.Value; set => matchesPlayedSlot.Value = value; }
        private static readonly HostLocal<int> matchesPlayedSlot = new();

        public bool abriuChat;
        public bool abriuPlayers;
        /// <summary>Set by <see cref="CheckUserDev"/>; nothing reads it.</summary>
        public bool isDeveloper;
        /// <summary>The developers' nicknames, in lower case; none by default.</summary>
        public List<string> devApelidos = new();

        protected override void Awake()
        {
            if (instance.Exists() && !ReferenceEquals(instance, this))
            {
                SceneObject.Destroy(SceneObject);
                return;
            }
            instance = this;
            SceneObject.DontDestroyOnLoad(SceneObject);
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(instance, this)) instance = null;
        }

        // ---- Sending ----

        /// <summary>The event with one number parameter; negative infinity sends the bare name.</summary>
        public void SendDesignEvent(string eventName, string parameterName = "", float eventValue = float.NegativeInfinity)
        {
            if (float.IsNegativeInfinity(eventValue)) Log(eventName);
            else Log(eventName, AnalyticsParameter.Of(parameterName, (double)eventValue));
        }

        /// <summary>The event with one text parameter.</summary>
        public void SendDesignEvent(string eventName, string parameterName, string eventValue) =>
            Log(eventName, AnalyticsParameter.Of(parameterName, eventValue));

        // Every event goes through here: the developer switch is read at each send.
        private void Log(string eventName, params AnalyticsParameter[] parameters)
        {
            if (VersionController.IS_DEV) return;
            SupportPlatform.Analytics.LogEvent(eventName, parameters);
        }

        // ---- Named events ----

        /// <summary>After a successful login: the account, the build's version and the platform.</summary>
        public void Login(int idVantor)
        {
            // The id goes as a double straight from the int, so a large id keeps every digit.
            Log("vantor_login", AnalyticsParameter.Of("idVantor", (double)idVantor));
            SendDesignEvent("version", "version", BuildInfo.ANDROID_VERSION);
            PlayingPlataform();
        }

        public void PlayingPlataform()
        {
            SendDesignEvent("plataform", "android", "");
            Debug.LogWarning("Playing from: android");
        }

        /// <summary>Marks a developer by nickname; nothing reads the mark.</summary>
        public void CheckUserDev(string nickname) => isDeveloper = devApelidos.Contains(nickname.ToLowerInvariant());

        public void OutOfEnergy(int idVantor) => Log("out_of_energy", AnalyticsParameter.Of("idVantor", (double)idVantor));

        /// <summary>The more-games buttons: 0 home screen, 1 the maker's logo, 2 the settings popup; others send nothing.</summary>
        public void ClickMaisJogos(int origin)
        {
            string? name = origin switch
            {
                0 => MoreGamesHome,
                1 => MoreGamesLogo,
                2 => MoreGamesSettings,
                _ => null,
            };
            if (name is not null) SendDesignEvent(name);
        }

        public void ClickAbandonarPartida() => SendDesignEvent("click_abandonar_partida");

        public void ClickAbrirChat()
        {
            if (abriuChat) return;
            abriuChat = true;
            SendDesignEvent("click_abrir_chat");
        }

        public void SendChatMessage() => SendDesignEvent("send_chat_message");

        public void ClickPlayers()
        {
            if (abriuPlayers) return;
            abriuPlayers = true;
            SendDesignEvent("click_players");
        }

        public void ClickPerfilUsuario() => SendDesignEvent("click_perfil_usuario");
        public void ClickPerfilOutroUsuario() => SendDesignEvent("click_perfil_outro_usuario");
        public void MatchesPlayed() => SendDesignEvent("matcher_played", "Matches", matchesPlayed);
        public void MatchmakingTime(int seconds) => SendDesignEvent("matchmaking_time", "duration", seconds);
        public void MatchDuration(float seconds) => SendDesignEvent("match_duration", "duration", seconds);
        public void StartPrivateGame() => SendDesignEvent("start_private_game");
        public void StartRankedGame() => SendDesignEvent("start_ranked_game");
        public void StartRomaPrivateGame() => SendDesignEvent("start_roma_private_game");
        public void StartRomaRankedGame() => SendDesignEvent("start_roma_ranked_game");
        public void StartLocalGame() => SendDesignEvent("start_local_game");
        public void StartTorneioGame() => SendDesignEvent("start_roma_torneio_game");
        public void StartTorneioGameViaAD() => SendDesignEvent("start_roma_torneio_ad_game");
        public void ClickRemoverDados() => SendDesignEvent("click_remover_dados");
        public void ClickMostrarDados() => SendDesignEvent("click_mostrar_dados");
        public void AumentarVelocidadeDaIA() => SendDesignEvent("aumentar_velocidade_da_ai");
        public void DiminuirVelocidadeDaIA() => SendDesignEvent("diminuir_velocidade_da_ai");
        public void SendTorneioInscricao() => SendDesignEvent("Torneio_Inscricao");
        public void SendTorneioFalha() => SendDesignEvent("Falha_Torneio_Inscricao");
        public void OppenedRegionMenu() => SendDesignEvent("oppened_roman_menu_region");
        public void ClosedRegionMenu() => SendDesignEvent("closed_roman_menu_region");
        public void FinishedOpenRegionMenu() => SendDesignEvent("finished_roman_open_menu_region");
        public void FinishedWithOutOpenRegionMenu() => SendDesignEvent("finished_roman_without_open_menu_region");

        /// <summary>The analytics test pair: two parameters on one event, then one on another.</summary>
        public void SendRegionMenuDataEvent(bool neverClosed, bool neverOpened)
        {
            _ = neverClosed;
            _ = neverOpened;
            if (VersionController.IS_DEV) return;
            Debug.Log("SENDING...");
            Log("menu_region_use_test2", AnalyticsParameter.Of("nunca_fecham", 100),
                AnalyticsParameter.Of("nunca_abrem", (double)RandomSources.Cosmetic.Range(50f, 100f)));
            SendDesignEvent("menu_region_use_test3", "rando_range", RandomSources.Cosmetic.Range(50f, 100f));
        }

        /// <summary>"progression_status" and the progression; the smallest int as score sends no parameter.</summary>
        public void SendProgressionEvent(string progression, int score)
        {
            string name = "progression_status" + progression;
            if (score == int.MinValue) Log(name);
            else Log(name, AnalyticsParameter.Of("score", score));
        }

        // ---- The application's state ----

        protected override void OnApplicationFocus(bool hasFocus)
        {
            if (!hasFocus) SendDesignEvent("foco" + ActiveSceneName());
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (paused) SendDesignEvent("pause" + ActiveSceneName());
        }

        protected override void OnApplicationQuit() => SendDesignEvent("saiu" + ActiveSceneName());

        private static string ActiveSceneName() => SceneUtil.GetCurrentScene().Name;
    }
}

namespace Vantor.Zolt
{
    /// <summary>The match's analytics sender: the same sender under the match's namespace.</summary>
    public class ZoltAnalyticsManager : AnalyticsManager
    {
    }
}
