namespace DervinUtil;

/// <summary>One subscription that can be switched on and off; repeated switches change nothing.</summary>
public class MyObservableToggle<T> : DebugablePrimitive
{
    private readonly MyIObservable<T> observable;
    private readonly Action<T> observeAction;
    private bool isObserving;

    public MyObservableToggle(MyIObservable<T> observable, Action<T> observeAction)
    {
        this.observable = observable;
        this.observeAction = observeAction;
    }

    public bool IsObserving => isObserving;

    public void StartObserving()
    {
        if (isObserving) return;
        isObserving = true;
        observable.ObserveEvent(observeAction);
    }

    public void StopObserving()
    {
        if (!isObserving) return;
        isObserving = false;
        observable.StopObserving(observeAction);
    }
}

/// <summary>
/// A two-state switch: flipping it runs the callback of the new state. Writing
/// <see cref="IsOn"/> directly runs nothing.
/// </summary>
public class MySwitch : DebugablePrimitive
{
    private readonly Action? onTurnOn;
    private readonly Action? onTurnOff;
    private readonly Action? show;
    private readonly Action? hide;

    public MySwitch(Action? onTurnOn, Action? onTurnOff, Action? show, Action? hide, bool isOn, bool fireSwitchState)
    {
        this.onTurnOn = onTurnOn;
        this.onTurnOff = onTurnOff;
        this.show = show;
        this.hide = hide;
        IsOn = isOn;
        if (fireSwitchState) FireState();
    }

    public bool IsOn { get; set; }

    public bool IsOff => !IsOn;

    public void Switch()
    {
        IsOn = !IsOn;
        FireState();
    }

    /// <summary>Runs the callback of the current state again.</summary>
    public void Reinitilize() => FireState();

    public void Show()
    {
        if (show is null)
        {
            error("show is null and does nothing");
            return;
        }
        show();
    }

    public void Hide()
    {
        if (hide is null)
        {
            error("hide is null and does nothing");
            return;
        }
        hide();
    }

    private void FireState()
    {
        if (IsOn) onTurnOn?.Invoke();
        else onTurnOff?.Invoke();
    }
}
