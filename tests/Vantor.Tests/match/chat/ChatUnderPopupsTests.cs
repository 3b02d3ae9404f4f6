/*
 * Opens the chat panel during an attack phase, offline and online, then raises two of the footer's
 * questions and taps Cancel on each. Taps are sent as screen positions through the headless
 * backend, so whatever lies on top receives them. A chat panel that caught the tap would leave the
 * question open.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;
using Vantor.Tests.match.footer;
using Vantor.Zolt;

namespace Vantor.Tests.match.chat;

/// <summary>An open chat stays under the match's questions: their first tap is theirs.</summary>
public sealed class ChatUnderPopupsTests : FreshWorldTest
{
    private static Vector2 Centre(SceneObject o)
    {
        // Corners 0 and 2 are diagonal opposites, so their average is the middle whatever the
        // pivot.
        var c = ((RectTransform)o.Transform).GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_chat_open_the_first_tap_on_a_match_question_answers_it(bool online)
    {
        using var f = new MatchSceneTests.GameSceneFixture(GameScene.Classic);
        var gc = f.Controller;
        var colors = VantorColor.LIST;
        var players = Enumerable.Range(0, 3).Select(i => new Player(i + 1, "Seat" + i, colors[i], i < 2, i, Objective.LIST[i], 0)).ToList();
        var states = Territory.LIST.Where(t => !t.IsWildcard).Select((t, i) => new TerritoryState(t.id, players[i % 3], 2)).ToList();
        var gs = new GameState(players, states);
        gc.gs = gs;
        gc.gameState = gs;
        gc.SERVER = new OnlineFlag(online);
        // The turn is set up only after the draft ends, so the opening sequence cannot run over
        // it.
        Assert.True(f.Host.StepUntil(() => gc.draftFinished, 2000));
        gs.StartNewTurn(players[0].idVantor, [.. new int[Continent.LIST.Count + 1]]);
        gs.phase = MatchPhase.Attack;

        gc.chatPanel!.OnClickOpenPanel();
        f.Game.Step(60);
        Assert.True(gc.chatPanel.isChatOpen);
        foreach (var (popup, button) in new[] { (gc.footer!.endAttackPopUp!.SceneObject, "BtCancel"), (gc.footer.abandonPopUp!, "BtCancel") })
        {
            popup.SetActive(true);
            f.Game.Step(2);
            var cancel = popup.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == button);
            var backend = (HeadlessBackend)f.Host.Backend;
            // The click is queued as input frames; the loop steps until they are used up, and two
            // more steps let the popup close.
            backend.Click(Centre(cancel.SceneObject));
            while (backend.PendingInputFrames > 0) f.Game.Step();
            f.Game.Step(2);
            Assert.False(popup.ActiveSelf, popup.Name + " took two taps");
        }
        Assert.Empty(f.Errors);
    }
}
