/*
 * Builds the older tournament popup in code and registers it as a template, one for each style
 * suffix. The builder creates the frame, title, close button, tab marker and tab buttons, then
 * four screens stacked in the same place. Along the way it stores the parts the popup drives in
 * PopupTournament's fields and binds the buttons to its handlers. At the end only the prize screen
 * is left active, which agrees with where the marker starts.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

// The older tournament popup in either map style: four tabs down the left, their screens to the right.
public static partial class CompeteTemplates
{
    /// <summary>
    /// The offsets below are chosen for a card of this size, so changing it means checking the tab
    /// column and the screen area too.
    /// </summary>
    public static readonly Vector2 TournamentSize = new(1400, 860);

    public static partial class Keys
    {
        /// <summary>
        /// Each key is passed to a caption or button together with a Portuguese fallback text.
        /// </summary>
        public const string TournamentTitle = "TournamentOld.Title";
        public const string TabPrize = "TournamentOld.Tab.Prize";
        public const string TabPodium = "TournamentOld.Tab.Podium";
        public const string TabCalendar = "TournamentOld.Tab.Calendar";
        public const string TabRules = "TournamentOld.Tab.Rules";
        public const string NoneScored = "TournamentOld.NoneScored";
        public const string Start = "TournamentOld.Start";
        public const string End = "TournamentOld.End";
        public const string Terms = "TournamentOld.Terms";
    }

    /// <summary>
    /// The template's name is the popup's name plus the suffix, and the registry is asked first, so
    /// calling this twice with one suffix registers a single template. The popup itself is built
    /// only when the registered delegate runs.
    /// </summary>
    static partial void RegisterTournament(ResourceRegistry r, string suffix, VantorStyle style)
    {
        string name = PopupTournament.PopupName + suffix;
        // Only the exact suffix "Roma" selects the Roman look; any other one gets the default art.
        if (!r.HasTemplate(name)) r.RegisterTemplate(name, () => TournamentPopup(name, style, suffix == "Roma"));
    }

    /// <summary>
    /// The component is added right after the frame, because the listeners and field assignments
    /// that follow need it.
    /// </summary>
    private static SceneObject TournamentPopup(string name, VantorStyle style, bool roman)
    {
        var theme = style.Theme;
        var root = UiTemplates.Frame(name, style, TournamentSize);
        var p = root.AddComponent<PopupTournament>();
        var card = root.Transform;
        var title = UiTemplates.Caption(card, Keys.TournamentTitle, "Torneio semanal", theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(900, 60));
        UiTemplates.CloseButton(card, style, 40).OnClick.AddPersistentListener(p.OnClickClose);

        // The marker sits behind the tab buttons, at the chosen tab's height.
        var marker = Controls.Image(card, Sprite.Pill(), style.Trim.WithAlpha(0.9f), new Vector2(330, 96), "Tab");
        // The marker is decoration, so it is kept from catching pointer input.
        marker.RaycastTarget = false;
        // Starts on the prize tab and uses the same TabX and height constants as the buttons, so
        // marker and button line up. At 330 by 96 against a button's 300 by 84, it shows a rim of
        // 15 units at the sides and 6 above and below.
        marker.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(PopupTournament.TabX, PopupTournament.PrizeY));
        p.tab = marker.Transform;
        TabButton(card, style, Keys.TabPrize, "Prêmio", "TabPrize", PopupTournament.PrizeY).OnClick.AddPersistentListener(p.OnClickPrize);
        TabButton(card, style, Keys.TabPodium, "Pódio", "TabPodium", PopupTournament.PodiumY).OnClick.AddPersistentListener(p.OnClickPodium);
        TabButton(card, style, Keys.TabCalendar, "Calendário", "TabCalendar", PopupTournament.CalendarY).OnClick.AddPersistentListener(p.OnClickCalendar);
        TabButton(card, style, Keys.TabRules, "Regras", "TabRules", PopupTournament.InterrogationY).OnClick.AddPersistentListener(p.OnClickInterrogation);

        var screenSize = new Vector2(940, 660);
        // Measured from the card's centre, the area runs from 190 - 470 = -280 to 190 + 470 = 660.
        // The card's half width is 700, so 40 units remain at the right, and the tabs keep the
        // space on the left.
        var screenAt = new Vector2(190, -30);
        // Makes one screen with its inset ground. All the screens share one size and position and
        // would cover each other, so only one should be active at a time.
        SceneObject Screen(string screenName)
        {
            var s = Controls.Object(screenName, card, screenSize);
            s.RectTransform!.Place(new Vector2(0.5f, 0.5f), screenAt);
            var ground = Controls.Image(s.Transform, style.Inset, Color.White, screenSize, "Ground");
            ground.Type = ImageType.Sliced;
            // The ground fills the whole screen, so it must not take input meant for the content.
            ground.RaycastTarget = false;
            return s;
        }

        p.screenPrize = Screen("ScreenPrize");
        // The size is 940 - 60 by 660 - 60, or 880 by 600, which leaves 30 units on each side. The
        // low alpha makes it a faint backdrop.
        p.imagePrize = Controls.Image(p.screenPrize.Transform, roman ? LobbyArt.Temple : LobbyArt.Globe, style.Trim.WithAlpha(0.25f), screenSize - new Vector2(60, 60), "ImagePrize");
        p.imagePrize.RaycastTarget = false;
        p.imagePrize.PreserveAspect = true;

        p.screenPodium = Screen("ScreenPodium");
        var list = List(p.screenPodium.Transform, style, screenSize - new Vector2(20, 20), new Vector2(0, -10), "ScrollView");
        p.scrollView = list.SceneObject;
        p.contentPodium = list.Content;
        p.templateRankingPos = PlayerRow(p.screenPodium.Transform, style, roman, screenSize.X - 60, "RankingPosition");
        // This row is a model for the ranking entries, so it is kept inactive and doesn't show as
        // an entry itself.
        p.templateRankingPos.SceneObject.SetActive(false);
        var waiting = Controls.Object("MiniWaiting", p.screenPodium.Transform, new Vector2(120, 120));
        UiTemplates.Spinner(waiting.Transform, style, Vector2.Zero, 110);
        // The spinner's holder is stored instead of the spinner, so the popup can show or hide the
        // whole indicator through one object.
        p.miniWaiting = waiting;
        var none = UiTemplates.Caption(p.screenPodium.Transform, Keys.NoneScored, "Ninguém pontuou neste torneio ainda.", theme.FontBody, theme.TextMuted, TextAnchor.MiddleCenter, "TextNoneScored");
        none.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(screenSize.X - 80, 80));
        // Stores the scene object and not the text, since the wording is fixed and only its
        // visibility has to change.
        p.textNoneScored = none.SceneObject;

        p.screenCalendar = Screen("ScreenCalendar");
        var startLabel = UiTemplates.Caption(p.screenCalendar.Transform, Keys.Start, "Início", theme.FontBody, theme.TextMuted, TextAnchor.MiddleCenter, "StartLabel");
        startLabel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(600, 50));
        // Created empty and without a key, unlike the captions around it, because the popup
        // supplies the value through this field; textEnd works the same way.
        p.textStart = UiTemplates.Label(p.screenCalendar.Transform, "", theme.FontDisplay, style.Trim, TextAnchor.MiddleCenter, "TextStart", bold: true);
        p.textStart.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(820, 90));
        var endLabel = UiTemplates.Caption(p.screenCalendar.Transform, Keys.End, "Fim", theme.FontBody, theme.TextMuted, TextAnchor.MiddleCenter, "EndLabel");
        endLabel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(600, 50));
        p.textEnd = UiTemplates.Label(p.screenCalendar.Transform, "", theme.FontDisplay, style.Trim, TextAnchor.MiddleCenter, "TextEnd", bold: true);
        p.textEnd.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -130), new Vector2(820, 90));

        p.screenInterrogation = Screen("ScreenInterrogation");
        // Comes to 880 by 460: the 200 units taken off the height leave room for the button at the
        // bottom.
        p.imageTerms = Controls.Image(p.screenInterrogation.Transform, BuiltinSprites.Checkmark, style.Trim.WithAlpha(0.25f), new Vector2(screenSize.X - 60, screenSize.Y - 200), "ImageTerms");
        p.imageTerms.RaycastTarget = false;
        p.imageTerms.PreserveAspect = true;
        p.imageTerms.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30));
        var terms = UiTemplates.StyledButton(p.screenInterrogation.Transform, style, primary: true, Keys.Terms, "Ler o regulamento", "ButtonTerms", new Vector2(420, 76));
        terms.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 66));
        terms.OnClick.AddPersistentListener(p.OnClickTermsOfUse);
        // Hidden only after everything is built. The prize screen stays active to match the
        // marker's starting height.
        p.screenPodium.SetActive(false);
        p.screenCalendar.SetActive(false);
        p.screenInterrogation.SetActive(false);
        return root;
    }

    /// <summary>
    /// Builds one tab as a pill with a centred label and returns its button, leaving the caller to
    /// attach the handler. The y value should be the same constant the popup uses for that tab's
    /// marker.
    /// </summary>
    private static Button TabButton(Transform card, VantorStyle style, string key, string fallback, string name, float y)
    {
        var o = Controls.Object(name, card, new Vector2(300, 84));
        o.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(PopupTournament.TabX, y));
        var ground = o.AddComponent<Image>();
        ground.Sprite = Sprite.Pill();
        ground.Color = style.Theme.SurfaceRaised;
        var label = UiTemplates.Caption(o.Transform, key, fallback, style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Label", bold: true);
        label.RectTransform.Stretch();
        // Lets the pointer through to the pill beneath, which is the button's own graphic.
        label.RaycastTarget = false;
        var b = o.AddComponent<Button>();
        // The theme's tints act on this graphic, so the pill changes colour with the button's
        // state while the label keeps its own.
        b.TargetGraphic = ground;
        b.Colors = style.Theme.Tints;
        return b;
    }
}
