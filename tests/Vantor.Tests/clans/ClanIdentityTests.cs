/*
 * Follows one player's clan from the seeded back ends to three places on screen: the header, the
 * home badge and the profile popup. The demo clans are seeded before the login that opens the home
 * screen.
 */
using Fakes.Clans;
using Vantor.Tests.account.Login;
using Vantor.Tests.account.Profile;
using Vantor.Zolt;

namespace Vantor.Tests.clans;

/// <summary>One player's clan as the main menu shows it, with the demo clans on every back end.</summary>
public sealed class ClanIdentityTests : IDisposable
{
    private readonly OnlineLobby lobby = new();

    public void Dispose() => lobby.Dispose();

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void The_header_the_home_badge_and_the_own_profile_name_one_clan(MapType map)
    {
        ClanDemo.Seed(lobby.Fakes.Accounts);
        var home = lobby.LogInToHome(map);
        var header = Header.Instance!;
        var badge = home.ClanBadgeController!;
        // Both texts must be filled before they are compared, as either may still be empty right
        // after login.
        lobby.Drive(() => header.textClanTag?.Value is { Length: > 0 } && badge.ClanName?.Value is { Length: > 0 }, "the clan on the header and the home");
        Assert.Equal("LOB", header.textClanTag!.Value);
        Assert.Equal(("Lobos", "LOB"), (badge.ClanName!.Value, badge.ClanTag!.Value));

        header.OnClickProfile();
        lobby.Drive(() => ProfileRig.Shown() is { textClan.Value.Length: > 0 }, "the own profile");
        // The profile puts a translated label before the name, so the expected text is built from
        // the same key.
        Assert.Equal(PopupNewProfile.Tx(PopupNewProfile.Keys.Clan) + "Lobos", ProfileRig.Shown()!.textClan!.Value);
        Assert.Empty(lobby.Errors);
    }
}
