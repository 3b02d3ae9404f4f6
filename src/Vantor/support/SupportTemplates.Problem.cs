/*
 * Registers and builds the problem report window and its result popup in the Classic and Roma
 * styles, and supplies the button that opens the report. RegisterSingles is reached through
 * Register and RegisterMore. Building a report loads the result template of the same style and
 * stores it on the ZoltReport component, so both names must be registered by then.
 * ProblemReportButton attaches a ProblemReportOpener, which hides the button when reporting is not
 * configured and otherwise registers the templates, loads the variant for the current map and
 * opens it.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

// The problem report and its result in both map styles, and the control that opens the report.
public static partial class SupportTemplates
{
    /// <summary>
    /// This and the result's name are base names: templates are registered with a style suffix
    /// added, so loading the report goes through PopupManager.MapVariant.
    /// </summary>
    public const string ProblemReport = "ZoltReport";
    public const string ProblemReportResult = "ZoltReportResult";

    [TextKey]
    public static class ProblemKeys
    {
        public const string Title = "ProblemReport.Title";
        public const string InGame = "ProblemReport.InGame";
        public const string OutGame = "ProblemReport.OutGame";
        public const string Description = "ProblemReport.Description";
        public const string Send = "ProblemReport.Send";
        public const string Sent = "ProblemReport.Sent";
        public const string ResultTitle = "ProblemReport.ResultTitle";
        public const string Open = "ProblemReport.Open";
        public const string Ok = "ProblemReport.Ok";
    }

    /// <summary>
    /// Goes through both styles itself, so RegisterMore calls it once, after its own loop over the
    /// styles.
    /// </summary>
    static partial void RegisterSingles(ResourceRegistry r)
    {
        foreach (var (suffix, style) in new[] { ("Classic", VantorStyle.Classic), ("Roma", VantorStyle.Roma) })
        {
            // For the Roma pass these become "ZoltReportResultRoma" and "ZoltReportRoma". Both are
            // declared inside the loop, so each builder keeps the names and style of its own pass.
            string result = ProblemReportResult + suffix, report = ProblemReport + suffix;
            // The result comes first because building the report loads it by name.
            if (!r.HasTemplate(result)) r.RegisterTemplate(result, () => BuildProblemResult(result, style));
            if (!r.HasTemplate(report)) r.RegisterTemplate(report, () => BuildProblemReport(report, result, style));
        }
    }

    /// <summary>
    /// Builds the report window: title and close button on top, screenshot preview on the left,
    /// instructions on the right, description field and send button below. The controls are handed
    /// to the ZoltReport component on the root, which also receives the clicks.
    /// </summary>
    private static SceneObject BuildProblemReport(string name, string resultName, VantorStyle style)
    {
        var theme = style.Theme;
        var size = new Vector2(1040, 620);
        var root = SceneObject.CreateTemplate(name, rect: true);
        root.RectTransform!.SizeDelta = size;
        var bg = root.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        var report = root.AddComponent<ZoltReport>();
        // Needs the result template to be registered already. The name carries the same suffix as
        // this report, so the result matches its style.
        report.ZoltReportResult = EngineHost.Current.Resources.Load<SceneObject>(resultName);
        var title = UiTemplates.Caption(root.Transform, ProblemKeys.Title, "Relatar um problema", theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        // Takes 100 units off each side, leaving 840 of 1040, which keeps the centred title clear
        // of the close button in the corner.
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(size.X - 200, 60));
        CloseCross(root.Transform, style).OnClick.AddPersistentListener(report.ClickClose);

        // The frame is 16 units larger than the preview both ways (464 against 448, 272 against
        // 256), which leaves an 8 unit border around the centred picture.
        var frame = Controls.Image(root.Transform, style.Inset, Color.White, new Vector2(464, 272), "PreviewFrame");
        frame.Type = ImageType.Sliced;
        frame.RectTransform.Place(new Vector2(0, 1), new Vector2(48, -120));
        var preview = Controls.Image(frame.Transform, null, Color.White, new Vector2(448, 256), "ReportImage");
        // A screenshot of another shape than 448 by 256 is fitted inside without distortion; one
        // of 16:9 would fill 448 by 252.
        preview.PreserveAspect = true;
        preview.RaycastTarget = false;
        preview.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
        report.reportImage = preview;

        // Two instructions for the same spot, one for a report from a match and one for a report
        // from outside. Both objects are handed to the report so that it can show the one that
        // applies.
        var inGame = UiTemplates.Caption(root.Transform, ProblemKeys.InGame, "Conte o que aconteceu nesta partida. A imagem da tela vai junto.", theme.FontBody, theme.Text, TextAnchor.UpperLeft, "InGameInfo");
        var outGame = UiTemplates.Caption(root.Transform, ProblemKeys.OutGame, "Conte o que aconteceu. A imagem da tela vai junto.", theme.FontBody, theme.Text, TextAnchor.UpperLeft, "OutGameInfo");
        foreach (var t in new[] { inGame, outGame })
        {
            // Anchored to the right edge with the frame's margin of 48. The text starts at 1040 -
            // 48 - 460 = 532, 20 units past the frame's right edge at 512.
            t.RectTransform.Place(new Vector2(1, 1), new Vector2(-48, -130), new Vector2(460, 250));
            t.LineSpacing = 1.1f;
        }
        report.inGameInfo = inGame.SceneObject;
        report.outGameInfo = outGame.SceneObject;

        var description = Controls.InputField(root.Transform, UiTemplates.Localized(ProblemKeys.Description, "Descreva o problema"), ContentType.Standard, "Content", theme);
        description.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(size.X - 96, theme.ControlHeight));
        // The placeholder already has its localized text from the line that creates it; binding
        // ties it to the same key as well.
        UiTemplates.Bind((Text)description.Placeholder!, ProblemKeys.Description);
        report.content = description;

        var send = UiTemplates.StyledButton(root.Transform, style, primary: true, ProblemKeys.Send, "Enviar relatório", "ButtonSend", new Vector2(340, 76));
        send.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40));
        send.OnClick.AddPersistentListener(report.ClickReport);

        // The text the result shows once the report went.
        var sent = UiTemplates.Caption(root.Transform, ProblemKeys.Sent, "Relatório enviado. Obrigado por ajudar!", theme.FontBody, theme.Text, TextAnchor.MiddleCenter, "TextResult");
        // Starts hidden, since nothing has been sent when the window opens.
        sent.SceneObject.SetActive(false);
        report.textResult = sent;
        return root;
    }

    /// <summary>
    /// Builds the popup that confirms a report. It reuses the Sent key for its starting text and
    /// exposes that text as popup.message, so the component can replace it.
    /// </summary>
    private static SceneObject BuildProblemResult(string name, VantorStyle style)
    {
        var theme = style.Theme;
        var size = new Vector2(820, 400);
        var root = SceneObject.CreateTemplate(name, rect: true);
        root.RectTransform!.SizeDelta = size;
        var bg = root.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        var popup = root.AddComponent<ZoltReportResultPopup>();
        var title = UiTemplates.Caption(root.Transform, ProblemKeys.ResultTitle, "Relatório de problema", theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(size.X - 80, 60));
        var message = UiTemplates.Caption(root.Transform, ProblemKeys.Sent, "Relatório enviado. Obrigado por ajudar!", theme.FontBody, theme.Text, TextAnchor.MiddleCenter, "Message");
        message.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(size.X - 100, 150));
        message.LineSpacing = 1.1f;
        // The language component is switched off so that it does not write the key's text over a
        // message the popup sets. The lookup relies on Caption having added that component.
        message.SceneObject.GetComponent<TextSetLanguage>()!.Enabled = false;
        popup.message = message;
        var ok = UiTemplates.StyledButton(root.Transform, style, primary: true, ProblemKeys.Ok, "OK", "ButtonOk", new Vector2(260, 72));
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40));
        ok.OnClick.AddPersistentListener(popup.ClickClose);
        return root;
    }

    /// <summary>The control that opens the problem report; it stays hidden while no collector is configured.</summary>
    public static Button ProblemReportButton(Transform parent, VantorStyle style, Vector2 size)
    {
        var b = UiTemplates.StyledButton(parent, style, primary: false, ProblemKeys.Open, "Relatar problema", "BtProblemReport", size);
        // Placed on the button's own object, so when the opener deactivates its SceneObject the
        // whole button disappears.
        var opener = b.SceneObject.AddComponent<ProblemReportOpener>();
        b.OnClick.AddPersistentListener(opener.Open);
        return b;
    }
}

/// <summary>Opens the problem report on the popup layer; hidden when no collector is set.</summary>
public sealed class ProblemReportOpener : MyDebugableComponent
{
    protected override void OnEnable()
    {
        // Checked each time the object is enabled, so a button that is switched on again hides
        // itself again while reporting is not configured.
        if (!ZoltReport.IsConfigured) SceneObject.SetActive(false);
    }

    /// <summary>
    /// Plays the click, then opens the report variant for the current map. The map is read at click
    /// time, so the same button follows a change of map.
    /// </summary>
    public void Open()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        // Makes sure the report is registered before it is loaded. Names that are already present
        // are skipped, so calling this on every click is harmless.
        SupportTemplates.Register(Host.Resources);
        var template = Host.Resources.Load<SceneObject>(PopupManager.MapVariant(SupportTemplates.ProblemReport));
        PanelsService.Instance?.OpenUI(Models.WindowType.Popup, template, true, true, null);
    }
}
