using System.Runtime.CompilerServices;

namespace LumenIsles.Tests.Services;

/// <summary>
/// Many tests run side by side here, and those that wait on the network (a probe, a loopback server) step their game
/// in a loop that holds its thread. The pool then has fewer threads than waits, adds one about every half second,
/// and an answer that is ready can sit unread past its timeout: the probe's five seconds, a test's minute. Enough
/// threads from the start keep the answers' continuations running.
/// </summary>
internal static class PoolForWaits
{
    private const int MinThreads = 64;

    [ModuleInitializer]
    internal static void Set()
    {
        ThreadPool.GetMinThreads(out int workers, out int ports);
        ThreadPool.SetMinThreads(Math.Max(workers, MinThreads), Math.Max(ports, MinThreads));
    }
}
