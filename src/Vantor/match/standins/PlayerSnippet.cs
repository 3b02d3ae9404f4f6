namespace Vantor.Zolt;

/// <summary>Stand-in: one row of the players panel, until the in-match panels are built.</summary>
public class PlayerSnippet : MyDebugableComponent
{
    /// <summary>The row's player, by idVantor.</summary>
    public int vantorId;

    public virtual void SetPlayer(int idVantor) => vantorId = idVantor;
    public virtual void UpdatePlayer() { }
    public virtual void UpdatePlayerDead() { }
}
