/*
 * Plays the energy store the way a player does: log in, tap the header's store button, tap a row,
 * then watch the popup stack, the header's number and Globals.playerCoins. OpenStore puts the
 * purchase store in place before the login and returns once the list or a notice has arrived and
 * the entry animation is over. The purchase store plays the platform's part, with outcomes a test
 * can script and sales that stay pending until confirmed, while the web fake serves packs,
 * catalogue and player data. Drive waits for a condition; Step lets a fixed number of frames pass.
 */
using Engine;
using Fakes.Web;
using Vantor.Tests.account.Login;
using Vantor.Tests.support;
using Vantor.Zolt;

namespace Vantor.Tests.store.Energy;

/// <summary>The energy store opened from the header, against the loopback fakes and the fake purchase store.</summary>
public sealed class EnergyStoreTests : IDisposable
{
    private readonly OnlineLobby lobby = new();
    /// <summary>
    /// Has products to sell because it is given a table. OpenStore with fake set to false uses a
    /// store made without one, which offers no products and leads to the "unavailable" notice.
    /// </summary>
    private readonly DesktopPurchaseStore fakeStore = new(FakeStoreTable.Default);

    public void Dispose() => lobby.Dispose();

    private PopupStore OpenStore(MapType map, bool fake = true)
    {
        Quarnel.IAPManager.Store = fake ? fakeStore : new DesktopPurchaseStore();
        lobby.LogInToHome(map);
        lobby.Click(Header.Instance!.buttonStore!);
        // The popup is on the stack as soon as the click returns, while its list is still loading.
        var popup = PopupManager.popupStack.Peek();
        Assert.Equal(map == MapType.ROMA ? "PopupStoreRoma" : "PopupStoreClassic", popup.Name);
        var store = popup.GetComponent<PopupStore>()!;
        // Either outcome ends the loading, so the helper also serves the tests that expect a
        // notice and no rows.
        lobby.Drive(() => store.Rows.Count > 0 || store.NoticeText is not null, "the store's list");
        // Let the entry animation finish before anything is tapped.
        lobby.Step(40);
        return store;
    }

    private static string Text(Engine.Ui.Text? t) => t!.Value;

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void The_packs_keep_the_servers_order_without_the_unknown_one_and_a_purchase_closes_the_store_and_raises_the_energy(MapType map)
    {
        // Installed before the store opens, or the click on the header's button would go
        // unrecorded.
        var analytics = RecordingAnalytics.Install();
        var store = OpenStore(map);
        Assert.Contains("Click:Loja", analytics.Names);
        // The retired pack has no store product; the repeated code gives two rows.
        Assert.Equal(["Pacote de 50 energias", "Pacote de 10 energias", "Pacote de 10 energias (oferta)"], store.Rows.Select(r => Text(r.itemDesc)));
        // The two small packs show one price because they share a product code, although their
        // descriptions differ.
        Assert.Equal(["R$ 20", "R$ 4.99", "R$ 4.99"], store.Rows.Select(r => Text(r.itemPrice)));
        Assert.Equal([FakeWebApi.LargePack, FakeWebApi.SmallPack, FakeWebApi.SmallPack], store.Rows.Select(r => r.productId));
        Assert.Null(store.NoticeText);
        Assert.Equal(0, ServerManager.instance.ShowCalls);
        var body = lobby.Fakes.Web!.Requests.Single(r => r.Path == FakeWebApi.EnergyStoreItemsPath).Body;
        Assert.Equal("{\"plataforma\":3,\"categoria\":1}", body);

        Assert.Equal("10", Text(Header.Instance!.textEnergy));
        lobby.Click(store.Rows[0].btn!.SceneObject);
        lobby.Drive(() => PopupManager.popupStack.Count == 0, "the store to close");
        // Waited for separately, since the store may close before the header shows the new number:
        // 10 at the start and 50 from the pack make 60.
        lobby.Drive(() => Text(Header.Instance!.textEnergy) == "60", "the new energy");
        Assert.Equal(60, Globals.playerCoins);
        // The sale was confirmed: the store will not deliver it again.
        Assert.Empty(fakeStore.Pending);
        Assert.Single(lobby.Fakes.Web!.Requests, r => r.Path == FakeWebApi.FakeStorePurchasePath);

        // A second opening, once the backdrop has faded, asks for the packs again but not for the catalogue.
        lobby.Step(30);
        lobby.Click(Header.Instance!.buttonStore!);
        var again = PopupManager.popupStack.Peek().GetComponent<PopupStore>()!;
        lobby.Drive(() => again.Rows.Count == 3, "the second list");
        Assert.Equal(2, lobby.Fakes.Web!.Count(FakeWebApi.EnergyStoreItemsPath));
        Assert.Equal(1, lobby.Fakes.Web!.Count(FakeWebApi.StoreDataPath));
    }

    [Fact]
    public void After_a_match_the_header_reloads_the_players_data_and_redraws_the_energy()
    {
        lobby.LogInToHome(MapType.CLASSIC);
        var web = lobby.Fakes.Web!;
        // Taken beforehand because the login may already have asked for the player's data; what
        // counts is the one request the new header adds.
        int asked = web.Count(FakeWebApi.UserDataPath);
        // Changes the energy on the server's side alone, so the header can show 7 only by asking
        // again.
        web.SetEnergy(lobby.Fakes.Accounts.Find("ANA")!, 7);
        // The next main menu's header starts after a match.
        Globals.HasToRefreshEnergy = true;
        // The copy is a new header that starts with the flag set. The flag has to be false
        // afterwards, or a later header would reload without need.
        var again = SceneObject.Instantiate(Header.Instance!.SceneObject, Header.Instance.Transform.Parent);
        lobby.Drive(() => again.GetComponent<Header>()!.textEnergy!.Value == "7", "the reloaded energy");
        Assert.False(Globals.HasToRefreshEnergy);
        Assert.Equal(7, Globals.playerCoins);
        Assert.Equal(asked + 1, web.Count(FakeWebApi.UserDataPath));
    }

    [Fact]
    public void A_purchase_makes_an_older_home_screen_check_its_video_badges_again()
    {
        var store = OpenStore(MapType.CLASSIC);
        ScreenMainMenuTemplates.Register(lobby.Host.Resources);
        // The player starts with 10 energy, too little for a cost of 20, so the home screen offers
        // the video instead. The large pack brings 60, which covers the cost and must remove the
        // offer.
        Globals.gameQuickplayCost = 20;
        Globals.isElegivelVideo = true;
        // A canvas of its own holds a second home screen, so the purchase has to reach a screen
        // other than the one the store was opened from.
        var canvas = Engine.Ui.Controls.Canvas("OlderHomeCanvas");
        var home = SceneObject.Instantiate(lobby.Host.Resources.Load<SceneObject>(ScreenMainMenu.TemplateName(MapType.CLASSIC))!, canvas.Transform).GetComponent<ScreenMainMenu>()!;
        // The reward check goes through the screen's AdsManager; one is added only when the
        // template brings none.
        home.AdsManager ??= new SceneObject("AdsManager").AddComponent<AdsManager>();
        lobby.Step(2);
        Assert.True(home.IsRewardAvailable());
        Assert.True(home.PlayByReward!.ActiveSelf);

        lobby.Click(store.Rows[0].btn!.SceneObject);
        lobby.Drive(() => Globals.playerCoins == 60, "the new energy");
        // Sixty energies pay the play: the video badges go.
        Assert.False(home.PlayByReward.ActiveSelf || home.PlayFriendsByReward!.ActiveSelf);
    }

    [Fact]
    public void Without_store_products_the_store_says_purchases_are_not_available_and_its_close_button_closes_it()
    {
        var store = OpenStore(MapType.CLASSIC, fake: false);
        Assert.Empty(store.Rows);
        Assert.Equal(LanguageManager.TextById(PopupStore.Keys.Unavailable), store.NoticeText);
        Assert.Equal(0, ServerManager.instance.ShowCalls);
        lobby.Click(store.SceneObject.Transform.Find("ButtonClose")!.SceneObject);
        lobby.Drive(() => PopupManager.popupStack.Count == 0, "the store to close");
    }

    [Fact]
    public void A_refused_purchase_leaves_the_store_open_with_a_notice_and_the_row_buys_on_the_next_tap()
    {
        var store = OpenStore(MapType.CLASSIC);
        // Applies to the next purchase alone; the tap on the other row further down succeeds
        // without any new script.
        fakeStore.Script(FakeStoreOutcome.Cancel);
        lobby.Click(store.Rows[1].btn!.SceneObject);
        lobby.Drive(() => store.NoticeText is not null, "the notice");
        Assert.Equal(LanguageManager.TextById(PopupStore.Keys.PurchaseFailed), store.NoticeText);
        Assert.Single(PopupManager.popupStack);
        Assert.Equal(10, Globals.playerCoins);

        // This row carries the same product code as the one just refused, so it tries the same
        // product again: 10 and 10 make 20. It would fail if a refusal left that product blocked.
        lobby.Click(store.Rows[2].btn!.SceneObject);
        lobby.Drive(() => Globals.playerCoins == 20, "the second try's energy");
        Assert.Empty(PopupManager.popupStack);
    }

    [Fact]
    public void A_purchase_that_ends_after_the_player_closed_the_store_still_raises_the_energy_and_closes_nothing_else()
    {
        var store = OpenStore(MapType.CLASSIC);
        lobby.Click(store.Rows[1].btn!.SceneObject);
        // Closed at once, before the sale is reported; another popup opens meanwhile.
        store.OnClickClose();
        // Now stands on the stack where the store stood. If the end of the sale simply closed the
        // top popup, it would take this one away.
        var other = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true);
        lobby.Drive(() => Globals.playerCoins == 20, "the energy");
        Assert.Equal([other], PopupManager.popupStack);
        // The sale is confirmed even though its popup has gone; left pending, it would be
        // delivered again.
        Assert.Empty(fakeStore.Pending);
    }

    [Fact]
    public void A_store_list_that_cannot_be_had_shows_the_empty_notice()
    {
        // Enough failures in a row to outlast any repeats of the request, so no list arrives.
        lobby.Fakes.Web!.Script("POST", FakeWebApi.EnergyStoreItemsPath, new RouteScript { FailuresBeforeSuccess = 5 });
        var store = OpenStore(MapType.CLASSIC);
        Assert.Empty(store.Rows);
        Assert.Equal(LanguageManager.TextById(PopupStore.Keys.Empty), store.NoticeText);
        // The packs are asked for first, and without them the catalogue is not requested at all.
        Assert.Equal(0, lobby.Fakes.Web!.Count(FakeWebApi.StoreDataPath));
    }

    [Fact]
    public void A_catalogue_that_cannot_be_had_lowers_the_indicator_and_shows_the_unavailable_notice()
    {
        // Here the packs arrive but the catalogue with their prices does not. That gives the
        // "unavailable" notice, where a missing pack list gives the "empty" one.
        lobby.Fakes.Web!.Script("GET", FakeWebApi.StoreDataPath, new RouteScript { FailuresBeforeSuccess = 5 });
        var store = OpenStore(MapType.ROMA);
        Assert.Empty(store.Rows);
        Assert.Equal(LanguageManager.TextById(PopupStore.Keys.Unavailable), store.NoticeText);
        // Waited for, because the indicator may outlast the notice by some frames.
        lobby.Drive(() => PanelsService.WindowsManager?.Processing is null, "the indicator to go");
        Assert.Equal(0, ServerManager.instance.ShowCalls);
    }
}
