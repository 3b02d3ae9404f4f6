using System.Globalization;

namespace Fakes.E2e;

/// <summary>
/// ANA and BETO log in, join the ranked queue and play a whole match with one server bot through
/// the real screens to the end screen, then leave; both must see the same winner and turns.
/// Options: --map classic|roma, --seed N.
/// </summary>
public sealed class MatchScenario : E2eScenario
{
    public override string Name => "match";

    internal string Map { get; private set; } = "classic";
    internal ulong Seed { get; private set; } = 7;

    public override TimeSpan Ceiling => TimeSpan.FromMinutes(3);

    public override string[] FakeArgs => MatchOptions.FakeArgs(Seed);

    public override string? Configure(IReadOnlyList<string> options) =>
        MatchOptions.Parse(options, allowHard: false, out string map, out ulong seed, out _) is { } wrong ? wrong : Take(map, seed);

    private string? Take(string map, ulong seed)
    {
        (Map, Seed) = (map, seed);
        return null;
    }

    public override void Run(E2eRun run)
    {
        string[] extra = ["--map", Map, "--seed", Seed.ToString(CultureInfo.InvariantCulture)];
        var ana = run.Start("ANA", "match", extra);
        var beto = run.Start("BETO", "match", extra);
        string a = run.Result(ana), b = run.Result(beto);
        if (ana.ExitCode != 0 || beto.ExitCode != 0) E2eRun.Fail($"the clients ended with {ana.ExitCode} and {beto.ExitCode}");
        if (!a.StartsWith("winner: ", StringComparison.Ordinal) || a != b) E2eRun.Fail($"the clients disagree: \"{a}\" and \"{b}\"");
    }
}

/// <summary>The match scenarios' options and the fakes' switches they run with.</summary>
internal static class MatchOptions
{
    public static string[] FakeArgs(ulong seed) =>
        ["--pace", "fast", "--ranked-countdown", "2", "--seed", seed.ToString(CultureInfo.InvariantCulture)];

    public static string? Parse(IReadOnlyList<string> options, bool allowHard, out string map, out ulong seed, out bool hard)
    {
        (map, seed, hard) = ("classic", 7, false);
        for (int i = 0; i < options.Count; i++)
        {
            string? next = i + 1 < options.Count ? options[i + 1] : null;
            switch (options[i])
            {
                case "--map" when next is "classic" or "roma":
                    map = next;
                    i++;
                    break;
                case "--seed" when ulong.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out ulong s):
                    seed = s;
                    i++;
                    break;
                case "--hard" when allowHard:
                    hard = true;
                    break;
                default:
                    return "options: --map classic|roma, --seed N" + (allowHard ? ", --hard" : "") + "; not " + options[i];
            }
        }
        return null;
    }
}
