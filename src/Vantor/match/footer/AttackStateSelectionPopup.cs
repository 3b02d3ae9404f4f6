/*
 * Keeps the origin and target last given to Show; Atack requests that same attack from the server
 * again, while FinalizeAtack stops it and cleans the map, and both then hide the content.
 */
using Engine;

namespace Vantor.Zolt;

/// <summary>Asks whether to attack the same pair again or to stop; its content is its first child.</summary>
public class AttackStateSelectionPopup : MyDebugableComponent
{
    public TerritoryState? _tsOriginCurrent;
    public TerritoryState? _tsTargetCurrent;

    private SceneObject? Content => Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;

    public void Show(TerritoryState tsOriginCurrent, TerritoryState tsTargetCurrent)
    {
        _tsOriginCurrent = tsOriginCurrent;
        _tsTargetCurrent = tsTargetCurrent;
        Content?.SetActive(true);
    }

    public void Atack()
    {
        // Without a server or either territory nothing is sent, yet the popup still closes.
        if (GameController.Instance?.SERVER is ServerInterface server && _tsOriginCurrent?.territory is { } o && _tsTargetCurrent?.territory is { } t)
            server.AttackRequest(o.id, t.id);
        Content?.SetActive(false);
    }

    public void FinalizeAtack()
    {
        GameController.Instance?.SERVER?.StopAtack(_tsOriginCurrent);
        GameController.Instance?.CleanMap(false);
        Content?.SetActive(false);
    }
}
