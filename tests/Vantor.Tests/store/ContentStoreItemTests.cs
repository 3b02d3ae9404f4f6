/*
 * Covers StoreService from loading its items to buying one for a clan. The constructor creates a
 * ContentService, because the store fills each item's Content from that catalogue, and a
 * LanguageManager for the warning texts. The purchase tests hold a player's token and set
 * Globals.playerId, then load the store, buy, and compare the request, the fake's clan inventory
 * and the warning window. StoreService is reached through static methods, and two tests begin by
 * checking that it holds no items, so loaded items must not carry over from one test to the next.
 */
using Engine;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.store;

/// <summary>The store items and the clan purchase through the fake web API over loopback HTTP.</summary>
public sealed class ContentStoreItemTests : RestTest, IClassFixture<RestWebFixture>
{
    private readonly ContentService content;

    public ContentStoreItemTests(RestWebFixture fixture) : base(fixture)
    {
        new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        ContentService? c = null;
        OnLoop(() => c = new SceneObject("Content").AddComponent<ContentService>());
        content = c!;
    }

    /// <summary>
    /// Null both when there is no warning window and when it is inactive, so a hidden window's old
    /// text is not taken for a warning on screen.
    /// </summary>
    private string? WarningText()
    {
        var window = PanelsService.WindowsManager?.Warning;
        if (!window.Exists() || !window.ActiveInHierarchy) return null;
        return window.GetComponent<PopupWarningController>()!.BodyRich!.Value;
    }

    /// <summary>
    /// Result blocks on an unfinished task, and here that would also stop the thread that drives
    /// the game, so pass only tasks already known to be complete.
    /// </summary>
    private static T Done<T>(Task<T> finished) => finished.Result;

    private static string Text29 => LanguageManager.TextById("Warning.Text.29")!;

    [Fact]
    public void Loading_orders_by_internal_name_fills_content_from_the_catalogue_and_keeps_a_content_it_lacks()
    {
        Assert.Null(StoreService.GetStoreItems());
        Assert.True(Await(() => StoreService.Initialize(false)));
        // The catalogue was not loaded: the store loaded it.
        Assert.True(content.Initialized());
        // A second call on a loaded store answers true without a request, hence the count of 1
        // below.
        Assert.True(Await(() => StoreService.Initialize(true)));
        Assert.Equal(1, web.Count(FakeWebApi.StoreItemsPath));

        var items = StoreService.GetStoreItems()!;
        Assert.Equal(items.Select(i => i.InternalName).Order(StringComparer.InvariantCulture), items.Select(i => i.InternalName));
        var star = StoreService.GetStoreItems("s-badge-01")!;
        // The item shares the catalogue's own object. The rename item in the next line has a
        // content the catalogue lacks, so it keeps the one it came with.
        Assert.Same(content.GetContent("c-badge-01"), star.Content);
        Assert.Equal("Troca de nome", StoreService.GetStoreItems("s-clan-rename")!.Content!.Name);
        Assert.Equal(100m, star.Price);
        Assert.Equal("ZC", star.Currency!.Code);
    }

    [Fact]
    public void An_id_beats_a_content_id_in_the_item_look_up()
    {
        // "b" is both the ContentId of the first item and the Id of the second. Ids are searched
        // first, so "b" gives the second item even though the other stands before it. "z" is no
        // item's Id and is found as a ContentId, while "q" is neither and gives null.
        web.Script("GET", FakeWebApi.StoreItemsPath, new RouteScript
        {
            Body = """[{"Id":"a","InternalName":"1","ContentId":"b"},{"Id":"b","InternalName":"2","ContentId":"z"}]""",
        });
        Assert.True(Await(() => StoreService.Initialize(false)));
        Assert.Equal("b", StoreService.GetStoreItems("b")!.Id);
        Assert.Equal("b", StoreService.GetStoreItems("z")!.Id);
        Assert.Null(StoreService.GetStoreItems("q"));
    }

    /// <summary>
    /// The numbers add up: 10 badges and 1 name item make the 11 of the whole category, for an
    /// empty and for a null sub-category alike. An unknown category gives an empty list, while null
    /// means that the store is not loaded.
    /// </summary>
    [Theory]
    [InlineData("clan", "BADGE", 10)]
    [InlineData("CLAN", "", 11)]
    [InlineData("Clan", null, 11)]
    [InlineData("Clan", "name", 1)]
    [InlineData("Store", "Badge", 0)]
    public void The_category_rules_ignore_letter_case_and_an_empty_sub_category_takes_the_whole_category(string category, string? sub, int expected)
    {
        Assert.Null(StoreService.GetStoreItemsByCategory(category, sub));
        Assert.True(Await(() => StoreService.Initialize(false)));
        var found = StoreService.GetStoreItemsByCategory(category, sub)!;
        Assert.Equal(expected, found.Count);
        Assert.All(found, i => Assert.Equal(category, i.Category, ignoreCase: true));
    }

    [Fact]
    public void A_purchase_before_the_store_is_loaded_answers_null_and_shows_nothing()
    {
        HoldTokenOf("ANA");
        // Built by hand, because an unloaded store has no item to look up.
        var item = new StoreItemDTO { Id = "s-badge-01", ContentId = "c-badge-01" };
        Assert.Null(Await(() => StoreService.PurchaseStoreItem(item, "clan-1", false)));
        // Gives a late request or window time to appear before the test rules both out.
        Settle();
        Assert.Equal(0, web.Count(FakeWebApi.PurchasePath));
        Assert.Null(WarningText());
    }

    [Fact]
    public void A_purchase_sends_exactly_what_is_bought_by_whom_for_which_clan_and_answers_the_inventory_with_contents()
    {
        HoldTokenOf("ANA");
        // The request names its buyer from this field, not from the token, so both have to belong
        // to the same player. The last test shows what happens when they differ.
        Globals.playerId = web.Accounts.Find("ANA")!.AccountId;
        Assert.True(Await(() => StoreService.Initialize(false)));
        var item = StoreService.GetStoreItems("s-badge-03")!;

        var owned = Await(() => StoreService.PurchaseStoreItem(item, "clan-exact", false))!;

        string body = web.Requests.Single(r => r.Path == FakeWebApi.PurchasePath).Body;
        // Compared as whole text, so an added, renamed or reordered field fails the test. The
        // buyer travels in PurchasedBy, while User.UserId is sent as 0.
        Assert.Equal("{\"ContentId\":\"c-badge-03\",\"PurchasedBy\":" + Globals.playerId + ",\"Clan\":{\"Id\":\"clan-exact\"},\"User\":{\"UserId\":0},\"InventoryTarget\":20}", body);
        var bought = Assert.Single(owned);
        Assert.Equal("clan-exact", bought.ClanId);
        Assert.Equal(ZoltTypes.Status.Active, bought.Status);
        // The reply's items are joined to the catalogue too, so the bought item shares the
        // catalogue's object.
        Assert.Same(content.GetContent("c-badge-03"), bought.Content);
        Assert.Equal(["c-badge-03"], web.ClanInventoryOf("clan-exact"));
        Settle();
        Assert.Null(WarningText());
    }

    [Fact]
    public void A_double_tap_sends_one_request_and_both_taps_get_its_answer()
    {
        HoldTokenOf("BETO");
        Globals.playerId = web.Accounts.Find("BETO")!.AccountId;
        Assert.True(Await(() => StoreService.Initialize(false)));
        var item = StoreService.GetStoreItems("s-badge-05")!;
        Task<List<ClanInventoryItemDTO>?>? first = null, second = null;
        // Both calls are made in one go, so the second begins while the first is still open.
        // Awaiting them one after the other would make two separate purchases.
        OnLoop(() =>
        {
            first = StoreService.PurchaseStoreItem(item, "clan-double", false);
            second = StoreService.PurchaseStoreItem(item, "clan-double", false);
        });
        Drive(() => first!.IsCompleted && second!.IsCompleted);
        // One list object for both taps: the second call shares the first one's result and does
        // not build its own.
        Assert.Same(Done(first!), Done(second!));
        Assert.Equal(1, web.Count(FakeWebApi.PurchasePath));
        Assert.Equal(["c-badge-05"], web.ClanInventoryOf("clan-double"));

        // Once the first has ended, buying again is a new purchase.
        var again = Await(() => StoreService.PurchaseStoreItem(item, "clan-double", false))!;
        // Buying a badge the clan already owns is accepted and adds a second entry. The merging of
        // taps therefore lasts as long as the open request and does not prevent repeat purchases.
        Assert.Equal(2, again.Count);
        Assert.Equal(2, web.Count(FakeWebApi.PurchasePath));
    }

    [Fact]
    public void A_successful_reply_with_an_empty_inventory_shows_error_402_and_answers_null()
    {
        HoldTokenOf("CAIO");
        Globals.playerId = web.Accounts.Find("CAIO")!.AccountId;
        Assert.True(Await(() => StoreService.Initialize(false)));
        // The reply itself succeeds, but its inventory lacks even the item just bought. The
        // service treats this as a failed purchase, with a null answer and a warning.
        web.Script("POST", FakeWebApi.PurchasePath, new RouteScript { Body = "[]" });
        Assert.Null(Await(() => StoreService.PurchaseStoreItem(StoreService.GetStoreItems("s-badge-01")!, "clan-empty", false)));
        Settle();
        Assert.Equal(Text29, WarningText());
    }

    [Fact]
    public void A_purchase_in_another_players_name_is_refused_and_ends_with_error_402()
    {
        HoldTokenOf("DUDA");
        // The token held is DUDA's while the player id is ANA's, so the purchase names a buyer
        // other than the token's owner.
        Globals.playerId = web.Accounts.Find("ANA")!.AccountId;
        Assert.True(Await(() => StoreService.Initialize(false)));
        Assert.Null(Await(() => StoreService.PurchaseStoreItem(StoreService.GetStoreItems("s-badge-01")!, "clan-other", true)));
        Settle();
        // The transport failure's 500 came first; 402 is the last word.
        Assert.Equal(Text29, WarningText());
        Assert.Empty(web.ClanInventoryOf("clan-other"));
    }
}
