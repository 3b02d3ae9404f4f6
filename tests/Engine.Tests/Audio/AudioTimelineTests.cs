/*
 * Plays audio sources on a headless engine host and checks playheads, voices and gains against
 * hand-worked times. xUnit builds a new instance of the class for each test, so every test gets
 * its own host, audio system and recording device, and Dispose ends them. A test makes sources
 * through the Source and Clip helpers, moves time on only by stepping the host, then compares what
 * a source reports with the voices on the NullAudioBackend. The step lengths are binary fractions
 * (1/4, 1/16, 1/64), so repeated steps add up without rounding drift.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioTimelineTests : IDisposable
{
    private const float Dt = 0.25f;
    private readonly EngineHost host = new(new EngineHostOptions { InMemoryPrefs = true, Folders = TestHost.ScratchFolders() });
    private readonly AudioSystem audio;
    private readonly NullAudioBackend device;

    public AudioTimelineTests()
    {
        // The host must exist first: the audio system is looked up from it, and the cast fails
        // every test here if the host ever picks another backend.
        audio = AudioSystem.For(host);
        device = (NullAudioBackend)audio.Backend;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Silent samples at 1000 per second, so length follows from the count: 0.6 s gives 600
    /// samples. Only timing matters here, never the sound.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// Routes a new source to the first mixer group matching the name; a name without a match
    /// throws at the index. Two calls with one group give two separate sources.
    /// </summary>
    private AudioSource Source(string group)
    {
        var s = new SceneObject("src-" + group).AddComponent<AudioSource>();
        s.OutputAudioMixerGroup = audio.Mixer.FindMatchingGroups(group)[0];
        return s;
    }

    /// <summary>
    /// Gain is 10^(dB/20), so -20 dB gives 0.1. From -80 dB down the gain is exactly 0, which has
    /// no single level to return to, so the way back is checked only for positive gains.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void Decibels_map_to_gain_and_back(float db, float gain)
    {
        Assert.Equal(gain, Decibels.ToGain(db), 4);
        if (gain > 0) Assert.Equal(db, Decibels.FromGain(gain), 3);
    }

    [Fact]
    public void The_default_mixer_has_music_and_effects_groups_with_exposed_volumes()
    {
        var m = audio.Mixer;
        Assert.Equal(new[] { "BGM", "SFX" }, m.Groups.Select(g => g.Name));
        Assert.True(m.SetFloat("volumeSFX", -6.0206f));
        Assert.True(m.GetFloat("volumeSFX", out float db));
        Assert.Equal(-6.0206f, db, 3);
        Assert.Equal(0.5f, m.FindMatchingGroups("SFX")[0].Gain, 4);
        Assert.False(m.SetFloat("volumeVoice", 0));
        // Values under the floor are accepted but clamped: -200 is stored as -80. An unknown
        // parameter name, as above, returns false instead.
        Assert.True(m.SetFloat("volumeBGM", -200));
        Assert.Equal(-80, m.FindMatchingGroups("BGM")[0].VolumeDb);
        Assert.Same(m, host.Resources.Load<AudioMixer>("AudioMixer"));
        Assert.Equal("Click", host.Resources.Load<AudioClip>("Click")!.Name);
    }

    [Fact]
    public void A_clip_plays_for_its_length_then_stops_and_a_loop_wraps()
    {
        var once = Source("SFX");
        once.Clip = Clip("hit", 0.6f);
        var music = Source("BGM");
        music.Clip = Clip("theme", 1f);
        music.Loop = true;
        once.Play();
        music.Play();
        Assert.True(once.IsPlaying && music.IsPlaying);
        host.StepFrames(2, Dt);
        Assert.True(once.IsPlaying);
        Assert.Equal(0.5f, once.Time, 4);
        // The third step brings the playhead to 0.75 s, past the 0.6 s clip, so this source ends
        // while the loop goes on.
        host.Step(Dt);
        Assert.False(once.IsPlaying);
        host.StepFrames(2, Dt);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.25f, music.Time, 4); // 1.25 s into a 1 s loop
        // Two Play calls and one wrap give a count of 1, so starting a voice is not counted as a
        // restart.
        Assert.Equal(1, device.Restarts);
        Assert.Single(device.Voices);
    }

    [Fact]
    public void Pitch_speeds_the_playhead_and_the_time_scale_does_not()
    {
        var s = Source("SFX");
        s.Clip = Clip("hit", 2f);
        s.Pitch = 2;
        s.Play();
        // With the game's time stopped, two steps still move the playhead 2 x 0.25 s x pitch 2 = 1
        // s: audio runs on unscaled time. Two more reach the 2 s length, and reaching it exactly
        // already stops the source.
        host.Clock.TimeScale = 0;
        host.StepFrames(2, Dt);
        Assert.Equal(1f, s.Time, 4);
        host.StepFrames(2, Dt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_on_one_source_and_keep_it_playing()
    {
        var s = Source("SFX");
        var click = Clip("click", 0.3f);
        // No Clip is assigned, so IsPlaying can only come from the one-shots. The first click (0.3
        // s) ends in the second step at 0.5 s; the second, begun at 0.25 s, ends in the third.
        s.PlayOneShot(click);
        host.Step(Dt);
        s.PlayOneShot(click, 0.5f);
        Assert.Equal(2, device.Voices.Count);
        Assert.Contains(device.Voices.Values, v => MathF.Abs(v.Gain - 0.5f) < 1e-5f);
        host.Step(Dt);
        Assert.True(s.IsPlaying); // the second still sounds
        Assert.Single(device.Voices);
        host.Step(Dt);
        Assert.False(s.IsPlaying);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void Muting_effects_leaves_the_music_sounding_at_its_mixed_gain()
    {
        var music = Source("BGM");
        music.Clip = Clip("theme", 10f);
        music.Volume = 0.6f;
        music.Play();
        var fx = Source("SFX");
        fx.Clip = Clip("hit", 10f);
        fx.Play();
        var fx2 = Source("SFX");
        fx2.Clip = Clip("hit", 10f);
        fx2.Play();
        audio.Mixer.SetFloat("volumeBGM", -6.0206f);
        fx.Mute = true;
        fx2.Mute = true;
        host.Step(Dt);
        // Source volume times group gain: 0.6 x 0.5 = 0.3. The muted voices stay on the device at
        // gain 0 rather than being removed, which is why unmuting needs no restart.
        Assert.Equal(0.3f, device.Voices.Values.Max(v => v.Gain), 4);
        Assert.Equal(2, device.Voices.Values.Count(v => v.Gain == 0));
        Assert.True(music.IsPlaying && fx.IsPlaying); // muted sources keep their timeline
        Assert.Equal(0.25f, fx.Time, 4);
        fx.Mute = false;
        host.Step(Dt);
        Assert.Equal(1, device.Voices.Values.Count(v => v.Gain == 1));
    }

    [Fact]
    public void A_cross_fade_dips_out_switches_clip_at_half_time_and_ends_exactly_at_its_target()
    {
        var music = Source("BGM");
        var menu = Clip("menu", 30f);
        var game = Clip("game", 30f);
        music.Clip = menu;
        music.Volume = 1;
        music.Loop = true;
        music.Play();
        host.Step(1 / 64f);
        // Half of the 0.5 s fade lowers the old clip and half raises the new one, so each half
        // takes four steps of 1/16 s. The volume falls by 0.25 a step from 1, then climbs to 0.6.
        music.CrossFade(game, 0.6f, 0.5f, loop: true);
        var volumes = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            host.Step(1 / 16f);
            volumes.Add(music.Volume);
            if (i == 2) Assert.Same(menu, music.Clip);
            if (i == 4) Assert.Same(game, music.Clip);
        }
        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f, 0f }, volumes.Take(4).Select(v => MathF.Round(v, 4)));
        Assert.Equal(0.6f, music.Volume); // exactly, not 0.59999
        Assert.False(music.IsFading);
        Assert.True(music.Loop);
        Assert.Equal(0.25f, music.Time, 3); // the new clip started at the half-way point
        // Steps beyond the end prove that the finished fade no longer writes the volume.
        host.StepFrames(4, 1 / 16f);
        Assert.Equal(0.6f, music.Volume);
    }

    [Fact]
    public void A_cross_fade_with_nothing_playing_starts_at_once_and_stop_cancels_a_fade()
    {
        var music = Source("BGM");
        var game = Clip("game", 30f);
        music.CrossFade(game, 0.6f, 0.5f, loop: false);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.6f, music.Volume);
        music.CrossFade(Clip("other", 5), 1f, 0.5f, loop: false);
        // One step is 1/16 s into the fade, before the switch at 0.25 s. The ten steps after Stop
        // cover 0.625 s, so a fade that lived on would have changed the clip to the other one.
        host.Step(1 / 16f);
        music.Stop();
        host.StepFrames(10, 1 / 16f);
        Assert.False(music.IsPlaying);
        Assert.Same(game, music.Clip);
    }

    [Fact]
    public void Deactivating_or_destroying_a_source_stops_its_voices()
    {
        var s = Source("SFX");
        s.Clip = Clip("loop", 1);
        s.Loop = true;
        s.Play();
        s.PlayOneShot(Clip("x", 1));
        s.SceneObject.SetActive(false);
        // Deactivating silences both the loop and the one-shot at once, with no step between. For
        // Destroy the test steps once before it looks.
        Assert.Empty(device.Voices);
        Assert.False(s.IsPlaying);
        s.SceneObject.SetActive(true);
        s.Play();
        SceneObject.Destroy(s.SceneObject);
        host.Step(Dt);
        Assert.Empty(device.Voices);
        Assert.Equal(0, audio.VoiceCount);
    }
}
