/*
 * Builds the game's service container with HTTP answered by a handler in memory, for tests that
 * need no server. Requests made through the shared helper end in Handler, and scene reloads are
 * only counted in Reloads. Tests resolve services with Get and dispose the whole container at the
 * end.
 */
using Banknotes.Backend;
using Banknotes.Backend.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Tests.Support;

/// <summary>A container of the real services over a <see cref="RecordingHandler"/> instead of a server.</summary>
public sealed class FakeBackend : IDisposable
{
    public const string BaseUrl = "http://backend.test:8080";

    public FakeBackend(Action<IServiceCollection>? configure = null)
    {
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Backend:BaseUrl"] = BaseUrl })
            .Build();
        Provider = Installer.BuildContainer(configuration, services =>
        {
            var http = new HttpRequestHelper(new HttpClient(Handler));
            services.AddSingleton(http);
            // Given the same helper, so picture requests reach Handler as well.
            services.AddSingleton(sp => new PictureClient(http, sp.GetRequiredService<AppConstants>()));
            services.AddSingleton(new MainThread(null));
            services.AddSingleton<ISceneReloader>(Reloads);
            // Runs before the silent defaults, which are added with TryAdd: a settings store or
            // audio device registered by the test therefore stays in place.
            configure?.Invoke(services);
            services.AddSilentAudioAndMemorySettings();
        });
    }

    public RecordingHandler Handler { get; } = new();

    public CountingReloader Reloads { get; } = new();

    public ServiceProvider Provider { get; }

    public T Get<T>()
        where T : notnull => Provider.GetRequiredService<T>();

    public void Dispose() => Provider.Dispose();

    public sealed class CountingReloader : ISceneReloader
    {
        private int _count;

        public int Count => _count;

        public void ReloadActiveScene() => Interlocked.Increment(ref _count);
    }
}
