using System.Text.Json;

// Records of the newer services' web API; the JSON member names are the field names.

/// <summary>
/// The reply envelope of the awaitable path. A new one reports no success; the failure record
/// of a request that did not reach a usable reply is <see cref="Failure"/>.
/// </summary>
public class RequestResultDTO
{
    public const string FailureMessage = "Erro conectando aos servidores";

    public bool Success;
    public ZoltTypes.ErrorCodes Code;
    public string? Message;
    /// <summary>The payload of any JSON shape, converted by the caller.</summary>
    public JsonElement Data;
    public string? TimeZone;
    public DateTime Date;

    /// <summary>A new failure record: no success, <see cref="ZoltTypes.ErrorCodes.ServerResponse"/>, the connection message.</summary>
    public static RequestResultDTO Failure() => new()
    {
        Success = false,
        Code = ZoltTypes.ErrorCodes.ServerResponse,
        Message = FailureMessage,
    };
}

/// <summary>A key-value record of the same API family.</summary>
public class KvpDTO
{
    public string? Id;
    public string? KeyName;
    public string? KeyValue;
    public string? KeyLanguage;
}

/// <summary>A user of the newer web API; <see cref="UserId"/> is the cache key.</summary>
public class BasicUserDTO
{
    /// <summary>The id in the game's user table.</summary>
    public int UserId;
    /// <summary>The id in the maker's account system.</summary>
    public int UserVantorId;
    public string? Username;
    public string? Avatar;
    /// <summary>Military rank id; the rank icon shows above 0.</summary>
    public int Patent;
    public bool VIP;
    /// <summary>The user's clan, empty or null when none.</summary>
    public string? ClanId;
    public int FrameId;
    public int BattleSoundId;
}
