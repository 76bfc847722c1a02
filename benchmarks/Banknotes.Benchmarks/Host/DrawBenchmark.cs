using System.Diagnostics;
using Banknotes.Engine.Raylib;
using Banknotes.WindowTests.Support;
using Microsoft.Extensions.Logging.Abstractions;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Benchmarks.Host;

/// <summary>
/// Draw time per frame under the real window (Xvfb when DISPLAY is unset): the engine's tree drawn by the
/// host's renderer against a bare raylib loop drawing the same panels and texts. Frames are timed from
/// the start of drawing to the end of the buffer swap, without vsync or a frame cap; the two sides are
/// run in alternating blocks so drift on the machine hits both. The figure is the ratio of the medians.
/// Usage: draw [--frames N] [--blocks N]
/// </summary>
public static class DrawBenchmark
{
    public static int Run(string[] args)
    {
        var frames = IntArg(args, "--frames", 150);
        var blocks = IntArg(args, "--blocks", 4);
        using var display = new XvfbServer();
        if (display.OwnsServer)
            NativeEnvironment.Set("DISPLAY", display.Display);

        var workload = DrawWorkload.Standard();
        var options = new HostOptions { VSync = false, TargetFps = 0, Title = "Banknotes draw benchmark" };
        using var window = new RaylibWindow(options, NullLogger.Instance);
        window.Open();
        var regular = FontLocator.Locate(null, "DejaVu Sans");
        var bold = FontLocator.Locate(null, "DejaVu Sans:bold");
        if (regular is null || bold is null)
        {
            Console.Error.WriteLine("DejaVu fonts not found (apt-get install fonts-dejavu-core).");
            return 1;
        }
        using var bare = new BareRaylibScene(workload, regular, bold);
        using var engine = new EngineScene(workload, window);

        // Sized ahead: the samples' own growth would count as the engine's allocation.
        var bareTimes = new List<double>(blocks * frames);
        var engineTimes = new List<double>(blocks * frames);
        long engineAllocated = 0;
        // Warm-up: font atlases, shader compilation, JIT.
        TimeFrames(window, () => bare.Draw(), 20, null);
        Action engineDraw = engine.Draw; // made once, outside the measured blocks
        TimeFrames(window, engineDraw, 20, null);
        for (var b = 0; b < blocks; b++)
        {
            TimeFrames(window, () => bare.Draw(), frames, bareTimes);
            var before = GC.GetAllocatedBytesForCurrentThread();
            TimeFrames(window, engineDraw, frames, engineTimes);
            engineAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var bareMedian = Median(bareTimes);
        var engineMedian = Median(engineTimes);
        Console.WriteLine($"Draw benchmark: {workload.Panels.Count} rounded panels + {workload.Texts.Count} labels, " +
                          $"canvas 1080x1920, window {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}, {blocks}x{frames} frames per side");
        Console.WriteLine($"  bare raylib loop   median {bareMedian:F3} ms/frame   p95 {Percentile(bareTimes, 0.95):F3} ms");
        Console.WriteLine($"  engine + host      median {engineMedian:F3} ms/frame   p95 {Percentile(engineTimes, 0.95):F3} ms   " +
                          $"(tree walk filling {engine.CommandCount} commands: {engine.FillMilliseconds:F3} ms of it; renderer issuing {engine.ExecuteMilliseconds:F3} ms)");
        Console.WriteLine($"  allocated by the engine side (tree walk + renderer): {engineAllocated / (double)(blocks * frames):F1} bytes/frame");
        Console.WriteLine($"  ratio engine/bare: {engineMedian / bareMedian:F2}");
        return 0;
    }

    private static readonly Stopwatch Watch = new();

    /// <summary>Times whole frames (begin, draw, end, present) of one drawing, into the list when one is given.</summary>
    internal static void TimeFrames(RaylibWindow window, Action draw, int count, List<double>? into)
    {
        var watch = Watch;
        for (var i = 0; i < count; i++)
        {
            watch.Restart();
            window.BeginCanvas();
            draw();
            window.EndCanvas();
            window.Present(capture: false);
            watch.Stop();
            into?.Add(watch.Elapsed.TotalMilliseconds);
        }
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[(int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
