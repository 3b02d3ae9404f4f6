using System.Collections;
using Engine;
using Quarnel;
using Vantor;
using Vantor.Zolt;

/// <summary>
/// Tests for and resumes the offline save of the current map. The save is checked before
/// anything changes: a damaged or invalid one is not resumed, the player is told and the save
/// stays in the store. It lives across scenes once made.
/// </summary>
public class SaveManager : MyDebugableComponent
{
    public const string ObjectName = "ManagerSave";
    [TextKey] public const string DamagedTitle = "Warning.Title.1";
    [TextKey] public const string DamagedText = "SaveGame.Text.Damaged";

    /// <summary>The save manager; made with its object when none exists.</summary>
    public static SaveManager instance
    {
        get
        {
            var found = SceneObject.FindFirstObjectByType<SaveManager>();
            if (found.Exists()) return found;
            var obj = new SceneObject(ObjectName);
            SceneObject.DontDestroyOnLoad(obj);
            return obj.AddComponent<SaveManager>();
        }
    }

    private static string Key => Save.StoreKey(World.MapType);

    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

    /// <summary>The local store holds a save of the current map.</summary>
    public bool HasSave => LocalData.HasKey(Key);

    /// <summary>The game scene of the current map: "GameClassic" or "GameRoma".</summary>
    public static string GameSceneName
    {
        get
        {
            if (World.MapStatic is not { } map) return "";
            return World.MapType == MapType.CLASSIC ? map.SceneName() + map.MapName() : map.SceneName();
        }
    }

    /// <summary>
    /// Resumes the current map's save: reads and checks it, then changes to the map's game
    /// scene, where the resume hands the controller its authority. False, with the player told
    /// and the save kept, when the save cannot be resumed.
    /// </summary>
    public virtual bool DecodeSave()
    {
        string? text = LocalData.storage.TryGetValue(Key, out var value) ? value as string : null;
        if (!Save.TryDecode(text, out var save, out string why) || !save.Validate(out why))
        {
            error("The save " + Key + " cannot be resumed: " + why);
            TellDamaged();
            return false;
        }
        var changer = SceneManager.instance;
        string scene = GameSceneName;
        changer.StartRoutine(LoadGame(save, scene));
        changer.ChangeScene(scene, true, false);
        return true;
    }

    private static void TellDamaged()
    {
        var panels = PanelsService.Instance;
        if (panels is null) return;
        panels.ShowWarning(LanguageManager.TextById(DamagedTitle) ?? "", LanguageManager.TextById(DamagedText) ?? "");
    }

    /// <summary>Waits for the controller of the save's game scene, then gives it the resumed authority.</summary>
    public IEnumerator LoadGame(Save save) => LoadGame(save, GameSceneName);

    private static IEnumerator LoadGame(Save save, string scene)
    {
        ArgumentNullException.ThrowIfNull(save);
        GameController? gc = null;
        while ((gc = GameController.Instance) is null || gc.SceneObject.Scene?.Name != scene) yield return null;
        if (LocalServer.Resume(gc, save) is { } server) gc.SERVER = server;
    }
}
