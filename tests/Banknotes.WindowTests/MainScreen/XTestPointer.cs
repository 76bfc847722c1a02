using System.Runtime.InteropServices;

namespace Banknotes.WindowTests.MainScreen;

/// <summary>
/// Drives the X server's own pointer (the XTEST extension), so the window receives the motion and
/// button events a player's mouse would send.
/// </summary>
internal sealed class XTestPointer : IDisposable
{
    readonly IntPtr _display;

    public XTestPointer(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero) throw new InvalidOperationException($"Cannot open display {display}.");
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    public void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XFlush(_display);
    }

    /// <summary>Presses at one point, moves in steps to another (a frame or more apart) and releases.</summary>
    public async Task DragAsync((int X, int Y) from, (int X, int Y) to, int steps, TimeSpan pause)
    {
        MoveTo(from.X, from.Y);
        await Task.Delay(pause);
        Button(true);
        await Task.Delay(pause);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
            await Task.Delay(pause);
        }
        Button(false);
        await Task.Delay(pause);
    }

    public void Dispose() => XCloseDisplay(_display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
