/*
 * Stages one older clan or home screen at a time so that it can be shown with fixed data. Show
 * first calls Stage, which clears earlier windows, fills the global player and clan state and puts
 * Fixture in front of the current web client; only then is a screen instantiated, so it starts
 * with that state in place. Work that needs a live screen, such as typing or opening a popup, is
 * handed to an OlderShotStep that runs it some frames later. The state lives in globals and stays
 * after a shot until the next Stage overwrites it.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using static Models;

namespace Vantor.devtools;

/// <summary>
/// The older clan screens and the older home screen on show in the clan developer scene, from
/// a fixture of their own: ANA moderating Lobos, three more clans to find. What the
/// screens ask the older routes is answered here; anything else goes to the scene's own
/// fixture.
/// </summary>
public static class OlderClanShots
{
    public enum Shot { Screen, Invite, Create, Shields, Join, Edit, AddMember, Home, HomeBan }

    /// <summary>
    /// Fixture cuts this prefix off to get the route, so the trailing slash has to stay for
    /// "Cla/SearchClan" and the others to match.
    /// </summary>
    private const string Base = "https://older.invalid/api/";

    /// <summary>
    /// The first entry is the player's own clan. Stage and the Join shot repeat the values of the
    /// first two entries by hand, so a change here has to be made there too.
    /// </summary>
    private static readonly (long Id, string Nome, string Tag, int Shield, int Members, long Points)[] Clans =
    [
        (1, "Lobos", "LOB", 7, 3, 1200),
        (2, "Legião", "LEG", 14, 12, 980),
        (3, "Corvos", "COR", 3, 25, 640),
        (4, "Falcões", "FAL", 22, 8, 410),
    ];

    /// <summary>
    /// Stage picks the player from these ids: 9001 for the shots inside the clan, 9003 otherwise.
    /// The three rows with status 2 agree with the 3 members given for Lobos.
    /// </summary>
    private static readonly (int Id, string Nick, bool Moderator, bool Vip, int Status, int Points)[] Members =
    [
        (9001, "ANA", true, false, 2, 350),
        (9002, "BETO", false, true, 2, 520),
        (9003, "CAIO", false, false, 2, 210),
        (9004, "DUDA", false, false, 4, 0),
    ];

    /// <summary>
    /// Takes a position in Clans, not a clan id: ClanNode(1) is Legião, with Id 2 and Id_Clan
    /// "dev-2". A new node is built on each call because a JsonNode can have only one parent.
    /// </summary>
    private static JsonObject ClanNode(int i) => new()
    {
        ["Id"] = Clans[i].Id, ["Id_Clan"] = "dev-" + Clans[i].Id, ["Nome"] = Clans[i].Nome, ["Tag"] = Clans[i].Tag,
        ["IdEscudo"] = Clans[i].Shield, ["MembersAmount"] = Clans[i].Members, ["Pontos"] = Clans[i].Points,
    };

    /// <summary>
    /// A list left out becomes an empty array, so both keys are present in every reply.
    /// </summary>
    private static JsonObject Reply(int code, JsonArray? clans = null, JsonArray? members = null) =>
        new() { ["Code"] = code, ["Clans"] = clans ?? new JsonArray(), ["Members"] = members ?? new JsonArray() };

    /// <summary>
    /// Builds the rows for two routes. Ranked gives BETO 520 as Pos 1, ANA 350 as Pos 2 and CAIO
    /// 210 as Pos 3; unranked gives all four in declared order, with zero points and no Pos.
    /// </summary>
    private static JsonArray MemberRows(bool ranked)
    {
        var rows = new JsonArray();
        int pos = 1;
        // OrderByDescending is stable, so the constant key 0 keeps the declared order when
        // unranked.
        foreach (var m in Members.OrderByDescending(m => ranked ? m.Points : 0))
        {
            // The skip comes before pos is raised, so a left-out member leaves no gap in the
            // positions.
            if (ranked && m.Status == 4) continue;
            var row = new JsonObject
            {
                ["IdUsuario"] = m.Id, ["IdClan"] = 1, ["IdStatus"] = m.Status, ["Avatar"] = "", ["Nickname"] = m.Nick,
                ["isModerator"] = m.Moderator, ["isVip"] = m.Vip, ["Points"] = ranked ? m.Points : 0,
            };
            if (ranked) row["Pos"] = pos++;
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// Answers requests under Base from the tables above and passes other addresses to the inner
    /// client. The invite flag is fixed for the lifetime of one instance.
    /// </summary>
    private sealed class Fixture(IWebHttp inner, bool invite) : IWebHttp
    {
        public IWebHttp Inner => inner;

        public Task<WebHttpResponse> SendAsync(WebHttpRequest request, CancellationToken release = default)
        {
            string address = request.Address;
            JsonObject? reply = null;
            if (!address.StartsWith(Base, StringComparison.Ordinal)) return inner.SendAsync(request, release);
            string route = address[Base.Length..];
            // Only the route text decides, and it must match exactly; method and body are not
            // looked at. With invite set, the status check returns code 1 and Legião as the
            // inviting clan, otherwise code 0 and no clans.
            reply = route switch
            {
                "Cla/CheckMemberStatus" => invite ? Reply(1, [ClanNode(1)]) : Reply(0),
                "Cla/SearchClan" => Reply(0, new JsonArray(Enumerable.Range(0, Clans.Length).Select(i => (JsonNode)ClanNode(i)).ToArray())),
                "Cla/GetClanMembers" => Reply(0, null, MemberRows(false)),
                "RankingCla" => Reply(0, null, MemberRows(true)),
                _ => null,
            };
            // An unknown route under Base is logged and ends as a network error; it is not handed
            // to the inner client.
            if (reply is null)
            {
                DebugablePrimitive.log("not in the older clan fixture: " + request.Method + " " + address, nameof(OlderClanShots));
                return Task.FromResult(WebHttpResponse.NetworkError("not in the older clan fixture"));
            }
            return Task.FromResult(new WebHttpResponse { Status = 200, Text = reply.ToJsonString() });
        }
    }

    /// <summary>
    /// Must run before a screen is opened, since it destroys the ones it finds and sets the state
    /// the new one starts with.
    /// </summary>
    private static void Stage(bool invite, bool member, Zolt.MapType map)
    {
        Zolt.World.SetMapType(map);
        if (PanelsService.Instance is { } windows)
            foreach (var layer in new[] { WindowType.Warning, WindowType.SubMenu, WindowType.Menu, WindowType.Panel })
                windows.Close(layer, true, true);
        while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
        foreach (var old in SceneObject.FindObjectsByType<ScreenClan>()) SceneObject.Destroy(old.SceneObject);
        foreach (var old in SceneObject.FindObjectsByType<ScreenMainMenu>()) SceneObject.Destroy(old.SceneObject);
        if (SceneObject.Find("OlderHomeBack") is { } back) SceneObject.Destroy(back);
        VersionController.versionConfig ??= new global::Version { webapiUrl = Base };
        VersionController.versionConfig.webapiUrl = Base;
        Constants.ApiBaseURL = Base;
        // A Fixture left by an earlier shot is unwrapped first, so repeated shots don't stack one
        // fixture on another.
        WebHttp.Client = new Fixture(WebHttp.Client is Fixture f ? f.Inner : WebHttp.Client, invite);
        Globals.playerId = member ? 9001 : 9003;
        GlobalsClan.MaxNumberOfMembers = 50;
        Globals.playerClanPendent = null;
        // Outside a clan this is an empty Cla rather than null, because the Create shot writes
        // IdEscudo into it.
        Globals.playerClan = member ? new Cla { Id = 1, Nome = "Lobos", Tag = "LOB", IdEscudo = 7, MembersAmount = 3 } : new Cla();
        // Registration precedes the Resources.Load calls that fetch these templates by name.
        OlderClanTemplates.Register(EngineHost.Current!.Resources);
        ScreenMainMenuTemplates.Register(EngineHost.Current!.Resources);
    }

    private static Transform Canvas() =>
        SceneObject.Find("ClanScene")?.Transform ?? Controls.Canvas("OlderClanShots").Transform;

    private static ScreenClan OpenScreen() =>
        SceneObject.Instantiate(EngineHost.Current!.Resources.Load<SceneObject>(ScreenClan.ResourceName)!, Canvas()).GetComponent<ScreenClan>()!;

    /// <summary>Shows one of the older screens in the map's style over the clan scene.</summary>
    public static void Show(Shot shot, Zolt.MapType map)
    {
        bool member = shot is Shot.Screen or Shot.Edit or Shot.AddMember;
        Stage(shot == Shot.Invite, member, map);
        var runner = new SceneObject("OlderClanShot").AddComponent<OlderShotStep>();
        switch (shot)
        {
            case Shot.Screen:
                var screen = OpenScreen();
                runner.Run(6, () =>
                {
                    // The fixture's search reply ignores the term, so its four clans come back
                    // whatever is typed here.
                    if (screen.inputSearch.Exists()) screen.inputSearch.Text = "Cen";
                    screen.OnClickSearch();
                });
                break;
            case Shot.Invite:
                OpenScreen();
                break;
            case Shot.Create or Shot.Shields:
                OpenScreen();
                runner.Run(6, () =>
                {
                    // Set before the popup opens; shield, name and tag together repeat the Falcões
                    // entry of Clans.
                    Globals.playerClan.IdEscudo = 22;
                    var create = PopupManager.instance.OpenPopup(ScreenClan.PopupCreate, true).GetComponent<PopupCreateClan>()!;
                    if (create.inputClanName.Exists()) create.inputClanName.Text = "Falcões";
                    if (create.inputClanTag.Exists()) create.inputClanTag.Text = "FAL";
                    if (shot == Shot.Shields) create.OnClickEditPicture();
                });
                break;
            case Shot.Join:
                OpenScreen();
                runner.Run(6, () => PopupManager.instance.OpenPopup(ScreenClan.PopupEnter, true).GetComponent<PopupEnterClan>()!.Configure(new Cla
                {
                    Id = 2, Id_Clan = "dev-2", Nome = "Legião", Tag = "LEG", IdEscudo = 14, MembersAmount = 12, Pontos = 980,
                }));
                break;
            case Shot.Edit or Shot.AddMember:
                var mine = OpenScreen();
                // Two waits in a row: 6 frames for the clan screen, then 20 more after the edit
                // popup was asked for. If no popup is found, the inner step does nothing.
                runner.Run(6, () =>
                {
                    mine.OnClickMyClan();
                    var edit = SceneObject.FindFirstObjectByType<PopupEditClan>();
                    var step = new SceneObject("OlderClanShotMenu").AddComponent<OlderShotStep>();
                    step.Run(20, () =>
                    {
                        if (shot == Shot.AddMember)
                        {
                            edit?.OnClickAddMember();
                            if (SceneObject.FindFirstObjectByType<PopupAddClanMember>() is { inputFieldNickname: { } field }) field.Text = "EDU";
                        }
                        else edit?.Rows.FirstOrDefault(r => r.member?.Nickname == "BETO")?.OnClickMenu();
                    });
                });
                break;
            case Shot.Home or Shot.HomeBan:
                var now = Tools.Clock.GetUtcNow().UtcDateTime;
                Globals.gameQuickplayCost = 3;
                // Home has 1 coin against a cost of 3, with the video allowed; HomeBan has 8
                // coins, enough for the cost, and a ban timer set 4 seconds before the current
                // time.
                Globals.playerCoins = shot == Shot.Home ? 1 : 8;
                Globals.isElegivelVideo = shot == Shot.Home;
                Globals.gameTournament = new Torneio { Fase = Torneio.TorneioFase.EmAndamento, HoraLogin = now, DataFim = now.AddDays(1).AddHours(2).AddMinutes(5).AddSeconds(9) };
                MainMenuController.banTimer = shot == Shot.HomeBan ? (float)Time.TimeSinceStart - 4 : 0;
                if (SceneObject.FindFirstObjectByType<AdsManager>() is null) new SceneObject("AdsManager").AddComponent<AdsManager>();
                // Stage finds this backdrop by its name and removes it before the next shot.
                var back = Controls.Image(Canvas(), null, VantorStyle.ForMap(map).Theme.Background, Vector2Zero, "OlderHomeBack");
                back.RectTransform.Stretch();
                SceneObject.Instantiate(EngineHost.Current!.Resources.Load<SceneObject>(ScreenMainMenu.TemplateName(map))!, Canvas());
                break;
        }
    }

    private static System.Numerics.Vector2 Vector2Zero => System.Numerics.Vector2.Zero;
}

/// <summary>Runs a staging step some frames on, once the screens before it have drawn.</summary>
public sealed class OlderShotStep : Component
{
    private int left;
    private Action? action;

    public void Run(int frames, Action then)
    {
        left = frames;
        action = then;
    }

    protected override void Update()
    {
        // Run(6, ...) fires on the sixth Update, and a count of 1 or less on the first. Without an
        // action the component idles.
        if (action is null || --left > 0) return;
        var run = action;
        // Cleared before the call, so the step runs once even if it throws, and a Run made from
        // inside it is kept.
        action = null;
        run();
    }
}
