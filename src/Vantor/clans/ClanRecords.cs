namespace Vantor;

// Records of the older clan back end (the "Cla/" routes). A clan here carries the clan
// service's id of the same clan in Id_Clan; the two are not kept in step.

/// <summary>One clan of the older back end; Id -1 in the player's state means no clan.</summary>
public partial class Cla
{
    public long Id = -1;
    /// <summary>The same clan's id in the clan service.</summary>
    public string? Id_Clan;
    public string Nome = "";
    public string Tag = "";
    /// <summary>Shield index 0 to 29.</summary>
    public int IdEscudo;
    public int MembersAmount;
    public long Pontos;

    /// <summary>The shield's picture name: "Clan" and the index in two digits.</summary>
    public static string ShieldPicture(int idEscudo) => "Clan" + idEscudo.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The player's relation to an older clan, in the login reply and in every player's details.</summary>
public partial class UsuarioCla
{
    /// <summary>The clan invited the player and waits for the answer.</summary>
    public const int StatusInvited = 1;
    public const int StatusMember = 2;
    /// <summary>The player asked to join and waits for the clan's answer.</summary>
    public const int StatusRequested = 4;

    public long Id;
    public string Nome = "";
    public string Tag = "";
    public int IdEscudo;
    public int IdStatus;
    public int MembersAmount;
    public string? NomeMembroPendente;
    public int IdParticipante;
}

/// <summary>One member row of an older clan.</summary>
public partial class ClanMember
{
    public const int StatusRequested = 4;

    /// <summary>Rank in the clan by points; absent in most replies.</summary>
    public long? Pos;
    public int IdUsuario;
    public long IdClan;
    /// <summary>4: a join request waiting for the clan; anything else: a member.</summary>
    public int IdStatus;
    public string? Avatar;
    public string? Nickname;
    public bool isModerator;
    public bool isVip;
    public int Points;
}

public partial class ClanResponse
{
    // Declared in another file than Code and Clans: written after them.
    [System.Text.Json.Serialization.JsonPropertyOrder(1)] public List<ClanMember>? Members;
}
