/*
 * Checks, online and offline, whether the players' pictures reach the rows of the players panel
 * and the winner's banner, and which title that banner carries. A HudFixture with two humans
 * supplies the match. Each test puts a seat on turn with StartNewTurn before calling ShowWinner,
 * because the banner takes the player on turn as the winner.
 */
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.Tests.match.footer;

/// <summary>Online the players panel and the winner's banner show each player's picture; offline the figure in the colour.</summary>
public class AvatarPictureTests : FreshWorldTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_players_rows_and_the_winners_banner_show_the_pictures_online_only(bool online)
    {
        using var f = new HudFixture(humans: [true, true], online: online);
        var pictures = f.State.players.Select(p => Sprite.Pill()).ToList();
        var rows = new List<PlayerSnippet>();
        foreach (var p in f.State.players)
        {
            var row = SceneObject.Instantiate(f.Controller.playerSnippet!, f.Controller.container!.Transform);
            row.SetActive(true);
            var snippet = row.GetComponent<PlayerSnippet>()!;
            snippet.SetPlayer(p.idVantor);
            rows.Add(snippet);
        }
        // The panel has to be open, since ActiveInHierarchy below also depends on the parents of
        // each row.
        f.Footer.BtShowPlayers();
        f.Seconds(1);
        // The pictures come after the rows were made, as a download does.
        for (int i = 0; i < pictures.Count; i++) f.State.players[i].avatar = pictures[i];
        // SetPlayer ran while the avatars were still unset, so this call has to carry the late
        // pictures into the existing rows.
        f.Controller.UpdatePanelPlayer();
        for (int i = 0; i < rows.Count; i++)
        {
            Assert.Equal(online, rows[i].avatarMask!.ActiveInHierarchy);
            if (online) Assert.Same(pictures[i], rows[i].avatar!.Sprite);
        }

        // Seat 1 goes on turn, which is why the banner must hold pictures[1].
        f.StartNewTurn(1, 1, HudFixture.Pools(0));
        f.Footer.ShowWinner(3);
        var banner = f.Footer.winnerAvatar!;
        Assert.Equal(online, banner.SceneObject.ActiveSelf);
        if (online) Assert.Same(pictures[1], banner.Sprite);
        Assert.Equal(!online, f.Footer.winnerSoldier!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The device plays seat 0: a win by seat 0 reads as a victory, a win by seat 1 as the end of
    /// the match.
    /// </summary>
    [Theory]
    [InlineData(0, "GameClassic.Winner.Title")]
    [InlineData(1, "GameClassic.EndGame.MatchOver")]
    public void Online_the_banner_calls_it_a_victory_only_on_the_winners_device(int winnerSeat, string title)
    {
        using var f = new HudFixture(humans: [true, true], online: true);
        f.StartNewTurn(winnerSeat, 1, HudFixture.Pools(0));
        f.Footer.ShowWinner(3);
        f.Step(2);
        Assert.Equal(LanguageManager.TextById(title), f.Footer.winnerText!.Value);
    }
}
