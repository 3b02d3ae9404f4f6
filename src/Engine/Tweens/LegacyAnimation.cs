using Engine.Ui;

namespace Engine.Tweens;

/// <summary>What a clip's curve drives on its object.</summary>
public enum ClipProperty
{
    /// <summary>The object's canvas group alpha, or its graphic's colour alpha without one.</summary>
    Alpha,
    LocalPositionX,
    LocalPositionY,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,
}

public enum ClipWrapMode { Once, Loop }

/// <summary>
/// A named set of curves over time, each bound to a property of the player's object or of a
/// descendant named by a path ("" is the object itself). Its length is its latest key.
/// </summary>
public sealed class AnimationClip
{
    internal readonly record struct Binding(string Path, ClipProperty Property, AnimationCurve Curve);

    private readonly List<Binding> curves = new();

    public AnimationClip(string name) => Name = name ?? "";

    public string Name { get; set; }

    public ClipWrapMode WrapMode { get; set; } = ClipWrapMode.Once;

    public float Length => curves.Count == 0 ? 0 : curves.Max(c => c.Curve.Length == 0 ? 0 : c.Curve.Keys[^1].Time);

    internal IReadOnlyList<Binding> Curves => curves;

    public void SetCurve(string relativePath, ClipProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        curves.RemoveAll(c => c.Path == (relativePath ?? "") && c.Property == property);
        curves.Add(new Binding(relativePath ?? "", property, curve));
    }
}

/// <summary>
/// A player of named clips on game time. <see cref="Play"/> samples the clip's start at once;
/// each update samples the clip at the time since then; a clip that plays once ends on its
/// last values. Playing another clip replaces the current one.
/// </summary>
public sealed class LegacyAnimation : Component
{
    private Dictionary<string, AnimationClip> clips = new();
    private AnimationClip? current;
    private float time;

    public bool IsPlaying => current is not null;

    public int GetClipCount() => clips.Count;

    /// <summary>Adds the clip under a name, replacing any clip already under it.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[name ?? ""] = clip;
    }

    public AnimationClip? GetClip(string name) => clips.GetValueOrDefault(name ?? "");

    public bool IsPlayingClip(string name) => current is not null && clips.GetValueOrDefault(name ?? "") == current;

    /// <summary>Starts the named clip from its beginning; false when there is none.</summary>
    public bool Play(string name)
    {
        if (!clips.TryGetValue(name ?? "", out var clip))
        {
            EngineLog.Warning($"Animation on '{Name}' has no clip '{name}'");
            return false;
        }
        current = clip;
        time = 0;
        Sample(clip, 0);
        return true;
    }

    public void Stop() => current = null;

    protected internal override void Update()
    {
        if (current is not { } clip) return;
        time += Host.Clock.DeltaTime;
        float length = clip.Length;
        if (clip.WrapMode == ClipWrapMode.Loop && length > 0)
        {
            Sample(clip, time % length);
            return;
        }
        if (time >= length)
        {
            Sample(clip, length);
            current = null;
            return;
        }
        Sample(clip, time);
    }

    private void Sample(AnimationClip clip, float at)
    {
        foreach (var binding in clip.Curves)
        {
            var target = binding.Path.Length == 0 ? Transform : Transform.Find(binding.Path);
            if (target is null) continue;
            Apply(target, binding.Property, binding.Curve.Evaluate(at));
        }
    }

    private static void Apply(Transform t, ClipProperty property, float v)
    {
        switch (property)
        {
            case ClipProperty.Alpha:
                if (t.SceneObject.GetComponent<CanvasGroup>() is { } group) group.Alpha = v;
                else if (t.SceneObject.GetComponent<Graphic>() is { } graphic) graphic.Color = graphic.Color.WithAlpha(v);
                break;
            case ClipProperty.LocalPositionX: t.LocalPosition = t.LocalPosition with { X = v }; break;
            case ClipProperty.LocalPositionY: t.LocalPosition = t.LocalPosition with { Y = v }; break;
            case ClipProperty.LocalScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case ClipProperty.LocalScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case ClipProperty.LocalScaleZ: t.LocalScale = t.LocalScale with { Z = v }; break;
        }
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        clips = new Dictionary<string, AnimationClip>(((LegacyAnimation)source).clips);
    }
}
