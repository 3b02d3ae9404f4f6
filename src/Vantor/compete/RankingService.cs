using Engine;
using Vantor;
using Vantor.Zolt;

public partial class ZoltTypes
{
    public enum RankingTimeFrame { All = 0, Week = 10, Month = 20 }
    public enum GameModes { Classic = 10, RomanEmpire = 20, Vikings = 30, GreekGods = 40 }
    public enum GameTypes { Ranked = 10, Friendly = 20, Trounament = 30 }
    public enum GameSubtypes { None = 0 }
}

/// <summary>The ranking part of a newer ranking row.</summary>
public class BaseRankingDTO
{
    public string? Id;
    public ZoltTypes.RankingTimeFrame TimeFrame;
    public ZoltTypes.GameModes Mode;
    public ZoltTypes.GameTypes Type;
    public ZoltTypes.GameSubtypes SubType;
    public int Score;
}

public class RankingUserDTO
{
    public BaseRankingDTO? Ranking;
    public BasicUserDTO? User;
}

public class RankingClanDTO
{
    public BaseRankingDTO? Ranking;
    public BaseClanDTO? Clan;
}

/// <summary>
/// Fetches the newer user and clan rankings and keeps every non-empty answer for the life of
/// the engine host. A kept answer serves only a later request for the same period, mode, kind,
/// subkind, clan, users and map, so one clan's rows never stand for another's. Logout empties
/// them, so the next account never sees the last one's rows.
/// </summary>
public static class RankingService
{
    public const string ExceptionPrefix = "Ranking Service Exception | ";

    /// <summary>The body of the newer ranking requests.</summary>
    public class RequestModelRanking(ZoltTypes.RankingTimeFrame TimeFrame, ZoltTypes.GameModes Mode, ZoltTypes.GameTypes Type,
        ZoltTypes.GameSubtypes SubType, int Limit, int Page, List<int>? UserIds, string? ClanId)
    {
        public ZoltTypes.RankingTimeFrame TimeFrame { get; set; } = TimeFrame;
        public ZoltTypes.GameModes Mode { get; set; } = Mode;
        public ZoltTypes.GameTypes Type { get; set; } = Type;
        public ZoltTypes.GameSubtypes SubType { get; set; } = SubType;
        public int Limit { get; set; } = Limit;
        public int Page { get; set; } = Page;
        public List<int>? UserIds { get; set; } = UserIds;
        public string? ClanId { get; set; } = ClanId;
    }

    private sealed class Kept<T>
    {
        public readonly List<(string Key, T Row)> Rows = new();
        public List<T>? All => Rows.Count == 0 ? null : Rows.Select(r => r.Row).ToList();
    }

    private static Kept<RankingUserDTO> Users => UsersSlot.Value;
    private static readonly HostLocal<Kept<RankingUserDTO>> UsersSlot = new(() => new());
    private static Kept<RankingClanDTO> Clans => ClansSlot.Value;
    private static readonly HostLocal<Kept<RankingClanDTO>> ClansSlot = new(() => new());

    /// <summary>Every user row kept so far, in arrival order; null before the first.</summary>
    public static List<RankingUserDTO>? RankingUser => Users.All;
    /// <summary>Every clan row kept so far, in arrival order; null before the first.</summary>
    public static List<RankingClanDTO>? RankingClan => Clans.All;

    /// <summary>Forgets every kept answer (logout).</summary>
    public static void Clear()
    {
        Users.Rows.Clear();
        Clans.Rows.Clear();
    }

    private static string Key(string path, RequestModelRanking r) => string.Join("|", path, (int)r.TimeFrame, (int)r.Mode, (int)r.Type, (int)r.SubType,
        r.ClanId ?? "", r.UserIds is null ? "-" : string.Join(",", r.UserIds.Order()));

    public static async Task<List<RankingUserDTO>?> GetUserRanking(ZoltTypes.RankingTimeFrame timeFrame, ZoltTypes.GameModes mode, ZoltTypes.GameTypes type,
        ZoltTypes.GameSubtypes subType, string? ClanId, int limit, int page, List<int>? userIds, bool ShowProgress, bool Silent)
    {
        if (ClanId is null)
        {
            DebugablePrimitive.error("ClanId == null", nameof(GetUserRanking));
            return new List<RankingUserDTO>();
        }
        var endpoints = Constants.GetEndpoints();
        string path = World.IsInClassico ? endpoints.RankingUser : endpoints.RankingUserRomano;
        return await Fetch(Users, path, new RequestModelRanking(timeFrame, mode, type, subType, limit, page, userIds, ClanId),
            ShowProgress, Silent, ZoltTypes.ErrorCodes.RankingUser);
    }

    public static Task<List<RankingClanDTO>?> GetClanRanking(ZoltTypes.RankingTimeFrame timeFrame, ZoltTypes.GameModes mode, ZoltTypes.GameTypes type,
        ZoltTypes.GameSubtypes subType, string? clanId, int limit, int page, List<int>? userIds, bool ShowProgress, bool Silent) =>
        Fetch(Clans, Constants.GetEndpoints().RankingClan, new RequestModelRanking(timeFrame, mode, type, subType, limit, page, userIds, clanId),
            ShowProgress, Silent, ZoltTypes.ErrorCodes.RankingClan);

    private static async Task<List<T>?> Fetch<T>(Kept<T> kept, string path, RequestModelRanking request, bool ShowProgress, bool Silent,
        ZoltTypes.ErrorCodes failure) where T : class
    {
        var windows = QServices.Instance?.PanelsService ?? PanelsService.Instance;
        if (ShowProgress) windows?.ShowProcessing();
        try
        {
            string key = Key(path, request);
            // A page answers its own rows: limit × (page − 1) up to limit × page.
            int limit = Math.Max(0, request.Limit);
            int skip = limit * Math.Max(0, request.Page - 1);
            var hit = kept.Rows.Where(r => r.Key == key).Select(r => r.Row).Skip(skip).Take(limit).ToList();
            if (hit.Count > 0) return hit;
            var reply = await WebService.WebRequest(path, Models.WebRequestMethod.POST, request, false, false);
            if (!reply.Success)
            {
                if (!Silent) windows?.ShowError(ZoltTypes.ErrorCodes.ServerResponse);
                return null;
            }
            var rows = WebService.ExtractData<List<T>>(reply, false);
            if (rows is { Count: > 0 }) foreach (var row in rows) kept.Rows.Add((key, row));
            return rows;
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException or FormatException
            or System.Text.Json.JsonException or NotSupportedException)
        {
            DebugablePrimitive.error(ExceptionPrefix + e.Message, nameof(RankingService));
            if (!Silent) windows?.ShowError(failure);
            return null;
        }
        finally
        {
            if (ShowProgress) windows?.HideProcessing(false);
        }
    }
}
