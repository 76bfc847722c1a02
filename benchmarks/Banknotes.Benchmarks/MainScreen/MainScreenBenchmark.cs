using System.Diagnostics;
using System.Numerics;
using Banknotes.Benchmarks.Host;
using Banknotes.Engine;
using Banknotes.Engine.Raylib;
using Banknotes.Engine.Rendering;
using Banknotes.Screens;

namespace Banknotes.Benchmarks.MainScreen;

/// <summary>
/// The main screen in the real window (Xvfb when DISPLAY is unset) for a logged-in player of an
/// in-process local backend, swiped at 10 swipes a second with the coins in flight: update and draw
/// time per frame (median, p99), bytes allocated per frame on the loop's thread and in the whole process
/// (every thread: the in-process backend and the report exchange too). Then the last swiping frame's draw
/// list drawn again by the host's renderer and by raylib's own calls (<see cref="BareDrawListScene"/>), in
/// alternating rounds, and the ratio of their medians; then the input-to-movement latency of the
/// banknote in frames. Frames are stepped by 1/60 s of game time, without vsync.
/// Usage: mainscreen [--frames N] [--rounds N] [--round-frames N]
/// </summary>
public static class MainScreenBenchmark
{
    const float Dt = MainScreenSession.Dt;
    static readonly Vector2 NoteCentre = new(540, 1605);

    public static int Run(string[] args)
    {
        var frames = IntArg(args, "--frames", 1200);
        var rounds = IntArg(args, "--rounds", 4);
        var roundFrames = IntArg(args, "--round-frames", 150);
        using var session = MainScreenSession.Start();
        var world = session.World;
        var window = session.Window;
        var renderer = session.Renderer;
        var list = session.List;
        var places = session.Places;

        var update = new List<double>(frames);
        var draw = new List<double>(frames);
        var allocated = new List<long>(frames);
        var updateAllocated = new List<long>(frames);
        var watch = new Stopwatch();
        var swipes = 0;
        var pressed = false;
        var lastSwipe = -1f;
        var maxCoins = 0;
        var coins = places.Root.Find("Coins/ActionIncomeIcons")!;
        void Frame(int f, bool record)
        {
            // A swipe every 0.1 s whenever a note waits: press and move up in one frame, release in the
            // next. The loop makes the next note 0.1 s after a throw, which caps the rate a little lower.
            if (pressed)
            {
                world.Input.PointerUp(NoteCentre - new Vector2(0, 40));
                pressed = false;
            }
            else if (world.Time.Time - lastSwipe >= 0.1f - 1e-4f && places.Spawner.CurrentSwipeable is { IsThrown: false })
            {
                world.Input.PointerDown(NoteCentre);
                world.Input.PointerMove(NoteCentre - new Vector2(0, 40));
                pressed = true;
                lastSwipe = world.Time.Time;
                swipes++;
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            world.Step(Dt);
            var u = watch.Elapsed.TotalMilliseconds;
            var afterUpdate = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            world.Draw(list);
            window.BeginCanvas();
            renderer.Execute(list, world.Time.Time);
            window.EndCanvas();
            window.Present(capture: false);
            var d = watch.Elapsed.TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            maxCoins = Math.Max(maxCoins, coins.ChildCount);
            if (!record) return;
            update.Add(u);
            draw.Add(d);
            allocated.Add(bytes);
            updateAllocated.Add(afterUpdate - before);
        }

        for (var f = 0; f < 240; f++) Frame(f, record: false); // warm-up: JIT, atlases, first coins
        swipes = 0;
        // Every thread's allocation, not only the loop's: the in-process backend and the report exchange too.
        var processBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (var f = 0; f < frames; f++) Frame(f, record: true);
        var processAllocated = GC.GetTotalAllocatedBytes(precise: true) - processBefore;
        var seconds = frames * Dt;

        // The last swiping frame's draw list, drawn again in alternating rounds by the host's renderer and by
        // raylib's own calls, so drift on the machine hits both sides alike.
        var regular = FontLocator.Locate(null, "DejaVu Sans");
        var bold = FontLocator.Locate(null, "DejaVu Sans:bold");
        var hostTimes = new List<double>(rounds * roundFrames);
        var bareTimes = new List<double>(rounds * roundFrames);
        BareDrawListScene? bare = null;
        if (regular is not null && bold is not null)
        {
            bare = new BareDrawListScene(list, regular, bold);
            var frame = bare.List;
            void ByHost() => renderer.Execute(frame, world.Time.Time);
            void ByRaylib() => bare.Draw();
            DrawBenchmark.TimeFrames(window, ByHost, 30, null);
            DrawBenchmark.TimeFrames(window, ByRaylib, 30, null);
            for (var r = 0; r < rounds; r++)
            {
                DrawBenchmark.TimeFrames(window, ByHost, roundFrames, hostTimes);
                DrawBenchmark.TimeFrames(window, ByRaylib, roundFrames, bareTimes);
            }
        }

        var latency = MeasureLatency(world, places, list, window, renderer);

        var total = update.Zip(draw, (a, b) => a + b).ToList();
        var zeroFrames = allocated.Count(b => b == 0);
        Console.WriteLine($"Main screen benchmark: {frames} frames of 1/60 s, {swipes / seconds:F1} swipes/s, up to {maxCoins} coins in flight");
        Console.WriteLine($"  update      median {Percentile(update, 0.5):F3} ms   p99 {Percentile(update, 0.99):F3} ms");
        Console.WriteLine($"  draw        median {Percentile(draw, 0.5):F3} ms   p99 {Percentile(draw, 0.99):F3} ms");
        Console.WriteLine($"  frame       median {Percentile(total, 0.5):F3} ms   p99 {Percentile(total, 0.99):F3} ms");
        Console.WriteLine($"  allocated   loop thread: median {Percentile(allocated.Select(b => (double)b).ToList(), 0.5):F0} B/frame   mean {allocated.Average():F1} B/frame   frames without allocation {zeroFrames}/{allocated.Count}   in all {allocated.Sum()} B");
        Console.WriteLine($"              of which update median {Percentile(updateAllocated.Select(b => (double)b).ToList(), 0.5):F0} B/frame, mean {updateAllocated.Average():F1} B/frame");
        Console.WriteLine($"              whole process (every thread): {processAllocated / (double)frames:F1} B/frame   in all {processAllocated} B");
        if (bare is not null)
        {
            var hostMedian = Percentile(hostTimes, 0.5);
            var bareMedian = Percentile(bareTimes, 0.5);
            Console.WriteLine($"  one swiping frame's draw list ({bare.CommandCount} commands, {bare.Skipped} shader sections or radial fills raylib draws plainly), {rounds}x{roundFrames} frames a side in alternating rounds:");
            Console.WriteLine($"    host renderer median {hostMedian:F3} ms   p99 {Percentile(hostTimes, 0.99):F3} ms");
            Console.WriteLine($"    bare raylib   median {bareMedian:F3} ms   p99 {Percentile(bareTimes, 0.99):F3} ms   ratio host/bare {hostMedian / bareMedian:F2}");
        }
        Console.WriteLine($"  input to movement: median {latency} frame(s) from the pointer move to the banknote's first step");
        bare?.Dispose();
        return 0;
    }

    static int MeasureLatency(World world, MainScreenPlaces places, DrawList list, RaylibWindow window, DrawListRenderer renderer)
    {
        var samples = new List<double>();
        for (var s = 0; s < 10; s++)
        {
            for (var i = 0; i < 30; i++) world.Step(Dt); // a fresh note, faded in
            var note = places.Spawner.CurrentSwipeable;
            if (note is null) continue;
            var start = note.money.Rect.Position.Y;
            world.Input.PointerDown(NoteCentre);
            world.Input.PointerMove(NoteCentre - new Vector2(0, 40));
            var n = 0;
            while (n < 30)
            {
                world.Step(Dt);
                world.Draw(list);
                window.BeginCanvas();
                renderer.Execute(list, world.Time.Time);
                window.EndCanvas();
                window.Present(capture: false);
                n++;
                if (note.IsDestroyed || note.money.Rect.Position.Y < start - 0.5f) break;
            }
            world.Input.PointerUp(NoteCentre - new Vector2(0, 40));
            samples.Add(n);
        }
        return samples.Count == 0 ? -1 : (int)Percentile(samples, 0.5);
    }

    static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[(int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
