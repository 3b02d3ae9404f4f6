/*
 * Times one ray test against a synthetic board in a headless engine host. Run lays out the prisms
 * from outlines made by Blob, aims one fixed screen ray and casts it repeatedly through
 * BoardPicking. An untimed round of casts comes first, so the timed loop measures warmed-up code.
 * The random generator has a fixed seed and is drawn from in loop order, so changing that order
 * changes the outlines.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Board;

namespace Vantor.Bench;

/// <summary>
/// One tap's ray test: a ray from the board camera against 42 territory prisms with wavy
/// outlines of about 40 points each, a few of them raised.
/// </summary>
internal static class BoardPickBench
{
    public static int Run(string[] args)
    {
        int rays = EngineFrameBench.Arg(args, "--rays", 200_000);
        using var scratch = new ScratchFolders("bench");
        using var host = new EngineHost(new EngineHostOptions { InMemoryPrefs = true, Folders = scratch.Set });
        var board = new SceneObject("Board");
        var rng = new GameRandom(7);
        for (int i = 0; i < 42; i++)
        {
            // Seven columns by six rows, centred on the origin: i = 41 gives col 6, row 5 and the
            // centre (12.6, 9).
            int col = i % 7, row = i / 7;
            var prism = new SceneObject("T" + i, board.Transform).AddComponent<Prism>();
            prism.SetOutline(Blob(new Vector2(col * 4.2f - 12.6f, row * 3.6f - 9f), 1.9f, 40, rng));
            prism.Height = 0.4f;
            // Raises five prisms: 0, 9, 18, 27 and 36.
            if (i % 9 == 0) prism.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        }
        var rig = CameraRig.Create(new Vector3(0, 28.78f, -16), heading: 0, pitch: 60, fieldOfView: 70);
        // A tap near the middle of the board, over a territory (a hit tests the polygon too).
        var ray = rig.Camera.ScreenPointToRay(new Vector2(700, 380));
        var hit = BoardPicking.Raycast(host, ray);
        for (int i = 0; i < 20_000; i++) BoardPicking.Raycast(host, ray);

        var sw = Stopwatch.StartNew();
        for (int i = 0; i < rays; i++) hit = BoardPicking.Raycast(host, ray);
        sw.Stop();
        // Total milliseconds to microseconds per cast: 400 ms over 200,000 casts is 2 us.
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / rays;
        Console.WriteLine("prisms: 42");
        Console.WriteLine($"hit: {(hit.IsSea ? "sea" : hit.SceneObject!.Name)}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pick_us: {us:F3}"));
        return 0;
    }

    private static Vector2[] Blob(Vector2 centre, float radius, int points, GameRandom rng)
    {
        float phase = rng.Range(0, 1000) / 100f;
        var r = new Vector2[points];
        for (int k = 0; k < points; k++)
        {
            float a = k * MathF.Tau / points;
            // The two sines add at most 0.26, so a radius of 1.9 stays between about 1.41 and 2.39
            // and the outline keeps turning once round its centre.
            float wobble = 1 + 0.18f * MathF.Sin(3 * a + phase) + 0.08f * MathF.Sin(7 * a + 2 * phase);
            r[k] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * wobble;
        }
        return r;
    }
}
