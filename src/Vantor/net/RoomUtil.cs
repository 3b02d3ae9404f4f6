/*
 * Classifies rooms by comparing their names with fixed prefixes, case-sensitively. The overloads
 * taking a room pass its name to the string overloads, which do the test through Starts or
 * Contains. Kinds are not exclusive: the general ranked and private tests look anywhere in the
 * name, while the others look only at its beginning, so one name can satisfy several.
 */
using Multiplayer;

/// <summary>Room kinds told by name prefix. A null room or name is of no kind.</summary>
public static class RoomUtil
{
    public const string StagingRoomPrefix = "SR_";
    public const string RankedPrefix = "R_";
    public const string RankedClassicoPrefix = "R_";
    public const string RankedRomanoPrefix = "ROMA_R_";
    public const string PrivadoPrefix = "P_";
    public const string PrivadoClassicoPrefix = "P_";
    public const string PrivadoRomanoPrefix = "ROMA_P_";
    public const string DuoPrefix = "DUO_";
    public const string DuoClassicPrefix = "DUO_R_";
    public const string DuoRomanoPrefix = "DUO_ROMA_R_";
    public const string ClanChatPREFIX = "C_";

    private static bool Starts(string? name, string prefix) => name is not null && name.StartsWith(prefix, StringComparison.Ordinal);
    // By containment, as the server's names have always been read: "SR_" and "DUO_R_" count as ranked.
    private static bool Contains(string? name, string part) => name is not null && name.Contains(part, StringComparison.Ordinal);

    /// <summary>
    /// "ROMA_R_5" passes here and as ranked Roman, but not as ranked classic, because it does not
    /// begin with "R_".
    /// </summary>
    public static bool RoomIsRanked(string? name) => Contains(name, RankedPrefix);
    public static bool RoomIsRankedClassic(string? name) => Starts(name, RankedClassicoPrefix);
    public static bool RoomIsRankedRomano(string? name) => Starts(name, RankedRomanoPrefix);
    public static bool RoomIsPrivate(ServerRoom? room) => RoomIsPrivate(room?.Name);
    /// <summary>
    /// Containment lets one test cover both "P_5" and "ROMA_P_5"; the marker also counts in the
    /// middle of a name.
    /// </summary>
    public static bool RoomIsPrivate(string? name) => Contains(name, PrivadoPrefix);
    public static bool RoomIsPrivadoClassic(string? name) => Starts(name, PrivadoClassicoPrefix);
    public static bool RoomIsPrivadoRomano(string? name) => Starts(name, PrivadoRomanoPrefix);
    public static bool RoomIsDuo(ServerRoom? room) => RoomIsDuo(room?.Name);
    /// <summary>
    /// The bare "DUO_" is not enough: "DUO_5" is no duo room here, while "DUO_R_5" and
    /// "DUO_ROMA_R_5" are.
    /// </summary>
    public static bool RoomIsDuo(string? name) => Starts(name, DuoClassicPrefix) || Starts(name, DuoRomanoPrefix);
    public static bool RoomIsDuoRankedClassic(ServerRoom? room) => RoomIsDuoRankedClassic(room?.Name);
    public static bool RoomIsDuoRankedClassic(string? name) => Starts(name, DuoClassicPrefix);
    public static bool RoomIsDuoRankedRomano(ServerRoom? room) => RoomIsDuoRankedRomano(room?.Name);
    public static bool RoomIsDuoRankedRomano(string? name) => Starts(name, DuoRomanoPrefix);
    public static bool RoomIsStaging(ServerRoom? room) => RoomIsStaging(room?.Name);
    public static bool RoomIsStaging(string? name) => Starts(name, StagingRoomPrefix);
    public static bool RoomIsClanChatting(ServerRoom? room) => RoomIsClanChatting(room?.Name);
    public static bool RoomIsClanChatting(string? name) => Starts(name, ClanChatPREFIX);
}
