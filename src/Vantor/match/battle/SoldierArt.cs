/*
 * Builds soldier figures from simple meshes and animates them by formula. Figure assembles a root
 * whose first child is the rig, hangs arms and weapons on it, and registers the coloured parts
 * with the side's SoldierMaterial for later repainting. The figures share the controller from
 * MakeController, whose states call the Pose methods with a normalized time. These find the rig by
 * position and the arms and spears by name, so the hierarchy made in Figure and the lookups in
 * Parts and Pose must change together. Successive moves meet in the same angles, which is what
 * keeps the transitions smooth.
 */
using System.Numerics;
using Engine;
using Engine.Board;
using Engine.Effects;

namespace Vantor.Zolt;

/// <summary>A colour shared by the parts of figures that wear a player's colour.</summary>
public sealed class SoldierMaterial
{
    public readonly List<ShapeRenderer> renderers = new();
    /// <summary>
    /// Kept beside the renderers so that a figure built after a SetColor starts in the current
    /// colour.
    /// </summary>
    public Color color = Color.White;

    public void SetColor(Color c)
    {
        color = c;
        // Replaces red, green and blue but keeps the alpha that the renderer has. Renderers that
        // no longer exist are skipped.
        foreach (var r in renderers) if (r.Exists()) r.Color = c with { A = r.Color.A };
    }
}

/// <summary>
/// The soldier figures drawn by code: Roman spearmen with shield and crest, or riflemen of the
/// classic map, their tunics and shields in the owner's colour, and the state machine their
/// moves follow ("power", "atack", "defend", "hit", "die"; states "Idle", "Shot", "Reload",
/// "Melee", "hitt", "death").
/// </summary>
public static class SoldierArt
{
    public const string Idle = "Idle", Shot = "Shot", Reload = "Reload", Melee = "Melee", Hit = "hitt", Death = "death";
    /// <summary>
    /// Sets the size of an army: a model of power 3 has 3 * 2 = 6 figures, and a battle pauses once
    /// per figure, so it also sets the length of the fight.
    /// </summary>
    public const int FiguresPerGroup = 2;

    private static readonly Color Skin = Color.FromBytes(236, 196, 160);
    private static readonly Color Dark = Color.FromBytes(58, 50, 44);
    private static readonly Color Bronze = Color.FromBytes(214, 168, 84);
    private static readonly Color Steel = Color.FromBytes(120, 130, 120);
    private static readonly Color Wood = Color.FromBytes(150, 108, 64);
    private static readonly Color Leather = Color.FromBytes(104, 70, 44);

    /// <summary>
    /// Meshes are built once and shared by the figures; colour and position belong to the renderer,
    /// which is why one leg mesh serves both legs.
    /// </summary>
    private static readonly MeshData Leg = Shapes.Box(new Vector3(0.09f, 0.3f, 0.1f));
    private static readonly MeshData Torso = Shapes.Cylinder(0.15f, 0.12f, 0.34f, 10);
    private static readonly MeshData Skirt = Shapes.Cylinder(0.17f, 0.14f, 0.1f, 10);
    private static readonly MeshData Head = Shapes.Sphere(0.09f, 5, 9);
    private static readonly MeshData Helmet = Shapes.Cylinder(0.1f, 0.075f, 0.08f, 9);
    private static readonly MeshData Dome = Shapes.Sphere(0.105f, 4, 9);
    private static readonly MeshData Crest = Shapes.Box(new Vector3(0.03f, 0.08f, 0.2f));
    private static readonly MeshData Arm = Shapes.Box(new Vector3(0.07f, 0.26f, 0.07f));
    private static readonly MeshData Shaft = Shapes.Cylinder(0.014f, 0.014f, 0.95f, 6);
    private static readonly MeshData Tip = Shapes.Cylinder(0.035f, 0, 0.12f, 6);
    private static readonly MeshData Shield = Shapes.Cylinder(0.17f, 0.17f, 0.035f, 14);
    private static readonly MeshData Boss = Shapes.Sphere(0.045f, 3, 8);
    private static readonly MeshData Rifle = Shapes.Box(new Vector3(0.04f, 0.05f, 0.55f));

    /// <summary>A mesh standing along +y turned to lie along +z (forward).</summary>
    private static readonly Matrix4x4 AlongForward = Matrix4x4.CreateRotationX(MathF.PI / 2);

    private static AnimatorController? controller { get => controllerSlot.Value; set => controllerSlot.Value = value; }
    private static readonly HostLocal<AnimatorController?> controllerSlot = new();

    /// <summary>
    /// Built on first use and then kept in the slot. Figures can share it because the motions
    /// receive the animator they are to pose.
    /// </summary>
    public static AnimatorController Controller => controller ??= MakeController();

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("soldier")
            .Parameter("power", AnimatorParameterType.Int)
            .Parameter("atack", AnimatorParameterType.Trigger)
            .Parameter("defend", AnimatorParameterType.Trigger)
            .Parameter("hit", AnimatorParameterType.Trigger)
            .Parameter("die", AnimatorParameterType.Trigger);
        c.State(Idle, 1.6f, loop: true, motion: PoseIdle);
        c.State(Shot, 0.9f, motion: PoseShot);
        c.State(Reload, 0.4f, motion: PoseReload);
        c.State(Melee, 0.9f, motion: PoseDefend);
        c.State(Hit, 0.5f, motion: PoseHit);
        // No timed transition leaves this state, so the dead lie still until a trigger calls them
        // up; SoldierAnimationSystem uses "defend" for that.
        c.State(Death, 0.7f, loop: false, motion: PoseDeath);
        // Without a source state, a trigger can interrupt the move being played.
        c.Transition(null, Shot).When("atack");
        c.Transition(null, Melee).When("defend");
        c.Transition(null, Hit).When("hit");
        c.Transition(null, Death).When("die");
        // A throw runs through Reload back to Idle: 0.9 + 0.4 = 1.3 s in total. After(1) waits for
        // the state's full length.
        c.Transition(Shot, Reload).After(1);
        c.Transition(Reload, Idle).After(1);
        c.Transition(Melee, Idle).After(1);
        c.Transition(Hit, Idle).After(1);
        return c;
    }

    /// <summary>One figure: a root with its state machine, spear and move components, and a posed rig.</summary>
    public static SceneObject Figure(string name, Transform parent, bool roman, SoldierMaterial team, float scale = 1)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalScale = new Vector3(scale);
        // Has to be the root's first child, since Parts takes child 0 as the rig. The poses move
        // the rig and leave the root's own position to the army's layout.
        var rig = new SceneObject("Rig", root.Transform).Transform;
        Part(rig, "LegL", Leg, Dark, new Vector3(-0.06f, 0.15f, 0));
        Part(rig, "LegR", Leg, Dark, new Vector3(0.06f, 0.15f, 0));
        team.renderers.Add(Part(rig, "Torso", Torso, team.color, new Vector3(0, 0.3f, 0)));
        Part(rig, "Skirt", Skirt, Leather, new Vector3(0, 0.27f, 0));
        Part(rig, "Head", Head, Skin, new Vector3(0, 0.74f, 0));
        if (roman)
        {
            Part(rig, "Helmet", Helmet, Bronze, new Vector3(0, 0.77f, 0));
            team.renderers.Add(Part(rig, "Crest", Crest, team.color, new Vector3(0, 0.88f, -0.01f)));
        }
        else Part(rig, "Helmet", Dome, Steel, new Vector3(0, 0.77f, 0));

        // An empty object at the shoulder with the arm mesh hung below it, so a rotation swings
        // the arm from the shoulder. Parts finds it by this name.
        var armR = new SceneObject("ArmR", rig).Transform;
        armR.LocalPosition = new Vector3(0.18f, 0.6f, 0);
        Part(armR, "Arm", Arm, Skin, new Vector3(0, -0.12f, 0));
        var armL = new SceneObject("ArmL", rig).Transform;
        armL.LocalPosition = new Vector3(-0.18f, 0.6f, 0.02f);
        Part(armL, "Arm", Arm, Skin, new Vector3(0, -0.12f, 0));

        var anim = root.AddComponent<Animator>();
        anim.Controller = Controller;
        var spear = root.AddComponent<SpearAnimation>();
        var moves = root.AddComponent<ClassicAnimations>();
        moves.anim = anim;
        if (roman)
        {
            // Two equal spears in the same place, the second hidden, both handed to
            // SpearAnimation. Pose turns them by name, so these names must match the Spears array.
            var pillum = Spear(armR, "Pillum", new Vector3(0, -0.22f, -0.3f));
            var fix = Spear(armR, "PillumFix", new Vector3(0, -0.22f, -0.3f));
            fix.SceneObject.SetActive(false);
            spear.PillumObj = pillum.SceneObject;
            spear.PillumObjFix = fix.SceneObject;
            spear.moveProjectil = true;
            var shield = Part(armL, "Shield", Shield, team.color, new Vector3(0, -0.16f, 0.1f), AlongForward);
            team.renderers.Add(shield);
            Part(armL, "Boss", Boss, Bronze, new Vector3(0, -0.16f, 0.14f));
        }
        else
        {
            Part(armR, "Rifle", Rifle, Wood, new Vector3(-0.06f, -0.22f, 0.18f));
            var fx = new SceneObject("ShootFx", armR);
            // Just ahead of the muzzle: the rifle's centre is at z 0.18 and half its length is
            // 0.275, so it ends at 0.455.
            fx.Transform.LocalPosition = new Vector3(-0.06f, -0.22f, 0.48f);
            var flash = fx.AddComponent<ParticleBurst>();
            // Above the queue of the figure's own parts, so the flash is drawn over the rifle and
            // the soldier.
            flash.RenderQueue = BoardWorld.AboveLabelsQueue + 2;
            flash.Count = 8;
            flash.Lifetime = new Vector2(0.08f, 0.2f);
            flash.Speed = new Vector2(0.4f, 1.6f);
            flash.StartSize = 0.22f;
            flash.EndSize = 0.05f;
            flash.StartColor = Color.FromBytes(255, 236, 160);
            // Alpha 0 at the end makes the sparks fade out as they shrink.
            flash.EndColor = Color.FromBytes(255, 120, 40, 0);
            flash.EmitOver = 0.3f;
            flash.Random = RandomSources.Cosmetic;
            fx.SetActive(false);
            moves.shootFx = fx;
        }
        return root;
    }

    private static Transform Spear(Transform arm, string name, Vector3 at)
    {
        var o = new SceneObject(name, arm);
        o.Transform.LocalPosition = at;
        Part(o.Transform, "Shaft", Shaft, Wood, Vector3.Zero, AlongForward);
        // The shaft is 0.95 long and starts at the spear's origin, so this offset puts the tip on
        // its far end.
        Part(o.Transform, "Tip", Tip, Steel, new Vector3(0, 0, 0.95f), AlongForward);
        return o.Transform;
    }

    /// <summary>
    /// Makes one coloured mesh object. The render queue set here is one of the two that
    /// SoldierAnimationSystem switches between; a part on another queue would not follow the rest
    /// under the labels.
    /// </summary>
    private static ShapeRenderer Part(Transform parent, string name, MeshData mesh, Color color, Vector3 at, Matrix4x4? offset = null)
    {
        var r = new SceneObject(name, parent).AddComponent<ShapeRenderer>();
        r.Transform.LocalPosition = at;
        r.Mesh = mesh;
        r.Color = color;
        // The figures stand over the map: they hide the names and counters beneath them.
        r.RenderQueue = BoardWorld.AboveLabelsQueue;
        if (offset is { } m) r.Offset = m;
        return r;
    }

    // ---------- Moves: each poses the rig and arms from the state's normalized time ----------

    private static (Transform Rig, Transform? ArmR, Transform? ArmL)? Parts(Animator a)
    {
        // Null for an animator without children, which makes Pose do nothing. A missing arm comes
        // back as null and is skipped there.
        if (a.Transform.ChildCount == 0) return null;
        var rig = a.Transform.GetChild(0);
        return (rig, rig.Find("ArmR"), rig.Find("ArmL"));
    }

    /// <summary>
    /// Sets the whole pose absolutely, so no move depends on what the last one left behind. Lift is
    /// in model units, the rest in degrees. A negative lean tips the figure backward, and a
    /// negative arm angle swings the arm forward and up.
    /// </summary>
    private static void Pose(Animator a, float lift, float lean, float armR, float armL, float roll = 0)
    {
        if (Parts(a) is not { } p) return;
        p.Rig.LocalPosition = new Vector3(0, lift, 0);
        p.Rig.LocalRotation = MathUtil.Euler(lean, 0, roll);
        if (p.ArmR is { } r)
        {
            r.LocalRotation = MathUtil.Euler(armR, 0, 0);
            // The spear stays pointed at the enemy, a little raised, whatever the arm does.
            foreach (var name in Spears)
                if (r.Find(name) is { } s) s.LocalRotation = MathUtil.Euler(-armR - 12, 0, 0);
        }
        if (p.ArmL is { } l) l.LocalRotation = MathUtil.Euler(armL, 0, 0);
    }

    private static readonly string[] Spears = ["Pillum", "PillumFix"];

    /// <summary>
    /// Eases from 0 to 1 with no speed at either end: 0.25 gives about 0.16 and 0.5 gives 0.5. It
    /// holds for t within 0 to 1, so the callers clamp first.
    /// </summary>
    private static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>
    /// Whole sine periods make the end of the loop equal its start, so it repeats without a jump.
    /// The arms rest near -20 and -35, the angles that the other moves start from or come back to.
    /// </summary>
    private static void PoseIdle(Animator a, float t, float w) =>
        Pose(a, 0.012f * MathF.Sin(t * MathF.Tau), 0, -20 + 3 * MathF.Sin(t * MathF.Tau), -35);

    private static void PoseShot(Animator a, float t, float w)
    {
        t = Math.Clamp(t, 0, 1);
        // Wind up to 0.55, throw, follow through.
        float arm = t < 0.55f ? -20 - 130 * Smooth(t / 0.55f) : -150 + 100 * Smooth(Math.Min((t - 0.55f) / 0.2f, 1));
        float lean = t < 0.55f ? -10 * Smooth(t / 0.55f) : -10 + 25 * Smooth(Math.Min((t - 0.55f) / 0.25f, 1));
        Pose(a, 0, lean, arm, -40);
    }

    private static void PoseReload(Animator a, float t, float w)
    {
        // Starts at lean 15 and arms -50 and -40, where PoseShot ends, and finishes at 0, -20 and
        // -35, the rest pose.
        float k = Smooth(Math.Clamp(t, 0, 1));
        Pose(a, 0, 15 * (1 - k), -50 + 30 * k, -40 + 5 * k);
    }

    private static void PoseDefend(Animator a, float t, float w)
    {
        t = Math.Clamp(t, 0, 1);
        // Raises the guard in the first quarter, holds it until 0.8 and lowers it by the end. At k
        // 1 the shield arm is at -35 - 55 = -90, straight ahead, and the body crouches by 0.06.
        float k = t < 0.25f ? Smooth(t / 0.25f) : t > 0.8f ? 1 - Smooth((t - 0.8f) / 0.2f) : 1;
        Pose(a, -0.06f * k, -8 * k, -20 - 10 * k, -35 - 55 * k);
    }

    private static void PoseHit(Animator a, float t, float w)
    {
        t = Math.Clamp(t, 0, 1);
        // A jolt that peaks halfway, at lean -22, and is gone at the end. The roll shakes through
        // two full swings that die away with 1 - t: at t 0.125 it is 8 * 0.875 = 7 degrees.
        float k = MathF.Sin(t * MathF.PI);
        Pose(a, 0, -22 * k, -20 + 30 * k, -35, 8 * MathF.Sin(t * MathF.PI * 4) * (1 - t));
    }

    private static void PoseDeath(Animator a, float t, float w)
    {
        float k = Math.Clamp(t, 0, 1);
        // Squaring makes the fall gather speed: at half time the body has tipped 22 of its 88
        // degrees, while the arms, driven by k, are halfway. The last pose lies almost flat on its
        // back.
        float fall = k * k;
        Pose(a, -0.05f * fall, -88 * fall, -20 + 90 * k, -35 - 60 * k);
    }
}
