using System.Runtime.InteropServices;

namespace Banknotes.Engine.Raylib;

/// <summary>
/// Checks that a window can open before raylib tries: its InitWindow goes on into GL calls after the
/// platform failed and crashes the process, so a missing display must be caught here. The probe's own
/// X connection is held until the window is open: an X server with no client left resets itself, and a
/// connection made during that reset (raylib's) is refused.
/// </summary>
internal sealed class DisplayProbe : IDisposable
{
    private static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(2);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    private nint _display;

    private DisplayProbe(nint display) => _display = display;

    /// <summary>Why no window can open, or null with <paramref name="probe"/> holding the display open.</summary>
    public static string? Check(out DisplayProbe? probe)
    {
        probe = null;
        if (!OperatingSystem.IsLinux())
            return null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "libGL.so.1 is missing (install libgl1 and Mesa)";
        NativeLibrary.Free(gl);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "DISPLAY is not set (run under Xvfb, e.g. xvfb-run -a)";
        try
        {
            // A server resetting after its previous client left refuses for a moment; try again briefly.
            var deadline = DateTime.UtcNow + RetryFor;
            while (true)
            {
                var display = XOpenDisplay(name);
                if (display != 0)
                {
                    probe = new DisplayProbe(display);
                    return null;
                }
                if (DateTime.UtcNow > deadline)
                    return $"cannot connect to the X display {name}";
                Thread.Sleep(50);
            }
        }
        catch (DllNotFoundException)
        {
            return "libX11.so.6 is missing";
        }
    }

    public void Dispose()
    {
        if (_display == 0)
            return;
        XCloseDisplay(_display);
        _display = 0;
    }
}
