/*
 * Holds the host's current avatar picture and pushes each assignment, including the null written
 * at logout, to that host's subscribers.
 */
using Engine;
using Engine.Ui;

namespace Vantor;

public static partial class Globals
{
    public delegate void EventPlayerAvatarUpdate(Sprite? avatar);

    /// <summary>Raised after every write of <see cref="playerAvatarSprite"/>, with the new picture.</summary>
    public static event EventPlayerAvatarUpdate? onPlayerAvatarUpdate { add => onPlayerAvatarUpdateSlot.Value += value; remove => onPlayerAvatarUpdateSlot.Value -= value; }
    private static readonly HostLocal<EventPlayerAvatarUpdate?> onPlayerAvatarUpdateSlot = new();

    private static Sprite? avatarSprite { get => avatarSpriteSlot.Value; set => avatarSpriteSlot.Value = value; }
    private static readonly HostLocal<Sprite?> avatarSpriteSlot = new();

    /// <summary>The loaded avatar picture.</summary>
    public static Sprite? playerAvatarSprite
    {
        get => avatarSprite;
        set
        {
            // Stored before the handlers run, so one reading the property sees the new picture;
            // assigning the same sprite notifies again.
            avatarSprite = value;
            onPlayerAvatarUpdateSlot.Value?.Invoke(value);
        }
    }

    /// <summary>
    /// Written through the property so subscribers receive null; Clear calls this while level and
    /// coins still hold their old values.
    /// </summary>
    static partial void ClearAvatarSprite() => playerAvatarSprite = null;
}
