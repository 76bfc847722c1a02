using System.Numerics;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Engine.Hosting;

/// <summary>
/// Runs a world without a window on a manual clock, in the same frame order as the window host.
/// Settings live in memory unless the configuration registers a store.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly ServiceProvider? _ownedProvider;

    /// <summary>Builds a container with the engine and whatever <paramref name="configure"/> adds.</summary>
    public HeadlessHost(Action<IServiceCollection>? configure = null, float frameSeconds = 1f / 60f)
    {
        var services = new ServiceCollection();
        services.AddSingleton<ISettingsStore, MemorySettingsStore>();
        configure?.Invoke(services);
        services.AddBanknotesEngine(o => o.World = new WorldOptions());
        _ownedProvider = services.BuildServiceProvider();
        Services = _ownedProvider;
        World = _ownedProvider.GetRequiredService<World>();
        FrameSeconds = frameSeconds;
    }

    /// <summary>Runs the world of an existing container (one that called AddBanknotesEngine).</summary>
    public HeadlessHost(IServiceProvider services, float frameSeconds = 1f / 60f)
    {
        Services = services;
        World = services.GetRequiredService<World>();
        FrameSeconds = frameSeconds;
    }

    public IServiceProvider Services { get; }
    public World World { get; }
    public float FrameSeconds { get; set; }
    /// <summary>Fill <see cref="DrawList"/> after every frame, as the window would.</summary>
    public bool DrawEachFrame { get; set; }
    public DrawList DrawList { get; } = new();

    /// <summary>Runs one frame of the given length (the host's frame length by default).</summary>
    public void Step(float? deltaTime = null)
    {
        World.Step(deltaTime ?? FrameSeconds);
        if (DrawEachFrame) World.Draw(DrawList);
    }

    public void RunFrames(int frames, float? deltaTime = null)
    {
        for (int i = 0; i < frames; i++) Step(deltaTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds, float? deltaTime = null)
    {
        float dt = deltaTime ?? FrameSeconds;
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>
    /// Runs frames until the condition holds, sleeping a little between frames so background work
    /// (network, tasks) can finish; false after <paramref name="realTimeoutSeconds"/> of wall time,
    /// which the caller must treat as a failure (or use the overload that fails by itself).
    /// </summary>
    public bool RunUntil(Func<bool> condition, float realTimeoutSeconds = 10f) => RunUntil(condition, realTimeoutSeconds, out _);

    /// <summary>
    /// Runs frames as <see cref="RunUntil(Func{bool}, float)"/> does; throws a <see cref="TimeoutException"/>
    /// naming <paramref name="what"/> when <paramref name="realTimeoutSeconds"/> of wall time pass first.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what, float realTimeoutSeconds = 10f)
    {
        if (!RunUntil(condition, realTimeoutSeconds, out int frames))
            throw new TimeoutException($"Timed out after {realTimeoutSeconds} s ({frames} frames) waiting for: {what}");
    }

    /// <summary>
    /// Steps frames, without waiting between them, until the condition holds; throws a
    /// <see cref="TimeoutException"/> naming <paramref name="what"/> when <paramref name="maxFrames"/> frames pass first.
    /// </summary>
    public void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i == maxFrames) throw new TimeoutException($"Not reached in {maxFrames} frames: {what}");
            Step();
        }
    }

    /// <summary>Runs frames for <paramref name="realSeconds"/> of wall time, letting background work (network, tasks) in between.</summary>
    public void RunForRealTime(float realSeconds) => RunUntil(static () => false, realSeconds, out _);

    private bool RunUntil(Func<bool> condition, float realTimeoutSeconds, out int frames)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realTimeoutSeconds);
        frames = 0;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Step();
            frames++;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Fills the draw list with the current tree and returns it.</summary>
    public DrawList Draw()
    {
        World.Draw(DrawList);
        return DrawList;
    }

    /// <summary>A tap: press and release at one point, each handled in its own frame.</summary>
    public void Tap(Vector2 canvasPoint)
    {
        World.Input.PointerDown(canvasPoint);
        Step();
        World.Input.PointerUp(canvasPoint);
        Step();
    }

    /// <summary>A tap on <paramref name="node"/>: at the centre of its bounds as they are placed now.</summary>
    public void TapOn(Nodes.Node node) => Tap(node.Rect.WorldBounds.Center);

    /// <summary>A press, a drag through <paramref name="steps"/> moves to <paramref name="to"/>, and a release; one frame each.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        World.Input.PointerDown(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            World.Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        World.Input.PointerUp(to);
        Step();
    }

    public void Dispose()
    {
        World.Dispose();
        _ownedProvider?.Dispose();
    }
}
