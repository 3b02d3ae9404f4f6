using Engine;
using Vantor.devtools;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.store.Energy;

/// <summary>The developer's scripted store road, through the input only, against the fakes.</summary>
public sealed class StoreRoadTests
{
    [Theory]
    [InlineData(true, 0, "store: bought vantor.energia.50, energy 10 -> 60")]
    [InlineData(false, 1, "store: As compras não estão disponíveis nesta versão.")]
    public void The_store_road_logs_in_buys_the_first_pack_and_reports_the_energy_before_and_after(bool fakeStore, int exitCode, string outcome)
    {
        ScriptedInput? input = null;
        // The script's input goes ahead of the screens' event system, as in a real run.
        using var lobby = new OnlineLobby(beforeBoot: host => input = Autoplay.AddInput(host));
        if (fakeStore) Quarnel.IAPManager.Store = new DesktopPurchaseStore(FakeStoreTable.Default);
        var run = OnlineAutoplay.Begin(input!, MapType.CLASSIC, "ANA", "senha123", "store");
        lobby.Drive(() => run.Outcome is not null, "the road's end");
        Assert.Equal(outcome, run.Outcome);
        Assert.Equal(exitCode, run.ExitCode);
    }
}
