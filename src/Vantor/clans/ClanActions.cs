using System.Globalization;
using Engine;

namespace Vantor;

/// <summary>Result codes of the clan action set; the numbers are fixed.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(ClanV2ReturnsJson))]
public enum ClanV2Returns
{
    RET_OKAY = 0,
    RET_CLAN_DOES_NOT_EXIST = -1,
    RET_USER_DOES_NOT_EXIST = -2,
    RET_USER_IN_ANOTHER_CLAN = -3,
    RET_CLAN_IS_FULL = -4,
    RET_MANAGER_DOES_NOT_EXIST = -5,
    RET_MANAGER_NOT_IN_SAME_CLAN = -6,
    RET_MANAGER_LACK_AUTHORITY = -7,
    RET_NAME_ALREADY_EXISTS = -8,
    RET_TAG_ALREADY_EXISTS = -9,
    RET_AVATAR_DOES_NOT_EXIST = -10,
    RET_USER_CANT_BE_MANAGER = -11,
    RET_CANT_DEMOTE = -12,
    RET_CANT_PROMOTE = -13,
    RET_NEW_ROLE_NOT_FOUND = -14,
    RET_ALREADY_IN_CLAN = -15,
    RET_INVITE_ALREADY_EXISTS = -16,
    RET_USER_NOT_IN_CLAN = -17,
    RET_LEADER_CANNOT_LEAVE = -18,
    RET_INVITE_DOES_NOT_EXISTS = -19,
    RET_CANNOT_APROVE_UNILATERALLY = -20,
    RET_SQLEXCEPTION = -100,
    RET_UNKNOWN = -1000,
}

/// <summary>A pending invitation (the clan asked) or join request (the player asked) of the action set.</summary>
public class ClanV2Request
{
    public int BadgeId;
    /// <summary>The invited or asking player.</summary>
    public int InvitedId;
    public string? InvitedName;
    public int ClanId;
    public string? ClanName;
    public string? ClanTag;
    /// <summary>True when the player asked to join; false when the clan invited the player.</summary>
    public bool IsUserRequest;
}

public record struct ClanV2RequestPayload(int IdClan, int IdUser);

/// <summary>The invitation body; <see cref="IdManager"/> is the inviting member, checked against the token by the server.</summary>
public record struct ClanV2InviteUserPayload(int IdClan, int IdManager, int IdUser);

public record struct PlainTxt(string Text);

/// <summary>One entry of the badge catalogue.</summary>
public class ClanBadge
{
    /// <summary>The id clans carry as their badge.</summary>
    public int Id;
    /// <summary>The content catalogue entry whose first picture is the symbol.</summary>
    public string? Url;
    public bool Free;
    public bool Local;
    /// <summary>Background colour, HTML colour text.</summary>
    public string? Hex1;
    /// <summary>Symbol colour, HTML colour text.</summary>
    public string? Hex2;
    public int? Fk;
}

/// <summary>The REST client of the clan action set; callbacks run on success only.</summary>
public static partial class ClanActions
{
    public const string RequestEntryPrefix = "Erro ao solicitar entrada";
    public const string DemotePrefix = "Erro ao rebaixar";
    public const string PromotePrefix = "Erro ao promover";
    public const string RemovePrefix = "Erro ao remover";
    public const string ApprovePrefix = "Erro ao aprovar";
    public const string InvitePrefix = "Erro ao convidar";
    public const string CancelPrefix = "Erro ao cancelar";
    public const string LeavePrefix = "Erro ao sair";
    public const string MottoPrefix = "Erro ao atualizar lema";
    public const string MotdPrefix = "Erro ao atualizar mensagem do dia";
    public const string NameTagPrefix = "Erro ao atualizar nome e tag";
    public const string CreatePrefix = "Erro ao criar clan";

    /// <summary>The code a reply text stands for: a member name (case-sensitive) or any decimal integer, spaces around ignored.</summary>
    public static bool TryReadCode(string? reply, out ClanV2Returns code)
    {
        code = ClanV2Returns.RET_UNKNOWN;
        string text = (reply ?? "").Trim();
        if (text.Length == 0) return false;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            code = (ClanV2Returns)n;
            return true;
        }
        foreach (var value in Enum.GetValues<ClanV2Returns>())
        {
            if (!string.Equals(value.ToString(), text, StringComparison.Ordinal)) continue;
            code = value;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The error text of a code reply, or null when it is a success: the prefix and the code in
    /// brackets, "[1]" for a reply that is no code; with <paramref name="named"/> also " = " and its name.
    /// </summary>
    public static string? CodeError(string prefix, string? reply, bool named = false)
    {
        if (!TryReadCode(reply, out var code)) return prefix + "[1]";
        if (code == ClanV2Returns.RET_OKAY) return null;
        string number = ((int)code).ToString(CultureInfo.InvariantCulture);
        if (!named) return prefix + "[" + number + "]";
        string name = Enum.IsDefined(code) ? code.ToString() : number;
        return prefix + "[" + number + " = " + name + "]";
    }

    // A code reply: the callback on RET_OKAY, otherwise the error popup.
    private static Action<string> OnCode(string prefix, Action? callback, bool named = false) => reply =>
    {
        if (CodeError(prefix, reply, named) is { } text)
        {
            DebugablePrimitive.error(text, nameof(ClanActions));
            ShowPopupEvents.FireErrorPopup.FireEvent(text);
            return;
        }
        callback?.Invoke();
    };

    /// <summary>Loads the player's pending invitations and join requests into <see cref="GlobalsClan.UserRequests"/>.</summary>
    public static void GetUserClanRequests(Action? callback)
    {
        ServerManager.instance.GetData<List<ClanV2Request>>(ServerAPI.ClanV2_GetUserRequests, list =>
        {
            GlobalsClan.UserRequests = list;
            callback?.Invoke();
        }, () => DebugablePrimitive.log("the player's clan requests were not loaded", nameof(GetUserClanRequests)), dontFormat: true);
    }

    /// <summary>Invites a player; the callback runs when the server answers RET_OKAY.</summary>
    public static void InviteToClan(ClanV2InviteUserPayload data, Action? callbackOnSuccess)
    {
        ServerManager.instance.PostData(ServerAPI.ClanV2_InviteUser, data, OnCode(InvitePrefix, callbackOnSuccess), null, dontFormat: true);
    }
}
