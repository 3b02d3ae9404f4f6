using System.Collections;
using Engine;

namespace DervinUtil;

/// <summary>Runs one routine at a time on its owner; a run asked for while one is going is ignored.</summary>
public class RoutineWrapper : DebugablePrimitive
{
    private readonly Component owner;
    private Routine? routine;

    public RoutineWrapper(Component owner) => this.owner = owner ?? throw new ArgumentNullException(nameof(owner));

    public bool IsRunning { get; set; }
    public bool IsFinished => !IsRunning;

    public void Run(IEnumerator routine)
    {
        if (IsRunning)
        {
            log("ignoring run command", "Run");
            return;
        }
        this.routine = owner.StartRoutine(Wrap(routine));
    }

    public void Abort()
    {
        if (!IsRunning || routine is null) return;
        IsRunning = false;
        owner.StopRoutine(routine);
    }

    private IEnumerator Wrap(IEnumerator inner)
    {
        IsRunning = true;
        yield return inner;
        IsRunning = false;
    }
}
