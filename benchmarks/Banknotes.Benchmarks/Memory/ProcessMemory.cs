namespace Banknotes.Benchmarks.Memory;

/// <summary>Resident memory of this process from /proc, in total and by what each mapping belongs to.</summary>
internal static class ProcessMemory
{
    public static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        return 0;
    }

    /// <summary>Resident bytes by owner of the mapping: shared libraries grouped by family, files, anonymous memory.</summary>
    public static IReadOnlyList<(string Owner, long Bytes)> ResidentByOwner()
    {
        var sums = new Dictionary<string, long>();
        string owner = "anonymous";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var first = line.IndexOf(' ');
            if (first > 0 && line.AsSpan(0, first).Contains('-') && !line.StartsWith("VmFlags", StringComparison.Ordinal))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                owner = Classify(parts.Length >= 6 ? parts[5].Trim() : "");
                continue;
            }
            if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
                sums[owner] = sums.GetValueOrDefault(owner) + kb * 1024;
            }
        }
        return sums.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value)).ToList();
    }

    static string Classify(string path)
    {
        if (path.Length == 0) return "anonymous (GC heap, native heaps, GL buffers)";
        if (path.StartsWith('[')) return path is "[heap]" ? "native heap (brk)" : "stacks and kernel pages";
        var name = Path.GetFileName(path);
        if (name.StartsWith("libLLVM", StringComparison.Ordinal) || name.Contains("gallium") || name.Contains("dri")
            || name.StartsWith("libGL", StringComparison.Ordinal) || name.StartsWith("libEGL", StringComparison.Ordinal)
            || name.StartsWith("libglapi", StringComparison.Ordinal) || name.StartsWith("libdrm", StringComparison.Ordinal))
            return "Mesa software GL (code)";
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
