namespace Fakes;

/// <summary>
/// A text log the fakes write from their own threads while the test reads it: writes and reads
/// share one lock (a StringWriter read during another thread's write can throw).
/// </summary>
public sealed class SharedLog : TextWriter
{
    private readonly System.Text.StringBuilder text = new();

    public override System.Text.Encoding Encoding => System.Text.Encoding.Unicode;

    public override void Write(char value)
    {
        lock (text) text.Append(value);
    }

    public override void Write(char[] buffer, int index, int count)
    {
        lock (text) text.Append(buffer, index, count);
    }

    public override void Write(string? value)
    {
        lock (text) text.Append(value);
    }

    public override void WriteLine(string? value)
    {
        lock (text) text.Append(value).Append(CoreNewLine);
    }

    public override string ToString()
    {
        lock (text) return text.ToString();
    }
}
