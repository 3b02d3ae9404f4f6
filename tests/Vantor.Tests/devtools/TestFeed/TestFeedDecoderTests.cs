/*
 * Checks how FeedDecoder turns a byte stream into commands. The stream is little-endian 32-bit
 * integers: a command id, followed by nothing, by one value, or by a count and that many
 * fixed-size records. Ints builds the bytes, Run feeds them to a new decoder in one or more
 * writes, and Show turns each command into text to compare. Bytes of an unfinished command stay in
 * the decoder between Feed calls, so tests of split input must keep using the same decoder.
 */
using System.Buffers.Binary;
using Test;

namespace Vantor.Tests.devtools;

public class TestFeedDecoderTests
{
    private static byte[] Ints(params int[] v)
    {
        var b = new byte[v.Length * 4];
        for (int i = 0; i < v.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(i * 4), v[i]);
        return b;
    }

    private static (List<FeedCommand> Commands, bool Ok, int Pending) Run(params byte[][] writes)
    {
        var d = new FeedDecoder();
        var got = new List<FeedCommand>();
        bool ok = true;
        // &= does not short-circuit, so later writes are still fed after a refusal, while one
        // refusal is enough to make ok false.
        foreach (var w in writes) ok &= d.Feed(w, got.Add, out _);
        return (got, ok, d.Pending);
    }

    /// <summary>
    /// A player record is id, team and colour; a state record is owner, territory, troops and time
    /// stamp. "bad" means the input is refused, and an empty text means it is accepted but still
    /// unfinished. Colours run from 0 to 5, and a negative count reads as an empty list.
    /// </summary>
    public static TheoryData<string, byte[], string> Cases => new()
    {
        { "players", Ints(0, 2, 7, 1, 0, 9, 2, 5), "PLIST 7/1/AMARELO 9/2/VERMELHO" },
        { "states", Ints(1, 1, 3, 12, 4, 99), "TSLIST 3@12x4" },
        { "elimination", Ints(2, 4), "PEliminated 4" },
        { "classic board", Ints(3, 0), "MAPTYPE 0" },
        { "turn counter", Ints(5, 7), "TURNCOUNTER 7" },
        { "end", Ints(4), "END 0" },
        { "no players", Ints(0, 0), "PLIST" },
        { "negative count", Ints(1, -3), "TSLIST" },
        { "short input", Ints(5, 7)[..6], "" },
        { "a bad id", Ints(6, 1), "bad" },
        { "a negative id", Ints(-1), "bad" },
        { "colour 6", Ints(0, 1, 7, 1, 6), "bad" },
        { "colour -1", Ints(0, 1, 7, 1, -1), "bad" },
        { "an overstated count", Ints(0, int.MaxValue), "bad" },
        { "a count past the longest command", Ints(1, 640), "bad" },
    };

    /// <summary>
    /// The time stamp of a state is not shown, so comparisons made through this text cannot notice
    /// a wrong one.
    /// </summary>
    private static string Show(FeedCommand c) => c.Id switch
    {
        TCPServer.TCPCommand.PLIST => string.Join(" ", new[] { "PLIST" }.Concat(c.Players!.Select(p => $"{p.Id}/{p.TeamId}/{p.gcolor.name}"))),
        TCPServer.TCPCommand.TSLIST => string.Join(" ", new[] { "TSLIST" }.Concat(c.States!.Select(s => $"{s.PlayerId}@{s.TerritoryId}x{s.Troops}"))),
        _ => c.Id + " " + c.Value,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_command_decodes_by_its_layout(string what, byte[] bytes, string expected)
    {
        var (commands, ok, _) = Run(bytes);
        Assert.True(expected == "bad" ? !ok : ok, what);
        // A refused input must also hand out no command.
        Assert.Equal(expected is "bad" or "" ? "" : expected, string.Join(" | ", commands.Select(Show)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(0)]
    public void A_board_value_other_than_0_is_the_roman_board(int value)
    {
        using var rig = new TestSceneRig();
        // SetMap is only queued here; the step below runs it, so the board is read after that.
        Assert.True(new FeedDecoder().Feed(Ints(3, value), c => rig.Feed.QueueAction(() => rig.Scene.SetMap(c.Value)), out _));
        rig.Game.Step();
        Assert.Equal(value == 0 ? Vantor.Zolt.MapType.CLASSIC : Vantor.Zolt.MapType.ROMA, Vantor.Zolt.World.MapType);
        Assert.Equal(value != 0, rig.Scene.romanMap!.ActiveSelf);
        Assert.Equal(value == 0, rig.Scene.classicMap!.ActiveSelf);
    }

    [Fact]
    public void The_longest_lists_fit_one_command()
    {
        var players = new List<int> { 0, 852 };
        // Both lists reach the same size: 8 + 852 * 12 = 10232 bytes for players and 8 + 639 * 16
        // = 10232 for states.
        for (int i = 0; i < 852; i++) players.AddRange([i, i % 3, i % 6]);
        var states = new List<int> { 1, 639 };
        for (int i = 0; i < 639; i++) states.AddRange([i % 6, i, i + 1, i * 2]);
        byte[] p = Ints(players.ToArray()), s = Ints(states.ToArray());
        Assert.Equal(10_232, p.Length);
        Assert.Equal(10_232, s.Length);
        var (commands, ok, pending) = Run(p, s);
        Assert.True(ok);
        Assert.Equal(0, pending);
        Assert.Equal(852, commands[0].Players!.Count);
        Assert.Equal(851, commands[0].Players![851].Id);
        Assert.Equal(639, commands[1].States!.Count);
        Assert.Equal(638 * 2, commands[1].States![638].TimeStamp);
        // The count alone is enough for the refusal: no record follows, yet the decoder does not
        // wait for more.
        Assert.False(Run(Ints(0, 853)).Ok);
    }

    [Fact]
    public void Commands_are_cut_by_layout_whatever_the_reads()
    {
        byte[] stream = [.. Ints(3, 1), .. Ints(0, 1, 5, 2, 3), .. Ints(1, 2, 5, 1, 3, 0, 5, 2, 4, 1), .. Ints(5, 1), .. Ints(4)];
        var whole = Run(stream);
        Assert.True(whole.Ok);
        Assert.Equal("MAPTYPE 1 | PLIST 5/2/PRETO | TSLIST 5@1x3 5@2x4 | TURNCOUNTER 1 | END 0", string.Join(" | ", whole.Commands.Select(Show)));
        // Every split of the stream in two reads, and byte by byte, decodes the same.
        for (int cut = 0; cut <= stream.Length; cut++)
        {
            var split = Run(stream[..cut], stream[cut..]);
            Assert.Equal(whole.Commands.Select(Show), split.Commands.Select(Show));
            Assert.Equal(0, split.Pending);
        }
        var bytes = Run(stream.Select(b => new[] { b }).ToArray());
        Assert.Equal(whole.Commands.Select(Show), bytes.Commands.Select(Show));
    }

    [Fact]
    public void An_unfinished_command_waits_and_a_bad_one_drops_what_was_held()
    {
        var d = new FeedDecoder();
        var got = new List<FeedCommand>();
        byte[] list = Ints(1, 2, 5, 1, 3, 0, 5, 2, 4, 1);
        // Eleven bytes are the 8 of id and count plus 3 of the first record, so nothing can be
        // handed out yet.
        Assert.True(d.Feed(list[..11], got.Add, out _));
        Assert.Empty(got);
        Assert.Equal(11, d.Pending);
        Assert.True(d.Feed(list[11..], got.Add, out _));
        Assert.Equal(2, got.Single().States!.Count);
        // Five bytes hold the id and the lowest byte of the value 3; the three zeros in the next
        // read complete it.
        Assert.True(d.Feed(Ints(5, 3)[..5], got.Add, out _));
        // The held turn counter completes, then an unknown id refuses the rest.
        Assert.False(d.Feed([0, 0, 0, .. Ints(9, 1, 2)], got.Add, out string? error));
        Assert.Contains("command: 9", error ?? "");
        Assert.Equal(0, d.Pending);
        // The turn counter was handed out before the refusal, so a false result does not mean that
        // the call produced no command.
        Assert.Equal(3, got[1].Value);
        Assert.Equal(2, got.Count);
    }

    [Fact]
    public void The_wire_form_round_trips()
    {
        // 300 does not fit in one byte and -5 needs a sign, so both show that whole signed
        // integers are written and read.
        var c = new FeedCommand(TCPServer.TCPCommand.TSLIST, States: TestSceneRig.States((1, 2, 3), (300, 4, -5)));
        var (commands, ok, _) = Run(FeedDecoder.Encode(c));
        Assert.True(ok);
        Assert.Equal("TSLIST 1@2x3 300@4x-5", Show(commands.Single()));
    }
}
