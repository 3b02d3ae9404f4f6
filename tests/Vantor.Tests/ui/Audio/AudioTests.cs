/*
 * Checks the static Audio class: stored volume and mute settings, music with its cross-fade, and
 * sound effects, along with the SoundController that picks the music. The constructor installs
 * audio on a new host with a silent device before each test. Tests then call Audio, step the host
 * and read back the sources, the mixer, the stored settings or the device's voices. Steps of 0.01
 * s are used where the timing of a fade matters.
 */
using Engine;
using Engine.Audio;
using Quarnel;

namespace Vantor.Tests.ui.Audio;

using Audio = Quarnel.Audio;

public sealed class AudioTests : FreshWorldTest
{
    private readonly GameHost game = new();
    private readonly NullAudioBackend device = new();

    public AudioTests() => AudioSystem.Install(game.Host, device);

    public override void Dispose()
    {
        game.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The samples are all zero, since only the length counts here: at 1000 samples a second, 0.3 s
    /// gives 300 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    private float Db(string parameter)
    {
        // A parameter the mixer does not know must fail here; otherwise its db could be 0, which
        // also reads as full volume.
        Assert.True(Audio.Mixer.GetFloat(parameter, out float db));
        return db;
    }

    [Fact]
    public void A_first_start_with_an_empty_store_plays_at_full_volume_unmuted_and_writes_the_four_keys()
    {
        Assert.Empty(LocalData.storage);
        Audio.Init(0);
        Assert.Equal(0f, Db("volumeBGM"));
        Assert.Equal(0f, Db("volumeSFX"));
        Assert.False(Audio.MusicSource.Mute);
        Assert.False(Audio.EffectsSource.Mute);
        Assert.Equal(1f, LocalData.Get<float>("volumeBGM"));
        Assert.Equal(1f, LocalData.Get<float>("volumeSFX"));
        Assert.False(LocalData.Get<bool>("muteBGM"));
        Assert.False(LocalData.Get<bool>("muteSFX"));
        // Exactly the four defaults are stored, and Init also writes them to disk rather than
        // leaving that to a later change.
        Assert.Equal(4, LocalData.storage.Count);
        Assert.True(File.Exists(game.DataPath(LocalData.FILE_NAME)));
        var obj = SceneObject.Find(Audio.ObjectName);
        Assert.True(obj.Exists());
        // Being in the persistent scene keeps the audio object, and with it the music, alive
        // across scene changes.
        Assert.Same(game.Host.Scenes.PersistentScene, obj.Scene);
    }

    [Fact]
    public void Stored_settings_are_applied_at_start_and_new_effect_sources_follow_the_mute()
    {
        // Settings have to be stored before Init, which reads them and creates as many extra
        // effect sources as its argument says.
        LocalData.Set("volumeBGM", 0.5f);
        LocalData.Set("muteSFX", true);
        Audio.Init(2);
        // Half volume gives 0.5 * 80 - 80 = -40 dB.
        Assert.Equal(-40f, Db("volumeBGM"));
        Assert.True(Audio.EffectsSource.Mute);
        Assert.True(Audio.UniqueSource.Mute);
        Assert.Equal(2, Audio.ExtraSources.Count);
        Assert.All(Audio.ExtraSources, s => Assert.True(s.Mute));
        // A source created after the start has to pick up the stored mute as well, or new effects
        // would sound despite the setting.
        Assert.True(Audio.CreateAudioSource().Mute);
        Assert.False(Audio.MusicSource.Mute);
    }

    /// <summary>
    /// The value is first held to 0..1 and then mapped in a straight line to 80 * value - 80 dB:
    /// 0.25 gives -60, and -3 is held to 0 and gives -80. What is stored is the held value, not the
    /// one passed in.
    /// </summary>
    [Theory]
    [InlineData(Audio.Channel.SFX, 1.7f, 0f, 1f)]
    [InlineData(Audio.Channel.BGM, 0f, -80f, 0f)]
    [InlineData(Audio.Channel.BGM, 0.25f, -60f, 0.25f)]
    [InlineData(Audio.Channel.SFX, -3f, -80f, 0f)]
    public void SetVolume_holds_the_value_to_zero_and_one_and_turns_it_into_decibels(Audio.Channel channel, float value, float db, float stored)
    {
        Audio.SetVolume(channel, value);
        // The channel's name is part of both the mixer parameter and the storage key, so renaming
        // an enum member would break both.
        Assert.Equal(db, Db("volume" + channel), 3);
        Assert.Equal(stored, LocalData.Get<float>("volume" + channel));
    }

    [Fact]
    public void Muting_effects_mutes_every_effect_source_while_the_music_plays_on()
    {
        Audio.PlayBGM(Clip("theme", 10), 0.6f, 1f, true);
        // Created before the mute, so SetMute must reach sources already handed out and not only
        // later ones.
        var extra = Audio.CreateAudioSource();
        Audio.SetMute(Audio.Channel.SFX, true);
        Assert.True(Audio.EffectsSource.Mute);
        Assert.True(Audio.UniqueSource.Mute);
        Assert.True(extra.Mute);
        Assert.True(LocalData.Get<bool>("muteSFX"));
        game.Step(10);
        Assert.True(Audio.BGMIsPlayingSomething());
        Assert.False(Audio.MusicSource.Mute);

        Audio.SetMute(Audio.Channel.BGM, true);
        Assert.True(Audio.MusicSource.Mute);
        Assert.True(Audio.BGMIsPlayingSomething()); // muted, its timeline runs on
    }

    [Fact]
    public void Music_starts_at_once_when_none_plays()
    {
        var theme = Clip("theme", 10);
        Audio.PlayBGM(theme, 0.6f, 1.2f, true);
        var music = Audio.MusicSource;
        Assert.Same(theme, music.Clip);
        Assert.Equal(0.6f, music.Volume);
        Assert.Equal(1.2f, music.Pitch);
        Assert.True(music.Loop);
        Assert.True(Audio.BGMIsPlayingSomething());
        // With no music sounding there is nothing to fade out, so clip, volume and pitch are set
        // directly.
        Assert.False(Audio.IsCrossFading);
    }

    [Fact]
    public void A_switch_while_music_plays_fades_out_in_five_steps_switches_at_a_quarter_second_and_fades_in_to_exactly_the_volume()
    {
        var first = Clip("first", 10);
        var second = Clip("second", 10);
        Audio.PlayBGM(first, 0.8f, 1.5f, true);
        var music = Audio.MusicSource;
        game.Host.Step(0.01f);

        Audio.PlayBGM(second, 0.6f, 1f, false);
        var timeline = new List<(int Ms, float Volume, string Clip)>();
        // One sample every 10 ms for 0.6 s, which covers the whole fade and leaves a stretch of
        // steady volume after it.
        for (int ms = 10; ms <= 600; ms += 10)
        {
            game.Host.Step(0.01f);
            timeline.Add((ms, music.Volume, music.Clip!.Name));
        }

        // Down by 0.16 every 50 ms from the switch request (the first step at once), the old clip still playing.
        Assert.Equal(0.64f, timeline.Single(t => t.Ms == 10).Volume, 4);
        // The first step is already done at 10 ms and the second falls at 50 ms: 0.8 - 2 * 0.16 =
        // 0.48. The fifth reaches 0 at 200 ms, and the clip changes 50 ms later.
        Assert.Equal(0.48f, timeline.Single(t => t.Ms == 50).Volume, 4);
        Assert.Equal(0.16f, timeline.Single(t => t.Ms == 150).Volume, 4);
        Assert.Equal(0f, timeline.Single(t => t.Ms == 200).Volume, 4);
        Assert.All(timeline.Where(t => t.Ms < 250), t => Assert.Equal("first", t.Clip));
        // The new clip starts at 0.25 s and rises by 0.12 a step.
        var switched = timeline.First(t => t.Clip == "second");
        Assert.Equal(250, switched.Ms);
        Assert.Equal(0.12f, switched.Volume, 4);
        Assert.Equal(0.48f, timeline.Single(t => t.Ms == 400).Volume, 4);
        Assert.Equal(0.6f, timeline.Single(t => t.Ms == 450).Volume, 4);
        // Compared without tolerance, unlike the steps before it: the fade must finish on the
        // requested value itself, not on a sum of steps with rounding error.
        Assert.Equal(0.6f, timeline.Single(t => t.Ms == 500).Volume);
        Assert.Equal(0.6f, timeline.Last().Volume);
        // Looping follows the new request, while the pitch below does not.
        Assert.False(music.Loop);
        Assert.Equal(1.5f, music.Pitch); // the switch keeps the music's pitch
        Assert.False(Audio.IsCrossFading);
        // The volume moves in steps 50 ms apart, never in between.
        var changes = timeline.Zip(timeline.Skip(1)).Where(x => x.First.Volume != x.Second.Volume).Select(x => x.Second.Ms).ToList();
        Assert.All(changes, ms => Assert.Equal(0, ms % 50));
        // The first drop comes before the first sample and so is not counted. That leaves four
        // drops, at 50 to 200 ms, and five rises, at 250 to 450 ms.
        Assert.True(changes.Count >= 9);
    }

    [Fact]
    public void The_cross_fade_runs_on_real_time_even_with_the_game_paused()
    {
        Audio.PlayBGM(Clip("first", 10), 0.6f, 1f, true);
        game.Host.Clock.TimeScale = 0;
        Audio.PlayBGM(Clip("second", 10), 0.4f, 1f, true);
        // 0.6 s of real steps with game time standing still; a fade timed by the game clock would
        // not move at all.
        for (int i = 0; i < 60; i++) game.Host.Step(0.01f);
        Assert.Equal("second", Audio.MusicSource.Clip!.Name);
        Assert.Equal(0.4f, Audio.MusicSource.Volume);
    }

    [Fact]
    public void A_second_switch_during_a_fade_takes_over_and_the_last_clip_wins()
    {
        Audio.PlayBGM(Clip("first", 10), 0.6f, 1f, true);
        Audio.PlayBGM(Clip("second", 10), 0.6f, 1f, true);
        // After 0.3 s the second clip has already taken over and is rising, so the third request
        // interrupts the fade-in.
        for (int i = 0; i < 30; i++) game.Host.Step(0.01f);
        Audio.PlayBGM(Clip("third", 10), 0.5f, 1f, true);
        for (int i = 0; i < 60; i++) game.Host.Step(0.01f);
        Assert.Equal("third", Audio.MusicSource.Clip!.Name);
        // A first fade left running would still pull the volume towards its own 0.6, so an exact
        // 0.5 shows that it was ended.
        Assert.Equal(0.5f, Audio.MusicSource.Volume);
        Assert.False(Audio.IsCrossFading);
    }

    [Fact]
    public void A_unique_effect_asked_for_while_the_last_one_sounds_is_dropped()
    {
        var fortify = Clip("fortify", 0.2f);
        var move = Clip("move", 0.2f);
        Audio.PlaySFXUnique(fortify, 1f, 1f);
        // The request is dropped, not queued: the source keeps the first clip, and the device gets
        // no voice for the second.
        Audio.PlaySFXUnique(move, 1f, 1f);
        Assert.Same(fortify, Audio.UniqueSource.Clip);
        Assert.Single(device.Voices.Values, v => v.Clip == fortify);
        Assert.DoesNotContain(device.Voices.Values, v => v.Clip == move);

        game.Step(20); // the first has ended
        Audio.PlaySFXUnique(move, 1f, 1f);
        Assert.Same(move, Audio.UniqueSource.Clip);
    }

    [Fact]
    public void Effects_by_name_overlap_and_are_looked_up_once_a_miss_included()
    {
        Audio.Play(SoundBank.Click, 1f, 1f, true);
        // The last argument asks for the lookup to be kept. Two clicks in a row sound together,
        // unlike unique effects.
        Audio.Play(SoundBank.Click, 1f, 1f, true);
        Assert.Equal(2, device.Voices.Values.Count(v => v.Clip.Name == SoundBank.Click));
        Assert.NotNull(Audio.cachedSFXs[SoundBank.Click]);

        Audio.Play("NoSuchSound", 1f, 1f, true);
        Assert.True(Audio.cachedSFXs.ContainsKey("NoSuchSound"));
        // A miss is kept as a null entry, so a later call with that name need not search again.
        // Code reading the cache must expect null values.
        Assert.Null(Audio.cachedSFXs["NoSuchSound"]);
        Audio.Play("AlsoMissing", 1f, 1f, false);
        // With the last argument false the result is not kept, so this name leaves no entry
        // behind.
        Assert.False(Audio.cachedSFXs.ContainsKey("AlsoMissing"));
        Assert.Equal(2, device.Voices.Count);
    }

    [Fact]
    public void After_the_victory_clip_ends_the_gameplay_music_does_not_come_back()
    {
        var gameplay = Clip("gameplay", 10);
        var controller = new SceneObject("Sounds").AddComponent<SoundController>();
        controller.gamePlayClip = gameplay;
        controller.victoryClip = Clip("victory", 0.3f);
        game.Step();
        Assert.Same(gameplay, Audio.MusicSource.Clip); // silent music brings the gameplay theme

        controller.PlayVictoryClip();
        // The lock is what stops the controller from treating the silence after the victory clip
        // as a cue to start the gameplay theme.
        Assert.True(controller.lockPlayGameClip);
        // 1.2 s is ample: the switch comes at 0.25 s and the 0.3 s clip is over at about 0.55 s.
        for (int i = 0; i < 120; i++) game.Host.Step(0.01f);
        Assert.Equal("victory", Audio.MusicSource.Clip!.Name);
        Assert.False(Audio.BGMIsPlayingSomething());
        // More frames give the controller further chances to restart the theme, which it must not
        // take.
        game.Step(30);
        Assert.False(Audio.BGMIsPlayingSomething());
    }

    [Fact]
    public void A_music_clip_that_does_not_loop_gives_way_to_the_gameplay_theme_again()
    {
        var controller = new SceneObject("Sounds").AddComponent<SoundController>();
        controller.gamePlayClip = Clip("gameplay", 10);
        controller.epicClip = Clip("epic", 0.3f);
        game.Step();
        // Differs from the victory case in that the theme returns: once the epic clip falls
        // silent, the controller starts the gameplay clip.
        controller.PlayEpicClip();
        for (int i = 0; i < 120; i++) game.Host.Step(0.01f);
        Assert.Equal("gameplay", Audio.MusicSource.Clip!.Name);
        Assert.True(Audio.BGMIsPlayingSomething());
    }

    [Fact]
    public void SoundController_without_a_controller_in_the_scene_logs_and_answers_nothing()
    {
        using var trace = new TraceCapture();
        Assert.Null(SoundController.Instance);
        Assert.True(trace.Has("Need to implement SoundController on scene!"));
        var older = new SceneObject("Old").AddComponent<SoundController>();
        var newer = new SceneObject("New").AddComponent<SoundController>();
        game.Step();
        // With two controllers in the scene the newer one stays and the older is destroyed, so
        // references to the old one must not be held.
        Assert.Same(newer, SoundController.Instance);
        Assert.False(older.Exists());
    }

    [Fact]
    public void A_new_host_gets_its_own_audio_object()
    {
        Audio.Init(0);
        var first = Audio.MusicSource;
        using var other = new GameHost();
        AudioSystem.Install(other.Host, new NullAudioBackend());
        // Reading MusicSource after Install is enough to get a source on the new host, without
        // another Init. Sources fetched earlier still belong to the old host and must be fetched
        // again.
        Assert.NotSame(first, Audio.MusicSource);
        Assert.Same(other.Host, Audio.MusicSource.Host);
    }
}
