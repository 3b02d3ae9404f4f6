/*
 * Exercises the extensions on scene objects and components: visibility, lookup, cloning,
 * destruction, gradual rotation, cell containers and hierarchy paths. Marker and Cell are bare
 * components whose fields show what a clone or a Fill carried over. xUnit builds a new
 * SceneObjectExtensionTests for every test, so each has its own GameHost, disposed afterwards; the
 * rotation tests run their routines on a RoutineProbe with a chosen frame length. Some removals
 * act at once and others when the frame ends, and the tests mark the difference by whether they
 * step before checking. ScenePathTests makes its host inside each test, on top of FreshWorldTest.
 */
using System.Numerics;
using Engine;
using Engine.Board;
using Vantor.Tests.foundation.Routines;

namespace Vantor.Tests.ui.Extensions;

/// <summary>
/// Value tells one marker from another and shows that a clone keeps its fields. The transform
/// extension tests use this type too.
/// </summary>
internal sealed class Marker : Component
{
    public int Value;
}

/// <summary>
/// MySOContainer.Fill calls Configure on each copy; keeping both arguments lets a test check which
/// item and which handler arrived.
/// </summary>
internal sealed class Cell : Component, IConfigureable<string>
{
    public string? Item;
    public Action<string>? Handler;

    public void Configure(string item, Action<string>? handler)
    {
        Item = item;
        Handler = handler;
    }
}

public sealed class SceneObjectExtensionTests : IDisposable
{
    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Show_hide_and_switch_change_the_own_flag()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        parent.Hide();
        // Hiding the parent left the child's own flag on, so the switch turns it off.
        child.SwitchActiveState();
        Assert.False(child.ActiveSelf);
        child.Show();
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        var marker = child.AddComponent<Marker>();
        // IsHidden and IsShowing go by the whole hierarchy: the child's own flag is on here, yet
        // the hidden parent makes the marker count as hidden.
        Assert.True(marker.IsHidden());
        parent.Show();
        Assert.True(marker.IsShowing());
        marker.HideSO();
        Assert.False(child.ActiveSelf);
        marker.SetActive(true);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Levels_count_the_ancestors()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B", a.Transform);
        var c = new SceneObject("C", b.Transform);
        Assert.Equal(0, a.LevelInHierarchy());
        Assert.Equal(2, c.LevelInHierarchy());
        Assert.Equal(2, c.Transform.LevelInHierarchy());
    }

    [Fact]
    public void The_component_found_or_added_twice_is_added_once()
    {
        var o = new SceneObject("o");
        var first = o.GetComponentOrAddIfDontHave<Marker>();
        var second = o.GetComponentOrAddIfDontHave<Marker>();
        Assert.Same(first, second);
        Assert.Single(o.GetComponents<Marker>());
        Assert.True(o.HasComponent<Marker>(out var found));
        Assert.Same(first, found);
        Assert.False(o.DontHaveComponent<Marker>());
        // DontHaveComponent answers true for absence, the reverse of HasComponent, and its out
        // value is then null.
        Assert.True(o.DontHaveComponent<Cell>(out var none));
        Assert.Null(none);
    }

    [Fact]
    public void DestroyChildren_acts_at_the_end_of_the_frame_and_keeps_the_object()
    {
        var lonely = new SceneObject("lonely");
        lonely.DestroyChildren();
        var o = new SceneObject("o");
        var a = new SceneObject("a", o.Transform);
        var b = new SceneObject("b", o.Transform);
        var probe = o.AddComponent<RoutineHost>();
        // The call is made from a routine so that it happens in the middle of a frame, where the
        // children can be seen still alive; once Step returns they are gone.
        probe.StartRoutine(DestroyInFrame(o, a));
        game.Step();
        Assert.False(a.Exists());
        Assert.False(b.Exists());
        Assert.True(o.Exists());
        Assert.True(lonely.Exists());
    }

    private static System.Collections.IEnumerator DestroyInFrame(SceneObject o, SceneObject child)
    {
        // Code before the first yield runs inside StartRoutine, outside any frame. This wait moves
        // the call below into the step.
        yield return null;
        o.DestroyChildren();
        Assert.True(child.Exists()); // still there until the frame ends
    }

    [Fact]
    public void Children_with_a_component_are_found_and_removed_in_child_order()
    {
        var o = new SceneObject("o");
        var plain = new SceneObject("plain", o.Transform);
        var m1 = new SceneObject("m1", o.Transform);
        m1.AddComponent<Marker>();
        var m2 = new SceneObject("m2", o.Transform);
        m2.AddComponent<Marker>();
        // The first child has no Marker and is passed over, so the result is the first match in
        // child order, not the first child.
        Assert.Same(m1, o.GetChildWithComponent<Marker>());
        Assert.Null(o.GetChildWithComponent<Cell>());
        Assert.Equal([plain, m1, m2], o.GetChildrensAsSO());
        // Despite the name, this destroys the child objects that carry the component, not the
        // component alone, and it does so without waiting for a frame.
        o.RemoveChildComponent<Marker>();
        Assert.False(m1.Exists());
        Assert.False(m2.Exists());
        Assert.True(plain.Exists());
    }

    [Fact]
    public void A_clone_lands_beside_its_original_with_its_local_values()
    {
        var parent = new SceneObject("p");
        var o = new SceneObject("o", parent.Transform);
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        o.AddComponent<Marker>().Value = 7;
        // The whole object is copied and the copy's own Marker is returned, so Value 7 and the
        // transform can be read through it.
        var copy = o.Clone<Marker>();
        Assert.NotNull(copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        Assert.Equal(7, copy.Value);
        Assert.Null(o.Clone<Cell>()); // no such component: null, the copy stays
        // The three children are the original, the Marker copy and the copy left behind by the
        // Clone call that returned null.
        Assert.Equal(3, parent.Transform.ChildCount);
    }

    [Fact]
    public void CloneSOAndShow_of_an_inactive_template_gives_an_active_copy_and_leaves_the_template_hidden()
    {
        var template = new SceneObject("row");
        var cell = template.AddComponent<Marker>();
        template.Hide();
        // The copy of a hidden template starts hidden as well; this form then shows the copy only.
        // CloneSO, below, leaves it hidden.
        var copy = cell.CloneSOAndShow();
        Assert.NotNull(copy);
        Assert.True(copy.SceneObject.ActiveSelf);
        Assert.False(template.ActiveSelf);
        Assert.False(cell.CloneSO()!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CloneSOAndShow_of_an_absent_component_is_null()
    {
        var o = new SceneObject("o");
        var cell = o.AddComponent<Marker>();
        // The variable still holds a reference after this, so the test covers both kinds of
        // absence: a destroyed component and a plain null.
        SceneObject.DestroyImmediate(o);
        Assert.Null(cell.CloneSOAndShow());
        Assert.Null(((Marker?)null).CloneSOAndShow());
    }

    [Fact]
    public void SetMaterialColor_colours_the_board_prism()
    {
        var o = new SceneObject("territory");
        var prism = o.AddComponent<Prism>();
        o.SetMaterialColor(Color.Red);
        Assert.Equal(Color.Red, prism.FaceColor);
        // The helper returns an action that takes the progress. Halfway from black to white each
        // channel is 0.5, and alpha comes out as 0.
        RoutineUtil.ChangeMainMaterialColor(o, Color.Black, Color.White)(0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0), prism.FaceColor);
        new SceneObject("plain").SetMaterialColor(Color.Red); // only a trace
    }

    [Fact]
    public void Gradual_rotation_turns_exactly_the_amount_and_ends_the_frame_after_the_last_turn()
    {
        using var p = new RoutineProbe(0.1f);
        var target = new SceneObject("piece").Transform;
        var log = new List<string>();
        var angles = new List<float>();
        // At 180 degrees a second and 0.1 s a frame each turn is 18 degrees, so 90 degrees take
        // five turns. Going negative from 0, the angle reads 342, 324 and so on down to 270. The X
        // form turns about the vertical axis, which is why EulerAngles.Y is read. The end callback
        // waits one frame beyond the fifth turn.
        p.Host.RotateGraduallyX(target, -90, 180,
            () => log.Add($"{p.Frame}:start"),
            () => angles.Add(MathF.Round(target.EulerAngles.Y, 2)),
            () => log.Add($"{p.Frame}:end"));
        p.Step(6);
        Assert.Equal(["0:start", "5:end"], log);
        Assert.Equal([342f, 324f, 306f, 288f, 270f], angles); // about the vertical axis, 18 degrees a frame
    }

    [Fact]
    public void Gradual_rotation_of_zero_ends_at_once_and_of_zero_speed_never()
    {
        using var p = new RoutineProbe(0.1f);
        var target = new SceneObject("piece").Transform;
        var log = new List<string>();
        // With nothing to turn, start and end both run inside this call, before any step, and the
        // turn callback is skipped.
        p.Host.RotateGraduallyY(target, 0, 90, () => log.Add("start"), () => log.Add("turn"), () => log.Add("end"));
        Assert.Equal(["start", "end"], log);

        // At zero speed each frame adds nothing, so the remaining 45 degrees never shrink and the
        // routine runs until something stops it. Null callbacks are accepted for start and turn.
        var r = p.Start(MyComponentExtension.rotateGraduallyY(target, 45, 0, null, null, () => log.Add("never")));
        p.Step(50);
        Assert.True(r.IsRunning);
        Assert.DoesNotContain("never", log);
    }

    [Fact]
    public void The_Y_form_turns_about_the_right_axis()
    {
        using var p = new RoutineProbe(0.5f);
        var target = new SceneObject("piece").Transform;
        // One frame of 0.5 s at 180 degrees a second covers the whole 90 degrees; the second step
        // lets the routine finish. Omitted callbacks are allowed.
        p.Host.RotateGraduallyY(target, 90, 180);
        p.Step(2);
        Assert.Equal(90f, target.EulerAngles.X, 2);
    }

    [Fact]
    public void A_container_destroys_what_it_holds_and_forgets_it()
    {
        var empty = new MySOContainer();
        empty.ClearAndDestroy();
        Assert.Equal(0, empty.Count);

        var c = new MySOContainer();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Hide();
        c.Add(a);
        // Adding a component puts its scene object in the container: ShowAll then shows B, and
        // clearing destroys it.
        c.Add(b.AddComponent<Marker>());
        c.ShowAll();
        Assert.True(b.ActiveSelf);
        // Both objects are gone straight after the call, with no frame stepped in between.
        c.ClearAndDestroy();
        Assert.Equal(0, c.Count);
        Assert.False(a.Exists());
        Assert.False(b.Exists());
    }

    [Fact]
    public void Filling_cells_copies_the_template_per_item_and_a_refill_replaces_them()
    {
        var list = new SceneObject("list");
        var template = new SceneObject("cell", list.Transform).AddComponent<Cell>();
        template.SceneObject.Hide();
        var cells = new MySOContainer<Cell, string>();
        Action<string> handler = _ => { };
        // Each item gets a copy of the template under the template's own parent, shown and then
        // configured. The hidden template stays as it was, ready for the next fill.
        cells.Fill(["ana", "bia"], template, handler);
        var ana = cells.GetMap("ana")!;
        Assert.Equal("ana", ana.Item);
        Assert.Same(handler, ana.Handler);
        Assert.True(ana.SceneObject.ActiveSelf);
        Assert.Same(list.Transform, ana.Transform.Parent);
        Assert.False(template.SceneObject.ActiveSelf);
        Assert.Null(cells.GetMap("caio"));

        // A refill first destroys the earlier cells and drops their map entries, so a reference
        // kept from before, such as ana, is dead at once. The handler may be null.
        cells.Fill(["caio"], template, null);
        Assert.False(ana.Exists());
        Assert.Null(cells.GetMap("ana"));
        Assert.Equal(1, cells.Count);
        Assert.True(template.Exists());
    }

    [Fact]
    public void A_destroyed_cell_stays_mapped_and_counts_as_absent()
    {
        var template = new SceneObject("cell").AddComponent<Cell>();
        var cells = new MySOContainer<Cell, string>();
        cells.Fill(["x"], template, null);
        // Only the cell is destroyed; its map entry stays. GetMap therefore returns a non-null
        // reference to something that no longer exists, and callers need Exists() rather than a
        // null check.
        cells.DestroyCell("x");
        Assert.False(cells.GetMap("x").Exists());
        Assert.NotNull(cells.GetMap("x"));
        // Destroying a cell again, or naming an item that was never filled, does nothing.
        cells.DestroyCell("x");
        cells.DestroyCell("never");
    }

    [Fact]
    public void Repeated_items_break_off_the_fill_after_the_earlier_cells()
    {
        var template = new SceneObject("cell").AddComponent<Cell>();
        var cells = new MySOContainer<Cell, string>();
        // The third item repeats the key x and throws. The fill isn't rolled back, so the cells
        // made before it stay mapped.
        Assert.Throws<ArgumentException>(() => cells.Fill(["x", "y", "x"], template, null));
        Assert.NotNull(cells.GetMap("y"));
    }
}

public sealed class ScenePathTests : FreshWorldTest
{
    [Fact]
    public void Paths_name_the_scene_then_every_object_from_the_root()
    {
        using var game = new GameHost();
        game.Host.Scenes.Register("S", _ => { });
        // The scene is loaded before the objects are made, and its name is already in their paths
        // with no frame stepped.
        game.Host.Scenes.LoadScene("S");
        var a = new SceneObject("A");
        var b = new SceneObject("B", a.Transform);
        var c = new SceneObject("C", b.Transform);
        Assert.Equal("S - A/B/C/", c.MyGetPath());
        Assert.Equal("S - A/", a.MyGetPath());
        // getSceneObjectPath gives the same chain as MyGetPath without the scene prefix; both end
        // with a slash.
        Assert.Equal("A/B/C/", c.getSceneObjectPath());
        Assert.Equal("A/B/", b.Transform.getSceneObjectPath());
        Assert.Equal("S - A/B/C/", MySceneObjectUtil.MyGetPath(c));
    }

    [Fact]
    public void An_absent_object_has_the_path_NULL_with_an_error_and_null_through_the_utility()
    {
        using var game = new GameHost();
        using var trace = new TraceCapture();
        var gone = new SceneObject("gone");
        SceneObject.DestroyImmediate(gone);
        Assert.Equal("NULL", gone.MyGetPath());
        Assert.Equal("NULL", ((SceneObject?)null).getSceneObjectPath());
        // The utility answers in lower case where the extension answers in upper case, so code
        // that compares the text has to know which one it called.
        Assert.Equal("null", MySceneObjectUtil.MyGetPath(gone));
        Assert.Contains(trace.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("[MyGetPath]", StringComparison.Ordinal));
    }
}
