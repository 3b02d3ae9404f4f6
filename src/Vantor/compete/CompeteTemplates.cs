using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The templates of the rankings, tournaments and achievements, built by code: the two toast
/// canvases, the rankings popup and the older tournament popup in both map styles.
/// </summary>
public static partial class CompeteTemplates
{
    public const int ToastSortingOrder = 150;

    public static void Register(ResourceRegistry r)
    {
        if (!r.HasTemplate(AchievementManager.CanvasClassic))
        {
            r.RegisterTemplate(AchievementManager.CanvasClassic, () => Toast(AchievementManager.CanvasClassic, VantorStyle.Classic));
            r.RegisterTemplate(AchievementManager.CanvasRoman, () => Toast(AchievementManager.CanvasRoman, VantorStyle.Roma));
        }
        foreach (var (suffix, style) in new[] { ("Classic", VantorStyle.Classic), ("Roma", VantorStyle.Roma) })
        {
            string ranking = PopupRankingNovo.PopupName + suffix;
            if (!r.HasTemplate(ranking)) r.RegisterTemplate(ranking, () => RankingPopup(ranking, style, suffix == "Roma"));
            RegisterTournament(r, suffix, style);
        }
    }

    static partial void RegisterTournament(ResourceRegistry r, string suffix, VantorStyle style);


    // A banner near the top of the screen: icon, a small "achievement" line and the title.
    private static SceneObject Toast(string name, VantorStyle style)
    {
        var theme = style.Theme;
        var o = SceneObject.CreateTemplate(name, rect: true);
        o.AddComponent<Canvas>().SortingOrder = ToastSortingOrder;
        o.AddComponent<CanvasScaler>();
        var manager = o.AddComponent<AchievementManager>();
        var toast = Controls.Object("Toast", o.Transform, new Vector2(680, 128));
        toast.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, AchievementManager.HiddenY));
        var bg = toast.AddComponent<Image>();
        bg.Sprite = style.Panel;
        bg.Type = ImageType.Sliced;
        bg.RaycastTarget = false;
        manager.rectTrans = toast.RectTransform;
        manager.cg = toast.AddComponent<CanvasGroup>();
        manager.cg.BlocksRaycasts = false;
        manager.cg.Alpha = 0;
        manager.image = Controls.Image(toast.Transform, ProfileTemplates.AchievementIcon(1, true), Color.White, new Vector2(92, 92), "Icon");
        manager.image.RaycastTarget = false;
        manager.image.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0));
        var kicker = UiTemplates.Caption(toast.Transform, Keys.ToastKicker, "Conquista desbloqueada", theme.FontSmall, style.Trim, TextAnchor.MiddleLeft, "Kicker");
        kicker.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(136, 22), new Vector2(520, 34));
        manager.textTitle = UiTemplates.Label(toast.Transform, "", theme.FontBody, theme.Text, TextAnchor.MiddleLeft, "Title", bold: true);
        manager.textTitle.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(136, -20), new Vector2(520, 44));
        manager.textTitle.AutoSize = true;
        manager.textTitle.AutoSizeMin = 20;
        manager.textTitle.AutoSizeMax = theme.FontBody;
        manager.achievementIconElimination = ProfileTemplates.AchievementIcon(Achievement.KindElimination, true);
        manager.achievementIconPatent = ProfileTemplates.AchievementIcon(Achievement.KindPatent, true);
        manager.achievementIconTerritory = ProfileTemplates.AchievementIcon(Achievement.KindTerritory, true);
        manager.achievementIconRanking = ProfileTemplates.AchievementIcon(Achievement.KindRanking, true);
        manager.achievementIconGeneral = ProfileTemplates.AchievementIcon(1, true);
        return o;
    }

    [TextKey]
    public static partial class Keys
    {
        public const string ToastKicker = "Achievement.Toast.Kicker";
    }
}
