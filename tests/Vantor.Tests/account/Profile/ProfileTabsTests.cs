/*
 * Checks the player's profile popup by opening it in a driven lobby and reading its public
 * widgets, and checks a few of its text and number helpers directly. A test that needs special
 * data sets the map type, a static field or part of a reply before it calls Open, because the main
 * part is already filled when Open returns. Tab contents arrive later, so a test selects the tab,
 * drives the lobby until the awaited field or widget is set, and only then asserts. Request counts
 * on the web fake show whether a reply was kept or asked for again.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Zolt;

namespace Vantor.Tests.account.Profile;

/// <summary>The popup's right part and its tabs, each loaded from the fake web API.</summary>
public sealed class ProfileTabsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so scripted replies and request
    /// counts start afresh with this rig, and Dispose ends it after the case.
    /// </summary>
    private readonly ProfileRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The arguments pair each count with its threshold (wins with winsUp, losses with lossesDown),
    /// while the JSON names decide what the popup reads. IdProxima is id + 1 even for a top rank,
    /// so the layout cases also show that a next id alone does not bring up a third icon.
    /// </summary>
    private static JsonObject Patent(int id, int wins, int winsUp, int losses, int lossesDown) =>
        new() { ["Id"] = id, ["IdProxima"] = id + 1, ["Vitorias"] = wins, ["Derrotas"] = losses, ["VitoriasSobe"] = winsUp, ["DerrotasDesce"] = lossesDown };

    /// <summary>
    /// The widths follow from the counts the test sends: 5 of 10 wins is 0.5 and 1 of 4 losses is
    /// 0.25. The first rank has a single bar with a full width of 500, giving 250; the other ranks
    /// have two bars of 225, giving 112.5 and 56.25. In a middle rank the labels name the
    /// neighbours, so classic rank 3 has rank 2 on the left and rank 4 on the right.
    /// </summary>
    public static TheoryData<MapType, int, float, float, bool, int?, int?, int?, string, string> PatentLayouts => new()
    {
        // map, patent, green width, red width (-1: hidden), red shown, icons 1..3 (null: hidden), left label key, right label key
        { MapType.CLASSIC, 1, 0.5f * 500, -1, false, 1, null, 2, "Soldier", "Sergeant" },
        { MapType.CLASSIC, 3, 0.5f * 225, 0.25f * 225, true, 2, 3, 4, "Sergeant", "Colonel" },
        { MapType.CLASSIC, 5, 0.5f * 225, 0.25f * 225, true, 4, 5, null, "Colonel", "" },
        { MapType.ROMA, 7, 0.5f * 225, 0.25f * 225, true, 6, 7, null, "Roma.General", "" },
        { MapType.ROMA, 4, 0.5f * 225, 0.25f * 225, true, 3, 4, 5, "Roma.Praetorian", "Roma.Centurion" },
        // Outside the list, clamped to it.
        { MapType.CLASSIC, 9, 0.5f * 225, 0.25f * 225, true, 4, 5, null, "Colonel", "" },
        { MapType.CLASSIC, 0, 0.5f * 500, -1, false, 1, null, 2, "Soldier", "Sergeant" },
    };

    /// <summary>
    /// Roman keys already carry their map name and classic ones get it here: "Roma.General" ends in
    /// Patent.Roma.General, "Soldier" in Patent.Classic.Soldier. An empty key means no label and is
    /// not looked up.
    /// </summary>
    private static string PatentName(string key) => key.Length == 0 ? "" : PopupNewProfile.Tx(
        key.StartsWith("Roma.", StringComparison.Ordinal) ? "Profile.Profile.Info.Patent." + key : "Profile.Profile.Info.Patent.Classic." + key);

    [Theory]
    [MemberData(nameof(PatentLayouts))]
    public void The_patent_layout_goes_by_the_rank(MapType map, int patent, float green, float red, bool redShown, int? icon1, int? icon2, int? icon3, string left, string right)
    {
        // The map type has to be set before Open, since it decides which sprites and which rank
        // names the popup picks while it fills the patent part.
        World.SetMapType(map);
        rig.Part("BETO", "Patent", Patent(patent, 5, 10, 1, 4));
        var p = rig.Open("BETO");
        // The lowest rank cannot fall further, so the hidden red bar also tells which arrows,
        // texts and bar position to expect.
        bool bottom = !redShown;
        Assert.Equal(green, p.progressGreen!.RectTransform.SizeDelta.X, 3);
        // With two bars the green one sits at 305 and mirrors the red one at -305; alone it moves
        // to 33.
        Assert.Equal(bottom ? new Vector2(33, 0) : new Vector2(305, 0), p.progressGreen.RectTransform.AnchoredPosition);
        Assert.Equal(redShown, ProfileRig.On(p.progressRed));
        if (redShown)
        {
            Assert.Equal(red, p.progressRed!.RectTransform.SizeDelta.X, 3);
            Assert.Equal(new Vector2(-305, 0), p.progressRed.RectTransform.AnchoredPosition);
        }
        Assert.Equal(!bottom, ProfileRig.On(p.arrows));
        Assert.Equal(bottom, ProfileRig.On(p.arrowsRight));
        Assert.Equal(!bottom, ProfileRig.On(p.textPatentLosts));
        Assert.Equal(!bottom, ProfileRig.On(p.textPatent));
        Assert.True(ProfileRig.On(p.textPatentWins));
        // Each map has its own sprite array, and both are indexed by rank.
        var sprites = p.Exists() && map == MapType.ROMA ? p.patentSpritesRoma : p.patentSprites;
        foreach (var (icon, id) in new[] { (p.iconPatent1!, icon1), (p.iconPatent2!, icon2), (p.iconPatent3!, icon3) })
        {
            Assert.Equal(id is not null, ProfileRig.On(icon));
            // Rank ids start at 1 and the array at 0, so id 2 must show sprites[1]. Assert.Same
            // asks for that very sprite object, not a similar one.
            if (id is { } n) Assert.Same(sprites[n - 1], icon.Sprite);
        }
        Assert.Equal(PatentName(left), p.patentTextLeft!.Value);
        // An empty right key marks a top rank with nothing above it, and the label's value is then
        // not compared.
        if (right.Length > 0) Assert.Equal(PatentName(right), p.patentTextRight!.Value);
        // The texts show the thresholds and not the current counts: 10 wins needed to rise,
        // although the player has 5, and 4 losses to fall, although the player has 1. The loss
        // text is filled in the lowest rank too, where it is hidden.
        Assert.Equal("10" + PopupNewProfile.Tx(PopupNewProfileZolt.ZoltKeys.Victories), p.textPatentWins!.Value);
        Assert.Equal("4" + PopupNewProfile.Tx(PopupNewProfileZolt.ZoltKeys.Defeats), p.textPatentLosts!.Value);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    public void Zero_denominators_give_empty_bars(int wins, int losses)
    {
        // Both thresholds are 0, so a plain float division would give NaN for 0 / 0 and infinity
        // for 3 / 0, and either would end up in a bar width. Rank 3 is used because it shows both
        // bars.
        rig.Part("BETO", "Patent", Patent(3, wins, 0, losses, 0));
        var p = rig.Open("BETO");
        Assert.Equal(0, p.percentageLeft);
        Assert.Equal(0, p.percentageRight);
        Assert.Equal(0, p.progressGreen!.RectTransform.SizeDelta.X);
        Assert.Equal(0, p.progressRed!.RectTransform.SizeDelta.X);
    }

    [Fact]
    public void Fractions_stay_within_0_and_1()
    {
        // 15 of 10 would be 1.5 and is cut to 1; -2 of 10 would be -0.2 and is raised to 0. The 5
        // of 10 case also catches an integer division, which would return 0.
        Assert.Equal(1, PopupNewProfileZolt.Fraction(15, 10));
        Assert.Equal(0, PopupNewProfileZolt.Fraction(-2, 10));
        Assert.Equal(0.5f, PopupNewProfileZolt.Fraction(5, 10));
    }

    /// <summary>
    /// Total is the same for each entry because the tests here look only at the share in
    /// Percentual.
    /// </summary>
    private static JsonArray Ratings(params (string Name, decimal Share)[] entries) =>
        new(entries.Select(e => (JsonNode)new JsonObject { ["Rating"] = e.Name, ["Total"] = 1, ["Percentual"] = e.Share }).ToArray());

    [Fact]
    public void Four_ratings_fill_their_bars_by_name_and_a_stranger_name_leaves_its_bar()
    {
        // The reply is out of order and mixes upper and lower case, so a bar must be found by its
        // name without regard to case. "Bravo" belongs to no bar, which leaves the second one,
        // Honrado, without a share.
        rig.Part("BETO", "UserGameData", new JsonObject { ["Rating"] = Ratings(("sortudo", 25.4m), ("Estrategista", 60m), ("Bravo", 5m), ("VINGATIVO", 9.6m)) });
        var p = rig.Open("BETO");
        Assert.True(ProfileRig.On(p.ratingContainer));
        // Labels are rounded to whole percents, not cut: 25.4 shows as 25% and 9.6 as 10%. The bar
        // that got no entry reads 0%.
        Assert.Equal(["60%", "0%", "25%", "10%"], p.ratingPercentage.Select(t => t!.Value));
        // The bar widths keep the fraction, one unit per percent, so 25.4 stays 25.4 where its
        // label says 25%. Rounding to two places only removes float noise.
        Assert.Equal([60f, 0f, 25.4f], p.ratingBars.Take(3).Select(b => MathF.Round(b!.RectTransform.SizeDelta.X, 2)));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(0)]
    public void A_rating_list_of_another_length_hides_the_ratings(int count)
    {
        // The fifth name repeats Honrado, so a list of five holds all four known names and must
        // still be refused for its length.
        var names = new[] { "Estrategista", "Honrado", "Sortudo", "Vingativo", "Honrado" };
        rig.Part("BETO", "UserGameData", new JsonObject { ["Rating"] = Ratings(names.Take(count).Select(n => (n, 10m)).ToArray()) });
        var p = rig.Open("BETO");
        Assert.False(ProfileRig.On(p.ratingContainer));
    }

    [Fact]
    public void Without_game_data_the_patent_part_is_left_alone()
    {
        // A null part differs from an empty rating list: here the patent texts are not written
        // either, so the wins text keeps its empty value.
        rig.Part("BETO", "UserGameData", null);
        var p = rig.Open("BETO");
        Assert.False(ProfileRig.On(p.ratingContainer));
        Assert.Equal("", p.textPatentWins!.Value);
    }

    [Fact]
    public void The_info_tab_shows_the_statistics_and_titles_through_the_tables()
    {
        var p = rig.Open("BETO");
        rig.Click(p.tabInfo!);
        // The click only sends the request. responseInfo is set when the reply has been taken in,
        // so reading the texts before that would find them unfilled.
        rig.Lobby.Drive(() => p.responseInfo is not null, "the statistics");
        Assert.True(ProfileRig.On(p.panelInfo));
        Assert.True(ProfileRig.On(p.panelProfileMain));
        Assert.False(ProfileRig.On(p.panelMyProfile));
        Assert.Equal("2h 15min", p.textTimePlaying!.Value);
        Assert.Equal(["4", "3", "1", "120", "42", "31", "3", "1500"],
            new[] { p.textVictories30, p.textLosts30, p.textAbandon30, p.textPoints30, p.textVictories, p.textLosts, p.textAbandon, p.textPoints }.Select(t => t!.Value));
        // The 76 matches equal the sum of the victories, losses and abandons checked above: 42 +
        // 31 + 3.
        Assert.Equal(("76", "5", "1830", "1215"), (p.textAmountMatches!.Value, p.textConsecutiveWins!.Value, p.textWonTroops!.Value, p.textLostTroops!.Value));
        // The last objective of the reply matches no row and shows as it came.
        Assert.Equal(" Conquistar a Lua", p.textMostAchieveObjectives!.Value);
        Assert.Equal(PopupNewProfile.Tx("Profile.Info.Statistics.MostAchievedContinent.Europe"), p.textMostAchieveContinents!.Value);
        Assert.Equal(1, rig.Count(FakeWebApi.Api + "UserDetailsInfo"));
    }

    /// <summary>
    /// The title is split at its colons and only the second piece counts, with its leading blank:
    /// the text before the first colon and ":extra" after the second are dropped. The purple armies
    /// objective is in the Roman table only, so on the classic map it shows as it came.
    /// </summary>
    public static TheoryData<string?, bool, string?> Titles => new()
    {
        // title, Roman, shown (null: skipped)
        { "Objetivo: Conquistar a Ásia e a África.", false, "Profile.Info.Statistics.MostAchievedObjective.10" },
        { "Objetivo: Destruir os exércitos roxos", true, "Profile.Info.Statistics.MostAchievedObjective.Roma.4" },
        { "Objetivo: Destruir os exércitos roxos", false, " Destruir os exércitos roxos" },
        // Accents count: an unaccented text is another text.
        { "Objetivo: Conquistar a Asia e a Africa.", false, " Conquistar a Asia e a Africa." },
        { "Objetivo: Conquistar 24 Territórios à sua escolha.:extra", false, "Profile.Info.Statistics.MostAchievedObjective.9" },
        { "Sem dois pontos", false, null },
        { null, false, null },
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void Objective_titles_match_byte_for_byte_after_the_colon(string? title, bool roman, string? shown)
    {
        // No colon, or no title at all, gives null. The test stops there because ObjectiveText is
        // only given a part that exists.
        var part = PopupNewProfileZolt.TitlePart(title);
        if (shown is null)
        {
            Assert.Null(part);
            return;
        }
        // An expectation that starts with "Profile." is a translation key; anything else is the
        // raw text, which must come back unchanged, blank included.
        string expected = shown.StartsWith("Profile.", StringComparison.Ordinal) ? PopupNewProfile.Tx(shown) : shown;
        Assert.Equal(expected, PopupNewProfileZolt.ObjectiveText(part!, roman));
    }

    /// <summary>
    /// The table rows begin with the blank that follows the colon in a title. " Oceania" therefore
    /// finds its row, while "Oceania" finds none and is returned as it is.
    /// </summary>
    [Theory]
    [InlineData(" Médio Oriente", "MeOr")]
    [InlineData(" Oceania", "Oceania")]
    [InlineData("Oceania", null)]
    public void Continent_titles_use_their_table(string text, string? suffix)
    {
        Assert.Equal(suffix is null ? text : PopupNewProfile.Tx("Profile.Info.Statistics.MostAchievedContinent." + suffix), PopupNewProfileZolt.ContinentText(text));
    }

    /// <summary>
    /// 135 minutes are 2 * 60 + 15. The hour turns over at 60, zero hours are still written, and
    /// minutes get no leading zero.
    /// </summary>
    [Theory]
    [InlineData(135, "2h 15min")]
    [InlineData(0, "0h 0min")]
    [InlineData(59, "0h 59min")]
    [InlineData(60, "1h 0min")]
    public void Time_played_is_hours_and_minutes(long minutes, string shown) => Assert.Equal(shown, PopupNewProfileZolt.TimePlayed(minutes));

    [Fact]
    public void A_tab_s_request_goes_again_when_the_player_returns_before_its_reply_and_never_once_kept()
    {
        var p = rig.Open("BETO");
        // The delay keeps the first request unanswered while the three switches below run one
        // after the other.
        rig.Web.Script("POST", FakeWebApi.Api + "UserDetailsInfo", new RouteScript { Delay = TimeSpan.FromMilliseconds(400) });
        // The waiting veil covers the tabs while a request runs, so the switches go straight in.
        p.OnClickTabInfoZolt();
        p.OnClickTabMyProfile();
        p.OnClickTabInfoZolt();
        rig.Lobby.Drive(() => p.responseInfo is not null, "the statistics");
        // Coming back while no reply is kept asks again, so the two visits make two requests.
        Assert.Equal(2, rig.Count(FakeWebApi.Api + "UserDetailsInfo"));
        rig.Click(p.tabMyProfile!);
        rig.Click(p.tabInfo!);
        // These steps give an unwanted third request time to show up before the count is read
        // again.
        rig.Lobby.Step(30);
        Assert.Equal(2, rig.Count(FakeWebApi.Api + "UserDetailsInfo"));
        Assert.True(ProfileRig.On(p.panelMyProfileAndInfo));
        Assert.True(ProfileRig.On(p.panelInfo));
    }

    [Fact]
    public void Selecting_the_current_tab_again_changes_nothing_and_the_tabs_swap_colours()
    {
        var p = rig.Open("BETO");
        var props = new VantorPropertiesData();
        rig.Click(p.tabAchievements!);
        rig.Lobby.Drive(() => p.responseAchieves is not null, "the achievements");
        // The count and the rows are noted before the second click on the same tab. A new request
        // would raise the first, and a redraw that adds to the old rows would raise the second.
        int asked = rig.Count(FakeWebApi.Api + "UserDetailsConquistas");
        Assert.Equal(props.COLOR_TAB_ON, p.tabAchievements!.Color);
        Assert.Equal(props.COLOR_TEXT_ON, p.textTabAchievements!.Color);
        Assert.Equal(props.COLOR_TAB_OFF, p.tabMyProfile!.Color);
        Assert.Equal(props.COLOR_TEXT_OFF, p.textTabMyProfile!.Color);
        int rows = p.achievementContainer!.ChildCount;
        rig.Click(p.tabAchievements);
        rig.Lobby.Step(10);
        Assert.Equal(asked, rig.Count(FakeWebApi.Api + "UserDetailsConquistas"));
        Assert.Equal(rows, p.achievementContainer.ChildCount);
        // Back to the first tab: the personal data again.
        rig.Click(p.tabMyProfile);
        Assert.True(ProfileRig.On(p.panelMyProfile));
        Assert.False(ProfileRig.On(p.panelAchievements));
    }

    [Theory]
    [InlineData(MapType.CLASSIC, "UserDetailsConquistas", "Profile.Achievements.Classic.")]
    [InlineData(MapType.ROMA, "UserDetailsConquistasRomano", "Profile.Achievements.Roma.")]
    public void The_achievements_tab_lists_a_row_per_achievement_grey_until_earned(MapType map, string route, string prefix)
    {
        // The map type selects both the route that is asked and the set of title keys, so it has
        // to be set before the popup opens.
        World.SetMapType(map);
        var p = rig.Open("BETO");
        rig.Click(p.tabAchievements!);
        rig.Lobby.Drive(() => p.responseAchieves is not null, "the achievements");
        rig.Lobby.Step(5);
        // The last matching request is taken, and Last throws if the map's own route was never
        // asked.
        var request = rig.Web.Requests.Last(r => r.Path == FakeWebApi.Api + route);
        Assert.Contains("\"id\":" + rig.Account("BETO").AccountId, request.Body, StringComparison.Ordinal);
        var rows = p.achievementContainer!.Children.Select(c => c.GetComponent<AchievementSnippet>()!).ToList();
        Assert.Equal(5, rows.Count);
        Assert.False(ProfileRig.On(p.achievementStatus));
        Assert.Equal(PopupNewProfile.Tx(prefix + "1"), rows[0].title!.Value);
        Assert.Equal(PopupNewProfile.Tx(prefix + "Description.1"), rows[0].description!.Value);
        // Earned: general and elimination coloured; the patent grey; territory coloured; ranking grey.
        Assert.Equal(
            new[] { rows[0].achievementIconGeneral, rows[0].achievementIconElimination, rows[0].achievementIconPatentPB, rows[0].achievementIconTerritory, rows[0].achievementIconRankingPB },
            rows.Select(r => r.icon!.Sprite));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_achievements_or_an_empty_reply_show_the_soon_text(bool emptyList)
    {
        var beto = rig.Account("BETO");
        // An empty array is a valid reply without entries, while an empty body is no list at all.
        // Both have to end on the same text with no rows.
        if (emptyList) rig.Web.AchievementLists[beto.AccountId] = new JsonArray();
        else rig.Web.Script("POST", FakeWebApi.Api + "UserDetailsConquistas", new RouteScript { Body = "" });
        var p = rig.Open("BETO");
        rig.Click(p.tabAchievements!);
        rig.Lobby.Drive(() => ProfileRig.On(p.achievementStatus), "the status text");
        Assert.Equal(PopupNewProfile.Tx(PopupNewProfileZolt.ZoltKeys.Soon), p.achievementStatus!.Value);
        Assert.Equal(0, p.achievementContainer!.ChildCount);
    }

    [Fact]
    public void A_kept_achievement_list_is_drawn_again_on_a_later_visit()
    {
        var p = rig.Open("BETO");
        rig.Click(p.tabAchievements!);
        rig.Lobby.Drive(() => p.responseAchieves is not null, "the achievements");
        rig.Lobby.Step(5);
        // The first row is remembered to prove that a later visit destroys the old rows and builds
        // new ones from the kept list. Without the clearing there would be 10 rows, and without
        // the kept list a second request.
        var first = p.achievementContainer!.GetChild(0).SceneObject;
        rig.Click(p.tabMyProfile!);
        rig.Click(p.tabAchievements!);
        rig.Lobby.Step(5);
        Assert.False(first.Exists());
        Assert.Equal(5, p.achievementContainer.ChildCount);
        Assert.Equal(1, rig.Count(FakeWebApi.Api + "UserDetailsConquistas"));
    }

    [Fact]
    public void The_help_buttons_open_a_message_that_its_ok_closes()
    {
        var p = rig.Open("BETO");
        // The second round needs the first message to be closed, so a failing OK button also stops
        // the loop at the null check.
        foreach (var (name, title) in new[] { ("ButtonHelpPatent", PopupNewProfileZolt.ZoltKeys.PatentHelpTitle), ("ButtonHelpRating", PopupNewProfileZolt.ZoltKeys.RatingHelpTitle) })
        {
            rig.Click(FindButton(p, name));
            rig.Lobby.Step(20);
            var message = rig.TopMessage!;
            Assert.Equal(PopupNewProfile.Tx(title), message.textTitle!.Value);
            rig.Click(message.buttonOk!);
            rig.Lobby.Step(20);
            Assert.Null(rig.TopMessage);
        }
    }

    /// <summary>
    /// Inactive objects are searched too, so a button on a hidden panel is found. A name that
    /// matches nothing makes First throw.
    /// </summary>
    private static Button FindButton(Component root, string name) =>
        root.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.SceneObject.Name == name);

    [Fact]
    public void The_address_tab_loads_once_and_saves_through_the_owner()
    {
        // The address must be in the fake before the tab is selected, because the tab loads it
        // once and keeps it.
        rig.Web.Addresses["ANA"] = new JsonObject { ["CEP"] = "01001000", ["Cidade"] = "São Paulo", ["UF"] = "SP", ["Logradouro"] = "Praça da Sé", ["Numero"] = "1", ["Bairro"] = "Sé" };
        var p = rig.Open("ANA");
        rig.Click(p.tabEnderecos!);
        rig.Lobby.Drive(() => Globals.PlayerEndereco is not null, "the address");
        rig.Lobby.Step(5);
        Assert.True(ProfileRig.On(p.PEndecos));
        Assert.Equal("São Paulo", p.enderecosPanel!.CidadeIF!.Text);
        rig.Click(p.tabMyProfile!);
        rig.Click(p.tabEnderecos!);
        rig.Lobby.Step(10);
        // Loading and saving share one path, so the method has to be part of the count.
        Assert.Equal(1, rig.Web.Requests.Count(r => r.Method == "GET" && r.Path == FakeWebApi.AddressPath));

        // Null means no answer yet, which lets the wait tell a pending save from a refused one.
        bool? saved = null;
        p.onEnderecosUpdate(ok => saved = ok, new Usuario.UserEndereco { CEP = "20040002", Cidade = "Rio de Janeiro", UF = "RJ" });
        rig.Lobby.Drive(() => saved is not null, "the save's answer");
        Assert.True(saved);
        // Reading the fake's own record shows that the save reached the server and not only the
        // callback.
        Assert.Equal("Rio de Janeiro", rig.Web.Addresses["ANA"]["Cidade"]!.GetValue<string>());

        rig.Web.Script("POST", FakeWebApi.AddressPath, new RouteScript { Status = 500 });
        // Without this reset the wait below would end at once on the true left by the first save.
        saved = null;
        p.onEnderecosUpdate(ok => saved = ok, new Usuario.UserEndereco { CEP = "1" });
        rig.Lobby.Drive(() => saved is not null, "the failed save's answer");
        Assert.False(saved);
    }

    [Fact]
    public void The_open_tab_request_acts_once()
    {
        // The request is a static field that the next popup uses up: the first Open lands on the
        // address tab and sets it to null, so the second Open starts on the usual tab.
        PopupNewProfileZolt.OpenTabOnAwake = PopupNewProfileZolt.PopupTabs.ENDERECOS;
        var p = rig.Open("ANA");
        Assert.True(ProfileRig.On(p.PEndecos));
        Assert.False(ProfileRig.On(p.panelMyProfile));
        Assert.Null(PopupNewProfileZolt.OpenTabOnAwake);
        p = rig.Open("ANA");
        Assert.True(ProfileRig.On(p.panelMyProfile));
        Assert.False(ProfileRig.On(p.PEndecos));
    }

    [Fact]
    public void Over_a_match_the_open_profile_blocks_the_board_until_it_closes()
    {
        // The match must be the current instance before Open, since the popup raises the flag on
        // it while opening.
        var match = new SceneObject("GameController").AddComponent<GameController>();
        GameController.Instance = match;
        var p = rig.Open("BETO");
        Assert.True(match.isProfileOpen);
        p.close();
        // Closing takes some steps, so the flag is read only after the popup is gone.
        rig.Lobby.Drive(() => !p.Exists(), "the close");
        Assert.False(match.isProfileOpen);
        // The instance is static and would outlive this test, so it is cleared before the object
        // is destroyed.
        GameController.Instance = null;
        SceneObject.Destroy(match.SceneObject);
    }
}
