using System.Collections;

namespace Vantor.Zolt;

/// <summary>Stand-in: the elimination panel, until the elimination animations are built.</summary>
public class EliminatedPlayer : MyDebugableComponent
{
    public virtual void SetText(Player player, Player eliminated) { }

    public virtual IEnumerator Show(Player player, Player eliminated)
    {
        yield break;
    }
}
