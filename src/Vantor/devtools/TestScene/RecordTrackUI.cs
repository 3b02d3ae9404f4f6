/*
 * Walks a cursor over the recorded operations, undoing entries on the way back and doing them
 * again on the way forward. The scene binds the live record once, and at the end of the feed
 * places the cursor on the last entry and then shows the panel. The board must match the cursor at
 * all times, so each move pairs one Do or Undo with one index step.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Test;
using Vantor;

namespace Vantor.Simulate;

/// <summary>The replay panel: steps back and forth through the record, one entry or one turn at a time.</summary>
public sealed class RecordTrackUI : Singleton<RecordTrackUI>
{
    /// <summary>Set while the panel shows: army changes then make their territory blink.</summary>
    public static bool IS_MEMORY_MODE_ON { get => modeSlot.Value; private set => modeSlot.Value = value; }
    private static readonly HostLocal<bool> modeSlot = new();

    public Text? centerTxt;
    public Button? goBackBtn, goForwardBtn, goVeryBackBtn, goVeryForwardBtn, goToBeggining;
    public IReadOnlyList<IUndoableOperation> currentMemory = [];
    /// <summary>
    /// Index of the last entry applied to the board. Entry 0 is the floor and is not undone.
    /// </summary>
    public int currentIndex;


    protected override void Awake()
    {
        goBackBtn?.MyAddClickListener(onClickGoBack);
        goForwardBtn?.MyAddClickListener(onClickGoForward);
        goVeryBackBtn?.MyAddClickListener(onClickGoVeryBack);
        goVeryForwardBtn?.MyAddClickListener(onClickGoVeryForward);
        goToBeggining?.MyAddClickListener(onClickGoToBeggining);
    }

    public void Bind(Memorizer<IUndoableOperation> memorizer) => currentMemory = memorizer.Get();

    public void OnSimulationEnd()
    {
        // An empty record gives -1, at which both directions return without touching the list.
        currentIndex = currentMemory.Count - 1;
        WriteText();
    }

    protected override void OnEnable() => IS_MEMORY_MODE_ON = true;

    protected override void OnDisable() => IS_MEMORY_MODE_ON = false;

    public void onClickGoBack()
    {
        if (currentIndex <= 0) return;
        // Undoes the entry under the cursor before stepping down; going forward, the index moves
        // first.
        currentMemory[currentIndex].Undo();
        currentIndex--;
        WriteText();
    }

    public void onClickGoForward()
    {
        if (currentIndex >= currentMemory.Count - 1) return;
        currentIndex++;
        currentMemory[currentIndex].Do();
        WriteText();
    }

    public void onClickGoVeryBack()
    {
        // Lets a turn entry met on the first step pass, so the click runs on to another one. With
        // turn entries at 1 and 4, going back from 5 stops at 3, and going back from 4 stops at 0.
        bool first = true;
        while (currentIndex > 0)
        {
            var entry = currentMemory[currentIndex];
            entry.Undo();
            currentIndex--;
            if (entry is TurnCountUpdate && !first) break;
            first = false;
        }
        WriteText();
    }

    public void onClickGoVeryForward()
    {
        bool first = true;
        while (currentIndex < currentMemory.Count - 1)
        {
            currentIndex++;
            var entry = currentMemory[currentIndex];
            entry.Do();
            // Stops with the turn entry applied and the cursor on it, whereas going back stops
            // just before one.
            if (entry is TurnCountUpdate && !first) break;
            first = false;
        }
        WriteText();
    }

    public void onClickGoToBeggining()
    {
        while (currentIndex > 0)
        {
            currentMemory[currentIndex].Undo();
            currentIndex--;
        }
        WriteText();
    }

    private void WriteText()
    {
        if (centerTxt.Exists()) centerTxt.Value = currentIndex.ToString(CultureInfo.InvariantCulture).Quote();
    }
}
