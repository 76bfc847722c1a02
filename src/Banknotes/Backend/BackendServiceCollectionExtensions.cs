using Banknotes.Backend.Http;
using Banknotes.Backend.Realtime;
using Banknotes.Backend.Services;
using Banknotes.Backend.Signals;
using Banknotes.Engine;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Banknotes.Backend;

public static class BackendServiceCollectionExtensions
{
    /// <summary>A signal bus with the seven signals declared.</summary>
    public static SignalBus CreateSignalBus()
    {
        var bus = new SignalBus();
        bus.DeclareSignal<BonusProgressSignal>();
        bus.DeclareSignal<SceneUpdateSignal>();
        bus.DeclareSignal<UserTodaysScoreSignal>();
        bus.DeclareSignal<TextSignal>();
        bus.DeclareSignal<TournamentStartSignal>();
        bus.DeclareSignal<TournamentEndSignal>();
        bus.DeclareSignal<RequestBannersSignal>();
        return bus;
    }

    /// <summary>
    /// The signal bus with its signals, and what the data services stand on: the constants, the
    /// real-time settings, the clock, the main thread, the scene reloader, analytics and the HTTP
    /// helpers. The composition root may have registered its own of each first.
    /// </summary>
    public static IServiceCollection AddBackend(this IServiceCollection services, IConfiguration configuration)
    {
        services.TryAddSingleton(_ => CreateSignalBus());
        services.TryAddSingleton(AppConstants.FromConfiguration(configuration));
        services.TryAddSingleton(RealtimeConfiguration.FromConfiguration(configuration));
        services.TryAddSingleton(TimeProvider.System);
        services.TryAddSingleton(sp => new MainThread(sp.GetService<World>()?.MainThread ?? SynchronizationContext.Current));
        services.TryAddSingleton<ISceneReloader>(sp => new SceneManagerReloader(sp));
        services.TryAddSingleton<BackendAnalytics>();
        services.TryAddSingleton<HttpRequestHelper>();
        services.TryAddSingleton(sp => new PictureClient(new HttpRequestHelper(), sp.GetRequiredService<AppConstants>()));
        return services;
    }

    /// <summary>Binds <typeparamref name="T"/> as one shared instance, also as an <see cref="IInitializable"/>.</summary>
    public static IServiceCollection AddInitializable<T>(this IServiceCollection services)
        where T : class, IInitializable
    {
        services.AddSingleton(sp => ActivatorUtilities.CreateInstance<T>(sp));
        services.AddSingleton<IInitializable>(sp => sp.GetRequiredService<T>());
        return services;
    }
}
