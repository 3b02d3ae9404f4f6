namespace Engine.Effects;

/// <summary>
/// Effect objects made once and reused: an object that is switched off is free, an active one
/// is busy. Taking from a pool whose objects are all busy gives nothing, so an effect is simply
/// skipped rather than a new object made in the middle of a battle.
/// </summary>
public sealed class EffectPool
{
    private readonly List<SceneObject> items = new();

    public EffectPool() { }

    /// <summary>Makes <paramref name="count"/> objects with the factory and switches them off.</summary>
    public EffectPool(int count, Func<int, SceneObject> make)
    {
        for (int i = 0; i < count; i++)
        {
            var o = make(i);
            o.SetActive(false);
            items.Add(o);
        }
    }

    public IReadOnlyList<SceneObject> Items => items;

    public void Add(SceneObject o) => items.Add(o);

    /// <summary>The first free object, or null when every one is busy.</summary>
    public SceneObject? FirstIdle() => FirstIdle(items);

    public int Busy => items.Count(o => o.Exists() && o.ActiveSelf);

    /// <summary>The first free object of a plain list kept by a scene.</summary>
    public static SceneObject? FirstIdle(IEnumerable<SceneObject> pool)
    {
        foreach (var o in pool)
            if (o.Exists() && !o.ActiveSelf) return o;
        return null;
    }
}
