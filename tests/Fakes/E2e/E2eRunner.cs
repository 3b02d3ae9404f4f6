// Two-client end-to-end runs:
//   dotnet run [-c Release] --project tests/Fakes -- --e2e NAME
// starts the fakes in this process on free loopback ports, then headless clients of the game built
// in this same configuration (src/Vantor/bin/<configuration>), each a process of its own in folders
// of its own, as two people would run them. Each client's result line is printed as
// "client NAME: ...", then "e2e NAME: ok" (exit 0) or "e2e NAME: failed: why" (exit 1).
// A scenario is a class deriving from E2eScenario in its own file, tests/Fakes/E2e/Scenario.<Name>.cs;
// it is found by its Name, so adding one touches no other file. `--e2e list` names them all.
using System.Diagnostics;
using System.Reflection;

namespace Fakes.E2e;

/// <summary>One scripted run of two or more clients against one set of fakes.</summary>
public abstract class E2eScenario
{
    /// <summary>What follows --e2e.</summary>
    public abstract string Name { get; }

    /// <summary>The fakes' own options, as their command line takes them ("--clans", "demo", "--pace", "fast").</summary>
    public virtual string[] FakeArgs => [];

    /// <summary>The wall-clock ceiling of the whole run: every client is ended when it passes.</summary>
    public virtual TimeSpan Ceiling => TimeSpan.FromMinutes(2);

    /// <summary>Drives the clients; throws <see cref="E2eFailure"/> (through <see cref="E2eRun.Fail"/>) when the run fails.</summary>
    public abstract void Run(E2eRun run);
}

/// <summary>A run that did not go as its scenario expects.</summary>
public sealed class E2eFailure(string message) : Exception(message);

public static class E2eRunner
{
    /// <summary>The scenarios of this assembly, by name.</summary>
    public static IReadOnlyDictionary<string, Type> Scenarios { get; } = typeof(E2eScenario).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(E2eScenario)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
        .ToDictionary(t => ((E2eScenario)Activator.CreateInstance(t)!).Name, t => t, StringComparer.Ordinal);

    /// <summary>--e2e NAME: runs the scenario and answers the process's exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        int at = Array.IndexOf(args, "--e2e");
        if (at < 0 || at + 1 >= args.Length || args.Length != 2)
        {
            errors.WriteLine("usage: --e2e NAME (scenarios: " + string.Join(", ", Scenarios.Keys.Order(StringComparer.Ordinal)) + ")");
            return 2;
        }
        string name = args[at + 1];
        if (name == "list")
        {
            foreach (string n in Scenarios.Keys.Order(StringComparer.Ordinal)) output.WriteLine(n);
            return 0;
        }
        if (!Scenarios.TryGetValue(name, out var type))
        {
            errors.WriteLine($"unknown scenario {name}; scenarios: {string.Join(", ", Scenarios.Keys.Order(StringComparer.Ordinal))}");
            return 2;
        }
        var scenario = (E2eScenario)Activator.CreateInstance(type)!;
        string? client = ClientPath(out string why);
        if (client is null)
        {
            errors.WriteLine($"e2e {name}: failed: {why}");
            return 1;
        }
        return Execute(scenario, client, output, errors);
    }

    /// <summary>Runs a scenario with the game at that path, ending every process it started whatever the outcome.</summary>
    public static int Execute(E2eScenario scenario, string clientPath, TextWriter output, TextWriter errors)
    {
        var fakeOptions = FakeOptions.Parse(scenario.FakeArgs, errors);
        if (fakeOptions is null)
        {
            errors.WriteLine($"e2e {scenario.Name}: failed: the scenario's fake options do not parse");
            return 1;
        }
        var fakesLog = new LineLog();
        using var cancel = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; cancel.Cancel(); };
        Console.CancelKeyPress += onCancel;
        E2eRun? run = null;
        // A runner ended from outside (SIGTERM) still ends its clients first.
        EventHandler onExit = (_, _) => run?.EndAll();
        AppDomain.CurrentDomain.ProcessExit += onExit;
        string? failure = null;
        try
        {
            using var fakes = FakeServers.Start(fakeOptions, fakesLog);
            run = new E2eRun(scenario, fakes, fakesLog, clientPath, output, cancel.Token);
            var worker = new Thread(() =>
            {
                try { scenario.Run(run); }
                catch (E2eFailure f) { failure = f.Message; }
                catch (Exception e) when (cancel.IsCancellationRequested) { failure = run.TimedOut ? "no end within " + scenario.Ceiling.TotalSeconds + " s" : "stopped: " + e.Message; }
                catch (Exception e) { failure = "the scenario threw " + e; }
            }) { IsBackground = true, Name = "e2e " + scenario.Name };
            worker.Start();
            if (!worker.Join(scenario.Ceiling))
            {
                run.TimedOut = true;
                cancel.Cancel();
                // Ending the clients unblocks whatever the scenario waits on.
                run.EndAll();
                worker.Join(TimeSpan.FromSeconds(10));
                failure = "no end within " + scenario.Ceiling.TotalSeconds + " s" + (failure is null ? "" : " (" + failure + ")");
            }
            else if (cancel.IsCancellationRequested) failure ??= "stopped";
        }
        catch (Exception e) when (failure is null)
        {
            failure = "the run threw " + e.Message;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            AppDomain.CurrentDomain.ProcessExit -= onExit;
            run?.Dispose();
        }
        if (failure is null)
        {
            output.WriteLine($"e2e {scenario.Name}: ok");
            return 0;
        }
        if (run is not null) run.DumpTails(errors);
        errors.WriteLine("fakes:");
        foreach (string line in fakesLog.Tail(20)) errors.WriteLine("  " + line);
        output.WriteLine($"e2e {scenario.Name}: failed: {failure}");
        return 1;
    }

    /// <summary>The game's build output of the configuration this runner was built in.</summary>
    public static string? ClientPath(out string why)
    {
        string configuration = typeof(E2eRunner).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        string framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Name;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vantor.slnx"))) dir = dir.Parent;
        if (dir is null)
        {
            why = "no Vantor.slnx above " + AppContext.BaseDirectory;
            return null;
        }
        string output = Path.Combine(dir.FullName, "src", "Vantor", "bin", configuration, framework);
        string dll = Path.Combine(output, "Vantor.dll");
        if (!File.Exists(dll))
        {
            why = "the game is not built in " + output;
            return null;
        }
        why = "";
        return dll;
    }
}

/// <summary>What a scenario drives: the fakes of this run and the clients it starts.</summary>
public sealed class E2eRun : IDisposable
{
    private readonly List<E2eClient> clients = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly TextWriter output;

    internal E2eRun(E2eScenario scenario, FakeServers fakes, LineLog fakesLog, string clientPath, TextWriter output, CancellationToken stop)
    {
        Scenario = scenario;
        Fakes = fakes;
        FakesLog = fakesLog;
        ClientPath = clientPath;
        this.output = output;
        Stop = stop;
        Root = Path.Combine(Path.GetTempPath(), "vantor-e2e-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Root);
    }

    public E2eScenario Scenario { get; }
    /// <summary>The fakes' servers and their shared accounts, for checks on the server's side.</summary>
    public FakeServers Fakes { get; }
    internal LineLog FakesLog { get; }
    /// <summary>What the fakes printed so far.</summary>
    public IReadOnlyList<string> FakesOutput => FakesLog.Snapshot();
    public string ClientPath { get; }
    /// <summary>The run's temporary folder; each client has one below it.</summary>
    public string Root { get; }
    public CancellationToken Stop { get; }
    internal bool TimedOut { get; set; }

    /// <summary>The --api address a client is started with.</summary>
    public string Api => Fakes.Web!.BaseAddress + "start/";

    /// <summary>Seconds left before the scenario's ceiling.</summary>
    public double SecondsLeft => Math.Max(0, Scenario.Ceiling.TotalSeconds - clock.Elapsed.TotalSeconds);

    /// <summary>
    /// Starts a headless client that logs in as the user (a demo account's password unless given)
    /// and follows the road; extra switches go after the road's ("--map", "roma", "--ads", "grant").
    /// The name labels its lines and its folder (the user's name by default).
    /// </summary>
    public E2eClient Start(string user, string road, string[]? extra = null, string? name = null, string? password = null)
    {
        name ??= user;
        if (clients.Any(c => c.Name == name)) throw new ArgumentException("a client named " + name + " runs already", nameof(name));
        string[] args =
        [
            "--headless", "--developer", "--api", Api, "--autoplay", "--online",
            "--user", user, "--password", password ?? Accounts.AccountRegistry.DemoPassword, "--play", road, .. extra ?? [],
        ];
        var client = new E2eClient(this, name, args, Path.Combine(Root, name));
        lock (clients) clients.Add(client);
        client.Launch();
        return client;
    }

    /// <summary>Waits for the client's end and prints its result line as "client NAME: ...".</summary>
    public string Result(E2eClient client)
    {
        string line = client.WaitResult();
        output.WriteLine($"client {client.Name}: {line}");
        return line;
    }

    /// <summary>The client's result, printed, which must be exactly this line with exit code 0.</summary>
    public void Expect(E2eClient client, string line)
    {
        string got = Result(client);
        if (got != line || client.ExitCode != 0) Fail($"{client.Name} ended with \"{got}\" (exit {client.ExitCode}), not \"{line}\"");
    }

    /// <summary>Ends the run as failed.</summary>
    public static void Fail(string why) => throw new E2eFailure(why);

    internal void EndAll()
    {
        E2eClient[] all;
        lock (clients) all = clients.ToArray();
        foreach (var c in all) c.Kill();
    }

    internal void DumpTails(TextWriter errors)
    {
        E2eClient[] all;
        lock (clients) all = clients.ToArray();
        foreach (var c in all)
        {
            errors.WriteLine($"{c.Name} ({(c.HasExited ? "exit " + c.ExitCode : "running")}):");
            foreach (string line in c.Log.Tail(30)) errors.WriteLine("  " + line);
        }
    }

    public void Dispose()
    {
        EndAll();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>One client process: its lines, its end, its folder (kept across a restart).</summary>
public sealed class E2eClient
{
    private readonly E2eRun run;
    private readonly string[] args;
    private Process? process;

    internal E2eClient(E2eRun run, string name, string[] args, string folder)
    {
        this.run = run;
        this.args = args;
        Name = name;
        Folder = folder;
    }

    public string Name { get; }
    /// <summary>HOME, the XDG folders, the .NET tool's home and the temporary folder all sit below it.</summary>
    public string Folder { get; }
    internal LineLog Log { get; } = new();
    /// <summary>Every line the client printed (both streams), in order, across restarts.</summary>
    public IReadOnlyList<string> Lines => Log.Snapshot();
    public int? ProcessId { get; private set; }
    public bool HasExited => process is null || process.HasExited;
    public int ExitCode => process is { HasExited: true } p ? p.ExitCode : -1;

    internal void Launch()
    {
        string[] folders = ["home", "config", "data", "cache", "dotnet", "tmp"];
        foreach (string f in folders) Directory.CreateDirectory(Path.Combine(Folder, f));
        // The same .NET host as this runner's, when it runs through one.
        string host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            WorkingDirectory = Path.Combine(Folder, "home"),
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(run.ClientPath);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = Path.Combine(Folder, "home");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Folder, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Folder, "data");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(Folder, "cache");
        start.Environment["DOTNET_CLI_HOME"] = Path.Combine(Folder, "dotnet");
        start.Environment["TMPDIR"] = Path.Combine(Folder, "tmp");
        var p = new Process { StartInfo = start, EnableRaisingEvents = true };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) Log.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) Log.Add(e.Data); };
        p.Exited += (_, _) => Log.Pulse();
        startLine = Log.Count;
        // Started as a plain child: it stays in this process's group, so a terminal's Ctrl+C reaches it too.
        p.Start();
        process = p;
        ProcessId = p.Id;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    private int startLine;

    /// <summary>Waits for the first line (from the latest start on) that matches, within the run's ceiling.</summary>
    public string WaitLine(Func<string, bool> match, string what)
    {
        int from = startLine;
        string? found = null;
        Log.WaitFor(lines =>
        {
            for (int i = from; i < lines.Count; i++)
                if (match(lines[i])) { found = lines[i]; return true; }
            return false;
        }, () => HasExited, run.Stop);
        if (found is null) E2eRun.Fail($"{Name}: no {what} (" + (HasExited ? "exited " + ExitCode : "stopped") + ")");
        return found!;
    }

    /// <summary>Waits for the first line that starts so.</summary>
    public string WaitLine(string prefix) => WaitLine(l => l.StartsWith(prefix, StringComparison.Ordinal), "line \"" + prefix + "…\"");

    /// <summary>Waits for the process's end and answers its last line since the latest start.</summary>
    public string WaitResult()
    {
        var p = process!;
        while (!p.WaitForExit(200))
        {
            if (run.Stop.IsCancellationRequested) E2eRun.Fail(Name + ": still running when the run stopped");
        }
        // The read of both streams ends with the process.
        p.WaitForExit();
        var lines = Log.Snapshot();
        for (int i = lines.Count - 1; i >= startLine; i--)
            if (!string.IsNullOrWhiteSpace(lines[i])) return lines[i];
        return "(no output, exit " + p.ExitCode + ")";
    }

    /// <summary>Ends the process by its id, if it still runs, and waits for it.</summary>
    public void Kill()
    {
        var p = process;
        if (p is null) return;
        try
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: false);
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
    }

    /// <summary>Ends the client and starts it again with the same switches in the same folders (its settings and kept login stay).</summary>
    public void Restart()
    {
        Kill();
        Launch();
    }
}

/// <summary>Lines from other threads, and waits on them.</summary>
internal sealed class LineLog : TextWriter
{
    private readonly List<string> lines = new();
    private readonly System.Text.StringBuilder partial = new();

    public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

    public int Count { get { lock (lines) return lines.Count; } }

    public void Add(string line)
    {
        lock (lines)
        {
            lines.Add(line);
            Monitor.PulseAll(lines);
        }
    }

    public void Pulse()
    {
        lock (lines) Monitor.PulseAll(lines);
    }

    public override void Write(char value)
    {
        lock (lines)
        {
            if (value == '\n')
            {
                lines.Add(partial.ToString().TrimEnd('\r'));
                partial.Clear();
                Monitor.PulseAll(lines);
            }
            else partial.Append(value);
        }
    }

    public override void Write(string? value)
    {
        if (value is null) return;
        foreach (char c in value) Write(c);
    }

    public List<string> Snapshot()
    {
        lock (lines) return new List<string>(lines);
    }

    public List<string> Tail(int n)
    {
        lock (lines) return lines.Skip(Math.Max(0, lines.Count - n)).ToList();
    }

    /// <summary>Until the lines satisfy the condition, the source has ended (checked after a last look), or the stop.</summary>
    public void WaitFor(Func<List<string>, bool> done, Func<bool> ended, CancellationToken stop)
    {
        lock (lines)
        {
            while (true)
            {
                if (done(lines)) return;
                if (ended() || stop.IsCancellationRequested)
                {
                    // Lines still in flight from an ended process land within the wait below.
                    Monitor.Wait(lines, 500);
                    done(lines);
                    return;
                }
                Monitor.Wait(lines, 200);
            }
        }
    }
}
