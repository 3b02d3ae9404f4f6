/*
 * Guards the direction of dependencies between the game's folders in two ways: a text scan of the
 * sources against the layer table, and a bound on the largest cycle in a type graph built from the
 * assembly. The scan strips each source of comments and literal text, collects the top-level type
 * names of all files, and only then looks for uses, because a name's owner is known only once
 * every file has been read. Small source trees written to a temporary folder test the scan itself.
 */
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using RegexMatch = System.Text.RegularExpressions.Match;

namespace Vantor.Tests.rules;

/// <summary>
/// The game's folders stand in layers: foundation, ui, rules, net, the features (one layer: they may name each
/// other), devtools. A file names no type declared in a folder of a later layer. The scan reads the sources: the
/// types declared at the top of each folder's files, then every name outside comments and strings. A lower
/// folder that needs a higher one declares a seam (an event, a query, an interface) that the composition root
/// or the higher folder fills.
/// </summary>
public sealed partial class LayeringTests(ITestOutputHelper output)
{
    /// <summary>
    /// The index in the outer array is the rank that the scan compares. Folders in one inner array
    /// share a rank and may name each other. Files in a folder listed nowhere here are not checked,
    /// though a type they declare still makes the same name in a layer ambiguous.
    /// </summary>
    public static readonly string[][] Layers =
    [
        ["foundation"], ["ui"], ["rules"], ["net"],
        ["match", "lobby", "account", "clans", "compete", "store", "support"],
        ["devtools"],
    ];

    private static string GameRoot()
    {
        // The tests run from a build output folder, so the walk climbs from there until a folder
        // holds the solution file, and throws when it passes the drive's root.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantor.slnx"))) return Path.Combine(dir.FullName, "src", "Vantor");
        throw new InvalidOperationException("Repository root not found");
    }

    [Fact]
    public void No_folder_names_a_folder_of_a_later_layer()
    {
        var root = GameRoot();
        var scan = LayerScan.Of(root, Layers);
        // The scan sees each layer's own types, or it proves nothing.
        Assert.Equal("match", scan.Types["GameController"]);
        Assert.Equal("net", scan.Types["VantorSFS"]);
        Assert.Equal("devtools", scan.Types["SmokeRun"]);
        Assert.True(scan.Files > 400, "too few files scanned: " + scan.Files);

        var found = scan.Pairs();
        output.WriteLine($"{scan.Violations.Count} upward references in {found.Count} file and folder pairs, {scan.Files} files scanned");
        Assert.True(found.Count == 0, "files that name a folder of a later layer:\n"
            + string.Join("\n", found.Select(p => p + "   (" + string.Join(", ", scan.NamesOf(p)) + ")")));
    }

    [Fact]
    public void The_largest_dependency_cycle_of_the_game_types_is_measured()
    {
        var graph = TypeGraph.Of(typeof(global::Vantor.Boot).Assembly);
        var largest = graph.LargestCycle();
        output.WriteLine($"types on the largest dependency cycle: {largest.Count} of {graph.Count}");
        // The graph sees the types and their references, or the figure means nothing.
        Assert.True(graph.Count > 500, "too few types: " + graph.Count);
        Assert.True(graph.Edges > graph.Count, "too few references: " + graph.Edges);
        // A cycle member missing from the graph's own names would mean the cycle was not made of
        // the counted types.
        Assert.All(largest, t => Assert.Contains(t, graph.Names));
        // The layers keep the knot small; a new path from a lower type back up grows it past this at once.
        Assert.True(largest.Count < 100, "the largest cycle holds " + largest.Count + " types:\n" + string.Join("\n", largest));
    }

    /// <summary>
    /// Each row holds a label, the whole text of rules/A.cs and the violations expected from it, in
    /// ordinal order of the type names, which is why Seat comes before Wire.
    /// </summary>
    public static TheoryData<string, string, string[]> Fixtures => new()
    {
        { "a plain use", "class A { GameScreen s; }", ["rules/A.cs: GameScreen"] },
        { "a use through the namespace", "class A { object o = Vantor.Zolt.GameScreen.Make(); }", ["rules/A.cs: GameScreen"] },
        { "a use through global", "class A { object o = global::GameScreen.Make(); }", ["rules/A.cs: GameScreen"] },
        { "a generic argument", "class A { List<GameScreen> l = new(); }", ["rules/A.cs: GameScreen"] },
        { "inside an interpolation", "class A { string t = $\"{GameScreen.Name} and {{GameScreen}}\"; }", ["rules/A.cs: GameScreen"] },
        { "in comments only", "// GameScreen\n/* GameScreen */ class A { /// <see cref=\"GameScreen\"/>\n int x; }", [] },
        { "in strings only", "class A { string a = \"GameScreen\", b = @\"Game\"\"Screen GameScreen\", c = \"\"\"GameScreen\"\"\"; char d = '\"'; }", [] },
        { "a member of something else", "class A { int n = board.GameScreen + other.Inner; }", [] },
        { "a longer name", "class A { GameScreenView v; int GameScreens; }", [] },
        { "the file's own member of that name", "class A\n{\n    public float GameScreen = -1;\n    float Twice => GameScreen * 2;\n}", [] },
        { "the file's own method of that name", "class A\n{\n    private static int GameScreen(int n) => n;\n    int Twice => GameScreen(2);\n}", [] },
        { "the file's own member of that name after an attribute", "class A\n{\n    [Order(7)] public long GameScreen;\n}", [] },
        { "a member named after its match type", "class A\n{\n    public GameScreen GameScreen { get; }\n}", ["rules/A.cs: GameScreen"] },
        { "the file's own method, plain and generic", "class A\n{\n    public static void GameScreen(int n) { }\n    private static string Wire<T>() => \"\";\n}", [] },
        { "a method that returns the match type", "class A\n{\n    public static GameScreen Make() => null;\n}", ["rules/A.cs: GameScreen"] },
        { "the file's own enum member of that name", "enum Route\n{\n    Home,\n    GameScreen = 4,\n}\nclass A { Route r = Route.GameScreen; }", [] },
        { "a nested type of the match is not a top-level name", "class A { Inner i; }", [] },
        { "a name another folder declares too", "class A { Shared s; }", [] },
        { "a type of a later layer but one", "class A { Wire w; Seat s; }", ["rules/A.cs: Seat", "rules/A.cs: Wire"] },
        { "a type of an earlier layer", "class A { Base b; }", [] },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_scan_finds_later_types_in_code_and_nowhere_else(string what, string rulesFile, string[] expected)
    {
        // The label only tells the cases apart in the test results; the discard marks it as used.
        _ = what;
        WithTree(new()
        {
            ["match/GameScreen.cs"] = """
                namespace Vantor.Zolt;

                public sealed class GameScreen
                {
                    public sealed class Inner { }
                    public static string Name => "GameScreen";
                }

                public partial class Shared { }
                """,
            ["match/Block.cs"] = "namespace Vantor.Zolt { internal enum Mode { A } }",
            ["lobby/Seat.cs"] = "class Seat { }",
            ["net/Shared.cs"] = "public partial class Shared { }",
            ["net/Wire.cs"] = "class Wire { }",
            ["ui/Base.cs"] = "class Base { }",
            ["rules/A.cs"] = rulesFile,
        }, root =>
        {
            // Shared is declared in both match and net, so it belongs to neither and is missing
            // from the expected types. Inner is missing because it is nested, while Mode shows
            // that a block namespace does not count as nesting.
            var scan = LayerScan.Of(root, [["ui"], ["rules"], ["net"], ["match", "lobby"]]);
            Assert.Equal(["GameScreen", "Mode"], scan.Types.Where(t => t.Value == "match").Select(t => t.Key).Order());
            Assert.Equal(expected, scan.Violations);
        });
    }

    [Fact]
    public void Folders_of_one_layer_name_each_other_and_a_pair_counts_once()
    {
        WithTree(new()
        {
            ["match/Board.cs"] = "class Board { Seat s; Room r; Wire w; }",
            ["lobby/Seat.cs"] = "class Seat { Board b; }",
            ["lobby/Room.cs"] = "class Room { }",
            ["net/Wire.cs"] = "class Wire { Seat s; Room r; Tool t; }",
            ["devtools/Tool.cs"] = "class Tool { Board b; }",
        }, root =>
        {
            var scan = LayerScan.Of(root, [["net"], ["match", "lobby"], ["devtools"]]);
            // Only net/Wire.cs looks upward: Board and Seat share a layer, and Tool stands above
            // Board. Its three names make two pairs, because Room and Seat both belong to lobby.
            Assert.Equal(["net/Wire.cs: Room", "net/Wire.cs: Seat", "net/Wire.cs: Tool"], scan.Violations);
            Assert.Equal(["net/Wire.cs -> devtools", "net/Wire.cs -> lobby"], scan.Pairs().Order(StringComparer.Ordinal));
            Assert.Equal(["Room", "Seat"], scan.NamesOf("net/Wire.cs -> lobby"));
        });
    }

    private static void WithTree(Dictionary<string, string> files, Action<string> test)
    {
        // A fresh folder name per call keeps trees apart when tests run at the same time.
        var root = Path.Combine(Path.GetTempPath(), "vantor-tests", Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var (path, text) in files)
            {
                var file = Path.Combine(root, path);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, text);
            }
            test(root);
        }
        finally
        {
            // Runs when an assertion fails too, so no tree is left behind; the check covers a
            // failure before the first folder was made.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}

/// <summary>The types of later layers that files of earlier layers name, by a scan of the sources.</summary>
internal sealed partial class LayerScan
{
    /// <summary>Each type declared at the top of a layer folder's files, with its folder.</summary>
    public Dictionary<string, string> Types { get; } = new(StringComparer.Ordinal);
    /// <summary>"file: Type" for every file that names a type of a later layer.</summary>
    public List<string> Violations { get; } = new();
    /// <summary>
    /// Counts the files inside layer folders only, not everything that was read.
    /// </summary>
    public int Files { get; private set; }
    /// <summary>
    /// Keyed by "file -&gt; folder", so any number of types from one folder makes a single pair.
    /// </summary>
    private readonly Dictionary<string, SortedSet<string>> names = new(StringComparer.Ordinal);

    /// <summary>
    /// Yields a stream of tokens in source order for TopLevelTypes: a type with its name in group 1
    /// ("record struct P" gives P), a delegate with its name in group 2, the word namespace, or a
    /// single brace or semicolon.
    /// </summary>
    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+(?:(?:class|struct)\s+)?@?([A-Za-z_]\w*)|\bdelegate\s+[\w<>\[\]?,.\s]+?\s@?([A-Za-z_]\w*)\s*[<(]|\bnamespace\b|[{};]")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"\bnamespace\s+([\w.]+)")]
    private static partial Regex NamespaceName();

    /// <summary>
    /// Group 1 is the member's type and group 2 its name. An access modifier is required, so
    /// "public long GameScreen;" matches and a local variable or "return x;" does not. The line
    /// anchor relies on Strip keeping line breaks.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:\[[^\]\n]*\]\s*)*(?:public|private|protected|internal)\s+(?:(?:static|readonly|const|virtual|override|sealed|new|abstract|required|volatile|async|extern)\s+)*([\w<>\[\],.?]+)\s+@?([A-Za-z_]\w*)\s*(?:=|;|\{|=>|\(|<)", RegexOptions.Multiline)]
    private static partial Regex MemberDeclaration();

    /// <summary>
    /// Group 1 is the text between the braces; enum bodies hold no braces of their own, so the
    /// first closing one ends it.
    /// </summary>
    [GeneratedRegex(@"\benum\s+@?\w+\s*(?::\s*[\w.]+\s*)?\{([^{}]*)\}")]
    private static partial Regex EnumBody();

    [GeneratedRegex(@"@?[A-Za-z_]\w*")]
    private static partial Regex Identifier();

    /// <summary>"file -> folder" for every file that names a type of a later layer's folder.</summary>
    public HashSet<string> Pairs() => names.Keys.ToHashSet(StringComparer.Ordinal);

    /// <summary>The names behind one "file -> folder" pair.</summary>
    public IReadOnlyCollection<string> NamesOf(string pair) => names.TryGetValue(pair, out var set) ? set : [];

    /// <summary>
    /// Types declared at the top of the layers' files, less any name declared in more than one folder
    /// or outside the layers (a partial type another folder owns, or a type of that name in another
    /// namespace, which a scan cannot tell apart); then every use of one in a file of an earlier layer.
    /// </summary>
    public static LayerScan Of(string root, IReadOnlyList<string[]> layers)
    {
        var scan = new LayerScan();
        var layerOf = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < layers.Count; i++)
            foreach (var folder in layers[i]) layerOf[folder] = i;
        // The first path segment when it is a listed folder: "rules/A.cs" gives "rules". A file
        // directly in the root or in an unlisted folder gives null.
        string? FolderOf(string file)
        {
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            int slash = relative.IndexOf('/');
            return slash > 0 && layerOf.ContainsKey(relative[..slash]) ? relative[..slash] : null;
        }

        var ambiguous = new HashSet<string>(StringComparer.Ordinal);
        var namespaces = new HashSet<string>(StringComparer.Ordinal) { "global" };
        // Keeps the stripped text, so the second pass neither reads nor strips a file again.
        var code = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Sources(root))
        {
            string text = code[file] = Strip(File.ReadAllText(file));
            foreach (RegexMatch m in NamespaceName().Matches(text))
                foreach (var part in m.Groups[1].Value.Split('.')) namespaces.Add(part);
            // The empty folder stands for everything outside the layers, so a name declared both
            // there and in a layer becomes ambiguous like any other clash.
            string folder = FolderOf(file) ?? "";
            foreach (var name in TopLevelTypes(text))
                if (!scan.Types.TryAdd(name, folder) && scan.Types[name] != folder) ambiguous.Add(name);
        }
        // Removed only after all files are read: a name dropped at its second declaration would be
        // added again by a third. A partial type spread over files of one folder is not ambiguous
        // and stays.
        foreach (var name in ambiguous) scan.Types.Remove(name);
        // Names declared only outside the layers go too, as layerOf has no entry for the empty
        // folder and the lookup below would throw.
        foreach (var name in scan.Types.Where(t => t.Value.Length == 0).Select(t => t.Key).ToList()) scan.Types.Remove(name);

        foreach (var (file, text) in code)
        {
            if (FolderOf(file) is not { } folder) continue;
            scan.Files++;
            int layer = layerOf[folder];
            // A member of the file's own (field, property or method) that happens to share a later type's name means the member; one typed by that very type does not.
            var own = new HashSet<string>(MemberDeclaration().Matches(text)
                .Where(m => !Identifier().Matches(m.Groups[1].Value).Any(t => t.Value == m.Groups[2].Value))
                .Select(m => m.Groups[2].Value), StringComparer.Ordinal);
            // Enum members carry no access modifier, so the member pattern misses them. The first
            // identifier of each comma-separated item is the name: "GameScreen = 4" gives
            // GameScreen.
            foreach (RegexMatch body in EnumBody().Matches(text))
                foreach (var item in body.Groups[1].Value.Split(','))
                    if (Identifier().Match(item) is { Success: true } member) own.Add(member.Value.TrimStart('@'));
            var named = new SortedSet<string>(StringComparer.Ordinal);
            foreach (RegexMatch m in Identifier().Matches(text))
            {
                string name = m.Value.TrimStart('@');
                // Skips names that are no known type, types of the same or an earlier layer, and
                // names the file declares as its own members.
                if (!scan.Types.TryGetValue(name, out var owner) || layerOf[owner] <= layer || own.Contains(name)) continue;
                // After a dot the name is usually a member, so it counts only when the whole chain
                // to its left consists of namespaces.
                if (m.Index > 0 && text[m.Index - 1] == '.' && !QualifiedByNamespace(text, m.Index - 1, namespaces)) continue;
                // The identifier pattern has no boundary in front, so in "10L" it matches L; a
                // letter, digit or underscore just before shows that the match is only the tail of
                // a longer token.
                if (m.Index > 0 && (char.IsLetterOrDigit(text[m.Index - 1]) || text[m.Index - 1] == '_')) continue;
                named.Add(name);
            }
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            foreach (var name in named)
            {
                scan.Violations.Add(relative + ": " + name);
                string pair = relative + " -> " + scan.Types[name];
                if (!scan.names.TryGetValue(pair, out var set)) scan.names[pair] = set = new(StringComparer.Ordinal);
                set.Add(name);
            }
        }
        return scan;
    }

    private static IEnumerable<string> Sources(string root)
    {
        // Separators on both sides limit the filter to whole folder names, so "objects" is kept
        // while build output under obj and bin is left out. The sort makes the order of reports
        // repeatable.
        char sep = Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
    }

    /// <summary>A dotted name counts when every part before it is a namespace: "Vantor.Zolt.X" names X, "board.X" does not.</summary>
    private static bool QualifiedByNamespace(string code, int dot, HashSet<string> namespaces)
    {
        // Walks left one part per round. For "Vantor.Zolt.X" it starts at the dot before X,
        // accepts Zolt, then Vantor, finds no further dot and returns true.
        int i = dot;
        while (i >= 0 && code[i] == '.')
        {
            // A chain may be broken across lines, with white space between a part and its dot.
            i--;
            while (i >= 0 && char.IsWhiteSpace(code[i])) i--;
            int stop = i;
            while (i >= 0 && (char.IsLetterOrDigit(code[i]) || code[i] == '_')) i--;
            // No identifier before the dot, as in "Make().X" or "list[0].X", means a member of a
            // value.
            if (stop == i) return false;
            string part = code[(i + 1)..(stop + 1)];
            // Two colons end the chain: the alias to their left is not read, and the part to their
            // right decides.
            if (i >= 1 && code[i] == ':' && code[i - 1] == ':') return part == "global" || namespaces.Contains(part);
            if (!namespaces.Contains(part)) return false;
        }
        return true;
    }

    /// <summary>Types declared outside any type: at the top of the file or inside namespace blocks only.</summary>
    private static List<string> TopLevelTypes(string code)
    {
        var names = new List<string>();
        // One entry per open brace, true when it opened a namespace. A type is top-level while no
        // entry is false, which includes the empty stack.
        var braces = new Stack<bool>();
        bool namespacePending = false;
        foreach (RegexMatch m in Declaration().Matches(code))
        {
            switch (m.Value)
            {
                case "namespace": namespacePending = true; continue;
                // Ends a file-scoped "namespace Vantor.Zolt;". Without this the brace of the first
                // class would pass for a namespace's, and its nested types would count as
                // top-level.
                case ";": namespacePending = false; continue;
                case "{": braces.Push(namespacePending); namespacePending = false; continue;
                // A surplus closing brace is ignored, since popping an empty stack throws.
                case "}": if (braces.Count > 0) braces.Pop(); continue;
            }
            if (!braces.All(isNamespace => isNamespace)) continue;
            string name = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
            if (name.Length > 0) names.Add(name);
        }
        return names;
    }

    /// <summary>
    /// The code without comments and without the text of string and character literals;
    /// the code inside an interpolation's braces stays. Line breaks stay where they were.
    /// </summary>
    public static string Strip(string source)
    {
        var sb = new StringBuilder(source.Length);
        int i = 0;
        Code(source, ref i, sb, inHole: false);
        return sb.ToString();
    }

    /// <summary>
    /// Past the end it gives a null character, so callers can look ahead without a bounds check.
    /// </summary>
    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

    /// <summary>
    /// Copies code to sb and moves the shared index i along. At the outer level it runs to the end
    /// of the source; in an interpolation hole it returns with i on the closing brace, which
    /// StringLiteral then skips. The two call each other, so strings inside holes inside strings
    /// work to any depth.
    /// </summary>
    private static void Code(string s, ref int i, StringBuilder sb, bool inHole)
    {
        int depth = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '/' && At(s, i + 1) == '/')
            {
                while (i < s.Length && s[i] != '\n') i++;
                continue;
            }
            if (c == '/' && At(s, i + 1) == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? s.Length : end + 2;
                sb.Append(' ').Append('\n', s.AsSpan(i, end - i).Count('\n'));
                i = end;
                continue;
            }
            if (c == '\'')
            {
                int j = i + 1;
                if (At(s, j) == '\\') j++;
                j++;
                while (j < s.Length && s[j] != '\'' && s[j] != '\n') j++;
                sb.Append("' '");
                i = j + 1;
                continue;
            }
            if (c == '"' || ((c == '$' || c == '@') && StartsString(s, i)))
            {
                StringLiteral(s, ref i, sb);
                continue;
            }
            if (inHole)
            {
                // Counts braces opened within the hole, so in {new[] { 1 }.Length} the first
                // closing brace lowers the depth and only the second ends the hole.
                if (c == '{') depth++;
                else if (c == '}')
                {
                    if (depth == 0) return;
                    depth--;
                }
            }
            sb.Append(c);
            i++;
        }
    }

    private static bool StartsString(string s, int i)
    {
        while (i < s.Length && (s[i] == '$' || s[i] == '@')) i++;
        return At(s, i) == '"';
    }

    private static void StringLiteral(string s, ref int i, StringBuilder sb)
    {
        // The prefix is read in any order, so $@ and @$ give the same result.
        int dollars = 0;
        bool verbatim = false;
        while (s[i] == '$' || s[i] == '@')
        {
            if (s[i] == '$') dollars++;
            else verbatim = true;
            i++;
        }
        int quotes = 0;
        while (At(s, i + quotes) == '"') quotes++;
        if (quotes >= 3)
        {
            // A raw literal; its interpolations, if any, go with its text.
            var close = new string('"', quotes);
            // Only a run of as many quotes as opened the literal closes it; shorter runs inside
            // are text.
            int end = s.IndexOf(close, i + quotes, StringComparison.Ordinal);
            end = end < 0 ? s.Length : end + quotes;
            sb.Append("\"\"").Append('\n', s.AsSpan(i, end - i).Count('\n'));
            i = end;
            return;
        }
        sb.Append('"');
        i++;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '"')
            {
                if (verbatim && At(s, i + 1) == '"')
                {
                    // In a verbatim string a doubled quote stands for one quote character, so both
                    // are passed and the string goes on.
                    i += 2;
                    continue;
                }
                i++;
                break;
            }
            if (c == '\\' && !verbatim)
            {
                // Passes the escaped character unseen, so \" does not end the string and \\ does
                // not escape what follows it.
                i += 2;
                continue;
            }
            if (dollars > 0 && (c == '{' || c == '}') && At(s, i + 1) == c)
            {
                // Doubled braces are literal text in an interpolated string: {{GameScreen}} opens
                // no hole and its name is dropped.
                i += 2;
                continue;
            }
            if (dollars > 0 && c == '{')
            {
                i++;
                // The text of $"{GameScreen.Name} and more" vanishes, but the hole survives as
                // GameScreen.Name. The spaces on both sides keep neighbouring holes such as {a}{b}
                // from joining into one identifier.
                sb.Append(' ');
                Code(s, ref i, sb, inHole: true);
                sb.Append(' ');
                // Steps over the closing brace on which Code stopped.
                i++;
                continue;
            }
            // Line breaks are the only part of the literal's own text that is kept.
            if (c == '\n') sb.Append('\n');
            i++;
        }
        sb.Append('"');
    }
}
