/*
 * Measures whether player colours stay legible on the grounds of both styles, using a contrast
 * ratio computed here and not by the game. The first class tests NameInk, the tint a style derives
 * from a player colour for use as a name. The second builds the real match and end screen
 * templates for each colour and measures what they draw. Ratio is shared by both; colours with
 * transparency are blended over the ground before they reach it. Shortfalls are collected and
 * asserted at the end, so one run lists them together.
 */
using Engine;
using Engine.Ui;
using Vantor.Tests.match.footer;
using Vantor.Zolt;

namespace Vantor.Tests.ui.Templates;

public class NameContrastTests : FreshWorldTest
{
    // The luminance formula written out again on purpose, from bytes as a screen shows them.
    internal static double Ratio(Color a, Color b)
    {
        static double L(Color c)
        {
            static double Ch(float v)
            {
                // Rounds to the 8-bit step a screen can show: 0.5 becomes 128/255, about 0.502.
                double s = Math.Round(Math.Clamp(v, 0, 1) * 255) / 255;
                // Undoes the sRGB curve, which is linear near black and a power curve above
                // 0.04045, because luminance weights apply to linear light only.
                return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
            }
            return 0.2126 * Ch(c.R) + 0.7152 * Ch(c.G) + 0.0722 * Ch(c.B);
        }
        double x = L(a), y = L(b);
        // The lighter colour goes on top, so argument order does not matter. White on black gives
        // 1.05 / 0.05 = 21, and two equal colours give 1.
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    /// <summary>
    /// Crosses each map with both styles, so a style's ink is also tested while the other map is
    /// set.
    /// </summary>
    public static TheoryData<MapType, string> Cases => new()
    {
        { MapType.CLASSIC, "classic" }, { MapType.CLASSIC, "roma" }, { MapType.ROMA, "classic" }, { MapType.ROMA, "roma" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_player_colour_as_a_name_reads_at_four_and_a_half_to_one_on_every_ground_of_both_styles(MapType map, string styleName)
    {
        World.SetMapType(map);
        var style = styleName == "roma" ? VantorStyle.Roma : VantorStyle.Classic;
        var failures = new List<string>();
        int rawFailures = 0;
        foreach (var c in VantorColor.LIST)
        {
            var ink = style.NameInk(c.color);
            Assert.Equal(1, ink.A);
            foreach (var ground in style.Grounds)
            {
                // The raw colour is drawn at its shade's alpha over the ground.
                var raw = Color.Lerp(ground, c.color.WithAlpha(1), c.color.A);
                // Counts how often the untreated colour would fall short; this is not a failure in
                // itself.
                if (Ratio(raw, ground) < 4.5) rawFailures++;
                double r = Ratio(ink, ground);
                if (r < 4.5) failures.Add($"{c.name} on {ground.ToHexWithAlpha()}: {r:0.00}");
            }
            // A lighter tint of the same colour: never darker, and white only when it must be.
            Assert.True(ink.R >= c.color.R - 1e-4f && ink.G >= c.color.G - 1e-4f && ink.B >= c.color.B - 1e-4f, c.name);
        }
        Assert.Empty(failures);
        // Keeps the test meaningful: if no raw colour fell below 4.5 on the classic grounds,
        // passing would say nothing about NameInk.
        if (styleName == "classic" && map == MapType.CLASSIC) Assert.True(rawFailures > 0, "the table would show nothing");
    }

    [Fact]
    public void A_colour_that_already_reads_keeps_its_own_value()
    {
        var gold = VantorStyle.Classic.Trim;
        // The trim colour is already legible, so NameInk must return it unlightened; only its
        // alpha is forced to 1.
        Assert.Equal(gold.WithAlpha(1), VantorStyle.Classic.NameInk(gold));
    }
}

/// <summary>
/// Every place of the match screens that draws something in a player's colour, built by the
/// game's own templates, for every colour: words read at 4.5:1 and icons and figures at 3:1 on
/// every ground of the map's style.
/// </summary>
public class PlayerColourContrastTests : FreshWorldTest
{
    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void Every_player_colour_reads_wherever_the_match_draws_it(MapType map)
    {
        var failures = new List<string>();
        foreach (var colour in VantorColor.LIST)
        {
            // A fresh match for each colour, disposed at the end of the pass. Player 0 is human
            // and player 1 a bot, so the bot's turn brings up the footer's waiting widgets, whose
            // fields end in Wait.
            using var f = new HudFixture(humans: [true, false], map: map);
            var style = VantorStyle.Current;
            var bot = f.State.players[1];
            // Set before the turn starts and the footer refreshes, since those calls copy the
            // colour into the graphics.
            bot.zoltColor = colour;
            f.StartNewTurn(1, MatchPhase.Attack, HudFixture.Pools(0));
            f.Footer.UpdateCurrentPlayer();
            f.Footer.RefreshPhase();
            var row = SceneObject.Instantiate(f.Controller.playerSnippet!, f.Controller.container!).GetComponent<PlayerSnippet>()!;
            row.SceneObject.SetActive(true);
            row.SetPlayer(bot.idVantor);
            var end = EndGameUi.BuildCanvas();
            var card = SceneObject.Instantiate(end.endGameSnippetTemplateClassic!).GetComponent<EndGameSnippet>()!;
            card.Configure(bot, -1, -1, -1, -1, -1, "", -1);
            f.Step();

            // Judges a graphic by its colour as seen: at alpha 0.5 the halfway blend with the
            // ground is measured, not the pure colour. A missing graphic fails at once, while low
            // contrast is only noted.
            void Check(string place, Graphic? g, double least)
            {
                Assert.NotNull(g);
                foreach (var ground in style.Grounds)
                {
                    double r = NameContrastTests.Ratio(Color.Lerp(ground, g!.Color.WithAlpha(1), g.Color.A), ground);
                    if (r < least) failures.Add($"{colour.name} {place} on {ground.ToHexWithAlpha()}: {r:0.00}");
                }
            }
            Check("footer name", f.Footer.nameTextWait, 4.5);
            Check("footer phase icon", f.Footer.attackImageWait, 3);
            Check("players panel figure", row.soldier, 3);
            Check("players panel mode icon", row.modeIcon, 3);
            // Held to the 4.5 of words, unlike the icons and figures around it, which need 3.
            Check("players panel turn mark", row.jogadorDaVez, 4.5);
            Check("end screen figure", card.soldier, 3);
            Check("end screen objective ring", card.objectiveImage, 3);
        }
        Assert.Empty(failures);
    }
}
