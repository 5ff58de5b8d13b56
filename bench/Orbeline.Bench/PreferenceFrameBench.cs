using System.Diagnostics;
using Orbeline.Desktop;
using Orbeline.Engine;
using Orbeline.Platform.Preferences;

/// <summary>
/// A frame that writes a preference against one that does not, on the main screen of the headless host:
/// blocks of frames with and without a write in every frame are interleaved, so drift in the machine's load
/// falls on both, and the ratio of their median frame times is printed (1.00 means no cost). The same is
/// measured with a 3 MB store, and with a write that waits for the disk in the frame, for comparison.
/// </summary>
internal static class PreferenceFrameBench
{
    private const int Blocks = 20;

    public static void Run(HeadlessApp headless, int framesPerBlock)
    {
        var hook = new WritingHook(headless.Preferences);
        headless.App.runtime.AddHook(hook, FramePhase.UiEvents);

        Compare(headless, hook, framesPerBlock, "write a preference in the frame");
        headless.Preferences.SetString("bench.large", new string('x', 3 * 1024 * 1024));
        headless.Preferences.Flush();
        Compare(headless, hook, framesPerBlock, "the same with a 3 MB store");
        hook.waitForDisk = true;
        Compare(headless, hook, Math.Max(10, framesPerBlock / 10), "3 MB, waiting for the disk (for comparison)");
        hook.waitForDisk = false;
        headless.Preferences.DeleteKey("bench.large");
        headless.Preferences.DeleteKey("bench.counter");
        headless.Preferences.Flush();
    }

    private static void Compare(HeadlessApp headless, WritingHook hook, int framesPerBlock, string name)
    {
        var plain = new List<double>(Blocks * framesPerBlock);
        var writing = new List<double>(Blocks * framesPerBlock);
        long allocatedWhileWriting = 0;
        for (int block = 0; block < Blocks; block++)
        {
            bool writes = block % 2 == 1;
            hook.enabled = writes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < framesPerBlock; i++)
            {
                long start = Stopwatch.GetTimestamp();
                headless.Driver.Step();
                (writes ? writing : plain).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000);
            }
            if (writes) allocatedWhileWriting += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        hook.enabled = false;
        headless.Preferences.Flush();

        double plainMedian = Percentile(plain, 0.5), writingMedian = Percentile(writing, 0.5);
        Console.WriteLine($"{name,-44} {writingMedian,8:F1} µs vs {plainMedian,8:F1} µs per frame (median), " +
            $"ratio {writingMedian / plainMedian:F2}; p90 ratio {Percentile(writing, 0.9) / Percentile(plain, 0.9):F2}; " +
            $"{allocatedWhileWriting / (double)writing.Count:F1} bytes/frame while writing");
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Round(p * (sorted.Length - 1)))];
    }

    /// <summary>Writes a changing value into the store in every frame while enabled.</summary>
    private sealed class WritingHook(FilePreferenceStore store) : IFrameHook
    {
        public bool enabled;
        public bool waitForDisk;
        private float _counter;

        public void BeforeUpdate(Runtime runtime) { }

        public void AfterUpdate(Runtime runtime)
        {
            if (!enabled) return;
            store.SetFloat("bench.counter", _counter++);
            if (waitForDisk) store.Flush();
        }
    }
}
