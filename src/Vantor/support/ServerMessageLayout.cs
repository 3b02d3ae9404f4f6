/*
 * Builds the server message popup in code and returns its controller, ready to be given a text and
 * shown. Build makes a canvas, a dimmed panel that fills it, and a card with title, text and OK
 * button, then hands these to a ServerMessageController on the canvas's own object. That object
 * stays inactive until the references are set, and only the panel is left hidden at the end. The
 * caller then sets the controller's title and message before asking it to show the popup.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Vantor;

namespace ServerMessageSystem;

// The controller's scene layout: its own canvas over the scene with the message popup, hidden.
public static class ServerMessageLayout
{
    public const string CanvasName = "ServerMessages";
    public const int SortingOrder = 400;

    [TextKey]
    public static class Keys
    {
        public const string Ok = "ServerMessage.Ok";
    }

    public static ServerMessageController Build(bool isInGame)
    {
        var style = VantorStyle.Current;
        var canvas = Controls.Canvas(CanvasName, SortingOrder);
        var holder = canvas.SceneObject;
        // Kept inactive while building, so the controller added below is not enabled before its
        // panel, texts and button are assigned.
        holder.SetActive(false);
        var panel = Controls.Object("PopupWarningPanel", holder.Transform, Vector2.Zero);
        panel.RectTransform!.Stretch();
        panel.AddComponent<Image>().Color = UiTemplates.Dimming.WithAlpha(0.7f);
        panel.AddComponent<CanvasGroup>();
        var card = Controls.Object("Card", panel.Transform, new Vector2(860, 420));
        var bg = card.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        var title = UiTemplates.Label(card.Transform, "", style.Theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(780, 60));
        var rule = Controls.Image(card.Transform, Sprite.Pill(), style.Trim.WithAlpha(0.55f), new Vector2(96, 3), "Rule");
        rule.RaycastTarget = false;
        rule.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -112));
        var text = UiTemplates.Label(card.Transform, "", style.Theme.FontBody, style.Theme.Text, TextAnchor.MiddleCenter, "Text");
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(760, 150));
        text.LineSpacing = 1.1f;
        // The caption falls back to "OK" when the language holds no text for the key.
        var ok = UiTemplates.StyledButton(card.Transform, style, primary: true, Keys.Ok, LanguageManager.TextById(Keys.Ok) ?? "OK", "ButtonClose", new Vector2(260, 72));
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40));
        // Only the panel is hidden here; the holder becomes active again below, so the controller
        // runs while nothing is seen.
        panel.SetActive(false);

        var controller = holder.AddComponent<ServerMessageController>();
        controller.isInGame = isInGame;
        controller.popupWarningPanel = panel;
        controller.popupTitle = title;
        controller.popupText = text;
        controller.button = ok;
        holder.SetActive(true);
        return controller;
    }
}
