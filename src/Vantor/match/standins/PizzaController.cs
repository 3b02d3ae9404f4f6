namespace Vantor.Zolt;

/// <summary>Stand-in: the ownership ring, until the in-match panels are built.</summary>
public class PizzaController : MyDebugableComponent
{
    public virtual void UpdatePizza() { }
    public virtual void UpdateCursor() { }
}
