/*
 * Shows a match on a territory board and records it for replay. Feed commands call the public
 * methods, which compare each territory state with what is shown and build an operation from the
 * difference. The operation is stored and done at once; its events come back to the two handlers
 * at the end of the class, which change the views. The replay panel later drives the same handlers
 * through Do and Undo. A new player list starts a new record, and End hands the finished one to
 * the panel.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;
using Vantor;
using Vantor.Simulate;
using Vantor.Zolt;

namespace Test;

/// <summary>A player cell of the test scene: the player's id on the player's colour.</summary>
public sealed class TestCell : Component
{
    public Text? text;
    public Image? image;

    /// <summary>
    /// A missing text or image is skipped, so a cell may have just one of them.
    /// </summary>
    public void UpdateUI(string value, Color color)
    {
        if (text.Exists()) text.Value = value;
        if (image.Exists()) image.Color = color;
    }
}

/// <summary>
/// The visualiser of the test scene: every change the feed sends becomes a recorded, undoable
/// operation, applied at once, so the replay panel can step through the match afterwards.
/// </summary>
public sealed class TestScene : Singleton<TestScene>
{
    /// <summary>The feed's palette, indexed by the colour index of its player records.</summary>
    public static readonly IReadOnlyList<VantorColor> colors =
    [
        new(0, "AMARELO", new Color(1, 235 / 255f, 4 / 255f, 1)),
        new(1, "AZUL", new Color(0, 0, 1, 1)),
        new(2, "WHITE", new Color(1, 1, 1, 1)),
        new(3, "PRETO", new Color(0.5f, 0.5f, 0.5f, 1)),
        new(4, "VERDE", new Color(0, 1, 0, 1)),
        new(5, "VERMELHO", new Color(1, 0, 0, 1)),
    ];

    /// <summary>The owner of a territory that no list has named yet.</summary>
    public const int NoOwner = 255;

    /// <summary>
    /// Painted for an owner id that matches no player, such as NoOwner; it is the same grey as
    /// colors[3].
    /// </summary>
    private static readonly Color Unowned = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>A headless run ends at the feed's end and prints the record's length.</summary>
    public static bool QuitAtEnd { get => quitAtEndSlot.Value; set => quitAtEndSlot.Value = value; }
    private static readonly HostLocal<bool> quitAtEndSlot = new();

    /// <summary>Territory lists received in this world so far.</summary>
    public static int internalCount { get => internalCountSlot.Value; set => internalCountSlot.Value = value; }
    private static readonly HostLocal<int> internalCountSlot = new();

    public Text? turnCounterTxt;
    public Memorizer<IUndoableOperation> memory = new();
    public List<PlayerWrapper> players = new();
    public List<TerritoryObject> classicTerritories = new();
    public List<TerritoryObject> romanTerritories = new();
    public SceneObject? classicMap;
    public SceneObject? romanMap;
    public SceneObject? uiCell;
    public RecordTrackUI? replay;
    public readonly Dictionary<int, TestCell> pIdToCell = new();
    /// <summary>
    /// The last owner the feed named for each territory, which becomes the old colour of the next
    /// owner change. Replaying does not alter it.
    /// </summary>
    public readonly Dictionary<int, int> terrToOwner = new();
    /// <summary>
    /// The list number that compoundOp belongs to; null makes the next state open a new entry.
    /// </summary>
    public int? lastCount;
    public CompoundUpdate? compoundOp;

    /// <summary>Set once the scene start has loaded the demonstration.</summary>
    public bool Started { get; private set; }

    /// <summary>The board whose views receive the changes.</summary>
    public List<TerritoryObject> CurrentTerritories => World.MapType == MapType.ROMA ? romanTerritories : classicTerritories;

    protected override void Awake()
    {
        memory = new Memorizer<IUndoableOperation>();
        if (uiCell.Exists()) uiCell.SetActive(false);
        // Must follow the new Memorizer, because the panel keeps a view of the instance it is
        // given. Later clears reach it without binding again.
        replay?.Bind(memory);
        StaticGameEvents.DeltaUpdateTerritoryArmy.ObserveEvent(this, onDeltaUpdateTSArmy);
        StaticGameEvents.UpdateTerritoryColor.ObserveEvent(this, onUpdateTSColor);
    }

    protected override void Start() => StartRoutine(SceneStart());

    private IEnumerator SceneStart()
    {
        terrToOwner.Clear();
        classicMap?.SetActive(true);
        romanMap?.SetActive(true);
        classicTerritories.Clear();
        romanTerritories.Clear();
        foreach (var view in SceneObject.FindObjectsByType<TerritoryObject>(includeInactive: true))
        {
            // The map is the view's grandparent. A view under neither map passes both tests and
            // joins both lists.
            var grand = view.Transform.Parent?.Parent?.SceneObject;
            if (!ReferenceEquals(grand, romanMap)) classicTerritories.Add(view);
            if (!ReferenceEquals(grand, classicMap)) romanTerritories.Add(view);
        }
        setClassico();
        // Iterates over a copy because the loop waits across frames, and a change to the list
        // meanwhile would make the enumeration throw. Each view finishes before the next starts.
        foreach (var view in classicTerritories.ToArray())
        {
            var r = view.StartRoutine(view.IEStartTerritory());
            while (!r.IsDone) yield return null;
        }
        // The demonstration takes the same path as the feed: player k gets territory 10 + k with
        // one army, so players 1 to 6 hold 11 to 16.
        var demo = new List<PlayerWrapper>();
        int[] teams = [1, 1, 2, 2, 3, 3];
        for (int k = 1; k <= 6; k++) demo.Add(new PlayerWrapper { Id = k, TeamId = teams[k - 1], gcolor = colors[k - 1] });
        UpdatePlayers(demo);
        var states = new List<TerritoryStateWrapper>();
        for (int k = 1; k <= 6; k++) states.Add(new TerritoryStateWrapper { PlayerId = k, TerritoryId = 10 + k, Troops = 1 });
        UpdateTS(states);
        Started = true;
    }

    public void SetMap(int mapa)
    {
        if (mapa == 0) setClassico();
        else setRomano();
    }

    /// <summary>
    /// The map type also decides which views CurrentTerritories returns, so later lookups and
    /// replays act on this board.
    /// </summary>
    public void setClassico()
    {
        World.SetMapType(MapType.CLASSIC);
        classicMap?.SetActive(true);
        romanMap?.SetActive(false);
    }

    public void setRomano()
    {
        World.SetMapType(MapType.ROMA);
        romanMap?.SetActive(true);
        classicMap?.SetActive(false);
    }

    /// <summary>
    /// Starts a new record. Clearing lastCount keeps the next list from joining a compound that is
    /// no longer in the record, and hiding the panel turns off memory mode.
    /// </summary>
    public void UpdatePlayers(List<PlayerWrapper> list)
    {
        memory.Clear();
        lastCount = null;
        replay?.SceneObject.SetActive(false);
        players = list;
        pIdToCell.Clear();
        if (!uiCell.Exists() || uiCell.Transform.Parent is not { } parent) return;
        // Destroying a child changes the parent's children, hence the copy. The template cell
        // stays, as new cells are cloned from it.
        foreach (var child in parent.Children.ToArray())
            if (!ReferenceEquals(child, uiCell.Transform)) SceneObject.DestroyImmediate(child.SceneObject);
        foreach (var p in list)
        {
            var copy = SceneObject.Instantiate(uiCell, parent);
            var cell = copy.GetComponent<TestCell>()!;
            cell.UpdateUI(p.Id.ToString(CultureInfo.InvariantCulture), p.gcolor.color);
            copy.SetActive(true);
            if (parent is RectTransform column) LayoutRebuilder.MarkLayoutForRebuild(column);
            // A repeated id ends the loop: its cell stays visible but unmapped, and the players
            // after it get no cell.
            if (!pIdToCell.TryAdd(p.Id, cell))
            {
                Debug.LogError("Repeated player id " + p.Id);
                return;
            }
        }
    }

    /// <summary>
    /// Changes the cells only and records nothing, so the replay does not bring a cell back. A
    /// second report for the same id logs an error.
    /// </summary>
    public void PEliminated(int playerId)
    {
        if (!pIdToCell.Remove(playerId, out var cell))
        {
            Debug.LogError("No cell for player " + playerId);
            return;
        }
        // Out of the column's layout at once; gone at the end of the frame.
        cell.SceneObject.SetActive(false);
        SceneObject.Destroy(cell.SceneObject);
        if (cell.Transform.Parent is RectTransform column) LayoutRebuilder.MarkLayoutForRebuild(column);
    }

    /// <summary>
    /// States of one list share a number and so become one replay entry. An empty list adds no
    /// entry but still advances the number.
    /// </summary>
    public void UpdateTS(List<TerritoryStateWrapper> list)
    {
        foreach (var s in list)
        {
            s.InternalTS = internalCount;
            handleTSW(s);
        }
        internalCount++;
    }

    private void handleTSW(TerritoryStateWrapper s)
    {
        // The compound is recorded before its operations are known, so a list that names no
        // territory of this board leaves an empty entry.
        if (lastCount != s.InternalTS || compoundOp is null)
        {
            compoundOp = new CompoundUpdate();
            memory.Add(compoundOp);
            lastCount = s.InternalTS;
        }
        var op = getOp(s);
        if (op is null) return;
        compoundOp.Add(op);
        // Runs the new operation alone, since doing the compound would apply its earlier ones
        // again. It runs before the next state is read because that state's difference depends on
        // the count shown.
        op.Do();
    }

    /// <summary>
    /// Builds the step from the board to the state, or null if the board lacks the territory. If 12
    /// shows 3 armies under owner 2 and the state says owner 5 with 4, the result is a difference
    /// of 1 and owners 2 to 5.
    /// </summary>
    private IUndoableOperation? getOp(TerritoryStateWrapper s)
    {
        var view = Find(s.TerritoryId);
        if (view is null) return null;
        int owner = s.PlayerId;
        if (!terrToOwner.TryGetValue(s.TerritoryId, out int previous))
        {
            previous = NoOwner;
            terrToOwner[s.TerritoryId] = previous;
        }
        int delta = s.Troops - ShownArmies(view);
        if (owner == previous)
        {
            log("Timestamp is " + s.TimeStamp);
            return new TerritoryArmyUpdate(s.TerritoryId, delta);
        }
        terrToOwner[s.TerritoryId] = owner;
        return new TerritoryOwnerUpdate(s.TerritoryId, delta, owner, previous);
    }

    public void AddTurnCounterOp(int v)
    {
        var op = new TurnCountUpdate(v);
        // Stored beside the compounds and not inside one, because the panel's turn steps look for
        // this type among the top entries.
        memory.Add(op);
        op.Do();
    }

    public void End()
    {
        log("Ended with mem: " + memory.Get().Count + " and sizeof " + memory.GetMemorySizeAprox());
        // Sets the cursor to the last entry, which matches the board as the feed left it, before
        // the panel shows.
        replay?.OnSimulationEnd();
        replay?.SceneObject.SetActive(true);
        if (QuitAtEnd)
        {
            Console.WriteLine("test-scene: END, " + memory.Get().Count + " entries");
            Host.Quit();
        }
    }

    public void UpdateTurnCountTxt(int v)
    {
        if (turnCounterTxt.Exists()) turnCounterTxt.Value = v.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Searches the current board only; the callers ignore a territory that is not on it.
    /// </summary>
    private TerritoryObject? Find(int territoryId)
    {
        foreach (var v in CurrentTerritories)
            if (v.Exists() && v.territoryId == territoryId) return v;
        return null;
    }

    /// <summary>
    /// The label itself holds the army count, and text that is not a whole number counts as 0.
    /// </summary>
    private static int ShownArmies(TerritoryObject view) =>
        int.TryParse(view.GetTroopCountTxt(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>
    /// Serves both first play and replay: a difference of 2 turns 3 into 5, and its undo sends -2
    /// to return to 3.
    /// </summary>
    private void onDeltaUpdateTSArmy(DeltaArmyUpdate update)
    {
        var view = Find(update.TerritoryId);
        if (view is null) return;
        view.SetTroopCountTxt((ShownArmies(view) + update.DeltaArmy).ToString(CultureInfo.InvariantCulture));
        if (RecordTrackUI.IS_MEMORY_MODE_ON) view.Blink();
    }

    private void onUpdateTSColor(OwnerUpdate update)
    {
        var view = Find(update.TerritoryId);
        if (view is null) return;
        // Looks in the player list, not the cells, so an eliminated player's colour is still found
        // during replay.
        var player = players.Find(p => p.Id == update.NewColor);
        view.SetFaceColor(player?.gcolor.color ?? Unowned, true);
    }

}
