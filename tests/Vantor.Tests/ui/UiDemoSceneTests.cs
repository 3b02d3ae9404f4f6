/*
 * Runs the developer scene that shows the game's windows one step at a time, in both the Classic
 * and the Roma style. Open builds a headless host, loads the scene and collects unhandled errors
 * into the caller's list, which the tests assert to be empty at the end. The steps share one
 * window manager and one popup stack, so each test plays them in sequence and gives the windows
 * time to settle before looking. The last test goes through the program's entry point instead.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.devtools;
using static Vantor.Tests.ScreenBoxes;
using Vantor.Zolt;

namespace Vantor.Tests.ui;

public class UiDemoSceneTests : FreshWorldTest
{
    private static EngineHost Open(int width, int height, List<Exception> errors)
    {
        // In-memory preferences and a new folder keep the run from reading or leaving state shared
        // with other tests.
        var host = new EngineHost(new EngineHostOptions { Backend = new HeadlessBackend(width, height), InMemoryPrefs = true, Folders = FolderSet.Under(GameHost.NewFolder()), Developer = true });
        // Attached before the scenes are registered and loaded, so errors thrown while the demo
        // scene is being built are caught too.
        host.UnhandledError += (e, _) => errors.Add(e);
        Boot.RegisterScenes(host, new LaunchOptions { Developer = true });
        host.Scenes.LoadScene(UiDemoScene.Name);
        host.StepFrames(2);
        return host;
    }

    // The windows a step shows: the window manager's layers and the top of the popup stack.
    private static List<SceneObject> Shown()
    {
        var m = PanelsService.WindowsManager!;
        var list = new[] { m.Panels, m.Menu, m.Popup, m.Warning, m.Processing }.Where(w => w is not null).Select(w => w!).ToList();
        // Peek takes the top popup only; those lying under it are not measured.
        if (PopupManager.popupStack.Count > 0) list.Add(PopupManager.popupStack.Peek());
        return list;
    }

    [Theory]
    [InlineData(MapType.CLASSIC, "Classic")]
    [InlineData(MapType.ROMA, "Roma")]
    public void Every_step_shows_its_windows_in_the_style_of_the_map(MapType map, string suffix)
    {
        var errors = new List<Exception>();
        using var host = Open(1280, 720, errors);
        var m = PanelsService.WindowsManager!;
        void Show(UiDemoScene.Step s)
        {
            UiDemoScene.Show(map, s);
            // 80 frames give the previous step's windows time to close and the new ones time to
            // open, which the null checks below depend on.
            host.StepFrames(80);
        }
        // The order of the steps matters: each check also proves that the step before has been
        // cleared, such as the panel gone once the menu shows and the popup stack empty at the
        // error.
        Show(UiDemoScene.Step.Panel);
        Assert.Equal("DemoPanel" + suffix + "(Clone)", m.Panels!.Name);
        Show(UiDemoScene.Step.Menu);
        Assert.Null(m.Panels);
        Assert.NotNull(m.Menu!.GetComponent<MenuComponent>()!.ActiveTarget);
        Show(UiDemoScene.Step.Popups);
        Assert.Equal(2, PopupManager.popupStack.Count);
        Show(UiDemoScene.Step.Error);
        Assert.Empty(PopupManager.popupStack);
        Assert.StartsWith("WarningDefault" + suffix, m.Warning!.Name);
        // The expected text is looked up by its id, so the test does not depend on the language in
        // use.
        Assert.Equal(LanguageManager.TextById("Warning.Text.56"), m.Warning.GetComponent<PopupWarningController>()!.BodyRich!.Value);
        Show(UiDemoScene.Step.Confirmation);
        Assert.StartsWith("WarningConfirmationDefault" + suffix, m.Warning!.Name);
        Show(UiDemoScene.Step.Processing);
        Assert.Null(m.Warning);
        Assert.True(PanelsService.Instance!.IsProcessing());
        Show(UiDemoScene.Step.Waiting);
        Assert.Equal(2, ServerManager.instance.ShowCalls);
        Assert.True(PanelsService.Instance!.IsProcessing());
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void No_text_of_a_window_spills_out_of_it(int width, int height)
    {
        var errors = new List<Exception>();
        using var host = Open(width, height, errors);
        // Both maps and all steps run in one host, so a window left over from an earlier step
        // would be measured as well.
        foreach (var map in new[] { MapType.CLASSIC, MapType.ROMA })
            foreach (var step in UiDemoScene.Steps)
            {
                UiDemoScene.Show(map, step);
                host.StepFrames(100);
                foreach (var window in Shown())
                {
                    var box = RectUtil.WorldBounds(window.RectTransform!);
                    foreach (var t in window.GetComponentsInChildren<Text>())
                    {
                        // An empty label draws nothing, so its box says nothing about spilling.
                        if (t.Value.Length == 0) continue;
                        var tb = TextBox(t);
                        Assert.True(Inside(tb, box), $"{map} {step}: '{t.Value}' {tb} leaves {window.Name} {box}");
                    }
                    // Together with the check above this puts the text on the screen too: the text
                    // lies inside its window, and the window inside the screen.
                    Assert.True(Inside(box, new Rect(0, 0, width, height)), $"{map} {step}: {window.Name} leaves the screen");
                }
            }
        Assert.Empty(errors);
    }

    [Fact]
    public void The_demo_runs_headless_and_exits_zero()
    {
        using var scratch = new LaunchTests.Scratch();
        // Exercises the command line route: the arguments must select the demo scene, and the run
        // must stop by itself after 600 frames with exit code 0. The scratch folders keep its
        // files apart.
        Assert.Equal(0, Program.Run(["--headless", "--developer", "--scene", UiDemoScene.Name, "--frames", "600"], scratch.Folders));
    }
}
