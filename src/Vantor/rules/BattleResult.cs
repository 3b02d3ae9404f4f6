namespace Vantor.Zolt;

/// <summary>The outcome of one offline battle: both dice lists, the losses and what the battle settled.</summary>
public sealed class BattleResult
{
    public const int MaxDice = 3;

    /// <summary>The target lost its last army.</summary>
    public bool isConquest;

    /// <summary>The attacker's dice, highest first; padded with 0 to three entries once settled.</summary>
    public List<int> dicesAttack = new();

    /// <summary>The defender's dice, likewise.</summary>
    public List<int> dicesDefense = new();

    /// <summary>The conquest took the defender's last territory.</summary>
    public bool eliminated;

    /// <summary>The attacker won the match with this battle.</summary>
    public bool winner;

    public int amountAttackArmyLoss;
    public int amountDefenseArmyLoss;

    /// <summary>Dice actually rolled, before padding.</summary>
    public int attackDiceCount;
    public int defenseDiceCount;

    /// <summary>
    /// Sorts both lists from the highest and compares them pairwise over the shorter length:
    /// the defender loses an army only to a higher attacking die, so ties go to the defender.
    /// </summary>
    public void Calcule()
    {
        dicesAttack.Sort(Descending);
        dicesDefense.Sort(Descending);
        attackDiceCount = dicesAttack.Count;
        defenseDiceCount = dicesDefense.Count;
        amountAttackArmyLoss = 0;
        amountDefenseArmyLoss = 0;
        int pairs = Math.Min(dicesAttack.Count, dicesDefense.Count);
        for (int i = 0; i < pairs; i++)
        {
            if (dicesDefense[i] < dicesAttack[i]) amountDefenseArmyLoss++;
            else amountAttackArmyLoss++;
        }
    }

    /// <summary>Both lists filled up with 0 to three entries, the form the responses carry.</summary>
    public void Pad()
    {
        while (dicesAttack.Count < MaxDice) dicesAttack.Add(0);
        while (dicesDefense.Count < MaxDice) dicesDefense.Add(0);
    }

    private static readonly Comparison<int> Descending = (a, b) => b.CompareTo(a);
}
