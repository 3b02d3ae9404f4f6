using System.Diagnostics;
using System.Globalization;

namespace Vantor.Bench;

/// <summary>
/// Processor use of the game left alone on one screen in a window: the game starts on the scene,
/// settles, then its processor time (all threads, one core = 100) is read over the seconds
/// asked. Needs a display (xvfb-run) and Linux's /proc.
///   idle [--seconds 10] [--settle 4] --scene NAME [--size 1280x720] [--game PATH/Vantor.dll]
/// </summary>
internal static class IdleBench
{
    public static int Run(string[] args)
    {
        int seconds = EngineFrameBench.Arg(args, "--seconds", 10);
        int settle = EngineFrameBench.Arg(args, "--settle", 4);
        int si = Array.IndexOf(args, "--scene");
        if (si < 0 || si + 1 >= args.Length)
        {
            Console.Error.WriteLine("idle needs --scene NAME (ChooseMode, match-hud, ...)");
            return 2;
        }
        string scene = args[si + 1];
        var (w, h) = WindowRuns.Size(args);
        string game = WindowRuns.GameDll(args);
        if (!File.Exists(game))
        {
            Console.Error.WriteLine("no game build at " + game + " (dotnet build -c Release src/Vantor)");
            return 1;
        }
        string home = WindowRuns.TempHome();
        try
        {
            var psi = WindowRuns.Child(game, home, null, "--developer", "--scene", scene, "--window",
                w.ToString(CultureInfo.InvariantCulture) + "x" + h.ToString(CultureInfo.InvariantCulture));
            psi.RedirectStandardOutput = false;
            psi.RedirectStandardError = false;
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
            try
            {
                if (p.WaitForExit(TimeSpan.FromSeconds(settle)))
                {
                    Console.Error.WriteLine("the game ended before the measure, code " + p.ExitCode);
                    return 1;
                }
                double before = CpuSeconds(p.Id);
                var sw = Stopwatch.StartNew();
                if (p.WaitForExit(TimeSpan.FromSeconds(seconds)))
                {
                    Console.Error.WriteLine("the game ended during the measure, code " + p.ExitCode);
                    return 1;
                }
                double used = CpuSeconds(p.Id) - before;
                double percent = used / sw.Elapsed.TotalSeconds * 100;
                var inv = CultureInfo.InvariantCulture;
                Console.WriteLine("scene: " + scene);
                Console.WriteLine(string.Create(inv, $"seconds: {sw.Elapsed.TotalSeconds:F1}"));
                Console.WriteLine(string.Create(inv, $"idle_cpu_percent: {percent:F1}"));
                return 0;
            }
            finally
            {
                if (!p.HasExited)
                {
                    p.Kill(entireProcessTree: true);
                    p.WaitForExit();
                }
            }
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    // User and system time of every thread of the process, from /proc (clock ticks of 1/100 s).
    private static double CpuSeconds(int pid)
    {
        string stat = File.ReadAllText("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/stat");
        // The command name in parentheses may hold spaces: fields are counted after its closing bracket.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long utime = long.Parse(fields[11], CultureInfo.InvariantCulture);
        long stime = long.Parse(fields[12], CultureInfo.InvariantCulture);
        return (utime + stime) / 100.0;
    }
}
