/*
 * Stores typed values by key (SFSObject) or by position (SFSArray), each value next to its type
 * tag. The typed Put and Add methods pair tag and value and end in one internal writer; reads go
 * through a TryGet that checks both, and the Get forms add a default. SFSObject keeps its entries
 * in one array and builds a dictionary of positions only when it grows, so Put and RemoveElement
 * must keep the two in step. SFSCodec uses the internal members to fill and walk both classes.
 * Neither class locks, so sharing one between threads while it changes needs outside care.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Multiplayer;

/// <summary>
/// The game server's typed key-value object. Every read says whether the key was there with
/// the asked type: TryGet forms return false, Get forms return the given default. Nothing
/// throws on a missing or wrong-typed entry, because that data comes from the network.
/// Keys keep their insertion order, which is also the order on the wire.
/// </summary>
public sealed class SFSObject
{
    // Most objects hold a few keys: one array in wire order, read by a scan; an index by key
    // only once an object grows past that. A decoded crowd is many small objects, so each costs
    // the collector as little as it can.
    private const int ScanLimit = 8;
    /// <summary>
    /// Shared by the empty objects and never written to: its length is 0, so the first Put replaces
    /// it with an array of 4.
    /// </summary>
    private static readonly Entry[] None = [];
    private Entry[] items = None;
    /// <summary>
    /// Entries 0 to count - 1 are in use; later slots are spare and hold default values.
    /// </summary>
    private int count;
    /// <summary>
    /// Null while scanning is enough. Once set, it must map every key to its current position,
    /// because Find then no longer looks at the array.
    /// </summary>
    private Dictionary<string, int>? index;

    private readonly record struct Entry(string Key, SFSDataType Type, object? Value);

    public static SFSObject NewInstance() => new();

    public int Size => count;
    /// <summary>
    /// Returns a new array, so the object may be changed while a caller loops over the keys.
    /// </summary>
    public IReadOnlyList<string> GetKeys()
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = items[i].Key;
        return keys;
    }
    public bool ContainsKey(string key) => Find(key) >= 0;

    /// <summary>The type stored under the key, or null when absent.</summary>
    public SFSDataType? GetTypeOf(string key) => Find(key) is int i and >= 0 ? items[i].Type : null;

    /// <summary>
    /// True for an absent key as well as a stored Null; use ContainsKey to tell them apart.
    /// </summary>
    public bool IsNull(string key) => Find(key) is not (int i and >= 0) || items[i].Type == SFSDataType.Null;

    /// <summary>
    /// Returns false if the key is absent. Later entries move down one place to keep the order, so
    /// the cost grows with their number.
    /// </summary>
    public bool RemoveElement(string key)
    {
        int at = Find(key);
        if (at < 0) return false;
        // With 10 entries and the key at position 3, the 6 entries after it move down.
        Array.Copy(items, at + 1, items, at, count - at - 1);
        // Clears the freed last slot, which would otherwise keep its value from being collected.
        items[--count] = default;
        // The moved entries make the stored positions wrong, so the index is dropped and rebuilt
        // only if more than 8 entries remain. Going from 9 to 8 returns to scanning.
        index = null;
        if (count > ScanLimit) BuildIndex();
        return true;
    }

    /// <summary>
    /// Returns the position or -1. Both paths compare ordinally, so the result does not depend on
    /// the object's size: "A" and "a" are different keys in each.
    /// </summary>
    private int Find(string key)
    {
        if (index is not null) return index.TryGetValue(key, out int i) ? i : -1;
        for (int i = 0; i < count; i++)
            if (string.Equals(items[i].Key, key, StringComparison.Ordinal)) return i;
        return -1;
    }

    private void BuildIndex()
    {
        // Sized for twice the entries, so an object that passes the limit can go on growing
        // without an early rehash.
        index = new Dictionary<string, int>(count * 2, StringComparer.Ordinal);
        for (int i = 0; i < count; i++) index[items[i].Key] = i;
    }

    /// <summary>
    /// Every keyed write ends here, including those of the decoder. It does not check that the
    /// value fits the type, so internal callers must pass a matching pair.
    /// </summary>
    internal void Put(string key, SFSDataType type, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // An empty key would encode but never decode: refuse it where it is made.
        if (key.Length == 0) throw new ArgumentException("Key is empty", nameof(key));
        // Measured in UTF-8 bytes like the decoder's check: 128 two-byte letters make 256 bytes
        // and are refused.
        if (Encoding.UTF8.GetByteCount(key) > SFSCodec.MaxKeyBytes) throw new ArgumentException("Key too long", nameof(key));
        int at = Find(key);
        if (at >= 0)
        {
            // An overwrite keeps the key's old place in the order, may change its type, and leaves
            // the index valid.
            items[at] = new Entry(key, type, value);
            return;
        }
        // Capacity goes 0, 4, 8, 16 and so on; the 4 is needed because doubling 0 would stay 0.
        if (count == items.Length) Array.Resize(ref items, Math.Max(4, count * 2));
        items[count] = new Entry(key, type, value);
        // The position is the count before it is raised, which is the slot just filled.
        if (index is not null) index[key] = count;
        count++;
        // The ninth entry triggers this once; from then on the line above adds new keys to the
        // index.
        if (index is null && count > ScanLimit) BuildIndex();
    }

    /// <summary>
    /// Runs lazily and reads the count at each step, so changes made during a loop are seen: a new
    /// key is yielded too, and a removal can make the loop skip an entry. Nothing throws, unlike
    /// with a List.
    /// </summary>
    internal IEnumerable<(string Key, SFSDataType Type, object? Value)> Entries()
    {
        for (int i = 0; i < count; i++)
        {
            var e = items[i];
            yield return (e.Key, e.Type, e.Value);
        }
    }

    /// <summary>
    /// Tag and .NET type must both match. The tag separates Text from LongText, which are both
    /// strings, and the type test lets the value be used without a cast that could throw.
    /// </summary>
    private bool TryGet<T>(string key, SFSDataType type, [MaybeNullWhen(false)] out T value)
    {
        int at = Find(key);
        if (at >= 0 && items[at] is var e && e.Type == type && e.Value is T t)
        {
            value = t;
            return true;
        }
        value = default;
        return false;
    }

    // ---- Writes ----
    public SFSObject PutNull(string key) { Put(key, SFSDataType.Null, null); return this; }
    public SFSObject PutBool(string key, bool v) { Put(key, SFSDataType.Bool, v); return this; }
    public SFSObject PutByte(string key, byte v) { Put(key, SFSDataType.Byte, v); return this; }
    public SFSObject PutShort(string key, short v) { Put(key, SFSDataType.Short, v); return this; }
    public SFSObject PutInt(string key, int v) { Put(key, SFSDataType.Int, v); return this; }
    public SFSObject PutLong(string key, long v) { Put(key, SFSDataType.Long, v); return this; }
    public SFSObject PutFloat(string key, float v) { Put(key, SFSDataType.Float, v); return this; }
    public SFSObject PutDouble(string key, double v) { Put(key, SFSDataType.Double, v); return this; }
    /// <summary>
    /// Null is refused in the writers of single reference values; a missing value has to be stored
    /// with PutNull.
    /// </summary>
    public SFSObject PutText(string key, string v) { Put(key, SFSDataType.Text, v ?? throw new ArgumentNullException(nameof(v))); return this; }
    public SFSObject PutLongText(string key, string v) { Put(key, SFSDataType.LongText, v ?? throw new ArgumentNullException(nameof(v))); return this; }
    /// <summary>
    /// ToArray makes a copy, so later changes to the caller's collection do not reach the object.
    /// The other array writers do the same.
    /// </summary>
    public SFSObject PutBoolArray(string key, IEnumerable<bool> v) { Put(key, SFSDataType.BoolArray, v.ToArray()); return this; }
    public SFSObject PutIntArray(string key, IEnumerable<int> v) { Put(key, SFSDataType.IntArray, v.ToArray()); return this; }
    public SFSObject PutLongArray(string key, IEnumerable<long> v) { Put(key, SFSDataType.LongArray, v.ToArray()); return this; }
    public SFSObject PutDoubleArray(string key, IEnumerable<double> v) { Put(key, SFSDataType.DoubleArray, v.ToArray()); return this; }
    /// <summary>
    /// Null elements become empty texts, because the encoder cannot write a null inside a text
    /// array.
    /// </summary>
    public SFSObject PutTextArray(string key, IEnumerable<string> v) { Put(key, SFSDataType.TextArray, v.Select(s => s ?? "").ToArray()); return this; }
    /// <summary>
    /// Holds a reference, not a copy, so later changes to the nested object show here. Nothing
    /// stops an object from being put inside itself; encoding then throws.
    /// </summary>
    public SFSObject PutObject(string key, SFSObject v) { Put(key, SFSDataType.Object, v ?? throw new ArgumentNullException(nameof(v))); return this; }
    public SFSObject PutArray(string key, SFSArray v) { Put(key, SFSDataType.Array, v ?? throw new ArgumentNullException(nameof(v))); return this; }

    // ---- Checked reads ----
    public bool TryGetBool(string key, out bool v) => TryGet(key, SFSDataType.Bool, out v);
    public bool TryGetByte(string key, out byte v) => TryGet(key, SFSDataType.Byte, out v);
    public bool TryGetShort(string key, out short v) => TryGet(key, SFSDataType.Short, out v);
    /// <summary>
    /// Matches Int alone. Use TryGetInteger when the sender may choose another integer width.
    /// </summary>
    public bool TryGetInt(string key, out int v) => TryGet(key, SFSDataType.Int, out v);
    public bool TryGetLong(string key, out long v) => TryGet(key, SFSDataType.Long, out v);
    public bool TryGetFloat(string key, out float v) => TryGet(key, SFSDataType.Float, out v);
    public bool TryGetDouble(string key, out double v) => TryGet(key, SFSDataType.Double, out v);
    public bool TryGetText(string key, [NotNullWhen(true)] out string? v) => TryGet(key, SFSDataType.Text, out v);
    public bool TryGetLongText(string key, [NotNullWhen(true)] out string? v) => TryGet(key, SFSDataType.LongText, out v);
    public bool TryGetBoolArray(string key, [NotNullWhen(true)] out bool[]? v) => TryGet(key, SFSDataType.BoolArray, out v);
    /// <summary>
    /// Hands out the stored array itself, as the other array reads do, so writing to it changes
    /// this object.
    /// </summary>
    public bool TryGetIntArray(string key, [NotNullWhen(true)] out int[]? v) => TryGet(key, SFSDataType.IntArray, out v);
    public bool TryGetLongArray(string key, [NotNullWhen(true)] out long[]? v) => TryGet(key, SFSDataType.LongArray, out v);
    public bool TryGetDoubleArray(string key, [NotNullWhen(true)] out double[]? v) => TryGet(key, SFSDataType.DoubleArray, out v);
    public bool TryGetTextArray(string key, [NotNullWhen(true)] out string[]? v) => TryGet(key, SFSDataType.TextArray, out v);
    public bool TryGetObject(string key, [NotNullWhen(true)] out SFSObject? v) => TryGet(key, SFSDataType.Object, out v);
    public bool TryGetArray(string key, [NotNullWhen(true)] out SFSArray? v) => TryGet(key, SFSDataType.Array, out v);

    // ---- Reads with a default ----
    public bool GetBool(string key, bool fallback = false) => TryGetBool(key, out var v) ? v : fallback;
    public byte GetByte(string key, byte fallback = 0) => TryGetByte(key, out var v) ? v : fallback;
    public short GetShort(string key, short fallback = 0) => TryGetShort(key, out var v) ? v : fallback;
    public int GetInt(string key, int fallback = 0) => TryGetInt(key, out var v) ? v : fallback;
    public long GetLong(string key, long fallback = 0) => TryGetLong(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0) => TryGetFloat(key, out var v) ? v : fallback;
    public double GetDouble(string key, double fallback = 0) => TryGetDouble(key, out var v) ? v : fallback;
    public string GetText(string key, string fallback = "") => TryGetText(key, out var v) ? v : fallback;
    public string GetLongText(string key, string fallback = "") => TryGetLongText(key, out var v) ? v : fallback;
    /// <summary>
    /// An empty result can mean a stored empty array or no usable entry.
    /// </summary>
    public int[] GetIntArray(string key) => TryGetIntArray(key, out var v) ? v : Array.Empty<int>();
    public bool[] GetBoolArray(string key) => TryGetBoolArray(key, out var v) ? v : Array.Empty<bool>();
    public long[] GetLongArray(string key) => TryGetLongArray(key, out var v) ? v : Array.Empty<long>();
    public double[] GetDoubleArray(string key) => TryGetDoubleArray(key, out var v) ? v : Array.Empty<double>();
    public string[] GetTextArray(string key) => TryGetTextArray(key, out var v) ? v : Array.Empty<string>();
    public SFSObject? GetObject(string key) => TryGetObject(key, out var v) ? v : null;
    public SFSArray? GetArray(string key) => TryGetArray(key, out var v) ? v : null;

    /// <summary>Whole-number reads that accept any integer kind that fits (servers widen freely).</summary>
    public bool TryGetInteger(string key, out long v)
    {
        v = 0;
        int at = Find(key);
        if (at < 0) return false;
        // Tests the .NET type of the value, and each of the four widens to long without loss.
        // Float, Double and texts return false even if they hold a whole number.
        switch (items[at].Value)
        {
            case byte b: v = b; return true;
            case short s: v = s; return true;
            case int i: v = i; return true;
            case long l: v = l; return true;
            default: return false;
        }
    }

    /// <summary>
    /// Throws InvalidOperationException if the object cannot be encoded, for instance with a Text
    /// above 65535 bytes or nesting that is too deep.
    /// </summary>
    public byte[] ToBinary() => SFSCodec.Encode(this);

    /// <summary>Decodes a received object; false with a reason when the bytes are not a valid object.</summary>
    public static bool TryFromBinary(ReadOnlySpan<byte> data, [NotNullWhen(true)] out SFSObject? obj, out string error) =>
        SFSCodec.TryDecode(data, out obj, out error);

    /// <summary>
    /// Meant for reading, not for parsing back: number types are not shown and deep nesting is cut
    /// off.
    /// </summary>
    public override string ToString() => SFSCodec.Dump(this);
}

/// <summary>An ordered list of typed values, with the same reporting reads as <see cref="SFSObject"/>.</summary>
public sealed class SFSArray
{
    private readonly List<(SFSDataType Type, object? Value)> items = new();

    public static SFSArray NewInstance() => new();

    public int Size => items.Count;

    /// <summary>
    /// Like Put, it trusts the caller to pass a value that fits the type. There is no size check
    /// here; more than 65535 items fail only when encoded.
    /// </summary>
    internal void Add(SFSDataType t, object? v) => items.Add((t, v));
    /// <summary>
    /// Throws for an index out of range, unlike the public reads, which report it as false, null or
    /// the default.
    /// </summary>
    internal (SFSDataType Type, object? Value) this[int i] => items[i];
    /// <summary>
    /// Gives the live list without a copy, so adding items during a loop makes the enumerator
    /// throw.
    /// </summary>
    internal IEnumerable<(SFSDataType Type, object? Value)> Items() => items;

    /// <summary>
    /// Null means the index is out of range; a stored null value gives the type Null instead.
    /// </summary>
    public SFSDataType? GetTypeAt(int i) => i >= 0 && i < items.Count ? items[i].Type : null;

    public SFSArray AddNull() { Add(SFSDataType.Null, null); return this; }
    public SFSArray AddBool(bool v) { Add(SFSDataType.Bool, v); return this; }
    public SFSArray AddInt(int v) { Add(SFSDataType.Int, v); return this; }
    public SFSArray AddLong(long v) { Add(SFSDataType.Long, v); return this; }
    public SFSArray AddDouble(double v) { Add(SFSDataType.Double, v); return this; }
    public SFSArray AddText(string v) { Add(SFSDataType.Text, v ?? throw new ArgumentNullException(nameof(v))); return this; }
    public SFSArray AddObject(SFSObject v) { Add(SFSDataType.Object, v ?? throw new ArgumentNullException(nameof(v))); return this; }
    /// <summary>
    /// Stored by reference, as nested objects are, so an array can contain itself; the depth limits
    /// of the encoder and the dump end such a loop.
    /// </summary>
    public SFSArray AddArray(SFSArray v) { Add(SFSDataType.Array, v ?? throw new ArgumentNullException(nameof(v))); return this; }

    private bool TryGet<T>(int i, SFSDataType type, [MaybeNullWhen(false)] out T value)
    {
        // The range test comes first, so a negative or too large index returns false instead of
        // throwing.
        if (i >= 0 && i < items.Count && items[i].Type == type && items[i].Value is T t)
        {
            value = t;
            return true;
        }
        value = default;
        return false;
    }

    public bool TryGetBool(int i, out bool v) => TryGet(i, SFSDataType.Bool, out v);
    public bool TryGetInt(int i, out int v) => TryGet(i, SFSDataType.Int, out v);
    public bool TryGetLong(int i, out long v) => TryGet(i, SFSDataType.Long, out v);
    public bool TryGetDouble(int i, out double v) => TryGet(i, SFSDataType.Double, out v);
    public bool TryGetText(int i, [NotNullWhen(true)] out string? v) => TryGet(i, SFSDataType.Text, out v);
    public bool TryGetObject(int i, [NotNullWhen(true)] out SFSObject? v) => TryGet(i, SFSDataType.Object, out v);
    public bool TryGetArray(int i, [NotNullWhen(true)] out SFSArray? v) => TryGet(i, SFSDataType.Array, out v);

    public int GetInt(int i, int fallback = 0) => TryGetInt(i, out var v) ? v : fallback;
    public string GetText(int i, string fallback = "") => TryGetText(i, out var v) ? v : fallback;
    /// <summary>
    /// Null covers both a bad index and an entry of another kind. Inbound relies on this to reject
    /// arrays with entries that are not objects.
    /// </summary>
    public SFSObject? GetObject(int i) => TryGetObject(i, out var v) ? v : null;

    /// <summary>The objects of this array, skipping entries of any other kind.</summary>
    public IEnumerable<SFSObject> Objects()
    {
        // Runs only as the caller enumerates. Skipped entries leave no trace, so the n-th object
        // returned need not be at index n.
        foreach (var (t, v) in items)
            if (t == SFSDataType.Object && v is SFSObject o) yield return o;
    }
}
