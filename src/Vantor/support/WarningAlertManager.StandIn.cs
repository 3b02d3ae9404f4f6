using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The announcement presenter of the mode-choice scene, as far as the version check reaches
/// it: the blocked-version panel and the update panel, which only the check shows. The
/// announcements themselves come with the support screens.
/// </summary>
[StandIn("the announcement queue, its templates and the update notice's buttons are not built yet")]
public partial class WarningAlertManager : MyDebugableComponent
{
    public const string BlockedPanelName = "BlockedVersionPanel";
    public const string UpdatePanelName = "HasUpdatePanel";

    [TextKey]
    public static class Keys
    {
        public const string BlockedTitle = "WarningAlert.BlockedVersion.Title";
        public const string BlockedText = "WarningAlert.BlockedVersion.Text";
        public const string UpdateTitle = "WarningAlert.HasUpdate.Title";
        public const string UpdateText = "WarningAlert.HasUpdate.Text";
    }

    /// <summary>The manager of the active mode-choice scene.</summary>
    public static WarningAlertManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<WarningAlertManager?> instanceSlot = new();

    /// <summary>
    /// A developer run pointed at other servers (--api) runs one version check when the mode
    /// choice starts, so a person sees what the check shows; otherwise the login panel runs it.
    /// </summary>
    [StandIn("the presenter's timed downloads replace this")]
    public static bool checkVersionOnStart { get => checkVersionOnStartSlot.Value; set => checkVersionOnStartSlot.Value = value; }
    private static readonly HostLocal<bool> checkVersionOnStartSlot = new();

    /// <summary>Shown when this build may no longer be used; it covers the screen for good.</summary>
    public SceneObject? blockedVersionPanel;
    /// <summary>Shown when a newer build exists; the player closes it and goes on.</summary>
    public SceneObject? hasUpdatePanel;

    protected override void OnEnable() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    [StandIn("one check at start in place of the presenter's timed downloads")]
    protected override void Start()
    {
        if (checkVersionOnStart) VersionController.DownloadConnectionStrings(this, ok => log("version check " + (ok ? "succeeded" : "failed")));
    }

    /// <summary>Builds the manager and its two hidden panels on top of the mode-choice canvas.</summary>
    [StandIn("the scene's layout of the whole presenter replaces this")]
    public static WarningAlertManager Build(Transform root)
    {
        var style = VantorStyle.Current;
        var o = Controls.Object("WarningAlertManager", root, Vector2.Zero);
        o.RectTransform!.Stretch();
        var manager = o.AddComponent<WarningAlertManager>();
        manager.blockedVersionPanel = Panel(o.Transform, style, BlockedPanelName, Keys.BlockedTitle, Keys.BlockedText, closable: false);
        manager.hasUpdatePanel = Panel(o.Transform, style, UpdatePanelName, Keys.UpdateTitle, Keys.UpdateText, closable: true);
        return manager;
    }

    // A dimmed screen that takes every tap, with a framed card: a gold title, a short rule and the text.
    private static SceneObject Panel(Transform parent, VantorStyle style, string name, string titleKey, string textKey, bool closable)
    {
        var panel = Controls.Object(name, parent, Vector2.Zero);
        panel.RectTransform!.Stretch();
        var dim = panel.AddComponent<Image>();
        dim.Color = UiTemplates.Dimming.WithAlpha(0.78f);

        var card = Controls.Object("Card", panel.Transform, new Vector2(900, closable ? 470 : 380));
        var bg = card.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        var look = panel.AddComponent<VersionPanelLook>();
        look.card = bg;
        var title = UiTemplates.Label(card.Transform, T(titleKey), style.Theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(800, 60));
        UiTemplates.Bind(title, titleKey);
        var rule = Controls.Image(card.Transform, Sprite.Pill(), style.Trim.WithAlpha(0.55f), new Vector2(96, 3), "Rule");
        rule.RaycastTarget = false;
        rule.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -112));
        var body = UiTemplates.Label(card.Transform, T(textKey), style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Body");
        // Centred in the room under the rule (and above the button).
        body.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, closable ? 6 : -44), new Vector2(780, 160));
        body.LineSpacing = 1.1f;
        UiTemplates.Bind(body, textKey);
        look.title = title;
        look.body = body;
        if (closable)
        {
            var ok = UiTemplates.StyledButton(card.Transform, style, primary: true, UiTemplates.Keys.Ok, T(UiTemplates.Keys.Ok), "ButtonClose", new Vector2(300, 72));
            ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 44));
            ok.OnClick.AddPersistentListener(() => Quarnel.Audio.Play("Click", 1f, 1f, true));
            ok.OnClick.AddPersistentListener(() => panel.SetActive(false));
            look.button = ok.GetComponent<Image>();
            look.caption = ok.GetComponentInChildren<Text>();
        }
        panel.SetActive(false);
        return panel;
    }

    private static string T(string key) => LanguageManager.TextById(key) ?? key;
}

/// <summary>Dresses a version panel in the chosen map's style each time it shows.</summary>
[StandIn("goes with the presenter's own templates")]
public sealed class VersionPanelLook : Component
{
    public Image? card;
    public Text? title;
    public Text? body;
    public Image? button;
    public Text? caption;

    protected override void OnEnable()
    {
        var style = VantorStyle.Current;
        if (card.Exists()) card.Sprite = style.Panel;
        if (title.Exists()) title.Color = style.Trim;
        if (body.Exists()) body.Color = style.Theme.Text;
        if (button.Exists()) button.Sprite = style.PrimaryButton;
        if (caption.Exists()) caption.Color = style.OnAccent;
    }
}
