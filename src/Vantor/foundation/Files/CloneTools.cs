using System.Text.Json;
using Vantor;

/// <summary>Deep copies through typed JSON: the type comes from the code, never from the data.</summary>
public static class CloneTools
{
    private static readonly JsonSerializerOptions Options = new(JsonAdapter.LibraryOptions)
    {
        // Shared and circular references come back shared, as in the original graph.
        ReferenceHandler = System.Text.Json.Serialization.ReferenceHandler.Preserve,
    };

    /// <summary>A copy of the public state of the graph; members the serializer cannot write throw.</summary>
    public static T? DeepClone<T>(T obj)
    {
        if (obj is null) return default;
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(obj, Options);
        return JsonSerializer.Deserialize<T>(bytes, Options);
    }
}
