/*
 * Puts single clan screens on show without a server. Build adds a canvas with a backdrop and a
 * driver; the driver's Start swaps the REST client for the fixture, sets the clan resolver and
 * registers the templates, and only then opens a screen. Each Open closes the window layers, sets
 * the map type, resets the static clan state through Stage and opens the windows, in that order,
 * because screens send requests as they open. Show may be called before Start: the request is then
 * parked and opened once the setup is done.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Ui;
using static Models;

namespace Vantor.devtools;

/// <summary>
/// The clan action set's screens on show (developer scene "clans-v2") from one fixture built here:
/// ANA leads "Lobos" with a vice leader, a member and a recruit, one join request and one
/// invitation are pending, three more clans can be found. What the screens ask as they open is
/// answered from the fixture through the REST client's transport seam.
/// </summary>
public static class ClanV2Scene
{
    public const string Name = "clans-v2";

    /// <summary>
    /// The first six values are staged as ANA inside Lobos, the last four as DUDA, who has no clan;
    /// Open makes that split, so a new value must be placed there too.
    /// </summary>
    public enum Screen { Home, Requests, Chat, EditName, EditMotto, EditBadge, Create, Search, Join, HeaderRequests }

    public static void Build(Scene scene)
    {
        var canvas = Controls.Canvas("ClanV2Scene");
        var bg = Controls.Image(canvas.Transform, null, VantorStyle.Classic.Theme.Background, Vector2.Zero, "Backdrop");
        bg.RectTransform.Stretch();
        // The backdrop fills the canvas, so it must not catch pointer hits meant for the screens.
        bg.RaycastTarget = false;
        canvas.SceneObject.AddComponent<ClanV2SceneDriver>();
    }

    /// <summary>
    /// Id 9004 is left out because it belongs to DUDA, the player staged without a clan. The last
    /// digit of an id also picks the avatar in Members.
    /// </summary>
    private static readonly (int Id, string Name, int Patent, ClanV2RolesType Role)[] People =
    [
        (9001, "ANA", 12, ClanV2RolesType.Lider),
        (9002, "BETO", 8, ClanV2RolesType.ViceLeader),
        (9003, "CAIO", 5, ClanV2RolesType.Membro),
        (9005, "EDU", 2, ClanV2RolesType.Recruta),
    ];

    // Roles as the server describes them: a smaller authority is a higher rank.
    public static readonly List<ClanV2Roles> Roles =
    [
        new() { Type = ClanV2RolesType.Lider, authority = 1, can_recruit = true },
        new() { Type = ClanV2RolesType.ViceLeader, authority = 2, can_recruit = true, can_be_demoted = true },
        new() { Type = ClanV2RolesType.AltoEscalao, authority = 3, can_recruit = true, can_be_promoted = true, can_be_demoted = true },
        new() { Type = ClanV2RolesType.Membro, authority = 4, can_be_promoted = true, can_be_demoted = true },
        new() { Type = ClanV2RolesType.Recruta, authority = 5, can_be_promoted = true },
    ];

    /// <summary>
    /// Stage walks these ten pairs with a modulo, so the badge catalogue may be longer than the
    /// palette.
    /// </summary>
    private static readonly (string Symbol, string Back)[] Palette =
    [
        ("#FFD54A", "#1E3A8A"), ("#FFE08A", "#7A1F1F"), ("#E6E6E6", "#3B3B3B"), ("#F2E2C4", "#5B4636"), ("#FFF176", "#4A148C"),
        ("#FFB74D", "#8E1B0E"), ("#E3F2FD", "#0D1B3D"), ("#FFFFFF", "#1B5E20"), ("#B3E5FC", "#01579B"), ("#FFCC80", "#3E2723"),
    ];

    /// <summary>
    /// Entry 0 must stay Lobos, since Stage copies it as the player's clan. PlayerRequests refers
    /// to ids 2 and 3, and the Join screen looks for the name Corvos.
    /// </summary>
    private static readonly ClanV2DTO[] Clans =
    [
        new() { Id = 1, Name = "Lobos", Tag = "LOB", Motto = "Unidos pela matilha", Motd = "Treino de ataque sexta às 21h", IdAvatar = 1 },
        new() { Id = 2, Name = "Corvos", Tag = "COR", Motto = "Pretos e pacientes", IdAvatar = 2 },
        new() { Id = 3, Name = "Falcões", Tag = "FAL", Motto = "Rápidos como o vento", IdAvatar = 5 },
        new() { Id = 4, Name = "Tigres", Tag = "TIG", IdAvatar = 7 },
    ];

    /// <summary>
    /// Builds a new list at each call. Id 9003 takes badge identifier 3 (9003 % 10), and a role
    /// that is missing from Roles makes First throw.
    /// </summary>
    private static List<ClanV2MemberDTO> Members() => People.Select(p => new ClanV2MemberDTO
    {
        User = new BasicUserDTO { UserId = p.Id, UserVantorId = p.Id, Username = p.Name, Patent = p.Patent, Avatar = ContentArt.BadgeIdentifiers[p.Id % 10] },
        Role = Roles.First(r => r.Type == p.Role),
    }).ToList();

    /// <summary>
    /// IsUserRequest tells the direction: true for DUDA asking to join, false for the clan inviting
    /// FABI.
    /// </summary>
    private static List<ClanV2Request> ClanRequests() =>
    [
        new() { BadgeId = 1, InvitedId = 9004, InvitedName = "DUDA", ClanId = 1, ClanName = "Lobos", ClanTag = "LOB", IsUserRequest = true },
        new() { BadgeId = 1, InvitedId = 9006, InvitedName = "FABI", ClanId = 1, ClanName = "Lobos", ClanTag = "LOB", IsUserRequest = false },
    ];

    /// <summary>
    /// The same flag seen from DUDA's side: Corvos sent an invitation, while Falcões was asked by
    /// the player.
    /// </summary>
    private static List<ClanV2Request> PlayerRequests() =>
    [
        new() { BadgeId = 2, InvitedId = 9004, InvitedName = "DUDA", ClanId = 2, ClanName = "Corvos", ClanTag = "COR", IsUserRequest = false },
        new() { BadgeId = 5, InvitedId = 9004, InvitedName = "DUDA", ClanId = 3, ClanName = "Falcões", ClanTag = "FAL", IsUserRequest = true },
    ];

    /// <summary>The badge catalogue, the roles and the player's clan, as a login would leave them.</summary>
    public static void Stage(bool inClan)
    {
        // Runs first so that the assignments below have the last word on state that both set; it
        // gets false even when inClan is true, as the clan is filled in at the end.
        ClanScene.Stage(inClan: false);
        // The action set's requests go out only with a start-up configuration; the fixture answers them.
        VersionController.versionConfig ??= new global::Version();
        Globals.DarkFeaturesConfig = new DarkFeaturesConfig { ClanHasChat = true };
        // Ids count from 1 while the index counts from 0: index 0 gives id 1 and "dev-badge-01",
        // index 10 gives id 11 and the first palette pair again.
        GlobalsClan.SetClanBadges(ContentArt.BadgeIdentifiers.Select((_, i) => new ClanBadge
        {
            Id = i + 1, Url = "dev-badge-" + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), Free = true,
            Hex1 = Palette[i % Palette.Length].Back, Hex2 = Palette[i % Palette.Length].Symbol,
        }).ToList());
        GlobalsClan.Roles = Roles;
        // Emptied so that the Join screen's wait ends on a new search result and not on clans left
        // from an earlier screen.
        ClanActions.clans = new();
        GlobalsClan.CreatingClanV2 = null;
        GlobalsClan.LocalMember = null;
        GlobalsClan.UserRequests = PlayerRequests();
        // 9004 has to match the InvitedId in PlayerRequests, otherwise those requests would belong
        // to someone else.
        Globals.playerId = inClan ? People[0].Id : 9004;
        Globals.playerNickname = inClan ? "ANA" : "DUDA";
        GlobalsClan.Requests = inClan ? ClanRequests() : new();
        // A separate object from Clans[0], so setting a property on the player's clan leaves the
        // search answer unchanged.
        GlobalsClan.ClanV2 = inClan ? new ClanV2DTO { Id = 1, Name = Clans[0].Name, Tag = Clans[0].Tag, Motto = Clans[0].Motto, Motd = Clans[0].Motd, IdAvatar = 1 } : null;
    }

    internal static readonly string[] ChatLines =
    [
        "ANA: Boa noite, Lobos!",
        "BETO: Alguém para uma partida no mapa romano?",
        "CAIO: Eu topo, em cinco minutos.",
        "ANA: <b>Lembrem</b> do treino de sexta.",
    ];

    // The fixture's answers; anything else is a network error.
    internal sealed class FixtureWeb : IWebHttp
    {
        /// <summary>
        /// Matches on the end of the path with the query cut off, so host, prefix and search terms
        /// play no part: a request ending in "ClanV2/GetAllClans?x=1" gets all four clans. The task
        /// is already complete when it is returned.
        /// </summary>
        public Task<WebHttpResponse> SendAsync(WebHttpRequest request, CancellationToken release = default)
        {
            object? data = null;
            string path = request.Address.Split('?')[0];
            if (path.EndsWith("ClanV2/GetClanMembers", StringComparison.Ordinal)) data = Members();
            else if (path.EndsWith("ClanV2/GetInvites", StringComparison.Ordinal)) data = ClanRequests();
            else if (path.EndsWith("ClanV2/GetAllClans", StringComparison.Ordinal)) data = Clans;
            else if (path.EndsWith("ClanV2/GetUserRequests", StringComparison.Ordinal)) data = PlayerRequests();
            // An unmatched request is logged and answered with an error response instead of an
            // exception, so the log shows which answer a screen lacked.
            if (data is null)
            {
                DebugablePrimitive.log("not in the action-set clan scene's fixture: " + request.Method + " " + request.Address, nameof(FixtureWeb));
                return Task.FromResult(WebHttpResponse.NetworkError("not in the action-set clan scene's fixture"));
            }
            // Only JSON text leaves here, so a caller cannot change the fixture's own objects.
            return Task.FromResult(new WebHttpResponse { Status = 200, Text = JsonSerializer.Serialize(data, WebJson.Options) });
        }
    }
}

/// <summary>Opens the action set's clan screens over the scene's backdrop.</summary>
public sealed class ClanV2SceneDriver : MyDebugableComponent
{
    /// <summary>
    /// Filled by Show before Start has run; a later call replaces an earlier one, and null means
    /// Home on the classic map.
    /// </summary>
    public (ClanV2Scene.Screen Screen, Zolt.MapType Map)? Requested;
    public bool Started { get; private set; }

    /// <summary>
    /// Does nothing when the loaded scene has no driver.
    /// </summary>
    public static void Show(ClanV2Scene.Screen screen, Zolt.MapType map)
    {
        var driver = SceneObject.FindFirstObjectByType<ClanV2SceneDriver>();
        if (driver is null) return;
        if (driver.Started) driver.Open(screen, map);
        else driver.Requested = (screen, map);
    }

    protected override void Start()
    {
        base.Start();
        // Must be in place before Open, or the first screen's requests would go to the previous
        // client.
        WebHttp.Client = new ClanV2Scene.FixtureWeb();
        ClanBridge.SetBridge(new NewClanResolver());
        ClanV2Templates.Register(EngineHost.Current!.Resources);
        Started = true;
        var (screen, map) = Requested ?? (ClanV2Scene.Screen.Home, Zolt.MapType.CLASSIC);
        Open(screen, map);
    }

    private static SceneObject? T(string name) => EngineHost.Current!.Resources.Load<SceneObject>(name);

    public void Open(ClanV2Scene.Screen screen, Zolt.MapType map)
    {
        var windows = PanelsService.Instance;
        // Without a panels service nothing is changed, not even the staged state.
        if (windows is null) return;
        foreach (var layer in new[] { WindowType.Warning, WindowType.SubMenu, WindowType.Menu, WindowType.Panel })
            windows.Close(layer, true, true);
        Zolt.World.SetMapType(map);
        // Read after the map type is set; Window appends it to each template name.
        string suffix = ClanTemplates.Suffix;
        // Opens one template on a layer and returns its object, or null, which is why the cases
        // below chain with null checks.
        SceneObject? Window(string name, WindowType type) => windows.Process(new NavigationDefinition
        {
            TargetAction = WindowAction.Open, TargetType = type, TargetWindow = T(name + suffix), UseBlackOut = true, CloseIfOpen = true,
        });
        bool inClan = screen is not (ClanV2Scene.Screen.Create or ClanV2Scene.Screen.Search or ClanV2Scene.Screen.Join or ClanV2Scene.Screen.HeaderRequests);
        ClanV2Scene.Stage(inClan);
        switch (screen)
        {
            case ClanV2Scene.Screen.Home:
                Window(ClanV2Templates.Home, WindowType.Panel);
                break;
            case ClanV2Scene.Screen.Requests:
                Window(ClanV2Templates.Home, WindowType.Panel)?.GetComponent<ClanV2Profile>()?.OpenRequests();
                break;
            case ClanV2Scene.Screen.Chat:
                var home = Window(ClanV2Templates.Home, WindowType.Panel);
                if (home?.GetComponentInChildren<ClanV2ChatToggle>() is { } toggle) toggle.Toggle();
                // Chat lines are handed straight to the component because the fixture has no
                // answer for chat.
                home?.GetComponentInChildren<ClanV2Chat>()?.onReceiveMessageList(ClanV2Scene.ChatLines);
                break;
            case ClanV2Scene.Screen.EditName:
                // The edit windows go on the SubMenu layer, above a Home opened first on the Panel
                // layer.
                Window(ClanV2Templates.Home, WindowType.Panel);
                Window(ClanV2Templates.EditName, WindowType.SubMenu);
                break;
            case ClanV2Scene.Screen.EditMotto:
                Window(ClanV2Templates.Home, WindowType.Panel);
                Window(ClanV2Templates.EditMotto, WindowType.SubMenu);
                break;
            case ClanV2Scene.Screen.EditBadge:
                Window(ClanV2Templates.Home, WindowType.Panel);
                Window(ClanV2Templates.EditBadge, WindowType.SubMenu);
                break;
            case ClanV2Scene.Screen.Create:
                Window(ClanV2Templates.Create, WindowType.Menu);
                break;
            case ClanV2Scene.Screen.Search:
                Window(ClanV2Templates.Search, WindowType.Menu);
                break;
            case ClanV2Scene.Screen.Join:
                var search = Window(ClanV2Templates.Search, WindowType.Menu)?.GetComponent<ClanV2SearchController>();
                // The clan list arrives after the window opens, so this yields until it has
                // entries or the window is gone. Existence is checked again afterwards because the
                // loop also ends when the window was destroyed.
                ClanRun.Start(async () =>
                {
                    while (search.Exists() && ClanActions.clans.Count == 0) await Task.Yield();
                    if (search.Exists() && ClanActions.clans.FirstOrDefault(c => c.Name == "Corvos") is { } corvos) search.Select(corvos);
                });
                break;
            case ClanV2Scene.Screen.HeaderRequests:
                Window(ClanV2Templates.HeaderRequests, WindowType.Menu);
                break;
        }
    }
}
