using System.Collections;
using Engine;

/// <summary>Hides (does not destroy) its object a while after it starts, once in its life.</summary>
public class SelfDestruct : Component
{
    /// <summary>Seconds of game time; a paused game waits.</summary>
    public float selfdestruct_in = 4;

    protected override void Start() => StartRoutine(HideLater());

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(selfdestruct_in);
        SceneObject.SetActive(false);
    }
}

/// <summary>Hides its object a while after each activation.</summary>
/// <remarks>
/// One delayed call per activation, cancelled on disable: a call left over from an earlier
/// activation would hide the object early after it was shown again.
/// </remarks>
public class AutoDisable : Component
{
    public float time = 2;

    protected override void OnEnable() => Invoke(nameof(DisableSelf), time);

    protected override void OnDisable() => CancelInvoke(nameof(DisableSelf));

    public void DisableSelf() => SceneObject.SetActive(false);
}

/// <summary>Hides its object as soon as it is created.</summary>
public class DisableInMobile : Component
{
    protected override void Awake() => SceneObject.SetActive(false);
}

/// <summary>Removes a stray root object; under a parent only the component goes.</summary>
public class DestroyIfNoParent : Component
{
    protected override void Start()
    {
        if (Transform.Parent is null) SceneObject.Destroy(SceneObject);
        else SceneObject.Destroy(this);
    }
}

/// <summary>Spins about the world vertical axis at 100 degrees a second; x and z keep their start values.</summary>
public class Rotate : Component
{
    public System.Numerics.Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += Time.DeltaTime * 100;
        Transform.EulerAngles = angle;
    }
}

/// <summary>
/// Switches back on its object and the descendants that were active when it was created,
/// every time it is enabled.
/// </summary>
public class ActiveSelf : Component
{
    public Transform[] childs = [];

    protected override void Awake()
    {
        var list = new List<Transform>();
        void Collect(Transform t)
        {
            if (!t.SceneObject.ActiveInHierarchy) return;
            list.Add(t);
            for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
        }
        Collect(Transform);
        childs = list.ToArray();
    }

    protected override void OnEnable()
    {
        foreach (var t in childs)
            if (t.Exists()) t.SceneObject.SetActive(true);
        EngineLog.Info(childs.Length + "@@@@@@@");
    }
}
