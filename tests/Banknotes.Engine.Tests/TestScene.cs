/*
 * Wraps a headless host for the engine tests and turns errors raised inside the world into test
 * failures: the constructor collects them, `Dispose` throws them together.
 */
using Banknotes.Engine.Hosting;
using Banknotes.Engine.Nodes;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Engine.Tests;

/// <summary>A headless world with one empty scene loaded; frames of 0.1 s unless a test says otherwise.</summary>
internal sealed class TestScene : IDisposable
{
    public TestScene(Action<IServiceCollection>? configure = null, float frameSeconds = 0.1f)
    {
        Host = new HeadlessHost(configure, frameSeconds);
        // Subscribed before the scene loads, so errors from loading are collected too.
        Host.World.ExceptionRaised += e => Errors.Add(e);
        Host.World.Scenes.Register("Test", _ => { });
        Host.World.Scenes.LoadNow("Test");
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Node Root => World.Scenes.Active!.Root;
    public List<Exception> Errors { get; } = new();

    public Node Add(string name, Node? parent = null) => new(name, parent ?? Root);

    public void Dispose()
    {
        // Goes first, so that errors raised while the world shuts down are still counted.
        Host.Dispose();
        if (Errors.Count > 0) throw new AggregateException("The world reported errors", Errors);
    }
}
