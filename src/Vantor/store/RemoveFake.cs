using System.Collections;
using Engine;

/// <summary>Removes its scene object half a second after it first becomes active.</summary>
public class RemoveFake : MyDebugableComponent
{
    protected override void Start() => StartRoutine(Remove());

    private IEnumerator Remove()
    {
        yield return new WaitForSeconds(0.5f);
        SceneObject.Destroy(SceneObject);
    }
}
