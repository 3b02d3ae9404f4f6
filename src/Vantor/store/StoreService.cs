using Engine;
using Vantor;

/// <summary>
/// The items the server sells for catalogue content ("Content/getAllStoreItems"), loaded once
/// per engine host, and the purchase of one for a clan. The server settles the price; the client
/// sends only what is bought and for whom.
/// </summary>
public static class StoreService
{
    public static List<StoreItemDTO> StoreItems { get => StoreItemsSlot.Value; set => StoreItemsSlot.Value = value; }
    private static readonly HostLocal<List<StoreItemDTO>> StoreItemsSlot = new(() => new());

    // Purchases on their way, by item and clan: a second tap shares the first's answer.
    private static Dictionary<(string?, string?), Task<List<ClanInventoryItemDTO>?>> inFlight => inFlightSlot.Value;
    private static readonly HostLocal<Dictionary<(string?, string?), Task<List<ClanInventoryItemDTO>?>>> inFlightSlot = new(() => new());

    /// <summary>The purchase body: what is bought, by whom, for which clan.</summary>
    public class RequestModelPurchaseStoreItem
    {
        public RequestModelPurchaseStoreItem(string? contentId, int purchasedBy, ZoltTypes.InventoryTarget target, string? clanId, int targetUserId)
        {
            ContentId = contentId;
            PurchasedBy = purchasedBy;
            Clan = new ModelPurchaseClan { Id = clanId };
            User = new ModelPurchaseUser { UserId = targetUserId };
            InventoryTarget = target;
        }

        public string? ContentId { get; set; }
        public int PurchasedBy { get; set; }
        public ModelPurchaseClan Clan { get; set; }
        public ModelPurchaseUser User { get; set; }
        public ZoltTypes.InventoryTarget InventoryTarget { get; set; }
    }

    public class ModelPurchaseClan
    {
        public string? Id { get; set; }
    }

    public class ModelPurchaseUser
    {
        public int UserId { get; set; }
    }

    private static PanelsService? Windows => QServices.Instance?.PanelsService ?? PanelsService.Instance;

    public static bool Initialized() => StoreItems is { Count: > 0 };

    /// <summary>Loads the list unless it is loaded; true when it is loaded at the end.</summary>
    public static async Task<bool> Initialize(bool ShowProgress)
    {
        if (Initialized()) return true;
        var windows = Windows;
        try
        {
            if (ShowProgress) windows?.ShowProcessing();
            var reply = await WebService.WebRequest(Constants.GetEndpoints().StoreItems, Models.WebRequestMethod.GET, null, !ShowProgress, false);
            if (!reply.Success) return false;
            var items = WebService.ExtractData<List<StoreItemDTO>>(reply);
            if (items is null || items.Count == 0)
            {
                StoreItems = items ?? new();
                return false;
            }
            StoreItems = items.OrderBy(i => i.InternalName, StringComparer.InvariantCulture).ToList();
            var content = ContentService.Instance;
            if (content is not null && !content.Initialized()) await content.Initialize(false);
            foreach (var item in StoreItems)
                if (content?.GetContent(item.ContentId) is { } found) item.Content = found;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            DebugablePrimitive.error(ContentService.ExceptionPrefix + e.Message, nameof(StoreService));
            windows?.HideProcessing(false);
            windows?.ShowError(ZoltTypes.ErrorCodes.Store);
            return false;
        }
        finally
        {
            if (ShowProgress) windows?.HideProcessing(false);
        }
    }

    /// <summary>The list, or null when it is not loaded.</summary>
    public static List<StoreItemDTO>? GetStoreItems() => Guarded(() => Initialized() ? StoreItems : null);

    /// <summary>The item whose id is the identifier; failing that, the first whose content id is it.</summary>
    public static StoreItemDTO? GetStoreItems(string? identifier) => Guarded(() =>
        !Initialized() ? null : StoreItems.Find(i => i.Id == identifier) ?? StoreItems.Find(i => i.ContentId == identifier));

    /// <summary>A new list of the items of the category (and sub-category, unless empty), both ignoring case; null before loading.</summary>
    public static List<StoreItemDTO>? GetStoreItemsByCategory(string? category, string? subCategory) => Guarded(() =>
        !Initialized() ? null : StoreItems.Where(i => string.Equals(i.Category, category, StringComparison.OrdinalIgnoreCase)
            && (string.IsNullOrEmpty(subCategory) || string.Equals(i.SubCategory, subCategory, StringComparison.OrdinalIgnoreCase))).ToList());

    private static T? Guarded<T>(Func<T?> read) where T : class
    {
        try { return read(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            DebugablePrimitive.error(ContentService.ExceptionPrefix + e.Message, nameof(StoreService));
            Windows?.ShowError(ZoltTypes.ErrorCodes.Store);
            return null;
        }
    }

    /// <summary>
    /// Buys the item for the clan; the clan's inventory with each item's content filled from
    /// the catalogue, or null after warning 402. With progress the caller's overlay is up and
    /// a successful purchase hides it. A second purchase of the same item for the same clan
    /// while the first travels answers the first's result without a second request.
    /// </summary>
    public static Task<List<ClanInventoryItemDTO>?> PurchaseStoreItem(StoreItemDTO item, string? targetClan, bool ShowProgress)
    {
        var key = (item?.Id ?? item?.ContentId, targetClan);
        if (inFlight.TryGetValue(key, out var running)) return running;
        var task = Purchase(item, targetClan, ShowProgress);
        if (task.IsCompleted) return task;
        inFlight[key] = task;
        return Forget(key, task);
    }

    private static async Task<List<ClanInventoryItemDTO>?> Forget((string?, string?) key, Task<List<ClanInventoryItemDTO>?> task)
    {
        try { return await task; }
        finally { inFlight.Remove(key); }
    }

    private static async Task<List<ClanInventoryItemDTO>?> Purchase(StoreItemDTO? item, string? targetClan, bool ShowProgress)
    {
        var windows = Windows;
        try
        {
            if (!Initialized() || item is null) return null;
            var body = new RequestModelPurchaseStoreItem(item.ContentId, Globals.playerId, ZoltTypes.InventoryTarget.Clan, targetClan, 0);
            var reply = await WebService.WebRequest(Constants.GetEndpoints().StoreClanPurchase, Models.WebRequestMethod.POST, body, !ShowProgress, false);
            if (!reply.Success)
            {
                windows?.ShowError(ZoltTypes.ErrorCodes.StoreConsume);
                return null;
            }
            var list = WebService.ExtractData<List<ClanInventoryItemDTO>>(reply);
            if (list is null || list.Count == 0)
            {
                windows?.ShowError(ZoltTypes.ErrorCodes.StoreConsume);
                return null;
            }
            var content = ContentService.Instance;
            if (content is not null && !content.Initialized()) await content.Initialize(false);
            foreach (var owned in list)
                if (owned is not null && content?.GetContent(owned.ContentId) is { } found) owned.Content = found;
            if (ShowProgress) windows?.HideProcessing(false);
            return list;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            DebugablePrimitive.error(ContentService.ExceptionPrefix + e.Message, nameof(StoreService));
            windows?.HideProcessing(false);
            windows?.ShowError(ZoltTypes.ErrorCodes.StoreConsume);
            return null;
        }
    }
}
