using Engine;

namespace Vantor;

public partial class Header
{
    /// <summary>A clan invitation arrived; the header shows its clan alert mark from it.</summary>
    public static bool HAS_CLAN_ALERT { get => HAS_CLAN_ALERTSlot.Value; set => HAS_CLAN_ALERTSlot.Value = value; }
    private static readonly HostLocal<bool> HAS_CLAN_ALERTSlot = new();

    /// <summary>The clan alert mark.</summary>
    public SceneObject? alertClan;

    /// <summary>Shows the clan alert mark while a clan invitation waits.</summary>
    public void ShowClanAlert()
    {
        if (alertClan.Exists()) alertClan.SetActive(HAS_CLAN_ALERT);
    }
}
