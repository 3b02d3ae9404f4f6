namespace Vantor.Zolt;

/// <summary>Stand-in: one card of the shown hand, until the card views are built.</summary>
public class TerritoryCard : MyDebugableComponent
{
    /// <summary>The cards chosen for a trade, shared by every card view.</summary>
    public static List<Territory> selectedCards = new();

    public Territory? territory;

    public virtual void SetCard(Territory card) => territory = card;
}
