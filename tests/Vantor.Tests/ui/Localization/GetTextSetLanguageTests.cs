/*
 * Checks that a remote document is downloaded, shown and cached by GetTextSetLanguage, and which
 * addresses HttpWebTextClient agrees to fetch. The constructor points the static FILES_URL at a
 * loopback server and installs a client wrapper that finishes each request before returning, so a
 * few steps are enough to see the result. Tests register pages on the server, create a label
 * through Document, step frames and inspect the text, server hits, trace lines and the waiting
 * indicator's count. One test swaps in a client it completes by hand to observe the time in
 * between.
 */
using Engine;
using Engine.Ui;

namespace Vantor.Tests.ui.Localization;

/// <summary>The documents are fetched for real from a loopback server; each fetch completes before its frame goes on.</summary>
public class GetTextSetLanguageTests : UiTest
{
    private readonly LoopbackTextServer server = new();
    private readonly List<string> asked = new();

    /// <summary>
    /// Forwards to a real client but waits for its answer, so the returned task is already complete
    /// and the outcome does not depend on network timing. Addresses are recorded before the call,
    /// so failed requests are listed too.
    /// </summary>
    private sealed class Blocking(IWebTextClient inner, List<string> asked) : IWebTextClient
    {
        public Task<WebTextResult> GetTextAsync(string address)
        {
            asked.Add(address);
            // GetResult rethrows the request's own exception, where Task.Result would wrap it in
            // an AggregateException.
            return Task.FromResult(inner.GetTextAsync(address).GetAwaiter().GetResult());
        }
    }

    public GetTextSetLanguageTests()
    {
        Vantor.Globals.FILES_URL = server.BaseAddress + "files/";
        GetTextSetLanguage.Client = new Blocking(new HttpWebTextClient(), asked);
        // Page names are the document's url, an underscore, the language's English name in lower
        // case and .txt.
        server.Pages["/files/termos_portuguese.txt"] = (200, "Regras <b>da casa</b>");
    }

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds the label inside a scroll view's content and sets the url before a frame has run, so
    /// the fetch starts with the caller's next step.
    /// </summary>
    private (GetTextSetLanguage Doc, Text Text, ScrollRect Scroll) Document(string url)
    {
        var scroll = Controls.ScrollView(Ui.Canvas.Transform);
        var text = Controls.Label(scroll.Content!, "");
        var doc = text.SceneObject.AddComponent<GetTextSetLanguage>();
        doc.url = url;
        // Starts at the bottom, 0, so a later value of 1 shows that the component scrolled to the
        // top.
        scroll.VerticalNormalizedPosition = 0;
        return (doc, text, scroll);
    }

    [Fact]
    public void A_document_is_fetched_once_per_address_shown_escaped_and_scrolled_to_the_top()
    {
        using var trace = new TraceCapture();
        var (_, text, scroll) = Document("termos");
        Ui.Step(3);
        Assert.Equal("Regras <b>da casa</b>", text.Value);
        // With rich text off, the tags in the document appear as written and are not applied as
        // formatting.
        Assert.False(text.RichText);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // Zero after the fetch means the indicator was taken down again; the trace line below
        // proves it had been put up.
        Assert.Equal(0, ServerManager.instance.ShowCalls);
        Assert.True(trace.Has("Adding " + GetTextSetLanguage.WaitingName));

        var (_, second, _) = Document("termos");
        Ui.Step(3);
        Assert.Equal(text.Value, second.Value);
        // The second label takes its text from the buffer, so the server still counts one hit.
        Assert.Equal(1, server.HitsOf("/files/termos_portuguese.txt"));
        Assert.True(trace.Has("using buffer for " + server.BaseAddress + "files/termos_portuguese.txt"));
    }

    [Fact]
    public void The_address_names_the_language_in_english_words()
    {
        // Set before the label's first frame, because the address is built from the language
        // current at that time.
        LanguageManager.AtualLang = SystemLanguage.English;
        server.Pages["/files/termos_english.txt"] = (200, "House rules");
        var (_, text, _) = Document("termos");
        Ui.Step(3);
        Assert.Equal("House rules", text.Value);
    }

    [Fact]
    public void A_failed_download_leaves_the_address_shown_caches_nothing_and_is_tried_again_next_time()
    {
        server.Pages["/files/update_portuguese.txt"] = (500, "oops");
        var (_, text, _) = Document("update");
        Ui.Step(3);
        string address = server.BaseAddress + "files/update_portuguese.txt";
        // The address serves as the text until a download succeeds, so after a status of 500 it
        // simply remains.
        Assert.Equal(address, text.Value);
        Assert.Equal(0, ServerManager.instance.ShowCalls);
        Assert.False(GetTextSetLanguage.texts.ContainsKey(address));
        Document("update");
        Ui.Step(3);
        // Nothing was cached for the address, so the second label asks the server again.
        Assert.Equal(2, server.HitsOf("/files/update_portuguese.txt"));
    }

    [Fact]
    public void The_waiting_indicator_is_up_while_the_document_is_on_its_way()
    {
        var pending = new TaskCompletionSource<WebTextResult>();
        // Replaces the blocking client from the constructor; the request now stays open until
        // SetResult is called, which makes the state in between visible.
        GetTextSetLanguage.Client = new Pending(pending.Task);
        var (_, text, _) = Document("termos");
        Ui.Step(2);
        Assert.Equal(1, ServerManager.instance.ShowCalls);
        Assert.Equal(Vantor.Globals.FILES_URL + "termos_portuguese.txt", text.Value);
        pending.SetResult(new WebTextResult(true, "ok", ""));
        Ui.Step(3);
        Assert.Equal("ok", text.Value);
        Assert.Equal(0, ServerManager.instance.ShowCalls);
    }

    private sealed class Pending(Task<WebTextResult> task) : IWebTextClient
    {
        public Task<WebTextResult> GetTextAsync(string address) => task;
    }

    [Fact]
    public void A_label_without_text_only_logs_the_error()
    {
        using var trace = new TraceCapture();
        var o = Controls.Object("Empty", Ui.Canvas.Transform, new System.Numerics.Vector2(10, 10));
        o.AddComponent<GetTextSetLanguage>().url = "termos";
        Ui.Step(2);
        Assert.True(trace.Has("txt == null at "));
        // The component stops before requesting anything when its object has no Text.
        Assert.Empty(asked);
    }
}

public class HttpWebTextClientTests
{
    /// <summary>
    /// Https passes for a remote host, while plain http passes for loopback addresses, IPv4 or
    /// IPv6. A file address and a relative name are turned down.
    /// </summary>
    [Theory]
    [InlineData("https://files.vantor.invalid/termos_portuguese.txt", true)]
    [InlineData("http://127.0.0.1:8080/termos.txt", true)]
    [InlineData("http://[::1]/termos.txt", true)]
    [InlineData("http://files.vantor.invalid/termos.txt", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("termos_portuguese.txt", false)]
    public void Only_https_and_the_loopback_address_are_fetched(string address, bool allowed) =>
        Assert.Equal(allowed, HttpWebTextClient.IsAllowed(address));

    [Fact]
    public async Task A_refused_address_fails_without_a_request()
    {
        using var client = new HttpWebTextClient();
        var r = await client.GetTextAsync("http://files.vantor.invalid/x.txt");
        // The refusal arrives as an unsuccessful result with a reason in Error, so callers need no
        // exception handling for it.
        Assert.False(r.Success);
        Assert.Contains("refused", r.Error, StringComparison.Ordinal);
    }
}
