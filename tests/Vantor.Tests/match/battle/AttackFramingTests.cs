/*
 * Walks the neighbouring territories of a map, aims the camera at each pair as an attack would,
 * and projects both centres onto the screen to judge the framing. One fixture and one camera serve
 * all pairs, so each focus starts from where the previous one left the view. Pairs that join
 * across the map's edge use the target's far-side centre.
 */
using System.Numerics;
using Vantor.Tests.match.board;
using Engine;
using Vantor.Zolt;

namespace Vantor.Tests.match.battle;

public sealed class AttackFramingTests : FreshWorldTest
{
    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    public void Every_pair_that_can_fight_is_framed_side_by_side_obliquely_around_the_middle_of_the_view(MapType map)
    {
        using var f = new BoardFixture(map);
        var cam = f.Camera;
        int w = f.Host.Screen.Width, h = f.Host.Screen.Height;
        // Holds each pair with the lower id first, so 5->2 is skipped once 2->5 was framed; only
        // the direction met first is tested.
        var seen = new HashSet<(int, int)>();
        int longPairs = 0;
        foreach (var from in f.Board.Views)
            foreach (var n in Territory.Get(from.territoryId)!.neighbours)
            {
                if (!seen.Add((Math.Min(from.territoryId, n.id), Math.Max(from.territoryId, n.id)))) continue;
                var to = f.View(n.id);
                // Across the map's edge the target is aimed at on its far side.
                bool longAttack = from.isLongestTerritory && to.isLongestTerritory;
                if (longAttack) longPairs++;
                cam.FocusToAtack(f.Match.GetTS(from.territoryId)!, f.Match.GetTS(n.id)!, longAttack);
                // The camera moves over several frames, so its pose is measured only after these
                // steps.
                f.Step(65);
                // Oblique: the tilt took, and the view meets the board at the focus's slant.
                Assert.Equal(CameraHandler.AttackTilt, cam.rig.Tilt, 1);
                // Forward.Y is negative when the camera looks down, so the arcsine of its negation
                // is the angle below the horizon.
                Assert.Equal(BoardBuilder.Pitch + CameraHandler.AttackTilt, MathF.Asin(-cam.rig.Camera.Transform.Forward.Y) * MathUtil.Rad2Deg, 1);
                var a = cam.rig.Camera.WorldToScreenPoint(from.centerPosition);
                var b = cam.rig.Camera.WorldToScreenPoint(longAttack ? to.centerPositionOtherSide : to.centerPosition);
                foreach (var p in new[] { a, b })
                {
                    string at = $"{from.territoryId}->{n.id}: {new Vector2(a.X, a.Y)} {new Vector2(b.X, b.Y)}";
                    // A point behind the camera can still project to plausible X and Y, so depth
                    // is checked first.
                    Assert.True(p.Z > 0, at);
                    Assert.True(p.X > 0.1f * w && p.X < 0.9f * w, at);
                    Assert.True(MathF.Abs(p.Y - 0.5f * h) < 0.1f * h, at);
                }
                Assert.True(MathF.Abs(a.Y - b.Y) < 0.05f * h, $"{from.territoryId}->{n.id} should lie across the view");
                // Centred: the pair's middle lies near the middle of the view.
                Assert.True(MathF.Abs((a.X + b.X) / 2 - 0.5f * w) < 0.05f * w && MathF.Abs((a.Y + b.Y) / 2 - 0.5f * h) < 0.05f * h,
                    $"{from.territoryId}->{n.id} should be centred: {a} {b}");
            }
        // Guards the far-side branch: the classic map must reach it for exactly one pair, and Roma
        // for none.
        Assert.Equal(map == MapType.CLASSIC ? 1 : 0, longPairs);
    }
}
