/*
 * Runs the creation of a clan, from a placeholder record to the player's own clan. Awake puts the
 * record in GlobalsClan.CreatingClanV2, where the editors find it while the player has no clan,
 * and their update events redraw this screen. Create sends the record, and on success the same
 * object becomes GlobalsClan.ClanV2 with the player as its first member. Its id, and the roles if
 * missing, arrive later through separate requests, so the new clan is in use before either is
 * known.
 */
using Engine;
using Engine.Ui;
using static Models;

namespace Vantor;

/// <summary>
/// The creation screen of the action set: it owns the creation record while open, its editors
/// write into it, and a successful creation makes it the player's clan with the player as leader.
/// </summary>
public class ClanV2CreateController : MyDebugableComponent
{
    public const string PlaceholderName = "Nome do Clã";
    public const string PlaceholderTag = "TAG";
    public const string PlaceholderMotto = "Insira o Lema do seu Clã";
    public const string PlaceholderMotd = "Insira a Mensagem do Dia do seu Clã";

    public Button? btnCreate;
    public Button? btnEditMotd;
    public Text? txtMotd;
    public NavigationDefinition? editMotdNavigation;
    public Button? btnEditMotto;
    public Text? txtMotto;
    public NavigationDefinition? editMottoNavigation;
    public Button? btnEditName;
    public Text? txtName;
    public NavigationDefinition? editNameNavigation;
    public Button? btnEditBadge;
    public ClanBadgeController? badgeController;
    public NavigationDefinition? editBadgeNavigation;
    public NavigationDefinition? successAction;

    protected override void Awake()
    {
        base.Awake();
        btnCreate?.MyAddClickListener(Create);
        btnEditName?.MyAddClickListener(() => PanelsService.Instance?.Process(editNameNavigation));
        btnEditBadge?.MyAddClickListener(() => PanelsService.Instance?.Process(editBadgeNavigation));
        btnEditMotto?.MyAddClickListener(() => PanelsService.Instance?.Process(editMottoNavigation));
        btnEditMotd?.MyAddClickListener(() => PanelsService.Instance?.Process(editMotdNavigation));
        // Name, motto and message events only redraw, because their editors have already written
        // the record. The badge event carries the pick, and BadgePick does the writing.
        ClanEvents.ClanNameUpdate.ObserveEvent(this, Refresh);
        ClanEvents.ClanMottoUpdate.ObserveEvent(this, Refresh);
        ClanEvents.ClanMotdUpdate.ObserveEvent(this, Refresh);
        ClanEvents.ClanBadgeUpdate.ObserveEvent(this, BadgePick);
        // Must be set before Refresh, which reads it. The id stays 0 until the clan list has
        // answered after creation.
        GlobalsClan.CreatingClanV2 = new ClanV2DTO
        {
            Id = 0, Name = PlaceholderName, Tag = PlaceholderTag, Motto = PlaceholderMotto, Motd = PlaceholderMotd, IdAvatar = 1,
        };
        Refresh();
    }

    protected override void OnDestroy()
    {
        // Drops only the shared reference. A creation still under way keeps the record through its
        // own callback.
        GlobalsClan.CreatingClanV2 = null;
        base.OnDestroy();
    }

    private static void Show(Text? label, string? text)
    {
        if (!label.Exists()) return;
        label.Value = text ?? "";
    }

    /// <summary>
    /// Redraws everything from the record; with no record the labels become empty.
    /// </summary>
    public void Refresh()
    {
        var record = GlobalsClan.CreatingClanV2;
        Show(txtName, record?.Name);
        Show(txtMotto, record?.Motto);
        Show(txtMotd, record?.Motd);
        if (badgeController.Exists()) badgeController.SetBadge<ClanV2MemberDTO>(record);
    }

    public void BadgePick(ClanBadge? badge)
    {
        if (badge is null || GlobalsClan.CreatingClanV2 is not { } record) return;
        record.IdAvatar = badge.Id;
        if (badgeController.Exists()) badgeController.SetBadge<ClanV2MemberDTO>(record);
    }

    public void Create()
    {
        // The record is captured here, so the callback works on the one that was sent even if the
        // shared reference has been cleared since.
        if (GlobalsClan.CreatingClanV2 is not { } record) return;
        ClanActions.CreateClan(record, () => Created(record));
    }

    private void Created(ClanV2DTO record)
    {
        GlobalsClan.ClanV2 = record;
        // The member entry is built from the local player's globals, so the member list and
        // LocalMember are filled without waiting for the server.
        var me = new ClanV2MemberDTO
        {
            User = new BasicUserDTO
            {
                UserId = Globals.playerId, UserVantorId = Globals.playerIdVantorGames, Username = Globals.playerNickname,
                Avatar = Globals.playerAvatarUrl, Patent = Globals.playerPatent, VIP = Globals.playerIsVIP, FrameId = 1, BattleSoundId = 0,
            },
            Role = LeaderRole(),
        };
        record.Members = [me];
        GlobalsClan.LocalMember = me;
        // Role is null when the roles are not loaded yet or hold no leader entry. Until it is set,
        // this member has no row in the member list and gets no management buttons.
        GlobalsClan.Requests = new();
        // The reply is only a code: the roles (when missing) and the new clan's id are asked for.
        if (me.Role is null) LoadRoles(me);
        ClanActions.RefreshAllClans(list =>
        {
            // Name and tag together identify the new clan, since its id is not known yet. The
            // match is exact, including upper and lower case; without one the id stays 0 and no
            // chat is requested.
            var found = list.FirstOrDefault(c => c is not null && string.Equals(c.Name, record.Name, StringComparison.Ordinal)
                && string.Equals(c.Tag, record.Tag, StringComparison.Ordinal));
            if (found is null) return;
            record.Id = found.Id;
            // The player may have left or changed clan before the list arrived; the chat is then
            // not touched. The id is written first because the chat request receives this record.
            if (ReferenceEquals(GlobalsClan.ClanV2, record))
            {
                GlobalsClan.ChatRoom = null;
                GlobalsClan.RequestChat(record);
            }
        });
        PanelsService.Instance?.Process(successAction);
    }

    private static ClanV2Roles? LeaderRole() => GlobalsClan.Roles?.FirstOrDefault(r => r is { Type: ClanV2RolesType.Lider });

    private static void LoadRoles(ClanV2MemberDTO me) =>
        ServerManager.instance.GetData<List<ClanV2Roles>>(ServerAPI.ClanV2_GetRoles, roles =>
        {
            GlobalsClan.Roles = roles;
            // Fills the role only if it is still missing, then the event makes the member list
            // draw the row it could not place before.
            me.Role ??= LeaderRole();
            ClanEvents.ClanMembersUpdate.FireEvent();
        }, () => DebugablePrimitive.log("clan roles not loaded", nameof(ClanV2CreateController)), dontFormat: true);
}
