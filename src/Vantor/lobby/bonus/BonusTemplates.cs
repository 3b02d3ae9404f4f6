/*
 * Builds the daily bonus and news windows in code, once per map style, and the pairs notice.
 * Register stores a factory for each window under its popup name plus a style suffix, and
 * Navigation later loads the windows by the same names, so registration has to come first. The
 * private builders lay out a frame, add the popup component and fill its fields with the texts,
 * images and panels it controls; texts created empty are left to that component. PairsNotice is
 * not registered: its caller supplies the parent and receives the component.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>The daily bonus and news windows in both map styles ("…Classic", "…Roma"), and the pairs notice.</summary>
public static class BonusTemplates
{
    /// <summary>
    /// The builders derive text and picture widths from these sizes, but the day cells and the
    /// heights are fixed numbers, so a smaller window needs those checked too.
    /// </summary>
    public static readonly Vector2 BonusSize = new(1160, 660);
    public static readonly Vector2 NewsSize = new(1100, 760);

    [TextKey]
    public static class Keys
    {
        public const string BonusTitle = "Bonus.Title";
        public const string Day = "Bonus.Day";
        public const string NoEnergy = "Bonus.NoEnergy";
        /// <summary>
        /// The three windows share this key, so they share its wording as well; the news window
        /// then detaches its button from it.
        /// </summary>
        public const string Ok = "Popup.Button.Ok";
        public const string PairsHeader = "Pairs.Header";
        public const string PairsCenter = "Pairs.Center";
        public const string PairsDontShow = "Pairs.DontShow";
    }

    /// <summary>
    /// Adds the four window templates. A name that is already taken is left alone, so an earlier
    /// template wins and a second call changes nothing.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        foreach (var (suffix, style) in new[] { ("Classic", VantorStyle.Classic), ("Roma", VantorStyle.Roma) })
        {
            // Declared inside the loop, so each factory captures its own name and style. The
            // suffixes must match those given to Navigation.
            string bonus = PopupDailyBonus.PopupName + suffix, news = PopupNews.PopupName + suffix;
            if (!r.HasTemplate(bonus)) r.RegisterTemplate(bonus, () => DailyBonus(bonus, style));
            if (!r.HasTemplate(news)) r.RegisterTemplate(news, () => News(news, style));
        }
    }

    /// <summary>The windows the home opens, each on its own layer: the bonus on the menu layer, which lies over the news's popup layer.</summary>
    public static (Models.NavigationDefinition Bonus, Models.NavigationDefinition News) Navigation(string suffix) =>
        (new Models.NavigationDefinition
        {
            TargetAction = Models.WindowAction.Open,
            TargetType = Models.WindowType.Menu,
            TargetWindow = Resources.Load<SceneObject>(PopupDailyBonus.PopupName + suffix),
            UseBlackOut = true,
        },
        new Models.NavigationDefinition
        {
            TargetAction = Models.WindowAction.Open,
            TargetType = Models.WindowType.Popup,
            TargetWindow = Resources.Load<SceneObject>(PopupNews.PopupName + suffix),
            UseBlackOut = true,
        });


    /// <summary>
    /// Builds two panels of the same size, one over the other: the five days, and the message that
    /// energy is full, which starts hidden. The heading and the OK button belong to the frame and
    /// not to a panel, so they stay in view whichever panel is shown.
    /// </summary>
    private static SceneObject DailyBonus(string name, VantorStyle style)
    {
        var theme = style.Theme;
        var o = UiTemplates.Frame(name, style, BonusSize);
        var p = o.AddComponent<PopupDailyBonus>();
        var heading = UiTemplates.Caption(o.Transform, Keys.BonusTitle, "Bônus diário", theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Heading", bold: true);
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(800, 60));

        var energy = Controls.Object("PanelEnergy", o.Transform, BonusSize);
        energy.RectTransform!.Stretch();
        p.panelEnergy = energy;
        p.textTitle = UiTemplates.Label(energy.Transform, "", theme.FontBody, theme.Text, TextAnchor.MiddleCenter, "TextTitle", bold: true);
        p.textTitle.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(BonusSize.X - 120, 50));
        // Takes exactly the place of the title above, so the two must not be visible together;
        // this one starts inactive.
        p.textLimit = UiTemplates.Label(energy.Transform, "", theme.FontBody, theme.Text, TextAnchor.MiddleCenter, "TextLimit", bold: true);
        p.textLimit.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(BonusSize.X - 120, 50));
        // A long text shrinks from the body size down to 18 to stay within the line.
        p.textLimit.AutoSize = true;
        p.textLimit.AutoSizeMin = 18;
        p.textLimit.AutoSizeMax = theme.FontBody;
        p.textLimit.SceneObject.SetActive(false);
        var cell = new Vector2(184, 230);
        for (int i = 0; i < 5; i++)
        {
            var day = Controls.Image(energy.Transform, Sprite.RoundedRect(theme.CornerRadius), theme.Surface, cell, "Day" + (i + 1));
            // The cells are 184 + 20 = 204 units apart and centred on the third: -408, -204, 0,
            // 204 and 408. Together they take 5 * 184 + 4 * 20 = 1000 of the window's 1160 units.
            day.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * (cell.X + 20), 10));
            day.RaycastTarget = false;
            // The index counts from 0 and the days from 1. The number is joined on at build time,
            // so the label is plain text rather than a caption tied to the key.
            var label = UiTemplates.Label(day.Transform, UiTemplates.Localized(Keys.Day, "Dia") + " " + (i + 1), theme.FontSmall, theme.Text, TextAnchor.MiddleCenter, "Label", bold: true);
            label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(cell.X - 16, 40));
            var bolt = Controls.Image(day.Transform, HeaderArt.Bolt, theme.Text, new Vector2(72, 72), "Bolt");
            bolt.RaycastTarget = false;
            bolt.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4));
            var amount = UiTemplates.Label(day.Transform, "", theme.FontTitle, theme.Text, TextAnchor.MiddleCenter, "Energy", bold: true);
            amount.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(cell.X - 16, 56));
            // The two lists run in parallel: index 0 in both is day 1. Add to both for each cell,
            // or backgrounds and amounts no longer belong together.
            p.imageDayBackground.Add(day);
            p.textDayEnergy.Add(amount);
        }
        p.textNext = UiTemplates.Label(energy.Transform, "", theme.FontSmall, theme.TextMuted, TextAnchor.MiddleCenter, "TextNext");
        p.textNext.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(BonusSize.X - 120, 40));

        var full = Controls.Object("PanelNoEnergy", o.Transform, BonusSize);
        full.RectTransform!.Stretch();
        var fullBolt = Controls.Image(full.Transform, HeaderArt.Bolt, style.Trim, new Vector2(120, 120), "Bolt");
        fullBolt.RaycastTarget = false;
        fullBolt.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 70));
        var fullText = UiTemplates.Caption(full.Transform, Keys.NoEnergy, "Sua energia já está cheia.", theme.FontBody, theme.Text, TextAnchor.MiddleCenter, "Text");
        fullText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(BonusSize.X - 160, 110));
        // Hidden from the start, so the window opens on the days unless the popup switches panels.
        full.SetActive(false);
        p.panelNoEnergy = full;

        // Created after both panels and so above them, which keeps it within reach of the pointer.
        var ok = UiTemplates.StyledButton(o.Transform, style, primary: true, Keys.Ok, "OK", "ButtonOk", new Vector2(300, 76));
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 64));
        ok.OnClick.AddPersistentListener(p.OnClickOk);
        return o;
    }

    /// <summary>
    /// Builds the news window as an empty shell: a blank title, a faint globe in the picture's
    /// place and a button, each handed to PopupNews through its fields.
    /// </summary>
    private static SceneObject News(string name, VantorStyle style)
    {
        var theme = style.Theme;
        var o = UiTemplates.Frame(name, style, NewsSize);
        var p = o.AddComponent<PopupNews>();
        p.textTitle = UiTemplates.Label(o.Transform, "", theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "TextTitle", bold: true);
        p.textTitle.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(NewsSize.X - 200, 64));
        // The title's length is not known here, so it may shrink from the title size down to 24
        // before it runs out of room.
        p.textTitle.AutoSize = true;
        p.textTitle.AutoSizeMin = 24;
        p.textTitle.AutoSizeMax = theme.FontTitle;
        // The cross and the OK button call different handlers, so closing the news and accepting
        // it can have different effects.
        UiTemplates.CloseButton(o.Transform, style, 40).OnClick.AddPersistentListener(p.OnClickClose);
        var frame = Controls.Image(o.Transform, style.Inset, Color.White, new Vector2(NewsSize.X - 100, 480), "Frame");
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10));
        // The picture measures 970 by 450 in a frame of 1000 by 480, which leaves a border of 15
        // units on each side.
        p.imageNews = Controls.Image(frame.Transform, LobbyArt.Globe, style.Trim.WithAlpha(0.2f), new Vector2(NewsSize.X - 130, 450), "ImageNews");
        p.imageNews.RaycastTarget = false;
        // Keeps the proportions of whatever sprite is shown, so one of another shape is fitted
        // into the box and not stretched.
        p.imageNews.PreserveAspect = true;
        var ok = UiTemplates.StyledButton(o.Transform, style, primary: true, Keys.Ok, "OK", "ButtonOk", new Vector2(420, 76));
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 64));
        ok.OnClick.AddPersistentListener(p.OnClickOk);
        // The popup owns this caption, as its textButton field. The language component that ties
        // the text to the OK key is therefore removed, or it could put the key's text back over
        // the popup's own. It goes at once, so the finished template never carries it.
        p.textButton = ok.SceneObject.GetComponentInChildren<Text>();
        if (p.textButton?.SceneObject.GetComponent<TextSetLanguage>() is { } bound) SceneObject.DestroyImmediate(bound);
        return o;
    }

    /// <summary>The pairs notice under a parent, hidden until shown.</summary>
    public static DuplasWarning PairsNotice(Transform parent, VantorStyle style)
    {
        var theme = style.Theme;
        var o = Controls.Object("DuplasWarning", parent, new Vector2(900, 520));
        o.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
        var bg = o.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        // Switched off before the component is added, so that the fields below are filled by the
        // time DuplasWarning first becomes active.
        o.SetActive(false);
        var w = o.AddComponent<DuplasWarning>();
        w.headerTxt = UiTemplates.Caption(o.Transform, Keys.PairsHeader, "Partidas em duplas", theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Header", bold: true);
        w.headerTxt.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(800, 60));
        w.centerTxt = UiTemplates.Caption(o.Transform, Keys.PairsCenter, "", theme.FontBody, theme.Text, TextAnchor.MiddleCenter, "Center");
        w.centerTxt.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(780, 200));
        w.toggle = Controls.Toggle(o.Transform, UiTemplates.Localized(Keys.PairsDontShow, "Não mostrar de novo"), null, false, "Toggle", theme);
        w.toggle.SceneObject.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(-150, 150));
        w.okBtn = UiTemplates.StyledButton(o.Transform, style, primary: true, Keys.Ok, "OK", "ButtonOk", new Vector2(260, 72));
        w.okBtn.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60));
        // The caller gets the component, still inactive, and shows the notice through it.
        return w;
    }
}
