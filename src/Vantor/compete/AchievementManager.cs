using System.Collections;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Vantor;

/// <summary>
/// The achievement toasts: ids queue, and one routine on the toast canvas shows them one after
/// another, six seconds each, across scene loads. The canvas exists only while toasts are
/// pending or showing; its template is picked by the mode of the call that creates it.
/// </summary>
public class AchievementManager : MyDebugableComponent
{
    public const string CanvasClassic = "CanvasAchievement";
    public const string CanvasRoman = "CanvasAchievementRomano";
    public const float ToastSeconds = 6f;
    public const float HiddenY = 365f, ShownY = 304f;

    public static SceneObject? canvasSceneObj { get => canvasSlot.Value; private set => canvasSlot.Value = value; }
    private static readonly HostLocal<SceneObject?> canvasSlot = new();
    public static Queue<int> achievementsToShow => queueSlot.Value;
    private static readonly HostLocal<Queue<int>> queueSlot = new(() => new());
    public static Routine? showingRoutine { get => routineSlot.Value; private set => routineSlot.Value = value; }
    private static readonly HostLocal<Routine?> routineSlot = new();

    public RectTransform? rectTrans;
    public CanvasGroup? cg;
    public Text? textTitle;
    public Image? image;
    public Sprite? achievementIconElimination, achievementIconGeneral, achievementIconPatent, achievementIconTerritory, achievementIconRanking;

    /// <summary>The id of the toast on show; 0 between toasts.</summary>
    public int currentId;

    // Kept from the moment it wakes, so a scene load right after a Show keeps the toast.
    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

    /// <summary>Queues one achievement; game mode 2 picks the Roman canvas when a new one is made.</summary>
    public static void Show(int id, int gameMode)
    {
        if (!canvasSceneObj.Exists())
        {
            string template = gameMode == 2 ? CanvasRoman : CanvasClassic;
            if (Resources.Load<SceneObject>(template) is not { } canvas)
            {
                error("no toast canvas '" + template + "'", nameof(AchievementManager));
                return;
            }
            canvasSceneObj = SceneObject.Instantiate(canvas);
            canvasSceneObj.Name = template;
        }
        achievementsToShow.Enqueue(id);
        if (showingRoutine is { IsRunning: true }) return;
        var manager = canvasSceneObj.GetComponent<AchievementManager>();
        if (!manager.Exists()) return;
        showingRoutine = manager.StartRoutine(manager.ShowingAchievements(gameMode));
    }

    /// <summary>The first of the player's achievements with this id; the mode does not change the search.</summary>
    public static Achievement? GetAchievement(int id, int gameMode) => Globals.playerAchievements.FirstOrDefault(a => a.Id == id);

    public IEnumerator ShowingAchievements(int gameMode)
    {
        try
        {
            while (achievementsToShow.Count > 0)
            {
                int id = achievementsToShow.Dequeue();
                // An id the player's list does not hold has no title: it is skipped, the queue goes on.
                if (GetAchievement(id, gameMode) is not { Title: { } title } achievement)
                {
                    log("no achievement " + id + " in the player's list: skipped");
                    continue;
                }
                currentId = id;
                if (textTitle.Exists()) textTitle.Value = title.ToUpperInvariant();
                if (cg.Exists())
                {
                    cg.Alpha = 0;
                    var group = cg;
                    // The fade-in cancels the last toast's fade; the fade-out must not cancel this fade-in.
                    group.TweenAlpha(1, 1f).SetUnscaled(false);
                    Tween.Alpha(group, () => group.Alpha, a => group.Alpha = a, 0, 1f).SetDelay(5f).SetUnscaled(false);
                }
                if (rectTrans.Exists())
                {
                    rectTrans.LocalPosition = new System.Numerics.Vector3(0, HiddenY, 0);
                    rectTrans.TweenLocalY(ShownY, 0.7f).SetUnscaled(false);
                }
                if (image.Exists()) image.Sprite = IconFor(achievement.IdConquistaTipo);
                yield return new WaitForSeconds(ToastSeconds);
                currentId = 0;
            }
        }
        finally
        {
            // However the routine ends, the next Show starts a new one.
            showingRoutine = null;
            currentId = 0;
            if (achievementsToShow.Count == 0 && ReferenceEquals(canvasSceneObj, SceneObject))
            {
                SceneObject.Destroy(SceneObject);
                canvasSceneObj = null;
            }
        }
    }

    public Sprite? IconFor(int kind) => kind switch
    {
        Achievement.KindElimination => achievementIconElimination,
        Achievement.KindPatent => achievementIconPatent,
        Achievement.KindTerritory => achievementIconTerritory,
        Achievement.KindRanking => achievementIconRanking,
        _ => achievementIconGeneral,
    };

    /// <summary>The ids of a JSON list of achievements; an empty or unreadable reply gives none.</summary>
    public static List<int> AchievementIds(string? reply)
    {
        var ids = new List<int>();
        if (string.IsNullOrWhiteSpace(reply)) return ids;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(reply);
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Array) return ids;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != System.Text.Json.JsonValueKind.Object) continue;
                foreach (var prop in e.EnumerateObject())
                    if (string.Equals(prop.Name, "id", StringComparison.OrdinalIgnoreCase) && prop.Value.TryGetInt32(out int id)) ids.Add(id);
            }
        }
        catch (System.Text.Json.JsonException e)
        {
            error("achievements unreadable: " + e.Message);
        }
        return ids;
    }
}
