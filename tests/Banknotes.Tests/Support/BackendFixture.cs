using Banknotes.Backend;
using Banknotes.LocalBackend;
using Banknotes.Testing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Tests.Support;

/// <summary>
/// The local backend in-process on a free loopback port with the developer login on. Share it per test
/// class (<c>IClassFixture&lt;BackendFixture&gt;</c>); every <see cref="CreateLoggedInAsync"/> logs in a fresh user.
/// </summary>
public sealed class BackendFixture : IAsyncLifetime
{
    private int _users;
    private readonly TemporaryDatabase _database = new();

    public LocalBackendServer Server { get; private set; } = null!;

    public string BaseUrl => Server.BaseUrl;

    /// <summary>Options of the server; change them in a derived fixture before it starts.</summary>
    public LocalBackendOptions Options { get; }

    public BackendFixture() => Options = new LocalBackendOptions
    {
        DatabasePath = _database.Path,
        AllowDeveloperLogin = true,
        PusherAppSecret = "test-pusher-secret",
        SigningKey = "test-signing-key-test-signing-key",
        GoogleWebClientId = "test-client",
    };

    public async Task InitializeAsync() => Server = await LocalBackendServer.StartAsync(Options);

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        _database.Dispose();
    }

    /// <summary>The configuration a game container uses against this server (real-time on plain ws).</summary>
    public IConfiguration Configuration(IDictionary<string, string?>? extra = null)
    {
        var values = new Dictionary<string, string?>
        {
            ["Backend:BaseUrl"] = Server.BaseUrl,
            ["GoogleWebClientId"] = Options.GoogleWebClientId,
            ["Pusher:Host"] = Server.Host,
            ["Pusher:Port"] = Server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Pusher:Encrypted"] = "false",
            ["Pusher:ReconnectDelaySeconds"] = "0.1",
        };
        foreach (var (k, v) in extra ?? new Dictionary<string, string?>())
        {
            values[k] = v;
        }

        return new ConfigurationBuilder().AddInMemoryCollection(values).Build();
    }

    /// <summary>A container with its own main thread, not logged in yet.</summary>
    public async Task<LoggedInClient> CreateClientAsync(Action<IServiceCollection>? configure = null)
    {
        var loop = new MainThreadLoop();
        var reloads = new CountingSceneReloader();
        var provider = await loop.Run(() => Installer.BuildContainer(Configuration(), services =>
        {
            services.AddSingleton(new MainThread(loop.Context));
            services.AddSingleton<ISceneReloader>(reloads);
            configure?.Invoke(services);
            services.AddSilentAudioAndMemorySettings();
        }));
        return new LoggedInClient(this, provider, loop, reloads);
    }

    /// <summary>A container whose session has logged in a fresh developer user.</summary>
    public async Task<LoggedInClient> CreateLoggedInAsync(Action<IServiceCollection>? configure = null)
    {
        var client = await CreateClientAsync(configure);
        await client.LoginAsync("test-" + Interlocked.Increment(ref _users) + "-" + Guid.NewGuid().ToString("N")[..8]);
        return client;
    }
}

/// <summary>Counts the active-scene reloads that a refused session asks for.</summary>
public sealed class CountingSceneReloader : ISceneReloader
{
    private int _count;

    public int Count => Volatile.Read(ref _count);

    public void ReloadActiveScene() => Interlocked.Increment(ref _count);
}
