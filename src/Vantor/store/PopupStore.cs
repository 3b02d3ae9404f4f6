using Engine;
using Engine.Ui;
using Quarnel;

namespace Vantor
{
    /// <summary>
    /// The energy store, a popup of the older popup stack: it asks the web API for the energy
    /// packs, prices each with the store product of its code, lists them in the server's order
    /// and buys one on tap. After a purchase it closes and the player's data is reloaded, so
    /// the header's energy shows the new balance. When nothing can be sold it says why.
    /// </summary>
    public class PopupStore : MyDebugableComponent
    {
        public const string TemplateName = "PopupStore";
        public const string Opener = "EnergyPackStore";
        public const int EnergyCategory = 1;

        [TextKey]
        public static class Keys
        {
            public const string Title = "Store.Title";
            public const string Subtitle = "Store.Subtitle";
            public const string Unavailable = "Store.Unavailable";
            public const string Empty = "Store.Empty";
            public const string PurchaseFailed = "Store.PurchaseFailed";
        }

        public LojaItem? storeItemTemplate;
        public Transform? container;
        public Text? notice;

        private readonly List<LojaItem> rows = new();
        private bool setUp;

        public IReadOnlyList<LojaItem> Rows => rows;

        /// <summary>The header's way in: a navigation step that opens the store on the popup stack.</summary>
        public static Models.NavigationDefinition? HeaderNavigation() =>
            Resources.Load<SceneObject>(Opener) is { } opener
                ? new Models.NavigationDefinition { TargetType = Models.WindowType.Popup, TargetWindow = opener }
                : null;

        protected override void Start()
        {
            if (!setUp) Setup();
        }

        public void Setup()
        {
            setUp = true;
            AnalyticsManager.Instance?.SendDesignEvent("Click:Loja");
            ShowNotice(null);
            ServerManager.instance.GetStoreItems(EnergyCategory, (int)Globals.GetBuildPlatform(), OnStoreItems);
        }

        /// <summary>Fills the window from a store list given in place of the web API's (a staged screen).</summary>
        public void SetUpWith(string reply)
        {
            setUp = true;
            OnStoreItems(reply);
        }

        private void OnStoreItems(string? reply)
        {
            if (!this.Exists()) return;
            var items = Read(reply);
            if (items is not { Count: > 0 })
            {
                ShowNotice(Keys.Empty);
                return;
            }
            var products = new Dictionary<string, ProductType>();
            foreach (var item in items)
                if (item.codigo is { Length: > 0 } code) products.TryAdd(code, ProductType.Consumable);
            ServerManager.instance.ShowWaitingAnim("PopupStore");
            IAPManager.Init(() => products, ok =>
            {
                ServerManager.instance.HideWaitingAnim("PopupStore");
                if (!this.Exists() || !SceneObject.Exists()) return;
                if (!ok)
                {
                    ShowNotice(Keys.Unavailable);
                    return;
                }
                Fill(items);
            });
        }

        private static List<StoreItem>? Read(string? reply)
        {
            if (string.IsNullOrEmpty(reply)) return null;
            try { return WebJson.Deserialize<List<StoreItem>>(reply); }
            catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
            {
                DebugablePrimitive.log("store items unreadable: " + e.Message);
                return null;
            }
        }

        private void Fill(List<StoreItem> items)
        {
            var data = new List<LojaItemInfo>();
            foreach (var item in items)
            {
                if (item.codigo is not { Length: > 0 } code || IAPManager.GetProduct(code) is not { } product) continue;
                data.Add(new LojaItemInfo { desc = item.nome ?? "", price = product.LocalizedPriceString, productId = code, isEnergy = item.idCategoria == EnergyCategory });
            }
            if (data.Count == 0)
            {
                ShowNotice(Keys.Unavailable);
                return;
            }
            if (!storeItemTemplate.Exists() || container is null) return;
            foreach (var info in data)
            {
                var row = SceneObject.Instantiate(storeItemTemplate.SceneObject, container).GetComponent<LojaItem>()!;
                row.SceneObject.SetActive(true);
                row.Configure(info);
                rows.Add(row);
            }
        }

        /// <summary>A short line in the window, or none.</summary>
        public void ShowNotice(string? key)
        {
            if (!notice.Exists()) return;
            notice.Value = key is null ? "" : LanguageManager.TextById(key) ?? key;
            notice.SceneObject.SetActive(key is not null);
        }

        public string? NoticeText => notice.Exists() && notice.SceneObject.ActiveSelf ? notice.Value : null;

        public void OnClickClose()
        {
            Quarnel.Audio.Play("Click", 1f, 1f, true);
            PopupManager.instance.ClosePopup(false);
        }

        /// <summary>After a purchase: the new balance, with the coins-changed event, when the player data arrives.</summary>
        public static void ReloadPlayerData() =>
            // The older home offers a video for the play only while the energy is short of it.
            Globals.ReloadPlayerData(() => SceneObject.FindFirstObjectByType<ScreenMainMenu>()?.IsRewardAvailable());
    }

    /// <summary>Opens the energy store on the popup stack and goes: the window manager's step only carries it there.</summary>
    public sealed class OpenOnPopupStack : MyDebugableComponent
    {
        public string popupName = PopupStore.TemplateName;

        protected override void Awake()
        {
            PopupManager.instance.OpenPopup(popupName, true);
            SceneObject.Destroy(SceneObject);
        }
    }
}

/// <summary>The data of one store row.</summary>
public sealed class LojaItemInfo
{
    public string desc = "";
    public string price = "";
    public string productId = "";
    public bool isEnergy;
}

/// <summary>One row of the energy store: the pack, its price, and the button that buys it.</summary>
public class LojaItem : MyDebugableComponent
{
    public Text? itemDesc, itemPrice;
    public string productId = "";
    public Button? btn;
    public Image? energyIcon;

    private bool buying;

    public void Configure(LojaItemInfo info)
    {
        if (itemDesc.Exists()) itemDesc.Value = info.desc;
        if (itemPrice.Exists()) itemPrice.Value = info.price;
        productId = info.productId;
        if (energyIcon.Exists()) energyIcon.SceneObject.SetActive(info.isEnergy);
    }

    public void OnClickBuy()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        // One purchase per tap: a second tap while the store answers would only be refused.
        if (buying) return;
        buying = true;
        Quarnel.IAPManager.BuyProductID(productId, purchase =>
        {
            if (this.Exists()) buying = false;
            if (purchase is null)
            {
                if (this.Exists()) GetComponentInParent<Vantor.PopupStore>()?.ShowNotice(Vantor.PopupStore.Keys.PurchaseFailed);
                return;
            }
            // The web API credited the energy when the store reported the sale: nothing is left to grant.
            Quarnel.IAPManager.ConfirmPurchase(purchase);
            log("bought " + purchase.Id + " (" + purchase.TransactionId + ")");
            Vantor.PopupStore.ReloadPlayerData();
            // The store closes; a store the player already closed leaves the popup now on top alone.
            if (this.Exists() && GetComponentInParent<Vantor.PopupStore>() is { } store
                && Vantor.PopupManager.popupStack.TryPeek(out var top) && ReferenceEquals(top, store.SceneObject))
                Vantor.PopupManager.instance.ClosePopup(false);
        });
    }
}
