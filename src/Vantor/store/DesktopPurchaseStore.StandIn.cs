using Engine;
using Quarnel;

namespace Vantor;

/// <summary>The products a fake store sells, with their localised prices.</summary>
public sealed record FakeStoreTable(IReadOnlyDictionary<string, string> Prices)
{
    public const string SmallPack = "vantor.energia.10";
    public const string LargePack = "vantor.energia.50";
    public const string TournamentEntry = "vantor.torneio.entrada";

    /// <summary>One price with a decimal point and one without, as stores localise them.</summary>
    public static FakeStoreTable Default { get; } = new(new Dictionary<string, string>
    {
        [SmallPack] = "R$ 4.99",
        [LargePack] = "R$ 20",
        [TournamentEntry] = "R$ 2.50",
    });

    public static FakeStoreTable Empty { get; } = new(new Dictionary<string, string>());
}

/// <summary>What a fake store does at its next start, fetch or purchase.</summary>
public enum FakeStoreOutcome { Succeed, Cancel, Fail, SucceedWithoutTransaction, FailToStart, FailToFetch }

/// <summary>
/// The purchase store of the desktop, where there is no platform store. Without a table it
/// knows no product: its start succeeds and every product stays unknown, so nothing can be
/// bought. A developer run's fake table sells its products at once, with transaction "FAKE-n",
/// unless a scripted outcome says otherwise; each sale is first reported to the web API, as a
/// platform store's servers report to the maker's. Its answers come on the next frame.
/// </summary>
[StandIn("the platform's purchase store: without a developer run's fake table it knows no product; the table sells at once")]
public sealed class DesktopPurchaseStore : IPurchaseStore
{
    public const string NotifyRoute = "fake-store/purchase";

    private readonly FakeStoreTable table;
    private readonly Queue<FakeStoreOutcome> script = new();
    private readonly List<Product> pending = new();
    private int transactions;

    public DesktopPurchaseStore(FakeStoreTable? table = null) => this.table = table ?? FakeStoreTable.Empty;

    public bool KnowsProducts => table.Prices.Count > 0;

    /// <summary>The purchases sold and not yet confirmed by the game.</summary>
    public IReadOnlyList<Product> Pending => pending;

    /// <summary>Outcomes for the next starts, fetches and purchases, in order; each is used once.</summary>
    public void Script(params FakeStoreOutcome[] outcomes)
    {
        foreach (var o in outcomes) script.Enqueue(o);
    }

    private bool Next(FakeStoreOutcome outcome)
    {
        if (script.Count == 0 || script.Peek() != outcome) return false;
        script.Dequeue();
        return true;
    }

    private static void Later(Action run) => EngineHost.Current.SyncContext.Post(_ => run(), null);

    public void Initialize(IReadOnlyList<ProductDefinition> products, IStoreListener listener)
    {
        bool fail = Next(FakeStoreOutcome.FailToStart);
        Later(() =>
        {
            if (fail)
            {
                listener.OnInitializeFailed("PurchasingUnavailable", "the fake store was told to fail its start");
                return;
            }
            var controller = new Controller(this, listener);
            controller.Add(products);
            listener.OnInitialized(controller);
            // A sale the game never confirmed comes again with every start.
            foreach (var p in pending.ToList()) Deliver(listener, p);
        });
    }

    private void Deliver(IStoreListener listener, Product sale)
    {
        if (listener.ProcessPurchase(sale) == PurchaseProcessingResult.Complete) pending.Remove(sale);
    }

    private sealed class Controller(DesktopPurchaseStore store, IStoreListener listener) : IStoreController
    {
        private readonly List<Product> known = new();

        public IReadOnlyList<Product> Products => known;

        // Only products of the table become known; the others stay unknown without an error.
        public void Add(IEnumerable<ProductDefinition> products)
        {
            foreach (var d in products)
                if (store.table.Prices.TryGetValue(d.Id, out var price) && known.All(p => p.Id != d.Id))
                    known.Add(new Product(d.Id, d.Type, price));
        }

        public void FetchAdditionalProducts(IReadOnlyList<ProductDefinition> products, Action onSuccess, Action<string> onFailure)
        {
            bool fail = store.Next(FakeStoreOutcome.FailToFetch);
            Later(() =>
            {
                if (fail)
                {
                    onFailure("ProductUnavailable");
                    return;
                }
                Add(products);
                onSuccess();
            });
        }

        public void InitiatePurchase(string productId)
        {
            var product = known.FirstOrDefault(p => p.Id == productId) ?? new Product(productId, ProductType.Consumable, "");
            FakeStoreOutcome outcome = store.script.Count > 0 && store.script.Peek() is FakeStoreOutcome.Cancel or FakeStoreOutcome.Fail or FakeStoreOutcome.SucceedWithoutTransaction or FakeStoreOutcome.Succeed
                ? store.script.Dequeue()
                : FakeStoreOutcome.Succeed;
            if (!known.Contains(product))
            {
                Later(() => listener.OnPurchaseFailed(product, "ProductUnavailable"));
                return;
            }
            switch (outcome)
            {
                case FakeStoreOutcome.Cancel:
                    Later(() => listener.OnPurchaseFailed(product, "UserCancelled"));
                    return;
                case FakeStoreOutcome.Fail:
                    Later(() => listener.OnPurchaseFailed(product, "PaymentDeclined"));
                    return;
            }
            string? transaction = outcome == FakeStoreOutcome.SucceedWithoutTransaction ? null : "FAKE-" + ++store.transactions;
            var sale = product with { TransactionId = transaction };
            store.pending.Add(sale);
            Notify(sale);
        }

        // The web API credits the sale before the game hears of it.
        private void Notify(Product sale)
        {
            var rest = ServerManager.instance;
            string body = WebJson.Serialize(new FakeStorePurchase { produto = sale.Id, transacao = sale.TransactionId });
            rest.StartRoutine(rest.CallWebAPI(NotifyRoute, body, reply =>
            {
                if (reply is null)
                {
                    store.pending.Remove(sale);
                    listener.OnPurchaseFailed(sale, "the web API did not take the sale");
                    return;
                }
                store.Deliver(listener, sale);
            }, "POST"));
        }

        public void ConfirmPendingPurchase(Product product) => store.pending.Remove(product);
    }
}

/// <summary>The sale a fake store reports to the web API.</summary>
public sealed class FakeStorePurchase
{
    public string produto { get; set; } = "";
    public string? transacao { get; set; }
}
