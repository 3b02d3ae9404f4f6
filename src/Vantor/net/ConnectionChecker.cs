using Engine;

namespace Vantor;

/// <summary>Watches the network for the scene changer; absent until the connection code places one.</summary>
public partial class ConnectionChecker : MyDebugableComponent
{
    /// <summary>Starts the network probe for a scene; nothing when no checker exists.</summary>
    public static void CheckConnection(string sceneName)
    {
        var checker = SceneObject.FindFirstObjectByType<ConnectionChecker>();
        if (!checker.Exists()) return;
        checker.Probe(sceneName);
    }
}
