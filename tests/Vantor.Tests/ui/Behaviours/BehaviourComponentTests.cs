/*
 * Drives small scene behaviours frame by frame through a GameHost and checks what each does to the
 * object that carries it: hiding after a delay, removing itself, turning, calling back or
 * reporting. Each test opens its own host before it makes objects, and time moves only through
 * Host.Step. Effects checked straight after AddComponent or SetActive happen inside that call,
 * while delays, starts and destruction are given frames to run. The second class derives from
 * FreshWorldTest and reads captured logs, traces and the static MyCurveUtil.SmoothEnd, which has
 * to be empty when its test begins.
 */
using System.Numerics;
using DervinUtil;
using Engine;
using Engine.Ui;

namespace Vantor.Tests.ui.Behaviours;

public class BehaviourComponentTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Turns seconds into whole frames of a sixtieth: 1.9 s is 114 frames and 0.2 s is 12. Rounding
    /// rather than truncating matters, because the float quotient may land just under the whole
    /// number and lose a frame.
    /// </summary>
    private static void StepSeconds(GameHost game, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) game.Host.Step(Frame);
    }

    [Fact]
    public void SelfDestruct_hides_its_object_after_four_seconds_of_game_time_and_waits_while_paused()
    {
        using var game = new GameHost();
        var obj = new SceneObject("Banner");
        obj.AddComponent<SelfDestruct>();
        game.Host.Step(Frame);
        StepSeconds(game, 2);
        // Frames still run at scale zero but add no game time. The count stands at about 2 s
        // before the pause and 3.9 s after the next 1.9 s, so the object is still shown; the last
        // 0.2 s carries it past four.
        game.Host.Clock.TimeScale = 0;
        StepSeconds(game, 10);
        Assert.True(obj.ActiveSelf);
        game.Host.Clock.TimeScale = 1;
        StepSeconds(game, 1.9f);
        Assert.True(obj.ActiveSelf);
        StepSeconds(game, 0.2f);
        Assert.False(obj.ActiveSelf);
        Assert.False(obj.IsDestroyed);

        // Its start comes once: shown again, the object stays.
        obj.SetActive(true);
        StepSeconds(game, 6);
        Assert.True(obj.ActiveSelf);
    }

    [Fact]
    public void AutoDisable_counts_its_time_from_the_latest_activation()
    {
        using var game = new GameHost();
        var obj = new SceneObject("Hint");
        obj.AddComponent<AutoDisable>();
        game.Host.Step(Frame);
        StepSeconds(game, 1);
        // Going off and on restarts a delay of about two seconds. After the next 1.5 s the object
        // is 2.5 s past its first activation but only 1.5 s past the second, and 0.6 s more brings
        // that to 2.1 s.
        obj.SetActive(false);
        obj.SetActive(true);
        StepSeconds(game, 1.5f);
        // A call left over from the first activation would have hidden it by now.
        Assert.True(obj.ActiveSelf);
        StepSeconds(game, 0.6f);
        Assert.False(obj.ActiveSelf);

        // Here the component itself hid the object, and showing it again still begins a full new
        // count, unlike SelfDestruct, which counts once.
        obj.SetActive(true);
        StepSeconds(game, 1.9f);
        Assert.True(obj.ActiveSelf);
        StepSeconds(game, 0.2f);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void AutoDisable_while_inactive_keeps_nothing_pending()
    {
        using var game = new GameHost();
        var obj = new SceneObject("Hint");
        var auto = obj.AddComponent<AutoDisable>();
        auto.time = 0.5f;
        game.Host.Step(Frame);
        obj.SetActive(false);
        // No frame runs between the deactivation and this check, so switching the object off must
        // itself cancel the pending call.
        Assert.False(auto.IsInvoking());
        StepSeconds(game, 1);
        obj.SetActive(true);
        // 0.4 s is short of the 0.5 s delay, but together with the inactive second it is well past
        // it, so a count that survived the deactivation would have hidden the object.
        StepSeconds(game, 0.4f);
        Assert.True(obj.ActiveSelf);
    }

    [Fact]
    public void DestroyIfNoParent_removes_a_root_object_and_only_itself_under_a_parent()
    {
        using var game = new GameHost();
        var root = new SceneObject("Stray");
        root.AddComponent<DestroyIfNoParent>();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent.Transform);
        child.AddComponent<DestroyIfNoParent>();
        // One frame settles both cases: without a parent the whole object goes, while under a
        // parent the component removes itself and leaves the object alone.
        game.Host.Step(Frame);
        Assert.False(root.Exists());
        Assert.True(child.Exists());
        Assert.Null(child.GetComponent<DestroyIfNoParent>());
    }

    [Fact]
    public void Rotate_turns_about_the_vertical_at_a_hundred_degrees_a_second_keeping_x_and_z()
    {
        using var game = new GameHost();
        var obj = new SceneObject("Wheel");
        obj.Transform.EulerAngles = new Vector3(20, 30, 0);
        var spin = obj.AddComponent<Rotate>();
        // Five frames of 0.02 s make 0.1 s, which at 100 degrees a second is 10 degrees: Y goes
        // from 30 to 40. The component's angle takes up the rotation the object already had, hence
        // X at 20.
        for (int i = 0; i < 5; i++) game.Host.Step(0.02f);
        Assert.Equal(40, spin.angle.Y, 3);
        Assert.Equal(20, spin.angle.X, 3);
        var e = obj.Transform.EulerAngles;
        Assert.Equal(20, e.X, 2);
        Assert.Equal(40, e.Y, 2);
        Assert.Equal(0, e.Z, 2);

        // The angle accumulates without wrapping.
        for (int i = 0; i < 200; i++) game.Host.Step(0.02f);
        // 200 more frames are 4 s, or 400 degrees, on top of 40.
        Assert.Equal(440, spin.angle.Y, 1);
    }

    [Fact]
    public void OnDestroyCallback_runs_its_callback_once_and_nothing_without_one()
    {
        using var game = new GameHost();
        int calls = 0;
        var popup = new SceneObject("Invite");
        popup.AddComponent<OnDestroyCallback>().SetCallback(() => calls++);
        var plain = new SceneObject("Plain");
        plain.AddComponent<OnDestroyCallback>();
        game.Host.Step(Frame);
        SceneObject.Destroy(popup);
        SceneObject.Destroy(plain);
        // Destroy only queues the objects; this frame carries the destruction out, and the
        // callback count is read after it.
        game.Host.Step(Frame);
        Assert.Equal(1, calls);
        Assert.False(plain.Exists());
    }

    [Fact]
    public void DisableInMobile_hides_its_object_at_creation()
    {
        using var game = new GameHost();
        var obj = new SceneObject("MobileOnly");
        obj.AddComponent<DisableInMobile>();
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void MyImageUtil_turns_off_pointer_hits_of_its_images_and_the_descendants()
    {
        using var game = new GameHost();
        var root = new SceneObject("Card", null, rect: true);
        var own = root.AddComponent<Image>();
        var inner = new SceneObject("Inner", root.Transform, rect: true);
        // The inactive middle object checks that the search for images goes down through hidden
        // branches too.
        inner.SetActive(false);
        var deep = new SceneObject("Deep", inner.Transform, rect: true).AddComponent<Image>();
        var outside = new SceneObject("Outside", null, rect: true).AddComponent<Image>();
        root.AddComponent<MyImageUtil>().disableRaycast();
        Assert.False(own.RaycastTarget);
        Assert.False(deep.RaycastTarget);
        Assert.True(outside.RaycastTarget);
    }
}

public class BehaviourComponentStaticsTests : FreshWorldTest
{
    [Fact]
    public void ActiveSelf_switches_back_on_only_what_was_active_at_creation()
    {
        using var game = new GameHost();
        using var engineLog = new EngineLogCapture();
        var obj = new SceneObject("Panel");
        var a = new SceneObject("A", obj.Transform);
        var a1 = new SceneObject("A1", a.Transform);
        var b = new SceneObject("B", obj.Transform);
        // B is off before ActiveSelf is added, so it is not among the objects that the component
        // remembers as active.
        b.SetActive(false);
        obj.AddComponent<ActiveSelf>();
        Assert.Contains("3@@@@@@@", engineLog.Texts());

        obj.SetActive(false);
        a.SetActive(false);
        a1.SetActive(false);
        // Showing the panel again sets the own flags of A and A1, though each was switched off
        // separately and A1 lies a level deeper.
        obj.SetActive(true);
        Assert.True(a.ActiveSelf);
        Assert.True(a1.ActiveSelf);
        Assert.False(b.ActiveSelf);
        // One line came from adding the component, and the off and on cycle adds just one more.
        Assert.Equal(2, engineLog.Texts().Count(t => t == "3@@@@@@@"));
    }

    [Fact]
    public void Leftover_components_report_themselves_with_the_objects_path()
    {
        using var game = new GameHost();
        using var traces = new TraceCapture();
        var root = new SceneObject("Menu", null, rect: true);
        var child = new SceneObject("Row", root.Transform, rect: true);
        child.AddComponent<RectTransformUtil>();
        root.AddComponent<MyImageUtil>();
        // The path opens with the scene's name, which this test doesn't set, so only the end is
        // compared.
        Assert.EndsWith(" - Menu/Row/", child.MyGetPath());
        Assert.True(traces.Has("This component was left as trash, can delete safely:" + child.MyGetPath() + "[RectTransformUtil]"));
        Assert.True(traces.Has("This component was left as trash, can delete safely:" + root.MyGetPath() + "[MyImageUtil]"));
    }

    [Fact]
    public void MyCurveUtil_reads_the_curve_of_the_scenes_instance_and_nothing_without_one()
    {
        using var game = new GameHost();
        Assert.Null(MyCurveUtil.SmoothEnd);
        // Adding the component is enough for the static property to hand out this instance's
        // curve; no frame is needed.
        var util = new SceneObject("Curves").AddComponent<MyCurveUtil>();
        Assert.Same(util.smoothEnd, MyCurveUtil.SmoothEnd);
        Assert.Equal(0, util.smoothEnd.Evaluate(0));
        Assert.Equal(1, util.smoothEnd.Evaluate(1));
    }
}
