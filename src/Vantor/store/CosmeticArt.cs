/*
 * Turns two tables, one of avatar frames and one of battle sounds, into sprites and audio clips
 * that are built on first request and then kept for the life of the process. A frame request goes
 * through one lazy array to DrawFrame, which paints a ring or a laurel from the row's colours. A
 * sound request goes through its own lazy slot to MakeSound, which picks a recipe by id and levels
 * the result. Callers ask by position in the table, so the order of the rows is part of the
 * contract.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The pictures and sounds of the cosmetic catalogue, made once by code and shared by every
/// host on purpose: frames drawn to sit over an avatar that fills the inner 100 of their 256
/// pixels' half, and battle sounds synthesised from seeded recipes, levelled like the
/// engine's effects.
/// </summary>
public static class CosmeticArt
{
    /// <summary>
    /// The centre is at 128 and the avatar reaches 100 from it, so 28 pixels stick out on each side
    /// of a 200-pixel avatar: 28 / 200 is the 0.14 of FrameOverhang. Change these numbers together.
    /// </summary>
    public const int FrameSize = 256;
    /// <summary>How far a frame reaches past its avatar on each side, as a share of the avatar's size.</summary>
    public const float FrameOverhang = 0.14f;
    /// <summary>The level every battle sound peaks at, below full scale.</summary>
    public const float BattlePeakDbfs = -3f;
    private const float C = FrameSize / 2f;
    private const float RingRadius = 108;

    /// <summary>
    /// Ids start at 1 while sprites are fetched by position, so the frame with id 5 is at index 4.
    /// </summary>
    public static readonly (int Id, string Name, Color Main, Color Light, bool Laurel)[] Frames =
    [
        (1, "Anel de ouro", new Color(0.85f, 0.66f, 0.2f), new Color(1f, 0.9f, 0.55f), false),
        (2, "Anel de prata", new Color(0.62f, 0.66f, 0.72f), new Color(0.95f, 0.97f, 1f), false),
        (3, "Anel de bronze", new Color(0.64f, 0.38f, 0.2f), new Color(0.9f, 0.65f, 0.42f), false),
        (4, "Anel rubi", new Color(0.62f, 0.1f, 0.16f), new Color(0.98f, 0.5f, 0.5f), false),
        (5, "Louros de ouro", new Color(0.85f, 0.66f, 0.2f), new Color(1f, 0.9f, 0.55f), true),
        (6, "Louros verdes", new Color(0.2f, 0.5f, 0.24f), new Color(0.6f, 0.85f, 0.45f), true),
        (7, "Louros de prata", new Color(0.62f, 0.66f, 0.72f), new Color(0.95f, 0.97f, 1f), true),
    ];

    /// <summary>
    /// Here id and position must agree: clips are stored by position, but MakeSound chooses the
    /// recipe by id. A row added without its own case there plays the bugle.
    /// </summary>
    public static readonly (int Id, string Name)[] Sounds =
    [
        (0, "Corneta"), (1, "Tambores de guerra"), (2, "Cornu romano"), (3, "Trombetas"), (4, "Sino de alarme"), (5, "Escudos"),
    ];

    /// <summary>
    /// One lazy value covers the whole table, so the first request for any frame draws all seven.
    /// If a drawing throws, the exception is kept and thrown again at each later request.
    /// </summary>
    private static readonly Lazy<Sprite[]> frameSprites = new(() => Frames.Select(f => Sprite.Drawn("frame " + f.Id, FrameSize, FrameSize, t => DrawFrame(t, f.Main, f.Light, f.Laurel))).ToArray());

    private static readonly Lazy<Sprite> noFrame = new(() => Sprite.Drawn("no frame", FrameSize, FrameSize, t =>
    {
        ShapeRasterizer.StrokeCircle(t, new Vector2(C), RingRadius, 8, Color.White.WithAlpha(0.55f));
        // The stroke's ends lie 70 times the square root of 2, about 99 pixels, from the centre,
        // so it stops short of the ring at 108.
        ShapeRasterizer.StrokePolyline(t, [new(C - 70, C + 70), new(C + 70, C - 70)], 10, Color.White.WithAlpha(0.55f));
    }));

    private static readonly Lazy<Sprite> speaker = new(() => Sprite.Drawn("battle sound", 128, 128, t =>
    {
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(20, 50), new(44, 50), new(72, 24), new(72, 104), new(44, 78), new(20, 78) }, Color.White);
        ShapeRasterizer.StrokeCircle(t, new Vector2(72, 64), 26, 7, Color.White);
        ShapeRasterizer.StrokeCircle(t, new Vector2(72, 64), 44, 7, Color.White);
        // Erases everything left of x = 80, which leaves only the right-hand arcs of both circles
        // as sound waves. The speaker body ends at x = 72 and is erased too, so it has to be drawn
        // after this step.
        Cut(t, new Rect(0, 0, 80, 128));
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(20, 50), new(44, 50), new(72, 24), new(72, 104), new(44, 78), new(20, 78) }, Color.White);
    }));

    public static Sprite FrameSprite(int index) => frameSprites.Value[index];
    public static Sprite NoFrameSprite => noFrame.Value;
    public static Sprite SoundSprite => speaker.Value;

    /// <summary>
    /// The array is built during static initialisation, so Sounds must stay declared above it. The
    /// recipes run later, on request, which is why Horn can be declared further down. Each sound
    /// has its own slot, and hosts asking at the same time wait for a single synthesis.
    /// </summary>
    private static readonly Lazy<AudioClip>[] clips = Sounds.Select(s => new Lazy<AudioClip>(() => MakeSound(s.Id), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();

    public static AudioClip SoundClip(int index) => clips[index].Value;

    // Clears the pixels of a rectangle.
    private static void Cut(Texture2D t, Rect r)
    {
        // The far edges are exclusive and clipped to the texture; the near edges are used as
        // given, so the rectangle must not start below zero.
        for (int y = (int)r.Y; y < Math.Min(t.Height, (int)r.YMax); y++)
            for (int x = (int)r.X; x < Math.Min(t.Width, (int)r.XMax); x++)
                t.SetPixel(x, y, Color.White.WithAlpha(0));
    }

    private static void DrawFrame(Texture2D t, Color main, Color light, bool laurel)
    {
        var c = new Vector2(C);
        // The outline colour is the main colour at 55 percent, so a new table row needs only two
        // colours.
        var shade = new Color(main.R * 0.55f, main.G * 0.55f, main.B * 0.55f);
        if (!laurel)
        {
            // Later strokes cover earlier ones: 16 pixels of main over 22 of shade leave a dark
            // rim of 3 on each side, and the thin highlight sits slightly inside the middle.
            ShapeRasterizer.StrokeCircle(t, c, RingRadius, 22, shade);
            ShapeRasterizer.StrokeCircle(t, c, RingRadius, 16, main);
            ShapeRasterizer.StrokeCircle(t, c, RingRadius - 3, 4, light);
            for (int i = 0; i < 8; i++)
            {
                // Eight studs, one every 45 degrees, each a light dot over a larger dark one.
                float a = i * MathF.PI / 4;
                var p = c + RingRadius * new Vector2(MathF.Cos(a), MathF.Sin(a));
                ShapeRasterizer.FillCircle(t, p, 9, shade);
                ShapeRasterizer.FillCircle(t, p, 6, light);
            }
            return;
        }
        // Drawn before the leaves so that they cover it; it stays visible where the branches leave
        // a gap at the top.
        ShapeRasterizer.StrokeCircle(t, c, RingRadius - 4, 6, shade);
        // Two branches rise from the bottom along each side, leaves pointing outward and up.
        foreach (int side in new[] { -1, 1 })
        {
            for (int k = 0; k < 8; k++)
            {
                // Half pi is the bottom, since y grows downwards. Each branch runs from 0.34
                // radians away from it (about 19 degrees) to 0.34 + 7 * 0.3 = 2.44 (about 140
                // degrees), stopping short of the top.
                float a = MathF.PI / 2 + side * (0.34f + k * 0.3f);
                var stem = c + (RingRadius - 2) * new Vector2(MathF.Cos(a), MathF.Sin(a));
                var along = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * -side;
                var outward = Vector2.Normalize(stem - c);
                // Leaves shrink along the branch, from 28 pixels at the knot to 19.6 at the last;
                // the inner leaf of each pair is a fifth shorter.
                float size = 28 - k * 1.2f;
                Leaf(t, stem, Vector2.Normalize(along * 0.8f + outward * 0.9f), size, main, shade);
                Leaf(t, stem, Vector2.Normalize(along * 0.8f - outward * 0.7f), size * 0.8f, main, shade);
            }
        }
        // A ribbon knot where the branches meet.
        ShapeRasterizer.FillPolygon(t, new Vector2[] { new(C - 26, C + RingRadius + 12), new(C, C + RingRadius - 6), new(C + 26, C + RingRadius + 12), new(C, C + RingRadius + 2) }, light);
        ShapeRasterizer.FillCircle(t, new Vector2(C, C + RingRadius - 2), 9, light);
    }

    /// <summary>
    /// Paints a four-cornered leaf twice, the smaller fill over the edge colour, so that a border
    /// remains. The direction must have length 1, because the leaf's length and the 3-pixel inset
    /// are both measured along it.
    /// </summary>
    private static void Leaf(Texture2D t, Vector2 at, Vector2 dir, float length, Color fill, Color edge)
    {
        var normal = new Vector2(-dir.Y, dir.X);
        var tip = at + dir * length;
        var mid = at + dir * (length * 0.5f);
        var pts = new[] { at, mid + normal * (length * 0.36f), tip, mid - normal * (length * 0.36f) };
        ShapeRasterizer.FillPolygon(t, pts, edge);
        var inner = new[] { at + dir * 3, mid + normal * (length * 0.24f), tip - dir * 3, mid - normal * (length * 0.24f) };
        ShapeRasterizer.FillPolygon(t, inner, fill);
    }

    // ---------- Battle sounds ----------

    private static readonly ToneShape Horn = new(Attack: 0.05f, Decay: 0.2f, Sustain: 0.8f, Release: 0.3f,
        Cutoff: 600, CutoffSweep: 2200, SweepTime: 0.2f, Vibrato: 0.12f, VibratoRate: 5f, Detune: 6);

    private static AudioClip MakeSound(int id)
    {
        // The seed depends only on the id, so each sound has its own fixed sequence. Drums, snares
        // and noise draw from it in turn, so reordering those calls changes the sound.
        var rng = new GameRandom((ulong)(700 + id));
        SynthTrack t;
        switch (id)
        {
            case 1: // war drums
                t = new SynthTrack(2.2f);
                foreach (var (at, amp) in new[] { (0.0, 0.9f), (0.3, 0.6f), (0.45, 0.6f), (0.75, 0.95f), (1.05, 0.6f), (1.2, 0.7f), (1.5, 1f) })
                    Synth.Drum(t, at, 58, amp, 0.6f, rng);
                // The snare doubles the three loudest drum hits.
                foreach (double at in new[] { 0.0, 0.75, 1.5 }) Synth.Snare(t, at, 0.35f, rng, tail: 0.2f);
                Synth.Reverb(t, 0.25f, room: 0.8f);
                break;
            case 2: // Roman cornu: a low call that rises a fifth
                t = new SynthTrack(2.4f);
                Synth.Tone(t, 0, 0.7, Synth.Midi(Synth.Note("D3")), 0.35f, Waveform.Saw, Horn);
                Synth.Tone(t, 0.75, 1.2, Synth.Midi(Synth.Note("A3")), 0.38f, Waveform.Saw, Horn with { Vibrato = 0.2f });
                // The low D is held softly and with a darker tone under the A, so the fifth is
                // heard as a chord.
                Synth.Tone(t, 0.75, 1.2, Synth.Midi(Synth.Note("D3")), 0.18f, Waveform.Saw, Horn with { Cutoff = 400, CutoffSweep = 800 });
                Synth.Reverb(t, 0.4f, room: 0.88f);
                break;
            case 3: // trumpets: a quick triplet call
                t = new SynthTrack(2.0f);
                string[] call = ["C5", "C5", "C5", "G5"];
                for (int k = 0; k < call.Length; k++)
                    Synth.Tone(t, k * 0.16, k == 3 ? 0.9 : 0.13, Synth.Midi(Synth.Note(call[k])), 0.3f, Waveform.Saw, Horn with { Attack = 0.02f });
                Synth.Reverb(t, 0.3f, room: 0.84f);
                break;
            case 4: // alarm bell
                t = new SynthTrack(2.4f);
                for (int k = 0; k < 4; k++) Synth.Bell(t, k * 0.32, Synth.Midi(Synth.Note("E5")), 0.35f, 1.2f);
                Synth.Reverb(t, 0.3f, room: 0.8f);
                break;
            case 5: // shields struck in time
                t = new SynthTrack(1.8f);
                for (int k = 0; k < 4; k++)
                {
                    // Each strike layers noise, a falling sweep and a drum at the same instant,
                    // 0.28 seconds apart.
                    Synth.Noise(t, k * 0.28, 0.08f, 0.6f, rng, 6000, 1800, 0.03f, attack: 0.0005f);
                    Synth.Sweep(t, k * 0.28, 0.2f, 420, 300, 0.5f, 0.07f);
                    Synth.Drum(t, k * 0.28, 70, 0.5f, 0.3f, rng);
                }
                Synth.Reverb(t, 0.25f, room: 0.75f);
                break;
            // Id 0 has no case of its own and arrives here, as would any unknown id.
            default: // bugle: the fallback
                t = new SynthTrack(1.8f);
                string[] bugle = ["G4", "C5", "E5", "G5"];
                for (int k = 0; k < bugle.Length; k++)
                    Synth.Tone(t, k * 0.2, k == 3 ? 0.8 : 0.17, Synth.Midi(Synth.Note(bugle[k])), 0.3f, Waveform.Triangle, Horn with { Cutoff = 900 });
                Synth.Reverb(t, 0.3f, room: 0.82f);
                break;
        }
        Synth.RemoveDc(t.Data);
        Synth.Edges(t.Data, t.Rate);
        // Levelling comes last because the two steps before it can change the peak. It brings the
        // peak to -3 dB, about 0.71 of full scale, so the amplitudes in a recipe only set the
        // balance between its own parts.
        Synth.NormalizePeak(t.Data, BattlePeakDbfs);
        return new AudioClip("BattleSound" + id, t.Data, t.Rate);
    }
}
