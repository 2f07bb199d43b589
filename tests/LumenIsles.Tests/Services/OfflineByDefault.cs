using System.Runtime.CompilerServices;
using LumenIsles.Services;

namespace LumenIsles.Tests.Services;

/// <summary>
/// No test asks the public site the game probes by default: every game a test starts, in this process or as a
/// child process of it, probes a closed port on this machine instead, and is offline unless the test gives it a
/// probe of its own.
/// </summary>
internal static class OfflineByDefault
{
    /// <summary>A port where nothing listens: refused at once, so the offline path costs nothing.</summary>
    public const string CLOSED_PROBE = "http://127.0.0.1:9/";

    [ModuleInitializer]
    internal static void Set() => Environment.SetEnvironmentVariable(ServiceSettings.PROBE_ADDRESS_VARIABLE, CLOSED_PROBE);
}
