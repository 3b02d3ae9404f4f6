namespace Vantor.Zolt;

/// <summary>The member of the end-of-match screen that the board reads; the end screen's issue fills it in.</summary>
public partial class EndGameController : MyDebugableComponent
{
    /// <summary>Pan and zoom are blocked while the end screen holds the map.</summary>
    public bool blockMap;
}
