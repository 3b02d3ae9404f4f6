/*
 * Builds a developer screen of two full-size pages with four cards each, wiring small test
 * components to fields, buttons and toggles made in code. Build hands each card to its own builder
 * method, leaves the second page inactive and adds a corner button that swaps the two. Stage and
 * StageProbes later drive the finished screen by finding objects by name and pressing them, so the
 * names given to controls here are relied on and must change in both places. Both expect Build to
 * have run, and both leave some steps to routines that wait two frames.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.DebugNS;

namespace Vantor.devtools;

/// <summary>
/// The developer's hand tools in one scene ("debug-tools"): the dice-probability printer, the
/// direct-message tester, the environment chooser and the team-texture toggles.
/// </summary>
public static class DebugToolsScene
{
    /// <summary>
    /// DeveloperScenes registers Build with the host under this key.
    /// </summary>
    public const string Name = "debug-tools";

    private static readonly UiTheme theme = UiTheme.Default;

    public static void Build(Scene scene)
    {
        // The rate-us probe opens the popup the mode choice registers.
        RateUsTemplates.Register(EngineHost.Current.Resources);
        var canvas = Controls.Canvas("DebugTools");
        var root = canvas.Transform;
        var bg = Controls.Image(root, null, theme.Background, Vector2.Zero, "Backdrop");
        bg.RectTransform.Stretch();
        // The backdrop covers the whole canvas, so it is taken out of pointer hits and cannot
        // catch clicks meant for the controls.
        bg.RaycastTarget = false;
        var tools = Page(root, "Tools");
        // Cards are 900 by 480 and sit 940 apart across and 520 apart down, which leaves a gap of
        // 40 both ways. The probes page below uses the same four positions.
        BuildProbabilities(Card(tools, "Probabilities", "Dice", new Vector2(-470, 250)));
        BuildMessages(Card(tools, "Messages", "Direct message", new Vector2(470, 250)));
        BuildUrls(Card(tools, "Urls", "Environment", new Vector2(-470, -270)));
        BuildTeams(Card(tools, "Teams", "Team textures", new Vector2(470, -270)));
        var probes = Page(root, "Probes");
        BuildFilter(Card(probes, "Filter", "Profanity filter", new Vector2(-470, 250)));
        BuildRoman(Card(probes, "Roman", "Roman board look", new Vector2(470, 250)));
        BuildInput(Card(probes, "InputProbe", "Keys and touches", new Vector2(-470, -270)));
        BuildEvents(Card(probes, "Events", "Events and texts", new Vector2(470, -270)));
        // Hidden only after its four cards are built. From here on exactly one page is active,
        // which the swap handler depends on.
        probes.SceneObject.SetActive(false);
        // One page at a time: the corner button swaps them.
        var swap = Controls.Button(root, "Probes", "SwapPage");
        swap.RectTransform.Place(new Vector2(1, 1), new Vector2(-60, -40), new Vector2(180, 56));
        // Looked up once and captured by the handler below. The ! asserts that the button comes
        // with a Text child; nothing checks it.
        var caption = swap.GetComponentInChildren<Text>()!;
        swap.MyAddClickListener(() =>
        {
            // Read before either page changes, since the next line alters the value it comes from.
            // On the first press tools is active, so this is true: tools goes off, probes comes on
            // and the caption becomes "Tools", the page that the next press will bring back.
            bool toProbes = tools.SceneObject.ActiveSelf;
            tools.SceneObject.SetActive(!toProbes);
            probes.SceneObject.SetActive(toProbes);
            caption.Value = toProbes ? "Tools" : "Probes";
        });
    }

    /// <summary>
    /// Stretches an empty container over the root, so both pages cover the same area and a card
    /// offset means the same place on either.
    /// </summary>
    private static Transform Page(Transform root, string name)
    {
        var o = Controls.Object(name, root, Vector2.Zero);
        ((RectTransform)o.Transform).Stretch();
        return o.Transform;
    }

    /// <summary>
    /// Gives the regex probe its input field and result label. No listener is attached here, so
    /// reacting to typed text is left to the component.
    /// </summary>
    private static void BuildFilter(Transform card)
    {
        var probe = card.SceneObject.AddComponent<ProfanityTest.RegexTest>();
        probe.input = At(Controls.InputField(card, "text to filter", name: "FilterInput"), new Vector2(0, 1), new Vector2(40, -110), new Vector2(820, 64));
        // The probe paints the text black or red: a light field keeps both readable.
        if (probe.input.GetComponent<Image>() is { } field) field.Color = new Color(0.93f, 0.92f, 0.88f);
        probe.textResult = At(Controls.Label(card, "", theme.FontBody, theme.Text, TextAnchor.UpperLeft, "FilterResult"), new Vector2(0, 1), new Vector2(40, -200), new Vector2(820, 200));
    }

    private static void BuildRoman(Transform card)
    {
        var sw = card.SceneObject.AddComponent<Test.RomanSwitchs>();
        var water = At(Controls.Button(card, "Water", "SwitchWater"), new Vector2(0, 1), new Vector2(40, -110), new Vector2(260, 64));
        var mode = At(Controls.Button(card, "Render mode", "SwitchRenderMode"), new Vector2(0, 1), new Vector2(320, -110), new Vector2(300, 64));
        sw.renderModeText = At(Controls.Label(card, "render mode 0", theme.FontBody, theme.Text, TextAnchor.MiddleLeft, "RenderMode"), new Vector2(0, 1), new Vector2(640, -110), new Vector2(240, 64));
        // Both water images take the same position and size, so they would overlap if shown
        // together. The new one therefore starts hidden, and swapping them is left to the
        // component's switchWater.
        sw.defaultWater = At(Controls.Image(card, theme.Rounded, new Color(0.09f, 0.24f, 0.36f), Vector2.Zero, "DefaultWater"), new Vector2(0, 1), new Vector2(40, -200), new Vector2(820, 200)).SceneObject;
        sw.newWater = At(Controls.Image(card, theme.Rounded, new Color(0.12f, 0.45f, 0.52f), Vector2.Zero, "NewWater"), new Vector2(0, 1), new Vector2(40, -200), new Vector2(820, 200)).SceneObject;
        sw.newWater.SetActive(false);
        water.MyAddClickListener(sw.switchWater);
        mode.MyAddClickListener(sw.switchRenderMode);
    }

    private static void BuildInput(Transform card)
    {
        var counter = card.SceneObject.AddComponent<Test.TouchCounter>();
        At(Controls.Label(card, "P: the system, T: the touches", theme.FontBody, theme.TextMuted, TextAnchor.MiddleLeft, "InputHint"), new Vector2(0, 1), new Vector2(40, -110), new Vector2(820, 60));
        counter.touchCounterText = At(Controls.Label(card, "-", theme.FontTitle, theme.Text, TextAnchor.MiddleLeft, "InputShown"), new Vector2(0, 1), new Vector2(40, -190), new Vector2(820, 80));
        var address = At(Controls.InputField(card, "https://… picture address", name: "PictureUrl"), new Vector2(0, 0), new Vector2(40, 150), new Vector2(520, 64));
        var fetch = At(Controls.Button(card, "Picture", "FetchPicture"), new Vector2(0, 0), new Vector2(580, 150), new Vector2(200, 64));
        // This image is both the target of the download and the object that carries the probe
        // component.
        var picture = At(Controls.Image(card, null, new Color(1, 1, 1, 0.08f), Vector2.Zero, "Picture"), new Vector2(0, 0), new Vector2(40, 30), new Vector2(110, 110));
        var probe = picture.SceneObject.AddComponent<Test.UrlToImage>();
        probe.image = picture;
        fetch.MyAddClickListener(() =>
        {
            // The address is copied on each press, before Download runs, so an edit in the field
            // counts from the next press on.
            probe.url = address.Text;
            probe.Download();
        });
    }

    private static void BuildEvents(Transform card)
    {
        var analytics = card.SceneObject.AddComponent<TestAnalytics>();
        var rate = card.SceneObject.AddComponent<TestAvaliar>();
        var check = card.SceneObject.AddComponent<testu>();
        var send = At(Controls.Button(card, "Send event", "SendEvent"), new Vector2(0, 1), new Vector2(40, -110), new Vector2(260, 64));
        var open = At(Controls.Button(card, "Rate us", "RateUs"), new Vector2(0, 1), new Vector2(320, -110), new Vector2(240, 64));
        var lang = At(Controls.Button(card, "Language file", "LanguageFile"), new Vector2(0, 1), new Vector2(580, -110), new Vector2(280, 64));
        var output = At(Controls.Label(card, "", theme.FontSmall, theme.Text, TextAnchor.UpperLeft, "LanguageLines"), new Vector2(0, 1), new Vector2(40, -200), new Vector2(820, 240));
        send.MyAddClickListener(analytics.Send);
        open.MyAddClickListener(rate.Avaliar);
        lang.MyAddClickListener(() =>
        {
            // Run has to come before textOut is read. Nothing waits in between, so only text
            // written during the call itself reaches the label.
            check.Run();
            // Empty lines are dropped before the cut to six, so they do not use up places: "a", an
            // empty line and "b" show as two lines. Fewer than six lines are shown as they are.
            var lines = check.textOut.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            output.Value = string.Join("\n", lines.Take(6));
        });
    }

    /// <summary>A table printed, a message received and an environment chosen (the smoke run's shot).</summary>
    public static void Stage() => SceneObject.FindFirstObjectByType<DebugSetURL>()?.StartRoutine(StageAfterStart());

    /// <summary>The probes page with a filtered text, the second water and a language excerpt (the smoke run's shot).</summary>
    public static void StageProbes()
    {
        // The swap comes first because the steps below use controls of the probes page, which
        // Build leaves inactive. The button toggles, so calling this with the probes page already
        // open would go back to the tools.
        SceneObject.Find("SwapPage")?.GetComponent<Button>()?.Press();
        SceneObject.FindFirstObjectByType<ProfanityTest.RegexTest>()?.StartRoutine(TypeAfterStart());
        SceneObject.Find("SwitchWater")?.GetComponent<Button>()?.Press();
        SceneObject.Find("SwitchRenderMode")?.GetComponent<Button>()?.Press();
        SceneObject.Find("LanguageFile")?.GetComponent<Button>()?.Press();
    }

    private static System.Collections.IEnumerator TypeAfterStart()
    {
        // The page has only just been activated by the swap, so the text waits two frames and
        // arrives once the probe has had time to start.
        yield return null;
        yield return null;
        if (SceneObject.Find("FilterInput")?.GetComponent<InputField>() is { } f) f.Text = "um texto limpo";
    }

    /// <summary>
    /// Runs as a routine on the DebugSetURL component, so nothing at all is staged when the scene
    /// has none.
    /// </summary>
    private static System.Collections.IEnumerator StageAfterStart()
    {
        // After the tools' own start.
        yield return null;
        yield return null;
        // With the values BuildProbabilities fills in, this prints the table for three attack dice
        // against two defence dice.
        SceneObject.Find("Calculate")?.GetComponent<Button>()?.Press();
        // Fires the received event directly, so its subscribers get a message from ANA although
        // none was sent.
        SFSDmAdapter.SINGLETON.OnMessageReceived.FireEvent(new MessageData { Sender = "ANA", Message = "ola" });
        // BuildUrls uses each label as the object's name as well. If this one were renamed there,
        // the lookup would find nothing and the step would be skipped silently.
        if (SceneObject.Find("Homolog")?.GetComponent<Toggle>() is { } t) t.IsOn = true;
    }

    /// <summary>
    /// Returns the panel's transform as the parent for a builder's controls. The title takes the
    /// top strip, so builders start at y -110, and their full-width rows are 820 wide to keep a
    /// margin of 40 on each side of the 900.
    /// </summary>
    private static Transform Card(Transform root, string name, string title, Vector2 at)
    {
        var card = Controls.Panel(root, name);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), at, new Vector2(900, 480));
        var head = Controls.Label(card.Transform, title, theme.FontTitle, theme.Accent, TextAnchor.MiddleLeft, "Title");
        head.FontStyle = Engine.Backends.FontStyle.Bold;
        head.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -24), new Vector2(620, 60));
        return card.Transform;
    }

    /// <summary>
    /// Returns the component it was given, so a control can be made, placed and assigned in one
    /// expression. The cast throws when the component does not sit on a RectTransform.
    /// </summary>
    private static T At<T>(T c, Vector2 anchor, Vector2 position, Vector2 size) where T : Component
    {
        ((RectTransform)c.Transform).Place(anchor, position, size);
        return c;
    }

    private static void BuildProbabilities(Transform card)
    {
        var printer = card.SceneObject.AddComponent<DebugProbabilities>();
        var attack = At(Controls.InputField(card, "attack", ContentType.IntegerNumber, "AttackDice"), new Vector2(0, 1), new Vector2(40, -110), new Vector2(180, 64));
        var defense = At(Controls.InputField(card, "defence", ContentType.IntegerNumber, "DefenseDice"), new Vector2(0, 1), new Vector2(240, -110), new Vector2(180, 64));
        // Starting values let Calculate work without typing, and StageAfterStart relies on them.
        attack.Text = "3";
        defense.Text = "2";
        var run = At(Controls.Button(card, "Calculate", "Calculate"), new Vector2(0, 1), new Vector2(440, -110), new Vector2(280, 64));
        var output = At(Controls.Label(card, "", theme.FontSmall, theme.Text, TextAnchor.UpperLeft, "Table"), new Vector2(0, 1), new Vector2(40, -200), new Vector2(820, 260));
        run.MyAddClickListener(() =>
        {
            // Calculate takes no arguments, so the dice counts go in through the printer's fields,
            // read afresh on each press.
            printer.attackRolls = Count(attack.Text);
            printer.defenseRolls = Count(defense.Text);
            output.Value = string.Join("\n", printer.Calculate().Lines);
        });
    }

    /// <summary>
    /// Keeps dice counts within 1 to 3. "7" gives 3, "0" and "-4" give 1, and text that does not
    /// parse gives 1; that includes a number too big for an int, which ends at 1 and not at 3.
    /// </summary>
    private static int Count(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? Math.Clamp(n, 1, 3) : 1;

    private static void BuildMessages(Transform card)
    {
        var tester = card.SceneObject.AddComponent<DebugSendMessage>();
        var name = At(Controls.InputField(card, "player", name: "Name"), new Vector2(0, 1), new Vector2(40, -110), new Vector2(300, 64));
        var message = At(Controls.InputField(card, "message", name: "Message"), new Vector2(0, 1), new Vector2(360, -110), new Vector2(330, 64));
        var send = At(Controls.Button(card, "Send", "Send"), new Vector2(0, 1), new Vector2(710, -110), new Vector2(150, 64));
        var list = Controls.Object("Received", card, new Vector2(820, 260));
        ((RectTransform)list.Transform).Place(new Vector2(0, 1), new Vector2(40, -200));
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        layout.Spacing = 6;
        layout.ChildAlignment = TextAnchor.UpperLeft;
        var cell = Controls.Label(list.Transform, "", theme.FontSmall, theme.Text, TextAnchor.MiddleLeft, "Line");
        // The layout group above does not control child heights, so the line must bring its own
        // size.
        cell.RectTransform.SizeDelta = new Vector2(820, 36);
        tester.nameIF = name;
        tester.messageIF = message;
        tester.sendButton = send;
        tester.txtCell = cell.SceneObject;
    }

    private static void BuildUrls(Transform card)
    {
        var urls = Controls.Object("UrlToggles", card, new Vector2(360, 200));
        ((RectTransform)urls.Transform).Place(new Vector2(0, 1), new Vector2(40, -110));
        var sfs = Controls.Object("SfsToggles", card, new Vector2(360, 200));
        ((RectTransform)sfs.Transform).Place(new Vector2(0, 1), new Vector2(460, -110));
        // Fills the two columns alike: a vertical layout that leaves child sizes alone, then one
        // toggle per label.
        foreach (var (parent, labels) in new[] { (urls, new[] { "Localhost", "Homolog", "Prod" }), (sfs, new[] { "Local", "Remote" }) })
        {
            var l = parent.AddComponent<VerticalLayoutGroup>();
            l.ChildControlHeight = false;
            l.ChildForceExpandHeight = false;
            l.Spacing = 10;
            l.ChildAlignment = TextAnchor.UpperLeft;
            l.ChildForceExpandWidth = false;
            l.ChildControlWidth = false;
            foreach (var label in labels) Controls.Toggle(parent.Transform, label, name: label);
        }
        var chosen = At(Controls.Label(card, "", theme.FontSmall, theme.TextMuted, TextAnchor.MiddleLeft, "Chosen"), new Vector2(0, 0), new Vector2(40, 40), new Vector2(820, 50));
        // Added once both columns hold their toggles, and given the column objects rather than the
        // single toggles.
        var chooser = card.SceneObject.AddComponent<DebugSetURL>();
        chooser.urlParent = urls;
        chooser.sfsParent = sfs;
        // The line stays blank until the first Changed. A choice with an empty address shows its
        // key and "(no host set)", and no choice clears the line.
        chooser.Changed += () => chosen.Value = chooser.Chosen is { } c ? c.Key + ": " + (c.Url.Length == 0 ? "(no host set)" : c.Url) : "";
    }

    private static void BuildTeams(Transform card)
    {
        var ally = At(Controls.Toggle(card, "Allied texture", name: "Ally"), new Vector2(0, 1), new Vector2(40, -110), new Vector2(400, 52));
        var enemy = At(Controls.Toggle(card, "Enemy texture", name: "Enemy"), new Vector2(0, 1), new Vector2(40, -180), new Vector2(400, 52));
        var holder = new SceneObject("TeamToggle", card);
        // The holder stays inactive while the component is added and given its two toggles, and is
        // activated last, so whatever the component does on activation finds both references set.
        holder.SetActive(false);
        var toggles = holder.AddComponent<TemporaryTeamToggle>();
        toggles.allyToggleAdapter = ally;
        toggles.enemyToggleAdapter = enemy;
        holder.SetActive(true);
    }
}
