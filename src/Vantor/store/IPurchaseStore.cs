namespace Quarnel;

/// <summary>The store's kinds of product; every product of this game is a consumable.</summary>
public enum ProductType { Consumable, NonConsumable }

/// <summary>A product the caller wants configured.</summary>
public sealed record ProductDefinition(string Id, ProductType Type);

/// <summary>The store's record of a known product; after a purchase it carries the store's transaction id.</summary>
public sealed record Product(string Id, ProductType Type, string LocalizedPriceString, string? TransactionId = null);

/// <summary>What the listener tells the store about a delivered purchase.</summary>
public enum PurchaseProcessingResult { Complete, Pending }

/// <summary>The store's handle once started: its known products, fetching more, purchasing, confirming.</summary>
public interface IStoreController
{
    /// <summary>The products the store knows; an id it does not know is not among them.</summary>
    IReadOnlyList<Product> Products { get; }
    void FetchAdditionalProducts(IReadOnlyList<ProductDefinition> products, Action onSuccess, Action<string> onFailure);
    void InitiatePurchase(string productId);
    /// <summary>Ends a purchase left pending; until then the store delivers it again at every start.</summary>
    void ConfirmPendingPurchase(Product product);
}

/// <summary>The store calls these back on the main loop, at the earliest on the next frame.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);
    void OnInitializeFailed(string reason, string? message);
    PurchaseProcessingResult ProcessPurchase(Product purchase);
    void OnPurchaseFailed(Product product, string reason);
}

/// <summary>A platform's in-app purchase store.</summary>
public interface IPurchaseStore
{
    void Initialize(IReadOnlyList<ProductDefinition> products, IStoreListener listener);
}
