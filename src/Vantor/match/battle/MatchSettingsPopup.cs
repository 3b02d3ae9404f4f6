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
        card.RectTransform!.SizeDelta = new Vector2(560, 520);
        var bg = card.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        card.AddComponent<ZoltPopupSettings>();

        var title = Controls.Label(card.Transform, "", theme.FontTitle, style.Trim, TextAnchor.MiddleCenter, "Title", theme);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(460, 60));
        BattleViews.Localize(title, TitleKey);

        var setting = AnimationsToggle.Build(card.Transform);
        setting.SceneObject.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -220));

        var close = UiTemplates.StyledButton(card.Transform, style, primary: true, UiTemplates.Keys.Ok, "OK", "ButtonClose");
        close.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 44));
        close.OnClick.AddPersistentListener(() => PopupManager.instance.ClosePopup(false));
        return card;
    }
}
