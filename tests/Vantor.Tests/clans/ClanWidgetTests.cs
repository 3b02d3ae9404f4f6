/*
 * Checks which picture, colours and texts a clan badge view shows for each kind of argument its
 * SetBadge overloads take. Pictures come from the content catalogue filled by LoadStore; colours
 * come either from that content or from the badge list that LoadBadgeList downloads. Each test
 * loads the sources it needs, builds a view with NewBadge, and changes it only inside OnLoop. The
 * view keeps its state between calls, and several tests depend on that to see what a failed or
 * empty update leaves alone.
 */
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.clans;

/// <summary>The badge view against the shipped catalogue and the fake's badge list.</summary>
public sealed class ClanBadgeTests(RestWebFixture fixture) : ClanRestTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// Builds the view on the loop under a new canvas object, with texts on so that the name and
    /// tag can be read.
    /// </summary>
    private ClanBadgeController NewBadge()
    {
        ClanBadgeController? badge = null;
        OnLoop(() => badge = ClanWidgets.Badge(new SceneObject("Canvas").Transform, VantorStyle.Classic, 80, withTexts: true));
        return badge!;
    }

    /// <summary>
    /// One-based, so Content(3) is Badges[2]. It needs LoadStore first and throws on an unknown id.
    /// </summary>
    private static ContentDTO Content(int n) => ContentService.Instance!.GetContent(FakeWebApi.Badges[n - 1].Id)!;
    /// <summary>
    /// Returns the catalogue's own texture object, which lets tests use Assert.Same to prove that
    /// the view shows that picture and not merely a similar one.
    /// </summary>
    private static Texture2D? Picture(int n) => Content(n).Images![0].Image;

    private void LoadBadgeList()
    {
        As("ANA");
        // An empty configuration is enough to start the badge list download. It finishes in later
        // frames, hence the Drive before anything reads ClanBadges.
        OnLoop(() => GlobalsClan.SetConfigData(new Usuario.UsuarioVantorLogin { Config = new Config() }));
        Drive(() => GlobalsClan.ClanBadges is not null);
        CloseWindows();
    }

    /// <summary>
    /// Omitting the items gives an empty inventory, not a null one.
    /// </summary>
    private static BaseClanDTO Clan(string name, string tag, params ClanInventoryItemDTO[] active) =>
        new() { Id = "k1", Name = name, Tag = tag, ActiveInventory = active.ToList() };

    [Fact]
    public void No_clan_shows_the_no_clan_picture_and_keeps_the_texts_a_clan_showed()
    {
        LoadStore();
        var badge = NewBadge();
        OnLoop(() => badge.SetBadge(Clan("Lobos", "LOB", new ClanInventoryItemDTO { ContentId = FakeWebApi.Badges[0].Id })));
        Assert.True(badge.ClanIcon!.ActiveSelf);
        Assert.False(badge.NoClanIcon!.ActiveSelf);
        Assert.False(badge.NoClanTag!.SceneObject.ActiveSelf);
        Assert.True(badge.Ribbon!.ActiveSelf);
        Assert.Same(Picture(1), badge.BadgeSymbol!.Texture);

        // The cast picks the overload, as a bare null would fit several of them.
        OnLoop(() => badge.SetBadge((BaseClanDTO?)null));
        Assert.False(badge.ClanIcon.ActiveSelf);
        Assert.True(badge.NoClanIcon.ActiveSelf);
        Assert.True(badge.NoClanTag.SceneObject.ActiveSelf);
        // Only the icons switch: the texts still hold the last clan, so they cannot be used to
        // tell whether a clan is shown.
        Assert.Equal("Lobos", badge.ClanName!.Value);
        Assert.Equal("LOB", badge.ClanTag!.Value);
    }

    /// <summary>
    /// Each text must match a case in the switch below. One without a case would leave the view
    /// untouched and fail on the picture.
    /// </summary>
    public static TheoryData<string> Forms() =>
    [
        "clan with content", "clan looked up", "common view", "request", "name tag number", "number",
        "catalogue entry", "store item", "store item with texts", "prepared picture",
    ];

    [Theory]
    [MemberData(nameof(Forms))]
    public void Every_form_draws_the_symbol_and_its_colours(string form)
    {
        LoadStore();
        LoadBadgeList();
        var badge = NewBadge();
        // The list's Url holds a content id, so this entry and Content(3) lead to the same picture
        // while their colours are read from different fields.
        var entry = GlobalsClan.ClanBadges!.First(b => b.Url == FakeWebApi.Badges[2].Id);
        var c = Content(3);
        Color contentSymbol = UtilitiesService.hexToColor(c.Key), contentBack = UtilitiesService.hexToColor(c.Value);
        // In a badge list entry Hex2 colours the symbol and Hex1 the background.
        Assert.True(ClanBadgeController.TryParseHtmlColor(entry.Hex2, out var catalogueSymbol));
        Assert.True(ClanBadgeController.TryParseHtmlColor(entry.Hex1, out var catalogueBack));
        // Starts from what a form with content and texts should show. The cases below replace the
        // colours when they come from the badge list, and set the name to null when the form
        // carries none.
        var (symbol, back, name) = (contentSymbol, contentBack, (string?)"Falcões");
        OnLoop(() =>
        {
            switch (form)
            {
                case "clan with content": badge.SetBadge(Clan("Falcões", "FAL", new ClanInventoryItemDTO { Content = c })); break;
                case "clan looked up": badge.SetBadge(Clan("Falcões", "FAL", new ClanInventoryItemDTO { ContentId = c.Id })); break;
                case "common view": badge.SetBadge<ClanV2MemberDTO>(new ClanV2DTO { Name = "Falcões", Tag = "FAL", IdAvatar = entry.Id }); (symbol, back) = (catalogueSymbol, catalogueBack); break;
                case "request": badge.SetBadge(new ClanV2Request { ClanName = "Falcões", ClanTag = "FAL", BadgeId = entry.Id }); (symbol, back) = (catalogueSymbol, catalogueBack); break;
                case "name tag number": badge.SetBadge("Falcões", "FAL", entry.Id); (symbol, back) = (catalogueSymbol, catalogueBack); break;
                case "number": badge.SetBadgeFromBadgeId(entry.Id); (symbol, back, name) = (catalogueSymbol, catalogueBack, null); break;
                case "catalogue entry": badge.SetBadge(entry); (symbol, back, name) = (catalogueSymbol, catalogueBack, null); break;
                case "store item": badge.SetBadge(Badge(3)); name = null; break;
                case "store item with texts": badge.SetBadge(Badge(3), "Falcões", "FAL"); break;
                case "prepared picture": badge.SetBadge(new ClanBadgeTexture(c.Images![0].Image, contentSymbol, contentBack)); name = null; break;
            }
        });
        Assert.Same(Picture(3), badge.BadgeSymbol!.Texture);
        Assert.Equal(symbol, badge.BadgeSymbol.Color);
        Assert.Equal(back, badge.BadgeBackground!.Color);
        // A view just built has an empty name, so a form without texts must leave it empty.
        Assert.Equal(name ?? "", badge.ClanName!.Value);
    }

    [Fact]
    public void A_store_item_keeps_the_content_it_was_looked_up_by_and_an_inventory_item_does_not()
    {
        LoadStore();
        var badge = NewBadge();
        // Both items hold only an id, so each has to be looked up. The store item then keeps the
        // content found, while the inventory item stays as it was, even though its picture is
        // drawn.
        var store = new StoreItemDTO { ContentId = FakeWebApi.Badges[4].Id };
        var inventory = new ClanInventoryItemDTO { ContentId = FakeWebApi.Badges[4].Id };
        OnLoop(() =>
        {
            badge.SetBadge(store);
            badge.SetBadge(Clan("Lobos", "LOB", inventory));
        });
        Assert.Same(Content(5), store.Content);
        Assert.Null(inventory.Content);
        Assert.Same(Picture(5), badge.BadgeSymbol!.Texture);
    }

    // Content colours are hexadecimal texts (symbol in Key, background in Value); the
    // catalogue's are HTML colour texts, and one that does not read keeps the layer's colour.
    public static TheoryData<string, float, float, float, float, bool> Colours() => new()
    {
        { "FF0000", 1, 0, 0, 1, false },
        { "#00FF0080", 0, 1, 0, 128 / 255f, true },
        { "", 0, 0, 0, 1, false },
        { "garbage", 0, 0, 0, 1, false },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Colour_texts_of_contents_and_of_the_catalogue(string text, float r, float g, float b, float a, bool htmlReads)
    {
        // The badge list is not loaded here, because the test builds its own entry.
        LoadStore();
        var badge = NewBadge();
        // Key and Value hold the same text, so both layers must show one colour. The content is
        // attached directly, and its id "x" is never looked up.
        var content = new ContentDTO { Id = "x", Key = text, Value = text, Images = [new ContentImageDTO { Image = Picture(1) }] };
        OnLoop(() => badge.SetBadge(new StoreItemDTO { Content = content }));
        // "#00FF0080" gives green with alpha 0x80, that is 128 / 255 or about 0.5. Texts that
        // cannot be read give opaque black here, where the badge list keeps the old colour.
        Assert.Equal(new Color(r, g, b, a), badge.BadgeSymbol!.Color);
        Assert.Equal(new Color(r, g, b, a), badge.BadgeBackground!.Color);

        // The two colours differ from each other and from every row, so a swapped, blackened or
        // overwritten layer would show.
        var before = (Symbol: new Color(0.2f, 0.3f, 0.4f), Back: new Color(0.6f, 0.5f, 0.4f));
        OnLoop(() =>
        {
            badge.BadgeSymbol.Color = before.Symbol;
            badge.BadgeBackground.Color = before.Back;
            badge.SetBadge(new ClanBadge { Id = 99, Url = FakeWebApi.Badges[1].Id, Hex1 = text, Hex2 = text });
        });
        // The picture changes even when the colour texts do not read; the two are applied
        // independently.
        Assert.Same(Picture(2), badge.BadgeSymbol.Texture);
        // "FF0000" is red as a content colour but is not read here without its "#", so the earlier
        // colour stays.
        Assert.Equal(htmlReads ? new Color(r, g, b, a) : before.Symbol, badge.BadgeSymbol.Color);
        Assert.Equal(htmlReads ? new Color(r, g, b, a) : before.Back, badge.BadgeBackground.Color);
    }

    [Fact]
    public void Misses_leave_the_picture_and_an_empty_name_keeps_the_old_one()
    {
        LoadStore();
        LoadBadgeList();
        var badge = NewBadge();
        OnLoop(() => badge.SetBadge(Clan("Lobos", "LOB", new ClanInventoryItemDTO { Content = Content(1) })));
        // Remembers the texture and both colours of a badge that was drawn properly, to compare
        // after all the misses.
        var shown = (badge.BadgeSymbol!.Texture, badge.BadgeSymbol.Color, badge.BadgeBackground!.Color);
        // Each call misses in its own way: no active item, a number not in the list, an unknown
        // content, an empty id, and unknown ids with and without texts. The entry with "#FFFFFF"
        // has readable colours, so it also shows that colours are not applied when the picture is
        // missing.
        OnLoop(() =>
        {
            badge.SetBadge(Clan("", "", []));
            badge.SetBadge("", "", 4242);
            badge.SetBadge(new ClanBadge { Id = 1, Url = "no-such-content", Hex1 = "#FFFFFF", Hex2 = "#FFFFFF" });
            badge.SetBadge(new StoreItemDTO { ContentId = "" });
            badge.SetBadge(new StoreItemDTO { ContentId = "no-such-content" }, "", null);
            badge.SetBadge(Clan("Lobos", "LOB", new ClanInventoryItemDTO { ContentId = "no-such-content" }));
        });
        Assert.Equal(shown, (badge.BadgeSymbol.Texture, badge.BadgeSymbol.Color, badge.BadgeBackground.Color));
        Assert.Equal("Lobos", badge.ClanName!.Value);
        Assert.Equal("LOB", badge.ClanTag!.Value);
        // A clan without a drawable badge still counts as a clan, so the view does not fall back
        // to the no-clan picture.
        Assert.True(badge.ClanIcon!.ActiveSelf);
    }
}
