using System.Collections;
using System.Numerics;
using Engine;
using Engine.Board;
using Engine.Tweens;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>The attack arrow: its dashes scroll along the line from the origin to the target.</summary>
public class arrowAttackAnim : MyDebugableComponent
{
    /// <summary>The arrow's renderer; its dash offset is the scrolled texture offset.</summary>
    public BoardLine? material;
    public BoardLine? line;
    /// <summary>Texture widths a second (negative runs from the origin toward the head).</summary>
    public float offsetSpeed = -1.8f;

    protected override void Start()
    {
        material ??= GetComponent<BoardLine>();
        line ??= material;
    }

    protected override void LateUpdate()
    {
        if (!material.Exists()) return;
        // The line scrolls its dashes by the game clock; one texture width is one dash period.
        float width = material.DashLength + material.GapLength;
        material.ScrollSpeed = offsetSpeed * (width > 0 ? width : 1);
    }

    public IEnumerator hideArrow()
    {
        SceneObject.SetActive(false);
        yield return WaitForEndOfFrame.Instance;
    }
}

/// <summary>A ring of coloured segments that spins 36 degrees a step while shown.</summary>
public class CircleAlphaAlert : MyDebugableComponent
{
    public Color oddColor = Color.FromBytes(236, 70, 56);
    public Color evenColor = Color.FromBytes(250, 220, 120);
    public float spinSpeed = 0.5f;
    public float showSpeed = 0.8f;
    public Vector3 size = Vector3.One;
    public List<Image> fuses = new();
    public CanvasGroup? canvasGroup;

    private bool awake;

    protected override void Start() => Prepare();

    private void Prepare()
    {
        if (awake) return;
        awake = true;
        Transform.LocalScale = Vector3.Zero;
        canvasGroup = SceneObject.GetOrAddComponent<CanvasGroup>();
    }

    protected override void OnEnable()
    {
        this.KillTweens();
        Transform.KillTweens();
        Transform.LocalRotation = Quaternion.Identity;
        Transform.TweenRotateBy(new Vector3(0, 0, 36), spinSpeed).SetEase(EaseType.Linear).SetLoops(-1, LoopType.Restart);
    }

    public void Show()
    {
        Prepare();
        Transform.TweenLocalScale(size, showSpeed);
        if (canvasGroup.Exists()) canvasGroup.TweenAlpha(1, showSpeed);
    }

    public void Hide()
    {
        Prepare();
        Transform.TweenLocalScale(Vector3.Zero, showSpeed);
        if (canvasGroup.Exists()) canvasGroup.TweenAlpha(0, showSpeed);
    }

    public void SetColors()
    {
        for (int i = 0; i < fuses.Count; i++)
            if (fuses[i].Exists()) fuses[i].Color = i % 2 == 1 ? oddColor : evenColor;
    }
}

/// <summary>Shows its first child and plays its particles while the object is shown.</summary>
public class controlFx : MyDebugableComponent
{
    protected override void OnEnable()
    {
        if (Transform.ChildCount == 0) return;
        var child = Transform.GetChild(0).SceneObject;
        child.SetActive(true);
        child.GetComponent<Engine.Effects.ParticleBurst>()?.Play();
    }

    protected override void OnDisable()
    {
        if (Transform.ChildCount == 0) return;
        var child = Transform.GetChild(0).SceneObject;
        child.GetComponent<Engine.Effects.ParticleBurst>()?.Stop();
        child.SetActive(false);
    }
}
