/*
 * Writes the version and build date into the credits popup once, in Start, and closes it through
 * PopupManager on a click.
 */
using Engine;
using Engine.Ui;
using Quarnel;

namespace Vantor;

/// <summary>The body of the credits popup: version and build date.</summary>
public class PopupCredits : Component
{
    public Text? textVersion;
    public Text? buildData;

    protected override void Start()
    {
        if (textVersion.Exists()) textVersion.Value = "V " + BuildInfo.ANDROID_VERSION + "_" + BuildInfo.GetPlataformString();
        if (!buildData.Exists()) return;
        // A failure while the date line is put together ends as a fixed text, so Start still
        // completes.
        try { buildData.Value = LanguageManager.TextById("Popup.Credits.BuildDate") + " " + BuildInfo.BUILD_TIME; }
        catch (Exception) { buildData.Value = "Error getting date"; }
    }

    public void OnClickClose()
    {
        Audio.Play("Click", 1f, 1f, true);
        PopupManager.instance.ClosePopup(false);
    }
}
