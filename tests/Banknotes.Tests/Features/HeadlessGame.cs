using Banknotes.Engine;
using Banknotes.Engine.Hosting;
using Banknotes.Engine.Nodes;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Tests.Features;

/// <summary>
/// The game's container and a headless world with a scene root to build on, and the ways a test
/// waits on it: work started inside a frame, conditions stepped towards, each within a time limit.
/// </summary>
public abstract class HeadlessGame
{
    private readonly float _waitSeconds;

    protected HeadlessGame(ServiceProvider provider, float waitSeconds)
    {
        Provider = provider;
        _waitSeconds = waitSeconds;
        Host = new HeadlessHost(provider);
        World.Scenes.Register("Test", scene => Root = scene.Root);
        World.Scenes.LoadNow("Test");
    }

    public ServiceProvider Provider { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Node Root { get; private set; } = null!;

    public T Get<T>() where T : notnull => Provider.GetRequiredService<T>();

    /// <summary>Starts <paramref name="work"/> inside a frame and steps frames until it finishes.</summary>
    public T Await<T>(Func<Task<T>> work)
    {
        Task<T>? task = null;
        RunInFrame(() => task = work());
        Host.RunUntil(() => task!.IsCompleted, "the work started in a frame to finish", _waitSeconds);
        return task!.GetAwaiter().GetResult();
    }

    public void Await(Func<Task> work) => Await(async () => { await work(); return true; });

    /// <summary>Runs code on the world's main-thread context, as the frame loop would.</summary>
    public void RunInFrame(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.MainThread);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>Steps until the condition holds, with real time for the network in between.</summary>
    public void Until(Func<bool> condition, string what) => Host.RunUntil(condition, what, _waitSeconds);
}
