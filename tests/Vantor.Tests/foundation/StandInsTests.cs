using System.Reflection;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Vantor.Tests.foundation;

/// <summary>
/// The list of what is still missing: every code element marked as a stand-in, with its reason.
/// Marks live only in files named Type.StandIn.cs, and every such file holds at least one.
/// </summary>
public partial class StandInsTests(ITestOutputHelper output)
{
    private const string StandInSuffix = ".StandIn.cs";

    private sealed record Mark(string Owner, string Member, string Missing);

    /// <summary>
    /// DeclaredOnly keeps inherited members out, so a mark on a base class member is counted once;
    /// NonPublic is needed for private members and for the backing field that a field-targeted mark
    /// on an auto-property lands on.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    private static List<Mark> MarksByReflection()
    {
        var marks = new List<Mark>();
        foreach (var type in typeof(StandInAttribute).Assembly.GetTypes())
        {
            string owner = type.FullName ?? type.Name;
            if (type.GetCustomAttribute<StandInAttribute>(false) is { } onType) marks.Add(new Mark(owner, "(type)", onType.Missing));
            foreach (var member in type.GetMembers(Declared))
            {
                // Nested types are visited as types of their own.
                if (member is Type) continue;
                if (member.GetCustomAttribute<StandInAttribute>(false) is { } onMember)
                    marks.Add(new Mark(owner, Describe(member), onMember.Missing));
            }
        }
        marks.Sort((a, b) => string.CompareOrdinal(a.Owner + "." + a.Member, b.Owner + "." + b.Member));
        return marks;
    }

    /// <summary>
    /// Parameter types tell overloads apart; a constructor taking a string comes out as
    /// .ctor(String).
    /// </summary>
    private static string Describe(MemberInfo member) => member switch
    {
        MethodBase method => method.Name + "(" + string.Join(", ", method.GetParameters().Select(p => p.ParameterType.Name)) + ")",
        _ => member.Name,
    };

    // An attribute of a list: "[StandIn(" or "[Other, StandIn(", also spelt with its namespace or suffix.
    [GeneratedRegex(@"(?<=[\[,]\s*)(?:\w+\s*:\s*)?(?:global::)?(?:Vantor\.)?StandIn(?:Attribute)?\s*\(")]
    private static partial Regex MarkUse();

    /// <summary>
    /// Works line by line and skips only lines that begin with //. A mark in a comment after code
    /// or in a string is counted too, and a mark has to stand on the same line as the bracket or
    /// comma before it. Several marks on one line each count.
    /// </summary>
    private static int CountMarks(string source)
    {
        int count = 0;
        foreach (var line in source.Split('\n'))
            if (!line.TrimStart().StartsWith("//", StringComparison.Ordinal)) count += MarkUse().Matches(line).Count;
        return count;
    }

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries to the nearest one that holds Vantor.slnx;
        // Parent is null at the top, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantor.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Repository root not found");
    }

    private static List<(string Path, int Marks)> SourceFiles()
    {
        string game = Path.Combine(RepoRoot(), "src", "Vantor");
        var files = new List<(string, int)>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes make the prefix checks below and the sort order the same on each
            // platform. Only obj and bin directly under src/Vantor are skipped; a folder of that
            // name deeper down is scanned.
            string relative = Path.GetRelativePath(game, file).Replace(Path.DirectorySeparatorChar, '/');
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            files.Add((relative, CountMarks(File.ReadAllText(file))));
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return files;
    }

    [Fact]
    public void Lists_every_stand_in_with_what_is_missing()
    {
        var marks = MarksByReflection();
        output.WriteLine(marks.Count + " stand-ins still open:");
        foreach (var owner in marks.GroupBy(m => m.Owner))
        {
            output.WriteLine(owner.Key);
            foreach (var mark in owner) output.WriteLine("    " + mark.Member + ": " + mark.Missing);
        }

        Assert.All(marks, m => Assert.False(string.IsNullOrWhiteSpace(m.Missing), m.Owner + "." + m.Member + " has no reason"));
    }

    [Fact]
    public void Marks_live_only_in_stand_in_files_and_every_stand_in_file_has_one()
    {
        var files = SourceFiles();
        var outside = files.Where(f => f.Marks > 0 && !f.Path.EndsWith(StandInSuffix, StringComparison.Ordinal)).Select(f => f.Path).ToList();
        var empty = files.Where(f => f.Marks == 0 && f.Path.EndsWith(StandInSuffix, StringComparison.Ordinal)).Select(f => f.Path).ToList();

        Assert.True(outside.Count == 0, "stand-in marks outside a " + StandInSuffix + " file: " + string.Join(", ", outside));
        Assert.True(empty.Count == 0, StandInSuffix + " files without a mark: " + string.Join(", ", empty));
        // The scan and the compiled marks agree, so no mark escapes the scan by its spelling.
        Assert.Equal(MarksByReflection().Count, files.Sum(f => f.Marks));
    }

    /// <summary>
    /// The class declaration and the nameof case expect 0 because neither has a square bracket or
    /// comma right before the name. These strings hold marks themselves, but they lie outside
    /// src/Vantor and so stay out of the totals.
    /// </summary>
    [Theory]
    [InlineData("[StandIn(\"x\")] public void A() { }", 1)]
    [InlineData("[Obsolete, StandIn(\"x\")]", 1)]
    [InlineData("[ Vantor.StandInAttribute (\"x\")]", 1)]
    [InlineData("[global::Vantor.StandIn(\"x\")]", 1)]
    [InlineData("[field: StandIn(\"x\")]", 1)]
    [InlineData("    // [StandIn(\"only a comment\")]", 0)]
    [InlineData("public sealed class StandInAttribute(string missing) : Attribute", 0)]
    [InlineData("var s = nameof(StandIn);", 0)]
    public void The_scan_counts_mark_spellings(string source, int expected) => Assert.Equal(expected, CountMarks(source));
}
