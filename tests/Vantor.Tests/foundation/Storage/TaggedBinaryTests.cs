/*
 * Checks that TaggedBinary gives back what it wrote and refuses anything else in a controlled way.
 * ToBytes encodes a value, Read rebuilds an untyped tree of values, maps and lists, and As shapes
 * that tree into a requested type. The later tests feed it objects it cannot hold, then bytes
 * damaged by hand, nested very deeply or corrupted at random. The damaged inputs are spliced at
 * fixed offsets after a four-byte header, so a change to the layout has to be carried over to
 * them.
 */
using Engine;
using Quarnel;

namespace Vantor.Tests.foundation.Storage;

public class TaggedBinaryTests
{
    /// <summary>
    /// NaN can be compared here because Equals treats two NaN values as equal, although == does
    /// not. The accented text takes more bytes than characters in UTF-8, so confusing the two
    /// lengths would break it.
    /// </summary>
    public static TheoryData<object?> Values => new()
    {
        null, true, false, 0, -17, long.MaxValue, 0.25f, float.NaN, -1e300, "", "ação ∞ º",
        new byte[] { 0, 1, 255 },
        new Dictionary<string, object?> { ["a"] = 1, ["b"] = null, ["c"] = new List<object?> { "x", false } },
        new List<object?> { 1, "two", new Dictionary<string, object?>() },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_kind_of_value_reads_back_as_written(object? value)
    {
        var read = TaggedBinary.Read(TaggedBinary.ToBytes(value));
        Assert.Equal(value, read);
    }

    [Fact]
    public void Typed_reads_shape_maps_lists_and_arrays()
    {
        var bytes = TaggedBinary.ToBytes(new Dictionary<string, string> { ["k"] = "v" });
        Assert.Equal("v", TaggedBinary.As<Dictionary<string, string>>(TaggedBinary.Read(bytes))!["k"]);
        var list = TaggedBinary.As<int[]>(TaggedBinary.Read(TaggedBinary.ToBytes(new List<int> { 3, 4 })));
        Assert.Equal([3, 4], list!);
        // The map was read without trouble, but "v" has no int form, so As refuses it. In the same
        // way, null is refused as an int below instead of becoming 0.
        Assert.Throws<InvalidDataException>(() => TaggedBinary.As<Dictionary<string, int>>(TaggedBinary.Read(bytes)));
        Assert.Throws<InvalidDataException>(() => TaggedBinary.As<int>(null));
    }

    [Fact]
    public void Objects_the_format_does_not_hold_are_refused_on_writing()
    {
        Assert.Throws<NotSupportedException>(() => TaggedBinary.ToBytes(new Uri("https://example.org")));
        Assert.Throws<NotSupportedException>(() => TaggedBinary.ToBytes(new Dictionary<int, int> { [1] = 2 }));
        // A list that holds itself would be walked without end. The writer has to stop with an
        // exception, because a stack overflow in .NET cannot be caught and ends the process.
        var loop = new List<object?>();
        loop.Add(loop);
        Assert.Throws<NotSupportedException>(() => TaggedBinary.ToBytes(loop));
    }

    /// <summary>
    /// Rows that begin with good[..4] keep the valid header, so the refusal must come from what
    /// follows it. "other header" does the reverse and changes only the first four bytes.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged
    {
        get
        {
            byte[] good = TaggedBinary.ToBytes(new Dictionary<string, object?> { ["volumeBGM"] = 0.5f, ["save_CLASSIC"] = "abc" });
            var data = new TheoryData<string, byte[]>
            {
                { "empty", [] },
                { "header only", good[..4] },
                { "other header", [.. "XXXX"u8, .. good[4..]] },
                { "cut in half", good[..(good.Length / 2)] },
                { "one byte short", good[..^1] },
                { "trailing byte", [.. good, 0] },
                { "unknown tag", [.. good[..4], 99] },
                { "huge count", [.. good[..5], 0xFF, 0xFF, 0xFF, 0x7F] },
                { "negative length", [.. good[..4], 7, 0xFF, 0xFF, 0xFF, 0xFF] },
                { "bad utf8", [.. good[..4], 7, 2, 0, 0, 0, 0xC3, 0x28] },
                { "repeated key", [.. good[..4], 9, 2, 0, 0, 0, 1, 0, 0, 0, (byte)'k', 0, 1, 0, 0, 0, (byte)'k', 0] },
            };
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_bytes_are_refused_as_invalid_data(string why, byte[] bytes)
    {
        // Both entry points must agree on each input: TryRead answers false where Read throws.
        Assert.False(TaggedBinary.TryRead(bytes, out _), why);
        Assert.Throws<InvalidDataException>(() => TaggedBinary.Read(bytes));
    }

    [Fact]
    public void Deep_nesting_is_refused_instead_of_overflowing_the_stack()
    {
        var bytes = new List<byte>("VTB1"u8.ToArray());
        // Each pass opens one more level, five bytes at a time. The byte added after the loop
        // supplies the innermost value, so the input is refused for its depth and not for being
        // cut short.
        for (int i = 0; i < 100_000; i++) bytes.AddRange([10, 1, 0, 0, 0]);
        bytes.Add(0);
        Assert.Throws<InvalidDataException>(() => TaggedBinary.Read(bytes.ToArray()));
    }

    [Fact]
    public void Random_corruption_never_escapes_as_anything_but_a_refusal()
    {
        byte[] good = TaggedBinary.ToBytes(new Dictionary<string, object?>
        {
            ["fastIA"] = true, ["volumeSFX"] = 0.8f, ["save_ROMA"] = new string('x', 40), ["n"] = new List<object?> { 1, 2.5, null },
        });
        // The fixed seed repeats the same 2000 inputs on each run, so a failure can be reproduced.
        var random = new GameRandom(1234);
        for (int round = 0; round < 2000; round++)
        {
            byte[] bad = (byte[])good.Clone();
            // The upper bound is exclusive, as its use for array indexes below shows, so this
            // gives one to three changed bytes. About one round in four is also cut short,
            // possibly to nothing.
            int flips = random.Range(1, 4);
            for (int f = 0; f < flips; f++) bad[random.Range(0, bad.Length)] = (byte)random.Range(0, 256);
            if (random.Range(0, 4) == 0) bad = bad[..random.Range(0, bad.Length)];
            // The result is ignored because a changed byte can still leave valid data. Only an
            // escaping exception fails the test.
            TaggedBinary.TryRead(bad, out _);
        }
    }
}
