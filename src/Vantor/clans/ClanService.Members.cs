/*
 * Sends the player's changes to clan profile, membership and requests to the server, and brings
 * the local clan state in line with the replies. Each operation runs as a delegate inside Run,
 * builds one of the request bodies declared here or passes a record on, and awaits Request. A
 * refused or unreadable reply leaves before the caches are written; otherwise UserClan and
 * GlobalsClan.Clan are updated where the change concerns them, and the result goes out through
 * Done. Leaving and managing members need a loaded UserClan and throw without one.
 */
using Vantor;

// The clan service's changes to the player's clan, its members and its requests.
public static partial class ClanService
{
    public class RequestModelCreateClan
    {
        /// <summary>
        /// Declaring the other constructor removes the implicit one; this keeps parameterless
        /// creation possible.
        /// </summary>
        public RequestModelCreateClan() { }

        public RequestModelCreateClan(int creatorId, ZoltTypes.ClanTypes type, string? name, string? tag, string? motto, string? motd)
        {
            Type = type;
            Name = name;
            Tag = tag;
            Motto = motto;
            Motd = motd;
            Creator = new BasicUserDTO { UserId = creatorId };
        }

        public ZoltTypes.ClanTypes Type { get; set; }
        public string? Name { get; set; }
        public string? Tag { get; set; }
        public string? Motto { get; set; }
        public string? Motd { get; set; }
        /// <summary>Only the creator's id is sent; the server checks it against the token.</summary>
        public BasicUserDTO? Creator { get; set; }
    }

    /// <summary>
    /// One body for two methods on the same route: ManageMembers and ManageClanRequestsDecline
    /// differ only in the Action they send and in the reply they expect.
    /// </summary>
    public class RequestModelClanManageMember
    {
        public int UserId { get; set; }
        public ZoltTypes.ClanManageAction Action { get; set; }
        /// <summary>
        /// For a promotion or demotion this is also the entry taken out of the cached member list,
        /// so it should come from that list.
        /// </summary>
        public ClanMemberDTO? Member { get; set; }
        /// <summary>The player's own membership; the server checks it against the token.</summary>
        public ClanMemberDTO? ManagerMember { get; set; }
    }

    /// <summary>
    /// Shared by accepting and refusing an invitation; Action alone tells them apart, as 10
    /// (Approve) or 20 (Denies).
    /// </summary>
    public class RequestModelUserRequestManager
    {
        public string? RequestId { get; set; }
        public ZoltTypes.ClanRequestAction Action { get; set; }
    }

    public class RequestModelRequestClanMembership
    {
        public string? ClanId { get; set; }
        public long UserId { get; set; }
        /// <summary>
        /// Invite (0) or Request (1); All is a filter for queries and does not belong in this body.
        /// </summary>
        public ZoltTypes.ClanRequestType Type { get; set; }
    }

    /// <summary>The answer to an accepted invitation; <see cref="showedCustomData"/> says the server's own refusal text was shown.</summary>
    public class ManageUserRequestsApproveResponse
    {
        /// <summary>
        /// Null when the server refused, in which case showedCustomData is true and the caller need
        /// not show a second message.
        /// </summary>
        public BaseClanDTO? Data;
        public bool showedCustomData;
    }

    // ---- The clan's own changes ----

    /// <summary>Changes name, tag, motto or message of the day; the clan as the server stored it, or null.</summary>
    public static Task<BaseClanDTO?> UpdateClanProfile(BaseClanDTO updatingClan, bool ShowProgress) =>
        Run<BaseClanDTO?>(ZoltTypes.ErrorCodes.ClanCreating, () => ShowProgress, () => null, async () =>
        {
            var reply = await Request(Routes.ClanUpdateProfile, updatingClan, ShowProgress);
            var stored = reply.Success ? WebService.ExtractData<BaseClanDTO>(reply) : null;
            // Covers both a failed request and a success without readable data, so the caches keep
            // the old profile in either case.
            if (stored is null) return Refused<BaseClanDTO?>(null);
            // Only the summary is replaced: members, requests and the full inventory stay.
            // ActiveInventory belongs to the summary, so from here on it is whatever the reply
            // carried.
            if (UserClan is { } own) own.Clan = stored;
            GlobalsClan.Clan = stored;
            return Done<BaseClanDTO?>(stored, ShowProgress);
        });

    /// <summary>
    /// Leaves the player's clan. Only the clan caches and the player's clan go: the player is
    /// still logged in, so the tournament state stays.
    /// </summary>
    public static Task<bool> LeaveClan(bool ShowProgress) =>
        Run(ZoltTypes.ErrorCodes.ClanCreating, () => ShowProgress, () => false, async () =>
        {
            var own = UserClan ?? throw new InvalidOperationException("no cached player clan");
            // Null when the members are not loaded or the player is not among them; the request
            // then goes out without a membership record.
            var me = own.Members?.FirstOrDefault(m => m.User?.UserId == Globals.playerId);
            var reply = await Request(Routes.ClanLeave, me, ShowProgress);
            if (!reply.Success) return Refused(false);
            // Runs only after the server has agreed, so a refusal leaves the clan state as it was.
            DropCaches();
            return Done(true, ShowProgress);
        });

    // ---- Members and requests ----

    /// <summary>Accept, promote, demote or dismiss; the clan's members afterwards, or null. Declining has its own call.</summary>
    public static Task<List<ClanMemberDTO>?> ManageMembers(int UserId, ZoltTypes.ClanManageAction MenageAction, ClanMemberDTO? Member, ClanMemberDTO? Manager, bool ShowProgress) =>
        Run<List<ClanMemberDTO>?>(ZoltTypes.ErrorCodes.ClanCreating, () => ShowProgress, () => null, async () =>
        {
            // Checked before anything is sent, because a decline uses the same route but answers
            // with the clan's requests, which the member handling below could not read.
            // ManageClanRequestsDecline handles that reply.
            if (MenageAction == ZoltTypes.ClanManageAction.Decline)
            {
                ShowError(ZoltTypes.ErrorCodes.ServerResponse);
                return null;
            }
            var body = new RequestModelClanManageMember { UserId = UserId, Action = MenageAction, Member = Member, ManagerMember = Manager };
            var reply = await Request(Routes.ClanRequestManage, body, ShowProgress);
            if (!reply.Success) return Refused<List<ClanMemberDTO>?>(null);
            // Read after the await, so the change lands in the clan cached now and not in one
            // replaced while the request was running.
            var own = UserClan ?? throw new InvalidOperationException("no cached player clan");
            switch (MenageAction)
            {
                // The reply's shape depends on the action: dismissing and accepting answer with
                // the whole member list, promoting and demoting with the one changed member. An
                // action added to the enum needs its own case here, or the cached members stay as
                // they were.
                case ZoltTypes.ClanManageAction.Dismiss or ZoltTypes.ClanManageAction.Accept:
                    var members = WebService.ExtractData<List<ClanMemberDTO>>(reply);
                    if (members is null) return Refused<List<ClanMemberDTO>?>(null);
                    own.Members = members;
                    break;
                case ZoltTypes.ClanManageAction.Promote or ZoltTypes.ClanManageAction.Demote:
                    var changed = WebService.ExtractData<ClanMemberDTO>(reply);
                    if (changed is null) return Refused<List<ClanMemberDTO>?>(null);
                    own.Members ??= new();
                    // Remove finds the entry by equality, so Member must be the one held in the
                    // list. The changed record goes to the end: promoting B in A, B, C gives A, C,
                    // B, so a screen that needs rank order has to sort.
                    own.Members.Remove(Member!);
                    own.Members.Add(changed);
                    break;
            }
            // An accepted player is no longer a pending request, so the requests are loaded again
            // and awaited before the caller gets its answer.
            if (MenageAction == ZoltTypes.ClanManageAction.Accept) await GetClanRequests(true, false);
            // Hands out the cached list itself, so a caller that edits it edits UserClan.
            return Done(own.Members, ShowProgress);
        });

    /// <summary>Declines a join request; the clan's requests afterwards, or null.</summary>
    public static Task<List<ClanRequestDTO>?> ManageClanRequestsDecline(int UserId, ClanMemberDTO? Member, ClanMemberDTO? Manager, bool ShowProgress) =>
        Run<List<ClanRequestDTO>?>(ZoltTypes.ErrorCodes.ClanMembershipRequest, () => ShowProgress, () => null, async () =>
        {
            var body = new RequestModelClanManageMember { UserId = UserId, Action = ZoltTypes.ClanManageAction.Decline, Member = Member, ManagerMember = Manager };
            var reply = await Request(Routes.ClanRequestManage, body, ShowProgress);
            var list = reply.Success ? WebService.ExtractData<List<ClanRequestDTO>>(reply) : null;
            if (list is null) return Refused<List<ClanRequestDTO>?>(null);
            // Stored only when a clan is cached; the caller gets the list either way.
            if (UserClan is { } own) own.Requests = list;
            return Done<List<ClanRequestDTO>?>(list, ShowProgress);
        });

    /// <summary>The player accepts an invitation; a refusal shows the server's own message.</summary>
    public static Task<ManageUserRequestsApproveResponse?> ManageUserRequestsApprove(string RequestId, bool ShowProgress) =>
        Run<ManageUserRequestsApproveResponse?>(ZoltTypes.ErrorCodes.ClanMembershipRequest, () => ShowProgress, () => null, async () =>
        {
            var body = new RequestModelUserRequestManager { RequestId = RequestId, Action = ZoltTypes.ClanRequestAction.Approve };
            var reply = await Request(Routes.UserRequestManage, body, ShowProgress);
            if (!reply.Success)
            {
                // Missing title or message texts are shown as empty ones.
                Windows?.ShowError(LanguageManager.TextById(ZoltTypes.ErrorTitleKey) ?? "", reply.Message ?? "");
                // This branch returns without Refused or Done, so it closes the overlay itself.
                CloseOverlay();
                return new ManageUserRequestsApproveResponse { Data = null, showedCustomData = true };
            }
            var clan = WebService.ExtractData<BaseClanDTO>(reply);
            if (clan is null) return Refused<ManageUserRequestsApproveResponse?>(null);
            GlobalsClan.Clan = clan;
            // A fresh record holding only the summary: members, requests and inventory of the
            // joined clan have to be loaded separately. Both holders share the same summary
            // object.
            UserClan = new ClanDTO { Clan = clan };
            return Done<ManageUserRequestsApproveResponse?>(new ManageUserRequestsApproveResponse { Data = clan, showedCustomData = false }, ShowProgress);
        });

    /// <summary>The player refuses an invitation; the caller reloads the invitations.</summary>
    public static Task<List<ClanRequestDTO>?> ManageUserRequestsDenies(string RequestId, bool ShowProgress) =>
        Run<List<ClanRequestDTO>?>(ZoltTypes.ErrorCodes.ClanMembershipRequest, () => ShowProgress, () => null, async () =>
        {
            var body = new RequestModelUserRequestManager { RequestId = RequestId, Action = ZoltTypes.ClanRequestAction.Denies };
            var reply = await Request(Routes.UserRequestManage, body, ShowProgress);
            var list = reply.Success ? WebService.ExtractData<List<ClanRequestDTO>>(reply) : null;
            if (list is null) return Refused<List<ClanRequestDTO>?>(null);
            // Unlike the clan's own decline, this writes no cache.
            return Done<List<ClanRequestDTO>?>(list, ShowProgress);
        });

    /// <summary>A join request by the player (Request) or an invitation by the clan (Invite).</summary>
    public static Task<bool> RequestsMembership(ZoltTypes.ClanRequestType requestType, BaseClanDTO Clan, long UserId, bool ShowProgress) =>
        Run(ZoltTypes.ErrorCodes.ClanCreating, () => ShowProgress, () => false, async () =>
        {
            ArgumentNullException.ThrowIfNull(Clan);
            // UserId is the player asking to join for Request, and the player being invited for
            // Invite. Of Clan only the Id is sent.
            var body = new RequestModelRequestClanMembership { ClanId = Clan.Id, UserId = UserId, Type = requestType };
            var reply = await Request(Routes.ClanRequestMembership, body, ShowProgress);
            if (!reply.Success) return Refused(false);
            // True means only that the server took the request; no cached list is changed, so a
            // screen showing requests has to reload them.
            return Done(true, ShowProgress);
        });
}
