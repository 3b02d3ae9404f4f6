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
/// </summary>
public class NavigationComponent : MyDebugableComponent
{
    public NavigationType NavigationType = NavigationType.Button;
    public bool Interactable = true;
    public float NonInteractableAlpha = 0.4f;
    public ActionTime TimeToExecute = ActionTime.Enable;
    public List<NavigationDefinition> NavigationActions = new() { new NavigationDefinition() };
    public bool bInitialized;

    protected override void Start()
    {
        if (NavigationType == NavigationType.Panel && TimeToExecute == ActionTime.Open) Process();
    }

    protected override void OnEnable()
    {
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
        if (!Host.Input.GetKeyDown(KeyCode.Escape)) return;
        // The popups of the stack lie over every layer: while one is open, Escape is the popup's.
        if (PopupManager.HoldsEscape) return;
        if (NavigationActions.Any(a => a.TargetAction is WindowAction.Close or WindowAction.Back)) Process();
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
        else service.Process(World.MapType == MapType.ROMA ? NavigationActions[1] : NavigationActions[0]);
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
