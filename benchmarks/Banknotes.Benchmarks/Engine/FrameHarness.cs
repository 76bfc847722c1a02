/*
 * Runs the busy scene for a set number of frames and reports time and allocation for its two
 * halves, update and draw fill, separately. Run warms the scene up, records one sample per frame
 * for each half, and hands each array to Print for the statistics.
 */
using System.Diagnostics;
using System.Globalization;

namespace Banknotes.Benchmarks.Engine;

/// <summary>
/// Frame-time figures without BenchmarkDotNet's long runs: the same busy scene, warmed up, then
/// timed frame by frame. Prints update and draw-fill times and bytes allocated per frame.
/// </summary>
internal static class FrameHarness
{
    public static int Run(string[] args)
    {
        // A missing or non-numeric first argument gives 3000 frames.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        using var scene = new BusyScene();
        for (int i = 0; i < 300; i++) { scene.Update(); scene.Draw(); }

        // Allocated before the loop, so the sample arrays do not count towards the bytes per
        // frame.
        var update = new double[frames];
        var draw = new double[frames];
        long updateBytes = 0, drawBytes = 0;
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            // This counter covers the current thread only, so allocations made on other threads
            // are not in the figure.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.Update();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            scene.Draw();
            long t2 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            update[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            draw[i] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            updateBytes += a1 - a0;
            drawBytes += a2 - a1;
        }
        int gcs = GC.CollectionCount(0) - gcBefore;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"Engine frame harness: {BusyScene.NodeCount} nodes, {BusyScene.TweenCount} running tweens, {frames} frames, {scene.DrawList.Count} draw commands");
        Print("update", update, inv);
        Print("draw-list fill", draw, inv);
        Console.WriteLine(string.Format(inv, "allocated per frame: update {0:0.0} B, draw-list fill {1:0.0} B; gen-0 collections: {2}",
            updateBytes / (double)frames, drawBytes / (double)frames, gcs));
        return 0;
    }

    private static void Print(string name, double[] ms, IFormatProvider inv)
    {
        // Sorts a copy, leaving the caller's samples in frame order. With 3000 samples the median
        // is at index 1500 and p99 at index 2970.
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var v in ms) mean += v;
        mean /= ms.Length;
        Console.WriteLine(string.Format(inv, "{0,-15} mean {1:0.000} ms, median {2:0.000} ms, p99 {3:0.000} ms, max {4:0.000} ms",
            name, mean, sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.99)], sorted[^1]));
    }
}
