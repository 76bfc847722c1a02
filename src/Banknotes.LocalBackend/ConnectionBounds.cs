using System.Runtime.InteropServices;

namespace Banknotes.LocalBackend;

/// <summary>
/// How many connections the server holds at once, kept below what the process can open: every accepted
/// connection is a file descriptor, and a process that runs out of them aborts. HTTP connections and
/// real-time sockets are bounded apart (the server counts a socket apart from HTTP once it is upgraded).
/// </summary>
internal static class ConnectionBounds
{
    /// <summary>Bound of each kind where the open-file limit allows more, or where there is none.</summary>
    public const int Cap = 4096;

    /// <summary>
    /// Descriptors left to the rest of the process at the least: the runtime holds two for every assembly it
    /// loads (about 230 for the program alone), the game its window, sound and files, SQLite three.
    /// </summary>
    public const int MinReserved = 512;

    /// <summary>Upgrades beyond the socket bound that may be in progress at once, each only to be refused.</summary>
    public const int RefusalSlots = 16;

    /// <summary>Bound of each kind on a process whose open-file limit leaves next to nothing.</summary>
    public const int Floor = 8;

    /// <summary>Fills in the bounds left unset from <see cref="OpenFileLimit"/>, and checks those that are set.</summary>
    public static void Resolve(LocalBackendOptions options)
    {
        if (options.MaxConnections is < 1)
            throw new InvalidOperationException($"LocalBackend:MaxConnections {options.MaxConnections} is below 1.");
        if (options.MaxRealtimeConnections is < 1)
            throw new InvalidOperationException($"LocalBackend:MaxRealtimeConnections {options.MaxRealtimeConnections} is below 1.");
        if (options.MaxConnections is not null && options.MaxRealtimeConnections is not null) return;
        var (http, realtime) = Default(OpenFileLimit());
        options.MaxConnections ??= http;
        options.MaxRealtimeConnections ??= realtime;
    }

    /// <summary>
    /// A quarter of the limit (at least <see cref="MinReserved"/>) stays with the rest of the process; the
    /// other descriptors are shared evenly between HTTP connections and real-time sockets with the refusal
    /// slots, each at most <see cref="Cap"/>. No limit (or none readable): <see cref="Cap"/> each.
    /// </summary>
    public static (int Http, int Realtime) Default(long? openFileLimit)
    {
        if (openFileLimit is not { } limit) return (Cap, Cap);
        var share = (limit - Math.Max(MinReserved, limit / 4) - RefusalSlots) / 2;
        var each = (int)Math.Clamp(share, Floor, Cap);
        return (each, each);
    }

    /// <summary>The soft open-file limit of this process (RLIMIT_NOFILE); null where there is none or it cannot be read.</summary>
    public static long? OpenFileLimit()
    {
        int resource;
        if (OperatingSystem.IsLinux()) resource = 7;
        else if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) resource = 8;
        else return null;
        try
        {
            if (GetRLimit(resource, out var limit) != 0) return null;
            // RLIM_INFINITY is all ones on Linux and 2^63 - 1 on macOS: no bound from descriptors.
            return limit.Current >= int.MaxValue ? null : (long)limit.Current;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public nuint Current;
        public nuint Maximum;
    }

    [DllImport("libc", EntryPoint = "getrlimit")]
    private static extern int GetRLimit(int resource, out RLimit limit);
}
