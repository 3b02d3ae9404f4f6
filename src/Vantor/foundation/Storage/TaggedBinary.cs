/*
 * Converts plain values to a compact byte form and back, then shapes the result into a requested
 * type. Write and ToBytes put the header first and let WriteValue recurse through maps and lists;
 * Read checks the header and lets ReadValue recurse the same way, moving one shared position
 * forward through Take. The two sides mirror each other, so a change to a tag, a length or the
 * depth limit has to be made in both. As is a separate second step: reading yields only general
 * maps and lists, and As rebuilds them as typed collections.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Text;

namespace Quarnel;

/// <summary>
/// The closed binary format of stored values: a header, then one tagged value. Tags cover
/// null, bool, int, long, float, double, string, bytes, string-keyed maps and lists, and
/// nothing else: no type names are written or read. Reading checks every tag, length and
/// count against the bytes at hand and refuses trailing bytes, so a damaged file is told
/// apart from a good one and never builds an object the code did not ask for.
/// </summary>
public static class TaggedBinary
{
    /// <summary>
    /// LocalData recognises its older files by these same four bytes and hands them to TryRead with
    /// the header still on, so the two constants must stay equal.
    /// </summary>
    private static readonly byte[] Magic = "VTB1"u8.ToArray();
    /// <summary>
    /// The root is depth 0, so a value at depth 32 passes and one at 33 is refused. Writer and
    /// reader share the limit, so nothing is written that is too deep to read. It also stops a list
    /// that contains itself.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>
    /// These numbers are stored in files: renumbering one would make existing data read as another
    /// kind. New kinds need unused numbers.
    /// </summary>
    private enum Tag : byte { Null = 0, False = 1, True = 2, Int = 3, Long = 4, Float = 5, Double = 6, String = 7, Bytes = 8, Map = 9, List = 10 }

    /// <summary>
    /// Throws on malformed text instead of putting replacement characters in, so text is never
    /// silently changed on the way in or out.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // ---------- Writing ----------

    /// <summary>Writes the value; a value of a kind the format does not hold throws <see cref="NotSupportedException"/>.</summary>
    public static void Write(Stream stream, object? value)
    {
        // The header and any earlier parts are already in the stream when a later value turns out
        // to be unsupported.
        stream.Write(Magic);
        WriteValue(stream, value, 0);
    }

    public static byte[] ToBytes(object? value)
    {
        // Collecting in memory means that a value that cannot be stored throws before the caller
        // has any bytes to write to a file.
        using var ms = new MemoryStream();
        Write(ms, value);
        return ms.ToArray();
    }

    private static void WriteValue(Stream s, object? value, int depth)
    {
        if (depth > MaxDepth) throw new NotSupportedException("Stored values nest too deeply");
        // Matching is by runtime type, with no conversion: a boxed enum or short matches no case
        // and is refused.
        switch (value)
        {
            case null: s.WriteByte((byte)Tag.Null); break;
            case bool b: s.WriteByte((byte)(b ? Tag.True : Tag.False)); break;
            // The int 1 becomes five bytes: the tag 3, then 1, 0, 0, 0, lowest byte first.
            case int i: s.WriteByte((byte)Tag.Int); WriteInt(s, i); break;
            case long l:
                {
                    s.WriteByte((byte)Tag.Long);
                    Span<byte> buf = stackalloc byte[8];
                    BinaryPrimitives.WriteInt64LittleEndian(buf, l);
                    s.Write(buf);
                    break;
                }
            case float f:
                {
                    s.WriteByte((byte)Tag.Float);
                    Span<byte> buf = stackalloc byte[4];
                    BinaryPrimitives.WriteSingleLittleEndian(buf, f);
                    s.Write(buf);
                    break;
                }
            case double d:
                {
                    s.WriteByte((byte)Tag.Double);
                    Span<byte> buf = stackalloc byte[8];
                    BinaryPrimitives.WriteDoubleLittleEndian(buf, d);
                    s.Write(buf);
                    break;
                }
            case string str: s.WriteByte((byte)Tag.String); WriteString(s, str); break;
            // Must come before IList, which arrays also implement; as a list, each byte would
            // reach the default case and throw.
            case byte[] bytes:
                s.WriteByte((byte)Tag.Bytes);
                WriteInt(s, bytes.Length);
                s.Write(bytes);
                break;
            case IDictionary map:
                {
                    s.WriteByte((byte)Tag.Map);
                    // The count goes first because there is no end mark; the reader relies on it
                    // to know when to stop.
                    WriteInt(s, map.Count);
                    foreach (DictionaryEntry e in map)
                    {
                        // Keys carry no tag, only length and text. A map of "a" to true takes 11
                        // bytes: tag 1, count 4, key length 4, key 1, value tag 1.
                        if (e.Key is not string key) throw new NotSupportedException("Stored maps need text keys");
                        WriteString(s, key);
                        WriteValue(s, e.Value, depth + 1);
                    }
                    break;
                }
            case IList list:
                s.WriteByte((byte)Tag.List);
                WriteInt(s, list.Count);
                foreach (var item in list) WriteValue(s, item, depth + 1);
                break;
            default:
                throw new NotSupportedException($"A {value.GetType().Name} cannot be stored");
        }
    }

    private static void WriteInt(Stream s, int v)
    {
        Span<byte> buf = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(buf, v);
        s.Write(buf);
    }

    private static void WriteString(Stream s, string str)
    {
        // The length counts encoded bytes, not characters: "é" is one character but is stored with
        // length 2. Text with an unpaired surrogate throws here.
        byte[] bytes = StrictUtf8.GetBytes(str);
        WriteInt(s, bytes.Length);
        s.Write(bytes);
    }

    // ---------- Reading ----------

    /// <summary>
    /// Reads a whole buffer into plain values: bool, int, long, float, double, string,
    /// byte[], Dictionary&lt;string, object?&gt; and List&lt;object?&gt;. Anything malformed throws
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static object? Read(ReadOnlySpan<byte> data)
    {
        // The length test comes first so that the slice cannot run past a short or empty buffer.
        if (data.Length < Magic.Length || !data[..Magic.Length].SequenceEqual(Magic))
            throw new InvalidDataException("Not a stored value (bad header)");
        int pos = Magic.Length;
        object? value = ReadValue(data, ref pos, 0);
        // The value must end exactly at the end of the buffer; leftover bytes mean the data is not
        // what was written.
        if (pos != data.Length) throw new InvalidDataException("Trailing bytes after the stored value");
        return value;
    }

    /// <summary>
    /// A stored null also gives a null value, so only the returned bool tells it from malformed
    /// data.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out object? value)
    {
        try
        {
            value = Read(data);
            return true;
        }
        catch (InvalidDataException)
        {
            value = null;
            return false;
        }
    }

    private static object? ReadValue(ReadOnlySpan<byte> d, ref int pos, int depth)
    {
        if (depth > MaxDepth) throw new InvalidDataException("Stored values nest too deeply");
        // The cast accepts any byte; numbers without a tag name fall through to the default case
        // and are refused.
        var tag = (Tag)Take(d, ref pos, 1)[0];
        switch (tag)
        {
            case Tag.Null: return null;
            case Tag.False: return false;
            case Tag.True: return true;
            case Tag.Int: return BinaryPrimitives.ReadInt32LittleEndian(Take(d, ref pos, 4));
            case Tag.Long: return BinaryPrimitives.ReadInt64LittleEndian(Take(d, ref pos, 8));
            case Tag.Float: return BinaryPrimitives.ReadSingleLittleEndian(Take(d, ref pos, 4));
            case Tag.Double: return BinaryPrimitives.ReadDoubleLittleEndian(Take(d, ref pos, 8));
            case Tag.String: return ReadString(d, ref pos);
            // ReadLength runs before Take's body and moves the same position, so Take starts just
            // after the length. ToArray copies because the slice is only a view of the caller's
            // buffer.
            case Tag.Bytes: return Take(d, ref pos, ReadLength(d, ref pos, 1)).ToArray();
            case Tag.Map:
                {
                    // Each entry takes at least five bytes: a key length and a tag.
                    int count = ReadLength(d, ref pos, 5);
                    // The count has already been checked against the remaining bytes, so a damaged
                    // one cannot reserve a table far larger than the data could fill.
                    var map = new Dictionary<string, object?>(count, StringComparer.Ordinal);
                    for (int i = 0; i < count; i++)
                    {
                        string key = ReadString(d, ref pos);
                        // The writer takes its keys from a dictionary, so a repeated key is
                        // treated as damage instead of letting one value win.
                        if (!map.TryAdd(key, ReadValue(d, ref pos, depth + 1)))
                            throw new InvalidDataException("A stored map repeats a key");
                    }
                    return map;
                }
            case Tag.List:
                {
                    // The smallest item is a lone tag byte, as for null or a bool.
                    int count = ReadLength(d, ref pos, 1);
                    var list = new List<object?>(count);
                    for (int i = 0; i < count; i++) list.Add(ReadValue(d, ref pos, depth + 1));
                    return list;
                }
            default:
                throw new InvalidDataException($"Unknown tag {(byte)tag}");
        }
    }

    private static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> d, ref int pos, int n)
    {
        // Comparing with the bytes left, rather than adding n to the position, avoids int overflow
        // when n is huge.
        if (n < 0 || n > d.Length - pos) throw new InvalidDataException("Stored value ends early");
        var slice = d.Slice(pos, n);
        pos += n;
        return slice;
    }

    /// <summary>A length or count that the remaining bytes can hold, each item taking at least minItemSize bytes.</summary>
    private static int ReadLength(ReadOnlySpan<byte> d, ref int pos, int minItemSize)
    {
        int n = BinaryPrimitives.ReadInt32LittleEndian(Take(d, ref pos, 4));
        // The product is taken as a long because a large count times 5 would overflow an int. With
        // 12 bytes left and items of at least 5, a count of 2 passes (10) and 3 is refused (15).
        if (n < 0 || (long)n * minItemSize > d.Length - pos) throw new InvalidDataException("Stored length is out of range");
        return n;
    }

    private static string ReadString(ReadOnlySpan<byte> d, ref int pos)
    {
        var bytes = Take(d, ref pos, ReadLength(d, ref pos, 1));
        // The decoder's own exception is turned into InvalidDataException, the only kind TryRead
        // catches.
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { throw new InvalidDataException("Stored text is not UTF-8"); }
    }

    // ---------- Typing ----------

    /// <summary>
    /// Shapes a read value into T: the value itself when it is a T, string-keyed dictionaries,
    /// lists and arrays element by element, nullable wrappers. A mismatch throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static T? As<T>(object? value) => (T?)As(value, typeof(T));

    /// <summary>
    /// Recurses into elements, so nested shapes work: for Dictionary&lt;string,
    /// List&lt;int&gt;&gt;, a stored map holding a list of 1 and 2 is rebuilt as a dictionary, its
    /// list as a List&lt;int&gt;, and each int passes unchanged.
    /// </summary>
    private static object? As(object? value, Type target)
    {
        if (value is null)
        {
            if (!target.IsValueType || Nullable.GetUnderlyingType(target) is not null) return null;
            throw new InvalidDataException($"Nothing stored where a {target.Name} was expected");
        }
        // Returns the same instance, not a copy. Numbers are not widened: a stored int asked for
        // as a long ends in the exception at the bottom.
        if (target.IsInstanceOfType(value)) return value;
        if (Nullable.GetUnderlyingType(target) is { } inner) return As(value, inner);
        // Typed arrays are written as lists, so they come back as List<object?> and are rebuilt
        // here. Byte arrays have their own tag and have already matched above.
        if (target.IsArray && value is List<object?> items && target.GetElementType() is { } elem && elem != typeof(byte))
        {
            var arr = Array.CreateInstance(elem, items.Count);
            for (int i = 0; i < items.Count; i++) arr.SetValue(As(items[i], elem), i);
            return arr;
        }
        if (target.IsGenericType)
        {
            var def = target.GetGenericTypeDefinition();
            var args = target.GetGenericArguments();
            if (value is Dictionary<string, object?> map && args.Length == 2 && args[0] == typeof(string)
                && (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)))
            {
                // The result is a Dictionary even when an interface was asked for. A null value
                // under a non-nullable value type throws in As before it is added.
                var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(args))!;
                foreach (var (k, v) in map) dict.Add(k, As(v, args[1]));
                return dict;
            }
            if (value is List<object?> list && args.Length == 1
                && (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(IEnumerable<>)))
            {
                var typed = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(args))!;
                // One element that does not fit fails the whole list; nothing is skipped or
                // replaced by a default.
                foreach (var item in list) typed.Add(As(item, args[0]));
                return typed;
            }
        }
        throw new InvalidDataException($"A stored {value.GetType().Name} is not a {target.Name}");
    }
}
