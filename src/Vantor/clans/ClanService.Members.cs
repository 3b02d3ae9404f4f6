using Vantor;

// The clan service's changes to the player's clan, its members and its requests.
public static partial class ClanService
{
    public class RequestModelCreateClan
    {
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

    public class RequestModelClanManageMember
    {
        public int UserId { get; set; }
        public ZoltTypes.ClanManageAction Action { get; set; }
        public ClanMemberDTO? Member { get; set; }
        /// <summary>The player's own membership; the server checks it against the token.</summary>
        public ClanMemberDTO? ManagerMember { get; set; }
    }

    public class RequestModelUserRequestManager
    {
        public string? RequestId { get; set; }
        public ZoltTypes.ClanRequestAction Action { get; set; }
    }

    public class RequestModelRequestClanMembership
    {
        public string? ClanId { get; set; }
        public long UserId { get; set; }
        public ZoltTypes.ClanRequestType Type { get; set; }
    }

    /// <summary>The answer to an accepted invitation; <see cref="showedCustomData"/> says the server's own refusal text was shown.</summary>
    public class ManageUserRequestsApproveResponse
    {
        public BaseClanDTO? Data;
        public bool showedCustomData;
    }

    // ---- The clan's own changes ----

    /// <summary>Changes name, tag, motto or message of the day; the clan as the server stored it, or null.</summary>
    public static async Task<BaseClanDTO?> UpdateClanProfile(BaseClanDTO updatingClan, bool ShowProgress)
    {
        try
        {
            var reply = await Request(Routes.ClanUpdateProfile, updatingClan, ShowProgress);
            var stored = reply.Success ? WebService.ExtractData<BaseClanDTO>(reply) : null;
            if (stored is null)
            {
                ShowError(ZoltTypes.ErrorCodes.ServerResponse);
                CloseOverlay();
                return null;
            }
            if (UserClan is { } own) own.Clan = stored;
            GlobalsClan.Clan = stored;
            if (ShowProgress) CloseOverlay();
            return stored;
        }
        catch (Exception e) when (Expected(e))
        {
            LogException(e);
            if (ShowProgress) CloseOverlay();
            ShowError(ZoltTypes.ErrorCodes.ClanCreating);
            return null;
        }
    }

    /// <summary>
    /// Leaves the player's clan. Only the clan caches and the player's clan go: the player is
    /// still logged in, so the tournament state stays.
    /// </summary>
    public static async Task<bool> LeaveClan(bool ShowProgress)
    {
        try
        {
            var own = UserClan ?? throw new InvalidOperationException("no cached player clan");
            var me = own.Members?.FirstOrDefault(m => m.User?.UserId == Globals.playerId);
            var reply = await Request(Routes.ClanLeave, me, ShowProgress);
            if (!reply.Success)
            {
                ShowError(ZoltTypes.ErrorCodes.ServerResponse);
                CloseOverlay();
                return false;
            }
            DropCaches();
            if (ShowProgress) CloseOverlay();
            return true;
        }
        catch (Exception e) when (Expected(e))
        {
            LogException(e);
            if (ShowProgress) CloseOverlay();
            ShowError(ZoltTypes.ErrorCodes.ClanCreating);
            return false;
        }
    }

    // ---- Members and requests ----

    /// <summary>Accept, promote, demote or dismiss; the clan's members afterwards, or null. Declining has its own call.</summary>
    public static async Task<List<ClanMemberDTO>?> ManageMembers(int UserId, ZoltTypes.ClanManageAction MenageAction, ClanMemberDTO? Member, ClanMemberDTO? Manager, bool ShowProgress)
    {
        try
        {
            if (MenageAction == ZoltTypes.ClanManageAction.Decline)
            {
                ShowError(ZoltTypes.ErrorCodes.ServerResponse);
                return null;
            }
            var body = new RequestModelClanManageMember { UserId = UserId, Action = MenageAction, Member = Member, ManagerMember = Manager };
            var reply = await Request(Routes.ClanRequestManage, body, ShowProgress);
            if (!reply.Success)
            {
                ShowError(ZoltTypes.ErrorCodes.ServerResponse);
                CloseOverlay();
                return null;
            }
            var own = UserClan ?? throw new InvalidOperationException("no cached player clan");
            switch (MenageAction)
            {
                case ZoltTypes.ClanManageAction.Dismiss or ZoltTypes.ClanManageAction.Accept:
                    var members = WebService.ExtractData<List<ClanMemberDTO>>(reply);
                    if (members is null) return Missing();
                    own.Members = members;
                    break;
                case ZoltTypes.ClanManageAction.Promote or ZoltTypes.ClanManageAction.Demote:
                    var changed = WebService.ExtractData<ClanMemberDTO>(reply);
                    if (changed is null) return Missing();
                    own.Members ??= new();
                    own.Members.Remove(Member!);
                    own.Members.Add(changed);
                    break;
            }
            if (MenageAction == ZoltTypes.ClanManageAction.Accept) await GetClanRequests(true, false);
            if (ShowProgress) CloseOverlay();
            return own.Members;
        }
        catch (Exception e) when (Expected(e))
        {
            LogException(e);
            if (ShowProgress) CloseOverlay();
            ShowError(ZoltTypes.ErrorCodes.ClanCreating);
            return null;
        }

        static List<ClanMemberDTO>? Missing()
        {
            ShowError(ZoltTypes.ErrorCodes.ServerResponse);
            CloseOverlay();
            return null;
        }
    }

    /// <summary>Declines a join request; the clan's requests afterwards, or null.</summary>
    public static async Task<List<ClanRequestDTO>?> ManageClanRequestsDecline(int UserId, ClanMemberDTO? Member, ClanMemberDTO? Manager, bool ShowProgress)
    {
        try
        {
            var body = new RequestModelClanManageMember { UserId = UserId, Action = ZoltTypes.ClanManageAction.Decline, Member = Member, ManagerMember = Manager };
            var reply = await Request(Routes.ClanRequestManage, body, ShowProgress);
            var list = reply.Success ? WebService.ExtractData<List<ClanRequestDTO>>(reply) : null;
            if (list is null)
            {
                ShowError(ZoltTypes.ErrorCodes.ServerResponse);
                CloseOverlay();
                return null;
            }
            if (UserClan is { } own) own.Requests = list;
            if (ShowProgress) CloseOverlay();
            return list;
        }
        catch (Exception e) when (Expected(e))
        {
            LogException(e);
            if (ShowProgress) CloseOverlay();
            ShowError(ZoltTypes.ErrorCodes.ClanMembershipRequest);
            return null;
        }
    }

    /// <summary>The player accepts an invitation; a refusal shows the server's own message.</summary>
    public static async Task<ManageUserRequestsApproveResponse?> ManageUserRequestsApprove(string RequestId, bool ShowProgress)
    {
        try
        {
            var body = new RequestModelUserRequestManager { RequestId = RequestId, Action = ZoltTypes.ClanRequestAction.Approve };
            var reply = await Request(Routes.UserRequestManage, body, ShowProgress);
            if (!reply.Success)
            {
                Windows?.ShowError(LanguageManager.TextById(ZoltTypes.ErrorTitleKey) ?? "", reply.Message ?? "");
                CloseOverlay();
                return new ManageUserRequestsApproveResponse { Data = null, showedCustomData = true };
            }
            var clan = WebService.ExtractData<BaseClanDTO>(reply);
            if (clan is null)
            {
                ShowError(ZoltTypes.ErrorCodes.ServerResponse);
                CloseOverlay();
                return null;
            }
            GlobalsClan.Clan = clan;
            UserClan = new ClanDTO { Clan = clan };
            if (ShowProgress) CloseOverlay();
            return new ManageUserRequestsApproveResponse { Data = clan, showedCustomData = false };
        }
        catch (Exception e) when (Expected(e))
        {
            LogException(e);
            if (ShowProgress) CloseOverlay();
            ShowError(ZoltTypes.ErrorCodes.ClanMembershipRequest);
            return null;
        }
    }

    /// <summary>The player refuses an invitation; the caller reloads the invitations.</summary>
    public static async Task<List<ClanRequestDTO>?> ManageUserRequestsDenies(string RequestId, bool ShowProgress)
    {
        try
        {
            var body = new RequestModelUserRequestManager { RequestId = RequestId, Action = ZoltTypes.ClanRequestAction.Denies };
            var reply = await Request(Routes.UserRequestManage, body, ShowProgress);
            var list = reply.Success ? WebService.ExtractData<List<ClanRequestDTO>>(reply) : null;
            if (list is null)
            {
                ShowError(ZoltTypes.ErrorCodes.ServerResponse);
                CloseOverlay();
                return null;
            }
            if (ShowProgress) CloseOverlay();
            return list;
        }
        catch (Exception e) when (Expected(e))
        {
            LogException(e);
            if (ShowProgress) CloseOverlay();
            ShowError(ZoltTypes.ErrorCodes.ClanMembershipRequest);
            return null;
        }
    }

    /// <summary>A join request by the player (Request) or an invitation by the clan (Invite).</summary>
    public static async Task<bool> RequestsMembership(ZoltTypes.ClanRequestType requestType, BaseClanDTO Clan, long UserId, bool ShowProgress)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(Clan);
            var body = new RequestModelRequestClanMembership { ClanId = Clan.Id, UserId = UserId, Type = requestType };
            var reply = await Request(Routes.ClanRequestMembership, body, ShowProgress);
            if (!reply.Success)
            {
                ShowError(ZoltTypes.ErrorCodes.ServerResponse);
                CloseOverlay();
                return false;
            }
            if (ShowProgress) CloseOverlay();
            return true;
        }
        catch (Exception e) when (Expected(e))
        {
            LogException(e);
            if (ShowProgress) CloseOverlay();
            ShowError(ZoltTypes.ErrorCodes.ClanCreating);
            return false;
        }
    }
}
