/*
 * Tests the player card, its avatar frame and the ranking row built around it. NewCard builds a
 * card on the host's loop, and each test then calls one of the Setup overloads or ApplyFrameById
 * and reads the card's controls. Setups may finish in later frames, so the tests settle or wait
 * for a visible change before asserting. Pictures come from the shared ContentService and frames
 * from an InventoryManager that the test fills itself.
 */
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.clans;

/// <summary>The player card and the ranking row against the fake web API.</summary>
public sealed class PlayerWidgetTests(RestWebFixture fixture) : ClanRestTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// With vipInLayout the VIP mark is switched on and SetInitiaState is called again, so the card
    /// takes the visible mark as the layout state that later setups return to.
    /// </summary>
    private PlayerWidgetController NewCard(bool vipInLayout = false)
    {
        PlayerWidgetController? card = null;
        OnLoop(() =>
        {
            card = ClanWidgets.PlayerCard(new SceneObject("Canvas").Transform, VantorStyle.Classic, 420);
            if (vipInLayout)
            {
                card.Vip!.SetActive(true);
                card.SetInitiaState();
            }
        });
        return card!;
    }

    /// <summary>
    /// Registers a texture under the identifier the card looks up. ContentService.Instance must
    /// exist already, so call this after LoadStore.
    /// </summary>
    private static Texture2D Picture(string identifier)
    {
        var t = new Texture2D(4, 4, identifier);
        ContentService.Instance!.EmbededContentImages.Add(new Models.EmbededContentImage { AppIdentifier = identifier, Image = t });
        return t;
    }

    [Fact]
    public void Each_setup_starts_from_the_layout_and_shows_only_what_the_player_has()
    {
        LoadStore();
        var card = NewCard(vipInLayout: true);
        var patent = Picture("Patent12");
        var avatar = Picture("Avatar_Test");
        var lobos = new BaseClanDTO { Id = "s1", Name = "Lobos", Tag = "LOB" };
        // Patent 12 has to find the picture registered as "Patent12", and the avatar is found by
        // its own identifier.
        OnLoop(() => _ = card.Setup(new BasicUserDTO { Username = "ANA", Avatar = "Avatar_Test", Patent = 12, VIP = true }, lobos, false));
        Settle();
        Assert.Equal("ANA", card.PlayerName!.Value);
        Assert.Same(avatar, card.PlayerIcon!.Texture);
        Assert.Same(patent, card.PatentIcon!.Texture);
        Assert.True(card.PatentContainer!.ActiveSelf);
        Assert.True(card.ClanContainer!.ActiveSelf);
        Assert.Equal("LOB", card.BadgeController!.ClanTag!.Value);

        // Patent 0, no clan, VIP off, no picture: the groups go back to the layout, whose VIP
        // mark shows, and the picture to the layout's figure, not ANA's.
        OnLoop(() => _ = card.Setup(new BasicUserDTO { Username = "BETO", Patent = 0, VIP = false }, null, false));
        Settle();
        Assert.Equal("BETO", card.PlayerName.Value);
        Assert.False(card.PatentContainer.ActiveSelf);
        Assert.False(card.ClanContainer.ActiveSelf);
        Assert.True(card.Vip!.ActiveSelf);
        // The default figure is kept for the last step, where a setup by name alone must show this
        // same texture.
        var figure = card.PlayerIcon.Texture;
        Assert.NotSame(avatar, figure);

        OnLoop(() => card.Setup("CAIO"));
        Assert.Equal("CAIO", card.PlayerName.Value);
        Assert.Same(figure, card.PlayerIcon.Texture);
    }

    [Fact]
    public void A_hidden_clan_is_never_asked_for_and_a_shown_one_is_fetched_by_its_id()
    {
        As("ANA");
        LoadStore();
        var clan = World.AddServiceClan("Lobos", "LOB", Account("ANA").AccountId);
        var card = NewCard();
        // Taken as a baseline because logging in or loading the store may already have asked clan
        // routes; only the difference counts.
        int before = web.Requests.Count(r => r.Path.StartsWith("/api/Clan/", StringComparison.Ordinal));
        OnLoop(() => _ = card.Setup(new BasicUserDTO { Username = "ANA", ClanId = clan.Id }, null, HideClan: true));
        Settle();
        Assert.Equal(before, web.Requests.Count(r => r.Path.StartsWith("/api/Clan/", StringComparison.Ordinal)));
        Assert.False(card.ClanContainer!.ActiveSelf);

        OnLoop(() => _ = card.Setup(new BasicUserDTO { Username = "ANA", ClanId = clan.Id }, null, HideClan: false));
        // No clan object is passed, only ClanId, so the container can turn active only after the
        // clan has been fetched. That makes it the right thing to wait for.
        Drive(() => card.ClanContainer.ActiveSelf);
        Assert.Equal("LOB", card.BadgeController!.ClanTag!.Value);
    }

    [Fact]
    public void A_user_fetched_for_an_earlier_setup_does_not_overwrite_a_later_one()
    {
        var caio = As("CAIO");
        LoadStore();
        var card = NewCard();
        int fetches = web.Count(FakeWebApi.UserByIdPath);
        // Both setups start in one frame: the first needs a fetch for CAIO, the second has DUDA's
        // data at hand and finishes first. The late reply must then be dropped.
        OnLoop(() =>
        {
            card.Setup(caio.AccountId, false);
            _ = card.Setup(new BasicUserDTO { Username = "DUDA" }, null, true);
        });
        Drive(() => web.Count(FakeWebApi.UserByIdPath) > fetches);
        // The fake has received the request by now; the extra settling gives its reply time to
        // reach the card, so that a wrong overwrite would be seen.
        Settle(30);
        Assert.Equal("DUDA", card.PlayerName!.Value);

        // The same call without a later rival does write the name, which shows that the first half
        // passed because the reply was stale and not because the fetch fails.
        OnLoop(() => card.Setup(caio.AccountId, false));
        Drive(() => card.PlayerName.Value == "CAIO");
    }

    /// <summary>
    /// The digits are a minimum width filled with zeros: 5 in 3 digits gives "005", while the nine
    /// digits of 123456789 are not cut to 7.
    /// </summary>
    public static TheoryData<int, int, string> Scores() => new()
    {
        { 1234, 7, "0001234" },
        { 123456789, 7, "123456789" },
        { 5, 3, "005" },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void A_ranking_row_pads_the_score_and_opens_the_players_profile(int score, int digits, string shown)
    {
        LoadStore();
        PlayerRankingListItemController? row = null;
        OnLoop(() =>
        {
            var o = new SceneObject("Row");
            row = o.AddComponent<PlayerRankingListItemController>();
            row.ScoreDigits = digits;
            // The row's parts are assigned before Setup, which writes into them. The profile
            // object is created without a Button, and the assertion below expects Setup to have
            // given it one.
            row.PlayerWidget = ClanWidgets.PlayerCard(o.Transform, VantorStyle.Classic, 400);
            row.ScoreText = Controls.Label(o.Transform, "");
            row.ProfileButton = new SceneObject("Profile", o.Transform);
            row.Setup(new BasicUserDTO { Username = "ANA", UserVantorId = 0 }, score);
        });
        Assert.Equal(shown, row!.ScoreText!.Value);
        Assert.Equal("ANA", row.PlayerWidget!.PlayerName!.Value);
        Assert.NotNull(row.ProfileButton!.GetComponent<Button>());
        OnLoop(() => row.ProfileButton.GetComponent<Button>()!.OnClick.Invoke());
    }

    [Fact]
    public void The_frame_of_the_players_id_is_drawn_and_an_id_missing_from_the_catalogue_draws_the_first()
    {
        var card = NewCard();
        OnLoop(() =>
        {
            var inventory = new SceneObject("Inventory").AddComponent<InventoryManager>();
            // The catalogue is replaced so that its order is known: FrameGold (3) is first and
            // therefore the fallback.
            inventory.avatarFrameList.Clear();
            foreach (var (id, name) in new[] { (3, "FrameGold"), (7, "FrameSilver") })
                inventory.avatarFrameList.Add(new AvatarFrame { id = id, frameTemplate = new SceneObject(name) });
        });
        List<string> Drawn() => Enumerable.Range(0, card.framePivot!.Transform.ChildCount)
            .Select(i => card.framePivot.Transform.GetChild(i).SceneObject.Name).ToList();

        // 42 and 0 are not in the catalogue and fall back to the first frame, FrameGold; 3 gets
        // the same frame by its own id. Ending on 7 again checks that a fallback does not stick.
        foreach (var (frameId, expected) in new[] { (7, "FrameSilver"), (42, "FrameGold"), (0, "FrameGold"), (3, "FrameGold"), (7, "FrameSilver") })
        {
            OnLoop(() => card.ApplyFrameById(frameId));
            // Settling lets the swap finish before the pivot's children are counted. The name is
            // matched by its start only, which allows for a suffix on the instantiated copy.
            Settle();
            // One frame at a time: the earlier one goes.
            Assert.True(Drawn() is [var only] && only.StartsWith(expected, StringComparison.Ordinal), frameId + " drew " + string.Join(", ", Drawn()));
        }
    }
}
