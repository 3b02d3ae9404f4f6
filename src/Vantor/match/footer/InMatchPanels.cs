using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Quarnel;
using static Vantor.Texts;

namespace Vantor.Zolt;

/// <summary>
/// A small panel that pops in over the match: it grows to full size in 0.5 s while it fades
/// in over 0.3 s, and shrinks and fades out again; its object is hidden when the step that
/// ends its hiding (the shrink or the fade) is over.
/// </summary>
public abstract class PopInPanel : MyDebugableComponent
{
    public const float ScaleTime = 0.5f, FadeTime = 0.3f;

    public CanvasGroup? cg;
    private bool started;

    /// <summary>The sound of the hide; none when null.</summary>
    protected virtual string? HideSound => "Click";

    /// <summary>Hidden when the fade ends rather than the shrink.</summary>
    protected virtual bool HiddenOnFade => false;

    /// <summary>Only the panels that have it report shown-or-showing.</summary>
    protected virtual void SetVisible(bool visible) { }

    protected override void Awake() => Prepare();

    private void Prepare()
    {
        if (started) return;
        started = true;
        cg ??= GetComponent<CanvasGroup>();
        Transform.LocalScale = Vector3.Zero;
        if (cg.Exists()) cg.Alpha = 0;
        SceneObject.SetActive(false);
    }

    public virtual void Show()
    {
        Prepare();
        SceneObject.SetActive(true);
        Transform.KillTweens(TweenProperty.Scale);
        Transform.TweenLocalScale(1, ScaleTime);
        if (cg.Exists()) cg.TweenAlpha(1, FadeTime);
        SetVisible(true);
    }

    /// <summary>Gone at once and without a sound, for a match that ends while the panel is up.</summary>
    public void Dismiss()
    {
        if (!SceneObject.ActiveSelf) return;
        Transform.KillTweens(TweenProperty.Scale);
        Transform.LocalScale = Vector3.Zero;
        if (cg.Exists())
        {
            cg.KillTweens();
            cg.Alpha = 0;
        }
        SceneObject.SetActive(false);
        SetVisible(false);
    }

    public virtual void Hide()
    {
        if (HideSound is { } sound) Audio.Play(sound, 1f, 1f, true);
        Transform.KillTweens(TweenProperty.Scale);
        var shrink = Transform.TweenLocalScale(0, ScaleTime);
        var fade = cg.Exists() ? cg.TweenAlpha(0, FadeTime) : null;
        var last = HiddenOnFade && fade is not null ? fade : shrink;
        last.OnComplete(() =>
        {
            SceneObject.SetActive(false);
            SetVisible(false);
        });
    }
}

/// <summary>Tells the player that a territory needs at least two armies to attack.</summary>
public class PanelAlertAttack : PopInPanel;

/// <summary>
/// In a match of several humans at one screen, asks the others to look away before secret
/// information (the objective, the cards) shows; its button opens what was asked for.
/// </summary>
public class PanelAlertObjective : PopInPanel
{
    protected override string? HideSound => null;
}

/// <summary>The first turn of a match: every player places armies before anyone attacks.</summary>
public class PanelFortifyTurn : PopInPanel
{
    public bool isVisible;

    protected override bool HiddenOnFade => true;
    protected override void SetVisible(bool visible) => isVisible = visible;
}

/// <summary>Tells the player that a card comes only after a conquest in the turn.</summary>
public class PanelInfoCard : PopInPanel
{
    public bool isVisible;

    protected override bool HiddenOnFade => true;
    protected override void SetVisible(bool visible) => isVisible = visible;
}

/// <summary>Where the armies of the turn go: one line per continent bonus, one for the territories held, and the sum.</summary>
public class PanelNewArmies : PopInPanel
{
    [TextKey]
    public static class Keys
    {
        public const string ContinentLine = "GameClassic.NewArmies.Text.1";
        public const string FreeLine = "GameClassic.NewArmies.Text.2";
        public const string Territories = "GameClassic.NewArmies.Text.3";
        public const string Sum = "GameClassic.NewArmies.Text.4";
        public const string Trade = "GameClassic.NewArmies.Text.5";
    }

    public Text? troopsText;
    public Text? troopsSumText;

    /// <summary>Fills both texts from the pools of the turn.</summary>
    public void SetText()
    {
        var gs = GameController.Instance?.gs;
        if (gs is null) return;
        var (lines, sum) = Texts(gs.turnArmy ?? new List<int>(), gs.thisPlayer?.GetTerritories(gs.territoryStates).Count ?? 0);
        if (troopsText.Exists()) troopsText.Value = lines;
        if (troopsSumText.Exists()) troopsSumText.Value = sum;
    }

    /// <summary>The lines and the sum line for pools (one per continent, the free pool last).</summary>
    public static (string Lines, string Sum) Texts(IReadOnlyList<int> pools, int territoriesHeld)
    {
        var sb = new StringBuilder();
        var continents = Continent.LIST;
        for (int i = 0; i < pools.Count - 1; i++)
        {
            if (pools[i] <= 0) continue;
            string name = Continent.GetContinent(i)?.name ?? (i < continents.Count ? continents[i].name : "");
            sb.Append(N(pools[i])).Append(' ').Append(T(Keys.ContinentLine)).Append(' ').Append(name).Append(" \n");
        }
        if (pools.Count > 0 && pools[^1] > 0)
            sb.Append(N(pools[^1])).Append(' ').Append(T(Keys.FreeLine)).Append(' ').Append(N(territoriesHeld))
                .Append(' ').Append(T(Keys.Territories)).Append(" \n");
        return (sb.ToString(), SumLine(pools));
    }

    private static string SumLine(IReadOnlyList<int> pools) => N(pools.Sum()) + " " + T(Keys.Sum);

    /// <summary>Adds a trade's bonus to the lines.</summary>
    public void TradeText(int bonusArmy)
    {
        if (troopsText.Exists()) troopsText.Value += N(bonusArmy) + " " + T(Keys.Trade);
        if (troopsSumText.Exists() && GameController.Instance?.gs?.turnArmy is { } pools) troopsSumText.Value = SumLine(pools);
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The notes of the cards panel, read from what it shows: an empty hand says so, and a choice
/// of three cards that the trade button refuses says why.
/// </summary>
public sealed class HandNotes : MyDebugableComponent
{
    public Transform? hand;
    public Text? empty, refused;
    public Button? trade;

    protected override void LateUpdate()
    {
        int cards = 0;
        if (hand.Exists())
            for (int i = 0; i < hand.ChildCount; i++)
                if (hand.GetChild(i).SceneObject.ActiveSelf) cards++;
        if (empty.Exists() && empty.SceneObject.ActiveSelf != (cards == 0)) empty.SceneObject.SetActive(cards == 0);
        bool refusedNow = TerritoryCard.selectedCards.Count == 3 && trade.Exists() && !trade.Interactable;
        if (refused.Exists() && refused.SceneObject.ActiveSelf != refusedNow) refused.SceneObject.SetActive(refusedNow);
    }
}

/// <summary>The timer's line belongs to the bar: it shows only while one of the bar's footers is up.</summary>
public sealed class TimerFollowsBar : MyDebugableComponent
{
    public Footer? footer;
    public SceneObject? track;

    protected override void LateUpdate()
    {
        if (!footer.Exists() || !track.Exists()) return;
        static bool Up(RectTransform? rt) => rt.Exists() && rt.SceneObject.ActiveInHierarchy && rt.AnchoredPosition.Y > Footer.FooterHidden / 2;
        bool show = Up(footer.rectFooter) || Up(footer.rectFooterWait);
        if (track.ActiveSelf != show) track.SetActive(show);
    }
}
