using System.Collections;
using System.Numerics;
using Engine;
using Engine.Board;
using Engine.Tweens;

namespace Vantor.Zolt;

/// <summary>
/// The flag that drops onto a conquered territory in the conqueror's colour: it falls to the
/// landing point on unscaled time (so a paused game still sees it land), waits, fades and
/// switches itself off, which hands it back to its pool.
/// </summary>
public class conquestEffect : MyDebugableComponent
{
    public float targetY = 2.75f;
    /// <summary>The conqueror's colour, set before the flag is switched on.</summary>
    public Color winnerColor = Color.White;
    public SceneObject? particleOnLand;
    public List<ShapeRenderer> tintFlag = new();
    public Vector3 finalpos;
    /// <summary>The flag's own parts that fade with it but keep their colour (pole, finial).</summary>
    public List<ShapeRenderer> fadeOnly = new();

    private float alpha;

    public bool Landed { get; private set; }

    public float Alpha
    {
        get => alpha;
        set
        {
            alpha = value;
            foreach (var r in tintFlag) if (r.Exists()) r.Color = r.Color with { A = value };
            foreach (var r in fadeOnly) if (r.Exists()) r.Color = r.Color with { A = value };
        }
    }

    protected override void OnEnable()
    {
        Landed = false;
        foreach (var r in tintFlag) if (r.Exists()) r.Color = winnerColor;
        Alpha = 0;
        Tween.Alpha(this, () => Alpha, a => { if (this.Exists()) Alpha = a; }, 1, 0.25f);
        // The board lies on x-z and is seen from high above: the flag turns its face to the board
        // camera (its up along the camera's) so it reads, and falls down onto its point.
        var cam = BoardWorld.For(Host).MainCamera;
        Transform.Rotation = cam.Exists() ? cam.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
        finalpos = Transform.Position + 0.01f * Vector3.UnitY;
        Transform.Position = finalpos + targetY * Vector3.UnitY;
        StartRoutine(Drop());
    }

    private IEnumerator Drop()
    {
        while (Vector3.Distance(Transform.Position, finalpos) > 0.05f)
        {
            yield return WaitForEndOfFrame.Instance;
            Transform.Position = MoveTowards(Transform.Position, finalpos, 2 * Host.Clock.UnscaledDeltaTime);
        }
        Landed = true;
        yield return new WaitForSeconds(0.25f);
        Tween.Alpha(this, () => Alpha, a => { if (this.Exists()) Alpha = a; }, 0, 0.5f).OnComplete(Deactivate);
    }

    public void Deactivate()
    {
        if (this.Exists()) SceneObject.SetActive(false);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        Vector3 d = to - from;
        float len = d.Length();
        return len <= step || len == 0 ? to : from + d / len * step;
    }

    /// <summary>A flag on a pole: the cloth takes the conqueror's colour.</summary>
    public static SceneObject Build(string name, Transform? parent)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalScale = new Vector3(2.4f);
        o.SetActive(false);
        var fx = o.AddComponent<conquestEffect>();
        var pole = new SceneObject("Pole", o.Transform).AddComponent<ShapeRenderer>();
        pole.Mesh = PoleMesh;
        pole.Color = Color.FromBytes(226, 214, 190);
        pole.RenderQueue = BoardWorld.AboveLabelsQueue;
        var tip = new SceneObject("Finial", o.Transform).AddComponent<ShapeRenderer>();
        tip.Transform.LocalPosition = new Vector3(0, 1.62f, 0);
        tip.Mesh = FinialMesh;
        tip.Color = Color.FromBytes(236, 190, 80);
        tip.RenderQueue = BoardWorld.AboveLabelsQueue;
        var cloth = new SceneObject("Cloth", o.Transform).AddComponent<ShapeRenderer>();
        cloth.Transform.LocalPosition = new Vector3(0.42f, 1.3f, 0);
        cloth.Mesh = ClothMesh;
        cloth.RenderQueue = BoardWorld.AboveLabelsQueue;
        var stripe = new SceneObject("Stripe", o.Transform).AddComponent<ShapeRenderer>();
        stripe.Transform.LocalPosition = new Vector3(0.42f, 1.3f, 0);
        stripe.Mesh = StripeMesh;
        stripe.Color = new Color(1, 1, 1, 1);
        stripe.RenderQueue = BoardWorld.AboveLabelsQueue;
        fx.tintFlag.Add(cloth);
        fx.fadeOnly.AddRange([pole, tip, stripe]);
        return o;
    }

    private static readonly MeshData PoleMesh = Shapes.Cylinder(0.045f, 0.035f, 1.62f, 8);
    private static readonly MeshData FinialMesh = Shapes.Sphere(0.08f, 4, 8);
    private static readonly MeshData ClothMesh = Shapes.Box(new Vector3(0.8f, 0.52f, 0.05f));
    private static readonly MeshData StripeMesh = Shapes.Box(new Vector3(0.82f, 0.08f, 0.06f));
}
