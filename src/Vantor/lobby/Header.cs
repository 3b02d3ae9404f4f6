using Engine;
using Vantor;

/// <summary>
/// The lobby header of a main-menu scene, as far as the global player state reaches it: the
/// level it shows. The lobby code gives it its widgets.
/// </summary>
public partial class Header : MyDebugableComponent
{
    private static Header? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<Header?> instanceSlot = new();

    /// <summary>The header of the current main menu; none elsewhere.</summary>
    public static Header? Instance => instance.Exists() ? instance : null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows the player's level id.</summary>
    public void OnNivelUpdate() =>
        levelText = Globals.playerLevel.IdNivel.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
