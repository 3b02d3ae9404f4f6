/*
 * Builds the real main-menu tournament layout on a bare GameHost and checks its emblem, its panel
 * frames and its side bars. Calendar, Running and Open make calendars around the fixed Now, and
 * Build keeps one in the static TournamentManager.tournamentResponse before the layout is made, so
 * the manager starts from it instead of asking. The first game step then activates the manager,
 * which picks its state and lays out the panels. Tests that look at the moment before that use
 * Build; the other one uses Manager.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.Tests.compete.Tournament;

/// <summary>The main menu's own emblem, the size presets and the side bars and screens, on the real main-menu layout.</summary>
public sealed class TournamentLayoutValuesTests : FreshWorldTest
{
    private static readonly DateTime Now = new(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// A field initializer runs before the base constructor, so the host exists by the time the
    /// constructor bodies run.
    /// </summary>
    private readonly GameHost game = new();

    /// <summary>
    /// The clock comes first, as the state choice compares the calendar with it. The language
    /// manager gets one step to wake before any layout is built.
    /// </summary>
    public TournamentLayoutValuesTests()
    {
        new TournamentClock(Now).Install();
        new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        game.Step();
    }

    /// <summary>
    /// The host goes before the base class does its own clean-up.
    /// </summary>
    public override void Dispose()
    {
        game.Dispose();
        base.Dispose();
    }

    // Built on a kept calendar, so nobody is asked; the first activation comes with the next frame.
    private static TournamentManager Build(TournamentResponse calendar)
    {
        TournamentManager.tournamentResponse = calendar;
        return TournamentLayout.BuildMainMenu(Controls.Canvas("Menu").Transform);
    }

    /// <summary>
    /// Build plus the frame that activates the manager, for tests that start from a state already
    /// chosen.
    /// </summary>
    private TournamentManager Manager(TournamentResponse calendar)
    {
        var m = Build(calendar);
        game.Step();
        return m;
    }

    private static Vantor.Tournament T(ETournamentType tipo = ETournamentType.Classico) => new() { Id = 101, Tipo = tipo, Titulo = "Copa", MaxJogadas = 10 };

    /// <summary>
    /// The games began an hour ago and end tomorrow. The ranking starts only on day two, which
    /// leaves the gap that the counting calendar uses.
    /// </summary>
    private static Vantor.Tournament Running(object? participando = null)
    {
        var t = T();
        (t.JogosDe, t.JogosAte, t.RankingDe, t.RankingAte) = (Now.AddHours(-1), Now.AddDays(1), Now.AddDays(2), Now.AddDays(4));
        t.Participando = participando;
        return t;
    }

    /// <summary>
    /// Sign-up is open for five more hours and the games begin tomorrow. It is handed over as
    /// proximo, since it is not yet running.
    /// </summary>
    private static Vantor.Tournament Open(object? participando = null)
    {
        var t = T();
        (t.InscricaoDe, t.InscricaoAte, t.JogosDe, t.JogosAte) = (Now.AddHours(-1), Now.AddHours(5), Now.AddDays(1), Now.AddDays(2));
        t.Participando = participando;
        return t;
    }

    // Each state the choice can reach, each through its own screen.
    public static TheoryData<string, TournamentState> States => new()
    {
        { "running, not signed up", TournamentState.torneioIniciado },
        { "running, signed up", TournamentState.torneioIniciado },
        { "open, not signed up", TournamentState.torneioAberto },
        { "open, signed up", TournamentState.torneioAberto },
        { "counting", TournamentState.torneioEmContagem },
        { "ranking", TournamentState.torneioRankingFinalizado },
        { "next", TournamentState.torneioFuturo },
        { "none", TournamentState.semTorneio },
    };

    private static TournamentResponse Calendar(string name)
    {
        // Running with its games moved to the past: they ended an hour ago and the ranking starts
        // in two days, so the state is counting although the tournament is still sent as ativo.
        var counting = Running();
        (counting.JogosDe, counting.JogosAte) = (Now.AddDays(-2), Now.AddHours(-1));
        var ranking = T(ETournamentType.Romano);
        (ranking.RankingDe, ranking.RankingAte) = (Now.AddDays(-1), Now.AddDays(1));
        var next = T(ETournamentType.Romano);
        (next.InscricaoDe, next.InscricaoAte, next.JogosDe, next.JogosAte) = (Now.AddDays(1), Now.AddDays(2), Now.AddDays(3), Now.AddDays(4));
        // The slot matters as much as the dates: the same type of object goes into ativo, proximo
        // or Ranking. An unknown name, such as none, gives an empty calendar.
        return name switch
        {
            "running, not signed up" => new() { ativo = Running() },
            "running, signed up" => new() { ativo = Running(true) },
            "open, not signed up" => new() { proximo = Open() },
            "open, signed up" => new() { proximo = Open(true) },
            "counting" => new() { ativo = counting },
            "ranking" => new() { Ranking = ranking },
            "next" => new() { proximo = next },
            _ => new(),
        };
    }

    /// <summary>
    /// All four values are needed to compare two rectangles; equal sizes with different anchors
    /// would still look different.
    /// </summary>
    private static (Vector2 Min, Vector2 Max, Vector2 Position, Vector2 Size) Placement(RectTransform r) =>
        (r.AnchorMin, r.AnchorMax, r.AnchoredPosition, r.SizeDelta);

    [Fact]
    public void The_main_menus_own_emblem_is_hidden_at_the_first_activation_and_at_every_refresh_and_its_tap_opens_the_panel()
    {
        var m = Build(new TournamentResponse { ativo = Running() });
        var emblem = m.tournamentEmblem;
        Assert.True(emblem.Exists());
        // Before its first frame the emblem is still on, so the hidden state one step later is the
        // activation's work.
        Assert.True(emblem.ActiveSelf);
        game.Step();
        Assert.False(emblem.ActiveSelf);

        foreach (var refresh in new Action[] { () => m.updateTournament(false), () => m.updateTournament(true), () => m.forceUpdateResponse(false) })
        {
            // Switched on again before each refresh, otherwise the check would pass on the state
            // left by the one before.
            emblem.SetActive(true);
            refresh();
            Assert.False(emblem.ActiveSelf);
        }

        // Its tap is the notice's: the panel of the tournament's map opens.
        emblem.SetActive(true);
        game.Step();
        Assert.Equal(TournamentState.torneioIniciado, m.state);
        emblem.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(m.isPanelOpen);
        Assert.True(m.classicPanels!.panel!.ActiveSelf);
    }

    /// <summary>
    /// Each state is run because each shows another screen, and the preset has to be applied on
    /// every one of those paths.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void Every_state_lays_both_panel_frames_out_with_the_first_size_preset(string calendar, TournamentState state)
    {
        var response = Calendar(calendar);
        var m = Build(response);
        // The layout leaves the field empty: the manager takes the presets on its own object.
        Assert.Same(m.SceneObject.GetComponent<MultisizeComponentManager>(), m.multisizeComponentManager);
        var frames = m.multisizeComponentManager!.multiSizeComponents;
        Assert.Equal(2, frames.Length);
        // Classic comes first and Roman second; each preset entry moves the frame directly under
        // its panel.
        Assert.Equal(new[] { m.classicPanels!.panel!, m.romanPanels!.panel! }, frames.Select(f => f.mainRect!.SceneObject.Transform.Parent!.SceneObject));
        // The frames must start away from the preset, or the equality after the step would prove
        // nothing.
        foreach (var f in frames) Assert.NotEqual(Placement(f.sizeOptions[0]!), Placement(f.mainRect!));

        game.Step();
        Assert.Equal(state, m.state);
        // Both frames are laid out, whichever map the calendar is for.
        foreach (var f in frames) Assert.Equal(Placement(f.sizeOptions[0]!), Placement(f.mainRect!));
        Assert.Equal(TournamentLayout.FrameSize, frames[0].mainRect!.SizeDelta);

        // Knocked out of place, the frames come back with the next state choice.
        foreach (var f in frames) f.mainRect!.SizeDelta = new Vector2(10, 10);
        // Giving the same calendar again repeats the state choice, and with it the layout,
        // although the state itself does not change.
        m.handleGetTournamentResponse(response);
        Assert.Equal(state, m.state);
        foreach (var f in frames) Assert.Equal(Placement(f.sizeOptions[0]!), Placement(f.mainRect!));
    }

    [Fact]
    public void Disabling_the_side_bars_and_screens_hides_the_notices_and_the_open_panel()
    {
        var m = Manager(new TournamentResponse { ativo = Running() });
        // Opens the panel first, so that there is an open screen for the call below to hide.
        m.EmblemButton();
        Assert.True(m.classicPanels!.panel!.ActiveSelf);
        Assert.True(m.noticeClassic!.SceneObject.ActiveSelf);
        // The lists are fixed as classic before Roman and hold the objects themselves, so a notice
        // or panel missing from them would escape the hiding.
        Assert.Equal(new[] { m.noticeClassic.SceneObject, m.noticeRoman!.SceneObject }, m.sideBars);
        Assert.Equal(new[] { m.classicPanels.panel, m.romanPanels!.panel! }, m.screens);

        m.DisableSidebarsAndScreens();
        Assert.All(m.sideBars.Concat(m.screens), o => Assert.False(o.ActiveSelf, o.Name));
    }
}
