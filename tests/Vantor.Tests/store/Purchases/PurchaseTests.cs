/*
 * Checks the callback rules of IAPManager without a web API or a real store. ScriptedPurchaseStore
 * only records what it is asked, and the test then completes or fails a start, fetch or purchase
 * by hand, so the order of events is fixed. Init must be called before a start can be completed,
 * and most purchase tests go through Start for that. The catalogue data is set in the constructor,
 * so its entry product joins every start.
 */
using Engine;
using Quarnel;
using Vantor.Zolt;

namespace Vantor.Tests.store.Purchases;

/// <summary>The purchase wrapper against a scripted store, with the catalogue already loaded.</summary>
public sealed class PurchaseTests : IDisposable
{
    private const string Entry = "torneio.entrada";
    private const string Pack = "energia.10";

    private readonly GameHost game = new();
    private readonly ScriptedPurchaseStore store = new();

    /// <summary>
    /// The UI, the templates and the AdsManager are needed by the failed start, which opens a
    /// warning window. Setting IAPData here means that Init already has its catalogue.
    /// </summary>
    public PurchaseTests()
    {
        Boot.InstallUi(game.Host);
        StoreTemplates.Register(game.Host.Resources);
        new SceneObject("AdsManager").AddComponent<AdsManager>();
        game.Step();
        IAPManager.Store = store;
        GlobalsSubscription.IAPData = new IAPData { TournamentId = Entry };
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Init takes a function that builds the products, so the ids are wrapped and turned into a
    /// dictionary when that function is called.
    /// </summary>
    private static Func<Dictionary<string, ProductType>> Products(params string[] ids) =>
        () => ids.ToDictionary(id => id, _ => ProductType.Consumable);

    /// <summary>
    /// Runs Init and completes the newest start. It suits a store that has not started yet, since a
    /// started one answers Init without adding a start.
    /// </summary>
    private void Start(params string[] ids)
    {
        bool? answer = null;
        IAPManager.Init(Products(ids), ok => answer = ok);
        store.Started(store.Starts.Count - 1);
        Assert.True(answer);
    }

    [Fact]
    public void Two_inits_before_a_start_request_two_starts_and_the_first_to_complete_answers_both()
    {
        var answers = new List<string>();
        IAPManager.Init(Products(Pack), ok => answers.Add("a " + ok));
        IAPManager.Init(Products("energia.50"), ok => answers.Add("b " + ok));
        Assert.Equal(2, store.Starts.Count);
        // Each start has its caller's products, then the catalogue's entry product.
        Assert.Equal([Pack, Entry], store.Starts[0].Products.Select(p => p.Id));
        Assert.All(store.Starts[0].Products, p => Assert.Equal(ProductType.Consumable, p.Type));
        Assert.Empty(answers);

        // Only start 0 is completed. Caller b asked through start 1 and is answered all the same.
        store.Started(0);
        Assert.Equal(["a True", "b True"], answers);
        Assert.True(IAPManager.IsInitialized());
    }

    [Fact]
    public void A_failed_start_answers_every_waiting_caller_false_in_the_classic_window_even_on_the_Roman_map_and_a_later_init_tries_again()
    {
        // Sets the Roman map so that the classic window below cannot be explained by the map in
        // use.
        World.SetMapType(MapType.ROMA);
        var answers = new List<bool>();
        IAPManager.Init(Products(Pack), answers.Add);
        IAPManager.Init(Products(Pack), answers.Add);
        // One failure answers both callers, though each had requested a start of its own.
        store.FailStart(0, "sem loja");
        Assert.Equal([false, false], answers);
        game.Step();
        var window = PanelsService.WindowsManager!.Warning!;
        Assert.StartsWith(AdsManager.NoAdsClassic, window.Name);
        Assert.Equal("OnInitializeFailed: sem loja", window.GetComponent<PopupMessage>()!.textDynamicError!.Value);
        Assert.False(IAPManager.IsInitialized());

        IAPManager.Init(Products(Pack), answers.Add);
        // The failure did not end the matter: a third start is requested, and it is completed by
        // its index, 2.
        Assert.Equal(3, store.Starts.Count);
        store.Started(2);
        Assert.Equal([false, false, true], answers);
    }

    [Fact]
    public void A_started_store_answers_at_once_when_it_knows_every_product_and_fetches_the_missing_ones_otherwise()
    {
        Start(Pack);
        bool? known = null;
        // Entry was not passed to Start but came in from the catalogue, so both products are known
        // and no fetch is made.
        IAPManager.Init(Products(Pack, Entry), ok => known = ok);
        Assert.True(known);
        Assert.Empty(store.Controller.Fetches);

        var answers = new List<bool>();
        IAPManager.Init(Products(Pack, "energia.50"), answers.Add);
        // Only the missing id is fetched; the pack known since the start is left out.
        Assert.Equal(["energia.50"], store.Controller.Fetches[0].Products.Select(p => p.Id));
        store.Controller.FetchDone(0);
        IAPManager.Init(Products("energia.99"), answers.Add);
        store.Controller.Fetches[1].Failed("ProductUnavailable");
        Assert.Equal([true, false], answers);
        // Both fetches ran on the store already started.
        Assert.Single(store.Starts);
    }

    [Fact]
    public void GetProduct_is_null_before_the_start_and_for_an_id_the_store_does_not_know()
    {
        // Must be set before the start, because the controller leaves out unknown ids at the
        // moment the products are added.
        store.Controller.Unknown.Add("energia.antigo");
        Assert.Null(IAPManager.GetProduct(Pack));
        Start(Pack, "energia.antigo");
        Assert.Equal(Pack, IAPManager.GetProduct(Pack)!.Id);
        Assert.Null(IAPManager.GetProduct("energia.antigo"));
        Assert.Null(IAPManager.GetProduct("nada"));
    }

    [Fact]
    public void A_second_buy_of_one_product_answers_null_at_once_and_the_first_still_gets_its_purchase()
    {
        var answers = new List<string>();
        IAPManager.BuyProductID(Pack, p => answers.Add("before start " + (p?.Id ?? "null")));
        Start(Pack);
        IAPManager.BuyProductID(Pack, p => answers.Add("first " + (p?.TransactionId ?? "null")));
        IAPManager.BuyProductID(Pack, p => answers.Add("second " + (p?.TransactionId ?? "null")));
        // The first buyer is still waiting. The refused calls did not reach the store, which saw
        // the pack once.
        Assert.Equal(["before start null", "second null"], answers);
        Assert.Equal([Pack], store.Controller.Purchases);

        // Pending tells the store to keep the purchase open until it is confirmed, even though the
        // buyer has been answered.
        Assert.Equal(PurchaseProcessingResult.Pending, store.Listener.ProcessPurchase(store.Controller.Sale(Pack, "T-1")));
        Assert.Equal("first T-1", answers[^1]);
        // A refused purchase answers null; the product can be bought again.
        IAPManager.BuyProductID(Entry, p => answers.Add("entry " + (p?.Id ?? "null")));
        store.Listener.OnPurchaseFailed(new Product(Entry, ProductType.Consumable, ""), "UserCancelled");
        Assert.Equal("entry null", answers[^1]);
        IAPManager.BuyProductID(Entry, _ => { });
        // The pack was requested once and the entry twice, as the refusal freed the entry for
        // another attempt.
        Assert.Equal([Pack, Entry, Entry], store.Controller.Purchases);
    }

    [Fact]
    public void An_unconfirmed_purchase_waits_for_its_next_buyer_and_is_never_charged_twice()
    {
        Start(Pack, Entry);
        // Delivered again at start, with nobody buying: it stays with the store.
        var earlier = store.Controller.Sale(Entry, "T-7");
        Assert.Equal(PurchaseProcessingResult.Pending, store.Listener.ProcessPurchase(earlier));
        Assert.Empty(store.Controller.Confirmed);

        Product? answered = null;
        IAPManager.BuyProductID(Entry, p => answered = p);
        // Answered within the call itself from the purchase kept earlier, with nothing sent to the
        // store.
        Assert.Equal(earlier, answered);
        Assert.Empty(store.Controller.Purchases);

        // The caller's grant failed and it did not confirm: the next buyer gets the same purchase.
        answered = null;
        IAPManager.BuyProductID(Entry, p => answered = p);
        Assert.Equal("T-7", answered!.TransactionId);
        Assert.Empty(store.Controller.Purchases);

        // Confirming ends the reuse: the next buy of the entry is the first one to reach the
        // store.
        IAPManager.ConfirmPurchase(answered);
        Assert.Equal([earlier], store.Controller.Confirmed);
        IAPManager.BuyProductID(Entry, _ => { });
        Assert.Equal([Entry], store.Controller.Purchases);
    }
}
