using Engine;
using Engine.Ui;

namespace Vantor;

public enum PicturePermission { Denied = 0, Granted = 1 }

/// <summary>The platform's picture picker: one picture of a type, its path to the callback, or null when cancelled.</summary>
public interface IPicturePicker
{
    PicturePermission GetImageFromGallery(Action<string?> callback, string title, string mimeType);
}

/// <summary>The picker the editor asks; the desktop's own window unless a test sets another.</summary>
public static class PicturePicker
{
    public static IPicturePicker Current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }
    private static readonly HostLocal<IPicturePicker> CurrentSlot = new(() => new DesktopPicturePicker());
}
