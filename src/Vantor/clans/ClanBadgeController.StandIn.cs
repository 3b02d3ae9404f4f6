using Engine;
using Engine.Ui;
using Vantor;

/// <summary>A clan badge; it can show only "no clan" until the clan catalogue exists.</summary>
[StandIn("drawing a clan's badge from the catalogue")]
public class ClanBadgeController : MyDebugableComponent
{
    [TextKey] public const string NoClanKey = "MainMenu.Home.NoClan";

    public Text? label;
    public Image? emblem;

    /// <summary>True once the badge shows that the player has no clan.</summary>
    public bool ShowsNoClan { get; private set; }

    public void SetNoClan()
    {
        ShowsNoClan = true;
        if (label.Exists()) label.Value = LanguageManager.TextById(NoClanKey) ?? NoClanKey;
        if (emblem.Exists()) emblem.Color = emblem.Color.WithAlpha(0.35f);
    }
}
