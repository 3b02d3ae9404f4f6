using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.Util;

namespace Vantor;

/// <summary>
/// The start-up scene (build index 0): the ads manager, the language manager, analytics, the web log, the
/// scene services that live for the whole run, and the gate that opens the mode choice once
/// the managers are ready. It shows the game's name over a loading bar meanwhile.
/// </summary>
public static class StartupScene
{
    public const string Name = nameof(SceneKeys.AdInitScene);
    /// <summary>The app bundle's version code, kept as the name of the holder's first child.</summary>
    public const int VersionCode = 80000021;

    public static void Build(Scene scene)
    {
        new SceneObject("AdsManager").AddComponent<AdsManager>();
        new SceneObject("InventoryManager").AddComponent<InventoryManager>();
        new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        new SceneObject("PushNotification").AddComponent<PushNotificationControll>();
        new SceneObject("ConnectionChecker").AddComponent<ConnectionChecker>();
        BuildServicesRoot();
        new SceneObject("QWebLog").AddComponent<QWebLog>();

        var services = new SceneObject("SceneServices");
        services.AddComponent<OnSceneStart>();
        services.AddComponent<SceneChangeListener>();
        services.AddComponent<MultiSceneDataHolder>();

        var version = new SceneObject("AppBundleVersionCode");
        new SceneObject(VersionCode.ToString(CultureInfo.InvariantCulture), version.Transform);
        version.AddComponent<AppBundleVersionCodeHandler>();

        BuildView();
        new SceneObject("ReadyChecker").AddComponent<ReadyChecker>();
    }

    // The newer services' root and its content catalogue, for the whole run. The catalogue is
    // asked for by the login and the main menu, never on the offline road.
    private static void BuildServicesRoot()
    {
        var root = new SceneObject("QServices");
        root.SetActive(false);
        var services = root.AddComponent<QServices>();
        services.InitializeOnStart = false;
        services.ThemeService = root.AddComponent<ThemeService>();
        services.PanelsService = PanelsService.Instance;
        root.AddComponent<ContentService>();
        root.SetActive(true);
    }

    private static void BuildView()
    {
        var canvas = Controls.Canvas("StartupCanvas");
        var root = canvas.Transform;
        var bg = Controls.Image(root, null, VantorTheme.Ground, Vector2.Zero, "Background");
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;

        var title = Controls.Label(root, "VANTOR", VantorTheme.FontHero, VantorTheme.Text, TextAnchor.MiddleCenter, "Title");
        title.FontStyle = FontStyle.Bold;
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(1200, 180));

        var track = Controls.Image(root, Sprite.Pill(), VantorTheme.Line.WithAlpha(0.6f), new Vector2(420, 10), "LoadingTrack");
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -70));
        track.RaycastTarget = false;
        var fill = Controls.Image(track.Transform, Sprite.Pill(), VantorTheme.Gold, Vector2.Zero, "LoadingFill");
        fill.RaycastTarget = false;
        var frt = fill.RectTransform;
        frt.AnchorMin = Vector2.Zero;
        frt.AnchorMax = new Vector2(0, 1);
        frt.Pivot = new Vector2(0, 0.5f);
        frt.SizeDelta = new Vector2(110, 0);
        frt.AnchoredPosition = Vector2.Zero;
        canvas.SceneObject.AddComponent<LoadingBar>().fill = frt;
    }
}

/// <summary>A short gold segment sweeping along the loading track while the start-up waits.</summary>
public sealed class LoadingBar : Component
{
    public RectTransform? fill;
    private float phase;

    protected override void Update()
    {
        if (!fill.Exists() || fill.ParentRect is not { } track) return;
        phase = (phase + Time.UnscaledDeltaTime * 0.8f) % 1f;
        float room = track.Size.X - fill.SizeDelta.X;
        float eased = 0.5f - 0.5f * MathF.Cos(phase * 2 * MathF.PI);
        fill.AnchoredPosition = new Vector2(room * eased, 0);
    }
}
