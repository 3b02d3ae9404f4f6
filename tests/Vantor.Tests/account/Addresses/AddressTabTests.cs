/*
 * Drives the address tab as a player would and watches what reaches the fake web server. The
 * constructor points both postal-code services at that server, opens the tab through the popup
 * stack and hands it the Owner's callbacks. Tests then change the record through clicks or the
 * tab's own update methods, hide and show the tab, and count logged requests. UI work goes through
 * OnLoop; Drive waits for a lookup or save to finish, and Settle lets frames pass before results
 * are read.
 */
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.account.Addresses;

/// <summary>
/// The address tab opened through the popup stack with a small owner that loads and saves
/// through the REST client, against the fake web API and its postal-code services on loopback.
/// </summary>
public sealed class AddressTabTests : RestTest, IClassFixture<RestWebFixture>
{
    private const string SavePath = FakeWebApi.Api + "UserEndereco";

    /// <summary>The profile popup's part: it saves through the REST client and reports whether the save answered.</summary>
    private sealed class Owner
    {
        /// <summary>
        /// Counts how often the tab calls its show callback.
        /// </summary>
        public int Shown;
        public void Show() => Shown++;
        /// <summary>
        /// A null reply counts as a failed save, and that flag is what lets the tab decide whether
        /// a prize may be confirmed. The end callback is optional.
        /// </summary>
        public void Save(Action<bool>? end, Usuario.UserEndereco record) => Rest.UpdatePlayerEndereco(reply => end?.Invoke(reply is not null), record);
    }

    private readonly Owner owner = new();
    private readonly PanelMyEnderecosScript panel;
    /// <summary>
    /// Goes up when the waiting prize callback runs, so it tells how many prizes were confirmed.
    /// </summary>
    private int prizes;

    /// <summary>
    /// Order matters: the language manager, the token and the service addresses must be in place
    /// before the popup opens, because the tab may use them from then on. The callbacks are set
    /// after opening, so Shown does not count the opening itself.
    /// </summary>
    public AddressTabTests(RestWebFixture fixture) : base(fixture)
    {
        new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        HoldTokenOf("ANA");
        // Both services share one fake server; requests are told apart by path, not by host.
        Prefs.SetString(PostalCodes.KeyServiceA, web.BaseAddress);
        Prefs.SetString(PostalCodes.KeyServiceB, web.BaseAddress);
        PanelMyEnderecosScript? p = null;
        // The panel is caught in a local because the popup is opened inside the loop action, while
        // the readonly field can only be assigned in the constructor body.
        OnLoop(() =>
        {
            p = PopupManager.instance.OpenPopup(PanelMyEnderecosScript.PanelName, true).GetComponent<PanelMyEnderecosScript>();
            p!.SetCallbacks(owner.Show, owner.Save);
        });
        panel = p!;
        Settle(40);
    }

    public override void Dispose()
    {
        // The host's end would hide the tab and save an edited record into the next test's log.
        panel.SetCallbacks(null, null);
        base.Dispose();
    }

    /// <summary>
    /// A record good enough to confirm a prize with. Complemento and Referencia are empty, so those
    /// two are not required. A new instance is returned each time, and tests may change it freely.
    /// </summary>
    private static Usuario.UserEndereco Full() => new()
    {
        CEP = "01001000", Identificacao = "Casa", Logradouro = "Praça da Sé", Numero = "1", Complemento = "",
        Referencia = "", Bairro = "Sé", Cidade = "São Paulo", UF = "SP",
    };

    // A pointer click at the middle of a control, as a player's.
    private void Click(Component c)
    {
        var backend = (Engine.Backends.HeadlessBackend)game.Host.Backend;
        // The click is queued as input frames, so the host is stepped until none are pending;
        // otherwise the next check could run before the button reacts.
        backend.Click((RectTransform)c.Transform);
        while (backend.PendingInputFrames > 0) game.Host.Step(1f / 60f);
    }

    /// <summary>
    /// Hiding is also what triggers the save of an edited record, so the tests use it as their save
    /// action.
    /// </summary>
    private void Hide() { OnLoop(() => panel.SceneObject.SetActive(false)); Settle(); }

    private void Show() { OnLoop(() => panel.SceneObject.SetActive(true)); Settle(); }

    /// <summary>
    /// Counts requests that arrived, whether or not they were answered with success, so a failed
    /// save is included.
    /// </summary>
    private int Saves => web.Requests.Count(r => r.Method == "POST" && r.Path == SavePath);

    /// <summary>
    /// The callback is static and therefore not tied to this panel; while it is set, a prize is
    /// waiting.
    /// </summary>
    private void Pending() => PanelMyEnderecosScript.confirmBtnCallback = () => prizes++;

    /// <summary>
    /// Clicks the confirm button and waits for a save it may have started, then lets the answer
    /// take effect. With no save under way the wait ends at once.
    /// </summary>
    private void Press()
    {
        Click(panel.ConfirmarPremioBtn!);
        Drive(() => !panel.Saving);
        Settle();
    }

    [Fact]
    public void Every_pencil_opens_its_field_and_the_typed_text_lands_in_its_part_of_the_record_once()
    {
        // Each row ties a field to its pencil and to the part of the record it must fill, so text
        // landing in the wrong part fails. A field added to the tab needs a row here.
        var fields = new (Func<PanelMyEnderecosScript, InputField?> Field, Func<PanelMyEnderecosScript, Button?> Pencil, Func<Usuario.UserEndereco, string?> Part, string Text)[]
        {
            (p => p.NumeroIF, p => p.NumeroBtn, r => r.Numero, "221B"),
            (p => p.LogradouroIF, p => p.LogradouroBtn, r => r.Logradouro, "Rua Augusta"),
            (p => p.BairroIF, p => p.BairroBtn, r => r.Bairro, "Consolação"),
            (p => p.IdentificacaoIF, p => p.IdentificacaoBtn, r => r.Identificacao, "Trabalho"),
            (p => p.ComplementoIF, p => p.ComplementoBtn, r => r.Complemento, "ap. 12"),
            (p => p.ReferenciaIF, p => p.ReferenciaBtn, r => r.Referencia, "perto do metrô"),
            (p => p.CidadeIF, p => p.CidadeBtn, r => r.Cidade, "Campinas"),
            (p => p.UFIF, p => p.UFButton, r => r.UF, "SP"),
            (p => p.CEPIF, p => p.CEPBtn, r => r.CEP, "12345-67"),
        };
        foreach (var (fieldOf, pencilOf, part, text) in fields)
        {
            var field = fieldOf(panel)!;
            Assert.False(field.Interactable);
            var pencil = pencilOf(panel)!;
            Click(pencil);
            Assert.True(field.Interactable, field.SceneObject.Name);
            Assert.True(field.IsFocused, field.SceneObject.Name);
            field.Text = text;
            // Ending the edit is what moves the text into the record and locks the field again;
            // the step after it gives the tab a frame to react.
            OnLoop(field.DeactivateInputField);
            game.Step();
            Assert.False(field.Interactable);
            // The CEP keeps its old value: the text is not 8 digits.
            Assert.Equal(field == panel.CEPIF ? null : text, part(panel.endereco));
        }
        // Editing alone sends nothing: no save happens before the tab is hidden, and 12345-67 is
        // not a code worth looking up.
        Assert.Empty(web.Requests);
    }

    // code typed, the service's answer source (A, B or none), requests to A and B
    public static TheoryData<string, string?, int, int> Lookups => new()
    {
        { "01001000", "A", 1, 0 },
        { "20040020", "B", 1, 1 },
        { "99999999", null, 1, 1 },
        { "01001-000", null, 0, 0 },
        { "0100100a", null, 0, 0 },
        { "0100100", null, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_code_of_8_digits_fills_the_address_from_service_a_else_b_else_leaves_the_typing(string code, string? source, int askedA, int askedB)
    {
        OnLoop(() =>
        {
            // Seeds recognisable values first, so that anything left untouched or overwritten
            // shows up in the checks below.
            panel.SetEndereco(new Usuario.UserEndereco { CEP = "11111111", Cidade = "digitada", UF = "XX", Logradouro = "minha rua", Bairro = "meu bairro", Numero = "7" });
            panel.onCepUpdate(code);
        });
        Drive(() => !panel.LookingUp);
        Settle();
        // Empty for a malformed code, which keeps the counts below at zero without building a path
        // from it.
        string digits = code.Length == 8 && code.All(char.IsAsciiDigit) ? code : "";
        Assert.Equal(askedA, web.Requests.Count(r => digits.Length > 0 && r.Path == FakeWebApi.PostalPathA(digits)));
        Assert.Equal(askedB, web.Requests.Count(r => digits.Length > 0 && r.Path == FakeWebApi.PostalPathB(digits)));
        // The total must match as well, so a stray request to any other path fails the test.
        Assert.True(askedA + askedB == web.Requests.Count, string.Join(", ", web.Requests.Select(q => q.Method + " " + q.Path)));
        var r = panel.endereco;
        // A well-formed code is stored even when neither service knows it, as with 99999999; a
        // malformed one leaves the old code in place.
        Assert.Equal(digits.Length > 0 ? digits : "11111111", r.CEP);
        // The number is never the services'.
        Assert.Equal("7", r.Numero);
        // With no source, the typed address has to survive unchanged.
        var expected = source switch
        {
            "A" => ("São Paulo", "SP", "Praça da Sé", "Sé"),
            "B" => ("Rio de Janeiro", "RJ", "Praça Pio X", "Centro"),
            _ => ("digitada", "XX", "minha rua", "meu bairro"),
        };
        Assert.Equal(expected, (r.Cidade, r.UF, r.Logradouro, r.Bairro));
        // The visible fields must agree with the record, since a player sees the one and the
        // server gets the other.
        Assert.Equal(expected, (panel.CidadeIF!.Text, panel.UFIF!.Text, panel.LogradouroIF!.Text, panel.BairroIF!.Text));
    }

    [Fact]
    public void An_unreadable_answer_from_service_a_goes_on_to_b()
    {
        // Service A replies with an HTML page, so an answer does arrive but cannot be read as an
        // address.
        web.Script("GET", FakeWebApi.PostalPathA("01001000"), new RouteScript { HtmlErrorPage = true });
        OnLoop(() => panel.onCepUpdate("01001000"));
        Drive(() => !panel.LookingUp);
        Assert.Equal(1, web.Count(FakeWebApi.PostalPathB("01001000")));
        Assert.Equal("São Paulo", panel.endereco.Cidade);
    }

    [Fact]
    public void A_host_that_is_not_https_or_loopback_is_not_asked()
    {
        Prefs.SetString(PostalCodes.KeyServiceA, "http://example.invalid/");
        Prefs.SetString(PostalCodes.KeyServiceB, "ftp://127.0.0.1/");
        // Null means the service must not be used. The second address is on loopback but has the
        // ftp scheme, so being local is not enough.
        Assert.Null(PostalCodes.Host(PostalCodes.KeyServiceA, PostalCodes.DefaultServiceA));
        Assert.Null(PostalCodes.Host(PostalCodes.KeyServiceB, PostalCodes.DefaultServiceB));
        // A key with no stored value falls back to the built-in default.
        Assert.Equal("https://cdn.apicep.com/", PostalCodes.Host("unset-key", PostalCodes.DefaultServiceA));
        OnLoop(() => panel.onCepUpdate("01001000"));
        Drive(() => !panel.LookingUp);
        Assert.Empty(web.Requests);
    }

    [Fact]
    public void Hiding_saves_a_changed_address_once_and_an_unchanged_one_never()
    {
        // Loading a record this way sets the unchanged state and does not count as an edit, so the
        // hide that follows saves nothing.
        OnLoop(() => panel.SetEndereco(Full()));
        Hide();
        Show();
        Assert.Equal(0, Saves);
        Assert.Equal(1, owner.Shown);
        // Goes through the same update method as typing, which does count as an edit.
        OnLoop(() => panel.onNumeroUpdate("99"));
        Hide();
        Drive(() => !panel.Saving);
        Assert.Equal(1, Saves);
        Assert.Contains("\"Numero\":\"99\"", web.Requests.Single(r => r.Path == SavePath).Body, StringComparison.Ordinal);
        // After a successful save the record counts as unchanged, so another round of showing and
        // hiding adds no request.
        Show();
        Hide();
        Settle();
        Assert.Equal(1, Saves);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_prize_button_shows_only_while_a_prize_waits(bool pending)
    {
        if (pending) Pending();
        // The prize is set while the tab is already open, so it is hidden and shown again to bring
        // the button up to date.
        Hide();
        Show();
        Assert.Equal(pending, panel.ConfirmarPremioBtnWrapper!.ActiveSelf);
    }

    [Fact]
    public void An_empty_number_flashes_only_that_field_and_a_second_press_meanwhile_flashes_nothing_new()
    {
        Pending();
        var record = Full();
        record.Numero = "";
        OnLoop(() => panel.SetEndereco(record));
        // The tab's normal disabled colour, taken from a field that must not flash; it serves as
        // the reference for both fields.
        var before = panel.CEPIF!.Colors.Disabled;
        // Invokes the handler directly, so the colour can be read before any frame has faded it.
        OnLoop(() => panel.ConfirmarPremioBtn!.OnClick.Invoke());
        Assert.True(panel.processing);
        Assert.Equal(panel.hightLightColor, panel.NumeroIF!.Colors.Disabled);
        Assert.Equal(before, panel.CEPIF.Colors.Disabled);
        Settle();
        Assert.Equal(0, prizes);

        // A second press a second later: the flash runs on, nothing starts again.
        Settle(60);
        var midway = panel.NumeroIF.Colors.Disabled;
        // By now the colour has moved away from the full highlight, which makes a flash started
        // afresh distinguishable.
        Assert.NotEqual(panel.hightLightColor, midway);
        Press();
        Assert.NotEqual(panel.hightLightColor, panel.NumeroIF.Colors.Disabled);
        Assert.Equal(0, prizes);
        // A refused confirmation keeps the prize waiting, so the player can fill in the number and
        // try again.
        Assert.NotNull(PanelMyEnderecosScript.confirmBtnCallback);

        // After the 3 seconds the field has its own colour back and presses count again.
        Settle(160);
        Assert.False(panel.processing);
        Assert.Equal(before, panel.NumeroIF.Colors.Disabled);
        Assert.Equal(0, Saves);
    }

    /// <summary>
    /// The rule behind the rows is that the server must hold the address first: an unchanged record
    /// needs no save, a changed one waits for its save, and a failed save blocks the prize.
    /// </summary>
    public static TheoryData<string, bool, bool, int, int> Confirmations => new()
    {
        // case, address changed, save fails, saves, prizes run
        { "no change runs at once", false, false, 0, 1 },
        { "a change runs after the save", true, false, 1, 1 },
        { "a failed save does not confirm", true, true, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Confirmations))]
    public void The_prize_is_confirmed_only_for_an_address_the_server_has(string what, bool change, bool fails, int saves, int prizesRun)
    {
        Pending();
        Hide();
        Show();
        Assert.True(panel.ConfirmarPremioBtnWrapper!.ActiveSelf);
        OnLoop(() => panel.SetEndereco(Full()));
        if (change) OnLoop(() => panel.onComplementoUpdate("fundos"));
        // One failure, then success: the press below fails, and the save on the later hide gets
        // through.
        if (fails) web.Script("POST", SavePath, new RouteScript { FailuresBeforeSuccess = 1 });
        Press();
        Assert.True(saves == Saves, what);
        Assert.True(prizesRun == prizes, what);
        // The callback is cleared once it has run, which prevents a second prize; after a failure
        // it stays, and so does the button.
        Assert.Equal(prizesRun == 0, PanelMyEnderecosScript.confirmBtnCallback is not null);
        Assert.Equal(prizesRun == 0, panel.ConfirmarPremioBtnWrapper!.ActiveSelf);
        Assert.True(fails == WarningShown(), string.Join(", ", web.Requests.Select(q => q.Method + " " + q.Path)) + " | " + string.Join(",", PopupManager.popupStack.Select(x => x.Name)));
        if (!fails) return;
        // The edits stay, and the next hide saves them again; this time the server has them.
        Assert.Equal("fundos", panel.endereco.Complemento);
        Hide();
        Drive(() => !panel.Saving);
        // Two in total, because the failed attempt was logged as well.
        Assert.Equal(2, Saves);
        Hide();
        Show();
        Hide();
        Drive(() => !panel.Saving);
        // The second save succeeded, so the record is unchanged again and hiding once more sends
        // nothing.
        Assert.Equal(2, Saves);
    }

    [Fact]
    public void The_states_asset_holds_the_27_states_of_brazil()
    {
        // Reads the bundled asset, not the web. The 27 entries are the 26 states and the Federal
        // District, checked for distinct two-letter codes.
        var states = Cities.Load().data.estados;
        Assert.Equal(27, states.Count);
        Assert.Equal(27, states.Select(s => s.uf).Distinct().Count());
        Assert.All(states, s => Assert.Matches("^[A-Z]{2}$", s.uf));
        Assert.Contains(states, s => s.uf == "DF" && s.nome == "Distrito Federal");
        Assert.Contains(states, s => s.uf == "SP" && s.nome == "São Paulo");
    }
}
