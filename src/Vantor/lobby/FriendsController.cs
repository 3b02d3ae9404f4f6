using Engine;
using Multiplayer;

namespace Vantor;

/// <summary>
/// Friends and game invitations over the game server, bound to the live connection. It sees
/// every event and every reply before the other layers.
/// </summary>
public partial class FriendsController
{
    public const string InGameVariable = "inGame";

    public static FriendsController? SINGLETON { get => SINGLETONSlot.Value; set => SINGLETONSlot.Value = value; }
    private static readonly HostLocal<FriendsController?> SINGLETONSlot = new();

    private bool? lastInGameSent;

    public FriendsController(VantorSFS connection)
    {
        Connection = connection ?? throw new ArgumentNullException(nameof(connection));
        SINGLETON = this;
    }

    public VantorSFS Connection { get; }

    /// <summary>False while a game-invitation popup waits for an answer.</summary>
    public bool Aswered { get; set; } = true;

    /// <summary>The "inGame" value last asked for, sent or not.</summary>
    public bool InGame { get; private set; }

    /// <summary>Sets the own buddy variable "inGame" when it changes and the connection stands; else only remembers it.</summary>
    public void SetInGameRequest(bool inGame)
    {
        InGame = inGame;
        if (lastInGameSent == inGame || Connection.sfs is not { IsConnected: true } client) return;
        lastInGameSent = inGame;
        client.SetBuddyVariables(new[] { new BuddyVariable(InGameVariable, inGame) });
    }
}
