namespace Vantor;

/// <summary>Stand-in: the cosmetic catalogue's battle sounds, until the inventory is built. It holds no sound.</summary>
public class InventoryManager
{
    public static InventoryManager instance { get; } = new();

    public List<BattleSound> battleSoundList = new();

    /// <summary>The sound with that id, else the catalogue's first, else none.</summary>
    public BattleSound? GetBattleSoundById(int id) => battleSoundList.Find(s => s.id == id) ?? battleSoundList.FirstOrDefault();
}
