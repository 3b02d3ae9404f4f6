/*
 * Plays a settled battle as a coroutine and keeps the host's attack flags in step with it.
 * DiceRolling looks up the dice, epic and soldier views; Present reads those fields without a
 * search of its own, so a view not found by then is passed over. Present picks its view from fast
 * mode, whether the attacker is human and two stored settings. The game state's isNewAttack joins
 * battles into one run: BeginSequence clears it and StopSequence sets it again.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Quarnel;

namespace Vantor.Zolt;

/// <summary>
/// Shows settled battles on a controller's board, in the view the player chose: a fast
/// attack's summed losses, the soldiers after the camera's turn, the 3D dice, or only a sound
/// and the loss labels. The waits are part of the show: a battle is applied once its routine
/// ends. It keeps the scene's battle views once found, and whether the running attack is epic.
/// </summary>
public sealed class BattlePresentation : IBattlePresentation
{
    private const float FocusWait = 0.75f;
    private const float SoldierWait = 0.6f;
    private const float EpicWait = 0.75f;
    private const float DecidedFastWait = 1f;
    private const float SoldierDuration = 3f;
    private const float LabelLift = 2f;
    private const int EpicPower = 4;

    private readonly IGameController host;
    private IDiceController? diceController;
    private IEpicBattleSystem? epicBattle;
    private ISoldierAnimationSystem? soldierAnimation;

    /// <summary>Both sides of the running attack reached the epic thresholds when it began.</summary>
    public bool isEpicBattle;

    public BattlePresentation(IGameController host) => this.host = host ?? throw new ArgumentNullException(nameof(host));

    /// <summary>
    /// Also the place where the views are searched for: a field still null is looked up again on
    /// each call. Without a dice controller the answer is false.
    /// </summary>
    public bool DiceRolling()
    {
        diceController ??= host.FindDiceController();
        epicBattle ??= host.FindEpicBattleSystem();
        soldierAnimation ??= host.FindSoldierAnimationSystem();
        return diceController is { IsRollingDices: true };
    }

    /// <summary>
    /// Must come before the first battle of a fast attack, since Present adds to these totals and
    /// would carry over the last attack's losses.
    /// </summary>
    public void BeginFastAttack()
    {
        host.totalLossInFastAttack = 0;
        host.totalLossInFastDefense = 0;
        host.lastAttack = false;
    }

    public IEnumerator Present(BattleShow battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        var (o, t, result) = (battle.Origin, battle.Target, battle.Result);
        // Read before BeginSequence clears the flag, so the later steps of this battle still know
        // it opened the run. No game state counts as a new attack.
        bool newAttack = host.gs?.isNewAttack ?? true;
        if (!battle.FastMode) DecideEpic(battle.OriginAfter, battle.TargetAfter, newAttack);

        var originView = View(o);
        var targetView = View(t);
        bool bothLong = originView is { isLongestTerritory: true } && targetView is { isLongestTerritory: true };
        Vector3 p1 = originView?.centerPosition ?? Vector3.Zero;
        // When both territories are marked longest, the target's point is taken from its other
        // side. A missing view falls back to the zero vector.
        Vector3 p2 = (bothLong ? targetView!.centerPositionOtherSide : targetView?.centerPosition) ?? Vector3.Zero;
        var labels = host.troopLostFeedBackSystem;

        if (battle.FastMode)
        {
            // Adds up without a label until the deciding battle: losses of 1 and 2, then 1 and 0,
            // show as one label of 2 and 2. This branch has no waits.
            host.totalLossInFastAttack += result.amountAttackArmyLoss;
            host.totalLossInFastDefense += result.amountDefenseArmyLoss;
            if (battle.Decides)
            {
                labels?.ShowArmiesLost(p1, p2, host.totalLossInFastAttack, host.totalLossInFastDefense, false);
                host.lastAttack = true;
            }
        }
        else if (battle.HumanAttacker && Flag(LocalServer.KeySoldierAnimation))
        {
            if (newAttack)
            {
                BeginSequence(o, t, bothLong);
                yield return new WaitForSeconds(FocusWait);
            }
            if (soldierAnimation is null)
            {
                host.PlayAttackSFX();
                labels?.ShowArmiesLost(p1, p2, result.amountAttackArmyLoss, result.amountDefenseArmyLoss, false);
            }
            else
            {
                host.RaiseAttackLabels();
                // An epic battle passes 4 for both sides in place of the dice counts. The third
                // argument is true when the attacker lost fewer: 0 against 2 gives true, 1 against
                // 1 false.
                soldierAnimation.ShowAnimationInMap(isEpicBattle ? EpicPower : result.attackDiceCount,
                    isEpicBattle ? EpicPower : result.defenseDiceCount,
                    result.amountAttackArmyLoss < result.amountDefenseArmyLoss, result.isConquest, battle.OriginAfter, battle.TargetAfter,
                    result.amountAttackArmyLoss, p1, p2, 0f, SoldierDuration, ColorOf(o.owner), ColorOf(t.owner),
                    result.amountDefenseArmyLoss);
                if (isEpicBattle)
                {
                    host.PlayAttackEpicSFX();
                    if (newAttack) yield return new WaitForSeconds(EpicWait);
                }
                else
                {
                    // An ordinary battle holds its sound back for 0.6 seconds; an epic one plays
                    // it at once.
                    yield return new WaitForSeconds(SoldierWait);
                    host.PlayAttackSFX();
                }
                var lift = new Vector3(0f, LabelLift, 0f);
                labels?.ShowArmiesLost(p1 + lift, p2 + lift, result.amountAttackArmyLoss, result.amountDefenseArmyLoss, true);
                // The local holds the view that was started, so the wait keeps asking that same
                // one.
                var soldiers = soldierAnimation;
                yield return new WaitWhile(() => soldiers.IsShowing);
            }
        }
        else if (battle.HumanAttacker && !Flag(LocalServer.KeyNoAnimations))
        {
            host.SetDiceFloor(true);
            if (newAttack) BeginSequence(o, t, bothLong);
            // With 3 attack and 2 defence dice, the first 3 and 2 results are passed, the
            // defender's first. With no controller nothing rolls, the wait's condition is false
            // and the labels follow.
            var dice = diceController;
            dice?.Battle(result.defenseDiceCount, result.attackDiceCount,
                result.dicesDefense.Take(result.defenseDiceCount).ToArray(), result.dicesAttack.Take(result.attackDiceCount).ToArray());
            yield return new WaitWhile(() => dice is { IsRollingDices: true });
            labels?.ShowArmiesLost(p1, p2, result.amountAttackArmyLoss, result.amountDefenseArmyLoss, true);
        }
        else
        {
            host.PlayAttackSFX();
            labels?.ShowArmiesLost(p1, p2, result.amountAttackArmyLoss, result.amountDefenseArmyLoss, false);
        }
    }

    public void ClearDice()
    {
        diceController?.ClearDices();
        host.SetDiceFloor(false);
    }

    public IEnumerator Aftermath(BattleShow battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        yield return WaitForEndOfFrame.Instance;
        if (battle.FastMode)
        {
            // An undecided fast battle leaves here, before the human-attack flag is touched.
            if (!battle.Decided) yield break;
            yield return new WaitForSeconds(DecidedFastWait);
        }
        if (battle.HumanAttacker) host.onHumanAttack = false;
    }

    public void DropSelection() => host.cameraHandler?.RaycastClickOnSea(true, true);

    public void StopSequence(bool humanOnTurn)
    {
        if (isEpicBattle) host.ShowEpicAttackHeader(false);
        // Makes the next battle turn the camera and, outside fast mode, judge the epic header
        // afresh.
        if (host.gs is { } gs) gs.isNewAttack = true;
        diceController?.ClearDices();
        epicBattle?.ClearBattle();
        soldierAnimation?.Clear();
        if (humanOnTurn) host.cameraHandler?.RaycastClickOnSea(true, false);
        host.SetDiceFloor(false);
        host.SetPhaseButtonInteractable(true);
    }

    /// <summary>The first battle of a sequence marks its origin and turns the camera onto the pair.</summary>
    private void BeginSequence(TerritoryState origin, TerritoryState target, bool bothLong)
    {
        if (host.gs is { } gs)
        {
            gs.isNewAttack = false;
            gs.currentSelected = gs.GetTS(origin.territory!.id);
        }
        host.cameraHandler?.FocusToAtack(origin, target, bothLong);
    }

    /// <summary>The epic header, judged on the armies left after the battle.</summary>
    private void DecideEpic(int originAfter, int targetAfter, bool newAttack)
    {
        // The verdict changes on the first battle of a run alone. With minimums of 20 for both,
        // say, 25 and 22 armies left make it epic, and a later 15 and 12 leave it so.
        if (originAfter < host.minAttackArmiesToEpic || targetAfter < host.minDefenseArmiesToEpic)
        {
            if (newAttack && isEpicBattle)
            {
                host.ShowEpicAttackHeader(false);
                isEpicBattle = false;
            }
        }
        else if (newAttack)
        {
            isEpicBattle = true;
            host.ShowEpicAttackHeader(true);
        }
    }

    private TerritoryObject? View(TerritoryState s)
    {
        int id = s.territory?.id ?? -1;
        foreach (var v in host.territoryObjects)
            if (v.Exists() && v.territoryId == id) return v;
        return null;
    }

    private static Color ColorOf(Player? p) => p?.zoltColor?.color ?? Color.White;

    /// <summary>
    /// A missing key or a value that is not a bool reads as false, so with neither setting stored a
    /// human attack outside fast mode gets the dice.
    /// </summary>
    private static bool Flag(string key) => LocalData.storage.TryGetValue(key, out var v) && v is true;
}
