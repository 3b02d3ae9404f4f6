using Engine;
using Vantor;

/// <summary>
/// The client of the clan service, the default clan back end: awaitable requests under
/// "Clan/" and "Content/", and caches that answer many reads without one. Every operation
/// reports its own failures with numbered warnings and answers null or false; none throws.
/// The caches have no expiry and live until logout; of two calls in flight the later wins.
/// </summary>
public static partial class ClanService
{
    public const string ExceptionPrefix = "Clan Service Exception | ";

    private sealed class Caches
    {
        public ClanDTO? UserClan;
        public List<ClanDTO> ClansDetails = new();
        public List<BaseClanDTO> BaseClans = new();
        public List<ClanRequestDTO> UserRequests = new();
    }

    private static readonly HostLocal<Caches> CachesSlot = new(() => new Caches());
    private static Caches C => CachesSlot.Value;

    /// <summary>The player's clan; null without one or before the first read.</summary>
    public static ClanDTO? UserClan { get => C.UserClan; set => C.UserClan = value; }
    /// <summary>Full profiles read from the server, one per clan id.</summary>
    public static List<ClanDTO> ClansDetails { get => C.ClansDetails; set => C.ClansDetails = value ?? new(); }
    /// <summary>Summaries found by searches, one per clan id; an entry is never replaced.</summary>
    public static List<BaseClanDTO> BaseClans { get => C.BaseClans; set => C.BaseClans = value ?? new(); }
    /// <summary>The player's pending requests and invitations as last read with a forced refresh.</summary>
    public static List<ClanRequestDTO> UserRequests { get => C.UserRequests; set => C.UserRequests = value ?? new(); }

    /// <summary>The window manager the warnings and the processing overlay go to.</summary>
    public static PanelsService? Windows => QServices.Instance?.PanelsService ?? PanelsService.Instance;

    // ---- Request bodies ----

    public class RequestModelClanProfile
    {
        public string? ClanId { get; set; }
        public bool FullProfile { get; set; }
    }

    public class RequestModelClanGetRequests
    {
        public string? ClanId { get; set; }
        public ZoltTypes.ClanRequestStatus Status { get; set; } = ZoltTypes.ClanRequestStatus.Pending;
        public ZoltTypes.ClanRequestType Type { get; set; } = ZoltTypes.ClanRequestType.All;
    }

    public class RequestModelUserGetRequests
    {
        public int UserId { get; set; }
        public ZoltTypes.ClanRequestStatus Status { get; set; } = ZoltTypes.ClanRequestStatus.Pending;
        public ZoltTypes.ClanRequestType Type { get; set; } = ZoltTypes.ClanRequestType.All;
    }

    // ---- The request convention ----

    private static void ShowError(ZoltTypes.ErrorCodes code, bool silent = false)
    {
        if (!silent) Windows?.ShowError(code);
    }

    private static void CloseOverlay() => Windows?.HideProcessing(false);

    // The overlay with ShowProgress, otherwise the REST path's own small indicator; never both.
    private static Task<RequestResultDTO> Request(string endpoint, object? body, bool ShowProgress, bool Silent = false)
    {
        if (ShowProgress) Windows?.ShowProcessing();
        return WebService.WebRequest(endpoint, Models.WebRequestMethod.POST, body, !ShowProgress, Silent);
    }

    private static Constants.Endpoints Routes => Constants.GetEndpoints();

    private static void LogException(Exception e) => DebugablePrimitive.error(ExceptionPrefix + e.Message, nameof(ClanService));

    /// <summary>
    /// One operation: a fault of its own is logged, closes the overlay if <paramref name="opened"/> says the
    /// operation opened it, shows the operation's error, and the fallback answers.
    /// </summary>
    private static async Task<T> Run<T>(ZoltTypes.ErrorCodes fault, Func<bool> opened, Func<T> fallback, Func<Task<T>> operation, bool silent = false)
    {
        try
        {
            return await operation();
        }
        catch (Exception e) when (Expected(e))
        {
            LogException(e);
            if (opened()) CloseOverlay();
            ShowError(fault, silent);
            return fallback();
        }
    }

    // A reply that failed or carried nothing: its error, and the overlay closed whoever opened it.
    private static T Refused<T>(T answer, ZoltTypes.ErrorCodes code = ZoltTypes.ErrorCodes.ServerResponse, bool silent = false)
    {
        ShowError(code, silent);
        CloseOverlay();
        return answer;
    }

    // Done: the overlay closed if the operation opened it.
    private static T Done<T>(T answer, bool opened)
    {
        if (opened) CloseOverlay();
        return answer;
    }

    // What an operation catches: its own faults and unreadable data, never the host's.
    private static bool Expected(Exception e) => e is InvalidOperationException or NullReferenceException or ArgumentException
        or FormatException or System.Text.Json.JsonException or NotSupportedException or KeyNotFoundException;

    // ---- Reads ----

    /// <summary>The player's clan; with details the full profile is always read again.</summary>
    public static Task<ClanDTO?> GetClan(bool details, bool ShowProgress) =>
        Run(ZoltTypes.ErrorCodes.ClanProfile, () => ShowProgress, () => UserClan, async () =>
        {
            if (UserClan is null && GlobalsClan.Clan is null) return null;
            UserClan ??= new ClanDTO { Clan = GlobalsClan.Clan };
            if (!details) return UserClan;
            string id = UserClan.Clan?.Id ?? throw new InvalidOperationException("the player's clan has no id");
            int at = ClansDetails.FindIndex(c => string.Equals(c.Clan?.Id, id, StringComparison.Ordinal));
            if (at >= 0) ClansDetails.RemoveAt(at);
            var profile = await GetClan(id, details, true, false);
            if (profile is not null) UserClan = profile;
            else ShowError(ZoltTypes.ErrorCodes.ClanProfile);
            return UserClan;
        });

    /// <summary>Any clan by id: a cached profile with members, a searched summary without details, else the server.</summary>
    public static Task<ClanDTO?> GetClan(string Id, bool details, bool ShowProgress, bool Silent)
    {
        bool opened = false;
        return Run<ClanDTO?>(ZoltTypes.ErrorCodes.ClanProfile, () => opened, () => null, async () =>
        {
            var cached = ClansDetails.FirstOrDefault(c => string.Equals(c.Clan?.Id, Id, StringComparison.Ordinal));
            if (cached is { Members.Count: > 0 }) return cached;
            if (!details && BaseClans.FirstOrDefault(c => string.Equals(c.Id, Id, StringComparison.Ordinal)) is { } summary)
                return new ClanDTO { Clan = summary };
            opened = ShowProgress;
            var reply = await Request(Routes.ClanDetails, new RequestModelClanProfile { ClanId = Id, FullProfile = details }, ShowProgress, Silent);
            if (!reply.Success) return Refused<ClanDTO?>(null, ZoltTypes.ErrorCodes.ServerResponse, Silent);
            var profile = WebService.ExtractData<ClanDTO>(reply, Silent);
            if (profile?.Clan is null) return Refused<ClanDTO?>(null, ZoltTypes.ErrorCodes.ClanProfile, Silent);
            if (details) GlobalsClan.ClanWithDetails = profile;
            if (profile.Inventory is { Count: > 0 } inventory) await FillContents(inventory);
            int at = ClansDetails.FindIndex(c => string.Equals(c.Clan?.Id, Id, StringComparison.Ordinal));
            if (at >= 0) ClansDetails.RemoveAt(at);
            ClansDetails.Add(profile);
            return Done<ClanDTO?>(profile, opened);
        }, Silent);
    }

    /// <summary>The pending requests and invitations of the player's clan.</summary>
    public static Task<List<ClanRequestDTO>?> GetClanRequests(bool ForceRefresh, bool ShowProgress) =>
        Run(ZoltTypes.ErrorCodes.ClanProfile, () => true, () => UserClan?.Requests, async () =>
        {
            if (UserClan is not { Requests.Count: > 0 })
            {
                var clan = await GetClan(true, true);
                if (clan is not null) UserClan = clan;
                else ShowError(ZoltTypes.ErrorCodes.ClanProfile);
            }
            if (!ForceRefresh) return UserClan?.Requests;
            string id = UserClan?.Clan?.Id ?? throw new InvalidOperationException("no player clan");
            var reply = await Request(Routes.ClanRequestsList, new RequestModelClanGetRequests { ClanId = id }, ShowProgress);
            var list = reply.Success ? WebService.ExtractData<List<ClanRequestDTO>>(reply) : null;
            if (list is null) return Refused<List<ClanRequestDTO>?>(null, ZoltTypes.ErrorCodes.ClanProfile);
            UserClan!.Requests = list;
            return Done<List<ClanRequestDTO>?>(list, ShowProgress);
        });

    /// <summary>
    /// The player's pending requests and invitations, both types. A forced read that succeeds
    /// also renews the clan-service resolver's kept list, so its mark follows this account.
    /// </summary>
    public static Task<List<ClanRequestDTO>?> GetUserClanRequests(bool ForceRefresh, bool ShowProgress, bool Silent) =>
        Run<List<ClanRequestDTO>?>(ZoltTypes.ErrorCodes.UserRequestList, () => true, () => UserRequests, async () =>
        {
            if (!ForceRefresh) return UserRequests;
            var reply = await Request(Routes.UserRequestsList, new RequestModelUserGetRequests { UserId = Globals.playerId }, ShowProgress, Silent);
            var list = reply.Success ? WebService.ExtractData<List<ClanRequestDTO>>(reply, Silent) : null;
            if (list is null) return Refused<List<ClanRequestDTO>?>(null, ZoltTypes.ErrorCodes.UserRequestList, Silent);
            UserRequests = list;
            if (ClanBridge.Resolver is OldClanResolver resolver) resolver.ClanRequestsResponse = list;
            return Done<List<ClanRequestDTO>?>(list, ShowProgress);
        }, Silent);

    private static bool Matches(BaseClanDTO c, string lower) =>
        (c.Name ?? "").ToLowerInvariant().Contains(lower, StringComparison.Ordinal) || (c.Tag ?? "").ToLowerInvariant().Contains(lower, StringComparison.Ordinal);

    private static List<BaseClanDTO> ByName(IEnumerable<BaseClanDTO> clans) => clans.OrderBy(c => c.Name ?? "", StringComparer.Ordinal).ToList();

    /// <summary>Clans whose name or tag contains the text: from the searched summaries when any match, else from the server.</summary>
    public static Task<List<BaseClanDTO>?> SearchClan(string NameOrTag, bool ShowProgress)
    {
        bool opened = false;
        return Run<List<BaseClanDTO>?>(ZoltTypes.ErrorCodes.ClanSearching, () => opened, () => null, async () =>
        {
            string text = NameOrTag ?? "";
            if (BaseClans.Count > 0 && text.Length > 0)
            {
                string lower = text.ToLowerInvariant();
                var local = BaseClans.Where(c => Matches(c, lower)).ToList();
                if (local.Count > 0) return ByName(local);
            }
            opened = ShowProgress;
            var reply = await Request(Routes.ClanSearch, text, ShowProgress);
            if (!reply.Success) return Refused<List<BaseClanDTO>?>(null);
            var found = WebService.ExtractData<List<BaseClanDTO>>(reply);
            if (found is not { Count: > 0 }) return Done<List<BaseClanDTO>?>(null, opened);
            foreach (var clan in found)
                if (clan.ActiveInventory is { Count: > 0 } active) await FillContents(active);
            foreach (var clan in found)
                if (!BaseClans.Any(c => string.Equals(c.Id, clan.Id, StringComparison.Ordinal))) BaseClans.Add(clan);
            return Done<List<BaseClanDTO>?>(ByName(found), opened);
        });
    }

    /// <summary>A search of the kept summaries only; a forced one refills them from the server first.</summary>
    public static Task<List<BaseClanDTO>?> SearchClanCached(string NameOrTag, bool ForceRefresh) =>
        Run<List<BaseClanDTO>?>(ZoltTypes.ErrorCodes.ClanSearching, () => false, () => null, async () =>
        {
            string text = NameOrTag ?? "";
            if (ForceRefresh)
            {
                BaseClans = new();
                await SearchClan(text, true);
            }
            if (BaseClans.Count == 0) return null;
            if (text.Length == 0) return ByName(BaseClans);
            string lower = text.ToLowerInvariant();
            var found = BaseClans.Where(c => Matches(c, lower)).ToList();
            return found.Count > 0 ? ByName(found) : null;
        });

    /// <summary>Drops the caches and the player's clan; the logout roads also reset the tournament state here.</summary>
    public static void Logout()
    {
        TournamentManager.OnLogout();
        DropCaches();
    }

    // Leaving a clan drops what the service knew of it, but the player stays logged in.
    private static void DropCaches()
    {
        GlobalsClan.Clan = null;
        UserClan = null;
        ClansDetails = new();
        BaseClans = new();
        UserRequests = new();
    }

    public static string GetClanRequestText(ZoltTypes.ClanRequestType type) => type switch
    {
        ZoltTypes.ClanRequestType.Invite => "Enviado",
        ZoltTypes.ClanRequestType.Request => "Recebido",
        _ => "Desconhecido",
    };

    public static string GetClanRequestText(ZoltTypes.ClanRequestStatus status) => status switch
    {
        ZoltTypes.ClanRequestStatus.Pending => "Aguardando",
        ZoltTypes.ClanRequestStatus.Accepted => "Aceito",
        ZoltTypes.ClanRequestStatus.Declined => "Recusado",
        ZoltTypes.ClanRequestStatus.Canceled => "Cancelado",
        ZoltTypes.ClanRequestStatus.Expired => "Expirado",
        _ => "Desconhecido",
    };

    public static string GetPlayerRequestText(ZoltTypes.ClanRequestType type) => GetClanRequestText(type);
    public static string GetPlayerRequestText(ZoltTypes.ClanRequestStatus status) => GetClanRequestText(status);
}

public static partial class ClanService
{
    // Gives each item the catalogue's entry for its content id, loading the catalogue first when needed.
    private static async Task FillContents(List<ClanInventoryItemDTO> items)
    {
        var content = ContentService.Instance;
        if (content is null) return;
        if (!content.Initialized()) await content.Initialize(false);
        foreach (var item in items)
            if (item is not null && content.GetContent(item.ContentId) is { } found) item.Content = found;
    }
}
