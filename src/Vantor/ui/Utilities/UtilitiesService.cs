using System.Globalization;
using Engine;
using Engine.Ui;
using Quarnel;
using Vantor;

/// <summary>
/// Small services the screens share: binding an object as a clickable button with the click
/// sound, switching buttons on and off, parsing colours and zero-filling numbers.
/// </summary>
public static class UtilitiesService
{
    public const float DisabledAlpha = 0.4f;

    /// <summary>Binds the object as a button whose click plays the click sound, then runs the action; false when it cannot.</summary>
    public static bool ButtonSetup(object? source, SceneObject? buttonObject, Action? action) =>
        Bind(buttonObject, action is null ? null : path => { Click(path); action(); });

    /// <summary>The same with an asynchronous action, awaited on the main loop.</summary>
    public static bool ButtonSetup(object? source, SceneObject? buttonObject, Func<Task>? action) =>
        Bind(buttonObject, action is null ? null : path => { Click(path); Run(action); });

    /// <summary>The same with an asynchronous action given the value fixed here on every click.</summary>
    public static bool ButtonSetup(object? source, SceneObject? buttonObject, Func<bool, Task>? action, bool value) =>
        Bind(buttonObject, action is null ? null : path => { Click(path); Run(() => action(value)); });

    private static void Click(string path)
    {
        Audio.Play("Click", 1f, 1f, true);
        DebugablePrimitive.log("Clicking " + path, nameof(ButtonSetup));
    }

    private static bool Bind(SceneObject? obj, Action<string>? click)
    {
        DebugablePrimitive.log("Binding " + (obj.Exists() ? obj.MyGetPath() : "NULL"), nameof(ButtonSetup));
        if (!obj.Exists()) return false;
        Button button;
        try
        {
            // An earlier binding goes with its button, listeners and all; its look stays.
            var previous = obj.GetComponent<Button>();
            var colors = previous?.Colors;
            var graphic = previous?.TargetGraphic;
            foreach (var old in obj.GetComponents<Button>()) SceneObject.DestroyImmediate(old);
            if (click is not null)
            {
                if (obj.GetComponent<Image>() is { } image) image.RaycastTarget = true;
                // One raycaster serves a whole canvas: add one only where none covers the object.
                if (obj.GetComponentInParent<GraphicRaycaster>() is null) obj.AddComponent<GraphicRaycaster>();
            }
            obj.AddComponent<CursorListenerHelper>();
            if (click is null)
            {
                SetButtonState(obj, false, true);
                return true;
            }
            button = obj.AddComponent<Button>();
            if (colors is { } c) button.Colors = c;
            if (graphic.Exists()) button.TargetGraphic = graphic;
        }
        catch (Exception e)
        {
            DebugablePrimitive.error("Binding failed: " + e.Message, nameof(ButtonSetup));
            return false;
        }
        string path = obj.MyGetPath();
        button.OnClick.AddListener(() => click(path));
        return true;
    }

    // Awaited on the main loop; an error inside reaches the loop's error report through its
    // synchronization context, as every fire-and-forget callback's does.
    private static async void Run(Func<Task> action) => await action();

    /// <summary>
    /// With disable: shows the object when state is true and hides it otherwise. Without: the
    /// object's navigation component and button take the state, and it dims to 0.4 when off.
    /// </summary>
    public static void SetButtonState(SceneObject? obj, bool state, bool disable)
    {
        DebugablePrimitive.log(string.Format(CultureInfo.InvariantCulture, "{0} - {1} - {2}", obj.MyGetPath(), state, disable), nameof(SetButtonState));
        if (!obj.Exists()) return;
        if (disable)
        {
            obj.SetActive(state);
            return;
        }
        var group = obj.GetOrAddComponent<CanvasGroup>();
        obj.GetComponent<NavigationComponent>()?.SetInteractable(state);
        if (obj.GetComponent<Button>() is { } button) button.Interactable = state;
        group.Alpha = state ? 1 : DisabledAlpha;
    }

    /// <summary>Removes the button's click listeners added by code and adds the action.</summary>
    public static void ClearAndBindOnClick(Button? button, Action action)
    {
        if (!button.Exists()) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    public static void ClearAndBindOnClick(Toggle? toggle, Action<bool> action)
    {
        if (!toggle.Exists()) return;
        toggle.OnValueChanged.RemoveAllListeners();
        toggle.OnValueChanged.AddListener(action);
    }

    /// <summary>"#RRGGBB" or "0xRRGGBBAA" and the like; opaque black for empty or malformed text.</summary>
    public static Color hexToColor(string? hex)
    {
        var black = new Color(0, 0, 0, 1);
        if (string.IsNullOrEmpty(hex)) return black;
        hex = hex.Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        if (hex.Length < 6) return black;
        if (!Byte(hex, 0, out byte r) || !Byte(hex, 2, out byte g) || !Byte(hex, 4, out byte b)) return black;
        byte a = 255;
        if (hex.Length == 8 && !Byte(hex, 6, out a)) return black;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    private static bool Byte(string s, int at, out byte value) =>
        byte.TryParse(s.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);

    /// <summary>The number with "0" put in front until it is at least that long (before a minus sign too).</summary>
    public static string FormatNumber(int number, int length) => number.ToString(CultureInfo.InvariantCulture).PadLeft(length, '0');
}
