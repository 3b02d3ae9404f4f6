using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;

namespace Vantor;

/// <summary>Layouts of the clan widgets, built by code: the badge view and the player card.</summary>
public static class ClanWidgets
{
    [TextKey] public const string NoClanKey = "MainMenu.Home.NoClan";

    /// <summary>
    /// A badge: a round background tinted with the background colour, the symbol over it, and
    /// the name and tag to its right (omitted when <paramref name="withTexts"/> is false).
    /// </summary>
    public static ClanBadgeController Badge(Transform parent, VantorStyle style, float size, bool withTexts, string name = "ClanBadge")
    {
        float width = withTexts ? size * 4.2f : size;
        var o = Controls.Object(name, parent, new Vector2(width, size));
        var badge = o.AddComponent<ClanBadgeController>();

        var noClan = Controls.Image(o.Transform, HeaderArt.Shield, style.Trim.WithAlpha(0.35f), new Vector2(size * 0.8f, size * 0.8f), "NoClanIcon");
        noClan.RaycastTarget = false;
        noClan.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(size * 0.1f, 0));
        badge.NoClanIcon = noClan.SceneObject;

        var icon = Controls.Object("ClanIcon", o.Transform, new Vector2(size, size));
        icon.RectTransform!.Place(new Vector2(0, 0.5f), Vector2.Zero);
        var ring = Controls.Image(icon.Transform, Sprite.Pill(), style.Trim, new Vector2(size, size), "Ring");
        ring.RaycastTarget = false;
        var back = Controls.Object("BadgeBackground", icon.Transform, new Vector2(size * 0.9f, size * 0.9f)).AddComponent<RawImage>();
        back.Texture = Disc.Value;
        back.RaycastTarget = false;
        var symbol = Controls.Object("BadgeSymbol", icon.Transform, new Vector2(size * 0.62f, size * 0.62f)).AddComponent<RawImage>();
        symbol.RaycastTarget = false;
        badge.ClanIcon = icon;
        badge.BadgeBackground = back;
        badge.BadgeSymbol = symbol;
        icon.SetActive(false);

        if (!withTexts) return badge;
        float textLeft = size * 1.15f, textWidth = width - textLeft;
        var noTag = UiTemplates.Label(o.Transform, "", style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleLeft, "NoClanTag", bold: true);
        noTag.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(textLeft, 0), new Vector2(textWidth, size * 0.5f));
        UiTemplates.Bind(noTag, NoClanKey);
        badge.NoClanTag = noTag;

        var clanName = UiTemplates.Label(o.Transform, "", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleLeft, "ClanName", bold: true);
        clanName.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(textLeft, size * 0.2f), new Vector2(textWidth, size * 0.45f));
        clanName.RichText = false;
        badge.ClanName = clanName;

        var ribbon = Controls.Image(o.Transform, Sprite.Pill(), style.AccentShade, new Vector2(size * 1.3f, size * 0.36f), "Ribbon");
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(textLeft, -size * 0.24f));
        ribbon.SceneObject.SetActive(false);
        badge.Ribbon = ribbon.SceneObject;
        var tag = UiTemplates.Label(ribbon.Transform, "", style.Theme.FontSmall, style.OnAccent, TextAnchor.MiddleCenter, "ClanTag", bold: true);
        tag.RectTransform.Stretch();
        tag.RichText = false;
        tag.SceneObject.SetActive(false);
        badge.ClanTag = tag;
        return badge;
    }

    // A white disc: the background layer takes its colour from the badge.
    private static readonly Lazy<Texture2D> Disc = new(() =>
    {
        var t = new Texture2D(128, 128, "clan-badge-disc");
        t.Fill(Color.White.WithAlpha(0));
        ShapeRasterizer.FillCircle(t, new Vector2(64), 62, Color.White);
        t.Apply();
        return t;
    });
}

/// <summary>Starts a task on the main loop without waiting for it; an error inside reaches the loop's error report.</summary>
internal static class ClanRun
{
    public static async void Start(Func<Task> action) => await action();
}
