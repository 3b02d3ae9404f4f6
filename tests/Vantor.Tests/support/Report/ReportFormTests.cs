/*
 * Tests the report form from its pure helpers up to the finished mail. ReportRulesTests calls
 * static methods of ReportEmail with an injected clock and letter source. ReportFormTests opens
 * the real popup against a fake web API: Open waits for the categories, ToContact enters the
 * message and moves to the second step, and SendContact fills that step in and sends. Replies
 * arrive over several frames, so the tests drive the game until a condition holds before they
 * check the status text or the recorded mails. Scripts, language and globals have to be set before
 * Open, since opening starts the category request.
 */
using System.Net;
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.support.Report;

/// <summary>The report id, the memory figures and the e-mail pattern: pure rules.</summary>
public sealed class ReportRulesTests : IDisposable
{
    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string, DateTime, int[], string> Ids => new()
    {
        { "the written example", new DateTime(2024, 9, 27, 20, 33, 0, DateTimeKind.Utc), [16, 1], "4I27-R33-QBA" },
        { "23:05 in UTC-3 is X, the same day", new DateTime(2024, 9, 28, 2, 5, 0, DateTimeKind.Utc), [0, 25], "4I27-X05-AZA" },
        { "00:05 in UTC-3 is A and the next day", new DateTime(2024, 9, 28, 3, 5, 0, DateTimeKind.Utc), [0, 0], "4I28-A05-AAA" },
        { "new year's eve in UTC-3", new DateTime(2025, 1, 1, 2, 59, 0, DateTimeKind.Utc), [2, 3], "4L31-X59-CDA" },
        { "two digits from 2030", new DateTime(2030, 1, 5, 12, 0, 0, DateTimeKind.Utc), [3, 3], "10A05-J00-DDA" },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void The_report_id_reads_the_time_in_utc_minus_3_and_two_drawn_letters(string what, DateTime utc, int[] letters, string id)
    {
        // Hands the letters out in order. A third draw would throw on the empty queue, so the id
        // may draw no more than two.
        var drawn = new Queue<int>(letters);
        ReportEmail.UtcNow = () => utc;
        ReportEmail.NextIndex = bound =>
        {
            Assert.Equal(26, bound);
            return drawn.Dequeue();
        };
        string made = ReportEmail.GenerateEmailId();
        Assert.True(id == made, what + ": " + made);
    }

    /// <summary>
    /// The value is divided by 1024 and rounded to the nearest half. 2816 is 2.75, or 5.5 halves,
    /// and the tie goes to the even 6, giving 3. 1280 is 1.25, or 2.5 halves, which goes to 2 and
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData("3755", "3.5")]
    [InlineData("2816", "3")]
    [InlineData("1280", "1")]
    [InlineData("1792", "2")]
    [InlineData("0", "0")]
    [InlineData("16384", "16")]
    public void Gigabytes_go_in_halves_rounding_a_tie_to_even(string megas, string gigas) =>
        Assert.Equal(gigas, ReportEmail.MemorySizeMegasToGigas(megas));

    /// <summary>
    /// Quoted names and bracketed IP addresses pass. Unquoted, the part before the @ may hold marks
    /// such as braces but not end in one, as the two o'neil rows show. Endings of one letter or of
    /// seven are refused, and so is a trailing space, because the match must cover the whole text.
    /// </summary>
    [Theory]
    [InlineData("ana@vantor.com.br", true)]
    [InlineData("a.b-c+d@mail.example.org", true)]
    [InlineData("\"any thing\"@example.com", true)]
    [InlineData("x@[10.0.0.1]", true)]
    [InlineData("o'neil_{x}z@my-host.io", true)]
    [InlineData("o'neil_{x}@my-host.io", false)]
    [InlineData("9@a1.co", true)]
    [InlineData("", false)]
    [InlineData("ana", false)]
    [InlineData("ana@", false)]
    [InlineData("ana@host", false)]
    [InlineData("a..b@example.com", false)]
    [InlineData(".ana@example.com", false)]
    [InlineData("ana.@example.com", false)]
    [InlineData("ana@-host.com", false)]
    [InlineData("ana@host.c", false)]
    [InlineData("ana@host.abcdefg", false)]
    [InlineData("ana@host.com ", false)]
    [InlineData("ana lima@example.com", false)]
    public void The_email_pattern_takes_the_whole_text(string email, bool valid) => Assert.Equal(valid, ReportEmail.IsEmail(email));
}

/// <summary>The report form through the fake web API: categories, the two steps, the mail and the replies.</summary>
public sealed class ReportFormTests(RestWebFixture fixture) : SupportRig(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// Set by Open. The helpers below read it, so a test must call Open before using them.
    /// </summary>
    private SceneObject form = null!;

    private ReportEmail Form => form.GetComponent<ReportEmail>()!;

    private Dropdown Categories => Child(form, "Dropdown").GetComponent<Dropdown>()!;

    /// <summary>
    /// The options are filled when the category reply or its fallback arrives, some frames after
    /// the popup appears. Waiting for them keeps later steps from reading an empty list.
    /// </summary>
    private void Open()
    {
        form = OpenPopup(ReportEmail.PopupName);
        Drive(() => Categories.Options.Count > 0);
    }

    private string[] Shown => Categories.Options.Select(o => o.Text).ToArray();

    private string Status => TextOf(Child(form, "panel_logError", "error"));

    private bool StatusShown => Child(form, "panel_logError").ActiveInHierarchy;

    private bool WhatsappShown => Child(form, "OpenWhatsappButton").ActiveInHierarchy;

    private SceneObject Contact => Child(form, "panel_confirmEmail");

    /// <summary>
    /// The message must not be empty, since the first step refuses that and the contact panel would
    /// stay hidden. The assertion stops a test here if the step did not change.
    /// </summary>
    private void ToContact(string message = "O jogo travou")
    {
        Type(Child(form, "BodyMessage"), message);
        Click(Child(form, "ButtonSend"));
        Assert.True(Contact.ActiveInHierarchy);
    }

    /// <summary>
    /// The click flips the switch, so it has to be off beforehand for whatsapp to mean on. It comes
    /// before the number is typed because that field is read-only while the switch is off.
    /// </summary>
    private void SendContact(string email, bool whatsapp = false, string number = "")
    {
        Type(Child(Contact, "EmailInputField"), email);
        if (whatsapp) Click(Child(Contact, "WhatsappToogle"));
        Type(Child(Contact, "WhatsAppInputField"), number);
        Click(Child(Contact, "ButtonSend"));
    }

    [Fact]
    public void The_categories_come_from_the_wrapped_reply_and_are_asked_once_per_language()
    {
        Open();
        Assert.Equal(["Problemas no jogo", "Conta", "Pagamentos"], Shown);
        Assert.Equal("11", TicketEndpointHandler.GetIdFromValue("Conta"));
        OnLoop(() => Form.ClosePanel());
        // Gives the closing window time to go before the form is opened a second time.
        Frames(30);
        Open();
        // The second opening is served from the first reply, so the count stays at 1. Changing the
        // language makes that reply unusable, and the next opening asks again.
        Assert.Equal(1, web.Count(FakeWebApi.TicketPath));
        OnLoop(() => Form.ClosePanel());
        Frames(30);
        LanguageManager.AtualLang = SystemLanguage.English;
        Open();
        Assert.Equal(2, web.Count(FakeWebApi.TicketPath));
    }

    /// <summary>
    /// Spanish has no list of its own here and gets the Portuguese one. The last row is valid JSON
    /// but an object, so being parseable is not enough for a reply to be accepted.
    /// </summary>
    public static TheoryData<string, RouteScript, SystemLanguage, string> Fallbacks => new()
    {
        { "a bare array loses its outer quotes and cannot be read", new RouteScript { Form = ReplyForm.Bare }, SystemLanguage.Portuguese, "Suporte Geral" },
        { "a failed request, in English", new RouteScript { FailuresBeforeSuccess = 9 }, SystemLanguage.English, "General support" },
        { "a failed request, in Spanish", new RouteScript { FailuresBeforeSuccess = 9 }, SystemLanguage.Spanish, "Suporte Geral" },
        { "an HTML page", new RouteScript { HtmlErrorPage = true }, SystemLanguage.Portuguese, "Suporte Geral" },
        { "a wrapped text that is no array", new RouteScript { Body = "{\"id\":1}" }, SystemLanguage.English, "General support" },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void A_reply_that_cannot_be_read_falls_back_to_the_languages_resource(string what, RouteScript script, SystemLanguage language, string first)
    {
        LanguageManager.AtualLang = language;
        web.Script("GET", FakeWebApi.TicketPath, script);
        Open();
        Assert.True(first == Shown[0], what + ": " + string.Join(", ", Shown));
        // More than one entry proves that the list came from the language's resource, because the
        // last resort has a single category.
        Assert.True(Shown.Length > 1, what);
    }

    [Fact]
    public void Without_a_reply_or_a_resource_the_one_category_is_the_last_resort()
    {
        // Spoils the resource as well as the request, so both sources fail and the single category
        // with id "1" is what remains.
        game.Host.Resources.RegisterAsset(TicketEndpointHandler.ResourcePt, () => new TextAsset(TicketEndpointHandler.ResourcePt, "not json"u8.ToArray()));
        web.Script("GET", FakeWebApi.TicketPath, new RouteScript { FailuresBeforeSuccess = 9 });
        Open();
        Assert.Equal(["Suporte Geral"], Shown);
        Assert.Equal("1", TicketEndpointHandler.GetIdFromValue("Suporte Geral"));
    }

    [Fact]
    public void The_contact_checks_go_in_order_and_only_an_exactly_empty_message_is_refused()
    {
        Open();
        Click(Child(form, "ButtonSend"));
        Assert.Equal(LanguageManager.TextById(ReportEmail.Keys.Empty), Status);
        Assert.False(Contact.ActiveSelf);
        Click(Child(form, "panel_logError", "ButtonOk"));
        Assert.False(StatusShown);

        // Three blanks are accepted because the message is not trimmed before the empty check.
        ToContact("   ");
        // The e-mail is looked at first, for being empty and then for its form. The number matters
        // only while the switch is on, so the rows with it off never mention it. Five characters
        // are too few; six are enough, as the passing cases further down show.
        var cases = new (string Email, bool Whatsapp, string Number, string Key)[]
        {
            ("", false, "", ReportEmail.Keys.NoEmail),
            ("", true, "123456", ReportEmail.Keys.NoEmail),
            ("ana@", false, "", ReportEmail.Keys.BadEmail),
            ("ana@", true, "123456", ReportEmail.Keys.BadEmail),
            ("ana@vantor.com", true, "12345", ReportEmail.Keys.ShortNumber),
            ("ana@vantor.com", true, "", ReportEmail.Keys.ShortNumber),
        };
        foreach (var c in cases)
        {
            var toggle = Child(Contact, "WhatsappToogle").GetComponent<Toggle>()!;
            // The previous row may have left the switch on, and SendContact would then turn it off
            // with its click.
            toggle.IsOn = false;
            SendContact(c.Email, c.Whatsapp, c.Number);
            Assert.True(LanguageManager.TextById(c.Key) == Status, c.ToString());
            Assert.False(WhatsappShown, c.ToString());
            Assert.True(Contact.ActiveInHierarchy, c.ToString());
            // Dismisses the message, so the next row's status is a new one and not left over from
            // this row.
            Click(Child(form, "panel_logError", "ButtonOk"));
        }
        Assert.Empty(web.ReportMails);
    }

    [Fact]
    public void The_switch_shows_its_tick_and_lets_the_number_be_typed_only_while_on()
    {
        Open();
        ToContact();
        var number = Child(Contact, "WhatsAppInputField").GetComponent<InputField>()!;
        var tick = Form.whatsappCheckmark!;
        // The switch starts off, so the number is locked and no tick is shown until the first
        // click.
        Assert.True(number.ReadOnly);
        Assert.False(tick.ActiveSelf);
        Click(Child(Contact, "WhatsappToogle"));
        Assert.False(number.ReadOnly);
        Assert.True(tick.ActiveSelf);
        Click(Child(Contact, "WhatsappToogle"));
        Assert.True(number.ReadOnly);
    }

    /// <summary>
    /// With the switch on, the reply address is the number exactly as typed. "abcdef" passes, so
    /// only the length is checked and not whether the characters are digits. With it off, the
    /// e-mail is used.
    /// </summary>
    [Theory]
    [InlineData(false, "", "ana@vantor.com")]
    [InlineData(true, "abcdef", "abcdef")]
    [InlineData(true, "11 98765-4321", "11 98765-4321")]
    public void A_passing_contact_sends_one_mail_whose_reply_address_follows_the_switch(bool whatsapp, string number, string reply)
    {
        Open();
        ToContact();
        SendContact("ana@vantor.com", whatsapp, number);
        // A successful report closes the form by itself, so its disappearance is the sign that the
        // reply was handled.
        Drive(() => !form.Exists());
        var mail = Assert.Single(web.ReportMails);
        Assert.Contains("<br>WhatsApp/Email (de retorno): " + WebUtility.HtmlEncode(reply) + "<br>", mail.Body);
        Assert.Contains("<br>Email informado: ana@vantor.com<br>", mail.Body);
    }

    [Fact]
    public void The_mail_carries_the_accounts_details_encoded_and_the_subject_names_the_id()
    {
        // Prepares an account whose e-mail, full name and VIP mark can be told apart in the mail.
        // The globals and the held token tie the running game to that account.
        var ana = web.Accounts.Find("ANA")!;
        ana.Email = "ana@vantor.com";
        web.Profiles["ANA"] = ("Ana <i>Lima</i> & Cia", true);
        Globals.playerIdVantorGames = ana.IdVantor;
        Globals.playerEmail = "ana@vantor.com";
        HoldTokenOf("ANA");
        ReportEmail.UtcNow = () => new DateTime(2024, 9, 27, 20, 33, 0, DateTimeKind.Utc);
        var letters = new Queue<int>([16, 1]);
        ReportEmail.NextIndex = _ => letters.Dequeue();
        ReportEmail.AppVersion = "1.2.3";
        BuildInfo.ANDROID_VERSION = "80000021";
        Open();
        // Selects the third option. The mail carries the category's id, 12, and not its label or
        // its index.
        Categories.Value = 2;
        Type(Child(form, "BodyMessage"), "<script>x</script> falhou");
        Click(Child(form, "ButtonSend"));
        // The profile arrives after the form has opened. Sending before user_nick is filled would
        // leave the account fields of the mail empty.
        Drive(() => Form.user_nick.Length > 0);
        // The address field is already filled with the player's e-mail, which is why the contact
        // step can be sent without typing.
        Assert.Equal("ana@vantor.com", Child(Contact, "EmailInputField").GetComponent<InputField>()!.Text);
        Click(Child(Contact, "ButtonSend"));
        Drive(() => !form.Exists());

        var mail = Assert.Single(web.ReportMails);
        Assert.Equal("report-4I27-R33-QBA", mail.Subject);
        // The whole body is compared, so a change of wording, order or line break shows up. Text
        // from the player, the profile and the device is HTML-encoded, while the br tags between
        // the fields stay markup. The memory figures follow the rounding rule: 3755 MB reads as
        // 3.5GB and 2816 MB as 3GB.
        string expected = "4I27-R33-QBA"
            + "<br><br>[MENSAGEM DO USUÁRIO]<br><br>&lt;script&gt;x&lt;/script&gt; falhou"
            + "<br><br>[INFORMAÇOES DO USUÁRIO]<br><br>Nome de usuário: ANA"
            + "<br>WhatsApp/Email (de retorno): ana@vantor.com"
            + "<br>Email cadastrado: ana@vantor.com"
            + "<br>Email informado: ana@vantor.com"
            + "<br>VIP"
            + "<br>Category: 12"
            + "<br><br><br>[INFORMAÇOES ADICIONAIS]<br><br>Nome Completo: Ana &lt;i&gt;Lima&lt;/i&gt; &amp; Cia"
            + "<br>ID de usuário: " + ana.AccountId
            + "<br>ID Vantor Games: " + ana.IdVantor
            + "<br><br><br>[INFORMAÇOES DO JOGO]<br><br>Plataforma: ANDROID<br>Versão do jogo: 1.2.3 (80000021)"
            + "<br><br><br>[INFORMAÇOES DO DISPOSITIVO]<br><br>Modelo: Linux X64 3.5GB<br>Sistema Operacional: Linux 6.1 test<br>Resolução: 1280x720"
            + "<br><br><br>[INFORMAÇOES DO ADICIONAIS DO DISPOSITIVO]<br><br>Memória do sistema: 3.5GB (3755MB)<br>Chip gráfico: Test GPU &lt;b&gt;<br>Memória do chip gráfico: 3GB (2816MB)"
            + "<br><br><br>[INFORMAÇOES DO SESSÃO]<br><br>Cena de report: " + game.Host.Scenes.ActiveScene.Name
            + "<br>Logs do Console: (anexo)";
        Assert.Equal(expected, mail.Body);
    }

    [Fact]
    public void A_nickname_holding_markup_reaches_support_as_text()
    {
        // Here the account name itself holds tags. It reaches the mail by way of the profile
        // reply, a different route from the typed message, and must be encoded too.
        var account = web.Accounts.Add("<b>Zé</b>");
        Globals.playerIdVantorGames = account.IdVantor;
        HoldTokenOf("<b>Zé</b>");
        Open();
        ToContact();
        Drive(() => Form.user_nick.Length > 0);
        SendContact("ze@vantor.com");
        Drive(() => !web.ReportMails.IsEmpty);
        string body = web.ReportMails.Single().Body;
        Assert.True(body.Contains("Nome de usuário: &lt;b&gt;Zé&lt;/b&gt;<br>", StringComparison.Ordinal), body);
    }

    [Fact]
    public void Without_the_profile_reply_the_account_fields_are_empty()
    {
        Globals.playerIdVantorGames = 999999;
        Open();
        ToContact();
        // The nickname stays empty in this case, so there is no value to wait for. Settling lets
        // the profile request run its course before the mail is sent.
        Settle();
        SendContact("ana@vantor.com");
        Drive(() => !web.ReportMails.IsEmpty);
        string body = web.ReportMails.Single().Body;
        foreach (var piece in new[] { "Nome de usuário: <br>", "Email cadastrado: <br>", "<br>Não-VIP<br>", "Nome Completo: <br>", "ID de usuário: <br>", "ID Vantor Games: <br>" })
            Assert.Contains(piece, body);
    }

    /// <summary>
    /// The rows are actions because the fake API belongs to the test instance and does not exist
    /// when this static table is built. They cover a refusal in a readable reply, a reply that
    /// cannot be parsed and no reply.
    /// </summary>
    public static TheoryData<string, Action<FakeWebApi>> Failures => new()
    {
        { "status 0", w => w.ReportStatus = 0 },
        { "an unreadable reply", w => w.Script("POST", FakeWebApi.ReportErrorPath, new RouteScript { Body = "not json" }) },
        { "no reply", w => w.Script("POST", FakeWebApi.ReportErrorPath, new RouteScript { FailuresBeforeSuccess = 9 }) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_report_that_did_not_go_keeps_the_form_with_its_text_and_the_messaging_button(string what, Action<FakeWebApi> script)
    {
        // Both values are needed for the messaging link checked at the end. The button appears
        // after the failure because a support number is set.
        ReportEmail.SupportPhone = "5511999990000";
        ReportEmail.MessagingHost = "wa.example.invalid";
        script(web);
        Open();
        ToContact();
        SendContact("ana@vantor.com");
        Assert.Equal(LanguageManager.TextById(ReportEmail.Keys.Sending), Status);
        // The sending text appears at once and gives way when the outcome is known, so the test
        // waits for it to change before reading the result.
        Drive(() => Status != LanguageManager.TextById(ReportEmail.Keys.Sending));
        Assert.True(LanguageManager.TextById(ReportEmail.Keys.Failed) == Status, what);
        // The form must survive a failure, so that the player's text is not lost and the report
        // can be sent again.
        Assert.True(form.Exists() && Contact.ActiveInHierarchy, what);
        Click(Child(form, "OpenWhatsappButton"));
        Assert.Equal(["https://wa.example.invalid/send?phone=5511999990000&text=Preciso%20de%20ajuda!"], Opened);
    }

    [Fact]
    public void Without_a_support_number_the_messaging_button_stays_hidden_after_a_failure()
    {
        // The same failure as status 0 above, but with no support number set in this test, so the
        // button has nothing to link to.
        web.ReportStatus = 0;
        Open();
        ToContact();
        SendContact("ana@vantor.com");
        Drive(() => Status == LanguageManager.TextById(ReportEmail.Keys.Failed));
        Assert.False(WhatsappShown);
    }

    [Fact]
    public void The_close_cross_closes_the_form_and_the_open_lists_item_darkens_once()
    {
        Open();
        Categories.Value = 1;
        Click(Categories.SceneObject);
        Frames(2);
        var item = Categories.ItemBackgroundOf(1)!;
        var before = Categories.ItemHighlightColor;
        Frames(3);
        // Three more frames have passed by now. Darkening on every frame would have taken a red of
        // 1 to 0.5, then 0.25 and lower, so exactly half proves it happened once. The alpha must
        // stay as it was.
        Assert.Equal(before.R * 0.5f, item.Color.R, 3);
        Assert.Equal(before.A, item.Color.A, 3);
        Categories.Hide();
        Frames(2);
        Click(Child(form, "ButtonClose"));
        Frames(30);
        Assert.False(form.Exists());
    }

    [Fact]
    public void The_contact_steps_close_cross_closes_the_form()
    {
        Open();
        ToContact();
        // Taken while the form is open. Being exactly one lower afterwards shows that the cross in
        // the contact step removes the whole form, and no other window with it.
        int before = PopupManager.popupStack.Count;
        Click(Child(Contact, "ButtonClose"));
        Frames(30);
        Assert.False(form.Exists());
        Assert.Equal(before - 1, PopupManager.popupStack.Count(p => p.Exists()));
    }
}
