/*
 * Checks the queue of achievement toasts that AchievementManager keeps in static state: Show adds
 * an id, a routine shows the queued ids one after another on a shared canvas, and the canvas goes
 * when the queue runs dry. ToastQueueTests calls Show directly and steps a game host by counted
 * frames, so its expected results are frame sums at 60 a second. ToastPushTests sends achievements
 * through a fake server and waits on a condition, because their arrival is not tied to a frame.
 * Globals.playerAchievements must be filled before an id is shown, since an id without a titled
 * entry there is skipped.
 */
using Engine;
using Vantor.Tests.net.Connection;
using Vantor.Zolt;

namespace Vantor.Tests.compete.Achievements;

/// <summary>The toast queue on the host's clock: six seconds a toast, one canvas while any is pending.</summary>
public sealed class ToastQueueTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so no case steps a host that another has
    /// used.
    /// </summary>
    private readonly GameHost game = new();

    /// <summary>
    /// Id 8 has no title, so it can stand for an entry that exists but is still skipped; id 6 is
    /// simply absent.
    /// </summary>
    public ToastQueueTests()
    {
        Boot.InstallUi(game.Host);
        game.Host.Scenes.Register("A", _ => { });
        game.Host.Scenes.Register("B", _ => { });
        Globals.playerAchievements =
        [
            new Achievement { Id = 1, Title = "Primeira vitória", IdConquistaTipo = 1 },
            new Achievement { Id = 2, Title = "Exterminador", IdConquistaTipo = 2 },
            new Achievement { Id = 3, Title = "Promovido", IdConquistaTipo = 3 },
            new Achievement { Id = 4, Title = "Conquistador", IdConquistaTipo = 4 },
            new Achievement { Id = 5, Title = "Entre os melhores", IdConquistaTipo = 5 },
            new Achievement { Id = 7, Title = "Veterano", IdConquistaTipo = 7 },
            new Achievement { Id = 8, Title = null, IdConquistaTipo = 1 },
        ];
        game.Step();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up afresh at each call because the canvas may have been destroyed meanwhile; null
    /// means there is no toast canvas now.
    /// </summary>
    private static AchievementManager? Manager => AchievementManager.canvasSceneObj.Exists() ? AchievementManager.canvasSceneObj!.GetComponent<AchievementManager>() : null;

    /// <summary>
    /// -1 stands for no canvas, as it matches none of the ids used here.
    /// </summary>
    private static int Showing => Manager?.currentId ?? -1;

    /// <summary>What shows at each second mark, stepping the clock at 60 frames a second.</summary>
    private List<int> Timeline(int seconds)
    {
        var shown = new List<int>();
        for (int s = 0; s < seconds; s++)
        {
            // Sampling in the middle of the second stays 30 frames away from a change of toast:
            // sample s is taken at s + 0.5 seconds.
            game.Step(30);
            shown.Add(Showing);
            game.Step(30);
        }
        return shown;
    }

    [Fact]
    public void Three_ids_start_at_zero_six_and_twelve_seconds_and_the_canvas_is_gone_at_eighteen()
    {
        AchievementManager.Show(2, 1);
        AchievementManager.Show(3, 1);
        AchievementManager.Show(4, 1);
        Assert.Equal(AchievementManager.CanvasClassic, AchievementManager.canvasSceneObj!.Name);
        Assert.Equal("EXTERMINADOR", Manager!.textTitle!.Value);
        var timeline = Timeline(18);
        // The samples from 0.5 to 5.5 s give 2, from 6.5 to 11.5 s give 3 and from 12.5 to 16.5 s
        // give 4: 6 + 6 + 5 = 17. The eighteenth is not compared.
        Assert.Equal(Enumerable.Repeat(2, 6).Concat(Enumerable.Repeat(3, 6)).Concat(Enumerable.Repeat(4, 5)), timeline.Take(17));
        // Timeline has stepped 18 × 60 = 1080 frames; two more carry the clock past the end of the
        // third toast.
        game.Step(2);
        Assert.False(AchievementManager.canvasSceneObj.Exists());
        Assert.Null(AchievementManager.showingRoutine);
        Assert.Empty(AchievementManager.achievementsToShow);
    }

    [Fact]
    public void A_toast_fades_in_slides_down_and_fades_out_within_its_six_seconds()
    {
        AchievementManager.Show(1, 1);
        var m = Manager!;
        Assert.Equal(0f, m.cg!.Alpha);
        Assert.Equal(AchievementManager.HiddenY, m.rectTrans!.LocalPosition.Y);
        game.Step(60);
        Assert.Equal(1f, m.cg.Alpha, 2);
        Assert.Equal(AchievementManager.ShownY, m.rectTrans.LocalPosition.Y, 1);
        // 60 + 270 = 330 frames is 5.5 s, partway through the fade-out. The 29 frames below stop
        // at 359, one short of six seconds.
        game.Step(60 * 4 + 30);
        Assert.InRange(m.cg.Alpha, 0.05f, 0.95f);
        game.Step(29);
        Assert.InRange(m.cg.Alpha, 0f, 0.05f);
    }

    [Fact]
    public void The_same_id_twice_shows_twice_and_an_unknown_or_untitled_id_is_skipped()
    {
        AchievementManager.Show(5, 1);
        AchievementManager.Show(99, 1);
        AchievementManager.Show(8, 1);
        AchievementManager.Show(5, 1);
        // 390 frames is 6.5 s, half a second into the second toast, so its alpha is still between
        // the two ends.
        game.Step(60 * 6 + 30);
        // The second toast of 5 has started: the two skipped ids took no time.
        Assert.Equal(5, Showing);
        Assert.InRange(Manager!.cg!.Alpha, 0.05f, 0.95f);
        Assert.Empty(AchievementManager.achievementsToShow);
        // 690 frames is 11.5 s, still inside the second toast; 60 more reach 12.5 s, past its end.
        game.Step(60 * 5);
        Assert.Equal(5, Showing);
        game.Step(60);
        Assert.False(AchievementManager.canvasSceneObj.Exists());
    }

    /// <summary>
    /// The constructor gives these ids a kind equal to the id, so the row for 7 shows that kind 7
    /// shares the general icon with kind 1.
    /// </summary>
    [Theory]
    [InlineData(1, nameof(AchievementManager.achievementIconGeneral))]
    [InlineData(7, nameof(AchievementManager.achievementIconGeneral))]
    [InlineData(2, nameof(AchievementManager.achievementIconElimination))]
    [InlineData(3, nameof(AchievementManager.achievementIconPatent))]
    [InlineData(4, nameof(AchievementManager.achievementIconTerritory))]
    [InlineData(5, nameof(AchievementManager.achievementIconRanking))]
    public void The_kind_picks_the_icon(int id, string icon)
    {
        AchievementManager.Show(id, 1);
        var m = Manager!;
        var expected = (Engine.Ui.Sprite?)typeof(AchievementManager).GetField(icon)!.GetValue(m);
        // Without this check two nulls would count as the same sprite, and a case would pass with
        // no icon at all.
        Assert.NotNull(expected);
        Assert.Same(expected, m.image!.Sprite);
    }

    [Fact]
    public void Toasts_continue_across_a_scene_change_and_a_later_show_reuses_the_canvas_whatever_its_mode()
    {
        game.Host.Scenes.LoadScene("A");
        game.Step(2);
        // The second argument matters only when a canvas has to be made: 2 makes the Roman one
        // here, and the later call with 1 keeps it.
        AchievementManager.Show(1, 2);
        Assert.Equal(AchievementManager.CanvasRoman, AchievementManager.canvasSceneObj!.Name);
        game.Step(60);
        game.Host.Scenes.LoadScene("B");
        game.Step(2);
        AchievementManager.Show(2, 1);
        Assert.Equal(AchievementManager.CanvasRoman, AchievementManager.canvasSceneObj!.Name);
        Assert.Equal(1, Showing);
        // 60 + 2 + 310 = 372 frames have passed since the first toast began, 6.2 s, so the second
        // has taken over.
        game.Step(60 * 5 + 10);
        Assert.Equal(2, Showing);
    }

    [Fact]
    public void A_canvas_destroyed_mid_toast_leaves_no_routine_behind_so_the_next_show_starts_again()
    {
        AchievementManager.Show(1, 1);
        AchievementManager.Show(2, 1);
        game.Step(10);
        SceneObject.Destroy(AchievementManager.canvasSceneObj!);
        game.Step(2);
        Assert.Null(AchievementManager.showingRoutine);
        AchievementManager.Show(3, 1);
        // The one left waiting shows first, then the new one.
        Assert.Equal(2, Showing);
        game.Step(60 * 6 + 10);
        Assert.Equal(3, Showing);
    }
}

/// <summary>"au" and "aur" through the fake game server and the lobby layer.</summary>
public sealed class ToastPushTests : IDisposable
{
    private readonly OnlineRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// A push is shown when its Roman flag agrees with the map: true on ROMA, false on CLASSIC.
    /// </summary>
    [Theory]
    [InlineData(MapType.CLASSIC, false, true)]
    [InlineData(MapType.CLASSIC, true, false)]
    [InlineData(MapType.ROMA, true, true)]
    [InlineData(MapType.ROMA, false, false)]
    public void A_push_shows_only_on_its_own_map(MapType map, bool roman, bool shown)
    {
        var user = rig.Connect();
        // Both ids need a titled entry, or a push dropped for its map would look the same as one
        // skipped as unknown.
        Globals.playerAchievements = [new Achievement { Id = 12, Title = "Doze", IdConquistaTipo = 4 }, new Achievement { Id = 13, Title = "Treze" }];
        World.SetMapType(map);
        rig.Lobby.Achievement(user, 12, roman);
        // A push of the map's own kind behind it tells that the first has been handled.
        rig.Lobby.Achievement(user, 13, map == MapType.ROMA);
        // The two pushes may be handled in different frames: the events of a frame have a time budget.
        rig.Drive(() => AchievementManager.canvasSceneObj.Exists()
            && (shown ? AchievementManager.achievementsToShow.Contains(13) : AchievementManager.canvasSceneObj!.GetComponent<AchievementManager>()?.currentId == 13), "both pushes");
        var m = AchievementManager.canvasSceneObj!.GetComponent<AchievementManager>()!;
        Assert.Equal(map == MapType.ROMA ? AchievementManager.CanvasRoman : AchievementManager.CanvasClassic, AchievementManager.canvasSceneObj.Name);
        if (shown)
        {
            Assert.Equal(12, m.currentId);
            Assert.Equal([13], AchievementManager.achievementsToShow);
        }
        else
        {
            Assert.Equal(13, m.currentId);
            Assert.Empty(AchievementManager.achievementsToShow);
        }
    }
}
