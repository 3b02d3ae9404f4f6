using System.Numerics;

namespace Engine;

/// <summary>
/// The window system's input in the order it arrived, between two frames. A frame takes events
/// until a button or key would change a second time; the rest waits for the next frame, so a
/// press and release that came together still show as a press on one frame and a release on
/// the next to code that polls the state once a frame. Positions are engine screen pixels.
/// </summary>
public sealed class InputQueue
{
    private enum Kind { Move, Button, Key, Repeat, Text, Scroll }

    private readonly record struct Entry(Kind Kind, int Code, bool Down, Vector2 Position, string? Text);

    private readonly Queue<Entry> entries = new();
    private readonly bool[] buttonChanged = new bool[3];
    private readonly bool[] keyChanged = new bool[(int)KeyCode.Count];

    public int Count => entries.Count;

    public void PushMove(Vector2 position) => entries.Enqueue(new Entry(Kind.Move, 0, false, position, null));

    public void PushButton(int button, bool down, Vector2 position)
    {
        if (button is >= 0 and < 3) entries.Enqueue(new Entry(Kind.Button, button, down, position, null));
    }

    public void PushKey(KeyCode key, bool down)
    {
        if (key is > KeyCode.None and < KeyCode.Count) entries.Enqueue(new Entry(Kind.Key, (int)key, down, default, null));
    }

    public void PushRepeat(KeyCode key)
    {
        if (key is > KeyCode.None and < KeyCode.Count) entries.Enqueue(new Entry(Kind.Repeat, (int)key, true, default, null));
    }

    public void PushText(string text)
    {
        if (!string.IsNullOrEmpty(text)) entries.Enqueue(new Entry(Kind.Text, 0, false, default, text));
    }

    public void PushScroll(Vector2 delta)
    {
        if (delta != Vector2.Zero) entries.Enqueue(new Entry(Kind.Scroll, 0, false, delta, null));
    }

    /// <summary>Applies this frame's share of the queue to the input state.</summary>
    public void Drain(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        Array.Clear(buttonChanged);
        Array.Clear(keyChanged);
        while (entries.Count > 0)
        {
            var e = entries.Peek();
            switch (e.Kind)
            {
                case Kind.Button when input.GetMouseButton(e.Code) != e.Down:
                    if (buttonChanged[e.Code]) return;
                    buttonChanged[e.Code] = true;
                    input.SetMousePosition(e.Position);
                    input.SetMouseButton(e.Code, e.Down);
                    break;
                case Kind.Button:
                    input.SetMousePosition(e.Position);
                    break;
                case Kind.Key when input.GetKey((KeyCode)e.Code) != e.Down:
                    if (keyChanged[e.Code]) return;
                    keyChanged[e.Code] = true;
                    input.SetKey((KeyCode)e.Code, e.Down);
                    break;
                case Kind.Repeat:
                    if (keyChanged[e.Code]) return;
                    keyChanged[e.Code] = true;
                    input.RepeatKey((KeyCode)e.Code);
                    break;
                case Kind.Move: input.SetMousePosition(e.Position); break;
                case Kind.Text: input.AddText(e.Text!); break;
                case Kind.Scroll: input.AddScroll(e.Position); break;
            }
            entries.Dequeue();
        }
    }

    public void Clear() => entries.Clear();
}
