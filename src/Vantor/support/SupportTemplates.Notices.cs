/*
 * Registers and builds the personal warning popup, once for each map style. RegisterNotices is
 * called from RegisterMore with a suffix and its style, and hands the registry a builder under the
 * suffixed name. The builder lays a card over a dimmed, stretched root and wires the accept button
 * to the popup's Close. The message text is left blank for the popup component to fill.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

// The personal warning in both map styles.
public static partial class SupportTemplates
{
    [TextKey]
    public static class WarningKeys
    {
        public const string Title = "PersonalWarning.Title";
        public const string Accept = "PersonalWarning.Accept";
    }

    static partial void RegisterNotices(ResourceRegistry r, string suffix, VantorStyle style)
    {
        // The suffix makes one name per style, ending in Classic or Roma. The check below lets
        // Register run again without registering a name twice.
        string name = PopupPersonalWarning.PopupName + suffix;
        if (!r.HasTemplate(name)) r.RegisterTemplate(name, () => BuildPersonalWarning(name, style));
    }

    private static SceneObject BuildPersonalWarning(string name, VantorStyle style)
    {
        var theme = style.Theme;
        var size = new Vector2(860, 460);
        var root = SceneObject.CreateTemplate(name, rect: true);
        // The root stretches over its parent so the dimming covers the screen behind; the visible
        // window is the 860 by 460 card inside it.
        root.RectTransform!.Stretch();
        root.AddComponent<Image>().Color = UiTemplates.Dimming.WithAlpha(0.72f);
        var card = Controls.Object("Card", root.Transform, size);
        var bg = card.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        var popup = root.AddComponent<PopupPersonalWarning>();
        var title = UiTemplates.Caption(card.Transform, WarningKeys.Title, "Aviso da moderação", theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        // Leaves 40 units free on each side: 860 - 80 = 780.
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(size.X - 80, 60));
        var rule = Controls.Image(card.Transform, Sprite.Pill(), style.Trim.WithAlpha(0.55f), new Vector2(96, 3), "Rule");
        rule.RaycastTarget = false;
        rule.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -112));
        var text = UiTemplates.Label(card.Transform, "", theme.FontBody, theme.Text, TextAnchor.MiddleCenter, "Message");
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(size.X - 120, 170));
        text.LineSpacing = 1.1f;
        popup.message = text;
        var accept = UiTemplates.StyledButton(card.Transform, style, primary: true, WarningKeys.Accept, "Entendi", "ButtonAccept", new Vector2(300, 72));
        accept.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40));
        accept.OnClick.AddPersistentListener(popup.Close);
        return root;
    }
}
