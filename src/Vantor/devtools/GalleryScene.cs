/*
 * Builds a developer screen of sample UI cards on one canvas and wires their controls to a shared
 * status line. Build lays out the backdrop, the header and a three-column grid, then Card makes an
 * empty titled column for each card method to fill. Handlers report through one GalleryDriver,
 * which holds the status text, the click counter and the field to focus. The card methods set the
 * driver's Counter and Focus as they build, so they must run before its Start. Start then
 * activates that field, and Update picks how the canvas scales.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;

namespace Vantor.devtools;

/// <summary>
/// Every widget of the engine's UI on one screen (developer scene "gallery"): text at three
/// sizes with markup, links and escaped outside text; buttons; toggles, a choice group, a
/// slider and a dropdown; input fields; scroll views; images, shapes, a grid, a mask and a
/// faded group. Small handlers make the controls answer, so the screen can be tried by hand.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    /// <summary>
    /// Colours, font sizes and control heights come from this theme, but many widths and row
    /// heights below are written out by hand and won't follow a change to it.
    /// </summary>
    private static readonly UiTheme theme = UiTheme.Default;
    private const string Accents = "Ação, coração, avô, pão: 1º lugar, 2ª rodada, 90°, ∞";

    public static void Build(Scene scene)
    {
        var canvas = Controls.Canvas("Gallery");
        var root = canvas.Transform;
        var bg = Controls.Image(root, null, theme.Background, Vector2.Zero, "Background");
        bg.RectTransform.Stretch();
        // The backdrop covers the whole canvas, so it is kept out of raycasts and can't be what a
        // click hits.
        bg.RaycastTarget = false;

        var title = Controls.Label(root, "Galeria de componentes", theme.FontTitle, theme.Text, TextAnchor.MiddleLeft, "Title");
        title.FontStyle = FontStyle.Bold;
        // Anchor (0, 1) is the top left corner and y grows upward, so -28 puts the title 28 units
        // below the top edge. The status line mirrors this from the top right corner.
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(48, -28), new Vector2(900, 64));
        var status = Controls.Label(root, "Clique num controle", theme.FontSmall, theme.TextMuted, TextAnchor.MiddleRight, "Status");
        status.RectTransform.Place(new Vector2(1, 1), new Vector2(-48, -32), new Vector2(900, 56));

        var cards = Controls.Object("Cards", root, Vector2.Zero);
        var crt = cards.RectTransform!;
        crt.Stretch();
        // On a stretched rect a negative SizeDelta is an inset, here 96 units in width and 144 in
        // height. With a centred pivot that leaves 72 above and below, and the shift of -52 turns
        // it into 124 above, clear of the header, and 20 below.
        crt.SizeDelta = new Vector2(-96, -144);
        crt.AnchoredPosition = new Vector2(0, -52);
        var grid = cards.AddComponent<GridLayoutGroup>();
        // Three columns take 3 * 590 + 2 * 27 = 1824 units, just what a canvas 1920 wide leaves
        // after the inset of 96. Two rows take 2 * 440 + 28 = 908. The inset in Card leaves 538 of
        // the 590 for a body, and TextCard and ImageCard repeat that number, so change them
        // together.
        grid.CellSize = new Vector2(590, 440);
        grid.Spacing = new Vector2(27, 28);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.UpperCenter;

        // The driver sits on the canvas object because its Update looks for the CanvasScaler
        // there. It is made before the cards, since their handlers capture it.
        var driver = canvas.SceneObject.AddComponent<GalleryDriver>();
        driver.Status = status;
        TextCard(Card(cards.Transform, "Texto"), driver);
        ButtonCard(Card(cards.Transform, "Botões"), driver);
        ChoiceCard(Card(cards.Transform, "Escolhas"), driver);
        InputCard(Card(cards.Transform, "Entrada"), driver);
        ScrollCard(Card(cards.Transform, "Rolagem"));
        ImageCard(Card(cards.Transform, "Imagens, grade e máscara"));
    }

    // A titled panel; its body is a column that lays out rows of a fixed height.
    private static Transform Card(Transform parent, string name)
    {
        var panel = Controls.Panel(parent, name);
        var t = Controls.Label(panel.Transform, name, theme.FontBody, theme.Accent, TextAnchor.MiddleLeft, "Title");
        t.FontStyle = FontStyle.Bold;
        t.RectTransform.Place(new Vector2(0, 1), new Vector2(26, -16), new Vector2(540, 44));
        var body = Controls.Object("Body", panel.Transform, Vector2.Zero);
        var brt = body.RectTransform!;
        brt.Stretch();
        // A card of 590 x 440 leaves a body of 538 x 348. The shift of -33 turns 46 units above
        // and below into 79 above, under the title that ends at 60, and 13 below.
        brt.SizeDelta = new Vector2(-52, -92);
        brt.AnchoredPosition = new Vector2(0, -33);
        var column = body.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12;
        // The column leaves heights alone, so whoever adds a child must give it one through
        // SizeDelta. Widths are usually passed as 0 and filled in by the column; TextCard is the
        // exception.
        column.ChildControlHeight = false;
        column.ChildForceExpandHeight = false;
        return body.Transform;
    }

    // A row of children at their own widths, or (controlWidth) at the widths they ask for.
    private static SceneObject Row(Transform body, float height, float spacing = 16, bool controlWidth = false)
    {
        var row = Controls.Object("Row", body, new Vector2(0, height));
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = spacing;
        h.ChildControlWidth = controlWidth;
        h.ChildForceExpandWidth = false;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        h.ChildControlHeight = false;
        h.ChildForceExpandHeight = false;
        return row;
    }

    private static void TextCard(Transform body, GalleryDriver driver)
    {
        // Each sample gets a row height picked by hand for its font size. The card's seven
        // children add up to 266 units plus six gaps of 12, which is 338 of the 348 available, so
        // another row would not fit.
        foreach (var (size, h, sample) in new[]
        {
            (theme.FontSmall, 28f, "Pequeno: ação, avô, pão, 1º, 2ª, 90°, ∞"),
            (theme.FontBody, 36f, "Corpo: coração, pão, 1º, 2ª, ∞"),
            (theme.FontTitle, 50f, "Título: ação, 1º, ∞"),
        })
        {
            var t = Controls.Label(body, sample, size, theme.Text, TextAnchor.MiddleLeft, $"Text {size}");
            t.RectTransform.SizeDelta = new Vector2(0, h);
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        }
        var rich = Controls.Label(body, "", theme.FontBody, theme.Text, TextAnchor.MiddleLeft, "Rich");
        // SetMarkup reads the tags, while the text given to Label for the "Escaped" line below
        // shows its tags as plain characters. The id in the link tag, "regras", is what LinkClicks
        // reports.
        rich.SetMarkup("<color=#D4A33F>ouro</color>, <b>negrito</b>, <size=40>∞</size>, <link=regras><color=#7FB3FF>regras</color></link>");
        rich.RectTransform.SizeDelta = new Vector2(0, 42);
        // The label must take part in raycasts, or a click would not reach the LinkClicks on the
        // same object.
        rich.RaycastTarget = true;
        rich.SceneObject.AddComponent<LinkClicks>().Driver = driver;
        var outside = Controls.Label(body, "De fora: <b>Zé</b> & cia",
            theme.FontSmall, theme.TextMuted, TextAnchor.MiddleLeft, "Escaped");
        outside.RectTransform.SizeDelta = new Vector2(0, 30);
        var fitted = Controls.Label(body, "Texto longo que encolhe para caber na caixa", theme.FontBody, theme.Text, TextAnchor.MiddleLeft, "AutoSize");
        fitted.RectTransform.SizeDelta = new Vector2(0, 36);
        fitted.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The size may shrink from the theme's body size down to 14 until the text fits its box.
        // Overflow matters here, because with wrapping the text could break onto a second line
        // instead.
        fitted.AutoSize = true;
        fitted.AutoSizeMin = 14;
        fitted.AutoSizeMax = theme.FontBody;

        var chip = Controls.Object("Chip", body, new Vector2(0, 44));
        var chipBg = chip.AddComponent<Image>();
        chipBg.Sprite = Sprite.Pill();
        chipBg.Color = theme.SurfaceRaised;
        var pad = chip.AddComponent<HorizontalLayoutGroup>();
        pad.Padding = new RectOffset(22, 22, 4, 4);
        pad.ChildForceExpandWidth = false;
        // The fitter takes the chip's width from the layout group: the label's own width plus 22
        // units of padding on each side. The width 0 passed above is only a start value.
        var fit = chip.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        var chipText = Controls.Label(chip.Transform, "ajuste ao conteúdo", theme.FontSmall, theme.Text, TextAnchor.MiddleCenter);
        chipText.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The chip's fitter and the column can't both set its width, so the column stops
        // controlling widths for this whole card and the loop gives the other children the body's
        // 538. The loop must stay last, as a child added after it would miss its width. It knows
        // the chip by its name, so rename both together.
        body.GetComponent<VerticalLayoutGroup>()!.ChildControlWidth = false;
        foreach (var ch in body.Children)
            if (ch.SceneObject.Name != "Chip") ((RectTransform)ch).SizeDelta = ((RectTransform)ch).SizeDelta with { X = 538 };
    }

    private static void ButtonCard(Transform body, GalleryDriver driver)
    {
        var row = Row(body, theme.ControlHeight);
        var primary = Controls.Button(row.Transform, "Jogar");
        primary.RectTransform.SizeDelta = new Vector2(250, theme.ControlHeight);
        primary.OnClick.AddListener(() => driver.Clicked("Jogar"));
        var secondary = Controls.Button(row.Transform, "Opções", fill: theme.SurfaceRaised, textColor: theme.Text);
        secondary.RectTransform.SizeDelta = new Vector2(250, theme.ControlHeight);
        secondary.OnClick.AddListener(() => driver.Clicked("Opções"));

        var row2 = Row(body, theme.ControlHeight);
        var off = Controls.Button(row2.Transform, "Indisponível", fill: theme.SurfaceRaised, textColor: theme.TextMuted);
        off.RectTransform.SizeDelta = new Vector2(250, theme.ControlHeight);
        // This button gets no listener, because a button that isn't interactable raises no click.
        off.Interactable = false;
        var danger = Controls.Button(row2.Transform, "Sair", fill: theme.Danger, textColor: theme.Text);
        danger.RectTransform.SizeDelta = new Vector2(250, theme.ControlHeight);
        danger.OnClick.AddListener(() => driver.Clicked("Sair"));

        var counter = Controls.Label(body, "Cliques: 0", theme.FontBody, theme.TextMuted, TextAnchor.MiddleLeft, "Counter");
        counter.RectTransform.SizeDelta = new Vector2(0, 44);
        // GalleryDriver.Clicked writes the running total here. Without this assignment it would go
        // on counting but show nothing.
        driver.Counter = counter;

        var group = Controls.Object("Faded Group", body, new Vector2(0, 96));
        // The group's alpha multiplies that of everything inside it, background and text alike: a
        // child with an alpha of 0.5 of its own would show at 0.25.
        group.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var groupBg = group.AddComponent<Image>();
        groupBg.Sprite = theme.Rounded;
        groupBg.Color = theme.SurfaceRaised;
        var groupText = Controls.Label(group.Transform, "Grupo a 50%: opacidade multiplicada", theme.FontSmall, theme.Text, TextAnchor.MiddleCenter);
        Controls.Fill(groupText.RectTransform, 16);
    }

    private static void ChoiceCard(Transform body, GalleryDriver driver)
    {
        var row = Row(body, 52, 40, controlWidth: true);
        var sound = Controls.Toggle(row.Transform, "Som", isOn: true);
        var music = Controls.Toggle(row.Transform, "Música");
        // Listeners are added after the toggles have their first state, so building the card puts
        // no message on the status line.
        sound.OnValueChanged.AddListener(v => driver.Say($"Som: {(v ? "ligado" : "desligado")}"));
        music.OnValueChanged.AddListener(v => driver.Say($"Música: {(v ? "ligada" : "desligada")}"));

        var radios = Row(body, 52, 18, controlWidth: true);
        var group = radios.AddComponent<ToggleGroup>();
        string[] maps = { "Clássico", "Roma", "Américas" };
        for (int i = 0; i < maps.Length; i++)
        {
            var r = Controls.Toggle(radios.Transform, maps[i], group, isOn: i == 0);
            // All handlers of a for loop share one i, which ends at 3, past the end of the array.
            // The copy gives each handler its own map name.
            string m = maps[i];
            // Picking another map turns the old toggle off and the new one on, and both raise the
            // event. Only the one turned on reports.
            r.OnValueChanged.AddListener(v => { if (v) driver.Say($"Mapa: {m}"); });
        }

        var sliderRow = Row(body, 52);
        var slider = Controls.Slider(sliderRow.Transform, 0, 100, 35);
        slider.WholeNumbers = true;
        slider.RectTransform.SizeDelta = new Vector2(400, 44);
        // The text "35" is set by hand to match the slider's start value, because the listener
        // writes it only on later changes. Slider, gap and label take 400 + 16 + 110 = 526 of the
        // 538 units.
        var value = Controls.Label(sliderRow.Transform, "35", theme.FontBody, theme.Text, TextAnchor.MiddleRight, "Value");
        value.RectTransform.SizeDelta = new Vector2(110, 44);
        slider.OnValueChanged.AddListener(v => value.Value = v.ToString(CultureInfo.InvariantCulture));

        var dropdown = Controls.Dropdown(body, new[] { "Fácil", "Normal", "Difícil", "Lendário" });
        dropdown.RectTransform.SizeDelta = new Vector2(0, theme.ControlHeight);
        // Selects index 1, "Normal", without raising the event. In the handler the index looks up
        // the caption, so 3 gives "Nível: Lendário".
        dropdown.SetValueWithoutNotify(1);
        dropdown.OnValueChanged.AddListener(i => driver.Say($"Nível: {dropdown.Options[i].Text}"));
    }

    private static void InputCard(Transform body, GalleryDriver driver)
    {
        var name = Controls.InputField(body, "Apelido");
        name.RectTransform.SizeDelta = new Vector2(0, theme.ControlHeight);
        name.Text = "Comandante Zé";
        name.OnEndEdit.AddListener(t => driver.Say($"Apelido: {t}"));
        // The driver's Start activates this field and selects its last two characters, so the
        // field must be set by then and its text must have at least two.
        driver.Focus = name;
        var password = Controls.InputField(body, "Senha", ContentType.Password);
        password.RectTransform.SizeDelta = new Vector2(0, theme.ControlHeight);
        password.Text = "segredo";
        var limited = Controls.InputField(body, "Código (até 6 dígitos)", ContentType.IntegerNumber);
        limited.RectTransform.SizeDelta = new Vector2(0, theme.ControlHeight);
        limited.CharacterLimit = 6;
        var hint = Controls.Label(body, "Enter confirma, Esc desfaz, Ctrl+V cola", theme.FontSmall, theme.TextMuted, TextAnchor.MiddleLeft, "Hint");
        hint.RectTransform.SizeDelta = new Vector2(0, 40);
    }

    private static void ScrollCard(Transform body)
    {
        var list = Controls.ScrollView(body);
        list.RectTransform.SizeDelta = new Vector2(0, 222);
        list.MovementType = MovementType.Clamped;
        var content = list.Content!;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(8, 8, 8, 8);
        column.Spacing = 6;
        column.ChildForceExpandHeight = false;
        // The content grows to fit its rows: 20 * 44 + 19 * 6 + 16 of padding = 1010 units in a
        // list 222 high, so it scrolls. The fitter gets that height from the layout group on the
        // same object.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 1; i <= 20; i++)
        {
            var row = Controls.Object($"Row {i}", content, new Vector2(0, 44));
            var img = row.AddComponent<Image>();
            img.Sprite = Sprite.RoundedRect(8);
            img.Color = i % 2 == 0 ? theme.Surface : theme.SurfaceRaised;
            // This is the height the column reports to the fitter; a SizeDelta alone does not
            // count as a preferred size.
            row.AddComponent<LayoutElement>().PreferredHeight = 44;
            var t = Controls.Label(row.Transform, $"Jogador {i} — {i * 3} territórios", theme.FontSmall, theme.Text);
            Controls.Fill(t.RectTransform, 14, 0);
        }

        var strip = Controls.ScrollView(body, vertical: false, horizontal: true, name: "Strip");
        strip.RectTransform.SizeDelta = new Vector2(0, 96);
        strip.MovementType = MovementType.Clamped;
        var scontent = strip.Content!;
        // Pins the content to the left edge at the strip's full height, so only its width varies.
        // The fitter makes that 12 * 96 + 11 * 8 + 12 = 1252 units, more than twice the 538 in
        // view.
        scontent.AnchorMin = new Vector2(0, 0);
        scontent.AnchorMax = new Vector2(0, 1);
        scontent.SizeDelta = new Vector2(0, 0);
        var rowGroup = scontent.SceneObject.AddComponent<HorizontalLayoutGroup>();
        rowGroup.Padding = new RectOffset(6, 6, 6, 6);
        rowGroup.Spacing = 8;
        rowGroup.ChildForceExpandWidth = false;
        scontent.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        Color[] colors = { theme.Accent, theme.Success, theme.Danger, theme.Link, theme.TextMuted };
        for (int i = 0; i < 12; i++)
        {
            var cell = Controls.Object($"Cell {i}", scontent, new Vector2(96, 0));
            var img = cell.AddComponent<Image>();
            img.Sprite = theme.Rounded;
            // Five colours serve twelve cells, so the cell numbered 6 (i = 5) starts again with
            // the accent colour.
            img.Color = colors[i % colors.Length];
            cell.AddComponent<LayoutElement>().PreferredWidth = 96;
            var n = Controls.Label(cell.Transform, (i + 1).ToString(CultureInfo.InvariantCulture), theme.FontBody, theme.OnAccent, TextAnchor.MiddleCenter);
            n.FontStyle = FontStyle.Bold;
            n.RectTransform.Stretch();
        }
    }

    private static void ImageCard(Transform body)
    {
        var shapes = Row(body, 110, 18);
        var rounded = Controls.Image(shapes.Transform, theme.Rounded, theme.Accent, new Vector2(110, 110), "Rounded");
        Controls.Image(shapes.Transform, Sprite.Pill(), theme.Link, new Vector2(110, 110), "Circle");
        Controls.Image(shapes.Transform, Sprite.RoundedOutline(theme.CornerRadius, 4), theme.Text, new Vector2(110, 110), "Outline");
        var sliced = Controls.Image(shapes.Transform, FramedSprite(), Color.White, new Vector2(150, 110), "Sliced");
        // Sliced keeps the corners of the tile from FramedSprite in shape while its middle
        // stretches to fill 150 x 110.
        sliced.Type = ImageType.Sliced;
        rounded.RaycastTarget = false;

        var row2 = Row(body, 110, 16);
        var raw = Controls.Object("Raw", row2.Transform, new Vector2(100, 110)).AddComponent<RawImage>();
        raw.Texture = Gradient();
        var aspect = Controls.Image(row2.Transform, Sprite.Create(Gradient()), Color.White, new Vector2(120, 110), "Aspect");
        // The texture is 96 x 64, so in this box of 120 x 110 it is drawn at 120 x 80. The
        // RawImage before it has no such setting and is stretched to its box.
        aspect.PreserveAspect = true;
        var masked = Controls.Object("Mask", row2.Transform, new Vector2(110, 110));
        var maskImg = masked.AddComponent<Image>();
        maskImg.Sprite = Sprite.Pill();
        maskImg.Color = theme.SurfaceRaised;
        // The mask clips its children to the image on the same object, a circle at 110 x 110. The
        // label is 200 x 200, so what reaches past the circle is cut off.
        masked.AddComponent<Mask>();
        var big = Controls.Label(masked.Transform, "∞", 150, theme.Accent, TextAnchor.MiddleCenter);
        big.RectTransform.SizeDelta = new Vector2(200, 200);
        var gridHost = Controls.Object("Grid", row2.Transform, new Vector2(150, 110));
        var grid = gridHost.AddComponent<GridLayoutGroup>();
        // Four columns take 4 * 32 + 3 * 6 = 146 of the host's 150 units, and three rows take 108
        // of its 110.
        grid.CellSize = new Vector2(32, 32);
        grid.Spacing = new Vector2(6, 6);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        Color[] colors = { theme.Accent, theme.Success, theme.Danger, theme.Link };
        // Adding i / 4 moves the colours on by one in each row: tile 4 gets (4 + 1) % 4 = 1 and
        // tile 8 gets (8 + 2) % 4 = 2, so no tile has the colour of the one above it.
        for (int i = 0; i < 12; i++)
            Controls.Image(gridHost.Transform, Sprite.RoundedRect(6), colors[(i + i / 4) % 4], new Vector2(32, 32), $"Tile {i}");

        var progressRow = Row(body, 40);
        var track = Controls.Image(progressRow.Transform, Sprite.Pill(), theme.Field, new Vector2(538, 22), "Progress");
        var fill = Controls.Image(track.Transform, Sprite.Pill(), theme.Success, Vector2.Zero, "Fill");
        fill.RectTransform.Stretch();
        // FillAmount only works with the type Filled. The image itself spans the whole track of
        // 538, of which 0.65 shows about 350.
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.65f;
    }

    // A framed tile drawn by code, stretched by its nine-slice border.
    private static Sprite FramedSprite()
    {
        var t = new Texture2D(48, 48, "frame");
        // Clears to transparent first, so the corners outside the rounded shape stay see-through.
        t.Fill(Color.White.WithAlpha(0));
        ShapeRasterizer.FillRoundedRect(t, new Rect(0, 0, 48, 48), 12, theme.Outline);
        // Inset by 5 on each side (5 + 38 + 5 = 48), which leaves the first shape showing as a
        // frame 5 pixels wide.
        ShapeRasterizer.FillRoundedRect(t, new Rect(5, 5, 38, 38), 8, theme.SurfaceRaised);
        ShapeRasterizer.FillCircle(t, new Vector2(12, 12), 3, theme.Accent);
        ShapeRasterizer.FillCircle(t, new Vector2(36, 12), 3, theme.Accent);
        ShapeRasterizer.FillCircle(t, new Vector2(12, 36), 3, theme.Accent);
        ShapeRasterizer.FillCircle(t, new Vector2(36, 36), 3, theme.Accent);
        t.Apply();
        // The dots sit 12 pixels from the edges with a radius of 3, so they end at 15, inside the
        // border of 18. Only the 12 pixels between the borders stretch; a dot reaching into them
        // would be distorted.
        return Sprite.Create(t, border: new Vector4(18, 18, 18, 18), name: "frame");
    }

    private static Texture2D Gradient()
    {
        var t = new Texture2D(96, 64, "gradient");
        // x / 95 runs from 0 to 1 over the 96 columns, while y / 90 ends at 63 / 90 = 0.7, so the
        // last row keeps 30 percent of the horizontal blend. Both divisors depend on the texture
        // size above.
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, Color.Lerp(Color.Lerp(theme.Link, theme.Accent, x / 95f), theme.Danger, y / 90f));
        t.Apply();
        return t;
    }
}

/// <summary>Answers the gallery's controls on its status line.</summary>
internal sealed class GalleryDriver : Component
{
    public Text? Status;
    public Text? Counter;
    public InputField? Focus;
    private int clicks;

    // Narrower than 16:9 the cards keep their width and the screen grows taller instead.
    protected override void Update()
    {
        var scaler = GetComponent<CanvasScaler>();
        // Compares with 16:9 by cross-multiplying, without a division. 1280 x 1024 gives 11520 <
        // 16384, so 0, and the width sets the scale; 1920 x 1080 gives 17280 on both sides, so 1,
        // and the height does. Running in Update makes it follow a resized window.
        if (scaler is not null) scaler.MatchWidthOrHeight = Host.Screen.Width * 9 < Host.Screen.Height * 16 ? 0 : 1;
    }

    public void Say(string message)
    {
        if (Status.Exists()) Status.Value = message;
    }

    public void Clicked(string what)
    {
        clicks++;
        if (Counter.Exists()) Counter.Value = $"Cliques: {clicks}";
        Say($"Botão: {what}");
    }

    protected override void Start()
    {
        // Shows the caret and a selection in the first field.
        if (!Focus.Exists()) return;
        // Activation comes first, so the two positions below are the last ones written. With
        // "Comandante Zé", 13 characters, they are 11 and 13 and select "Zé".
        Focus.ActivateInputField();
        Focus.SelectionAnchorPosition = Focus.Text.Length - 2;
        Focus.SelectionFocusPosition = Focus.Text.Length;
    }
}

/// <summary>Reports the link under a click on a label.</summary>
internal sealed class LinkClicks : Component, IPointerClickHandler
{
    public GalleryDriver? Driver;

    public void OnPointerClick(PointerEventData e)
    {
        var text = GetComponent<Text>();
        // The id is null when the object has no text or the click hits no link. Nothing is
        // reported then, and the status line keeps its last message.
        string? id = text?.FindLinkAt(e.Position);
        if (id is not null && Driver.Exists()) Driver.Say($"Link: {id}");
    }
}
