/*
 * Fills the graphics-quality notice and closes both it and a plain text window. The notice builds
 * its text once, in Start, from Globals.qualidadeGrafica and goes away through PopupManager;
 * InfoWindow holds no state and closes the warning layer through PanelsService instead.
 */
using Engine;
using Engine.Ui;
using Vantor;
using static Models;
using static Vantor.Texts;

/// <summary>The notice after a change of the graphics quality: the level now in force.</summary>
public sealed class PopupChangeImageQuality : MyDebugableComponent
{
    public const string TemplateName = "PopupChangeImageQuality";

    [TextKey]
    public static class Keys
    {
        public const string Title = "Settings.ChangeImageQuality.Title";
        public const string Before = "Settings.ChangeImageQuality.1";
        public const string After = "Settings.ChangeImageQuality.2";
        public const string Level1 = "Settings.ImageQualityLevel.1";
        public const string Level2 = "Settings.ImageQualityLevel.2";
        public const string Level3 = "Settings.ImageQualityLevel.3";
    }

    /// <summary>
    /// The level's number goes straight after the final dot, so a new level needs a text under that
    /// key.
    /// </summary>
    public const string LevelPrefix = "Settings.ImageQualityLevel.";

    public Text? textQuality;

    protected override void Start()
    {
        if (textQuality.Exists()) textQuality.Value = Describe(Globals.qualidadeGrafica);
    }

    /// <summary>
    /// Level 2 gives the Before text, a space, the text of "Settings.ImageQualityLevel.2", a full
    /// stop, a line break and the After text.
    /// </summary>
    public static string Describe(int level) =>
        T(Keys.Before) + " " + T(LevelPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture)) + ".\n" + T(Keys.After);

    public void FecharPopupQualidadeGrafica() => PopupManager.instance.ClosePopup(false);
}

/// <summary>A text window of the warning layer (terms, privacy): it closes with its blackout.</summary>
public sealed class InfoWindow : MyDebugableComponent
{
    public const string Terms = "TermsAndConditions";
    public const string Privacy = "PrivacyPolicy";

    public void OnClickClose()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        PanelsService.Instance?.CloseUI(WindowType.Warning, true);
    }
}
