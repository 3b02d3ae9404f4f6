using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Backends;
using Engine.Board;

namespace Engine.Effects;

/// <summary>
/// A burst of round particles drawn facing the camera: each time its object is switched on it
/// throws <see cref="Count"/> particles from its position, which fly, fall, grow or shrink and
/// fade over their life on game time. Explosions, smoke, muzzle fire and sparks are settings of
/// this one component. Switching it off stops and clears the burst.
/// </summary>
public sealed class ParticleBurst : Component, IBoardRenderer
{
    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size, Seed;
    }

    private const int Segments = 12;
    private readonly List<Particle> particles = new();
    private readonly List<Vector3> vertices = new();

    public int Count { get; set; } = 24;
    /// <summary>Seconds each particle lives, drawn between the two.</summary>
    public Vector2 Lifetime { get; set; } = new(0.5f, 1f);
    /// <summary>Speed in world units a second, drawn between the two.</summary>
    public Vector2 Speed { get; set; } = new(1, 3);
    /// <summary>The main direction of the throw (world); particles scatter around it by <see cref="Spread"/>.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>0 throws along the direction only, 1 in every direction.</summary>
    public float Spread { get; set; } = 1;
    /// <summary>Radius of the sphere particles start in.</summary>
    public float StartRadius { get; set; }
    public Vector3 Gravity { get; set; }
    /// <summary>Share of the speed lost per second (air drag).</summary>
    public float Drag { get; set; }
    public float StartSize { get; set; } = 0.4f;
    public float EndSize { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Seconds over which the particles come out instead of all at once.</summary>
    public float EmitOver { get; set; }
    /// <summary>Drawn in local space of the object (moves with it) rather than left where thrown.</summary>
    public bool FollowObject { get; set; }
    /// <summary>The cosmetic random source; a fixed seed makes a burst repeat exactly.</summary>
    public GameRandom Random { get; set; } = new(0x9A27);
    public int RenderQueue { get; set; } = 4;

    private int emitted;
    private bool bursting;
    private float elapsed;

    public int AliveCount => particles.Count;
    /// <summary>Particles still to come or still alive.</summary>
    public bool IsPlaying => bursting && (emitted < Count || particles.Count > 0);

    protected internal override void OnEnable()
    {
        BoardWorld.For(Host).Add(this);
        Play();
    }

    protected internal override void OnDisable()
    {
        BoardWorld.For(Host).Remove(this);
        Stop();
    }

    /// <summary>Starts the burst again from the object's current position.</summary>
    public void Play()
    {
        particles.Clear();
        bursting = true;
        emitted = 0;
        elapsed = 0;
        EmitDue();
    }

    public void Stop()
    {
        particles.Clear();
        bursting = false;
    }

    protected internal override void Update() => Advance(Host.Clock.DeltaTime);

    /// <summary>Moves the burst on by seconds of game time.</summary>
    public void Advance(float dt)
    {
        if (dt <= 0 || !bursting) return;
        elapsed += dt;
        float keep = MathF.Max(0, 1 - Drag * dt);
        var span = CollectionsMarshal.AsSpan(particles);
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            p.Age += dt;
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
        }
        particles.RemoveAll(p => p.Age >= p.Life);
        EmitDue();
    }

    private void EmitDue()
    {
        int due = EmitOver <= 0 ? Count : Math.Min(Count, (int)MathF.Ceiling(Count * Math.Clamp(elapsed / EmitOver, 0, 1)));
        if (emitted == 0 && due == 0 && Count > 0) due = 1;
        Vector3 origin = FollowObject ? Vector3.Zero : Transform.Position;
        Vector3 dir = Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : Vector3.UnitY;
        for (; emitted < due; emitted++)
        {
            Vector3 scatter = RandomUnit();
            Vector3 d = Vector3.Normalize(Vector3.Lerp(dir, scatter, Math.Clamp(Spread, 0, 1)) + dir * 1e-4f);
            particles.Add(new Particle
            {
                Position = origin + RandomUnit() * StartRadius * Random.Value,
                Velocity = d * Random.Range(Speed.X, Speed.Y),
                Life = MathF.Max(0.01f, Random.Range(Lifetime.X, Lifetime.Y)),
                Size = Random.Range(0.75f, 1.25f),
                Seed = Random.Value,
            });
        }
    }

    private Vector3 RandomUnit()
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
            float l = v.LengthSquared();
            if (l is > 1e-4f and <= 1) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitY;
    }

    public void Render(in BoardDrawContext ctx)
    {
        if (particles.Count == 0) return;
        Matrix4x4 local = Transform.LocalToWorldMatrix;
        float scale = Transform.LossyScale.X;
        Vector3 right = ctx.View.Right, up = ctx.View.Up;
        foreach (var p in particles)
        {
            float t = p.Age / p.Life;
            Color c = Color.Lerp(StartColor, EndColor, t);
            if (c.A <= 0.004f) continue;
            float r = (StartSize + (EndSize - StartSize) * t) * p.Size * 0.5f * (FollowObject ? scale : 1);
            if (r <= 0) continue;
            Vector3 at = FollowObject ? Vector3.Transform(p.Position, local) : p.Position;
            vertices.Clear();
            for (int i = 0; i < Segments; i++)
            {
                float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
                vertices.Add(at);
                vertices.Add(at + (right * MathF.Cos(a0) + up * MathF.Sin(a0)) * r);
                vertices.Add(at + (right * MathF.Cos(a1) + up * MathF.Sin(a1)) * r);
            }
            ctx.Graphics.DrawTransparentTriangles3D(CollectionsMarshal.AsSpan(vertices), c);
        }
    }
}
