namespace Vantor;

public partial class Usuario
{
    /// <summary>Another player's profile as the user-details routes answer it.</summary>
    [StandIn("the profile details record: no member yet")]
    public partial class UserDetails;
}
