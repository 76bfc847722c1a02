using System.Diagnostics;

namespace Banknotes.WindowTests.Support;

/// <summary>
/// Real pointer input for a window on the test display through xdotool: positions are window pixels,
/// each step a separate command with a pause, so every press and release lands in its own frame.
/// </summary>
public sealed class XdoTool(string display)
{
    private static readonly TimeSpan StepPause = TimeSpan.FromMilliseconds(80);

    public static bool IsInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));

    /// <summary>The id of the first window whose title is exactly <paramref name="title"/>, once it is mapped.</summary>
    public async Task<string> WaitForWindowAsync(string title, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            var (code, output) = await RunAsync("search", "--onlyvisible", "--name", "^" + title + "$");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && id is not null)
                return id;
            await Task.Delay(100);
        }
        throw new TimeoutException($"No window titled \"{title}\" appeared on {display}.");
    }

    /// <summary>Resizes the window (no window manager under Xvfb, so the request is applied as it is).</summary>
    public Task ResizeAsync(string window, int width, int height) =>
        Step("windowsize", window, width.ToString(), height.ToString());

    public async Task ClickAsync(string window, int x, int y)
    {
        await Step("mousemove", "--window", window, x.ToString(), y.ToString());
        await Step("mousedown", "1");
        await Step("mouseup", "1");
    }

    public async Task DragAsync(string window, int fromX, int fromY, int toX, int toY, int steps = 8)
    {
        await Step("mousemove", "--window", window, fromX.ToString(), fromY.ToString());
        await Step("mousedown", "1");
        for (var i = 1; i <= steps; i++)
            await Step("mousemove", "--window", window,
                (fromX + (toX - fromX) * i / steps).ToString(), (fromY + (toY - fromY) * i / steps).ToString());
        await Step("mouseup", "1");
    }

    private async Task Step(params string[] args)
    {
        var (code, output) = await RunAsync(args);
        if (code != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {output}");
        await Task.Delay(StepPause);
    }

    private async Task<(int Code, string Output)> RunAsync(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        info.Environment["DISPLAY"] = display;
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            await process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            return (-1, "xdotool hung");
        }
        return (process.ExitCode, await stdout + await stderr);
    }
}
