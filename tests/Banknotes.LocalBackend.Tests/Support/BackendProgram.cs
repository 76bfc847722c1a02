using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Banknotes.LocalBackend.Tests.Support;

/// <summary>
/// The backend as a program of its own (its built dll) on a free loopback port and the given file,
/// developer login on; optionally under a lower open-file limit.
/// </summary>
public sealed partial class BackendProgram : IAsyncDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output;

    private BackendProgram(Process process, string baseUrl, StringBuilder output)
    {
        _process = process;
        BaseUrl = baseUrl;
        _output = output;
    }

    public string BaseUrl { get; }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>What the program wrote on stdout and stderr so far.</summary>
    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    /// <param name="openFileLimit">Soft and hard limit of open files for the program (a POSIX shell's ulimit -n); null: inherited.</param>
    public static async Task<BackendProgram> StartAsync(string databasePath, int? openFileLimit = null)
    {
        var program = new List<string>
        {
            DotnetHost(),
            Path.Combine(AppContext.BaseDirectory, "Banknotes.LocalBackend.dll"),
            "--urls", "http://127.0.0.1:0",
            "--LocalBackend:DatabasePath=" + databasePath,
            "--LocalBackend:AllowDeveloperLogin=true",
        };
        ProcessStartInfo info;
        if (openFileLimit is { } limit)
        {
            // exec keeps the program's own PID, so that a signal reaches it and not the shell.
            info = new ProcessStartInfo("/bin/sh");
            foreach (var arg in new[] { "-c", $"ulimit -n {limit} && exec \"$@\"", "sh" }) info.ArgumentList.Add(arg);
        }
        else
        {
            info = new ProcessStartInfo(program[0]);
            program.RemoveAt(0);
        }
        foreach (var arg in program) info.ArgumentList.Add(arg);
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.WorkingDirectory = AppContext.BaseDirectory;

        var process = Process.Start(info)!;
        var output = new StringBuilder();
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (ListeningLine().Match(e.Data) is { Success: true } m) listening.TrySetResult(m.Groups[1].Value);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var ended = process.WaitForExitAsync();
        var first = await Task.WhenAny(listening.Task, ended, Task.Delay(TimeSpan.FromSeconds(60)));
        if (first != listening.Task)
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            string text;
            lock (output) text = output.ToString();
            throw new InvalidOperationException("The backend program did not start listening:\n" + text);
        }
        return new BackendProgram(process, await listening.Task, output);
    }

    /// <summary>SIGKILL: no shutdown, no last write.</summary>
    public void KillNow()
    {
        _process.Kill(entireProcessTree: false);
        _process.WaitForExit();
    }

    /// <summary>SIGTERM: the orderly stop a service manager or a terminal asks for.</summary>
    public void Terminate()
    {
        if (Kill(_process.Id, SigTerm) != 0) throw new InvalidOperationException($"kill({_process.Id}, SIGTERM) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Whether the program ended within <paramref name="timeout"/>.</summary>
    public async Task<bool> WaitForExitAsync(TimeSpan timeout)
    {
        try
        {
            await _process.WaitForExitAsync().WaitAsync(timeout);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }

    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>The dotnet host that runs this test run, to run the program with.</summary>
    internal static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var main = Environment.ProcessPath;
        return main is not null && Path.GetFileNameWithoutExtension(main) == "dotnet" ? main : "dotnet";
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningLine();
}
