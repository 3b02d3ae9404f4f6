using System.Numerics;

namespace Vantor.Zolt;

/// <summary>Stand-in: the floating lost-armies labels, until the attack effects are built.</summary>
public class TroopLostFeedBackSystem : MyDebugableComponent, ITroopLostFeedBackSystem
{
    public virtual void ShowArmiesLost(Vector3 originPosition, Vector3 targetPosition, int originLoss, int targetLoss, bool playerAttack) { }
}
