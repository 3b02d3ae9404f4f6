/*
 * Registers and builds the player report popup in both map styles, and carries the registration
 * chain onward. Register calls RegisterMore, which goes through the Classic and Roma styles,
 * registers the player report, passes each style to RegisterNotices and finally calls
 * RegisterSingles. BuildPlayerReport lays out the card and hands its avatar, name, reason toggles
 * and description field to the PopupReport component. That component receives the close and
 * confirm clicks, while the player's details are supplied later through its Configure method.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

// The player report in both map styles.
public static partial class SupportTemplates
{
    [TextKey]
    public static class ReportKeys
    {
        public const string Title = "PlayerReport.Title";
        public const string Avatar = "PlayerReport.Avatar";
        public const string Nickname = "PlayerReport.Nickname";
        public const string Other = "PlayerReport.Other";
        public const string Description = "PlayerReport.Description";
        public const string Confirm = "PlayerReport.Confirm";
    }

    static partial void RegisterMore(ResourceRegistry r)
    {
        foreach (var (suffix, style) in new[] { ("Classic", VantorStyle.Classic), ("Roma", VantorStyle.Roma) })
        {
            string report = PopupReport.PopupName + suffix;
            // The name and the style are separate variables in each pass, so each stored builder
            // keeps its own pair.
            if (!r.HasTemplate(report)) r.RegisterTemplate(report, () => BuildPlayerReport(report, style));
            RegisterNotices(r, suffix, style);
        }
        RegisterSingles(r);
    }

    /// <summary>
    /// RegisterMore calls this once per style; the body stands beside the builder of the personal
    /// warning.
    /// </summary>
    static partial void RegisterNotices(ResourceRegistry r, string suffix, VantorStyle style);

    static partial void RegisterSingles(ResourceRegistry r);

    private static SceneObject BuildPlayerReport(string name, VantorStyle style)
    {
        var theme = style.Theme;
        var size = new Vector2(860, 600);
        var card = SceneObject.CreateTemplate(name, rect: true);
        card.RectTransform!.SizeDelta = size;
        var bg = card.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        var popup = card.AddComponent<PopupReport>();
        var title = UiTemplates.Caption(card.Transform, ReportKeys.Title, "Denunciar jogador", theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(size.X - 200, 60));
        CloseCross(card.Transform, style).OnClick.AddPersistentListener(popup.OnClickClose);

        // A plain rounded square until the popup sets a picture. It spans 60 to 170 from the left,
        // and the name starts at 200.
        var avatar = Controls.Image(card.Transform, Sprite.RoundedRect(16), theme.SurfaceRaised, new Vector2(110, 110), "ImageAvatar");
        avatar.RectTransform.Place(new Vector2(0, 1), new Vector2(60, -120));
        popup.imageAvatar = avatar;
        var nick = UiTemplates.Label(card.Transform, "", theme.FontTitle, theme.Text, TextAnchor.MiddleLeft, "TextName", bold: true);
        nick.RectTransform.Place(new Vector2(0, 1), new Vector2(200, -145), new Vector2(560, 60));
        popup.textName = nick;

        var group = card.AddComponent<ToggleGroup>();
        // Lets the player clear a chosen reason again. It also fits the starting state, where the
        // toggles are created switched off.
        group.AllowSwitchOff = true;
        var toggles = new List<Toggle>();
        // Each entry holds the language key, the caption used as fallback and the object name. The
        // order matters: the toggles are assigned to the popup by index after the loop, so a new
        // or moved reason must be changed there too.
        var reasons = new[] { (ReportKeys.Avatar, "Avatar", "ToggleAvatar"), (ReportKeys.Nickname, "Apelido", "ToggleNickname"), (ReportKeys.Other, "Outro", "ToggleOther") };
        for (int i = 0; i < reasons.Length; i++)
        {
            var (key, caption, id) = reasons[i];
            var t = Controls.Toggle(card.Transform, UiTemplates.Localized(key, caption), group, false, id, theme);
            // The toggle creates its own label, so that label is fetched and bound to the key
            // here.
            UiTemplates.Bind(t.GetComponentInChildren<Text>()!, key);
            // Steps of 260 put the three toggles at 60, 320 and 580 from the left edge.
            t.RectTransform.Place(new Vector2(0, 1), new Vector2(60 + i * 260, -262));
            toggles.Add(t);
        }
        (popup.toggleAvatar, popup.toggleNickname, popup.toggleOther) = (toggles[0], toggles[1], toggles[2]);

        var description = Controls.InputField(card.Transform, UiTemplates.Localized(ReportKeys.Description, "Conte o que aconteceu"), ContentType.Standard, "InputFieldDescription", theme);
        description.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(size.X - 120, 120));
        // Enter adds a new line, and long lines wrap inside the box. Text and placeholder are both
        // aligned to the upper left, so typing starts where the hint stood.
        description.LineType = LineType.MultiLineNewline;
        description.TextComponent!.HorizontalOverflow = HorizontalWrapMode.Wrap;
        description.TextComponent.Alignment = TextAnchor.UpperLeft;
        ((Text)description.Placeholder!).Alignment = TextAnchor.UpperLeft;
        UiTemplates.Bind((Text)description.Placeholder, ReportKeys.Description);
        popup.inputFieldDescription = description;

        var confirm = UiTemplates.StyledButton(card.Transform, style, primary: true, ReportKeys.Confirm, "Enviar denúncia", "ButtonConfirm", new Vector2(340, 76));
        confirm.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40));
        // The button only forwards the click; which reason and description are sent is left to the
        // popup component.
        confirm.OnClick.AddPersistentListener(popup.OnClickConfirm);
        return card;
    }
}
