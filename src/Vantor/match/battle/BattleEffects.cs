using System.Numerics;
using Engine;
using Engine.Effects;

namespace Vantor.Zolt;

/// <summary>
/// The looks of the pooled battle effects: explosions in three sizes, the shot (muzzle flash
/// and a volley of tracers along the object's forward axis) and smoke. Each object plays when
/// switched on and clears when switched off, so the controller's pools only toggle them.
/// </summary>
public static class BattleEffects
{
    public const int ExplosionsPerSize = 3, Shots = 4, Smokes = 4, Flags = 2;

    /// <summary>The effects' size on the board (a territory is a few units across).</summary>
    public const float BoardScale = 2.3f;

    private static readonly Color Fire = Color.FromBytes(255, 222, 120);
    private static readonly Color Ember = Color.FromBytes(226, 70, 28, 0);
    private static readonly Color Flash = Color.FromBytes(255, 248, 214);
    private static readonly Color SmokeGrey = new(0.32f, 0.32f, 0.35f, 0.78f);

    public enum ExplosionSize { Small, Medium, Big }

    /// <summary>The camera shake after a battle grows with the armies that attacked: 0.1 up to 10, 0.2 up to 20, 0.5 above.</summary>
    public static float ShakeAmount(int attackerArmies) => attackerArmies <= 10 ? 0.1f : attackerArmies <= 20 ? 0.2f : 0.5f;

    /// <summary>The pool an explosion of a magnitude comes from: 10 or less small, 11 to 20 medium, above 20 big.</summary>
    public static ExplosionSize SizeFor(int magnitude) => magnitude > 20 ? ExplosionSize.Big : magnitude <= 10 ? ExplosionSize.Small : ExplosionSize.Medium;

    public static List<SceneObject> PoolFor(GameController gc, int magnitude) => SizeFor(magnitude) switch
    {
        ExplosionSize.Big => gc.bigExplosionParticles,
        ExplosionSize.Medium => gc.mediumExplosionParticles,
        _ => gc.smallExplosionParticles,
    };

    /// <summary>
    /// The most armies that may follow a conquest from an origin now holding this many: none
    /// below 3 (the one that must move has moved), 2 with exactly 3, else 3. The slider offers 1 up to it.
    /// </summary>
    public static int ConquestSliderMax(int originArmies) => originArmies < 3 ? 0 : originArmies == 3 ? 2 : 3;

    /// <summary>An explosion; its size grows with the scale (1 small, about 1.6 medium, 2.4 big).</summary>
    public static SceneObject Explosion(string name, Transform? parent, float scale)
    {
        scale *= BoardScale;
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        Burst(o, "Flash", 5, new(0.12f, 0.22f), new(0, 0.4f), 1.6f * scale, 2.6f * scale, Flash, Flash with { A = 0 }, 1, Vector3.Zero, 5);
        Burst(o, "Fire", (int)(20 * MathF.Sqrt(scale)), new(0.35f, 0.75f), new Vector2(1.6f, 4.2f) * scale, 0.8f * scale, 0.15f * scale,
            Fire, Ember, 1, new Vector3(0, -2.5f, 0), 4);
        Burst(o, "Smoke", (int)(8 * MathF.Sqrt(scale)), new(0.9f, 1.6f), new Vector2(0.4f, 1.2f) * scale, 0.7f * scale, 1.9f * scale,
            SmokeGrey with { A = 0.42f }, SmokeGrey with { A = 0 }, 0.55f, new Vector3(0, 0.6f, 0), 1.2f, emitOver: 0.25f, queue: 4);
        return o;
    }

    /// <summary>A shot: a flash at the muzzle and tracers flying along the object's forward axis.</summary>
    public static SceneObject Shot(string name, Transform? parent)
    {
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        o.AddComponent<ShotAim>();
        var tracers = o.AddComponent<ParticleBurst>();
        Set(tracers, 10, new(0.32f, 0.42f), new(16, 19), 0.5f, 0.3f, Flash, Fire with { A = 0.2f }, 0.03f, Vector3.Zero, 0, emitOver: 0.45f);
        Burst(o, "Muzzle", 7, new(0.1f, 0.22f), new(1, 3), 1.8f, 0.5f, Flash, Fire with { A = 0 }, 0.6f, Vector3.Zero, 3);
        return o;
    }

    public static SceneObject Smoke(string name, Transform? parent)
    {
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        Burst(o, "Puffs", 16, new(0.7f, 1f), new Vector2(0.3f, 1.3f) * BoardScale, 0.6f * BoardScale, 1.7f * BoardScale, SmokeGrey, SmokeGrey with { A = 0 }, 0.6f, new Vector3(0, 0.5f, 0), 1.4f,
            emitOver: 0.2f, startRadius: 0.35f * BoardScale);
        return o;
    }

    private static ParticleBurst Burst(SceneObject parent, string name, int count, Vector2 life, Vector2 speed, float startSize, float endSize,
        Color start, Color end, float spread, Vector3 gravity, float drag, float emitOver = 0, float startRadius = 0.1f, int queue = 4)
    {
        var p = new SceneObject(name, parent.Transform).AddComponent<ParticleBurst>();
        Set(p, count, life, speed, startSize, endSize, start, end, spread, gravity, drag, emitOver, startRadius, queue);
        return p;
    }

    private static void Set(ParticleBurst p, int count, Vector2 life, Vector2 speed, float startSize, float endSize, Color start, Color end,
        float spread, Vector3 gravity, float drag, float emitOver = 0, float startRadius = 0.1f, int queue = 4)
    {
        p.Count = count;
        p.Lifetime = life;
        p.Speed = speed;
        p.StartSize = startSize;
        p.EndSize = endSize;
        p.StartColor = start;
        p.EndColor = end;
        p.Spread = spread;
        p.Gravity = gravity;
        p.Drag = drag;
        p.EmitOver = emitOver;
        p.StartRadius = startRadius;
        p.RenderQueue = queue;
        p.Random = RandomSources.Cosmetic;
    }

    /// <summary>Fills the controller's effect pools with these looks under one parent.</summary>
    public static void FillPools(GameController gc, Transform root)
    {
        static void Fill(List<SceneObject> pool, int count, Func<int, SceneObject> make)
        {
            pool.Clear();
            for (int i = 0; i < count; i++) pool.Add(make(i));
        }
        Fill(gc.smallExplosionParticles, ExplosionsPerSize, i => Explosion("SmallExplosion", root, 1));
        Fill(gc.mediumExplosionParticles, ExplosionsPerSize, i => Explosion("MediumExplosion", root, 1.6f));
        Fill(gc.bigExplosionParticles, ExplosionsPerSize, i => Explosion("BigExplosion", root, 2.4f));
        Fill(gc.shootParticles, Shots, i => Shot("Shot", root));
        Fill(gc.smokeParticles, Smokes, i => Smoke("Smoke", root));
        Fill(gc.conquistFlags, Flags, i => conquestEffect.Build("ConquestFlag", root));
    }
}

/// <summary>Points a shot's tracers along the object's forward axis when it is switched on.</summary>
public sealed class ShotAim : MyDebugableComponent
{
    protected override void OnEnable()
    {
        if (GetComponent<ParticleBurst>() is { } p) p.Direction = Transform.Forward;
    }
}
