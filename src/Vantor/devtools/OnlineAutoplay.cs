using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// The developer's online road: through the input only, it taps the title, the map card and the
/// online road, types the nickname and password into the login form and presses enter, then
/// waits for the main menu's home panel to unlock its play buttons. A named road may continue
/// from there; "home" is the unlocked home itself; "ranked-quit" asks for a ranked match, gives
/// up in the waiting room as soon as it may and comes home to the quit ban; "private-bots" creates
/// a private room, takes a seat, adds two bots and waits for the start button to be usable.
/// </summary>
public sealed class OnlineAutoplay : ScriptedRun
{
    /// <summary>The real-time ceiling of a wait on the network.</summary>
    public const double NetworkSeconds = 30;

    /// <summary>The roads a run can continue along past the unlocked home.</summary>
    public static readonly IReadOnlyList<string> Roads = ["home", "ranked-quit", "private-bots"];

    public MapType map = MapType.CLASSIC;
    public string user = "";
    public string password = "";
    public string road = "home";

    protected override string Prefix => "online";

    public static OnlineAutoplay Begin(ScriptedInput input, MapType map, string user, string password, string road)
    {
        var o = new SceneObject("OnlineAutoplay");
        SceneObject.DontDestroyOnLoad(o);
        var a = o.AddComponent<OnlineAutoplay>();
        (a.input, a.map, a.user, a.password, a.road) = (input, map, user, password, road);
        return a;
    }

    protected override void Start() => StartRoutine(Drive());

    private IEnumerator Drive()
    {
        yield return Until(() => SceneUtil.IsInChooseMode() && Find("ChooseModeCanvas/InitialScene") is { ActiveInHierarchy: true }, "the title");
        Tap(new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));
        yield return Until(() => Find("ChooseModeCanvas/" + ChooseModeScene.MapMenuName) is { ActiveInHierarchy: true }
            && Find("ChooseModeCanvas/InitialScene") is not { ActiveInHierarchy: true }, "the map menu");
        yield return TapAndSettle("ChooseModeCanvas/" + ChooseModeScene.MapMenuName + "/" + (map == MapType.ROMA ? "MapRoma" : "MapClassic"));
        yield return TapAndSettle("ChooseModeCanvas/" + ChooseModeScene.MapMenuName + "/ButtonOnline");
        string look = "ChooseModeCanvas/" + LoginPanelScene.Name + "/" + (map == MapType.ROMA ? LoginPanelScene.RomaName : LoginPanelScene.ClassicName);
        string form = look + "/Card/PanelLogin";
        yield return Until(() => Find(form) is { ActiveInHierarchy: true } && Find(look)?.GetComponent<CanvasGroup>() is { Alpha: >= 1 }, "the login form");
        // A kept login fills the form: the run types over it.
        yield return TypeInto(form + "/Nickname", user);
        yield return TypeInto(form + "/Password", password);
        yield return TapAndSettle(form + "/ButtonEnter");
        if (Outcome is not null) yield break;

        string menu = map == MapType.ROMA ? MainMenuScene.Roma : MainMenuScene.Classic;
        var panel = SceneObject.FindFirstObjectByType<LoginPanel>();
        double until = Time.RealtimeSinceStartup + NetworkSeconds;
        while (Host.Scenes.ActiveScene.Name != menu)
        {
            if (panel.Exists() && !panel.LoginInFlight && panel.panelType is LoginPanel.PanelType.InvalidUser or LoginPanel.PanelType.Message)
            {
                End(1, "online: login refused");
                yield break;
            }
            if (Time.RealtimeSinceStartup > until)
            {
                End(1, "online: no main menu within " + NetworkSeconds + " s");
                yield break;
            }
            yield return null;
        }
        until = Time.RealtimeSinceStartup + NetworkSeconds;
        while (MainMenuHomeController.instance is not { IsUnlocked: true } || PanelsService.WindowsManager?.Processing is not null)
        {
            if (Time.RealtimeSinceStartup > until)
            {
                End(1, "online: the play buttons stayed locked for " + NetworkSeconds + " s");
                yield break;
            }
            yield return null;
        }
        switch (road)
        {
            case "home":
                End(0, "online: " + menu + " unlocked");
                break;
            case "ranked-quit":
                yield return RankedQuit();
                break;
            case "private-bots":
                yield return PrivateBots();
                break;
        }
    }

    private IEnumerator RankedQuit()
    {
        var home = MainMenuHomeController.instance!;
        yield return TapAndSettle(home.PlayRankedButton);
        ScreenRoom? room = null;
        yield return UntilNetwork(() => (room = SceneObject.FindFirstObjectByType<ScreenRoom>()) is not null && room.Exists() && JoinedRoom is not null, "the ranked waiting room");
        if (Outcome is not null) yield break;
        string joined = JoinedRoom!;
        yield return UntilNetwork(() => room!.CanGiveUp, "a usable give-up button");
        if (Outcome is not null) yield break;
        yield return TapAndSettle(room!.BtDesistir!.SceneObject);
        MainMenuHomeController? back = null;
        yield return UntilNetwork(() => (back = MainMenuHomeController.instance) is { IsSetUp: true } && !room.Exists() && back.BanSecondsLeft is not null, "the home panel with its quit ban");
        if (Outcome is not null) yield break;
        End(0, "ranked: " + joined + " joined, gave up, ban " + back!.PlayRankedBanBaseTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private IEnumerator PrivateBots()
    {
        var home = MainMenuHomeController.instance!;
        yield return TapAndSettle(home.PlayFriendlyButton);
        ScreenRoomFriends? room = null;
        yield return UntilNetwork(() => (room = SceneObject.FindFirstObjectByType<ScreenRoomFriends>()) is not null && room.Exists() && room.setted
            && SFS.Vantor?.sfs?.LastJoinedRoom?.Name is { } n && RoomUtil.RoomIsPrivate(n), "the private room");
        if (Outcome is not null) yield break;
        string joined = SFS.Vantor!.sfs!.LastJoinedRoom!.Name;
        // The owner sits in the first seat, then a bot goes into each of the next two.
        yield return TapAndSettle(room!.playerSnippets[0].SceneObject);
        yield return UntilNetwork(() => !Zolt.GameRoomContext.HasToSetupOwner && room.playerSnippets[0].IsUser, "the owner's seat");
        for (int i = 1; i <= 2 && Outcome is null; i++)
        {
            var seat = room.playerSnippets[i];
            yield return TapAndSettle(seat.btnNext?.SceneObject);
            yield return UntilNetwork(() => seat.User is MyBotUser, "a bot in seat " + (i + 1));
        }
        if (Outcome is not null) yield break;
        yield return UntilNetwork(() => room.buttonStartGame is { Interactable: true } b && b.SceneObject.ActiveInHierarchy, "a usable start button");
        if (Outcome is not null) yield break;
        int bots = room.playerSnippets.Count(s => s.User is MyBotUser);
        End(0, "private: " + joined + " seated, bots " + bots.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", start enabled");
    }

    private static string? JoinedRoom =>
        SFS.Vantor?.sfs?.LastJoinedRoom?.Name is { } name && RoomUtil.RoomIsRanked(name) ? name : null;

    // A wait on the server, under the network's real-time ceiling.
    private IEnumerator UntilNetwork(Func<bool> condition, string what)
    {
        double until = Time.RealtimeSinceStartup + NetworkSeconds;
        while (Outcome is null && !condition())
        {
            if (Time.RealtimeSinceStartup > until)
            {
                End(1, "online: no " + what + " within " + NetworkSeconds + " s");
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator TypeInto(string path, string text)
    {
        yield return TapAndSettle(path);
        if (Outcome is not null) yield break;
        var field = Find(path)?.GetComponent<InputField>();
        // Select all and type over, as a player clearing the field would.
        for (int i = 0; i < 64 && field is { Text.Length: > 0 }; i++)
        {
            input?.Key(KeyCode.Backspace);
            yield return new WaitUntil(() => input is null || input.Pending == 0);
        }
        input?.Type(text);
        yield return new WaitUntil(() => input is null || input.Pending == 0);
        yield return null;
    }
}
