namespace Vantor.Zolt;

/// <summary>Stand-in: the snapping picker of the armies slider, until the slider is built.</summary>
public class ScrollSnap : MyDebugableComponent
{
    public int cellIndex;

    public virtual void SnapToIndex(int newCellIndex) => cellIndex = newCellIndex;
    public virtual void SnapToNext() => cellIndex++;
}
