/*
 * Finds unused wiring by joining two sources of evidence, reflection over live components and a
 * text search of the game's source. The lazy Screens drives one lobby through the screens and is
 * shared by the field check and the handler check; the lazy Source holds the comment-free lines
 * that the handler and type checks search. Each check gathers names into a sorted set and passes
 * it to Report, which compares it with an allow list in both directions. A failure while building
 * the screens therefore fails both checks that read them.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Engine;
using Engine.Ui;
using Vantor.Tests.account.Login;
using Vantor.Zolt;
using Xunit.Abstractions;

namespace Vantor.Tests.wiring;

/// <summary>
/// Builds every screen as the running game does (boot, scene builders and templates, on both
/// maps, the online ones against the loopback fakes) and looks for wiring that nothing reaches:
/// reference fields left empty, click handlers no control or code calls, types no code uses.
/// Known findings stand in the lists of <see cref="WiringAllowList"/>, one line each with its reason.
/// </summary>
public sealed partial class WiringTests(ITestOutputHelper output)
{
    /// <summary>
    /// DeclaredOnly makes each type yield just its own members. Code that wants inherited fields
    /// climbs BaseType itself, which also reaches private fields of base classes and visits no
    /// field twice.
    /// </summary>
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private sealed class Built
    {
        /// <summary>
        /// Compared by identity: a component met again by a later Collect counts once, and two that
        /// happen to compare equal both count.
        /// </summary>
        public readonly HashSet<Component> Components = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Entries have the form "Type.Method" with the simple type name, the same form the handler
        /// check builds for its lookup.
        /// </summary>
        public readonly HashSet<string> BoundMethods = new(StringComparer.Ordinal);
        public readonly List<string> Screens = new();
    }

    /// <summary>
    /// Static, because xUnit makes a new test instance for each check. In this mode Lazy also keeps
    /// an exception from the factory, so a failed build is not tried again but thrown to each
    /// reader.
    /// </summary>
    private static readonly Lazy<Built> Screens = new(BuildEveryScreen, LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly Assembly Game = typeof(Boot).Assembly;

    /// <summary>
    /// The steps depend on each other: login needs the started lobby, and the menus need the
    /// finished login. The lobby is disposed on return while the components live on in the result,
    /// so later checks should do no more than read their fields.
    /// </summary>
    private static Built BuildEveryScreen()
    {
        var built = new Built();
        using var lobby = new OnlineLobby();
        // A running tournament, so its panels stand in the menus too.
        lobby.Fakes.Web!.UseTournamentScenario("tournament-running");
        // Finds only what stands at this moment, inactive objects included, so it has to run
        // before the next scene load replaces them.
        void Collect(string screen)
        {
            built.Screens.Add(screen);
            foreach (var c in SceneObject.FindObjectsByType<Component>(includeInactive: true)) built.Components.Add(c);
        }
        Collect("start-up and mode choice");
        var login = lobby.ToLogin(MapType.CLASSIC);
        Collect("login classic");
        lobby.Type(login, "ANA", "senha123");
        login.OnClickEnter();
        // An active menu scene is not enough: the home must also be unlocked and the processing
        // overlay gone before the menu is collected.
        lobby.Drive(() => lobby.Active == MainMenuScene.Classic && MainMenuHomeController.instance is { IsUnlocked: true } && PanelsService.WindowsManager?.Processing is null, "the unlocked home");
        lobby.Step(30);
        Collect(MainMenuScene.Classic);
        World.SetMapType(MapType.ROMA);
        lobby.Host.Scenes.LoadScene(MainMenuScene.Roma);
        lobby.Step(30);
        Collect(MainMenuScene.Roma);
        foreach (var (scene, map) in new[] { (SelectPlayersScene.Classic, MapType.CLASSIC), (SelectPlayersScene.Roma, MapType.ROMA), (GameScene.Classic, MapType.CLASSIC), (GameScene.Roma, MapType.ROMA) })
        {
            World.SetMapType(map);
            lobby.Host.Scenes.LoadScene(scene);
            lobby.Step(2);
            // Only a game scene with a live controller gets a match; any other scene falls through
            // to the plain Collect below.
            if (GameController.Instance is { } gc && scene.StartsWith("Game", StringComparison.Ordinal))
            {
                // Seat 0 becomes "Bot 1" with the first colour and seat 3 "Bot 4" with the fourth,
                // so VantorColor.LIST needs at least four entries.
                var players = Enumerable.Range(0, 4).Select(i => new Player(i, "Bot " + (i + 1), VantorColor.LIST[i], false, i, null, 0)).ToList();
                gc.SERVER = new LocalServer(gc, players, new GameRandom(7));
                lobby.Step(90);
                // The end screen's cards are made only when a match ends: the match is played to its winner.
                Collect(scene);
                PlayToTheEnd(lobby, gc);
                Collect("end of a bots match " + map);
                continue;
            }
            Collect(scene);
        }
        // Every window, popup and cell template, made in the menu as the screens make them.
        foreach (string path in lobby.Host.Resources.TemplatePaths.Order(StringComparer.Ordinal).ToList())
        {
            // A path that does not load as a SceneObject is passed over, as it has no components
            // to look at.
            if (Resources.Load<SceneObject>(path) is not { } template) continue;
            var copy = SceneObject.Instantiate(template);
            lobby.Step(2);
            // The copy may have removed itself during the two steps, so it is searched only if it
            // still exists.
            if (copy.Exists()) foreach (var c in copy.GetComponentsInChildren<Component>(includeInactive: true)) built.Components.Add(c);
            SceneObject.Destroy(copy);
            built.Screens.Add("template " + path);
        }
        lobby.Step();
        // Listeners are read once, at the end, so those bound after a component was first
        // collected are seen as well.
        foreach (var c in built.Components) CollectListeners(c, built.BoundMethods);
        return built;
    }

    /// <summary>The bots play on, in fast mode and half a second a frame, until the end screen stands.</summary>
    private static void PlayToTheEnd(OnlineLobby lobby, GameController gc)
    {
        // This is a toggle, so it must be called just once per match, on a scene where fast mode
        // is still off.
        gc.ToggleFastMode();
        var end = gc.cameraHandler?.endGameController ?? throw new InvalidOperationException("the game scene has no end screen");
        // Waits for the cards as well as the active screen; collecting on activity alone could
        // miss the components the cards bring.
        if (!lobby.Host.StepUntil(() => end.SceneObject.ActiveInHierarchy && end.endGameSnippets.Count > 0, 20_000, 0.5f))
            throw new TimeoutException("the bots match never reached its end screen");
        lobby.Step(30);
    }

    /// <summary>
    /// Climbs the base types for inherited events and splits each delegate into its single targets.
    /// A handler is entered under the type that declares it. A lambda is entered under a generated
    /// name, so a handler called from inside one is found by the source search instead.
    /// </summary>
    private static void CollectListeners(Component c, HashSet<string> bound)
    {
        for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(Instance))
            {
                if (!IsUiEvent(f.FieldType) || f.GetValue(c) is not { } ev) continue;
                // The property is found by its name as a string. If "Listeners" were renamed or no
                // longer public, events would be skipped without an error and bound handlers would
                // seem dead.
                if (ev.GetType().GetProperty("Listeners")?.GetValue(ev) is not System.Collections.IEnumerable listeners) continue;
                foreach (Delegate d in listeners)
                    foreach (var part in d.GetInvocationList()) bound.Add(part.Method.DeclaringType?.Name + "." + part.Method.Name);
            }
    }

    /// <summary>
    /// Climbs the bases because an event type may derive from a closed form of UiEventBase&lt;&gt;;
    /// comparing generic definitions matches it whatever its type argument.
    /// </summary>
    private static bool IsUiEvent(Type t)
    {
        for (var b = t; b is not null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(UiEventBase<>)) return true;
        return false;
    }

    /// <summary>
    /// Single references only: a list or array of components is not a reference here, so an empty
    /// one is never reported.
    /// </summary>
    private static bool IsReference(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    // ---- the source of the game, for callers and uses

    private static string RepoRoot()
    {
        // Climbs from the test's output folder to the one holding the solution file, so the tests
        // must run from inside the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantor.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Repository root not found");
    }

    private sealed record SourceFile(string Path, string[] Lines);

    private static readonly Lazy<List<SourceFile>> Source = new(() =>
    {
        string game = Path.Combine(RepoRoot(), "src", "Vantor");
        var files = new List<SourceFile>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(game, file).Replace(Path.DirectorySeparatorChar, '/');
            // Build output is left out, since generated code there could name a type or method and
            // count as a use. Separators were turned into slashes above so that these prefixes
            // match on every platform.
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            files.Add(new SourceFile(relative, File.ReadAllLines(file).Select(StripComment).ToArray()));
        }
        return files;
    });

    private static string StripComment(string line)
    {
        int i = line.IndexOf("//", StringComparison.Ordinal);
        // A "//" inside an address in a string is no comment.
        while (i > 0 && line[i - 1] == ':') i = line.IndexOf("//", i + 2, StringComparison.Ordinal);
        return i >= 0 ? line[..i] : line;
    }

    /// <summary>
    /// Group 1 is the method's name. At least one modifier is required, which tells a declaration
    /// from a call: "public void OnClickA() =&gt; OnClickB();" declares OnClickA and still counts
    /// as a use of OnClickB, while a bare "OnClickA();" does not match.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:\[[^\]]*\]\s*)*(?:(?:public|private|protected|internal|static|virtual|override|async|sealed|abstract|new|partial|unsafe|extern)\s+)+[\w<>\[\],.?() ]+?\s+(\w+)\s*(?:<[^>]*>)?\s*\(")]
    private static partial Regex MethodDeclaration();

    /// <summary>
    /// Group 1 is the name after the keyword, so "class A : B" declares A and counts as a use of B.
    /// </summary>
    [GeneratedRegex(@"\b(?:class|struct|record|interface|enum)\s+(\w+)")]
    private static partial Regex TypeDeclaration();

    /// <summary>Whether the name is used on some line of the game that does not declare it.</summary>
    private static bool UsedOutsideDeclarations(string name, Func<string, bool> declares)
    {
        // The closing word boundary is added only after a letter, digit or underscore; after any
        // other character it would demand that a word character follow.
        var word = new Regex(@"\b" + Regex.Escape(name) + (char.IsLetterOrDigit(name[^1]) || name[^1] == '_' ? @"\b" : ""), RegexOptions.CultureInvariant);
        foreach (var file in Source.Value)
            foreach (var line in file.Lines)
                if (line.Contains(name, StringComparison.Ordinal) && word.IsMatch(line) && !declares(line)) return true;
        return false;
    }

    // ---- the three checks

    [Fact]
    public void Every_reference_field_of_a_built_screen_is_assigned_or_marked_optional()
    {
        var built = Screens.Value;
        // A field is left empty when no built instance of its component holds anything in it;
        // a widget used in several layouts may leave a part out in some of them.
        var seen = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var c in built.Components)
        {
            if (c.GetType().Assembly != Game) continue;
            // Stops at the first base type outside the game's assembly, so fields of the engine's
            // own components are not judged.
            for (var t = c.GetType(); t is not null && t.Assembly == Game; t = t.BaseType)
                foreach (var f in t.GetFields(Instance))
                {
                    // Looks only at public, writable fields, the ones a builder can fill from
                    // outside; OptionalAttribute excuses a field that may stay empty.
                    if (!f.IsPublic || f.IsInitOnly || !IsReference(f.FieldType) || f.GetCustomAttribute<OptionalAttribute>() is not null) continue;
                    string key = t.Name + "." + f.Name;
                    bool held = f.GetValue(c) is not null;
                    // Once true, an entry stays true: instances holding nothing, something,
                    // nothing give true. The key names the declaring type, so a base class field
                    // is satisfied by an instance of any derived type.
                    seen[key] = seen.TryGetValue(key, out bool before) ? before || held : held;
                }
        }
        output.WriteLine("reference fields looked at: " + seen.Count);
        var empty = new SortedSet<string>(seen.Where(p => !p.Value).Select(p => p.Key), StringComparer.Ordinal);
        Report("reference fields left empty", empty, WiringAllowList.EmptyFields);
    }

    [Fact]
    public void Every_click_handler_is_bound_by_a_control_or_called_by_the_game()
    {
        var built = Screens.Value;
        var dead = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in Game.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))))
            foreach (var m in type.GetMethods(Instance | BindingFlags.Static))
            {
                // IsSpecialName drops property and event accessors, and the attribute drops
                // generated methods, as nobody writes a call to either.
                if (!IsEntryPoint(m.Name) || m.IsSpecialName || m.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (built.BoundMethods.Contains(type.Name + "." + m.Name)) continue;
                // Lines declaring a method of this name are no use, whichever type they stand in.
                // The search goes by name alone, so a call to OnClickX on one type keeps OnClickX
                // on every type off the list.
                if (UsedOutsideDeclarations(m.Name, line => MethodDeclaration().Match(line) is { Success: true } d && d.Groups[1].Value == m.Name)) continue;
                dead.Add(type.Name + "." + m.Name);
            }
        Report("click handlers nothing calls", dead, WiringAllowList.DeadHandlers);
    }

    /// <summary>
    /// Goes by the start of the name, in either case of the first letter: OnClickEnter qualifies,
    /// EnterOnClick does not.
    /// </summary>
    private static bool IsEntryPoint(string name) =>
        name.StartsWith("OnClick", StringComparison.Ordinal) || name.StartsWith("onClick", StringComparison.Ordinal)
        || name.StartsWith("Click", StringComparison.Ordinal) || name.StartsWith("click", StringComparison.Ordinal);

    [Fact]
    public void Every_type_of_the_game_is_made_or_read_by_the_game()
    {
        var unused = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in Game.GetTypes())
        {
            // Generated types carry '<' or '$' in their names. A null FullName is replaced by "<"
            // so that it is skipped in the same way.
            if (type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) || (type.FullName ?? "<").Contains('<') || type.Name.Contains('$')) continue;
            if (typeof(Attribute).IsAssignableFrom(type) || type.Name == "Program") continue;
            // Extension classes are used through their methods' names, not their own.
            if (type.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute))) continue;
            // Reflection names a generic type with a backtick and its arity, as in Foo`1, while
            // the source writes Foo.
            string name = type.Name.Split('`')[0];
            // The extra pattern covers constructors: "public Foo(" names Foo without using it, and
            // TypeDeclaration does not match it.
            if (!UsedOutsideDeclarations(name, line => TypeDeclaration().Match(line) is { Success: true } d && d.Groups[1].Value == name
                || Regex.IsMatch(line, @"^\s*(?:public|private|protected|internal)\s+" + Regex.Escape(name) + @"\s*\(")))
            {
                unused.Add(type.FullName ?? name);
                continue;
            }
            // A component is made only by adding it: one that is read but never added never stands.
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericTypeDefinition && !Game.GetTypes().Any(t => t.BaseType == type)
                && !Added(name))
                unused.Add((type.FullName ?? name) + " (never added)");
        }
        Report("types nothing uses", unused, WiringAllowList.UnusedTypes);
    }

    // Added as a type argument (AddComponent<T> or a helper of its own), by its type, or made with new.
    private static bool Added(string name)
    {
        // For a type Foo this accepts "<Foo>" or ", Foo>", "typeof(Foo)" and "new Foo(". A field
        // or parameter of type Foo is not enough.
        var made = new Regex(@"(?:[<,]\s*" + Regex.Escape(name) + @"\s*[>,])|typeof\(\s*" + Regex.Escape(name) + @"\s*\)|\bnew\s+" + Regex.Escape(name) + @"\s*\(", RegexOptions.CultureInvariant);
        return Source.Value.Any(f => f.Lines.Any(l => l.Contains(name, StringComparison.Ordinal) && made.IsMatch(l)));
    }

    /// <summary>
    /// Fails in both directions: with A and B found and B and C allowed, A is new and C is stale.
    /// Keys must match exactly, including the " (never added)" ending. The full list is written
    /// before the asserts, since the first failing one hides the other.
    /// </summary>
    private void Report(string what, SortedSet<string> found, IReadOnlyDictionary<string, string> allowed)
    {
        var fresh = found.Where(f => !allowed.ContainsKey(f)).ToList();
        var stale = allowed.Keys.Where(k => !found.Contains(k)).Order(StringComparer.Ordinal).ToList();
        output.WriteLine($"{what}: {found.Count} found, {fresh.Count} not on the list, {stale.Count} listed but mended");
        foreach (var f in found) output.WriteLine((allowed.ContainsKey(f) ? "  listed " : "  NEW    ") + f);
        Assert.True(fresh.Count == 0, what + ":\n" + string.Join("\n", fresh));
        Assert.True(stale.Count == 0, "mended, take off the list:\n" + string.Join("\n", stale));
    }
}
