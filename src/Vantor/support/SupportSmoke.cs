using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>Stages the support screens for the smoke run's pictures.</summary>
internal static class SupportSmoke
{
    private static SceneObject Fresh(Zolt.MapType map, string popup)
    {
        while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
        Zolt.World.SetMapType(map);
        SupportTemplates.Register(EngineHost.Current.Resources);
        // No web API answers a smoke run: the categories come from the language's resource.
        TicketEndpointHandler.loadDefaultData(_ => { });
        TicketEndpointHandler.lastLanguageWhenGettingHelpOptions = LanguageManager.AtualLang;
        return PopupManager.instance.OpenPopup(popup, true);
    }

    public static void ReportForm(Zolt.MapType map)
    {
        var form = Fresh(map, ReportEmail.PopupName).GetComponent<ReportEmail>()!;
        if (form.bodyMessage.Exists()) form.bodyMessage.Text = "O jogo fechou sozinho quando conquistei a Ásia.";
    }

    public static void ReportContact(Zolt.MapType map)
    {
        var form = Fresh(map, ReportEmail.PopupName).GetComponent<ReportEmail>()!;
        form.panel_confirmEmail!.SetActive(true);
        form.emailInputField!.Text = "ana@vantor.com.br";
        form.whatsappToogle!.IsOn = true;
        form.whatsAppInputField!.Text = "11 98765-4321";
    }

    public static void PlayerReport(Zolt.MapType map)
    {
        var popup = Fresh(map, PopupReport.PopupName).GetComponent<PopupReport>()!;
        popup.Configure(77, "BETO", "");
        popup.toggleNickname!.IsOn = true;
        popup.inputFieldDescription!.Text = "Apelido ofensivo.";
    }
}
