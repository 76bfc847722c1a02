using Banknotes.Backend;
using Banknotes.Backend.Models;
using Banknotes.Engine.Hosting;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Tests.Support;

/// <summary>
/// The engine's headless host with the game's container against the fixture's server: the backend's
/// work runs on the frame loop's main thread, as in the window. Drive it with <see cref="Run{T}"/>.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public HeadlessGame(BackendFixture fixture, Action<IServiceCollection>? configure = null)
    {
        var configuration = fixture.Configuration();
        Host = new HeadlessHost(services =>
        {
            configure?.Invoke(services);
            new Installer(configuration).InstallBindings(services);
        });
        Installer.Start(Host.Services);
    }

    public HeadlessHost Host { get; }

    public T Get<T>()
        where T : notnull => Host.Services.GetRequiredService<T>();

    /// <summary>Starts <paramref name="work"/> on the main thread and steps frames until it ends.</summary>
    public T Run<T>(Func<Task<T>> work, float timeoutSeconds = 10)
    {
        Task<T>? task = null;
        Host.World.MainThread.Post(_ => task = work(), null);
        Host.RunUntil(() => task is { IsCompleted: true }, "the work to finish", timeoutSeconds);

        return task!.GetAwaiter().GetResult();
    }

    public void Run(Func<Task> work, float timeoutSeconds = 10) => Run(async () =>
    {
        await work();
        return true;
    }, timeoutSeconds);

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails the test otherwise.</summary>
    public void Until(Func<bool> condition, string what, float timeoutSeconds = 30) => Host.RunUntil(condition, what, timeoutSeconds);

    public AuthResponse Login(string id) => Run(() => Get<AuthService>().Login(new OrderedFormFields
    {
        ["id"] = id,
        ["social_net_id"] = "dummy",
        ["first_name"] = "Тест",
        ["last_name"] = "Игрок",
    }));

    public void Dispose() => Host.Dispose();
}
