namespace Vantor.Tests.rules;

/// <summary>Files that name a folder of a later layer today, one file and folder a line; each line goes once the file stops.</summary>
internal static class LayeringAllowList
{
    public static readonly string[] Upward =
    [
        "net/ConnectionChecker.cs -> lobby",
        "net/QServices.cs -> clans",
        "net/QServices.cs -> store",
        "net/SFS.cs -> clans",
        "net/SFS.cs -> lobby",
        "net/SFS.cs -> match",
        "net/SFSManager.cs -> clans",
        "net/SFSManager.cs -> match",
        "net/ServerGoneNotice.cs -> lobby",
        "net/ServerManager.Clans.cs -> store",
        "net/ServerManager.Login.cs -> support",
        "net/ServerManager.Pictures.cs -> clans",
        "net/ServerManager.Pictures.cs -> store",
        "net/ServerManager.Profile.cs -> account",
        "net/VantorSFS.cs -> compete",
        "net/VantorSFS.cs -> lobby",
        "net/VantorSFS.cs -> match",
        "net/VantorSFS.cs -> store",
        "net/VantorSFS.cs -> support",
        "net/VersionController.cs -> support",
        "rules/LocalServer.cs -> store",
        "rules/Player.cs -> net",
        "ui/Popups/PopupManager.cs -> rules",
        "ui/Popups/PopupMessage.cs -> lobby",
        "ui/Popups/PopupMessage.cs -> net",
        "ui/Popups/PopupMessage.cs -> rules",
        "ui/Popups/PopupStyles.cs -> rules",
        "ui/Waiting/ShowWaitingHandler.cs -> net",
        "ui/Windows/Models.cs -> lobby",
        "ui/Windows/NavigationComponent.cs -> rules",
        "ui/Windows/PanelsService.Warnings.cs -> compete",
        "ui/Windows/PanelsService.Warnings.cs -> rules",
    ];
}
