/*
 * Checks the layout of the end screen and the match log at several window sizes by measuring boxes
 * on a headless backend. Open builds a developer host with the Portuguese texts, loads the scene
 * and steps it for a given number of frames. The tests then compare world-space rectangles: parts
 * must lie inside the window, must not overlap, and must contain their own graphics.
 */
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.devtools;
using Vantor.Zolt;
using static Vantor.Tests.ScreenBoxes;

namespace Vantor.Tests;

public class EndScreenScenesTests : FreshWorldTest
{
    /// <summary>
    /// Returns a running host that the caller must dispose. Unhandled errors go into the given list
    /// from before the scenes are registered. With collector set, a report endpoint is configured
    /// first, and the end screen test relies on that for its problem report button.
    /// </summary>
    private static EngineHost Open(string scene, int width, int height, List<Exception> errors, int frames, bool collector = false)
    {
        var host = new EngineHost(new EngineHostOptions { Backend = new HeadlessBackend(width, height), InMemoryPrefs = true, Folders = FolderSet.Under(GameHost.NewFolder()), Developer = true });
        host.UnhandledError += (e, _) => errors.Add(e);
        if (collector) ZoltReport.Endpoint = "https://collector.vantor.invalid/report";
        Boot.RegisterScenes(host, new LaunchOptions { Developer = true });
        // The real texts: the sizes are checked with what players read.
        var texts = new SceneObject("Texts").AddComponent<LanguageManager>();
        // The language object is created before the scene is loaded and has to outlive that load,
        // or the scene would have no texts to measure.
        SceneObject.DontDestroyOnLoad(texts.SceneObject);
        texts.languageDictionary = ui.Localization.TextKeyCoverageTests.LanguageTable("pt");
        host.Scenes.LoadScene(scene);
        host.StepFrames(frames);
        return host;
    }

    [Theory]
    [InlineData(EndScreenScenes.EndScreen, 1280, 720)]
    [InlineData(EndScreenScenes.EndScreen, 1024, 768)]
    [InlineData(EndScreenScenes.EndScreen, 1920, 1080)]
    [InlineData(EndScreenScenes.EndScreenOnline, 1280, 720)]
    [InlineData(EndScreenScenes.EndScreenOnline, 1024, 768)]
    public void The_end_screen_fits_the_window_and_nothing_on_a_card_spills_out(string scene, int width, int height)
    {
        var errors = new List<Exception>();
        using var host = Open(scene, width, height, errors, 400, collector: true);
        Assert.Empty(errors);
        var screenBox = new Rect(0, 0, width, height);
        var end = SceneObject.FindFirstObjectByType<EndGameController>()!;
        bool online = scene == EndScreenScenes.EndScreenOnline;
        Assert.Equal(online ? 5 : 6, end.endGameSnippets.Count);
        // The heading differs by mode: the online screen has its own, while the offline scene is
        // checked with the loss heading.
        var title = RectUtil.WorldBounds((RectTransform)(online ? end.OnlineScreen! : end.LossOfflineScreen!).Transform);
        var actions = RectUtil.WorldBounds((RectTransform)SceneObject.Find("Actions")!.Transform);
        var problem = SceneObject.Find("BtProblemReport")!;
        Assert.True(problem.ActiveInHierarchy, "the problem report's button is hidden");
        var parts = new List<Rect> { title, actions, RectUtil.WorldBounds((RectTransform)problem.Transform) };
        if (online)
        {
            parts.Add(RectUtil.WorldBounds((RectTransform)end.panelBottom!.Transform));
            parts.Add(RectUtil.WorldBounds((RectTransform)end.ratingButtonsGroup!.Parent!));
            // The last part is the box around the rating buttons added just above, and the title
            // text must fit inside it. Adding another part in between would change what this line
            // tests.
            Assert.True(Inside(TextBox(end.titleTextTM!), parts[^1]));
        }
        for (int i = 0; i < parts.Count; i++)
        {
            Assert.True(Inside(parts[i], screenBox), $"part {i} {parts[i]} leaves the window");
            // Starting at i + 1 compares each pair once and never a part with itself.
            for (int j = i + 1; j < parts.Count; j++) Assert.False(Overlap(parts[i], parts[j]), $"parts {i} and {j} overlap");
        }
        var boxes = new List<Rect>();
        foreach (var card in end.endGameSnippets)
        {
            var cardBox = RectUtil.WorldBounds(card.endGameCard!);
            boxes.Add(cardBox);
            Assert.True(Inside(cardBox, screenBox), $"card {card.nameText!.Value} leaves the window: {cardBox}");
            Assert.All(parts, p => Assert.False(Overlap(cardBox, p), $"card {card.nameText!.Value} covers {p}"));
            foreach (var g in card.SceneObject.GetComponentsInChildren<Graphic>())
            {
                if (!g.SceneObject.ActiveInHierarchy) continue;
                // A text is measured by its text box and not by its rect transform, so that words
                // running past their own rectangle are noticed.
                var box = g is Text t ? TextBox(t) : RectUtil.WorldBounds(g.RectTransform);
                Assert.True(Inside(box, cardBox), $"{g.SceneObject.Name} {box} spills out of {cardBox}");
            }
        }
        // Neighbouring cards in list order are compared, which is enough as long as the cards are
        // laid out in that order.
        for (int i = 0; i + 1 < boxes.Count; i++) Assert.False(Overlap(boxes[i], boxes[i + 1]));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_open_log_fits_the_window_and_its_rows_keep_their_texts_inside(int width, int height)
    {
        var errors = new List<Exception>();
        using var host = Open(EndScreenScenes.MatchLog, width, height, errors, 60);
        Assert.Empty(errors);
        var chat = SceneObject.FindFirstObjectByType<ZoltChatPanel>()!;
        Assert.True(chat.isChatOpen);
        var panel = RectUtil.WorldBounds(chat.chatPanel!);
        Assert.True(Inside(panel, new Rect(0, 0, width, height)), $"{panel}");
        var rows = chat.container!;
        // The minimum of ten rows keeps the loop below from passing on an empty or nearly empty
        // log.
        Assert.True(rows.ChildCount >= 10);
        foreach (var row in rows.Children)
        {
            var rowBox = RectUtil.WorldBounds((RectTransform)row);
            foreach (var g in row.SceneObject.GetComponentsInChildren<Graphic>())
            {
                // Hidden and fully transparent graphics are skipped, since a player cannot see
                // them spill out of the row.
                if (!g.SceneObject.ActiveInHierarchy || g.Color.A == 0) continue;
                var box = g is Text t ? TextBox(t) : RectUtil.WorldBounds(g.RectTransform);
                Assert.True(Inside(box, rowBox), $"{row.SceneObject.Name}/{g.SceneObject.Name} {box} spills out of {rowBox}");
            }
        }
    }
}
