using System.Globalization;
using Engine;
using Quarnel;

namespace Vantor;

/// <summary>The store catalogue: the store products the client must always configure.</summary>
public sealed class IAPData
{
    /// <summary>The consumable product bought to enter a tournament.</summary>
    public string? TournamentId { get; set; }
}

/// <summary>
/// The process's store catalogue, fetched from the web API when first needed and kept. Loading
/// it also starts the purchase store with the catalogue's products.
/// </summary>
public static class GlobalsSubscription
{
    public static IAPData? IAPData { get => IAPDataSlot.Value; set => IAPDataSlot.Value = value; }
    private static readonly HostLocal<IAPData?> IAPDataSlot = new();

    /// <summary>
    /// Makes sure the catalogue is loaded; the callback gets true once it is (at once when it
    /// already was) and false when it could not be fetched, so a waiting caller can give up.
    /// </summary>
    public static void Init(Action<bool>? callback)
    {
        if (IAPData is not null)
        {
            callback?.Invoke(true);
            return;
        }
        var query = new Dictionary<string, string> { ["plataforma"] = ((int)BuildInfo.Plataforma).ToString(CultureInfo.InvariantCulture) };
        ServerManager.instance.GetData<IAPData>(ServerAPI.Config_GetStoreData, query, data => loadData(data, callback), () =>
        {
            DebugablePrimitive.softLog("error on config_getstoredata");
            callback?.Invoke(false);
        });
    }

    private static void loadData(IAPData data, Action<bool>? callback)
    {
        IAPData = data;
        IAPManager.Init(getDictionary, ok =>
        {
            if (!ok) DebugablePrimitive.error("failed to init iap");
            callback?.Invoke(true);
        });
    }

    /// <summary>The catalogue's products for the purchase store.</summary>
    public static Dictionary<string, ProductType> getDictionary()
    {
        var products = new Dictionary<string, ProductType>();
        if (IAPData?.TournamentId is { Length: > 0 } id) products[id] = ProductType.Consumable;
        return products;
    }
}
