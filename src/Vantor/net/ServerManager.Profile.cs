using System.Text.Json.Nodes;
using Engine;

namespace Vantor;

// The profile popup's opening and the history tab's request.
public partial class ServerManager
{
    /// <summary>Hands the details to the popup, closes the popup layer at once and opens the template there.</summary>
    private void ShowProfilePopup(string template, Usuario.UserDetails details)
    {
        PopupNewProfile.UserData = details;
        var panels = PanelsService.Instance;
        if (panels is null) return;
        // The popup layer lies under the menus: over an open menu (the friends drawer) the
        // profile takes the layer above it, or it would open out of sight.
        var windows = PanelsService.WindowsManager;
        var layer = windows?.Menu is not null && windows.SubMenu is null ? Models.WindowType.SubMenu : Models.WindowType.Popup;
        panels.InstaClose(Models.WindowType.Popup, true, false);
        var found = Host.Resources.Load<SceneObject>(template);
        if (found is null)
        {
            error("no profile template " + template);
            return;
        }
        var opened = panels.OpenUI(layer, found, true, true, null);
        if (opened?.GetComponentInChildren<PopupNewProfile>(includeInactive: true) is { } popup) popup.Layer = layer;
    }

    /// <summary>A player's past matches on a map; the reply is the raw list, not unwrapped.</summary>
    public void GetUserProfileMatchesV2(int idVantorGames, string mapType, Action<string?>? callback) =>
        StartRoutine(CallWebAPI("UserDetailsPartidasV2", new JsonObject { ["id"] = idVantorGames, ["mapType"] = mapType }.ToJsonString(), callback, "POST", dontFormat: true));
}
