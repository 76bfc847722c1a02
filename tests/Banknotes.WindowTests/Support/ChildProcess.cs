using System.Diagnostics;

namespace Banknotes.WindowTests.Support;

/// <summary>The outcome of a child process run to its end (or killed at its timeout).</summary>
public sealed record ChildResult(int ExitCode, bool TimedOut, string Output)
{
    public override string ToString() => $"exit {ExitCode}{(TimedOut ? " (killed at timeout)" : "")}\n{Output}";
}

/// <summary>
/// Runs a program of ours in a child process on the test display, so that a crash in native code fails one
/// test instead of the test runner, and a hang is killed at its timeout.
/// </summary>
public static class ChildProcess
{
    /// <param name="whileRunning">Runs once the child has started (to drive its window), before waiting for its end.</param>
    public static Task<ChildResult> RunDotnetAsync(string assemblyPath, IEnumerable<string> args, string display,
        TimeSpan timeout, IDictionary<string, string>? environment = null, Func<Task>? whileRunning = null) =>
        RunDotnetAsync(assemblyPath, args, display, timeout, environment,
            whileRunning is null ? null : new Func<ChildOutput, Task>(_ => whileRunning()));

    /// <param name="drive">Runs once the child has started, with its output as it comes (to wait on its log
    /// lines while driving its window), before waiting for its end.</param>
    public static async Task<ChildResult> RunDotnetAsync(string assemblyPath, IEnumerable<string> args, string display,
        TimeSpan timeout, IDictionary<string, string>? environment, Func<ChildOutput, Task>? drive)
    {
        var whileRunning = drive;
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(assemblyPath)!,
        };
        info.ArgumentList.Add(assemblyPath);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        info.Environment["DISPLAY"] = display;
        // Never the real user's settings.
        info.Environment["XDG_CONFIG_HOME"] = Directory.CreateTempSubdirectory("banknotes-config-").FullName;
        // Nor the user's players: the game's own local backend keeps them under the data folder.
        info.Environment["XDG_DATA_HOME"] = Directory.CreateTempSubdirectory("banknotes-data-").FullName;
        if (environment is not null)
            foreach (var (key, value) in environment)
                info.Environment[key] = value;

        using var process = new Process { StartInfo = info };
        var output = new ChildOutput(() => process.HasExited);
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var cts = new CancellationTokenSource(timeout);
        var timedOut = false;
        try
        {
            if (whileRunning is not null)
            {
                // A child that ends early (a crash, a refusal) stops the driving instead of leaving it waiting.
                var driving = whileRunning(output);
                var exited = process.WaitForExitAsync(cts.Token);
                if (await Task.WhenAny(driving, exited) == driving)
                    await driving;
                else
                    output.AppendLine($"(exited with {process.ExitCode} before the driving ended)");
            }
            await process.WaitForExitAsync(cts.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or TimeoutException || whileRunning is not null)
        {
            timedOut = e is OperationCanceledException or TimeoutException;
            if (!timedOut)
                output.AppendLine("while running: " + e);
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            await process.WaitForExitAsync();
        }
        process.WaitForExit(); // flush the redirected streams
        return new ChildResult(timedOut ? -1 : process.ExitCode, timedOut, output.Text);
    }

    /// <summary>The dotnet host running this test process, so the child uses the same runtime.</summary>
    private static string DotnetHost()
    {
        var root = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(root) && File.Exists(root))
            return root;
        var main = Environment.ProcessPath;
        return main is not null && Path.GetFileNameWithoutExtension(main) == "dotnet" ? main : "dotnet";
    }
}
