using System.Text.Json.Nodes;

namespace Vantor;

// The history tab's request.
public partial class ServerManager
{
    /// <summary>A player's past matches on a map; the reply is the raw list, not unwrapped.</summary>
    public void GetUserProfileMatchesV2(int idVantorGames, string mapType, Action<string?>? callback) =>
        StartRoutine(CallWebAPI("UserDetailsPartidasV2", new JsonObject { ["id"] = idVantorGames, ["mapType"] = mapType }.ToJsonString(), callback, "POST", dontFormat: true));
}
