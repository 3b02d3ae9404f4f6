/*
 * Reads login replies from JSON text with WebJson, passes them to Globals.SetConfigData and checks
 * the static fields that result. The state is global, so a test first sets a field or applies an
 * earlier reply, which lets a kept value be told from a written one. xUnit builds a new instance
 * for each case, so each runs between the creation and the disposal of its own GameHost.
 */
namespace Vantor.Tests.net.Records;

/// <summary>A login reply as the global player state takes it.</summary>
public sealed class LoginApplyTests : IDisposable
{
    private readonly GameHost game;

    public LoginApplyTests()
    {
        game = new GameHost();
    }

    public void Dispose()
    {
        game.Dispose();
    }

    [Theory]
    [InlineData(7, 3, 7)]
    [InlineData(0, 3, 0)]
    [InlineData(-1, 5, 9)]
    public void The_quick_play_value_sets_the_roman_cost_and_the_classic_one_stays_3(int value, int classic, int roman)
    {
        // Neither 5 nor 9 is a value the reply would set. With 7 the pair becomes 3 and 7, and 0
        // counts as a real cost, but -1 leaves both at 5 and 9.
        Globals.gameQuickplayCost = 5;
        Globals.gameQuickplayCostRoman = 9;
        var reply = WebJson.Deserialize<Usuario.UsuarioVantorLogin>("{\"Sucesso\":true,\"Config\":{\"valorJogoRapido\":" + value + "}}")!;
        Globals.SetConfigData(reply);
        Assert.Equal(classic, Globals.gameQuickplayCost);
        Assert.Equal(roman, Globals.gameQuickplayCostRoman);
    }

    [Fact]
    public void A_reply_without_account_balance_level_or_counters_applies_as_none()
    {
        // Starting from 40 shows that the missing balance is written as 0, not skipped.
        Globals.playerCoins = 40;
        var reply = WebJson.Deserialize<Usuario.UsuarioVantorLogin>("""{"Sucesso":true,"UserData":{"Id":12,"Apelido":"ANA"}}""")!;
        Globals.SetConfigData(reply);
        Assert.Equal(12, Globals.playerId);
        Assert.Equal("ANA", Globals.playerNickname);
        Assert.Equal(0, Globals.playerCoins);
        Assert.Equal(0, Globals.playerLevel.IdNivel);
        Assert.Empty(Globals.playerAchievements);
        Assert.Equal("", Globals.playerToken);
    }

    [Fact]
    public void A_reply_with_null_switches_keeps_the_ones_in_force()
    {
        Globals.SetConfigData(WebJson.Deserialize<Usuario.UsuarioVantorLogin>("""{"Sucesso":true,"DarkFeature":{"ClanHasChat":true}}""")!);
        var inForce = Globals.DarkFeaturesConfig;
        Assert.True(inForce.ClanHasChat);
        Globals.SetConfigData(WebJson.Deserialize<Usuario.UsuarioVantorLogin>("""{"Sucesso":true,"DarkFeature":null}""")!);
        Assert.Same(inForce, Globals.DarkFeaturesConfig);
        Assert.True(Globals.DarkFeaturesConfig.ClanHasChat);
    }
}
