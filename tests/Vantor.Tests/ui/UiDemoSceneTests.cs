using Engine;
using Engine.Backends;
using Vantor.devtools;
using Vantor.Zolt;

namespace Vantor.Tests.ui;

public class UiDemoSceneTests : StaticsTest
{
    [Fact]
    public void Probe()
    {
        var errors = new List<Exception>();
        using var host = new EngineHost(new EngineHostOptions { Backend = new HeadlessBackend(1280, 720), InMemoryPrefs = true, Developer = true });
        host.UnhandledError += (e, _) => errors.Add(e);
        Boot.RegisterScenes(host, new LaunchOptions { Developer = true });
        host.Scenes.LoadScene(UiDemoScene.Name);
        host.StepFrames(2);
        UiDemoScene.Show(MapType.CLASSIC, UiDemoScene.Step.Error);
        host.StepFrames(10);
        var m = PanelsService.WindowsManager;
        Assert.True(PanelsService.Instance is not null, "no instance");
        Assert.True(m is not null, "no model");
        Assert.True(m!.Warning is not null, "no warning; root " + m.Containners.MainContainner?.Name);
        Assert.Empty(errors);
    }
}
