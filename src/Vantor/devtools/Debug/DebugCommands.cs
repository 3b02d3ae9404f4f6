/*
 * Keeps an editable copy of a running match. LoadStates copies player names and territory states
 * into plain rows, a caller changes the rows, and SubmitChanges writes them into the match and
 * sends the list. Rows and states are paired by index alone, so load first and keep the row order.
 */
using Vantor.Zolt;

namespace Vantor.Zolt;

/// <summary>
/// The developer's territory editor of a running match: load the match's states into rows,
/// edit owners and armies, submit them back (online only, as "DEBUG_stsl").
/// </summary>
public sealed class DebugCommands
{
    [Serializable]
    public sealed class TerritorySerializable
    {
        public int id;
        public string name = "";
    }

    [Serializable]
    public sealed class TerritoryStateSerializable
    {
        public string territoryName = "";
        public string owner = "";
        public TerritorySerializable territory = new();
        public int amountArmy = 1;
    }

    [Serializable]
    public sealed class PlayerSerializable
    {
        public string name = "";
    }

    public enum playerNumber { Player_1, Player_2, Player_3, Player_4, Player_5, Player_6 }

    public readonly List<string> players = new();
    public readonly List<TerritoryStateSerializable> territoryStateSerializables = new();

    private static GameState? Match => GameController.Instance?.gs;

    public void LoadStates()
    {
        // Cleared before the match is looked up, so a failed load leaves empty lists and no stale
        // rows.
        players.Clear();
        territoryStateSerializables.Clear();
        if (Match is not { } gs)
        {
            Debug.LogError("No GameState Available");
            return;
        }
        foreach (var p in gs.players) players.Add(p.GetName);
        foreach (var s in gs.territoryStates)
            territoryStateSerializables.Add(new TerritoryStateSerializable
            {
                territoryName = s.territory?.name ?? "",
                territory = new TerritorySerializable { id = s.territory?.id ?? 0, name = s.territory?.name ?? "" },
                owner = s.owner?.GetName ?? "",
                amountArmy = s.amountArmy,
            });
    }

    /// <summary>Applies the rows by position and sends the list; false when a row names no player.</summary>
    public bool SubmitChanges()
    {
        // All rows are checked before any is applied: each wrong name gets logged, and a refusal
        // leaves the match untouched.
        bool bad = false;
        foreach (var row in territoryStateSerializables)
            if (!players.Contains(row.owner))
            {
                Debug.Log("Wrong Name! " + row.owner);
                bad = true;
            }
        if (bad || Match is not { } gs || GameController.Instance is not { } gc) return false;
        // Stops at the shorter list: with 42 states and 40 rows, 40 states change and all 42 are
        // sent.
        for (int i = 0; i < gs.territoryStates.Count && i < territoryStateSerializables.Count; i++)
        {
            var row = territoryStateSerializables[i];
            var state = gs.territoryStates[i];
            // Takes the first player with that name, or null if the name has left the match since
            // the load.
            state.owner = gs.players.Find(p => p.GetName == row.owner);
            state.amountArmy = row.amountArmy;
        }
        gc.DEBUG_SetTerritoryStateListRequest(gs.territoryStates);
        return true;
    }
}
