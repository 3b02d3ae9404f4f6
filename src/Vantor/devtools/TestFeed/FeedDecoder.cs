using System.Buffers.Binary;

namespace Test;

/// <summary>One decoded command of the test feed.</summary>
public sealed record FeedCommand(TCPServer.TCPCommand Id, int Value = 0, List<PlayerWrapper>? Players = null, List<TerritoryStateWrapper>? States = null);

/// <summary>
/// Cuts the feed's byte stream into commands by their layouts. TCP keeps no read boundaries,
/// so the bytes of an unfinished command wait for the next read.
/// </summary>
public sealed class FeedDecoder
{
    /// <summary>The longest command accepted; longer counts are refused before anything is allocated.</summary>
    public const int MaxCommand = 10_240;

    public enum Outcome { Command, NeedMore, Bad }

    private readonly byte[] carry = new byte[MaxCommand];
    private int carried;

    /// <summary>Bytes of an unfinished command held for the next read.</summary>
    public int Pending => carried;

    public void Reset() => carried = 0;

    /// <summary>
    /// Appends the bytes read and hands every whole command to <paramref name="emit"/> in order.
    /// False on a bad command: the bytes held are dropped and <paramref name="error"/> tells why.
    /// </summary>
    public bool Feed(ReadOnlySpan<byte> data, Action<FeedCommand> emit, out string? error)
    {
        error = null;
        while (data.Length > 0)
        {
            int take = Math.Min(data.Length, carry.Length - carried);
            data[..take].CopyTo(carry.AsSpan(carried));
            carried += take;
            data = data[take..];
            int start = 0;
            while (true)
            {
                var outcome = TryDecode(carry.AsSpan(start, carried - start), out var command, out int used, out error);
                if (outcome == Outcome.Bad)
                {
                    carried = 0;
                    return false;
                }
                if (outcome == Outcome.NeedMore) break;
                emit(command!);
                start += used;
            }
            if (start > 0)
            {
                carry.AsSpan(start, carried - start).CopyTo(carry);
                carried -= start;
            }
        }
        return true;
    }

    /// <summary>Decodes the command at the start of <paramref name="bytes"/>, or tells that more bytes are needed.</summary>
    public static Outcome TryDecode(ReadOnlySpan<byte> bytes, out FeedCommand? command, out int used, out string? error)
    {
        command = null;
        used = 0;
        error = null;
        if (bytes.Length < 4) return Outcome.NeedMore;
        int id = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        if (id is < 0 or > 5)
        {
            error = "bytes size: " + bytes.Length + ", command: " + id;
            return Outcome.Bad;
        }
        var kind = (TCPServer.TCPCommand)id;
        if (kind == TCPServer.TCPCommand.END)
        {
            used = 4;
            command = new FeedCommand(kind);
            return Outcome.Command;
        }
        if (bytes.Length < 8) return Outcome.NeedMore;
        int value = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        int record = kind switch { TCPServer.TCPCommand.PLIST => 12, TCPServer.TCPCommand.TSLIST => 16, _ => 0 };
        if (record == 0)
        {
            used = 8;
            command = new FeedCommand(kind, value);
            return Outcome.Command;
        }
        int count = Math.Max(0, value);
        // The count is held against the longest command before any record is made.
        if (count > (MaxCommand - 8) / record)
        {
            error = "count " + value + " exceeds " + MaxCommand + " bytes";
            return Outcome.Bad;
        }
        int length = 8 + record * count;
        if (bytes.Length < length) return Outcome.NeedMore;
        used = length;
        if (kind == TCPServer.TCPCommand.PLIST)
        {
            var players = new List<PlayerWrapper>(count);
            for (int i = 0; i < count; i++)
            {
                var r = bytes.Slice(8 + 12 * i, 12);
                int colour = BinaryPrimitives.ReadInt32LittleEndian(r[8..]);
                if (colour < 0 || colour >= TestScene.colors.Count)
                {
                    error = "colour " + colour + " is not in the palette";
                    used = 0;
                    return Outcome.Bad;
                }
                players.Add(new PlayerWrapper
                {
                    Id = BinaryPrimitives.ReadInt32LittleEndian(r),
                    TeamId = BinaryPrimitives.ReadInt32LittleEndian(r[4..]),
                    gcolor = TestScene.colors[colour],
                });
            }
            command = new FeedCommand(kind, Players: players);
            return Outcome.Command;
        }
        var states = new List<TerritoryStateWrapper>(count);
        for (int i = 0; i < count; i++)
        {
            var r = bytes.Slice(8 + 16 * i, 16);
            states.Add(new TerritoryStateWrapper
            {
                PlayerId = BinaryPrimitives.ReadInt32LittleEndian(r),
                TerritoryId = BinaryPrimitives.ReadInt32LittleEndian(r[4..]),
                Troops = BinaryPrimitives.ReadInt32LittleEndian(r[8..]),
                TimeStamp = BinaryPrimitives.ReadInt32LittleEndian(r[12..]),
            });
        }
        command = new FeedCommand(kind, States: states);
        return Outcome.Command;
    }

    /// <summary>The wire form of a command (the sender's side, and the tests').</summary>
    public static byte[] Encode(FeedCommand c)
    {
        var w = new List<byte>();
        void Int(int v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            w.AddRange(b.ToArray());
        }
        Int((int)c.Id);
        switch (c.Id)
        {
            case TCPServer.TCPCommand.END: break;
            case TCPServer.TCPCommand.PLIST:
                Int(c.Players?.Count ?? 0);
                foreach (var p in c.Players ?? [])
                {
                    Int(p.Id);
                    Int(p.TeamId);
                    Int(IndexOf(p.gcolor));
                }
                break;
            case TCPServer.TCPCommand.TSLIST:
                Int(c.States?.Count ?? 0);
                foreach (var s in c.States ?? [])
                {
                    Int(s.PlayerId);
                    Int(s.TerritoryId);
                    Int(s.Troops);
                    Int(s.TimeStamp);
                }
                break;
            default: Int(c.Value); break;
        }
        return w.ToArray();
    }

    private static int IndexOf(Vantor.VantorColor c)
    {
        for (int i = 0; i < TestScene.colors.Count; i++) if (ReferenceEquals(TestScene.colors[i], c)) return i;
        return 0;
    }
}
