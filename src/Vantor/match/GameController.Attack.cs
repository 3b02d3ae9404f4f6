using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Multiplayer;
using Quarnel;

namespace Vantor.Zolt;

// A settled battle: the state, the event log, the board's effects, the end of the attack
// selection, the conquest with its follow-up slider, the elimination and the win.
public partial class GameController
{
    /// <summary>Effects and sounds play unless a fast attack is still running its earlier battles.</summary>
    private bool EffectsPlay => !FastMode || lastAttack;

    private static bool SoldierAnimation => LocalData.storage.TryGetValue(LocalServer.KeySoldierAnimation, out var v) && v is true;

    /// <summary>
    /// Applies one battle. The task is complete when the call returns; a failure stops the
    /// remaining steps of this response only and stays in the task.
    /// </summary>
    public Task AttackResponse(SFSObject origin, SFSObject target, List<int> attackDices, List<int> defenseDices, bool isConquest,
        int eliminatedPlayerId, int winnerObjectiveId)
    {
        try
        {
            ApplyAttack(origin, target, attackDices, defenseDices, isConquest, eliminatedPlayerId, winnerObjectiveId);
            return Task.CompletedTask;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log("The attack response stopped: " + e.Message);
            return Task.FromException(e);
        }
    }

    void IMatchClient.AttackResponse(SFSObject origin, SFSObject target, List<int> attackDices, List<int> defenseDices, bool conquest,
        int eliminatedPlayerId, int winnerObjectiveId) =>
        _ = AttackResponse(origin, target, attackDices, defenseDices, conquest, eliminatedPlayerId, winnerObjectiveId);

    private void ApplyAttack(SFSObject origin, SFSObject target, List<int> attackDices, List<int> defenseDices, bool isConquest,
        int eliminatedPlayerId, int winnerObjectiveId)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ArgumentNullException.ThrowIfNull(target);
        log(origin + " " + target + " " + isConquest + " " + eliminatedPlayerId.ToString(CultureInfo.InvariantCulture));
        var state = gs ?? throw new InvalidOperationException("no match state");
        var o = GameState.GetTO(origin);
        var t = GameState.GetTO(target);
        var tsOrigin = StateOf(origin);
        var tsTarget = StateOf(target);
        int a0 = tsOrigin?.amountArmy ?? 0, d0 = tsTarget?.amountArmy ?? 0;
        bool effects = EffectsPlay;

        if (effects && cameraShake.Exists()) cameraShake.ShakeCamera(BattleEffects.ShakeAmount(a0), 0.02f);
        if (chatPanel.Exists() && o is not null && t is not null) chatPanel.UpdateLogRollAttack(o, t, attackDices, defenseDices);

        state.OnAttack(origin, target, eliminatedPlayerId);
        int a1 = tsOrigin?.amountArmy ?? 0, d1 = tsTarget?.amountArmy ?? 0;

        if (!isConquest && a1 < a0 && useParticlesAnimations && effects && o is not null) LossEffect(a0 - a1, o.centerPosition);

        // Online labels count the dice pairs: the armies moved in after a conquest are no loss.
        // Offline the authority shows its own labels.
        if (IsPlayingOnline && troopLostFeedBackSystem.Exists() && o is not null && t is not null)
            troopLostFeedBackSystem.ShowArmiesLostFromDice(o.centerPosition, t.centerPosition, attackDices, defenseDices, true);

        UpdatePanelPlayer();
        SetMiniWaiting(false);
        bool won = HasWinner(winnerObjectiveId);
        if (!won) AI.Play(false);

        o?.Pulse();
        t?.Pulse();

        bool bothWrap = o is { isLongestTerritory: true } && t is { isLongestTerritory: true };
        if (useParticlesAnimations && effects && (FastMode || !SoldierAnimation) && o is not null && t is not null)
        {
            StartRoutine(ShootParticle(t.centerPosition, o.centerPosition));
            if (bothWrap) StartRoutine(ShootParticle(t.centerPositionOtherSide, o.centerPosition));
        }

        if (won)
        {
            ShowWinner(winnerObjectiveId);
            return;
        }

        if (!isConquest)
        {
            if (a1 == 1) EndOfAttackPair(o, t);
            if (d1 < d0 && useParticlesAnimations && effects && t is not null) LossEffect(d0 - d1, t.centerPosition);
            return;
        }

        SetTip(TipAttack);
        if (useParticlesAnimations && effects && t is not null)
        {
            var at = bothWrap ? t.centerPositionOtherSide : t.centerPosition;
            StartRoutine(ExplosionParticle(at, World.MapType == MapType.CLASSIC ? a0 : 21));
            if (tsOrigin?.owner?.zoltColor is { } colour) StartRoutine(ShowFlag(colour.color, t.centerPosition));
        }
        conquistou = true;
        UpdatePizza();

        if (!state.IsMyTurn)
        {
            if (eliminatedPlayerId != -1) ShowEliminationToLoser(state, eliminatedPlayerId);
            return;
        }
        if (eliminatedPlayerId != -1) ShowElimination(state, eliminatedPlayerId, effects);

        if (cameraHandler.Exists()) cameraHandler.canClickMap = false;
        int follow = BattleEffects.ConquestSliderMax(a1);
        if (follow == 0)
        {
            // The authority has moved the one army that may follow.
            EndOfAttackPair(o, t);
            if (cameraHandler.Exists()) cameraHandler.canClickMap = true;
            return;
        }
        if (footer.Exists() && o is not null) footer.ShowSlider(o, follow);
        if (scrollSnap.Exists()) scrollSnap.SnapToIndex(0);
    }

    /// <summary>The pair's attack is over: both territories go down and the board brightens.</summary>
    private void EndOfAttackPair(TerritoryObject? origin, TerritoryObject? target)
    {
        SetTip(TipAttack);
        origin?.Lower();
        target?.Lower();
        toOrigin = null;
        toTarget = null;
        OverlayOff(0.3f);
    }

    private TerritoryState? StateOf(SFSObject territoryObject) =>
        territoryObject.TryGetInteger(TerritoryState.KeyTerritory, out long id) && id is >= 0 and <= int.MaxValue ? gs?.GetTS((int)id) : null;

    /// <summary>Losses on the Roman map: 3 smoke, 2 a medium explosion, 1 a small one; elsewhere smoke.</summary>
    private void LossEffect(int loss, Vector3 at)
    {
        if (World.MapType != MapType.ROMA || loss >= 3) StartRoutine(SmokeParticle(at));
        else StartRoutine(ExplosionParticle(at, loss == 2 ? 11 : 1));
    }

    private void ShowElimination(GameState state, int eliminatedPlayerId, bool effects)
    {
        var winner = state.currentPlayer;
        var loser = state.GetPlayer(eliminatedPlayerId);
        if (effects && Sounds is { } sounds)
        {
            sounds.PlayAttackInferno();
            sounds.PlayFatalityClip();
            StartRoutine(TaskDelay(5, 2));
        }
        if (winner is null || loser is null) return;
        if (eliminatedPlayer.Exists()) eliminatedPlayer.SetText(winner, loser);
        if (IsPlayingOffline)
        {
            if (eliminatedAnimation.Exists() && winner.zoltColor is { } wc && loser.zoltColor is { } lc)
                eliminatedAnimation.StartRoutine(eliminatedAnimation.Show(wc.color, lc.color));
            if (eliminatedPlayer.Exists()) eliminatedPlayer.StartRoutine(eliminatedPlayer.Show(winner, loser));
        }
        if (container.Exists())
            foreach (var row in container.SceneObject.GetComponentsInChildren<PlayerSnippet>(true)) row.UpdatePlayerDead();
    }

    /// <summary>
    /// Another player's attack put out the player of this device: he is asked whether to watch
    /// or go home, online as offline, whoever attacked.
    /// </summary>
    private void ShowEliminationToLoser(GameState state, int eliminatedPlayerId)
    {
        if (state.currentPlayer is not { } winner || state.GetPlayer(eliminatedPlayerId) is not { } loser) return;
        // Offline the device is every human's: a human put out by a bot is told there, and asked once none is left.
        bool told = EliminatedPlayer.IsOutHere(state, loser) || (IsPlayingOffline && loser.isHuman);
        if (!told || !eliminatedPlayer.Exists()) return;
        eliminatedPlayer.SetText(winner, loser);
        eliminatedPlayer.StartRoutine(eliminatedPlayer.Show(winner, loser));
        if (container.Exists())
            foreach (var row in container.SceneObject.GetComponentsInChildren<PlayerSnippet>(true)) row.UpdatePlayerDead();
    }

    // ---------- Epic-battle header ----------

    public void ShowEpicAttackHeader(bool show)
    {
        if (show == isEpicBattle) return;
        isEpicBattle = show;
        if (headerTip.Exists()) headerTip.TweenAnchoredY(show ? HeaderTipHidden : HeaderTipShown, HeaderSlide);
        if (HeaderEpicBattle.Exists()) HeaderEpicBattle.TweenAnchoredY(show ? HeaderEpicShown : HeaderEpicHidden, HeaderSlide);
        if (Sounds is not { } sounds) return;
        if (show)
        {
            sounds.PlayAttackInferno();
            sounds.PlayEpicClip();
        }
        else sounds.PlayGamePlayClip();
    }

    // ---------- Effect routines ----------

    private static SceneObject? FirstIdle(List<SceneObject> pool)
    {
        foreach (var o in pool)
            if (o.Exists() && !o.ActiveSelf) return o;
        return null;
    }

    /// <summary>An explosion from the pool of its size, one unit above the point, for 2 s.</summary>
    public IEnumerator ExplosionParticle(Vector3 position, int effectMagnitude)
    {
        if (FirstIdle(BattleEffects.PoolFor(this, effectMagnitude)) is not { } explosion) yield break;
        explosion.Transform.Position = position + Vector3.UnitY;
        explosion.SetActive(true);
        Sounds?.PlayExplosionSFX();
        yield return new WaitForSeconds(2);
        if (explosion.Exists()) explosion.SetActive(false);
    }

    /// <summary>A shot from above the origin toward the target, for 1 s.</summary>
    public IEnumerator ShootParticle(Vector3 target, Vector3 origin)
    {
        if (FirstIdle(shootParticles) is not { } shot) yield break;
        Sounds?.PlayAttackSFX();
        shot.Transform.Position = origin + Vector3.UnitY;
        shot.Transform.LookAt(target, Vector3.UnitY);
        shot.Transform.LocalScale = Vector3.One;
        shot.SetActive(true);
        yield return new WaitForSeconds(1);
        if (shot.Exists()) shot.SetActive(false);
    }

    /// <summary>Smoke near the point, jittered on the board plane, for 1 s.</summary>
    public IEnumerator SmokeParticle(Vector3 position)
    {
        if (FirstIdle(smokeParticles) is not { } smoke) yield break;
        Sounds?.PlayExplosionSFX();
        var jitter = RandomSources.Cosmetic;
        smoke.Transform.Position = position + new Vector3(jitter.Range(-0.8f, 0.8f), 0, jitter.Range(-0.8f, 0.8f));
        smoke.SetActive(true);
        yield return new WaitForSeconds(1);
        if (smoke.Exists()) smoke.SetActive(false);
    }

    /// <summary>After 1 s a conquest flag in the conqueror's colour drops on the territory; the flag hides itself.</summary>
    public IEnumerator ShowFlag(Color winnerColor, Vector3 position)
    {
        yield return new WaitForSeconds(1);
        if (FirstIdle(conquistFlags) is not { } flag) yield break;
        flag.Transform.Position = position;
        if (flag.GetComponent<conquestEffect>() is { } effect) effect.winnerColor = winnerColor;
        flag.SetActive(true);
    }

    /// <summary>Waits, then with action 2 plays the fatality voice.</summary>
    public IEnumerator TaskDelay(int delayTime, int doAction)
    {
        yield return new WaitForSeconds(delayTime);
        if (doAction == 2) Sounds?.PlayFatalityVoiceSFX();
    }
}
