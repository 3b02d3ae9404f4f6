/*
 * Feeds MapLint.Check a deliberately faulty map and compares the report with a fixed list of
 * messages. BrokenMap supplies the faults through its overridden list getters and goes straight to
 * the lint instead of being selected through World. The messages quote its ids, list positions and
 * counts, so a change to those numbers has to be matched in the expected list.
 */
using Engine;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

public sealed class MapLintTests : FreshWorldTest
{
    /// <summary>A three-territory map with one fault of each kind the lint looks for.</summary>
    private sealed class BrokenMap : MapStatic
    {
        private readonly IReadOnlyList<Continent> continents = [new Continent(0, "Land", 3, 1), new Continent(2, "Isles", 1, 0)];
        private IReadOnlyList<Territory>? territories;
        private readonly IReadOnlyList<VantorColor> colors =
            [new VantorColor(0, "AZUL", Color.Blue), new VantorColor(1, "AZUL", Color.Red)];

        public override IReadOnlyList<Continent> GetContinents() => continents;
        public override IReadOnlyList<VantorColor> GetColors() => colors;

        public override IReadOnlyList<Territory> GetTerritories()
        {
            if (territories is not null) return territories;
            var a = new Territory(0, "A", continents[0], 1);
            var b = new Territory(1, "B", continents[0], 4);
            var c = new Territory(2, "C", null, 2);
            var far = new Territory(7, "Far", continents[1], 3);
            // Far is built but left out of the returned list, so neighbour 7 is unknown to the
            // lint and Isles holds 0 territories. B lists A back, which keeps a one-sided border
            // out of the report.
            a.neighbours = [b, b, far];
            b.neighbours = [a];
            c.neighbours = [c];
            far.neighbours = [];
            return territories = [a, b, c];
        }

        public override IReadOnlyList<Objective> GetObjectives()
        {
            // The constructors number objectives from this shared counter, so the reset gives them
            // the ids 0, 1 and 2 that the messages quote, in creation order.
            Objective.idCount = 0;
            var first = new Objective("Hold", (_, _) => true);
            var stray = new VantorColor(5, "CINZA", Color.Gray);
            // With two continents, 2 is the id that asks for any further one, so [2, 0, 9] has it
            // first instead of last.
            return
            [
                first,
                new Objective(stray, "Destroy grey", first),
                new Objective("Take", new ObjectiveInfo { objectiveType = ObjectiveType.ContinentConquest, continentsToConquer = [2, 0, 9] },
                    (_, _) => false),
            ];
        }
    }

    [Fact]
    public void The_lint_names_every_bad_entry()
    {
        var problems = MapLint.Check(new BrokenMap());
        string[] expected =
        [
            "continent 0 (Land) says 3 territories but holds 2",
            "continent 2 (Isles) is at list position 1",
            "continent 2 (Isles) says 1 territories but holds 0",
            "continent 2 (Isles) has no bonus",
            "territory 0 (A) lists 1 twice",
            "territory 0 (A) lists 7, which is not on this map",
            "territory 1 (B) has card symbol 4",
            "territory 2 (C) is in no continent of this map",
            "territory 2 (C) is its own neighbour",
            "colour 1 repeats the name AZUL",
            "objective 0 (Hold) has no description for the bots",
            "objective 1 (Destroy grey) targets CINZA, which is not a colour of this map",
            "objective 2 (Take) asks for any further continent before the end of its list",
            "objective 2 (Take) names continent 9, which this map lacks",
        ];
        // Sorting both sides makes the order of the checks irrelevant, while a missing, extra or
        // repeated message still fails.
        Assert.Equal(expected.Order(StringComparer.Ordinal), problems.Order(StringComparer.Ordinal));
    }
}
