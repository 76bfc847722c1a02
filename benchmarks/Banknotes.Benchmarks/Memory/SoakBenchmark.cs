namespace Banknotes.Benchmarks.Memory;

/// <summary>
/// The game's own process left at rest on the main screen (the tutorial's first scene, the note bobbing)
/// for as long as asked, started as <see cref="MemoryBenchmark"/> starts it. Every interval, right after the
/// game has written its own figures (a full collection first), one row: resident memory, the main owners
/// of it from /proc/PID/smaps, the managed heap after the collection, collections the GC made by itself,
/// textures, glibc's malloc in use, methods compiled by the JIT so far. Then what each owner grew by over the whole run and over its two
/// halves, so a curve that levels shows as a second half that grew little.
/// Usage: soak [--minutes N] [--every SECONDS] [--program PATH] [--env NAME=VALUE]...
/// </summary>
public static class SoakBenchmark
{
    const double MB = 1024 * 1024;

    public static int Run(string[] args)
    {
        var minutes = MemoryBenchmark.IntArg(args, "--minutes", 15, min: 1);
        var every = MemoryBenchmark.IntArg(args, "--every", 60, min: 1);
        var program = MemoryBenchmark.StringArg(args, "--program");
        var samples = (int)Math.Ceiling(minutes * 60.0 / every);

        var env = MemoryBenchmark.EnvironmentArgs(args);
        using var game = GameProcess.Start(every, program, env);
        game.ReachMainScreenAsync(_ => { }).GetAwaiter().GetResult();
        // The report's clock starts with the window; the first row is the first report once on the main screen.
        var seen = game.Reports().Count;
        Console.WriteLine($"Soak benchmark: the game's own process (pid {game.Pid}{(env.Count == 0 ? "" : ", " + string.Join(" ", env.Select(e => e.Key + "=" + e.Value)))}) at rest on the main screen, no browser, " +
                          $"a row every {every} s for {minutes} min (the game makes a full collection before each)");
        Console.WriteLine("  time    resident  anonymous  arenas  brk heap  GL code  JIT code | managed  GC commit  own gen0/1/2  textures  malloc used/free  JIT'd methods");
        var rows = new List<(double Minutes, IReadOnlyList<(string Owner, long Bytes)> Owners, long Resident, GameFigures Figures)>();
        double? start = null;
        for (var s = 0; s <= samples; s++)
        {
            var figures = game.WaitForReportAsync(seen, TimeSpan.FromSeconds(every + 60)).GetAwaiter().GetResult();
            seen = game.Reports().Count;
            var owners = ProcessMemory.ResidentByOwner(game.Pid);
            var resident = ProcessMemory.ResidentBytes(game.Pid);
            start ??= figures.Seconds;
            var t = (figures.Seconds - start.Value) / 60;
            rows.Add((t, owners, resident, figures));
            long Of(string owner) => BytesOf(owners, owner);
            var anonymous = Of(ProcessMemory.Anonymous) + Of(ProcessMemory.MallocArenas) + Of(ProcessMemory.BrkHeap);
            Console.WriteLine($"  {t,5:F1}m {resident / MB,8:F1} {anonymous / MB,9:F1} {Of(ProcessMemory.MallocArenas) / MB,7:F1} {Of(ProcessMemory.BrkHeap) / MB,9:F1} " +
                              $"{Of(ProcessMemory.GlDriverCode) / MB,8:F1} {Of(".NET JIT code (double-mapped)") / MB,9:F1} | {figures.ManagedLive / MB,7:F1} {figures.GcCommitted / MB,10:F1} " +
                              $"{$"{figures.Gen0}/{figures.Gen1}/{figures.Gen2}",13} {figures.Textures,9} {$"{figures.MallocInUse / MB:F1}/{figures.MallocFree / MB:F1}",17} {figures.JitMethods,14}");
        }

        var first = rows[0];
        var middle = rows[rows.Count / 2];
        var last = rows[^1];
        Console.WriteLine($"  growth by owner (MB): whole run {first.Minutes:F0}-{last.Minutes:F0} min, first half to {middle.Minutes:F0} min, second half");
        var names = rows.SelectMany(r => r.Owners.Select(o => o.Owner)).Distinct();
        long Bytes((double, IReadOnlyList<(string Owner, long Bytes)> Owners, long, GameFigures) row, string owner) => BytesOf(row.Owners, owner);
        foreach (var owner in names.OrderByDescending(n => Math.Abs(Bytes(last, n) - Bytes(first, n))))
        {
            var whole = Bytes(last, owner) - Bytes(first, owner);
            if (Math.Abs(whole) < MB / 4) continue;
            Console.WriteLine($"    {owner,-48} {Signed(whole),7}  {Signed(Bytes(middle, owner) - Bytes(first, owner)),7}  {Signed(Bytes(last, owner) - Bytes(middle, owner)),7}");
        }
        Console.WriteLine($"    {"resident total",-48} {Signed(last.Resident - first.Resident),7}  {Signed(middle.Resident - first.Resident),7}  {Signed(last.Resident - middle.Resident),7}");
        Console.WriteLine($"    {"glibc malloc in use",-48} {Signed(last.Figures.MallocInUse - first.Figures.MallocInUse),7}  {Signed(middle.Figures.MallocInUse - first.Figures.MallocInUse),7}  {Signed(last.Figures.MallocInUse - middle.Figures.MallocInUse),7}");
        Console.WriteLine($"    {"methods compiled by the JIT (count)",-48} {last.Figures.JitMethods - first.Figures.JitMethods,7}  {middle.Figures.JitMethods - first.Figures.JitMethods,7}  {last.Figures.JitMethods - middle.Figures.JitMethods,7}");
        Console.WriteLine($"    {"managed heap live",-48} {Signed(last.Figures.ManagedLive - first.Figures.ManagedLive),7}  {Signed(middle.Figures.ManagedLive - first.Figures.ManagedLive),7}  {Signed(last.Figures.ManagedLive - middle.Figures.ManagedLive),7}");
        return 0;
    }

    static string Signed(long bytes) =>
        (Math.Round(bytes / MB, 1) + 0.0).ToString("+0.0;-0.0;0.0", System.Globalization.CultureInfo.InvariantCulture);

    static long BytesOf(IReadOnlyList<(string Owner, long Bytes)> owners, string owner) =>
        owners.Where(o => o.Owner == owner).Sum(o => o.Bytes);
}
