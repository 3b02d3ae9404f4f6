/*
 * Drives the real window services through a fixed tour, so both map styles can be checked by eye
 * or by screenshot. UiDemoScene registers the demo's panel and menu as templates under a Classic
 * and a Roma name, then adds a UiDemoDriver, which draws the backdrop and loads those templates by
 * name. The driver keeps the current map and step; each change goes through its Show, which clears
 * the screen, sets the map, recolours the backdrop and opens the step's window. A step is advanced
 * by key or by time, and the map flips after the last one. The smoke run calls the static Show
 * instead, which also stops the timer.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.Zolt;
using static Models;

namespace Vantor.devtools;

/// <summary>
/// The window framework on show (developer scene "ui-demo"): it walks a panel, a menu with
/// tabs, a stack of two popups, a numbered error, a confirmation, the processing overlay and
/// the waiting indicator, on the classic map and then on the Roman one. Space goes to the next
/// step, M changes the map; otherwise a step lasts a few seconds.
/// </summary>
public static class UiDemoScene
{
    public const string Name = "ui-demo";

    /// <summary>
    /// The numeric values are used as indexes into the titles and the driver's rows, so they must
    /// stay consecutive from 0.
    /// </summary>
    public enum Step { Panel, Menu, Popups, Error, Confirmation, Processing, Waiting }

    public static readonly Step[] Steps = Enum.GetValues<Step>();

    /// <summary>
    /// Indexed by the value of Step, in the same order. A step added without a title here makes
    /// Title throw, and the driver asks for every title while building.
    /// </summary>
    private static readonly string[] StepTitles =
    [
        "Painel", "Menu com abas", "Pilha de popups", "Erro numerado", "Confirmação", "Processamento", "Indicador de espera",
    ];

    public static string Title(Step s) => StepTitles[(int)s];

    /// <summary>
    /// The order is fixed: the interface services come first, then the templates, because the
    /// driver loads both panel templates while it builds.
    /// </summary>
    public static void Build(Scene scene)
    {
        var host = EngineHost.Current;
        Boot.InstallUi(host);
        RegisterTemplates(host.Resources);
        // An existing language manager is kept, so opening the scene again does not add a second.
        if (LanguageManager.Instance is null) new SceneObject("LanguageManager").AddComponent<LanguageManager>();

        var canvas = Controls.Canvas("UiDemo");
        canvas.SceneObject.AddComponent<FitNarrowScreens>();
        var driver = canvas.SceneObject.AddComponent<UiDemoDriver>();
        driver.Build(canvas.Transform);
    }

    /// <summary>Shows one step on one map at once (the smoke run's shots).</summary>
    public static void Show(MapType map, Step step)
    {
        // A missing driver is ignored. When this runs before the driver's Start, the step is
        // already set and Start leaves it alone.
        var driver = SceneObject.FindFirstObjectByType<UiDemoDriver>();
        driver?.Show(map, step);
        // Stops only the timer, so the shot stays on its step; the keys still work.
        if (driver is not null) driver.AutoAdvance = false;
    }

    // ---- The demo's own windows: a full panel and a tabbed menu in both styles ----

    private static void RegisterTemplates(ResourceRegistry r)
    {
        // One name stands for all four templates, as they are registered together. This lets Build
        // run again on the same registry.
        if (r.HasTemplate("DemoPanelClassic")) return;
        // The suffixes are part of the lookup: the driver loads "DemoPanelClassic" and
        // "DemoPanelRoma" by literal name and the menu through PopupManager.MapVariant. Changing
        // one here means changing it there.
        foreach (var (suffix, style, map) in new[] { ("Classic", VantorStyle.Classic, "Mapa clássico"), ("Roma", VantorStyle.Roma, "Mapa romano") })
        {
            // Only a factory is registered. The loop variables are new in each pass, so each
            // lambda keeps its own suffix, style and map name.
            r.RegisterTemplate("DemoPanel" + suffix, () => DemoPanel("DemoPanel" + suffix, style, map));
            r.RegisterTemplate("DemoMenu" + suffix, () => DemoMenu("DemoMenu" + suffix, style));
        }
    }

    /// <summary>
    /// Horizontal overflow lets a long text run past its box instead of wrapping, so a box that is
    /// slightly too narrow does not break a one-line caption.
    /// </summary>
    private static Text Label(Transform parent, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, string name = "Text")
    {
        var t = UiTemplates.Label(parent, text, size, color, align, name, bold);
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    /// <summary>
    /// Sliced drawing keeps the sprite's corners unstretched at any size. A size of zero is passed
    /// where a stretch or a layout sets the real one afterwards.
    /// </summary>
    private static Image Sliced(Transform parent, Sprite sprite, Vector2 size, string name)
    {
        var img = Controls.Image(parent, sprite, Color.White, size, name);
        img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>
    /// The layer given must be the one the window is opened on, because the button closes by window
    /// type and not by reference: Panel for the demo panel, Menu for the demo menu.
    /// </summary>
    private static Button CloseButton(Transform parent, VantorStyle style, WindowType layer)
    {
        var b = UiTemplates.StyledButton(parent, style, primary: false, "", "", "Close", new Vector2(64, 64));
        // The language component is removed at once, before it can write a caption over the cross.
        // The other styled buttons here lose theirs so that their fixed Portuguese captions stay.
        SceneObject.DestroyImmediate(b.GetComponentInChildren<TextSetLanguage>());
        var cross = Controls.Image(b.Transform, BuiltinSprites.Cross, style.Theme.Text, new Vector2(34, 34), "Cross");
        // The cross lets the pointer through, so a click on it reaches the button beneath.
        cross.RaycastTarget = false;
        var nav = b.SceneObject.AddComponent<NavigationComponent>();
        nav.NavigationActions = [new NavigationDefinition { TargetAction = WindowAction.Close, TargetType = layer, UseBlackOut = true }];
        return b;
    }

    /// <summary>
    /// Positions are plain offsets from the panel's edges. The left card and the right column share
    /// the numbers 64, 520 and 40 (margin, card width, gap), repeated in several expressions below,
    /// so a change of the card's width must be made in all of them.
    /// </summary>
    private static SceneObject DemoPanel(string name, VantorStyle style, string mapName)
    {
        var t = style.Theme;
        var root = SceneObject.CreateTemplate(name, rect: true);
        var rt = root.RectTransform!;
        rt.Stretch();
        // With stretched anchors the size delta is added to the parent's size, so the panel is 160
        // narrower and 120 lower than its parent: 1920 by 1080 gives 1760 by 960.
        rt.SizeDelta = new Vector2(-160, -120);
        var bg = root.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;

        var title = Label(root.Transform, "Perfil do comandante", t.FontTitle, style.Trim, bold: true, name: "Title");
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(64, -44), new Vector2(900, 60));
        var subtitle = Label(root.Transform, "Temporada de inverno · " + mapName, t.FontSmall, t.TextMuted, name: "Subtitle");
        subtitle.RectTransform.Place(new Vector2(0, 1), new Vector2(66, -104), new Vector2(900, 34));
        CloseButton(root.Transform, style, WindowType.Panel).RectTransform.Place(new Vector2(1, 1), new Vector2(-40, -40));
        var rule = Controls.Image(root.Transform, null, t.Outline, new Vector2(0, 2), "Rule");
        rule.RectTransform.AnchorMin = new Vector2(0, 1);
        rule.RectTransform.AnchorMax = new Vector2(1, 1);
        // Anchored to both sides, the line is 128 narrower than the panel, which matches the
        // margin of 64 on each side.
        rule.RectTransform.SizeDelta = new Vector2(-128, 2);
        rule.RectTransform.AnchoredPosition = new Vector2(0, -158);

        // The commander: a crest with initials, the name, the rank and the way to the next level.
        var card = Sliced(root.Transform, style.Inset, new Vector2(520, 620), "Commander");
        card.RectTransform.Place(new Vector2(0, 1), new Vector2(64, -196));
        var crest = Controls.Image(card.Transform, Sprite.Pill(), t.Accent, new Vector2(180, 180), "Crest");
        crest.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -48));
        // The ring is 24 larger than the crest, so it stands 12 outside it all round.
        var ring = Controls.Image(crest.Transform, Sprite.PillOutline(4), style.Trim, new Vector2(204, 204), "Ring");
        ring.RaycastTarget = false;
        Label(crest.Transform, "ZÉ", t.FontDisplay, style.OnAccent, TextAnchor.MiddleCenter, bold: true).RectTransform.Stretch();
        var who = Label(card.Transform, "Comandante Zé", t.FontTitle, t.Text, TextAnchor.MiddleCenter, bold: true, name: "Name");
        who.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -262), new Vector2(460, 56));
        var rank = Label(card.Transform, "Capitão · nível 12", t.FontBody, t.TextMuted, TextAnchor.MiddleCenter, name: "Rank");
        rank.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(460, 40));
        var track = Controls.Image(card.Transform, Sprite.Pill(), t.Field, new Vector2(420, 18), "Progress");
        track.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -392));
        var fill = Controls.Image(track.Transform, Sprite.Pill(), style.Trim, Vector2.Zero, "Fill");
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        // The bar is not computed from the text below: 2720 / 4000 = 0.68, and the two must be
        // changed together.
        fill.FillAmount = 0.68f;
        var xp = Label(card.Transform, "2.720 / 4.000 pontos para o nível 13", t.FontSmall, t.TextMuted, TextAnchor.MiddleCenter, name: "Points");
        xp.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -424), new Vector2(460, 34));
        var medals = Controls.Object("Medals", card.Transform, new Vector2(420, 84));
        medals.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 48));
        var row = medals.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // The layout only places the medals, which keep their own 72 by 72. Four of them with
        // three gaps of 24 take 360 of the 420 available.
        row.ChildControlWidth = row.ChildControlHeight = row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        foreach (var c in new[] { style.Trim, t.Text.WithAlpha(0.8f), t.Accent, t.Outline })
        {
            var m = Controls.Image(medals.Transform, Sprite.Pill(), c, new Vector2(72, 72), "Medal");
            Controls.Image(m.Transform, Sprite.PillOutline(3), t.Field.WithAlpha(0.6f), new Vector2(56, 56), "Edge").RaycastTarget = false;
        }

        // Statistics and the last matches.
        var stats = Controls.Object("Stats", root.Transform, new Vector2(0, 150));
        var srt = stats.RectTransform!;
        srt.AnchorMin = new Vector2(0, 1);
        srt.AnchorMax = new Vector2(1, 1);
        srt.Pivot = new Vector2(0, 1);
        // The width is the panel's less 64 + 520 + 40 + 64 = 688. With the pivot on the left and x
        // at 624, the strip begins after the card's gap and ends 64 before the right edge; in a
        // panel 1760 wide it is 1072.
        srt.SizeDelta = new Vector2(-(64 + 520 + 40 + 64), 150);
        srt.AnchoredPosition = new Vector2(64 + 520 + 40, -196);
        var grid = stats.AddComponent<HorizontalLayoutGroup>();
        grid.Spacing = 28;
        // Here the layout does set the sizes, so the three cells, created with zero size, share
        // the strip's width after the gaps and fill its height.
        grid.ChildControlWidth = true;
        grid.ChildForceExpandWidth = true;
        grid.ChildControlHeight = true;
        grid.ChildForceExpandHeight = true;
        foreach (var (value, caption) in new[] { ("148", "Partidas"), ("61", "Vitórias"), ("2.304", "Territórios conquistados") })
        {
            var cell = Sliced(stats.Transform, style.Inset, Vector2.Zero, caption);
            var v = Label(cell.Transform, value, t.FontDisplay, style.Trim, TextAnchor.MiddleCenter, bold: true, name: "Value");
            v.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(320, 76));
            var c = Label(cell.Transform, caption, t.FontSmall, t.TextMuted, TextAnchor.MiddleCenter, name: "Caption");
            c.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(320, 34));
        }
        var listTitle = Label(root.Transform, "Últimas partidas", t.FontBody, t.Text, bold: true, name: "ListTitle");
        listTitle.RectTransform.Place(new Vector2(0, 1), new Vector2(64 + 520 + 40, -384), new Vector2(600, 44));
        var list = Controls.Object("Matches", root.Transform, Vector2.Zero);
        var lrt = list.RectTransform!;
        lrt.AnchorMin = new Vector2(0, 0);
        lrt.AnchorMax = new Vector2(1, 1);
        lrt.Pivot = new Vector2(0, 1);
        // The height is the panel's less 440 above, for the heading and statistics, and 150 below,
        // for the buttons. The top pivot makes y = -440 the list's upper edge.
        lrt.SizeDelta = new Vector2(-(64 + 520 + 40 + 64), -(440 + 150));
        lrt.AnchoredPosition = new Vector2(64 + 520 + 40, -440);
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 14;
        // Rows keep their height of 76. Four rows and three gaps of 14 need 346, so more matches
        // need a look at the room left in the list.
        column.ChildControlHeight = false;
        column.ChildForceExpandHeight = false;
        var rows = new[]
        {
            ("Vitória", "Europa, América do Sul e mais um", "5 jogadores · 42 min", true),
            ("Derrota", "Destruir os exércitos vermelhos", "4 jogadores · 35 min", false),
            ("Vitória", "Conquistar 24 territórios", "6 jogadores · 51 min", true),
            ("Vitória", "Conquistar a Ásia e a África", "3 jogadores · 28 min", true),
        };
        foreach (var (result, goal, detail, won) in rows)
        {
            var r = Sliced(list.Transform, style.Inset, new Vector2(0, 76), "Match");
            var dot = Controls.Image(r.Transform, Sprite.Pill(), won ? t.Success : t.Danger, new Vector2(14, 14), "Result");
            dot.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(28, 0));
            var a = Label(r.Transform, result, t.FontBody, won ? t.Success : t.Danger, bold: true, name: "Outcome");
            a.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(160, 44));
            var b = Label(r.Transform, goal, t.FontBody, t.Text, name: "Goal");
            b.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(210, 0), new Vector2(520, 44));
            var d = Label(r.Transform, detail, t.FontSmall, t.TextMuted, TextAnchor.MiddleRight, name: "Detail");
            d.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(320, 40));
        }
        var invite = UiTemplates.StyledButton(root.Transform, style, primary: true, "", "Convidar para partida", "Invite", new Vector2(430, t.ControlHeight + 4));
        invite.RectTransform.Place(new Vector2(1, 0), new Vector2(-64, 56));
        var history = UiTemplates.StyledButton(root.Transform, style, primary: false, "", "Histórico completo", "History", new Vector2(340, t.ControlHeight + 4));
        // Placed from the same right edge as the invite button: its margin of 64, its width of 430
        // and a gap of 28. A wider invite button needs the new width here too.
        history.RectTransform.Place(new Vector2(1, 0), new Vector2(-64 - 430 - 28, 56));
        // Both captions are fixed text, so the language components go before they can replace
        // them.
        foreach (var b in new[] { invite, history }) SceneObject.DestroyImmediate(b.GetComponentInChildren<TextSetLanguage>());
        return root;
    }

    /// <summary>
    /// A drawer on the right edge with tabs along the top. The tab pages are made together with the
    /// menu and handed to MenuComponent, which does the switching.
    /// </summary>
    private static SceneObject DemoMenu(string name, VantorStyle style)
    {
        var t = style.Theme;
        var root = SceneObject.CreateTemplate(name, rect: true);
        var rt = root.RectTransform!;
        rt.AnchorMin = new Vector2(1, 0);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(1, 0.5f);
        // Stretched in height only: 780 wide, 96 less than the parent in height, and 48 in from
        // the right edge.
        rt.SizeDelta = new Vector2(780, -96);
        rt.AnchoredPosition = new Vector2(-48, 0);
        var bg = root.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        var title = Label(root.Transform, "Opções", t.FontTitle, style.Trim, bold: true, name: "Title");
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(48, -40), new Vector2(500, 60));
        CloseButton(root.Transform, style, WindowType.Menu).RectTransform.Place(new Vector2(1, 1), new Vector2(-36, -36));

        var tabs = Controls.Object("Tabs", root.Transform, new Vector2(684, 68));
        // The tab strip is 684 wide, the menu's 780 less 48 on each side.
        tabs.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -128));
        var row = tabs.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildControlWidth = row.ChildForceExpandWidth = true;
        row.ChildControlHeight = row.ChildForceExpandHeight = true;
        var container = Controls.Object("Content", root.Transform, Vector2.Zero);
        var crt = container.RectTransform!;
        crt.Stretch();
        crt.SizeDelta = new Vector2(-96, -(216 + 48));
        // Top and bottom margins differ, so the stretched area is also moved. It is 264 lower than
        // the menu, 132 at each end; shifting it down by (216 - 48) / 2 = 84 leaves 216 above for
        // title and tabs and 48 below.
        crt.AnchoredPosition = new Vector2(0, -(216 - 48) / 2f);

        var note = Label(root.Transform, "Os ajustes valem para este aparelho.", t.FontSmall, t.TextMuted, TextAnchor.MiddleCenter, name: "Note");
        note.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(600, 34));
        var menu = root.AddComponent<MenuComponent>();
        menu.Containner = container;
        // Opening takes 0.45 seconds and joins a fade with a short rise from 36 below; closing
        // takes 0.2 seconds and only fades. The nested BaseProperties initializer changes the
        // object AnimationSettings already holds, while the fade and move properties are new
        // objects.
        menu.OpenAnimation = new AnimationSettings
        {
            BaseProperties = { Duration = 0.45f },
            FadeProperties = new AnimationFadeProperties { UseAnimation = true, FadeFrom = 0, FadeTo = 1 },
            MoveProperties = new AnimationMoveProperties { UseAnimation = true, MoveFrom = new Vector3(0, -36, 0), MoveTo = Vector3.Zero },
        };
        menu.CloseAnimation = new AnimationSettings
        {
            BaseProperties = { Duration = 0.2f, EaseType = Engine.Tweens.EaseType.InQuad },
            FadeProperties = new AnimationFadeProperties { UseAnimation = true, FadeFrom = 1, FadeTo = 0 },
        };
        // The array calls the three tab builders before the loop starts, so each menu gets pages
        // of its own. Just one entry starts active, the page seen on opening.
        foreach (var (caption, content, start) in new[] { ("Jogo", GameTab(style), true), ("Som", SoundTab(style), false), ("Conta", AccountTab(style), false) })
        {
            var tab = Controls.Object(caption, tabs.Transform, Vector2.Zero);
            // The image is invisible but gives the tab an area for the pointer, since the two
            // images laid over it have their raycasts turned off.
            tab.AddComponent<Image>().Color = Color.Clear;
            var main = Sliced(tab.Transform, style.Tab, Vector2.Zero, "Main");
            main.RectTransform.Stretch();
            main.RaycastTarget = false;
            Label(main.Transform, caption, t.FontBody, t.TextMuted, TextAnchor.MiddleCenter).RectTransform.Stretch();
            // The normal and the selected look lie on top of each other at full size, and the menu
            // receives both to show the one that applies.
            var selected = Sliced(tab.Transform, style.TabSelected, Vector2.Zero, "Selected");
            selected.RectTransform.Stretch();
            selected.RaycastTarget = false;
            Label(selected.Transform, caption, t.FontBody, t.Text, TextAnchor.MiddleCenter, bold: true).RectTransform.Stretch();
            menu.Menu.Add(new MenuComponent.ComponentMenuModel
            {
                Name = caption,
                StartActive = start,
                Button = tab,
                Main = main.SceneObject,
                Selected = selected.SceneObject,
                Target = content,
            });
        }
        return root;
    }

    /// <summary>
    /// The page stretches over whatever parent it is given. Rows keep the height they are created
    /// with and are stacked from the top with gaps of 22.
    /// </summary>
    private static SceneObject TabContent(string name)
    {
        var o = SceneObject.CreateTemplate(name, rect: true);
        o.RectTransform!.Stretch();
        var column = o.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 22;
        column.Padding = new RectOffset(8, 8, 12, 8);
        column.ChildControlHeight = false;
        column.ChildForceExpandHeight = false;
        return o;
    }

    private static SceneObject GameTab(VantorStyle style)
    {
        var o = TabContent("GameTab " + style.Name);
        // The text serves both as the row's object name and as the toggle's caption. The states
        // are samples; no setting is read or written.
        foreach (var (text, on) in new[] { ("Animações de batalha", true), ("Robôs jogam depressa", false), ("Mostrar dicas do turno", true), ("Confirmar antes de atacar", false) })
        {
            var row = Sliced(o.Transform, style.Inset, new Vector2(0, 84), text);
            var toggle = Controls.Toggle(row.Transform, text, isOn: on, theme: style.Theme);
            toggle.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0));
        }
        return o;
    }

    private static SceneObject SoundTab(VantorStyle style)
    {
        var t = style.Theme;
        var o = TabContent("SoundTab " + style.Name);
        foreach (var (text, value) in new[] { ("Música", 70f), ("Efeitos", 85f), ("Voz do narrador", 40f) })
        {
            var row = Sliced(o.Transform, style.Inset, new Vector2(0, 110), text);
            var label = Label(row.Transform, text, t.FontBody, t.Text);
            label.RectTransform.Place(new Vector2(0, 1), new Vector2(28, -12), new Vector2(400, 40));
            // The first percentage is written here, because the listener below is added after the
            // slider already has its value and so hears only later changes.
            var pct = Label(row.Transform, value.ToString(CultureInfo.InvariantCulture) + "%", t.FontBody, style.Trim, TextAnchor.MiddleRight, bold: true);
            pct.RectTransform.Place(new Vector2(1, 1), new Vector2(-28, -12), new Vector2(140, 40));
            var slider = Controls.Slider(row.Transform, 0, 100, value, theme: t);
            // Whole numbers keep the label to forms such as "71%"; without this, dragging would
            // show fractions.
            slider.WholeNumbers = true;
            slider.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(620, 44));
            // The label is declared inside the loop, so each slider updates the percentage in its
            // own row.
            slider.OnValueChanged.AddListener(v => pct.Value = v.ToString(CultureInfo.InvariantCulture) + "%");
        }
        return o;
    }

    private static SceneObject AccountTab(VantorStyle style)
    {
        var t = style.Theme;
        var o = TabContent("AccountTab " + style.Name);
        foreach (var (caption, value) in new[] { ("Apelido", "Comandante Zé"), ("E-mail", "ze@exemplo.com.br"), ("Idioma", "Português (Brasil)") })
        {
            var row = Sliced(o.Transform, style.Inset, new Vector2(0, 84), caption);
            var c = Label(row.Transform, caption, t.FontSmall, t.TextMuted);
            c.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(200, 40));
            var v = Label(row.Transform, value, t.FontBody, t.Text, TextAnchor.MiddleRight);
            v.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(420, 40));
        }
        // The width of zero is left to the column, as with the rows above; only the height is set.
        var leave = UiTemplates.StyledButton(o.Transform, style, primary: false, "", "Sair da conta", "Logout", new Vector2(0, t.ControlHeight + 4));
        SceneObject.DestroyImmediate(leave.GetComponentInChildren<TextSetLanguage>());
        return o;
    }
}

/// <summary>Builds the demo's backdrop and walks its steps.</summary>
internal sealed class UiDemoDriver : Component
{
    public const float StepSeconds = 3.5f;

    /// <summary>
    /// Turned off for still shots. Only the timer obeys it; the keys do not.
    /// </summary>
    public bool AutoAdvance = true;
    private MapType map = MapType.CLASSIC;
    /// <summary>
    /// The value -1 means no step has been shown yet, which Start checks and from which Next goes
    /// to step 0.
    /// </summary>
    private int step = -1;
    /// <summary>
    /// Seconds since the current step appeared, set back to zero by Show.
    /// </summary>
    private float shown;
    /// <summary>
    /// Waiting processes this driver has started and must finish itself, on the next change of step
    /// or when it is destroyed.
    /// </summary>
    private readonly List<ShowWaitingHandler.ShowWaitingData> waits = new();

    private Image? ground;
    private readonly List<Image> gridLines = new();
    private Image? header;
    private Text? wordmark, caption, footer, status;
    private readonly List<(Image Pill, Text Label)> stepRows = new();
    private SceneObject? panelButton;

    /// <summary>
    /// Later children are drawn over earlier ones, so the ground comes first, then the grid, the
    /// header and the texts. Colours given here are placeholders until Restyle sets those of the
    /// map.
    /// </summary>
    public void Build(Transform root)
    {
        ground = Controls.Image(root, null, Color.Black, Vector2.Zero, "Ground");
        ground.RectTransform.Stretch();
        ground.RaycastTarget = false;
        // Nineteen lines at each twentieth of the width, with none on the edges. Anchoring by
        // fraction keeps the grid even when the window changes size.
        for (int i = 1; i < 20; i++)
        {
            var v = Controls.Image(root, null, Color.White, new Vector2(2, 0), "Meridian");
            v.RectTransform.AnchorMin = new Vector2(i / 20f, 0);
            v.RectTransform.AnchorMax = new Vector2(i / 20f, 1);
            v.RectTransform.SizeDelta = new Vector2(2, 0);
            v.RaycastTarget = false;
            gridLines.Add(v);
        }
        for (int i = 1; i < 12; i++)
        {
            var h = Controls.Image(root, null, Color.White, new Vector2(0, 2), "Parallel");
            h.RectTransform.AnchorMin = new Vector2(0, i / 12f);
            h.RectTransform.AnchorMax = new Vector2(1, i / 12f);
            h.RectTransform.SizeDelta = new Vector2(0, 2);
            h.RaycastTarget = false;
            gridLines.Add(h);
        }
        header = Controls.Image(root, null, Color.Black, new Vector2(0, 110), "Header");
        header.RectTransform.AnchorMin = new Vector2(0, 1);
        header.RectTransform.AnchorMax = new Vector2(1, 1);
        header.RectTransform.Pivot = new Vector2(0.5f, 1);
        header.RectTransform.SizeDelta = new Vector2(0, 110);
        wordmark = UiTemplates.Label(root, "VANTOR", 56, Color.White, TextAnchor.MiddleLeft, "Wordmark", bold: true);
        wordmark.RectTransform.Place(new Vector2(0, 1), new Vector2(56, -24), new Vector2(360, 64));
        caption = UiTemplates.Label(root, "", 28, Color.White, TextAnchor.MiddleLeft, "Caption");
        caption.RectTransform.Place(new Vector2(0, 1), new Vector2(330, -34), new Vector2(1000, 44));
        status = UiTemplates.Label(root, "", 24, Color.White, TextAnchor.MiddleRight, "Status");
        status.RectTransform.Place(new Vector2(1, 1), new Vector2(-56, -36), new Vector2(900, 40));

        // Seven steps at 72 each: a pill of 60 and a gap of 12. The 7 is written out, so a new
        // step needs it changed for the list to stay centred.
        var list = Controls.Object("Steps", root, new Vector2(420, 7 * 72));
        list.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(56, -20));
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12;
        column.ChildControlHeight = false;
        column.ChildForceExpandHeight = false;
        foreach (var s in UiDemoScene.Steps)
        {
            var pill = Controls.Image(list.Transform, Sprite.RoundedRect(UiTheme.Default.CornerRadius), Color.Clear, new Vector2(0, 60), s.ToString());
            var text = UiTemplates.Label(pill.Transform, $"{(int)s + 1}. {UiDemoScene.Title(s)}", 28, Color.White, TextAnchor.MiddleLeft, "Label");
            Controls.Fill(text.RectTransform, 24, 0);
            // Rows are added in the order of the steps, so a row's index equals its step's number;
            // Restyle relies on this to mark the current one.
            stepRows.Add((pill, text));
        }
        footer = UiTemplates.Label(root, "Espaço: próximo passo   ·   M: trocar o mapa   ·   Esc: fechar a janela", 24, Color.White, TextAnchor.MiddleCenter, "Footer");
        footer.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(1400, 40));

        // A button of the screen that opens the panel of the current map: the two-step rule.
        panelButton = Controls.Object("OpenPanel", root, new Vector2(10, 10));
        // The object is never seen or clicked. It only carries the navigation component, which
        // Show calls directly.
        panelButton.SetActive(false);
        var nav = panelButton.AddComponent<NavigationComponent>();
        // One entry for each map, classic first. Both windows are loaded now, so the templates
        // must be registered before the driver is built.
        nav.NavigationActions =
        [
            new NavigationDefinition { TargetType = WindowType.Panel, TargetWindow = Host.Resources.Load<SceneObject>("DemoPanelClassic"), UseBlackOut = true },
            new NavigationDefinition { TargetType = WindowType.Panel, TargetWindow = Host.Resources.Load<SceneObject>("DemoPanelRoma"), UseBlackOut = true },
        ];
    }

    protected override void Start()
    {
        // Skipped when a step was shown between Build and the first frame, so a step picked by the
        // smoke run is not replaced by the opening one.
        if (step < 0) Show(MapType.CLASSIC, UiDemoScene.Step.Panel);
    }

    protected override void Update()
    {
        var input = Host.Input;
        // Unscaled time keeps the tour moving if a window or the game slows or stops the time
        // scale.
        shown += Host.Clock.UnscaledDeltaTime;
        // Either key or the elapsed 3.5 seconds moves on. M is looked at only when none of these
        // applies, so one frame makes at most one change; M keeps the step and restarts its time.
        if (input.GetKeyDown(KeyCode.Space) || input.GetKeyDown(KeyCode.RightArrow) || (AutoAdvance && shown >= UiDemoDriver.StepSeconds)) Next();
        else if (input.GetKeyDown(KeyCode.M)) Show(map == MapType.CLASSIC ? MapType.ROMA : MapType.CLASSIC, (UiDemoScene.Step)step);
        // Written each frame because the popup stack and the waiting count also change without a
        // change of step, for instance when the player closes a popup.
        if (status.Exists()) status.Value = StatusText();
    }

    private void Next()
    {
        // From the last step, 6, this gives 7, which equals the number of steps: the tour returns
        // to 0 on the other map. From any earlier step the map stays.
        int n = step + 1;
        var nextMap = map;
        if (n >= UiDemoScene.Steps.Length)
        {
            n = 0;
            nextMap = map == MapType.CLASSIC ? MapType.ROMA : MapType.CLASSIC;
        }
        Show(nextMap, (UiDemoScene.Step)n);
    }

    private string StatusText()
    {
        // A missing server manager counts as zero waits, and a missing panel service as not
        // processing, so the line can be written before they exist.
        int count = ServerManager.SINGLETON is { } s ? s.ShowCalls : 0;
        bool processing = PanelsService.Instance?.IsProcessing() ?? false;
        return $"popups na pilha: {PopupManager.popupStack.Count}   ·   espera: {count}   ·   processamento: {(processing ? "sim" : "não")}";
    }

    public void Show(MapType newMap, UiDemoScene.Step s)
    {
        // Clearing comes first, while the old step is still current. The map and step are stored
        // next because Restyle reads both, and the world's map type is set before any window opens
        // because the variant lookups depend on it.
        Reset();
        map = newMap;
        step = (int)s;
        shown = 0;
        World.SetMapType(map);
        Restyle();
        var windows = PanelsService.Instance;
        // Without the panel service the backdrop and the marked step still change, but no window
        // opens.
        if (windows is null) return;
        switch (s)
        {
            case UiDemoScene.Step.Panel:
                // Goes through the navigation component, as a press on a screen button would,
                // where the menu step calls the panel service itself.
                panelButton?.GetComponent<NavigationComponent>()?.Process();
                break;
            case UiDemoScene.Step.Menu:
                windows.Process(new NavigationDefinition
                {
                    TargetType = WindowType.Menu,
                    TargetWindow = Host.Resources.Load<SceneObject>(PopupManager.MapVariant("DemoMenu")),
                    UseBlackOut = true,
                });
                break;
            case UiDemoScene.Step.Popups:
                // Two popups are opened one after the other to show stacking; the second is opened
                // without closing the first. Their buttons call ClosePopup, which is given no
                // popup, so which one closes is the manager's choice.
                var first = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true).GetComponent<PopupMessage>()!;
                first.Configure("Convite recebido", "Ana convidou você para uma partida no mapa " + (map == MapType.ROMA ? "romano." : "clássico."), () => PopupManager.instance.ClosePopup(false));
                // This text is static and shared by all message popups, so it is set after the
                // first is configured and before the second opens.
                PopupMessage.DynamicMessage = "O vídeo recarrega 20 pontos de energia.";
                var second = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true).GetComponent<PopupMessage>()!;
                second.Configure("Energia esgotada", "Você não tem energia para a partida rápida. Assistir a um vídeo para recarregar?",
                    () => PopupManager.instance.ClosePopup(false), () => PopupManager.instance.ClosePopup(false), showMovieIcon: true, okayBtnInteractable: true);
                break;
            case UiDemoScene.Step.Error:
                windows.ShowError(ZoltTypes.ErrorCodes.ClanFull);
                break;
            case UiDemoScene.Step.Confirmation:
                // The confirm action is empty, so accepting has no effect on any clan.
                windows.ShowConfirmationWarning("Sair do clã", "Você deixará a Legião Dourada e perderá o acesso ao bate-papo do clã. Deseja continuar?", () => { });
                break;
            case UiDemoScene.Step.Processing:
                windows.ShowProcessing();
                break;
            case UiDemoScene.Step.Waiting:
                // Two processes are started so that the count in the status line reaches more than
                // one. Both are kept in the list, since the indicator stays up until each is
                // finished.
                if (ShowWaitingHandler.SINGLETON is { } handler)
                {
                    waits.Add(handler.CreateWaitingProcess("Demo - perfil"));
                    waits.Add(handler.CreateWaitingProcess("Demo - ranking"));
                }
                break;
        }
    }

    protected override void OnDestroy()
    {
        // The waiting handler lives outside this component, so waits left unfinished here would
        // keep its indicator up after the demo is gone.
        foreach (var w in waits) w.Finish();
        waits.Clear();
    }

    // Every step starts from an empty screen.
    private void Reset()
    {
        // Ends whatever the previous step may have left, without asking which step it was. The
        // list is emptied after finishing, so no wait is finished twice.
        foreach (var w in waits) w.Finish();
        waits.Clear();
        var windows = PanelsService.Instance;
        if (windows is not null)
        {
            // Layers are closed from the warning down to the panel, and at once instead of with
            // their closing animation, so nothing old overlaps the next step. The loop at the end
            // then empties the popup stack; it ends only because each forced close takes one entry
            // off.
            foreach (var t in new[] { WindowType.Warning, WindowType.SubMenu, WindowType.Menu, WindowType.Popup, WindowType.Panel })
                windows.InstaClose(t, true, false);
            windows.HideProcessing(true);
        }
        while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
    }

    /// <summary>
    /// Recolours the existing backdrop instead of rebuilding it. The existence checks allow for
    /// parts not built yet or already destroyed with the scene.
    /// </summary>
    private void Restyle()
    {
        var style = VantorStyle.ForMap(map);
        var t = style.Theme;
        if (ground.Exists()) ground.Color = t.Background;
        foreach (var g in gridLines) g.Color = t.Outline.WithAlpha(0.22f);
        if (header.Exists()) header.Color = t.Surface.WithAlpha(0.92f);
        if (wordmark.Exists()) wordmark.Color = style.Trim;
        if (caption.Exists())
        {
            caption.Color = t.Text;
            caption.Value = "Demonstração da interface  ·  " + (map == MapType.ROMA ? "mapa romano" : "mapa clássico");
        }
        if (status.Exists()) status.Color = t.TextMuted;
        if (footer.Exists()) footer.Color = t.TextMuted;
        for (int i = 0; i < stepRows.Count; i++)
        {
            var (pill, label) = stepRows[i];
            // The row whose index matches the step gets the accent colour and bold text; every
            // other row is set back, which also clears the mark of the step before.
            bool current = i == step;
            pill.Color = current ? t.Accent : t.Surface.WithAlpha(0.7f);
            label.Color = current ? style.OnAccent : t.TextMuted;
            label.FontStyle = current ? FontStyle.Bold : FontStyle.Regular;
        }
    }
}
