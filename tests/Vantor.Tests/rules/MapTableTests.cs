/*
 * Holds the expected contents of three maps as literal tables and checks the live game data and
 * objective rules against them. Each theory takes a map type, selects it with World.SetMapType and
 * then reads the static lists of territories, continents, colours and objectives, so the selection
 * has to come before those reads. One test compares the data itself; the other three set up boards
 * just below and at the point where an objective is met. The tables also drive those boards, so an
 * edit to a map needs its table changed with it.
 */
using Vantor.Zolt;

namespace Vantor.Tests.rules;

/// <summary>Each map against its own table: sizes, borders, list order, ids and every objective at its edges.</summary>
public sealed class MapTableTests : FreshWorldTest
{
    /// <summary>What one map must hold. Continent objectives list their continent ids, ending with the map's "any" id when one more is asked for.</summary>
    public sealed record MapTable(
        string MapName, string SceneName, int Territories, int Borders, int[] SymbolCounts,
        int[] ContinentSizes, int[] Bonuses, string[] Colors, int[] ListOrder, int AnyContinent,
        (int Id, int Territories, int Armies)[] TerritoryObjectives,
        (int Id, string? Target)[] EliminationObjectives,
        (int Id, int[] Continents)[] ContinentObjectives,
        (int Id, int Count)[] NeighbourCounts)
    {
        /// <summary>
        /// The three groups together cover the whole objective list: 2 + 6 + 6 = 14 for CLASSIC, 2
        /// + 4 + 7 = 13 for ROMA and 2 + 6 + 2 = 10 for AMERICAS.
        /// </summary>
        public int Objectives => TerritoryObjectives.Length + EliminationObjectives.Length + ContinentObjectives.Length;
    }

    /// <summary>
    /// The arrays are positional: sizes and bonuses follow continent ids, and colours follow colour
    /// ids. Sizes and symbol counts each add up to the number of territories, as in 9 + 4 = 13 and
    /// 4 + 4 + 5 = 13 for AMERICAS. The "any" id is the number of continents, one past the last
    /// real id.
    /// </summary>
    public static readonly Dictionary<MapType, MapTable> Tables = new()
    {
        [MapType.CLASSIC] = new(
            "Classic", "Game", 42, 79, [14, 14, 14],
            [9, 4, 7, 6, 12, 4], [5, 2, 5, 3, 7, 2],
            ["AMARELO", "AZUL", "ROXO", "CINZA", "VERDE", "VERMELHO"],
            [36, 37, 34, 32, 33, 35, 0, 8, 6, 1, 2, 7, 4, 5, 3, 29, 31, 30, 28,
             15, 16, 12, 19, 17, 14, 13, 18, 10, 11, 20, 9, 23, 27, 26, 25, 22, 24, 21, 38, 41, 40, 39],
            6,
            [(0, 24, 1), (1, 18, 2)],
            [(2, "AMARELO"), (3, "AZUL"), (4, "ROXO"), (5, "CINZA"), (6, "VERDE"), (7, "VERMELHO")],
            [(8, [0, 5]), (9, [0, 3]), (10, [4, 3]), (11, [4, 1]), (12, [2, 1, 6]), (13, [2, 5, 6])],
            [(16, 8), (17, 2), (21, 2), (25, 2), (31, 2), (37, 2), (39, 2), (40, 2), (0, 3), (33, 5)]),
        [MapType.ROMA] = new(
            "Roma", "GameRoma", 42, 75, [14, 14, 14],
            [8, 5, 10, 4, 4, 7, 4], [5, 4, 7, 5, 2, 4, 2],
            ["ROXO", "AZUL", "VERDE", "VERMELHO"],
            Enumerable.Range(0, 42).ToArray(),
            7,
            [(0, 24, 1), (1, 18, 2)],
            [(2, "AZUL"), (3, "ROXO"), (4, "VERDE"), (5, "VERMELHO")],
            [(6, [0, 5]), (7, [2, 3]), (8, [4, 2]), (9, [6, 1, 7]), (10, [1, 3, 7]), (11, [0, 6, 7]), (12, [5, 4, 7])],
            [(24, 8), (27, 1), (39, 1), (41, 6), (4, 6), (21, 6)]),
        [MapType.AMERICAS] = new(
            "Roma", "Game", 13, 21, [4, 4, 5],
            [9, 4], [2, 1],
            [],
            [0, 8, 6, 1, 2, 7, 4, 5, 3, 10, 12, 11, 9],
            2,
            [(0, 10, 1), (1, 8, 2)],
            [(2, null), (3, null), (4, null), (5, null), (6, null), (7, null)],
            [(8, [0]), (9, [1])],
            [(0, 2), (8, 3), (9, 3), (12, 2), (5, 5)]),
    };

    /// <summary>
    /// Only the map type is passed to the theories, and each test looks its table up by it. A map
    /// added to the tables is not tested until it is listed here too.
    /// </summary>
    public static TheoryData<MapType> Maps => [MapType.CLASSIC, MapType.ROMA, MapType.AMERICAS];

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_map_holds_what_its_table_says(MapType type)
    {
        var table = Tables[type];
        World.SetMapType(type);
        var map = World.MapStatic!;
        Assert.Equal(table.MapName, map.MapName());
        Assert.Equal(table.SceneName, map.SceneName());
        Assert.Equal(3, map.GetMinPlayers());
        // Symmetric borders, no self or repeated neighbours, continent sizes, ids, objective targets.
        var problems = MapLint.Check(map);
        // Joining the problems into the message shows the whole report on a failure, where a bare
        // count would hide which entry is wrong.
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // Counts.
        Assert.Equal(table.Territories, Territory.LIST.Count);
        Assert.Equal(table.ContinentSizes.Length, Continent.LIST.Count);
        Assert.Equal(table.Colors, VantorColor.LIST.Select(c => c.name));
        Assert.Equal(table.Objectives, Objective.LIST.Count);
        // Only symbols 1 to 3 are counted. Since the expected counts add up to the number of
        // territories, one with another symbol would leave a count short.
        Assert.Equal(table.SymbolCounts, new[] { 1, 2, 3 }.Select(s => Territory.LIST.Count(t => t.symbol == s)));
        // A border appears in the neighbour lists of both its ends, hence the halving: 79 borders
        // are 158 entries. The division would round an odd total down, but the lint has already
        // checked that borders are symmetric.
        Assert.Equal(table.Borders, Territory.LIST.Sum(t => t.neighbours.Count) / 2);

        // Continents.
        Assert.Equal(table.ContinentSizes, Continent.LIST.Select(c => Territory.LIST.Count(t => t.continent == c)));
        // The declared size is stored apart from the territories' own links to their continent, so
        // it is checked separately and can't drift from them.
        Assert.Equal(table.ContinentSizes, Continent.LIST.Select(c => c.territoriesCount));
        Assert.Equal(table.Bonuses, Continent.LIST.Select(c => c.bonusArmy));

        // List order, and ids found only by search.
        Assert.Equal(table.ListOrder, Territory.LIST.Select(t => t.id));
        // Sorted, the ids run from 0 without gaps or repeats, although the list itself may be in
        // another order. In CLASSIC the first entry has id 36, so indexing the list by id would
        // give the wrong territory.
        Assert.Equal(Enumerable.Range(0, table.Territories), Territory.LIST.Select(t => t.id).Order());
        foreach (var t in Territory.LIST) Assert.Same(t, Territory.Get(t.id));
        // The wildcards are found by id but are not in the list, whose ids stop at 41 or lower.
        // They keep 42 and 43 on the 13-territory map as well, which leaves a gap below them where
        // the lookup gives null.
        Assert.Same(Territory.Wildcard1, Territory.Get(42));
        Assert.Same(Territory.Wildcard2, Territory.Get(43));
        Assert.Null(Territory.Get(-1));
        Assert.Null(Territory.Get(44));
        if (table.Territories < 42) Assert.Null(Territory.Get(41));
        foreach (var (id, count) in table.NeighbourCounts) Assert.True(Territory.Get(id)!.neighbours.Count == count, $"territory {id}");

        // Ids of colours, continents and objectives are their list positions.
        Assert.Equal(Enumerable.Range(0, VantorColor.LIST.Count), VantorColor.LIST.Select(c => c.id));
        Assert.Equal(Enumerable.Range(0, Continent.LIST.Count), Continent.LIST.Select(c => c.id));
        Assert.Equal(Enumerable.Range(0, table.Objectives), Objective.LIST.Select(o => o.id));

        // What the bots read of each objective.
        foreach (var (id, _, armies) in table.TerritoryObjectives)
        {
            var info = Objective.LIST[id].info!;
            Assert.Equal(ObjectiveType.TerritoryConquest, info.objectiveType);
            Assert.Equal(armies, info.numberOfTroopsRequired);
        }
        foreach (var (id, target) in table.EliminationObjectives)
        {
            var o = Objective.LIST[id];
            Assert.Equal(ObjectiveType.PlayerElimination, o.info!.objectiveType);
            Assert.Equal(target, o.target?.name);
            // The target must be the very object the colour lookup returns, not just one of the
            // same name. Without a target, as on AMERICAS, both sides are null.
            Assert.Same(o.target, target is null ? null : ZoltColor.Get(target));
            Assert.Same(o.target, o.info.playerTarget);
        }
        foreach (var (id, continents) in table.ContinentObjectives)
        {
            Assert.Equal(ObjectiveType.ContinentConquest, Objective.LIST[id].info!.objectiveType);
            Assert.Equal(continents, Objective.LIST[id].info!.continentsToConquer);
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Territory_objectives_are_achieved_just_past_their_thresholds(MapType type)
    {
        World.SetMapType(type);
        var other = Board.NewPlayer(2);
        var p = Board.NewPlayer(1);
        foreach (var (id, count, armies) in Tables[type].TerritoryObjectives)
        {
            var objective = Objective.LIST[id];
            p.objective = objective;
            var states = Board.AllHeldBy(other);

            // The board stops one territory short, for example 23 of 24, with just enough armies
            // on each, so the count alone decides the result.
            states.Take(count - 1).GiveTo(p, armies);
            Assert.False(p.CheckObjective(states), $"objective {id} with {count - 1}");

            states.Skip(count - 1).Take(1).GiveTo(p, armies);
            Assert.True(p.CheckObjective(states), $"objective {id} with {count}");

            if (armies > 1)
            {
                // Extra territories with too few armies do not make up for a missing strong one.
                states[0].amountArmy = armies - 1;
                // For 18 territories with 2 armies, p now holds 21, of which only 17 are strong
                // enough.
                states.Skip(count).Take(3).GiveTo(p, 1);
                Assert.False(p.CheckObjective(states), $"objective {id} with one weak territory");
            }
            else
            {
                // A territory just conquered and still empty is held all the same.
                states[0].amountArmy = 0;
                Assert.True(p.CheckObjective(states), $"objective {id} with an empty territory");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Continent_objectives_need_every_named_continent_and_one_more_where_asked(MapType type)
    {
        var table = Tables[type];
        World.SetMapType(type);
        var other = Board.NewPlayer(2);
        var p = Board.NewPlayer(1);
        foreach (var (id, listed) in table.ContinentObjectives)
        {
            p.objective = Objective.LIST[id];
            // The "any" id names no real continent, so it is taken out before territories are
            // handed over. CLASSIC objective 12 lists [2, 1, 6]: 2 and 1 are required, and 6 only
            // sets oneMore.
            var required = listed.Where(c => c != table.AnyContinent).ToArray();
            bool oneMore = listed.Contains(table.AnyContinent);
            var others = Continent.LIST.Select(c => c.id).Except(required).ToArray();

            var states = Board.AllHeldBy(other);
            states.In(required).GiveTo(p);
            Assert.True(p.CheckObjective(states) == !oneMore, $"objective {id} with only its continents");

            foreach (int extra in others)
            {
                // A new board for each extra continent keeps the earlier ones from adding up, so
                // each is shown to be enough by itself.
                states = Board.AllHeldBy(other);
                states.In(required).GiveTo(p);
                states.In(extra).GiveTo(p);
                Assert.True(p.CheckObjective(states), $"objective {id} with continent {extra} too");
            }

            // Everything but one territory of a named continent is not enough.
            foreach (int missing in required)
            {
                states = Board.AllHeldBy(p);
                // p holds the other continents in full here, so a failure to meet the objective
                // shows that no extra continent replaces a named one.
                states.In(missing).First().owner = other;
                Assert.False(p.CheckObjective(states), $"objective {id} without all of continent {missing}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Elimination_objectives_fall_back_on_their_alternative(MapType type)
    {
        var table = Tables[type];
        World.SetMapType(type);
        // The alternative is the map's first territory objective, so its count is the threshold:
        // 24 on CLASSIC and ROMA, 10 on AMERICAS.
        var (_, threshold, _) = table.TerritoryObjectives[0];
        foreach (var (id, targetName) in table.EliminationObjectives)
        {
            var objective = Objective.LIST[id];
            var target = objective.target;
            // On a map without colours this list is empty and ElementAtOrDefault gives null, so
            // the three players are all colourless instead of the test failing on an index.
            var notTarget = VantorColor.LIST.Where(c => c != target).ToList();
            var p = Board.NewPlayer(1, notTarget.ElementAtOrDefault(0));
            var victim = Board.NewPlayer(2, target);
            var rest = Board.NewPlayer(3, notTarget.ElementAtOrDefault(1));
            p.objective = objective;

            var states = Board.AllHeldBy(rest);
            states.Take(threshold).GiveTo(p);
            // p holds indexes 0 to threshold - 1, so the next one goes to the victim without
            // lowering p's count.
            states[threshold].owner = victim;
            // The victim still holds a territory: not done, however much p holds (no target at all on a map without colours).
            Assert.True(p.CheckObjective(states) == (targetName is null), $"objective {id} while the target stands");

            states[threshold].owner = rest;
            Assert.True(p.CheckObjective(states), $"objective {id} once the target is gone, with {threshold}");
            states[0].owner = rest;
            Assert.False(p.CheckObjective(states), $"objective {id} once the target is gone, with {threshold - 1}");

            // A player of the target colour has the alternative at once.
            var self = Board.NewPlayer(4, target);
            self.objective = objective;
            states = Board.AllHeldBy(rest);
            states.Take(threshold).GiveTo(self);
            // The victim shares the target colour and still stands, so only self's own colour can
            // have opened the alternative.
            states[threshold].owner = victim;
            Assert.True(self.CheckObjective(states), $"objective {id} for its own colour");
            states[0].owner = rest;
            // One territory short, the result has to equal that of objective 0 run directly for
            // the same player and board.
            Assert.Equal(Objective.LIST[0].Check!(self, states), self.CheckObjective(states));
        }
    }
}
