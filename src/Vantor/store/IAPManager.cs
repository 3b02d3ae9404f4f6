using Engine;
using Vantor;

namespace Quarnel;

/// <summary>
/// The one door to the platform's purchase store. It starts the store once the store
/// catalogue is loaded, with its callers' products and the catalogue's; answers every start
/// request; hands out product records for prices; runs one purchase per product id at a time.
/// A purchase stays pending with the store until its caller confirms it, so money taken for
/// a grant that then failed is not lost: that purchase is delivered again and answers the next
/// buyer of its product instead of a second charge.
/// </summary>
public class IAPManager : DebugablePrimitive, IStoreListener
{
    /// <summary>The platform's store; the desktop's own unless a run or a test sets another. Another store is started anew.</summary>
    public static IPurchaseStore Store
    {
        get => StoreSlot.Value;
        set
        {
            StoreSlot.Value = value;
            m_StoreController = null;
            unconfirmed.Clear();
        }
    }
    private static readonly HostLocal<IPurchaseStore> StoreSlot = new(() => new DesktopPurchaseStore());

    private static IStoreController? m_StoreController { get => ControllerSlot.Value; set => ControllerSlot.Value = value; }
    private static readonly HostLocal<IStoreController?> ControllerSlot = new();

    private static Dictionary<string, Action<Product?>> purchaseCallbacks => CallbacksSlot.Value;
    private static readonly HostLocal<Dictionary<string, Action<Product?>>> CallbacksSlot = new(() => new());

    private static List<Action<bool>> initCallbacks => InitSlot.Value;
    private static readonly HostLocal<List<Action<bool>>> InitSlot = new(() => new());

    // Delivered purchases nobody has confirmed yet, by product id.
    private static Dictionary<string, Product> unconfirmed => UnconfirmedSlot.Value;
    private static readonly HostLocal<Dictionary<string, Product>> UnconfirmedSlot = new(() => new());

    public static bool IsInitialized() => m_StoreController is not null;

    /// <summary>
    /// Makes sure the catalogue is loaded, then starts the store or fetches the products it
    /// lacks; answers true when every requested product was asked for, false on a failure.
    /// </summary>
    public static void Init(Func<Dictionary<string, ProductType>> getProducts, Action<bool> initCallback)
    {
        GlobalsSubscription.Init(loaded =>
        {
            if (!loaded)
            {
                initCallback(false);
                return;
            }
            Continue(getProducts(), initCallback);
        });
    }

    private static void Continue(Dictionary<string, ProductType> products, Action<bool> initCallback)
    {
        foreach (var id in products.Keys) log("has product: " + id);
        if (m_StoreController is { } controller)
        {
            var known = controller.Products.Select(p => p.Id).ToHashSet();
            var missing = products.Where(p => !known.Contains(p.Key)).Select(p => new ProductDefinition(p.Key, p.Value)).ToList();
            if (missing.Count == 0)
            {
                initCallback(true);
                return;
            }
            controller.FetchAdditionalProducts(missing, () =>
            {
                log("Its okay");
                log("Okay, products: " + string.Concat(controller.Products.Select(p => p.Id + ", ")));
                initCallback(true);
            }, reason =>
            {
                log("ERROR " + reason);
                error("[IAPManager.Init] " + reason);
                initCallback(false);
            });
            return;
        }
        initCallbacks.Add(initCallback);
        var configuration = new List<ProductDefinition>();
        foreach (var (id, kind) in products)
        {
            log("Adicionando " + id);
            configuration.Add(new ProductDefinition(id, kind));
        }
        if (GlobalsSubscription.IAPData?.TournamentId is { Length: > 0 } tournament && configuration.All(d => d.Id != tournament))
        {
            log("Adicionando " + tournament);
            configuration.Add(new ProductDefinition(tournament, ProductType.Consumable));
        }
        Store.Initialize(configuration, new IAPManager());
    }

    /// <summary>The store's record of a product; null before the start or for a product the store does not know.</summary>
    public static Product? GetProduct(string id) => m_StoreController?.Products.FirstOrDefault(p => p.Id == id);

    /// <summary>
    /// Buys a product; the callback gets the purchase, or null when it failed, was refused,
    /// the store has not started, or a purchase of that product is already running. A purchase
    /// of that product that nobody confirmed answers at once, with no new charge.
    /// </summary>
    public static void BuyProductID(string productId, Action<Product?> callback)
    {
        if (m_StoreController is not { } controller || purchaseCallbacks.ContainsKey(productId))
        {
            callback(null);
            return;
        }
        if (unconfirmed.TryGetValue(productId, out var earlier))
        {
            log("unconfirmed purchase of " + productId + " answered again");
            callback(earlier);
            return;
        }
        purchaseCallbacks[productId] = callback;
        controller.InitiatePurchase(productId);
    }

    /// <summary>The caller has granted what the purchase paid for: the store may end it.</summary>
    public static void ConfirmPurchase(Product purchase)
    {
        unconfirmed.Remove(purchase.Id);
        m_StoreController?.ConfirmPendingPurchase(purchase);
    }

    /// <summary>No package manager on the desktop: no other app can be found.</summary>
    public static bool IsAppInstalled(string bundleID) => false;

    public void OnInitializeFailed(string reason, string? message)
    {
        string text = "OnInitializeFailed: " + message;
        error(text);
        PopupMessage.DynamicMessage = text;
        PanelsService.Instance?.Process(AdsManager.Instance?.noAdsPopupClassic);
        Answer(false);
    }

    public PurchaseProcessingResult ProcessPurchase(Product purchase)
    {
        unconfirmed[purchase.Id] = purchase;
        if (purchaseCallbacks.Remove(purchase.Id, out var callback)) callback(purchase);
        else log("purchase of " + purchase.Id + " waits for its buyer");
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(Product product, string reason)
    {
        log("purchase of " + product.Id + " failed: " + reason);
        if (purchaseCallbacks.Remove(product.Id, out var callback)) callback(null);
    }

    public void OnInitialized(IStoreController controller)
    {
        log("OnInitializeSuccess");
        m_StoreController = controller;
        log("Calling callback: " + initCallbacks.Count);
        Answer(true);
    }

    private static void Answer(bool ok)
    {
        var waiting = initCallbacks.ToList();
        initCallbacks.Clear();
        foreach (var cb in waiting) cb(ok);
    }
}
