using Engine;
using Quarnel;
using Vantor;
using Vantor.Zolt;

/// <summary>
/// Access to the offline saved match of the current map. The match code gives it its resume;
/// until then a save is only found, never resumed.
/// </summary>
public partial class SaveManager : MyDebugableComponent
{
    /// <summary>The local store holds a save of the current map.</summary>
    public bool HasSave => LocalData.HasKey(Save.StoreKey(World.MapType));

    /// <summary>
    /// Resumes the current map's save: true once the game scene is on its way; false when the
    /// save is refused before any scene change (the player is told, the save is kept).
    /// </summary>
    public virtual bool DecodeSave() => false;
}
