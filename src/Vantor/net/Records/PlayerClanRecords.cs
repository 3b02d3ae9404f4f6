namespace Vantor;

// The older clan back end's clan and the player's relation to one: the login reply and the player records carry them.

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
