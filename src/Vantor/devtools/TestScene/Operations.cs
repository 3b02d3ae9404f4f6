/*
 * Holds the changes that the test scene records and the replay panel plays in both directions. The
 * territory operations reach the board by firing events, which the scene turns into view changes,
 * while the turn operation calls the scene directly. Army changes are kept as differences and
 * owners as old and new ids, so an operation can be reversed without a copy of the board. A
 * compound groups what one territory list caused.
 */
using System.Text.Json;
using Vantor.Simulate;
using Vantor.Zolt;

namespace Test;

/// <summary>
/// DeltaArmy is added to the count shown, so it is negative for losses and when a gain is undone.
/// </summary>
public readonly record struct DeltaArmyUpdate(int TerritoryId, int DeltaArmy);

/// <summary>NewColor holds an owner id: the player whose colour paints the territory.</summary>
public readonly record struct OwnerUpdate(int TerritoryId, int NewColor);

/// <summary>The operations of one territory list, done in order and undone in reverse.</summary>
[Serializable]
public sealed class CompoundUpdate : IUndoableOperation
{
    public readonly List<IUndoableOperation> operations = new();

    public void Add(IUndoableOperation op) => operations.Add(op);

    /// <summary>
    /// Serves the replay: while a list arrives, the scene runs each operation itself as it adds it.
    /// </summary>
    public void Do()
    {
        foreach (var op in operations) op.Do();
    }

    public void Undo()
    {
        // Reverse order matters when a territory occurs twice: after owners 1 to 2 and 2 to 3,
        // undoing forwards would end on 2 instead of 1.
        for (int i = operations.Count - 1; i >= 0; i--) operations[i].Undo();
    }

    /// <summary>
    /// Writes properties only, so the caller must have opened the JSON object; the loop does the
    /// same for each nested operation.
    /// </summary>
    public void Write(Utf8JsonWriter w)
    {
        w.WriteString("type", nameof(CompoundUpdate));
        w.WriteStartArray(nameof(operations));
        foreach (var op in operations)
        {
            w.WriteStartObject();
            op.Write(w);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}

/// <summary>A territory changes hands; the colour fields hold owner ids.</summary>
[Serializable]
public sealed class TerritoryOwnerUpdate(int territoryId, int deltaArmy, int newColor, int oldColor) : IUndoableOperation
{
    public int territoryId = territoryId;
    public int deltaArmy = deltaArmy;
    public int newColor = newColor;
    public int oldColor = oldColor;

    public void Do()
    {
        StaticGameEvents.UpdateTerritoryColor.FireEvent(new OwnerUpdate(territoryId, newColor));
        StaticGameEvents.DeltaUpdateTerritoryArmy.FireEvent(new DeltaArmyUpdate(territoryId, deltaArmy));
    }

    /// <summary>
    /// Negates the same difference: if 3 armies became 5, deltaArmy is 2 and undoing brings 5 back
    /// to 3.
    /// </summary>
    public void Undo()
    {
        StaticGameEvents.UpdateTerritoryColor.FireEvent(new OwnerUpdate(territoryId, oldColor));
        StaticGameEvents.DeltaUpdateTerritoryArmy.FireEvent(new DeltaArmyUpdate(territoryId, -deltaArmy));
    }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteString("type", nameof(TerritoryOwnerUpdate));
        w.WriteNumber(nameof(territoryId), territoryId);
        w.WriteNumber(nameof(deltaArmy), deltaArmy);
        w.WriteNumber(nameof(newColor), newColor);
        w.WriteNumber(nameof(oldColor), oldColor);
    }
}

/// <summary>
/// Used when the owner stays the same; the difference can be 0.
/// </summary>
[Serializable]
public sealed class TerritoryArmyUpdate(int territoryId, int deltaArmy) : IUndoableOperation
{
    public int territoryId = territoryId;
    public int deltaArmy = deltaArmy;

    public void Do() => StaticGameEvents.DeltaUpdateTerritoryArmy.FireEvent(new DeltaArmyUpdate(territoryId, deltaArmy));

    public void Undo() => StaticGameEvents.DeltaUpdateTerritoryArmy.FireEvent(new DeltaArmyUpdate(territoryId, -deltaArmy));

    public void Write(Utf8JsonWriter w)
    {
        w.WriteString("type", nameof(TerritoryArmyUpdate));
        w.WriteNumber(nameof(territoryId), territoryId);
        w.WriteNumber(nameof(deltaArmy), deltaArmy);
    }
}

[Serializable]
public sealed class TurnCountUpdate(int turnCount) : IUndoableOperation
{
    public int turnCount = turnCount;

    public void Do() => TestScene.SINGLETON?.UpdateTurnCountTxt(turnCount);

    /// <summary>
    /// Relies on counts that rise by one: undoing turn 5 shows 4.
    /// </summary>
    public void Undo() => TestScene.SINGLETON?.UpdateTurnCountTxt(turnCount - 1);

    public void Write(Utf8JsonWriter w)
    {
        w.WriteString("type", nameof(TurnCountUpdate));
        w.WriteNumber(nameof(turnCount), turnCount);
    }
}
