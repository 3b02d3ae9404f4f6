using Engine;
namespace Vantor;

/// <summary>The cosmetic catalogue. It holds no frame and no sound, so no battle sound plays.</summary>
[StandIn("the cosmetic catalogue as a scene component: it holds no frame and no sound")]
public static partial class InventoryManager
{
    public static List<BattleSound> battleSoundList { get => battleSoundListSlot.Value; set => battleSoundListSlot.Value = value; }
    private static readonly HostLocal<List<BattleSound>> battleSoundListSlot = new(() => new());

    /// <summary>The sound with that id, else the catalogue's first, else none.</summary>
    public static BattleSound? GetBattleSoundById(int id) => battleSoundList.Find(s => s.id == id) ?? battleSoundList.FirstOrDefault();

    [StandIn("the avatar-frame list: answers no frame")]
    public static AvatarFrame? GetAvatarFrameById(int id) => null;
}
