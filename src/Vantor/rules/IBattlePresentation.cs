using System.Collections;

namespace Vantor.Zolt;

/// <summary>
/// A settled battle as the board shows it, before it is applied: the authority's own states
/// of the pair, the dice and losses, the armies each side keeps, who attacks and whether a fast
/// attack is fought out.
/// </summary>
public sealed record BattleShow(TerritoryState Origin, TerritoryState Target, BattleResult Result, int OriginAfter, int TargetAfter,
    bool HumanAttacker, bool FastMode)
{
    /// <summary>The attack is decided with this battle: the origin can attack no more or the target has fallen.</summary>
    public bool Decides => OriginAfter < 2 || TargetAfter < 1 || Result.isConquest;

    /// <summary>The board as it stands now shows the attack over: the origin can attack no more, the target has fallen or was taken.</summary>
    public bool Decided => Origin.amountArmy < 2 || Target.amountArmy < 1 || Result.isConquest;
}

/// <summary>
/// The match client's presentation of battles: the dice, the soldiers, the camera, the labels,
/// the epic header and the sounds. The rules decide a battle and apply it; this shows it in
/// between and cleans up after it.
/// </summary>
public interface IBattlePresentation
{
    /// <summary>Looks the scene's battle views up while they are not known yet; true while an earlier battle's dice still roll.</summary>
    bool DiceRolling();

    /// <summary>A fast attack starts: its loss totals start from nothing.</summary>
    void BeginFastAttack();

    /// <summary>Shows one settled battle; the battle is applied when the routine ends. Fast mode shows it without a wait.</summary>
    IEnumerator Present(BattleShow battle);

    /// <summary>The battle is applied: its dice go and their floor is lowered.</summary>
    void ClearDice();

    /// <summary>
    /// After the battle is applied: the frame ends, a fast attack's deciding battle stays in view
    /// a moment, and then a human attacker's board clicks count again.
    /// </summary>
    IEnumerator Aftermath(BattleShow battle);

    /// <summary>A conquest, or an origin left unable to attack, drops the board's selection.</summary>
    void DropSelection();

    /// <summary>Ends the presentation of an attack sequence; the next attack starts a new one.</summary>
    void StopSequence(bool humanOnTurn);
}
