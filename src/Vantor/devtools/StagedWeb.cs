namespace Vantor.devtools;

/// <summary>
/// The online screens the smoke shots stage have no server behind them. A configuration naming a
/// closed loopback port makes their requests fail at once: no configuration download is retried,
/// so no warning of it lands over a later shot.
/// </summary>
public static class StagedWeb
{
    public const string Nowhere = "http://127.0.0.1:9/api/";

    public static void PointAtNothing() => VersionController.versionConfig ??= new global::Version { webapiUrl = Nowhere };
}
