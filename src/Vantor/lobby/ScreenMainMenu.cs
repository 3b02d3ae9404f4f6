/*
 * Runs the older home screen, where a play is paid either by energy or by watching a video. Start
 * fills in the prices and starts whichever of the tournament countdown, the ban countdown and the
 * clan invitation applies. A click that takes the video road goes through PlayByVideo and Rewarded
 * and then back into the same click handler, with SelectedPlayMode remembering which play was
 * wanted. Player data, tournament phase and pending invitation live in Globals and the ban's start
 * in MainMenuController, so changes made here outlast the screen. Scene references may be unset,
 * and are checked before use.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Vantor.Zolt;
using static Vantor.Texts;

namespace Vantor;

/// <summary>
/// The older home screen of the main menu: the ranked and with-friends buttons with their
/// energy price or a video road, the tournament countdown, the ban after quitting a ranked
/// queue, and the answer to a waiting older-clan invitation.
/// </summary>
public class ScreenMainMenu : MyDebugableComponent
{
    /// <summary>
    /// None means that no play is waiting for a video to finish.
    /// </summary>
    public enum PlayType
    {
        None = 0,
        PlayRanked = 1,
        PlayWithFriends = 2,
    }

    public const string TemplatePrefix = "HomeOlder";
    /// <summary>
    /// Start uses this to decide whether a ban still runs and BanCountdown to work out the seconds
    /// left, so both must read the same value.
    /// </summary>
    public const float BanSeconds = 15;
    public const string PopupRanking = "PopupRanking";
    public const string PopupTournament = "PopupTournament";
    public const string TournamentOver = "TORNEIO ENCERRADO!";
    public const string TournamentEnds = "O TORNEIO ACABA EM:\n";
    public const string TournamentStarts = "O PRÓXIMO TORNEIO SE INICIA EM:\n";

    [TextKey]
    public static class Keys
    {
        public const string InviteTitle = ScreenClan.Keys.InviteTitle;
        public const string InviteText = ScreenClan.Keys.InviteText;
        public const string InviteTextEnd = ScreenClan.Keys.InviteTextEnd;
    }

    /// <summary>The main menu opens this screen in place of the newer home panel (a developer switch).</summary>
    public static bool UseOlderHome { get => UseOlderHomeSlot.Value; set => UseOlderHomeSlot.Value = value; }
    private static readonly HostLocal<bool> UseOlderHomeSlot = new();

    public static string TemplateName(MapType map) => TemplatePrefix + (map == MapType.ROMA ? "Roma" : "Classic");

    public Text? textPlayPrice, textPlayFriendsPrice, textTournament, banText;
    public SceneObject? PlayByReward, PlayFriendsByReward, tournamentTab, banPanel;
    public Button? btJogarRank;
    public int banPanelPosYShow, banPanelPosYHide;
    public AdsManager? AdsManager;
    /// <summary>
    /// The moment the countdown began on this device; TournamentTick measures elapsed time from it.
    /// </summary>
    public DateTime startTime;
    public PlayType SelectedPlayMode;

    private static DateTime UtcNow => Tools.Clock.GetUtcNow().UtcDateTime;

    protected override void Start()
    {
        base.Start();
        // Must come before IsRewardAvailable, which reports no video while AdsManager is missing.
        if (!AdsManager.Exists()) AdsManager = SceneObject.FindFirstObjectByType<AdsManager>();
        // Called for its side effect of setting the two badges; the result is not needed here.
        IsRewardAvailable();
        string price = Globals.gameQuickplayCost.ToString(CultureInfo.InvariantCulture);
        if (textPlayPrice.Exists()) textPlayPrice.Value = price;
        if (textPlayFriendsPrice.Exists()) textPlayFriendsPrice.Value = price;
        if (Globals.gameTournament is not null)
        {
            // Set before the routine starts, because its first tick already subtracts this time.
            // Left at its default, the elapsed time would be enormous and the phases would run out
            // at once.
            startTime = UtcNow;
            StartRoutine(TournamentCountdown());
        }
        else if (tournamentTab.Exists()) tournamentTab.SetActive(false);
        float ban = MainMenuController.banTimer;
        // A banTimer of 0 means no ban; otherwise it holds the time the ban began, on the
        // TimeSinceStart scale. Begun at 100 and checked at 108, 100 - 108 + 15 leaves 7, so the
        // countdown runs; from 115 on it does not.
        if (ban > 0 && ban - (float)Time.TimeSinceStart + BanSeconds > 0) StartRoutine(BanCountdown());
        if (Globals.playerClanPendent is { IdStatus: UsuarioCla.StatusInvited } pending) OpenClanInvitation(pending);
        AnalyticsManager.Instance?.SendDesignEvent("Android_Free");
    }

    /// <summary>Whether a video can pay the play now; shows or hides the two video badges to match.</summary>
    public bool IsRewardAvailable()
    {
        // Both badges must be present for a video to be offered, even though each is shown or
        // hidden on its own below.
        bool badges = PlayByReward.Exists() && PlayFriendsByReward.Exists();
        bool available = AdsManager.Exists() && badges && Globals.playerCoins < Globals.gameQuickplayCost && Globals.isElegivelVideo;
        if (PlayByReward.Exists()) PlayByReward.SetActive(available);
        if (PlayFriendsByReward.Exists()) PlayFriendsByReward.SetActive(available);
        return available;
    }

    /// <summary>
    /// On the Roman map an eligible player takes the video road whatever the energy balance;
    /// elsewhere only when the balance is below the price. When the Roman test succeeds,
    /// IsRewardAvailable is skipped and the badges are not refreshed.
    /// </summary>
    private bool TakesVideoRoad()
    {
        bool roman = World.MapType == MapType.ROMA && AdsManager.Exists() && PlayByReward.Exists() && PlayFriendsByReward.Exists() && Globals.isElegivelVideo;
        return roman || IsRewardAvailable();
    }

    /// <summary>
    /// Also called by Rewarded after a video. By then isElegivelVideo is false, so the second pass
    /// skips the video road and sends the server request.
    /// </summary>
    public void OnClickPlay()
    {
        Quarnel.Audio.PlayClick();
        if (TakesVideoRoad())
        {
            PlayByVideo(PlayType.PlayRanked);
            return;
        }
        // Only reports the empty balance; the request below is still sent.
        if (Globals.playerCoins <= 0) AnalyticsManager.Instance?.OutOfEnergy(Globals.playerIdVantorGames);
        switch (World.MapType)
        {
            case MapType.ROMA:
                AnalyticsManager.Instance?.SendDesignEvent("Mapa:Roma|Modo:Ranqueado");
                SFS.Vantor?.RomaPlayRankedRequest();
                break;
            case MapType.CLASSIC:
                AnalyticsManager.Instance?.SendDesignEvent("Mapa:Classic|Modo:Ranqueado");
                SFS.Vantor?.ClassicoPlayRankedRequest();
                break;
        }
    }

    public void OnClickPlayFriends()
    {
        Quarnel.Audio.PlayClick();
        if (TakesVideoRoad())
        {
            PlayByVideo(PlayType.PlayWithFriends);
            return;
        }
        SFS.Vantor?.CreatePrivateRequestByEnergy();
    }

    /// <summary>
    /// The mode and the callback are both set before the video is requested, so they are in place
    /// whenever it ends. Maps other than CLASSIC use the Roman placement.
    /// </summary>
    private void PlayByVideo(PlayType mode)
    {
        if (!Globals.isElegivelVideo || !AdsManager.Exists()) return;
        SelectedPlayMode = mode;
        AdsManager.rewardVideoAction = Rewarded;
        AdsManager.RewardVideo(World.MapType == MapType.CLASSIC ? AdsManager.reward_android_classic_match : AdsManager.reward_android_roman_match);
    }

    // The video was watched: the reward, the player's data, and the play once more, now by energy.
    private void Rewarded()
    {
        // The calls are nested so that the player's data is fetched only after the reward call has
        // answered; the content of that first answer is ignored.
        ServerManager.instance.PlayerRewardByAd(Globals.playerId, _ =>
        {
            ServerManager.instance.GetUserData(Globals.playerId, reply =>
            {
                // An unreadable reply keeps the old player data, and the play still goes on.
                if (ReadUser(reply) is { } user) Globals.SetPlayerData(user);
                // Has to be cleared before the handler runs again, or the replay would ask for
                // another video. Coming after SetPlayerData, it holds whatever that call stored.
                Globals.isElegivelVideo = false;
                // The screen may be gone by the time the reply arrives. The shared data above is
                // updated all the same; only the replay is dropped.
                if (!this.Exists()) return;
                // Copied and reset first, so the handler runs with no play left pending.
                var mode = SelectedPlayMode;
                SelectedPlayMode = PlayType.None;
                if (mode == PlayType.PlayWithFriends) OnClickPlayFriends();
                else if (mode == PlayType.PlayRanked) OnClickPlay();
            });
        });
    }

    private static Usuario.UserData? ReadUser(string? reply)
    {
        if (string.IsNullOrWhiteSpace(reply)) return null;
        // Malformed or unsupported data is logged and becomes null, which the caller treats as
        // nothing new; other exceptions pass through.
        try { return WebJson.Deserialize<Usuario.UserData>(reply); }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            DebugablePrimitive.log("player data unreadable: " + e.Message, nameof(ScreenMainMenu));
            return null;
        }
    }

    public void OnClickRanking()
    {
        Quarnel.Audio.PlayClick();
        Open(PopupRanking);
    }

    public void OnClickTournament() => Open(PopupTournament);

    // Opened by name; a popup that is not there yet is logged, not thrown.
    private void Open(string popup)
    {
        try { PopupManager.instance.OpenPopup(popup, true); }
        catch (InvalidOperationException e) { log("no " + popup + ": " + e.Message); }
    }

    public void OnClickMoreGames()
    {
        Quarnel.Audio.PlayClick();
        AnalyticsManager.Instance?.ClickMaisJogos(0);
        OutsideLink.Open(Globals.MoreGamesURL);
    }

    /// <summary>"01 DIAS 02 HORAS 05 MIN 09 SEG"; the days only when there are some.</summary>
    public static string FormatRemaining(TimeSpan t)
    {
        // A time already past reads as all zeros. Hours are the part left after whole days, so 26
        // hours gives "01 DIAS 02 HORAS", and fractions of a second are cut off.
        if (t < TimeSpan.Zero) t = TimeSpan.Zero;
        var sb = new StringBuilder();
        if (t.Days > 0) sb.Append(t.Days.ToString("00", CultureInfo.InvariantCulture)).Append(" DIAS ");
        sb.Append(t.Hours.ToString("00", CultureInfo.InvariantCulture)).Append(" HORAS ");
        sb.Append(t.Minutes.ToString("00", CultureInfo.InvariantCulture)).Append(" MIN ");
        sb.Append(t.Seconds.ToString("00", CultureInfo.InvariantCulture)).Append(" SEG");
        return sb.ToString();
    }

    /// <summary>One pass of the countdown: the tab's text for the tournament's phase at this moment.</summary>
    public void TournamentTick()
    {
        var t = Globals.gameTournament;
        if (t is null) return;
        // What remained at HoraLogin is reduced by the time since startTime, so the device's own
        // date does not matter, only how far its clock has moved. With an end at 20:00, HoraLogin
        // 18:00 and 30 minutes elapsed, 1 hour 30 minutes remain.
        var elapsed = UtcNow - startTime;
        switch (t.Fase)
        {
            case Torneio.TorneioFase.Encerrado:
                ShowTab(TournamentOver);
                break;
            case Torneio.TorneioFase.EmAndamento:
                var toEnd = t.DataFim - t.HoraLogin - elapsed;
                ShowTab(TournamentEnds + FormatRemaining(toEnd));
                // The phase changes after the text is set, so this pass shows zeros and the next
                // one the closing message. It is written to the shared tournament object, not to a
                // copy.
                if (toEnd <= TimeSpan.Zero) t.Fase = Torneio.TorneioFase.Encerrado;
                break;
            case Torneio.TorneioFase.Pre:
                var toStart = t.DataInicio - t.HoraLogin - elapsed;
                ShowTab(TournamentStarts + FormatRemaining(toStart));
                // The next tick counts towards DataFim from the same startTime, which must not be
                // reset here.
                if (toStart <= TimeSpan.Zero) t.Fase = Torneio.TorneioFase.EmAndamento;
                break;
            default:
                if (tournamentTab.Exists()) tournamentTab.SetActive(false);
                break;
        }
    }

    private void ShowTab(string text)
    {
        if (textTournament.Exists()) textTournament.Value = text;
        if (tournamentTab.Exists()) tournamentTab.SetActive(true);
    }

    private IEnumerator TournamentCountdown()
    {
        while (true)
        {
            // Ticks before the first wait, so the tab has its text at once. The loop has no exit
            // of its own and goes on after the tournament is over.
            TournamentTick();
            yield return new WaitForSeconds(1);
        }
    }

    private IEnumerator BanCountdown()
    {
        // Elapsed seconds are cut to whole ones, which rounds the remainder up: 7.6 seconds in, 15
        // - 7 shows 8. Start only begins this while less than 15 have passed, so the count opens
        // at 1 or more.
        int t = (int)BanSeconds - (int)(Time.TimeSinceStart - MainMenuController.banTimer);
        if (banPanel.Exists()) banPanel.Transform.TweenLocalY(banPanelPosYShow, 0.5f);
        if (btJogarRank.Exists()) btJogarRank.Interactable = false;
        while (t > 0)
        {
            if (banText.Exists()) banText.Value = "Você desistiu. Aguarde " + t.ToString(CultureInfo.InvariantCulture) + "s";
            yield return new WaitForSeconds(1);
            t--;
        }
        if (banPanel.Exists()) banPanel.Transform.TweenLocalY(banPanelPosYHide, 0.5f);
        if (btJogarRank.Exists()) btJogarRank.Interactable = true;
        // Marks the ban as served, so Start does not count it again.
        MainMenuController.banTimer = 0;
    }

    private void OpenClanInvitation(UsuarioCla pending)
    {
        var popup = OlderClanUi.OpenMessage();
        // The closing text is joined straight onto the clan's name, so its translation must bring
        // its own leading space or punctuation. OpenMessage may give no popup, in which case
        // nothing is asked and the invitation stays pending.
        popup?.Configure(T(Keys.InviteTitle), T(Keys.InviteText) + " " + pending.Nome + T(Keys.InviteTextEnd),
            () => AnswerInvitation(pending, true), () => AnswerInvitation(pending, false), false, true);
    }

    // A missing reply leaves the popup open and the invitation waiting.
    private static void AnswerInvitation(UsuarioCla pending, bool accept)
    {
        // Shared by both answers. A non-zero code is shown as an error, and only an accepted
        // invitation with code 0 goes on to Joined.
        Action<string?> answered = reply =>
        {
            if (OlderClanUi.Read(reply) is not { } read) return;
            PopupManager.instance.ClosePopup(false);
            if (read.Code != 0) ScreenClan.ShowErrorCode(read.Code);
            else if (accept) OlderClanUi.Joined(new Cla { Id = pending.Id, IdEscudo = pending.IdEscudo, Nome = pending.Nome, Tag = pending.Tag, MembersAmount = pending.MembersAmount });
            // Reached for any readable reply, errors included, so the next Start does not ask
            // about the same invitation again.
            Globals.playerClanPendent = null;
        };
        // Accepting approves the player's own membership; declining is sent as the player's
        // removal from the clan.
        if (accept) ServerManager.instance.AnswerClanMember(new ClaMemberApprovalRequest { Id = pending.Id, IdParticipante = Globals.playerId, IsApproved = true }, answered);
        else ServerManager.instance.KickClanMember(new ClanRequest { IdClan = pending.Id, IdMember = Globals.playerId }, answered);
    }
}
