using Engine;

namespace Vantor.Zolt;

/// <summary>The pictures of the players a match reads off the wire, asked of the picture loader as they are seated.</summary>
public static class PlayerAvatars
{
    /// <summary>Asks for the player's picture, which replaces its avatar when it arrives; without an engine there is no loader to ask.</summary>
    public static Player Load(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.AvatarToLoad is not { } name || EngineHost.CurrentOrNull is null) return player;
        ServerManager.instance.GetAvatarSprite(name, picture =>
        {
            if (picture is not null) player.avatar = picture;
        });
        return player;
    }
}
