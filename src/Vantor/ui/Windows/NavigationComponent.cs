using Engine;
using Engine.Ui;
using Vantor;
using Vantor.Zolt;
using static Models;

public enum NavigationType
{
    /// <summary>Runs its steps on a click.</summary>
    Button = 0,
    /// <summary>Runs its steps at a moment of its life cycle.</summary>
    Panel = 1,
}

/// <summary>
/// Makes a button, or a panel's life cycle, run navigation steps through the window manager.
/// Two steps whose second is not a close pick one by the map: the second on the Roman map, the
/// first elsewhere. A component with a close or back step also answers the Escape key.
/// The window manager does nothing with a back step: a panel-kind component with one, on the
/// close button of a layer the manager does not hold (a stacked popup, a panel of a screen),
/// presses that button on Escape, which closes the layer as a click does.
/// </summary>
public class NavigationComponent : MyDebugableComponent
{
    public NavigationType NavigationType = NavigationType.Button;
    public bool Interactable = true;
    public float NonInteractableAlpha = 0.4f;
    public ActionTime TimeToExecute = ActionTime.Enable;
    public List<NavigationDefinition> NavigationActions = new() { new NavigationDefinition() };
    public bool bInitialized;
    /// <summary>For a layer that stays active while put away (slid off the screen): Escape presses only while this holds.</summary>
    public Func<bool>? Shown;
    private int enabledFrame = -1;

    protected override void Start()
    {
        if (NavigationType == NavigationType.Panel && TimeToExecute == ActionTime.Open) Process();
    }

    protected override void OnEnable()
    {
        enabledFrame = Host.Clock.FrameCount;
        if (NavigationType == NavigationType.Button) SetUpButton();
        else if (TimeToExecute == ActionTime.Enable) Process();
    }

    protected override void OnDisable()
    {
        if (NavigationType == NavigationType.Panel && TimeToExecute == ActionTime.Disable) Process();
    }

    protected override void OnDestroy()
    {
        if (NavigationType == NavigationType.Panel && TimeToExecute == ActionTime.Destroy) Process();
    }

    protected override void Update()
    {
        // A layer that one Escape uncovers (the popup under a closed one) is not closed by the same press.
        if (!Host.Input.GetKeyDown(KeyCode.Escape) || Host.Clock.FrameCount == enabledFrame) return;
        // The popups of the stack lie over every layer: while one is open, Escape is the popup's.
        if (PopupManager.HoldsEscape && !PopupManager.IsTop(SceneObject)) return;
        if (!NavigationActions.Any(a => a.TargetAction is WindowAction.Close or WindowAction.Back)) return;
        Process();
        if (Interactable && NavigationType == NavigationType.Panel && NavigationActions.Any(a => a.TargetAction == WindowAction.Back)
            && Shown?.Invoke() != false)
            GetComponent<Button>()?.Press();
    }

    /// <summary>Makes Escape press a layer's own close button (not interactable: Escape does nothing either).</summary>
    public static NavigationComponent BackOnEscape(Button closeButton, Func<bool>? shown = null)
    {
        // Made while its object is off: enabled as a button kind, it would take the button over.
        var o = closeButton.SceneObject;
        bool on = o.ActiveSelf;
        o.SetActive(false);
        var nav = o.GetOrAddComponent<NavigationComponent>();
        nav.NavigationType = NavigationType.Panel;
        nav.TimeToExecute = ActionTime.Enable;
        nav.NavigationActions = new List<NavigationDefinition> { new() { TargetAction = WindowAction.Back } };
        nav.Shown = shown;
        o.SetActive(on);
        return nav;
    }

    // A copy binds its own button on its first enabling.
    protected override void OnCloned(Component source, CloneMap map) => bInitialized = false;

    public void SetUpButton()
    {
        if (!bInitialized) UtilitiesService.ButtonSetup(this, SceneObject, Process);
        SetInteractable(Interactable);
        bInitialized = true;
    }

    public void Process()
    {
        if (!Interactable) return;
        var service = PanelsService.Instance;
        if (service is null)
        {
            log("no window manager");
            return;
        }
        if (NavigationActions.Count < 2 || NavigationActions[1].TargetAction == WindowAction.Close) service.Process(NavigationActions);
        else service.Process(CurrentMap.Type == MapType.ROMA ? NavigationActions[1] : NavigationActions[0]);
    }

    public void SetInteractable(bool value)
    {
        Interactable = value;
        if (!value)
        {
            SceneObject.GetOrAddComponent<CanvasGroup>().Alpha = NonInteractableAlpha;
            return;
        }
        var group = GetComponent<CanvasGroup>();
        if (group is null) return;
        // A fade of the animation component owns the opacity.
        bool animated = GetComponent<AnimateComponent>()?.Animations.Any(a => a.Type == AnimationType.Alpha) ?? false;
        if (!animated) group.Alpha = 1;
    }

    public override string ToString() => string.Join(" - ", NavigationActions.Select(a => a.ToString())).Quote();
}
