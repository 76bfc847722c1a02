using System.Numerics;
using Banknotes.Benchmarks.MainScreen;
using Banknotes.Engine.Raylib;

namespace Banknotes.Benchmarks.Memory;

/// <summary>
/// Where the game process's memory goes on the main screen, with no browser started: resident memory
/// after each start-up step (so the in-process backend, the window with its GL context and fonts, and the
/// main screen each show what they add, whatever they are built of), the managed heap after a full
/// collection, the textures and font atlases the game holds, and the resident memory by mapping owner
/// (Mesa's software GL, SkiaSharp, raylib, the .NET runtime, anonymous memory). Usage: memory [--frames N]
/// </summary>
public static class MemoryBenchmark
{
    const double MB = 1024 * 1024;
    static readonly Vector2 NoteCentre = new(540, 1605);

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && args[0] == "--frames" && int.TryParse(args[1], out var f) && f > 0 ? f : 600;
        var steps = new List<(string Stage, long Resident, long Managed)> { ("runtime", Resident(), Managed()) };
        using var session = MainScreenSession.Start(stage => steps.Add((stage, Resident(), Managed())));

        // Swipe a while, so pools, atlases and caches reach what play needs.
        var world = session.World;
        for (var i = 0; i < frames; i++)
        {
            if (i % 8 == 0) { world.Input.PointerDown(NoteCentre); world.Input.PointerMove(NoteCentre - new Vector2(0, 40)); }
            else if (i % 8 == 1) world.Input.PointerUp(NoteCentre - new Vector2(0, 40));
            world.Step(MainScreenSession.Dt);
            session.DrawFrame();
        }
        steps.Add(("after swiping", Resident(), Managed()));

        var gc = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        var window = session.Window;
        long atlases = (window.Regular?.AtlasBytes ?? 0) + (window.Bold?.AtlasBytes ?? 0);
        long textures = window.Resources.LiveTextureBytes;
        long canvas = (long)window.CanvasWidth * window.CanvasHeight * 4;

        Console.WriteLine($"Memory benchmark: main screen after {frames} frames of swiping, no browser");
        Console.WriteLine($"  resident total           {Resident() / MB,7:F1} MB");
        Console.WriteLine("  by start-up step (resident, managed heap after a full collection):");
        for (var i = 0; i < steps.Count; i++)
        {
            var (stage, resident, managed) = steps[i];
            var added = i == 0 ? "" : $"   +{(resident - steps[i - 1].Resident) / MB:F1} MB resident, {(managed - steps[i - 1].Managed) / MB:+0.0;-0.0} MB managed";
            Console.WriteLine($"    {stage,-14} {resident / MB,7:F1} MB   managed {managed / MB,6:F1} MB{added}");
        }
        Console.WriteLine($"  managed heap: {Managed() / MB:F1} MB live, {gc.TotalCommittedBytes / MB:F1} MB committed by the GC");
        Console.WriteLine($"  held by the game in video memory (RAM under Mesa's software GL): textures {textures / MB:F1} MB in {window.Resources.LiveTextureCount}, " +
                          $"font atlases {atlases / MB:F1} MB (regular {Sizes(window.Regular)}, bold {Sizes(window.Bold)}), canvas {canvas / MB:F1} MB");
        Console.WriteLine("  resident by mapping:");
        foreach (var (owner, bytes) in ProcessMemory.ResidentByOwner())
            if (bytes >= MB / 2) Console.WriteLine($"    {owner,-48} {bytes / MB,7:F1} MB");
        return 0;
    }

    // A face whose text was never drawn has no atlas yet.
    static string Sizes(FontFace? face) =>
        face is null || !face.AtlasSizes.Any() ? "no atlas" : string.Join("/", face.AtlasSizes) + " px";

    static long Resident() => ProcessMemory.ResidentBytes();

    static long Managed() => GC.GetTotalMemory(forceFullCollection: true);
}
