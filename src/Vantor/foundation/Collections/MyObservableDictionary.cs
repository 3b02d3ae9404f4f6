using System.Collections;
using DervinUtil;

namespace Vantor;

/// <summary>
/// A dictionary that fires its change event, carrying itself, after an add, after any
/// remove (present key or not) and after <see cref="Initialize"/>. Writes through the
/// indexer fire nothing.
/// </summary>
public class MyObservableDictionary<K, V> : DebugablePrimitive, IEnumerable<KeyValuePair<K, V>> where K : notnull
{
    private Dictionary<K, V> dictionary;

    public MyObservableDictionary(string name)
    {
        log("CREATING OBSERVABLE DICTIONARY");
        dictionary = new Dictionary<K, V>();
        DictionaryUpdate = new MyObservableEvent<MyObservableDictionary<K, V>>("DICTIONARY UPDATE[" + name + "]", this);
    }

    public MyObservableEvent<MyObservableDictionary<K, V>> DictionaryUpdate { get; }

    /// <summary>Adopts the given dictionary (no copy), then fires.</summary>
    public void Initialize(Dictionary<K, V> dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        this.dictionary = dictionary;
        Fire();
    }

    /// <summary>An existing key fails with the dictionary's duplicate-key error, before any fire.</summary>
    public void Add(K key, V value)
    {
        dictionary.Add(key, value);
        Fire();
    }

    public void Remove(K key)
    {
        dictionary.Remove(key);
        Fire();
    }

    public V this[K key]
    {
        get => dictionary[key];
        set => dictionary[key] = value;
    }

    public bool ContainsKey(K key) => dictionary.ContainsKey(key);

    public Dictionary<K, V>.KeyCollection Keys => dictionary.Keys;

    public Dictionary<K, V>.ValueCollection Values => dictionary.Values;

    public int Count => dictionary.Count;

    public IEnumerator<KeyValuePair<K, V>> GetEnumerator() => dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Fire() => DictionaryUpdate.FireEvent(this);
}
