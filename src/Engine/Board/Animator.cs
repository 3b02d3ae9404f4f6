namespace Engine.Board;

public enum AnimatorParameterType { Trigger, Bool, Int }

public enum ConditionMode { If, IfNot, Equals, NotEqual, Greater, Less }

/// <summary>One test of a transition: a trigger or bool is set (If) or clear (IfNot), an int compares with a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, int Threshold = 0);

/// <summary>
/// A move from one state to another. With an exit time it waits until the source state has
/// played that share of its length (1 = once through); its conditions must hold as well.
/// A duration blends the two states for that many seconds before the target becomes current.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state, or null for a transition from any state.</summary>
    public string? From { get; }
    public string To { get; }
    public List<AnimatorCondition> Conditions { get; } = new();
    public float? ExitTime { get; set; }
    public float Duration { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If, int threshold = 0)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition After(float exitTime)
    {
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition Blend(float seconds)
    {
        Duration = MathF.Max(0, seconds);
        return this;
    }
}

/// <summary>A named state with a length in seconds (its motion's) and whether it repeats.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length, bool loop)
    {
        Name = name;
        Length = MathF.Max(0, length);
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Poses the object for this state: the animator, the state's normalized time and its blend weight (0..1).</summary>
    public Action<Animator, float, float>? Motion { get; set; }
}

/// <summary>
/// The shape of a state machine, shared by every animator that uses it: parameters, states
/// (the first added is the default) and transitions, tested in the order they were added,
/// transitions from any state before the current state's own.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, (AnimatorParameterType Type, int Default)> parameters = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> transitions = new();

    public AnimatorController(string name = "controller") => Name = name;

    public string Name { get; }
    public string? DefaultState { get; set; }
    public IReadOnlyCollection<AnimatorState> States => states.Values;

    public AnimatorController Parameter(string name, AnimatorParameterType type, int defaultValue = 0)
    {
        parameters[name] = (type, defaultValue);
        return this;
    }

    public AnimatorState State(string name, float length = 1, bool loop = false, Action<Animator, float, float>? motion = null)
    {
        var s = new AnimatorState(name, length, loop) { Motion = motion };
        states[name] = s;
        DefaultState ??= name;
        return s;
    }

    public AnimatorTransition Transition(string? from, string to)
    {
        if (from is not null && !states.ContainsKey(from)) throw new ArgumentException($"No state '{from}'");
        if (!states.ContainsKey(to)) throw new ArgumentException($"No state '{to}'");
        var t = new AnimatorTransition(from, to);
        transitions.Add(t);
        return t;
    }

    public AnimatorState? GetState(string name) => states.GetValueOrDefault(name);
}

/// <summary>
/// Runs a state machine on its object: set triggers, bools and ints; the animator follows the
/// transitions once a frame after the Updates, on game time times <see cref="Speed"/>.
/// A trigger stays set until a transition uses it (or it is reset).
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private AnimatorController? controller;
    private AnimatorState? current, next;
    private float currentTime, nextTime, blendTime, blendDuration;

    public float Speed { get; set; } = 1;

    /// <summary>Raised when a state becomes current (after any blend): the animator and the state's name.</summary>
    public event Action<Animator, string>? StateEntered;
    public event Action<Animator, string>? StateExited;

    /// <summary>Setting a controller starts it over in its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values.Clear();
            current = next = null;
            currentTime = nextTime = blendTime = 0;
            if (value is null) return;
            foreach (var (name, p) in value.parameters) values[name] = p.Default;
            if (value.DefaultState is { } d) Enter(value.GetState(d)!);
        }
    }

    public string? CurrentState => current?.Name;
    public string? NextState => next?.Name;
    public bool IsInTransition => next is not null;
    /// <summary>Play time of the current state in lengths: 0.5 is half way through, 2 is twice through.</summary>
    public float NormalizedTime => Normalized(current, currentTime);
    public float TransitionProgress => next is null || blendDuration <= 0 ? 0 : Math.Clamp(blendTime / blendDuration, 0, 1);

    public bool IsInState(string name) => current?.Name == name;

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public bool GetBool(string name) => values.GetValueOrDefault(name) != 0;
    public int GetInteger(string name) => values.GetValueOrDefault(name);
    public bool IsTriggerSet(string name) => values.GetValueOrDefault(name) != 0;

    /// <summary>Jumps to a state at once, at a normalized time, cancelling any blend.</summary>
    public void Play(string state, float normalizedTime = 0)
    {
        var s = controller?.GetState(state) ?? throw new ArgumentException($"No state '{state}'");
        next = null;
        Enter(s);
        currentTime = normalizedTime * s.Length;
    }

    private void Set(string name, AnimatorParameterType type, int value)
    {
        if (controller is null || !controller.parameters.TryGetValue(name, out var p))
        {
            EngineLog.Warning($"Animator on '{Name}' has no parameter '{name}'");
            return;
        }
        if (p.Type != type)
        {
            EngineLog.Warning($"Animator parameter '{name}' is a {p.Type}, not a {type}");
            return;
        }
        values[name] = value;
    }

    protected internal override void OnEnable() => AnimatorSystem.For(Host).Add(this);
    protected internal override void OnDisable() => AnimatorSystem.For(Host).Remove(this);

    /// <summary>Advances by seconds of game time: play, blend, then look for a transition.</summary>
    internal void Advance(float dt)
    {
        if (controller is null || current is null) return;
        dt *= Speed;
        currentTime += dt;
        if (next is not null)
        {
            nextTime += dt;
            blendTime += dt;
            if (blendTime >= blendDuration) FinishBlend();
        }
        if (next is null) TryTransition();
        Pose();
    }

    private void TryTransition()
    {
        // A chain of instant transitions settles within the frame, bounded so a loop cannot hang.
        for (int hop = 0; hop < 8 && next is null; hop++)
        {
            var t = FindTransition();
            if (t is null) return;
            foreach (var c in t.Conditions)
                if (controller!.parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger)
                    values[c.Parameter] = 0;
            var target = controller!.GetState(t.To)!;
            if (t.Duration > 0)
            {
                next = target;
                nextTime = 0;
                blendTime = 0;
                blendDuration = t.Duration;
                return;
            }
            Exit();
            Enter(target);
        }
    }

    private AnimatorTransition? FindTransition()
    {
        foreach (var t in controller!.transitions)
            if (t.From is null && t.To != current!.Name && Holds(t)) return t;
        foreach (var t in controller.transitions)
            if (t.From == current!.Name && Holds(t)) return t;
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.ExitTime is { } exit && NormalizedTime < exit) return false;
        if (t.ExitTime is null && t.Conditions.Count == 0) return false; // would fire every frame
        foreach (var c in t.Conditions)
        {
            int v = values.GetValueOrDefault(c.Parameter);
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void FinishBlend()
    {
        var target = next!;
        float t = nextTime;
        next = null;
        Exit();
        Enter(target);
        currentTime = t;
    }

    private void Enter(AnimatorState s)
    {
        current = s;
        currentTime = 0;
        StateEntered?.Invoke(this, s.Name);
    }

    private void Exit()
    {
        if (current is not null) StateExited?.Invoke(this, current.Name);
    }

    private void Pose()
    {
        float w = TransitionProgress;
        current?.Motion?.Invoke(this, NormalizedTime, next is null ? 1 : 1 - w);
        next?.Motion?.Invoke(this, Normalized(next, nextTime), w);
    }

    private static float Normalized(AnimatorState? s, float time)
    {
        if (s is null) return 0;
        if (s.Length <= 0) return 1;
        return time / s.Length;
    }
}

/// <summary>Advances every enabled animator once a frame, after the Updates, on game time.</summary>
public sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator> animators = new();
    private readonly List<Animator> batch = new();

    public static AnimatorSystem For(EngineHost host)
    {
        var s = host.GetSystem<AnimatorSystem>();
        if (s is not null) return s;
        s = new AnimatorSystem();
        host.AddSystem(FramePhase.AfterUpdate, s);
        return s;
    }

    internal void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Remove(Animator a) => animators.Remove(a);

    public void Tick(EngineHost host)
    {
        batch.Clear();
        batch.AddRange(animators);
        float dt = host.Clock.DeltaTime;
        foreach (var a in batch)
        {
            if (!a.IsActiveAndEnabled) continue;
            try { a.Advance(dt); }
            catch (Exception e) { EngineLog.Error($"Animator on '{a.Name}' failed: {e.Message}"); }
        }
    }
}
