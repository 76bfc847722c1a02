using Banknotes.Backend;
using Banknotes.Backend.Services;
using Banknotes.Backend.Signals;
using Banknotes.Tests.Support;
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

    [Fact]
    public void Initialisable_services_are_shared_and_listed_in_binding_order()
    {
        var order = _backend.Provider.GetServices<IInitializable>().Select(s => s.GetType().Name);

        Assert.Equal(["BonusService", "UserProgressService", "TournamentService", "RecordRestoreService", "PostersService"], order);
        Assert.Same(_backend.Get<BonusService>(), _backend.Provider.GetServices<IInitializable>().First());
        Assert.All(Installer.EagerServices, t => Assert.Same(_backend.Provider.GetRequiredService(t), _backend.Provider.GetRequiredService(t)));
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
