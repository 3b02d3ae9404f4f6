using Engine;
namespace Vantor;

/// <summary>Stand-in: the cosmetic catalogue's battle sounds, until the inventory is built. It holds no sound.</summary>
public static partial class InventoryManager
{
    public static List<BattleSound> battleSoundList { get => battleSoundListSlot.Value; set => battleSoundListSlot.Value = value; }
    private static readonly HostLocal<List<BattleSound>> battleSoundListSlot = new(() => new());

    /// <summary>The sound with that id, else the catalogue's first, else none.</summary>
    public static BattleSound? GetBattleSoundById(int id) => battleSoundList.Find(s => s.id == id) ?? battleSoundList.FirstOrDefault();
}
