using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>Outside pages the player asks for: opened in the browser, or the address shown when none can open it.</summary>
public static class OutsideLink
{
    public const string TitleKey = "Links.CannotOpen.Title";
    public const string TextKey = "Links.CannotOpen.Text";
    public const string AddressMarker = "ADDRESS";

    /// <summary>Opens the address; when no browser takes it, a message gives the address to open by hand.</summary>
    public static bool Open(string address)
    {
        if (Application.OpenUrl(address)) return true;
        var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true)?.GetComponent<PopupMessage>();
        string text = (LanguageManager.TextById(TextKey) ?? AddressMarker).Replace(AddressMarker, RichText.Escape(address), StringComparison.Ordinal);
        popup?.Configure(LanguageManager.TextById(TitleKey), text, () => PopupManager.instance.ClosePopup(false));
        return false;
    }
}
