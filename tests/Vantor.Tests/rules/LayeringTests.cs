using System.Text;
using System.Text.RegularExpressions;
using RegexMatch = System.Text.RegularExpressions.Match;

namespace Vantor.Tests.rules;

/// <summary>
/// The rules and the UI framework stand below the match client: no file under rules/ or ui/
/// names a type declared under match/. The scan reads the sources: the types declared at the
/// top of match/'s files, then every name in rules/ and ui/ outside comments and strings.
/// </summary>
public sealed partial class LayeringTests
{
    private static string GameRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantor.slnx"))) return Path.Combine(dir.FullName, "src", "Vantor");
        throw new InvalidOperationException("Repository root not found");
    }

    [Fact]
    public void No_file_of_the_rules_or_the_ui_names_a_type_of_the_match()
    {
        var root = GameRoot();
        var scan = LayerScan.Of(root, "match", ["rules", "ui"]);
        // The scan sees the match's own types, or it proves nothing.
        Assert.Contains("GameController", scan.LowerTypes);
        Assert.Contains("GameState", scan.LowerTypes);
        Assert.Contains("BattlePresentation", scan.LowerTypes);
        Assert.True(scan.Files > 50, "too few files scanned: " + scan.Files);
        Assert.True(scan.Violations.Count == 0, "rules/ and ui/ name match/ types:\n" + string.Join("\n", scan.Violations));
    }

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
        { "a member named after its match type", "class A\n{\n    public GameScreen GameScreen { get; }\n}", ["rules/A.cs: GameScreen"] },
        { "a nested type of the match is not a top-level name", "class A { Inner i; }", [] },
        { "a name another folder declares too", "class A { Shared s; }", [] },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_scan_finds_match_types_in_code_and_nowhere_else(string what, string rulesFile, string[] expected)
    {
        _ = what;
        var root = Path.Combine(Path.GetTempPath(), "vantor-tests", Guid.NewGuid().ToString("N"));
        try
        {
            Write(root, "match/GameScreen.cs", """
                namespace Vantor.Zolt;

                public sealed class GameScreen
                {
                    public sealed class Inner { }
                    public static string Name => "GameScreen";
                }

                public partial class Shared { }
                """);
            Write(root, "match/Block.cs", "namespace Vantor.Zolt { internal enum Mode { A } }");
            Write(root, "net/Shared.cs", "public partial class Shared { }");
            Write(root, "rules/A.cs", rulesFile);
            var scan = LayerScan.Of(root, "match", ["rules"]);
            Assert.Equal(["GameScreen", "Mode"], scan.LowerTypes.Order());
            Assert.Equal(expected, scan.Violations);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    private static void Write(string root, string path, string text)
    {
        var file = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}

/// <summary>The types of a lower folder that files of upper folders name, by a scan of the sources.</summary>
internal sealed partial class LayerScan
{
    public HashSet<string> LowerTypes { get; } = new(StringComparer.Ordinal);
    public List<string> Violations { get; } = new();
    public int Files { get; private set; }

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+(?:(?:class|struct)\s+)?@?([A-Za-z_]\w*)|\bdelegate\s+[\w<>\[\]?,.\s]+?\s@?([A-Za-z_]\w*)\s*[<(]|\bnamespace\b|[{};]")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"\bnamespace\s+([\w.]+)")]
    private static partial Regex NamespaceName();

    [GeneratedRegex(@"^\s*(?:public|private|protected|internal)\s+(?:(?:static|readonly|const|virtual|override|sealed|new|abstract|required|volatile)\s+)*([\w<>\[\],.?]+)\s+@?([A-Za-z_]\w*)\s*(?:=|;|\{|=>)", RegexOptions.Multiline)]
    private static partial Regex MemberDeclaration();

    [GeneratedRegex(@"@?[A-Za-z_]\w*")]
    private static partial Regex Identifier();

    /// <summary>
    /// Types declared at the top of <paramref name="lower"/>'s files, less any name also declared
    /// elsewhere (a partial type another folder owns, or a type of that name in another
    /// namespace, which a scan cannot tell apart); then every use of one in the upper folders.
    /// </summary>
    public static LayerScan Of(string root, string lower, IReadOnlyList<string> upper)
    {
        var scan = new LayerScan();
        var elsewhere = new HashSet<string>(StringComparer.Ordinal);
        var namespaces = new HashSet<string>(StringComparer.Ordinal) { "global" };
        foreach (var file in Sources(root))
        {
            string code = Strip(File.ReadAllText(file));
            foreach (RegexMatch m in NamespaceName().Matches(code))
                foreach (var part in m.Groups[1].Value.Split('.')) namespaces.Add(part);
            bool inLower = Under(root, file, lower);
            foreach (var name in TopLevelTypes(code)) (inLower ? scan.LowerTypes : elsewhere).Add(name);
        }
        scan.LowerTypes.ExceptWith(elsewhere);

        foreach (var file in Sources(root).Where(f => upper.Any(u => Under(root, f, u))))
        {
            scan.Files++;
            string code = Strip(File.ReadAllText(file));
            // A member of the file's own that happens to share a match type's name means the member; one typed by that very type does not.
            var own = new HashSet<string>(MemberDeclaration().Matches(code)
                .Where(m => !Identifier().Matches(m.Groups[1].Value).Any(t => t.Value == m.Groups[2].Value))
                .Select(m => m.Groups[2].Value), StringComparer.Ordinal);
            var named = new SortedSet<string>(StringComparer.Ordinal);
            foreach (RegexMatch m in Identifier().Matches(code))
            {
                string name = m.Value.TrimStart('@');
                if (!scan.LowerTypes.Contains(name) || own.Contains(name)) continue;
                if (m.Index > 0 && code[m.Index - 1] == '.' && !QualifiedByNamespace(code, m.Index - 1, namespaces)) continue;
                if (m.Index > 0 && (char.IsLetterOrDigit(code[m.Index - 1]) || code[m.Index - 1] == '_')) continue;
                named.Add(name);
            }
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            foreach (var name in named) scan.Violations.Add(relative + ": " + name);
        }
        return scan;
    }

    private static IEnumerable<string> Sources(string root)
    {
        char sep = Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
    }

    private static bool Under(string root, string file, string folder) =>
        Path.GetRelativePath(root, file).Replace('\\', '/').StartsWith(folder + "/", StringComparison.Ordinal);

    /// <summary>A dotted name counts when every part before it is a namespace: "Vantor.Zolt.X" names X, "board.X" does not.</summary>
    private static bool QualifiedByNamespace(string code, int dot, HashSet<string> namespaces)
    {
        int i = dot;
        while (i >= 0 && code[i] == '.')
        {
            i--;
            while (i >= 0 && char.IsWhiteSpace(code[i])) i--;
            int stop = i;
            while (i >= 0 && (char.IsLetterOrDigit(code[i]) || code[i] == '_')) i--;
            if (stop == i) return false;
            string part = code[(i + 1)..(stop + 1)];
            if (i >= 1 && code[i] == ':' && code[i - 1] == ':') return part == "global" || namespaces.Contains(part);
            if (!namespaces.Contains(part)) return false;
        }
        return true;
    }

    /// <summary>Types declared outside any type: at the top of the file or inside namespace blocks only.</summary>
    private static List<string> TopLevelTypes(string code)
    {
        var names = new List<string>();
        var braces = new Stack<bool>();
        bool namespacePending = false;
        foreach (RegexMatch m in Declaration().Matches(code))
        {
            switch (m.Value)
            {
                case "namespace": namespacePending = true; continue;
                case ";": namespacePending = false; continue;
                case "{": braces.Push(namespacePending); namespacePending = false; continue;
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

    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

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
                    i += 2;
                    continue;
                }
                i++;
                break;
            }
            if (c == '\\' && !verbatim)
            {
                i += 2;
                continue;
            }
            if (dollars > 0 && (c == '{' || c == '}') && At(s, i + 1) == c)
            {
                i += 2;
                continue;
            }
            if (dollars > 0 && c == '{')
            {
                i++;
                sb.Append(' ');
                Code(s, ref i, sb, inHole: true);
                sb.Append(' ');
                i++;
                continue;
            }
            if (c == '\n') sb.Append('\n');
            i++;
        }
        sb.Append('"');
    }
}
