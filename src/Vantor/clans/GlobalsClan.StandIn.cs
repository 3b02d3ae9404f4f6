namespace Vantor;

/// <summary>The clan state of the logged-in player.</summary>
public static partial class GlobalsClan
{
    /// <summary>Applies the clan part of the login reply. Nothing of it is held before the clan screens exist.</summary>
    [StandIn("keeping the clan part of the login reply")]
    public static void SetConfigData(Usuario.UsuarioVantorLogin reply) => ArgumentNullException.ThrowIfNull(reply);

    /// <summary>Resets the logged-in player's clan state.</summary>
    [StandIn("resetting the player's clan state")]
    public static void Clear() { }
}
