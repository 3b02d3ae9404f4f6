using Engine;
using Engine.Ui;
using Vantor;

/// <summary>Whether the player is typing in a text field (set by the field plugin), per engine host.</summary>
public static class MyUIState
{
    public static bool IsTyping { get => IsTypingSlot.Value; set => IsTypingSlot.Value = value; }
    private static readonly HostLocal<bool> IsTypingSlot = new();
    /// <summary>The text field selected last.</summary>
    public static InputField? ActiveInputField { get => ActiveInputFieldSlot.Value; set => ActiveInputFieldSlot.Value = value; }
    private static readonly HostLocal<InputField?> ActiveInputFieldSlot = new();

    public static bool IsNotTyping => !IsTyping;

}
