using Engine;
using Vantor.Zolt;

// The screens of other parts that the action bar and its panels open or fill. Their own
// files give them their behaviour; until then each keeps the plainest default.

namespace Vantor
{
    public partial class ServerManager
    {
        /// <summary>Opens the profile popup of a player; nothing until the web-API calls exist.</summary>
        public virtual void OpenNewProfilePopup(int idVantor, Action<object>? modificadorDeResultado) { }
    }

    public partial class FriendsController
    {
        /// <summary>The logged-in user's buddies.</summary>
        public List<object> BuddyList { get; } = new();

        public virtual void UpdateList() { }

        /// <summary>A buddy variable's value; none when it cannot be read.</summary>
        public virtual object? GetVar(object buddy, string name) => null;
    }

    /// <summary>The inventory's catalogue of avatar frames.</summary>
    public static partial class InventoryManager
    {
        public static AvatarFrame? GetAvatarFrameById(int id) => null;
    }

    /// <summary>One avatar frame of the catalogue: the object placed over an avatar.</summary>
    public sealed partial class AvatarFrame
    {
        public int id;
        public SceneObject? frameTemplate;
    }
}

/// <summary>The player card of the clans' screens.</summary>
public partial class PlayerWidgetController : MyDebugableComponent
{
    /// <summary>Fills the card from a match player.</summary>
    public virtual void Setup(Player player) { }

    /// <summary>Loads the user by account id and fills the card.</summary>
    public virtual void Setup(int userId, bool showClan) { }
}
