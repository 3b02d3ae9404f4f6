/*
 * Compares the keys used by the game with the two language files on disk. Keys come from two
 * places: a regex scan of the source files for literal look-ups, and reflection over string fields
 * marked with TextKeyAttribute. The tests then require a text for every such key, the same key set
 * in both files, and both versions of every long document. RepoRoot anchors the paths, so the
 * tests need the source tree and not just the built assemblies.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Vantor.Tests.ui.Localization;

/// <summary>Every text key the code uses has a text in both language files, and the files agree.</summary>
public partial class TextKeyCoverageTests
{
    private static readonly string[] Languages = ["pt", "en"];

    private static string RepoRoot()
    {
        // Climbs from the test's output folder to the first parent that holds the solution file,
        // so the result does not depend on the build configuration or the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantor.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Repository root not found");
    }

    private static string LanguageFilePath(string code) =>
        Path.Combine(RepoRoot(), "src", "Vantor", "Assets", "Resources", "Languages", code + ".txt");

    private static Dictionary<string, string> Table(string code) => LanguageFile.Parse(File.ReadAllText(LanguageFilePath(code)));

    public static Dictionary<string, string> LanguageTable(string code) => Table(code);

    /// <summary>
    /// Matches a call whose first argument is a complete literal: TextById("Menu.Play") gives
    /// Menu.Play. A key built with a plus sign is not matched, because a comma or closing bracket
    /// must follow the quote; such keys need a marked constant.
    /// </summary>
    [GeneratedRegex("""(?:TextById|TextOr)\(\s*"([^"]+)"\s*[,)]""")]
    private static partial Regex KeyCall();

    /// <summary>Keys written as literals in look-ups, plus the constants marked as text keys.</summary>
    public static SortedSet<string> KeysUsedInCode() => KeysUsedInCode(typeof(LanguageManager).Assembly);

    /// <summary>
    /// The assembly decides which marked constants are collected. The source scan reads the game's
    /// folder whichever assembly is given.
    /// </summary>
    public static SortedSet<string> KeysUsedInCode(Assembly assembly)
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src", "Vantor"), "*.cs", SearchOption.AllDirectories))
        {
            // Files under obj are build products, not written source, so their contents are not
            // scanned.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            foreach (Match m in KeyCall().Matches(File.ReadAllText(file))) keys.Add(m.Groups[1].Value);
        }
        foreach (var type in assembly.GetTypes())
        {
            // The attribute on a class marks all its static string fields; otherwise each field
            // needs its own mark.
            bool wholeClass = type.IsDefined(typeof(TextKeyAttribute), inherit: false);
            // Constants are static fields to reflection, so they are found here. DeclaredOnly
            // leaves inherited fields to the type that declares them.
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (field.FieldType != typeof(string) || !(wholeClass || field.IsDefined(typeof(TextKeyAttribute)))) continue;
                // Static fields need no instance, hence the null argument. A field that holds null
                // adds no key.
                if (field.GetValue(null) is string key) keys.Add(key);
            }
        }
        return keys;
    }

    [Fact]
    public void Every_key_used_in_code_has_a_text_in_both_languages()
    {
        var keys = KeysUsedInCode();
        // Guards against a scan that finds nothing, which would let the checks below pass without
        // testing anything.
        Assert.Contains("GenericError", keys);
        foreach (var code in Languages)
        {
            var table = Table(code);
            var missing = keys.Where(k => !table.TryGetValue(k, out var text) || string.IsNullOrWhiteSpace(text)).ToList();
            Assert.True(missing.Count == 0, $"Languages/{code} lacks: {string.Join(", ", missing)}");
        }
    }

    /// <summary>
    /// Sample for the class-level mark: Title has no attribute of its own and counts through its
    /// class.
    /// </summary>
    [TextKey]
    private static class SampleKeys
    {
        public const string Title = "Sample.Title";
    }

    /// <summary>
    /// Sample for the field-level mark: Body is marked itself, while NotAKey shares the class and
    /// must be left out.
    /// </summary>
    private static class SampleScreen
    {
        [TextKey] public const string Body = "Sample.Body";
        public const string NotAKey = "Sample.Other";
    }

    [Fact]
    public void Marked_constants_count_as_keys_and_unmarked_ones_do_not()
    {
        var keys = KeysUsedInCode(typeof(TextKeyCoverageTests).Assembly);
        Assert.Contains("Sample.Title", keys);
        Assert.Contains("Sample.Body", keys);
        Assert.DoesNotContain("Sample.Other", keys);
    }

    [Fact]
    public void Both_files_define_the_same_keys_once_each_in_the_key_blank_text_form()
    {
        var keySets = new List<SortedSet<string>>();
        foreach (var code in Languages)
        {
            var seen = new SortedSet<string>(StringComparer.Ordinal);
            int lineNo = 0;
            foreach (var raw in File.ReadAllLines(LanguageFilePath(code)))
            {
                // Counted before blank and comment lines are skipped, so the number in a message
                // matches the line in an editor.
                lineNo++;
                if (raw.Length == 0 || raw.StartsWith('#')) continue;
                int eq = raw.IndexOf('=', StringComparison.Ordinal);
                // Above zero, not just found: an equals sign at index 0 would mean an empty key.
                Assert.True(eq > 0, $"{code}:{lineNo} has no key");
                string key = raw[..eq];
                Assert.False(key.Contains(' ', StringComparison.Ordinal), $"{code}:{lineNo} key has a blank");
                // For "A= x" the equals sign is at 1, index 2 holds the blank and the length 4
                // exceeds 3, so one character of text is present. "A= " has length 3 and fails.
                Assert.True(eq + 1 < raw.Length && raw[eq + 1] == ' ' && raw.Length > eq + 2, $"{code}:{lineNo} is not 'key= text'");
                // The parsed table cannot show a repeated key, so the raw lines are checked: Add
                // returns false the second time.
                Assert.True(seen.Add(key), $"{code}:{lineNo} repeats {key}");
            }
            keySets.Add(seen);
        }
        // Both differences are collected before asserting, so one failure lists the gaps of both
        // files.
        var onlyPt = keySets[0].Except(keySets[1]).ToList();
        var onlyEn = keySets[1].Except(keySets[0]).ToList();
        Assert.True(onlyPt.Count == 0 && onlyEn.Count == 0,
            $"only in pt: {string.Join(", ", onlyPt)}; only in en: {string.Join(", ", onlyEn)}");
    }

    [Fact]
    public void Every_long_document_exists_in_both_languages()
    {
        string dir = Path.GetDirectoryName(LanguageFilePath("pt"))!;
        // The manager is created directly, outside a scene, just to read its list of document
        // names; a name added there needs a file for both codes.
        foreach (var name in new LanguageManager().text_list)
            foreach (var code in Languages)
                Assert.True(File.Exists(Path.Combine(dir, name + "_" + code + ".txt")), $"{name}_{code} is missing");
    }
}
