using System.Numerics;
using System.Text;

namespace Engine;

public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete, KeypadEnter,
    UpArrow, DownArrow, RightArrow, LeftArrow, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame; <see cref="FromMouse"/> marks the left button's stand-in.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, bool FromMouse = false);

/// <summary>One change of a mouse button within a frame, where the pointer was when it happened.</summary>
public readonly record struct MouseButtonEvent(int Button, bool Down, Vector2 Position);

[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Control = 2, Alt = 4 }

/// <summary>
/// A key going down, repeating or coming up, or text typed (<see cref="Text"/> set, no key),
/// with the modifier keys held at that moment.
/// </summary>
public readonly record struct KeyEvent(KeyCode Key, bool Down, bool Repeat, string? Text, KeyModifiers Modifiers)
{
    public bool IsText => Text is not null;
    public bool Control => (Modifiers & KeyModifiers.Control) != 0;
    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;
    public bool Alt => (Modifiers & KeyModifiers.Alt) != 0;
}

/// <summary>One of a frame's button changes, key changes and typed texts, in the order they came.</summary>
public readonly record struct InputEvent(MouseButtonEvent? Button, KeyEvent? Key);

/// <summary>
/// This frame's input. Positions are in screen pixels with the origin at the lower-left
/// corner. The left mouse button also appears as the first touch, so touch-only code works
/// with a mouse.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)KeyCode.Count];
    private readonly bool[] down = new bool[(int)KeyCode.Count];
    private readonly bool[] up = new bool[(int)KeyCode.Count];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseUp = new bool[3];
    private readonly List<MouseButtonEvent> mouseEvents = new();
    private readonly List<InputEvent> events = new();
    private readonly List<Touch> fingers = new();
    private readonly StringBuilder typed = new();
    private string typedCache = "";
    private Vector2 lastMouse;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public bool MousePresent { get; set; } = true;

    /// <summary>Characters typed this frame.</summary>
    public string InputString => typedCache;

    public bool GetKey(KeyCode k) => held[(int)k];
    public bool GetKeyDown(KeyCode k) => down[(int)k];
    public bool GetKeyUp(KeyCode k) => up[(int)k];
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && mouseHeld[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && mouseDown[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && mouseUp[b];

    /// <summary>This frame's button changes in the order they happened (a press and its release may share a frame).</summary>
    public IReadOnlyList<MouseButtonEvent> MouseButtonEvents => mouseEvents;

    /// <summary>
    /// This frame's button changes, key changes and texts in the order they happened: a key
    /// pressed and released within the frame is here twice, with the modifiers of each moment.
    /// </summary>
    public IReadOnlyList<InputEvent> Events => events;

    /// <summary>The modifier keys held now.</summary>
    public KeyModifiers Modifiers =>
        (GetKey(KeyCode.LeftShift) || GetKey(KeyCode.RightShift) ? KeyModifiers.Shift : 0)
        | (GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl) ? KeyModifiers.Control : 0)
        | (GetKey(KeyCode.LeftAlt) || GetKey(KeyCode.RightAlt) ? KeyModifiers.Alt : 0);

    public bool AnyKeyDown
    {
        get
        {
            foreach (var d in down) if (d) return true;
            return mouseDown[0] || mouseDown[1] || mouseDown[2];
        }
    }

    /// <summary>Something happened this frame: a press or release, a move of the pointer, a scroll, typing.</summary>
    public bool HadEvents
    {
        get
        {
            if (MouseDelta != Vector2.Zero || ScrollDelta != Vector2.Zero || typed.Length > 0 || AnyKeyDown) return true;
            foreach (var u in up) if (u) return true;
            return mouseUp[0] || mouseUp[1] || mouseUp[2] || fingers.Count > 0;
        }
    }

    private bool MouseTouches => mouseHeld[0] || mouseUp[0];

    /// <summary>Fingers on the screen this frame; a held (or just released) left button is the first.</summary>
    public int TouchCount => (MouseTouches ? 1 : 0) + fingers.Count;

    public Touch GetTouch(int index)
    {
        if (index < 0 || index >= TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        if (!MouseTouches) return fingers[index];
        if (index > 0) return fingers[index - 1];
        TouchPhase phase = mouseDown[0] ? TouchPhase.Began
            : mouseUp[0] ? TouchPhase.Ended
            : MouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, MousePosition, MouseDelta, phase, FromMouse: true);
    }

    // ---- Fed by the backends, once per frame ----

    /// <summary>Starts a frame: clears the per-frame flags, keeps what is held.</summary>
    public void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        mouseEvents.Clear();
        events.Clear();
        fingers.Clear();
        if (typed.Length > 0) typed.Clear();
        typedCache = "";
        ScrollDelta = Vector2.Zero;
        lastMouse = MousePosition;
        MouseDelta = Vector2.Zero;
    }

    public void SetKey(KeyCode k, bool isDown)
    {
        int i = (int)k;
        if (held[i] == isDown) return;
        held[i] = isDown;
        if (isDown) down[i] = true; else up[i] = true;
        events.Add(new InputEvent(null, new KeyEvent(k, isDown, false, null, Modifiers)));
    }

    public void SetMouseButton(int b, bool isDown)
    {
        if (b is < 0 or > 2 || mouseHeld[b] == isDown) return;
        mouseHeld[b] = isDown;
        if (isDown) mouseDown[b] = true; else mouseUp[b] = true;
        var ev = new MouseButtonEvent(b, isDown, MousePosition);
        mouseEvents.Add(ev);
        events.Add(new InputEvent(ev, null));
    }

    /// <summary>A held key repeating: it counts as pressed again this frame.</summary>
    public void RepeatKey(KeyCode k)
    {
        if (!held[(int)k]) return;
        down[(int)k] = true;
        events.Add(new InputEvent(null, new KeyEvent(k, true, true, null, Modifiers)));
    }

    public void SetMousePosition(Vector2 p)
    {
        MousePosition = p;
        MouseDelta = p - lastMouse;
    }

    public void AddScroll(Vector2 d) => ScrollDelta += d;

    /// <summary>
    /// A finger on a touch screen for this frame only, in the order given; a backend reports
    /// every finger each frame with its phase. Finger ids start at 1 (0 is the mouse's).
    /// </summary>
    public void AddTouch(int fingerId, Vector2 position, TouchPhase phase, Vector2 delta = default) =>
        fingers.Add(new Touch(fingerId, position, delta, phase));

    public void AddText(char c) => AddText(c.ToString());

    public void AddText(string s)
    {
        if (string.IsNullOrEmpty(s)) return;
        typed.Append(s);
        typedCache = typed.ToString();
        events.Add(new InputEvent(null, new KeyEvent(KeyCode.None, true, false, s, Modifiers)));
    }
}

/// <summary>Static view of the current host's input.</summary>
public static class Input
{
    private static InputState State => EngineHost.Current.Input;
    public static Vector2 MousePosition => State.MousePosition;
    public static Vector2 MouseScrollDelta => State.ScrollDelta;
    public static string InputString => State.InputString;
    public static bool GetKey(KeyCode k) => State.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => State.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => State.GetKeyUp(k);
    public static bool GetMouseButton(int b) => State.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => State.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => State.GetMouseButtonUp(b);
    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int i) => State.GetTouch(i);
    public static bool AnyKeyDown => State.AnyKeyDown;
    public static string Clipboard
    {
        get => EngineHost.Current.Backend.Clipboard;
        set => EngineHost.Current.Backend.Clipboard = value;
    }
}
