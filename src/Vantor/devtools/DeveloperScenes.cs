/*
 * Connects the developer scenes and tools to the engine through one call to Register. It gives the
 * host a build function for each name in the Scenes table, then fills three delegates on
 * DeveloperHooks through which other code reaches the login switch, the login form and the match
 * panel. The table holds delegates, so listing a scene builds nothing by itself.
 */
using Engine;

namespace Vantor.devtools;

/// <summary>Scenes reachable only with --developer, and the hooks through which product screens reach the tools.</summary>
public static class DeveloperScenes
{
    public static void Register(EngineHost host)
    {
        foreach (var (name, build) in Scenes) host.Scenes.Register(name, build);
        // The hooks are assigned, not added to, so a repeated Register replaces them and does not
        // make a tool run twice.
        DeveloperHooks.LoginSwitch = DeveloperLogin.Apply;
        DeveloperHooks.LoginForm = _LoginDebug.AddHiddenButton;
        DeveloperHooks.MatchScene = () => DebugCommandsPanel.Attach();
    }

    /// <summary>Developer scenes by name; each engine area adds its showcase here.</summary>
    public static readonly List<(string Name, Action<Scene> Build)> Scenes = new()
    {
        (BoardKitScene.Name, BoardKitScene.Build),
        (GalleryScene.Name, GalleryScene.Build),
        (BoardScene.Classic, BoardScene.BuildClassic),
        (BoardScene.Roma, BoardScene.BuildRoma),
        (UiDemoScene.Name, UiDemoScene.Build),
        (BattleScene.Classic, BattleScene.BuildClassic),
        (BattleScene.Roma, BattleScene.BuildRoma),
        (MatchHudScene.Name, MatchHudScene.Build),
        (EndScreenScenes.EndScreen, EndScreenScenes.BuildEndScreen),
        (EndScreenScenes.MatchLog, EndScreenScenes.BuildMatchLog),
        (EndScreenScenes.EndScreenOnline, EndScreenScenes.BuildEndScreenOnline),
        (MatchInputScene.Name, MatchInputScene.Build),
        (GraphScene.Name, GraphScene.Build),
        (ClanScene.Name, ClanScene.Build),
        (ClanV2Scene.Name, ClanV2Scene.Build),
        (TestSceneBuilder.Name, TestSceneBuilder.Build),
        (DebugToolsScene.Name, DebugToolsScene.Build),
        (BotLoginTesterScene.Name, BotLoginTesterScene.Build),
    };
}
