using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// The offline match's settings popup, opened by the action bar's settings button: the
/// battle-view setting and a close button.
/// </summary>
public static class MatchSettingsPopup
{
    public const string Name = "PopupSettingsGame";
    [TextKey] public const string TitleKey = "Settings.Match.Title";
    [TextKey] public const string LeaveKey = "GameClassic.Leave.Title";

    /// <summary>Registers the popup's template once per host.</summary>
    public static void Register(ResourceRegistry resources)
    {
        if (!resources.HasTemplate(Name)) resources.RegisterTemplate(Name, Build);
    }

    private static SceneObject Build()
    {
        var style = VantorStyle.Current;
        var theme = style.Theme;
        var card = SceneObject.CreateTemplate(Name, rect: true);
        card.RectTransform!.SizeDelta = new Vector2(560, 600);
        var bg = card.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        var settings = card.AddComponent<ZoltPopupSettings>();

        var title = Controls.Label(card.Transform, "", theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", theme);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(460, 60));
        BattleViews.Localize(title, TitleKey);

        var setting = AnimationsToggle.Build(card.Transform);
        setting.SceneObject.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -104));

        // Method groups of the component, so the popup's copy calls its own component.
        var leave = UiTemplates.StyledButton(card.Transform, style, primary: false, LeaveKey, "", "ButtonLeave");
        leave.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 150));
        leave.OnClick.AddPersistentListener(settings.OnClickLeave);

        var close = UiTemplates.StyledButton(card.Transform, style, primary: true, UiTemplates.Keys.Ok, "OK", "ButtonClose");
        close.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 44));
        close.OnClick.AddPersistentListener(settings.OnClickClose);
        return card;
    }
}
