using Engine;
using Quarnel;
using Vantor;

/// <summary>
/// What the player is told about the files kept on the device: a write the disk refused, where
/// someone is waiting for it, and a damaged store or settings file found at start, once, at the
/// next mode choice.
/// </summary>
public static class StoredDataNotices
{
    [TextKey] public const string TitleKey = "Warning.Title.1";
    [TextKey] public const string WriteFailedKey = "Storage.Text.WriteFailed";
    [TextKey] public const string DamagedKey = "Storage.Text.Damaged";

    /// <summary>
    /// Tells the player when a local-store write was refused (the first of a run of refusals
    /// only, so a dragged slider opens one window). Returns the write's outcome.
    /// </summary>
    public static bool Written(bool written)
    {
        if (!written && LocalData.FailuresInARow == 1) Show(WriteFailedKey);
        return written;
    }

    /// <summary>Shows the damage notice when the store or the settings were found damaged and not told yet.</summary>
    public static bool TellDamage()
    {
        bool store = LocalData.TakeDamageNotice();
        bool settings = EngineHost.CurrentOrNull?.Prefs.TakeDamageNotice() ?? false;
        if (!store && !settings) return false;
        Show(DamagedKey);
        return true;
    }

    private static void Show(string key)
    {
        if (PanelsService.Instance is not { } panels) return;
        panels.ShowWarning(LanguageManager.TextById(TitleKey) ?? "", LanguageManager.TextById(key) ?? "");
    }
}
