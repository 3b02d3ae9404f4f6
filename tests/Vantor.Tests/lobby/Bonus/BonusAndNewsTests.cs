/*
 * Opens the daily bonus and news windows through the window manager, clicks their buttons and
 * checks texts, coins, analytics events and opened links. The constructor swaps in recorders for
 * analytics and links and sets the bonus amounts and coin limit. OpenBonus and OpenNews then write
 * the remaining Globals before they open a window, since the window takes its content from them.
 * The last test covers the pairs notice, which is built straight on the canvas.
 */
using Engine;
using Engine.Ui;
using Vantor.Tests.support;
using Vantor.Tests.ui;
using Vantor.Util;
using Vantor.Zolt;

namespace Vantor.Tests.lobby.Bonus;

/// <summary>The daily bonus and news windows on the window manager, and the pairs notice.</summary>
public sealed class BonusAndNewsTests : UiTest
{
    private readonly RecordingAnalytics analytics;
    private readonly List<Uri> opened = new();

    public BonusAndNewsTests()
    {
        new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        analytics = RecordingAnalytics.Install();
        // Keeps the links in a list instead of starting a browser; returning true reports each one
        // as opened.
        Application.UrlOpener = u => { opened.Add(u); return true; };
        // Each day's amount equals its number, so the tests can use the day as the amount: day 3
        // gives 3 coins.
        Globals.gameDailyBonusEnergies = [1, 2, 3, 4, 5];
        Globals.gameMaxCoins = 10;
        Ui.Step();
    }

    /// <summary>
    /// The coins are credited while the window opens, so by the time this returns
    /// Globals.playerCoins already holds the new total. The map type picks the Roma or Classic
    /// template.
    /// </summary>
    private PopupDailyBonus OpenBonus(int day, int coins)
    {
        Globals.gameDailyBonusDays = day;
        Globals.playerCoins = coins;
        var window = Ui.Windows.Process(BonusTemplates.Navigation(World.MapType == MapType.ROMA ? "Roma" : "Classic").Bonus)!;
        Ui.Step(40);
        return window.GetComponent<PopupDailyBonus>()!;
    }

    /// <summary>
    /// The title carries tags and the button text is in mixed case, so tests can see how the window
    /// treats each.
    /// </summary>
    private PopupNews OpenNews(string? link)
    {
        Globals.gameNews = new NovidadeModel { Titulo = "Nova <b>temporada</b>", Link = link, TextoBotao = "Ver agora", Imagem = "" };
        var window = Ui.Windows.Process(BonusTemplates.Navigation("Classic").News)!;
        Ui.Step(40);
        return window.GetComponent<PopupNews>()!;
    }

    /// <summary>
    /// Looks up expected texts by key, so the assertions do not depend on the wording.
    /// </summary>
    private static string T(string key) => LanguageManager.TextById(key)!;

    [Fact]
    public void Day_three_shows_its_amount_and_paints_the_days_before_today_and_after()
    {
        var p = OpenBonus(day: 3, coins: 4);
        var colours = VantorProject.Properties ?? new VantorPropertiesData();
        Assert.Equal(T("Bonus.Text.11") + " 3 " + T("Bonus.Text.12"), p.textTitle!.Value);
        Assert.True(p.textTitle.SceneObject.ActiveInHierarchy);
        Assert.False(p.textLimit!.SceneObject.ActiveSelf);
        // For day 3 of five, the first two entries have the past colour, the third today's, and
        // the last two the colour of days to come.
        Assert.Equal([colours.DAILY_BONUS_BACK_DAY_COLOR, colours.DAILY_BONUS_BACK_DAY_COLOR, colours.DAILY_BONUS_CURRENT_DAY_COLOR,
            colours.DAILY_BONUS_FRONT_DAY_COLOR, colours.DAILY_BONUS_FRONT_DAY_COLOR], p.imageDayBackground.Select(i => i.Color));
        Assert.Equal(["1", "2", "3", "4", "5"], p.textDayEnergy.Select(t => t.Value));
        Assert.Equal(T("Bonus.Text.10"), p.textNext!.Value);
        // 4 coins plus 3 for the day, credited without a click on OK.
        Assert.Equal(7m, Globals.playerCoins);
    }

    /// <summary>
    /// In the second row 7 + 2 = 9 stays under the limit, so no limit text appears. The last row
    /// starts above the limit, at 12, and is brought down to 10.
    /// </summary>
    public static TheoryData<int, int, decimal, bool, string?> Limits => new()
    {
        // Coins 8, limit 10, today's 5: the limit text names the 3 over the limit; the coins stop at 10.
        { 5, 8, 10m, true, "3" },
        { 2, 7, 9m, false, null },
        // At the limit: only the full panel, and the coins stay.
        { 4, 10, 10m, false, null },
        { 4, 12, 10m, false, null },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Near_or_at_the_limit_the_coins_are_credited_once_and_clamped(int day, int coins, decimal after, bool limitText, string? over)
    {
        var p = OpenBonus(day, coins);
        Assert.Equal(after, Globals.playerCoins);
        // Goes by the coins before the credit. Starting at 8 with 5 to come ends at the limit of
        // 10, yet still shows the energy panel.
        bool full = coins >= Globals.gameMaxCoins;
        Assert.Equal(!full, p.panelEnergy!.ActiveSelf);
        Assert.Equal(full, p.panelNoEnergy!.ActiveSelf);
        if (!full) Assert.Equal(limitText, p.textLimit!.SceneObject.ActiveSelf);
        if (over is not null)
        {
            Assert.Equal(T("Bonus.Text.8") + " " + over + " " + T("Bonus.Text.9"), p.textLimit!.Value);
            // The limit text takes the place of the title; the two are not shown together.
            Assert.False(p.textTitle!.SceneObject.ActiveSelf);
        }
        Ui.Click(p.SceneObject.Transform.Find("ButtonOk")!.SceneObject);
        Ui.Step(40);
        // OK credits nothing more, reports the bonus only below the limit, and closes its own window.
        Assert.Equal(after, Globals.playerCoins);
        Assert.Equal(full ? [] : [PopupDailyBonus.AnalyticsEvent], analytics.Names);
        if (!full) Assert.Equal((double)day, analytics.Events[0].Parameters.Single().Double);
        Assert.False(p.Exists());
    }

    [Fact]
    public void The_bonus_opens_over_the_news_and_each_closes_only_its_own_window()
    {
        // In the home's order: the bonus first, then the news.
        var bonus = OpenBonus(day: 1, coins: 0);
        // The news opens second, yet the bonus is answered first, so closing the bonus must leave
        // the news standing.
        var news = OpenNews("https://vantor.invalid/novidade");
        Assert.True(news.Exists() && bonus.Exists());
        Ui.Click(bonus.SceneObject.Transform.Find("ButtonOk")!.SceneObject);
        Ui.Step(40);
        Assert.False(bonus.Exists());
        Assert.True(news.Exists());
        Ui.Click(news.SceneObject.Transform.Find("ButtonOk")!.SceneObject);
        Ui.Step(40);
        Assert.False(news.Exists());
        Assert.Equal([new Uri("https://vantor.invalid/novidade")], opened);
        // The order follows the clicks, with the bonus event first and then the one for the news.
        Assert.Equal([PopupDailyBonus.AnalyticsEvent, "Novidades:Clique"], analytics.Names);
    }

    /// <summary>
    /// Covers no link, an empty one, and two that parse as a Uri but are not web addresses. None
    /// may reach the opener, while the button still closes the window.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    public void News_without_a_web_link_only_closes(string? link)
    {
        var news = OpenNews(link);
        Assert.Equal("Nova <b>temporada</b>", news.textTitle!.Value);
        // With rich text off, the tags in the title appear as plain characters and do not style
        // it.
        Assert.False(news.textTitle.RichText);
        Assert.Equal("VER AGORA", news.textButton!.Value);
        Ui.Click(news.SceneObject.Transform.Find("ButtonOk")!.SceneObject);
        Ui.Step(40);
        Assert.False(news.Exists());
        Assert.Empty(opened);
    }

    [Fact]
    public void The_news_cross_closes_with_its_own_event()
    {
        // The link is a valid one, so the empty list below shows that the cross does not follow
        // it.
        var news = OpenNews("https://vantor.invalid/x");
        Ui.Click(news.SceneObject.Transform.Find("ButtonClose")!.SceneObject);
        Ui.Step(40);
        Assert.False(news.Exists());
        Assert.Empty(opened);
        Assert.Equal(["Novidades:Fechar"], analytics.Names);
    }

    [Fact]
    public void The_pairs_notice_dismissed_with_its_toggle_stays_hidden()
    {
        var notice = BonusTemplates.PairsNotice(Ui.Canvas.Transform, VantorStyle.Classic);
        notice.Show();
        Ui.Step();
        // OK with the toggle off hides the notice only for now, so the next Show brings it back.
        Ui.Click(notice.okBtn!.SceneObject);
        Assert.False(notice.SceneObject.ActiveSelf);
        notice.Show();
        Ui.Step();
        Assert.True(notice.SceneObject.ActiveSelf);
        Ui.Click(notice.toggle!.SceneObject);
        Assert.True(notice.toggle.IsOn);
        Ui.Click(notice.okBtn.SceneObject);
        Assert.False(notice.SceneObject.ActiveSelf);
        notice.Show();
        // The toggle was on when OK was clicked, so this Show has no visible effect.
        Assert.False(notice.SceneObject.ActiveSelf);
        Assert.True(notice.dontShowAgain);
    }
}
