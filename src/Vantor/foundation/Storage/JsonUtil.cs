/*
 * Turns object graphs into JSON text and back through JsonNode trees, so that a failing member
 * need not fail the whole call. Writing goes from TryToSerialize into ToNode, which recurses
 * through TryMember for each entry, item or member. Reading goes from TryToDeserialize into Read,
 * which first lets the library convert a whole node and walks its members only when that fails.
 * Both directions report failures to HandleDeserializationError and list members through Members.
 * The set used to detect loops lives for one TryToSerialize call.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantor;

/// <summary>
/// JSON for traces and tolerant reads: a member that cannot be written or read is left out
/// instead of failing the whole call.
/// </summary>
public static class JsonUtil
{
    /// <summary>What a member failure reports; the handler marks it handled.</summary>
    public sealed class ErrorArgs(string member, Exception error)
    {
        public string Member { get; } = member;
        public Exception Error { get; } = error;
        /// <summary>
        /// Starts false; the code that reports the failure checks it after the handler returns and
        /// rethrows if it is still false.
        /// </summary>
        public bool Handled { get; set; }
    }

    private const int MaxDepth = 64;

    public static void HandleDeserializationError(object? sender, ErrorArgs args) => args.Handled = true;

    public static string TryToSerialize(object? arg)
    {
        if (arg is null) return "null";
        // Compares by reference, so two equal but distinct objects are not taken for a loop.
        var node = ToNode(arg, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return node?.ToJsonString(JsonAdapter.LibraryOptions) ?? "null";
    }

    public static T? TryToDeserialize<T>(string json)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(json); }
        catch (JsonException e)
        {
            // The empty name stands for the root. Malformed text gives the default of T, as does a
            // JSON null further down.
            var args = new ErrorArgs("", e);
            HandleDeserializationError(null, args);
            return default;
        }
        return node is null ? default : (T?)Read(node, typeof(T), "", 0);
    }

    /// <summary>An error as an indented JSON object of texts, its data entries included.</summary>
    public static string SerializeException(Exception error)
    {
        var o = new JsonObject
        {
            ["Type"] = error.GetType().FullName,
            ["Message"] = error.Message,
            ["StackTrace"] = error.StackTrace,
        };
        // An entry whose key reads "Type", "Message" or "StackTrace" replaces the text set above.
        foreach (DictionaryEntry entry in error.Data)
            o[entry.Key.ToString() ?? ""] = entry.Value?.ToString();
        return o.ToJsonString(JsonAdapter.IndentedOptions);
    }

    // ---------- Tolerant writing ----------

    private static bool IsLeaf(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(DateTime)
        || t == typeof(DateTimeOffset) || t == typeof(Guid) || t == typeof(TimeSpan);

    private static JsonNode? ToNode(object? value, int depth, HashSet<object> path)
    {
        if (value is null) return null;
        var type = value.GetType();
        if (IsLeaf(type)) return JsonSerializer.SerializeToNode(value, type, JsonAdapter.LibraryOptions);
        // The set holds only the containers between the root and this value, so an object met
        // twice side by side is written twice; only one nested in itself is refused. The throw
        // must stay outside the try, or the finally would remove the ancestor's entry. The depth
        // limit ends chains that produce a new object at each step.
        if (depth > MaxDepth || !path.Add(value)) throw new JsonException("Reference loop");
        try
        {
            switch (value)
            {
                // Tested before IEnumerable, which dictionaries also implement; otherwise they
                // would be written as arrays of entries.
                case IDictionary dict:
                    {
                        var o = new JsonObject();
                        foreach (DictionaryEntry e in dict)
                            TryMember(e.Key.ToString() ?? "", () => ToNode(e.Value, depth + 1, path), n => o[e.Key.ToString() ?? ""] = n);
                        return o;
                    }
                case IEnumerable items:
                    {
                        var a = new JsonArray();
                        int i = 0;
                        // A failing item closes the gap: if the second of three fails, the array
                        // has two items. The reported name keeps the source position, here "[1]".
                        foreach (var item in items)
                            TryMember("[" + i++ + "]", () => ToNode(item, depth + 1, path), n => a.Add(n));
                        return a;
                    }
                default:
                    {
                        var o = new JsonObject();
                        foreach (var m in Members(type))
                            TryMember(m.Name, () => ToNode(m.Get(value), depth + 1, path), n => o[m.Name] = n);
                        return o;
                    }
            }
        }
        finally
        {
            path.Remove(value);
        }
    }

    private static void TryMember(string name, Func<JsonNode?> build, Action<JsonNode?> add)
    {
        JsonNode? node;
        // Only the build is guarded. A null result is a real value and is added as JSON null,
        // unlike a failure, which adds nothing.
        try { node = build(); }
        catch (Exception e)
        {
            // Any member may fail in its own way (a throwing getter, a loop); it is left out.
            var args = new ErrorArgs(name, e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            HandleDeserializationError(null, args);
            if (args.Handled) return;
            throw;
        }
        add(node);
    }

    private sealed record Member(string Name, Type Type, Func<object, object?> Get, Action<object, object?>? Set);

    private static IEnumerable<Member> Members(Type type)
    {
        // Indexers are skipped because they need arguments. Set is null for members without a
        // public setter and for readonly fields; these are still written, but Read passes over
        // them.
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true })
                yield return new Member(p.Name, p.PropertyType, p.GetValue, p.SetMethod is { IsPublic: true } ? p.SetValue : null);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            yield return new Member(f.Name, f.FieldType, f.GetValue, f.IsInitOnly ? null : f.SetValue);
    }

    // ---------- Tolerant reading ----------

    private static object? Read(JsonNode node, Type type, string name, int depth)
    {
        try
        {
            return node.Deserialize(type, JsonAdapter.LibraryOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // Only a JSON object aimed at a concrete type with a public parameterless constructor
            // can be filled member by member. Collections are not, so one bad element gives null
            // for the whole list.
            if (depth > MaxDepth || node is not JsonObject o || IsLeaf(type) || typeof(IEnumerable).IsAssignableFrom(type)
                || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            {
                var args = new ErrorArgs(name, e);
                HandleDeserializationError(null, args);
                if (args.Handled) return type.IsValueType ? Activator.CreateInstance(type) : null;
                throw;
            }
            object target = Activator.CreateInstance(type)!;
            foreach (var m in Members(type))
            {
                if (m.Set is null) continue;
                // Names match regardless of case, and the first match wins. A missing key and a
                // JSON null both leave what the constructor set.
                var value = o.FirstOrDefault(p => string.Equals(p.Key, m.Name, StringComparison.OrdinalIgnoreCase)).Value;
                if (value is null) continue;
                object? read = Read(value, m.Type, m.Name, depth + 1);
                // A failed int arrives as 0 and a failed string as null, and both are assigned.
                // Only a null for a nullable value type is skipped.
                if (read is not null || !m.Type.IsValueType) m.Set(target, read);
            }
            return target;
        }
    }
}
