using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fakes.Accounts;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// The store's routes: the catalogue, the energy packs of the store list, the player's balance,
// and the route on which a fake purchase store reports a sale, as a platform store's servers
// report to the maker's. A reported pack's energy is credited to the token's account.
public sealed partial class FakeWebApi
{
    public const string StoreDataPath = Api + "Config/GetStoreData";
    public const string EnergyStoreItemsPath = Api + "StoreItems";
    public const string UserDataPath = Api + "userdata";
    public const string FakeStorePurchasePath = Api + "fake-store/purchase";
    public const string TournamentProduct = "vantor.torneio.entrada";
    public const string SmallPack = "vantor.energia.10";
    public const string LargePack = "vantor.energia.50";
    /// <summary>A pack whose product no fake store sells.</summary>
    public const string RetiredPack = "vantor.energia.antigo";
    public const decimal StartingEnergy = 10;

    /// <summary>A sale as the fake store reported it.</summary>
    public sealed record StoreSale(string Product, string? Transaction);

    private readonly ConcurrentDictionary<int, decimal> energy = new();
    private readonly ConcurrentDictionary<int, List<StoreSale>> sales = new();

    /// <summary>The energy packs in the server's order: the large pack first, a retired one, and the small pack twice.</summary>
    public static JsonArray EnergyPacks() => new(
        Pack(1, "Pacote de 50 energias", LargePack, "19,90", 50),
        Pack(2, "Pacote de 10 energias", SmallPack, "4,99", 10),
        Pack(3, "Pacote antigo", RetiredPack, "1,99", 5),
        Pack(4, "Pacote de 10 energias (oferta)", SmallPack, "4,99", 10, promotion: true));

    private static JsonObject Pack(int id, string name, string code, string price, int units, bool promotion = false) => new()
    {
        ["id"] = id,
        ["idCategoria"] = 1,
        ["nome"] = name,
        ["codigo"] = code,
        ["valorMoedaDe"] = price,
        ["valorMoeda"] = price,
        ["valorEnergia"] = units,
        ["isPromocao"] = promotion,
        ["isAtivo"] = true,
        ["isValido"] = true,
        ["label"] = promotion ? "oferta" : "",
    };

    public decimal EnergyOf(Account a) => energy.GetOrAdd(a.AccountId, StartingEnergy);

    /// <summary>The account's balance as another road left it (a match played, a sign-up elsewhere).</summary>
    public void SetEnergy(Account a, decimal value) => energy[a.AccountId] = value;

    public IReadOnlyList<StoreSale> SalesOf(Account a)
    {
        var list = sales.GetOrAdd(a.AccountId, _ => new List<StoreSale>());
        lock (list) return list.ToArray();
    }

    /// <summary>Whether the account has a reported sale of the tournament entry.</summary>
    public bool BoughtTournamentEntry(Account a) => SalesOf(a).Any(s => s.Product == TournamentProduct);

    private void AddEnergyStoreRoutes()
    {
        Wrapped("GET", "Config/GetStoreData", r =>
            r.Query["plataforma"].ToString() == "3"
                ? new JsonObject { ["TournamentId"] = TournamentProduct }.ToJsonString()
                : Refuse(r, 400, "unknown platform"), token: false);
        Wrapped("POST", "StoreItems", StoreItems);
        foreach (var c in new[] { "userdata", "userdataRomano" })
            Wrapped("POST", c, r => WithBalance(UserDataOf(AccountOf(r)!), AccountOf(r)!).ToJsonString());
        Wrapped("POST", "fake-store/purchase", Sale);
    }

    private JsonObject WithBalance(JsonObject user, Account a)
    {
        if (user["Extrato"] is JsonObject statement) statement["NuSaldoMoeda"] = EnergyOf(a);
        return user;
    }

    private static string StoreItems(HttpRequest r)
    {
        int platform = 0, category = 0;
        try
        {
            if (JsonNode.Parse(BodyOf(r)) is JsonObject o)
            {
                if (o["plataforma"] is JsonValue p) p.TryGetValue(out platform);
                if (o["categoria"] is JsonValue c) c.TryGetValue(out category);
            }
        }
        catch (JsonException) { }
        return platform == 3 && category == 1 ? EnergyPacks().ToJsonString() : "[]";
    }

    // Only this machine may report sales; each report credits its pack's energy.
    private string Sale(HttpRequest r)
    {
        if (r.HttpContext.Connection.RemoteIpAddress is not { } from || !IPAddress.IsLoopback(from))
            return Refuse(r, 403, "sales are reported from this machine only");
        var account = AccountOf(r)!;
        string? product = Field(r, "produto");
        string? transaction = Field(r, "transacao");
        var pack = EnergyPacks().OfType<JsonObject>().FirstOrDefault(p => (string?)p["codigo"] == product);
        if (product is null || pack is null && product != TournamentProduct) return Refuse(r, 404, "no such product");
        var list = sales.GetOrAdd(account.AccountId, _ => new List<StoreSale>());
        lock (list) list.Add(new StoreSale(product, transaction));
        if (pack is not null)
        {
            decimal units = (int)pack["valorEnergia"]!;
            energy.AddOrUpdate(account.AccountId, StartingEnergy + units, (_, e) => e + units);
        }
        return "{\"Sucesso\":true,\"Mensagem\":\"" + (pack is null ? "0" : ((int)pack["valorEnergia"]!).ToString(CultureInfo.InvariantCulture)) + "\"}";
    }
}
