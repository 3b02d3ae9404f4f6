using System.Collections;
using Engine;
using Engine.Board;
using Engine.Tweens;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// Lifts the territories of one continent one after the other and darkens the rest of the map
/// with a translucent overlay that lies between the idle and the raised heights, and undoes it.
/// </summary>
public sealed class MapController : MyDebugableComponent, IMapController
{
    public const float DarkAlpha = 0.5f;

    /// <summary>The darkening overlay; its alpha runs between 0 and 0.5.</summary>
    public Prism? mapAlpha;
    /// <summary>The overlay's pick plane: while enabled a tap there is a sea click, above the idle territories.</summary>
    public BoardPickPlane? mapAlphaCollider;

    public float OverlayAlpha => mapAlpha.Exists() ? mapAlpha.FaceColor.A : 0;

    public List<TerritoryObject> GetContinentTerritories(TerritoryObject view) =>
        GetContinentTerritories(view.TerritoryState?.territory?.continent?.id ?? view.continentID);

    public List<TerritoryObject> GetContinentTerritories(int continentId)
    {
        var result = new List<TerritoryObject>();
        var gc = GameController.Instance;
        if (gc is null) return result;
        foreach (var v in gc.territoryObjects)
            if (v.Exists() && v.TerritoryState?.territory?.continent?.id == continentId) result.Add(v);
        return result;
    }

    private BoardPickPlane? OwnCollider => SceneObject.GetComponent<BoardPickPlane>() ?? mapAlphaCollider;

    public IEnumerator RaiseContinent(int continentId)
    {
        if (OwnCollider is { } collider) collider.Enabled = true;
        foreach (var view in GetContinentTerritories(continentId))
        {
            view.Raise(false);
            yield return new WaitForSeconds(0.05f);
        }
        FadeTo(DarkAlpha, 0.3f);
    }

    public IEnumerator LowerContinent(int continentId)
    {
        if (OwnCollider is { } collider) collider.Enabled = false;
        FadeTo(0, 0.3f);
        foreach (var view in GetContinentTerritories(continentId))
        {
            view.Lower();
            yield return new WaitForSeconds(0.05f);
        }
    }

    /// <summary>Tweens the overlay's alpha (the controller's selection fades use it too).</summary>
    public Tween? FadeTo(float alpha, float duration)
    {
        if (!mapAlpha.Exists()) return null;
        var overlay = mapAlpha;
        overlay.KillTweens();
        return Tween.Alpha(overlay, () => overlay.FaceColor.A, a =>
        {
            overlay.FaceColor = overlay.FaceColor.WithAlpha(a);
            overlay.Visible = a > 0.001f;
        }, alpha, duration);
    }
}

/// <summary>
/// Points out a continent from the scene's buttons: its territories pulse to light grey and
/// back, or a prepared picture shows and fades. While it runs the territory views skip their
/// ordinary face paints.
/// </summary>
public sealed class ContinentesHighlight : MyDebugableComponent
{
    private static readonly Color PulseGrey = new(0.85f, 0.85f, 0.85f, 0.85f);
    private static ContinentesHighlight? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<ContinentesHighlight?> instanceSlot = new();

    public static ContinentesHighlight? Instance
    {
        get => instance.Exists() ? instance : null;
        private set => instance = value;
    }

    public int currentContinentID;
    public SceneObject? actualObj;
    public bool onAction;
    public bool secondCall;

    protected override void Awake() => Instance = this;

    protected override void Start() => Instance = this;

    private IEnumerable<TerritoryObject> Views()
    {
        var gc = GameController.Instance;
        if (gc is null) yield break;
        foreach (var v in gc.territoryObjects)
            if (v.Exists()) yield return v;
    }

    public void ClickButtonContinente(int continentId)
    {
        if (onAction) return;
        currentContinentID = continentId;
        secondCall = false;
        onAction = true;
        foreach (var v in Views())
            if (v.continentID == continentId) v.PulseColor(PulseGrey);
    }

    public void ClickButtonContinente(SceneObject picture)
    {
        if (onAction) return;
        actualObj = picture;
        onAction = true;
        picture.SetActive(true);
        StartRoutine(Fader(1));
    }

    public IEnumerator Fader(float stopTime)
    {
        yield return new WaitForSeconds(stopTime);
        var group = actualObj?.GetComponent<CanvasGroup>();
        float a0 = group.Exists() ? group.Alpha : 1;
        for (float t = 0; t < 1;)
        {
            t += 2 * Host.Clock.DeltaTime;
            if (group.Exists()) group.Alpha = a0 * (1 - Math.Clamp(t, 0, 1));
            if (t < 1) yield return null;
        }
        if (actualObj.Exists()) actualObj.SetActive(false);
        if (group.Exists()) group.Alpha = 1;
        actualObj = null;
        onAction = false;
    }

    protected override void Update()
    {
        if (World.MapType == MapType.CLASSIC && onAction && !secondCall)
        {
            foreach (var v in Views())
                if (v.first) return;
            secondCall = true;
            foreach (var v in Views())
                if (v.continentID == currentContinentID) StartRoutine(v.SetNewColorFade(v.initialColor));
        }
        else if (secondCall && onAction)
        {
            foreach (var v in Views())
                if (v.onFade) return;
            onAction = false;
            secondCall = false;
        }
    }
}

/// <summary>A continent's outline: a line through the marker points under its object.</summary>
public sealed class ContinentLines : MyDebugableComponent
{
    public BoardLine? lineRenderer;
    public List<Transform> points = new();
    public List<System.Numerics.Vector3> vP = new();
    public int seg = 20;

    public void DrawLines()
    {
        points.Clear();
        foreach (var child in Transform.Children) points.Add(child);
        lineRenderer = GetComponent<BoardLine>();
        Line();
    }

    public void Line()
    {
        seg = points.Count;
        vP.Clear();
        foreach (var p in points) vP.Add(p.LocalPosition);
        if (!lineRenderer.Exists()) return;
        // The line is drawn in world space; the markers are kept in the outline's own space.
        var world = new System.Numerics.Vector3[vP.Count];
        for (int i = 0; i < vP.Count; i++) world[i] = Transform.TransformPoint(vP[i]);
        lineRenderer.SetPoints(world);
    }
}
