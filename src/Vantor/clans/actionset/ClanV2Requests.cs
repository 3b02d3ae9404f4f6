/*
 * Shows clan invitations and join requests, lists clans and sends a request to join one. The two
 * request lists hide a template row in Awake and redraw from GlobalsClan when their ClanEvents
 * event fires, destroying the old copies first. An answer on a player's row passes through a
 * confirmation and a ClanActions call, whose callback changes GlobalsClan before it fires events,
 * so listeners read the new state. The search list hands the clicked clan to the join popup's
 * Setup, without which Request does nothing.
 */
using Engine;
using Engine.Ui;
using Vantor.Zolt;
using static Models;

namespace Vantor;

/// <summary>The clan's pending invitations and join requests in the action-set home.</summary>
public class ClanV2RequestsController : MyDebugableComponent
{
    public SceneObject? item;
    public Transform? content;
    public Text? numberRequestsTxt;
    public MySOContainer items = new();
    /// <summary>
    /// ClanRequestUpdateId as it stood at the last Draw. A different value in OnEnable means the
    /// requests have changed since and the rows are stale.
    /// </summary>
    public int localUpdate;

    protected override void Awake()
    {
        base.Awake();
        items = new MySOContainer();
        if (item.Exists()) item.SetActive(false);
        localUpdate = ClanEvents.ClanRequestUpdateId;
        ClanEvents.ClanRequestUpdate.ObserveEvent(this, Draw);
        Draw();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (localUpdate != ClanEvents.ClanRequestUpdateId) Draw();
    }

    /// <summary>
    /// Rebuilds the whole list. The template is not in items, so clearing destroys only copies. The
    /// count is written before the template check, so it shows even without a row to copy.
    /// </summary>
    public void Draw()
    {
        items.ClearAndDestroy();
        localUpdate = ClanEvents.ClanRequestUpdateId;
        if (numberRequestsTxt.Exists()) numberRequestsTxt.Value = ClanV2Profile.Pad(GlobalsClan.Requests.Count);
        if (!item.Exists()) return;
        foreach (var request in GlobalsClan.Requests.ToList())
        {
            var copy = SceneObject.Instantiate(item, content ?? item.Transform.Parent);
            // The copy is inactive like its template, so the lookup must include inactive objects.
            // Setup runs before SetActive, so the row appears already filled.
            copy.GetComponentInChildren<ClanRequestItemList>(includeInactive: true)?.Setup(request);
            copy.SetActive(true);
            items.Add(copy);
        }
    }
}

/// <summary>The player's own invitations and join requests, in the header's clan-request popup.</summary>
public class ClanV2HeaderRequestsController : MyDebugableComponent
{
    public SceneObject? PlayerListTemplate;
    public Transform? Content;
    public MySOContainer itemListContainer = new();
    /// <summary>
    /// Set in Awake under another resolver, so that Start neither subscribes nor draws on a
    /// component already given up for destruction.
    /// </summary>
    private bool removed;

    protected override void Awake()
    {
        base.Awake();
        itemListContainer = new MySOContainer();
        // Hidden before the resolver check, so the sample row stays out of sight under either back
        // end.
        if (PlayerListTemplate.Exists()) PlayerListTemplate.SetActive(false);
        if (ClanBridge.Resolver is NewClanResolver) return;
        // The other back end's list stands in this popup.
        removed = true;
        SceneObject.Destroy(this);
    }

    protected override void Start()
    {
        base.Start();
        if (removed) return;
        ClanEvents.UserClanRequestUpdate.ObserveEvent(this, Draw);
        Draw();
    }

    public void Draw()
    {
        itemListContainer.ClearAndDestroy();
        if (!PlayerListTemplate.Exists()) return;
        // A null UserRequests gives an empty list. ToList takes a snapshot, so changes to the
        // source during the loop don't disturb it.
        foreach (var request in GlobalsClan.UserRequests?.ToList() ?? [])
        {
            var copy = SceneObject.Instantiate(PlayerListTemplate, Content ?? PlayerListTemplate.Transform.Parent);
            copy.GetComponent<ClanV2PlayerRequestController>()?.Configure(request);
            copy.SetActive(true);
            itemListContainer.Add(copy);
        }
    }
}

/// <summary>One of the player's invitations (accept or refuse) or own join requests (withdraw).</summary>
public class ClanV2PlayerRequestController : MyDebugableComponent
{
    [TextKey] public const string TitleKey = ClanBaseController.LeaveTitleKey;
    public const string AcceptText1 = "Ao Aceitar o convite você fará parte do Clã ";
    public const string AcceptText2 = ". Se fizer parte de outro Clã, será removido. Continuar ?";
    public const string CancelText1 = "A Solicitação de ";
    public const string CancelText2 = " será recusada";

    public ClanBadgeController? ClanWidget;
    public Button? acceptBtn, cancelBtn;
    public ClanV2Request? bound;

    /// <summary>
    /// Binds the row to one request and throws on null. The accept button shows only for
    /// invitations, since players can't accept their own join requests.
    /// </summary>
    public void Configure(ClanV2Request request)
    {
        bound = request ?? throw new ArgumentNullException(nameof(request));
        if (ClanWidget.Exists()) ClanWidget.SetBadge(request);
        acceptBtn?.MyAddClickListener(Accept);
        cancelBtn?.MyAddClickListener(Cancel);
        if (acceptBtn.Exists()) acceptBtn.SceneObject.SetActive(!request.IsUserRequest);
    }

    private static string Title => LanguageManager.TextById(TitleKey) ?? "";

    public void Accept()
    {
        // Stops on an unbound row and on the player's own request. The pattern copies bound into
        // request, so the dialog and callbacks keep this request even if the row is bound again.
        if (bound is not { IsUserRequest: false } request) return;
        PanelsService.Instance?.ShowConfirmationWarning(Title, AcceptText1 + request.ClanName + AcceptText2, () =>
            ClanActions.AproveToClan(request, () =>
            {
                var clan = new ClanV2DTO { Id = request.ClanId, Name = request.ClanName, Tag = request.ClanTag, IdAvatar = request.BadgeId };
                GlobalsClan.ClanV2 = clan;
                GlobalsClan.LocalMember = null;
                GlobalsClan.Requests = new();
                GlobalsClan.UserRequests?.Remove(request);
                // The new clan's chat room replaces the old one's.
                GlobalsClan.ChatRoom = null;
                GlobalsClan.RequestChat(clan);
                ClanEvents.UserClanRequestUpdate.FireEvent();
                ClanEvents.ClanUpdate.FireEvent();
            }));
    }

    /// <summary>
    /// Serves both kinds of row: refusing an invitation and withdrawing a join request send the
    /// same payload of clan and invited ids.
    /// </summary>
    public void Cancel()
    {
        if (bound is not { } request) return;
        PanelsService.Instance?.ShowConfirmationWarning(Title, CancelText1 + request.ClanName + CancelText2, () =>
            ClanActions.CancelClanInvite(new ClanV2RequestPayload(request.ClanId, request.InvitedId), () =>
            {
                GlobalsClan.UserRequests?.Remove(request);
                ClanEvents.UserClanRequestUpdate.FireEvent();
            }));
    }
}

/// <summary>Every clan of the action set, in the order received; a click opens the join popup.</summary>
public class ClanV2SearchController : MyDebugableComponent
{
    public SceneObject? cell;
    public NavigationDefinition? SelectedNavigation;

    protected override void Awake()
    {
        base.Awake();
        if (cell.Exists()) cell.SetActive(false);
        ClanActions.GetAllClans(Draw);
    }

    public void Draw(List<ClanV2DTO> clans)
    {
        // The reply may come after the window is gone, hence the check on this. Rows are added
        // without clearing earlier ones, so Draw is meant for one call per window.
        if (!this.Exists() || !cell.Exists() || cell.Transform.Parent is not { } parent) return;
        foreach (var clan in clans)
        {
            var copy = SceneObject.Instantiate(cell, parent);
            copy.SetActive(true);
            if (copy.Transform.ChildCount > 0) copy.Transform.GetChild(0).SceneObject.GetComponent<ClanBadgeController>()?.SetBadge<ClanV2MemberDTO>(clan);
            // The row built by SearchScreen has an Image but no Button, so the copy gets one here.
            var button = copy.GetComponent<Button>() ?? copy.AddComponent<Button>();
            var chosen = clan;
            button.OnClick.AddListener(() => Select(chosen));
        }
    }

    public void Select(ClanV2DTO clan)
    {
        var window = PanelsService.Instance?.Process(SelectedNavigation);
        if (window.Exists() && window.GetComponent<PopupClanV2MemberRequestController>() is { } popup) popup.Setup(clan);
    }
}

/// <summary>The popup that asks to join one clan.</summary>
public class PopupClanV2MemberRequestController : MyDebugableComponent
{
    public ClanBadgeController? BadgeController;
    public SceneObject? ButtonRequest;
    public Text? Motto;
    public List<NavigationDefinition>? SuccessNavigation;
    public ClanV2DTO? SelectedCan;

    /// <summary>
    /// A null clan leaves the motto empty and makes Request return at once. The button reads
    /// SelectedCan at the click, not at setup.
    /// </summary>
    public void Setup(ClanV2DTO clan)
    {
        UtilitiesService.ButtonSetup(this, ButtonRequest, Request);
        SelectedCan = clan;
        if (BadgeController.Exists()) BadgeController.SetBadge<ClanV2MemberDTO>(clan);
        if (Motto.Exists())
        {
            Motto.Value = clan?.GetMotto() ?? "";
        }
    }

    public void Request()
    {
        if (SelectedCan is not { } clan) return;
        ClanActions.RequestEntryInClan(clan.Id, () =>
        {
            PanelsService.Instance?.Process(SuccessNavigation);
            PanelsService.Instance?.ShowSuccess(ZoltTypes.SuccessCode.ClanMembershipRequest);
        });
    }
}
