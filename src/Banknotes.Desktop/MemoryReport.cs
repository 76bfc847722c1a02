using System.Globalization;
using System.Runtime.InteropServices;
using Banknotes.Engine.Raylib;
using Microsoft.Extensions.Configuration;

namespace Banknotes.Desktop;

/// <summary>
/// Off unless "Diagnostics:MemoryReport" names a file: then every "Diagnostics:MemoryReportSeconds" (60)
/// on the loop's thread, after a frame, the game makes a full blocking collection and appends one line
/// of its own figures to that file, for the memory benchmarks that watch this process from outside:
/// managed heap live after the collection and committed by the GC, collections of each generation
/// counted before this one, textures the game holds, font atlases, glibc's malloc in use and free, and the
/// methods the JIT has compiled so far.
/// </summary>
public sealed class MemoryReport
{
    private readonly string _path;
    private readonly double _seconds;
    private readonly RaylibWindow _window;
    private readonly long _start = Environment.TickCount64;
    private long _next;
    private int _forced;

    private MemoryReport(string path, double seconds, RaylibWindow window)
    {
        _path = path;
        _seconds = seconds;
        _window = window;
        _next = _start + (long)(seconds * 1000);
    }

    /// <summary>The report the configuration asks for, or null (the default).</summary>
    public static MemoryReport? FromConfiguration(IConfiguration configuration, RaylibWindow window)
    {
        var path = configuration["Diagnostics:MemoryReport"];
        if (string.IsNullOrWhiteSpace(path))
            return null;
        var seconds = configuration.GetValue("Diagnostics:MemoryReportSeconds", 60.0);
        return new MemoryReport(Path.GetFullPath(path), Math.Max(seconds, 1), window);
    }

    public void AfterFrame()
    {
        var now = Environment.TickCount64;
        if (now < _next)
            return;
        _next = now + (long)(_seconds * 1000);
        Write();
    }

    /// <summary>Collects and appends one line now.</summary>
    public void Write() => File.AppendAllText(_path, Line(Environment.TickCount64) + "\n");

    private string Line(long now)
    {
        // Counted before the forced collection (and without the earlier forced ones), so they say what the GC did on its own.
        var gen0 = GC.CollectionCount(0) - _forced;
        var gen1 = GC.CollectionCount(1) - _forced;
        var gen2 = GC.CollectionCount(2) - _forced;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        _forced++;
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        var atlases = (_window.Regular?.AtlasBytes ?? 0) + (_window.Bold?.AtlasBytes ?? 0);
        var (inUse, free) = Malloc();
        var c = CultureInfo.InvariantCulture;
        return string.Create(c,
            $"seconds={(now - _start) / 1000.0:F1} managed_live={GC.GetTotalMemory(false)} gc_committed={info.TotalCommittedBytes} " +
            $"gen0={gen0} gen1={gen1} gen2={gen2} textures={_window.Resources.LiveTextureCount} texture_bytes={_window.Resources.LiveTextureBytes} " +
            $"atlas_bytes={atlases} malloc_in_use={inUse} malloc_free={free} " +
            $"jit_methods={System.Runtime.JitInfo.GetCompiledMethodCount()} jit_il_bytes={System.Runtime.JitInfo.GetCompiledILBytes()}");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    // glibc's heaps over every arena: bytes in use (small chunks and mmapped blocks) and bytes held free. -1 elsewhere.
    private static (long InUse, long Free) Malloc()
    {
        if (!OperatingSystem.IsLinux())
            return (-1, -1);
        try
        {
            var m = MallInfo();
            return ((long)(m.Uordblks + m.Hblkhd), (long)m.Fordblks);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return (-1, -1);
        }
    }
}
