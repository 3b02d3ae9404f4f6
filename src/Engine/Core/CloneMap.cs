using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Maps originals to copies while a tree is cloned, and remaps component fields.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
    internal readonly List<(Component src, Component dst)> Components = new();

    internal void Add(EngineObject src, EngineObject dst)
    {
        map[src] = dst;
        if (src is Component cs && dst is Component cd && src is not Transform) Components.Add((cs, cd));
    }

    /// <summary>The copy of an object from the cloned tree, or the object itself if it lies outside.</summary>
    public T Map<T>(T obj) where T : EngineObject => map.TryGetValue(obj, out var m) ? (T)m : obj;

    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (Type? k = t; k is not null && k != typeof(Component); k = k.BaseType)
                list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    /// <summary>
    /// Remaps references into the cloned tree and gives the copy its own arrays and lists, so
    /// that changing one instance's collection never changes the template's.
    /// </summary>
    internal static void RemapFields(Component copy, CloneMap map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            if (f.IsInitOnly && !f.FieldType.IsArray && !IsList(f.FieldType)) continue;
            object? v = f.GetValue(copy);
            switch (v)
            {
                case null: break;
                case EngineObject eo:
                    if (!f.IsInitOnly) f.SetValue(copy, map.Map(eo));
                    break;
                case Array arr:
                    {
                        var na = (Array)arr.Clone();
                        if (typeof(EngineObject).IsAssignableFrom(arr.GetType().GetElementType()))
                            for (int i = 0; i < na.Length; i++)
                                if (na.GetValue(i) is EngineObject e) na.SetValue(map.Map(e), i);
                        f.SetValue(copy, na);
                        break;
                    }
                case IList list when IsList(v.GetType()):
                    {
                        var nl = (IList)Activator.CreateInstance(v.GetType())!;
                        foreach (var item in list) nl.Add(item is EngineObject e ? map.Map(e) : item);
                        f.SetValue(copy, nl);
                        break;
                    }
            }
        }
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
