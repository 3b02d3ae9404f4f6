using System.Collections;
using Engine;
using Quarnel;
using Vantor;
using Vantor.Zolt;

/// <summary>
/// Tests for and resumes the offline save of the current map. The save is checked before
/// anything changes: a damaged or invalid one is not resumed, the player is told and the save
/// stays in the store; a copy is also kept under its own key (the last few refused saves of
/// each map), so the next new match, which writes over the map's save, cannot lose it. It
/// lives across scenes once made.
/// </summary>
public class SaveManager : SavedMatchStore
{
    [TextKey] public const string DamagedTitle = "Warning.Title.1";
    [TextKey] public const string DamagedText = "SaveGame.Text.Damaged";

    /// <summary>Refused saves kept per map.</summary>
    public const int RefusedKept = 3;

    private static string Key => Save.StoreKey(World.MapType);

    /// <summary>The store key of the map's n-th newest refused save, n from 1.</summary>
    public static string RefusedKey(MapType map, int n) => Save.StoreKey(map) + ".refused." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The map's refused saves kept aside, newest first.</summary>
    public static List<string> RefusedSaves(MapType map)
    {
        var found = new List<string>();
        for (int n = 1; n <= RefusedKept; n++)
            if (LocalData.storage.TryGetValue(RefusedKey(map, n), out var v) && v is string s) found.Add(s);
        return found;
    }

    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

    /// <summary>The local store holds a save of the current map.</summary>
    public override bool HasSave => LocalData.HasKey(Key);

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
    public override bool DecodeSave()
    {
        string? text = LocalData.storage.TryGetValue(Key, out var value) ? value as string : null;
        if (!Save.TryDecode(text, out var save, out string why) || !save.Validate(out why))
        {
            error("The save " + Key + " cannot be resumed: " + why);
            if (!string.IsNullOrEmpty(text)) KeepRefused(World.MapType, text);
            TellDamaged();
            return false;
        }
        var changer = SceneManager.instance;
        string scene = GameSceneName;
        changer.StartRoutine(LoadGame(save, scene));
        changer.ChangeScene(scene, true, false);
        return true;
    }

    // The newest first; the same text again is not kept twice.
    private static void KeepRefused(MapType map, string text)
    {
        var kept = RefusedSaves(map);
        if (kept.Contains(text)) return;
        kept.Insert(0, text);
        for (int n = 1; n <= RefusedKept; n++)
        {
            bool written = n <= kept.Count
                ? LocalData.Set(RefusedKey(map, n), kept[n - 1])
                : !LocalData.HasKey(RefusedKey(map, n)) || LocalData.DeleteKeya(RefusedKey(map, n));
            if (!written) return;
        }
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
