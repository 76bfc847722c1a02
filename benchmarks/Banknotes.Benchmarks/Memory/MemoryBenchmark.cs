using System.Globalization;

namespace Banknotes.Benchmarks.Memory;

/// <summary>
/// Where the game's own process's memory goes on the main screen, with no browser started. The desktop
/// program is started as a player starts it (<see cref="GameProcess"/>: its own process, this benchmark's
/// Xvfb, a new player) and taken to the main screen (the tutorial's first scene) through its window; this
/// process only watches it from /proc. Printed: resident memory at each step of the start (the local
/// backend up, the window, the start scene, the main screen), after a rest and after swiping; the game's
/// own figures (managed heap after a full collection, textures, font atlases, glibc's malloc); and the
/// resident memory by mapping owner, with what the project cannot change (the GL driver's code) apart.
/// Usage: memory [--rest SECONDS] [--swipes N] [--program PATH] [--env NAME=VALUE]... (the game's environment, to compare runtime settings)
/// </summary>
public static class MemoryBenchmark
{
    const double MB = 1024 * 1024;

    public static int Run(string[] args)
    {
        var rest = IntArg(args, "--rest", 20);
        var swipes = IntArg(args, "--swipes", 20);
        var program = StringArg(args, "--program");
        // The report every few seconds; the figures printed are the first one written after the swipes.
        const int reportSeconds = 2;
        var env = EnvironmentArgs(args);
        using var game = GameProcess.Start(reportSeconds, program, env);
        var started = System.Diagnostics.Stopwatch.StartNew();
        var steps = new List<(string Step, long Resident, double Seconds)>();
        void Step(string name) => steps.Add((name, ProcessMemory.ResidentBytes(game.Pid), started.Elapsed.TotalSeconds));

        game.ReachMainScreenAsync(Step).GetAwaiter().GetResult();
        Thread.Sleep(TimeSpan.FromSeconds(rest));
        Step($"{rest} s at rest");
        game.SwipeAsync(swipes).GetAwaiter().GetResult();
        Thread.Sleep(TimeSpan.FromSeconds(3));
        // The tutorial logs the first throw of a note: the drags reached the game.
        Step(swipes == 0 ? "no swipes" : game.Log.Contains("first_tutorial_swipe", StringComparison.Ordinal) ? $"{swipes} swipes" : $"{swipes} drags, no throw logged");

        var figures = game.WaitForReportAsync(game.Reports().Count, TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        var resident = ProcessMemory.ResidentBytes(game.Pid);
        var owners = ProcessMemory.ResidentByOwner(game.Pid);
        var driver = owners.Where(o => o.Owner == ProcessMemory.GlDriverCode).Sum(o => o.Bytes);

        Console.WriteLine($"Memory benchmark: the game's own process (pid {game.Pid}, {Path.GetFileName(program ?? GameProcess.DefaultProgram)}" +
                          $"{(env.Count == 0 ? "" : ", " + string.Join(" ", env.Select(e => e.Key + "=" + e.Value)))}), " +
                          "a new player on the main screen (the tutorial's first scene), no browser, window 540x960");
        Console.WriteLine($"  resident total           {resident / MB,7:F1} MB");
        Console.WriteLine($"  without the GL driver's code ({ProcessMemory.GlDriverCode}, {driver / MB:F1} MB): {(resident - driver) / MB:F1} MB");
        Console.WriteLine("  resident at each step (seconds since the program was started):");
        for (var i = 0; i < steps.Count; i++)
        {
            var (step, bytes, seconds) = steps[i];
            var added = i == 0 ? "" : $"   {(bytes - steps[i - 1].Resident) / MB:+0.0;-0.0} MB";
            Console.WriteLine($"    {step,-16} at {seconds,5:F1} s {bytes / MB,7:F1} MB{added}");
        }
        PrintFigures(figures);
        Console.WriteLine("  resident by mapping:");
        foreach (var (owner, bytes) in owners)
            if (bytes >= MB / 2) Console.WriteLine($"    {owner,-48} {bytes / MB,7:F1} MB");
        return 0;
    }

    internal static void PrintFigures(GameFigures f)
    {
        Console.WriteLine($"  the game's own figures at {f.Seconds.ToString("F0", CultureInfo.InvariantCulture)} s: managed heap {f.ManagedLive / MB:F1} MB live after a full collection, " +
                          $"{f.GcCommitted / MB:F1} MB committed by the GC; collections before it gen0 {f.Gen0}, gen1 {f.Gen1}, gen2 {f.Gen2}");
        Console.WriteLine($"    textures {f.Textures} ({f.TextureBytes / MB:F1} MB), font atlases {f.AtlasBytes / MB:F1} MB; " +
                          $"glibc malloc {f.MallocInUse / MB:F1} MB in use, {f.MallocFree / MB:F1} MB free in its heaps; {f.JitMethods} methods compiled by the JIT");
    }

    /// <summary>The whole number after <paramref name="name"/>, if there is one of at least <paramref name="min"/>.</summary>
    internal static int IntArg(string[] args, string name, int fallback, int min = 0)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v >= min ? v : fallback;
    }

    /// <summary>Every "--env NAME=VALUE", for the game's process.</summary>
    internal static Dictionary<string, string> EnvironmentArgs(string[] args)
    {
        var env = new Dictionary<string, string>();
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--env" && args[i + 1].IndexOf('=') is var eq and > 0)
                env[args[i + 1][..eq]] = args[i + 1][(eq + 1)..];
        return env;
    }

    internal static string? StringArg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
