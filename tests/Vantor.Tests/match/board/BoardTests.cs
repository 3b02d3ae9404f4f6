/*
 * Checks the board from pointer to paint in a headless scene: picking, routing of taps, panning
 * and zooming by mouse and fingers, raised views, colours, labels, the attack focus and the
 * doubled Pacific territories. Apart from the easing curves, each test builds its own fixture,
 * scripts input or calls the board directly, steps frames and compares the state that is left.
 * Input and animations take effect as frames are stepped, so the step counts matter: too few read
 * an animation halfway. Screen points come from the current camera, so a test sets the zoom before
 * it projects one.
 */
using System.Numerics;
using Engine;
using Engine.Board;
using Vantor.Zolt;

namespace Vantor.Tests.match.board;

public class BoardTests : FreshWorldTest
{
    /// <summary>
    /// An id of the classic map, also used as a plain id on the Roman board. It is odd, so in
    /// BoardMatch the second player owns it, not thisPlayer.
    /// </summary>
    private const int Brazil = 29;

    [Theory]
    // overlay, raised: what a tap on the territory meets
    [InlineData(false, false, "territory")]
    [InlineData(true, false, "overlay")]
    [InlineData(true, true, "territory")]
    [InlineData(false, true, "territory")]
    public void A_ray_meets_raised_views_over_the_overlay_over_idle_views(bool overlay, bool raised, string expected)
    {
        using var f = new BoardFixture();
        var view = f.View(Brazil);
        f.Board.MapController.mapAlphaCollider!.Enabled = overlay;
        if (raised) view.Raise(false);
        // Raising is animated; the pick has to wait until the view has risen past the overlay.
        f.Step(20);
        var hit = BoardPicking.Pick(f.Camera.rig.Camera, f.ScreenOf(Brazil));
        // The collider that was hit may sit on a child, so the territory is looked up through the
        // parents. A neighbour hit by mistake, or no hit at all, counts as "other".
        string got = hit.Component?.GetComponentInParent<TerritoryObject>() is { } v && v.territoryId == Brazil ? "territory"
            : hit.Component is BoardPickPlane ? "overlay" : "other";
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_tap_on_a_territory_reaches_the_controller_by_phase_and_a_tap_on_the_sea_clears_the_selection()
    {
        using var f = new BoardFixture();
        f.Match.phase = MatchPhase.Attack;
        f.Input.Tap(f.ScreenOf(Brazil));
        f.Step(3);
        // The recorder notes which handler was called, so the pair proves both the routing by
        // phase and the id passed on.
        Assert.Equal([("attack", Brazil)], f.Controller.Clicks);
        // The recording controller selects nothing, so this selection comes from the board's own
        // handling of the tap.
        Assert.True(f.View(Brazil).selectTerritory);

        // A corner of the window, far out at sea.
        f.Input.Tap(new Vector2(4, 4));
        f.Step(3);
        // The counts run on through the test: still the one attack from before, and now one clean.
        Assert.Single(f.Controller.Clicks);
        Assert.Equal(1, f.Controller.Cleans);

        // With the overlay on, a tap on an idle territory is a sea click too.
        f.Board.MapController.mapAlphaCollider!.Enabled = true;
        f.Input.Tap(f.ScreenOf(Brazil));
        f.Step(3);
        Assert.Single(f.Controller.Clicks);
        Assert.Equal(2, f.Controller.Cleans);
    }

    [Fact]
    public void A_tap_while_it_is_not_this_players_turn_changes_nothing()
    {
        using var f = new BoardFixture();
        f.Match.IsMyTurn = false;
        f.Input.Tap(f.ScreenOf(Brazil));
        f.Step(3);
        // Two checks, because the click is recorded by the controller and the selection is kept on
        // the view; either could change without the other.
        Assert.Empty(f.Controller.Clicks);
        Assert.False(f.View(Brazil).selectTerritory);
    }

    /// <summary>
    /// The expected limits are the base bounds times a factor for the field of view. At 30, X takes
    /// 1.2 (-22 gives -26.4, 18 gives 21.6) and Z stays as it is; at 70 both take 0.3 (-22 gives
    /// -6.6, 11 gives 3.3).
    /// </summary>
    [Theory]
    [InlineData(30, -26.4f, 21.6f, -8f, 11f)]
    [InlineData(70, -6.6f, 5.4f, -2.4f, 3.3f)]
    public void The_rig_is_kept_within_bounds_that_shrink_as_the_view_widens(float fov, float minX, float maxX, float minZ, float maxZ)
    {
        using var f = new BoardFixture();
        var cam = f.Camera;
        // The default base bounds; the board's scene widens the east one.
        cam.oldBoundsX = new Vector2(-22, 18);
        cam.oldBoundsZ = new Vector2(-8, 11);
        cam.rig.FieldOfView = fov;
        foreach (var (x, z, ex, ez) in new[] { (-100f, -100f, minX, minZ), (100f, 100f, maxX, maxZ) })
        {
            // 100 lies beyond the limits on both axes, so the clamped position is the limit
            // itself. The height goes in as well, to show that clamping leaves it alone.
            cam.rig.Position = new Vector3(x, 28.78f, z);
            cam.ClampToBounds();
            Assert.Equal(ex, cam.rig.Position.X, 3);
            Assert.Equal(ez, cam.rig.Position.Z, 3);
            Assert.Equal(28.78f, cam.rig.Position.Y, 3);
        }
    }

    /// <summary>
    /// The two distances bracket the threshold: 11 pixels still count as a tap, 40 as a drag.
    /// </summary>
    [Theory]
    [InlineData(11, false)]
    [InlineData(40, true)]
    public void A_press_and_release_is_a_tap_until_the_pointer_moves_past_the_threshold(float distance, bool drag)
    {
        using var f = new BoardFixture();
        // Zoomed in, because the bounds are narrow in a wide view and would leave little room to
        // pan. Clamping before the position is noted makes sure that a later change comes from the
        // pointer.
        f.Camera.rig.FieldOfView = 40;
        f.Camera.ClampToBounds();
        Vector3 before = f.Camera.rig.Position;
        Vector2 p = f.ScreenOf(Brazil);
        f.Input.Press(p);
        // The way is split over four frames: for 40 the pointer stands at 10, 20, 30 and 40 pixels
        // from the press.
        for (int i = 1; i <= 4; i++) f.Input.Hold(p + new Vector2(distance * i / 4, 0));
        f.Input.Release(p + new Vector2(distance, 0));
        // One frame for each of the six scripted events (press, four holds, release) and two to
        // spare.
        f.Step(8);

        // Tap and drag exclude each other: a drag must not click on release, and a tap must leave
        // the camera exactly where it was.
        Assert.Equal(drag ? 0 : 1, f.Controller.Clicks.Count);
        if (drag) Assert.True(f.Camera.rig.Position.X < before.X, "dragging right moves the view left");
        else Assert.Equal(before, f.Camera.rig.Position);
    }

    [Fact]
    public void A_drag_keeps_its_translation_and_glides_on_briefly_after_release()
    {
        using var f = new BoardFixture();
        f.Camera.rig.FieldOfView = 40;
        f.Camera.ClampToBounds();
        // The middle of the 1280 by 720 screen. No territory is needed here, only the movement
        // counts.
        Vector2 p = new(640, 360);
        f.Input.Press(p);
        for (int i = 1; i <= 6; i++) f.Input.Hold(p + new Vector2(0, -20 * i));
        f.Input.Release(p + new Vector2(0, -120));
        // Exactly the eight scripted events: press, six holds, release. One more frame would
        // already contain a part of the glide.
        f.Step(8);
        float atRelease = f.Camera.rig.Position.Z;
        // Long enough for the glide to run out; the 30 frames after it then prove that the camera
        // really stands still.
        f.Step(60);
        float settled = f.Camera.rig.Position.Z;
        Assert.True(settled > atRelease, "the inertia carries the pan on");
        f.Step(30);
        Assert.Equal(settled, f.Camera.rig.Position.Z, 4);
    }

    /// <summary>
    /// The second vector of the touch stays zero, so what the camera does in these tests has to
    /// come from positions and phases.
    /// </summary>
    private static Touch Finger(int id, Vector2 at, TouchPhase phase) => new(id, at, Vector2.Zero, phase);

    [Theory]
    [InlineData(8, false)]
    [InlineData(60, true)]
    public void A_finger_taps_a_territory_or_pans_the_board_past_the_threshold(float distance, bool pan)
    {
        using var f = new BoardFixture();
        f.Camera.rig.FieldOfView = 40;
        f.Camera.ClampToBounds();
        Vector3 before = f.Camera.rig.Position;
        Vector2 p = f.ScreenOf(Brazil);
        f.Input.Fingers(Finger(1, p, TouchPhase.Began));
        // Four equal steps: 60 gives 15, 30, 45 and 60 pixels, 8 gives 2, 4, 6 and 8. The finger
        // then ends where the last step left it.
        for (int i = 1; i <= 4; i++) f.Input.Fingers(Finger(1, p + new Vector2(distance * i / 4, 0), TouchPhase.Moved));
        f.Input.Fingers(Finger(1, p + new Vector2(distance, 0), TouchPhase.Ended));
        f.Step(8);
        Assert.Equal(pan ? 0 : 1, f.Controller.Clicks.Count);
        if (pan) Assert.True(f.Camera.rig.Position.X < before.X, "dragging right moves the view left");
        else Assert.Equal(before, f.Camera.rig.Position);
        // The finger's id has to be let go when it lifts, after a tap as well as after a pan.
        Assert.Equal(CameraHandler.NoFinger, f.Camera.panFingerId);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pinch_zooms_and_the_rest_of_the_gesture_is_no_tap_and_pans_without_a_jump(bool dragFirst)
    {
        using var f = new BoardFixture();
        var cam = f.Camera;
        // Between the zoom limits of 30 and 70, so that spreading the fingers has room to zoom in.
        cam.rig.FieldOfView = 60;
        cam.ClampToBounds();
        Vector2 a = f.ScreenOf(Brazil), b = a + new Vector2(40, 0);
        f.Input.Fingers(Finger(1, a, TouchPhase.Began));
        // The second finger lands a frame after the first, so the gesture begins as a possible tap
        // or pan and turns into a pinch.
        f.Input.Fingers(Finger(1, a, TouchPhase.Stationary), Finger(2, b, TouchPhase.Began));
        // Spreading the fingers zooms in.
        for (int i = 1; i <= 5; i++) f.Input.Fingers(Finger(1, a - new Vector2(10 * i, 0), TouchPhase.Moved), Finger(2, b + new Vector2(10 * i, 0), TouchPhase.Moved));
        // Where the fingers stand after the spread: each has gone 50 pixels outwards, so their
        // distance has grown from 40 to 140.
        Vector2 a1 = a - new Vector2(50, 0), b1 = b + new Vector2(50, 0);
        // A touch screen reports its fingers on every frame: step exactly the frames scripted.
        f.Step(f.Input.Pending);
        Assert.True(cam.FieldOfView < 60 - 5, "no zoom: " + cam.FieldOfView);
        Assert.True(cam.hasZoomed);
        float zoomed = cam.FieldOfView;
        Vector3 at = cam.rig.Position;

        // One finger lifts; the other moves on.
        int moving = dragFirst ? 1 : 2;
        // With dragFirst, finger 1, which began the gesture, stays down and finger 2 lifts;
        // otherwise it is the other way round. The move starts where the remaining finger stands,
        // not at the middle of the pinch.
        Vector2 from = dragFirst ? a1 : b1;
        f.Input.Fingers(Finger(1, a1, dragFirst ? TouchPhase.Stationary : TouchPhase.Ended), Finger(2, b1, dragFirst ? TouchPhase.Ended : TouchPhase.Stationary));
        f.Input.Fingers(Finger(moving, from + new Vector2(3, 0), TouchPhase.Moved));
        f.Step(f.Input.Pending);
        // The first step after the pinch only takes the finger's place: no jump.
        Assert.Equal(at.X, cam.rig.Position.X, 3);
        // The offsets are 33, 63, 93 and 123 pixels from where the pinch ended, well past the tap
        // threshold; the finger then lifts at 123.
        for (int i = 1; i <= 4; i++) f.Input.Fingers(Finger(moving, from + new Vector2(3 + 30 * i, 0), TouchPhase.Moved));
        f.Input.Fingers(Finger(moving, from + new Vector2(123, 0), TouchPhase.Ended));
        f.Step(8);
        // Neither the pinch nor the lift of the last finger may count as a tap, although the
        // gesture began on Brazil.
        Assert.Empty(f.Controller.Clicks);
        Assert.Equal(zoomed, cam.FieldOfView, 3);
        // The panning finger pans; the second one does nothing.
        if (dragFirst) Assert.True(cam.rig.Position.X < at.X - 0.5f, "the first finger does not pan");
        else Assert.Equal(at.X, cam.rig.Position.X, 3);
        // The pinch set this flag, as checked above. With the last finger gone it must be down
        // again, so that the next gesture starts fresh.
        Assert.False(cam.hasZoomed);
    }

    [Fact]
    public void The_easing_curves_rise_from_0_to_1_and_their_twins_fall()
    {
        // The two arrays are paired by index. Linear01 has no falling twin and must stay last, or
        // the pairs after it would shift.
        var rising = new Func<float, float>[]
        {
            CameraHandler.LerpCurves.SofterInSofterOut01, CameraHandler.LerpCurves.SoftestInSoftOut01, CameraHandler.LerpCurves.SmoothStep01,
            CameraHandler.LerpCurves.SmootherStep01, CameraHandler.LerpCurves.SoftInHardOut01, CameraHandler.LerpCurves.HardInSoftOut01,
            CameraHandler.LerpCurves.Linear01,
        };
        var falling = new Func<float, float>[]
        {
            CameraHandler.LerpCurves.SofterInSofterOut10, CameraHandler.LerpCurves.SoftestInSoftOut10, CameraHandler.LerpCurves.SmoothStep10,
            CameraHandler.LerpCurves.SmootherStep10, CameraHandler.LerpCurves.SoftInHardOut10, CameraHandler.LerpCurves.HardInSoftOut10,
        };
        foreach (var c in rising)
        {
            Assert.Equal(0, c(0), 5);
            Assert.Equal(1, c(1), 5);
        }
        // Runs over the shorter array, so Linear01 is left out. A twin is one minus its rising
        // curve: where SmoothStep01 gives 0.216 at 0.3, SmoothStep10 must give 0.784.
        for (int i = 0; i < falling.Length; i++)
            foreach (float x in new[] { 0f, 0.3f, 0.5f, 0.8f, 1f }) Assert.Equal(1 - rising[i](x), falling[i](x), 5);
        // A few values of the forms.
        Assert.Equal(0.5f, CameraHandler.LerpCurves.SofterInSofterOut01(0.5f), 5);
        Assert.Equal(0.25f, CameraHandler.LerpCurves.SoftestInSoftOut01(0.5f), 5);
        // 3x² - 2x³ at 0.3: 0.27 - 0.054 = 0.216.
        Assert.Equal(0.216f, CameraHandler.LerpCurves.SmoothStep01(0.3f), 5);
        // 6x⁵ - 15x⁴ + 10x³ at 0.3: 0.01458 - 0.1215 + 0.27 = 0.16308.
        Assert.Equal(0.16308f, CameraHandler.LerpCurves.SmootherStep01(0.3f), 4);
        // 0.3 cubed; the next value is its mirror image, 1 - 0.7³ = 1 - 0.343 = 0.657.
        Assert.Equal(0.027f, CameraHandler.LerpCurves.SoftInHardOut01(0.3f), 5);
        Assert.Equal(0.657f, CameraHandler.LerpCurves.HardInSoftOut01(0.3f), 5);
    }

    [Fact]
    public void The_wheel_zooms_within_30_and_70_and_no_wheel_changes_nothing()
    {
        using var f = new BoardFixture();
        var cam = f.Camera;
        // More scrolling than the range needs, so the zoom is pushed against its limit and held
        // there.
        for (int i = 0; i < 30; i++) f.Input.Scroll(new Vector2(640, 360), 3);
        f.Step(32);
        Assert.Equal(30, cam.FieldOfView, 3);
        // customZoom follows the wheel. It is the zoom that the camera returns to after an attack
        // focus.
        Assert.Equal(30, cam.customZoom, 3);
        for (int i = 0; i < 30; i++) f.Input.Scroll(new Vector2(640, 360), -3);
        f.Step(32);
        Assert.Equal(70, cam.FieldOfView, 3);

        // A frame without wheel movement leaves a running zoom flight alone.
        cam.info_animFieldOfView = Engine.Tweens.TweenExtensions.TweenFieldOfView(cam.rig.Camera, 50, 1);
        // No scroll is queued for this frame; a handler that wrote the field of view regardless
        // would end the flight.
        f.Step(1);
        Assert.True(cam.info_animFieldOfView.IsActive);
    }

    [Fact]
    public void The_wheel_does_nothing_while_the_cards_panel_is_open()
    {
        using var f = new BoardFixture();
        f.Controller.footer = new SceneObject("Footer").AddComponent<Footer>();
        f.Controller.footer.cardsOpened = true;
        f.Input.Scroll(new Vector2(640, 360), 3);
        f.Step(3);
        // 70 is the classic board's starting view, and scrolling by 3 zooms in, so a wheel that
        // got through would show as a smaller value.
        Assert.Equal(70, f.Camera.FieldOfView, 3);
    }

    [Fact]
    public void Raising_a_raised_view_and_lowering_an_idle_one_change_nothing()
    {
        using var f = new BoardFixture();
        var server = new RecordingServer();
        f.Controller.SERVER = server;
        // Together with the server above, this lets a lowering that takes effect call StopAtack,
        // which the server counts.
        f.Match.isNewAttack = false;
        var view = f.View(Brazil);

        // Lower on an idle view: no unselect, no stop of the attack sequence.
        view.selectTerritory = true;
        view.Lower();
        f.Step(10);
        Assert.True(view.selectTerritory);
        Assert.Equal(0, server.Stops);

        view.Raise(true);
        f.Step(10);
        Assert.Equal(view.raisePosY, view.Transform.LocalPosition.Y, 4);
        // A colour that the board would hardly paint by itself: if the second Raise ran its steps
        // again, it would paint the border over and this colour would be lost.
        var outline = Color.FromBytes(1, 2, 3);
        view.SetBorderColor(outline);
        view.Raise(true);
        f.Step(10);
        Assert.Equal(outline, view.acessBorderColor);

        view.Lower();
        f.Step(10);
        Assert.Equal(view.idlePosY, view.Transform.LocalPosition.Y, 4);
        Assert.False(view.selectTerritory);
        // One stop in all: it comes from the lowering just made, and the idle one at the start
        // added none.
        Assert.Equal(1, server.Stops);
    }

    [Fact]
    public void With_the_cards_panel_open_territories_out_of_the_hand_are_dimmed()
    {
        using var f = new BoardFixture();
        f.Controller.footer = new SceneObject("Footer").AddComponent<Footer>();
        f.Controller.footer.cardsOpened = true;
        // Brazil is the second player's and its neighbour in the list the first player's, so the
        // card in hand and the ownership point opposite ways, and the dimming can only follow the
        // hand.
        int inHand = Brazil, outOfHand = Brazil + 1;
        // players[0] is thisPlayer, whose hand is the one that counts.
        f.Match.players[0].cards.Add(Territory.Get(inHand)!);
        f.View(inHand).RefreshTerritory(false);
        f.View(outOfHand).RefreshTerritory(false);
        f.Step(30);

        Color ownerIn = f.Match.GetTS(inHand)!.owner!.zoltColor!.color;
        Color ownerOut = f.Match.GetTS(outOfHand)!.owner!.zoltColor!.color;
        Assert.Equal(ownerIn, f.View(inHand).acessFaceColor);
        Assert.Equal(ownerOut * 0.25f, f.View(outOfHand).acessFaceColor);
        var badge = f.View(outOfHand).toopsCountImage!.Color;
        // The badge is dimmed to a half and the face to a quarter. Only the badge's colour is
        // scaled, its alpha stays 1.
        Assert.Equal(ownerOut.R * 0.5f, badge.R, 3);
        Assert.Equal(1, badge.A, 3);
        Assert.Equal(ownerIn.WithAlpha(1), f.View(inHand).toopsCountImage!.Color);
    }

    [Fact]
    public void Team_textures_fall_back_to_the_first_entry()
    {
        using var f = new BoardFixture();
        var provider = FaceTerritoryTextureAdapter.SINGLETON!;
        provider.textures = [SurfacePattern.Stripes, SurfacePattern.Dots, SurfacePattern.Checks];
        Assert.Equal(3, new[] { 0, 1, 2 }.Select(provider.GetTexture).Distinct().Count());
        // Index 3 is one past the end and -1 lies before the start; both give entry 0. An empty
        // list has no first entry and gives null.
        Assert.Equal(provider.GetTexture(0), provider.GetTexture(3));
        Assert.Equal(provider.GetTexture(0), provider.GetTexture(-1));
        provider.textures = [];
        Assert.Null(provider.GetTexture(0));
    }

    [Fact]
    public void In_team_matches_allies_get_their_team_texture_and_enemies_none()
    {
        using var f = new BoardFixture();
        f.Controller.IsSoloGame = false;
        // Views are picked by owner, because thisPlayer is players[0]: its own territories count
        // as allied here.
        var ally = f.Board.Views.First(v => f.Match.GetTS(v.territoryId)!.owner == f.Match.players[0]);
        var enemy = f.Board.Views.First(v => f.Match.GetTS(v.territoryId)!.owner == f.Match.players[1]);
        // The fixture painted the views before IsSoloGame was changed, so both need a forced
        // repaint to pick up the team look.
        ally.RefreshTerritory(true);
        enemy.RefreshTerritory(true);
        Assert.True(ally.ally);
        Assert.NotEqual(SurfacePattern.None, ally.faceMeshes[0].Pattern);
        Assert.False(enemy.ally);
        Assert.Equal(SurfacePattern.None, enemy.faceMeshes[0].Pattern);
    }

    [Fact]
    public void On_the_roman_board_taking_the_texture_away_clears_only_the_second_material()
    {
        using var f = new BoardFixture(MapType.ROMA);
        var view = f.View(3);
        // Marks the first material, so that the test can tell later which of the two was cleared.
        view.FaceMaterial(0).mainTexture = SurfacePattern.Dots;
        PaintRoman.SINGLETON.PaintTexture(view, SurfacePattern.Checks);
        // The face shows the painted pattern although the first material still holds Dots, so the
        // paint went to the second one.
        Assert.Equal(SurfacePattern.Checks, view.faceMeshes[0].Pattern);
        PaintRoman.SINGLETON.PaintTexture(view, null);
        Assert.Null(view.FaceMaterial(1).mainTexture);
        Assert.Equal(SurfacePattern.Dots, view.FaceMaterial(0).mainTexture);
        // This painter does not paint copies: the call throws, so it must not be reached for a
        // Roman view.
        Assert.Throws<NotImplementedException>(() => PaintRoman.SINGLETON.PaintCopy(view, view));
    }

    [Fact]
    public void Raising_a_continent_lifts_its_views_and_darkens_the_rest_and_lowering_undoes_it()
    {
        using var f = new BoardFixture();
        var map = f.Board.MapController;
        const int southAmerica = 1;
        var members = map.GetContinentTerritories(southAmerica);
        Assert.Equal(4, members.Count);
        // RaiseContinent is a routine: it does its work over the following frames, so the heights
        // are read only after stepping.
        f.Controller.StartRoutine(map.RaiseContinent(southAmerica));
        f.Step(60);
        Assert.All(members, v => Assert.Equal(v.raisePosY, v.Transform.LocalPosition.Y, 4));
        Assert.All(f.Board.Views.Except(members), v => Assert.Equal(v.idlePosY, v.Transform.LocalPosition.Y, 4));
        Assert.Equal(MapController.DarkAlpha, map.OverlayAlpha, 3);
        // The collider goes with the darkness: while it is on, a tap on a darkened territory meets
        // the overlay and counts as a sea click.
        Assert.True(map.mapAlphaCollider!.Enabled);

        // Raised again: nothing moves, the overlay fades in again.
        f.Controller.StartRoutine(map.RaiseContinent(southAmerica));
        f.Step(60);
        Assert.Equal(MapController.DarkAlpha, map.OverlayAlpha, 3);

        f.Controller.StartRoutine(map.LowerContinent(southAmerica));
        f.Step(60);
        Assert.All(members, v => Assert.Equal(v.idlePosY, v.Transform.LocalPosition.Y, 4));
        Assert.Equal(0, map.OverlayAlpha, 3);
        // Had the collider stayed on, the invisible overlay would go on catching the taps meant
        // for idle territories.
        Assert.False(map.mapAlphaCollider.Enabled);
    }

    [Fact]
    public void A_continent_pulse_ignores_presses_until_it_ends_and_restores_the_owner_colours()
    {
        using var f = new BoardFixture();
        var highlight = f.Board.Highlight;
        var view = f.View(Brazil);
        Color owner = view.acessFaceColor;
        highlight.ClickButtonContinente(1);
        // Far enough into the pulse for the colour to have left the owner's, and well before its
        // end.
        f.Step(10);
        Assert.True(highlight.onAction);
        Assert.NotEqual(owner, view.acessFaceColor);

        highlight.ClickButtonContinente(2);
        // The second press is dropped, not queued: the running continent keeps its place.
        Assert.Equal(1, highlight.currentContinentID);
        // Unforced paints wait while the pulse runs.
        view.RefreshTerritory(false);
        Assert.NotEqual(owner, view.acessFaceColor);

        // Longer than the whole pulse, with its fades.
        f.Step(600);
        Assert.False(highlight.onAction);
        Assert.Equal(owner, view.acessFaceColor);
    }

    [Fact]
    public void Names_of_a_pulsing_continent_read_on_its_lit_faces_and_turn_white_again_after()
    {
        using var f = new BoardFixture();
        var members = f.Board.Views.Where(v => v.continentID == 1).ToList();
        Color before = members[0].territoryNameText!.Color;
        f.Board.Highlight.ClickButtonContinente(1);
        double least = double.MaxValue;
        // Stops as soon as the pulse and the last fade are over. The cap of 600 frames keeps a
        // pulse that hangs from looping for ever; the check of onAction below then fails.
        for (int frame = 0; frame < 600 && (f.Board.Highlight.onAction || members.Any(v => v.onFade)); frame++)
        {
            f.Step();
            foreach (var v in members.Where(v => v.onFade))
            {
                var name = v.territoryNameText!;
                // The contrast is taken from what is seen: the name's ink is first mixed into the
                // opaque face by its alpha. At alpha 0.5 the ink counts as the midpoint between
                // face and text colour.
                var face = v.acessFaceColor.WithAlpha(1);
                least = Math.Min(least, Vantor.Tests.ui.Templates.NameContrastTests.Ratio(Color.Lerp(face, name.Color.WithAlpha(1), name.Color.A), face));
            }
        }
        Assert.False(f.Board.Highlight.onAction);
        // Where the two inks read alike (a face of middle grey) each reads at about 4.3:1, for a frame or two.
        Assert.True(least >= 4.25, $"a name read at {least:0.00}:1 during the pulse");
        Assert.All(members, v => Assert.Equal(before, v.territoryNameText!.Color));
    }

    [Fact]
    public void Names_show_by_zoom_on_the_classic_map_and_follow_the_zoom_in_size()
    {
        using var f = new BoardFixture();
        var label = f.Camera.letters[0];
        f.Step(2);
        Assert.True(label.ActiveSelf);
        f.Camera.rig.FieldOfView = 30;
        f.Step(2);
        // The scale sits on the label's parent, so that is where the size for the zoom is read:
        // 0.6 at a field of view of 30.
        Assert.Equal(0.6f, label.Transform.Parent!.LocalScale.X, 3);
    }

    [Fact]
    public void The_roman_board_starts_at_60_where_its_names_show_and_a_wider_view_hides_them()
    {
        using var f = new BoardFixture(MapType.ROMA);
        var label = f.Camera.letters[0];
        Assert.Equal(60, f.Camera.FieldOfView);
        Assert.Equal(60, f.Camera.customZoom);
        Assert.True(label.ActiveSelf);
        // One degree past the start: with the names shown at 60 and hidden at 61, the limit lies
        // between the two.
        f.Camera.rig.FieldOfView = 61;
        f.Step(2);
        Assert.False(label.ActiveSelf);
        f.Camera.rig.FieldOfView = 55;
        f.Step(2);
        Assert.True(label.ActiveSelf);
    }

    [Fact]
    public void A_dotted_line_puts_its_dots_at_equal_steps_short_of_the_end_and_a_rebuild_replaces_them()
    {
        using var f = new BoardFixture();
        var line = new SceneObject("Line").AddComponent<DottedLine>();
        line.startPoint = Vector3.Zero;
        // With steps of 0.1 the dots fall at 0, 0.1 and 0.2; the next, at 0.3, would lie past the
        // end at 0.25.
        line.endPoint = new Vector3(0.25f, 0, 0);
        line.height = 0;
        line.SetLine();
        line.SetLine();
        Assert.Equal(3, line.dots.Count);
        // The second SetLine has to remove the dots of the first, or the line would have six
        // children.
        Assert.Equal(3, line.Transform.ChildCount);
        Assert.Equal([0f, 0.1f, 0.2f], line.dots.Select(d => MathF.Round(d.Transform.Position.X, 4)));
    }

    [Theory]
    [InlineData(MapType.CLASSIC, 70, "88")]
    [InlineData(MapType.CLASSIC, 30, "88")]
    [InlineData(MapType.CLASSIC, 30, "188")]
    [InlineData(MapType.ROMA, 60, "88")]
    [InlineData(MapType.ROMA, 30, "188")]
    [InlineData(MapType.CLASSIC, 70, "888")]
    [InlineData(MapType.ROMA, 60, "888")]
    public void A_count_of_several_digits_is_set_small_enough_to_stay_inside_its_disc(MapType map, float fov, string count)
    {
        using var f = new BoardFixture(map);
        // Set before the count, because the size on the screen of both the disc and the text
        // depends on the zoom.
        f.Camera.rig.FieldOfView = fov;
        var view = f.View(Brazil);
        view.SetTroopCountTxt(count);
        f.Step(2);
        var label = view.troopsCountText!;
        var disc = label.Transform.Parent!.Find("Disc")!.GetComponent<Billboard>()!;
        var cam = f.Camera.rig.Camera;
        Vector3 at = disc.Transform.Position;
        // Half the disc's own size, brought to world units by the scales of its parents.
        float radius = disc.Size.X / 2 * disc.Transform.LossyScale.X;
        // The disc's width in pixels: its centre and a point one radius to the camera's right are
        // projected, and their distance is doubled. Using the camera's right keeps the radius
        // across the view, however the camera is tilted.
        float discPixels = 2 * Vector2.Distance(Flat(cam.WorldToScreenPoint(at)), Flat(cam.WorldToScreenPoint(at + cam.Transform.Right * radius)));
        float textPixels = Engine.Ui.FontLibrary.Measure(count, label.FontSize, label.Style).X;
        // 0.85 leaves a margin at the rim: a disc 40 pixels wide takes a text of at most 34.
        Assert.True(textPixels <= 0.85f * discPixels, $"{count} is {textPixels} px wide in a disc of {discPixels} px");
        // A single digit is not shrunk with them.
        float several = label.FontSize;
        view.SetTroopCountTxt("8");
        f.Step(2);
        Assert.True(label.FontSize >= several, $"{label.FontSize} against {several}");
    }

    /// <summary>
    /// Drops the depth of a projected point, which would otherwise count in a distance on the
    /// screen.
    /// </summary>
    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    [Fact]
    public void The_attack_focus_shows_the_pair_side_by_side_and_a_reset_flies_back_and_frees_the_camera()
    {
        using var f = new BoardFixture();
        var cam = f.Camera;
        Vector3 home = cam.rig.Position;
        const int brazil = Brazil, argentina = 31;
        cam.FocusToAtack(f.Match.GetTS(brazil)!, f.Match.GetTS(argentina)!, false);
        // Lets the flight to the pair finish; the same wait follows the reset.
        f.Step(70);
        Assert.True(cam.blockUserControl && cam.isAttacking);
        Assert.Equal(cam.fieldToFocusAtack, cam.FieldOfView, 2);
        Vector2 a = f.ScreenOf(brazil), b = f.ScreenOf(argentina);
        // Less than a fifth of the sideways distance may be lost in height: a pair 300 pixels
        // apart may differ by less than 60.
        Assert.True(MathF.Abs(a.Y - b.Y) < MathF.Abs(a.X - b.X) * 0.2f, $"the pair should lie across the screen: {a} {b}");
        // Only the pair's names stay.
        string[] pair = [Territory.Get(brazil)!.name.ToUpperInvariant(), Territory.Get(argentina)!.name.ToUpperInvariant()];
        // Both lists are sorted, as the order of the letters has no meaning here.
        var shown = cam.letters.Where(l => l.ActiveSelf).Select(l => l.GetComponent<WorldLabel>()!.Text).Order();
        Assert.Equal(pair.Order(), shown);

        // While the focus holds, the wheel does nothing.
        f.Input.Scroll(new Vector2(640, 360), 3);
        f.Step(2);
        Assert.Equal(cam.fieldToFocusAtack, cam.FieldOfView, 2);

        cam.ResetCamPos(false);
        f.Step(70);
        Assert.False(cam.blockUserControl || cam.isAttacking || cam.resetingCamera);
        Assert.Equal(home.X, cam.rig.Position.X, 2);
        Assert.Equal(home.Z, cam.rig.Position.Z, 2);
        // The way back ends at the player's own zoom, not at the one of the focus, and with the
        // rig's heading back at zero.
        Assert.Equal(cam.customZoom, cam.FieldOfView, 2);
        Assert.Equal(0, cam.rig.Heading, 1);
    }

    [Fact]
    public void The_pacific_pair_has_copies_past_the_edge_that_mirror_the_views_follow_their_height_and_pass_taps_on()
    {
        using var f = new BoardFixture();
        var copies = SceneObject.FindObjectsByType<TerritoryCopy>();
        // Only these two territories, Alaska (0) and its partner (9), have a copy.
        Assert.Equal([0, 9], copies.Select(c => c.original!.territoryId).Order());
        foreach (var copy in copies)
        {
            var view = copy.original!;
            Assert.True(view.isLongestTerritory);
            // Each copy lies past the edge beside the other territory of the pair.
            var other = f.View(view.territoryId == 0 ? 9 : 0);
            // Measured along X, the copy's centre is nearer to the partner than the original's is,
            // so the pair can be seen together at one edge.
            Assert.True(MathF.Abs(view.centerPositionOtherSide.X - other.centerPosition.X) < MathF.Abs(view.centerPosition.X - other.centerPosition.X));
            Assert.Equal(view.faceMeshes[0].FaceColor, copy.faceMeshes[0].FaceColor);
            Assert.Equal(view.GetTroopCountTxt(), copy.troopsCountText!.Text);
        }

        var alaska = f.View(0);
        var alaskaCopy = copies.Single(c => c.original == alaska);
        alaska.SetTroopCountTxt("17");
        // Set on the original alone, as is the count; the copy must take both over without a frame
        // in between.
        alaska.SetFaceColor(new Color(0.2f, 0.4f, 0.6f, 1), true);
        Assert.Equal("17", alaskaCopy.troopsCountText!.Text);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1), alaskaCopy.faceMeshes[0].FaceColor);
        alaska.Raise(false);
        f.Step(20);
        Assert.Equal(alaska.Transform.Position.Y, alaskaCopy.Transform.Position.Y, 4);
        // Rules out that the two heights agree only because neither of them moved.
        Assert.True(alaskaCopy.Transform.Position.Y > 0.1f);

        // A tap on the copy is a tap on Alaska.
        f.Match.phase = MatchPhase.Attack;
        var screen = f.Camera.rig.Camera.WorldToScreenPoint(alaska.centerPositionOtherSide);
        // The copy lies past the board's edge, so the point is first shown to be on the screen,
        // where a tap can reach it.
        Assert.InRange(screen.X, 0, f.Host.Screen.Width);
        f.Input.Tap(new Vector2(screen.X, screen.Y));
        f.Step(3);
        // The id is that of the original: the controller does not learn that a copy was tapped.
        Assert.Equal([("attack", 0)], f.Controller.Clicks);
    }

    [Fact]
    public void The_author_aids_mark_every_centre_and_link_the_territory_under_the_pointer_to_its_neighbours()
    {
        using var f = new BoardFixture();
        var aux = CameraAuxController.Attach(f.Board.Views);
        var brazil = f.View(Brazil).GetComponent<CountryMesh>()!;
        Assert.Equal(Territory.Get(Brazil)!.neighbours.Count, brazil.adjacentCountries.Count);
        f.Input.Hold(f.ScreenOf(Brazil));
        f.Step(2);
        // The aids start hidden, and the pointer over Brazil then picks nothing.
        Assert.Empty(aux.selectedCountries);

        aux.Shown = true;
        // The pointer is scripted again for the frames to come, now with the aids shown.
        f.Input.Hold(f.ScreenOf(Brazil));
        f.Step(2);
        Assert.Equal([brazil], aux.selectedCountries);
        Assert.Equal(brazil.adjacentCountries.Count, brazil.VisibleLinks);
        Assert.All(aux.countries.Where(c => c != brazil), c => Assert.Equal(0, c.VisibleLinks));

        aux.Shown = false;
        // No frame is stepped here: hiding the aids clears the selection and the links at once.
        Assert.Empty(aux.selectedCountries);
        Assert.Equal(0, brazil.VisibleLinks);
    }
}
