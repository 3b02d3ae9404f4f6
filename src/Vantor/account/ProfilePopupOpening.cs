using Engine;

namespace Vantor;

/// <summary>The profile popup opened for a player: the details fetched, then the map's template on the right layer.</summary>
public static class ProfilePopupOpening
{
    /// <summary>
    /// Fetches a player's details for the profile popup; the modifier may change the record.
    /// Nothing for an id of 0 or less, nor when the fetch fails.
    /// </summary>
    public static void OpenNewProfilePopup(this ServerManager server, int idVantor, Action<Usuario.UserDetails>? modificadorDeResultado = null)
    {
        if (idVantor <= 0) return;
        server.GetFriendDetails(idVantor, reply =>
        {
            if (string.IsNullOrEmpty(reply)) return;
            var details = WebJson.TryDeserialize<Usuario.UserDetails>(reply, out var problem);
            if (details is null)
            {
                DebugablePrimitive.error("unreadable profile details: " + problem);
                return;
            }
            modificadorDeResultado?.Invoke(details);
            ShowProfilePopup(server.Host, ServerManager.ProfilePopupTemplate(), details);
        });
    }

    /// <summary>Hands the details to the popup, closes the popup layer at once and opens the template there.</summary>
    private static void ShowProfilePopup(EngineHost host, string template, Usuario.UserDetails details)
    {
        PopupNewProfile.UserData = details;
        var panels = PanelsService.Instance;
        if (panels is null) return;
        // The popup layer lies under the menus: over an open menu (the friends drawer) the
        // profile takes the layer above it, or it would open out of sight.
        var windows = PanelsService.WindowsManager;
        var layer = windows?.Menu is not null && windows.SubMenu is null ? Models.WindowType.SubMenu : Models.WindowType.Popup;
        panels.InstaClose(Models.WindowType.Popup, true, false);
        var found = host.Resources.Load<SceneObject>(template);
        if (found is null)
        {
            DebugablePrimitive.error("no profile template " + template);
            return;
        }
        var opened = panels.OpenUI(layer, found, true, true, null);
        if (opened?.GetComponentInChildren<PopupNewProfile>(includeInactive: true) is { } popup) popup.Layer = layer;
    }
}
