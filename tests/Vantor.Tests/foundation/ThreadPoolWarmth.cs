using System.Runtime.CompilerServices;

namespace Vantor.Tests.foundation;

/// <summary>
/// The suite runs many headless hosts side by side, each stepping frames on its test's thread while
/// its sockets and HTTP replies complete on the thread pool. With the pool at its default minimum,
/// a burst of such tests holds every worker, the pool adds threads only slowly, and replies wait
/// long enough for the tests' real-time ceilings to run out together.
/// </summary>
internal static class ThreadPoolWarmth
{
    [ModuleInitializer]
    internal static void Init()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
