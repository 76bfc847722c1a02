using System.Globalization;

namespace Banknotes.Benchmarks.Memory;

/// <summary>
/// Resident memory of a process from /proc/PID (this process by default), in total and by what each mapping
/// belongs to. Owners whose memory the project cannot change (the GL driver's code) are marked so.
/// </summary>
internal static class ProcessMemory
{
    /// <summary>Mesa's software GL code (LLVM, gallium): the driver's, not the project's.</summary>
    public const string GlDriverCode = "Mesa software GL (code)";
    public const string MallocArenas = "glibc malloc: threads' arenas";
    public const string BrkHeap = "glibc malloc: main heap (brk)";
    public const string Anonymous = "anonymous (GC heap, GL buffers, stacks)";

    public static long ResidentBytes(int? pid = null) => StatusKb(pid, "VmRSS:") * 1024;

    static long StatusKb(int? pid, string key)
    {
        foreach (var line in File.ReadLines(Proc(pid, "status")))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        return 0;
    }

    static string Proc(int? pid, string file) => pid is { } p ? $"/proc/{p}/{file}" : $"/proc/self/{file}";

    /// <summary>Resident bytes by owner of the mapping: shared libraries grouped by family, files, anonymous memory, largest first.</summary>
    public static IReadOnlyList<(string Owner, long Bytes)> ResidentByOwner(int? pid = null)
    {
        var sums = new Dictionary<string, long>();
        foreach (var m in Mappings(pid))
            sums[m.Owner] = sums.GetValueOrDefault(m.Owner) + m.Rss;
        return sums.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value)).ToList();
    }

    public sealed record Mapping(ulong Start, ulong End, string Permissions, string Path, string Owner, long Rss);

    /// <summary>Every mapping of the process with its resident bytes and owner, in address order.</summary>
    public static IReadOnlyList<Mapping> Mappings(int? pid = null)
    {
        // First pass: address, permissions, path and Rss of each mapping.
        var raw = new List<(ulong Start, ulong End, string Perm, string Path, long Rss)>();
        foreach (var line in File.ReadLines(Proc(pid, "smaps")))
        {
            var first = line.IndexOf(' ');
            if (first > 0 && line.AsSpan(0, first).Contains('-') && !line.StartsWith("VmFlags", StringComparison.Ordinal))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                var range = parts[0].Split('-');
                raw.Add((ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                    ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                    parts[1], parts.Length >= 6 ? parts[5].Trim() : "", 0));
                continue;
            }
            if (line.StartsWith("Rss:", StringComparison.Ordinal) && raw.Count > 0)
            {
                var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                raw[^1] = raw[^1] with { Rss = kb * 1024 };
            }
        }
        var list = new List<Mapping>(raw.Count);
        for (var i = 0; i < raw.Count; i++)
        {
            var (start, end, perm, path, rss) = raw[i];
            var owner = path.Length == 0 && IsArena(raw, i) ? MallocArenas : Classify(path);
            list.Add(new Mapping(start, end, perm, path, owner, rss));
        }
        return list;
    }

    // A glibc thread arena is a 64 MB reservation aligned to 64 MB: a read-write part that grows into the
    // inaccessible rest. Anonymous read-write memory at such an address, with its reserve after it, is one.
    const ulong ArenaSize = 64UL << 20;

    static bool IsArena(List<(ulong Start, ulong End, string Perm, string Path, long Rss)> raw, int i)
    {
        var (start, end, perm, _, _) = raw[i];
        if (start % ArenaSize != 0 || !perm.StartsWith("rw", StringComparison.Ordinal)) return false;
        if (end - start == ArenaSize) return true;
        return i + 1 < raw.Count && raw[i + 1].Start == end && raw[i + 1].Path.Length == 0
            && raw[i + 1].Perm.StartsWith("---", StringComparison.Ordinal) && raw[i + 1].End - start == ArenaSize;
    }

    static string Classify(string path)
    {
        if (path.Length == 0) return Anonymous;
        if (path.StartsWith('[')) return path is "[heap]" ? BrkHeap : "stacks and kernel pages";
        var name = Path.GetFileName(path);
        if (name.StartsWith("libLLVM", StringComparison.Ordinal) || name.Contains("gallium") || name.Contains("dri")
            || name.StartsWith("libGL", StringComparison.Ordinal) || name.StartsWith("libEGL", StringComparison.Ordinal)
            || name.StartsWith("libglapi", StringComparison.Ordinal) || name.StartsWith("libdrm", StringComparison.Ordinal))
            return GlDriverCode;
        if (name.StartsWith("libSkiaSharp", StringComparison.Ordinal)) return "SkiaSharp (code)";
        if (name.StartsWith("libraylib", StringComparison.Ordinal)) return "raylib (code)";
        if (name.StartsWith("libcoreclr", StringComparison.Ordinal) || name.StartsWith("libclrjit", StringComparison.Ordinal)
            || name.StartsWith("libSystem.", StringComparison.Ordinal) || name.StartsWith("libhostfxr", StringComparison.Ordinal)
            || name.StartsWith("libhostpolicy", StringComparison.Ordinal) || name.Contains("dotnet"))
            return ".NET runtime (code)";
        if (name.EndsWith(".dll", StringComparison.Ordinal)) return "managed assemblies (mapped files)";
        if (name.Contains("memfd:doublemapper")) return ".NET JIT code (double-mapped)";
        if (name.EndsWith(".ttf", StringComparison.Ordinal) || name.Contains("fontconfig")) return "fonts (mapped files)";
        if (name.StartsWith("libX", StringComparison.Ordinal) || name.StartsWith("libxcb", StringComparison.Ordinal)
            || name.StartsWith("libasound", StringComparison.Ordinal)) return "X11 and ALSA (code)";
        if (name.StartsWith("lib", StringComparison.Ordinal)) return "other shared libraries";
        return "other mapped files";
    }
}
