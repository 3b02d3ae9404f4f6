using System.Globalization;
using Engine;
using Engine.Ui;
using Vantor;
using Vantor.Zolt;

/// <summary>One row of the profile's achievements tab: the kind's icon, grey until earned, and the texts.</summary>
public class AchievementSnippet : MyDebugableComponent
{
    public const string TitlePlaceholder = "Profile.Achievements.?.?";
    public const string DescriptionPlaceholder = "Profile.Achievements.?.Description.?";

    public Image? bg, icon;
    public Text? title, description;
    public Sprite? achievementIconEliminationPB, achievementIconGeneralPB, achievementIconPatentPB, achievementIconTerritoryPB, achievementIconRankingPB;
    public Sprite? achievementIconElimination, achievementIconGeneral, achievementIconPatent, achievementIconTerritory, achievementIconRanking;

    public void Configure(Achievement achievement)
    {
        if (title.Exists()) title.Value = TitlePlaceholder;
        if (description.Exists()) description.Value = DescriptionPlaceholder;
        string id = achievement.Id.ToString(CultureInfo.InvariantCulture);
        string prefix = World.IsInRomano ? "Profile.Achievements.Roma." : "Profile.Achievements.Classic.";
        if (title.Exists()) title.Value = PopupNewProfile.Tx(prefix + id);
        if (description.Exists()) description.Value = PopupNewProfile.Tx(prefix + "Description." + id);
        if (icon.Exists()) icon.Sprite = IconFor(achievement.IdConquistaTipo, achievement.Conquistou);
    }

    public Sprite? IconFor(int kind, bool earned) => kind switch
    {
        Achievement.KindElimination => earned ? achievementIconElimination : achievementIconEliminationPB,
        Achievement.KindPatent => earned ? achievementIconPatent : achievementIconPatentPB,
        Achievement.KindTerritory => earned ? achievementIconTerritory : achievementIconTerritoryPB,
        Achievement.KindRanking => earned ? achievementIconRanking : achievementIconRankingPB,
        _ => earned ? achievementIconGeneral : achievementIconGeneralPB,
    };
}
