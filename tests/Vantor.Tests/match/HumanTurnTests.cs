using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Board;
using Engine.Ui;
using Quarnel;
using Vantor.Tests.rules;
using Vantor.Zolt;
using static Vantor.Tests.match.MatchSceneTests;

namespace Vantor.Tests.match;

/// <summary>
/// One whole turn of a person in the classic game scene, played only through the pointer: clicks
/// on the screen reach the board through the camera's ray and the bars through their rectangles.
/// </summary>
public sealed class HumanTurnTests : FreshWorldTest
{
    private const int Me = 0, Bot = 1, OtherBot = 2;

    /// <summary>The pointer of a person looking at the screen of a game scene.</summary>
    internal sealed class Pointer(GameSceneFixture f)
    {
        private HeadlessBackend Backend => (HeadlessBackend)f.Host.Backend;

        /// <summary>Press and release at a screen point, then a second for the bars' slides and the board's raises.</summary>
        public void Click(Vector2 screen, int settle = 60)
        {
            Backend.Click(screen);
            while (Backend.PendingInputFrames > 0) f.Game.Step();
            f.Game.Step(settle);
        }

        /// <summary>The middle of a visible control: it must be the topmost thing under the pointer there.</summary>
        public void Click(Component control, int settle = 60)
        {
            Assert.True(control.SceneObject.ActiveInHierarchy, control.SceneObject.Name + " is hidden");
            var c = ((RectTransform)control.Transform).GetWorldCorners();
            var at = new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
            Assert.InRange(at.X, 0, f.Host.Screen.Width);
            Assert.InRange(at.Y, 0, f.Host.Screen.Height);
            var top = Over(EventSystem.Of(f.Host), at).FirstOrDefault();
            Assert.True(top is not null && (top == control.SceneObject || top.Transform.IsChildOf(control.Transform)),
                control.SceneObject.Name + " lies under " + top?.Name);
            Click(at, settle);
        }

        /// <summary>
        /// A territory where it is drawn now: its centre as the camera sees it, or the nearest
        /// point around it whose ray meets that territory and no control lies over.
        /// </summary>
        public void Territory(int id)
        {
            var view = f.Controller.territoryObjects.Single(v => v.Exists() && v.territoryId == id);
            var cam = CameraHandler.Instance!.cam!;
            Vector3 centre = cam.WorldToScreenPoint(view.centerPosition);
            var events = EventSystem.Of(f.Host);
            for (int r = 0; r <= 40; r += 4)
                for (int k = 0; k < (r == 0 ? 1 : 12); k++)
                {
                    float a = k * MathF.PI / 6;
                    var at = new Vector2(centre.X + r * MathF.Cos(a), centre.Y + r * MathF.Sin(a));
                    if (events.IsPointerOverUI(at)) continue;
                    if (BoardPicking.Pick(cam, at).Component?.GetComponentInParent<TerritoryObject>() != view) continue;
                    Click(at);
                    return;
                }
            var middle = new Vector2(centre.X, centre.Y);
            Assert.Fail("territory " + id + " is nowhere to be clicked; at its centre " + middle + " lie "
                + string.Join(", ", Over(events, middle).Select(o => o.Name)));
        }
    }

    /// <summary>
    /// The saved match this turn resumes: three seats, "me" first, nobody holding a whole
    /// continent. My origin (6 armies) borders the target, the bot's with one army, and my
    /// friend (2); its other neighbours are the other bot's. My hand is the origin, the friend and
    /// a wildcard: a trade, the match's first (4 armies), that puts 2 on each of the two.
    /// </summary>
    internal static Save Start(int origin, int target, int friend)
    {
        int[] others = Territory.Get(origin)!.neighbours.Select(n => n.id).Where(id => id != target && id != friend).ToArray();
        int[] fixedIds = [origin, target, friend, .. others];
        var b = new SaveBuilder(3, round: 3).Human(Me).NextIs(Me)
            .Own(Me, 6, origin).Own(Me, 2, friend).Own(Bot, 1, target).Own(OtherBot, 3, others)
            .Hand(Me, origin, friend, Territory.Wildcard1Id);
        var save = b.Save;
        foreach (var c in Continent.LIST)
        {
            var held = Territory.LIST.Where(t => t.continent!.id == c.id).Select(t => Array.IndexOf(save.territoryId, t.id)).ToList();
            foreach (int owner in new[] { Me, Bot, OtherBot })
                if (held.All(j => save.territoryPossession[j] == owner))
                {
                    int j = held.First(j => !fixedIds.Contains(save.territoryId[j]));
                    save.territoryPossession[j] = (owner + 1) % 3;
                }
        }
        return save;
    }

    [Theory]
    // Brazil, North Africa, Argentina
    [InlineData(GameScene.Classic, 29, 33, 28)]
    // Lugdunensis, Aquitania, Belgica
    [InlineData(GameScene.Roma, 2, 3, 1)]
    public void A_person_plays_a_whole_turn_with_clicks_only_and_the_bots_hand_it_back(string scene, int origin, int target, int friend)
    {
        using var f = new GameSceneFixture(scene);
        RandomSources.Seed(11);
        // Battles settle at once, without dice or soldiers.
        LocalData.Set(LocalServer.KeyNoAnimations, true);
        var gc = f.Controller;
        var server = LocalServer.Resume(gc, Start(origin, target, friend), new GameRandom(11))!;
        Assert.NotNull(server);
        gc.SERVER = server;
        Assert.True(f.Host.StepUntil(() => gc.draftFinished && f.Gs.currentPlayer?.isHuman == true, 2000), "the turn never reached me");
        f.Game.Step(120);
        var gs = f.Gs;
        var footer = gc.footer!;
        var me = gs.thisPlayer!;
        var click = new Pointer(f);
        int Armies(int id) => gs.GetTS(id)!.amountArmy;
        Assert.Equal(Me, me.idVantor);
        Assert.True(gs.IsMyTurn);
        Assert.Equal(0, gs.phase);
        Assert.All(gs.turnArmy!.Take(Continent.LIST.Count), a => Assert.Equal(0, a));
        int free = gs.turnArmy![^1];
        Assert.True(free >= 3);
        Assert.Equal(free.ToString(), footer.remainingArmiesText!.Value);

        // The turn opens with the new armies; its button puts it away.
        var newArmies = gc.panelNewArmies!;
        Assert.True(newArmies.SceneObject.ActiveSelf);
        Assert.StartsWith(free + " ", newArmies.troopsSumText!.Value);
        click.Click(Named<Button>(newArmies.Transform, "Button"));
        Assert.False(newArmies.SceneObject.ActiveSelf);

        // The hand: the cards button opens the panel, three clicks choose the trade, the trade button sends it.
        Assert.Equal(3, me.cards.Count);
        click.Click(footer.BtCards!);
        Assert.True(footer.cardsOpened);
        var cards = footer.panelCards!.SceneObject.GetComponentsInChildren<TerritoryCard>().Where(c => c.SceneObject.ActiveInHierarchy && c.territory is not null).ToList();
        Assert.Equal(3, cards.Count);
        foreach (var card in cards) click.Click(card);
        var trade = SceneObject.Find(TerritoryCard.TradeButtonName)!.GetComponent<Button>()!;
        Assert.True(trade.Interactable);
        click.Click(trade);
        Assert.Empty(me.cards);
        Assert.Equal(1, gs.tradeInCount);
        Assert.Equal(free + 4, gs.turnArmy![^1]);
        Assert.Equal(6 + 2, Armies(origin));
        Assert.Equal(2 + 2, Armies(friend));
        free += 4;
        Assert.Equal(free.ToString(), footer.remainingArmiesText!.Value);
        // The trade closes the panel and gives the board back.
        Assert.False(footer.cardsOpened);
        Assert.False(footer.panelCards.SceneObject.ActiveSelf);
        Assert.True(CameraHandler.Instance!.canClickMap);

        // Placement: the origin opens the slider on 1, the maximum takes the whole pool, confirm places it.
        click.Territory(origin);
        Assert.True(footer.sliderActive);
        Assert.Equal(1, Chosen(footer));
        click.Click(Named<Button>(footer.sliderPanel!, "Max"));
        Assert.Equal(free, Chosen(footer));
        click.Click(Named<Button>(footer.sliderPanel!, "Confirm"));
        Assert.Equal(8 + free, Armies(origin));
        Assert.Equal(1, gs.phase);
        Assert.All(gs.turnArmy!, a => Assert.Equal(0, a));
        Assert.Equal("0", footer.remainingArmiesText!.Value);

        // The attack: the origin offers its hostile neighbours with arrows, the target is attacked until it falls.
        click.Territory(origin);
        Assert.Equal(Territory.Get(origin)!.neighbours.Select(n => n.id).Where(id => id != friend).Order(),
            gc.neighboursToAttack!.Select(v => v.territoryId).Order());
        Assert.Equal(gc.neighboursToAttack!.Count, gc.attackArrowParent!.Transform.Children.Count(a => a.SceneObject.ActiveSelf));
        int battles = 0;
        while (gs.GetTS(target)!.owner!.idVantor != Me)
        {
            Assert.True(++battles < 30, "the target never fell");
            Assert.True(Armies(origin) > 1);
            click.Territory(target);
        }
        // The conquered territory waits empty for the armies that follow.
        int originAfter = Armies(origin);
        Assert.True(originAfter >= 3);
        Assert.Equal(0, Armies(target));

        // The conquest: the slider offers the armies that may follow, the maximum follows.
        Assert.True(footer.sliderActive);
        Assert.Equal(1, Chosen(footer));
        click.Click(Named<Button>(footer.sliderPanel!, "Max"));
        int follow = Chosen(footer);
        Assert.Equal(originAfter == 3 ? 2 : 3, follow);
        click.Click(Named<Button>(footer.sliderPanel!, "Confirm"));
        Assert.False(footer.sliderActive);
        Assert.Equal(follow, Armies(target));
        Assert.Equal(originAfter - follow, Armies(origin));
        Assert.Equal(server.GetTS(target)!.amountArmy, Armies(target));

        // The end of the attack: the phase button asks, continue confirms.
        click.Click(footer.phaseButton!);
        click.Click(Named<Button>(footer.endAttackPopUp!.Transform, "BtContinue"));
        Assert.Equal(2, gs.phase);

        // The move: the origin to the friend, one army.
        int before = Armies(origin), friendBefore = Armies(friend);
        click.Territory(origin);
        click.Territory(friend);
        Assert.True(footer.sliderActive);
        Assert.Equal(1, Chosen(footer));
        click.Click(Named<Button>(footer.sliderPanel!, "Confirm"));
        Assert.Equal(before - 1, Armies(origin));
        Assert.Equal(friendBefore + 1, Armies(friend));
        Assert.Equal(server.GetTS(friend)!.amountArmy, Armies(friend));

        // The end of the turn: the next seat is on turn, my conquest earned a card, the bar waits.
        int round = server.roundCount;
        click.Click(footer.phaseButton!, settle: 0);
        int next = server.players[(server.players.FindIndex(p => p.idVantor == Me) + 1) % 3].idVantor;
        Assert.Equal(next, gs.currentPlayer!.idVantor);
        Assert.False(gs.IsMyTurn);
        Assert.Single(server.players.Single(p => p.idVantor == Me).cards);
        Assert.Equal(1, me.cardCount);

        // The bots play their turns through the same authority, and the turn comes back to me.
        var seen = new List<int>();
        for (int frame = 0; frame < 20_000 && !(gs.IsMyTurn && gc.gs!.phase == MatchPhase.Placement); frame++)
        {
            f.Game.Step();
            if (gs.currentPlayer is { } p && (seen.Count == 0 || seen[^1] != p.idVantor)) seen.Add(p.idVantor);
        }
        Assert.True(gs.IsMyTurn, "the bots never handed the turn back: " + string.Join(",", seen));
        var order = server.players.Select(p => p.idVantor).ToList();
        int mine = order.IndexOf(Me);
        Assert.Equal([order[(mine + 1) % 3], order[(mine + 2) % 3], Me], seen);
        Assert.Equal(round + 1, server.roundCount);
        Assert.Empty(f.Errors);
    }

    /// <summary>The controls under a screen point, topmost first.</summary>
    internal static IEnumerable<SceneObject> Over(EventSystem events, Vector2 at)
    {
        var list = new List<RaycastResult>();
        events.RaycastAll(new PointerEventData(events) { Position = at }, list);
        return list.Select(r => r.SceneObject);
    }

    /// <summary>The number on the slider's chosen label; 0 while the slider is closed.</summary>
    private static int Chosen(Footer footer)
    {
        if (!footer.sliderActive || footer.scrollSnap is not { } snap || footer.content is not { } c) return 0;
        int i = snap.cellIndex;
        return i >= 0 && i < c.ChildCount ? int.Parse(c.GetChild(i).SceneObject.GetComponentInChildren<Text>()!.Value) : -1;
    }

    internal static T Named<T>(Transform root, string name) where T : Component =>
        root.SceneObject.GetComponentsInChildren<T>(includeInactive: true).First(c => c.SceneObject.Name == name);
}
