namespace LumenIsles.Platform.Raylib;

/// <summary>
/// The managed heap after start-up. Reading the levels, making the sounds and the first scenes allocate about 11 MB
/// that is garbage once the window shows, and the collector keeps the memory it grew to (7.5 MB committed for 2.5
/// live). The game allocates nothing a frame, so that memory would stay idle for the whole session.
/// </summary>
internal static class ManagedHeap
{
    /// <summary>
    /// Collects everything, compacts, and gives the free memory back to the OS: a few milliseconds, for a frame
    /// the player does not watch.
    /// </summary>
    public static void ReturnStartupGarbage() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
