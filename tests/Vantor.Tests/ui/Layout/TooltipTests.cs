/*
 * Follows pooled tooltips through their life: request, wait, fade in, stay, fade out and reuse,
 * plus the helper that opens them from a button click. Scene builds the root that tooltips are
 * parented to and three anchors to point at. Tests request tooltips through Tooltip.CreateTooltip,
 * step frames to move time on, and read alpha, isAvailable and the static Tooltip.Pool. Pool
 * counts are absolute, so a test depends on starting with an empty pool.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.Tests.ui.Layout;

public class TooltipTests : FreshWorldTest
{
    /// <summary>
    /// The root must carry Tooltip.RootName, since new tooltips end up under the object of that
    /// name. Anchors sit at x = -400, 0 and 400. The caller takes ownership of the screen and
    /// disposes it.
    /// </summary>
    private static (LayoutScreen Screen, SceneObject Root, RectTransform[] Anchors) Scene()
    {
        var screen = new LayoutScreen();
        var root = screen.Object(Tooltip.RootName, Vector2.Zero);
        root.RectTransform!.Stretch();
        var anchors = new RectTransform[3];
        for (int i = 0; i < anchors.Length; i++)
        {
            anchors[i] = screen.Object("Anchor" + i, new Vector2(80, 80)).RectTransform!;
            anchors[i].AnchoredPosition = new Vector2(-400 + 400 * i, 100);
        }
        screen.Step();
        return (screen, root, anchors);
    }

    private static float Alpha(Tooltip t) => t.canvasGroup!.Alpha;

    [Fact]
    public void A_tooltip_waits_fades_in_stays_fades_out_and_is_free_again()
    {
        var (screen, root, anchors) = Scene();
        using var _ = screen;
        // The last argument sets how long the tooltip stays, here 1, on top of the wait and both
        // fades.
        var tip = Tooltip.CreateTooltip("Fronteira fechada", anchors[1], 1)!;
        Assert.Equal("Fronteira fechada", tip.tooltipText!.Value);
        Assert.Same(root.Transform, tip.Transform.Parent);
        Assert.True(Vector3.Distance(anchors[1].Position, tip.Transform.Position) < 0.01f);
        Assert.False(tip.isAvailable);

        // Frames of 1/60 s: 0.18 s, 0.75 s, 1.5 s, 1.95 s, 2.3 s after the request.
        screen.Step(11);
        Assert.Equal(0, Alpha(tip));
        screen.Step(34);
        Assert.Equal(1, Alpha(tip));
        screen.Step(45);
        Assert.Equal(1, Alpha(tip));
        screen.Step(27);
        // Partway through the fade-out the tooltip still counts as taken; it becomes available
        // once alpha is back to 0.
        Assert.InRange(Alpha(tip), 0.05f, 0.95f);
        Assert.False(tip.isAvailable);
        screen.Step(21);
        Assert.Equal(0, Alpha(tip));
        Assert.True(tip.isAvailable);
        Assert.Single(Tooltip.Pool);
    }

    [Fact]
    public void A_third_request_in_quick_succession_restarts_the_tooltip_set_up_first()
    {
        var (screen, root, anchors) = Scene();
        using var _ = screen;
        var first = Tooltip.CreateTooltip("um", anchors[0], 3)!;
        screen.Step();
        var second = Tooltip.CreateTooltip("dois", anchors[1], 3)!;
        Assert.NotSame(first, second);
        screen.Step(30);
        // Proves the first tooltip was visible, so the alpha of 0 checked after the third request
        // can come from the restart alone.
        Assert.True(Alpha(first) > 0.5f);

        // Both tooltips are busy, so the pool stays at two and the one set up first is taken over,
        // with new text, new position and its fade begun again.
        var third = Tooltip.CreateTooltip("três", anchors[2], 3)!;
        Assert.Same(first, third);
        Assert.Equal("três", first.tooltipText!.Value);
        Assert.Equal(0, Alpha(first));
        Assert.Equal(2, Tooltip.Pool.Count);
        // The reused tooltip becomes the last child of the root, behind no sibling in the order.
        Assert.Same(first.Transform, root.Transform.GetChild(root.Transform.ChildCount - 1));
        Assert.True(Vector3.Distance(anchors[2].Position, first.Transform.Position) < 0.01f);

        // Next in line is now the second one.
        Assert.Same(second, Tooltip.CreateTooltip("quatro", anchors[0], 3));
    }

    [Fact]
    public void A_free_tooltip_is_reused_before_a_new_one_is_made()
    {
        var (screen, _, anchors) = Scene();
        using var __ = screen;
        var first = Tooltip.CreateTooltip("um", anchors[0], 0.1f)!;
        // 90 frames are 1.5 s, enough for the short 0.1 stay and both fades to finish.
        screen.Step(90);
        Assert.True(first.isAvailable);
        Assert.Same(first, Tooltip.CreateTooltip("dois", anchors[1], 1));
        Assert.Single(Tooltip.Pool);
    }

    [Fact]
    public void Tooltips_destroyed_with_their_root_are_replaced_by_new_ones()
    {
        var (screen, root, anchors) = Scene();
        using var _ = screen;
        var a = Tooltip.CreateTooltip("um", anchors[0], 3)!;
        Tooltip.CreateTooltip("dois", anchors[1], 3);
        SceneObject.Destroy(root);
        // Destruction has to be carried out by a frame before the new root is made under the same
        // name.
        screen.Step();
        var newRoot = screen.Object(Tooltip.RootName, Vector2.Zero);
        var fresh = Tooltip.CreateTooltip("três", anchors[2], 3);
        Assert.True(fresh.Exists());
        Assert.NotSame(a, fresh);
        Assert.Same(newRoot.Transform, fresh!.Transform.Parent);
        // The two dead entries have left the pool, so the fresh tooltip is its one member.
        Assert.Single(Tooltip.Pool);
    }

    /// <summary>
    /// Shown exactly when the button's interactable state matches the chosen activation, which
    /// means a click on a button that is not interactable still reaches the helper.
    /// </summary>
    [Theory]
    [InlineData(ToolTipHelper.TipActivation.WhenButtonIsInactive, true, false)]
    [InlineData(ToolTipHelper.TipActivation.WhenButtonIsInactive, false, true)]
    [InlineData(ToolTipHelper.TipActivation.WhenButtonIsActive, true, true)]
    [InlineData(ToolTipHelper.TipActivation.WhenButtonIsActive, false, false)]
    public void A_click_opens_the_helpers_tooltip_only_in_the_buttons_chosen_state(ToolTipHelper.TipActivation when, bool interactable, bool shown)
    {
        var (screen, _, _) = Scene();
        using var __ = screen;
        var button = Controls.Button(screen.Canvas.Transform, "Atacar");
        button.Interactable = interactable;
        var helper = button.SceneObject.AddComponent<ToolTipHelper>();
        helper.message = "Escolha um território vizinho";
        helper.tooltipType = when;
        helper.rect = button.RectTransform;
        screen.Step();

        var corners = button.RectTransform.GetWorldCorners();
        // Corners 0 and 2 are diagonal opposites, so their average is the button's centre.
        screen.Backend.Click(new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        screen.Step(3);
        Assert.Equal(shown ? 1 : 0, Tooltip.Pool.Count);
        if (shown) Assert.Equal("Escolha um território vizinho", Tooltip.Pool[0].tooltipText!.Value);
    }

    [Fact]
    public void Without_a_button_the_helper_shows_nothing()
    {
        var (screen, _, anchors) = Scene();
        using var _ = screen;
        var helper = anchors[0].SceneObject.AddComponent<ToolTipHelper>();
        helper.tooltipType = ToolTipHelper.TipActivation.WhenButtonIsInactive;
        // Called directly, as there is no button to click. A missing button does not pass for an
        // inactive one, even with WhenButtonIsInactive chosen.
        helper.OpenTooltip();
        Assert.Empty(Tooltip.Pool);
    }
}
