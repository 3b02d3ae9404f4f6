using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Vantor.Bench;

/// <summary>
/// Child processes in a real window: the game as built (Release) and a bare raylib window. Each
/// runs with its own temporary home folders, so no run reads or writes the user's.
/// </summary>
internal static class WindowRuns
{
    /// <summary>The game's Release build next to this bench's sources (built with the bench, which references it).</summary>
    public static string GameDll(string[] args)
    {
        int i = Array.IndexOf(args, "--game");
        if (i >= 0 && i + 1 < args.Length) return Path.GetFullPath(args[i + 1]);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantor.slnx")))
                return Path.Combine(dir.FullName, "src", "Vantor", "bin", "Release", "net10.0", "Vantor.dll");
        throw new FileNotFoundException("The game's build was not found; pass --game PATH/Vantor.dll");
    }

    public static string BenchDll => Path.Combine(AppContext.BaseDirectory, "Vantor.Bench.dll");

    public static (int Width, int Height) Size(string[] args)
    {
        int i = Array.IndexOf(args, "--size");
        if (i >= 0 && i + 1 < args.Length && args[i + 1].Split('x') is [var w, var h]
            && int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            && int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out int height))
            return (width, height);
        return (1280, 720);
    }

    /// <summary>A child of dotnet on <paramref name="dll"/>, its home folders under <paramref name="home"/>; peak memory through time(1) when present.</summary>
    public static ProcessStartInfo Child(string dll, string home, string? peakFile, params string[] args)
    {
        const string timeTool = "/usr/bin/time";
        bool measured = peakFile is not null && File.Exists(timeTool);
        var psi = new ProcessStartInfo(measured ? timeTool : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        if (measured)
        {
            foreach (var a in new[] { "-f", "%M", "-o", peakFile!, "dotnet" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        return psi;
    }

    /// <summary>Starts the child, drains its output and waits for its end; the wall time from start to exit.</summary>
    public static double RunToExit(ProcessStartInfo psi, TimeSpan ceiling) => RunToExit(psi, ceiling, out _);

    /// <summary>As <see cref="RunToExit(ProcessStartInfo, TimeSpan)"/>, with what the child printed.</summary>
    public static double RunToExit(ProcessStartInfo psi, TimeSpan ceiling, out string printed)
    {
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(ceiling))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException(psi.FileName + " did not end within " + ceiling);
        }
        sw.Stop();
        Task.WaitAll(output, errors);
        if (p.ExitCode != 0) throw new InvalidOperationException("child ended with " + p.ExitCode + ": " + errors.Result);
        printed = output.Result;
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>The peak resident set time(1) wrote, in MiB; NaN without it.</summary>
    public static double PeakMiB(string file)
    {
        if (!File.Exists(file)) return double.NaN;
        var last = File.ReadAllLines(file).LastOrDefault(l => l.Trim().Length > 0)?.Trim();
        return long.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out long kib) ? kib / 1024.0 : double.NaN;
    }

    public static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Where(v => !double.IsNaN(v)).OrderBy(v => v).ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    public static string TempHome()
    {
        string home = Path.Combine(Path.GetTempPath(), "vantor-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        return home;
    }

    /// <summary>
    /// The comparison's other side: a raylib window of the size that clears and draws one frame,
    /// then closes; with --drawn that frame also holds one rectangle.
    /// </summary>
    public static int BareWindow(string[] args)
    {
        var (w, h) = Size(args);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(w, h, "bare");
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (args.Contains("--drawn")) Raylib.DrawRectangle(w / 4, h / 4, w / 2, h / 2, Color.White);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
