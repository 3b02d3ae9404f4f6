/*
 * Builds the two local set-up scenes in code, as a tree of interface objects with their
 * components. Register ties each scene name to Build, which creates the canvas and its
 * SelectPlayersController, then calls SeatCard once per seat; SeatCard calls Carousel, and
 * Carousel calls Arrow for its two side buttons. The work is wiring: fields are filled and
 * listeners added here, and from then on the controller, the snippets and the scroll snaps react
 * to the player. Sibling order matters throughout, because later children lie above earlier ones.
 * A snippet finds its name field and carousel among its own children, so both must stay under the
 * card.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Texts;

namespace Vantor;

/// <summary>
/// The local set-up scenes "SelectPlayersClassic" (six seats) and "SelectPlayersRoma" (four):
/// a title, one card per seat with its colour, its type carousel and its name, and the back
/// and start buttons. The first seat starts as a human, the next two as bots, the rest closed.
/// </summary>
public static class SelectPlayersScene
{
    /// <summary>
    /// Taken from the enum member's name, so the registered scene name follows SceneKeys when a
    /// member is renamed.
    /// </summary>
    public const string Classic = nameof(SceneKeys.SelectPlayersClassic);
    public const string Roma = nameof(SceneKeys.SelectPlayersRoma);

    /// <summary>
    /// With the gap, three columns take 3 * 420 + 2 * 24 = 1308 units across and two rows take 2 *
    /// 300 + 24 = 624 units down.
    /// </summary>
    public static readonly Vector2 CardSize = new(420, 300);
    public const float Gap = 24;

    [TextKey]
    public static class Keys
    {
        public const string Title = "SelectPlayers.Title";
        public const string RulesClassic = "SelectPlayers.Rules.Classic";
        public const string RulesRoma = "SelectPlayers.Rules.Roma";
        public const string Human = "SelectPlayers.Type.Human";
        public const string Bot = "SelectPlayers.Type.Bot";
        public const string Closed = "SelectPlayers.Type.Closed";
        public const string Start = "SelectPlayers.Start";
        public const string Back = "SelectPlayers.Back";
        /// <summary>
        /// Shares the mode screen's loading text, so a change to that text shows here too.
        /// </summary>
        public const string Loading = "ChooseMode.Loading";
        public const string Yellow = "SelectPlayers.Color.Yellow";
        public const string Blue = "SelectPlayers.Color.Blue";
        public const string Purple = "SelectPlayers.Color.Purple";
        public const string Black = "SelectPlayers.Color.Black";
        public const string Green = "SelectPlayers.Color.Green";
        public const string Red = "SelectPlayers.Color.Red";
    }

    /// <summary>The display name's key of each colour of the maps (grey armies are called black).</summary>
    public static readonly IReadOnlyDictionary<string, string> ColorNameKeys = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["AMARELO"] = Keys.Yellow,
        ["AZUL"] = Keys.Blue,
        ["ROXO"] = Keys.Purple,
        ["CINZA"] = Keys.Black,
        ["VERDE"] = Keys.Green,
        ["VERMELHO"] = Keys.Red,
    };

    /// <summary>
    /// Both scenes share one builder and differ by the map captured in the lambda. The build index
    /// is the enum member's numeric value, so reordering SceneKeys changes it.
    /// </summary>
    public static void Register(EngineHost host)
    {
        host.Scenes.Register(Classic, s => Build(s, MapType.CLASSIC), buildIndex: (int)SceneKeys.SelectPlayersClassic);
        host.Scenes.Register(Roma, s => Build(s, MapType.ROMA), buildIndex: (int)SceneKeys.SelectPlayersRoma);
    }

    /// <summary>The seat cards of a map: one for each of its colours, six on the classic map and four on the Roman.</summary>
    public static int Seats(MapType map) => map == MapType.ROMA ? 4 : 6;

    /// <summary>
    /// Lays out one set-up scene. The map decides the style, the rules text, the number of seats
    /// and columns, and which start handler the button calls.
    /// </summary>
    public static void Build(Scene scene, MapType map)
    {
        // The scene belongs to its map; the colours come from it.
        World.SetMapType(map);
        var style = VantorStyle.ForMap(map);
        var canvas = Controls.Canvas("SelectPlayersCanvas");
        var root = canvas.Transform;
        // The group sits on the canvas object itself, so the controller's fade on the way back
        // dims the whole screen through one alpha.
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        var controller = canvas.SceneObject.AddComponent<SelectPlayersController>();
        controller.canvas = group;

        // Added first so that everything else lies above it; it takes its size from Stretch and
        // lets the pointer through.
        var bg = Controls.Image(root, null, style.Theme.Background, Vector2.Zero, "Background");
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;

        var title = UiTemplates.Label(root, T(Keys.Title), style.Theme.FontDisplay, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        // The anchor is the top centre of the canvas, so a negative y moves the title down from
        // the upper edge.
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(1200, 90));
        var rules = UiTemplates.Label(root, T(map == MapType.ROMA ? Keys.RulesRoma : Keys.RulesClassic), style.Theme.FontBody, style.Theme.TextMuted,
            TextAnchor.MiddleCenter, "Rules");
        rules.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(1300, 44));

        int seats = Seats(map);
        int columns = map == MapType.ROMA ? 2 : 3;
        // Integer division rounded up, so that a partly filled last row still counts: six seats in
        // three columns give 8 / 3 = 2 rows, four in two give 5 / 2 = 2.
        int rows = (seats + columns - 1) / columns;
        var colors = VantorColor.LIST;
        // Stops at the shorter of the seat count and the colour list, so a short list gives fewer
        // cards instead of an index out of range.
        for (int i = 0; i < seats && i < colors.Count; i++)
        {
            int col = i % columns, row = i / columns;
            // Centres the grid on the canvas and moves it down by 10. On the classic map the
            // columns fall at -444, 0 and 444 and the rows at 152 and -172; on the Roman map the
            // columns fall at -222 and 222. Row 0 is the upper one because y grows upwards.
            var at = new Vector2((col - (columns - 1) / 2f) * (CardSize.X + Gap), ((rows - 1) / 2f - row) * (CardSize.Y + Gap) - 10);
            int type = i == 0 ? SelectPlayerSnippet.Human : i < 3 ? SelectPlayerSnippet.Bot : SelectPlayerSnippet.Closed;
            // The order of adding is part of the match: BuildPlayers uses the position in this
            // list as the player's id and that position plus one as the team id.
            controller.selectSnippets.Add(SeatCard(root, style, controller, i, colors[i].name, type, at));
        }

        var back = UiTemplates.StyledButton(root, style, primary: false, Keys.Back, T(Keys.Back), "ButtonBack", new Vector2(440, 84));
        // With centres at -240 and 240 and a width of 440, the two buttons leave 40 units between
        // them.
        back.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-240, 70));
        back.OnClick.AddPersistentListener(controller.OnClickBack);
        NavigationComponent.BackOnEscape(back);
        var start = UiTemplates.StyledButton(root, style, primary: true, Keys.Start, T(Keys.Start), "ButtonStart", new Vector2(440, 84));
        start.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(240, 70));
        // The handler passes its own map to StartMatch, which sets it again and picks the game
        // scene from it, so it has to agree with the map of this scene.
        start.OnClick.AddPersistentListener(map == MapType.ROMA ? controller.OnClickStartRoma : controller.OnClickStartClassic);
        // Lets UpdateButtonStart lock the button while the seats do not allow a match.
        controller.btStart = start;

        // Created last so that it covers the cards and buttons. It stays inactive, together with
        // its loading label, until StartMatch switches it on.
        var cover = Controls.Image(root, null, Color.Black, Vector2.Zero, "BlackScreen");
        cover.RectTransform.Stretch();
        var loading = UiTemplates.Label(cover.Transform, T(Keys.Loading), style.Theme.FontBody, style.Theme.TextMuted, TextAnchor.MiddleCenter, "Label");
        loading.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 60));
        cover.SceneObject.SetActive(false);
        controller.blackScreen = cover.SceneObject;
    }

    /// <summary>
    /// Builds one card and returns its snippet for the controller's list. The type and colour must
    /// be set before the snippet's Start runs, since Start hands the type to the carousel and then
    /// paints the card and writes the name.
    /// </summary>
    private static SelectPlayerSnippet SeatCard(Transform root, VantorStyle style, SelectPlayersController controller, int seat, string color,
        int type, Vector2 at)
    {
        var card = Controls.Object("Seat" + seat, root, CardSize);
        card.RectTransform!.Place(new Vector2(0.5f, 0.5f), at);
        var bg = card.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        var snippet = card.AddComponent<SelectPlayerSnippet>();
        snippet.playerType = type;
        snippet.playerColor = color;
        // The lookup is ordinal, so the name must match letter for letter; a colour without an
        // entry gets an empty key rather than an exception.
        snippet.playerColorName = ColorNameKeys.TryGetValue(color, out var key) ? key : "";
        snippet.selectPlayersController = controller;

        // The seat's colour: a band across the top and a disc by the name.
        var band = Controls.Image(card.Transform, Sprite.Pill(), Color.White, new Vector2(0, 14), "ColorBand");
        band.RaycastTarget = false;
        var brt = band.RectTransform;
        // Anchored to both upper corners, the band follows the card's width: 420 - 56 = 364 units,
        // 28 in from each side. It is 14 high and hangs 24 below the top edge.
        brt.AnchorMin = new Vector2(0, 1);
        brt.AnchorMax = new Vector2(1, 1);
        brt.Pivot = new Vector2(0.5f, 1);
        brt.SizeDelta = new Vector2(-56, 14);
        brt.AnchoredPosition = new Vector2(0, -24);
        // The band is white only until OnEndLerp gives it the seat's colour; an image left out of
        // this list keeps its own.
        snippet.imagesToTint.Add(band);

        // The colour is the seat's and cannot be chosen: a flat swatch in a thin frame, not a round control.
        var swatchFrame = Controls.Image(card.Transform, Sprite.RoundedRect(8), style.Theme.Outline, new Vector2(40, 40), "ColorSwatchFrame");
        swatchFrame.RaycastTarget = false;
        // Spans -184 to -144 across, which leaves 10 units before the name field, whose left edge
        // is at 22 - 156 = -134.
        swatchFrame.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-164, 44));
        // At 34 units inside a frame of 40, it leaves 3 units of outline on each side.
        var disc = Controls.Image(swatchFrame.Transform, Sprite.RoundedRect(6), Color.White, new Vector2(34, 34), "ColorDisc");
        disc.RaycastTarget = false;
        disc.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
        snippet.imagesToTint.Add(disc);

        // Over a closed seat a veil dims the card; the carousel and the name field, which says the
        // seat is closed, stay above it so that they read.
        var veil = Controls.Image(card.Transform, style.Panel, UiTemplates.Dimming.WithAlpha(0.6f), Vector2.Zero, "Closed");
        veil.Type = ImageType.Sliced;
        veil.RectTransform.Stretch();

        // Starts empty because the snippet writes the default name in its Start, and again on each
        // change of type.
        var name = Controls.InputField(card.Transform, "", name: "PlayerName", theme: style.Theme);
        name.CharacterLimit = 20;
        name.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(22, 32), new Vector2(312, 64));

        var snap = Carousel(card.Transform, style);
        // The veil goes to the carousel and not to the snippet, whose OnEndLerp changes the texts
        // and colours but does not touch the veil.
        snap.alphaDisabled = veil.SceneObject;
        return snippet;
    }

    /// <summary>
    /// Builds the type chooser: a clipped viewport with three elements, and an arrow on either
    /// side. The viewport's 260 units leave 372 - 260 = 112, room for two arrows of 56.
    /// </summary>
    private static PlayerSnippetScrollSnap Carousel(Transform card, VantorStyle style)
    {
        var o = Controls.Object("TypeCarousel", card, new Vector2(372, 96));
        o.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -62));
        var group = o.AddComponent<CanvasGroup>();
        var snap = o.AddComponent<PlayerSnippetScrollSnap>();
        snap.canvasGroup = group;
        // Must equal the width of the viewport and of the elements below; change all three
        // together.
        snap.elementWidth = 260;

        var viewport = Controls.Object("Viewport", o.Transform, new Vector2(260, 96));
        viewport.AddComponent<RectMask2D>();
        // An invisible image gives the button a surface to be clicked, so a click on the viewport
        // steps to the next type. Colour tinting is off because there is nothing visible to tint.
        var hit = viewport.AddComponent<Image>();
        hit.Color = Color.Clear;
        var step = viewport.AddComponent<Button>();
        step.UseColorTint = false;
        step.TargetGraphic = hit;
        step.OnClick.AddPersistentListener(() => Quarnel.Audio.Play("Click", 1f, 1f, true));
        step.OnClick.AddPersistentListener(snap.Next);
        (Sprite Icon, string Key, string Name)[] kinds =
        [
            (LobbyArt.Human, Keys.Human, "Human"),
            (LobbyArt.Bot, Keys.Bot, "Bot"),
            (LobbyArt.Closed, Keys.Closed, "Closed"),
        ];
        // The order is the meaning: human, bot and closed must stand at 0, 1 and 2 as in
        // SelectPlayerSnippet, which passes that number to SetupSnap and takes one back from
        // onEndLerp.
        foreach (var (icon, key, kind) in kinds)
        {
            var element = Controls.Object(kind, viewport.Transform, new Vector2(260, 96));
            var pic = Controls.Image(element.Transform, icon, style.Theme.Text, new Vector2(52, 52), "Icon");
            pic.RaycastTarget = false;
            pic.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(22, 0));
            var label = UiTemplates.Label(element.Transform, T(key), style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleLeft, "Label", bold: true);
            label.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(170, 50));
            snap.elements.Add(element.RectTransform!);
        }

        Arrow(o.Transform, style, LobbyArt.ChevronLeft, "Previous", new Vector2(0, 0.5f), snap.Previous);
        Arrow(o.Transform, style, LobbyArt.ChevronRight, "Next", new Vector2(1, 0.5f), snap.Next);
        return snap;
    }

    /// <summary>
    /// Makes a round side button that plays the click and then runs the given step. Its icon
    /// ignores the pointer, so the click lands on the button's own background.
    /// </summary>
    private static void Arrow(Transform parent, VantorStyle style, Sprite sprite, string name, Vector2 anchor, Action onClick)
    {
        var o = Controls.Object(name, parent, new Vector2(56, 56));
        o.RectTransform!.Place(anchor, Vector2.Zero);
        var bg = o.AddComponent<Image>();
        bg.Sprite = Sprite.Pill();
        bg.Color = style.Theme.SurfaceRaised;
        var b = o.AddComponent<Button>();
        b.Colors = style.Theme.Tints;
        b.TargetGraphic = bg;
        b.OnClick.AddPersistentListener(() => Quarnel.Audio.Play("Click", 1f, 1f, true));
        b.OnClick.AddPersistentListener(onClick);
        var icon = Controls.Image(o.Transform, sprite, style.Trim, new Vector2(30, 30), "Icon");
        icon.RaycastTarget = false;
    }
}
