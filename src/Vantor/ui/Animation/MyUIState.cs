using Engine.Ui;
using Vantor;

/// <summary>Whether the player is typing in a text field (set by the field plugin), process-wide.</summary>
public static class MyUIState
{
    public static bool IsTyping;
    /// <summary>The text field selected last.</summary>
    public static InputField? ActiveInputField;

    public static bool IsNotTyping => !IsTyping;

    static MyUIState() => StaticReset.Register(() =>
    {
        IsTyping = false;
        ActiveInputField = null;
    });
}
