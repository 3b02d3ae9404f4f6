/*
 * Runs the end-of-match screen as one coroutine, StartScreen, launched by Start. Online it first
 * waits for PlayerPackage to be filled from elsewhere; then it picks the title block, builds the
 * cards from the game state and those results, animates them and clears the package.
 * resultsTimedOut must be settled before BuildCards, because both it and EndGameSnippet.Configure
 * read the flag. The cards call back into ShowObjective, and OnClickCloseObjective undoes it;
 * these two work apart from the coroutine.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Quarnel;

namespace Vantor.Zolt;

/// <summary>
/// The end-of-match screen, shown by the action bar after the winner banner: a title, one
/// result card per player in turn order and the objective viewer. It counts finished and won
/// matches once, when it first starts. Online it waits for the server's results, but only for
/// <see cref="ResultsTimeout"/> seconds; then it shows the cards without points.
/// </summary>
public partial class EndGameController : MyDebugableComponent
{
    public const string MatchesFinalized = "matchesFinalized";
    public const string MatchesWon = "matchesWon";
    /// <summary>
    /// The same tag must be given when showing and when hiding the waiting animation.
    /// </summary>
    public const string WaitingTag = "EndGameController";
    [TextKey] public const string ObjectiveOf = "GameClassic.EndGame.Text.3";
    [TextKey] public const string ObjectiveFirstString = "Objective.General.FirstString";

    /// <summary>Seconds of real time the online screen waits for the results.</summary>
    public const float ResultsTimeout = 20f;

    /// <summary>
    /// Accessor over the slot below; PlayerPackage goes through it, so both see the same value.
    /// </summary>
    private static Dictionary<int, EndGamePlayerPackage>? playerPackage { get => playerPackageSlot.Value; set => playerPackageSlot.Value = value; }
    private static readonly HostLocal<Dictionary<int, EndGamePlayerPackage>?> playerPackageSlot = new();

    /// <summary>The online results by idVantor; null until "endGame" arrives and again once shown.</summary>
    public static Dictionary<int, EndGamePlayerPackage>? PlayerPackage
    {
        get => playerPackage;
        set => playerPackage = value;
    }

    /// <summary>
    /// activateEndGameText shows one of these, with DefaultScreen standing in for a missing
    /// variant.
    /// </summary>
    public SceneObject? DefaultScreen, WinOfflineScreen, LossOfflineScreen, OnlineScreen;
    public CanvasGroup? cg;
    public SceneObject? endGameSnippetTemplate, endGameSnippetTemplateClassic;
    public List<SceneObject> disableOnEndGame = new();
    public Transform? horizontalLayout;
    public EndGameSnippet? panelBottom;
    public List<SceneObject> ShowOnOffline = new();
    /// <summary>
    /// Cards in build order, without the bottom panel. Online with results, a card's position here
    /// is its indicePlayer, which DragRatingIcon uses as its index; reordering or removing entries
    /// would break that link.
    /// </summary>
    public List<EndGameSnippet> endGameSnippets = new();
    public List<Transform> ratingButtons = new();
    /// <summary>
    /// True while the screen covers the board; EndGameSnippet clears it to show the map and sets it
    /// again on return.
    /// </summary>
    public bool blockMap;
    public SceneObject? alphaObjective;
    public RectTransform? panelObjective;
    public Text? objectiveText;
    public Image? objctiveBorderColor;
    public Transform? ratingButtonsGroup;
    public Text? titleTextTM;
    public Transform? logo;
    public SceneObject? rankingSubtitle;
    public Text? playerRank, playerPoints;

    /// <summary>The online results did not come in time; the cards show no points.</summary>
    public bool resultsTimedOut;

    /// <summary>
    /// Keeps a repeated Start from running the coroutine twice, which would count the match again
    /// and add a second set of cards.
    /// </summary>
    private bool started;

    protected override void Start()
    {
        if (started) return;
        started = true;
        StartRoutine(StartScreen());
    }

    private static bool Offline => GameController.IsPlayingOffline;

    private IEnumerator StartScreen()
    {
        blockMap = true;
        foreach (var o in disableOnEndGame)
            if (o.Exists()) o.SetActive(false);

        // Offline there are no emblems to give and the online title is not used, so the holders of
        // both are hidden.
        if (Offline)
        {
            HideParent(ratingButtonsGroup);
            HideParent(titleTextTM?.Transform);
        }
        else if (PlayerPackage is null)
        {
            ServerManager.instance.ShowWaitingAnim(WaitingTag);
            // Unscaled time keeps the limit in real seconds even if the game's time scale is
            // changed or zero.
            double until = Time.UnscaledTime + ResultsTimeout;
            while (PlayerPackage is null && Time.UnscaledTime < until) yield return null;
            // Tested again because the loop also ends when results arrive. If they were there
            // before the wait, this branch is skipped and the flag stays false.
            resultsTimedOut = PlayerPackage is null;
            ServerManager.instance.HideWaitingAnim(WaitingTag);
        }

        if (Offline)
        {
            foreach (var o in ShowOnOffline)
                if (o.Exists()) o.SetActive(true);
        }
        else RequestUnseenAchievements();

        activateEndGameText();

        if (cg.Exists()) cg!.TweenAlpha(1f, 0.2f).SetUnscaled();

        // Must follow the wait, since it reads the results, and precede the loop below, which
        // animates the cards it adds.
        BuildCards();

        // The loop pauses between cards, so the list must not change meanwhile or the enumeration
        // throws. Each slide lasts 0.3 seconds and the next starts after 0.1, so they overlap.
        foreach (var card in endGameSnippets)
        {
            card.AnimaCard();
            yield return new WaitForSeconds(0.1f);
        }
        yield return new WaitForSeconds(0.2f);

        if (Offline && logo.Exists())
        {
            logo!.SceneObject.SetActive(true);
            logo.TweenLocalScale(1.3f, 0.1f).SetEase(EaseType.Linear)
                .OnComplete(() => logo.TweenLocalScale(1f, 0.1f).SetEase(EaseType.OutQuad));
        }

        foreach (var button in ratingButtons)
        {
            if (!button.Exists()) continue;
            var b = button;
            // Grows to double size, then the completion callback brings it back to 1 while the
            // next button starts.
            b.TweenLocalScale(2f, 0.1f).SetEase(EaseType.Linear).OnComplete(() => b.TweenLocalScale(1f, 0.1f).SetEase(EaseType.OutQuad));
            yield return new WaitForSeconds(0.1f);
        }

        // The package is static and outlives this screen; left in place, the next online match
        // would show these results without waiting.
        PlayerPackage = null;
        yield return new WaitForSeconds(3f);
        // An inactive holder, such as the one hidden offline, gets no nudge.
        if (ratingButtonsGroup.Exists() && ratingButtonsGroup!.Parent is { } parent && parent.SceneObject.ActiveInHierarchy)
        {
            // The resting height is read once, so the swings do not drift: from 100 it goes to 115
            // and 85, four times, then back to 100.
            float y = parent.LocalPosition.Y;
            for (int i = 0; i < 4; i++)
            {
                yield return MoveY(parent, y + 15, 0.1f);
                yield return new WaitForSeconds(0.1f);
                yield return MoveY(parent, y - 15, 0.1f);
                yield return new WaitForSeconds(0.1f);
            }
            yield return MoveY(parent, y, 0.1f);
            parent.LocalPosition = parent.LocalPosition with { Y = y };
        }
    }

    /// <summary>The achievements the player has not seen yet, each queued for its toast.</summary>
    private static void RequestUnseenAchievements()
    {
        // The map type decides both which request is sent and the second argument to Show, 2 for
        // Roma and 1 otherwise.
        bool roman = World.MapType == MapType.ROMA;
        void Queue(string? reply)
        {
            foreach (int id in AchievementManager.AchievementIds(reply)) AchievementManager.Show(id, roman ? 2 : 1);
        }
        if (roman) ServerManager.instance.GetUnseenRomanAchievements(Queue);
        else ServerManager.instance.GetUnseenAchievements(Queue);
    }

    /// <summary>
    /// Lets a coroutine yield on a move, resuming once the tween is no longer active.
    /// </summary>
    private static IEnumerator MoveY(Transform t, float y, float seconds)
    {
        var tween = t.TweenLocalY(y, seconds);
        while (tween.IsActive) yield return null;
    }

    private static void HideParent(Transform? t)
    {
        if (t.Exists() && t!.Parent is { } p) p.SceneObject.SetActive(false);
    }

    /// <summary>The counters of the rate-us prompt, then the title block of the result.</summary>
    public void activateEndGameText()
    {
        var gs = GameController.Instance?.gs;
        // Each call adds one, so this method must run once per match; the started guard in Start
        // ensures that for the coroutine.
        Storage.Save(MatchesFinalized, Storage.Load<int>(MatchesFinalized, FormatType.Prefs) + 1, null, FormatType.Prefs);
        // The winner is the game state's currentPlayer; with no game state this is false.
        bool humanWon = gs?.currentPlayer is { isHuman: true };
        // Only offline wins are counted here, while finished matches count in both modes.
        if (Offline && humanWon)
            Storage.Save(MatchesWon, Storage.Load<int>(MatchesWon, FormatType.Prefs) + 1, null, FormatType.Prefs);

        var chosen = !Offline ? OnlineScreen : humanWon ? WinOfflineScreen : LossOfflineScreen;
        // A missing variant falls back to the default block; otherwise the default is switched off
        // so that two titles do not overlap.
        if (!chosen.Exists()) chosen = DefaultScreen;
        else if (DefaultScreen.Exists() && DefaultScreen!.ActiveSelf) DefaultScreen.SetActive(false);
        if (chosen.Exists()) chosen!.SetActive(true);
    }

    private void BuildCards()
    {
        var gs = GameController.Instance?.gs;
        if (gs is null) return;
        var template = World.MapType == MapType.ROMA ? endGameSnippetTemplate : endGameSnippetTemplateClassic;
        // If the map's own template is not set, the other one is used, the classic first.
        template ??= endGameSnippetTemplateClassic ?? endGameSnippetTemplate;
        var results = PlayerPackage;
        if (Offline || resultsTimedOut)
        {
            if (rankingSubtitle.Exists()) rankingSubtitle!.SetActive(false);
            // The -1 values mean no data: objective -1 leaves the player's objective as it is, and
            // the last -1, the card index, keeps the card from taking emblems.
            foreach (var p in gs.players)
                AddCard(template)?.Configure(p, -1, -1, -1, -1, -1, "", -1);
            return;
        }
        foreach (var p in gs.players)
        {
            // A player without an entry in the results gets no card.
            if (results is null || !results.TryGetValue(p.idVantor, out var r)) continue;
            // The own player goes to the bottom panel, which is not added to the list and gets
            // index -1. Without a panel, an ordinary card is made instead.
            if (gs.thisPlayer is { } me && p.idVantor == me.idVantor && panelBottom.Exists())
            {
                panelBottom!.SceneObject.SetActive(true);
                panelBottom.Configure(p, r.points, r.rankingPoints, r.rank, r.objectiveId, r.patent, r.lastUpdateTime, -1);
                continue;
            }
            // Read before AddCard appends, so it equals the new card's position: with two cards
            // present, the third gets 2.
            int index = endGameSnippets.Count;
            AddCard(template)?.Configure(p, r.points, r.rankingPoints, r.rank, r.objectiveId, r.patent, "", index);
            SetRankTexts(r);
        }
    }

    /// <summary>
    /// Returns null when the template, the layout or the card component is missing; callers then
    /// skip Configure through the null check.
    /// </summary>
    private EndGameSnippet? AddCard(SceneObject? template)
    {
        if (!template.Exists() || !horizontalLayout.Exists()) return null;
        var o = SceneObject.Instantiate(template!, horizontalLayout);
        o.SetActive(true);
        var card = o.GetComponent<EndGameSnippet>();
        if (card is null) return null;
        endGameSnippets.Add(card);
        return card;
    }

    private void SetRankTexts(EndGamePlayerPackage r)
    {
        string points = r.rankingPoints.ToString(System.Globalization.CultureInfo.InvariantCulture) + " "
                        + LanguageManager.TextById(EndGameSnippet.RankingPointsWord);
        // With both texts, rank and points are split between them. With only playerPoints they
        // share it: rank 3 and 250 points give "3° - 250 " and the points word.
        if (playerPoints.Exists() && playerRank.Exists())
        {
            playerPoints!.Value = points;
            playerRank!.Value = Globals.GetOrdinalNumber(r.rank, 'a') + " " + LanguageManager.TextById(EndGameSnippet.RankingWord);
        }
        else if (playerPoints.Exists())
            playerPoints!.Value = r.rank.ToString(System.Globalization.CultureInfo.InvariantCulture) + "° - " + points;
    }

    /// <summary>The objective viewer: whose objective it was and its text, framed in the player's colour.</summary>
    public void ShowObjective(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        Audio.Play("Click");
        SoundController.Instance?.PlayObjectiveTurnSFX();
        if (objectiveText.Exists()) objectiveText!.Value = ObjectiveLine(player);
        if (objctiveBorderColor.Exists()) objctiveBorderColor!.Color = player.zoltColor?.color ?? Color.White;
        if (alphaObjective.Exists()) alphaObjective!.SetActive(true);
        // Without a panel the text and backdrop are still shown; only the opening animation is
        // skipped.
        if (!panelObjective.Exists()) return;
        panelObjective!.TweenLocalScale(1f, 0.5f).SetUnscaled();
        if (panelObjective.GetComponent<CanvasGroup>() is { } group) group.TweenAlpha(1f, 0.3f).SetUnscaled();
    }

    /// <summary>
    /// "Objective of" + name + the objective. A text that opens with the shared first phrase
    /// continues the sentence after the name; any other text follows on a line of its own.
    /// </summary>
    public static string ObjectiveLine(Player player)
    {
        string lead = (LanguageManager.TextById(ObjectiveOf) ?? "").Trim();
        string first = (LanguageManager.TextById(ObjectiveFirstString) ?? "").Trim();
        string text = player.objective?.text ?? "";
        string name = player.GetName;
        // With lead "Objective of", name "Ana", first phrase "You must" and text "You must hold
        // Asia", the result is "Objective of Ana hold Asia"; the space comes from the text. The
        // length check matters because every text starts with an empty phrase, which would drop
        // the colon and line break.
        if (first.Length > 0 && text.StartsWith(first, StringComparison.Ordinal))
            return lead + " " + name + text[first.Length..];
        return lead + " " + name + ":\n" + text;
    }

    public void OnClickCloseObjective()
    {
        Audio.Play("Click");
        // With no panel to shrink there is no completion to wait for, so the backdrop is hidden at
        // once.
        if (!panelObjective.Exists())
        {
            if (alphaObjective.Exists()) alphaObjective!.SetActive(false);
            return;
        }
        // The backdrop goes only when the shrink completes, so it stays behind the panel during
        // the animation.
        panelObjective!.TweenLocalScale(0f, 0.5f).SetUnscaled()
            .OnComplete(() => { if (alphaObjective.Exists()) alphaObjective!.SetActive(false); });
        if (panelObjective.GetComponent<CanvasGroup>() is { } group) group.TweenAlpha(0f, 0.3f).SetUnscaled();
    }
}
