using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.Ui;

/// <summary>
/// Plays declarative animations (fades, uniform scales, moves) on its object, by itself at
/// moments of its life cycle or on request. A run is every definition played with one action;
/// its tweens share the name "AnimateComponent: " + the action, and the run ends, once, when
/// the last of them completes. Runs of different actions overlap without waiting for each
/// other. Animations run on unscaled time, so a paused game never freezes a window; a
/// definition's start delay is game time.
/// </summary>
public class AnimateComponent : MyDebugableComponent
{
    public const string TweenNamePrefix = "AnimateComponent: ";

    public Models.FinishedAnimationAction ActionOnFinish = Models.FinishedAnimationAction.Nothing;
    public bool callEventOnFinish;
    public UiEvent OnFinishEvent = new();
    /// <summary>Its own definitions; by default one fade from 0 to 1 in 1 s at each enabling.</summary>
    public List<AnimationDefinition> Animations = new() { new AnimationDefinition() };
    public CanvasGroup? canvas;
    /// <summary>Called with the object when a run ends, except after a destroy.</summary>
    public Action<SceneObject>? FinishedAnimationCallback;
    public bool SavedOriginalPositon;
    public Vector3 OriginalPositon;

    // The tweens of each unfinished run by name: a completion of a tween no longer listed
    // belongs to a run that has already ended and is dropped.
    private Dictionary<string, List<Tween>> runs = new(StringComparer.Ordinal);

    public static string TweenName(Models.WindowAction action) => TweenNamePrefix + action;

    protected override void Start() => Process(Timed(Models.ActionTime.Open), Models.WindowAction.Open);

    protected override void OnEnable() => Process(Timed(Models.ActionTime.Enable), Models.WindowAction.Open);

    protected override void OnDisable() => Process(Timed(Models.ActionTime.Disable), Models.WindowAction.Open);

    protected override void OnDestroy() => Process(Timed(Models.ActionTime.Destroy), Models.WindowAction.Open);

    protected override void OnCloned(Component source, CloneMap map)
    {
        OnFinishEvent = ((AnimateComponent)source).OnFinishEvent.CloneFor(map);
        runs = new Dictionary<string, List<Tween>>(StringComparer.Ordinal);
    }

    private List<AnimationDefinition> Timed(Models.ActionTime time) => Animations.Where(a => a.TimeToExecute == time).ToList();

    public void Setup(Models.FinishedAnimationAction actionOnFinish, List<AnimationDefinition>? animations,
        Models.WindowAction animationAction, Action<SceneObject>? callback)
    {
        ActionOnFinish = actionOnFinish;
        if (callback is not null) FinishedAnimationCallback = callback;
        Process(animations, animationAction);
    }

    public void Setup(Models.FinishedAnimationAction actionOnFinish, Models.AnimationSettings? settings,
        Models.WindowAction animationAction, Action<SceneObject>? callback)
    {
        ActionOnFinish = actionOnFinish;
        if (callback is not null) FinishedAnimationCallback = callback;
        var list = FromSettings(settings);
        if (list.Count == 0)
        {
            FinishedAnimation();
            return;
        }
        Process(list, animationAction);
    }

    /// <summary>One definition per switched-on part, in the order scale, fade, move.</summary>
    public static List<AnimationDefinition> FromSettings(Models.AnimationSettings? settings)
    {
        var list = new List<AnimationDefinition>();
        if (settings is null) return list;
        AnimationDefinition Make(string name, AnimationType type) => new()
        {
            Name = name,
            Type = type,
            HideBeforeStart = true,
            TimeToExecute = Models.ActionTime.Enable,
            Duration = settings.BaseProperties.Duration,
            EaseType = settings.BaseProperties.EaseType,
        };
        if (settings.ScaleProperties.UseAnimation)
        {
            var d = Make("Scale", AnimationType.Scale);
            d.From = settings.ScaleProperties.ScaleFrom;
            d.To = settings.ScaleProperties.ScaleTo;
            list.Add(d);
        }
        if (settings.FadeProperties.UseAnimation)
        {
            var d = Make("Alpha", AnimationType.Alpha);
            d.From = settings.FadeProperties.FadeFrom;
            d.To = settings.FadeProperties.FadeTo;
            list.Add(d);
        }
        if (settings.MoveProperties.UseAnimation)
        {
            var d = Make("Position", AnimationType.Position);
            d.MoveFrom = settings.MoveProperties.MoveFrom;
            d.MoveTo = settings.MoveProperties.MoveTo;
            list.Add(d);
        }
        return list;
    }

    /// <summary>Plays its own enabling definitions again, as an opening.</summary>
    public void RunAnimations() => Process(Timed(Models.ActionTime.Enable), Models.WindowAction.Open);

    /// <summary>Plays a list; an inactive object starts nothing, so no run ends and nothing is called.</summary>
    public void Process(List<AnimationDefinition>? animations, Models.WindowAction animationAction)
    {
        if (animations is null || animations.Count == 0) return;
        foreach (var definition in animations)
        {
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
            StartRoutine(Play(definition, animationAction));
        }
    }

    private IEnumerator Play(AnimationDefinition d, Models.WindowAction action)
    {
        string name = TweenName(action);
        if (d.HideBeforeStart && action == Models.WindowAction.Open)
        {
            SetupCanvas();
            UpdateAlpha(0);
        }
        yield return WaitForEndOfFrame.Instance;
        if (d.DelayedStart > 0) yield return new WaitForSeconds(d.DelayedStart);
        Tween tween;
        switch (d.Type)
        {
            case AnimationType.Alpha:
                SetupCanvas();
                tween = TweenRunner.For(Host).Float(this, d.From, d.To, d.Duration, UpdateAlpha);
                if (d.LoopType is LoopType.Restart or LoopType.PingPong) tween.SetLoops(-1, d.LoopType);
                break;
            case AnimationType.Scale:
                Transform.LocalScale = new Vector3(d.From);
                ShowIfNoFade(d);
                tween = Transform.TweenLocalScale(d.To, d.Duration);
                break;
            case AnimationType.Position:
                if (!SavedOriginalPositon)
                {
                    OriginalPositon = Transform.LocalPosition;
                    SavedOriginalPositon = true;
                }
                else Transform.LocalPosition = OriginalPositon;
                Transform.LocalPosition = OriginalPositon + d.MoveFrom;
                ShowIfNoFade(d);
                tween = Transform.TweenLocalPosition(OriginalPositon + d.MoveTo, d.Duration);
                break;
            default:
                yield break;
        }
        tween.SetEase(d.EaseType).SetName(name).SetUnscaled(true);
        if (!runs.TryGetValue(name, out var list)) runs[name] = list = new List<Tween>();
        list.Add(tween);
        tween.OnComplete(() => TweenCompleted(name, tween));
    }

    // A hidden object that nothing fades in shows as soon as it starts to scale or move.
    private void ShowIfNoFade(AnimationDefinition d)
    {
        if (d.HideBeforeStart && !Animations.Any(a => a.Type == AnimationType.Alpha)) UpdateAlpha(1);
    }

    private void TweenCompleted(string name, Tween tween)
    {
        if (!runs.TryGetValue(name, out var list) || !list.Contains(tween)) return;
        FinishedAnimation(name);
    }

    /// <summary>The end of one tween of a run; the run ends only when no tween of that name runs on.</summary>
    public void FinishedAnimation(string? animationName = null)
    {
        if (!string.IsNullOrEmpty(animationName))
        {
            if (this.Exists() && TweenRunner.For(Host).IsRunning(SceneObject, animationName)) return;
            if (runs.TryGetValue(animationName, out var list)) list.RemoveAll(t => !t.IsActive);
        }
        if (callEventOnFinish) OnFinishEvent.Invoke();
        if (!this.Exists()) return;
        switch (ActionOnFinish)
        {
            case Models.FinishedAnimationAction.Destroy:
                SceneObject.Destroy(SceneObject);
                break;
            case Models.FinishedAnimationAction.Hide:
                SceneObject.SetActive(false);
                FinishedAnimationCallback?.Invoke(SceneObject);
                break;
            default:
                FinishedAnimationCallback?.Invoke(SceneObject);
                break;
        }
    }

    /// <summary>Caches the object's canvas group, adding one when there is none.</summary>
    public void SetupCanvas()
    {
        if (canvas.Exists()) return;
        canvas = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
    }

    public void UpdateAlpha(float value)
    {
        if (canvas.Exists()) canvas.Alpha = value;
    }

    /// <summary>Removes at once every animation tween of the object.</summary>
    public void ClearAnimation()
    {
        TweenRunner.For(Host).KillNameContaining(SceneObject, "AnimateComponent");
        runs.Clear();
    }
}
