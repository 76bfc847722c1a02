using Banknotes.Backend;
using Banknotes.Backend.Services;
using Banknotes.Backend.Signals;
using Banknotes.Gameplay;
using Banknotes.Shell;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes;

/// <summary>
/// The root of the game's object graph: the signal bus with the seven signals and every data service as
/// one shared instance. <see cref="InstallBindings"/> fills a service collection from each area's own
/// registrations, in one order; <see cref="Start"/> creates the eager singletons in that order and
/// initialises the initialisable ones once. It stands above every area, since it binds them all; the
/// composition root adds the engine's services and the platform stand-ins around it.
/// </summary>
public sealed class Installer
{
    private readonly IConfiguration _configuration;

    public Installer(IConfiguration configuration)
    {
        _configuration = configuration;
    }

    /// <summary>The services created when the container starts, in this order.</summary>
    public static IReadOnlyList<Type> EagerServices { get; } =
    [
        typeof(ApiClient),
        typeof(AuthService),
        typeof(ServerTimeService),
        typeof(GiftCodeService),
        typeof(BalanceService),
        typeof(IncomeUpgradesService),
        typeof(GameScenesService),
        typeof(SoundStateService),
        typeof(UserProgressService),
        typeof(TournamentService),
        typeof(RecordRestoreService),
        typeof(PostersService),
        typeof(ProgressUpdater),
    ];

    /// <summary>A signal bus with the seven signals declared.</summary>
    public static SignalBus CreateSignalBus() => BackendServiceCollectionExtensions.CreateSignalBus();

    public void InstallBindings(IServiceCollection services)
    {
        // 1. The signal bus, 2. the signals, and what the services stand on.
        services.AddBackend(_configuration);

        // 3. The services, each one shared instance, in the order they are bound.
        services.AddSingleton(sp => ActivatorUtilities.CreateInstance<ApiClient>(sp));
        services.AddSingleton(sp => new AuthService(sp.GetRequiredService<ApiClient>()));
        services.AddSingleton(sp => ActivatorUtilities.CreateInstance<ServerTimeService>(sp));
        services.AddSingleton<GiftCodeService>();
        services.AddInitializable<BonusService>();
        services.AddSingleton<BalanceService>();
        services.AddSingleton<IncomeUpgradesService>();
        services.AddSingleton(sp => ActivatorUtilities.CreateInstance<GameScenesService>(sp));
        services.AddShell();
        services.AddInitializable<UserProgressService>();
        services.AddInitializable<TournamentService>();
        services.AddInitializable<RecordRestoreService>();
        services.AddInitializable<PostersService>();
        services.AddGameplay();
    }

    /// <summary>
    /// Starts the container: creates the eager services in their order, then runs <c>Initialize</c> of
    /// every initialisable one once, in binding order. Call it on the main thread.
    /// </summary>
    public static void Start(IServiceProvider provider)
    {
        foreach (var type in EagerServices)
        {
            provider.GetRequiredService(type);
        }

        foreach (var initializable in provider.GetServices<IInitializable>())
        {
            initializable.Initialize();
        }
    }

    /// <summary>
    /// Builds and starts a container with the backend bindings; <paramref name="configure"/> adds the
    /// composition root's own services (engine, platform stand-ins, main thread, scene reloader).
    /// </summary>
    public static ServiceProvider BuildContainer(IConfiguration configuration, Action<IServiceCollection>? configure = null)
    {
        var services = new ServiceCollection();
        configure?.Invoke(services);
        new Installer(configuration).InstallBindings(services);
        var provider = services.BuildServiceProvider();
        Start(provider);
        return provider;
    }
}
