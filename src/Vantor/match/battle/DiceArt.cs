using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Board;
using Engine.Effects;
using Vantor;
using Vantor.Zolt;

namespace DiceAnimatedSystem;

/// <summary>
/// Draws one die: a bevelled cube with round pips and a soft shadow on the table. At rest
/// (no turn) the top face shows the value its material's offset selects; the other faces keep
/// a real die's layout (opposite faces add up to seven).
/// </summary>
public sealed class DieRenderer : BoardRendererBase
{
    /// <summary>The body's mesh edge, in the body's own units (the body rests at scale 100).</summary>
    public const float MeshSize = 0.011f;

    private static readonly MeshData Body = Shapes.ChamferedBox(MeshSize, 0.16f);
    private readonly List<Vector3> pips = new();
    private readonly List<Vector3> shadow = new();

    public DieMaterial? material;
    public Color BodyColor { get; set; } = Color.White;
    public Color PipColor { get; set; } = Color.Black;

    // The dice stand over the map: they hide the names and counters beneath them.
    public override int RenderQueue => BoardWorld.AboveLabelsQueue;

    /// <summary>The value on the top face for a texture offset: one sixth of the width per value.</summary>
    public static int ValueOf(Vector2 offset) => Math.Clamp((int)MathF.Round(offset.X * 6) + 1, 1, 6);

    public static Vector2 OffsetOf(int value) => new((value - 1) / 6f, 0);

    private static readonly int[][] FaceTable = Enumerable.Range(0, 7).Select(v => v == 0 ? [] : MakeFaces(v)).ToArray();

    /// <summary>Values on the faces +y, −y, −z, +x, +z, −x for a value on top.</summary>
    public static int[] Faces(int top) => FaceTable[Math.Clamp(top, 1, 6)];

    private static int[] MakeFaces(int top)
    {
        var ring = Enumerable.Range(1, 6).Where(v => v != top && v != 7 - top).ToArray(); // a < b < c < d, a + d = b + c = 7
        return [top, 7 - top, ring[0], ring[1], ring[3], ring[2]];
    }

    public override void Render(in BoardDrawContext ctx)
    {
        Vector3 s = Transform.LossyScale;
        if (MathF.Abs(s.X) < 1e-6f) return;
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        var g = ctx.Graphics;
        DrawShadow(ctx, m);
        g.DrawMesh(ShapeRenderer.Handle(g, Body), m, BodyColor);
        pips.Clear();
        int[] faces = Faces(ValueOf(material?.mainTextureOffset ?? Vector2.Zero));
        float h = MeshSize / 2 * 1.004f;
        for (int f = 0; f < 6; f++)
        {
            var (n, u, v) = Frames[f];
            foreach (var p in PipLayout(faces[f]))
                Disc(Vector3.Transform(n * h + (u * p.X + v * p.Y) * MeshSize * 0.27f, m),
                    Vector3.TransformNormal(u, m) * MeshSize * 0.09f, Vector3.TransformNormal(v, m) * MeshSize * 0.09f, pips);
        }
        g.DrawTriangles3D(CollectionsMarshal.AsSpan(pips), PipColor);
    }

    private void DrawShadow(in BoardDrawContext ctx, Matrix4x4 m)
    {
        var holder = Transform.Parent;
        if (holder is null) return;
        Vector3 centre = Vector3.Transform(Vector3.Zero, m);
        Vector3 local = holder.InverseTransformPoint(centre);
        float size = Transform.LocalScale.X / 100f;
        float lift = Math.Clamp(local.Y / 4f, 0, 0.8f);
        if (size <= 0.01f) return;
        Vector3 floor = holder.TransformPoint(local with { Y = 0.02f });
        Vector3 u = holder.TransformDirection(Vector3.UnitX) * 0.62f * size * (1 - lift * 0.5f);
        Vector3 v = holder.TransformDirection(Vector3.UnitZ) * 0.62f * size * (1 - lift * 0.5f);
        shadow.Clear();
        Disc(floor, u, v, shadow);
        ctx.Graphics.DrawTransparentTriangles3D(CollectionsMarshal.AsSpan(shadow), new Color(0, 0, 0, 0.32f * (1 - lift)));
    }

    private static void Disc(Vector3 c, Vector3 u, Vector3 v, List<Vector3> into)
    {
        const int seg = 10;
        for (int i = 0; i < seg; i++)
        {
            float a0 = i * MathF.Tau / seg, a1 = (i + 1) * MathF.Tau / seg;
            into.Add(c);
            into.Add(c + u * MathF.Cos(a0) + v * MathF.Sin(a0));
            into.Add(c + u * MathF.Cos(a1) + v * MathF.Sin(a1));
        }
    }

    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] Frames =
    [
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
    ];

    private static readonly Vector2[][] Pips =
    [
        [],
        [Vector2.Zero],
        [new(-1, -1), new(1, 1)],
        [new(-1, -1), Vector2.Zero, new(1, 1)],
        [new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)],
        [new(-1, -1), new(1, -1), Vector2.Zero, new(-1, 1), new(1, 1)],
        [new(-1, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(1, 1)],
    ];

    private static Vector2[] PipLayout(int value) => Pips[Math.Clamp(value, 1, 6)];
}

/// <summary>The attacker die's aim in the clash: the defender die it runs into.</summary>
public sealed class DieClash : Component
{
    public Transform? target;
}

/// <summary>Plays the shards of a die that breaks when its state machine enters a breaking state.</summary>
public sealed class DieShards : Component
{
    public ParticleBurst? burst;

    protected override void Start()
    {
        if (GetComponent<Animator>() is { } a) a.StateEntered += OnState;
    }

    private void OnState(Animator a, string state)
    {
        if (state is not (DiceArt.Break or DiceArt.Lost) || !burst.Exists()) return;
        var cam = BoardWorld.For(Host).MainCamera;
        burst.Gravity = -(cam.Exists() ? cam.Transform.Up : Vector3.UnitY) * 9f;
        burst.Transform.Position = Transform.GetChild(0).Position;
        burst.SceneObject.SetActive(false);
        burst.SceneObject.SetActive(true);
    }
}

/// <summary>
/// Builds the dice of the game scene: a table of two groups of three dice that follows the board
/// camera (facing it, at a distance that keeps the dice the same size on screen at any zoom),
/// the throws as state machines, and the clash volumes.
/// </summary>
public static class DiceArt
{
    public const string Throw = "Throw", Rest = "Rest", Clash = "Clash", Back = "Back", Lost = "Lost", Break = "Break", Resist = "Resist";

    public static readonly Color AttackBody = Color.FromBytes(200, 40, 44);
    public static readonly Color AttackPip = Color.FromBytes(252, 246, 236);
    public static readonly Color DefenseBody = Color.FromBytes(248, 236, 206);
    public static readonly Color DefensePip = Color.FromBytes(28, 34, 52);

    private const float Spacing = 1.45f, GroupGap = 1.35f, BodyRest = 0.55f;

    /// <summary>
    /// A throw's length counts the time its die then lies on the table: the roll is reported a
    /// throw's length after the last throw, and the authority clears the dice at once, so the
    /// clean-up's clash (up to two surplus dice shrinking first) must be over by then.
    /// </summary>
    private const float LieBeforeReport = 2.3f;

    /// <summary>Three throws: where each die comes from, how it turns and how long it takes.</summary>
    private static readonly (Vector3 From, Vector3 Axis, float Turns, float Time)[] Throws =
    [
        (new Vector3(-3.2f, 4.5f, 0.6f), Vector3.Normalize(new Vector3(0.4f, 0.3f, 1)), 2.25f, 1.15f),
        (new Vector3(2.8f, 5f, -0.5f), Vector3.Normalize(new Vector3(1, 0.5f, -0.3f)), 2.5f, 1.3f),
        (new Vector3(-0.6f, 5.5f, 2.4f), Vector3.Normalize(new Vector3(-0.8f, 0.2f, 0.6f)), 2.75f, 1.45f),
    ];

    public static DiceController Build(Transform? cameraParent, Footer? footer)
    {
        var root = new SceneObject("DiceController", cameraParent);
        root.AddComponent<OddsCalculator>();
        var dc = root.AddComponent<DiceController>();
        root.AddComponent<DiceTable>();
        dc.footer = footer;
        dc.diceAnimations = Throws.Select((t, i) => new DiceAnimation
        {
            animation = Controller("throw" + i, t.From, t.Axis, t.Turns, t.Time),
            time = t.Time + LieBeforeReport,
            materialOffsets = Enumerable.Range(1, 6).Select(DieRenderer.OffsetOf).ToArray(),
        }).ToArray();
        dc.diceGroupParent1 = new SceneObject("GroupDefense", root.Transform).Transform;
        dc.diceGroupParent2 = new SceneObject("GroupAttack", root.Transform).Transform;
        dc.groupPositions1 = [new(Spacing, 0, -GroupGap), new(Spacing / 2, 0, -GroupGap), new(0, 0, -GroupGap)];
        dc.groupPositions2 = [new(Spacing, 0, GroupGap), new(Spacing / 2, 0, GroupGap), new(0, 0, GroupGap)];
        dc.dices1 = Enumerable.Range(0, 3).Select(i => Slot(dc.diceGroupParent1, i, defender: true)).ToArray();
        dc.dices2 = Enumerable.Range(0, 3).Select(i => Slot(dc.diceGroupParent2, i, defender: false)).ToArray();
        for (int i = 0; i < 3; i++)
            DiceController.Holder(dc.dices2[i])!.SceneObject.GetComponent<DieClash>()!.target = DiceController.Holder(dc.dices1[i]);
        return dc;
    }

    private static Dice Slot(Transform group, int index, bool defender)
    {
        var slot = new Dice();
        var die = new SceneObject((defender ? "DefenseDie" : "AttackDie") + index, group);
        die.Transform.LocalPosition = new Vector3((index - 1) * Spacing, 0, 0);
        var holder = new SceneObject("Holder", die.Transform);
        holder.AddComponent<Animator>();
        var body = new SceneObject("Body", holder.Transform);
        body.Transform.LocalPosition = new Vector3(0, BodyRest, 0);
        body.Transform.LocalScale = new Vector3(100);
        var r = body.AddComponent<DieRenderer>();
        r.material = slot.material;
        r.BodyColor = defender ? DefenseBody : AttackBody;
        r.PipColor = defender ? DefensePip : AttackPip;
        var shards = new SceneObject("Shards", holder.Transform);
        var burst = shards.AddComponent<ParticleBurst>();
        burst.RenderQueue = BoardWorld.AboveLabelsQueue + 2;
        burst.Count = 18;
        burst.Speed = new Vector2(2.5f, 6);
        burst.Lifetime = new Vector2(0.45f, 0.8f);
        burst.StartSize = 0.32f;
        burst.EndSize = 0.08f;
        burst.StartColor = r.BodyColor;
        burst.EndColor = r.BodyColor with { A = 0 };
        burst.Random = RandomSources.Cosmetic;
        shards.SetActive(false);
        holder.AddComponent<DieShards>().burst = burst;
        var volume = defender ? holder.AddComponent<TriggerVolume>() : body.AddComponent<TriggerVolume>();
        if (defender)
        {
            // Reaches up to the struck side of the body, which sits above the holder.
            volume.Radius = 0.75f;
            volume.IsTrigger = true;
            holder.AddComponent<diceAnimController>();
            var mark = new SceneObject("Resist", holder.Transform);
            mark.Transform.LocalPosition = new Vector3(0, BodyRest * 2 + 0.25f, 0);
            var ring = mark.AddComponent<Billboard>();
            ring.RenderQueue = BoardWorld.AboveLabelsQueue + 1;
            ring.Shape = BillboardShape.Ring;
            ring.RingWidth = 0.22f;
            ring.Size = new Vector2(1.9f, 1.9f);
            ring.Color = Color.FromBytes(120, 220, 255, 230);
            mark.SetActive(false);
        }
        else
        {
            volume.Radius = 0.0045f; // the body is at scale 100
            volume.IsTrigger = false;
            body.Tag = diceAnimController.AttackTag;
            holder.AddComponent<DieClash>();
        }
        die.SetActive(false);
        slot.dice = die;
        return slot;
    }

    /// <summary>A throw: the die tumbles in from the side, bounces once and settles flat; then it waits for the clash.</summary>
    public static AnimatorController Controller(string name, Vector3 from, Vector3 axis, float turns, float time)
    {
        var c = new AnimatorController(name)
            .Parameter("brokeRotate", AnimatorParameterType.Trigger)
            .Parameter("brakeDef", AnimatorParameterType.Trigger)
            .Parameter("defResist", AnimatorParameterType.Trigger)
            .Parameter("atkLost", AnimatorParameterType.Bool);
        c.State(Throw, time, motion: (a, t, _) => PoseThrow(a, t, from, axis, turns));
        c.State(Rest, 1, loop: true, motion: (a, _, _) => Pose(a, new Vector3(0, BodyRest, 0), Quaternion.Identity));
        c.State(Clash, 0.3f, motion: PoseClash);
        c.State(Back, 0.35f, motion: PoseBack);
        c.State(Lost, 0.3f, motion: PoseBreak);
        c.State(Break, 0.3f, motion: PoseBreak);
        c.State(Resist, 0.45f, motion: PoseResist);
        c.Transition(Throw, Rest).After(1);
        c.Transition(Rest, Clash).When("brokeRotate");
        c.Transition(Clash, Lost).After(1).When("atkLost");
        c.Transition(Clash, Back).After(1).When("atkLost", ConditionMode.IfNot);
        c.Transition(Back, Rest).After(1);
        c.Transition(Rest, Break).When("brakeDef");
        c.Transition(Rest, Resist).When("defResist");
        c.Transition(Resist, Rest).After(1);
        return c;
    }

    private static Transform? BodyOf(Animator a) => a.Transform.ChildCount > 0 ? a.Transform.GetChild(0) : null;

    private static void Pose(Animator a, Vector3 position, Quaternion rotation)
    {
        if (BodyOf(a) is not { } body) return;
        body.LocalPosition = position;
        body.LocalRotation = rotation;
    }

    private static void PoseThrow(Animator a, float t, Vector3 from, Vector3 axis, float turns)
    {
        t = Math.Clamp(t, 0, 1);
        float slide = Ease(Math.Min(t / 0.85f, 1));
        Vector3 flat = new Vector3(from.X, 0, from.Z) * (1 - slide);
        float y;
        if (t < 0.42f) { float k = t / 0.42f; y = BodyRest + from.Y * (1 - k * k); }
        else if (t < 0.78f) { float k = (t - 0.42f) / 0.36f; y = BodyRest + 0.9f * 4 * k * (1 - k); }
        else if (t < 0.92f) { float k = (t - 0.78f) / 0.14f; y = BodyRest + 0.18f * 4 * k * (1 - k); }
        else y = BodyRest;
        float spin = turns * 360 * (1 - Ease(Math.Min(t / 0.9f, 1)));
        Pose(a, flat + new Vector3(0, y, 0), Quaternion.CreateFromAxisAngle(axis, spin * MathUtil.Deg2Rad));
    }

    private static float Ease(float t) => 1 - (1 - t) * (1 - t) * (1 - t);

    /// <summary>The local point, next to the defender die, where the attacker die strikes it.</summary>
    private static Vector3 Strike(Animator a)
    {
        var target = a.SceneObject.GetComponent<DieClash>()?.target;
        if (target is null) return new Vector3(0, BodyRest, 0);
        Vector3 local = a.Transform.InverseTransformPoint(target.Position + Vector3.Zero);
        Vector3 rest = new(0, BodyRest, 0);
        Vector3 goal = local with { Y = BodyRest + 0.25f };
        Vector3 d = goal - rest;
        float len = d.Length();
        return len > 0.7f ? rest + d / len * (len - 0.7f) : rest;
    }

    private static void PoseClash(Animator a, float t, float w)
    {
        t = Math.Clamp(t, 0, 1);
        Vector3 rest = new(0, BodyRest, 0), strike = Strike(a);
        // A hop back, then a fast strike with a spin about the line of attack.
        float k = t < 0.3f ? -0.25f * MathF.Sin(t / 0.3f * MathF.PI / 2) : -0.25f + 1.25f * Ease((t - 0.3f) / 0.7f);
        Vector3 p = Vector3.Lerp(rest, strike, k) + new Vector3(0, 0.6f * MathF.Sin(Math.Clamp(k, 0, 1) * MathF.PI), 0);
        Vector3 dir = strike - rest;
        Vector3 spinAxis = dir.LengthSquared() > 0 ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) : Vector3.UnitX;
        Pose(a, p, Quaternion.CreateFromAxisAngle(spinAxis, Math.Clamp(k, 0, 1) * MathF.PI * 2));
    }

    private static void PoseBack(Animator a, float t, float w)
    {
        t = Math.Clamp(t, 0, 1);
        Vector3 rest = new(0, BodyRest, 0);
        Pose(a, Vector3.Lerp(Strike(a), rest, Ease(t)) + new Vector3(0, 0.5f * MathF.Sin(t * MathF.PI), 0), Quaternion.Identity);
    }

    private static void PoseBreak(Animator a, float t, float w)
    {
        if (BodyOf(a) is not { } body) return;
        t = Math.Clamp(t, 0, 1);
        body.LocalScale = new Vector3(100 * (1 - Ease(t)));
    }

    private static void PoseResist(Animator a, float t, float w)
    {
        t = Math.Clamp(t, 0, 1);
        float shake = MathF.Sin(t * MathF.PI * 6) * (1 - t) * 14;
        Pose(a, new Vector3(0, BodyRest, 0), MathUtil.Euler(shake, 0, shake * 0.5f));
    }
}

/// <summary>
/// Keeps the dice table in front of the board camera, facing it (table up toward the viewer,
/// table z up the screen), at the distance that holds the dice's size on screen at any zoom.
/// </summary>
public sealed class DiceTable : Component
{
    /// <summary>Half the screen's height in table units.</summary>
    public float HalfHeight = 6.8f;
    /// <summary>How far above the middle of the screen the table sits, in table units.</summary>
    public float Lift = 3.05f;

    protected override void LateUpdate()
    {
        var cam = Transform.Parent?.SceneObject.GetComponent<Camera>();
        if (cam is null) return;
        float d = HalfHeight / MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2);
        // High above the middle, where the attack framing puts the pair: the dice, even in
        // flight, stay clear of its badges and under the top bar.
        Transform.LocalPosition = new Vector3(0, Lift, d);
        // Tipped back a little from facing the viewer, so the dice show their sides.
        Transform.LocalRotation = MathUtil.Euler(-68, 0, 0);
    }
}
