/*
 * Credits today's coins and fills the bonus popup. Start takes the day, the amounts, the coin
 * total and the limit from Globals, writes the clamped sum back, then picks one of three displays:
 * already full, limit reached by this bonus, or the plain bonus. The int fields keep the figures
 * of that moment. OnClickOk later compares two of them, so it judges the player by the coins held
 * before the credit.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Vantor.Util;
using static Vantor.Texts;

namespace Vantor;

/// <summary>
/// The daily bonus: the five-day calendar of the login reply, today's amount, and what happens at
/// the coin limit. Opening it credits today's amount once, clamped to the limit; OK only reports
/// the bonus (below the limit) and closes the window it sits in.
/// </summary>
public class PopupDailyBonus : MyDebugableComponent
{
    public const string PopupName = "PopupDailyBonus";
    public const string AnalyticsEvent = "Bonus";

    [TextKey]
    public static class Keys
    {
        public const string Limit1 = "Bonus.Text.8";
        public const string Limit2 = "Bonus.Text.9";
        public const string Next = "Bonus.Text.10";
        public const string Title1 = "Bonus.Text.11";
        public const string Title2 = "Bonus.Text.12";
    }

    public Text? textTitle, textNext, textLimit;
    public List<Image> imageDayBackground = new();
    public List<Text> textDayEnergy = new();
    public SceneObject? panelEnergy, panelNoEnergy;
    public int dailyBonus, currentEnergy, currentDailyBonus, maxEnergy;
    /// <summary>The window layer it was opened on, which it closes.</summary>
    public Models.WindowType windowType = Models.WindowType.Menu;

    protected override void Start()
    {
        int day = Globals.gameDailyBonusDays;
        var amounts = Globals.gameDailyBonusEnergies;
        // The day counts from 1, so day 3 reads amounts[2]; a day outside the list, such as 0,
        // earns 0 instead of throwing.
        int today = day >= 1 && day <= amounts.Count ? (int)amounts[day - 1] : 0;
        dailyBonus = today;
        currentEnergy = (int)Globals.playerCoins;
        currentDailyBonus = currentEnergy + dailyBonus;
        maxEnergy = Globals.gameMaxCoins;
        // Credited once, here: the coins never pass the limit nor fall below zero.
        Globals.playerCoins = Math.Clamp(currentEnergy + today, 0, Math.Max(0, maxEnergy));
        // Already at the limit before the credit: the other panel is shown, and the calendar texts
        // and colours stay unset.
        if (currentEnergy >= maxEnergy)
        {
            if (panelEnergy.Exists()) panelEnergy.SetActive(false);
            if (panelNoEnergy.Exists()) panelNoEnergy.SetActive(true);
            return;
        }
        if (panelEnergy.Exists()) panelEnergy.SetActive(true);
        if (panelNoEnergy.Exists()) panelNoEnergy.SetActive(false);
        if (currentDailyBonus >= maxEnergy)
        {
            // From here dailyBonus is what did not fit: 90 coins plus 30 under a limit of 100
            // leaves 20, while 70 plus 30 leaves 0 and still shows the limit text.
            dailyBonus = currentDailyBonus = currentDailyBonus - maxEnergy;
            if (textLimit.Exists())
            {
                textLimit.SceneObject.SetActive(true);
                textLimit.Value = T(Keys.Limit1) + " " + Num(dailyBonus) + " " + T(Keys.Limit2);
            }
            if (textTitle.Exists()) textTitle.SceneObject.SetActive(false);
        }
        else if (textLimit.Exists()) textLimit.SceneObject.SetActive(false);
        for (int i = 0; i < textDayEnergy.Count; i++)
            if (textDayEnergy[i].Exists()) textDayEnergy[i].Value = i < amounts.Count ? Num((int)amounts[i]) : "";
        if (textNext.Exists()) textNext.Value = T(Keys.Next);
        var colours = VantorProject.Properties ?? new VantorPropertiesData();
        for (int i = 0; i < imageDayBackground.Count; i++)
        {
            if (!imageDayBackground[i].Exists()) continue;
            // With day 3, indexes 0 and 1 get the back colour, index 2 the current one and the
            // rest the front one.
            imageDayBackground[i].Color = i < day - 1 ? colours.DAILY_BONUS_BACK_DAY_COLOR
                : i == day - 1 ? colours.DAILY_BONUS_CURRENT_DAY_COLOR : colours.DAILY_BONUS_FRONT_DAY_COLOR;
            if (i == day - 1 && textTitle.Exists()) textTitle.Value = T(Keys.Title1) + " " + Num(dailyBonus) + " " + T(Keys.Title2);
        }
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void OnClickOk()
    {
        Quarnel.Audio.PlayClick();
        // A bonus that filled the coins is reported too, since currentEnergy predates the credit;
        // the value sent is the day number, not the amount.
        if (currentEnergy < maxEnergy)
            AnalyticsManager.Instance?.SendDesignEvent(AnalyticsEvent, "value", Globals.gameDailyBonusDays);
        PanelsService.Instance?.Close(windowType, true, false);
    }
}
