using Engine.Ui;

namespace Vantor;

public static partial class Globals
{
    public delegate void EventPlayerAvatarUpdate(Sprite? avatar);

    /// <summary>Raised after every write of <see cref="playerAvatarSprite"/>, with the new picture.</summary>
    public static event EventPlayerAvatarUpdate? onPlayerAvatarUpdate;

    private static Sprite? avatarSprite;

    /// <summary>The loaded avatar picture.</summary>
    public static Sprite? playerAvatarSprite
    {
        get => avatarSprite;
        set
        {
            avatarSprite = value;
            onPlayerAvatarUpdate?.Invoke(value);
        }
    }

    static partial void ResetAvatarSprite()
    {
        avatarSprite = null;
        onPlayerAvatarUpdate = null;
    }

    static partial void ClearAvatarSprite() => playerAvatarSprite = null;
}
