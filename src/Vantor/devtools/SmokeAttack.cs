using DiceAnimatedSystem;
using Engine;
using Engine.Board;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// The smoke run's human seats in a real game scene: each places its armies on its strongest
/// front territory, attacks that territory's weakest neighbour once through the controller's
/// requests, and stops the game clock a set number of frames later so that a shot catches
/// the battle view where it is. Like a player it closes the turn's panels before it places.
/// </summary>
public sealed class SmokeAttack : Component
{
    private int freezeAfter;
    private int sinceAttack = -1;
    // Frames into the dice's clash to stop at; -1 while no clash is awaited.
    private int clashFrames = -1, sinceClash = -1;
    private PopInPanel? closing;

    /// <summary>Human seats only (the first round only places armies), the dice view chosen.</summary>
    public static void Begin(int seats, int freezeAfter)
    {
        if (GameController.Instance is not { } gc) return;
        Quarnel.LocalData.Set(LocalServer.KeyNoAnimations, false);
        Quarnel.LocalData.Set(LocalServer.KeySoldierAnimation, false);
        var colors = VantorColor.LIST;
        var players = Enumerable.Range(0, Math.Min(seats, colors.Count))
            .Select(i => new Player(i, "Jogador " + (i + 1), colors[i], true, i, null, 0)).ToList();
        gc.SERVER = new LocalServer(gc, players, new GameRandom(11));
        gc.SceneObject.AddComponent<SmokeAttack>().freezeAfter = freezeAfter;
    }

    /// <summary>Lets the clock run again for some frames, then stops it.</summary>
    public static void Resume(int frames)
    {
        var driver = SceneObject.FindFirstObjectByType<SmokeAttack>();
        if (!driver.Exists()) return;
        driver!.freezeAfter = driver.sinceAttack + frames;
        driver.Host.Clock.TimeScale = 1;
    }

    /// <summary>Lets the clock run again until the first attacker die strikes, then stops it some frames into the strike.</summary>
    public static void ResumeToClash(int framesIntoClash)
    {
        var driver = SceneObject.FindFirstObjectByType<SmokeAttack>();
        if (!driver.Exists()) return;
        driver!.freezeAfter = -1;
        driver.clashFrames = framesIntoClash;
        driver.sinceClash = -1;
        driver.Host.Clock.TimeScale = 1;
    }

    /// <summary>Closes a panel once it has opened, once for each showing; true while it is still there.</summary>
    private bool Closing(PopInPanel? panel)
    {
        if (panel is null) return false;
        if (closing != panel && panel.Transform.LocalScale.X > 0.99f)
        {
            closing = panel;
            panel.Hide();
        }
        return true;
    }

    private static bool Clashing()
    {
        var dice = SceneObject.FindFirstObjectByType<DiceController>();
        if (!dice.Exists()) return false;
        foreach (var slot in dice.dices2)
            if (DiceController.Holder(slot)?.SceneObject.GetComponent<Animator>() is { } a && a.IsInState(DiceArt.Clash)) return true;
        return false;
    }

    // The next scene gets a running clock again.
    protected override void OnDestroy() => Host.Clock.TimeScale = 1;

    protected override void Update()
    {
        if (sinceAttack >= 0)
        {
            if (++sinceAttack == freezeAfter) Host.Clock.TimeScale = 0;
            if (clashFrames >= 0 && sinceClash < 0 && Clashing()) sinceClash = 0;
            if (sinceClash >= 0 && sinceClash++ == clashFrames) Host.Clock.TimeScale = 0;
            return;
        }
        var gc = GameController.Instance;
        if (!gc.Exists()) return;
        // The first-round notice and the turn's new armies wait for their OK, as a player gives it
        // once a panel has opened, and the board waits until they have gone.
        if (Closing(gc.panelFortifyTurn is { isVisible: true } notice ? notice : null)) return;
        if (Closing(gc.panelNewArmies is { } armies && armies.Exists() && armies.SceneObject.ActiveSelf ? armies : null)) return;
        closing = null;
        if (!gc.draftFinished || gc.gs is not { IsMyTurn: true, currentPlayer: { } me } gs) return;
        if (gc.SERVER is not LocalServer server || server.IsBattleRunning || gs.phase != server.turnPhase) return;
        var front = me.GetTerritories(gs.territoryStates)
            .Where(s => s.territory!.neighbours.Any(n => gs.GetTS(n.id)?.owner != me))
            .OrderByDescending(s => s.amountArmy).FirstOrDefault();
        if (front is null) return;

        if (gs.phase == MatchPhase.Placement && gs.turnArmy is { } pools)
        {
            for (int i = 0; i < pools.Count; i++)
            {
                if (pools[i] <= 0) continue;
                var at = i == GameState.FreePoolIndex ? front
                    : me.GetTerritories(gs.territoryStates).FirstOrDefault(s => s.territory!.continent?.id == i) ?? front;
                gc.FortyfyRequest(at.territory!.id, pools[i]);
                return;
            }
        }
        else if (gs.phase == MatchPhase.Attack && front.amountArmy > 1)
        {
            var target = front.territory!.neighbours.Select(n => gs.GetTS(n.id)!).Where(s => s.owner != me)
                .OrderBy(s => s.amountArmy).First();
            // The points a player's two taps leave for the dice and the alert ring.
            if (gc.ViewOf(front) is { } from && gc.ViewOf(target) is { } to)
            {
                GameController.territorySelectedToAttack = from.centerPosition;
                GameController.attackingNeighbour = to.centerPosition;
            }
            gc.AttackRequest(front.territory.id, target.territory!.id);
            sinceAttack = 0;
        }
    }
}
