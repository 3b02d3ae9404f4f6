/*
 * Builds the older home screen as a tree of scene objects, one template for each of the two map
 * styles. Register gives the registry a factory per template name, and the factory calls Build.
 * Build makes the root with a ScreenMainMenu component, lays out the tab, play cards, ban strip
 * and bottom buttons under it, and ties them to that component's handlers and fields. Play makes
 * one card and hands its price label and video badge back through out parameters, which Build
 * points straight at those fields.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Texts;

namespace Vantor;

/// <summary>The older home screen in both map styles ("HomeOlderClassic", "HomeOlderRoma"), below the header.</summary>
public static class ScreenMainMenuTemplates
{
    [TextKey]
    public static class Keys
    {
        public const string Ranking = "MainMenu.OlderHome.Ranking";
        public const string MoreGames = "MainMenu.OlderHome.MoreGames";
        public const string Video = "MainMenu.OlderHome.Video";
    }

    /// <summary>
    /// Heights of the ban strip's centre, measured from the centre of the root. The strip is 76
    /// high, so at -250 it spans -288 to -212.
    /// </summary>
    public const int BanShowY = -250, BanHideY = -1400;

    public static void Register(ResourceRegistry r)
    {
        foreach (var map in new[] { MapType.CLASSIC, MapType.ROMA })
        {
            string name = ScreenMainMenu.TemplateName(map);
            // A name the registry already holds keeps its template, so a second call adds nothing
            // for it. The lambda captures the name and map of its own pass, as both are declared
            // per iteration.
            if (!r.HasTemplate(name)) r.RegisterTemplate(name, () => Build(name, VantorStyle.ForMap(map)));
        }
    }

    private static SceneObject Build(string name, VantorStyle style)
    {
        var o = SceneObject.CreateTemplate(name, rect: true);
        var rt = o.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // The anchors stretch the root over its parent, so this delta takes the header's height
        // off it. With a centred pivot, the shift by half that height puts the whole gap at the
        // top: for a header of 100 in a parent of 1000, the root is 900 high and its centre sits
        // 50 lower.
        rt.SizeDelta = new Vector2(0, -MainMenuScene.HeaderHeight);
        rt.AnchoredPosition = new Vector2(0, -MainMenuScene.HeaderHeight / 2);
        var home = o.AddComponent<ScreenMainMenu>();
        // The component gets the same two heights the strip is laid out with. The strip starts at
        // BanHideY below, so a different value here would make its first move jump.
        home.banPanelPosYShow = BanShowY;
        home.banPanelPosYHide = BanHideY;

        // The tournament tab across the top.
        var tab = Controls.Image(o.Transform, style.Panel, Color.White, new Vector2(760, 120), "TournamentTab");
        tab.Type = ImageType.Sliced;
        tab.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30));
        var tabButton = tab.SceneObject.AddComponent<Button>();
        tabButton.TargetGraphic = tab;
        tabButton.Colors = style.Theme.Tints;
        tabButton.OnClick.AddPersistentListener(home.OnClickTournament);
        var tabText = UiTemplates.Label(tab.Transform, "", style.Theme.FontBody, style.Trim, TextAnchor.MiddleCenter, "TextTournament", bold: true);
        tabText.RectTransform.Stretch();
        // On a stretched label the delta is a margin: 760 by 120 leaves 720 by 104 for the text.
        tabText.RectTransform.SizeDelta = new Vector2(-40, -16);
        home.tournamentTab = tab.SceneObject;
        home.textTournament = tabText;

        // The out arguments are fields of home, so the card's price label and badge are stored
        // there by the call itself. The click handler is added afterwards, because Play knows
        // nothing of the screen.
        var ranked = Play(o.Transform, style, "ButtonPlayRanked", MainMenuHomeController.RankedButtonKey, HeaderArt.Swords, new Vector2(-300, 10), true, out home.textPlayPrice, out home.PlayByReward);
        ranked.OnClick.AddPersistentListener(home.OnClickPlay);
        home.btJogarRank = ranked;
        var friends = Play(o.Transform, style, "ButtonPlayFriends", MainMenuScene.Keys.Private, HeaderArt.Friends, new Vector2(300, 10), false, out home.textPlayFriendsPrice, out home.PlayFriendsByReward);
        friends.OnClick.AddPersistentListener(home.OnClickPlayFriends);

        // The ban strip slides up under the ranked button from below the screen.
        var ban = Controls.Image(o.Transform, style.Inset, Color.White, new Vector2(520, 76), "BanPanel");
        ban.Type = ImageType.Sliced;
        // Keeps the strip out of hit testing, so it takes no clicks from what it passes over.
        ban.RaycastTarget = false;
        ban.RectTransform.AnchorMin = ban.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        ban.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // The x of -300 is that of the ranked card, which keeps the strip in the card's column; a
        // move of the card has to be repeated here.
        ban.RectTransform.AnchoredPosition = new Vector2(-300, BanHideY);
        var banText = UiTemplates.Label(ban.Transform, "", style.Theme.FontBody, style.Theme.Danger, TextAnchor.MiddleCenter, "BanText", bold: true);
        banText.RectTransform.Stretch();
        home.banPanel = ban.SceneObject;
        home.banText = banText;

        var ranking = UiTemplates.StyledButton(o.Transform, style, false, Keys.Ranking, "Ranking", "ButtonRanking", new Vector2(300, style.Theme.ControlHeight + 4));
        // The two bottom buttons sit 340 apart and are 300 wide, which leaves 40 between them.
        ranking.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-170, 60));
        ranking.OnClick.AddPersistentListener(home.OnClickRanking);
        var more = UiTemplates.StyledButton(o.Transform, style, false, Keys.MoreGames, "Mais jogos", "ButtonMoreGames", new Vector2(300, style.Theme.ControlHeight + 4));
        more.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(170, 60));
        more.OnClick.AddPersistentListener(home.OnClickMoreGames);
        return o;
    }

    /// <summary>
    /// Builds a card whose whole face is the button. The primary flag changes just the icon's tint,
    /// and the caller adds the click handler and owns the two out objects.
    /// </summary>
    private static Button Play(Transform parent, VantorStyle style, string name, string captionKey, Sprite icon, Vector2 at, bool primary, out Text? price, out SceneObject? reward)
    {
        var card = Controls.Object(name, parent, new Vector2(520, 400));
        card.RectTransform!.Place(new Vector2(0.5f, 0.5f), at);
        var face = card.AddComponent<Image>();
        face.Sprite = style.Panel;
        face.Type = ImageType.Sliced;
        var b = card.AddComponent<Button>();
        b.TargetGraphic = face;
        // The with expression copies the theme's tints and replaces the disabled one, so the theme
        // itself keeps its own.
        b.Colors = style.Theme.Tints with { Disabled = new Color(0.5f, 0.5f, 0.5f, 0.6f) };
        var glyph = Controls.Image(card.Transform, icon, primary ? style.Trim : style.Theme.Text, new Vector2(120, 120), "Icon");
        glyph.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40));
        glyph.RaycastTarget = false;
        var caption = UiTemplates.Label(card.Transform, T(captionKey), style.Theme.FontTitle, style.Theme.Text, TextAnchor.MiddleCenter, "Caption", bold: true);
        caption.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -186), new Vector2(480, 60));
        UiTemplates.Bind(caption, captionKey);
        var row = Controls.Image(card.Transform, style.PrimaryButton, Color.White, new Vector2(260, 72), "Price");
        row.Type = ImageType.Sliced;
        row.RaycastTarget = false;
        row.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 50));
        var bolt = Controls.Image(row.Transform, HeaderArt.Bolt, style.OnAccent, new Vector2(44, 44), "EnergyIcon");
        bolt.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-36, 0));
        bolt.RaycastTarget = false;
        price = UiTemplates.Label(row.Transform, "", style.Theme.FontTitle, style.OnAccent, TextAnchor.MiddleLeft, "PriceText", bold: true);
        // Icon and price share the row: the icon is 44 wide around -36 and ends at -14, the label
        // is 80 wide around 30 and starts at -10, so 4 remain between them.
        price.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(80, 60));
        // The video badge at the card's corner.
        var badge = Controls.Image(card.Transform, Sprite.Pill(), style.Trim, new Vector2(150, 52), "VideoBadge");
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(1, 1), new Vector2(-16, -16));
        var play = Controls.Image(badge.Transform, HeaderArt.Play, style.OnAccent, new Vector2(28, 28), "Play");
        play.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0));
        play.RaycastTarget = false;
        var watch = UiTemplates.Label(badge.Transform, T(Keys.Video), style.Theme.FontSmall - 2, style.OnAccent, TextAnchor.MiddleLeft, "Caption", bold: true);
        watch.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(90, 40));
        UiTemplates.Bind(watch, Keys.Video);
        // The badge starts hidden, with its children already in place; whoever receives it as
        // reward shows it by activating this one object.
        badge.SceneObject.SetActive(false);
        reward = badge.SceneObject;
        return b;
    }
}
