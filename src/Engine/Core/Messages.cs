using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Calls a method by name on every component of one object (not its children), for parts that
/// know an effect's verb but not its type. A component without such a method is skipped; no
/// receiver at all is fine.
/// </summary>
public static class SceneObjectMessages
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> cache = new();

    /// <summary>Calls <paramref name="method"/> with the argument (or none) and returns how many components received it.</summary>
    public static int SendMessage(this SceneObject target, string method, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!target.Exists()) return 0;
        int received = 0;
        // A receiver may add or remove components; the call list is the one we started with.
        foreach (var c in target.Components.ToArray())
        {
            if (!c.Exists()) continue;
            var m = Find(c.GetType(), method, argument?.GetType());
            if (m is null) continue;
            m.Invoke(c, m.GetParameters().Length == 0 ? null : [argument]);
            received++;
        }
        return received;
    }

    private static MethodInfo? Find(Type type, string name, Type? argType) =>
        cache.GetOrAdd((type, name, argType), key =>
        {
            MethodInfo? noArgs = null;
            for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 1 && (key.Item3 is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(key.Item3)))
                        return m;
                    if (ps.Length == 0) noArgs ??= m;
                }
            return noArgs;
        });
}
