using Multiplayer;

namespace Vantor;

public partial class SFSManager : MyDebugableComponent
{
    /// <summary>The user's variable of that name, or null when the user or the variable is missing.</summary>
    public static SFSUserVariable? GetVar(SFSUser? user, string name) => user?.GetVariable(name);
}
