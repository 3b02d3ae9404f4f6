/*
 * Answers the account requests other than the password login, working on the shared Accounts
 * registry. AddAccountRoutes ties each path to a handler, which reads the JSON body, looks up or
 * changes an account and returns the reply as JSON text. Sign-up and recovery report failure
 * inside the reply, with "Sucesso" false, rather than by an HTTP error. The consent and warning
 * handlers also queue what they were told, for tests to read.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fakes.Accounts;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// The account roads besides the password login: sign-up, password recovery, the nickname after
// a social login, the page-token login, deletion, and the consent and warning acknowledgements.
public sealed partial class FakeWebApi
{
    public const string SignUpPath = "/api/cadastro";
    public const string ResetPath = "/api/alterarsenha";
    public const string SocialSignUpPath = "/api/cadastrofb";
    public const string TokenLoginPath = "/api/token";
    public const string DeletePath = "/api/Delete/DeleteUser";
    public const string AcceptEmailsPath = "/api/UserV2/AceitarReceberEmails";
    public const string RefuseEmailsPath = "/api/UserV2/RecusarReceberEmails";
    public const string WarningReadPath = "/api/UserV2/SetWarningAsRead";
    /// <summary>The refusal of a taken nickname.</summary>
    public const string NicknameTaken = "Este apelido já está em uso";

    /// <summary>What each account answered to the e-mail question, and the warnings marked read, in order.</summary>
    public ConcurrentQueue<(string Nickname, bool Accepts)> ConsentAnswers { get; } = new();
    public ConcurrentQueue<(string Nickname, int Id)> WarningsRead { get; } = new();

    /// <summary>
    /// Handlers that call AccountOf use its result without a null check, so their routes must keep
    /// requiresToken. The two e-mail routes share one handler and differ only in the flag passed.
    /// </summary>
    private void AddAccountRoutes()
    {
        AddRoute("POST", SignUpPath, ReplyForm.WrappedString, NewAccount);
        AddRoute("POST", ResetPath, ReplyForm.WrappedString, Reset);
        AddRoute("POST", SocialSignUpPath, ReplyForm.WrappedString, SocialSignUp);
        AddRoute("POST", TokenLoginPath, ReplyForm.WrappedString, TokenLogin);
        AddRoute("POST", DeletePath, ReplyForm.WrappedString, DeleteAccount, requiresToken: true);
        AddRoute("PATCH", AcceptEmailsPath, ReplyForm.WrappedEnvelope, r => Consent(r, true), requiresToken: true);
        AddRoute("PATCH", RefuseEmailsPath, ReplyForm.WrappedEnvelope, r => Consent(r, false), requiresToken: true);
        AddRoute("PATCH", WarningReadPath, ReplyForm.WrappedEnvelope, WarningRead, requiresToken: true);
    }

    /// <summary>
    /// Gives null both for broken JSON and for valid JSON that is no object, such as [1]. Callers
    /// then treat the fields as missing.
    /// </summary>
    private static JsonObject? BodyObject(HttpRequest request)
    {
        try { return JsonNode.Parse(BodyOf(request)) as JsonObject; }
        catch (JsonException) { return null; }
    }

    private static string Refusal(string message) => new JsonObject { ["Sucesso"] = false, ["Mensagem"] = message }.ToJsonString();

    /// <summary>
    /// Checks run from the cheapest on: missing fields, then the e-mail, then the nickname, which
    /// SignUp itself decides. With both e-mail and nickname taken, the client is therefore told
    /// about the e-mail.
    /// </summary>
    private string NewAccount(HttpRequest request)
    {
        var o = BodyObject(request);
        string nickname = o is null ? "" : Text(o, "Apelido") ?? "";
        string email = o is null ? "" : Text(o, "Email") ?? "";
        string password = o is null ? "" : Text(o, "Senha") ?? "";
        // An unreadable body ends here too, since its fields were read as empty. The e-mail's form
        // is not checked, only that there is one.
        if (nickname.Length == 0 || email.Length == 0 || password.Length < AccountRegistry.MinNewPassword) return Refusal("Dados de cadastro incompletos");
        if (Accounts.FindByEmail(email) is not null) return Refusal("Este e-mail já tem uma conta");
        var account = Accounts.SignUp(nickname, email, password);
        // A null from SignUp is reported as a taken nickname, so the other causes have to be ruled
        // out above.
        return account is null ? Refusal(NicknameTaken) : new JsonObject { ["Sucesso"] = true, ["Mensagem"] = "", ["ContaFacebook"] = false }.ToJsonString();
    }

    /// <summary>
    /// Only looks the address up and repeats it in the reply; the account and its password stay as
    /// they were.
    /// </summary>
    private string Reset(HttpRequest request)
    {
        string email = BodyObject(request) is { } o ? Text(o, "Email") ?? "" : "";
        bool known = Accounts.FindByEmail(email) is not null;
        return new JsonObject { ["Sucesso"] = known, ["Mensagem"] = known ? "" : "E-mail não encontrado", ["Email"] = email }.ToJsonString();
    }

    private string SocialSignUp(HttpRequest request)
    {
        var o = BodyObject(request);
        string nickname = o is null ? "" : Text(o, "Apelido") ?? "";
        string token = o is null ? "" : Text(o, "FBAccessToken") ?? "";
        if (!Accounts.IsSocialToken(token)) return Refusal("Token do Facebook inválido");
        // A social account has no password of ours: a random one nobody knows.
        var account = Accounts.SignUp(nickname, nickname.ToLowerInvariant() + "@social.invalid", Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)));
        // Success answers with the login reply itself, built as in TokenLogin, so the client needs
        // no second request to log in.
        return account is null ? Refusal("Apelido já em uso") : LoginWithBases(account).ToJsonString();
    }

    /// <summary>
    /// A missing token is looked up as an empty one; when no account is found, the answer is a
    /// refused login.
    /// </summary>
    private string TokenLogin(HttpRequest request)
    {
        string token = BodyObject(request) is { } o ? Text(o, "AccessToken") ?? "" : "";
        var account = Accounts.FindByPageToken(token);
        return account is null ? RefusedLogin("") : LoginWithBases(account).ToJsonString();
    }

    private string DeleteAccount(HttpRequest request)
    {
        // The account comes from the request's token, not from the body, so a caller can delete
        // only the account it is logged in to.
        var account = AccountOf(request)!;
        Accounts.Delete(account.Nickname);
        return new JsonObject { ["Sucesso"] = true, ["Mensagem"] = "" }.ToJsonString();
    }

    private string Consent(HttpRequest request, bool accepts)
    {
        var account = AccountOf(request)!;
        // Set before the answer is queued, so a test that sees the queue entry finds the account
        // already changed.
        account.AcceptsEmails = accepts;
        ConsentAnswers.Enqueue((account.Nickname, accepts));
        return "true";
    }

    private string WarningRead(HttpRequest request)
    {
        var account = AccountOf(request)!;
        int id = 0;
        // The body is a bare JSON number, such as 7. Text, a quoted "7" or a number too large for
        // an int gets status 400, and nothing is removed or queued.
        try { id = JsonSerializer.Deserialize<int>(BodyOf(request)); }
        catch (JsonException) { return Refuse(request, 400, "the body is no warning id"); }
        account.RemoveWarning(id);
        // Queued whether or not the account had a warning with this id, so the queue shows what
        // the client sent.
        WarningsRead.Enqueue((account.Nickname, id));
        return "true";
    }
}
