using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Backends;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The mode-choice scene (build index 1): the title overlay waiting for a tap over the
/// game's ground, and under it the mode-choice panel, for now a card with the game's name
/// and a line saying the choice of local or online play comes next.
/// </summary>
public static class ChooseModeScene
{
    public const string Name = nameof(SceneKeys.ChooseMode);

    [TextKey] public const string TaglineKey = "Initial.Tagline";
    [TextKey] public const string TapToPlayKey = "Initial.TapToPlay";
    [TextKey] public const string PanelTitleKey = "ChooseMode.Soon.Title";
    [TextKey] public const string PanelTextKey = "ChooseMode.Soon.Text";

    public static void Build(Scene scene)
    {
        var canvas = Controls.Canvas("ChooseModeCanvas");
        var root = canvas.Transform;
        Backdrop(root);
        var panel = ModeChoicePanel(root);
        panel.SetActive(false);
        TitleOverlay(root, panel);
    }

    private static string T(string key) => LanguageManager.TextById(key) ?? key;

    // The ground with a faint compass of rings behind everything: art by code, no pictures.
    private static void Backdrop(Transform root)
    {
        var bg = Controls.Image(root, null, VantorTheme.Ground, Vector2.Zero, "Background");
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        float[] rings = [1500, 1120, 760, 420];
        for (int i = 0; i < rings.Length; i++)
        {
            var ring = Controls.Image(root, Sprite.PillOutline(2), VantorTheme.Line.WithAlpha(0.22f + 0.08f * i), new Vector2(rings[i], rings[i]), "Ring" + i);
            ring.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40));
            ring.RaycastTarget = false;
        }
        var horizon = Controls.Image(root, null, VantorTheme.Line.WithAlpha(0.35f), new Vector2(0, 2), "Horizon");
        horizon.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        horizon.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        horizon.RectTransform.SizeDelta = new Vector2(0, 2);
        horizon.RectTransform.AnchoredPosition = new Vector2(0, 40);
        horizon.RaycastTarget = false;
    }

    private static void TitleOverlay(Transform root, SceneObject panel)
    {
        var overlay = Controls.Object("InitialScene", root, Vector2.Zero);
        overlay.RectTransform!.Stretch();
        overlay.AddComponent<CanvasGroup>();
        var hit = overlay.AddComponent<Image>();
        hit.Color = Color.Clear; // the whole screen takes the tap
        var tap = overlay.AddComponent<Button>();
        tap.TargetGraphic = hit;
        tap.UseColorTint = false;

        var title = Controls.Label(overlay.Transform, "VANTOR", VantorTheme.FontHero, VantorTheme.Text, TextAnchor.MiddleCenter, "Title");
        title.FontStyle = FontStyle.Bold;
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 130), new Vector2(1200, 180));

        var rule = Controls.Image(overlay.Transform, Sprite.Pill(), VantorTheme.Gold, new Vector2(160, 6), "Rule");
        rule.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40));
        rule.RaycastTarget = false;

        var tagline = Controls.Label(overlay.Transform, T(TaglineKey), VantorTheme.Ui.FontTitle, VantorTheme.TextMuted, TextAnchor.MiddleCenter, "Tagline");
        tagline.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -36), new Vector2(1200, 64));

        var prompt = Controls.Label(overlay.Transform, T(TapToPlayKey), VantorTheme.Ui.FontBody, VantorTheme.Gold, TextAnchor.MiddleCenter, "TapToPlay");
        prompt.FontStyle = FontStyle.Bold;
        prompt.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(900, 60));

        var controller = overlay.AddComponent<InitialSceneController>();
        controller.chooseModePanel = panel;
        controller.BGM_Initial = Resources.Load<AudioClip>(SoundBank.ThemeTitle);
        controller.prompt = prompt;
        tap.OnClick.AddPersistentListener(controller.OnClickToPlay);
    }

    private static SceneObject ModeChoicePanel(Transform root)
    {
        var card = Controls.Panel(root, "ChooseModePanel", VantorTheme.Surface);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(940, 420));
        var edge = Controls.Image(card.Transform, Sprite.RoundedOutline(VantorTheme.Ui.CornerRadius, 2), VantorTheme.Line, Vector2.Zero, "Outline");
        edge.RectTransform.Stretch();
        edge.RaycastTarget = false;

        var name = Controls.Label(card.Transform, "VANTOR", VantorTheme.Ui.FontDisplay, VantorTheme.Gold, TextAnchor.MiddleCenter, "Title");
        name.FontStyle = FontStyle.Bold;
        name.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(860, 90));

        var rule = Controls.Image(card.Transform, Sprite.Pill(), VantorTheme.Line, new Vector2(120, 4), "Rule");
        rule.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -166));
        rule.RaycastTarget = false;

        var heading = Controls.Label(card.Transform, T(PanelTitleKey), VantorTheme.Ui.FontTitle, VantorTheme.Text, TextAnchor.MiddleCenter, "Heading");
        heading.FontStyle = FontStyle.Bold;
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -196), new Vector2(860, 60));

        var line = Controls.Label(card.Transform, T(PanelTextKey), VantorTheme.Ui.FontBody, VantorTheme.TextMuted, TextAnchor.UpperCenter, "Text");
        line.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -272), new Vector2(800, 100));
        return card.SceneObject;
    }
}
