/*
 * Covers the edges of the SFSObject binary format and its printed form: bad keys, self-containing
 * values, escaping, and texts too long for the short form. Faults made while building or writing
 * throw, whereas bad bytes make TryFromBinary return false with an error text. The byte arrays are
 * written by hand because they hold what the writer does not produce.
 */
using Multiplayer;

namespace Multiplayer.Tests;

public class SFSCodecFaultTests
{
    [Fact]
    public void An_empty_key_is_refused_when_written()
    {
        Assert.Throws<ArgumentException>(() => SFSObject.NewInstance().PutInt("", 1));
        Assert.Throws<ArgumentException>(() => SFSObject.NewInstance().PutText("", "x"));
    }

    [Fact]
    public void A_key_sent_twice_in_one_object_is_refused_when_read()
    {
        // {"k": 1, "k": 2}: last-wins would let a second copy override what a check read first.
        byte[] bytes = { 18, 0, 2, 0, 1, (byte)'k', 4, 0, 0, 0, 1, 0, 1, (byte)'k', 4, 0, 0, 0, 2 };
        Assert.False(SFSObject.TryFromBinary(bytes, out var o, out var err));
        Assert.Null(o);
        Assert.Contains("duplicate", err);
    }

    [Fact]
    public void An_object_or_array_that_contains_itself_prints_without_overflowing()
    {
        var o = SFSObject.NewInstance().PutInt("a", 1);
        // From here the object holds itself, and the array below does the same, so a plain
        // recursive walk of either would not end.
        o.PutObject("self", o);
        var a = SFSArray.NewInstance().AddInt(2);
        a.AddArray(a);
        o.PutArray("list", a);

        string text = o.ToString();
        Assert.StartsWith("{a: 1, self: {a: 1, self: {", text);
        Assert.Contains("...", text);
        Assert.True(text.Length < 100_000, $"{text.Length} characters");
        // A cycle has no finite encoding, so writing throws where printing cuts off with dots.
        Assert.Throws<InvalidOperationException>(() => o.ToBinary());
    }

    /// <summary>
    /// Pairs a raw value with its printed form, outer quotes included. The bell character, for
    /// example, prints as a backslash, u and 0007.
    /// </summary>
    public static TheoryData<string, string> Escapes => new()
    {
        { "say \"hi\"", "\"say \\\"hi\\\"\"" },
        { "two\nlines", "\"two\\nlines\"" },
        { "cr\rtab\t", "\"cr\\rtab\\t\"" },
        { "back\\slash", "\"back\\\\slash\"" },
        { "bell\u0007", "\"bell\\u0007\"" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void Texts_print_with_quotes_and_line_breaks_escaped(string value, string printed)
    {
        Assert.Equal("{m: " + printed + "}", SFSObject.NewInstance().PutText("m", value).ToString());
        Assert.Equal("{m: [" + printed + "]}", SFSObject.NewInstance().PutTextArray("m", new[] { value }).ToString());
        // Keys follow the same escaping but gain quotes only when they need them: m above prints
        // bare, while a key with a line break is quoted.
        Assert.Equal("{\"a\\nb\": 1}", SFSObject.NewInstance().PutInt("a\nb", 1).ToString());
    }

    [Fact]
    public void A_long_text_round_trips_beyond_the_short_text_limit()
    {
        // 70,000 is past 65,535, the most that a two-byte length can state.
        string big = new string('t', 70_000);
        var o = SFSObject.NewInstance().PutLongText("Token", big).PutText("n", "x");
        Assert.True(SFSObject.TryFromBinary(o.ToBinary(), out var back, out var err), err);
        Assert.Equal(SFSDataType.LongText, back.GetTypeOf("Token"));
        Assert.Equal(big, back.GetLongText("Token"));
        // A long text keeps its own type and is not readable as a short one, so callers must ask
        // for the right kind.
        Assert.False(back.TryGetText("Token", out _));
        Assert.Throws<InvalidOperationException>(() => SFSObject.NewInstance().PutText("n", big).ToBinary());
    }

    [Fact]
    public void A_long_text_whose_length_runs_past_the_data_is_refused()
    {
        // The four bytes after the type tag declare a length of 0x7FFFFFFF, yet a single byte
        // follows. The reader has to compare the length with what is left.
        byte[] bytes = { 18, 0, 1, 0, 1, (byte)'k', (byte)SFSDataType.LongText, 0x7F, 0xFF, 0xFF, 0xFF, (byte)'a' };
        Assert.False(SFSObject.TryFromBinary(bytes, out _, out var err));
        Assert.Contains("truncated", err);
    }
}
