using Banknotes.Engine.Audio;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Engine.Raylib;

/// <summary>
/// Runs the game in the window: one <see cref="World"/> over the container, stepped once per frame in the
/// engine's order (input, Update, routines and timers, tweens, main-thread queue), then drawn into the
/// letterboxed canvas. The container needs AddBanknotesEngine and <see cref="HostServiceCollectionExtensions.AddRaylibHost"/>.
/// </summary>
public sealed class RaylibHost
{
    // A stalled frame (a window drag, a debugger) must not make tweens and timers jump far ahead.
    private const float MaxFrameSeconds = 0.1f;

    private readonly IServiceProvider _services;
    private readonly string _rootScene;
    private readonly Action<SceneManager>? _registerScenes;
    private readonly RaylibWindow _window;
    private readonly HostOptions _options;
    private readonly ILogger _logger;
    private readonly DrawList _drawList = new();
    private volatile bool _quitRequested;

    /// <param name="services">The container; it must hold the host's services (AddRaylibHost).</param>
    /// <param name="rootScene">The scene loaded first.</param>
    /// <param name="registerScenes">Registers every scene by name, the root scene among them.</param>
    public RaylibHost(IServiceProvider services, string rootScene, Action<SceneManager>? registerScenes = null)
    {
        _services = services;
        _rootScene = rootScene;
        _registerScenes = registerScenes;
        _window = services.GetRequiredService<RaylibWindow>();
        _options = services.GetRequiredService<HostOptions>();
        _logger = (services.GetService<ILoggerFactory>() ?? NullLoggerFactory.Instance).CreateLogger("Host");
    }

    public RaylibWindow Window => _window;

    /// <summary>The running world, set while <see cref="Run"/> runs.</summary>
    public World? World { get; private set; }

    /// <summary>Raised after each frame is shown; tests and benchmarks use it to look at the world.</summary>
    public event Action<World>? FrameShown;

    /// <summary>Ends the loop after the current frame, as closing the window does. Any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Opens the window and runs until it is closed (or the screenshot is taken). Returns the exit code: 0, or 1 when the window cannot open or a screenshot cannot be saved.</summary>
    public int Run()
    {
        // Ctrl+C and a polite kill end the game like the close button: quit events run, settings are saved.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
        try
        {
            _window.Open();
        }
        catch (InvalidOperationException e)
        {
            _logger.LogError("{Message}", e.Message);
            return 1;
        }
        try
        {
            // Resolved only now: the world's fonts, textures and sound need the open window.
            var world = _services.GetRequiredService<World>();
            World = world;
            _registerScenes?.Invoke(world.Scenes);
            world.Scenes.Load(_rootScene);
            var code = Loop(world);
            world.NotifyQuit();
            return code;
        }
        finally
        {
            World = null;
            // Sounds must be freed while the audio device is still open.
            (_services.GetService<IAudioDevice>() as IDisposable)?.Dispose();
            _window.Dispose();
        }
    }

    private void Quit(PosixSignalContext context)
    {
        context.Cancel = true;
        RequestQuit();
    }

    private int Loop(World world)
    {
        var renderer = new DrawListRenderer(_window);
        var input = new WindowInput();
        var audio = _services.GetService<IAudioDevice>() as RaylibAudioDevice;
        var start = Rl.GetTime();
        while (!_window.ShouldClose && !_quitRequested)
        {
            var dt = Math.Min(Rl.GetFrameTime(), MaxFrameSeconds);
            input.Poll(_window.Letterbox, world.Input);
            if (input.FocusChanged is { } focused)
            {
                _logger.LogInformation(focused ? "Window focus gained" : "Window focus lost");
                world.NotifyFocus(focused);
            }
            world.Step(dt);
            audio?.Update();

            world.Draw(_drawList);
            _window.BeginCanvas();
            renderer.Execute(_drawList, world.Time.Time);
            _window.EndCanvas();

            var elapsed = Rl.GetTime() - start;
            var capture = _options.ScreenshotPath is not null && elapsed >= _options.ScreenshotAfterSeconds
                && (_options.ScreenshotWhenPath is null || File.Exists(_options.ScreenshotWhenPath));
            var shot = _window.Present(capture);
            FrameShown?.Invoke(world);
            if (shot is { } image)
            {
                var saved = _window.SavePng(image, _options.ScreenshotPath!);
                Rl.UnloadImage(image);
                return saved ? 0 : 1;
            }
            if (_options.ExitAfterSeconds is { } limit && elapsed >= limit)
                return 0;
        }
        _logger.LogInformation("Window closed");
        return 0;
    }
}
