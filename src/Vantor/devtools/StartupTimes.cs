using System.Diagnostics;
using System.Globalization;

namespace Vantor.devtools;

/// <summary>
/// Where a start goes, with --developer --startup-times: milliseconds from the process's start
/// (as the system recorded it) to each mark, printed as "startup_NAME_ms: N" once the run ends.
/// </summary>
public sealed class StartupTimes
{
    private readonly DateTime processStart;
    private readonly long origin = Stopwatch.GetTimestamp();
    private readonly double atOrigin;
    private readonly List<(string Name, double Ms)> marks = new();

    public StartupTimes()
    {
        using var self = Process.GetCurrentProcess();
        processStart = self.StartTime.ToUniversalTime();
        // The system keeps the process's start on the wall clock only.
#pragma warning disable RS0030
        atOrigin = (DateTime.UtcNow - processStart).TotalMilliseconds;
#pragma warning restore RS0030
        marks.Add(("main", atOrigin));
    }

    public void Mark(string name) => marks.Add((name, atOrigin + Stopwatch.GetElapsedTime(origin).TotalMilliseconds));

    /// <summary>Prints the marks, once the run got past its switches (a refused start prints none).</summary>
    public void Print(TextWriter to)
    {
        if (!marks.Exists(m => m.Name == "runtime_ready")) return;
        foreach (var (name, ms) in marks)
            to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup_{name}_ms: {ms:F0}"));
        // What the JIT still compiled (methods the ahead-of-time code does not cover) and its time.
        to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"jit_methods: {System.Runtime.JitInfo.GetCompiledMethodCount()}"));
        to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"jit_ms: {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0}"));
    }

    /// <summary>Marks the end of the first frame's work, just before it is drawn.</summary>
    internal sealed class FirstDraw(StartupTimes times) : Engine.IFrameSystem
    {
        private bool done;

        public void Tick(Engine.EngineHost host)
        {
            if (done) return;
            done = true;
            times.Mark("first_update");
        }
    }
}
