/*
 * Opens the older tournament popup on a RankingRig and checks what it shows for a given
 * Globals.gameTournament and a given ranking reply, then checks ranking rows and patent pictures
 * on a bare GameHost. The popup tests share one path: set the tournament or script the reply, call
 * Open, then read the popup's fields or click its controls. The tournament and any script must be
 * in place before Open, because opening the popup sends the ranking request and fills the dates.
 */
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Zolt;

namespace Vantor.Tests.compete.Rankings;

/// <summary>The older tournament popup through the fake: its tabs, dates, pictures and the weekly ranking.</summary>
public sealed class TournamentPopupTests
{
    /// <summary>
    /// The popup's small waiting sign going off marks the end of the ranking request, whether it
    /// succeeded or failed. The 40 further steps let the popup settle before a test reads or clicks
    /// it.
    /// </summary>
    private static PopupTournament Open(RankingRig rig)
    {
        var p = PopupManager.instance.OpenPopup(PopupTournament.PopupName, true).GetComponent<PopupTournament>()!;
        rig.Lobby.Drive(() => !p.miniWaiting!.ActiveSelf, "the tournament ranking");
        rig.Lobby.Step(40);
        return p;
    }

    /// <summary>
    /// Counts only active children that carry a RankingPosition, so hidden rows and other objects
    /// in the list do not distort the number.
    /// </summary>
    private static int Rows(PopupTournament p) => p.contentPodium!.Children.Count(c => c.SceneObject.ActiveSelf && c.SceneObject.GetComponent<RankingPosition>() is not null);

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void The_tournament_of_the_login_shows_its_dates_pictures_and_every_ranking_row(MapType map)
    {
        using var rig = new RankingRig(map);
        Globals.gameTournament = new Torneio
        {
            IdTorneio = 3,
            DataInicio = new DateTime(2026, 12, 21, 9, 0, 0, DateTimeKind.Utc),
            DataFim = new DateTime(2026, 12, 27, 23, 30, 0, DateTimeKind.Utc),
            ImagePopup1 = rig.Web.FilesBase + "Recompensa1.png",
            ImagePopup2 = rig.Web.NewsPicture,
            UrlRegulamento = "https://vantor.invalid/regulamento",
        };
        var p = Open(rig);
        // The map picks the prefab: the name ends in Roma for MapType.ROMA and in Classic
        // otherwise.
        Assert.Equal(map == MapType.ROMA ? PopupTournament.PopupName + "Roma" : PopupTournament.PopupName + "Classic", p.SceneObject.Name);
        Assert.Equal("21/12/2026 09:00", p.textStart!.Value);
        Assert.Equal("27/12/2026 23:30", p.textEnd!.Value);
        // Last takes the newest ranking request, the one this popup sent on opening.
        var body = System.Text.Json.Nodes.JsonNode.Parse(rig.Web.Requests.Last(r => r.Path == FakeWebApi.Api + "rankingTorneio").Body)!;
        Assert.Equal(Globals.playerId, (int)body["IdUsuario"]!);
        Assert.Null((string?)body["Versao"]);
        Assert.Equal(FakeWebApi.TournamentRows, Rows(p));
        Assert.True(p.scrollView!.ActiveSelf);
        Assert.False(p.textNoneScored!.ActiveSelf);
        // The sprites carry the address they were loaded from as their name, so comparing names
        // shows that each picture landed in its own image and the two were not swapped.
        rig.Lobby.Drive(() => p.imagePrize!.Sprite?.Name == Globals.gameTournament.ImagePopup1 && p.imageTerms!.Sprite?.Name == Globals.gameTournament.ImagePopup2, "the two pictures");
        Assert.Equal(Color.White, p.imagePrize!.Color);
        rig.Lobby.Click(p.screenPrize!.Transform.Parent!.Find("TabRules")!.SceneObject);
        rig.Lobby.Click(p.screenInterrogation!.Transform.Find("ButtonTerms")!.SceneObject);
        Assert.Equal(["https://vantor.invalid/regulamento"], rig.Lobby.Opened);
    }

    /// <summary>
    /// Button name, marker height and the field of the screen it opens. The screen is named by its
    /// field because the tab test reads it through reflection.
    /// </summary>
    public static TheoryData<string, float, string> Tabs => new()
    {
        { "TabPrize", PopupTournament.PrizeY, nameof(PopupTournament.screenPrize) },
        { "TabPodium", PopupTournament.PodiumY, nameof(PopupTournament.screenPodium) },
        { "TabCalendar", PopupTournament.CalendarY, nameof(PopupTournament.screenCalendar) },
        { "TabRules", PopupTournament.InterrogationY, nameof(PopupTournament.screenInterrogation) },
    };

    [Fact]
    public void Each_tab_moves_the_marker_to_its_height_and_shows_only_its_screen()
    {
        using var rig = new RankingRig();
        // The tabs do not depend on a tournament, so the test runs without one.
        Globals.gameTournament = null;
        var p = Open(rig);
        Assert.Equal(new System.Numerics.Vector3(PopupTournament.TabX, PopupTournament.PrizeY, 0), p.tab!.LocalPosition);
        var screens = new[] { nameof(PopupTournament.screenPrize), nameof(PopupTournament.screenPodium), nameof(PopupTournament.screenCalendar), nameof(PopupTournament.screenInterrogation) };
        // The popup opens on the prize tab, the first in the list. Going backwards starts at
        // TabRules and ends at TabPrize, so each click has to move the marker and change the
        // screen; in listed order the first click would change nothing.
        foreach (var (button, height, screen) in Tabs.Select(t => ((string)t[0], (float)t[1], (string)t[2])).Reverse())
        {
            rig.Lobby.Click(p.SceneObject.Transform.Find(button)!.SceneObject);
            Assert.Equal(new System.Numerics.Vector3(PopupTournament.TabX, height, 0), p.tab.LocalPosition);
            // All four screens are checked after each click, so a screen left open by the previous
            // tab fails the test.
            foreach (var s in screens)
                Assert.Equal(s == screen, ((SceneObject)typeof(PopupTournament).GetField(s)!.GetValue(p)!).ActiveSelf);
        }
    }

    [Fact]
    public void Without_a_tournament_it_opens_with_empty_dates_and_still_asks_for_the_ranking()
    {
        using var rig = new RankingRig();
        Globals.gameTournament = null;
        var p = Open(rig);
        Assert.Equal("", p.textStart!.Value);
        Assert.Equal("", p.textEnd!.Value);
        // The request does not hang on a tournament being set: it goes out once even with null.
        Assert.Equal(1, rig.Asked("rankingTorneio"));
        Assert.Equal(FakeWebApi.TournamentRows, Rows(p));
        // No rules address: the rules button opens nothing.
        p.OnClickTermsOfUse();
        Assert.Empty(rig.Lobby.Opened);
    }

    /// <summary>
    /// The first case is a failing server, the second an empty list, the third an object without
    /// ListaRanking, and the fourth an array where an object is expected. All of them must end in
    /// the same notice, with the list hidden and no row left.
    /// </summary>
    [Theory]
    [InlineData(500, null)]
    [InlineData(200, "{\"ListaRanking\":[]}")]
    [InlineData(200, "{\"Ranking\":[]}")]
    [InlineData(200, "[1,2]")]
    public void A_failure_an_empty_or_an_unreadable_ranking_shows_the_nobody_scored_notice(int status, string? body)
    {
        using var rig = new RankingRig();
        // The status only picks the script: 200 answers with the given body, anything else makes
        // the route fail five times. The script has to be set before Open sends the request.
        rig.Web.Script("POST", FakeWebApi.Api + "rankingTorneio", status == 200 ? new RouteScript { Body = body } : new RouteScript { FailuresBeforeSuccess = 5 });
        var p = Open(rig);
        Assert.True(p.textNoneScored!.ActiveSelf);
        Assert.False(p.scrollView!.ActiveSelf);
        Assert.Equal(0, Rows(p));
    }

    [Fact]
    public void The_close_control_closes_the_popup()
    {
        using var rig = new RankingRig();
        var p = Open(rig);
        rig.Lobby.Click(p.SceneObject.Transform.Find("ButtonClose")!.SceneObject);
        // Closing takes some frames, so the popup is checked for existence only after 40 steps.
        rig.Lobby.Step(40);
        Assert.False(p.Exists());
    }
}

/// <summary>A ranking row and the patents of the scene.</summary>
public sealed class RankingRowTests
{
    /// <summary>
    /// Patents count from 1 while the pictures count from 0: patent 3 shows picture 2. Patent 0
    /// would give -1 and is raised to 0; patent 9 would give 8 and is lowered to 4, the last of
    /// five.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(5, 4)]
    [InlineData(9, 4)]
    public void A_row_clamps_its_patent_to_its_five_pictures(int patent, int shown)
    {
        using var game = new GameHost();
        var row = CompeteTemplates.PlayerRow(new SceneObject("List", rect: true).Transform, VantorStyle.Classic, roman: true, 900, "Row");
        // The nickname carries markup on purpose. It must appear letter by letter, which is why
        // the name text has RichText off below.
        row.Configure(new Ranking { Posicao = 22, Apelido = "<b>Zé</b>", Pontos = 1234, Nivel = 17, IdPatente = patent, IdVantorGames = 555 });
        Assert.Same(row.patentSprites[shown], row.currentPatent!.Sprite);
        Assert.Equal(5, row.patentSprites.Count);
        Assert.Equal("22º", row.textPosition!.Value);
        Assert.Equal("<b>Zé</b>", row.textName!.Value);
        Assert.False(row.textName.RichText);
        Assert.Equal("1234 " + LanguageManager.TextById(RankingPosition.ScoreKey), row.textPoints!.Value);
        Assert.Equal("17", row.textLevel!.Value);
        Assert.Equal(555, row.idVantor);
    }

    /// <summary>
    /// Unlike a row's patent, this index already counts from 0, so 5 stays 5. An index of -1
    /// becomes 0 and 99 becomes the last entry of the map's own list, whose length differs by map
    /// constant.
    /// </summary>
    [Theory]
    [InlineData(MapType.CLASSIC, -1, 0)]
    [InlineData(MapType.CLASSIC, 99, RankInsignia.ClassicCount - 1)]
    [InlineData(MapType.ROMA, -1, 0)]
    [InlineData(MapType.ROMA, 99, RankInsignia.RomaCount - 1)]
    [InlineData(MapType.ROMA, 5, 5)]
    public void The_patents_of_the_scene_clamp_the_index_to_the_map_s_list(MapType map, int index, int shown)
    {
        using var game = new GameHost();
        World.SetMapType(map);
        // Before AddTo fills the list there is nothing to hand out, and the answer is null rather
        // than an exception.
        Assert.Null(PatentUtil.GetPatent(0));
        PatentUtil.AddTo();
        Assert.Same(RankInsignia.For(map)[shown], PatentUtil.GetPatent(index));
    }
}
