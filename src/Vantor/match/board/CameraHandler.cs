using System.Numerics;
using Engine;
using Engine.Board;
using Engine.Tweens;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// The camera of the game scene and the entry of all pointer input on the board: drag to pan
/// with a short inertia, the wheel to zoom within the field-of-view bounds, bounds that shrink
/// as the view widens, name labels by zoom, taps cast as rays, and the focus flights.
/// </summary>
public sealed class CameraHandler : MyDebugableComponent, ICameraHandler
{
    private static CameraHandler? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<CameraHandler?> instanceSlot = new();

    public static CameraHandler? Instance => instance.Exists() ? instance : null;

    /// <summary>The rig (position, heading), its pivot (tilt) and the camera (field of view).</summary>
    public CameraRig rig = null!;
    public Camera? cam;

    public float initialFieldOfView = 70;
    public static readonly Vector3 DefaultCameraPos = new(2.848194f, 28.78f, -1.977779f);

    public Vector3 initialCameraPos = DefaultCameraPos;
    public float timeAnimationMoveCam = 1;
    public int fieldToFocusTerritory = 65;
    public float fieldToFocusTerritoryAttack = 65;
    public int fieldToFocusAtack = 30;
    public int angleToFocusAtack = AttackTilt;
    /// <summary>The attack focus's tilt, and how far it sets the rig back from the pair.</summary>
    public const int AttackTilt = -30;
    public const float AttackSetBack = 20;
    public bool blockUserControl;
    public Vector2 BoundsX = new(-22, 18), BoundsZ = new(-8, 11);
    public Vector2 ZoomBounds = new(30, 90);
    public Vector2 oldBoundsX, oldBoundsZ;
    public bool panActive;
    public Vector3 lastPanPosition;
    public bool zoomActive;
    public Vector3 _velocity;
    public bool _underInertia;
    public float _time;
    public float smoothTime = 0.35f;
    public float maxVelocity = 1.2f;
    /// <summary>Drag threshold in pixels of the reference canvas.</summary>
    public float clickThreshold = 12;
    public Vector3 firstPanPosition;
    /// <summary>World units the rig moves for a drag across the whole screen.</summary>
    public float PanSpeed = 30;
    /// <summary>Degrees of field of view per pixel of pinch.</summary>
    public float ZoomSpeedTouch = 0.1f;
    public float ZoomSpeedMouse = 30;
    /// <summary>
    /// The wheel axis moves a tenth per notch, so a notch zooms by 3 degrees; the window reports
    /// whole notches, which at 30 degrees each would cross the whole zoom range in two.
    /// </summary>
    public const float WheelAxisPerNotch = 0.1f;
    public bool canClickMap = true, canPan = true;
    public bool isGameOver;
    public Vector3 camPosInicial;
    public Vector3 camPosCustom;
    public float customZoom;
    public Quaternion camRotInicial = Quaternion.Identity;
    public EndGameController? endGameController;
    public List<SceneObject> letters = new();
    public List<Transform> canvasTerrain = new();
    public bool startCam;
    public bool isAttacking;
    public bool focusingTerritory, resetingCamera;
    /// <summary>A two-finger gesture happened since the last release: the rest of it is no tap.</summary>
    public bool hasZoomed;
    /// <summary>The finger that pans; none after a release.</summary>
    public int panFingerId = NoFinger;
    public const int NoFinger = -50;
    public Vector2[] lastZoomPositions = new Vector2[2];
    /// <summary>The two territories of the developer's focus flight.</summary>
    public TerritoryObject? to1, to2;
    // Where a pinch is, for the UI test of the zoom; the mouse otherwise.
    private Vector2? touchProbe;
    private bool touchGesture;
    public Vector3 initialCountScale = Vector3.One;
    public TerritoryState? tsOrigin, tsTarget;
    public bool _focusAtack;
    public Tween? info_animMove, info_animFieldOfView;

    private Canvas? canvasMain;

    public float FieldOfView => cam.Exists() ? cam.FieldOfView : rig.FieldOfView;

    private bool cameraStarted;

    protected override void Start() => CameraStart();

    /// <summary>Takes the scene's bounds, zoom and labels as the base; runs once, before the set-up.</summary>
    private void CameraStart()
    {
        if (cameraStarted) return;
        cameraStarted = true;
        customZoom = ZoomBounds.Y;
        oldBoundsX = BoundsX;
        oldBoundsZ = BoundsZ;
        camPosCustom = camPosInicial;
        if (canvasTerrain.Count > 0 && canvasTerrain[0].Parent is { } p) initialCountScale = p.LocalScale;
        foreach (var l in letters) if (l.Exists()) l.SetActive(false);
        foreach (var node in canvasTerrain) if (node.Parent is { } parent) parent.LocalScale = initialCountScale;
    }

    public void SetupCam()
    {
        // A scene built in code sets the camera up before its first frame.
        CameraStart();
        instance = this;
        cam = rig.Camera;
        var main = SceneObject.FindWithTag("CanvasMain");
        canvasMain = main.Exists() ? main.GetComponent<Canvas>() : null;
        ZoomBounds.Y = initialFieldOfView;
        cam.FieldOfView = initialFieldOfView;
        rig.Position = initialCameraPos;
        camPosInicial = initialCameraPos;
        camRotInicial = rig.Transform.Rotation;
        ClampToBounds();
        startCam = true;
    }

    protected override void LateUpdate()
    {
        if (!startCam) return;
        if (blockUserControl) ClampToBounds();
        // A touch screen reports its fingers; the mouse is the pointer everywhere else.
        // The frame after the last finger lifts still goes to the touch handler, which ends the gesture.
        int fingers = FingerCount(Host.Input);
        if (fingers > 0 || touchGesture)
        {
            HandleTouch();
            touchGesture = fingers > 0;
        }
        else HandleMouse();
        UpdateLetters();
        if (_underInertia && _time <= smoothTime)
        {
            rig.Position += new Vector3(_velocity.X, 0, _velocity.Z);
            _velocity = Vector3.Lerp(_velocity, Vector3.Zero, Math.Clamp(_time / smoothTime, 0, 1));
            _time += Host.Clock.DeltaTime;
            ClampToBounds();
            // The glide is part of where the player left the view, which a reset returns to.
            if (!blockUserControl) camPosCustom = rig.Position;
        }
        else
        {
            _underInertia = false;
            _time = 0;
        }
    }

    private bool PointerOverUi(Vector2 p) => EventSystem.Of(Host).IsPointerOverUI(p);

    // A press the UI took stays the UI's to its release, even when what it pressed has closed.
    private bool PressTakenByUi => EventSystem.Of(Host).PressTakenByUI;

    public void HandleMouse()
    {
        var input = Host.Input;
        Vector2 m = input.MousePosition;
        var mouse = new Vector3(m.X, m.Y, 0);
        if (input.GetMouseButtonDown(0))
        {
            lastPanPosition = mouse;
            firstPanPosition = mouse;
            _underInertia = false;
            _velocity = Vector3.Zero;
            canPan = !PressTakenByUi && !PointerOverUi(m);
        }
        else if (input.GetMouseButtonUp(0))
        {
            _underInertia = true;
            lastPanPosition = Vector3.Zero;
            firstPanPosition = Vector3.Zero;
            if (!panActive && !PressTakenByUi) RaycastClickOnMap();
            panActive = false;
            ReleaseSliderButtons();
        }
        else if (input.GetMouseButton(0))
        {
            float scale = canvasMain.Exists() ? canvasMain.ScaleFactor : 1;
            if (Vector3.Distance(firstPanPosition, mouse) > clickThreshold * scale) panActive = true;
            PanCamera(mouse, false);
        }
        float wheel = input.ScrollDelta.Y * WheelAxisPerNotch;
        zoomActive = true;
        ZoomCamera(wheel, ZoomSpeedMouse);
        zoomActive = false;
        ClampToBounds();
    }

    private static int FingerCount(InputState input)
    {
        int n = 0;
        for (int i = 0; i < input.TouchCount; i++) if (!input.GetTouch(i).FromMouse) n++;
        return n;
    }

    private static List<Touch> Fingers(InputState input)
    {
        var list = new List<Touch>();
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i) is { FromMouse: false } t) list.Add(t);
        return list;
    }

    /// <summary>
    /// One finger pans (a release within the threshold is a tap), two pinch to zoom; after a
    /// pinch the gesture is no tap until every finger has lifted, and a pan restarts from where
    /// the remaining finger is.
    /// </summary>
    public void HandleTouch()
    {
        var touches = Fingers(Host.Input);
        if (touches.Count == 2)
        {
            panActive = false;
            hasZoomed = true;
            Vector2 a = touches[0].Position, b = touches[1].Position;
            if (zoomActive)
            {
                touchProbe = (a + b) / 2;
                ZoomCamera(Vector2.Distance(a, b) - Vector2.Distance(lastZoomPositions[0], lastZoomPositions[1]), ZoomSpeedTouch);
                touchProbe = null;
                ClampToBounds();
            }
            zoomActive = true;
            lastZoomPositions[0] = a;
            lastZoomPositions[1] = b;
            return;
        }
        if (touches.Count != 1)
        {
            panActive = false;
            zoomActive = false;
            hasZoomed = false;
            return;
        }
        zoomActive = false;
        var touch = touches[0];
        var at = new Vector3(touch.Position.X, touch.Position.Y, 0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                lastPanPosition = at;
                firstPanPosition = at;
                panFingerId = touch.FingerId;
                _underInertia = false;
                _velocity = Vector3.Zero;
                canPan = !PointerOverUi(touch.Position);
                break;
            case TouchPhase.Ended:
                _underInertia = true;
                lastPanPosition = Vector3.Zero;
                firstPanPosition = Vector3.Zero;
                panFingerId = NoFinger;
                if (!panActive && !hasZoomed) RaycastClickOnMap(touch.Position);
                panActive = false;
                ReleaseSliderButtons();
                break;
            case TouchPhase.Moved when touch.FingerId == panFingerId:
                float scale = canvasMain.Exists() ? canvasMain.ScaleFactor : 1;
                if (Vector3.Distance(firstPanPosition, at) > clickThreshold * scale) panActive = true;
                if (hasZoomed)
                {
                    lastPanPosition = at;
                    hasZoomed = false;
                }
                PanCamera(at, false);
                break;
        }
    }

    private static void ReleaseSliderButtons()
    {
        var footer = GameController.Instance?.footer;
        if (!footer.Exists()) return;
        footer.OnPlusClickUp();
        footer.OnminusClickUp();
    }

    private bool ChatOpen => GameController.Instance?.chatPanel is { isChatOpen: true } chat && chat.Exists();
    private bool MapBlocked => endGameController.Exists() && endGameController.blockMap;

    /// <summary>
    /// Moves the rig by the pointer's step across the screen. The rig keeps this translation,
    /// and the same step feeds the inertia after release.
    /// </summary>
    public void PanCamera(Vector3 position, bool keyboard)
    {
        if (!_focusAtack && info_animMove is { IsActive: true }) info_animMove.Kill();
        if (!panActive || !canPan || !canClickMap || ChatOpen || MapBlocked || blockUserControl) return;
        Vector3 v = ViewportOffset(lastPanPosition - position);
        Vector3 before = rig.Position;
        rig.Position += new Vector3(v.X * PanSpeed, 0, v.Y * PanSpeed);
        lastPanPosition = position;
        ClampToBounds();
        Vector3 step = rig.Position - before;
        _velocity = step.Length() > maxVelocity ? Vector3.Normalize(step) * maxVelocity : step;
        camPosCustom = rig.Position;
    }

    private Vector3 ViewportOffset(Vector3 screen)
    {
        var s = Host.Screen;
        return new Vector3(screen.X / Math.Max(1, s.Width), screen.Y / Math.Max(1, s.Height), 0);
    }

    public void ZoomCamera(float offset, float speed)
    {
        var gc = GameController.Instance;
        // The UI probe comes last: it is the only costly test, and the wheel is still on most frames.
        if (offset == 0 || !zoomActive || ChatOpen || gc?.footer is { cardsOpened: true } || MapBlocked
            || gc is { isProfileOpen: true } || blockUserControl || PointerOverUi(touchProbe ?? Host.Input.MousePosition))
            return;
        if (info_animFieldOfView is { IsActive: true }) info_animFieldOfView.Kill();
        ClampToBounds();
        var c = cam ?? rig.Camera;
        c.FieldOfView = Math.Clamp(c.FieldOfView - offset * speed, ZoomBounds.X, ZoomBounds.Y);
        customZoom = c.FieldOfView;
        fieldToFocusTerritoryAttack = c.FieldOfView;
    }

    public void ClampToBounds()
    {
        float t = Zoom01();
        if (!blockUserControl || focusingTerritory || resetingCamera)
        {
            float f = t < 0 ? 1.2f : 1.2f - 0.2f * Math.Min(t, 1);
            BoundsX = oldBoundsX * f;
            BoundsZ = oldBoundsZ;
        }
        else
        {
            BoundsX = oldBoundsX + new Vector2(-40, 15);
            BoundsZ = oldBoundsZ + new Vector2(-40, 15);
        }
        if (isAttacking)
        {
            BoundsX = oldBoundsX + new Vector2(-40, 20);
            BoundsZ = oldBoundsZ + new Vector2(-40, 20);
        }
        float g = t < 0 ? 1 : 1 - 0.7f * Math.Min(t, 1);
        Vector3 p = rig.Position;
        p.X = Math.Clamp(p.X, Math.Min(BoundsX.X * g, BoundsX.Y * g), Math.Max(BoundsX.X * g, BoundsX.Y * g));
        p.Z = Math.Clamp(p.Z, Math.Min(BoundsZ.X * g, BoundsZ.Y * g), Math.Max(BoundsZ.X * g, BoundsZ.Y * g));
        if (p != rig.Position) rig.Position = p;
    }

    private float Zoom01()
    {
        float span = ZoomBounds.Y - ZoomBounds.X;
        return span == 0 ? 0 : (FieldOfView - ZoomBounds.X) / span;
    }

    public void UpdateLetters()
    {
        float fov = FieldOfView;
        var gc = GameController.Instance;
        bool show = (World.MapType == MapType.CLASSIC && fov <= 70) || (World.MapType == MapType.ROMA && fov <= 60) || gc is { isShowingCards: true };
        Vector3 scale = show ? Vector3.Clamp(initialCountScale * fov / 50, Vector3.Zero, Vector3.One) : initialCountScale;
        for (int i = 0; i < letters.Count; i++)
        {
            var l = letters[i];
            if (!l.Exists()) continue;
            bool on = show && (!isAttacking || IsFocusName(l));
            if (l.ActiveSelf != on) l.SetActive(on);
        }
        foreach (var node in canvasTerrain)
            if (node.Parent is { } parent && parent.LocalScale != scale) parent.LocalScale = scale;
    }

    private bool IsFocusName(SceneObject label)
    {
        // The board writes its names in capitals.
        string text = label.GetComponent<WorldLabel>()?.Text ?? "";
        return text == tsOrigin?.territory?.name.ToUpperInvariant() || text == tsTarget?.territory?.name.ToUpperInvariant();
    }

    public void RaycastClickOnMap() => RaycastClickOnMap(Host.Input.MousePosition);

    /// <summary>A tap at a screen point: the territory under it takes the click, the sea clears the selection.</summary>
    public void RaycastClickOnMap(Vector2 m)
    {
        var gc = GameController.Instance;
        if (!canClickMap || gc is { onHumanAttack: true } || isGameOver || ChatOpen || PointerOverUi(m)) return;
        var c = cam ?? rig.Camera;
        var hit = BoardPicking.Pick(c, m);
        var view = hit.Component?.GetComponentInParent<TerritoryObject>();
        var copy = view.Exists() ? null : hit.Component?.GetComponentInParent<TerritoryCopy>();
        if (view.Exists()) view.OnClick();
        else if (copy.Exists()) copy.OnClick();
        else RaycastClickOnSea(false, false);
    }

    public void RaycastClickOnSea(bool simulateSea, bool special)
    {
        var gc = GameController.Instance;
        if (gc.Exists())
        {
            if (!special && (gc.isMovingAttack || gc.onHumanAttack)) return;
            int phase = gc.gameState?.phase ?? -1;
            if (!simulateSea && phase != MatchPhase.Attack && !(phase == MatchPhase.Move && gc.toTarget is null)) return;
            gc.CleanMap(false);
            var footer = gc.footer;
            if (footer.Exists())
            {
                if (footer.sliderActive)
                {
                    footer.sliderPanel?.TweenAnchoredY(-612, 0.5f);
                    footer.footerPanel?.TweenAnchoredY(-25, 0.5f);
                }
                if (phase == MatchPhase.Attack) footer.tipText = LanguageManager.TextById("GameClassic.Footer.Text.4") ?? "";
                else if (phase == MatchPhase.Move) footer.tipText = LanguageManager.TextById("GameClassic.Text.6") ?? "";
            }
        }
        ResetCamPos(false);
    }

    private void KillFlights()
    {
        rig.Transform.KillTweens();
        rig.Pivot.KillTweens();
        (cam ?? rig.Camera).KillTweens();
    }

    public void ResetCamPos(bool resetOnlyAngle)
    {
        isAttacking = false;
        resetingCamera = true;
        KillFlights();
        ClampToBounds();
        float d = timeAnimationMoveCam;
        rig.Transform.TweenRotation(camRotInicial, d);
        if (!resetOnlyAngle)
        {
            info_animMove = rig.Transform.TweenPosition(camPosCustom, d);
            info_animFieldOfView = (cam ?? rig.Camera).TweenFieldOfView(customZoom, d);
        }
        rig.Pivot.TweenLocalRotation(Quaternion.Identity, d).OnComplete(() =>
        {
            blockUserControl = false;
            resetingCamera = false;
            _focusAtack = false;
        });
    }

    private static TerritoryObject? ViewOf(TerritoryState? ts)
    {
        var gc = GameController.Instance;
        if (gc is null || ts?.territory is null) return null;
        foreach (var v in gc.territoryObjects)
            if (v.Exists() && v.territoryId == ts.territory.id) return v;
        return null;
    }

    public void FocusToTerritory(TerritoryState tsOrigin)
    {
        blockUserControl = true;
        focusingTerritory = true;
        isAttacking = false;
        this.tsOrigin = tsOrigin;
        KillFlights();
        ClampToBounds();
        var view = ViewOf(tsOrigin);
        if (view is null)
        {
            blockUserControl = false;
            focusingTerritory = false;
            return;
        }
        Vector3 point = view.centerPositionCamProximity?.Position ?? view.centerPosition;
        var c = cam ?? rig.Camera;
        float fov = c.FieldOfView;
        if (GameController.Instance?.gameState is { phase: MatchPhase.Attack } && !view.isLongestTerritory) fov = fieldToFocusTerritoryAttack;
        fov = Math.Clamp(fov, 0, fieldToFocusTerritory);
        float d = timeAnimationMoveCam;
        info_animFieldOfView = c.TweenFieldOfView(fov, d);
        rig.Transform.TweenRotation(camRotInicial, d);
        rig.Pivot.TweenLocalRotation(Quaternion.Identity, d).OnComplete(() =>
        {
            blockUserControl = false;
            focusingTerritory = false;
        });
        info_animMove = rig.Transform.TweenPosition(new Vector3(point.X, rig.Pivot.Position.Y, point.Z - 1), d);
    }

    public void FocusToAtack(TerritoryState tsOrigin, TerritoryState tsTarget, bool isLongestAttack)
    {
        _focusAtack = true;
        blockUserControl = true;
        isAttacking = true;
        this.tsOrigin = tsOrigin;
        this.tsTarget = tsTarget;
        KillFlights();
        var from = ViewOf(tsOrigin);
        var to = ViewOf(tsTarget);
        if (from is null || to is null) return;
        Vector3 a = from.centerPosition;
        Vector3 b = isLongestAttack ? to.centerPositionOtherSide : to.centerPosition;
        Vector3 dvec = a.X < b.X ? b - a : a - b;
        float h = -90 - SignedAngle(dvec, Vector3.UnitZ, Vector3.UnitY);
        Vector3 dir = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, h * MathUtil.Deg2Rad));
        var c = cam ?? rig.Camera;
        fieldToFocusTerritoryAttack = c.FieldOfView;
        ClampToBounds();
        float d = timeAnimationMoveCam;
        Vector3 rp = rig.Position;
        const float back = AttackSetBack;
        info_animMove = rig.Transform.TweenPosition(new Vector3((a.X + b.X) / 2 - back * dir.X, rp.Y - back * dir.Y, (a.Z + b.Z) / 2 - back * dir.Z), d);
        info_animFieldOfView = c.TweenFieldOfView(fieldToFocusAtack, d);
        rig.Transform.TweenRotation(MathUtil.Euler(0, h, 0), d);
        rig.Pivot.TweenLocalRotation(MathUtil.Euler(angleToFocusAtack, 0, 0), d);
    }

    /// <summary>
    /// Developer flight: the rig turns to the midpoint of two territories, then swings low to
    /// their side and zooms in while it keeps looking at them.
    /// </summary>
    public void DebugFocus()
    {
        if (!to1.Exists() || !to2.Exists()) return;
        canClickMap = false;
        KillFlights();
        Vector3 a = to1.centerPosition, b = to2.centerPosition;
        Vector3 c = (a + b) / 2;
        float dist = Vector3.Distance(a, b);
        Vector3 sideA = a + dist * Vector3.Cross(a - b, Vector3.UnitY) / 3;
        Vector3 sideB = b + dist * Vector3.Cross(b - a, Vector3.UnitY) / 3;
        Vector3 side = sideA.Z < sideB.Z ? sideA : sideB;
        var t = rig.Transform;
        t.TweenRotation(LookRotation(t.Position, c), 0.8f).SetEase(EaseType.InOutQuad).OnComplete(() =>
        {
            if (!this.Exists()) return;
            info_animMove = t.TweenPosition(new Vector3(side.X, 10, side.Z), 0.8f).SetEase(EaseType.InOutQuad)
                .OnComplete(() => { if (this.Exists()) t.TweenRotation(LookRotation(t.Position, c), 0.4f); });
            info_animFieldOfView = (cam ?? rig.Camera).TweenFieldOfView(30, 0.8f).SetEase(EaseType.InOutQuad);
            StartRoutine(KeepLooking(c, 0.8f));
        });
    }

    private System.Collections.IEnumerator KeepLooking(Vector3 target, float seconds)
    {
        for (float t = 0; t < seconds; t += Host.Clock.DeltaTime)
        {
            yield return new WaitForEndOfFrame();
            rig.Transform.LookAt(target, Vector3.UnitY);
        }
    }

    // The rotation Transform.LookAt gives an object at one point looking at another.
    private static Quaternion LookRotation(Vector3 from, Vector3 to)
    {
        Vector3 f = to - from;
        if (f.LengthSquared() < 1e-12f) return Quaternion.Identity;
        f = Vector3.Normalize(f);
        Vector3 r = Vector3.Cross(Vector3.UnitY, f);
        r = r.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        return Quaternion.CreateFromRotationMatrix(new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1));
    }

    /// <summary>Easing curves of x from 0 to 1: each 01 form rises from 0 to 1, its 10 twin is one minus it.</summary>
    public static class LerpCurves
    {
        public static float SofterInSofterOut01(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
        public static float SofterInSofterOut10(float x) => 1 - SofterInSofterOut01(x);
        public static float SoftestInSoftOut01(float x) => SofterInSofterOut01(x) * SofterInSofterOut01(x);
        public static float SoftestInSoftOut10(float x) => 1 - SoftestInSoftOut01(x);
        public static float SmoothStep01(float x) => x * x * (3 - 2 * x);
        public static float SmoothStep10(float x) => 1 - SmoothStep01(x);
        public static float SmootherStep01(float x) => x * x * x * (x * (6 * x - 15) + 10);
        public static float SmootherStep10(float x) => 1 - SmootherStep01(x);
        public static float SoftInHardOut01(float x) => x * x * x;
        public static float SoftInHardOut10(float x) => 1 - SoftInHardOut01(x);
        public static float HardInSoftOut01(float x) => 1 - (1 - x) * (1 - x) * (1 - x);
        public static float HardInSoftOut10(float x) => 1 - HardInSoftOut01(x);
        public static float Linear01(float x) => x;
    }

    /// <summary>Degrees from one direction to another about an axis; positive when axis · (from × to) is not negative.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denom, -1, 1)) * MathUtil.Rad2Deg;
        return Vector3.Dot(axis, Vector3.Cross(from, to)) >= 0 ? angle : -angle;
    }
}
