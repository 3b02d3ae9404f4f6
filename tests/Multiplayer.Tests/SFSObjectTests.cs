/*
 * Checks the SFSObject and SFSArray containers, their binary codec, and the user variables kept by
 * SFSUser. One sample object with many value kinds is written and read back, and then damaged
 * bytes, excessive nesting and reads of the wrong type are tried. The shared rule is that reading
 * reports trouble through a false result, a default or null, and does not throw. Key order is part
 * of the contract as well: it survives both the codec and the rewriting of a key.
 */
using Multiplayer;

namespace Multiplayer.Tests;

public class SFSObjectTests
{
    /// <summary>
    /// Mixes extreme values (int.MinValue, long.MaxValue), non-ASCII text, an explicit null and an
    /// empty string within an array. The same inner object sits under ts and at index 0 of arr, so
    /// it is encoded in two places. A new kind added here also needs its own check in the
    /// round-trip test.
    /// </summary>
    private static SFSObject Sample()
    {
        var inner = SFSObject.NewInstance().PutInt("t", 7).PutInt("o", 1234).PutInt("a", 3);
        var list = SFSArray.NewInstance().AddObject(inner).AddInt(5).AddText("x").AddNull();
        return SFSObject.NewInstance()
            .PutBool("b", true).PutByte("y", 200).PutShort("s", -3).PutInt("i", int.MinValue)
            .PutLong("l", long.MaxValue).PutFloat("f", 1.5f).PutDouble("d", -2.25)
            .PutText("name", "João ª º ∞").PutNull("n")
            .PutBoolArray("ba", new[] { true, false }).PutIntArray("ia", new[] { 6, 5, 1 })
            .PutLongArray("la", new[] { 1L, -1L }).PutDoubleArray("da", new[] { 0.5 })
            .PutTextArray("ta", new[] { "a", "" }).PutObject("ts", inner).PutArray("arr", list);
    }

    [Fact]
    public void Every_kind_round_trips_through_the_codec()
    {
        var src = Sample();
        Assert.True(SFSObject.TryFromBinary(src.ToBinary(), out var o, out var err), err);
        // Compares the sequence, so keys must come back in the order they were put.
        Assert.Equal(src.GetKeys(), o!.GetKeys());
        Assert.True(o.GetBool("b"));
        Assert.Equal(200, o.GetByte("y"));
        Assert.Equal(-3, o.GetShort("s"));
        Assert.Equal(int.MinValue, o.GetInt("i"));
        Assert.Equal(long.MaxValue, o.GetLong("l"));
        Assert.Equal(1.5f, o.GetFloat("f"));
        Assert.Equal(-2.25, o.GetDouble("d"));
        Assert.Equal("João ª º ∞", o.GetText("name"));
        Assert.True(o.IsNull("n"));
        Assert.Equal(new[] { true, false }, o.GetBoolArray("ba"));
        Assert.Equal(new[] { 6, 5, 1 }, o.GetIntArray("ia"));
        Assert.Equal(new[] { 1L, -1L }, o.GetLongArray("la"));
        Assert.Equal(new[] { 0.5 }, o.GetDoubleArray("da"));
        Assert.Equal(new[] { "a", "" }, o.GetTextArray("ta"));
        Assert.Equal(1234, o.GetObject("ts")!.GetInt("o"));
        var arr = o.GetArray("arr")!;
        Assert.Equal(4, arr.Size);
        Assert.Equal(3, arr.GetObject(0)!.GetInt("a"));
        Assert.Equal(5, arr.GetInt(1));
        Assert.Equal(SFSDataType.Null, arr.GetTypeAt(3));
        // The printed forms cover the whole tree, including nested values not checked one by one
        // above.
        Assert.Equal(src.ToString(), o.ToString());
    }

    [Fact]
    public void Absent_and_wrong_typed_reads_are_reported_not_thrown()
    {
        // The text "5" looks like a number on purpose: reads go by the stored type and do not
        // parse.
        var o = SFSObject.NewInstance().PutText("n", "5").PutInt("i", 5);
        Assert.False(o.TryGetInt("missing", out _));
        Assert.False(o.TryGetInt("n", out _));
        Assert.False(o.TryGetText("i", out _));
        // A stored value of the wrong type yields the caller's default, just as a missing key
        // would.
        Assert.Equal(-1, o.GetInt("n", -1));
        Assert.Equal("", o.GetText("i"));
        Assert.Empty(o.GetIntArray("i"));
        Assert.Null(o.GetObject("i"));
        // TryGetInteger accepts an int and widens it to long, unlike the strict typed reads above.
        Assert.True(o.TryGetInteger("i", out long wide) && wide == 5);
        Assert.Equal(SFSDataType.Text, o.GetTypeOf("n"));
        Assert.Null(o.GetTypeOf("missing"));
    }

    /// <summary>
    /// Each row breaks one thing and is named for it. In "count beyond data" the object announces 5
    /// entries and then ends; in "trailing bytes" a complete empty object (18, 0, 0) is followed by
    /// one byte too many.
    /// </summary>
    public static TheoryData<string, byte[]> Hostile => new()
    {
        { "empty", Array.Empty<byte>() },
        { "not an object", new byte[] { 4, 0, 0, 0, 1 } },
        { "truncated count", new byte[] { 18, 0 } },
        { "count beyond data", new byte[] { 18, 0, 5 } },
        { "key length beyond data", new byte[] { 18, 0, 1, 0, 50, (byte)'k' } },
        { "unknown tag", new byte[] { 18, 0, 1, 0, 1, (byte)'k', 99 } },
        { "array count beyond data", new byte[] { 18, 0, 1, 0, 1, (byte)'k', 12, 255, 255, 0, 0 } },
        { "bad bool", new byte[] { 18, 0, 1, 0, 1, (byte)'k', 1, 7 } },
        { "bad utf8", new byte[] { 18, 0, 1, 0, 1, (byte)'k', 8, 0, 2, 0xC3, 0x28 } },
        { "trailing bytes", new byte[] { 18, 0, 0, 1 } },
        { "empty key", new byte[] { 18, 0, 1, 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Damaged_or_hostile_bytes_fail_cleanly(string why, byte[] data)
    {
        // The row's name is passed as the failure message, so a failing case can be told from the
        // others.
        Assert.False(SFSObject.TryFromBinary(data, out var o, out var err), why);
        Assert.Null(o);
        Assert.NotEmpty(err);
    }

    [Fact]
    public void Nesting_deeper_than_the_limit_is_refused()
    {
        // Build the bytes by hand: an encoder refuses to write this.
        var bytes = new List<byte>();
        // Each six-byte prefix opens an object with one key, k, whose value is the next object.
        // The loop runs MaxDepth + 3 times, and the empty object added afterwards closes the chain
        // well past the limit.
        for (int i = 0; i <= SFSCodec.MaxDepth + 2; i++) bytes.AddRange(new byte[] { 18, 0, 1, 0, 1, (byte)'k' });
        bytes.AddRange(new byte[] { 18, 0, 0 });
        Assert.False(SFSObject.TryFromBinary(bytes.ToArray(), out _, out var err));
        Assert.Contains("deep", err);
    }

    [Fact]
    public void Rewriting_a_key_keeps_its_place_and_removal_drops_it()
    {
        // The second put of a changes both value and type, from int to text, yet a stays ahead of
        // b.
        var o = SFSObject.NewInstance().PutInt("a", 1).PutInt("b", 2).PutText("a", "x");
        Assert.Equal(new[] { "a", "b" }, o.GetKeys());
        Assert.Equal("x", o.GetText("a"));
        Assert.True(o.RemoveElement("a"));
        Assert.Equal(new[] { "b" }, o.GetKeys());
        // Encoding after a removal shows that the written entry count matches the keys that are
        // left.
        Assert.True(SFSObject.TryFromBinary(o.ToBinary(), out var back, out _));
        Assert.Equal(2, back!.GetInt("b"));
    }
}

/// <summary>
/// Separates three states of a user variable that are easy to confuse: absent (GetVariable returns
/// null), present but null (IsNull is true), and present with another type (the typed read returns
/// false). Setting a name again replaces its value.
/// </summary>
public class SFSUserTests
{
    [Fact]
    public void User_variables_report_missing_null_and_wrong_typed_values()
    {
        var user = new SFSUser(3, "Ana");
        user.SetVariable(new SFSUserVariable("color", 2));
        user.SetVariable(new SFSUserVariable("avatar", "a.png"));
        user.SetVariable(SFSUserVariable.Null("patenteRomano"));

        Assert.Null(user.GetVariable("level"));
        Assert.True(user.GetVariable("color")!.TryGetInt(out int color) && color == 2);
        Assert.False(user.GetVariable("avatar")!.TryGetInt(out _));
        Assert.True(user.GetVariable("avatar")!.TryGetText(out var avatar) && avatar == "a.png");
        Assert.True(user.GetVariable("patenteRomano")!.IsNull);
        Assert.False(user.GetVariable("patenteRomano")!.TryGetInt(out _));

        user.SetVariable(new SFSUserVariable("color", 4));
        Assert.True(user.GetVariable("color")!.TryGetInt(out color) && color == 4);
        // Still three, because the second color replaced the first and a null variable counts as
        // present.
        Assert.Equal(3, user.GetVariables().Count);
        Assert.True(user.RemoveVariable("color"));
        Assert.False(user.ContainsVariable("color"));
    }
}
