/*
 * Checks how Installer wires the backend into the dependency injection container: the signals
 * declared on the bus, the order and lifetime of the service bindings, what is created at start,
 * and how configuration reaches AppConstants. Table holds the expected wiring and Services takes
 * its type column, so the binding test and the start-up test follow one list. FakeBackend supplies
 * a ready container for checks on live instances. The start-up test builds its own, because its
 * logging factories must replace the bindings before anything is resolved.
 */
using Banknotes.Backend;
using Banknotes.Backend.Http;
using Banknotes.Backend.Services;
using Banknotes.Backend.Signals;
using Banknotes.Gameplay;
using Banknotes.Shell;
using Banknotes.Tests.Support;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Tests.Backend;

public sealed class InstallerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test case, so each row of the theory gets its own
    /// backend and no requests or instances carry over.
    /// </summary>
    private readonly FakeBackend _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void The_seven_signals_are_declared_on_one_bus()
    {
        var bus = _backend.Get<SignalBus>();

        Assert.True(bus.IsDeclared<BonusProgressSignal>() && bus.IsDeclared<SceneUpdateSignal>() && bus.IsDeclared<UserTodaysScoreSignal>()
            && bus.IsDeclared<TextSignal>() && bus.IsDeclared<TournamentStartSignal>() && bus.IsDeclared<TournamentEndSignal>()
            && bus.IsDeclared<RequestBannersSignal>());
        // A type that was not declared must throw, while a declared signal without subscribers,
        // fired next, must pass quietly.
        Assert.Throws<InvalidOperationException>(() => bus.Fire("not a signal"));
        bus.Fire(new TextSignal { text = "nobody listens" });
    }

    // The root's table: each service in binding order, whether it is also bound as initialisable, and
    // whether it is created when the container starts.
    public static TheoryData<int, Type, bool, bool> Table => new()
    {
        { 1, typeof(ApiClient), false, true },
        { 2, typeof(AuthService), false, true },
        { 3, typeof(ServerTimeService), false, true },
        { 4, typeof(GiftCodeService), false, true },
        { 5, typeof(BonusService), true, false },
        { 6, typeof(BalanceService), false, true },
        { 7, typeof(IncomeUpgradesService), false, true },
        { 8, typeof(GameScenesService), false, true },
        { 9, typeof(SoundStateService), false, true },
        { 10, typeof(UserProgressService), true, true },
        { 11, typeof(TournamentService), true, true },
        { 12, typeof(RecordRestoreService), true, true },
        { 13, typeof(PostersService), true, true },
        { 14, typeof(ProgressUpdater), false, true },
    };

    /// <summary>
    /// Keeps the order of the table's rows, which makes this array the expected binding order as
    /// well as the filter for service types.
    /// </summary>
    private static readonly Type[] Services = Table.Select(row => (Type)row[1]).ToArray();

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_service_is_bound_once_in_its_place_as_one_shared_instance(int order, Type service, bool initialisable, bool eager)
    {
        // Only the descriptors are examined here, so an empty configuration is enough and no
        // provider is built from them.
        var bindings = new ServiceCollection();
        new Installer(new ConfigurationBuilder().Build()).InstallBindings(bindings);
        // The filter keeps order and duplicates, so the comparison with Services fails on a
        // missing, repeated or misplaced binding alike.
        var bound = bindings.Select(d => d.ServiceType).Where(t => Services.Contains(t)).ToList();

        Assert.Equal(Services, bound);
        // The table counts from 1 and IndexOf from 0: ApiClient is found at 0 and expected at 1.
        Assert.Equal(order, bound.IndexOf(service) + 1);
        Assert.Equal(ServiceLifetime.Singleton, bindings.Single(d => d.ServiceType == service).Lifetime);
        Assert.Same(_backend.Provider.GetRequiredService(service), _backend.Provider.GetRequiredService(service));
        // Compared by reference, because an IInitializable binding that made a second instance
        // would initialise an object nobody else uses.
        Assert.Equal(initialisable, _backend.Provider.GetServices<IInitializable>().Any(i => ReferenceEquals(i, _backend.Provider.GetRequiredService(service))));
        Assert.Equal(eager, Installer.EagerServices.Contains(service));
    }

    [Fact]
    public void The_eager_services_are_created_in_binding_order_after_what_they_stand_on_and_the_initialisable_ones_follow()
    {
        // The container as the game binds it, each of the table's services noting when it is made and,
        // for the initialisable ones, when it is initialised.
        var log = new List<string>();
        var services = new ServiceCollection();
        var http = new HttpRequestHelper(new HttpClient(new RecordingHandler()));
        services.AddSingleton(http);
        services.AddSingleton(sp => new PictureClient(http, sp.GetRequiredService<AppConstants>()));
        services.AddSingleton(new MainThread(null));
        services.AddSingleton<ISceneReloader>(new FakeBackend.CountingReloader());
        services.AddSilentAudioAndMemorySettings();
        new Installer(new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Backend:BaseUrl"] = FakeBackend.BaseUrl }).Build())
            .InstallBindings(services);
        // Each descriptor is replaced at its own index, so the binding order, on which the order
        // of the resolved initialisables depends, is unchanged.
        for (var i = 0; i < services.Count; i++)
        {
            // The factories below run long after the loop and need the descriptor as it was first
            // bound. Reading services[i] inside them would use the loop variable's final value.
            var bound = services[i];
            if (Services.Contains(bound.ServiceType))
            {
                services[i] = ServiceDescriptor.Singleton(bound.ServiceType, sp =>
                {
                    var made = Make(bound, sp);
                    // Logged only after Make returns, so whatever the constructor resolves is
                    // logged first. That is why UserProgressService appears before
                    // GameScenesService although it is bound two places later.
                    log.Add("made " + bound.ServiceType.Name);
                    return made;
                });
            }
            else if (bound.ServiceType == typeof(IInitializable))
            {
                services[i] = ServiceDescriptor.Singleton<IInitializable>(sp => new WatchedInitialisation((IInitializable)Make(bound, sp), log));
            }
        }

        using var provider = services.BuildServiceProvider();
        // Binding and building the provider must create none of the table's services; the log
        // begins with Start.
        Assert.Empty(log);
        Installer.Start(provider);

        // Asked for in binding order, a service is made once what it stands on is: the scenes need the
        // player's progress and the progress updater the bonus, so those are made just before them. Only
        // then is each initialisable one initialised, in binding order.
        string[] expected =
        [
            "made ApiClient", "made AuthService", "made ServerTimeService", "made GiftCodeService", "made BalanceService",
            "made IncomeUpgradesService", "made UserProgressService", "made GameScenesService", "made SoundStateService",
            "made TournamentService", "made RecordRestoreService", "made PostersService", "made BonusService", "made ProgressUpdater",
            "initialised BonusService", "initialised UserProgressService", "initialised TournamentService",
            "initialised RecordRestoreService", "initialised PostersService",
        ];
        Assert.Equal(expected, log);
    }

    /// <summary>
    /// Builds what a descriptor describes, whichever of its three forms it has: factory, ready
    /// instance or implementation type. It must be given the first descriptor, since the
    /// replacement's factory calls Make and would recurse without end.
    /// </summary>
    private static object Make(ServiceDescriptor bound, IServiceProvider sp) =>
        bound.ImplementationFactory?.Invoke(sp)
        ?? bound.ImplementationInstance
        ?? ActivatorUtilities.CreateInstance(sp, bound.ImplementationType!);

    /// <summary>
    /// Stands in front of an initialisable service and notes the call before passing it on. The
    /// name comes from the inner object, so the log shows which service the binding led to.
    /// </summary>
    private sealed class WatchedInitialisation(IInitializable inner, List<string> log) : IInitializable
    {
        public void Initialize()
        {
            log.Add("initialised " + inner.GetType().Name);
            inner.Initialize();
        }
    }

    [Fact]
    public async Task Initialize_runs_once_per_service()
    {
        _backend.Handler.On("/tournaments/", """{"data":null}""");

        // A service initialised twice would listen twice, and one signal would then cause two
        // reloads.
        _backend.Get<SignalBus>().Fire(new TournamentStartSignal());

        await Eventually.True(() => _backend.Handler.Requests.Count > 0, "the reload");
        // The wait above ends at the first request; this pause gives a second one time to appear
        // before the count is taken.
        await Task.Delay(50);
        Assert.Equal(1, _backend.Handler.Count("GET", "/tournaments/"));
    }

    [Fact]
    public void Configuration_fills_the_constants()
    {
        var constants = _backend.Get<AppConstants>();

        Assert.Equal(FakeBackend.BaseUrl, constants.BaseUrl);
        Assert.Equal(FakeBackend.BaseUrl + "/pusher/auth/", constants.PusherAuthUrl);
        // ApiClient must hold the container's own constants object, not an equal copy.
        Assert.Same(constants, _backend.Get<ApiClient>().Constants);
    }
}
