/*
 * Loads the developer graph scene into a headless engine host, with preferences in memory and a
 * new folder for its files. One test checks three states in turn: the scene as loaded, the zoomed
 * view with a locked point, and the chart after a key press. Each depends on the one before, and
 * frames are stepped in between so that the scene can react.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Vantor.devtools;

namespace Vantor.Tests.compete.Graph;

public class GraphSceneTests
{
    [Fact]
    public void The_developer_scene_shows_the_demonstration_graph_and_switches_to_the_chart_with_c()
    {
        var errors = new List<Exception>();
        using var host = new EngineHost(new EngineHostOptions { Backend = new HeadlessBackend(), InMemoryPrefs = true, Folders = FolderSet.Under(GameHost.NewFolder()), Developer = true });
        // Subscribed before the scene is loaded, so that errors raised while it starts are
        // collected too.
        host.UnhandledError += (e, _) => errors.Add(e);
        Boot.RegisterScenes(host, new LaunchOptions { Developer = true });
        host.Scenes.LoadScene(GraphScene.Name);
        host.StepFrames(5);
        Assert.Empty(errors);
        var graph = SceneObject.FindFirstObjectByType<GraphHandler>()!;
        Assert.False(graph.error);
        Assert.Equal(250, graph.Values.Count);
        var chart = SceneObject.FindFirstObjectByType<GraphSceneDriver>()!.Chart!;
        Assert.False(chart.SceneObject.ActiveInHierarchy);
        Assert.Equal(15, chart.drawArea!.Children.Count(c => c.SceneObject.Name == "Node(Clone)"));

        // Zoomed in with a point locked: the view settles on the asked rectangle without input.
        GraphScene.ZoomInAndLock(12);
        host.StepFrames(90);
        Assert.Equal(new[] { 12 }, graph.lockedPoints);
        // Compared to one decimal. The two corners are 5.3 − (−0.7) = 6 units apart across.
        Assert.Equal(-0.7f, graph.BottomLeft.X, 1);
        Assert.Equal(5.3f, graph.TopRight.X, 1);

        var backend = (HeadlessBackend)host.Backend;
        backend.PressKey(KeyCode.C);
        host.StepFrames(3);
        Assert.False(graph.canvas!.SceneObject.ActiveSelf);
        Assert.True(chart.SceneObject.ActiveInHierarchy);
    }
}
