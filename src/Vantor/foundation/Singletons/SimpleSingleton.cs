using Engine;
namespace Vantor;

/// <summary>
/// A plain single instance built on first read with T's public parameterless constructor.
/// Building another one by hand after that read is refused.
/// </summary>
public class SimpleSingleton<T> : DebugablePrimitive where T : SimpleSingleton<T>, new()
{
    private static Lazy<T> _instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly HostLocal<Lazy<T>> _instanceSlot = new(() => NewHolder());

    private static Lazy<T> NewHolder() => new(() => new T(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static T SINGLETON => _instance.Value;

    protected SimpleSingleton()
    {
        // The holder counts as built only once this constructor has returned.
        if (_instance.IsValueCreated) throw new InvalidOperationException("An instance of this Singleton already exists.");
    }

    public virtual void Initialize() { }
}
