using System.Collections;
using Engine;
using Engine.Ui;
using Quarnel;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The local set-up of a map: the seat cards, the start button that needs at least one human
/// and the map's minimum of players, and the start itself, which builds the players, leaves
/// the online side and hands the game scene's controller a new offline authority.
/// </summary>
public class SelectPlayersController : MyDebugableComponent
{
    public List<SelectPlayerSnippet> selectSnippets = new();
    public Button? btStart;
    public SceneObject? btFullscreen;
    public SceneObject? blackScreen;
    public CanvasGroup? canvas;

    private Routine? leaving;
    private bool started;

    /// <summary>The seats allow a match: at least one human, and humans and bots reach the map's minimum.</summary>
    public bool CanStart { get; private set; }

    protected override void Start()
    {
        if (btFullscreen.Exists()) btFullscreen.SetActive(false);
        UpdateButtonStart();
    }

    public void UpdateButtonStart()
    {
        int humans = selectSnippets.Count(s => s.Exists() && s.playerType == SelectPlayerSnippet.Human);
        int bots = selectSnippets.Count(s => s.Exists() && s.playerType == SelectPlayerSnippet.Bot);
        int min = World.MapStatic?.GetMinPlayers() ?? 3;
        CanStart = humans >= 1 && humans + bots >= min;
        if (btStart.Exists()) btStart.Interactable = CanStart && !started;
    }

    /// <summary>
    /// The match's players: one for every seat that is not closed, with the seat's index as
    /// id (closed seats leave gaps), the typed name without control characters (the seat's
    /// label and colour when left empty), the seat's colour and team id index + 1.
    /// </summary>
    public List<Player> BuildPlayers()
    {
        var players = new List<Player>();
        for (int i = 0; i < selectSnippets.Count; i++)
        {
            var s = selectSnippets[i];
            if (!s.Exists() || s.playerType == SelectPlayerSnippet.Closed) continue;
            // Control characters (pasted, or typed past the field) are not part of a name.
            string name = s.playerName.Exists() ? PlayerNames.Clean(s.playerName.Text).Trim() : "";
            // A cleared field would leave the seat nameless in every message of the match.
            if (name.Length == 0) name = s.DefaultName;
            players.Add(new Player(i, name, s.zoltColor, s.playerType == SelectPlayerSnippet.Human, i + 1, null, 0));
        }
        return players;
    }

    public void OnClickStartClassic() => StartMatch(MapType.CLASSIC);

    public void OnClickStartRoma() => StartMatch(MapType.ROMA);

    private void StartMatch(MapType map)
    {
        if (started || !CanStart) return;
        started = true;
        if (btStart.Exists()) btStart.Interactable = false;
        Globals.Disconnect();
        World.SetMapType(map);
        AdsManager.Instance?.OfflineInterstitial();
        Audio.Play("Click", 1f, 1f, true);
        var players = BuildPlayers();
        if (blackScreen.Exists()) blackScreen.SetActive(true);
        // On the scene changer, which outlives this scene.
        var changer = SceneManager.instance;
        changer.StartRoutine(HandOver(players));
        changer.ChangeScene((map == MapType.ROMA ? SceneKeys.GameRoma : SceneKeys.GameClassic).ToString(), true);
    }

    /// <summary>Waits for the game scene's match controller, then gives it the offline authority of these players.</summary>
    public static IEnumerator HandOver(List<Player> players)
    {
        yield return new WaitUntil(() => GameController.Instance.Exists());
        var gc = GameController.Instance!;
        if (gc is IMatchClient controller) gc.SERVER = new LocalServer(controller, players);
        else error("the match controller cannot run an offline match");
    }

    public void OnClickBack()
    {
        if (started || leaving is { IsRunning: true }) return;
        Audio.Play("Click", 1f, 1f, true);
        leaving = StartRoutine(Back());
    }

    // The screen fades out over half a second, then goes back where the player came from.
    private IEnumerator Back()
    {
        float a0 = canvas.Exists() ? canvas.Alpha : 1f;
        float t = 0;
        yield return null;
        while (t < 1)
        {
            t += Time.DeltaTime * 2;
            if (canvas.Exists()) canvas.Alpha = a0 * (1 - Math.Clamp(t, 0, 1));
            if (t < 1) yield return null;
        }
        string? scene = string.IsNullOrEmpty(Globals.playerNickname)
            ? ChooseModeScene.Name
            : World.MapType switch
            {
                MapType.ROMA => nameof(SceneKeys.MainMenuRoma),
                MapType.CLASSIC => nameof(SceneKeys.MainMenu),
                _ => null,
            };
        if (scene is not null) SceneManager.instance.ChangeScene(scene, true);
    }

    public void OnClickSettings()
    {
        Audio.Play("Click", 1f, 1f, true);
        PopupManager.instance.OpenPopup("PopupSettings", true);
    }

    /// <summary>The desktop window keeps its own size; the button stays hidden.</summary>
    public void OnClickFullscreen() => Audio.Play("Click", 1f, 1f, true);
}
