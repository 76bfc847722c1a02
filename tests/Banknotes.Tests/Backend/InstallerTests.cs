using Banknotes.Backend;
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
    private readonly FakeBackend _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void The_seven_signals_are_declared_on_one_bus()
    {
        var bus = _backend.Get<SignalBus>();

        Assert.True(bus.IsDeclared<BonusProgressSignal>() && bus.IsDeclared<SceneUpdateSignal>() && bus.IsDeclared<UserTodaysScoreSignal>()
            && bus.IsDeclared<TextSignal>() && bus.IsDeclared<TournamentStartSignal>() && bus.IsDeclared<TournamentEndSignal>()
            && bus.IsDeclared<RequestBannersSignal>());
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

    private static readonly Type[] Services = Table.Select(row => (Type)row[1]).ToArray();

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_service_is_bound_once_in_its_place_as_one_shared_instance(int order, Type service, bool initialisable, bool eager)
    {
        var bindings = new ServiceCollection();
        new Installer(new ConfigurationBuilder().Build()).InstallBindings(bindings);
        var bound = bindings.Select(d => d.ServiceType).Where(t => Services.Contains(t)).ToList();

        Assert.Equal(Services, bound);
        Assert.Equal(order, bound.IndexOf(service) + 1);
        Assert.Equal(ServiceLifetime.Singleton, bindings.Single(d => d.ServiceType == service).Lifetime);
        Assert.Same(_backend.Provider.GetRequiredService(service), _backend.Provider.GetRequiredService(service));
        Assert.Equal(initialisable, _backend.Provider.GetServices<IInitializable>().Any(i => ReferenceEquals(i, _backend.Provider.GetRequiredService(service))));
        Assert.Equal(eager, Installer.EagerServices.Contains(service));
    }

    [Fact]
    public void The_eager_services_are_created_in_binding_order_and_the_initialisable_ones_follow_it()
    {
        Assert.Equal(Table.Where(row => (bool)row[3]).Select(row => (Type)row[1]), Installer.EagerServices);
        Assert.Equal(
            Table.Where(row => (bool)row[2]).Select(row => (Type)row[1]),
            _backend.Provider.GetServices<IInitializable>().Select(i => i.GetType()));
    }

    [Fact]
    public async Task Initialize_runs_once_per_service()
    {
        _backend.Handler.On("/tournaments/", """{"data":null}""");

        _backend.Get<SignalBus>().Fire(new TournamentStartSignal());

        await Eventually.True(() => _backend.Handler.Requests.Count > 0, "the reload");
        await Task.Delay(50);
        Assert.Equal(1, _backend.Handler.Count("GET", "/tournaments/"));
    }

    [Fact]
    public void Configuration_fills_the_constants()
    {
        var constants = _backend.Get<AppConstants>();

        Assert.Equal(FakeBackend.BaseUrl, constants.BaseUrl);
        Assert.Equal(FakeBackend.BaseUrl + "/pusher/auth/", constants.PusherAuthUrl);
        Assert.Same(constants, _backend.Get<ApiClient>().Constants);
    }
}
