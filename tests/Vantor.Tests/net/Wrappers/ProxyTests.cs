/*
 * Tests the cache of ServerManagerProxy, which is filled by successful replies and looked up by
 * the request body. The helpers Text and Typed start a call on the loop and note whether its
 * callback ran before the call returned, which is the mark of a cache hit. For a miss the test
 * drives the loop until the answer is in, and only then sends the next call, so that the entry
 * exists. Each test has its own proxy and so starts with an empty cache.
 */
using DervinUtil;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.net.Wrappers;

/// <summary>The cached POST proxy before the fake: hits answer inside the call, misses after their reply, failures cache nothing.</summary>
public sealed class ProxyTests(RestWebFixture fixture) : RestTest(fixture), IClassFixture<RestWebFixture>
{
    private const string Path = FakeWebApi.Api + "RankingCla";
    private readonly ServerManagerProxy proxy = new();

    /// <summary>
    /// Answered turns true on success and on failure alike, because both callbacks set it; only a
    /// non-null text tells a success. The last two results are functions, since a miss is answered
    /// after this method has returned.
    /// </summary>
    private (bool AnsweredInside, Func<bool> Answered, Func<string?> Text) Text(object? body)
    {
        bool answered = false, inside = false;
        string? text = null;
        OnLoop(() =>
        {
            proxy.CallPostApi(ServerAPI.RankingCla, body, r => { text = r; answered = true; }, () => answered = true);
            // Copied straight after the call and inside the same loop turn, so a reply that
            // arrives later cannot count as a hit.
            inside = answered;
        });
        return (inside, () => answered, () => text);
    }

    private (bool AnsweredInside, Func<bool> Answered, Func<ClanResponse?> Value) Typed(object? body)
    {
        bool answered = false, inside = false;
        ClanResponse? value = null;
        OnLoop(() =>
        {
            proxy.CallPostApi<ClanResponse>(ServerAPI.RankingCla, body, r => { value = r; answered = true; }, () => answered = true);
            inside = answered;
        });
        return (inside, () => answered, () => value);
    }

    [Fact]
    public void The_second_identical_call_answers_inside_the_call_and_the_first_only_after_its_reply()
    {
        HoldTokenOf("ANA");
        var first = Typed(new ClaMemberRequest { Id = 7 });
        Assert.False(first.AnsweredInside);
        Drive(first.Answered);
        Assert.NotNull(first.Value());

        var second = Typed(new ClaMemberRequest { Id = 7 });
        Assert.True(second.AnsweredInside);
        // The cached object itself is handed out, not a copy, so a caller that changes it changes
        // it for later hits too.
        Assert.Same(first.Value(), second.Value());

        // One character more is another body.
        var other = Typed(new ClaMemberRequest { Id = 70 });
        Assert.False(other.AnsweredInside);
        Drive(other.Answered);
        Settle();
        Assert.Equal(2, web.Count(Path));
    }

    [Fact]
    public void A_typed_call_hitting_a_text_entry_answers_null_and_a_text_call_hitting_a_typed_entry_answers_the_text()
    {
        HoldTokenOf("ANA");
        var text = Text("1");
        Drive(text.Answered);
        // The entry made by a text call holds no ClanResponse. The typed call still counts as a
        // hit, so it answers null at once and sends nothing.
        var typedOnText = Typed("1");
        Assert.True(typedOnText.AnsweredInside);
        Assert.Null(typedOnText.Value());

        var typed = Typed("2");
        Drive(typed.Answered);
        var textOnTyped = Text("2");
        Assert.True(textOnTyped.AnsweredInside);
        // A typed entry keeps the reply's text beside the object, so a text call can be served
        // from it.
        Assert.StartsWith("{\"Code\":", textOnTyped.Text(), StringComparison.Ordinal);
        Assert.Equal(2, web.Count(Path));
    }

    [Fact]
    public void Minus_one_as_a_number_and_as_a_text_are_one_body()
    {
        HoldTokenOf("ANA");
        var number = Text(-1);
        Drive(number.Answered);
        // Both bodies are -1 on the wire, without quotes, and so meet in one cache entry; the
        // single request below confirms it.
        var text = Text("-1");
        Assert.True(text.AnsweredInside);
        Assert.Equal(number.Text(), text.Text());
        Assert.Equal("-1", Assert.Single(web.Requests).Body);
    }

    [Fact]
    public void A_failure_runs_the_error_action_caches_nothing_and_the_next_call_sends_again()
    {
        HoldTokenOf("ANA");
        web.Script("POST", Path, new RouteScript { FailuresBeforeSuccess = 1 });
        var failed = Text("5");
        Drive(failed.Answered);
        // Answered was set by the error action here, so the text has stayed null.
        Assert.Null(failed.Text());
        Assert.Empty(proxy.Cache);

        var again = Text("5");
        Assert.False(again.AnsweredInside);
        Drive(again.Answered);
        Assert.NotNull(again.Text());
        Assert.Equal(2, web.Count(Path));
        Assert.Single(proxy.Cache);
    }
}
