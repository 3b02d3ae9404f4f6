/*
 * Boots the game as a launch would and follows it from the start-up scene to the title and the
 * mode choice. StartToTitle does the shared part: it runs Boot.Start, steps until the gate has let
 * the mode choice scene in, and hands back the title's controller. From there a tap, or a direct
 * OnClickToPlay, starts the half-second fade that ends in music and the mode choice panel. Results
 * are read from the controller, from the glyphs kept by the headless backend's recorder and from
 * the voices of a null audio device.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Backends;
using Engine.Ui;
using Quarnel;

namespace Vantor.Tests.ui.Scenes;

using Audio = Quarnel.Audio;

/// <summary>The real start: the start-up scene, the gate, the title waiting for a tap, and the mode choice after it.</summary>
public sealed class StartupFlowTests : FreshWorldTest
{
    private readonly GameHost game = new();
    private readonly NullAudioBackend device = new();

    /// <summary>
    /// Audio is installed on the test's own device before Boot.Start is called, so the sounds of
    /// the whole run can be looked up in its Voices.
    /// </summary>
    public StartupFlowTests() => AudioSystem.Install(game.Host, device);

    public override void Dispose()
    {
        game.Dispose();
        base.Dispose();
    }

    private HeadlessBackend Backend => (HeadlessBackend)game.Host.Backend;
    private string Active => game.Host.Scenes.ActiveScene.Name;

    /// <summary>
    /// Fails if the mode choice scene does not come up within the limit of 10. The extra frame
    /// after that lets the newly loaded scene run once before the title is looked up.
    /// </summary>
    private InitialSceneController StartToTitle()
    {
        Boot.Start(game.Host, new LaunchOptions());
        Assert.Equal(StartupScene.Name, Active);
        Assert.True(game.Host.StepUntil(() => Active == ChooseModeScene.Name, 10));
        game.Step();
        return SceneObject.FindFirstObjectByType<InitialSceneController>()!;
    }

    /// <summary>
    /// Feeds a whole click to the backend at the screen's centre. The press and the release are
    /// taken in separate frames, so two steps are needed before it lands.
    /// </summary>
    private void TapMiddle() => Backend.Click(new Vector2(game.Host.Screen.Width / 2f, game.Host.Screen.Height / 2f));

    [Fact]
    public void The_start_up_scene_opens_the_mode_choice_once_its_managers_are_ready_and_keeps_them()
    {
        // Saved before the boot, because the start itself has to read it back.
        Quarnel.Storage.Save(StorageKeys.gameAvatarURL, "https://avatars.example.org/");
        var title = StartToTitle();
        Assert.NotNull(title);
        Assert.True(ReadyChecker.adsManager);
        Assert.True(ReadyChecker.languageManager);
        var persistent = game.Host.Scenes.PersistentScene.RootObjects.Select(o => o.Name).ToList();
        Assert.Contains("AdsManager", persistent);
        Assert.Contains("LanguageManager", persistent);
        Assert.Contains("SceneServices", persistent);
        Assert.Equal(StartupScene.VersionCode, AppBundleVersionCodeHandler.instance!.VersionCode);
        // The saved avatar address is known before any login.
        Assert.Equal("https://avatars.example.org/", Vantor.Globals.gameAvatarURL);
        Assert.NotNull(AnalyticsManager.Instance);
        Assert.True(OnSceneStart.ended);
        // The game scenes' loads restart the team ids from the start on.
        Assert.True(Zolt.Player.binded);
    }

    [Fact]
    public void The_start_up_screen_is_drawn_first_and_the_mode_choice_is_built_behind_it()
    {
        Boot.Start(game.Host, new LaunchOptions());
        game.Step();
        // The managers are ready in the first frame, yet that frame shows the start-up screen.
        Assert.True(ReadyChecker.adsManager && ReadyChecker.languageManager);
        Assert.Equal(StartupScene.Name, Active);
        Assert.Equal(1, game.Host.FramesDrawn);
        Assert.Null(SceneObject.FindFirstObjectByType<InitialSceneController>());
        // The second frame is the one that leaves the start-up scene, so the player has already
        // been given a drawn screen while the mode choice is built.
        game.Step();
        Assert.Equal(ChooseModeScene.Name, Active);
    }

    [Fact]
    public void The_title_waits_for_a_tap_in_the_players_language()
    {
        var title = StartToTitle();
        game.Step(120);
        Assert.True(title.SceneObject.ActiveInHierarchy);
        Assert.False(title.chooseModePanel!.ActiveSelf);
        Assert.False(Audio.BGMIsPlayingSomething());
        // The recorder keeps glyphs without the spaces between words, hence the run-together text
        // here and in the other tests.
        Assert.Contains("Cliqueparajogar", Backend.Recorder.GlyphText);
        Assert.Contains("VANTOR", Backend.Recorder.GlyphText);
    }

    [Fact]
    public void A_tap_fades_the_title_over_half_a_second_then_starts_the_title_music_and_shows_the_mode_choice()
    {
        var title = StartToTitle();
        var group = title.GetComponent<CanvasGroup>()!;
        TapMiddle();
        game.Step(2); // press, release: the click lands
        Assert.True(title.IsFading);
        Assert.Contains(device.Voices.Values, v => v.Clip.Name == SoundBank.Click);

        game.Step(15); // a quarter second of fading
        // At 60 frames a second, 15 frames are 0.25 s, half of the fade, so alpha should be near
        // 0.5. The margin allows for a few frames either way.
        Assert.InRange(group.Alpha, 0.45f, 0.55f);
        Assert.False(title.chooseModePanel!.ActiveSelf);
        TapMiddle(); // taps during the fade change nothing
        game.Step(14);
        // 15 + 14 = 29 frames, about 0.483 s, so the title must still be there; the tap in
        // mid-fade has neither ended the fade nor cut it short.
        Assert.True(title.SceneObject.ActiveSelf);

        // Brings the total to 31 frames, about 0.517 s, which is past the half second.
        game.Step(2);
        Assert.False(title.SceneObject.ActiveSelf);
        Assert.True(title.chooseModePanel.ActiveInHierarchy);
        var music = Audio.MusicSource;
        Assert.Equal(SoundBank.ThemeTitle, music.Clip!.Name);
        Assert.Equal(0.6f, music.Volume);
        Assert.True(music.Loop);
        // Exactly one voice plays the theme, so the second tap did not start the music again.
        Assert.Equal(1, device.Voices.Values.Count(v => v.Clip.Name == SoundBank.ThemeTitle));
        game.Step();
        Assert.Contains("Escolhaomapaecomojogar", Backend.Recorder.GlyphText);
        Assert.DoesNotContain("Cliqueparajogar", Backend.Recorder.GlyphText);
    }

    [Fact]
    public void The_fade_ends_on_the_next_frame_when_a_frame_takes_longer_than_half_a_second()
    {
        var title = StartToTitle();
        // Raises the cap on a frame's delta, so the 0.6 s step reaches the fade at full length.
        game.Host.Clock.MaximumDeltaTime = 2;
        title.OnClickToPlay();
        Assert.True(title.IsFading);
        game.Host.Step(0.6f);
        Assert.False(title.SceneObject.ActiveSelf);
        Assert.True(title.chooseModePanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void The_fade_lasts_half_a_second_whatever_the_frame_rate(float dt)
    {
        var title = StartToTitle();
        title.OnClickToPlay();
        double start = game.Host.Clock.Time;
        while (title.SceneObject.ActiveSelf) game.Host.Step(dt);
        // The fade can only end on a frame boundary, so it may overrun by up to one frame: at 30
        // frames a second the range is 0.5 to about 0.533. The 1e-4 absorbs rounding.
        Assert.InRange(game.Host.Clock.Time - start, 0.5 - 1e-4, 0.5 + dt + 1e-4);
    }

    [Fact]
    public void The_title_reads_in_English_on_an_English_device()
    {
        // Set before the start, so the texts are built in this language from the beginning.
        game.Host.Screen.Language = SystemLanguage.English;
        StartToTitle();
        game.Step();
        Assert.Contains("Clicktoplay", Backend.Recorder.GlyphText);
    }
}
