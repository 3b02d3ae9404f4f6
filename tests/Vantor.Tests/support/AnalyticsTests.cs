/*
 * Checks which analytics events leave AnalyticsManager, with their names, parameters and order.
 * The constructor installs a recording sink and then adds the sender to a developer host; tests
 * call the sender, or change the window state of the headless backend, and read the sink. Some
 * state belongs to the world, such as the flags that let a click be sent once, so one test opens a
 * second host to see them start afresh. The last tests replace the service to check the trace
 * output and the push listener.
 */
using Engine;
using Engine.Backends;
using Vantor.Zolt;

namespace Vantor.Tests.support;

/// <summary>The analytics sender against a recording service, on a developer host.</summary>
public sealed class AnalyticsTests : IDisposable
{
    private readonly GameHost game = new(developer: true);
    private readonly RecordingAnalytics sink;
    private readonly AnalyticsManager sender;

    public AnalyticsTests()
    {
        // The sink is in place before the sender exists, so nothing it might send on starting
        // would be missed.
        sink = RecordingAnalytics.Install();
        sender = new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        game.Step();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Gives access to the focus and minimised switches, which a test sets in place of a real
    /// window.
    /// </summary>
    private HeadlessBackend Backend => (HeadlessBackend)game.Host.Backend;

    /// <summary>
    /// Registers the name with an empty scene if needed, loads it and steps, so that the scene is
    /// current before the next event takes its name.
    /// </summary>
    private void InScene(string name)
    {
        if (!game.Host.Scenes.IsRegistered(name)) game.Host.Scenes.Register(name, _ => { });
        game.Host.Scenes.LoadScene(name);
        game.Step();
    }

    private static AnalyticsParameter D(string name, double v) => AnalyticsParameter.Of(name, v);
    private static AnalyticsParameter I(string name, int v) => AnalyticsParameter.Of(name, v);
    private static AnalyticsParameter T(string name, string v) => AnalyticsParameter.Of(name, v);

    [Fact]
    public void Every_named_operation_sends_its_exact_name_and_typed_parameters()
    {
        // MatchesPlayed takes no argument and sends this static count, here 3.
        AnalyticsManager.matchesPlayed = 3;
        // Each row holds a call, the event name and the parameters it must send. The rows with
        // int.MinValue and float.NegativeInfinity expect an empty list: these values mean that no
        // number was given, so no parameter is sent.
        var table = new (Action<AnalyticsManager> Op, string Name, AnalyticsParameter[] Parameters)[]
        {
            (a => a.OutOfEnergy(77), "out_of_energy", [D("idVantor", 77)]),
            (a => a.ClickMaisJogos(0), "clicou_no_mais_jogos_na_home", []),
            (a => a.ClickMaisJogos(1), "clicou_no_mais_jogos_no_logo_vantor", []),
            (a => a.ClickMaisJogos(2), "clicou_no_mais_jogos_no_menu_config", []),
            (a => a.ClickAbandonarPartida(), "click_abandonar_partida", []),
            (a => a.ClickAbrirChat(), "click_abrir_chat", []),
            (a => a.SendChatMessage(), "send_chat_message", []),
            (a => a.ClickPlayers(), "click_players", []),
            (a => a.ClickPerfilUsuario(), "click_perfil_usuario", []),
            (a => a.ClickPerfilOutroUsuario(), "click_perfil_outro_usuario", []),
            (a => a.MatchesPlayed(), "matcher_played", [D("Matches", 3)]),
            (a => a.MatchmakingTime(42), "matchmaking_time", [D("duration", 42)]),
            (a => a.MatchDuration(12.5f), "match_duration", [D("duration", 12.5)]),
            (a => a.StartPrivateGame(), "start_private_game", []),
            (a => a.StartRankedGame(), "start_ranked_game", []),
            (a => a.StartRomaPrivateGame(), "start_roma_private_game", []),
            (a => a.StartRomaRankedGame(), "start_roma_ranked_game", []),
            (a => a.StartLocalGame(), "start_local_game", []),
            (a => a.StartTorneioGame(), "start_roma_torneio_game", []),
            (a => a.StartTorneioGameViaAD(), "start_roma_torneio_ad_game", []),
            (a => a.ClickRemoverDados(), "click_remover_dados", []),
            (a => a.ClickMostrarDados(), "click_mostrar_dados", []),
            (a => a.AumentarVelocidadeDaIA(), "aumentar_velocidade_da_ai", []),
            (a => a.DiminuirVelocidadeDaIA(), "diminuir_velocidade_da_ai", []),
            (a => a.SendTorneioInscricao(), "Torneio_Inscricao", []),
            (a => a.SendTorneioFalha(), "Falha_Torneio_Inscricao", []),
            (a => a.OppenedRegionMenu(), "oppened_roman_menu_region", []),
            (a => a.ClosedRegionMenu(), "closed_roman_menu_region", []),
            (a => a.FinishedOpenRegionMenu(), "finished_roman_open_menu_region", []),
            (a => a.FinishedWithOutOpenRegionMenu(), "finished_roman_without_open_menu_region", []),
            (a => a.PlayingPlataform(), "plataform", [T("android", "")]),
            (a => a.SendProgressionEvent("_fase2", 250), "progression_status_fase2", [I("score", 250)]),
            (a => a.SendProgressionEvent("_fase3", int.MinValue), "progression_status_fase3", []),
            (a => a.SendDesignEvent("Bonus", "value", 4f), "Bonus", [D("value", 4)]),
            (a => a.SendDesignEvent("Mapa:Roma|Modo:Ranqueado"), "Mapa:Roma|Modo:Ranqueado", []),
            (a => a.SendDesignEvent("Anything", "time", float.NegativeInfinity), "Anything", []),
            (a => a.SendDesignEvent("Login_language_pt", "lang", "pt"), "Login_language_pt", [T("lang", "pt")]),
        };
        foreach (var (op, name, parameters) in table)
        {
            // Cleared before each call, so that Single proves the operation sent exactly one
            // event. The chat and players clicks are sent once per world and therefore appear in
            // one row each.
            sink.Events.Clear();
            op(sender);
            var e = Assert.Single(sink.Events);
            Assert.Equal(name, e.Name);
            Assert.Equal(parameters, e.Parameters);
        }
    }

    [Fact]
    public void Login_sends_the_account_the_version_and_the_platform_in_order()
    {
        // This id fits an int but not a float, which would round it to 2,000,000,128. The check
        // below fails if the id passes through single precision on its way.
        sender.Login(2_000_000_123);
        Assert.Equal(["vantor_login", "version", "plataform"], sink.Names);
        // A large id keeps every digit.
        Assert.Equal([D("idVantor", 2_000_000_123)], sink.Events[0].Parameters);
        Assert.Equal([T("version", BuildInfo.ANDROID_VERSION)], sink.Events[1].Parameters);
        Assert.Equal([T("android", "")], sink.Events[2].Parameters);
    }

    [Fact]
    public void More_games_with_an_unknown_origin_sends_nothing()
    {
        // Origins 0 to 2 have an event; -1 and 3 are the values just outside that range.
        sender.ClickMaisJogos(-1);
        sender.ClickMaisJogos(3);
        Assert.Empty(sink.Events);
    }

    [Fact]
    public void Chat_and_players_clicks_send_once_per_world()
    {
        // Three rounds of both clicks must leave two events in total, the first of each kind.
        for (int i = 0; i < 3; i++)
        {
            sender.ClickAbrirChat();
            sender.ClickPlayers();
        }
        Assert.Equal(["click_abrir_chat", "click_players"], sink.Names);

        // A fresh world starts with both flags down.
        using var other = new GameHost(developer: true);
        var otherSink = RecordingAnalytics.Install();
        var otherSender = new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        other.Step();
        otherSender.ClickAbrirChat();
        Assert.Equal(["click_abrir_chat"], otherSink.Names);
        // The second host was the current one during the checks above. The first is made current
        // again before the second is disposed at the end of the method.
        game.Host.MakeCurrent();
    }

    [Fact]
    public void The_region_menu_test_pair_draws_its_floats_from_the_cosmetic_source()
    {
        // With a fixed seed the draws can be repeated and compared further down.
        RandomSources.Seed(7);
        sender.SendRegionMenuDataEvent(false, false);
        Assert.Equal(["menu_region_use_test2", "menu_region_use_test3"], sink.Names);
        var two = sink.Events[0].Parameters;
        // The first value is a fixed integer, whereas the second is a drawn double, so only its
        // range can be checked here.
        Assert.Equal(I("nunca_fecham", 100), two[0]);
        Assert.Equal("nunca_abrem", two[1].Name);
        Assert.Equal(AnalyticsParameterKind.Double, two[1].Kind);
        Assert.InRange(two[1].Double, 50, 100);
        var three = Assert.Single(sink.Events[1].Parameters);
        Assert.Equal("rando_range", three.Name);
        Assert.InRange(three.Double, 50, 100);

        // The same seed is set again, so the second call has to draw the same numbers although its
        // arguments differ.
        RandomSources.Seed(7);
        // A copy is needed, because the sink's own list is emptied on the next line.
        var before = sink.Events.ToList();
        sink.Events.Clear();
        sender.SendRegionMenuDataEvent(true, true);
        // Only the last parameter of each event is compared, as that is the drawn one.
        Assert.Equal(before.Select(e => e.Parameters[^1]), sink.Events.Select(e => e.Parameters[^1]));
    }

    [Fact]
    public void A_second_sender_removes_itself()
    {
        var second = new SceneObject("AnalyticsManager2").AddComponent<AnalyticsManager>();
        game.Step();
        Assert.False(second.Exists());
        Assert.Same(sender, AnalyticsManager.Instance);
        // The other analytics component also gives way while a sender is present, although it is
        // of a different type.
        var zolt = new SceneObject("ZoltAnalytics").AddComponent<ZoltAnalyticsManager>();
        game.Step();
        Assert.False(zolt.Exists());
    }

    [Fact]
    public void Focus_lost_minimising_and_quitting_send_the_scene_events()
    {
        InScene("ChooseMode");
        // One step follows each change of state, since two changes made before a step could not be
        // told apart.
        Backend.IsFocused = false;
        game.Step();
        game.Step(); // no change: nothing more
        Backend.IsFocused = true; // gaining the focus sends nothing
        game.Step();
        Backend.IsMinimised = true;
        game.Step();
        Backend.IsMinimised = false; // resuming sends nothing
        game.Step();
        // The scene changes before quitting, so the last event must carry the new name and not the
        // one seen at the focus loss.
        InScene("GameClassic");
        game.Host.Quit();
        Assert.Equal(["focoChooseMode", "pauseChooseMode", "saiuGameClassic"], sink.Names);
        Assert.All(sink.Events, e => Assert.Empty(e.Parameters));
    }

    [Fact]
    public void With_IS_DEV_set_to_1_nothing_reaches_the_service()
    {
        // The switch is set after the sender has started, so it has to take effect without a
        // restart.
        Prefs.SetInt(VersionController.KeyIsDev, 1);
        InScene("MainMenu");
        sender.Login(5);
        sender.ClickMaisJogos(0);
        sender.ClickAbrirChat();
        sender.MatchesPlayed();
        sender.SendDesignEvent("Modo:Local");
        sender.SendDesignEvent("x", "y", "z");
        sender.SendRegionMenuDataEvent(false, false);
        sender.SendProgressionEvent("p", 1);
        // Covers the events that come from the window and from quitting, which do not pass through
        // a direct call like those above.
        Backend.IsFocused = false;
        Backend.IsMinimised = true;
        game.Step();
        game.Host.Quit();
        Assert.Empty(sink.Events);

        // Read at each send: clearing the switch lets the next event through.
        Prefs.SetInt(VersionController.KeyIsDev, 0);
        sender.ClickAbandonarPartida();
        Assert.Equal(["click_abandonar_partida"], sink.Names);
    }

    [Fact]
    public void Developer_nicknames_mark_a_developer_and_are_empty_by_default()
    {
        Assert.Empty(sender.devApelidos);
        sender.CheckUserDev("Alguem");
        Assert.False(sender.isDeveloper);
        sender.devApelidos.Add("dev1");
        // The stored nickname is in lower case and the given one in upper case, so the comparison
        // must ignore case.
        sender.CheckUserDev("DEV1");
        Assert.True(sender.isDeveloper);
    }

    [Fact]
    public void The_desktop_service_writes_one_trace_line_a_event()
    {
        // Replaces the recording sink after the sender was made, so the sender has to look up the
        // service when it sends.
        SupportPlatform.Analytics = new TraceAnalyticsSink();
        using var trace = new TraceCapture();
        sender.MatchmakingTime(9);
        Assert.Equal(1, trace.Count("[Analytics] matchmaking_time duration=9"));
    }

    [Fact]
    public void The_push_listener_writes_its_lines_without_the_token()
    {
        var push = new ScriptedPush();
        // Set before the listeners are added, so that they attach to this service.
        SupportPlatform.Push = push;
        using var log = new EngineLogCapture();
        var listener = new SceneObject("Push").AddComponent<PushNotificationControll>();
        var extra = new SceneObject("Push2").AddComponent<PushNotificationControll>();
        game.Step();
        // Only one listener may live; a second would write each line again.
        Assert.False(extra.Exists());
        push.Token("tok-SECRET-4711");
        push.Message("vantor-server");
        var lines = log.Texts();
        // Contains on a list looks for a whole equal line, so this one must end right after the
        // colon and the space, with no token behind it.
        Assert.Contains("Received Registration Token: ", lines);
        Assert.Contains("Received a new message from: vantor-server", lines);
        // Searches every captured line for a piece of the token, in case it was written somewhere
        // else.
        Assert.DoesNotContain(lines, l => l.Contains("SECRET", StringComparison.Ordinal));
        Assert.True(listener.Exists());
    }
}
