/*
 * Checks the utility helpers in three groups: colour and number text, dates and serialization, and
 * button wiring. The first group is pure calls with no set-up. The date tests depend on the
 * constructor, which puts a fixed clock into Tools.Clock before each case. The button tests
 * inherit a headless UiHost, bind actions through UtilitiesService and then send clicks through
 * the backend; teardown also fails a test if the host reported an unhandled error.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.Tests.ui.Utilities;

public class ColourAndNumberTests
{
    [Theory]
    [InlineData("#FF8000", 1f, 0.502f, 0f, 1f)]
    [InlineData("0xFF800080", 1f, 0.502f, 0f, 0.502f)]
    [InlineData("12345", 0f, 0f, 0f, 1f)]
    [InlineData("", 0f, 0f, 0f, 1f)]
    [InlineData(null, 0f, 0f, 0f, 1f)]
    [InlineData("#GG0000", 0f, 0f, 0f, 1f)]
    [InlineData("#00ff00", 0f, 1f, 0f, 1f)]
    public void Hex_colours_parse_and_anything_malformed_is_opaque_black(string? text, float r, float g, float b, float a)
    {
        var c = UtilitiesService.hexToColor(text);
        // Two decimals are compared because a byte is divided down to a fraction: 0x80 gives
        // 128/255 = 0.50196, which is not exactly the 0.502 in the data.
        Assert.Equal(r, c.R, 2);
        Assert.Equal(g, c.G, 2);
        Assert.Equal(b, c.B, 2);
        Assert.Equal(a, c.A, 2);
    }

    /// <summary>
    /// Zeros go in front of the whole text, sign included: "-5" has two characters, so a length of
    /// 4 gives "00-5". A number longer than the length is kept whole, as 1234 with 2 shows.
    /// </summary>
    [Theory]
    [InlineData(7, 3, "007")]
    [InlineData(1234, 2, "1234")]
    [InlineData(-5, 4, "00-5")]
    public void Numbers_are_zero_filled_to_a_length(int n, int length, string text) =>
        Assert.Equal(text, UtilitiesService.FormatNumber(n, length));
}

public class ToolsTests : FreshWorldTest
{
    /// <summary>
    /// Gives the same instant on every call, so no time passes between building a date and
    /// measuring the time left to it.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// The kind must be Utc: DateTimeOffset takes an unspecified or local DateTime as machine time,
    /// which would shift the results by the time zone.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit creates the class anew for each case, so the clock is set every time, after the base
    /// constructor has run.
    /// </summary>
    public ToolsTests() => Tools.Clock = new FixedClock(new DateTimeOffset(Now));

    /// <summary>
    /// Leading zero parts are skipped and two parts are shown from there: 1 day 5 hours gives "01D
    /// 05H", 0 days 3 hours 7 minutes gives "03H 07M". Only the minutes and seconds form has a
    /// colon.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0, 0, "01D 05H")]
    [InlineData(0, 3, 7, 0, "03H 07M")]
    [InlineData(0, 0, 4, 9, "04M:09S")]
    public void The_countdown_shows_the_two_largest_parts(int d, int h, int m, int s, string text)
    {
        Assert.Equal(text, Tools.TournamentRemainingTime(Now + new TimeSpan(d, h, m, s), out bool negative));
        Assert.False(negative);
    }

    [Fact]
    public void A_date_in_the_past_counts_negative_and_the_dates_compare_by_ticks()
    {
        // 330 seconds are 5 minutes 30 seconds, and each part carries its own minus sign.
        Assert.Equal("-05M:-30S", Tools.TournamentRemainingTime(Now.AddSeconds(-330), out bool negative));
        Assert.True(negative);
        var start = Now.AddHours(-1);
        var end = Now.AddHours(1);
        // The range includes its start and excludes its end.
        Assert.True(Tools.IsBetween(start, start, end));
        Assert.False(Tools.IsBetween(end, start, end));
        Assert.True(Tools.IsBeforeNow(start));
        // The clock stands exactly at Now, so this holds only because equality counts as after;
        // IsAfter treats equal dates the same way.
        Assert.True(Tools.IsAfterNow(Now));
        Assert.True(Tools.IsAfter(end, end));
    }

    public class Record
    {
        public string Name = "";
        public int Level;
    }

    [Fact]
    public void Dictionaries_and_records_go_to_xml_and_back()
    {
        var map = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        var writer = new StringWriter();
        Tools.Serialize(writer, map);
        // The entry already in the target must be gone after reading, or the comparison with the
        // two-entry map fails.
        var back = new Dictionary<string, int> { ["old"] = 9 };
        Tools.Deserialize(new StringReader(writer.ToString()), back);
        Assert.Equal(map, back);
        Assert.Equal("\n{\na=1\nb=2\n}", Tools.SerializeIDictionary(map));

        // The accented letter shows that text outside ASCII survives the trip through the string.
        var r = Tools.Deserialize<Record>(Tools.Serialize(new Record { Name = "Zé", Level = 3 }));
        Assert.Equal(("Zé", 3), (r.Name, r.Level));
        // The root element has another name than the record, which must throw and not give an
        // empty record.
        Assert.ThrowsAny<InvalidOperationException>(() => Tools.Deserialize<Record>("<Other />"));
        Assert.Equal(4, Tools.DeserializeJson<Record>(Tools.SerializeJson(new Record { Level = 4 }))!.Level);
    }

    [Fact]
    public void Xml_with_a_document_type_is_refused()
    {
        const string evil = "<?xml version=\"1.0\"?><!DOCTYPE r [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><Record><Name>&x;</Name></Record>";
        // An exception is required, so a reader that skipped the document type and returned a
        // record with an empty name would fail here.
        Assert.ThrowsAny<InvalidOperationException>(() => Tools.Deserialize<Record>(evil));
    }
}

public class ButtonSetupTests : UiTest
{
    [Fact]
    public void Binding_an_object_twice_leaves_one_button_with_one_listener_and_the_click_sound()
    {
        var o = Controls.Image(Ui.Canvas.Transform, null, Color.White, new Vector2(200, 80)).SceneObject;
        int a = 0, b = 0;
        Assert.True(UtilitiesService.ButtonSetup(this, o, () => a++));
        Assert.True(UtilitiesService.ButtonSetup(this, o, () => b++));
        Assert.Single(o.GetComponents<Button>());
        Ui.Click(o);
        // The second binding replaced the first action, so only b counts. One click sound shows
        // that the sound was not bound twice either.
        Assert.Equal((0, 1), (a, b));
        Assert.Equal(1, Ui.Clicks);
    }

    [Fact]
    public void Binding_without_an_action_hides_the_object_and_a_missing_one_fails()
    {
        var o = Controls.Object("Off", Ui.Canvas.Transform, new Vector2(10, 10));
        // A null action still returns true, as hiding the object is a valid outcome; a null object
        // returns false.
        Assert.True(UtilitiesService.ButtonSetup(this, o, (Action?)null));
        Assert.False(o.ActiveSelf);
        Assert.False(UtilitiesService.ButtonSetup(this, null, () => { }));
    }

    [Fact]
    public void An_asynchronous_click_gets_the_value_fixed_at_binding()
    {
        var o = Controls.Image(Ui.Canvas.Transform, null, Color.White, new Vector2(200, 80)).SceneObject;
        var got = new List<bool>();
        // The value passed last is handed to the handler at each click. The handler returns a
        // completed task, so both entries are in the list once the clicks are flushed.
        UtilitiesService.ButtonSetup(this, o, v => { got.Add(v); return Task.CompletedTask; }, true);
        Ui.Click(o);
        Ui.Click(o);
        Assert.Equal([true, true], got);
    }

    [Fact]
    public void Switching_a_button_off_dims_it_and_stops_its_navigation()
    {
        var o = Controls.Image(Ui.Canvas.Transform, null, Color.White, new Vector2(200, 80)).SceneObject;
        o.SetActive(false);
        var nav = o.AddComponent<NavigationComponent>();
        o.SetActive(true);
        // The second argument switches the button on or off, the third hides it when off: (false,
        // false) leaves it visible at 0.4, (true, false) restores 1, (false, true) deactivates the
        // object.
        UtilitiesService.SetButtonState(o, false, false);
        Assert.False(nav.Interactable);
        Assert.False(o.GetComponent<Button>()!.Interactable);
        Assert.Equal(0.4f, o.GetComponent<CanvasGroup>()!.Alpha);
        UtilitiesService.SetButtonState(o, true, false);
        Assert.Equal(1f, o.GetComponent<CanvasGroup>()!.Alpha);
        UtilitiesService.SetButtonState(o, false, true);
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void Clear_and_bind_replaces_the_listeners_added_by_code()
    {
        var b = Controls.Button(Ui.Canvas.Transform, "X");
        int first = 0, second = 0;
        b.OnClick.AddListener(() => first++);
        UtilitiesService.ClearAndBindOnClick(b, () => second++);
        // Press acts on the button directly, so no pointer input or frame is needed before the
        // counts are read.
        b.Press();
        Assert.Equal((0, 1), (first, second));
        var t = Controls.Toggle(Ui.Canvas.Transform, "Y");
        bool heard = false;
        // The toggle form passes the new state on, so heard can become true only if the listener
        // ran with true.
        UtilitiesService.ClearAndBindOnClick(t, v => heard = v);
        t.IsOn = true;
        Assert.True(heard);
    }
}
