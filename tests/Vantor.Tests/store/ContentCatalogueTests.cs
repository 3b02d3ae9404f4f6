/*
 * Checks how ContentService loads its catalogue and then answers look-ups by id, by type and by
 * picture. Service adds the component through OnLoop, and the tests wait for its tasks through
 * Await. A test that needs a particular reply scripts the contents route before it calls
 * Initialize. The request counts of the fake tell an answer from memory apart from a new request.
 * The last two tests leave the catalogue unloaded and ask for avatar pictures directly.
 */
using Engine;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.store;

/// <summary>The content catalogue through the fake web API over loopback HTTP.</summary>
public sealed class ContentCatalogueTests(RestWebFixture fixture) : RestTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// Call it once in a test: a second ContentService removes itself while the first exists, as a
    /// test below shows.
    /// </summary>
    private ContentService Service()
    {
        ContentService? content = null;
        OnLoop(() => content = new SceneObject("Content").AddComponent<ContentService>());
        return content!;
    }

    [Fact]
    public void Before_loading_nothing_is_found_and_nothing_is_asked()
    {
        var content = Service();
        Assert.False(content.Initialized());
        // Before loading, both look-ups answer null. Once loaded, a type query without matches
        // gives an empty list instead, so a caller can tell "not loaded" from "none found".
        Assert.Null(content.GetContent("c-badge-01"));
        Assert.Null(content.GetContent(ZoltTypes.ContentType.Badge, ZoltTypes.ContentSubType.None));
        Assert.Equal(0, web.Count(FakeWebApi.ContentsPath));
    }

    [Fact]
    public void One_load_binds_the_shipped_pictures_ignoring_case_and_a_second_asks_nothing()
    {
        var content = Service();
        Assert.True(Await(() => content.Initialize(false)));
        // Answers true from the loaded catalogue; the request count below stays at 1.
        Assert.True(Await(() => content.Initialize(true)));
        Assert.Equal(1, web.Count(FakeWebApi.ContentsPath));
        // The overlay's close animation runs to its end.
        Settle(90);
        Assert.False(PanelsService.Instance!.IsProcessing());

        // Ordered by name with one comparison on every machine.
        var names = content.Contents.Select(c => c.Name).ToList();
        Assert.Equal(names.Order(StringComparer.InvariantCulture), names);
        // The one item beyond the badges is the currency item, looked up at the end of this test.
        Assert.Equal(FakeWebApi.Badges.Length + 1, names.Count);

        var star = content.GetContent("c-badge-01")!;
        Assert.Same(ShippedImage(content, "Clan_Badge_Star"), star.Images![0].Image);

        // The eagle comes as "clan_badge_eagle": bound while loading, but the exact picture
        // look-up gives the default picture.
        var eagle = content.GetContent("c-badge-10")!;
        Assert.Equal("clan_badge_eagle", eagle.AppIdentifier);
        Assert.Same(ShippedImage(content, "Clan_Badge_Eagle"), eagle.Images![0].Image);
        Assert.Same(content.DefaultImage.Image, content.GetAvatarImage(eagle.AppIdentifier));
        Assert.Same(ShippedImage(content, "Clan_Badge_Eagle"), content.GetAvatarImage("Clan_Badge_Eagle"));

        // An item without pictures stays in the catalogue, unbound.
        var coins = content.GetContent(FakeWebApi.CurrencyContentId)!;
        Assert.Null(coins.Images);
    }

    private static Engine.Ui.Texture2D? ShippedImage(ContentService content, string id) =>
        content.EmbededContentImages.Single(e => e.AppIdentifier == id).Image;

    [Fact]
    public void A_picture_record_whose_item_has_no_shipped_picture_keeps_no_picture()
    {
        // Item x has a picture record, but its app identifier belongs to no shipped picture, so
        // the record stays with a null Image. Item y has an empty picture list, which stays an
        // empty list and does not become null.
        web.Script("POST", FakeWebApi.ContentsPath, new RouteScript
        {
            Body = """[{"Id":"x","Name":"Sem","AppIdentifier":"Clan_Nowhere","Type":11,"Images":[{"Id":"i","ContentId":"x","Type":10}]},{"Id":"y","Name":"Vazio","Type":11,"Images":[]}]""",
        });
        var content = Service();
        Assert.True(Await(() => content.Initialize(false)));
        Assert.Null(content.GetContent("x")!.Images![0].Image);
        Assert.Empty(content.GetContent("y")!.Images!);
    }

    [Fact]
    public void An_id_beats_an_earlier_app_identifier_that_matches_ignoring_case()
    {
        web.Script("POST", FakeWebApi.ContentsPath, new RouteScript
        {
            Body = """[{"Id":"first","Name":"A","AppIdentifier":"SHARED"},{"Id":"shared","Name":"B","AppIdentifier":"other"},{"Id":"third","Name":"C","AppIdentifier":"Only_Here"}]""",
        });
        var content = Service();
        Assert.True(Await(() => content.Initialize(false)));
        // An exact id is tried over the whole catalogue before app identifiers are compared
        // without case. "shared" is the id of B, so B wins although A, with "SHARED", stands
        // earlier. "Shared" equals no id, since ids are compared with case, and so falls through
        // to A's identifier. "only_here" reaches the third item the same way.
        Assert.Equal("shared", content.GetContent("shared")!.Id);
        Assert.Equal("first", content.GetContent("Shared")!.Id);
        Assert.Equal("third", content.GetContent("only_here")!.Id);
        Assert.Null(content.GetContent("nothing"));
    }

    [Fact]
    public void The_type_query_keeps_catalogue_order_and_filters_by_sub_type_only_when_one_is_given()
    {
        var content = Service();
        Assert.True(Await(() => content.Initialize(false)));
        var badges = content.GetContent(ZoltTypes.ContentType.Badge, ZoltTypes.ContentSubType.None)!;
        // ContentSubType.None switches the sub-type filter off, so all the badges come back.
        Assert.Equal(FakeWebApi.Badges.Length, badges.Count);
        Assert.Equal(content.Contents.Where(c => c.Type == ZoltTypes.ContentType.Badge), badges);
        Assert.Empty(content.GetContent(ZoltTypes.ContentType.Badge, ZoltTypes.ContentSubType.ZoltCoins)!);
        Assert.Equal(FakeWebApi.CurrencyContentId, Assert.Single(content.GetContent(ZoltTypes.ContentType.Currency, ZoltTypes.ContentSubType.ZoltCoins)!).Id);
    }

    [Theory]
    [InlineData(false, "[]")]
    [InlineData(false, "null")]
    [InlineData(true, "[{\"Id\":\"a\",\"Name\":\"A\"}]")]
    public void A_reply_without_items_or_without_success_leaves_the_catalogue_unloaded_for_the_next_try(bool envelopeFails, string body)
    {
        // Three replies count as a failed load: an empty list, a null body, and a good list in an
        // envelope that reports no success. Each must leave Initialized false; if an empty reply
        // counted as loaded, the later try would return at once with nothing in the catalogue.
        web.Script("POST", FakeWebApi.ContentsPath, new RouteScript { Body = body, EnvelopeSuccess = !envelopeFails });
        var content = Service();
        Assert.False(Await(() => content.Initialize(true)));
        Assert.False(content.Initialized());
        // The overlay's close animation runs to its end.
        Settle(90);
        Assert.False(PanelsService.Instance!.IsProcessing());
        // Brings back the normal reply. The same service object then loads, so a failed try leaves
        // nothing behind that blocks the next.
        web.Reset();
        Assert.True(Await(() => content.Initialize(false)));
    }

    [Fact]
    public void A_second_service_removes_its_own_object_and_the_first_stays()
    {
        var first = Service();
        ContentService? second = null;
        OnLoop(() => second = new SceneObject("Content2").AddComponent<ContentService>());
        game.Step();
        Assert.Same(first, ContentService.Instance);
        // The variable still refers to the component, so the test asks Exists and does not compare
        // with null.
        Assert.False(second.Exists());
    }

    [Fact]
    public void The_picture_download_answers_a_shipped_picture_at_once_and_the_default_for_an_address_it_cannot_have()
    {
        var content = Service();
        // Initialize has not been called: shipped pictures come from the service's embedded list,
        // and an empty name gives the default picture. Neither needs the catalogue or a request.
        Assert.Same(ShippedImage(content, "Clan_Badge_Moon"), Await(() => content.GetAvatarImageAsync("Clan_Badge_Moon", true)));
        Assert.Same(content.DefaultImage.Image, Await(() => content.GetAvatarImageAsync("", true)));
        Assert.Empty(web.Requests);
    }

    [Fact]
    public void A_downloaded_picture_is_fetched_once_and_a_failed_one_is_asked_again()
    {
        var content = Service();
        // Has to be set before the first download, because the picture's name is joined to this
        // base; the path counted below shows the result.
        Globals.gameAvatarURL = web.AvatarBase;
        var first = Await(() => content.GetAvatarImageAsync("Photo03.jpg", true));
        var again = Await(() => content.GetAvatarImageAsync("Photo03.jpg", true));
        Assert.NotNull(first);
        Assert.NotSame(content.DefaultImage.Image, first);
        // The same object, not merely an equal picture: the second call is answered from what the
        // first one kept.
        Assert.Same(first, again);
        Assert.Equal(1, web.Count(FakeWebApi.AvatarsPath + "Photo03.jpg"));

        Assert.Same(content.DefaultImage.Image, Await(() => content.GetAvatarImageAsync("Missing.jpg", true)));
        // The default picture is handed out after a failure but not remembered for that name, so
        // two calls make two requests. Remembering it would keep a picture from appearing after
        // one passing network error.
        Assert.Same(content.DefaultImage.Image, Await(() => content.GetAvatarImageAsync("Missing.jpg", true)));
        Assert.Equal(2, web.Count(FakeWebApi.AvatarsPath + "Missing.jpg"));
    }
}
