/*
 * Fixes the behaviour of the Transform and RectTransform extensions and of the colour helpers.
 * TransformExtensionTests rebuilds one small tree for every test, R over A and B with A1 under A,
 * and expected name lists follow from that shape and its creation order. Its tests cover downward
 * walks, upward searches, reparenting, emptying and rotation. RectAndColourTests sets up its own
 * rectangles and works out sizes from anchors, size deltas and parents without stepping a frame.
 * Only the colour transition there needs frames, which a RoutineProbe supplies.
 */
using System.Numerics;
using Engine;

namespace Vantor.Tests.ui.Extensions;

public sealed class TransformExtensionTests : IDisposable
{
    private readonly GameHost game = new();
    /// <summary>
    /// Named after the tree: a and b are the children of r in that order, and a1 is the child of a.
    /// </summary>
    private readonly Transform r, a, a1, b;

    /// <summary>
    /// Runs after the field initialisers, so the GameHost already exists when the first SceneObject
    /// is made.
    /// </summary>
    public TransformExtensionTests()
    {
        r = new SceneObject("R").Transform;
        a = new SceneObject("A", r).Transform;
        a1 = new SceneObject("A1", a).Transform;
        b = new SceneObject("B", r).Transform;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Joins the names in sequence, so one comparison checks order as well as membership.
    /// </summary>
    private static string Names(IEnumerable<Transform> ts) => string.Join(",", ts.Select(t => t.SceneObject.Name));

    [Fact]
    public void The_full_walk_is_pre_order_and_the_depth_search_post_order_inactive_objects_included()
    {
        a.SceneObject.SetActive(false);
        // GetAllChildren leaves out the starting transform and lists a parent before its children.
        // FindInDepthSearch, next, includes the start and lists it last, after everything below
        // it.
        Assert.Equal("A,A1,B", Names(r.GetAllChildren()));
        Assert.Equal("A1,A,B,R", Names(r.FindInDepthSearch(_ => true)));
        Assert.Equal("A,B", Names(r.GetChildrens()));
        // The predicate filters results but doesn't cut branches: A fails it, yet A1 beneath is
        // still found.
        Assert.Equal("A1,R", Names(r.FindInDepthSearch(t => t.SceneObject.Name.EndsWith('1') || t == r)));
    }

    [Fact]
    public void Component_walks_keep_the_orders_and_the_per_child_form_keeps_one_entry_a_child()
    {
        a1.SceneObject.AddComponent<Marker>().Value = 1;
        r.SceneObject.AddComponent<Marker>().Value = 2;
        b.SceneObject.AddComponent<Marker>().Value = 3;
        // R's own marker, value 2, is missing here because the walk begins below R; the depth
        // search includes it at the end.
        Assert.Equal([1, 3], r.GetAllChildren<Marker>().Select(m => m.Value));
        Assert.Equal([1, 3, 2], r.FindInDepthSearch<Marker>().Select(m => m.Value));
        // This list has one slot for each direct child, null where the child lacks the component,
        // so indexes match child positions. A1's marker does not fill A's slot.
        var perChild = r.GetChildrenAs<Marker>();
        Assert.Equal(2, perChild.Count);
        Assert.Null(perChild[0]);
        Assert.Equal(3, perChild[1]!.Value);
    }

    [Fact]
    public void A_leaf_has_no_children_and_finds_itself_only_when_it_matches()
    {
        Assert.Empty(b.GetAllChildren());
        Assert.Empty(b.GetChildrens());
        Assert.Equal("B", Names(b.FindInDepthSearch(_ => true)));
        Assert.Empty(b.FindInDepthSearch(_ => false));
        var leafRect = new SceneObject("leaf", null, rect: true).RectTransform!;
        // Unlike FindInDepthSearch, the rectangle search leaves out its starting transform, so a
        // leaf gives nothing.
        Assert.Empty(leafRect.GetRectTransformInDepthSearch());
    }

    [Fact]
    public void Rectangle_lists_skip_plain_transforms()
    {
        var canvas = new SceneObject("canvas", null, rect: true).Transform;
        var panel = new SceneObject("panel", canvas, rect: true).Transform;
        new SceneObject("plain", canvas);
        var button = new SceneObject("button", panel, rect: true).Transform;
        // Only direct children count here, so button is absent; plain is absent because it has no
        // RectTransform.
        Assert.Equal("panel", Names(canvas.GetRectTransformChildrens()));
        Assert.Equal("button,panel", Names(canvas.GetRectTransformInDepthSearch()));
        Assert.Same(button, button.FindInHierarchy(t => t is RectTransform));
    }

    [Fact]
    public void Upward_searches_start_at_the_transform_itself()
    {
        Assert.Same(a1, a1.FindInHierarchy(_ => true));
        // Only the root has no parent, so the search climbs from A1 through A to R.
        Assert.Same(r, a1.FindInHierarchy(t => t.Parent is null));
        Assert.Null(a1.FindInHierarchy(_ => false));
        var marker = a.SceneObject.AddComponent<Marker>();
        Assert.Same(marker, a1.SearchForComponentInHierarchy<Marker>());
        // The path up from B is B, then R. A's marker lies on another branch and isn't seen.
        Assert.Null(b.SearchForComponentInHierarchy<Marker>());
    }

    [Fact]
    public void Kinship_counts_an_object_as_its_own_parent_and_siblings_as_strangers()
    {
        Assert.True(a1.isParent(a1));
        // Reads as "is the argument this transform or one of its ancestors", so the deeper
        // transform is the one called on.
        Assert.True(a1.isParent(r));
        Assert.False(r.isParent(a1));
        Assert.True(r.HaveSameRoot(a1));
        // A and B both hang under R and still come out false, whereas R and A1, one above the
        // other, come out true. Don't read this method as a comparison of topmost objects.
        Assert.False(a.HaveSameRoot(b));
        // One match in the array is enough: B is unrelated to A1, but A is its parent. An empty
        // array gives false.
        Assert.True(a1.HaveSameRoot([b, a]));
        Assert.False(a1.HaveSameRoot([]));
    }

    [Fact]
    public void Reparenting_to_the_current_parent_runs_no_hooks()
    {
        var log = new List<string>();
        // A is already the parent, so neither hook runs.
        a1.ParentIfIsNotParent(a, true, () => log.Add("before"), () => log.Add("after"));
        Assert.Empty(log);
        // The first hook still sees the old parent and the second sees the new one, so work that
        // needs the former place belongs in the first.
        a1.ParentIfIsNotParent(b, true, () => log.Add($"before:{a1.Parent!.SceneObject.Name}"), () => log.Add($"after:{a1.Parent!.SceneObject.Name}"));
        Assert.Equal(["before:A", "after:B"], log);
    }

    [Fact]
    public void Reparenting_keeps_world_or_local_values_as_asked()
    {
        b.LocalPosition = new Vector3(10, 0, 0);
        a1.LocalPosition = new Vector3(1, 0, 0);
        // A1 stands at world x 1. To stay there under B, which is at 10, its local x has to become
        // 1 - 10 = -9.
        a1.ParentIfIsNotParent(b, worldPositionStays: true);
        Assert.Equal(new Vector3(-9, 0, 0), a1.LocalPosition);
        // Now the local value is kept instead: -9 under A, which is at the origin, so the object
        // moves in the world from 1 to -9.
        a1.ParentIfIsNotParent(a, worldPositionStays: false);
        Assert.Equal(new Vector3(-9, 0, 0), a1.LocalPosition);
    }

    [Fact]
    public void FindOrAdd_makes_a_missing_child_once_reset_and_reads_paths()
    {
        var made = r.FindOrAdd("Slots");
        // The second call finds the child made by the first, so the name occurs once among R's
        // children.
        Assert.Same(made, r.FindOrAdd("Slots"));
        Assert.Equal(Vector3.Zero, made.LocalPosition);
        Assert.Equal(Vector3.One, made.LocalScale);
        Assert.Equal(1, r.Children.Count(c => c.SceneObject.Name == "Slots"));
        // A slash goes down a level: this finds the existing grandchild and adds nothing.
        Assert.Same(a1, r.FindOrAdd("A/A1"));
    }

    [Fact]
    public void Emptying_a_container_destroys_every_child()
    {
        r.ClearChilds();
        // ClearChilds is given a frame to finish. RemoveAllChildrens, below, is checked without
        // one, so the child list has to be empty as soon as it returns.
        game.Step();
        Assert.Empty(r.Children);
        Assert.False(a1.Exists());
        Assert.True(r.Exists());
        new SceneObject("n", r);
        r.RemoveAllChildrens();
        Assert.Empty(r.Children);
    }

    [Fact]
    public void Reset_and_copy_work_on_local_values()
    {
        a.LocalPosition = new Vector3(1, 2, 3);
        a.LocalScale = new Vector3(4, 4, 4);
        a.LocalRotation = MathUtil.Euler(0, 30, 0);
        // The transform called on is the one written to; the argument is the source.
        b.CopyLocalValues(a);
        Assert.Equal(a.LocalPosition, b.LocalPosition);
        Assert.Equal(a.LocalScale, b.LocalScale);
        Assert.Equal(a.LocalRotation, b.LocalRotation);
        a.Reset();
        Assert.Equal(Vector3.Zero, a.LocalPosition);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(Quaternion.Identity, a.LocalRotation);
    }

    [Fact]
    public void Rotating_about_a_pivot_keeps_the_pivot_in_place_or_puts_it_on_the_fixed_point()
    {
        a.LocalPosition = new Vector3(5, 0, 0);
        a1.LocalPosition = new Vector3(0, 0, 2);
        Vector3 before = a1.Position;
        // The pivot A1 is a child of the turned A, so turning alone would swing it away from (5,
        // 0, 2). A's position has to shift along with the turn for A1 to stay put.
        a.RotateAroundPivotLocal(a1, new Vector3(0, 90, 0));
        Assert.True(Vector3.Distance(before, a1.Position) < 1e-4f);
        Assert.Equal(90f, a.LocalEulerAngles.Y, 2);

        // With a fixed point given, the pivot ends on that point instead of where it stood.
        a.RotateAroundPivotLocal(a1, new Vector3(1, 1, 1), new Vector3(0, 45, 0));
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1), a1.Position) < 1e-4f);
    }

    [Fact]
    public void Own_axis_turns_add_up()
    {
        b.RotateY(30);
        b.RotateY(15);
        Assert.Equal(45f, b.LocalEulerAngles.Y, 2);
        a.RotateX(20);
        Assert.Equal(20f, a.LocalEulerAngles.X, 2);
        // Angles read back as positive values below 360, so -10 shows as 350.
        a1.RotateZ(-10);
        Assert.Equal(350f, a1.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Smooth_rotations_are_not_available_and_change_nothing()
    {
        var host = r.SceneObject.AddComponent<Marker>();
        b.RotateSmoothlyToMatchUp(b.Up, host, 1f);
        Quaternion before = b.Rotation;
        Assert.Throws<NotImplementedException>(() => b.RotateSmoothlyToMatchUp(Vector3.UnitX, host, 1f));
        Assert.Throws<NotImplementedException>(() => b.RotateSmoothlyY(host, 30, 1f));
        Assert.Throws<NotImplementedException>(() => b.RotateSmoothlyZ(host, 30, 1f));
        Assert.Equal(before, b.Rotation);
    }
}

public sealed class RectAndColourTests : IDisposable
{
    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_pixel_size_comes_from_the_parents_through_the_anchors()
    {
        var parent = new SceneObject("parent", null, rect: true).RectTransform!;
        parent.SizeDelta = new Vector2(400, 300);
        var bar = new SceneObject("bar", parent, rect: true).RectTransform!;
        bar.AnchorMin = new Vector2(0, 0.5f);
        bar.AnchorMax = new Vector2(1, 0.5f);
        bar.SizeDelta = new Vector2(-20, 0);
        // With no parent rectangle there is nothing for the anchors to span, so the anchor size is
        // zero and SizeDelta alone gives the size.
        Assert.Equal(Vector2.Zero, parent.getAnchorSize());
        Assert.Equal(new Vector2(400, 0), bar.getAnchorSize());
        // The anchors span the full 400 across and nothing in height; adding the size delta (-20,
        // 0) gives 380 by 0.
        Assert.Equal(new Vector2(380, 0), bar.GetPixelSize());
        Assert.Equal(new Vector2(1, 0), bar.GetAnchorDelta());
        Assert.Same(parent, bar.GetParentRect());

        var fill = new SceneObject("fill", bar, rect: true).RectTransform!;
        // Takes the parent's computed width, 380, not its SizeDelta of -20.
        fill.SetSizeDeltaXAsParentSize();
        Assert.Equal(380, fill.SizeDelta.X);
    }

    [Fact]
    public void A_stretched_rectangle_without_a_layout_parent_has_no_anchor_size()
    {
        // The parent is an object without a rectangle, which counts the same as having no parent,
        // even once the anchors are stretched.
        var rect = new SceneObject("r", new SceneObject("plain").Transform, rect: true).RectTransform!;
        rect.Stretch();
        Assert.Equal(Vector2.Zero, rect.getAnchorSize());
    }

    [Fact]
    public void Centring_and_stretching_along_x_leave_y_alone()
    {
        var rect = new SceneObject("r", null, rect: true).RectTransform!;
        rect.AnchorMin = new Vector2(0.1f, 0.2f);
        rect.AnchorMax = new Vector2(0.3f, 0.4f);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(5, 6);
        rect.SizeDelta = new Vector2(7, 8);
        // Sets x of both anchors and the pivot to 0.5 and the anchored x to 0, which puts the
        // middle of the rectangle on the middle of its parent.
        rect.CenterX();
        Assert.Equal(new Vector2(0.5f, 0.2f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0.4f), rect.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 1), rect.Pivot);
        Assert.Equal(new Vector2(0, 6), rect.AnchoredPosition);
        // Anchors from 0 to 1 with a size delta of 0 make the width follow the parent exactly; the
        // height keeps its 8.
        rect.MaxAnchorsX();
        Assert.Equal(new Vector2(0, 0.2f), rect.AnchorMin);
        Assert.Equal(new Vector2(1, 0.4f), rect.AnchorMax);
        Assert.Equal(new Vector2(0, 8), rect.SizeDelta);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f, "#FF7F00")]
    [InlineData(-1f, 2f, 0.2f, "#00FF33")]
    public void Hex_tags_truncate_each_channel_and_ignore_alpha(float r, float g, float b, string hex)
    {
        // Channels are held to 0..1, multiplied by 255 and cut to whole numbers: 0.5 gives 127.5,
        // so 7F and not 80, and 0.2 gives 51, or 33. -1 becomes 00 and 2 becomes FF.
        Assert.Equal(hex, ColorTypeConverter.ToRGBHex(new Color(r, g, b, 0.3f)));
    }

    [Theory]
    [InlineData(0f, 0.8f, 0.4f, 0.2f)]
    [InlineData(2f, 0f, 0f, 0f)]
    [InlineData(-1f, 0.8f, 0.4f, 0.2f)]
    [InlineData(0.5f, 0.4f, 0.2f, 0.1f)]
    public void Darkening_moves_towards_black_by_the_held_factor_and_makes_the_colour_opaque(float factor, float r, float g, float b)
    {
        // The factor is held to 0..1 and each channel is multiplied by one minus it: at 0.5, 0.8
        // becomes 0.4. A factor of 2 acts as 1 and gives black, and -1 acts as 0 and changes only
        // the alpha, from 0.1 to 1.
        var dark = DervinUtil.MyColorExtension.DarkenColor(new Color(0.8f, 0.4f, 0.2f, 0.1f), factor);
        Assert.Equal(r, dark.R, 5);
        Assert.Equal(g, dark.G, 5);
        Assert.Equal(b, dark.B, 5);
        Assert.Equal(1f, dark.A);
    }

    [Fact]
    public void Vectors_and_colours_convert_without_alpha()
    {
        // The resulting colour has alpha 0, so code that wants it visible has to set the alpha
        // itself.
        Assert.Equal(new Color(1, 1, 1, 0), DervinUtil.MyColorExtension.ToColor(Vector3.One));
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), DervinUtil.MyColorExtension.ToVector3(new Color(0.1f, 0.2f, 0.3f, 0.9f)));
    }

    [Fact]
    public void A_colour_transition_hands_the_start_the_blend_with_alpha_and_the_end_then_calls_back()
    {
        using var p = new foundation.Routines.RoutineProbe(0.5f);
        var seen = new List<Color>();
        bool done = false;
        // A one-second transition at 0.5 s a frame hands out the blend at 0, one half and 1. Alpha
        // is blended like the other channels, and the last value is the end colour exactly, not
        // one close to it.
        p.Start(DervinUtil.MyColorExtension.TransitionColor(new Color(1, 0, 0, 1), new Color(0, 0, 1, 0), 1f, seen.Add, () => done = true));
        p.Step(3);
        Assert.Equal(new Color(1, 0, 0, 1), seen[0]);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), seen[1]);
        Assert.Equal(new Color(0, 0, 1, 0), seen[^1]);
        Assert.True(done);
    }
}
