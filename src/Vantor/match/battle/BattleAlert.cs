using System.Numerics;
using Engine;
using DiceAnimatedSystem;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// The alert ring that accompanies a player's battle on the board: while the dice or the
/// soldiers play, it opens around the attacked territory with the attacker's colour in every
/// other segment, follows it on the screen, and closes when the battle view is done.
/// </summary>
public sealed class BattleAlert : MyDebugableComponent
{
    public const int Segments = 10;
    public const float Radius = 78;

    public DiceController? dice;
    public SoldierAnimationSystem? soldiers;
    public CircleAlphaAlert? ring;
    public Canvas? canvas;

    private bool shown;

    public bool IsShown => shown;

    /// <summary>The ring's canvas under the match screen, the ring hidden.</summary>
    public static BattleAlert Build(DiceController? dice, SoldierAnimationSystem? soldiers)
    {
        // Under the match screen's panels, over the board.
        var canvas = Controls.Canvas("BattleAlertCanvas", MatchHud.SortingOrder - 1);
        var alert = canvas.SceneObject.AddComponent<BattleAlert>();
        alert.dice = dice;
        alert.soldiers = soldiers;
        alert.canvas = canvas;

        var o = new SceneObject("AlertRing", canvas.Transform, rect: true);
        o.RectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(2 * Radius, 2 * Radius));
        o.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        var ring = o.AddComponent<CircleAlphaAlert>();
        ring.canvasGroup = o.AddComponent<CanvasGroup>();
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            var fuse = Controls.Image(o.Transform, Sprite.Pill(), Color.White, new Vector2(30, 11), "Fuse" + i);
            fuse.RaycastTarget = false;
            fuse.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius);
            fuse.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            // Along the circle, like the fuse of a bomb.
            fuse.RectTransform.LocalRotation = MathUtil.Euler(new Vector3(0, 0, a * MathUtil.Rad2Deg + 90));
            ring.fuses.Add(fuse);
        }
        o.SetActive(false);
        alert.ring = ring;
        return alert;
    }

    private bool Busy => (dice.Exists() && dice.IsRollingDices) || (soldiers.Exists() && soldiers.IsShowing);

    protected override void LateUpdate()
    {
        if (!ring.Exists()) return;
        var target = GameController.attackingNeighbour;
        if (!shown && Busy && target is not null) Open();
        else if (shown && !Busy) Close();
        if (shown && target is { } at) Follow(at);
    }

    private void Open()
    {
        shown = true;
        CancelInvoke("RingOff");
        if (GameController.Instance?.gs?.currentPlayer?.zoltColor is { } attacker) ring!.oddColor = attacker.color;
        ring!.SetColors();
        ring.SceneObject.SetActive(true);
        ring.Show();
    }

    private void Close()
    {
        shown = false;
        ring!.Hide();
        // Off once it has shrunk away, so a hidden ring costs nothing.
        Invoke(() =>
        {
            if (!shown && ring.Exists()) ring.SceneObject.SetActive(false);
        }, ring.showSpeed, "RingOff");
    }

    private void Follow(Vector3 world)
    {
        var cam = Engine.Board.Camera.Main;
        if (!cam.Exists() || !canvas.Exists()) return;
        Vector3 s = cam.WorldToScreenPoint(world);
        var rt = ring!.SceneObject.RectTransform!;
        float k = canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1;
        rt.AnchoredPosition = new Vector2(s.X, s.Y) / k;
        ring.SceneObject.SetActive(s.Z > 0);
    }
}
