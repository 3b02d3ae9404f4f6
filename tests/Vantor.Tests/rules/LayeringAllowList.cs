namespace Vantor.Tests.rules;

/// <summary>Files that name a folder of a later layer today, one file and folder a line; each line goes once the file stops.</summary>
internal static class LayeringAllowList
{
    public static readonly string[] Upward =
    [
        "rules/LocalServer.cs -> store",
        "rules/Player.cs -> net",
        "ui/Popups/PopupManager.cs -> rules",
        "ui/Popups/PopupMessage.cs -> lobby",
        "ui/Popups/PopupMessage.cs -> net",
        "ui/Popups/PopupMessage.cs -> rules",
        "ui/Popups/PopupStyles.cs -> rules",
        "ui/Waiting/ShowWaitingHandler.cs -> net",
        "ui/Windows/NavigationComponent.cs -> rules",
        "ui/Windows/PanelsService.Warnings.cs -> compete",
        "ui/Windows/PanelsService.Warnings.cs -> rules",
    ];
}
