/*
 * Checks how the engine copies object trees, places objects in the world and computes angles and
 * random numbers. The tests that build scene objects create a TestHost first and dispose it at the
 * end, while the math and random tests need no host. The cloning test puts a Holder on a template
 * and compares its fields with those of the copy, and the transform test compares positions
 * through AssertNear because float rotation leaves small errors.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class CloneAndTransformTests
{
    /// <summary>
    /// Carries one field for each way a clone can treat a value: a reference inside the copied
    /// tree, a reference outside it, a list and a plain number.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Inside;
        public SceneObject? Outside;
        public List<int> Numbers = new() { 1, 2 };
        public int Value;
    }

    /// <summary>
    /// The child is made inactive and referenced by the Holder, so its copy must show both that the
    /// inactive flag was carried over and that Inside points at the new Label rather than the
    /// template's.
    /// </summary>
    [Fact]
    public void A_clone_copies_the_tree_remaps_inner_references_and_keeps_outer_ones()
    {
        using var t = new TestHost();
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("Card");
        var child = new SceneObject("Label", template.Transform);
        child.SetActive(false);
        var h = template.AddComponent<Holder>();
        h.Inside = child;
        h.Outside = outside;
        h.Value = 9;
        template.Transform.LocalPosition = new Vector3(1, 2, 3);

        var parent = new SceneObject("parent");
        var copy = SceneObject.Instantiate(template, parent.Transform);
        var ch = copy.GetComponent<Holder>()!;

        Assert.Equal("Card(Clone)", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Same(copy.Transform.Find("Label")!.SceneObject, ch.Inside);
        Assert.False(ch.Inside!.ActiveSelf);
        Assert.Same(outside, ch.Outside);
        Assert.Equal(9, ch.Value);
        // Adding to the clone's list must leave the original at its two starting numbers; a shared
        // list would make that count 3.
        ch.Numbers.Add(3);
        Assert.Equal(2, h.Numbers.Count);
        Assert.True(copy.ActiveInHierarchy);
        Assert.NotEqual(h.InstanceId, ch.InstanceId);
    }

    [Fact]
    public void A_clone_of_an_inactive_original_is_inactive()
    {
        using var t = new TestHost();
        var o = new SceneObject("o");
        o.SetActive(false);
        Assert.False(SceneObject.Instantiate(o).ActiveSelf);
    }

    /// <summary>
    /// The load and the clone both sit in the lambda, so the failure must be an
    /// ArgumentNullException raised on the calling thread, which a caller can catch by type.
    /// </summary>
    [Fact]
    public void Cloning_null_fails_in_a_way_callers_can_catch()
    {
        using var t = new TestHost();
        Assert.Throws<ArgumentNullException>(() => SceneObject.Instantiate(t.Host.Resources.Load<SceneObject>("Missing")!));
    }

    /// <summary>
    /// System.Numerics applies the right-hand factor of a quaternion product first, so Y * X * Z
    /// turns about Z, then X, then Y.
    /// </summary>
    [Fact]
    public void Euler_angles_round_trip_and_compose_z_then_x_then_y()
    {
        var e = new Vector3(30, 45, 60);
        Quaternion q = MathUtil.Euler(e);
        Vector3 back = MathUtil.ToEuler(q);
        Assert.Equal(e.X, back.X, 3);
        Assert.Equal(e.Y, back.Y, 3);
        Assert.Equal(e.Z, back.Z, 3);
        Quaternion composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45 * MathUtil.Deg2Rad)
                              * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathUtil.Deg2Rad)
                              * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 60 * MathUtil.Deg2Rad);
        // A quaternion and its negation describe the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, composed)) > 0.9999f);
    }

    /// <summary>
    /// The child's local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees about Z to (0, 2,
    /// 0) and moved by the parent to (10, 2, 0).
    /// </summary>
    [Fact]
    public void World_values_follow_the_parent_and_can_be_kept_when_reparenting()
    {
        using var t = new TestHost();
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalRotation = MathUtil.Euler(0, 0, 90);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new SceneObject("b", a.Transform);
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        AssertNear(new Vector3(10, 2, 0), b.Transform.Position);

        var c = new SceneObject("c");
        // The new parent has no offset, turn or scale of its own, so keeping the world values
        // means the child's local scale becomes 2 and its Z angle 90.
        b.Transform.SetParent(c.Transform, worldPositionStays: true);
        AssertNear(new Vector3(10, 2, 0), b.Transform.Position);
        AssertNear(new Vector3(2, 2, 2), b.Transform.LocalScale);
        Assert.Equal(90, b.Transform.EulerAngles.Z, 3);

        // A quarter turn about the Y axis takes X 10 to Z -10 and leaves the height of 2 alone.
        b.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        AssertNear(new Vector3(0, 2, -10), b.Transform.Position);
    }

    [Fact]
    public void Angle_between_vectors_is_unsigned_degrees()
    {
        Assert.Equal(90, MathUtil.Angle(Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(180, MathUtil.Angle(Vector3.UnitX, -Vector3.UnitX), 3);
        // A zero vector has no direction; the result must be 0 and not the NaN that dividing by
        // its length would give.
        Assert.Equal(0, MathUtil.Angle(Vector3.Zero, Vector3.UnitX), 3);
    }

    /// <summary>
    /// The upper bound is exclusive, so 0 to 1 can only give 0. Equal bounds (5, 5) and reversed
    /// ones (5, 3) return the minimum instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 3, 5)]
    [InlineData(0, 1, 0)]
    public void Random_range_with_empty_or_reversed_bounds_gives_min(int min, int max, int expected) =>
        Assert.Equal(expected, new GameRandom(1).Range(min, max));

    /// <summary>
    /// Two generators with one seed must agree draw by draw. Range(1, 7) gives 1 to 6, and a
    /// thousand draws are enough for all six values to turn up, which shows that neither end is
    /// left out.
    /// </summary>
    [Fact]
    public void Random_is_reproducible_and_keeps_within_bounds()
    {
        var a = new GameRandom(1234);
        var b = new GameRandom(1234);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1000; i++)
        {
            int x = a.Range(1, 7);
            Assert.Equal(x, b.Range(1, 7));
            Assert.InRange(x, 1, 6);
            seen.Add(x);
        }
        Assert.Equal(6, seen.Count);
    }

    /// <summary>
    /// Compares by the distance between the two points, not component by component, and allows less
    /// than a thousandth of a unit.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
