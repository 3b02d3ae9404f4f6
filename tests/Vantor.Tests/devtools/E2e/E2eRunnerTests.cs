/*
 * Runs end-to-end scenarios against real client processes and checks exit codes, printed lines and
 * clean-up. Each test hands Execute a scenario, usually a small one whose body is a lambda, and
 * gets back the code with the captured output and errors. Process ids and the run's folder are
 * noted inside the body, so that they can be examined after the runner has ended.
 */
using System.Diagnostics;
using Fakes.E2e;

namespace Vantor.Tests.devtools.E2e;

/// <summary>The two-client runner over real client processes of this build: results, failures, the ceiling and the clean-up.</summary>
public sealed class E2eRunnerTests
{
    /// <summary>
    /// Turns a lambda into a scenario, so each test can state its own name, time limit and steps.
    /// </summary>
    private sealed class Scenario(string name, TimeSpan ceiling, Action<E2eRun> body) : E2eScenario
    {
        public override string Name => name;
        public override TimeSpan Ceiling => ceiling;
        public override void Run(E2eRun run) => body(run);
    }

    private static (int Code, string Output, string Errors) Execute(E2eScenario scenario)
    {
        // A missing client build fails the test with the reason given by the runner instead of a
        // later start error.
        string? path = E2eRunner.ClientPath(out string why);
        Assert.True(path is not null, why);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = E2eRunner.Execute(scenario, path!, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Looking up an id that no longer exists throws ArgumentException, which here means the
    /// process has ended; a process that cannot be queried any more counts as ended too.
    /// </summary>
    private static bool Running(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    [Fact]
    public void Results_are_printed_per_client_and_a_restart_keeps_the_clients_folder()
    {
        var pids = new List<int>();
        string? root = null, folder = null;
        var (code, output, errors) = Execute(new Scenario("home-twice", TimeSpan.FromSeconds(90), run =>
        {
            root = run.Root;
            var ana = run.Start("ANA", "home");
            // The id is noted before the restart, since the same client object has a new process
            // afterwards. Two distinct ids later prove that a second process was started.
            pids.Add(ana.ProcessId!.Value);
            run.Expect(ana, "online: " + MainMenuScene.Classic + " unlocked");
            folder = ana.Folder;
            ana.Restart();
            pids.Add(ana.ProcessId!.Value);
            run.Expect(ana, "online: " + MainMenuScene.Classic + " unlocked");
            // Each start's lines are its own; the log keeps both.
            Assert.Equal(2, ana.Lines.Count(l => l.EndsWith(" unlocked", StringComparison.Ordinal)));
        }));
        Assert.True(code == 0, output + errors);
        string line = "client ANA: online: " + MainMenuScene.Classic + " unlocked";
        // The whole output is compared: one result line per start and the closing line, with empty
        // lines and line-end differences removed.
        Assert.Equal([line, line, "e2e home-twice: ok"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal(2, pids.Distinct().Count());
        Assert.StartsWith(root!, folder!, StringComparison.Ordinal);
        Assert.False(Directory.Exists(root), "the run's folders are removed");
    }

    [Fact]
    public void A_client_that_fails_fails_the_run_with_its_line_and_output()
    {
        var (code, output, errors) = Execute(new Scenario("refused", TimeSpan.FromSeconds(90), run =>
        {
            var ana = run.Start("ANA", "home", password: "wrong-password");
            // The expected line cannot come, because the login is refused. The client's exit has
            // to end this wait with a failed run, and its own last line is quoted in the message.
            run.Expect(ana, "online: " + MainMenuScene.Classic + " unlocked");
        }));
        Assert.Equal(1, code);
        Assert.Contains("client ANA: online: login refused", output);
        Assert.Contains("e2e refused: failed: ANA ended with \"online: login refused\" (exit 1)", output);
        Assert.Contains("ANA (exit 1):", errors);
    }

    [Fact]
    public void The_ceiling_ends_every_client_by_its_id()
    {
        var pids = new List<int>();
        string? root = null;
        var watch = Stopwatch.StartNew();
        var (code, output, _) = Execute(new Scenario("stuck", TimeSpan.FromSeconds(12), run =>
        {
            root = run.Root;
            // Nobody invites BETO: his road waits far longer than the ceiling.
            var beto = run.Start("BETO", "accept-invite");
            pids.Add(beto.ProcessId!.Value);
            // Waiting for this line makes sure BETO has really reached his long wait before the
            // second client starts.
            beto.WaitLine(Vantor.devtools.OnlineAutoplay.WaitingForInvitation);
            var caio = run.Start("CAIO", "accept-invite");
            pids.Add(caio.ProcessId!.Value);
            // This blocks until the 12-second ceiling cuts the run off, while both clients are
            // still alive.
            run.Result(beto);
        }));
        Assert.Equal(1, code);
        Assert.Contains("e2e stuck: failed: no end within 12 s", output);
        // The limit is far above the ceiling to leave room for ending the processes, but still
        // shows that the run did not wait for the clients' own end.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "the run ended soon after its ceiling");
        Assert.Equal(2, pids.Count);
        Assert.All(pids, pid => Assert.False(Running(pid), "client " + pid + " still runs"));
        Assert.False(Directory.Exists(root));
    }

    [Fact]
    public void The_invite_run_seats_the_invited_friend_in_the_owners_room()
    {
        // The scenario is created from the type registered under its name, so the registration and
        // the parameterless constructor are tested along with the run.
        var scenario = (E2eScenario)Activator.CreateInstance(E2eRunner.Scenarios["invite"])!;
        var (code, output, errors) = Execute(scenario);
        Assert.True(code == 0, output + errors);
        Assert.Equal(["client ANA: private: P_1 BETO seated", "client BETO: invite: ANA's P_1 joined, seat 3", "e2e invite: ok"],
            output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
