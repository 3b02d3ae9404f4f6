/*
 * Creates the whole mode-choice screen in code under one canvas and connects it to a
 * ChooseModeController. Build calls a helper for each layer, from the backdrop up to the warning
 * panels, and the order of the calls is the drawing order, later layers lying over earlier ones.
 * The helpers return the objects that the controller later shows, hides or fades, and Build stores
 * them in its fields. The map cards and the controller do not call each other: a card sets
 * World.MapType, and the controller reads it when a road is taken.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Backends;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Texts;

namespace Vantor;

/// <summary>
/// The mode-choice scene (build index 1): the title overlay waiting for a tap over the game's
/// ground, and under it the map menu: the classic and Roman map cards, the local road and the
/// online road. A saved match of the chosen map asks first whether to continue it.
/// </summary>
public static class ChooseModeScene
{
    public const string Name = nameof(SceneKeys.ChooseMode);

    [TextKey] public const string TaglineKey = "Initial.Tagline";
    [TextKey] public const string TapToPlayKey = "Initial.TapToPlay";

    /// <summary>
    /// The texts are looked up with T while the scene is built; the styled buttons are given the
    /// key as well as the text.
    /// </summary>
    [TextKey]
    public static class Keys
    {
        public const string Heading = "ChooseMode.Heading";
        public const string Classic = "ChooseMode.Map.Classic";
        public const string ClassicInfo = "ChooseMode.Map.Classic.Info";
        public const string Roma = "ChooseMode.Map.Roma";
        public const string RomaInfo = "ChooseMode.Map.Roma.Info";
        public const string ClassicPlayers = "ChooseMode.Map.Classic.Players";
        public const string RomaPlayers = "ChooseMode.Map.Roma.Players";
        public const string Chosen = "ChooseMode.Map.Chosen";
        public const string Local = "ChooseMode.Local";
        public const string Online = "ChooseMode.Online";
        public const string SavedTitle = "ChooseMode.Saved.Title";
        public const string SavedText = "ChooseMode.Saved.Text";
        public const string SavedNew = "ChooseMode.Saved.New";
        public const string SavedContinue = "ChooseMode.Saved.Continue";
        public const string Loading = "ChooseMode.Loading";
    }

    public const string MapMenuName = "ChooseModePanel";

    /// <summary>
    /// Fills the controller's fields before its Start reads them. A layer moved to another place in
    /// this order would cover, or be covered by, different neighbours.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The map the menu opens on: the last one chosen in this process, else the classic.
        if (World.MapType is not (MapType.CLASSIC or MapType.ROMA)) World.SetMapType(MapType.CLASSIC);

        var canvas = Controls.Canvas("ChooseModeCanvas");
        var root = canvas.Transform;
        var controller = canvas.SceneObject.AddComponent<ChooseModeController>();
        Backdrop(root);
        var menu = MapMenu(root, controller);
        // The title comes first, so the menu starts hidden. The controller's Start switches it on
        // itself when the scene is to open straight on the login panel.
        menu.SceneObject.SetActive(false);
        controller.MaptypeMenu = menu;
        // The tournament emblem and the login panel are made before the title overlay, so the
        // title lies over them.
        TournamentLayout.BuildModeChoice(root, menu.Transform, controller);
        LoginPanelScene.Build(root, controller);
        controller.titleOverlay = TitleOverlay(root, menu.SceneObject);
        // The map can still change while the menu is open, so a popup is made for each map and
        // OnClickLocal picks one by World.MapType. The listeners run in array order: the click
        // sound, then the action.
        controller.popUpDecision.classicPopUp = DecisionPopup(root, MapType.CLASSIC, controller.HideDecisionPopups,
            [controller.ClickSoundFX, controller.NewLocalGame], [controller.ClickSoundFX, controller.LoadSavedGame]);
        controller.popUpDecision.romanPopUp = DecisionPopup(root, MapType.ROMA, controller.HideDecisionPopups,
            [controller.ClickSoundFX, controller.NewLocalGame], [controller.ClickSoundFX, controller.LoadSavedGame]);
        // One cover for each map, made after the popups so that it lies over them. LoadSavedGame
        // shows the one for the current map and takes it away again only when the save is refused.
        controller.blackScreenClassic = BlackScreen(root, "BlackScreenClassic");
        controller.blackScreenRoma = BlackScreen(root, "BlackScreenRoma");
        // At the title and the menu, with nothing else open, Escape asks to close the game.
        var escape = canvas.SceneObject.AddComponent<EscapeAsksToClose>();
        // Evaluated when asked, not now, so it follows the current map and panels. A missing login
        // look or popup counts as closed through the false fallback. During a fade the answer is
        // false, so Escape cannot interrupt a change already under way.
        escape.TopLevel = () => EscapeAsksToClose.NothingOpen() && !controller.IsFading
            && !(controller.loginPanel?.Look(World.MapType)?.SceneObject.ActiveInHierarchy ?? false)
            && !(controller.popUpDecision.classicPopUp?.ActiveInHierarchy ?? false)
            && !(controller.popUpDecision.romanPopUp?.ActiveInHierarchy ?? false);
        // Created hidden; the controller's Start decides by VersionController.IS_DEV whether it
        // shows.
        controller.cheatText = CheatText(root);
        // The version check's two panels, over everything else of the scene.
        WarningAlertManager.Build(root);
        // A store that already exists is reused, so a second one is not added beside it; otherwise
        // a new object carries it. OnClickLocal asks this store whether there is a match to
        // continue.
        var save = SceneObject.FindFirstObjectByType<SavedMatchStore>();
        controller.save = save.Exists() ? save : SavedMatchStore.AddTo(new SceneObject("SaveManager"));
    }

    // The ground with a faint compass of rings behind everything: art by code, no pictures.
    private static void Backdrop(Transform root)
    {
        var bg = Controls.Image(root, null, VantorTheme.Ground, Vector2.Zero, "Background");
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        // Reference diameters from the outermost ring inwards. Later rings are drawn over earlier
        // ones and are a little stronger.
        int[] rings = [1500, 1120, 760, 420];
        // The opacity rises 0.22, 0.30, 0.38, 0.46 towards the centre. The 1500 ring is drawn 1495
        // wide: its edge lies 747.5 from the centre and the middle of its 3-unit line at 746, four
        // inside the reference radius of 750.
        for (int i = 0; i < rings.Length; i++)
        {
            // A line of three units whose middle lies four units inside the ring's reference size.
            var ring = Controls.Image(root, Sprite.PillOutline(3), VantorTheme.Line.WithAlpha(0.22f + 0.08f * i), new Vector2(rings[i] - 5, rings[i] - 5), "Ring" + i);
            ring.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40));
            ring.RaycastTarget = false;
        }
        var horizon = Controls.Image(root, null, VantorTheme.Line.WithAlpha(0.35f), new Vector2(0, 2), "Horizon");
        // Anchored to the left and right edges at half height, so the zero width in SizeDelta
        // means as wide as the parent, and only the height of 2 is a real size. The offset of 40
        // puts the line through the common centre of the rings.
        horizon.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        horizon.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        horizon.RectTransform.SizeDelta = new Vector2(0, 2);
        horizon.RectTransform.AnchoredPosition = new Vector2(0, 40);
        horizon.RaycastTarget = false;
    }

    /// <summary>
    /// Builds the tap layer and its texts, and hands the menu object to InitialSceneController,
    /// whose OnClickToPlay receives the tap.
    /// </summary>
    private static SceneObject TitleOverlay(Transform root, SceneObject panel)
    {
        var overlay = Controls.Object("InitialScene", root, Vector2.Zero);
        overlay.RectTransform!.Stretch();
        overlay.AddComponent<CanvasGroup>();
        // The button needs a graphic to be hit, so a fully transparent image fills the screen.
        var hit = overlay.AddComponent<Image>();
        hit.Color = Color.Clear; // the whole screen takes the tap
        var tap = overlay.AddComponent<Button>();
        tap.TargetGraphic = hit;
        // The target image is invisible, so a press has nothing to tint.
        tap.UseColorTint = false;

        var title = Controls.Label(overlay.Transform, "VANTOR", VantorTheme.FontHero, VantorTheme.Text, TextAnchor.MiddleCenter, "Title");
        title.FontStyle = FontStyle.Bold;
        // The name may run past its box of 1200 units rather than break into two lines.
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 130), new Vector2(1200, 180));

        var rule = Controls.Image(overlay.Transform, Sprite.Pill(), VantorTheme.Gold, new Vector2(160, 6), "Rule");
        // At the same height of 40 as the horizon and ring centre of the backdrop; move them
        // together.
        rule.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40));
        rule.RaycastTarget = false;

        var tagline = Controls.Label(overlay.Transform, T(TaglineKey), VantorTheme.Ui.FontTitle, VantorTheme.TextMuted, TextAnchor.MiddleCenter, "Tagline");
        tagline.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -36), new Vector2(1200, 64));

        var prompt = Controls.Label(overlay.Transform, T(TapToPlayKey), VantorTheme.Ui.FontBody, VantorTheme.Gold, TextAnchor.MiddleCenter, "TapToPlay");
        prompt.FontStyle = FontStyle.Bold;
        // Measured from the bottom edge, unlike the three pieces above, which keep their distance
        // from the centre on any window height.
        prompt.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(900, 60));

        var controller = overlay.AddComponent<InitialSceneController>();
        controller.chooseModePanel = panel;
        controller.BGM_Initial = Resources.Load<AudioClip>(SoundBank.ThemeTitle);
        controller.prompt = prompt;
        tap.OnClick.AddPersistentListener(controller.OnClickToPlay);
        return overlay;
    }

    // The map menu: name, heading, the two map cards and the two roads under them.
    private static CanvasGroup MapMenu(Transform root, ChooseModeController controller)
    {
        // The CanvasGroup goes on the root of the menu because the controller fades the whole menu
        // through its Alpha; that group is what this method returns.
        var menu = Controls.Object(MapMenuName, root, Vector2.Zero);
        menu.RectTransform!.Stretch();
        var group = menu.AddComponent<CanvasGroup>();
        // Every player passes the map menu at each start and after each offline match.
        RateUsTemplates.Register(EngineHost.Current.Resources);
        SupportTemplates.Register(EngineHost.Current.Resources);
        // Added after the two Register calls, so both have run before this component does.
        menu.AddComponent<RateUsController>();

        var name = UiTemplates.Label(menu.Transform, "VANTOR", VantorTheme.Ui.FontDisplay, VantorTheme.Gold, TextAnchor.MiddleCenter, "Title", bold: true);
        name.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 90));
        var heading = UiTemplates.Label(menu.Transform, T(Keys.Heading), VantorTheme.Ui.FontTitle, VantorTheme.Text, TextAnchor.MiddleCenter, "Heading");
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -168), new Vector2(1100, 60));

        // Cards 540 wide centred at -300 and 300 reach from -570 to -30 and from 30 to 570,
        // leaving a gap of 60. A wider card needs new positions too.
        MapCard(menu.Transform, MapType.CLASSIC, new Vector2(-300, 20));
        MapCard(menu.Transform, MapType.ROMA, new Vector2(300, 20));

        // Buttons 440 wide centred at -240 and 240 leave a gap of 40 between them.
        var local = UiTemplates.StyledButton(menu.Transform, VantorStyle.Classic, primary: true, Keys.Local, T(Keys.Local), "ButtonLocal", new Vector2(440, 84));
        local.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-240, 110));
        // No separate sound listener here: OnClickLocal plays the click itself, after its test for
        // a running fade.
        local.OnClick.AddPersistentListener(controller.OnClickLocal);
        var online = UiTemplates.StyledButton(menu.Transform, VantorStyle.Classic, primary: false, Keys.Online, T(Keys.Online), "ButtonOnline", new Vector2(440, 84));
        online.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(240, 110));
        // Binds the overload without parameters, which fades the menu and lets FadeOut play the
        // click. A sound listener added here would make it play twice.
        online.OnClick.AddPersistentListener(controller.OnChooseMapType);
        return group;
    }

    /// <summary>
    /// One method makes both cards, with the map deciding style, emblem and texts. A click only
    /// writes World.MapType; each card's MapChoiceMark compares that value with its own map every
    /// frame, so choosing one card unmarks the other without either knowing of it.
    /// </summary>
    private static void MapCard(Transform parent, MapType map, Vector2 position)
    {
        var style = VantorStyle.ForMap(map);
        bool roma = map == MapType.ROMA;
        var card = Controls.Object(roma ? "MapRoma" : "MapClassic", parent, new Vector2(540, 440));
        card.RectTransform!.Place(new Vector2(0.5f, 0.5f), position);
        var bg = card.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        var button = card.AddComponent<Button>();
        button.Colors = style.Theme.Tints;
        button.TargetGraphic = bg;
        // Its autoSelect stays false, so the component does nothing at Start and sets the map only
        // on a click.
        var choose = card.AddComponent<ButtonChooseMapType>();
        choose.mapType = map;
        // Wrapped in a lambda because the listener takes no arguments. It is added before
        // ChooseMap, so the sound is asked for first.
        button.OnClick.AddPersistentListener(() => Quarnel.Audio.Play("Click", 1f, 1f, true));
        button.OnClick.AddPersistentListener(choose.ChooseMap);

        // The card not chosen dims its emblem only: its words must still read.
        var emblem = Controls.Image(card.Transform, roma ? LobbyArt.Temple : LobbyArt.Globe, style.Trim, new Vector2(150, 150), "Emblem");
        emblem.RaycastTarget = false;
        emblem.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -44));
        // Sits on the emblem and not on the card, because MapChoiceMark lowers the alpha of this
        // group to 0.62 when the map is not the current one.
        var group = emblem.SceneObject.AddComponent<CanvasGroup>();
        var title = UiTemplates.Label(card.Transform, T(roma ? Keys.Roma : Keys.Classic), style.Theme.FontTitle, style.Theme.Text, TextAnchor.MiddleCenter, "Name", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -214), new Vector2(480, 60));
        var info = UiTemplates.Label(card.Transform, T(roma ? Keys.RomaInfo : Keys.ClassicInfo), style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Info");
        info.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -278), new Vector2(480, 36));
        var players = UiTemplates.Label(card.Transform, T(roma ? Keys.RomaPlayers : Keys.ClassicPlayers), style.Theme.FontSmall, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Players");
        players.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -316), new Vector2(480, 36));

        // The chosen card: a gold frame round it and a label at its foot.
        var selected = Controls.Object("Selected", card.Transform, Vector2.Zero);
        selected.RectTransform!.Stretch();
        // On a stretched rectangle this is the excess over the parent: the 540 by 440 card gets a
        // 556 by 456 frame, 8 units beyond each side. It must follow Stretch, which would
        // otherwise set the size again.
        selected.RectTransform.SizeDelta = new Vector2(16, 16);
        var frame = selected.AddComponent<Image>();
        frame.Sprite = Sprite.RoundedOutline(VantorTheme.Ui.CornerRadius + 6, 5);
        frame.Color = style.Trim;
        // The frame and the pill lie over the card's button, so neither may take the pointer from
        // it.
        frame.RaycastTarget = false;
        var pill = Controls.Image(selected.Transform, Sprite.Pill(), style.Trim, new Vector2(220, 44), "ChosenPill");
        pill.RaycastTarget = false;
        pill.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 46));
        var chosen = UiTemplates.Label(pill.Transform, T(Keys.Chosen), style.Theme.FontSmall, VantorTheme.Ink, TextAnchor.MiddleCenter, "Label", bold: true);
        chosen.RectTransform.Stretch();

        // Must be on the card and not on the Selected object: the mark switches that object off,
        // and a component on an inactive object would get no LateUpdate to switch it on again.
        var mark = card.AddComponent<MapChoiceMark>();
        mark.mapType = map;
        mark.selected = selected;
        mark.group = group;
    }

    /// <summary>The continue-or-new popup of a saved match, in the map's style; a tap outside the card closes it.</summary>
    internal static SceneObject DecisionPopup(Transform root, MapType map, Action dismiss, Action[] fresh, Action[] resume)
    {
        // The style is fixed by the map passed in and not by World.MapType, since both popups are
        // built before the player chooses.
        var style = VantorStyle.ForMap(map);
        var popup = Controls.Object(map == MapType.ROMA ? "PopUpDecisionRoma" : "PopUpDecisionClassic", root, Vector2.Zero);
        popup.RectTransform!.Stretch();
        // The dimming fills the screen and is also the target of the button that calls dismiss, so
        // a tap beside the card closes the popup without starting or loading a match.
        var dim = popup.AddComponent<Image>();
        dim.Color = UiTemplates.Dimming.WithAlpha(0.72f);
        var outside = popup.AddComponent<Button>();
        outside.UseColorTint = false;
        outside.TargetGraphic = dim;
        outside.OnClick.AddPersistentListener(dismiss);

        // Created after the dimming image and as a child of it, so the card is drawn on top.
        var card = Controls.Object("Card", popup.Transform, new Vector2(900, 470));
        var bg = card.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        var title = UiTemplates.Label(card.Transform, T(Keys.SavedTitle), style.Theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(800, 60));
        var rule = Controls.Image(card.Transform, Sprite.Pill(), style.Trim.WithAlpha(0.55f), new Vector2(96, 3), "Rule");
        rule.RaycastTarget = false;
        rule.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -112));
        var body = UiTemplates.Label(card.Transform, T(Keys.SavedText), style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Body");
        body.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(780, 150));
        body.LineSpacing = 1.1f;
        // Two buttons 340 wide centred at -190 and 190 reach from -360 to 360 with a gap of 40,
        // inside the card's 900.
        var freshButton = UiTemplates.StyledButton(card.Transform, style, primary: false, Keys.SavedNew, T(Keys.SavedNew), "ButtonNewGame", new Vector2(340, 72));
        freshButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-190, 44));
        // Listeners are added in the order of the array, so the caller decides what runs first. An
        // empty array would leave a button that does nothing.
        foreach (var a in fresh) freshButton.OnClick.AddPersistentListener(a);
        var resumeButton = UiTemplates.StyledButton(card.Transform, style, primary: true, Keys.SavedContinue, T(Keys.SavedContinue), "ButtonContinue", new Vector2(340, 72));
        resumeButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(190, 44));
        foreach (var a in resume) resumeButton.OnClick.AddPersistentListener(a);
        // Hidden only after it is complete; OnClickLocal shows it when the store has a saved
        // match, and HideDecisionPopups hides it again.
        popup.SetActive(false);
        return popup;
    }

    /// <summary>
    /// A full black layer with a loading label, returned hidden. The label is its child, so
    /// switching the cover on or off takes the label with it.
    /// </summary>
    internal static SceneObject BlackScreen(Transform root, string name)
    {
        var cover = Controls.Image(root, null, Color.Black, Vector2.Zero, name);
        cover.RectTransform.Stretch();
        var label = UiTemplates.Label(cover.Transform, T(Keys.Loading), VantorTheme.Ui.FontBody, VantorTheme.TextMuted, TextAnchor.MiddleCenter, "Label");
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 60));
        cover.SceneObject.SetActive(false);
        return cover.SceneObject;
    }

    /// <summary>
    /// The label is a fixed word and not a text key, so it is the same in every language. It sits
    /// 24 units in and 18 down from the top left corner.
    /// </summary>
    private static SceneObject CheatText(Transform root)
    {
        var dev = UiTemplates.Label(root, "DEV", VantorTheme.Ui.FontSmall, VantorTheme.Ui.Danger, TextAnchor.UpperLeft, "CheatText", bold: true);
        dev.RectTransform.Place(new Vector2(0, 1), new Vector2(24, -18), new Vector2(120, 36));
        dev.SceneObject.SetActive(false);
        return dev.SceneObject;
    }
}
