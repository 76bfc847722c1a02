/*
 * Pairs one player's service container with the loop thread that plays the main thread for it.
 * Both RunAsync overloads and Run hand work to that loop, and LoginAsync takes the same path to
 * fill Login, from which UserId is parsed, so LoginAsync must finish before UserId is read.
 */
using Banknotes.Backend;
using Banknotes.Backend.Models;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Tests.Support;

/// <summary>One player's container against the fixture's server, with its own main thread.</summary>
public sealed class LoggedInClient : IAsyncDisposable
{
    internal LoggedInClient(BackendFixture fixture, ServiceProvider provider, MainThreadLoop loop, CountingSceneReloader reloads)
    {
        Fixture = fixture;
        Provider = provider;
        Loop = loop;
        Reloads = reloads;
    }

    public BackendFixture Fixture { get; }

    public ServiceProvider Provider { get; }

    public MainThreadLoop Loop { get; }

    public CountingSceneReloader Reloads { get; }

    public AuthResponse? Login { get; private set; }

    /// <summary>The logged-in user's id as the server's test API takes it.</summary>
    public int UserId => int.Parse(Login?.Data?.Id ?? throw new InvalidOperationException("Not logged in."), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Resolves on the calling thread; wrap the call in Run when construction has to happen on the
    /// loop.
    /// </summary>
    public T Get<T>()
        where T : notnull => Provider.GetRequiredService<T>();

    /// <summary>Runs <paramref name="work"/> on this client's main thread.</summary>
    public Task<T> RunAsync<T>(Func<Task<T>> work) => Loop.RunAsync(work);

    public Task RunAsync(Func<Task> work) => Loop.RunAsync(work);

    public Task<T> Run<T>(Func<T> work) => Loop.Run(work);

    public async Task<AuthResponse> LoginAsync(string id)
    {
        // Get sits inside the lambda, so the service is resolved on the loop thread as well as
        // called there.
        Login = await RunAsync(() => Get<AuthService>().Login(new OrderedFormFields
        {
            ["id"] = id,
            ["social_net_id"] = "dummy",
            ["first_name"] = "Тест",
            ["last_name"] = "Игрок",
        }));
        return Login;
    }

    public async ValueTask DisposeAsync()
    {
        // The container goes first, while the loop still accepts posts from services being
        // disposed.
        await Provider.DisposeAsync();
        Loop.Dispose();
    }
}
