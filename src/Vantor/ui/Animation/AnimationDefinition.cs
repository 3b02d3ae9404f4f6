using System.Numerics;
using Engine.Tweens;

/// <summary>What an animation definition animates.</summary>
public enum AnimationType
{
    Scale = 1,
    Alpha = 2,
    Position = 3,
}

/// <summary>One declarative animation: a fade, a uniform scale or a move, with its timing.</summary>
public class AnimationDefinition
{
    /// <summary>A label only.</summary>
    public string Name = "";
    /// <summary>Keeps the object transparent until the animation starts (openings only).</summary>
    public bool HideBeforeStart;
    /// <summary>Seconds of game time to wait before starting.</summary>
    public float DelayedStart;
    public Models.ActionTime TimeToExecute = Models.ActionTime.Enable;
    public float Duration = 1;
    public EaseType EaseType = EaseType.OutExpo;
    public AnimationType Type = AnimationType.Alpha;
    /// <summary>Start opacity or uniform scale.</summary>
    public float From;
    /// <summary>End opacity or uniform scale.</summary>
    public float To = 1;
    /// <summary>Start offset from the saved position.</summary>
    public Vector3 MoveFrom;
    /// <summary>End offset from the saved position.</summary>
    public Vector3 MoveTo;
    /// <summary>Used by fades only.</summary>
    public LoopType LoopType = LoopType.None;
}
