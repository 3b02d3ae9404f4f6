/*
 * Turns a sound name into a finished clip. Get finds the name's Lazy entry, whose first use runs
 * Make; Make picks a recipe, and the recipe layers Synth voices into a new SynthTrack. One-shots
 * end in Effect, while themes build their layers through the nested Theme and end in its Finish,
 * and both hand the samples to an AudioClip. WarmUp, Register and Preload work over the same name
 * list and reach clips through that shared table. Recipes keep their track and random source to
 * themselves, which lets WarmUp run them in parallel.
 */
namespace Engine.Audio;

/// <summary>
/// The built-in sounds, made in code from small recipes: interface and battle effects and
/// looping music themes. Every recipe is seeded, so a clip is the same on every run. Effects
/// are levelled by peak and music by loudness, with headroom below full scale.
/// </summary>
public static class SoundBank
{
    public const string Click = "Click";
    public const string DiceRattle = "DiceRattle";
    public const string Shot = "Shot";
    public const string Explosion = "Explosion";
    public const string March = "March";
    public const string Fanfare = "Fanfare";
    public const string DefeatSting = "DefeatSting";
    public const string ThemeTitle = "ThemeTitle";
    public const string ThemeMenu = "ThemeMenu";
    public const string ThemeGameplay = "ThemeGameplay";
    public const string ThemeVictory = "ThemeVictory";
    public const string ThemeDefeat = "ThemeDefeat";

    /// <summary>
    /// Effects and Music must stay above the shared table: static initialisers run in textual
    /// order, and the table reads both lists through Names while it is being built. A name in both
    /// lists would make ToDictionary throw.
    /// </summary>
    public static readonly IReadOnlyList<string> Effects = [Click, DiceRattle, Shot, Explosion, March, Fanfare, DefeatSting];
    public static readonly IReadOnlyList<string> Music = [ThemeTitle, ThemeMenu, ThemeGameplay, ThemeVictory, ThemeDefeat];
    public static IEnumerable<string> Names => Effects.Concat(Music);

    /// <summary>
    /// Matching is case-sensitive, and an unknown name gives false, where Get would throw.
    /// </summary>
    public static bool IsMusic(string name) => Music.Contains(name);

    // One clip per name for the whole process: recipes are seeded, so every host would make the same.
    private static readonly Dictionary<string, Lazy<AudioClip>> shared =
        Names.ToDictionary(n => n, n => new Lazy<AudioClip>(() => Make(n), LazyThreadSafetyMode.ExecutionAndPublication), StringComparer.Ordinal);
    /// <summary>
    /// 0 until the first WarmUp, then 1 for the life of the process. It is an int so that
    /// Interlocked.Exchange can test and set it in one step.
    /// </summary>
    private static int warming;

    /// <summary>The clip of a name, made on first use (or taken from the start-up batch).</summary>
    public static AudioClip Get(string name) =>
        shared.TryGetValue(name, out var lazy) ? lazy.Value : throw new ArgumentException($"No sound recipe '{name}'", nameof(name));

    /// <summary>Starts making every clip on worker threads, once per process; a load meanwhile waits only for its own clip.</summary>
    public static Task WarmUp()
    {
        if (Interlocked.Exchange(ref warming, 1) == 1) return warmTask;
        // Reading Value is what makes a clip. The Lazy mode lets one thread run a recipe while
        // others asking for that clip wait, and it also keeps an exception, so a recipe that
        // failed once fails again on each later read.
        warmTask = Task.Run(() => Parallel.ForEach(shared.Values, l => _ = l.Value));
        return warmTask;
    }

    private static Task warmTask = Task.CompletedTask;

    /// <summary>Registers every clip as a resource by its name.</summary>
    public static void Register(ResourceRegistry resources)
    {
        foreach (var name in Names)
        {
            string n = name;
            // Hands over a factory rather than a clip; each call goes through Get and so yields
            // the one shared instance of that name.
            resources.RegisterAsset(n, () => Get(n));
        }
    }

    /// <summary>Makes every clip now and registers them; returns them by name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Preload(ResourceRegistry resources)
    {
        WarmUp().Wait();
        Register(resources);
        // Get blocks on any entry still being made, so every value here is a finished clip.
        return Names.ToDictionary(n => n, Get, StringComparer.Ordinal);
    }

    /// <summary>
    /// Goes round the shared table: each call synthesises again and returns a new clip, so ordinary
    /// callers want Get. A new sound needs a constant, a place in Effects or Music, and an arm
    /// here; a listed name without an arm throws only when its clip is first made.
    /// </summary>
    public static AudioClip Make(string name) => name switch
    {
        Click => MakeClick(),
        DiceRattle => MakeDice(),
        Shot => MakeShot(),
        Explosion => MakeExplosion(),
        March => MakeMarch(),
        Fanfare => MakeFanfare(),
        DefeatSting => MakeDefeatSting(),
        ThemeTitle => MakeTitle(),
        ThemeMenu => MakeMenu(),
        ThemeGameplay => MakeGameplay(),
        ThemeVictory => MakeVictory(),
        ThemeDefeat => MakeDefeat(),
        _ => throw new ArgumentException($"No sound recipe '{name}'", nameof(name)),
    };

    // ---------- Effects ----------

    private static readonly ToneShape Brass = new(Attack: 0.035f, Decay: 0.2f, Sustain: 0.75f, Release: 0.25f,
        Cutoff: 700, CutoffSweep: 2600, SweepTime: 0.18f, Vibrato: 0.1f, VibratoRate: 5.2f, Detune: 7);

    private static AudioClip MakeClick()
    {
        var rng = new GameRandom(11);
        // 0.1 s is 4410 samples at 44100 Hz, enough for the longest layer, the 0.09 s sweep. A
        // one-shot track drops whatever is added past its end.
        var t = new SynthTrack(0.1f);
        Synth.Noise(t, 0, 0.02f, 0.6f, rng, 9000, 3500, 0.0035f, attack: 0.0004f);
        Synth.Sweep(t, 0, 0.06f, 2400, 1700, 0.5f, 0.011f);
        Synth.Sweep(t, 0, 0.09f, 820, 610, 0.32f, 0.022f);
        return Effect(Click, t, -9);
    }

    private static AudioClip MakeDice()
    {
        var rng = new GameRandom(23);
        var t = new SynthTrack(1.35f);
        double time = 0.01;
        float strength = 1;
        // With a draw of 0.5, the gap to the next knock grows from 0.06 s after k = 0 to 0.138 s
        // after k = 13. All draws come from one sequence, so adding or moving any of them changes
        // every later knock.
        for (int k = 0; k < 15; k++)
        {
            float a = strength * (0.55f + 0.45f * rng.Value);
            Synth.Noise(t, time, 0.03f, 0.5f * a, rng, 7500, 2600, 0.007f, attack: 0.0005f);
            Synth.Sweep(t, time, 0.06f, 1500 + 1700 * rng.Value, 1400, 0.28f * a, 0.016f);
            Synth.Sweep(t, time, 0.04f, 3800 + 1500 * rng.Value, 3600, 0.12f * a, 0.01f);
            if (k % 4 == 0) Synth.Sweep(t, time, 0.08f, 240, 190, 0.35f * a, 0.03f); // a bounce on the table
            // Tumbling: quick clatter first, slower knocks as the dice settle.
            time += 0.035 + 0.05 * rng.Value + k * 0.006;
            // By the last knock, k = 14, this has been applied 14 times and strength is about
            // 0.14.
            strength *= 0.87f;
        }
        // Reverb reads the buffer as it stands, so it has to follow every voice; a layer added
        // afterwards would stay dry.
        Synth.Reverb(t, 0.18f, room: 0.7f);
        return Effect(DiceRattle, t, -4);
    }

    private static AudioClip MakeShot()
    {
        var rng = new GameRandom(31);
        // The longest layer lasts 0.6 s, which leaves 0.3 s of buffer for the reverb tail.
        var t = new SynthTrack(0.9f);
        Synth.Noise(t, 0, 0.05f, 0.7f, rng, 12000, 5000, 0.012f, attack: 0.0005f);
        Synth.Noise(t, 0, 0.6f, 1.0f, rng, 7000, 500, 0.085f);
        Synth.Sweep(t, 0, 0.4f, 170, 48, 0.9f, 0.11f);
        Synth.Reverb(t, 0.35f, room: 0.8f);
        return Effect(Shot, t, -3);
    }

    private static AudioClip MakeExplosion()
    {
        var rng = new GameRandom(41);
        var t = new SynthTrack(2.6f);
        Synth.Noise(t, 0, 0.08f, 0.8f, rng, 10000, 2500, 0.02f, attack: 0.0005f);
        Synth.Sweep(t, 0, 1.4f, 95, 30, 1.0f, 0.42f);
        Synth.Noise(t, 0, 2.3f, 1.4f, rng, 1700, 80, 0.5f, attack: 0.01f);
        for (int k = 0; k < 18; k++)
        {
            // The onset is drawn before the loudness, because the loudness depends on it: a draw
            // of 0.5 puts the crackle at 0.8 s, where the factor 1.4 - at is 0.6, against 1.0 for
            // one at 0.4 s.
            double at = 0.15 + 1.3 * rng.Value;
            Synth.Noise(t, at, 0.05f, 0.22f * (1.4f - (float)at) * rng.Value, rng, 5000, 1500, 0.012f, attack: 0.001f);
        }
        Synth.Reverb(t, 0.3f, room: 0.86f);
        return Effect(Explosion, t, -3);
    }

    private static AudioClip MakeMarch()
    {
        var rng = new GameRandom(53);
        var t = new SynthTrack(2.4f);
        // 120 beats a minute in quarter-beat steps gives 0.125 s a step, so the closing hit on
        // step 16 falls at 2.0 s.
        const double sixteenth = 60.0 / 120 / 4;
        int[] snare = [0, 3, 4, 6, 8, 11, 12, 13, 14, 15];
        // Steps 0 and 8 get the fixed accent of 0.55 and use no draw for loudness; the other steps
        // use one each.
        foreach (int s in snare)
            Synth.Snare(t, s * sixteenth, s % 8 == 0 ? 0.55f : 0.3f + 0.08f * rng.Value, rng, tail: 0.14f);
        foreach (int b in new[] { 0, 4, 8, 12 })
            Synth.Drum(t, b * sixteenth, 62, 0.7f, 0.5f, rng);
        // This 0.8 s drum starts at 2.0 s in a 2.4 s track, so its end is cut off; the fade in
        // Effect keeps the cut from clicking.
        Synth.Drum(t, 16 * sixteenth, 55, 0.9f, 0.8f, rng);
        Synth.Snare(t, 16 * sixteenth, 0.6f, rng, tail: 0.2f);
        Synth.Reverb(t, 0.22f, room: 0.78f);
        return Effect(March, t, -4);
    }

    private static AudioClip MakeFanfare()
    {
        var rng = new GameRandom(61);
        var t = new SynthTrack(3.2f);
        const double beat = 60.0 / 132;
        // A third of a beat, about 0.152 s. The three pickup notes fill exactly one beat, so the
        // held chord enters on the next one; each is held for 90% of its slot and its release
        // overlaps the following note.
        double trip = beat / 3;
        Synth.Tone(t, 0, trip * 0.9, Synth.Midi(Synth.Note("G4")), 0.3f, Waveform.Saw, Brass);
        Synth.Tone(t, trip, trip * 0.9, Synth.Midi(Synth.Note("C5")), 0.3f, Waveform.Saw, Brass);
        Synth.Tone(t, 2 * trip, trip * 0.9, Synth.Midi(Synth.Note("E5")), 0.3f, Waveform.Saw, Brass);
        double hold = beat;
        Synth.Tone(t, hold, 1.6, Synth.Midi(Synth.Note("G5")), 0.34f, Waveform.Saw, Brass with { Vibrato = 0.15f });
        foreach (int n in Synth.Chord("C", 4)) Synth.Tone(t, hold, 1.6, Synth.Midi(n), 0.13f, Waveform.Saw, Brass with { Cutoff = 500, CutoffSweep = 1400 });
        Synth.Tone(t, hold, 1.6, Synth.Midi(Synth.Note("C3")), 0.2f, Waveform.Saw, Brass with { Cutoff = 350, CutoffSweep = 600 });
        // Ten hits an eighth of a beat (about 0.057 s) apart, rising from 0.07 to 0.178: a roll
        // that swells under the held chord.
        for (int k = 0; k < 10; k++) Synth.Drum(t, hold + k * beat / 8, 49, 0.07f + 0.012f * k, 0.35f, rng);
        Synth.Drum(t, hold + 1.35, 49, 0.3f, 1.2f, rng);
        Synth.Reverb(t, 0.38f, room: 0.86f);
        return Effect(Fanfare, t, -3);
    }

    private static AudioClip MakeDefeatSting()
    {
        var rng = new GameRandom(67);
        var t = new SynthTrack(3.4f);
        var sad = Brass with { Cutoff = 500, CutoffSweep = 1200, Vibrato = 0.08f };
        string[] fall = ["D4", "C#4", "C4"];
        for (int k = 0; k < fall.Length; k++)
            Synth.Tone(t, k * 0.42, 0.36, Synth.Midi(Synth.Note(fall[k])), 0.32f, Waveform.Saw, sad);
        // 1.26 is 3 * 0.42, the next slot after the three falling notes. Changing their number or
        // spacing means moving this start and the two below it.
        Synth.Tone(t, 1.26, 1.5, Synth.Midi(Synth.Note("B3")), 0.34f, Waveform.Saw, sad with { Vibrato = 0.35f, VibratoRate = 4.2f, Release = 0.5f });
        // The parameters left out take the record's defaults; Cutoff 0 makes Tone skip its
        // low-pass.
        Synth.Tone(t, 1.26, 1.5, Synth.Midi(Synth.Note("G2")), 0.2f, Waveform.Triangle, new ToneShape(Attack: 0.08f, Release: 0.6f));
        Synth.Drum(t, 1.26, 49, 0.22f, 1.4f, rng);
        Synth.Reverb(t, 0.42f, room: 0.86f);
        return Effect(DefeatSting, t, -3);
    }

    /// <summary>
    /// The last step of every effect, working in place on the track. The order matters: RemoveDc
    /// can leave the ends away from zero, Edges then fades them to zero, and NormalizePeak comes
    /// last because both earlier steps can change the peak. Since the whole buffer is rescaled,
    /// amplitudes inside a recipe set only the balance between its layers.
    /// </summary>
    private static AudioClip Effect(string name, SynthTrack t, float peakDbfs)
    {
        Synth.RemoveDc(t.Data);
        Synth.Edges(t.Data, t.Rate);
        Synth.NormalizePeak(t.Data, peakDbfs);
        return new AudioClip(name, t.Data, t.Rate);
    }

    // ---------- Music ----------

    private static readonly ToneShape PadShape = new(Attack: 0.5f, Decay: 0.6f, Sustain: 0.8f, Release: 0.9f,
        Cutoff: 1100, CutoffSweep: 500, SweepTime: 1f, Detune: 9);

    /// <summary>
    /// The cutoff starts at 520 + 700 = 1220 Hz, is near 778 Hz after 0.08 s and settles at 520 Hz,
    /// giving each note a brighter start.
    /// </summary>
    private static readonly ToneShape BassShape = new(Attack: 0.01f, Decay: 0.25f, Sustain: 0.6f, Release: 0.12f,
        Cutoff: 520, CutoffSweep: 700, SweepTime: 0.08f);

    private static AudioClip MakeTitle()
    {
        // Eight bars are 32 beats, 20 s at 96 beats a minute. "G A" splits the seventh bar into
        // two chords of 2 beats.
        var s = new Theme(96, ["D", "Bm", "G", "A", "D", "Bm", "G A", "D"], seed: 71);
        s.Pad(0.07f, 3);
        s.Bass([0, 2, 3.5f], 0.3f);
        // Synth.Line skips the bar marks, so nothing checks that a bar adds up to 4 beats. A
        // miscount shifts every later note against the chords, and notes past beat 32 wrap to the
        // start of the loop.
        s.Melody("A4:1.5 D5:0.5 F#5:1 E5:1 | D5:2 B4:2 | G4:1 B4:1 D5:1.5 E5:0.5 | C#5:3 r:1 | " +
                 "A4:1.5 D5:0.5 F#5:1 A5:1 | B5:2 F#5:2 | G5:1 F#5:1 E5:1 D5:0.5 E5:0.5 | D5:3 r:1",
            Waveform.Saw, Brass, 0.17f);
        s.Drums(kick: [0, 2], snare: [1, 3], hats: 0.5f, hatAmp: 0.035f, snareAmp: 0.12f);
        s.Timpani(0.35f);
        return s.Finish(ThemeTitle);
    }

    private static AudioClip MakeMenu()
    {
        var s = new Theme(84, ["Cmaj7", "Am7", "Fmaj7", "G6", "Cmaj7", "Em7", "Fmaj7", "Gsus4 G"], seed: 73);
        s.Pad(0.05f, 3);
        s.Bass([0, 2.5f], 0.28f, octave: 2, wave: Waveform.Sine);
        // Eight half-beat steps fill a bar. In the last bar each chord gets only the first four, 0
        // 1 2 3, and since Gsus4 and G have three notes, index 3 wraps to the root.
        s.Arpeggio([0, 1, 2, 3, 2, 1, 2, 1], 0.5f, 0.12f, octave: 4);
        s.Bells("E5:3 D5:1 | C5:4 | A4:2 C5:2 | D5:4 | E5:3 G5:1 | B4:4 | A4:2 C5:2 | D5:4", 0.1f);
        // Empty arrays leave out kick and snare. The hats fall on 0.5, 1.5, 2.5 and 3.5, each at
        // 0.7 * 0.02 = 0.014.
        s.Drums(kick: [], snare: [], hats: 1f, hatAmp: 0.02f, snareAmp: 0, hatOffbeat: true);
        return s.Finish(ThemeMenu, reverb: 0.45f);
    }

    private static AudioClip MakeGameplay()
    {
        var s = new Theme(104, ["Am", "Am", "F", "G", "Am", "Am", "F", "E"], seed: 79);
        s.Pad(0.055f, 3);
        s.Bass([0, 0.5f, 1, 1.5f, 2, 2.5f, 3, 3.5f], 0.22f, wave: Waveform.Saw);
        s.Melody("A4:0.5 C5:0.5 E5:1 D5:1 C5:1 | B4:2 r:2 | A4:0.5 C5:0.5 F5:1 E5:1 D5:1 | D5:2 r:2 | " +
                 "A4:0.5 C5:0.5 E5:1 D5:1 C5:1 | B4:2 r:2 | A4:0.5 C5:0.5 F5:1 E5:1 C5:1 | B4:2 G#4:2",
            Waveform.Triangle, new ToneShape(Attack: 0.01f, Decay: 0.3f, Sustain: 0.45f, Release: 0.25f, Cutoff: 2400, Vibrato: 0.06f), 0.2f);
        s.Drums(kick: [0, 1.5f, 2], snare: [3], hats: 0.5f, hatAmp: 0.03f, snareAmp: 0.14f);
        return s.Finish(ThemeGameplay);
    }

    private static AudioClip MakeVictory()
    {
        var s = new Theme(112, ["C", "F", "G", "C", "Am", "F", "G", "C"], seed: 83);
        s.Pad(0.06f, 3);
        s.Bass([0, 1, 2, 3], 0.26f);
        s.Melody("G4:0.5 C5:0.5 E5:1 G5:2 | A5:1 G5:1 F5:1 A5:1 | G5:1.5 F5:0.5 E5:1 D5:1 | E5:2 C5:2 | " +
                 "C5:1 E5:1 A5:2 | A5:1 G5:1 F5:2 | D5:1 E5:1 F5:1 B4:1 | C5:3 r:1",
            Waveform.Saw, Brass, 0.17f);
        s.Drums(kick: [0, 2], snare: [1, 3], hats: 0.5f, hatAmp: 0.035f, snareAmp: 0.14f);
        s.Timpani(0.3f);
        return s.Finish(ThemeVictory);
    }

    private static AudioClip MakeDefeat()
    {
        var s = new Theme(68, ["Dm", "Bb", "Gm", "A"], seed: 89);
        s.Pad(0.065f, 3, shape: PadShape with { Cutoff = 800, Attack = 0.9f });
        // With hold set, the note lasts min(3.6, 4) = 3.6 beats, not the 3.4 that the 85% rule
        // would give.
        s.Bass([0], 0.25f, octave: 2, wave: Waveform.Sine, hold: 3.6f);
        s.Bells("A4:2 F4:2 | D5:2 C5:1 Bb4:1 | Bb4:2 G4:2 | C#5:2 A4:2", 0.11f);
        return s.Finish(ThemeDefeat, reverb: 0.5f);
    }

    /// <summary>A looping piece in 4/4: one chord name (or two, half a bar each) per bar.</summary>
    private sealed class Theme
    {
        private readonly float bpm;
        private readonly string[][] bars;
        /// <summary>
        /// Shared by Arpeggio, Drums and Timpani, so the order in which a recipe calls them is part
        /// of the sound.
        /// </summary>
        private readonly GameRandom rng;

        public Theme(float bpm, string[] chords, ulong seed)
        {
            this.bpm = bpm;
            bars = chords.Select(c => c.Split(' ')).ToArray();
            rng = new GameRandom(seed);
            // Seconds reads bpm and the length comes from bars, so both must be set first.
            Track = new SynthTrack((float)Seconds(bars.Length * 4), loop: true);
        }

        public SynthTrack Track { get; }

        private double Seconds(float beats) => beats * 60.0 / bpm;

        /// <summary>Each chord as it sounds over a bar: (start beat, beats, chord name).</summary>
        private IEnumerable<(float Beat, float Beats, string Chord)> Chords()
        {
            for (int b = 0; b < bars.Length; b++)
            {
                // Bar index 6 of the title, "G A", gives (24, 2, G) and (26, 2, A).
                float len = 4f / bars[b].Length;
                for (int k = 0; k < bars[b].Length; k++) yield return (b * 4 + k * len, len, bars[b][k]);
            }
        }

        /// <summary>
        /// A null shape stands for PadShape, as a struct value like that cannot be a default
        /// argument. Releases run on under the next chord, and the last one wraps into the first
        /// bar.
        /// </summary>
        public void Pad(float amp, int octave, ToneShape? shape = null)
        {
            foreach (var (beat, beats, chord) in Chords())
                foreach (int n in Synth.Chord(chord, octave))
                    Synth.Tone(Track, Seconds(beat), Seconds(beats) * 0.98, Synth.Midi(n), amp, Waveform.Saw, shape ?? PadShape);
        }

        public void Bass(float[] pattern, float amp, int octave = 2, Waveform wave = Waveform.Triangle, float hold = 0)
        {
            foreach (var (beat, beats, chord) in Chords())
            {
                int root = Synth.Chord(chord, octave)[0];
                foreach (float p in pattern)
                {
                    if (p >= beats) continue;
                    // The next onset inside this chord, or the chord's end if there is none. For
                    // [0, 2, 3.5] over 4 beats, the note at 2 runs towards 3.5 and sounds for 1.5
                    // * 0.85 = 1.275 beats. The pattern need not be sorted.
                    float next = pattern.Where(q => q > p && q < beats).DefaultIfEmpty(beats).Min();
                    float len = hold > 0 ? MathF.Min(hold, beats - p) : (next - p) * 0.85f;
                    Synth.Tone(Track, Seconds(beat + p), Seconds(len), Synth.Midi(root), amp, wave, BassShape);
                }
            }
        }

        public void Melody(string line, Waveform wave, ToneShape shape, float amp)
        {
            foreach (var (beat, beats, note) in Synth.Line(line))
                Synth.Tone(Track, Seconds(beat), Seconds(beats) * 0.92, Synth.Midi(note), amp, wave, shape);
        }

        public void Bells(string line, float amp)
        {
            // The extra 1.2 s lets a bell ring over the next note. It also slows the decay, since
            // Synth.Bell scales its envelope to the length it is given.
            foreach (var (beat, beats, note) in Synth.Line(line))
                Synth.Bell(Track, Seconds(beat), Synth.Midi(note), amp, (float)Seconds(beats) + 1.2f);
        }

        /// <summary>Plucked chord tones, one every step, in the order of the pattern (indices into the chord).</summary>
        public void Arpeggio(int[] pattern, float step, float amp, int octave)
        {
            foreach (var (beat, beats, chord) in Chords())
            {
                int[] notes = Synth.Chord(chord, octave);
                int count = (int)(beats / step);
                for (int k = 0; k < count; k++)
                {
                    int n = notes[pattern[k % pattern.Length] % notes.Length];
                    // Each pluck rings for 1.4 s whatever the step, so neighbours overlap; every
                    // second one is played at 80%.
                    Synth.Pluck(Track, Seconds(beat + k * step), Synth.Midi(n), amp * (k % 2 == 0 ? 1f : 0.8f), 1.4f, rng, 0.4f);
                }
            }
        }

        public void Drums(float[] kick, float[] snare, float hats, float hatAmp, float snareAmp, bool hatOffbeat = false)
        {
            for (int b = 0; b < bars.Length; b++)
            {
                float bar = b * 4;
                foreach (float k in kick) Synth.Kick(Track, Seconds(bar + k), 0.32f);
                foreach (float s in snare) Synth.Snare(Track, Seconds(bar + s), snareAmp, rng);
                // Needed as well as a way to turn hats off: with a step of 0 the loop below would
                // never end.
                if (hats > 0)
                    for (float h = hatOffbeat ? hats / 2 : 0; h < 4; h += hats)
                        Synth.HiHat(Track, Seconds(bar + h), hatAmp * (h % 1 == 0 ? 1f : 0.7f), rng);
            }
        }

        /// <summary>Timpani on the root of every bar's first chord, a roll into the loop's return.</summary>
        public void Timpani(float amp)
        {
            for (int b = 0; b < bars.Length; b++)
            {
                int root = Synth.Chord(bars[b][0], 2)[0];
                Synth.Drum(Track, Seconds(b * 4), Synth.Midi(root), amp, 1.1f, rng);
            }
            // The last beat of the loop, 31 in an eight-bar theme. Six hits a sixth of a beat
            // apart rise from 0.3 to 0.7 of amp on the first bar's root, and the tail of the last
            // can wrap into the start.
            float last = bars.Length * 4 - 1;
            for (int k = 0; k < 6; k++)
                Synth.Drum(Track, Seconds(last + k / 6f), Synth.Midi(Synth.Chord(bars[0][0], 2)[0]), amp * (0.3f + 0.08f * k), 0.4f, rng);
        }

        /// <summary>
        /// Call once, after all layers: it changes Track in place, so a second call would add
        /// reverb to the reverb.
        /// </summary>
        public AudioClip Finish(string name, float reverb = 0.32f)
        {
            // No DC filter here: starting it from rest would put a seam in the loop.
            Synth.Reverb(Track, reverb);
            // Runs after the reverb, which adds energy of its own. The whole mix is scaled to the
            // target loudness, so the layers' amplitudes matter relative to one another, not as
            // final levels.
            Synth.Master(Track.Data, rmsDbfs: -19, ceilingDbfs: -2);
            return new AudioClip(name, Track.Data, Track.Rate);
        }
    }
}
