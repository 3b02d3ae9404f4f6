/*
 * Brings up one support screen per method, filled with fixed sample data, so that a picture can be
 * taken of it. The two report forms go through Fresh, which empties the popup stack, sets the map
 * and opens the named popup; the announcement empties the stack itself. The server message,
 * personal warning, update notice and problem report call ClearEarlier first, which destroys
 * windows left by earlier shots. The map type is set before anything is built or opened, because
 * styles and template names depend on it.
 */
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>Stages the support screens for the smoke run's pictures.</summary>
internal static class SupportSmoke
{
    /// <summary>
    /// Closes what is on the popup stack, prepares templates and categories for the given map, then
    /// opens the popup and returns the object OpenPopup gives back. Callers take their form
    /// component from that object's root, where the template builders add it.
    /// </summary>
    private static SceneObject Fresh(Zolt.MapType map, string popup)
    {
        while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
        // Must come before OpenPopup: the player report, for one, is registered only under names
        // ending in Classic or Roma.
        Zolt.World.SetMapType(map);
        SupportTemplates.Register(EngineHost.Current.Resources);
        // No web API answers a smoke run: the categories come from the language's resource.
        TicketEndpointHandler.loadDefaultData(_ => { });
        // Records the language the categories were just loaded for, so the handler's note of it
        // agrees with its data.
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
        // The template leaves the contact step inactive, so it is switched on directly, without
        // passing through the message step's send button.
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

    /// <summary>
    /// Makes a new canvas on each call. Its order of 300 lies below the 400 of the server message
    /// canvas.
    /// </summary>
    private static Transform Screen()
    {
        var canvas = Controls.Canvas("SupportSmoke", 300);
        return canvas.Transform;
    }

    public static void Announcement(Zolt.MapType map)
    {
        while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
        Zolt.World.SetMapType(map);
        var manager = WarningAlertManager.Build(Screen());
        manager.ShowWarning(new Warning
        {
            Id = 31,
            Content = "[text]Novo mapa romano em teste![/][img][520x200]https://pictures.vantor.invalid/banner.png[/][text]Jogue no fim de semana e ganhe moedas em dobro.",
        });
        // No picture server answers a smoke run: the part gets a drawn stand-in picture.
        var image = manager.currentWarnPanel!.content!.GetComponentInChildren<Image>();
        // The picture part is looked up inside the built content; when none is found the shot goes
        // on without one.
        if (image is not null)
        {
            image.Sprite = Sprite.RoundedRect(18);
            image.Color = Zolt.World.MapType == Zolt.MapType.ROMA ? VantorStyle.Roma.Trim : VantorStyle.Classic.Trim;
        }
    }

    public static void ServerMessage(Zolt.MapType map)
    {
        ClearEarlier();
        Zolt.World.SetMapType(map);
        var controller = ServerMessageSystem.ServerMessageLayout.Build(isInGame: false);
        // Title and message are set before ShowPopup, since Build leaves both texts blank.
        controller.title = " Manutenção do Servidor";
        controller.message = "O servidor será reiniciado hoje às 15:30.";
        controller.ShowPopup(null);
    }

    public static void PersonalWarning(Zolt.MapType map)
    {
        ClearEarlier();
        Zolt.World.SetMapType(map);
        SupportTemplates.Register(EngineHost.Current.Resources);
        // The warning is placed in the login data before the popup opens, because the open call
        // itself carries no text. This replaces the whole LoginData object.
        Globals.LoginData = new Usuario.UsuarioVantorLogin { PersonalWarnings = [new() { Id = 41, Message = "Sua conta recebeu denúncias por linguagem ofensiva no chat. Novas ocorrências podem levar à suspensão." }] };
        PopupManager.instance.OpenPopupNew(PopupPersonalWarning.PopupName, true);
    }

    /// <summary>
    /// Stages the classic map only, and shows nothing when there is no WarningAlertManager instance
    /// or it has no update panel.
    /// </summary>
    public static void UpdateNotice()
    {
        ClearEarlier();
        Zolt.World.SetMapType(Zolt.MapType.CLASSIC);
        WarningAlertManager.instance?.hasUpdatePanel?.SetActive(true);
    }

    // The shots share one scene: what an earlier shot left on screen goes first.
    private static void ClearEarlier()
    {
        foreach (var w in SceneObject.FindObjectsByType<PopupPersonalWarning>()) SceneObject.Destroy(w.SceneObject);
        // The controller sits on the canvas's own object, so destroying that object removes the
        // panel and card with it.
        foreach (var c in SceneObject.FindObjectsByType<ServerMessageSystem.ServerMessageController>()) SceneObject.Destroy(c.SceneObject);
    }

    public static void ProblemReport(Zolt.MapType map)
    {
        ClearEarlier();
        Zolt.World.SetMapType(map);
        SupportTemplates.Register(EngineHost.Current.Resources);
        var template = EngineHost.Current.Resources.Load<SceneObject>(PopupManager.MapVariant(SupportTemplates.ProblemReport));
        var window = PanelsService.Instance?.OpenUI(Models.WindowType.Popup, template, true, true, null);
        // A missing panels service, window or report component leaves the description unfilled
        // instead of throwing.
        var report = window?.GetComponentInChildren<ZoltReport>();
        if (report?.content is { } content) content.Text = "O dado ficou parado no meio da tela.";
    }
}
