using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fakes.Accounts;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// The content catalogue, the store items and the clan purchase. The catalogue's badges carry
// the app identifiers of the pictures the client ships; one writes its identifier in another
// letter case and the currency item has no pictures.
public sealed partial class FakeWebApi
{
    public const string StoreItemsPath = "/api/Content/getAllStoreItems";
    public const string PurchasePath = "/api/Content/purchaseContent";

    /// <summary>The badges of the catalogue: content id, app identifier as sent, name, symbol and background colours.</summary>
    public static readonly (string Id, string AppIdentifier, string Name, string Symbol, string Background)[] Badges =
    [
        ("c-badge-01", "Clan_Badge_Star", "Estrela", "#FFD54A", "#1E3A8A"),
        ("c-badge-02", "Clan_Badge_Crown", "Coroa", "#FFE08A", "#7A1F1F"),
        ("c-badge-03", "Clan_Badge_Swords", "Espadas", "#E6E6E6", "#3B3B3B"),
        ("c-badge-04", "Clan_Badge_Tower", "Torre", "#F2E2C4", "#5B4636"),
        ("c-badge-05", "Clan_Badge_Bolt", "Raio", "#FFF176", "#4A148C"),
        ("c-badge-06", "Clan_Badge_Flame", "Chama", "#FFB74D", "#8E1B0E"),
        ("c-badge-07", "Clan_Badge_Moon", "Lua", "#E3F2FD", "#0D1B3D"),
        ("c-badge-08", "Clan_Badge_Shield", "Escudo", "#FFFFFF", "#1B5E20"),
        ("c-badge-09", "Clan_Badge_Anchor", "Âncora", "#B3E5FC", "#01579B"),
        // Written in another letter case than the client's picture.
        ("c-badge-10", "clan_badge_eagle", "Águia", "#FFCC80", "#3E2723"),
    ];

    public const string CurrencyContentId = "c-coins";

    // Each clan's inventory: the content ids bought, in order.
    private readonly ConcurrentDictionary<string, List<string>> clanInventories = new(StringComparer.Ordinal);

    private void AddStoreRoutes()
    {
        AddRoute("GET", StoreItemsPath, ReplyForm.WrappedEnvelope, _ => StoreItemList().ToJsonString());
        AddRoute("POST", PurchasePath, ReplyForm.WrappedEnvelope, Purchase, requiresToken: true);
        AddCosmeticRoutes();
        // The account's owned and applied texts.
        Wrapped("POST", "Inventory", r => new JsonObject { ["inventory"] = OwnedInventoryOf(AccountOf(r)!), ["appliedInventory"] = AppliedInventoryOf(AccountOf(r)!) }.ToJsonString());
    }

    /// <summary>The items the fake says an account owns ("frames/sounds/backgrounds"): every frame and the first four sounds.</summary>
    public string OwnedInventoryOf(Account a) => "0,1,2,3,4,5,6,7/0,1,2,3/0";

    public const string BadgePicturesPath = FilesPath + "badges/";

    // The catalogue's badge pictures as the maker's files host would have them: the client's
    // symbol in its colour over a disc of the background colour. Drawn once for every fake.
    private static readonly Lazy<Dictionary<string, byte[]>> BadgePictures = new(() =>
    {
        var shipped = global::ContentArt.ShippedImages();
        var drawn = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var b in Badges)
        {
            var symbol = shipped.Find(e => string.Equals(e.AppIdentifier, b.AppIdentifier, StringComparison.OrdinalIgnoreCase))?.Image;
            if (symbol is null) continue;
            var ground = global::UtilitiesService.hexToColor(b.Background);
            var ink = global::UtilitiesService.hexToColor(b.Symbol);
            var t = new Engine.Ui.Texture2D(symbol.Width, symbol.Height, b.AppIdentifier);
            t.Fill(ground.WithAlpha(0));
            Engine.Ui.ShapeRasterizer.FillCircle(t, new System.Numerics.Vector2(symbol.Width / 2f, symbol.Height / 2f), symbol.Width / 2f - 2, ground);
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                {
                    float a = symbol.GetPixel(x, y).A;
                    if (a > 0) t.SetPixel(x, y, Engine.Color.Lerp(t.GetPixel(x, y), ink, a));
                }
            drawn[BadgePicturesPath + b.AppIdentifier + ".png"] = Vantor.PictureFiles.EncodePng(t);
        }
        return drawn;
    });

    private JsonArray Catalogue()
    {
        var list = new JsonArray();
        foreach (var b in Badges)
            list.Add(new JsonObject
            {
                ["InternalName"] = "badge_" + b.Id[^2..],
                ["Id"] = b.Id,
                ["Name"] = b.Name,
                ["Description"] = "Símbolo de clã",
                ["Type"] = 11,
                ["SubType"] = 0,
                ["Key"] = b.Symbol,
                ["Value"] = b.Background,
                ["AppIdentifier"] = b.AppIdentifier,
                ["Status"] = 0,
                ["VIP"] = false,
                ["Images"] = new JsonArray(new JsonObject
                {
                    ["InternalName"] = "badge_" + b.Id[^2..] + "_image",
                    ["Id"] = b.Id + "-img",
                    ["ContentId"] = b.Id,
                    ["Type"] = 10,
                    ["Order"] = 0,
                    ["AlternateText"] = b.Name,
                    ["URI"] = FilesBase + BadgePicturesPath[FilesPath.Length..] + b.AppIdentifier + ".png",
                }),
            });
        list.Add(new JsonObject
        {
            ["InternalName"] = "coins",
            ["Id"] = CurrencyContentId,
            ["Name"] = "Moedas",
            ["Type"] = 1,
            ["SubType"] = 100,
            ["AppIdentifier"] = "Coins",
            ["Status"] = 0,
            ["VIP"] = false,
            ["Images"] = null,
        });
        return list;
    }

    private static JsonObject Currency() => new() { ["Code"] = "ZC", ["Name"] = "Moedas", ["LocalCode"] = "ZC", ["ContentId"] = CurrencyContentId };

    private static JsonArray StoreItemList()
    {
        var list = new JsonArray();
        // Sent out of order: the client orders them by internal name.
        foreach (var b in Badges.Reverse())
            list.Add(new JsonObject
            {
                ["Id"] = "s" + b.Id[1..],
                ["InternalName"] = "store_badge_" + b.Id[^2..],
                ["Category"] = "Clan",
                ["SubCategory"] = "Badge",
                ["TargetInventory"] = 20,
                ["Status"] = 0,
                ["Recurrency"] = 0,
                ["Currency"] = Currency(),
                ["Price"] = 100,
                ["ContentId"] = b.Id,
                ["Content"] = null,
            });
        // A clan item whose content the catalogue lacks keeps the content it came with.
        list.Add(new JsonObject
        {
            ["Id"] = "s-clan-rename",
            ["InternalName"] = "store_clan_rename",
            ["Category"] = "Clan",
            ["SubCategory"] = "Name",
            ["TargetInventory"] = 20,
            ["Status"] = 0,
            ["Recurrency"] = 0,
            ["Currency"] = Currency(),
            ["Price"] = 50,
            ["ContentId"] = "c-rename",
            ["Content"] = new JsonObject { ["Id"] = "c-rename", ["Name"] = "Troca de nome", ["Type"] = 0 },
        });
        return list;
    }

    /// <summary>The content ids bought for a clan, in order.</summary>
    public IReadOnlyList<string> ClanInventoryOf(string clanId)
    {
        var list = clanInventories.GetOrAdd(clanId, _ => new());
        lock (list) return list.ToArray();
    }

    // Only the token's own account may buy; the reply is the clan's whole inventory.
    private string Purchase(HttpRequest r)
    {
        var buyer = AccountOf(r)!;
        JsonObject? o;
        try { o = JsonNode.Parse(BodyOf(r)) as JsonObject; }
        catch (JsonException) { o = null; }
        if (o is null) return Refuse(r, 400, "not an object");
        if (o["PurchasedBy"] is not JsonValue by || !by.TryGetValue(out int buyerId) || buyerId != buyer.AccountId)
            return Refuse(r, 403, "a purchase for another buyer");
        string? contentId = o["ContentId"] is JsonValue c && c.TryGetValue(out string? s) ? s : null;
        string? clanId = o["Clan"] is JsonObject clan && clan["Id"] is JsonValue id && id.TryGetValue(out string? cs) ? cs : null;
        if (string.IsNullOrEmpty(contentId) || string.IsNullOrEmpty(clanId)) return Refuse(r, 400, "no content or clan");
        if (PurchaseForServiceClan(r, buyer, clanId, contentId) is { } serviceReply) return serviceReply;
        var owned = clanInventories.GetOrAdd(clanId, _ => new());
        var reply = new JsonArray();
        lock (owned)
        {
            owned.Add(contentId);
            for (int i = 0; i < owned.Count; i++)
                reply.Add(new JsonObject
                {
                    ["Id"] = clanId + "-inv-" + i.ToString(CultureInfo.InvariantCulture),
                    ["ClanId"] = clanId,
                    // The newest purchase is the active item.
                    ["Status"] = i == owned.Count - 1 ? 3 : 4,
                    ["ContentId"] = owned[i],
                    ["Content"] = null,
                });
        }
        return reply.ToJsonString();
    }
}
