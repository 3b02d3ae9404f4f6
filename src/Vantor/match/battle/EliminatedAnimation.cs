using System.Collections;
using System.Numerics;
using Engine;
using Engine.Board;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// The fatality scene over the board when a player is wiped out: the figures in the two
/// players' colours, a close variant for a zoomed-in camera, shown for <see cref="duration"/> s.
/// </summary>
public class EliminatedAnimation : MyDebugableComponent
{
    public SceneObject? panel;
    public SceneObject? nearPanel;
    public SoldierMaterial[] attackMaterials = [];
    public SoldierMaterial[] defensorMaterials = [];
    public int duration = 5;

    /// <summary>Field of view below which the camera counts as close.</summary>
    public const float NearFieldOfView = 30;

    public virtual IEnumerator Show(Color attackColor, Color defensorColor)
    {
        foreach (var m in attackMaterials) m.SetColor(attackColor);
        foreach (var m in defensorMaterials) m.SetColor(defensorColor);
        var shown = IsNear(CameraFieldOfView()) ? nearPanel : panel;
        if (shown.Exists()) shown.SetActive(true);
        OnStartAnimation();
        yield return new WaitForSeconds(duration);
        OnEndAnimation();
        Clear();
        yield return null;
    }

    public static bool IsNear(float fieldOfView) => fieldOfView < NearFieldOfView;

    private float CameraFieldOfView()
    {
        if (CameraHandler.Instance is { } h) return h.FieldOfView;
        var cam = BoardWorld.For(Host).MainCamera;
        return cam.Exists() ? cam.FieldOfView : 60;
    }

    public void Clear()
    {
        if (panel.Exists()) panel.SetActive(false);
        if (nearPanel.Exists()) nearPanel.SetActive(false);
    }

    protected virtual void OnStartAnimation() { }
    protected virtual void OnEndAnimation() { }
}

/// <summary>The fatality scene of both maps: its figures duel, and the interface canvases hide while it plays.</summary>
public class RomanFatality : EliminatedAnimation
{
    public List<Transform> soldiersFix = new();
    public Vector3[] posis = [];
    public Quaternion[] rots = [];
    public List<Canvas> canvasInterfaces = new();

    private bool recorded;
    // The board's names and army counts are drawn over everything 3D; they step aside too.
    private readonly List<WorldLabel> hiddenLabels = new();

    protected override void Start() => Record();

    private void Record()
    {
        if (recorded) return;
        recorded = true;
        posis = soldiersFix.Select(s => s.LocalPosition).ToArray();
        rots = soldiersFix.Select(s => s.LocalRotation).ToArray();
    }

    protected override void OnStartAnimation()
    {
        Record();
        for (int i = 0; i < soldiersFix.Count && i < posis.Length; i++)
        {
            if (!soldiersFix[i].Exists()) continue;
            soldiersFix[i].LocalPosition = posis[i];
            soldiersFix[i].LocalRotation = rots[i];
            // Figures start each showing standing.
            soldiersFix[i].SceneObject.GetComponent<Animator>()?.Play(SoldierArt.Idle);
            // The Roman scene's figures play the same duel; there is no separate timeline to run.
            if (soldiersFix[i].SceneObject.GetComponent<ClassicAnimations>() is { } c) c.fatalityAnimationPlay = true;
        }
        foreach (var c in canvasInterfaces) if (c.Exists()) c.Enabled = false;
        foreach (var l in SceneObject.FindObjectsByType<WorldLabel>(includeInactive: true))
            if (l.Exists() && l.Enabled)
            {
                l.Enabled = false;
                hiddenLabels.Add(l);
            }
    }

    protected override void OnEndAnimation()
    {
        foreach (var c in canvasInterfaces) if (c.Exists()) c.Enabled = true;
        foreach (var l in hiddenLabels) if (l.Exists()) l.Enabled = true;
        hiddenLabels.Clear();
    }

    /// <summary>
    /// Builds the scene in front of the board camera: a darkened stage, a red glow on the floor,
    /// the eliminator and the eliminated facing each other; the close variant sits further away so
    /// it fits a narrow view.
    /// </summary>
    public static RomanFatality Build(Transform? camera, bool roman)
    {
        var root = new SceneObject("EliminatedAnimation", camera);
        var fx = root.AddComponent<RomanFatality>();
        var atk = new SoldierMaterial();
        var def = new SoldierMaterial();
        fx.attackMaterials = [atk];
        fx.defensorMaterials = [def];
        fx.panel = Stage(root.Transform, "Panel", 9, roman, atk, def, fx);
        fx.nearPanel = Stage(root.Transform, "NearPanel", 24, roman, atk, def, fx);
        return fx;
    }

    private static SceneObject Stage(Transform root, string name, float distance, bool roman, SoldierMaterial atk, SoldierMaterial def, RomanFatality fx)
    {
        var stage = new SceneObject(name, root);
        stage.Transform.LocalPosition = new Vector3(0, 1.1f * distance / 9, distance);
        stage.Transform.LocalRotation = MathUtil.Euler(-12, 0, 0);
        stage.Transform.LocalScale = new Vector3(distance / 9);
        var shade = new SceneObject("Shade", stage.Transform).AddComponent<Billboard>();
        shade.Shape = BillboardShape.Quad;
        shade.Size = new Vector2(60, 40);
        shade.Color = new Color(0.02f, 0.01f, 0.02f, 0.62f);
        shade.RenderQueue = 1;
        shade.Transform.LocalPosition = new Vector3(0, 2, 3);
        var glow = new SceneObject("Glow", stage.Transform).AddComponent<ShapeRenderer>();
        glow.Mesh = GlowMesh;
        glow.Color = Color.FromBytes(150, 24, 20, 200);
        glow.RenderQueue = 2;
        var a = SoldierArt.Figure("Eliminator", stage.Transform, roman, atk, 2.6f);
        a.Transform.LocalPosition = new Vector3(-1.1f, 0.05f, 0);
        a.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        var d = SoldierArt.Figure("Eliminated", stage.Transform, roman, def, 2.6f);
        d.Transform.LocalPosition = new Vector3(1.1f, 0.05f, 0);
        d.Transform.LocalRotation = MathUtil.Euler(0, -90, 0);
        foreach (var f in new[] { a, d })
        {
            var moves = f.GetComponent<ClassicAnimations>()!;
            moves.lockPositionSet = true;
            moves.fatalityAtacker = ReferenceEquals(f, a);
            moves.fatalityDefense = ReferenceEquals(f, d);
            fx.soldiersFix.Add(f.Transform);
        }
        stage.SetActive(false);
        return stage;
    }

    private static readonly MeshData GlowMesh = Shapes.Cylinder(2.6f, 2.6f, 0.02f, 28);
}
