/*
 * Stands in for a store whose replies come only when a test asks for them. Initialize and the
 * controller's fetch and purchase methods just record their arguments, and Started, FailStart and
 * FetchDone later call the recorded callbacks by index.
 */
using Quarnel;

namespace Vantor.Tests.store.Purchases;

/// <summary>A purchase store the test drives: starts, fetches and purchases wait until told.</summary>
internal sealed class ScriptedPurchaseStore : IPurchaseStore
{
    public List<(IReadOnlyList<ProductDefinition> Products, IStoreListener Listener)> Starts { get; } = new();
    public ScriptedController Controller { get; } = new();

    public void Initialize(IReadOnlyList<ProductDefinition> products, IStoreListener listener) => Starts.Add((products, listener));

    /// <summary>
    /// The products are added before the listener is told, so it finds them when it looks at the
    /// controller.
    /// </summary>
    public void Started(int start = 0)
    {
        Controller.Add(Starts[start].Products);
        Starts[start].Listener.OnInitialized(Controller);
    }

    public void FailStart(int start, string message) => Starts[start].Listener.OnInitializeFailed("PurchasingUnavailable", message);

    public IStoreListener Listener => Starts[^1].Listener;
}

internal sealed class ScriptedController : IStoreController
{
    private readonly List<Product> known = new();

    public IReadOnlyList<Product> Products => known;
    public List<(IReadOnlyList<ProductDefinition> Products, Action Done, Action<string> Failed)> Fetches { get; } = new();
    public List<string> Purchases { get; } = new();
    public List<Product> Confirmed { get; } = new();
    /// <summary>Ids this store does not know: starting or fetching them leaves them out.</summary>
    public HashSet<string> Unknown { get; } = new();

    /// <summary>
    /// Skips unknown ids and those already present, so an id is held once. The price comes from the
    /// id's length: "energia.10" has ten characters and costs "R$ 10,90".
    /// </summary>
    public void Add(IEnumerable<ProductDefinition> products)
    {
        foreach (var d in products)
            if (!Unknown.Contains(d.Id) && known.All(p => p.Id != d.Id)) known.Add(new Product(d.Id, d.Type, "R$ " + d.Id.Length + ",90"));
    }

    public void FetchAdditionalProducts(IReadOnlyList<ProductDefinition> products, Action onSuccess, Action<string> onFailure) =>
        Fetches.Add((products, onSuccess, onFailure));

    /// <summary>
    /// Adds the fetched products before reporting success, for the same reason as at a start.
    /// </summary>
    public void FetchDone(int i = 0)
    {
        Add(Fetches[i].Products);
        Fetches[i].Done();
    }

    public void InitiatePurchase(string productId) => Purchases.Add(productId);

    public void ConfirmPendingPurchase(Product product) => Confirmed.Add(product);

    /// <summary>
    /// Returns a copy with the transaction set and leaves the known product without one. Throws if
    /// the id has not been added.
    /// </summary>
    public Product Sale(string id, string transaction) => known.Single(p => p.Id == id) with { TransactionId = transaction };
}
