using DervinUtil;
using Engine;

namespace Vantor;

/// <summary>The scene names the code compares with the active scene; the values are not build indices.</summary>
public enum SceneKeys
{
    AdInitScene = 0,
    ChooseMode = 1,
    SelectPlayersClassic = 2,
    SelectPlayersRoma = 3,
    GameClassic = 4,
    GameRoma = 5,
    MainMenu = 6,
    MainMenuRoma = 7,
}

/// <summary>Scene notifications of the game.</summary>
public static class SceneEvents
{
    public const string OnSceneLoadName = "SceneEvents_OnSceneLoad";

    /// <summary>Fired with the key of each scene that becomes active, when its name is a key.</summary>
    public static MyObservableEvent<SceneKeys> OnSceneLoad { get => OnSceneLoadSlot.Value; private set => OnSceneLoadSlot.Value = value; }
    private static readonly HostLocal<MyObservableEvent<SceneKeys>> OnSceneLoadSlot = new(() => new(OnSceneLoadName));

}

/// <summary>Questions about the active scene, by exact name.</summary>
public static class SceneUtil
{
    private static string Active => EngineHost.Current.Scenes.ActiveScene.Name;

    public static bool StringEquals(SceneKeys key, string? text) => key.ToString() == text;

    /// <summary>The key of a scene name; false for a name that is no key (numbers included).</summary>
    public static bool TryGetKey(string? name, out SceneKeys key)
    {
        foreach (var k in Enum.GetValues<SceneKeys>())
            if (k.ToString() == name)
            {
                key = k;
                return true;
            }
        key = default;
        return false;
    }

    public static bool IsInGame() => IsInGameClassic() || IsInGameRoma();
    public static bool IsInGameClassic() => StringEquals(SceneKeys.GameClassic, Active);
    public static bool IsInGameRoma() => StringEquals(SceneKeys.GameRoma, Active);
    public static bool IsInMainMenu() => Active.StartsWith("MainMenu", StringComparison.Ordinal);
    public static bool IsInChooseMode() => StringEquals(SceneKeys.ChooseMode, Active);
    public static bool IsInPlayersChoose() =>
        StringEquals(SceneKeys.SelectPlayersClassic, Active) || StringEquals(SceneKeys.SelectPlayersRoma, Active);
    public static Scene GetCurrentScene() => EngineHost.Current.Scenes.ActiveScene;

    // Editor-only questions: there is no editor here.
    public static bool IsInTemplateMode() => false;
    public static void MakeCurrentTemplateDirty() { }
    public static void MakeCurrentSceneDirty() { }
}
