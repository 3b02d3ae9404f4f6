/*
 * Fills the rows and cards of the profile popups from data already fetched. Each component has a
 * Configure method that the code creating the row calls after instantiating it, and every widget
 * is tested first, so a template may leave some out. ItemHistoric goes one level deeper: it copies
 * its player template once per participant and configures each ItemHistoricPlayer, whose click
 * leads on to that player's profile. Avatars arrive later through a callback, while the texts,
 * colours and marks are set at once.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor;

/// <summary>A history row: the outcome, the kind of room, when, and one card per participant.</summary>
public class ItemHistoric : MyDebugableComponent
{
    /// <summary>
    /// The colon in a custom date format stands for the culture's time separator, so the format is
    /// used with the invariant culture to print a real colon.
    /// </summary>
    public const string TimeFormat = "HH:mm";

    [TextKey]
    public static class Keys
    {
        public const string Win = "Profile.Historic.Tag.Stats.Win";
        public const string Lost = "Profile.Historic.Tag.Stats.Lost";
        public const string Ranked = "Profile.Historic.Tag.Type.Ranked";
        public const string RankedRoma = "Profile.Historic.Tag.Type.Ranked.Roma";
        public const string Friends = "Profile.Historic.Tag.Type.Friends";
        public const string FriendsRoma = "Profile.Historic.Tag.Type.Friends.Roma";
        public const string Today = "Profile.Historic.Tag.Time.Today";
        public const string Yesterday = "Profile.Historic.Tag.Time.Yesterday";
    }

    /// <summary>
    /// Multiplied into the status image, which the template leaves white so that these colours come
    /// out unchanged.
    /// </summary>
    public static readonly Color WonColor = new(0, 1, 0, 1), LostColor = new(1, 0, 0, 1);

    /// <summary>The room prefixes in the order they are tested, with their texts.</summary>
    public static readonly (string Prefix, string Key)[] RoomKinds =
        [("R_", Keys.Ranked), ("ROMA_R_", Keys.RankedRoma), ("P_", Keys.Friends), ("ROMA_P_", Keys.FriendsRoma)];

    public Image? statusIcon;
    public Text? statusText, dateText, timeText, roomTypeText;
    public SceneObject? playerTemplate;
    public Transform? playerContainer;

    /// <summary>Today's date for the row's day texts; the clock's by default.</summary>
    public static Func<DateTime> Today { get => TodaySlot.Value; set => TodaySlot.Value = value; }
    /// <summary>
    /// The slot holds a function and not a date, so the day is worked out anew for each row and a
    /// session that runs past midnight still gets its day texts right.
    /// </summary>
    private static readonly HostLocal<Func<DateTime>> TodaySlot = new(() => () => TimeProvider.System.GetLocalNow().DateTime);

    /// <summary>
    /// Writes the match into the row, then adds one card per participant. Cards are only added and
    /// none are removed, so a row is meant to be configured once, straight after it is
    /// instantiated.
    /// </summary>
    public void Configure(Partida match)
    {
        if (statusIcon.Exists()) statusIcon.Color = match.Vencedor ? WonColor : LostColor;
        if (statusText.Exists()) statusText.Value = PopupNewProfile.Tx(match.Vencedor ? Keys.Win : Keys.Lost);
        string room = match.IdRoom ?? "";
        // The first matching prefix wins and ends the search; a room with no known prefix, or a
        // null one, leaves the text as the template set it.
        foreach (var (prefix, key) in RoomKinds)
        {
            // The comparison runs from the first character, so "ROMA_R_12" fails "R_" and is
            // caught by "ROMA_R_"; the short prefixes cannot swallow the Roman rooms.
            if (!room.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (roomTypeText.Exists()) roomTypeText.Value = PopupNewProfile.Tx(key);
            break;
        }
        if (dateText.Exists()) dateText.Value = DayText(match.Data, Today());
        if (timeText.Exists()) timeText.Value = match.Data.ToString(TimeFormat, CultureInfo.InvariantCulture);
        if (!playerTemplate.Exists() || !playerContainer.Exists()) return;
        // A null list of participants counts as an empty one.
        foreach (var player in match.Jogadores ?? [])
        {
            var card = SceneObject.Instantiate(playerTemplate, playerContainer);
            // The template is kept inactive so that it does not show as a card itself; its copy
            // has to be switched on.
            card.SetActive(true);
            card.GetComponent<ItemHistoricPlayer>()?.Configure(player, player.Posicao);
        }
    }

    /// <summary>
    /// Compares calendar days and not elapsed hours: 23:50 on 31/12/2023 seen at 00:10 on
    /// 01/01/2024 is yesterday, since adding a day to the date lands on the same year and day of
    /// the year. Future dates and older ones print as a date.
    /// </summary>
    public static string DayText(DateTime date, DateTime today)
    {
        static bool Same(DateTime a, DateTime b) => a.DayOfYear == b.DayOfYear && a.Year == b.Year;
        if (Same(date, today)) return PopupNewProfile.Tx(Keys.Today);
        // AddDays throws when the result passes DateTime.MaxValue, so a date in that last day
        // skips the test and is printed instead.
        if (date < DateTime.MaxValue.AddDays(-1) && Same(date.AddDays(1), today)) return PopupNewProfile.Tx(Keys.Yesterday);
        // The invariant culture keeps the slashes, which would otherwise become the culture's own
        // date separator.
        return date.ToString("dd/MM/yy", CultureInfo.InvariantCulture);
    }
}

/// <summary>A participant's card in a history row; a click opens that player's profile.</summary>
public class ItemHistoricPlayer : MyDebugableComponent
{
    public Partida.Jogador? player;
    public Text? nameText;
    public Image? avatarImage, avatarBorder;
    public SceneObject? framePivot, disconnectMark, winnerMark;

    /// <summary>
    /// Keeps the participant for the later click, then fills the card. The position comes as an
    /// argument of its own because only the disconnect mark depends on it.
    /// </summary>
    public void Configure(Partida.Jogador jogador, int position)
    {
        player = jogador;
        if (nameText.Exists()) nameText.Value = jogador.Apelido ?? "";
        if (avatarImage.Exists())
        {
            // The sprite may arrive after the card is gone, so the callback holds the image in a
            // local and tests it again; a null sprite leaves the placeholder in place.
            var target = avatarImage;
            ServerManager.instance.GetAvatarSprite(jogador.Avatar ?? "", s => { if (target.Exists() && s is not null) target.Sprite = s; });
        }
        if (framePivot.Exists()) ApplyFrameById(jogador.frameId);
        if (avatarBorder.Exists()) avatarBorder.Color = BorderColor(jogador.Cor);
        if (disconnectMark.Exists()) disconnectMark.SetActive(Disconnected(jogador, position));
        if (winnerMark.Exists()) winnerMark.SetActive(jogador.Vencedor);
    }

    /// <summary>White for no colour (or one the map's list lacks), else the map colour as painted.</summary>
    public static Color BorderColor(int cor)
    {
        var list = VantorColor.LIST;
        return cor < 0 || cor >= list.Count ? Color.White : list[cor].color;
    }

    /// <summary>
    /// True in two separate cases: the player abandoned without deserving points, or has position 0
    /// without the eliminated flag. Abandoning with deserved points at position 2 gives false;
    /// position 0 and not eliminated gives true even without abandoning.
    /// </summary>
    public static bool Disconnected(Partida.Jogador p, int position) =>
        (p.hasAbandoned && !p.hasDeservedPoints) || (position == 0 && !p.hasEliminated);

    /// <summary>
    /// Empties the pivot before adding the new frame, so calling it again replaces the frame. An id
    /// without a frame or template leaves the pivot bare.
    /// </summary>
    public void ApplyFrameById(int id)
    {
        if (!framePivot.Exists()) return;
        // The children are copied to an array first, because destroying them can change the
        // collection being walked.
        foreach (var child in framePivot.Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        if (InventoryManager.instance?.GetAvatarFrameById(id)?.frameTemplate is { } template && template.Exists())
            SceneObject.Instantiate(template, framePivot.Transform);
    }

    public void OnClickProfile()
    {
        // The id is read before the popup layer closes, since this card may belong to the very
        // popup being closed.
        int id = player?.IdVantor ?? 0;
        PanelsService.Instance?.InstaClose(Models.WindowType.Popup, true, false);
        ServerManager.instance.OpenNewProfilePopup(id);
    }
}

/// <summary>An older achievement row: progress and the three medals.</summary>
public class ItemAchievement : MyDebugableComponent
{
    public const float WIDTH_PROGRESS_BAR_FULL = 620.0f;
    /// <summary>
    /// Opaque white, which shows the star's sprite in its own colours; a medal not held keeps the
    /// colour its template gave it.
    /// </summary>
    public static readonly Color HeldMedal = new(1, 1, 1, 1);

    public Image? icon, progressMask, copperStar, silverStar, goldStar;
    public Text? nameText, progressText;

    public void Configure(NewProfileModel.AchievementModel a)
    {
        if (nameText.Exists()) nameText.Value = a.name ?? "";
        if (progressText.Exists())
            progressText.Value = a.progressCurrent.ToString(CultureInfo.InvariantCulture) + " / " + a.progressTotal.ToString(CultureInfo.InvariantCulture) + " " + a.progressText;
        // Only the width changes and the height is kept. With 5 of 10 done, ProgressWidth gives
        // 0.5 * 620 = 310; 12 of 10 is clamped to the full 620.
        if (progressMask.Exists())
            progressMask.RectTransform.SizeDelta = progressMask.RectTransform.SizeDelta with { X = ProgressWidth(a.progressCurrent, a.progressTotal) };
        if (a.hasCopperMedal && copperStar.Exists()) copperStar.Color = HeldMedal;
        if (a.hasSilverMedal && silverStar.Exists()) silverStar.Color = HeldMedal;
        if (a.hasGoldMedal && goldStar.Exists()) goldStar.Color = HeldMedal;
    }

    /// <summary>The bar's width, empty without a total and never past the full bar.</summary>
    public static float ProgressWidth(int current, int total) =>
        total <= 0 ? 0 : Math.Clamp((float)current / total, 0, 1) * WIDTH_PROGRESS_BAR_FULL;
}

/// <summary>An older statistics row: a title and its amount.</summary>
public class ItemProfileInfoStats : MyDebugableComponent
{
    public Text? title, amount;

    public void Configure(string title, string amount)
    {
        // The parameters hide the fields of the same name, hence the "this" on each use.
        if (this.title.Exists()) this.title.Value = title;
        if (this.amount.Exists()) this.amount.Value = amount;
    }
}

/// <summary>The older profile popup: name, level, experience, victories and abandoned matches.</summary>
public class PopupProfile : MyDebugableComponent
{
    public const string PopupName = "PopupProfile";

    public Text? textNickname, textLevel, textExperience, textVictories, textAbandoned;
    public Image? imageAvatar;
    public Button? buttonEditAvatar;

    /// <summary>
    /// A missing user or missing game data shows as an empty name and zeros. The flag fromHeader
    /// tells whether the popup was opened from the header, and only decides on the edit button.
    /// </summary>
    public void Configure(Usuario.UserDetails details, bool fromHeader)
    {
        var user = details.User;
        var game = details.UserGameData;
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (textNickname.Exists()) textNickname.Value = user?.Apelido ?? "";
        if (textLevel.Exists()) textLevel.Value = N(user?.Nivel?.IdNivel ?? 0);
        if (textExperience.Exists()) textExperience.Value = N(game?.ExperienciaTotal ?? 0);
        if (textVictories.Exists()) textVictories.Value = N(game?.VitoriasTotal ?? 0);
        if (textAbandoned.Exists()) textAbandoned.Value = N(game?.PartidasAbandonadasTotal ?? 0);
        if (imageAvatar.Exists() && user is not null)
        {
            var target = imageAvatar;
            ServerManager.instance.GetAvatarSprite(user.Avatar ?? "", s => { if (target.Exists() && s is not null) target.Sprite = s; });
        }
        // Editing is offered only when the popup came from the header and the user shown is the
        // logged-in player; the ids compared are the IdVantorGames ones, not the IdVantor used to
        // open profiles.
        if (buttonEditAvatar.Exists()) buttonEditAvatar.SceneObject.SetActive(fromHeader && user is not null && user.IdVantorGames == Globals.playerIdVantorGames);
    }

    public void OnClickClose() => PopupManager.instance.ClosePopup(false);

    public void OnClickEditAvatar()
    {
        PopupManager.instance.OpenPopup(PopupEditAvatar.PopupName, true);
    }
}
