/*
 * Answers the clan service's HTTP calls from in-memory state and logs who made them.
 * AddClanServiceRoutes registers handlers through one local wrapper, which finds the token's
 * account, parses the body once, leaves it in HttpContext.Items for Json to read, and runs the
 * handler while holding World.Gate. A handler makes its checks, reads or changes the model and
 * returns an envelope from Accepted or Refused, whose payload is built afresh from that model.
 * PurchaseForServiceClan and BasicUserWithClan take the gate themselves. The actor log has its own
 * lock, apart from the clan state.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fakes.Accounts;
using Fakes.Clans;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// The clan service's routes ("Clan/…" and "Content/setActive") over the shared clan model.
// Every change takes its actor from the token, never from the body: a body that names
// another user as the actor is refused, as is a change without the rank for it. Refusals
// are envelopes with Success false and a Message, as the real service answers.
public sealed partial class FakeWebApi
{
    public const string ClanProfilePath = "/api/Clan/getProfile";
    public const string ClanSearchPath = "/api/Clan/getAll";
    public const string ClanRequestsPath = "/api/Clan/getRequests";
    public const string ClanUserRequestsPath = "/api/Clan/GetRequestsByUser";
    public const string ClanCreatePath = "/api/Clan/Create";
    public const string ClanUpdatePath = "/api/Clan/Update";
    public const string ClanLeavePath = "/api/Clan/LeaveClan";
    public const string ClanManagePath = "/api/Clan/manageMember";
    public const string ClanRequestProcessPath = "/api/Clan/ClanRequestProcess";
    public const string ClanCreateRequestPath = "/api/Clan/CreateRequest";
    public const string SetActivePath = "/api/Content/setActive";

    /// <summary>
    /// Sent when the user in the body is not the token's account. CreateClan and GetUserRequests
    /// also send it when the body names nobody, since a null id never equals the account's;
    /// LeaveClan lets a missing name pass.
    /// </summary>
    public const string NotYourselfMessage = "Ação em nome de outro usuário.";
    /// <summary>
    /// Covers outsiders as well as low ranks: RoleOf gives a non-member ServiceRoles.None, and
    /// GetClanRequests sends this even when the clan does not exist.
    /// </summary>
    public const string NoRankMessage = "Cargo insuficiente.";

    private ClanWorld World => Accounts.Clans;

    /// <summary>Each clan request with the nickname its token named.</summary>
    public IReadOnlyList<(string Path, string Actor)> ClanActors
    {
        get { lock (clanActors) return clanActors.ToArray(); }
    }
    private readonly List<(string Path, string Actor)> clanActors = new();

    /// <summary>
    /// Matched as case-sensitive prefixes, so the closing slash matters: "/api/Cla/" does not take
    /// in "/api/Clan/getAll", which has its own entry.
    /// </summary>
    private static readonly string[] ClanPrefixes = ["/api/Clan/", "/api/ClanV2/", "/api/Cla/", "/api/ClaMember/", "/api/RankingCla", "/api/Content/setActive", PurchasePath, ClanBadgesPath];

    // Every clan request is logged with the account its token named.
    private void NoteClanActor(string path, Account actor)
    {
        if (!ClanPrefixes.Any(p => path.StartsWith(p, StringComparison.Ordinal))) return;
        lock (clanActors) clanActors.Add((path, actor.Nickname));
    }

    /// <summary>The clan models emptied and the actor log with them.</summary>
    public void ResetClans()
    {
        World.Clear();
        lock (clanActors) clanActors.Clear();
    }

    private void AddClanServiceRoutes()
    {
        // Wraps each handler in the shared steps: account, body, lock. A new clan route should go
        // through here, or its handler finds no parsed body in Json and runs without the gate.
        void Add(string path, Func<HttpRequest, Account, string> handler) =>
            AddRoute("POST", path, ReplyForm.WrappedString, r =>
            {
                // The ! leans on requiresToken: true at the end of this registration; the handlers
                // do not check for a null actor.
                var actor = AccountOf(r)!;
                JsonNode? body;
                string text = BodyOf(r);
                // JsonNode.Parse throws on empty text, so an empty body is turned into null first;
                // LeaveClan and SearchClans accept that.
                try { body = text.Trim().Length == 0 ? null : JsonNode.Parse(text); }
                catch (JsonException) { return Refused("unreadable body"); }
                r.HttpContext.Items["json"] = body;
                // One lock spans a handler's checks and its changes. Without it two CreateClan
                // calls with the same name could both pass the uniqueness test before either clan
                // is added.
                lock (World.Gate) return handler(r, actor);
            }, requiresToken: true);
        Add(ClanProfilePath, (r, _) => GetProfile(Json(r)));
        Add(ClanSearchPath, (r, _) => SearchClans(Json(r)));
        Add(ClanRequestsPath, GetClanRequests);
        Add(ClanUserRequestsPath, GetUserRequests);
        Add(ClanCreatePath, CreateClan);
        Add(ClanUpdatePath, UpdateClan);
        Add(ClanLeavePath, LeaveClan);
        Add(ClanManagePath, ManageMember);
        Add(ClanRequestProcessPath, ProcessRequest);
        Add(ClanCreateRequestPath, CreateRequest);
        Add(SetActivePath, SetActive);
    }

    private static JsonNode? Json(HttpRequest r) => r.HttpContext.Items["json"] as JsonNode;

    /// <summary>A successful envelope with this payload, as JSON text (the route wraps it as a string literal).</summary>
    public static string Accepted(JsonNode? data) => new JsonObject
    {
        ["Success"] = true,
        ["Code"] = 0,
        ["Message"] = "",
        ["Data"] = data,
        ["TimeZone"] = "E. South America Standard Time",
        ["Date"] = "2024-09-27T17:33:58",
    }.ToJsonString();

    /// <summary>A refusal envelope with the service's own message.</summary>
    public static string Refused(string message) => new JsonObject
    {
        ["Success"] = false,
        ["Code"] = 500,
        ["Message"] = message,
        ["Data"] = null,
        ["TimeZone"] = "E. South America Standard Time",
        ["Date"] = "2024-09-27T17:33:58",
    }.ToJsonString();

    /// <summary>
    /// Yields null for a missing key, a JSON null and a value of another kind, so {"Tag":5} reads
    /// as no Tag. An empty string comes back as "", which is not the same as absent.
    /// </summary>
    private static string? Str(JsonNode? node, string key) =>
        node is JsonObject o && o[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private static long? Num(JsonNode? node, string key) =>
        node is JsonObject o && o[key] is JsonValue v && v.TryGetValue(out long n) ? n : null;

    private static int? UserIdIn(JsonNode? node, string key) =>
        node is JsonObject o && o[key] is JsonObject u && u["UserId"] is JsonValue v && v.TryGetValue(out int n) ? n : null;

    // A membership record names its user under "User".
    private static int? MemberUserId(JsonNode? node, string key) => node is JsonObject o ? UserIdIn(o[key], "User") : null;

    private Account? AccountById(int id) => Accounts.All().FirstOrDefault(a => a.AccountId == id);

    /// <summary>The user record of the newer API, carrying the clan-service clan.</summary>
    public JsonObject BasicUserWithClan(Account a)
    {
        var user = BasicUser(a);
        // A handler that gets here through UserNode already holds the gate; taking it again works
        // because a C# lock can be re-entered by the same thread. ClanId becomes a JSON null for a
        // player without a clan.
        lock (World.Gate) user["ClanId"] = World.ServiceClanOf(a.AccountId)?.Id;
        return user;
    }

    private JsonObject UserNode(int id) => AccountById(id) is { } a ? BasicUserWithClan(a) : new JsonObject { ["UserId"] = id };

    /// <summary>
    /// The Id comes from the position in Inventory, so the second item of clan "c" is "c-inv-1". It
    /// stays the same only while items are appended and none is removed or moved.
    /// </summary>
    private static JsonObject Item(ServiceClan clan, int index) => new()
    {
        ["Id"] = clan.Id + "-inv-" + index.ToString(CultureInfo.InvariantCulture),
        ["ClanId"] = clan.Id,
        ["Status"] = clan.Inventory[index] == clan.ActiveContent ? 3 : 4,
        ["ContentId"] = clan.Inventory[index],
        ["Content"] = null,
    };

    /// <summary>
    /// Keeps the index from the whole inventory when filtering. With items A and B and B active,
    /// activeOnly gives the single item with suffix "-inv-1", the same Id it has in the full list.
    /// </summary>
    private static JsonArray InventoryOf(ServiceClan clan, bool activeOnly)
    {
        var list = new JsonArray();
        for (int i = 0; i < clan.Inventory.Count; i++)
            if (!activeOnly || clan.Inventory[i] == clan.ActiveContent) list.Add(Item(clan, i));
        return list;
    }

    private JsonObject Summary(ServiceClan clan) => new()
    {
        ["Id"] = clan.Id,
        ["Type"] = 0,
        ["Name"] = clan.Name,
        ["Tag"] = clan.Tag,
        ["Motto"] = clan.Motto,
        ["Motd"] = clan.Motd,
        ["Level"] = clan.Level,
        ["ActiveInventory"] = InventoryOf(clan, activeOnly: true),
        ["ZoltCoins"] = 0,
        ["Creator"] = UserNode(clan.CreatorId),
    };

    private JsonObject Member(ServiceClan clan, int userId) => new()
    {
        ["Id"] = clan.Id + "-m-" + userId.ToString(CultureInfo.InvariantCulture),
        ["ClanId"] = clan.Id,
        ["User"] = UserNode(userId),
        ["Role"] = clan.Members[userId],
    };

    private JsonArray Members(ServiceClan clan) => new(clan.Members.Keys.Select(id => (JsonNode)Member(clan, id)).ToArray());

    private JsonObject Request(ServiceRequest q) => new()
    {
        ["Id"] = q.Id,
        ["ClanId"] = q.ClanId,
        ["Type"] = q.Type,
        ["Status"] = q.Status,
        ["User"] = UserNode(q.UserId),
    };

    /// <summary>
    /// Only Status 1 counts as pending; a request with another status stays out of the reply even
    /// while it is in World.ServiceRequests.
    /// </summary>
    private JsonArray PendingOfClan(string clanId) =>
        new(World.ServiceRequests.Where(q => q.ClanId == clanId && q.Status == 1).Select(q => (JsonNode)Request(q)).ToArray());

    private JsonArray PendingOfUser(int userId) =>
        new(World.ServiceRequests.Where(q => q.UserId == userId && q.Status == 1).Select(q => (JsonNode)Request(q)).ToArray());

    private JsonObject Profile(ServiceClan clan, bool full) => new()
    {
        ["Clan"] = Summary(clan),
        ["SubClans"] = new JsonArray(),
        ["Requests"] = full ? PendingOfClan(clan.Id) : new JsonArray(),
        ["Members"] = full ? Members(clan) : new JsonArray(),
        ["Inventory"] = full ? InventoryOf(clan, activeOnly: false) : new JsonArray(),
    };

    /// <summary>
    /// A non-member gets None instead of an exception. The rank checks compare with &lt;=
    /// SquadCommander, so they turn outsiders away as long as None does not rank above it.
    /// </summary>
    private int RoleOf(ServiceClan clan, int userId) => clan.Members.GetValueOrDefault(userId, ServiceRoles.None);

    // ---- Reads ----

    private string GetProfile(JsonNode? body)
    {
        var clan = World.ServiceClanById(Str(body, "ClanId"));
        if (clan is null) return Refused("Clã não encontrado.");
        bool full = body is JsonObject o && o["FullProfile"] is JsonValue v && v.TryGetValue(out bool b) && b;
        return Accepted(Profile(clan, full));
    }

    // The body is the text as a JSON string; an empty text finds every clan.
    private string SearchClans(JsonNode? body)
    {
        string text = body is JsonValue v && v.TryGetValue(out string? s) ? s ?? "" : "";
        var found = World.Service.Where(c => text.Length == 0
            || c.Name.Contains(text, StringComparison.OrdinalIgnoreCase) || c.Tag.Contains(text, StringComparison.OrdinalIgnoreCase));
        return Accepted(new JsonArray(found.Select(c => (JsonNode)Summary(c)).ToArray()));
    }

    private string GetClanRequests(HttpRequest r, Account actor)
    {
        var clan = World.ServiceClanById(Str(Json(r), "ClanId"));
        if (clan is null || !clan.Members.ContainsKey(actor.AccountId)) return Refused(NoRankMessage);
        return Accepted(PendingOfClan(clan.Id));
    }

    private string GetUserRequests(HttpRequest r, Account actor)
    {
        if (Num(Json(r), "UserId") != actor.AccountId) return Refused(NotYourselfMessage);
        return Accepted(PendingOfUser(actor.AccountId));
    }

    // ---- Changes ----

    private string CreateClan(HttpRequest r, Account actor)
    {
        var body = Json(r);
        if (UserIdIn(body, "Creator") != actor.AccountId) return Refused(NotYourselfMessage);
        if (World.ServiceClanOf(actor.AccountId) is not null) return Refused("Você já está em um clã.");
        string name = Str(body, "Name") ?? "", tag = Str(body, "Tag") ?? "";
        if (name.Length == 0 || tag.Length == 0) return Refused("Nome e tag são obrigatórios.");
        // Ignores case and compares like with like: "Lobos" blocks "LOBOS", but a name may equal
        // another clan's tag.
        if (World.Service.Any(c => c.Name.Equals(name, StringComparison.OrdinalIgnoreCase) || c.Tag.Equals(tag, StringComparison.OrdinalIgnoreCase)))
            return Refused("Nome ou tag já existe.");
        var clan = World.AddServiceClan(name, tag, actor.AccountId);
        clan.Motto = Str(body, "Motto") ?? "";
        clan.Motd = Str(body, "Motd") ?? "";
        return Accepted(Profile(clan, full: true));
    }

    private string UpdateClan(HttpRequest r, Account actor)
    {
        var body = Json(r);
        var clan = World.ServiceClanById(Str(body, "Id"));
        if (clan is null) return Refused("Clã não encontrado.");
        if (RoleOf(clan, actor.AccountId) <= ServiceRoles.SquadCommander) return Refused(NoRankMessage);
        // Fields that are absent or not strings keep their old value; an empty Motto or Motd is a
        // value and clears the text.
        clan.Name = Str(body, "Name") ?? clan.Name;
        clan.Tag = Str(body, "Tag") ?? clan.Tag;
        clan.Motto = Str(body, "Motto") ?? clan.Motto;
        clan.Motd = Str(body, "Motd") ?? clan.Motd;
        return Accepted(Summary(clan));
    }

    private string SetActive(HttpRequest r, Account actor)
    {
        var body = Json(r);
        var clan = World.ServiceClanById(Str(body, "ClanId"));
        if (clan is null) return Refused("Clã não encontrado.");
        if (RoleOf(clan, actor.AccountId) <= ServiceRoles.SquadCommander) return Refused(NoRankMessage);
        string? content = Str(body, "ContentId");
        // Keeps ActiveContent pointing at an item the clan owns, which InventoryOf needs to mark
        // one as active. With A active, choosing B makes A's Status 4 and B's 3 in the reply.
        if (content is null || !clan.Inventory.Contains(content)) return Refused("Item não pertence ao clã.");
        clan.ActiveContent = content;
        return Accepted(InventoryOf(clan, activeOnly: false));
    }

    // The body is the leaver's own membership, or nothing; the token decides who leaves.
    private string LeaveClan(HttpRequest r, Account actor)
    {
        var body = Json(r);
        if (body is JsonObject && UserIdIn(body, "User") is { } named && named != actor.AccountId) return Refused(NotYourselfMessage);
        var clan = World.ServiceClanOf(actor.AccountId);
        if (clan is null) return Refused("Você não está em um clã.");
        // An owner among three members is refused, but an owner alone may go, and the clan then
        // ends below.
        if (clan.Members[actor.AccountId] == ServiceRoles.Owner && clan.Members.Count > 1) return Refused("O dono não pode sair com membros no clã.");
        clan.Members.Remove(actor.AccountId);
        // An empty clan is dropped, which also frees its name and tag, because CreateClan compares
        // with the clans in World.Service.
        if (clan.Members.Count == 0) World.Service.Remove(clan);
        return Accepted(null);
    }

    /// <summary>A purchase for a clan of the service: the buyer needs the rank; the newest item is put in use.</summary>
    private string? PurchaseForServiceClan(HttpRequest r, Account buyer, string clanId, string contentId)
    {
        lock (World.Gate)
        {
            var clan = World.ServiceClanById(clanId);
            // Null tells the caller that the service has no such clan, as distinct from a refusal,
            // which is text.
            if (clan is null) return null;
            if (RoleOf(clan, buyer.AccountId) <= ServiceRoles.SquadCommander) return Refuse(r, 403, NoRankMessage);
            // Buying an owned item again adds no second copy but still puts it in use. New items
            // go at the end, so the Ids built from positions stay the same.
            if (!clan.Inventory.Contains(contentId)) clan.Inventory.Add(contentId);
            clan.ActiveContent = contentId;
            return InventoryOf(clan, activeOnly: false).ToJsonString();
        }
    }
}
