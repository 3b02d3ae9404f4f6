using System.Collections;
using System.Globalization;
using Engine;
using Engine.Tweens;
using Multiplayer;
using Quarnel;

namespace Vantor.Zolt;

// The authority's responses and the turn flow. Each entry point updates the match state, then
// the views in a fixed order, then lets the offline bots take their next step.
public partial class GameController
{
    [TextKey] public const string TipAttack = "GameClassic.Text.5";
    [TextKey] public const string TipMove = "GameClassic.Text.8";

    /// <summary>The armies of a card trade after <paramref name="x"/> earlier trades: 4, 6, 8, 10, 12, then 15, 20, 25 and on by five.</summary>
    public static int TradeInArmy(int x) => LocalServer.TradeBonus(x);

    /// <summary>Another player's move: online one off this device's turn, offline a bot's.</summary>
    private bool IsOtherPlayersMove => IsPlayingOffline ? gs?.currentPlayer is { isHuman: false } : gs is not { IsMyTurn: true };

    private static bool HasWinner(int winnerObjectiveId) => winnerObjectiveId >= 0;

    // ---------- New turn ----------

    public void StartNewTurnResponse(int currentPlayerIdVantor, List<int> turnArmy)
    {
        log(currentPlayerIdVantor.ToString(CultureInfo.InvariantCulture));
        newTurnsPending++;
        StartRoutine(NewTurn(currentPlayerIdVantor, turnArmy));
        // The routine has not applied anything yet: the save still shows the turn that just ended.
        SaveGame();
    }

    /// <summary>
    /// A new turn was announced and its routine has not applied it yet; an online layer holds the
    /// messages after it until then, or they would land on the turn before.
    /// </summary>
    public bool NewTurnPending => newTurnsPending > 0;
    private int newTurnsPending;

    private IEnumerator NewTurn(int currentPlayerIdVantor, List<int> turnArmy)
    {
        try
        {
            yield return new WaitUntil(() => gs is not null);
        }
        finally
        {
            // Also when the routine is stopped while it waits; nothing yields from here to the turn's start.
            newTurnsPending--;
        }
        var state = gs!;
        VantorUtil.ChangeTimeScale(TimeScale);
        roundCount++;
        if (cameraHandler.Exists())
        {
            cameraHandler.canClickMap = true;
            cameraHandler.canPan = true;
        }
        conquistou = false;
        if (footer.Exists() && footer.cardsOpened) footer.BtCloseCards();
        if (state.currentPlayer is null && panelFortifyTurn.Exists()) panelFortifyTurn.Show();
        if (!Prefs.HasKey(PrefFirstGame)) Prefs.SetString(PrefFirstGame, "1");

        state.StartNewTurn(currentPlayerIdVantor, turnArmy);
        CleanMap(false);

        bool offline = IsPlayingOffline;
        if (offline)
        {
            // Hot seat: the device shows the match as the player on turn sees it.
            try
            {
                state.thisPlayer = state.currentPlayer;
                if (state.currentPlayer is { } current) UpdateVisualCards(current, false, true);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log("Hot seat: " + e.Message);
            }
        }

        var player = state.currentPlayer;
        if (footer.Exists()) footer.HideSlider();
        if (chatPanel.Exists() && player is not null) chatPanel.UpdateLogRollNewTurn(player);
        UpdatePizza();
        if (footer.Exists())
        {
            footer.Refresh();
            if (offline) footer.UpdateCurrentPlayerLocal();
            else footer.UpdateCurrentPlayer();
        }
        UpdatePanelPlayer();
        if (chatPanel.Exists()) chatPanel.UpdateIsYourTurnAlert(state.IsMyTurn);

        AssignTurnIndex();
        RaisePoolContinent();

        int battleSound = 0;
        if (state.IsMyTurn)
        {
            int turn = roundCount;
            while (panelFortifyTurn.Exists() && panelFortifyTurn.isVisible) yield return null;
            while (offline && panelInfoCard.Exists() && panelInfoCard.isVisible) yield return null;
            // A wait can outlive its turn (the first-turn notice left open while the turn passed,
            // or all armies placed around it): the panel then belongs to no placement.
            if (panelNewArmies.Exists() && !winnerShown && roundCount == turn && state.IsMyTurn && state.phase == MatchPhase.Placement)
            {
                panelNewArmies.Show();
                panelNewArmies.SetText();
            }
            if (!offline)
            {
                SlideTip(true);
                battleSound = player?.battlesoundId ?? 0;
                if (battleSound == 0) battleSound = World.MapType == MapType.CLASSIC ? 1 : 2;
            }
        }
        else if (!offline)
        {
            SlideTip(false);
            battleSound = player?.battlesoundId ?? 0;
        }

        if (InventoryManager.instance?.GetBattleSoundById(battleSound) is { audioClip: { } clip }) Audio.Play(clip, 1f, 1f);

        if (offline) SlideTip(state.thisPlayer is { isHuman: true });

        AI.Play(true);
    }

    /// <summary>Raises the continent whose bonus must be placed next, if any.</summary>
    private void RaisePoolContinent()
    {
        if (turnArmyIndex >= 0 && turnArmyIndex < Continent.LIST.Count && mapController.Exists())
            StartRoutine(mapController.RaiseContinent(turnArmyIndex));
    }

    private void UpdatePizza()
    {
        if (!pizzaController.Exists()) return;
        pizzaController.UpdatePizza();
        pizzaController.UpdateCursor();
    }

    // ---------- Placement and phases ----------

    public void FortifyResponse(int territoryId, int amountArmy, int winnerObjectiveId)
    {
        log(territoryId.ToString(CultureInfo.InvariantCulture) + " " + amountArmy.ToString(CultureInfo.InvariantCulture));
        SetMiniWaiting(false);
        if (gs is not { } state) return;
        var ts = state.GetTS(territoryId);
        int added = ts is null ? 0 : amountArmy - ts.amountArmy;
        state.OnFortify(territoryId, amountArmy);

        var view = ViewOf(ts);
        view?.RefreshTerritory(false);
        if (footer.Exists()) footer.Refresh();
        if (chatPanel.Exists() && ts?.owner is { } owner) chatPanel.UpdateLogRollFortify(owner, ts.territory?.name ?? "", added);
        Sounds?.PlayFortifySFX();

        AssignTurnIndex();
        if (ts?.territory?.continent is { } continent && continent.id != turnArmyIndex && mapController.Exists())
            StartRoutine(mapController.LowerContinent(continent.id));

        bool won = HasWinner(winnerObjectiveId);
        if (!won)
        {
            RaisePoolContinent();
            UpdatePanelPlayer();
        }
        else
        {
            CleanMap(true);
            UpdatePanelPlayer();
            ShowWinner(winnerObjectiveId);
        }

        if (IsOtherPlayersMove) view?.Pulse();
        if (!won && state.turnArmy is { } pools && pools.Any(a => a > 0)) AI.Play(false);
    }

    private bool winnerShown;

    private void ShowWinner(int winnerObjectiveId)
    {
        log(winnerObjectiveId.ToString(CultureInfo.InvariantCulture));
        // A win can come in the middle of a placement: the turn's notices would stand behind the banner,
        // and a turn waiting on the first-turn notice must not bring its panel back.
        winnerShown = true;
        foreach (PopInPanel? panel in new PopInPanel?[] { panelNewArmies, panelFortifyTurn, panelInfoCard, panelAlertAttack, footer?.panelAlertObjective })
            if (panel.Exists()) panel.Dismiss();
        if (footer.Exists()) footer.ShowWinner(winnerObjectiveId);
        SlideTip(false);
        Sounds?.PlayVictoryClip();
    }

    public void AttackPhaseStartResponse()
    {
        log("");
        gs?.OnAttackPhaseStart();
        if (footer.Exists()) footer.Refresh();
        SetMiniWaiting(false);
        AI.Play(false);
    }

    public void AttackPhaseEndResponse()
    {
        log("");
        gs?.OnAttackPhaseEnd();
        if (footer.Exists()) footer.Refresh();
        foreach (var view in territoryObjects)
            if (view.Exists()) view.Lower();
        OverlayOff(0.3f);
        toOrigin = null;
        toTarget = null;
        UpdatePanelPlayer();
        SetMiniWaiting(false);
        AI.Play(false);
    }

    /// <summary>Lowers the selected pair and clears the selection.</summary>
    private void EndSelection()
    {
        if (toOrigin.Exists()) toOrigin.Lower();
        if (toTarget.Exists()) toTarget.Lower();
        toOrigin = null;
        toTarget = null;
        OverlayOff(0.3f);
    }

    // ---------- Moves ----------

    public void MoveResponse(SFSObject origin, SFSObject target, int winnerObjectiveId)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ArgumentNullException.ThrowIfNull(target);
        log(origin + " " + target);
        if (gs is not { } state) return;
        int moved = state.OnMove(origin, target);
        EndSelection();

        var from = GameState.GetTO(origin);
        var to = GameState.GetTO(target);
        if (chatPanel.Exists() && state.currentPlayer is { } current)
            chatPanel.UpdateLogRollMove(current, NameOf(origin), NameOf(target), moved);
        if (cameraHandler.Exists()) cameraHandler.canClickMap = true;
        SetMiniWaiting(false);
        if (state.IsMyTurn && footer.Exists()) footer.HideSlider();
        Sounds?.PlayMoveTroopsSFX();
        if (state.phase == MatchPhase.Attack) SetTip(TipAttack);
        else if (state.phase == MatchPhase.Move) SetTip(TipMove);

        if (IsOtherPlayersMove)
        {
            from?.Pulse();
            to?.Pulse();
        }
        if (HasWinner(winnerObjectiveId)) ShowWinner(winnerObjectiveId);
        else AI.Play(false);
    }

    private static string NameOf(SFSObject territoryObject) =>
        territoryObject.TryGetInteger(TerritoryState.KeyTerritory, out long id) && id is >= 0 and <= int.MaxValue
            ? Territory.Get((int)id)?.name ?? ""
            : "";

    // ---------- Cards ----------

    public void CardsResponse(int cardsCount, int playerVantorId, List<int>? cards)
    {
        log(cardsCount.ToString(CultureInfo.InvariantCulture) + " " + playerVantorId.ToString(CultureInfo.InvariantCulture));
        if (gs?.GetPlayer(playerVantorId) is not { } player) return;
        if (player.cardCount < cardsCount)
        {
            if (chatPanel.Exists()) chatPanel.UpdateLogRollCard(player);
            conquistou = true;
        }
        player.cardCount = cardsCount;
        UpdatePanelPlayer();
        SetMiniWaiting(false);
        if (cards is null) return;
        player.cards = new List<Territory>();
        foreach (int id in cards)
            if (id >= 0 && id <= Territory.Wildcard2Id && Territory.Get(id) is { } card) player.cards.Add(card);
        UpdateVisualCards(player, conquistou, false);
    }

    void IMatchClient.CardsResponse(int cardCount, int playerIdVantor, List<int> cardIds) => CardsResponse(cardCount, playerIdVantor, cardIds);

    /// <summary>Rebuilds the shown hand from a player's cards.</summary>
    public void UpdateVisualCards(Player player, bool showPlusOne, bool newTurn)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (cardAmountText.Exists()) cardAmountText.Value = player.cards.Count.ToString(CultureInfo.InvariantCulture);
        bool offline = IsPlayingOffline;
        bool humanOnTurn = gs?.currentPlayer is { isHuman: true };
        // One key per seat colour, not per name: the settings file must not grow with every new name.
        string glowKey = PrefShowGlowCard + (gs?.currentPlayer?.zoltColor?.id ?? -1).ToString(CultureInfo.InvariantCulture);

        if (showPlusOne)
        {
            if (!offline) PlayPlusOne();
            else if (humanOnTurn) Prefs.SetInt(glowKey, 1);
        }

        if (newTurn && humanOnTurn)
        {
            bool glow = offline && Prefs.GetInt(glowKey) == 1;
            SetCardGlow(glow);
            if (glow) Prefs.SetInt(glowKey, 0);
        }

        // One tip at a time, and only about the hand of the player whose turn it is: a resume
        // sends every hand, and a second show while the tip is up would stack it.
        if (gs is { phase: MatchPhase.Move } && !showPlusOne && humanOnTurn && gs.currentPlayer?.idVantor == player.idVantor
            && panelInfoCard.Exists() && !panelInfoCard.isVisible)
            panelInfoCard.Show();

        RebuildHand(player);
    }

    private void SetCardGlow(bool on)
    {
        if (!glowCard.Exists()) return;
        glowCard.SceneObject.SetActive(on);
        if (glowCard.GetComponent<GlowCard>() is { } g) g.Enabled = on;
    }

    /// <summary>Online: the cards button glows and a "+1" badge bounces, then both fade out.</summary>
    private void PlayPlusOne()
    {
        if (glowCard.Exists())
        {
            var glow = glowCard;
            glow.SceneObject.SetActive(true);
            glow.TweenAlpha(1, 0.3f).OnComplete(() =>
                glow.TweenAlpha(0.5f, 0.1f).OnComplete(() => glow.TweenAlpha(1, 0.1f)));
        }
        if (!maisUmImage.Exists()) return;
        var badge = maisUmImage;
        badge.SceneObject.SetActive(true);
        badge.Transform.LocalScale = System.Numerics.Vector3.One;
        badge.TweenAlpha(1, 0.3f);
        badge.Transform.TweenLocalScale(1.3f, 0.5f).SetLoops(4, LoopType.PingPong).OnComplete(() =>
        {
            badge.TweenAlpha(0, 0.3f).OnComplete(() => badge.SceneObject.SetActive(false));
            if (glowCard.Exists())
            {
                var glow = glowCard;
                glow.TweenAlpha(0, 0.3f).OnComplete(() => glow.SceneObject.SetActive(false));
            }
        });
    }

    private void RebuildHand(Player player)
    {
        if (containerCards.Exists())
        {
            foreach (var child in containerCards.Children.ToList()) SceneObject.Destroy(child.SceneObject);
            if (territoryCard.Exists())
                foreach (var card in player.cards)
                {
                    var view = SceneObject.Instantiate(territoryCard, containerCards);
                    view.SceneObject.SetActive(true);
                    view.SetCard(card);
                }
        }
        TerritoryCard.selectedCards.Clear();
    }

    /// <summary>Every row of the players panel refreshes itself while the panel is shown.</summary>
    public void UpdatePanelPlayer()
    {
        if (!container.Exists() || !container.SceneObject.ActiveInHierarchy) return;
        foreach (var row in container.SceneObject.GetComponentsInChildren<PlayerSnippet>()) row.UpdatePlayer();
    }

    public void TradeInCardsResponse(SFSArray territories, int bonusArmy, List<int> wildcards)
    {
        ArgumentNullException.ThrowIfNull(territories);
        log(bonusArmy.ToString(CultureInfo.InvariantCulture));
        if (footer.Exists()) footer.BtCloseCards();
        if (gs is not { } state) return;
        state.OnTradeInCards(territories, bonusArmy, wildcards);
        if (footer.Exists()) footer.Refresh();
        SetMiniWaiting(false);
        if (footer.Exists()) footer.SetInfoTradeText();
        UpdatePanelPlayer();
        AI.TradeInCards(bonusArmy);
        if (!state.IsMyTurn) return;
        if (state.thisPlayer is { } me) RebuildHand(me);
        if (cardAmountText.Exists()) cardAmountText.Value = (state.currentPlayer?.cards.Count ?? 0).ToString(CultureInfo.InvariantCulture);
        if (footer.Exists() && footer.buttonCloseCards.Exists()) footer.buttonCloseCards.Interactable = true;
        if (panelNewArmies.Exists()) panelNewArmies.TradeText(bonusArmy);
    }

    // ---------- Online notices ----------

    public void CountdownUpdate(int cd)
    {
        if (footer.Exists()) footer.RefreshTimer(cd);
    }

    public void PlayerDisconnectedResponse(int disconnectedPlayerId)
    {
        if (gs?.DisconectPlayer(disconnectedPlayerId) is not { } p) return;
        if (!chatPanel.Exists()) return;
        chatPanel.UpdateLogRollDisconnect(p);
        chatPanel.UpdateChatRoll(null, p.zoltColor?.color ?? Color.White, ZoltChatPanel.PresenceLine(p, returned: false));
    }

    public void OtherReconnectResponse(int reconnectedPlayerId)
    {
        if (gs?.GetPlayer(reconnectedPlayerId) is not { } p) return;
        p.isDisconnected = false;
        if (chatPanel.Exists())
        {
            chatPanel.UpdateLogRollReconnect(p);
            chatPanel.UpdateChatRoll(null, p.zoltColor?.color ?? Color.White, ZoltChatPanel.PresenceLine(p, returned: true));
        }
        if (IsPlayingOnline && footer.Exists()) footer.UpdateCurrentPlayer();
    }

    /// <summary>After a saved match has been resumed: the bar, the trade table and the players panel.</summary>
    public void FooterUpdate()
    {
        log("");
        if (footer.Exists())
        {
            footer.Refresh();
            footer.SetInfoTradeText();
        }
        UpdatePanelPlayer();
    }

    // ---------- Offline save ----------

    /// <summary>
    /// Writes the offline save of the current map from the match state and the offline
    /// authority. Before the first turn there is nothing to save; online there is no offline
    /// authority. Any failure keeps the previous save.
    /// </summary>
    public void SaveGame()
    {
        if (gs is not { currentPlayer: not null } state || SERVER is not LocalServer server) return;
        try
        {
            var save = Save.Write(state, server, roundCount, World.MapType);
            if (save.thisTurn < 0) return;
            if (!LocalData.Set(Save.StoreKey(World.MapType), Save.Encode(save)))
            {
                log("The save was not written: the disk refused it");
                return;
            }
            log("save " + Save.StoreKey(World.MapType) + " round " + save.round.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log("The save was not written: " + e.Message);
        }
    }
}
