/*
 * Hands the resource registry one factory per window and builds each object tree in code when its
 * factory runs. Register is the entry point; Store and NoAds both start from Card for the frame
 * and title, and Store adds one inactive Row as the pattern for its list. The builders also fill
 * the fields of PopupStore, LojaItem and PopupMessage, so those components get their labels,
 * buttons and container already wired. Many sizes are worked out from one another, so a changed
 * card width or margin has to be followed through to the rows.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The store's windows in both map styles: the energy store with its row template, the
/// header's opener of it, and the ad-error window that shows why a video could not be shown.
/// </summary>
public static class StoreTemplates
{
    /// <summary>
    /// Units without the gap: the layout group adds 16 between rows, so three rows take 3 * 112 + 2
    /// * 16 = 368.
    /// </summary>
    public const float RowHeight = 112;

    [TextKey]
    public static class Keys
    {
        public const string NoAdsTitle = "NoAds.Title";
        public const string NoAdsText = "NoAds.Text";
    }

    public static void Register(ResourceRegistry r)
    {
        // The opener is registered first and stands for the whole set, so a repeated call stops
        // here. If a template for the opener is already present from elsewhere, the windows below
        // are not registered either.
        if (r.HasTemplate(PopupStore.Opener)) return;
        r.RegisterTemplate(PopupStore.Opener, () =>
        {
            var o = SceneObject.CreateTemplate(PopupStore.Opener, rect: true);
            o.AddComponent<OpenOnPopupStack>();
            return o;
        });
        // Suffix, style and noAds are new variables in each pass, so each lambda keeps the values
        // of its own style.
        foreach (var (suffix, style) in new[] { ("Classic", VantorStyle.Classic), ("Roma", VantorStyle.Roma) })
        {
            r.RegisterTemplate(PopupStore.TemplateName + suffix, () => Store(PopupStore.TemplateName + suffix, style));
            // Any suffix but "Classic" takes the Roma name, so a third style would need its own
            // case here.
            string noAds = suffix == "Classic" ? AdsManager.NoAdsClassic : AdsManager.NoAdsRoma;
            r.RegisterTemplate(noAds, () => NoAds(noAds, style));
        }
    }

    // A framed card with its title and a short rule under it.
    private static SceneObject Card(string name, VantorStyle style, Vector2 size, string titleKey, string title) =>
        UiTemplates.TitledCard(name, style, size, titleKey, title, -34, -104, out _);

    private static SceneObject Store(string name, VantorStyle style)
    {
        var size = new Vector2(1000, 760);
        var card = Card(name, style, size, PopupStore.Keys.Title, "Loja de energia");
        // Added before the controls because the close button's listener is a method of this
        // component.
        var store = card.AddComponent<PopupStore>();
        var subtitle = UiTemplates.Label(card.Transform, "", style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Subtitle");
        subtitle.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -126), new Vector2(size.X - 120, 34));
        UiTemplates.Bind(subtitle, PopupStore.Keys.Subtitle);

        var close = Controls.Object("ButtonClose", card.Transform, new Vector2(72, 72));
        close.RectTransform!.Place(new Vector2(1, 1), new Vector2(-28, -28));
        var closeFace = close.AddComponent<Image>();
        closeFace.Sprite = Sprite.Pill();
        closeFace.Color = style.Theme.SurfaceRaised;
        var cross = Controls.Image(close.Transform, UiTemplates.TrimCross, style.Trim, new Vector2(40, 40), "Cross");
        cross.RaycastTarget = false;
        var closeButton = close.AddComponent<Button>();
        closeButton.TargetGraphic = closeFace;
        closeButton.Colors = style.Theme.Tints;
        closeButton.OnClick.AddPersistentListener(store.OnClickClose);

        // For the 1000 by 760 card this gives a list of 904 by 510.
        var list = Controls.Image(card.Transform, style.Inset, Color.White, new Vector2(size.X - 96, size.Y - 250), "List");
        list.Type = ImageType.Sliced;
        list.RaycastTarget = false;
        list.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 48));
        var rows = Controls.Object("Rows", list.Transform, Vector2.Zero);
        rows.RectTransform!.Stretch();
        // On a stretched rect a negative size delta is an inset, which leaves 864 by 470 for the
        // rows.
        rows.RectTransform.SizeDelta = new Vector2(-40, -40);
        var v = rows.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 16;
        v.ChildAlignment = TextAnchor.UpperCenter;
        // The group only positions the rows. Each keeps the width and height that Row gave it, so
        // RowHeight stays in force.
        v.ChildControlWidth = v.ChildControlHeight = false;
        v.ChildForceExpandWidth = v.ChildForceExpandHeight = false;
        store.container = rows.Transform;

        var notice = UiTemplates.Label(list.Transform, "", style.Theme.FontBody, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Notice");
        notice.RectTransform.Stretch();
        notice.RectTransform.SizeDelta = new Vector2(-120, -60);
        // Starts hidden and without text; whoever uses store.notice has to set the text and
        // activate it.
        notice.SceneObject.SetActive(false);
        store.notice = notice;

        // 136 is the list's 96 plus the rows' inset of 40, so a row is 864 wide and fills the
        // inner width exactly. Change the three numbers together.
        var row = Row(rows.Transform, style, size.X - 136);
        // Inactive, so that the pattern does not show up as a pack in the list.
        row.SceneObject.SetActive(false);
        store.storeItemTemplate = row;
        return card;
    }

    // A row: the bolt, the pack's name, and the price on the button that buys it.
    private static LojaItem Row(Transform parent, VantorStyle style, float width)
    {
        var o = Controls.Object("LojaItem", parent, new Vector2(width, RowHeight));
        var face = o.AddComponent<Image>();
        face.Sprite = style.SecondaryButton;
        face.Type = ImageType.Sliced;
        face.Color = style.Theme.Surface;
        face.RaycastTarget = false;
        var item = o.AddComponent<LojaItem>();
        var plate = Controls.Image(o.Transform, Sprite.Pill(), style.Theme.Field, new Vector2(80, 80), "EnergyPlate");
        plate.RaycastTarget = false;
        plate.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, 0));
        var bolt = Controls.Image(plate.Transform, HeaderArt.Bolt, style.Theme.Success, new Vector2(56, 56), "EnergyIcon");
        bolt.RaycastTarget = false;
        // The plate is handed over, not the bolt: the bolt is its child, so hiding or moving the
        // plate takes both along.
        item.energyIcon = plate;
        var desc = UiTemplates.Label(o.Transform, "", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleLeft, "Description", bold: true);
        // The label starts at 124, past the plate's 20 + 80 and a gap of 24. The 300 leaves room
        // for the 260 wide button, its inset of 20 and a gap of 20: a row of 864 gives a label of
        // 440.
        desc.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(124, 0), new Vector2(width - 124 - 300, 80));
        item.itemDesc = desc;
        var buy = UiTemplates.StyledButton(o.Transform, style, primary: true, "", "", "ButtonBuy", new Vector2(260, style.Theme.ControlHeight + 4));
        buy.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-20, 0));
        // The caption is the store's price, not a text key.
        if (buy.GetComponentInChildren<Text>(includeInactive: true) is { } caption)
        {
            // A language binding left on the caption could write over the price. DestroyImmediate
            // takes it off before the row is handed back, not at some later point.
            if (caption.GetComponent<TextSetLanguage>() is { } bound) SceneObject.DestroyImmediate(bound);
            item.itemPrice = caption;
        }
        buy.OnClick.AddPersistentListener(item.OnClickBuy);
        item.btn = buy;
        return item;
    }

    // The window of a video that cannot be shown: a title, a line, the service's reason, OK.
    private static SceneObject NoAds(string name, VantorStyle style)
    {
        var size = new Vector2(860, 460);
        var card = Card(name, style, size, Keys.NoAdsTitle, "Vídeo indisponível");
        var popup = card.AddComponent<PopupMessage>();
        var body = UiTemplates.Label(card.Transform, "", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Message");
        body.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(size.X - 120, 120));
        body.LineSpacing = 1.1f;
        UiTemplates.Bind(body, Keys.NoAdsText);
        // Has no text key, unlike the message above it, because the reason is only known at run
        // time; it is set through textDynamicError.
        var reason = UiTemplates.Label(card.Transform, "", style.Theme.FontSmall, new Color(0.93f, 0.5f, 0.42f), TextAnchor.MiddleCenter, "DynamicError");
        reason.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 142), new Vector2(size.X - 120, 40));
        popup.textDynamicError = reason;
        var ok = UiTemplates.StyledButton(card.Transform, style, primary: true, UiTemplates.Keys.Ok, "OK", "ButtonOk");
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 44));
        // The panels service is looked up at the click, not when the window is built; if there is
        // none, the click does nothing.
        ok.OnClick.AddPersistentListener(() => PanelsService.Instance?.Close(Models.WindowType.Warning, true, false));
        popup.buttonOk = ok;
        return card;
    }
}
