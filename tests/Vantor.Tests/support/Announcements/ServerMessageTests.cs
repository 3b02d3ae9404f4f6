/*
 * Takes ServerMessageController through download, popup and rescheduling on a clock that the tests
 * move by hand. Start points RealSeconds at the field now and builds the controller; Minutes
 * advances that clock and runs frames so that due work happens. Downloads and PopupShown are read
 * together to tell a repeat of the kept message from a fresh download. web.UpdateMessage and
 * scripted failures must be set before Start, because building already fetches the configuration.
 */
using Engine;
using Fakes.Web;
using ServerMessageSystem;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.support.Announcements;

/// <summary>Maintenance and promotion messages, their polling on an injected real-time clock, through the fake web API.</summary>
public sealed class ServerMessageTests(RestWebFixture fixture) : SupportRig(fixture), IClassFixture<RestWebFixture>
{
    private const string Config = "/cfg/version/";
    /// <summary>
    /// Time in seconds as the controller sees it. The lambda in Start captures the field, so
    /// changing it moves the controller's clock.
    /// </summary>
    private double now;
    private ServerMessageController controller = null!;

    /// <summary>
    /// The clock is replaced before the controller is built, so its first wait is already measured
    /// from now.
    /// </summary>
    private void Start(bool inGame = false)
    {
        ServerMessageController.RealSeconds = () => now;
        OnLoop(() => controller = ServerMessageLayout.Build(inGame));
        Settle();
    }

    private int Downloads => web.Count(Config);

    private bool PopupShown => controller.popupWarningPanel!.ActiveSelf;

    /// <summary>
    /// Jumps the clock in one step, gives due entries two frames to run, then settles so that a
    /// download they start can finish. Minutes(0.2) adds 12 seconds.
    /// </summary>
    private void Minutes(double minutes)
    {
        now += minutes * 60;
        Frames(2);
        Settle();
    }

    /// <summary>
    /// The popup must have left its opening state before the button is pressed, hence the first 40
    /// frames and the check for none; the second 40 let it disappear. Frames do not move now, so
    /// closing costs no time on the controller's clock.
    /// </summary>
    private void CloseThePopup()
    {
        Frames(40);
        Assert.Equal(PopupState.none, controller.state);
        Click(controller.button!.SceneObject);
        Frames(40);
        Assert.False(PopupShown);
    }

    /// <summary>
    /// Semicolons separate type, title and text. A null row is rejected for a type that is no
    /// number, fewer than three fields, or a title without "Servidor:". In "7;Servidor:
    /// T;texto;mais;e mais" the fields after the third are dropped, and the title keeps the space
    /// behind the colon, giving " T".
    /// </summary>
    public static TheoryData<string, (int, string, string)?> Messages => new()
    {
        { ServerMessageController.ResetExample, (0, " Manutenção do Servidor", "O servidor será reiniciado hoje às 15:30.") },
        { ServerMessageController.PromotionExample, (1, " Mensagem do Servidor", "A versão 11.0 foi lançada!!! Atualize seu jogo para continuar jogando.") },
        { "", null },
        { "0;Manutenção;sem a marca", null },
        { "0;Servidor: só dois campos", null },
        { "x;Servidor: título;texto", null },
        { "0;Servidor;Servidor: texto", null },
        { "7;Servidor: T;texto;mais;e mais", (7, " T", "texto") },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void An_update_message_reads_its_type_title_and_text(string update, (int, string, string)? read) =>
        Assert.Equal(read, ServerMessageController.Parse(update));

    [Fact]
    public void Without_a_message_the_configuration_is_downloaded_again_every_30_minutes()
    {
        Start();
        Assert.Equal(1, Downloads);
        // 29.9 minutes fall just short of the interval and 0.2 more pass it. The next wait runs
        // from that second download, so another 30 minutes bring the third.
        Minutes(29.9);
        Assert.Equal(1, Downloads);
        Minutes(0.2);
        Assert.Equal(2, Downloads);
        Minutes(30);
        Assert.Equal(3, Downloads);
        Assert.False(PopupShown);
    }

    [Fact]
    public void A_failed_download_tries_again_after_90_seconds()
    {
        // Both requests have to fail, so that neither can supply a version and the controller is
        // left to schedule a retry.
        web.Script("POST", Config, new RouteScript { FailuresBeforeSuccess = 99 });
        web.Script("POST", "/start/checkversion/", new RouteScript { FailuresBeforeSuccess = 99 });
        Start();
        Drive(() => controller.Scheduled.Any(s => s.Name == nameof(ServerMessageController.GetUpdatedVersion)), 60);
        var (_, wait) = Assert.Single(controller.Scheduled);
        Assert.Equal(90, wait, 1);
        int asked = web.Requests.Count;
        // 1.4 minutes are 84 seconds, short of the 90; the next 0.2 make it 96. Requests to every
        // path are counted, as a retry may start with either of the two.
        Minutes(1.4);
        Assert.Equal(asked, web.Requests.Count);
        Minutes(0.2);
        Assert.True(web.Requests.Count > asked);
    }

    [Fact]
    public void A_reset_message_shows_and_comes_back_15_minutes_after_each_close_without_a_download()
    {
        web.UpdateMessage = ServerMessageController.ResetExample;
        Start();
        Assert.True(PopupShown);
        Assert.True(controller.waitingToResetServer);
        Assert.Equal(" Manutenção do Servidor", controller.popupTitle!.Value);
        Assert.Equal("O servidor será reiniciado hoje às 15:30.", controller.popupText!.Value);
        CloseThePopup();
        Minutes(14.9);
        Assert.False(PopupShown);
        Minutes(0.2);
        Assert.True(PopupShown);
        CloseThePopup();
        Minutes(15.1);
        Assert.True(PopupShown);
        // 30.2 minutes have passed, more than the usual download interval, yet the count is still
        // 1: a pending reset repeats the kept message.
        Assert.Equal(1, Downloads);
    }

    [Fact]
    public void Markup_in_the_title_and_text_shows_as_written()
    {
        const string title = "<size=250>Grande</size>", text = "<color=#ff0000>Vermelho";
        // Neither string may contain a semicolon, which would cut it into further fields. The
        // colour tag is left unclosed, so incomplete markup is covered too.
        web.UpdateMessage = "1;Servidor: " + title + ";" + text;
        Start();
        Assert.True(PopupShown);
        Assert.Equal((" " + title, text), (controller.popupTitle!.Value, controller.popupText!.Value));
        lobby.Friends.FriendsFloodTests.ShownAsWritten(title);
        lobby.Friends.FriendsFloodTests.ShownAsWritten(text);
    }

    [Fact]
    public void A_promotion_comes_back_15_minutes_after_its_close_and_again_after_the_download_30_minutes_after()
    {
        web.UpdateMessage = ServerMessageController.PromotionExample;
        Start();
        Assert.True(PopupShown);
        Assert.False(controller.waitingToResetServer);
        CloseThePopup();
        Minutes(15.1);
        Assert.True(PopupShown);
        Assert.Equal(1, Downloads);
        // This makes 30.1 minutes since the start. The popup from the first repeat is still open,
        // so the download does not depend on its being closed.
        Minutes(15);
        Assert.Equal(2, Downloads);
    }

    [Fact]
    public void A_message_of_another_type_stops_the_polling()
    {
        // Type 2 is well formed but is neither the reset type 0 nor the promotion type 1, so
        // nothing shows and nothing is scheduled.
        web.UpdateMessage = "2;Servidor: Outro;texto";
        Start();
        Assert.False(PopupShown);
        Assert.Empty(controller.Scheduled);
        Minutes(120);
        Assert.Equal(1, Downloads);
    }

    [Fact]
    public void An_offline_match_never_downloads()
    {
        // Marks the match as offline; it must be stored before Start, which is where downloading
        // would begin.
        Prefs.SetInt(ChooseModeController.KeyIsOnlineGame, 0);
        Start(inGame: true);
        Minutes(60);
        Assert.Equal(0, Downloads);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_a_popup_being_shown_ignores_a_new_one()
    {
        Start();
        ServerMessageController? second = null;
        // Opened before the second build so that the message traced during it is caught.
        using var trace = new TraceCapture();
        OnLoop(() => second = ServerMessageLayout.Build(false));
        Frames(2);
        Assert.True(trace.Has("Trying to create to ServerMessageSystem"));
        Assert.False(second.Exists());
        Assert.Same(controller, ServerMessageController.instance);

        bool ran = false;
        controller.title = "Primeira";
        OnLoop(() => controller.ShowPopup(null));
        Assert.Equal(PopupState.opening, controller.state);
        controller.title = "Segunda";
        // A call made while the popup is opening is dropped whole: the shown title stays
        // "Primeira", and the callback does not run even after the close.
        OnLoop(() => controller.ShowPopup(() => ran = true));
        Assert.Equal("Primeira", controller.popupTitle!.Value);
        CloseThePopup();
        Assert.False(ran);
    }
}
