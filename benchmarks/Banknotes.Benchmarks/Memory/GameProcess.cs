using System.Diagnostics;
using System.Globalization;
using System.Text;
using Banknotes.WindowTests.Support;

namespace Banknotes.Benchmarks.Memory;

/// <summary>
/// The desktop program in its own process, as a player starts it: `dotnet Banknotes.Desktop.dll` on this
/// benchmark's own Xvfb (or DISPLAY when set), with fresh XDG config, data and cache folders (a new player,
/// never the user's), no browser opened, and the game's memory report switched on. <see cref="ReachMainScreenAsync"/>
/// taps the consent and the greeting through xdotool as a player would, up to the main screen (the
/// tutorial's first scene). Disposing stops the program by its PID and removes the folders.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    // Canvas points of the start scene's accept button and of the greeting; the window shows the canvas at half scale.
    static readonly (int X, int Y) AcceptButton = (540 / 2, 1500 / 2);
    static readonly (int X, int Y) Greeting = (540 / 2, 900 / 2);
    static readonly (int X, int Y) Note = (540 / 2, 1605 / 2);

    readonly XvfbServer _display;
    readonly Process _process;
    readonly StringBuilder _log = new();
    readonly List<string> _folders;
    readonly XdoTool _xdo;
    string? _window;

    GameProcess(XvfbServer display, Process process, string reportPath, List<string> folders)
    {
        _display = display;
        _process = process;
        ReportPath = reportPath;
        _folders = folders;
        _xdo = new XdoTool(display.Display);
    }

    public int Pid => _process.Id;
    public string ReportPath { get; }
    public bool HasExited => _process.HasExited;

    public string Log
    {
        get { lock (_log) return _log.ToString(); }
    }

    /// <summary>The game's own program next to this benchmark (copied here from src/Banknotes.Desktop), or <paramref name="program"/>.</summary>
    public static string DefaultProgram => Path.Combine(AppContext.BaseDirectory, "Banknotes.Desktop.dll");

    /// <param name="reportSeconds">How often the game writes its own figures (managed heap after a full collection, textures).</param>
    public static GameProcess Start(int reportSeconds, string? program = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        program ??= DefaultProgram;
        if (!File.Exists(program))
            throw new FileNotFoundException("Build the solution first (the game's program was not found).", program);
        var display = new XvfbServer();
        var folders = new List<string>();
        string Fresh(string prefix)
        {
            var dir = Directory.CreateTempSubdirectory(prefix).FullName;
            folders.Add(dir);
            return dir;
        }
        var report = Path.Combine(Fresh("banknotes-memory-"), "report.txt");
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(Path.GetFullPath(program))!,
        };
        info.ArgumentList.Add(program);
        info.ArgumentList.Add("--Diagnostics:MemoryReport=" + report);
        info.ArgumentList.Add("--Diagnostics:MemoryReportSeconds=" + reportSeconds.ToString(CultureInfo.InvariantCulture));
        info.Environment["DISPLAY"] = display.Display;
        info.Environment["XDG_CONFIG_HOME"] = Fresh("banknotes-config-");
        info.Environment["XDG_DATA_HOME"] = Fresh("banknotes-data-");
        info.Environment["XDG_CACHE_HOME"] = Fresh("banknotes-cache-");
        if (environment is not null)
            foreach (var (k, v) in environment) info.Environment[k] = v;
        var process = new Process { StartInfo = info };
        var game = new GameProcess(display, process, report, folders);
        process.OutputDataReceived += (_, e) => game.Append(e.Data);
        process.ErrorDataReceived += (_, e) => game.Append(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    void Append(string? line)
    {
        if (line is null) return;
        lock (_log) _log.AppendLine(line);
    }

    /// <summary>Waits for a log line holding <paramref name="text"/>; false at the timeout or when the program ended.</summary>
    public async Task<bool> WaitForLogAsync(string text, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            var exited = _process.HasExited;
            if (Log.Contains(text, StringComparison.Ordinal)) return true;
            if (exited) return false;
            await Task.Delay(50);
        }
        return false;
    }

    /// <summary>
    /// From the start scene to the main screen: the window, the start scene, the consent accepted, the greeting
    /// tapped, the real-time channel subscribed. <paramref name="step"/> hears each step as it is reached.
    /// </summary>
    public async Task ReachMainScreenAsync(Action<string> step)
    {
        if (!await WaitForLogAsync("local backend at", TimeSpan.FromSeconds(60))) Fail("the local backend did not start");
        step("local backend");
        _window = await _xdo.WaitForWindowAsync("Banknotes", TimeSpan.FromSeconds(60));
        step("window");
        if (!await WaitForLogAsync("App: Start", TimeSpan.FromSeconds(60))) Fail("the start scene did not show");
        step("start scene");
        if (!await TapUntilAsync(AcceptButton, "Welcome: ")) Fail("the consent was not accepted");
        if (!await TapUntilAsync(Greeting, "tournament Subscribed")) Fail("the main screen did not open");
        step("main screen");
    }

    /// <summary>Throws the note up <paramref name="count"/> times with real pointer drags.</summary>
    public async Task SwipeAsync(int count)
    {
        if (_window is null) throw new InvalidOperationException("Not on the main screen.");
        for (var i = 0; i < count; i++)
            await _xdo.DragAsync(_window, Note.X, Note.Y, Note.X, Note.Y - 150, steps: 4);
    }

    async Task<bool> TapUntilAsync((int X, int Y) at, string logged)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !_process.HasExited)
        {
            await _xdo.ClickAsync(_window!, at.X, at.Y);
            if (await WaitForLogAsync(logged, TimeSpan.FromSeconds(3))) return true;
        }
        return false;
    }

    /// <summary>The lines of the game's memory report written so far.</summary>
    public IReadOnlyList<GameFigures> Reports()
    {
        if (!File.Exists(ReportPath)) return [];
        using var stream = new FileStream(ReportPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var list = new List<GameFigures>();
        while (reader.ReadLine() is { } line)
            if (GameFigures.Parse(line) is { } f) list.Add(f);
        return list;
    }

    /// <summary>Waits until the game has written more than <paramref name="count"/> report lines, and returns the newest.</summary>
    public async Task<GameFigures> WaitForReportAsync(int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            var reports = Reports();
            if (reports.Count > count) return reports[^1];
            if (_process.HasExited) Fail("the game ended");
            await Task.Delay(100);
        }
        Fail("the game wrote no memory report in " + timeout.TotalSeconds + " s");
        return null!;
    }

    void Fail(string what) =>
        throw new InvalidOperationException($"The game's process: {what}. Its log:\n{Log}");

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        _display.Dispose();
        foreach (var dir in _folders)
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>One line of the game's own memory report (Diagnostics:MemoryReport).</summary>
internal sealed record GameFigures(double Seconds, long ManagedLive, long GcCommitted, int Gen0, int Gen1, int Gen2,
    int Textures, long TextureBytes, long AtlasBytes, long MallocInUse, long MallocFree, long JitMethods)
{
    public static GameFigures? Parse(string line)
    {
        var values = new Dictionary<string, string>();
        foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            if (eq > 0) values[part[..eq]] = part[(eq + 1)..];
        }
        long L(string k) => values.TryGetValue(k, out var v) && long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;
        if (!values.TryGetValue("seconds", out var s) || !double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
            return null;
        return new GameFigures(seconds, L("managed_live"), L("gc_committed"), (int)L("gen0"), (int)L("gen1"), (int)L("gen2"),
            (int)L("textures"), L("texture_bytes"), L("atlas_bytes"), L("malloc_in_use"), L("malloc_free"), L("jit_methods"));
    }
}
