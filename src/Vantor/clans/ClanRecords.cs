namespace Vantor;

/// <summary>The player's clan in the legacy clan interface; Id -1 means none.</summary>
public partial class Cla
{
    public long Id = -1;
    public int IdEscudo;
    public string Nome = "";
    public string Tag = "";
    public int MembersAmount;
}

/// <summary>The player's legacy clan status in the user record.</summary>
public partial class UsuarioCla
{
    public const int StatusWaiting = 1;
    public const int StatusMember = 2;
    public const int StatusInvited = 4;

    public long Id;
    public string Nome = "";
    public string Tag = "";
    public int IdEscudo;
    /// <summary>1 or 4: waiting for approval; 2: member.</summary>
    public int IdStatus;
    public int MembersAmount;
}
