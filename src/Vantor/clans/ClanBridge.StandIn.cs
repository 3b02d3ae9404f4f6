namespace Vantor;

public static partial class ClanBridge
{
    /// <summary>Creates the clan back end's persistent instance unless one exists.</summary>
    [StandIn("creating the clan back end's instance from the active back end's template")]
    public static void Instantiate() => DebugablePrimitive.log("no clan back end to create yet", nameof(Instantiate));
}
