/*
 * Feeds canned login replies to LoginBotTester and checks the outcome it stores, the failure mail
 * it sends and what reaches the log. Open puts the component in a new GameHost with a
 * RecordingMailer, which keeps messages in memory. Most tests then call OnReply directly and step
 * the game before reading the mailer's list; the last one leaves OnReply out and watches the
 * component refuse to start.
 */
using Engine;

namespace Vantor.Tests.devtools;

public class ScriptsBotTesterTests
{
    private sealed class RecordingMailer : IMailSender
    {
        public readonly List<(string From, string To, string Subject, string Body)> Sent = new();
        /// <summary>
        /// Works once: the next send fails and clears the flag, so the send after it succeeds.
        /// </summary>
        public bool FailNext;

        public Task SendAsync(string from, string to, string subject, string body, CancellationToken cancel = default)
        {
            if (FailNext)
            {
                FailNext = false;
                // The failure comes back as a faulted task, not a throw from the call, and the
                // message is not added to Sent.
                return Task.FromException(new IOException("mail server down"));
            }
            Sent.Add((from, to, subject, body));
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// The sixth value is the very text that the reply test searches the log for, so the two must
    /// change together.
    /// </summary>
    private static readonly LoginBotSettings Settings = new("bot", "pw", "smtp.example.test", 587, "from@example.test", "secret", "to@example.test");

    private static (GameHost Game, LoginBotTester Bot, RecordingMailer Mail) Open()
    {
        var game = new GameHost(developer: true);
        var mail = new RecordingMailer();
        var bot = new SceneObject("Bot").AddComponent<LoginBotTester>();
        bot.Settings = Settings;
        bot.Mailer = mail;
        return (game, bot, mail);
    }

    /// <summary>
    /// Each row holds the reply, the expected success flag, the expected error and the mailed
    /// reason, where null means no mail. A null reply, an empty one and a failure with an empty
    /// message all end in the same default text.
    /// </summary>
    public static TheoryData<string?, bool, string, string?> Replies => new()
    {
        { null, false, "Erro desconhecido", "Erro desconhecido" },
        { "", false, "Erro desconhecido", "Erro desconhecido" },
        { """{"Sucesso":true,"Mensagem":"","Jogador":{"Token":"tok-secret"}}""", true, "", null },
        { """{"Sucesso":false,"Mensagem":""}""", false, "Erro desconhecido", "Erro desconhecido" },
        { """{"Sucesso":false,"Mensagem":"Senha incorreta"}""", false, "Senha incorreta", "Senha incorreta" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Each_reply_sets_the_outcome_and_mails_the_reason(string? reply, bool success, string error, string? mailed)
    {
        var (game, bot, mail) = Open();
        using var _ = game;
        using var log = new TraceCapture();
        bot.OnReply(reply);
        game.Step();
        Assert.Equal((success, error), (bot.success, bot.error));
        if (mailed is null) Assert.Empty(mail.Sent);
        else
        {
            var m = Assert.Single(mail.Sent);
            Assert.Equal(("from@example.test", "to@example.test", "Servidor caiu", "bot nao conseguiu conectar no servidor... motivo: " + mailed), m);
        }
        Assert.False(log.Has("tok-secret"));
        Assert.False(log.Has("secret"));
    }

    [Fact]
    public void A_failed_mail_is_dropped_and_the_next_failure_mails_again()
    {
        var (game, bot, mail) = Open();
        using var _ = game;
        using var log = new TraceCapture();
        mail.FailNext = true;
        bot.OnReply(null);
        game.Step(2);
        Assert.Empty(mail.Sent);
        Assert.True(log.Has("mail not sent"));
        // A failed send must also leave the in-flight count, or it would stay at 1 here.
        Assert.Equal(0, bot.MailsInFlight);
        bot.OnReply("""{"Sucesso":false,"Mensagem":"Fora do ar"}""");
        game.Step(2);
        Assert.EndsWith("Fora do ar", Assert.Single(mail.Sent).Body);
        bot.OnReply("""{"Sucesso":true}""");
        Assert.True(bot.success);
    }

    [Fact]
    public void A_reply_that_is_no_login_record_sends_nothing()
    {
        var (game, bot, mail) = Open();
        using var _ = game;
        bot.OnReply("<html>");
        game.Step();
        Assert.Empty(mail.Sent);
    }

    [Fact]
    public void The_tester_refuses_to_start_while_a_player_is_logged_in_or_without_settings()
    {
        using var game = new GameHost(developer: true);
        using var log = new TraceCapture();
        // The token is static state. It is emptied again below so that the second bot's refusal
        // can come only from its empty SmtpHost.
        Globals.playerToken = "tok";
        var bot = new SceneObject("Bot").AddComponent<LoginBotTester>();
        bot.Settings = Settings;
        game.Step(2);
        Assert.True(log.Has("A player is logged in"));
        Globals.playerToken = "";
        var other = new SceneObject("Bot2").AddComponent<LoginBotTester>();
        other.Settings = Settings with { SmtpHost = "" };
        game.Step(2);
        Assert.True(log.Has("settings are missing"));
    }
}
