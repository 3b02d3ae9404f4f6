using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.Util;

namespace Vantor;

/// <summary>
/// The start-up scene (build index 0): the managers and services the composition root makes first,
/// the scene services that live for the whole run, and the gate that opens the mode choice once
/// the managers are ready. It shows the game's name over a loading bar meanwhile.
/// </summary>
public static class StartupScene
{
    public const string Name = nameof(SceneKeys.AdInitScene);
    /// <summary>The app bundle's version code, kept as the name of the holder's first child.</summary>
    public const int VersionCode = 80000021;

    /// <summary>Builds the scene: first what <paramref name="managers"/> makes, then the scene's own objects.</summary>
    public static void Build(Scene scene, Action managers)
    {
        managers();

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
