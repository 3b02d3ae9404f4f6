using System.Collections.ObjectModel;
using System.Text.Json;
using Test;
using Vantor.Util;

namespace Vantor.Simulate;

/// <summary>An operation of the replay record: done when it arrives, undone and redone by the replay.</summary>
public interface IUndoableOperation
{
    void Do();
    void Undo();

    /// <summary>Writes the operation's fields (the record's size estimate).</summary>
    void Write(Utf8JsonWriter w);
}

/// <summary>The record: entries in arrival order.</summary>
[Serializable]
public sealed class Memorizer<T> where T : IUndoableOperation
{
    public readonly List<T> memory = new();
    private readonly ReadOnlyCollection<T> view;

    public Memorizer() => view = memory.AsReadOnly();

    public void Add(T t) => memory.Add(t);

    /// <summary>A live read-only view: it reflects later additions and clears.</summary>
    public IReadOnlyList<T> Get() => view;

    public void Clear() => memory.Clear();

    /// <summary>The length of the record written as JSON, as a size text.</summary>
    public string GetMemorySizeAprox() => BinaryUtil.ToSizeAutomagically(JsonLength());

    public long JsonLength()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteStartArray("memory");
            foreach (var op in memory)
            {
                w.WriteStartObject();
                op.Write(w);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.Length;
    }
}
