/*
 * Plays the start-up and login against a full set of fake servers and checks that the services
 * root survives, that the catalogue is loaded at login, and that its pictures reach the home and
 * clan windows. The lobby runs on the fakes created just before it, and both live for one test.
 * Pictures arrive over later frames, so the tests drive the lobby until they show.
 */
using Engine;
using Fakes;
using Fakes.Clans;
using Fakes.Web;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.net.Rest;

/// <summary>The services root as the start-up scene makes it, and the catalogue the login loads through it.</summary>
public sealed class ServiceRootRoadTests : IDisposable
{
    private readonly FakeServers fakes = FakeServers.Start(new FakeOptions { Clans = ClanDemo.Name }, TextWriter.Null);
    private readonly OnlineLobby lobby;

    /// <summary>
    /// Built here and not in a field initialiser, which could not refer to the fakes field.
    /// </summary>
    public ServiceRootRoadTests() => lobby = new OnlineLobby(fakes: fakes);

    public void Dispose()
    {
        // Copied before the lobby goes and asserted last, so that a recorded error cannot keep the
        // lobby or the fakes from being disposed.
        var errors = lobby.Errors.ToList();
        lobby.Dispose();
        fakes.Dispose();
        Assert.Empty(errors);
    }

    [Fact]
    public void The_root_lives_from_the_start_and_asks_for_nothing_until_the_login_whose_catalogue_draws_the_clan_badge()
    {
        var root = QServices.Instance;
        Assert.NotNull(root);
        Assert.NotNull(ContentService.Instance);
        Assert.Same(PanelsService.Instance, root!.PanelsService);
        // The offline road: the mode choice stands and the catalogue has not been asked for.
        Assert.Equal(0, fakes.Web!.Count(FakeWebApi.ContentsPath));

        var home = lobby.LogInToHome(MapType.CLASSIC, "ANA");
        Assert.Same(root, QServices.Instance);
        Assert.True(root.Initiated);
        Assert.Equal(1, fakes.Web.Count(FakeWebApi.ContentsPath));
        var star = ContentService.Instance!.GetContent("c-badge-01")!.Images![0].Image;
        Assert.NotNull(star);
        // Compares by reference: the badge must show the very texture the catalogue holds, not an
        // equal picture.
        lobby.Drive(() => ReferenceEquals(home.ClanBadgeController!.BadgeSymbol!.Texture, star), "the clan badge's catalogue picture");
        Assert.True(home.ClanBadgeController!.ClanIcon!.ActiveInHierarchy);
        // The catalogue's own picture addresses are served by the fake's files host.
        string uri = ContentService.Instance.GetContent("c-badge-01")!.Images![0].URI!;
        Assert.StartsWith(fakes.Web.FilesBase, uri, StringComparison.Ordinal);
        // A picture the fake does not hand over directly is fetched over HTTP from its address.
        Assert.True(PictureDecoder.IsPng(fakes.Web.PictureAt(new Uri(uri).AbsolutePath) ?? ServeBytes(uri)));
    }

    [Fact]
    public void The_clan_homes_member_cards_draw_a_figure_for_players_without_a_picture()
    {
        var home = lobby.LogInToHome(MapType.CLASSIC, "ANA");
        home.onClickOpenClan();
        // A card for BETO is not enough: the processing window must be gone too, as the list may
        // still be loading behind it.
        lobby.Drive(() => SceneObject.FindObjectsByType<PlayerWidgetController>().Count(w => w.PlayerName is { Value: "BETO" }) > 0
            && PanelsService.WindowsManager?.Processing is null, "the member cards");
        // Gives the cards thirty more frames to set their pictures.
        lobby.Step(30);
        foreach (var card in SceneObject.FindObjectsByType<PlayerWidgetController>().Where(w => w.PlayerIcon is { } i && i.SceneObject.ActiveInHierarchy))
            Assert.NotNull(card.PlayerIcon!.Texture);
    }

    private static byte[] ServeBytes(string uri)
    {
        using var http = new HttpClient();
        return http.GetByteArrayAsync(uri).GetAwaiter().GetResult();
    }
}
