/*
 * Plays through the clan screens against the fake clan service: creation, the edit dialogs, search
 * and join, and the clan root with its home panel. The usual path is to sign a player in, load the
 * store, open a template's window, wait for its loading task and let it settle, then click and
 * read the result. Results are read from the screen, from GlobalsClan and from the last request
 * body. The waits matter, since a click sent while a window is still opening or closing may miss
 * its target.
 */
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Tests.net.Rest;
using static Models;

namespace Vantor.Tests.clans;

/// <summary>The creation screen with its dialogs, against the fake clan service.</summary>
public sealed class ClanCreateTests(RestWebFixture fixture) : ClanScreenTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// Opens the creation screen for a player without a clan and waits until its loading has ended.
    /// </summary>
    private ClanCreateController OpenCreate(string nickname, int level)
    {
        As(nickname);
        GlobalsClan.Clan = null;
        // The level must be set before the window opens, because the refusal of a low level shows
        // on opening.
        OnLoop(() => Globals.playerLevel = new Nivel { IdNivel = level });
        LoadStore();
        var s = Open(ClanTemplates.Create, WindowType.Menu).GetComponent<ClanCreateController>()!;
        Drive(() => s.Loading is { IsCompleted: true });
        Settle();
        return s;
    }

    /// <summary>
    /// Opens the button's dialog, fills the given fields and confirms. Null leaves a field as the
    /// dialog filled it, which lets a test change the name or the tag alone.
    /// </summary>
    private void Edit(SceneObject? button, ClanCreateController s, string? first, string? second = null)
    {
        Click(button);
        var dialog = s.OpenDialog!;
        OnLoop(() =>
        {
            if (first is not null) dialog.PrimaryTextField!.Text = first;
            if (second is not null) dialog.SecondaryTextField!.Text = second;
        });
        Click(dialog.ConfimrButton);
        // Lets the dialog close, so that the next click reaches the screen behind it.
        Settle(40);
    }

    /// <summary>
    /// Counts badges from 1, so 3 means FakeWebApi.Badges[2]. The cell is found by its content id
    /// and not by position, because the list's order changes between openings.
    /// </summary>
    private void ChooseBadge(ClanCreateController s, int n)
    {
        Click(s.EditBadgeButton);
        var dialog = (ClanEditBadge)s.OpenDialog!;
        Drive(() => dialog.Listing is { IsCompleted: true });
        var cells = Enumerable.Range(0, dialog.ListContainer!.Transform.ChildCount).Select(i => dialog.ListContainer.Transform.GetChild(i).SceneObject);
        Click(cells.First(c => c.GetComponent<ClanBadgeItemList>()!.storeItemDTO!.ContentId == FakeWebApi.Badges[n - 1].Id));
        Click(dialog.ConfimrButton);
        Settle(40);
    }

    [Fact]
    public void Level_four_is_refused_on_opening_and_cannot_create()
    {
        var s = OpenCreate("DUDA", 4);
        Assert.Equal(ErrorText(ZoltTypes.ErrorCodes.ClanCreationUserRequiriments), Body());
        Settle(40);
        // The button object stays but has no Button component, so there is nothing on it to press.
        Assert.Null(s.CreateButton!.GetComponent<Button>());
    }

    [Fact]
    public void Without_a_tag_nothing_is_sent_and_untouched_texts_go_as_null_when_it_is_created()
    {
        var s = OpenCreate("CAIO", 5);
        Assert.Equal(ClanTemplates.NameLimit, s.OpenDialog?.PrimaryTextLimit ?? ClanTemplates.NameLimit);
        ChooseBadge(s, 3);
        Edit(s.EditNameButton, s, "Falcões");
        // Taken just before the click, so the equal count afterwards proves that the missing tag
        // stopped the creation before any request.
        int creates = web.Count(FakeWebApi.ClanCreatePath);
        Click(s.CreateButton);
        Assert.Equal(ErrorText(ZoltTypes.ErrorCodes.ClanMinimumCreation), Body());
        Assert.Equal(creates, web.Count(FakeWebApi.ClanCreatePath));
        // The warning has to go before the edit button beneath it can be used again.
        CloseWindows();

        // Null keeps the name given earlier, so this step adds the missing tag and nothing else.
        Edit(s.EditNameButton, s, null, "FAL");
        Click(s.CreateButton);
        Drive(() => GlobalsClan.Clan is not null);
        var body = LastBody(FakeWebApi.ClanCreatePath)!;
        Assert.Equal("Falcões", (string?)body["Name"]);
        Assert.Equal("FAL", (string?)body["Tag"]);
        // The motto and the message were never edited, so they must go as null and not as the
        // texts shown on the screen.
        Assert.Null(body["Motto"]);
        Assert.Null(body["Motd"]);
        Assert.Equal("Falcões", GlobalsClan.Clan!.Name);
        Settle(40);
        Assert.False(Shown(Layers.Menu));
    }

    [Fact]
    public void A_refused_creation_shows_200_and_keeps_the_values()
    {
        var s = OpenCreate("CAIO", 5);
        ChooseBadge(s, 2);
        Edit(s.EditNameButton, s, "Lobos2", "LB2");
        Edit(s.EditMottoButton, s, "Juntos");
        // The fake refuses a player who is already in a clan.
        World.AddServiceClan("Outro", "OUT", Account("CAIO").AccountId);
        Click(s.CreateButton);
        Drive(() => Body() == ErrorText(ZoltTypes.ErrorCodes.ClanCreating));
        Assert.Equal("Juntos", (string?)LastBody(FakeWebApi.ClanCreatePath)!["Motto"]);
        // The typed values stay in the screen's own UserClan, while GlobalsClan.Clan stays null
        // because no clan was made.
        Assert.Equal("Lobos2", s.UserClan.Clan!.Name);
        Assert.Null(GlobalsClan.Clan);
    }
}

/// <summary>The edit dialogs on their own: name checks, counters, limits, the plain-text filter, the badge list.</summary>
public sealed class ClanEditDialogsTests(RestWebFixture fixture) : ClanScreenTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// Opens the profile of the clan Lobos, tag LOB, with the player as a member, and waits for its
    /// loading.
    /// </summary>
    private ClanProfileController Profile()
    {
        Member("CAIO", 100);
        LoadStore();
        var s = Open(ClanTemplates.Profile, WindowType.Panel).GetComponent<ClanProfileController>()!;
        Drive(() => s.Loading is { IsCompleted: true });
        Settle();
        return s;
    }

    // The own name and tag pass; another clan's tag passes in other letters' case only.
    public static TheoryData<string, bool> Names() => new()
    {
        { "Lobos", true }, { "LOB", true }, { "xab", true }, { "XAB", false }, { "Zeta", false }, { "Novo", true },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Names_and_tags_are_checked_against_other_clans_exactly(string text, bool valid)
    {
        var s = Profile();
        // Added after the profile was loaded, so the check must know of clans that joined the
        // service later.
        World.Service.Add(new Fakes.Clans.ServiceClan { Id = World.NewServiceId(), Name = "Zeta", Tag = "XAB" });
        Assert.Equal(valid, Await(() => s.ValidateClanName(text)));
    }

    [Fact]
    public void A_used_tag_shows_203_and_writes_nothing_and_an_unchanged_dialog_still_finishes()
    {
        var s = Profile();
        World.Service.Add(new Fakes.Clans.ServiceClan { Id = World.NewServiceId(), Name = "Zeta", Tag = "XAB" });
        Click(s.EditNameButton);
        var dialog = s.OpenDialog!;
        OnLoop(() => dialog.SecondaryTextField!.Text = "XAB");
        Click(dialog.ConfimrButton);
        Drive(() => Body() is not null);
        Assert.Equal(ErrorText(ZoltTypes.ErrorCodes.ClanAlreadyRegistered), Body());
        // The screen's clan and its flag are both untouched, so a refused tag leaves nothing half
        // changed.
        Assert.Equal("LOB", s.UserClan.Clan!.Tag);
        Assert.False(s.TagUpdated);
        CloseWindows();

        bool finished = false;
        // Sets the dialog up again with the clan's present name and tag. Confirming them unchanged
        // must still run the callback, or whoever waits for the dialog would never go on, and
        // neither flag may be set.
        OnLoop(() => dialog.SetupController(s, "Lobos", "LOB", () => { finished = true; return Task.FromResult(true); }));
        Click(dialog.ConfimrButton);
        Drive(() => finished);
        Assert.False(s.NameUpdated || s.TagUpdated);
    }

    [Fact]
    public void Counters_show_the_length_and_the_limit_and_fields_refuse_more()
    {
        var s = Profile();
        Click(s.EditNameButton);
        var dialog = s.OpenDialog!;
        OnLoop(() => dialog.PrimaryTextField!.Text = "Falcões");
        // "Falcões" counts 7 characters, the accented letter as one, out of 20; the untouched tag
        // LOB gives 3 of 5.
        Assert.Equal("7/20", dialog.PrimaryLimitDisplay!.Value);
        Assert.Equal("3/5", dialog.SecondaryLimitDisplay!.Value);
        // 30 letters are cut to 20 by the field itself, even when the text is set from code, and
        // the counter shows the cut length.
        OnLoop(() => dialog.PrimaryTextField!.Text = new string('a', 30));
        Assert.Equal(20, dialog.PrimaryTextField!.Text.Length);
        Assert.Equal("20/20", dialog.PrimaryLimitDisplay.Value);
        Assert.Equal(ClanTemplates.TagLimit, dialog.SecondaryTextField!.CharacterLimit);
    }

    [Fact]
    public void The_plain_text_filter_strips_accents_and_punctuation()
    {
        var s = Profile();
        Click(s.EditMottoButton);
        var motto = Assert.IsType<ClanEditMotto>(s.OpenDialog);
        Assert.Equal(ClanTemplates.MottoLimit, motto.PrimaryTextField!.CharacterLimit);
        OnLoop(() =>
        {
            // Accented letters are dropped, not turned into plain ones: "Olá, mundo!" loses the á,
            // the comma and the exclamation mark but keeps its space, which gives "Ol mundo".
            motto.PrimaryTextField.Text = "Olá, mundo!";
            motto.autoValidation();
        });
        Assert.Equal("Ol mundo", motto.PrimaryTextField.Text);
        Click(motto.ConfimrButton);
        Drive(() => s.Motto!.Value == "Ol mundo");
    }

    [Fact]
    public void The_badge_list_holds_every_badge_and_its_order_changes_between_openings()
    {
        var s = Profile();
        var orders = new HashSet<string>();
        // Two openings may happen to give the same order, so up to six are tried and the loop
        // stops at the second distinct one.
        for (int i = 0; i < 6 && orders.Count < 2; i++)
        {
            Click(s.EditBadgeButton);
            var dialog = (ClanEditBadge)s.OpenDialog!;
            Drive(() => dialog.Listing is { IsCompleted: true });
            Settle();
            var ids = Enumerable.Range(0, dialog.ListContainer!.Transform.ChildCount)
                .Select(k => dialog.ListContainer.Transform.GetChild(k).SceneObject)
                .Where(c => c.ActiveSelf)
                .Select(c => c.GetComponent<ClanBadgeItemList>()!.storeItemDTO!.ContentId!).ToList();
            // Both sides are sorted, so this compares the content alone: no badge missing, none
            // twice. The order itself is kept in the set on the next line.
            Assert.Equal(FakeWebApi.Badges.Select(b => b.Id).Order(), ids.Order());
            orders.Add(string.Join(",", ids));
            OnLoop(() => Windows.Close(WindowType.SubMenu, true, true));
            // The closed dialog must be gone before the edit button is clicked again.
            Settle(40);
        }
        Assert.True(orders.Count > 1);
    }
}

/// <summary>The search and join popups and the placeholder cleaner, against the demo's clans.</summary>
public sealed class ClanSearchJoinTests(RestWebFixture fixture) : ClanScreenTest(fixture), IClassFixture<RestWebFixture>
{
    private PopupClanSearchJoin OpenSearch()
    {
        // The four clans are added out of name order, so a sorted list cannot come about by
        // chance. Zeta has the tag XAB so that a search can find it by tag only, and each motto
        // names its clan so that Join can tell which one it opened.
        As("CAIO");
        foreach (var (name, tag) in new[] { ("Abelha", "ABE"), ("Zeta", "XAB"), ("Cabana", "CAB"), ("Lobos", "LOB") })
            World.Service.Add(new Fakes.Clans.ServiceClan { Id = World.NewServiceId(), Name = name, Tag = tag, Motto = "Lema de " + name });
        LoadStore();
        var popup = Open(ClanTemplates.Search, WindowType.Menu).GetComponent<PopupClanSearchJoin>()!;
        Drive(() => popup.LastSearch is { IsCompleted: true });
        Settle();
        return popup;
    }

    /// <summary>
    /// Reads the clan names from top to bottom and skips inactive rows, so only what the player
    /// sees is counted.
    /// </summary>
    private static List<string> Rows(PopupClanSearchJoin p) => Enumerable.Range(0, p.ListContainer!.Transform.ChildCount)
        .Select(i => p.ListContainer.Transform.GetChild(i).SceneObject).Where(o => o.ActiveSelf)
        .Select(o => o.GetComponentInChildren<ClanBadgeController>()!.ClanName!.Value).ToList();

    /// <summary>
    /// Setting the text starts a search, and LastSearch is its task; the rows may be read only once
    /// it has completed.
    /// </summary>
    private void Type(PopupClanSearchJoin p, string text)
    {
        OnLoop(() => p.SearchText!.Text = text);
        Drive(() => p.LastSearch is { IsCompleted: true });
        Settle();
    }

    [Fact]
    public void Opening_reloads_once_and_lists_every_clan_by_name_and_so_does_the_placeholder_tap()
    {
        // Taken before the window opens, so that exactly one request can be laid to the opening.
        int reloads = web.Count(FakeWebApi.ClanSearchPath);
        var p = OpenSearch();
        Assert.Equal(reloads + 1, web.Count(FakeWebApi.ClanSearchPath));
        Assert.Equal(LanguageManager.TextById(CleanPlaceholderText.Placeholder3), p.SearchText!.Text);
        Assert.Equal(["Abelha", "Cabana", "Lobos", "Zeta"], Rows(p));
        var clean = p.SearchText.GetComponent<CleanPlaceholderText>()!;
        // The tap empties the placeholder and lists every clan again. The unchanged request count
        // below shows that the list comes from what was already loaded.
        OnLoop(() => clean.OnPointerClick(new PointerEventData(EventSystem.Of(game.Host))));
        Drive(() => p.LastSearch is { IsCompleted: true });
        Settle();
        Assert.Equal(["Abelha", "Cabana", "Lobos", "Zeta"], Rows(p));
        Assert.Equal(reloads + 1, web.Count(FakeWebApi.ClanSearchPath));
    }

    [Fact]
    public void Ab_finds_names_and_tags_alike_and_the_placeholder_typed_back_empties_the_list()
    {
        var p = OpenSearch();
        Type(p, "ab");
        // Abelha and Cabana hold "ab" in the name and Zeta in its tag XAB, so letter case does not
        // matter and the match may lie inside the word. Lobos has it in neither.
        Assert.Equal(["Abelha", "Cabana", "Zeta"], Rows(p));
        Type(p, "zz");
        Assert.Empty(Rows(p));
        // The same text listed every clan on opening, but as typed input it leaves the list empty.
        Type(p, p.OriginalText);
        Assert.Empty(Rows(p));
    }

    /// <summary>
    /// The last row has a trailing space and must stay as it is: only an exact placeholder is
    /// emptied.
    /// </summary>
    public static TheoryData<string, string> Taps() => new()
    {
        { "Olá", "Olá" }, { "Nome do Clã", "" }, { "Apelido do Jogador", "" }, { "Nome do Clã ", "Nome do Clã " },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_empties_only_a_placeholder(string text, string after)
    {
        var p = OpenSearch();
        var clean = p.SearchText!.GetComponent<CleanPlaceholderText>()!;
        OnLoop(() =>
        {
            // Puts the text in without telling the listeners, so no search runs and the tap alone
            // can change it.
            p.SearchText.SetTextWithoutNotify(text);
            clean.OnPointerClick(new PointerEventData(EventSystem.Of(game.Host)));
        });
        Assert.Equal(after, p.SearchText.Text);
    }

    /// <summary>
    /// Searches by the full name so that the clan is the first active row, then opens its request
    /// popup and checks by motto and name that it is the right one.
    /// </summary>
    private PopupClanMemberRequestController Join(PopupClanSearchJoin p, string clan)
    {
        Type(p, clan);
        var row = Enumerable.Range(0, p.ListContainer!.Transform.ChildCount).Select(i => p.ListContainer.Transform.GetChild(i).SceneObject).First(o => o.ActiveSelf);
        Click(row);
        var popup = Layers.SubMenu!.GetComponent<PopupClanMemberRequestController>()!;
        Assert.Equal("Lema de " + clan, popup.Motto!.Value);
        Assert.Equal(clan, popup.BadgeController!.ClanName!.Value);
        return popup;
    }

    [Fact]
    public void An_accepted_join_shows_215_and_closes_and_a_refused_one_shows_the_error_215()
    {
        var p = OpenSearch();
        var popup = Join(p, "Abelha");
        // The base for both requests: asks + 1 after the accepted one, asks + 2 after the refused
        // one, so both really reach the service.
        int asks = web.Count(FakeWebApi.ClanCreateRequestPath);
        Click(popup.ButtonRequest);
        Drive(() => web.Count(FakeWebApi.ClanCreateRequestPath) == asks + 1);
        Drive(() => Body() == SuccessText(ZoltTypes.SuccessCode.ClanMembershipRequest));
        Settle(40);
        Assert.False(Shown(Layers.SubMenu));
        // Clears the success message before the search is used for the second request.
        CloseWindows();

        // Asking the same clan again is refused by the fake.
        popup = Join(p, "Abelha");
        Click(popup.ButtonRequest);
        Drive(() => web.Count(FakeWebApi.ClanCreateRequestPath) == asks + 2);
        Drive(() => Body() == ErrorText(ZoltTypes.ErrorCodes.ClanMembershipRequest));
        // Unlike after the accepted request, the popup stays open after a refusal.
        Assert.True(Shown(Layers.SubMenu));
    }
}

/// <summary>The clan root, the clans home panel's switch, the no-clan screen's buttons and the windows' close buttons.</summary>
public sealed class ClanRootTests(RestWebFixture fixture) : ClanScreenTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// Makes the clan root on the loop. The resolver must be set first, because the bridge takes
    /// the root's template path from it.
    /// </summary>
    private ClanInstance Root()
    {
        ClanInstance? root = null;
        OnLoop(() =>
        {
            ClanBridge.SetBridge(new OldClanResolver());
            ClanBridge.Instantiate();
            root = ClanInstance.SINGLETON;
        });
        return root!;
    }

    [Fact]
    public void The_home_panel_shows_the_no_clan_screen_whose_buttons_open_the_search_and_the_creation()
    {
        As("CAIO");
        GlobalsClan.Clan = null;
        // Level 5 is enough to create a clan, so the creation screen opens below without the
        // refusal of level four.
        OnLoop(() => Globals.playerLevel = new Nivel { IdNivel = 5 });
        LoadStore();
        var root = Root();
        OnLoop(() => Windows.Process(root.OpenClanTemplateDef));
        Settle();
        var home = Layers.Panels!.GetComponent<ClansHomeController>()!;
        var noClan = home.Content!.GetComponent<ClanJoinOrCreateController>()!;
        // Compares the template itself and not its name: the button must lead to the very window
        // registered for the classic map.
        Assert.Same(Template(ClanTemplates.Search + "Classic"), noClan.searchClanNav!.NavigationActions[0].TargetWindow);
        Click(noClan.searchClanNav.SceneObject);
        Assert.NotNull(Layers.Menu!.GetComponent<PopupClanSearchJoin>());
        Click(Layers.Menu.Transform.Find("ButtonClose")!.SceneObject);
        // The menu layer must be empty before the next button opens another window on it.
        Settle(40);
        Assert.False(Shown(Layers.Menu));

        Click(noClan.createClanNav!.SceneObject);
        Assert.NotNull(Layers.Menu!.GetComponent<ClanCreateController>());
        Click(Layers.Menu.Transform.Find("ButtonClose")!.SceneObject);
        Settle(40);

        // Gaining a clan turns the same panel to the clan screen.
        Member("CAIO", 100);
        // The home panel is not opened again: the same controller must swap its Content when the
        // player's clan changes.
        Settle();
        Assert.NotNull(home.Content!.GetComponent<ClanProfileController>());
        Click(home.Content.Transform.Find("ButtonClose")!.SceneObject);
        Settle(40);
        Assert.False(Shown(Layers.Panels));
    }

    [Fact]
    public void On_the_roman_map_the_panel_and_its_no_clan_buttons_use_the_roman_windows()
    {
        As("CAIO");
        GlobalsClan.Clan = null;
        var root = Root();
        // Written in full because World alone means the fake clan world in this class. The map
        // changes after the root is made but before the panel opens, so the style must be taken at
        // opening.
        OnLoop(() => Vantor.Zolt.World.SetMapType(Vantor.Zolt.MapType.ROMA));
        OnLoop(() => Windows.Process(root.OpenClanTemplateDef));
        Settle();
        var home = Layers.Panels!.GetComponent<ClansHomeController>()!;
        // The instance's name carries "(Clone)", which is cut off before it is compared with the
        // template's name.
        Assert.Equal(ClanTemplates.NoClan + "Roma", home.Content!.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        Assert.Same(Template(ClanTemplates.Create + "Roma"), home.Content.GetComponent<ClanJoinOrCreateController>()!.createClanNav!.NavigationActions[0].TargetWindow);
    }
}
