using System.Numerics;

namespace Engine;

/// <summary>A component told when a trigger volume on its object starts to overlap another volume.</summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter(TriggerVolume other);
}

/// <summary>
/// A sphere around its object's position (radius times the largest axis of the world scale).
/// Once a frame, after the updates and animations, every pair of enabled volumes of which at
/// least one is a trigger is tested; a pair that starts to overlap tells the receivers on both
/// objects once, and again only after it has come apart.
/// </summary>
public sealed class TriggerVolume : Component
{
    public float Radius { get; set; } = 0.5f;
    /// <summary>A trigger reports overlaps; two plain volumes never do.</summary>
    public bool IsTrigger { get; set; } = true;

    public float WorldRadius
    {
        get
        {
            Vector3 s = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    protected internal override void OnEnable() => TriggerSystem.For(Host).Add(this);
    protected internal override void OnDisable() => TriggerSystem.For(Host).Remove(this);
}

/// <summary>Tests the volumes of a host; runs at the end of each frame.</summary>
public sealed class TriggerSystem : IFrameSystem
{
    private readonly List<TriggerVolume> volumes = new();
    private readonly HashSet<(TriggerVolume, TriggerVolume)> touching = new();
    private readonly List<(TriggerVolume, TriggerVolume)> entered = new();

    public static TriggerSystem For(EngineHost host)
    {
        var s = host.GetSystem<TriggerSystem>();
        if (s is not null) return s;
        s = new TriggerSystem();
        host.AddSystem(FramePhase.EndOfFrame, s);
        return s;
    }

    internal void Add(TriggerVolume v) { if (!volumes.Contains(v)) volumes.Add(v); }

    internal void Remove(TriggerVolume v)
    {
        volumes.Remove(v);
        touching.RemoveWhere(p => ReferenceEquals(p.Item1, v) || ReferenceEquals(p.Item2, v));
    }

    public void Tick(EngineHost host)
    {
        entered.Clear();
        for (int i = 0; i < volumes.Count; i++)
            for (int j = i + 1; j < volumes.Count; j++)
            {
                TriggerVolume a = volumes[i], b = volumes[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (ReferenceEquals(a.SceneObject, b.SceneObject)) continue;
                var key = (a, b);
                float reach = a.WorldRadius + b.WorldRadius;
                bool overlap = Vector3.DistanceSquared(a.Transform.Position, b.Transform.Position) <= reach * reach;
                if (!overlap) touching.Remove(key);
                else if (touching.Add(key)) entered.Add(key);
            }
        foreach (var (a, b) in entered)
        {
            Tell(a, b);
            Tell(b, a);
        }
    }

    private static void Tell(TriggerVolume self, TriggerVolume other)
    {
        if (!self.Exists() || !other.Exists()) return;
        foreach (var c in self.SceneObject.Components.ToArray())
            if (c is ITriggerReceiver r && c.Exists() && c.Enabled)
            {
                try { r.OnTriggerEnter(other); }
                catch (Exception e) { EngineLog.Error($"Trigger receiver on '{c.Name}' failed: {e.Message}"); }
            }
    }
}
