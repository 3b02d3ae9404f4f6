/*
 * Converts data objects to bytes and back, and prints them for logs. Encode walks the tree
 * recursively through a growing Writer, and TryDecode mirrors it with a Reader that moves over the
 * received span. Both are structs with a moving position, so they are passed by ref throughout.
 * Encoding reports bad data by throwing InvalidOperationException; decoding throws BadData
 * internally, which TryDecode turns into false and a reason. The write and read switches must list
 * the same types with the same layouts. The one state kept between calls is a key cache per
 * thread.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Multiplayer;

/// <summary>
/// Compact big-endian binary form of data objects: a type tag, then the payload. Objects and
/// arrays carry a 16-bit count; texts a 16-bit byte length, long texts a 32-bit one. Decoding
/// checks every length against the remaining bytes, refuses empty and repeated keys and limits
/// nesting, so hostile input fails cleanly instead of crashing or exhausting memory.
/// </summary>
public static class SFSCodec
{
    /// <summary>
    /// Counted in UTF-8 bytes, not characters. SFSObject.Put applies the same limit, so a key that
    /// can be stored can also be decoded.
    /// </summary>
    public const int MaxKeyBytes = 255;
    /// <summary>
    /// The root has depth 0 and depth 32 is still allowed, so 33 containers may sit inside one
    /// another. Writing and reading use the same limit.
    /// </summary>
    public const int MaxDepth = 32;
    public const int MaxItems = ushort.MaxValue;

    /// <summary>
    /// An object that contains itself ends in the depth exception instead of endless recursion.
    /// </summary>
    public static byte[] Encode(SFSObject obj)
    {
        var w = new Writer(256);
        WriteObject(ref w, obj, 0);
        return w.ToArray();
    }

    /// <summary>
    /// A mutable struct: a copy would advance its own position and, after a resize, write to
    /// another buffer. Pass it by ref.
    /// </summary>
    private struct Writer(int capacity)
    {
        private byte[] buf = new byte[capacity];
        private int pos;

        /// <summary>
        /// The returned span is good only until the next Reserve, because a resize moves the data
        /// to a new array. Fill it at once.
        /// </summary>
        public Span<byte> Reserve(int n)
        {
            // Doubling keeps copies rare, and the second operand covers one large write: with 256
            // bytes, position 250 and 600 wanted, the buffer becomes 850, not 512.
            if (pos + n > buf.Length) Array.Resize(ref buf, Math.Max(buf.Length * 2, pos + n));
            var s = buf.AsSpan(pos, n);
            pos += n;
            return s;
        }

        public void U8(byte v) => Reserve(1)[0] = v;

        public void U16(int n)
        {
            if (n > ushort.MaxValue) throw new InvalidOperationException("Too many items for a data object");
            BinaryPrimitives.WriteUInt16BigEndian(Reserve(2), (ushort)n);
        }

        /// <summary>
        /// The length counts bytes, so "é" is written with length 2. It goes before the text, which
        /// is why the bytes are counted first.
        /// </summary>
        public void Text(string s, bool wide)
        {
            int n = Encoding.UTF8.GetByteCount(s);
            // The narrow limit is tested ahead of the similar test in U16, so the error speaks of
            // a text and not of items.
            if (wide) BinaryPrimitives.WriteInt32BigEndian(Reserve(4), n);
            else if (n > ushort.MaxValue) throw new InvalidOperationException("Text too long for a data object; use a long text");
            else U16(n);
            Encoding.UTF8.GetBytes(s, Reserve(n));
        }

        public readonly byte[] ToArray() => buf.AsSpan(0, pos).ToArray();
    }

    /// <summary>
    /// Layout is tag, count, then key, type tag and payload for each entry. One entry "a" with Int
    /// 1 takes 11 bytes: 18, 0 1, 0 1, 97, 4, 0 0 0 1.
    /// </summary>
    private static void WriteObject(ref Writer w, SFSObject o, int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException("Data object nested too deep");
        w.U8((byte)SFSDataType.Object);
        // The count is written before the entries, so it must equal the number that Entries
        // yields; otherwise the decoder would lose its place.
        w.U16(o.Size);
        foreach (var (key, type, value) in o.Entries())
        {
            if (key.Length == 0) throw new InvalidOperationException("Data object with an empty key");
            w.Text(key, false);
            WriteValue(ref w, type, value, depth);
        }
    }

    /// <summary>
    /// Like WriteObject but without keys: each item is a type tag and its payload.
    /// </summary>
    private static void WriteArray(ref Writer w, SFSArray a, int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException("Data array nested too deep");
        w.U8((byte)SFSDataType.Array);
        w.U16(a.Size);
        foreach (var (type, value) in a.Items()) WriteValue(ref w, type, value, depth);
    }

    /// <summary>
    /// The casts rely on the value having the .NET type that belongs to its tag. The typed Put and
    /// Add methods pair them; a wrong pair passed to the internal ones throws InvalidCastException
    /// here.
    /// </summary>
    private static void WriteValue(ref Writer w, SFSDataType type, object? v, int depth)
    {
        // Containers write their own tag, so they return before the tag is written below. Falling
        // through would write it twice.
        switch (type)
        {
            case SFSDataType.Object: WriteObject(ref w, (SFSObject)v!, depth + 1); return;
            case SFSDataType.Array: WriteArray(ref w, (SFSArray)v!, depth + 1); return;
        }
        w.U8((byte)type);
        switch (type)
        {
            case SFSDataType.Null: break;
            case SFSDataType.Bool: w.U8((bool)v! ? (byte)1 : (byte)0); break;
            case SFSDataType.Byte: w.U8((byte)v!); break;
            case SFSDataType.Short: BinaryPrimitives.WriteInt16BigEndian(w.Reserve(2), (short)v!); break;
            case SFSDataType.Int: BinaryPrimitives.WriteInt32BigEndian(w.Reserve(4), (int)v!); break;
            case SFSDataType.Long: BinaryPrimitives.WriteInt64BigEndian(w.Reserve(8), (long)v!); break;
            case SFSDataType.Float: BinaryPrimitives.WriteSingleBigEndian(w.Reserve(4), (float)v!); break;
            case SFSDataType.Double: BinaryPrimitives.WriteDoubleBigEndian(w.Reserve(8), (double)v!); break;
            case SFSDataType.Text: w.Text((string)v!, false); break;
            case SFSDataType.LongText: w.Text((string)v!, true); break;
            // Typed arrays hold a count and bare elements, with no tag per element; that makes
            // them smaller than an SFSArray of the same values.
            case SFSDataType.BoolArray:
                { var a = (bool[])v!; w.U16(a.Length); foreach (var x in a) w.U8(x ? (byte)1 : (byte)0); break; }
            case SFSDataType.IntArray:
                { var a = (int[])v!; w.U16(a.Length); foreach (var x in a) BinaryPrimitives.WriteInt32BigEndian(w.Reserve(4), x); break; }
            case SFSDataType.LongArray:
                { var a = (long[])v!; w.U16(a.Length); foreach (var x in a) BinaryPrimitives.WriteInt64BigEndian(w.Reserve(8), x); break; }
            case SFSDataType.DoubleArray:
                { var a = (double[])v!; w.U16(a.Length); foreach (var x in a) BinaryPrimitives.WriteDoubleBigEndian(w.Reserve(8), x); break; }
            case SFSDataType.TextArray:
                { var a = (string[])v!; w.U16(a.Length); foreach (var x in a) w.Text(x, false); break; }
            default: throw new InvalidOperationException($"Unknown type {type}");
        }
    }

    // ---------- Decoding ----------

    private sealed class BadData(string message) : Exception(message);

    /// <summary>
    /// Reads directly from the caller's span without copying it. As a struct with a moving Pos it
    /// must be passed by ref, or the bytes would be read again.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        public int Pos;

        public readonly int Remaining => data.Length - Pos;

        public ReadOnlySpan<byte> Take(int n)
        {
            // Comparing with Remaining, rather than adding n to Pos, cannot overflow for a huge
            // length.
            if (n < 0 || n > Remaining) throw new BadData($"truncated at byte {Pos}");
            var s = data.Slice(Pos, n);
            Pos += n;
            return s;
        }

        public byte U8() => Take(1)[0];
        public int U16() => BinaryPrimitives.ReadUInt16BigEndian(Take(2));
    }

    /// <summary>
    /// Succeeds only if the data is exactly one object. On failure obj is null and error holds the
    /// reason; on success error is empty.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out SFSObject? obj, out string error)
    {
        var r = new Reader(data);
        try
        {
            // The tag is consumed here because ReadObjectBody starts at the count, just as
            // ReadValue consumes it for nested objects.
            if (r.U8() != (byte)SFSDataType.Object) throw new BadData("not an object");
            obj = ReadObjectBody(ref r, 0);
            if (r.Remaining != 0) throw new BadData($"{r.Remaining} bytes after the object");
            error = "";
            return true;
        }
        catch (BadData e)
        {
            // Needed because obj may already be set, for example when bytes follow a complete
            // object.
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

    /// <summary>
    /// The arguments mean no byte order mark and throw on invalid bytes. Encoding.UTF8 would put
    /// replacement characters there instead, and different bad keys could become equal.
    /// </summary>
    private static readonly UTF8Encoding strictUtf8 = new(false, true);

    /// <summary>
    /// U16 runs first and moves past the length, so Take starts at the text.
    /// </summary>
    private static string ReadText(ref Reader r) => strictUtf8.GetString(r.Take(r.U16()));

    // Keys repeat across the objects of a frame (a crowd is thousands of "i", "n", "v"): one
    // string per key and thread, the cache bounded against a frame of distinct keys.
    private const int KeyCacheLimit = 512;
    /// <summary>
    /// One dictionary per thread needs no lock. A field initializer would run on one thread only,
    /// so ReadKey creates it on first use.
    /// </summary>
    [ThreadStatic] private static Dictionary<string, string>? keyCache;

    private static string ReadKey(ref Reader r)
    {
        var bytes = r.Take(r.U16());
        // Must come before the decoding below: UTF-8 never gives more chars than it has bytes, so
        // at most 255 bytes are sure to fit in the 255 chars.
        if (bytes.Length == 0 || bytes.Length > MaxKeyBytes) throw new BadData("bad key");
        Span<char> chars = stackalloc char[MaxKeyBytes];
        var text = chars[..strictUtf8.GetChars(bytes, chars)];
        var cache = keyCache ??= new Dictionary<string, string>(StringComparer.Ordinal);
        // Looks up by the characters on the stack, so a known key allocates no string.
        if (cache.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out var known)) return known;
        string key = new(text);
        // A full cache evicts nothing. Later new keys are still returned, just as a fresh string
        // each time.
        if (cache.Count < KeyCacheLimit) cache[key] = key;
        return key;
    }

    private static string ReadLongText(ref Reader r)
    {
        int n = BinaryPrimitives.ReadInt32BigEndian(r.Take(4));
        // Take would refuse a negative length as well, but this message names the cause. Pos has
        // already moved by 4, so the subtraction gives the start of the length field.
        if (n < 0) throw new BadData($"negative text length at byte {r.Pos - 4}");
        return strictUtf8.GetString(r.Take(n));
    }

    private static SFSObject ReadObjectBody(ref Reader r, int depth)
    {
        // Limits the recursion, so deeply nested input ends in an error rather than a stack
        // overflow.
        if (depth > MaxDepth) throw new BadData("nested too deep");
        var o = new SFSObject();
        // The count is not checked against the remaining bytes, yet nothing is allocated from it.
        // A claim of 65535 entries in short data fails at the first missing byte.
        int n = r.U16();
        for (int i = 0; i < n; i++)
        {
            string key = ReadKey(ref r);
            // Put would silently overwrite the earlier value, so the repeat has to be caught
            // before it.
            if (o.ContainsKey(key)) throw new BadData($"duplicate key \"{key}\"");
            var (t, v) = ReadValue(ref r, depth);
            // The length checks in Put, which throw ArgumentException, cannot fail here because
            // ReadKey has enforced the same limits.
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

    /// <summary>
    /// Reads the tag and its payload, and returns the value with the .NET type that WriteValue
    /// casts to.
    /// </summary>
    private static (SFSDataType, object?) ReadValue(ref Reader r, int depth)
    {
        // The cast accepts any byte; a number without a case ends in the default branch.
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
            case SFSDataType.LongText: return (t, ReadLongText(ref r));
            case SFSDataType.BoolArray:
                {
                    // Here and in the cases below the count is checked before the array is
                    // allocated.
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
                    // The smallest text is its 2-byte length with nothing after it, so 3 texts
                    // need at least 6 bytes. ReadText still checks each real length.
                    var a = new string[CheckedCount(ref r, 2)];
                    for (int i = 0; i < a.Length; i++) a[i] = ReadText(ref r);
                    return (t, a);
                }
            case SFSDataType.Object: return (t, ReadObjectBody(ref r, depth + 1));
            case SFSDataType.Array: return (t, ReadArrayBody(ref r, depth + 1));
            default: throw new BadData($"unknown type tag {(byte)t} at byte {r.Pos - 1}");
        }
    }

    /// <summary>
    /// Only 0 and 1 pass; another byte fails the whole decode instead of counting as true.
    /// </summary>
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
        // For example, 1000 doubles need 8000 bytes; with 100 left this throws before 8000 bytes
        // are allocated.
        if ((long)n * minItemBytes > r.Remaining) throw new BadData($"count {n} exceeds the data");
        return n;
    }

    // ---------- Dump for logs ----------

    /// <summary>Nesting printed before the dump cuts off with "..."; a self-containing object ends there.</summary>
    private const int MaxDumpDepth = MaxDepth + 1;

    internal static string Dump(SFSObject o)
    {
        var sb = new StringBuilder();
        DumpObject(sb, o, 0);
        return sb.ToString();
    }

    /// <summary>
    /// Objects at depths 0 to 33 are printed, one level more than the codec accepts, so an object
    /// that fails to encode for its depth can still be shown.
    /// </summary>
    private static void DumpObject(StringBuilder sb, SFSObject o, int depth)
    {
        if (depth > MaxDumpDepth) { sb.Append("{...}"); return; }
        sb.Append('{');
        bool first = true;
        foreach (var (k, t, v) in o.Entries())
        {
            if (!first) sb.Append(", ");
            first = false;
            // Keys are normally bare and are quoted only when they contain characters the dump
            // itself uses, so "a: b" cannot look like a key and a value.
            if (NeedsEscape(k)) AppendQuoted(sb, k);
            else sb.Append(k);
            sb.Append(": ");
            DumpValue(sb, v, depth);
        }
        sb.Append('}');
    }

    /// <summary>
    /// Chooses by the value's .NET type, not its tag, so Int 5 and Short 5 print alike, while the
    /// text "5" has quotes.
    /// </summary>
    private static void DumpValue(StringBuilder sb, object? v, int depth)
    {
        switch (v)
        {
            case null: sb.Append("null"); break;
            case SFSObject o: DumpObject(sb, o, depth + 1); break;
            case SFSArray a:
                // The array itself sits at depth + 1, so arrays are cut at the same level as
                // objects.
                if (depth + 1 > MaxDumpDepth) { sb.Append("[...]"); break; }
                sb.Append('[');
                int i = 0;
                foreach (var (_, iv) in a.Items())
                {
                    if (i++ > 0) sb.Append(", ");
                    DumpValue(sb, iv, depth + 1);
                }
                sb.Append(']');
                break;
            // Strings and string arrays must come before the IEnumerable case, which would match
            // both and print the characters one by one or the texts unquoted.
            case string s: AppendQuoted(sb, s); break;
            case string[] texts:
                sb.Append('[');
                for (int j = 0; j < texts.Length; j++)
                {
                    if (j > 0) sb.Append(", ");
                    AppendQuoted(sb, texts[j]);
                }
                sb.Append(']');
                break;
            case System.Collections.IEnumerable e:
                // Handles the bool and number arrays. The invariant culture keeps the decimal
                // point a dot, so it cannot be confused with the separating comma.
                sb.Append('[').AppendJoin(", ", e.Cast<object>().Select(x => Convert.ToString(x, CultureInfo.InvariantCulture))).Append(']');
                break;
            default: sb.Append(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }

    private static bool NeedsEscape(string s)
    {
        foreach (char c in s)
            if (c < ' ' || c == '"' || c == '\\' || c == ',' || c == ':' || c == '{' || c == '}' || c == '[' || c == ']') return true;
        return false;
    }

    /// <summary>Quotes a text and escapes quotes, backslashes and control characters, so a dump line stays one line.</summary>
    private static void AppendQuoted(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
