using Engine;
using Engine.Ui;
using Vantor;

/// <summary>A clan badge; until the badge view exists it shows the clan's tag or "no clan".</summary>
[StandIn("drawing a clan's badge from the catalogue")]
public class ClanBadgeController : MyDebugableComponent
{
    [TextKey] public const string NoClanKey = "MainMenu.Home.NoClan";

    public Text? label;
    public Image? emblem;

    /// <summary>True once the badge shows that the player has no clan.</summary>
    public bool ShowsNoClan { get; private set; }

    /// <summary>The clan drawn last; null when none.</summary>
    public object? Shown { get; private set; }

    public void SetNoClan()
    {
        ShowsNoClan = true;
        Shown = null;
        if (label.Exists()) label.Value = LanguageManager.TextById(NoClanKey) ?? NoClanKey;
        if (emblem.Exists()) emblem.Color = emblem.Color.WithAlpha(0.35f);
    }

    /// <summary>A clan-service clan, whose badge is the first item in use.</summary>
    [StandIn("the clan service's badge picture")]
    public void Configure(BaseClanDTO clan) => ShowClan(clan, clan.GetTag());

    /// <summary>A clan through the common view, whose badge is its badge id.</summary>
    [StandIn("the action set's badge picture")]
    public void Configure(IClan<ClanV2MemberDTO> clan) => ShowClan(clan, clan.GetTag());

    private void ShowClan(object clan, string tag)
    {
        ShowsNoClan = false;
        Shown = clan;
        if (label.Exists()) label.Value = tag;
        if (emblem.Exists()) emblem.Color = emblem.Color.WithAlpha(1f);
    }
}
