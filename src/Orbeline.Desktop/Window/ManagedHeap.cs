using System.Diagnostics;
using System.Runtime;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The managed heap, where the screens draw their pictures: a screen left behind leaves its objects and its
/// pictures' pixels (held weakly by the screens' picture classes) as garbage, most of it in the large-object heap,
/// which the collector would otherwise keep, and keep committed, until a full collection of its own choosing.
/// </summary>
public static class ManagedHeap
{
    /// <summary>
    /// Collects everything no longer held, compacts the heap and gives the pages left free back to the system.
    /// Once per screen shown: never in a steady frame.
    /// </summary>
    public static void GiveBack()
    {
        long started = Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Orbeline.Engine.Log.Debug($"Window: managed heap collected and given back in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms, {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MB committed");
    }
}
