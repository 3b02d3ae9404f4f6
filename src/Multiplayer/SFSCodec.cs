using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Multiplayer;

/// <summary>
/// Compact big-endian binary form of data objects: a type tag, then the payload. Objects and
/// arrays carry a 16-bit count; texts a 16-bit byte length (32-bit for long texts are not
/// needed by the game). Decoding checks every length against the remaining bytes and limits
/// nesting, so hostile input fails cleanly instead of crashing or exhausting memory.
/// </summary>
public static class SFSCodec
{
    public const int MaxKeyBytes = 255;
    public const int MaxDepth = 32;
    public const int MaxItems = ushort.MaxValue;

    public static byte[] Encode(SFSObject obj)
    {
        var buf = new List<byte>(64);
        WriteObject(buf, obj, 0);
        return buf.ToArray();
    }

    private static void WriteObject(List<byte> b, SFSObject o, int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException("Data object nested too deep");
        b.Add((byte)SFSDataType.Object);
        WriteU16(b, o.Size);
        foreach (var (key, type, value) in o.Entries())
        {
            byte[] k = Encoding.UTF8.GetBytes(key);
            WriteU16(b, k.Length);
            b.AddRange(k);
            WriteValue(b, type, value, depth);
        }
    }

    private static void WriteArray(List<byte> b, SFSArray a, int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException("Data array nested too deep");
        b.Add((byte)SFSDataType.Array);
        WriteU16(b, a.Size);
        foreach (var (type, value) in a.Items()) WriteValue(b, type, value, depth);
    }

    private static void WriteValue(List<byte> b, SFSDataType type, object? v, int depth)
    {
        switch (type)
        {
            case SFSDataType.Object: WriteObject(b, (SFSObject)v!, depth + 1); return;
            case SFSDataType.Array: WriteArray(b, (SFSArray)v!, depth + 1); return;
        }
        b.Add((byte)type);
        Span<byte> tmp = stackalloc byte[8];
        switch (type)
        {
            case SFSDataType.Null: break;
            case SFSDataType.Bool: b.Add((bool)v! ? (byte)1 : (byte)0); break;
            case SFSDataType.Byte: b.Add((byte)v!); break;
            case SFSDataType.Short: BinaryPrimitives.WriteInt16BigEndian(tmp, (short)v!); b.AddRange(tmp[..2]); break;
            case SFSDataType.Int: BinaryPrimitives.WriteInt32BigEndian(tmp, (int)v!); b.AddRange(tmp[..4]); break;
            case SFSDataType.Long: BinaryPrimitives.WriteInt64BigEndian(tmp, (long)v!); b.AddRange(tmp[..8]); break;
            case SFSDataType.Float: BinaryPrimitives.WriteSingleBigEndian(tmp, (float)v!); b.AddRange(tmp[..4]); break;
            case SFSDataType.Double: BinaryPrimitives.WriteDoubleBigEndian(tmp, (double)v!); b.AddRange(tmp[..8]); break;
            case SFSDataType.Text: WriteText(b, (string)v!); break;
            case SFSDataType.BoolArray:
                { var a = (bool[])v!; WriteU16(b, a.Length); foreach (var x in a) b.Add(x ? (byte)1 : (byte)0); break; }
            case SFSDataType.IntArray:
                { var a = (int[])v!; WriteU16(b, a.Length); foreach (var x in a) { BinaryPrimitives.WriteInt32BigEndian(tmp, x); b.AddRange(tmp[..4]); } break; }
            case SFSDataType.LongArray:
                { var a = (long[])v!; WriteU16(b, a.Length); foreach (var x in a) { BinaryPrimitives.WriteInt64BigEndian(tmp, x); b.AddRange(tmp[..8]); } break; }
            case SFSDataType.DoubleArray:
                { var a = (double[])v!; WriteU16(b, a.Length); foreach (var x in a) { BinaryPrimitives.WriteDoubleBigEndian(tmp, x); b.AddRange(tmp[..8]); } break; }
            case SFSDataType.TextArray:
                { var a = (string[])v!; WriteU16(b, a.Length); foreach (var x in a) WriteText(b, x); break; }
            default: throw new InvalidOperationException($"Unknown type {type}");
        }
    }

    private static void WriteText(List<byte> b, string s)
    {
        byte[] t = Encoding.UTF8.GetBytes(s);
        if (t.Length > ushort.MaxValue) throw new InvalidOperationException("Text too long for a data object");
        WriteU16(b, t.Length);
        b.AddRange(t);
    }

    private static void WriteU16(List<byte> b, int n)
    {
        if (n > ushort.MaxValue) throw new InvalidOperationException("Too many items for a data object");
        b.Add((byte)(n >> 8));
        b.Add((byte)n);
    }

    // ---------- Decoding ----------

    private sealed class BadData(string message) : Exception(message);

    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        public int Pos;

        public readonly int Remaining => data.Length - Pos;

        public ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || n > Remaining) throw new BadData($"truncated at byte {Pos}");
            var s = data.Slice(Pos, n);
            Pos += n;
            return s;
        }

        public byte U8() => Take(1)[0];
        public int U16() => BinaryPrimitives.ReadUInt16BigEndian(Take(2));
    }

    public static bool TryDecode(ReadOnlySpan<byte> data, out SFSObject? obj, out string error)
    {
        var r = new Reader(data);
        try
        {
            if (r.U8() != (byte)SFSDataType.Object) throw new BadData("not an object");
            obj = ReadObjectBody(ref r, 0);
            if (r.Remaining != 0) throw new BadData($"{r.Remaining} bytes after the object");
            error = "";
            return true;
        }
        catch (BadData e)
        {
            obj = null;
            error = e.Message;
            return false;
        }
        catch (DecoderFallbackException)
        {
            obj = null;
            error = "text is not valid UTF-8";
            return false;
        }
    }

    private static readonly UTF8Encoding strictUtf8 = new(false, true);

    private static string ReadText(ref Reader r) => strictUtf8.GetString(r.Take(r.U16()));

    private static SFSObject ReadObjectBody(ref Reader r, int depth)
    {
        if (depth > MaxDepth) throw new BadData("nested too deep");
        var o = new SFSObject();
        int n = r.U16();
        for (int i = 0; i < n; i++)
        {
            string key = ReadText(ref r);
            if (key.Length == 0 || Encoding.UTF8.GetByteCount(key) > MaxKeyBytes) throw new BadData("bad key");
            var (t, v) = ReadValue(ref r, depth);
            o.Put(key, t, v);
        }
        return o;
    }

    private static SFSArray ReadArrayBody(ref Reader r, int depth)
    {
        if (depth > MaxDepth) throw new BadData("nested too deep");
        var a = new SFSArray();
        int n = r.U16();
        for (int i = 0; i < n; i++)
        {
            var (t, v) = ReadValue(ref r, depth);
            a.Add(t, v);
        }
        return a;
    }

    private static (SFSDataType, object?) ReadValue(ref Reader r, int depth)
    {
        var t = (SFSDataType)r.U8();
        switch (t)
        {
            case SFSDataType.Null: return (t, null);
            case SFSDataType.Bool: return (t, ReadBool(ref r));
            case SFSDataType.Byte: return (t, r.U8());
            case SFSDataType.Short: return (t, BinaryPrimitives.ReadInt16BigEndian(r.Take(2)));
            case SFSDataType.Int: return (t, BinaryPrimitives.ReadInt32BigEndian(r.Take(4)));
            case SFSDataType.Long: return (t, BinaryPrimitives.ReadInt64BigEndian(r.Take(8)));
            case SFSDataType.Float: return (t, BinaryPrimitives.ReadSingleBigEndian(r.Take(4)));
            case SFSDataType.Double: return (t, BinaryPrimitives.ReadDoubleBigEndian(r.Take(8)));
            case SFSDataType.Text: return (t, ReadText(ref r));
            case SFSDataType.BoolArray:
                {
                    var a = new bool[CheckedCount(ref r, 1)];
                    for (int i = 0; i < a.Length; i++) a[i] = ReadBool(ref r);
                    return (t, a);
                }
            case SFSDataType.IntArray:
                {
                    var a = new int[CheckedCount(ref r, 4)];
                    for (int i = 0; i < a.Length; i++) a[i] = BinaryPrimitives.ReadInt32BigEndian(r.Take(4));
                    return (t, a);
                }
            case SFSDataType.LongArray:
                {
                    var a = new long[CheckedCount(ref r, 8)];
                    for (int i = 0; i < a.Length; i++) a[i] = BinaryPrimitives.ReadInt64BigEndian(r.Take(8));
                    return (t, a);
                }
            case SFSDataType.DoubleArray:
                {
                    var a = new double[CheckedCount(ref r, 8)];
                    for (int i = 0; i < a.Length; i++) a[i] = BinaryPrimitives.ReadDoubleBigEndian(r.Take(8));
                    return (t, a);
                }
            case SFSDataType.TextArray:
                {
                    var a = new string[CheckedCount(ref r, 2)];
                    for (int i = 0; i < a.Length; i++) a[i] = ReadText(ref r);
                    return (t, a);
                }
            case SFSDataType.Object: return (t, ReadObjectBody(ref r, depth + 1));
            case SFSDataType.Array: return (t, ReadArrayBody(ref r, depth + 1));
            default: throw new BadData($"unknown type tag {(byte)t} at byte {r.Pos - 1}");
        }
    }

    private static bool ReadBool(ref Reader r) => r.U8() switch
    {
        0 => false,
        1 => true,
        var x => throw new BadData($"bad bool {x}"),
    };

    /// <summary>Reads a count and checks that at least that many minimal items can follow.</summary>
    private static int CheckedCount(ref Reader r, int minItemBytes)
    {
        int n = r.U16();
        if ((long)n * minItemBytes > r.Remaining) throw new BadData($"count {n} exceeds the data");
        return n;
    }

    // ---------- Dump for logs ----------

    internal static string Dump(SFSObject o)
    {
        var sb = new StringBuilder();
        DumpObject(sb, o);
        return sb.ToString();
    }

    private static void DumpObject(StringBuilder sb, SFSObject o)
    {
        sb.Append('{');
        bool first = true;
        foreach (var (k, t, v) in o.Entries())
        {
            if (!first) sb.Append(", ");
            first = false;
            sb.Append(k).Append(": ");
            DumpValue(sb, t, v);
        }
        sb.Append('}');
    }

    private static void DumpValue(StringBuilder sb, SFSDataType t, object? v)
    {
        switch (v)
        {
            case null: sb.Append("null"); break;
            case SFSObject o: DumpObject(sb, o); break;
            case SFSArray a:
                sb.Append('[');
                int i = 0;
                foreach (var (it, iv) in a.Items())
                {
                    if (i++ > 0) sb.Append(", ");
                    DumpValue(sb, it, iv);
                }
                sb.Append(']');
                break;
            case string s: sb.Append('"').Append(s).Append('"'); break;
            case System.Collections.IEnumerable e:
                sb.Append('[').AppendJoin(", ", e.Cast<object>().Select(x => Convert.ToString(x, CultureInfo.InvariantCulture))).Append(']');
                break;
            default: sb.Append(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }
}
