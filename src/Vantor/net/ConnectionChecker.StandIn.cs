/*
 * Gives the scene-change probe an overridable hook whose body starts nothing.
 */
namespace Vantor;

public partial class ConnectionChecker
{
    [StandIn("the network probe of a scene change")]
    protected virtual void Probe(string sceneName) { }
}
