using System.Collections;
using Engine;

namespace Vantor.Zolt;

/// <summary>Stand-in: the fatality scene of an elimination, until the elimination animations are built.</summary>
public class EliminatedAnimation : MyDebugableComponent
{
    public virtual IEnumerator Show(Color attackColor, Color defensorColor)
    {
        yield break;
    }
}
