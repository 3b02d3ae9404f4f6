namespace Vantor.Zolt;

/// <summary>Placeholder of the bots until they land: every call does nothing.</summary>
public static class AI
{
    public static void Play(bool isTurnStart) { }
    public static void TradeInCards(int bonusArmy) { }
    public static void SetStep(bool fast) { }
}
