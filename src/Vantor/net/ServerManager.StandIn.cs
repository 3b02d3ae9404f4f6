using System.Globalization;
using Engine;

namespace Vantor;

// The profile popup's templates come with the profile screens; until then the opener keeps
// the fetched details and opens nothing.
public partial class ServerManager
{
    /// <summary>The details of the last profile fetched for the popup.</summary>
    public static Usuario.UserDetails? LastProfileDetails { get => LastProfileDetailsSlot.Value; private set => LastProfileDetailsSlot.Value = value; }
    private static readonly HostLocal<Usuario.UserDetails?> LastProfileDetailsSlot = new();

    [StandIn("the profile popup's templates: the details are kept and nothing opens")]
    private void ShowProfilePopup(string template, Usuario.UserDetails details)
    {
        LastProfileDetails = details;
        log("profile details of " + (details.User?.IdVantorGames ?? 0).ToString(CultureInfo.InvariantCulture) + " fetched; no " + template + " to open yet");
    }
}
