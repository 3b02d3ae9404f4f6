namespace Vantor.Zolt;

/// <summary>
/// Board input by phase. The board's taps land here; until the board input is written these
/// hold their defaults.
/// </summary>
public partial class GameController
{
    public virtual void OnFortifyClick(TerritoryObject territory) { }
    public virtual void OnAttackClick(TerritoryObject territory) { }
    public virtual void OnMoveClick(TerritoryObject territory) { }
    public virtual void CleanMap(bool keepSelection) { }
    public virtual void ClearAttackArrows() { }
}
