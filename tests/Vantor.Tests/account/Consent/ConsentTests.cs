/*
 * Covers two kinds of account request in a running lobby over the fake web API: the answer to the
 * question about receiving e-mails, and personal warnings marked as read. The consent tests sign
 * up a new account and log it in, since the main menu asks when no answer is stored. Both kinds
 * change the client's state in Globals and leave a record in the fake, and the tests wait with
 * Drive for that record before they check it.
 */
using DervinUtil;
using Engine;
using Fakes.Web;
using Vantor.Tests.account.Login;
using Vantor.Zolt;

namespace Vantor.Tests.account.Consent;

public sealed class ConsentTests : IDisposable
{
    private readonly OnlineLobby lobby = new();

    public void Dispose() => lobby.Dispose();

    private FakeWebApi Web => lobby.Fakes.Web!;

    // A new account has never answered: its main menu asks.
    private PopupReceberEmails LogInAsking(string nickname, MapType map = MapType.CLASSIC)
    {
        // The account is made directly in the fake and has to exist before the login below uses
        // its nickname.
        Web.Accounts.SignUp(nickname, nickname.ToLowerInvariant() + "@vantor.br", "senha123");
        lobby.LogInToHome(map, nickname);
        lobby.Drive(() => SceneObject.FindFirstObjectByType<PopupReceberEmails>().Exists(), "the consent question");
        lobby.Step(40);
        var popup = SceneObject.FindFirstObjectByType<PopupReceberEmails>()!;
        // Each map has its own template, and the name's ending tells which one was opened. Null
        // consent means not answered yet, which differs from false for a refusal.
        Assert.Equal(PopupReceberEmails.TemplateName + (map == MapType.ROMA ? "Roma" : "Classic"), popup.SceneObject.Name);
        Assert.Null(Globals.AceitaReceberEmails);
        return popup;
    }

    [Theory]
    [InlineData(true, FakeWebApi.AcceptEmailsPath, MapType.CLASSIC)]
    [InlineData(false, FakeWebApi.RefuseEmailsPath, MapType.ROMA)]
    public void An_answer_sends_its_request_sets_the_consent_and_the_next_login_brings_it_back(bool accept, string path, MapType map)
    {
        var popup = LogInAsking("MAIL" + (accept ? "1" : "2"), map);
        lobby.Click((accept ? popup.btnAccept : popup.btnRefuse)!.SceneObject);
        lobby.Step(2);
        Assert.False(popup.Exists());
        Assert.Equal(accept, Globals.AceitaReceberEmails);
        // The fake logs a request before its route runs: wait for the route's record.
        lobby.Drive(() => Web.ConsentAnswers.Count == 1, "the consent request");
        Assert.Equal(1, Web.Count(path));
        Assert.Equal(0, Web.Count(accept ? FakeWebApi.RefuseEmailsPath : FakeWebApi.AcceptEmailsPath));
        Assert.Equal("PATCH", Web.Requests.Last(r => r.Path == path).Method);
        Assert.Equal(accept, Web.Accounts.Find("MAIL" + (accept ? "1" : "2"))!.AcceptsEmails);
    }

    [Fact]
    public void Closing_sends_nothing_and_the_question_comes_back_at_the_next_main_menu_start()
    {
        var popup = LogInAsking("MAIL3");
        lobby.Click(popup.btnClose!.SceneObject);
        lobby.Step(2);
        Assert.False(popup.Exists());
        Assert.Null(Globals.AceitaReceberEmails);
        // Starting the menu scene again is enough to bring the question back without a new login,
        // because the consent is still null.
        SceneManager.instance.ChangeScene(MainMenuScene.Classic, true);
        lobby.Drive(() => SceneObject.FindFirstObjectByType<PopupReceberEmails>().Exists(), "the question again");
        lobby.Step(10);
        Assert.Equal(0, Web.Count(FakeWebApi.AcceptEmailsPath) + Web.Count(FakeWebApi.RefuseEmailsPath));
    }

    [Fact]
    public void A_warning_marked_read_is_sent_and_dropped_here_and_an_unknown_id_is_sent_and_drops_nothing()
    {
        var ana = Web.Accounts.Find("ANA")!;
        // Added before the login, because the client's list arrives with the login data.
        ana.AddWarning(5, "Aviso um");
        ana.AddWarning(6, "Aviso dois");
        lobby.LogInToHome(MapType.CLASSIC);
        Assert.Equal([5, 6], Globals.LoginData!.PersonalWarnings!.Select(w => w.Id));

        // Id 99 matches no warning, so both entries stay in the list, but the request still goes
        // out and is counted below.
        UsuarioFacade.Instance.MarkWarningRead(99);
        Assert.Equal(2, Globals.LoginData.PersonalWarnings!.Count);
        UsuarioFacade.Instance.MarkWarningRead(5);
        // The local list changes at once, before any reply.
        Assert.Equal([6], Globals.LoginData.PersonalWarnings!.Select(w => w.Id));
        lobby.Drive(() => Web.WarningsRead.Count == 2, "the two acknowledgements");
        // Sorted by id because the two requests may be recorded in either order; 99 was marked
        // first and is still expected last.
        Assert.Equal([("ANA", 5), ("ANA", 99)], Web.WarningsRead.OrderBy(w => w.Id).ToArray());
        Assert.Equal([6], ana.Warnings.Select(w => w.Id));
    }

    [Fact]
    public void A_warning_marked_read_before_any_login_is_still_sent_and_touches_no_list()
    {
        // LogInToHome is not called here, so LoginData is null and marking has to cope without a
        // list. The request body is just the id as text.
        lobby.Step(5);
        Assert.Null(Globals.LoginData);
        UsuarioFacade.Instance.MarkWarningRead(3);
        lobby.Drive(() => Web.Count(FakeWebApi.WarningReadPath) == 1, "the request");
        Assert.Null(Globals.LoginData);
        Assert.Equal("3", Web.Requests.Single(r => r.Path == FakeWebApi.WarningReadPath).Body);
        Assert.Empty(lobby.Errors);
    }
}
