using System.Collections;
using Engine;
using Vantor;

/// <summary>
/// List helpers of the screens and services. Random picks draw from a given source or, by
/// default, the cosmetic one; rules pass <see cref="RandomSources.Match"/> explicitly.
/// </summary>
public static class MyListExtension
{
    /// <summary>The source of the parameterless shuffle.</summary>
    private static GameRandom rng => RandomSources.Cosmetic;

    public static string MyToString<T>(this IEnumerable<T> list) =>
        "[" + string.Join(" , ", list.Select(item => item?.ToString() ?? "")) + "]";

    public static string MyToString<T>(this IEnumerable<T> list, Func<T, string?> stringifier) =>
        "[" + string.Join(" , ", list.Select(stringifier)) + "]";

    public static List<T> Clone<T>(this List<T> list) => new(list);

    public static bool IsNotEmpty<T>(this List<T> list) => list.Count > 0;

    public static ReverseIEnumerable<T> MyReverseOrder<T>(this List<T> list) => new(list);

    public static List<T> NewListAsReverse<T>(this List<T> list)
    {
        var reversed = new List<T>(list);
        reversed.Reverse();
        return reversed;
    }

    public static bool AnyNull<T>(this List<T> list)
    {
        foreach (var item in list)
            if (item is null) return true;
        return false;
    }

    public static bool DontContains<T>(this List<T> list, T element) => !list.Contains(element);

    public static void RemoveFirst<T>(this List<T> list) => list.RemoveAt(0);

    /// <summary>Index counted from the end: 0 is the last item; default past the start.</summary>
    public static T? GetInverseIndex<T>(this IList<T> list, int index)
    {
        if (index >= list.Count) return default;
        return list[list.Count - 1 - index];
    }

    public static void Shuffle<T>(this IList<T> list) => Shuffle(list, rng);

    /// <summary>Fisher–Yates from the last position down, one draw per position.</summary>
    public static void Shuffle<T>(this IList<T> list, GameRandom random)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static List<T> GetSubList<T>(this List<T> list, int indexEnd) => list.GetRange(0, indexEnd);

    public static T? GetFirstValue<T>(this IList<T>? list) => list is null || list.Count == 0 ? default : list[0];

    public static T GetLastValue<T>(this IList<T> list) => list[list.Count - 1];

    public static void Swap<T>(this IList<T> list, int firstIndex, int secondIndex) =>
        (list[firstIndex], list[secondIndex]) = (list[secondIndex], list[firstIndex]);

    public static bool IsValidIndex<T>(this IList<T> list, int index) => index >= 0 && index < list.Count;
    public static bool IsInvalidIndex<T>(this IList<T> list, int index) => !list.IsValidIndex(index);
    public static bool IsOutsideBounds<T>(this IList<T> list, int index) => !list.IsValidIndex(index);

    /// <summary>The item with the smallest quantity; the earliest of equals; default when empty.</summary>
    public static T? GetSmallest<T, TKey>(this List<T> list, Func<T, TKey> quantifier) where TKey : IComparable<TKey>
    {
        if (list.Count == 0) return default;
        T best = list[0];
        TKey bestKey = quantifier(best);
        for (int i = 1; i < list.Count; i++)
        {
            TKey key = quantifier(list[i]);
            if (key.CompareTo(bestKey) < 0)
            {
                best = list[i];
                bestKey = key;
            }
        }
        return best;
    }

    public static void AddAtStart<T>(this List<T> list, T value) => list.Insert(0, value);

    /// <summary>Visits by index, reading the count afresh each time, so appended items are visited too.</summary>
    public static void ForEachIndex<T>(this List<T> list, Action<int, T> action)
    {
        for (int i = 0; i < list.Count; i++) action(i, list[i]);
    }

    /// <summary>The first item of a repeated key wins; the repeat is reported.</summary>
    public static Dictionary<TKey, TValue> ToDictionary<T, TKey, TValue>(this List<T> list, Func<T, TKey> getKey, Func<T, TValue> getValue)
        where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue>();
        foreach (var item in list)
        {
            TKey key = getKey(item);
            TValue value = getValue(item);
            if (result.ContainsKey(key))
            {
                MyDebugableComponent.error("Key already exists " + key, "ToDictionary");
                continue;
            }
            result.Add(key, value);
        }
        return result;
    }

    /// <summary>The item at index clamped into the list; default for a null or empty list.</summary>
    public static T? GetSafeValue<T>(this IList<T>? list, int index)
    {
        if (list is null || list.Count == 0) return default;
        if (index < 0) return list[0];
        if (index >= list.Count) return list[^1];
        return list[index];
    }

    public static int GetRandomIndex<T>(this IList<T> list) => GetRandomIndex(list, RandomSources.Cosmetic);

    public static int GetRandomIndex<T>(this IList<T> list, GameRandom random) => random.Range(0, list.Count);

    public static T? GetRandom<T>(this IList<T> list) => GetRandom(list, RandomSources.Cosmetic);

    public static T? GetRandom<T>(this IList<T> list, GameRandom random) => list.GetSafeValue(list.GetRandomIndex(random));

    public static List<int>? CreateRandomOrder<T>(this IList<T> list) => CreateRandomOrder(list, RandomSources.Cosmetic);

    /// <summary>A random order of the indices; null past 100 items, where the pass limit is hit.</summary>
    public static List<int>? CreateRandomOrder<T>(this IList<T> list, GameRandom random)
    {
        var remaining = Enumerable.Range(0, list.Count).ToList();
        var result = new List<int>(list.Count);
        for (int pass = 0; pass < 101; pass++)
        {
            if (remaining.Count == 0) return result;
            int k = remaining.GetRandomIndex(random);
            result.Add(remaining[k]);
            remaining.RemoveAt(k);
        }
        DebugablePrimitive.error("MAX BREAK, BREAK");
        return null;
    }

    /// <summary>
    /// Walks a list from its end and is its own cursor. It stops the loop with an error on the
    /// 101st advance since construction or the last reset, as a guard against endless walks.
    /// </summary>
    public sealed class ReverseIEnumerable<T> : IEnumerable<T>, IEnumerator<T>
    {
        private const int maxCount = 100;
        private readonly List<T> innerList;
        private int index;
        private int breakCount;

        public ReverseIEnumerable(List<T> innerList)
        {
            this.innerList = innerList;
            index = innerList.Count;
        }

        public IEnumerator<T> GetEnumerator() => this;
        IEnumerator IEnumerable.GetEnumerator() => this;

        public T Current => innerList[index];
        object IEnumerator.Current => throw new NotImplementedException();

        public bool MoveNext()
        {
            breakCount++;
            if (breakCount > maxCount) throw new InvalidOperationException("LoopBreaker triggered " + MyStringUtil.TABLE_FLIP);
            if (index <= 0) return false;
            index--;
            return true;
        }

        public void Reset()
        {
            index = innerList.Count;
            breakCount = 0;
        }

        public void Dispose() { }
    }
}

public static class MyListUtil
{
    public static bool AnyNull<T>(T[] items)
    {
        foreach (var item in items)
            if (item is null) return true;
        return false;
    }

    public static string MyToString<T>(List<T>? list) => list is null ? "null" : list.MyToString();

    public static string MyToString<T>(List<T>? list, Func<T, string?> stringifier) => list is null ? "null" : list.MyToString(stringifier);
}

public static class MyDictionaryExtension
{
    public static bool DontContains<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, TKey key) where TKey : notnull =>
        !dictionary.ContainsKey(key);

    /// <summary>Walks a snapshot of the pairs, so the handler may change the dictionary.</summary>
    public static void ForEach<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, Action<TKey, TValue> handler) where TKey : notnull
    {
        foreach (var (key, value) in dictionary.ToArray()) handler(key, value);
    }

    public static void ForEachValue<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, Action<TValue> handler) where TKey : notnull
    {
        foreach (var value in dictionary.Values.ToArray()) handler(value);
    }

    public static List<TValue> ValuesAsList<TKey, TValue>(this Dictionary<TKey, TValue> dictionary) where TKey : notnull =>
        new(dictionary.Values);

    public static void AddOrReplace<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, TKey key, TValue value) where TKey : notnull =>
        dictionary[key] = value;
}
