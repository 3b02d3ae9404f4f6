/*
 * Shows the clan screens without a server, from fixture data held in static tables. Build puts up
 * a backdrop and a driver; a call to the static Show reaches that driver at once or, before its
 * Start, is kept until then. Start installs the fixture's web client and registers the templates,
 * which has to happen before a screen opens. Each showing then closes what is open, sets the map,
 * stages the static clan, store and player state afresh and opens a window. Screens reached from
 * within another window are finished by a background task that waits for the first window to load.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using static Models;

namespace Vantor.devtools;

/// <summary>
/// The clan service's screens on show (developer scene "clans") from one fixture built here:
/// a player in a clan of three, three more clans to find, the shipped badges. What the
/// screens ask the server as they open is answered from the fixture through the REST
/// client's transport seam, which only this scene installs.
/// </summary>
public static class ClanScene
{
    public const string Name = "clans";

    /// <summary>
    /// A new value needs a case in the driver's switch, or Show closes the open windows and opens
    /// nothing. It is staged with a clan unless it is added to the exceptions in the Stage call
    /// there.
    /// </summary>
    public enum Screen { NoClan, Home, Create, EditName, EditMotto, EditBadge, Search, Join, Widgets, Members, MemberAdmin, MemberSearch, MemberInvite, Requests, RequestDetails, UserRequests }

    public static void Build(Scene scene)
    {
        var canvas = Controls.Canvas("ClanScene");
        var bg = Controls.Image(canvas.Transform, null, VantorStyle.Classic.Theme.Background, Vector2.Zero, "Backdrop");
        bg.RectTransform.Stretch();
        // The backdrop fills the whole canvas, so it must not catch pointer events.
        bg.RaycastTarget = false;
        canvas.SceneObject.AddComponent<ClanSceneDriver>();
    }

    /// <summary>
    /// The first entry is the player's own clan; the second and third are those the player's
    /// invitation and request refer to. Badge is an index into ContentArt.BadgeIdentifiers. The
    /// Join screen looks up Abelha by name, so renaming it leaves that screen without a selection.
    /// </summary>
    private static readonly (string Id, string Name, string Tag, string Motto, int Badge)[] Clans =
    [
        ("dev-1", "Lobos", "LOB", "Unidos pela matilha", 0),
        ("dev-2", "Abelha", "ABE", "Trabalho e mel", 4),
        ("dev-3", "Cabana", "CAB", "Sempre de portas abertas", 3),
        ("dev-4", "Zeta", "XAB", "Últimos a chegar, primeiros a vencer", 6),
    ];

    /// <summary>
    /// The members of the first clan. The second entry, BETO, is the signed-in player, and the
    /// MemberAdmin screen finds CAIO by name. The last digit of the id chooses the avatar, so 9003
    /// takes identifier 3.
    /// </summary>
    private static readonly (int Id, string Name, int Patent, bool Vip, ZoltTypes.ClanRoles Role, int Score)[] People =
    [
        (9001, "ANA", 12, true, ZoltTypes.ClanRoles.Owner, 1840),
        (9002, "BETO", 7, false, ZoltTypes.ClanRoles.General, 1210),
        (9003, "CAIO", 3, false, ZoltTypes.ClanRoles.Soldier, 455),
        (9005, "EVA", 1, false, ZoltTypes.ClanRoles.Recruit, 120),
    ];

    // Players the member search finds, whatever the text: none of them in a clan.
    internal static readonly BasicUserDTO[] Found =
    [
        new() { UserId = 9004, UserVantorId = 9004, Username = "DUDA", Patent = 2, Avatar = ContentArt.BadgeIdentifiers[4] },
        new() { UserId = 9006, UserVantorId = 9006, Username = "DUDU", Patent = 5, VIP = true, Avatar = ContentArt.BadgeIdentifiers[6] },
        new() { UserId = 9007, UserVantorId = 9007, Username = "EDUARDA", Patent = 1, Avatar = ContentArt.BadgeIdentifiers[8] },
    ];

    /// <summary>
    /// The one source of badge ids: catalogue entries, store items and the clans' inventories meet
    /// through it. Index 0 gives "dev-badge-01".
    /// </summary>
    private static string BadgeContent(int i) => "dev-badge-" + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// One pair per badge, matched by index to ContentArt.BadgeIdentifiers; Stage reads a pair for
    /// each identifier, so a longer list of badges needs more pairs here.
    /// </summary>
    private static readonly (string Symbol, string Back)[] Palette =
    [
        ("#FFD54A", "#1E3A8A"), ("#FFE08A", "#7A1F1F"), ("#E6E6E6", "#3B3B3B"), ("#F2E2C4", "#5B4636"), ("#FFF176", "#4A148C"),
        ("#FFB74D", "#8E1B0E"), ("#E3F2FD", "#0D1B3D"), ("#FFFFFF", "#1B5E20"), ("#B3E5FC", "#01579B"), ("#FFCC80", "#3E2723"),
    ];

    /// <summary>The catalogue, the store's badges and the player's clan, as a login would leave them.</summary>
    public static void Stage(bool inClan)
    {
        // Stage runs again for each screen shown, so the service is made only when there is none
        // yet.
        if (ContentService.Instance is null) new SceneObject("Content").AddComponent<ContentService>();
        if (ContentService.Instance is { } content)
        {
            content.Contents = ContentArt.BadgeIdentifiers.Select((id, i) => new ContentDTO
            {
                Id = BadgeContent(i), Name = id, AppIdentifier = id, Type = ZoltTypes.ContentType.Badge, Key = Palette[i].Symbol, Value = Palette[i].Back,
                Images = [new ContentImageDTO { Image = content.GetAvatarImage(id) }],
            }).ToList();
        }
        // Comes after the catalogue because each item looks up its content there; without a
        // content service the item keeps a null Content.
        StoreService.StoreItems = ContentArt.BadgeIdentifiers.Select((_, i) => new StoreItemDTO
        {
            Id = "dev-item-" + i, Category = "Clan", SubCategory = "Badge", TargetInventory = ZoltTypes.InventoryTarget.Clan, ContentId = BadgeContent(i),
            Content = ContentService.Instance?.GetContent(BadgeContent(i)),
        }).ToList();
        Globals.playerId = People[1].Id;
        Globals.playerLevel = new Nivel { IdNivel = 12 };
        // Runs ahead of the early return: the clan state is static, and a screen for a player
        // without a clan may follow one that had staged a clan.
        ClanService.Logout();
        GlobalsClan.Clan = null;
        if (!inClan) return;
        var own = Summary(0);
        // The order of the requests matters: RequestDetails opens the first, DUDA's pending
        // request, while the second is an invitation to EDUARDA. The same summary object goes into
        // GlobalsClan below, so both places show one clan.
        ClanService.UserClan = new ClanDTO
        {
            Clan = own,
            Members = People.Select(p => new ClanMemberDTO { ClanId = own.Id, Role = p.Role, User = User(p.Id) }).ToList(),
            Requests =
            [
                new ClanRequestDTO { Id = "dev-r1", ClanId = own.Id, Type = ZoltTypes.ClanRequestType.Request, Status = ZoltTypes.ClanRequestStatus.Pending, User = Found[0] },
                new ClanRequestDTO { Id = "dev-r2", ClanId = own.Id, Type = ZoltTypes.ClanRequestType.Invite, Status = ZoltTypes.ClanRequestStatus.Pending, User = Found[2] },
            ],
        };
        GlobalsClan.Clan = own;
        // The player's own: an invitation of Abelha and a request to Cabana, their summaries known.
        ClanService.BaseClans = Enumerable.Range(1, Clans.Length - 1).Select(Summary).ToList();
        // Tied to their clans by id only, so both ids have to be among the summaries above. These
        // cover indices 1 to 3, leaving out the player's own clan.
        ClanService.UserRequests =
        [
            new ClanRequestDTO { Id = "dev-u1", ClanId = Clans[1].Id, Type = ZoltTypes.ClanRequestType.Invite, Status = ZoltTypes.ClanRequestStatus.Pending },
            new ClanRequestDTO { Id = "dev-u2", ClanId = Clans[2].Id, Type = ZoltTypes.ClanRequestType.Request, Status = ZoltTypes.ClanRequestStatus.Pending },
        ];
    }

    /// <summary>
    /// Makes a new object at each call, so callers do not share changes. The badge is given as an
    /// active inventory item whose ContentId leads to the catalogue: Abelha's index 4 becomes
    /// "dev-badge-05".
    /// </summary>
    private static BaseClanDTO Summary(int i) => new()
    {
        Id = Clans[i].Id, Name = Clans[i].Name, Tag = Clans[i].Tag, Motto = Clans[i].Motto,
        Motd = i == 0 ? "Treino de ataque sexta às 21h" : "",
        ActiveInventory = [new ClanInventoryItemDTO { ClanId = Clans[i].Id, Status = ZoltTypes.Status.Active, ContentId = BadgeContent(Clans[i].Badge) }],
    };

    /// <summary>
    /// Only for ids in People, as First throws on any other; the players in Found carry their own
    /// data. Everyone returned here belongs to the first clan.
    /// </summary>
    private static BasicUserDTO User(int id)
    {
        var p = People.First(x => x.Id == id);
        return new BasicUserDTO { UserId = p.Id, UserVantorId = p.Id, Username = p.Name, Patent = p.Patent, VIP = p.Vip, ClanId = Clans[0].Id, Avatar = ContentArt.BadgeIdentifiers[p.Id % 10] };
    }

    /// <summary>Shows one screen in the map's style; the earlier windows close first.</summary>
    public static void Show(Screen screen, Zolt.MapType map)
    {
        // Does nothing when no clan scene is loaded.
        var driver = SceneObject.FindFirstObjectByType<ClanSceneDriver>();
        if (driver is null) return;
        // Before Start the templates and the web client are not in place, so the wish is stored; a
        // second call before then replaces the first.
        if (driver.Started) driver.Show(screen, map);
        else driver.Requested = (screen, map);
    }

    // The fixture's answers to what the screens ask as they open; anything else is a network error.
    internal sealed class FixtureWeb : IWebHttp
    {
        /// <summary>
        /// Matches the whole address and looks at neither method nor body, so a search gives the
        /// same result whatever was typed. The returned task is already completed.
        /// </summary>
        public Task<WebHttpResponse> SendAsync(WebHttpRequest request, CancellationToken release = default)
        {
            var e = Constants.GetEndpoints();
            JsonNode? data = null;
            if (request.Address == e.ClanSearch)
                data = JsonSerializer.SerializeToNode(Enumerable.Range(0, Clans.Length).Select(Summary).ToList(), WebJson.Options);
            else if (request.Address == e.RankingUser || request.Address == e.RankingUserRomano)
                data = JsonSerializer.SerializeToNode(People.Select(p => new RankingUserDTO
                {
                    Ranking = new BaseRankingDTO { TimeFrame = ZoltTypes.RankingTimeFrame.Week, Mode = ZoltTypes.GameModes.Classic, Type = ZoltTypes.GameTypes.Ranked, Score = p.Score },
                    User = User(p.Id),
                }).ToList(), WebJson.Options);
            else if (request.Address == e.BaseUserByUsername)
                data = JsonSerializer.SerializeToNode(Found.ToList(), WebJson.Options);
            else if (request.Address == e.ClanDetails && ClanService.UserClan is { } own)
                data = JsonSerializer.SerializeToNode(own, WebJson.Options);
            // Also reached for the clan's details when no clan is staged. The log names the
            // address, which tells what the fixture would need to answer a new screen. The failure
            // is returned as a response, not thrown.
            if (data is null)
            {
                DebugablePrimitive.log("not in the clan scene's fixture: " + request.Method + " " + request.Address, nameof(FixtureWeb));
                return Task.FromResult(WebHttpResponse.NetworkError("not in the clan scene's fixture"));
            }
            // The payload goes inside the envelope with its success flag and code; it was written
            // with WebJson.Options, the web layer's own JSON settings.
            var envelope = new JsonObject { ["Success"] = true, ["Code"] = 0, ["Message"] = "", ["Data"] = data };
            return Task.FromResult(new WebHttpResponse { Status = 200, Text = envelope.ToJsonString() });
        }
    }
}

/// <summary>Opens the clan screens of the clan scene over its backdrop.</summary>
public sealed class ClanSceneDriver : MyDebugableComponent
{
    /// <summary>
    /// The card of the Widgets screen. It is no window of PanelsService, so closing the layers does
    /// not remove it, and Show destroys it through this reference.
    /// </summary>
    private SceneObject? widgets;

    /// <summary>The screen asked for before the first frame.</summary>
    public (ClanScene.Screen Screen, Zolt.MapType Map)? Requested;
    public bool Started { get; private set; }

    protected override void Start()
    {
        base.Start();
        // Set before the first Show, because screens send their requests as they open. The client
        // is static, so it answers for everything that goes through WebHttp from here on.
        WebHttp.Client = new ClanScene.FixtureWeb();
        ClanTemplates.Register(EngineHost.Current!.Resources);
        ClanV2Templates.Register(EngineHost.Current!.Resources);
        // Set once client and templates are ready; from now on ClanScene.Show calls the driver
        // directly.
        Started = true;
        var (screen, map) = Requested ?? (ClanScene.Screen.Home, Zolt.MapType.CLASSIC);
        Show(screen, map);
    }

    /// <summary>
    /// Finds a template by its registered name, so it depends on the registration in Start.
    /// </summary>
    private static SceneObject? T(string name) => EngineHost.Current!.Resources.Load<SceneObject>(name);

    public void Show(ClanScene.Screen screen, Zolt.MapType map)
    {
        var windows = PanelsService.Instance;
        if (windows is null) return;
        foreach (var layer in new[] { WindowType.Warning, WindowType.SubMenu, WindowType.Menu, WindowType.Panel })
            windows.Close(layer, true, true);
        if (widgets.Exists()) SceneObject.Destroy(widgets);
        // The map is set before the suffix is read, since the suffix is asked for without naming a
        // map. The suffix is then kept in a local, so windows opened later by the background tasks
        // use the same one.
        Zolt.World.SetMapType(map);
        string suffix = ClanTemplates.Suffix;
        var style = VantorStyle.ForMap(map);
        // May return null, so callers go on with a null check and the later steps of the screen
        // fall away.
        SceneObject? Open(string name, WindowType type) => windows.Process(new NavigationDefinition
        {
            TargetAction = WindowAction.Open, TargetType = type, TargetWindow = T(name + suffix), UseBlackOut = true, CloseIfOpen = true,
        });
        // Must come before any Open, because screens read the static state as they appear. NoClan,
        // Create, Search and Join are seen by a player without a clan; the rest need one.
        ClanScene.Stage(inClan: screen is not (ClanScene.Screen.NoClan or ClanScene.Screen.Create or ClanScene.Screen.Search or ClanScene.Screen.Join));
        switch (screen)
        {
            case ClanScene.Screen.NoClan: Open(ClanTemplates.NoClan, WindowType.Panel); break;
            case ClanScene.Screen.Home: Open(ClanTemplates.Profile, WindowType.Panel); break;
            case ClanScene.Screen.Create: Open(ClanTemplates.Create, WindowType.Menu); break;
            case ClanScene.Screen.EditName or ClanScene.Screen.EditMotto or ClanScene.Screen.EditBadge:
                var home = Open(ClanTemplates.Profile, WindowType.Panel)?.GetComponent<ClanProfileController>();
                // Show returns at once and this task goes on over later frames. The wait covers
                // both a Loading not yet set and one still running, and ends early if the window
                // is gone.
                ClanRun.Start(async () =>
                {
                    while (home.Exists() && home.Loading is not { IsCompleted: true }) await Task.Yield();
                    // The wait also ends when the window has been closed, for instance by another
                    // Show, so its existence is checked again.
                    if (!home.Exists()) return;
                    if (screen == ClanScene.Screen.EditName) home.OpenEditName();
                    else if (screen == ClanScene.Screen.EditMotto) home.OpenEditMotto();
                    else home.OpenEditBadge();
                });
                break;
            case ClanScene.Screen.Search: Open(ClanTemplates.Search, WindowType.Menu); break;
            case ClanScene.Screen.Join:
                var search = Open(ClanTemplates.Search, WindowType.Menu)?.GetComponent<PopupClanSearchJoin>();
                // Stage leaves BaseClans unfilled for this screen, so Abelha is looked up only
                // after the window's own search has completed.
                ClanRun.Start(async () =>
                {
                    while (search.Exists() && search.LastSearch is not { IsCompleted: true }) await Task.Yield();
                    if (search.Exists() && ClanService.BaseClans.FirstOrDefault(c => c.Name == "Abelha") is { } abelha) search.SelectClan(abelha);
                });
                break;
            case ClanScene.Screen.Widgets: widgets = Widgets(style); break;
            case ClanScene.Screen.Members or ClanScene.Screen.Requests or ClanScene.Screen.MemberAdmin or ClanScene.Screen.RequestDetails:
                var profile = Open(ClanTemplates.Profile, WindowType.Panel)?.GetComponent<ClanProfileController>();
                // Members and requests are parts of the profile window, while the two detail
                // screens open on the SubMenu layer above it, filled with CAIO or the first staged
                // request. If either is missing, the profile simply stays as it is.
                ClanRun.Start(async () =>
                {
                    while (profile.Exists() && profile.Loading is not { IsCompleted: true }) await Task.Yield();
                    if (!profile.Exists()) return;
                    if (screen == ClanScene.Screen.Members) profile.GetComponent<ClanHomeTabs>()?.ShowMembers();
                    else if (screen == ClanScene.Screen.Requests) profile.ToggleRequestsPanel();
                    else if (screen == ClanScene.Screen.MemberAdmin && ClanService.UserClan?.Members?.FirstOrDefault(m => m.User?.Username == "CAIO") is { } caio)
                        Open(ClanTemplates.MemberAdmin, WindowType.SubMenu)?.GetComponent<ClanMemberRoleAdminController>()?.Setup(caio, null);
                    else if (screen == ClanScene.Screen.RequestDetails && ClanService.UserClan?.Requests?.FirstOrDefault() is { } request)
                        Open(ClanTemplates.RequestDetails, WindowType.SubMenu)?.GetComponent<ClansRequestsDetailsController>()?.Setup(request, null);
                });
                break;
            case ClanScene.Screen.MemberSearch or ClanScene.Screen.MemberInvite:
                var members = Open(ClanTemplates.MemberSearch, WindowType.Menu)?.GetComponent<ClanMemberSearchController>();
                ClanRun.Start(async () =>
                {
                    // After the screen's first frame, which empties the list.
                    for (int i = 0; i < 10; i++) await Task.Yield();
                    // The field is reached from its text, which lies below it in the hierarchy;
                    // without it there is nothing to type into.
                    if (!members.Exists() || members.SearchText?.SceneObject.GetComponentInParent<InputField>() is not { } field) return;
                    field.Text = "dud";
                    // Awaited so that the results are there before a player is picked. The window
                    // may close meanwhile, hence the second check before selecting DUDA.
                    await members.SearchUser();
                    if (screen == ClanScene.Screen.MemberInvite && members.Exists()) members.SelectUser(ClanScene.Found[0]);
                });
                break;
            case ClanScene.Screen.UserRequests:
                Open(ClanV2Templates.HeaderRequests, WindowType.Menu);
                break;
        }
    }

    // Badges in their three states, player cards and a ranking row.
    private SceneObject Widgets(VantorStyle style)
    {
        var card = Controls.Object("Widgets", Transform, new Vector2(1100, 600));
        var face = card.AddComponent<Image>();
        face.Sprite = style.Panel;
        face.Type = ImageType.Sliced;
        var t = card.Transform;
        var none = ClanWidgets.Badge(t, style, 80, withTexts: true, "NoClanBadge");
        // Places are measured from the top left corner, with negative y going down; the three
        // badges stand 350 apart.
        none.SceneObject.RectTransform!.Place(new Vector2(0, 1), new Vector2(50, -50));
        // The cast tells the compiler which SetBadge is meant, as a bare null has no type.
        none.SetBadge((BaseClanDTO?)null);
        var content = ClanWidgets.Badge(t, style, 80, withTexts: true, "ContentBadge");
        content.SceneObject.RectTransform!.Place(new Vector2(0, 1), new Vector2(400, -50));
        content.SetBadge(ClanService.UserClan?.Clan);
        var picked = ClanWidgets.Badge(t, style, 80, withTexts: true, "StoreBadge");
        picked.SceneObject.RectTransform!.Place(new Vector2(0, 1), new Vector2(750, -50));
        // Needs at least six staged store items.
        picked.SetBadge(StoreService.StoreItems[5], "Chamas", "CHA");
        float y = -170;
        // One card per member, each 110 below the last: the four members stand at -170, -280, -390
        // and -500. Without a clan the loop has nothing to do.
        foreach (var m in ClanService.UserClan?.Members ?? [])
        {
            var p = ClanWidgets.PlayerCard(t, style, 480);
            p.SceneObject.RectTransform!.Place(new Vector2(0, 1), new Vector2(50, y));
            // Started without waiting, so the cards fill independently of one another.
            ClanRun.Start(() => p.Setup(m.User!, ClanService.UserClan!.Clan, false));
            y -= 110;
        }
        var row = ClanTemplates.RankingRow(t, style, 480);
        row.SceneObject.RectTransform!.Place(new Vector2(0, 1), new Vector2(580, -170));
        // The first member is ANA, and the score repeats hers from People; a change there has to
        // be made here too.
        row.Setup(ClanService.UserClan?.Members?[0].User, 1840);
        return card;
    }
}
