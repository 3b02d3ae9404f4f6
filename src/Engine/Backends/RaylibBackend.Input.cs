using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Backends;

// Input: every button and key change the window system delivers, in order, through one queue.
public sealed partial class RaylibBackend
{
    private readonly InputQueue queue = new();
    private readonly GlfwEvents? hooked;
    private static readonly Dictionary<int, KeyCode> keyByRaylib = keyMap.ToDictionary(p => (int)p.key, p => p.code);

    /// <summary>True when button and key changes come from the window system's own callbacks (not one sample a frame).</summary>
    public bool SeesEveryChange => hooked is not null;

    private static Vector2 EngineMouse()
    {
        Vector2 m = Raylib.GetMousePosition();
        return new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
    }

    public void PollInput(InputState input)
    {
        if (hooked is null) SampleButtonsAndKeys();
        queue.PushMove(EngineMouse());
        queue.PushScroll(Raylib.GetMouseWheelMoveV());
        // Without the window library's own text callback, text comes after the frame's keys and clicks.
        if (hooked is not { SeesText: true })
            for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed()) OnChar((uint)c);
        queue.Drain(input);
    }

    // A code point outside Unicode or a lone surrogate half would throw: such input is dropped.
    private void OnChar(uint c)
    {
        if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) queue.PushText(char.ConvertFromUtf32((int)c));
    }

    private static bool Repeats(KeyCode code) => code is KeyCode.Backspace or KeyCode.Delete or KeyCode.LeftArrow or KeyCode.RightArrow;

    // Without the callbacks: raylib's once-a-frame state, with its queue of key presses so a
    // key tapped within one frame is not lost. A mouse button tapped within a frame cannot be seen this way.
    // Presses go in the order of raylib's queue (Control before the A of a quick Control+A), then
    // the releases, so a chord tapped within a frame keeps its modifier.
    private void SampleButtonsAndKeys()
    {
        var pressed = new List<KeyCode>();
        for (int k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed())
            if (keyByRaylib.TryGetValue(k, out var code) && !pressed.Contains(code)) pressed.Add(code);
        foreach (var (code, key) in keyMap)
            if (!pressed.Contains(code) && Raylib.IsKeyPressed(key)) pressed.Add(code);
        foreach (var code in pressed) queue.PushKey(code, true);
        foreach (var (code, key) in keyMap)
        {
            queue.PushKey(code, Raylib.IsKeyDown(key));
            if (Raylib.IsKeyPressedRepeat(key) && Repeats(code)) queue.PushRepeat(code);
        }
        Vector2 m = EngineMouse();
        for (int b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b;
            if (Raylib.IsMouseButtonPressed(mb)) queue.PushButton(b, true, m);
            queue.PushButton(b, Raylib.IsMouseButtonDown(mb), m);
        }
    }

    private void OnButton(int button, int action)
    {
        if (action is 0 or 1) queue.PushButton(button, action == 1, EngineMouse());
    }

    private void OnKey(int key, int action)
    {
        if (!keyByRaylib.TryGetValue(key, out var code)) return;
        if (action == 2) { if (Repeats(code)) queue.PushRepeat(code); }
        else queue.PushKey(code, action == 1);
    }

    /// <summary>
    /// raylib keeps one state a frame, so a press and release that arrive between two frames
    /// cancel out. Its window library's button and key callbacks see each change; they are not
    /// exported, so they are found in the library's own symbol table (ELF builds only). Ours run
    /// first and hand every call on to raylib's, which keeps its state as before.
    /// </summary>
    private sealed class GlfwEvents
    {
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void ButtonFn(IntPtr window, int button, int action, int mods);
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void KeyFn(IntPtr window, int key, int scancode, int action, int mods);
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void CharFn(IntPtr window, uint codepoint);
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr SetCallbackFn(IntPtr window, IntPtr callback);
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr ContextFn();
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void RefreshFn(IntPtr window);

        // Held here so the collector never frees what native code calls.
        private readonly ButtonFn button;
        private readonly KeyFn key;
        private readonly ButtonFn? nextButton;
        private readonly KeyFn? nextKey;
        private readonly RefreshFn? refresh;
        private readonly RefreshFn? nextRefresh;
        private readonly CharFn? text;
        private readonly CharFn? nextText;

        /// <summary>Text arrives through the window library's callback too, in order with keys and buttons.</summary>
        public bool SeesText => text is not null;

        private GlfwEvents(RaylibBackend owner, Setters setters)
        {
            var (setButton, setKey, context, setRefresh, setChar) = setters;
            var window = Marshal.GetDelegateForFunctionPointer<ContextFn>(context)();
            if (window == IntPtr.Zero) throw new InvalidOperationException("no current window");
            button = (w, b, a, m) => { owner.OnButton(b, a); nextButton?.Invoke(w, b, a, m); };
            key = (w, k, s, a, m) => { owner.OnKey(k, a); nextKey?.Invoke(w, k, s, a, m); };
            IntPtr prevButton = Marshal.GetDelegateForFunctionPointer<SetCallbackFn>(setButton)(window, Marshal.GetFunctionPointerForDelegate(button));
            IntPtr prevKey = Marshal.GetDelegateForFunctionPointer<SetCallbackFn>(setKey)(window, Marshal.GetFunctionPointerForDelegate(key));
            nextButton = prevButton == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<ButtonFn>(prevButton);
            nextKey = prevKey == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<KeyFn>(prevKey);
            if (setRefresh != IntPtr.Zero)
            {
                refresh = w => { owner.OnRefresh(); nextRefresh?.Invoke(w); };
                IntPtr prevRefresh = Marshal.GetDelegateForFunctionPointer<SetCallbackFn>(setRefresh)(window, Marshal.GetFunctionPointerForDelegate(refresh));
                nextRefresh = prevRefresh == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<RefreshFn>(prevRefresh);
            }
            if (setChar != IntPtr.Zero)
            {
                text = (w, c) => { owner.OnChar(c); nextText?.Invoke(w, c); };
                IntPtr prevText = Marshal.GetDelegateForFunctionPointer<SetCallbackFn>(setChar)(window, Marshal.GetFunctionPointerForDelegate(text));
                nextText = prevText == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<CharFn>(prevText);
            }
        }

        /// <summary>The window library's callback setters, found by name; null where that cannot be done.</summary>
        internal sealed record Setters(IntPtr SetButton, IntPtr SetKey, IntPtr Context, IntPtr SetRefresh, IntPtr SetChar);

        /// <summary>
        /// Reads the library's symbol table, which needs it loaded but no window: done on a
        /// worker while the window opens, as the library is megabytes to read.
        /// </summary>
        internal static Setters? Resolve()
        {
            try
            {
                if (!OperatingSystem.IsLinux()) return null;
                string? path = LoadedLibraryPath("libraylib");
                if (path is null || !NativeLibrary.TryLoad(path, out var lib)) return null;
                var symbols = ElfSymbols.Read(File.ReadAllBytes(path), "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetCurrentContext", "glfwSetWindowRefreshCallback", "glfwSetCharCallback");
                if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var init)) return null;
                foreach (var needed in new[] { "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetCurrentContext" })
                    if (!symbols.ContainsKey(needed)) return null;
                long bias = init - (long)symbols["InitWindow"];
                IntPtr At(string name) => symbols.TryGetValue(name, out var at) ? (IntPtr)(bias + (long)at) : IntPtr.Zero;
                // The refresh (uncovered window) is welcome but not needed: without it a still screen may stay stale until the next change.
                // Text through its own callback keeps its place among keys and clicks; without it, text comes once a frame.
                return new Setters(At("glfwSetMouseButtonCallback"), At("glfwSetKeyCallback"), At("glfwGetCurrentContext"), At("glfwSetWindowRefreshCallback"), At("glfwSetCharCallback"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or KeyNotFoundException or IndexOutOfRangeException)
            {
                EngineLog.Warning("Input falls back to one sample a frame: " + e.Message);
                return null;
            }
        }

        /// <summary>Puts ours in front of the window's callbacks; the window is open on this thread.</summary>
        internal static GlfwEvents? Hook(RaylibBackend backend, Setters? setters)
        {
            if (setters is null) return null;
            try
            {
                return new GlfwEvents(backend, setters);
            }
            catch (InvalidOperationException e)
            {
                EngineLog.Warning("Input falls back to one sample a frame: " + e.Message);
                return null;
            }
        }

        private static string? LoadedLibraryPath(string stem)
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                string p = line[slash..];
                if (Path.GetFileName(p).StartsWith(stem + ".so", StringComparison.Ordinal)) return p;
            }
            return null;
        }
    }
}

/// <summary>Reads function addresses by name from the full symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(byte[] f, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return found;
        ulong U64(long at) => BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(checked((int)at), 8));
        uint U32(long at) => BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(checked((int)at), 4));
        ushort U16(long at) => BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(checked((int)at), 2));
        long shoff = (long)U64(0x28);
        int shentsize = U16(0x3A), shnum = U16(0x3C);
        // Names compared as bytes: a string for each of the library's thousands of functions costs start-up time.
        var wanted = names.Select(n => (Name: n, Bytes: System.Text.Encoding.ASCII.GetBytes(n))).ToArray();
        for (int i = 0; i < shnum; i++)
        {
            long sh = shoff + (long)i * shentsize;
            if (U32(sh + 4) != 2) continue; // the full symbol table, not the dynamic one
            long symOff = (long)U64(sh + 0x18), symSize = (long)U64(sh + 0x20), entSize = (long)U64(sh + 0x38);
            long str = shoff + (long)U32(sh + 0x28) * shentsize;
            long strOff = (long)U64(str + 0x18);
            for (long s = symOff; entSize > 0 && s + entSize <= symOff + symSize; s += entSize)
            {
                if ((f[checked((int)s + 4)] & 0xF) != 2) continue; // functions only
                long nameAt = strOff + U32(s);
                int end = Array.IndexOf(f, (byte)0, checked((int)nameAt));
                if (end < 0) continue;
                var name = f.AsSpan((int)nameAt, end - (int)nameAt);
                foreach (var w in wanted)
                    if (name.SequenceEqual(w.Bytes)) found[w.Name] = U64(s + 8);
            }
        }
        return found;
    }
}
