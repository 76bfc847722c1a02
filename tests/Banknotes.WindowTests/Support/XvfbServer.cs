using System.Diagnostics;

namespace Banknotes.WindowTests.Support;

/// <summary>
/// A display for programs that open windows. When DISPLAY is set it is used as it is; otherwise an Xvfb
/// server is started on a display number Xvfb picks itself (-displayfd), so parallel runs never collide.
/// Free of test-framework types so benchmarks can link this file too.
/// </summary>
public sealed class XvfbServer : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);
    private readonly Process? _xvfb;

    public XvfbServer()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(existing))
        {
            Display = existing;
            return;
        }
        var info = new ProcessStartInfo("Xvfb")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // -displayfd 1: Xvfb chooses a free display number and writes it to its standard output.
        // -noreset: no server reset each time the last window closes, which would refuse the next test's window.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
            info.ArgumentList.Add(arg);
        try
        {
            _xvfb = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Window tests need Xvfb (apt-get install xvfb) or a DISPLAY.", e);
        }
        _xvfb.ErrorDataReceived += (_, _) => { }; // drain, Xvfb is chatty about missing fonts
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || string.IsNullOrWhiteSpace(line.Result) || !int.TryParse(line.Result.Trim(), out var number))
        {
            Stop();
            throw new InvalidOperationException("Xvfb did not report a display within " + StartTimeout.TotalSeconds + " s.");
        }
        Display = ":" + number;
    }

    /// <summary>The X display to use, for example ":99".</summary>
    public string Display { get; }

    /// <summary>True when this fixture started the server (DISPLAY was unset).</summary>
    public bool OwnsServer => _xvfb is not null;

    public void Dispose() => Stop();

    private void Stop()
    {
        if (_xvfb is null)
            return;
        try
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        _xvfb.Dispose();
    }
}
