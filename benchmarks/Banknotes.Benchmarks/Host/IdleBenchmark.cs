using System.Globalization;
using Banknotes.Benchmarks.MainScreen;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Benchmarks.Host;

/// <summary>
/// The main screen at rest: a logged-in player past the tutorial, an in-process local backend, no input,
/// the frame loop paced at 60 frames a second as the game's is. The window is switched between two sizes
/// in interleaved rounds; for each size it prints the frames drawn and the CPU time per frame of the whole
/// process (every thread: the loop, Mesa's rasteriser threads, the backend), read from /proc/self/stat,
/// split by thread from /proc/self/task. The game runs inside this process, so that process is the game's.
/// Usage: idle [--seconds N] [--rounds N] [--sizes 540x960,1080x1920]
/// </summary>
public static class IdleBenchmark
{
    const double SettleSeconds = 1.0;

    public static int Run(string[] args)
    {
        var seconds = DoubleArg(args, "--seconds", 20);
        var rounds = (int)DoubleArg(args, "--rounds", 4);
        var sizes = SizesArg(args, "--sizes", [(540, 960), (1080, 1920)]);
        using var session = MainScreenSession.Start();
        var world = session.World;
        Rl.SetTargetFPS(60);
        var loopThread = ThreadCpu.CurrentThreadId();

        var results = sizes.Select(s => new Result(s.Width, s.Height)).ToArray();
        void RunFor(double span, Result? into)
        {
            var start = ThreadCpu.Read(loopThread);
            var wallStart = Rl.GetTime();
            var frames = 0;
            while (Rl.GetTime() - wallStart < span)
            {
                world.Step(Math.Min(Rl.GetFrameTime(), 0.1f));
                session.DrawFrame();
                frames++;
            }
            if (into is null) return;
            var end = ThreadCpu.Read(loopThread);
            into.Frames += frames;
            into.Wall += Rl.GetTime() - wallStart;
            into.Add(end - start);
            into.RenderWidth = Rl.GetRenderWidth();
            into.RenderHeight = Rl.GetRenderHeight();
        }

        RunFor(2.0, null); // warm-up: JIT, atlases, the first note
        for (var r = 0; r < rounds; r++)
            foreach (var result in results)
            {
                Rl.SetWindowSize(result.Width, result.Height);
                RunFor(SettleSeconds, null);
                RunFor(seconds / rounds, result);
            }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Console.WriteLine($"Idle benchmark: the main screen at rest (player past the tutorial, no input), frame loop at 60 fps, " +
                          $"{rounds} rounds of {seconds / rounds:F1} s per window size, sizes interleaved");
        Console.WriteLine($"  CPU of the whole process (utime+stime of every thread from /proc/self/stat): the game runs inside this " +
                          $"benchmark process (window, world, in-process local backend), on display {display}");
        foreach (var r in results)
        {
            var mismatch = r.RenderWidth != r.Width || r.RenderHeight != r.Height
                ? $"   (framebuffer {r.RenderWidth}x{r.RenderHeight})" : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  window {r.Width}x{r.Height,-5} frames drawn {r.Frames,5} ({r.Frames / r.Wall:F1}/s)   CPU {r.PerFrame(r.Process) * 1000:F2} ms/frame " +
                $"({r.Process / r.Wall * 100:F0}% of a core)   of which rasteriser threads {r.PerFrame(r.Rasteriser) * 1000:F2}, " +
                $"loop thread {r.PerFrame(r.Loop) * 1000:F2}, other threads {r.PerFrame(r.Process - r.Rasteriser - r.Loop) * 1000:F2}{mismatch}"));
        }
        if (results.Length == 2)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  ratio CPU per frame {results[0].Width}x{results[0].Height} / {results[1].Width}x{results[1].Height}: " +
                $"{results[0].PerFrame(results[0].Process) / results[1].PerFrame(results[1].Process):F2}"));
        return 0;
    }

    sealed class Result(int width, int height)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public int RenderWidth { get; set; }
        public int RenderHeight { get; set; }
        public int Frames { get; set; }
        public double Wall { get; set; }
        public double Process { get; private set; }
        public double Rasteriser { get; private set; }
        public double Loop { get; private set; }

        public void Add(ThreadCpu.Sample spent)
        {
            Process += spent.Process;
            Rasteriser += spent.Rasteriser;
            Loop += spent.Loop;
        }

        public double PerFrame(double cpuSeconds) => Frames == 0 ? 0 : cpuSeconds / Frames;
    }

    static double DoubleArg(string[] args, string name, double fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v : fallback;
    }

    static (int Width, int Height)[] SizesArg(string[] args, string name, (int, int)[] fallback)
    {
        var i = Array.IndexOf(args, name);
        if (i < 0 || i + 1 >= args.Length) return fallback;
        var sizes = new List<(int, int)>();
        foreach (var part in args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var wh = part.Split('x');
            if (wh.Length != 2 || !int.TryParse(wh[0], out var w) || !int.TryParse(wh[1], out var h) || w <= 0 || h <= 0)
                throw new ArgumentException($"{name} takes sizes like 540x960,1080x1920, got \"{args[i + 1]}\".");
            sizes.Add((w, h));
        }
        return sizes.Count > 0 ? sizes.ToArray() : fallback;
    }
}

/// <summary>
/// CPU seconds (user + system) of this process from /proc: all of it, Mesa's rasteriser threads
/// ("llvmpipe-N") and one given thread.
/// </summary>
static class ThreadCpu
{
    static readonly double TicksPerSecond = 100.0; // USER_HZ, 100 on Linux

    public readonly record struct Sample(double Process, double Rasteriser, double Loop)
    {
        public static Sample operator -(Sample a, Sample b) =>
            new(a.Process - b.Process, a.Rasteriser - b.Rasteriser, a.Loop - b.Loop);
    }

    /// <summary>The kernel's id of the calling thread (from /proc/thread-self).</summary>
    public static int CurrentThreadId()
    {
        var target = new DirectoryInfo("/proc/thread-self").LinkTarget
                     ?? throw new InvalidOperationException("/proc/thread-self is not a link.");
        return int.Parse(Path.GetFileName(target), CultureInfo.InvariantCulture);
    }

    public static Sample Read(int loopThread)
    {
        var process = Ticks(File.ReadAllText("/proc/self/stat"), out _);
        double rasteriser = 0, loop = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
        {
            string text;
            try { text = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (IOException) { continue; } // the thread ended meanwhile
            var ticks = Ticks(text, out var name);
            if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) rasteriser += ticks;
            if (Path.GetFileName(dir) == loopThread.ToString(CultureInfo.InvariantCulture)) loop += ticks;
        }
        return new Sample(process / TicksPerSecond, rasteriser / TicksPerSecond, loop / TicksPerSecond);
    }

    // "pid (comm) state ppid ..." : utime and stime are the 14th and 15th fields; comm may hold spaces.
    static double Ticks(string stat, out string name)
    {
        var open = stat.IndexOf('(');
        var close = stat.LastIndexOf(')');
        name = stat[(open + 1)..close];
        var fields = stat[(close + 2)..].Split(' ');
        // fields[0] is the state (the 3rd field), so the 14th field is fields[11].
        return double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture);
    }
}
