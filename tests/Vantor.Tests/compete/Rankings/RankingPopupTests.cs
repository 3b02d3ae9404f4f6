/*
 * Drives the rankings popup as a player would, by clicking toggles, arrows and rows, and checks
 * both what it draws and what it asks of the fake web API. RankingRig logs in, fixes the clock and
 * opens the popup; its Click also waits until the list has settled. Tests that need to see a state
 * in between therefore set a toggle directly or click through the lobby instead. Request counts
 * show whether a list came from the web or from the proxy's cache, and scripted routes supply
 * failures, delays and bad replies.
 */
using System.Text.Json.Nodes;
using Engine;
using Fakes.Web;
using Vantor.Zolt;

namespace Vantor.Tests.compete.Rankings;

/// <summary>The rankings popup through the fake web API and the popup's own caching proxy.</summary>
public sealed class RankingPopupTests
{
    /// <summary>
    /// Relative paths: LastBody and the rig's Asked put the API prefix in front.
    /// </summary>
    private const string Monthly = "RankingMensal/GetRankingMensal";
    private const string MonthlyClans = "RankingMensal/GetRankingClanMensal";

    /// <summary>
    /// Reads the newest request to exactly this path, so "Ranking" doesn't pick up "RankingRomano".
    /// It throws if the path was never asked.
    /// </summary>
    private static JsonNode LastBody(RankingRig rig, string path) => JsonNode.Parse(rig.Web.Requests.Last(r => r.Path == FakeWebApi.Api + path).Body)!;

    [Fact]
    public void Opened_on_the_roman_map_it_shows_the_roman_monthly_players_of_the_current_month()
    {
        using var rig = new RankingRig(MapType.ROMA, utcNow: new DateTime(2026, 12, 27, 15, 0, 0, DateTimeKind.Utc));
        var p = rig.Open();
        Assert.Equal(PopupRankingNovo.Tipo3.ROMANO, p.tipo3);
        Assert.Equal(1, rig.Asked(Monthly));
        var body = LastBody(rig, Monthly);
        // Tipo follows the map the popup was opened on: 1 here, 0 on the classic one.
        Assert.Equal((2026, 12, 1), ((int)body["Ano"]!, (int)body["Mes"]!, (int)body["Tipo"]!));
        Assert.True(p.toggleRomano!.IsOn && p.toggleMensal!.IsOn && p.toggleJogadores!.IsOn);
        Assert.Equal(p.colorActiveToggleMensalGeral, p.toggleRomano.TargetGraphic!.Color);
        Assert.Equal(p.colorInactiveToggleMensalGeral, p.toggleClassico!.TargetGraphic!.Color);
        Assert.Contains("2026", p.txtLegend!.Value);
        Assert.Contains(LanguageManager.TextById("Mes.12")!, p.txtLegend.Value);
        Assert.Equal(FakeWebApi.MonthlyRows, rig.PlayerRows().Count);
        Assert.Equal("Legado 12/2026 01", rig.PlayerRows()[0].textName!.Value);
    }

    [Fact]
    public void A_list_that_arrives_while_a_popup_above_hides_this_one_is_drawn_when_it_shows_again()
    {
        using var rig = new RankingRig();
        var p = rig.Open();
        p.SceneObject.SetActive(false);
        // The handler is called directly because the toggle is hidden along with its popup.
        p.onToggleGeral(true);
        rig.Settled();
        // PlayerRows looks at each row's own active flag, not its parents', so an empty result
        // means no rows were shown, not merely that the popup is hidden.
        Assert.Empty(rig.PlayerRows());
        p.SceneObject.SetActive(true);
        rig.Lobby.Drive(() => rig.PlayerRows().Count == PopupRankingNovo.PlayerRowLimit, "the general rows");
    }

    [Fact]
    public void The_month_arrows_lock_at_the_newest_and_the_oldest_month()
    {
        // March 2024 gives a list of just three months, short enough to reach both ends with two
        // clicks.
        using var rig = new RankingRig(utcNow: new DateTime(2024, 3, 10, 12, 0, 0, DateTimeKind.Utc));
        var p = rig.Open();
        Assert.Equal(["3/2024", "2/2024", "1/2024"], p.datas.Select(d => d.Mes + "/" + d.Ano));
        Assert.False(p.previousButton!.Interactable);
        Assert.True(p.nextButton!.Interactable);
        // Next moves towards older months: index 0 is the newest and index 2 the oldest.
        rig.Click(p.nextButton);
        rig.Click(p.nextButton);
        Assert.Equal(2, p.currentMensal!.Index);
        Assert.False(p.nextButton.Interactable);
        Assert.True(p.previousButton.Interactable);
        Assert.Equal(1, (int)LastBody(rig, Monthly)["Mes"]!);
        // One request from opening the popup and one for each of the two clicks.
        Assert.Equal(3, rig.Asked(Monthly));
        // A locked arrow asks nothing more.
        rig.Click(p.nextButton);
        Assert.Equal(3, rig.Asked(Monthly));
        Assert.Equal("Mensal 01/2024 01", rig.PlayerRows()[0].textName!.Value);
    }

    [Theory]
    [InlineData("ANA", true)]
    [InlineData("BETO", false)]
    public void The_general_list_fills_the_footer_with_the_own_row_or_shows_the_not_scored_notice(string nickname, bool listed)
    {
        using var rig = new RankingRig(nickname: nickname);
        var p = rig.Open();
        rig.Click(p.toggleGeral!);
        var body = LastBody(rig, "Ranking");
        Assert.Equal(Globals.playerId, (int)body["IdUsuario"]!);
        Assert.Equal(VersionController.VERSION, (string?)body["Versao"]);
        var rows = rig.PlayerRows();
        Assert.Equal(PopupRankingNovo.PlayerRowLimit, rows.Count);
        // Holds for both nicknames: the own row appears in the footer only, never among the listed
        // rows.
        Assert.DoesNotContain(rows, r => r.textName!.Value == "ANA");
        Assert.True(p.txtFooter!.ActiveSelf);
        // The general list has no months to step through, so both arrows are hidden.
        Assert.False(p.nextButton!.SceneObject.ActiveSelf || p.previousButton!.SceneObject.ActiveSelf);
        Assert.Equal(listed, p.footerPlayer!.SceneObject.ActiveSelf);
        Assert.Equal(!listed, p.soNaoPontuou!.ActiveSelf);
        if (listed)
        {
            Assert.Equal(Globals.GetOrdinalNumber(FakeWebApi.OwnClassicPosition, 'o'), p.footerPlayer.textPosition!.Value);
            Assert.Equal("ANA", p.footerPlayer.textName!.Value);
            Assert.Equal(Globals.playerIdVantorGames, p.footerPlayer.idVantor);
        }
    }

    [Fact]
    public void Classic_roman_and_classic_again_answers_the_third_from_the_proxy()
    {
        using var rig = new RankingRig();
        var p = rig.Open();
        rig.Click(p.toggleGeral!);
        rig.Click(p.toggleRomano!);
        Assert.StartsWith("Centurião", rig.PlayerRows()[0].textName!.Value);
        rig.Click(p.toggleClassico!);
        // Still one after classic was shown twice, so the second showing came from the cache.
        Assert.Equal(1, rig.Asked("Ranking"));
        Assert.Equal(1, rig.Asked("RankingRomano"));
        Assert.StartsWith("Geral", rig.PlayerRows()[0].textName!.Value);
        Assert.True(p.footerPlayer!.SceneObject.ActiveSelf);
        // The monthly list comes back from the cache too, now with the map's Tipo.
        rig.Click(p.toggleMensal!);
        Assert.Equal(1, rig.Asked(Monthly));
    }

    [Fact]
    public void Forty_rows_build_six_in_the_first_frame_then_one_a_frame_and_show_together()
    {
        using var rig = new RankingRig();
        var p = rig.Open();
        rig.Click(p.toggleGeral!);
        // Back to the cached monthly list: its reply is drawn inside the toggle's change.
        p.toggleMensal!.IsOn = true;
        // Counted before any frame is stepped, which captures the rows built within the toggle's
        // change itself.
        var built = new List<int> { Built(p) };
        // Rows exist by now but stay inactive until the whole list is ready.
        Assert.Empty(rig.PlayerRows());
        while (RankingRig.Waiting())
        {
            rig.Lobby.Step();
            built.Add(Built(p));
        }
        // The second argument of Range is a count: 40 rows with 6 in the first frame give 34
        // values, 7 to 40. Distinct drops frames that added no row, while a frame that added two
        // would leave a gap and fail.
        Assert.Equal(Enumerable.Range(PopupRankingNovo.PlayersPerFirstFrame + 1, FakeWebApi.MonthlyRows - PopupRankingNovo.PlayersPerFirstFrame), built.Distinct());
        Assert.Equal(FakeWebApi.MonthlyRows, rig.PlayerRows().Count);
        Assert.True(p.soNaoPontuou!.ActiveSelf);
    }

    /// <summary>
    /// Counts inactive rows as well, unlike PlayerRows, so progress shows before the list does.
    /// </summary>
    private static int Built(PopupRankingNovo p) => p.contentTransformPlayer!.Children.Count(c => c.SceneObject.GetComponent<RankingPosition>() is not null);

    [Fact]
    public void A_hundred_monthly_clans_are_ranked_one_to_a_hundred_in_list_order()
    {
        using var rig = new RankingRig();
        var p = rig.Open();
        rig.Click(p.toggleClan!);
        Assert.True(p.scrollClan!.SceneObject.ActiveSelf);
        Assert.False(p.scrollPlayer!.SceneObject.ActiveSelf);
        var rows = rig.ClanRows();
        Assert.Equal(Enumerable.Range(1, FakeWebApi.MonthlyClans), rows.Select(r => r.valueRank));
        Assert.Equal(Globals.GetOrdinalNumber(100, 'o'), rows[^1].textLocalRankingClan!.Value);
        Assert.Equal("Clã 12 001", rows[0].textClanName!.Value);
        Assert.Equal(0, (int)LastBody(rig, MonthlyClans)["Tipo"]!);
        rig.Click(p.toggleGeral!);
        // This request's body is a bare -1 with no fields, so the raw text is compared.
        Assert.Equal("-1", rig.Web.Requests.Last(r => r.Path == FakeWebApi.Api + "RankingCla").Body);
        Assert.Equal(FakeWebApi.GeneralClans, rig.ClanRows().Count);
    }

    [Fact]
    public void After_a_failure_the_same_choice_is_asked_again()
    {
        using var rig = new RankingRig();
        var p = rig.Open();
        // Scripted after opening, so only the general request fails, and only once.
        rig.Web.Script("POST", FakeWebApi.Api + "Ranking", new RouteScript { FailuresBeforeSuccess = 1 });
        rig.Click(p.toggleGeral!);
        Assert.Equal([PopupRankingNovo.ErrorText], rig.ErrorPopups);
        // A failure has to clear the pending choice too, or Settled would never see its condition
        // met.
        Assert.Null(p.pending);
        // The monthly rows stay; the failed choice is not the drawn one.
        Assert.StartsWith("Mensal", rig.PlayerRows()[0].textName!.Value);
        Assert.Equal(PopupRankingNovo.Tipo2.MENSAL, p.buffer!.tipo2);
        // No toggle changes here: the wanted choice still differs from the drawn one, so rendering
        // again is enough to repeat the request.
        p.render();
        rig.Settled();
        Assert.Equal(2, rig.Asked("Ranking"));
        Assert.StartsWith("Geral", rig.PlayerRows()[0].textName!.Value);
        Assert.Single(rig.ErrorPopups);
    }

    [Fact]
    public void A_late_reply_for_a_choice_no_longer_current_is_dropped()
    {
        using var rig = new RankingRig();
        var p = rig.Open();
        rig.Web.Script("POST", FakeWebApi.Api + "RankingRomano", new RouteScript { Delay = TimeSpan.FromMilliseconds(600) });
        rig.Click(p.toggleGeral!);
        // Taken once the general list is in, so the next entry can only be the Roman reply.
        int cached = rig.Proxy.Cache.Count;
        // Clicked through the lobby, as the rig's own Click would wait for the delayed reply and
        // the choice would never be outdated.
        rig.Lobby.Click(p.toggleRomano!.SceneObject);
        rig.Lobby.Click(p.toggleClassico!.SceneObject);
        // The late reply still enters the cache; only its drawing is dropped.
        rig.Lobby.Drive(() => rig.Proxy.Cache.Count == cached + 1, "the late Roman reply");
        rig.Settled();
        Assert.Equal(PopupRankingNovo.Tipo3.CLASSICO, p.buffer!.tipo3);
        Assert.All(rig.PlayerRows(), r => Assert.StartsWith("Geral", r.textName!.Value));
        Assert.True(p.footerPlayer!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The first reply fails to parse; the second is valid JSON but carries no list.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"Tipo\":2}")]
    public void An_unreadable_reply_or_one_without_a_list_draws_an_empty_list_and_ends_the_wait(string reply)
    {
        using var rig = new RankingRig();
        var p = rig.Open();
        rig.Web.Script("POST", FakeWebApi.Api + "Ranking", new RouteScript { Body = reply });
        rig.Click(p.toggleGeral!);
        Assert.Empty(rig.PlayerRows());
        Assert.True(p.soNaoPontuou!.ActiveSelf);
        Assert.False(RankingRig.Waiting());
        // Unlike a failed request, an unreadable reply counts as drawn, so the buffer moves on to
        // the general choice.
        Assert.Equal(PopupRankingNovo.Tipo2.GERAL, p.buffer!.tipo2);
    }

    [Fact]
    public void The_close_control_closes_the_popup_and_a_row_opens_its_player_profile()
    {
        using var rig = new RankingRig();
        var p = rig.Open();
        rig.Click(p.toggleGeral!);
        var row = rig.PlayerRows()[0];
        Assert.Equal(FakeWebApi.GeneratedIdBase + 1, row.idVantor);
        // Remembered so that only requests made after the click on the row are searched.
        int asked = rig.Web.Requests.Count;
        rig.Lobby.Click(row.SceneObject);
        rig.Lobby.Drive(() => rig.Web.Requests.Skip(asked).Any(r => r.Path.EndsWith("/UserDetails", StringComparison.Ordinal)), "the profile request");
        var close = p.SceneObject.Transform.Find("ButtonClose")!.SceneObject;
        rig.Lobby.Drive(() => PanelsService.WindowsManager?.Processing is null, "the waiting veil's end");
        // Whatever the row opened lies above the rankings, so one close is made for each other
        // popup. ToList takes a copy first, because closing changes the stack being read.
        PopupManager.popupStack.Where(o => o != p.SceneObject).ToList().ForEach(_ => PopupManager.instance.ClosePopup(true));
        rig.Lobby.Click(close);
        // Gives the popup frames to finish closing before its existence is checked.
        rig.Lobby.Step(40);
        Assert.False(p.Exists());
    }
}
