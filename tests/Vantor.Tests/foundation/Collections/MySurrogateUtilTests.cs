/*
 * Checks the helpers that copy looks from one object tree to another of the same shape. Each test
 * builds two four-node trees with distinct colours, runs one copy and reads the clone's images
 * back by path. Together they pin down what separates the copies: tint and alpha skip the root,
 * while appearance includes it and also carries sprites and active flags.
 */
using DervinUtil;
using Engine;
using Engine.Ui;

namespace Vantor.Tests.foundation.Collections;

public class MySurrogateUtilTests
{
    // root ─ a ─ a1
    //      └ b          (images on a, a1 and b; the root has one too)
    private static SceneObject Tree(string name, Color a, Color a1, Color b, Color root)
    {
        var r = new SceneObject(name, null, rect: true);
        r.AddComponent<Image>().Color = root;
        // Creation order fixes sibling order, so walking the tree in pre-order gives a, a1, b.
        var oa = new SceneObject("a", r.Transform, rect: true);
        oa.AddComponent<Image>().Color = a;
        new SceneObject("a1", oa.Transform, rect: true).AddComponent<Image>().Color = a1;
        new SceneObject("b", r.Transform, rect: true).AddComponent<Image>().Color = b;
        return r;
    }

    /// <summary>
    /// An empty path means the root itself. A path that does not exist ends in a null reference,
    /// which fails the test.
    /// </summary>
    private static Color ColorOf(SceneObject root, string path) =>
        (path == "" ? root : root.Transform.Find(path)!.SceneObject).GetComponent<Image>()!.Color;

    /// <summary>
    /// Three different source colours expose a wrong pairing: going level by level would visit a,
    /// b, a1 and give a1 blue instead of green. The clone's black root must not turn yellow.
    /// </summary>
    [Fact]
    public void Tint_pairs_the_descendants_in_pre_order_and_leaves_the_roots_alone()
    {
        using var game = new GameHost();
        var source = Tree("Source", Color.Red, Color.Green, Color.Blue, Color.Yellow);
        var clone = Tree("Clone", Color.White, Color.White, Color.White, Color.Black);
        MySurrogateUtil.CloneTint(source, clone);
        Assert.Equal(Color.Red, ColorOf(clone, "a"));
        Assert.Equal(Color.Green, ColorOf(clone, "a/a1"));
        Assert.Equal(Color.Blue, ColorOf(clone, "b"));
        Assert.Equal(Color.Black, ColorOf(clone, ""));
    }

    /// <summary>
    /// White under a source alpha of 0.25 becomes white at 0.25, with no red mixed in. Gray stays
    /// as it was because its source node has the same alpha.
    /// </summary>
    [Fact]
    public void Alpha_copies_only_the_alpha_onto_the_clones_own_colour()
    {
        using var game = new GameHost();
        var source = Tree("Source", Color.Red.WithAlpha(0.25f), Color.Green, Color.Blue.WithAlpha(0), Color.Yellow);
        var clone = Tree("Clone", Color.White, Color.Gray, Color.White, Color.Black);
        MySurrogateUtil.CloneAlpha(source, clone);
        Assert.Equal(Color.White.WithAlpha(0.25f), ColorOf(clone, "a"));
        Assert.Equal(Color.Gray, ColorOf(clone, "a/a1"));
        Assert.Equal(Color.White.WithAlpha(0), ColorOf(clone, "b"));
    }

    [Fact]
    public void Appearance_copies_active_flags_with_the_roots_and_pictures_and_colours()
    {
        using var game = new GameHost();
        var source = Tree("Source", Color.Red, Color.Green, Color.Blue, Color.Yellow);
        var clone = Tree("Clone", Color.White, Color.White, Color.White, Color.Black);
        var sprite = Sprite.RoundedRect(8);
        // Changes one node per property: the sprite on a1, the flag on b and the flag on the root.
        // Node a stays active, so a blanket switch-off would be noticed.
        source.Transform.Find("a/a1")!.SceneObject.GetComponent<Image>()!.Sprite = sprite;
        source.Transform.Find("b")!.SceneObject.SetActive(false);
        source.SetActive(false);

        MySurrogateUtil.CloneAppearance(source, clone);
        Assert.False(clone.ActiveSelf);
        Assert.False(clone.Transform.Find("b")!.SceneObject.ActiveSelf);
        Assert.True(clone.Transform.Find("a")!.SceneObject.ActiveSelf);
        // The clone shares the very same sprite object; no copy is made.
        Assert.Same(sprite, clone.Transform.Find("a/a1")!.SceneObject.GetComponent<Image>()!.Sprite);
        Assert.Equal(Color.Yellow, ColorOf(clone, ""));
        // Colours arrive even though the source root is inactive, so inactive objects are not
        // skipped.
        Assert.Equal(Color.Green, ColorOf(clone, "a/a1"));
    }

    [Fact]
    public void Trees_of_different_shapes_copy_nothing()
    {
        using var game = new GameHost();
        var source = Tree("Source", Color.Red, Color.Green, Color.Blue, Color.Yellow);
        var clone = Tree("Clone", Color.White, Color.White, Color.White, Color.Black);
        // The extra node comes last in pre-order, so pairing would succeed for all earlier nodes.
        // Finding them unchanged shows that the shapes are compared before anything is copied.
        new SceneObject("extra", clone.Transform, rect: true);
        // Without this, both roots would be active and a copied flag could not be seen.
        source.SetActive(false);
        MySurrogateUtil.CloneTint(source, clone);
        MySurrogateUtil.CloneAppearance(source, clone);
        Assert.True(clone.ActiveSelf);
        Assert.Equal(Color.White, ColorOf(clone, "a"));
    }
}
