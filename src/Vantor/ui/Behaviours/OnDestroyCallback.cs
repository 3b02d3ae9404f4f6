namespace Vantor;

/// <summary>Runs a callback when its object is destroyed.</summary>
public class OnDestroyCallback : MyDebugableComponent
{
    public Action? callback;

    public void SetCallback(Action callback) => this.callback = callback;

    protected override void OnDestroy() => callback?.Invoke();
}
