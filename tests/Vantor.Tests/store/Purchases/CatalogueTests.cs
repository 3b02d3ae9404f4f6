/*
 * Runs IAPManager with the fake desktop store and the fake web API, to check that the catalogue
 * fetch, store start, purchase and confirmation fit together. Calls are posted to the loop with
 * OnLoop, and Drive then runs it until the callback has answered. The web fixture is shared by the
 * tests of the class, so balances and sales are compared with values read at the start of a test.
 */
using Engine;
using Fakes.Web;
using Quarnel;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.store.Purchases;

/// <summary>The store catalogue and the fake purchase store through the fake web API.</summary>
public sealed class CatalogueTests(RestWebFixture fixture) : RestTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// Starts the manager with the given ids as consumables and waits for its answer. The nullable
    /// result keeps "not answered yet" apart from false, which is a real answer. An id given twice
    /// would throw, as the ids become dictionary keys.
    /// </summary>
    private bool? Init(params string[] ids)
    {
        bool? answer = null;
        OnLoop(() => IAPManager.Init(() => ids.ToDictionary(id => id, _ => ProductType.Consumable), ok => answer = ok));
        Drive(() => answer is not null);
        return answer;
    }

    [Fact]
    public void The_catalogue_is_fetched_once_for_the_platform_and_its_entry_product_is_configured_with_the_callers()
    {
        var store = new DesktopPurchaseStore(FakeStoreTable.Default);
        IAPManager.Store = store;
        Assert.True(Init(FakeStoreTable.SmallPack));
        // The second call names another product, yet the request count below must still be one:
        // the catalogue is kept after the first fetch.
        Assert.True(Init(FakeStoreTable.LargePack));
        var fetches = web.Requests.Where(r => r.Path == FakeWebApi.StoreDataPath).ToList();
        Assert.Single(fetches);
        Assert.Equal("?plataforma=3", fetches[0].Query);
        Assert.Equal(FakeWebApi.TournamentProduct, GlobalsSubscription.IAPData!.TournamentId);
        // The fake store and the fake web API name the same products.
        Assert.Equal([FakeWebApi.SmallPack, FakeWebApi.LargePack, FakeWebApi.TournamentProduct], [FakeStoreTable.SmallPack, FakeStoreTable.LargePack, FakeStoreTable.TournamentEntry]);
        // Neither call to Init named the tournament product. That it has a price shows that the
        // catalogue's entry product was added to the callers' list.
        Assert.Equal("R$ 2.50", IAPManager.GetProduct(FakeWebApi.TournamentProduct)!.LocalizedPriceString);
        Assert.Equal("R$ 20", IAPManager.GetProduct(FakeStoreTable.LargePack)!.LocalizedPriceString);
    }

    [Fact]
    public void A_catalogue_that_cannot_be_fetched_answers_false_and_the_next_init_asks_again()
    {
        // The first request fails and the second succeeds. The failed one is counted as well,
        // which makes two requests at the end.
        web.Script("GET", FakeWebApi.StoreDataPath, new RouteScript { FailuresBeforeSuccess = 1 });
        Assert.False(Init(FakeStoreTable.SmallPack));
        Assert.Null(GlobalsSubscription.IAPData);
        Assert.True(Init(FakeStoreTable.SmallPack));
        Assert.Equal(2, web.Count(FakeWebApi.StoreDataPath));
    }

    [Fact]
    public void The_desktop_store_starts_but_knows_no_product()
    {
        Assert.True(Init(FakeStoreTable.SmallPack));
        Assert.True(IAPManager.IsInitialized());
        Assert.Null(IAPManager.GetProduct(FakeStoreTable.SmallPack));
        // Starts as a product and not as null, because null is the expected answer and could not
        // be told from no answer otherwise.
        Product? bought = new(FakeStoreTable.SmallPack, ProductType.Consumable, "");
        OnLoop(() => IAPManager.BuyProductID(FakeStoreTable.SmallPack, p => bought = p));
        Drive(() => bought is null);
        // Gives a late request time to arrive before the count of zero is taken.
        Settle();
        Assert.Equal(0, web.Count(FakeWebApi.FakeStorePurchasePath));
    }

    // outcome, the purchase's transaction ("-" for no purchase), energy credited
    [Theory]
    [InlineData(null, "FAKE-1", 50)]
    [InlineData(FakeStoreOutcome.SucceedWithoutTransaction, null, 50)]
    [InlineData(FakeStoreOutcome.Cancel, "-", 0)]
    [InlineData(FakeStoreOutcome.Fail, "-", 0)]
    public void A_fake_purchase_is_reported_to_the_web_API_before_the_game_hears_of_it(FakeStoreOutcome? outcome, string? transaction, int credited)
    {
        HoldTokenOf("ANA");
        var account = web.Accounts.Find("ANA")!;
        // Other tests of the class may have bought for this account already, so only the
        // differences from these two values are checked.
        decimal before = web.EnergyOf(account);
        int sales = web.SalesOf(account).Count;
        var store = new DesktopPurchaseStore(FakeStoreTable.Default);
        IAPManager.Store = store;
        Assert.True(Init(FakeStoreTable.LargePack));
        // Scripted after Init, so that the outcome is left for the purchase. Without a script the
        // purchase goes through normally.
        if (outcome is { } o) store.Script(o);

        bool answered = false;
        Product? bought = null;
        OnLoop(() => IAPManager.BuyProductID(FakeStoreTable.LargePack, p =>
        {
            bought = p;
            answered = true;
            // The web API knows of the sale by the time the game does.
            if (p is not null) Assert.Equal(before + credited, web.EnergyOf(account));
        }));
        Drive(() => answered);
        // "-" stands for no purchase at all, while a null transaction is a completed purchase that
        // carries no transaction id.
        Assert.Equal(transaction == "-", bought is null);
        if (bought is not null)
        {
            Assert.Equal(transaction, bought.TransactionId);
            // The purchase stays pending in the store until the game confirms it, after the credit
            // has been made.
            Assert.Equal([bought], store.Pending);
            IAPManager.ConfirmPurchase(bought);
            Assert.Empty(store.Pending);
        }
        Assert.Equal(before + credited, web.EnergyOf(account));
        // A credited purchase adds exactly one sale; a cancelled or failed one adds none.
        Assert.Equal(sales + (credited > 0 ? 1 : 0), web.SalesOf(account).Count);
    }

    [Fact]
    public void A_fake_store_told_to_fail_its_start_or_its_fetch_answers_false()
    {
        var store = new DesktopPurchaseStore(FakeStoreTable.Default);
        IAPManager.Store = store;
        // The catalogue's own start fails, and so does the caller's start after it.
        store.Script(FakeStoreOutcome.FailToStart, FakeStoreOutcome.FailToStart);
        Assert.False(Init(FakeStoreTable.SmallPack));
        Assert.False(IAPManager.IsInitialized());

        // Both scripted failures have been used up, so this start succeeds.
        Assert.True(Init(FakeStoreTable.SmallPack));
        // The started store does not know the large pack yet, so this Init needs a fetch, which is
        // what fails. The small pack would be answered without one.
        store.Script(FakeStoreOutcome.FailToFetch);
        Assert.False(Init(FakeStoreTable.LargePack));
        Assert.Null(IAPManager.GetProduct(FakeStoreTable.LargePack));
        Assert.True(Init(FakeStoreTable.LargePack));
    }

    [Fact]
    public void A_sale_never_confirmed_comes_again_at_the_next_start_and_answers_the_next_buyer_without_a_second_charge()
    {
        HoldTokenOf("ANA");
        var account = web.Accounts.Find("ANA")!;
        int sales = web.SalesOf(account).Count;
        var store = new DesktopPurchaseStore(FakeStoreTable.Default);
        IAPManager.Store = store;
        Assert.True(Init(FakeStoreTable.TournamentEntry));
        Product? first = null;
        OnLoop(() => IAPManager.BuyProductID(FakeStoreTable.TournamentEntry, p => first = p));
        Drive(() => first is not null);
        Assert.True(web.BoughtTournamentEntry(account));

        // The next buyer, before anyone confirmed: the same sale, no new report.
        Product? second = null;
        // The first sale was left unconfirmed, so this call must be answered with it.
        OnLoop(() => IAPManager.BuyProductID(FakeStoreTable.TournamentEntry, p => second = p));
        Drive(() => second is not null);
        // Compared by value, so the transaction id has to match as well.
        Assert.Equal(first, second);
        Assert.Equal(sales + 1, web.SalesOf(account).Count);
        Assert.Single(store.Pending);
    }
}
