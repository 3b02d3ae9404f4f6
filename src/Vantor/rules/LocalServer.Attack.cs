using System.Collections;
using System.Globalization;

namespace Vantor.Zolt;

// Attacks: the request, the battle routine that paces one battle, the settlement of
// conquest and elimination, the end of an attack presentation and of the attack phase.
public sealed partial class LocalServer
{
    // The battle between its acceptance and its application; nothing else may change the board meanwhile.
    private BattleResult? pendingBattle;
    private int battlesApplied;

    /// <summary>A battle has been accepted and is being shown; it is applied when the presentation ends.</summary>
    public bool IsBattleRunning => pendingBattle is not null;

    /// <summary>
    /// One battle, or for a human in fast mode battles one after the other until the attack is
    /// decided: the origin is down to one army, the target has fallen, or a battle was refused
    /// or changed nothing.
    /// </summary>
    public void AttackRequest(int originId, int targetId)
    {
        bool human = currentPlayer?.isHuman ?? false;
        if (human) controller.onHumanAttack = true;
        var origin = GetTS(originId);
        var target = GetTS(targetId);

        if (!human || !FastMode)
        {
            controller.StartRoutine(Battle(origin, target));
            return;
        }

        battles.BeginFastAttack();
        while (true)
        {
            int applied = battlesApplied;
            int before = origin?.amountArmy ?? 0, targetBefore = target?.amountArmy ?? 0;
            var owner = target?.owner;
            controller.StartRoutine(Battle(origin, target));
            // Each fast battle settles before its routine first yields; one that did not settle was refused.
            if (battlesApplied == applied || origin is null || target is null) return;
            if (origin.amountArmy == before && target.amountArmy == targetBefore && ReferenceEquals(target.owner, owner)) return;
            if (origin.amountArmy < 2 || target.amountArmy <= 0 || ReferenceEquals(target.owner, origin.owner)) return;
        }
    }

    /// <summary>Why this attack is refused, in the order of the checks; null when it is allowed.</summary>
    private string? AttackRefusal(TerritoryState? origin, TerritoryState? target)
    {
        if (winner is not null) return " tentou atacar depois do fim da partida.";
        if (origin is null || target is null) return " tentou fazer um ataque com um território que não está no mapa.";
        if (!IsCurrent(origin.owner)) return " tentou fazer um ataque a partir de um território que não o pertence.";
        if (IsCurrent(target.owner)) return " tentou fazer um ataque em um território dele próprio.";
        if (origin.amountArmy < 2)
            return " tentou fazer um ataque a partir de um território que possui apenas "
                + origin.amountArmy.ToString(CultureInfo.InvariantCulture) + " exército.";
        if (turnPhase != MatchPhase.Attack) return " tentou fazer um ataque fora da fase de ataque.";
        if (conquerorTerritory is not null) return " tentou fazer um ataque enquanto deveria fazer uma realocação pós-ataque.";
        if (!origin.territory!.neighbours.Contains(target.territory!)) return " tentou fazer um ataque a um território que não faz fronteira.";
        return null;
    }

    /// <summary>
    /// Validates, rolls and settles one battle, lets the match client present it and applies it
    /// when the presentation ends. Fast mode and bots have no wait before the battle is
    /// applied, so their battles settle within the starting call.
    /// </summary>
    private IEnumerator Battle(TerritoryState? origin, TerritoryState? target)
    {
        // The previous battle's dice still roll: that battle answers, this request is dropped.
        bool rolling = battles.DiceRolling();
        bool human = currentPlayer?.isHuman ?? false;
        if (rolling) yield break;
        if (pendingBattle is not null)
        {
            log(Cheat + "[LocalServer.OnAttack] " + Name + " tentou atacar durante outra batalha.");
            yield break;
        }
        if (AttackRefusal(origin, target) is { } why)
        {
            log(Cheat + "[LocalServer.OnAttack] " + Name + why);
            if (human) controller.onHumanAttack = false;
            yield break;
        }

        var o = origin!;
        var t = target!;
        controller.SetPhaseButtonInteractable(false);
        var result = RollBattle(o, t);
        SetAttackResults(o, t, result);
        pendingBattle = result;
        var show = new BattleShow(o, t, result, Math.Max(0, o.amountArmy - result.amountAttackArmyLoss),
            Math.Max(0, t.amountArmy - result.amountDefenseArmyLoss), human, FastMode);
        try
        {
            var presentation = battles.Present(show);
            try
            {
                while (presentation.MoveNext()) yield return presentation.Current;
            }
            finally
            {
                (presentation as IDisposable)?.Dispose();
            }
            ResumeAtackEvent(o, t, result);
        }
        finally
        {
            // A battle whose routine ends before it is applied (its scene closed) leaves the board as it was.
            if (ReferenceEquals(pendingBattle, result)) pendingBattle = null;
        }

        var aftermath = battles.Aftermath(show);
        try
        {
            while (aftermath.MoveNext()) yield return aftermath.Current;
        }
        finally
        {
            (aftermath as IDisposable)?.Dispose();
        }
    }

    /// <summary>The attacker rolls one die fewer than his armies, at most three, then the defender one per army, at most three.</summary>
    internal BattleResult RollBattle(TerritoryState origin, TerritoryState target)
    {
        var result = new BattleResult();
        int attack = Math.Min(BattleResult.MaxDice, origin.amountArmy - 1);
        int defense = Math.Min(BattleResult.MaxDice, target.amountArmy);
        for (int i = 0; i < attack; i++) result.dicesAttack.Add(DiceRoll());
        for (int i = 0; i < defense; i++) result.dicesDefense.Add(DiceRoll());
        return result;
    }

    /// <summary>
    /// Decides the battle without touching the board: the losses, whether the target falls
    /// and whether that takes the defender's last territory. The board changes only when the
    /// battle is applied.
    /// </summary>
    public void SetAttackResults(TerritoryState tsOrigin, TerritoryState tsTarget, BattleResult result)
    {
        ArgumentNullException.ThrowIfNull(tsOrigin);
        ArgumentNullException.ThrowIfNull(tsTarget);
        ArgumentNullException.ThrowIfNull(result);
        result.Calcule();
        result.Pad();
        if (tsTarget.amountArmy - result.amountDefenseArmyLoss > 0) return;
        result.isConquest = true;
        result.eliminated = tsTarget.owner is { } defender && CountHeld(defender) < 2;
    }

    /// <summary>
    /// Applies a settled battle and answers it: the losses; on a conquest the new owner, the
    /// eliminated defender's cards and the armies that follow (one at once, or a pending move
    /// when the origin can send more); then the victory test. Only the battle this authority
    /// is presenting is accepted.
    /// </summary>
    public void ResumeAtackEvent(TerritoryState tsOrigin, TerritoryState tsTarget, BattleResult result)
    {
        if (result is null || !ReferenceEquals(result, pendingBattle) || !territoryStates.Contains(tsOrigin) || !territoryStates.Contains(tsTarget))
        {
            log(Cheat + "[LocalServer.ResumeAtackEvent] " + Name + " tentou aplicar uma batalha que não foi travada.");
            return;
        }
        pendingBattle = null;
        battlesApplied++;

        var attacker = currentPlayer!;
        var defender = tsTarget.owner;
        tsOrigin.amountArmy = Math.Max(0, tsOrigin.amountArmy - result.amountAttackArmyLoss);
        tsTarget.amountArmy = Math.Max(0, tsTarget.amountArmy - result.amountDefenseArmyLoss);

        if (result.isConquest)
        {
            result.winner = (result.eliminated && attacker.objective?.target is { } colour && ReferenceEquals(colour, defender?.zoltColor))
                || attacker.CheckObjective(territoryStates);

            tsTarget.owner = tsOrigin.owner;
            hasConquerATerritory = true;
            if (result.eliminated && defender is not null)
            {
                defender.isEliminated = true;
                foreach (var card in defender.cards)
                    if (attacker.cards.Count <= 4 && !attacker.cards.Contains(card)) attacker.cards.Add(card);
                attacker.cardCount = attacker.cards.Count;
                // Cards that did not pass stay out of play until the pile is next refilled.
                defender.cards.Clear();
                defender.cardCount = 0;
            }

            // A conquest that completes the objective wins too: no move is left pending in a finished match.
            if (!result.winner && attacker.CheckObjective(territoryStates)) result.winner = true;
            if (result.winner) MoveOne(tsOrigin, tsTarget);
            else if (tsOrigin.amountArmy > 2)
            {
                conquerorTerritory = tsOrigin;
                conqueredTerritory = tsTarget;
            }
            else
            {
                MoveOne(tsOrigin, tsTarget);
                battles.DropSelection();
            }
            StopAtack(tsOrigin);
        }
        else if (attacker.isHuman && tsOrigin.amountArmy <= 1)
        {
            battles.DropSelection();
            StopAtack(tsOrigin);
        }

        battles.ClearDice();

        int w = result.winner ? ObjectiveId(attacker) : ObjectiveWinner();
        if (w >= 0) result.winner = true;
        controller.AttackResponse(tsOrigin.ToSFSObject(), tsTarget.ToSFSObject(), new List<int>(result.dicesAttack),
            new List<int>(result.dicesDefense), result.isConquest, result.eliminated ? defender!.idVantor : -1, w);
        if (w >= 0) EndGame();
        else if (result.eliminated) SendCards(attacker);
        controller.SetPhaseButtonInteractable(true);
    }

    private static void MoveOne(TerritoryState origin, TerritoryState target)
    {
        target.amountArmy = 1;
        origin.amountArmy -= 1;
    }

    /// <summary>Ends the presentation of an attack sequence; the next attack starts a new one. It changes no rule state.</summary>
    public void StopAtack(TerritoryState? originState) => battles.StopSequence(currentPlayer is { isHuman: true });

    /// <summary>Opens the move phase: every own territory may send all but one of its armies.</summary>
    public void AttackPhaseEndRequest()
    {
        const string where = Cheat + "[LocalServer.AttackPhaseEndRequest] ";
        if (winner is not null || turnPhase != MatchPhase.Attack)
        {
            log(where + Name + " tentou finalizar a fase de ataque mas não está na fase de ataque. turnPhase="
                + turnPhase.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (pendingBattle is not null)
        {
            log(where + Name + " tentou finalizar a fase de ataque durante uma batalha.");
            return;
        }
        if (conquerorTerritory is not null)
        {
            log(where + Name + " tentou finalizar a fase de ataque enquanto deveria fazer uma realocação pós-ataque.");
            return;
        }
        turnPhase = MatchPhase.Move;
        var me = currentPlayer!;
        moveArmy = new Dictionary<int, int>(me.CountTerritories(territoryStates));
        foreach (var s in territoryStates)
            if (me.Owns(s)) moveArmy[s.territory!.id] = s.amountArmy - 1;
        controller.AttackPhaseEndResponse();
    }
}
