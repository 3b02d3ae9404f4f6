using System.Diagnostics;

namespace Engine;

/// <summary>Application-wide facts and actions of the current host.</summary>
public static class Application
{
    public static bool IsDevelopmentBuild => EngineHost.Current.Options.DevelopmentBuild;
    public static bool DeveloperMode => EngineHost.Current.Options.Developer;
    public static SystemLanguage SystemLanguage => EngineHost.Current.Screen.Language;
    public static string PersistentDataPath => EngineHost.Current.Folders.PersistentDataPath;
    public static bool IsPlaying => EngineHost.CurrentOrNull is { IsQuitting: false };

    public static void Quit() => EngineHost.Current.Quit();

    /// <summary>Receives every address the game asks to open; each host has its own, replaceable in tests.</summary>
    public static Func<Uri, bool> UrlOpener { get => UrlOpenerSlot.Value; set => UrlOpenerSlot.Value = value; }
    private static readonly HostLocal<Func<Uri, bool>> UrlOpenerSlot = new(() => OpenWithDesktop);

    /// <summary>
    /// Opens an absolute http or https address in the browser. Anything else is refused, and
    /// the address is passed as one argument, never through a shell.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Warning($"Refused to open a non-web address: {url}");
            return false;
        }
        return UrlOpener(uri);
    }

    private const int OpenerWaitMilliseconds = 1500;

    private static bool OpenWithDesktop(Uri uri)
    {
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            if (p is null) return false;
            // An opener that finds no browser (xdg-open with none set) ends at once with an error;
            // one still running after a moment has handed the address on.
            return !p.WaitForExit(OpenerWaitMilliseconds) || p.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning($"No browser could be started: {e.Message}");
            return false;
        }
    }
}
