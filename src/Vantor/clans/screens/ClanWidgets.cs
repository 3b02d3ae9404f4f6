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
        badge.ClanName = clanName;

        var ribbon = Controls.Image(o.Transform, Sprite.Pill(), style.AccentShade, new Vector2(size * 1.3f, size * 0.36f), "Ribbon");
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(textLeft, -size * 0.24f));
        ribbon.SceneObject.SetActive(false);
        badge.Ribbon = ribbon.SceneObject;
        var tag = UiTemplates.Label(ribbon.Transform, "", style.Theme.FontSmall, style.OnAccent, TextAnchor.MiddleCenter, "ClanTag", bold: true);
        tag.RectTransform.Stretch();
        tag.SceneObject.SetActive(false);
        badge.ClanTag = tag;
        return badge;
    }

    /// <summary>
    /// A player card: avatar in its frame, name, and a line with the patent, the VIP mark and
    /// the clan's badge; those three stay hidden until a setup shows them.
    /// </summary>
    public static PlayerWidgetController PlayerCard(Transform parent, VantorStyle style, float width, float height = 96, string name = "PlayerWidget")
    {
        var o = Controls.Object(name, parent, new Vector2(width, height));
        var card = o.AddComponent<PlayerWidgetController>();
        float pic = height - 16;
        CardAvatar(card, o.Transform, style, pic, new Vector2(8, 0));

        float left = pic + 24, textWidth = width - left - 8;
        var playerName = UiTemplates.Label(o.Transform, "", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleLeft, "PlayerName", bold: true);
        playerName.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(left, height * 0.2f), new Vector2(textWidth, height * 0.42f));
        card.PlayerName = playerName;

        float line = height * 0.38f;
        var patent = Controls.Object("PatentContainer", o.Transform, new Vector2(line, line));
        patent.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(left, -height * 0.22f));
        var patentIcon = Controls.Object("PatentIcon", patent.Transform, new Vector2(line, line)).AddComponent<RawImage>();
        patentIcon.RaycastTarget = false;
        patentIcon.Color = style.Trim;
        card.PatentContainer = patent;
        card.PatentIcon = patentIcon;
        patent.SetActive(false);

        CardVip(card, o.Transform, style, line).RectTransform.Place(new Vector2(0, 0.5f), new Vector2(left + line + 8, -height * 0.22f));
        CardClan(card, o.Transform, style, line).RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(left + line * 2.8f + 16, -height * 0.22f));

        card.SetInitiaState();
        return card;
    }

    /// <summary>
    /// The card's picture in its frame, centred at <paramref name="position"/> from the left
    /// middle of <paramref name="parent"/>: a ring the frame is laid on, the picture over it.
    /// A player without a picture keeps the default figure, not a blank square.
    /// </summary>
    public static void CardAvatar(PlayerWidgetController card, Transform parent, VantorStyle style, float size, Vector2 position)
    {
        var frame = Controls.Image(parent, Sprite.Pill(), style.Trim, new Vector2(size, size), "framePivot");
        frame.RaycastTarget = false;
        frame.RectTransform.Place(new Vector2(0, 0.5f), position);
        card.framePivot = frame;
        var icon = Controls.Object("PlayerIcon", parent, new Vector2(size - 8, size - 8)).AddComponent<RawImage>();
        icon.RaycastTarget = false;
        icon.Texture = LobbyArt.Human.Texture;
        icon.RectTransform.Place(new Vector2(0, 0.5f), position + new Vector2(4, 0));
        card.PlayerIcon = icon;
    }

    /// <summary>The card's VIP mark, hidden until a setup shows it; the caller places it.</summary>
    public static Image CardVip(PlayerWidgetController card, Transform parent, VantorStyle style, float line)
    {
        var vip = Controls.Image(parent, Sprite.Pill(), style.Trim, new Vector2(line * 1.6f, line * 0.8f), "Vip");
        vip.RaycastTarget = false;
        var vipText = UiTemplates.Label(vip.Transform, "VIP", style.Theme.FontSmall * 0.8f, style.OnAccent, TextAnchor.MiddleCenter, "VipText", bold: true);
        vipText.RectTransform.Stretch();
        card.Vip = vip.SceneObject;
        vip.SceneObject.SetActive(false);
        return vip;
    }

    /// <summary>The card's clan: the badge and the tag beside it, hidden until a setup shows them; the caller places it.</summary>
    public static SceneObject CardClan(PlayerWidgetController card, Transform parent, VantorStyle style, float line)
    {
        var clan = Controls.Object("ClanContainer", parent, new Vector2(line * 4, line));
        var badge = Badge(clan.Transform, style, line, withTexts: false);
        badge.SceneObject.RectTransform!.Place(new Vector2(0, 0.5f), Vector2.Zero);
        var tag = UiTemplates.Label(clan.Transform, "", style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleLeft, "ClanTag", bold: true);
        tag.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(line + 6, 0), new Vector2(line * 3, line));
        badge.ClanTag = tag;
        card.ClanContainer = clan;
        card.BadgeController = badge;
        clan.SetActive(false);
        return clan;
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
