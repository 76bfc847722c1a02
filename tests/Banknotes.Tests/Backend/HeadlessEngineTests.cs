/*
 * Runs one player's session through the headless engine against the backend fixture: login, first
 * reads, live events, a focus change and a refused session. Run and Until drive the game from the
 * test's own thread, which serves as the main thread, so the test is a plain synchronous method.
 * Later steps build on earlier ones: progress counts up across reports, and the scene loaded for
 * the live connection is the one reloaded at the end.
 */
using Banknotes.Backend;
using Banknotes.Backend.Realtime;
using Banknotes.Backend.Services;
using Banknotes.Engine.Nodes;
using Banknotes.Tests.Support;
using R3;

namespace Banknotes.Tests.Backend;

/// <summary>The backend inside the headless engine: the frame loop's main thread, the scene component, focus and reload.</summary>
public sealed class HeadlessEngineTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    [Fact]
    public void A_new_player_logs_in_reads_every_service_and_receives_live_events_on_the_main_thread()
    {
        using var game = new HeadlessGame(fixture);
        // A fresh random name gives a new player, so the progress counts below can start from
        // zero.
        var login = game.Login("headless-" + Guid.NewGuid().ToString("N")[..8]);
        var progress = game.Get<UserProgressService>();
        var scenes = game.Get<GameScenesService>();
        var mainThread = Environment.CurrentManagedThreadId;
        var notifiedOn = new List<(int Value, int Thread)>();

        game.Run(async () =>
        {
            await scenes.InitScenes();
            (await progress.GetWithCache()).ReactiveSceneProgress.Subscribe(v => notifiedOn.Add((v, Environment.CurrentManagedThreadId)));
            await game.Get<BalanceService>().GetWithCache();
            await game.Get<BonusService>().GetBonusItemsWithCache();
            await game.Get<IncomeUpgradesService>().GetIncomeUpgradesWithCache();
            await game.Get<TournamentService>().GetWithCache();
            await game.Get<PostersService>().GetPosterPopupWithCache();
            await game.Get<RecordRestoreService>().GetRestoreRectordStateWithCache();
        });

        PusherManager? manager = null;
        // The lambda runs again whenever the scene is loaded, so a reload points "manager" at a
        // new component.
        game.Host.World.Scenes.Register("Main", scene => manager = new Node("pusher", scene.Root).AddBehaviour<PusherManager>());
        game.Host.World.Scenes.LoadNow("Main");
        // Reporting has to wait for the subscription, because the progress below is awaited as a
        // live event and not fetched again.
        game.Until(() => manager?._pusher?.GetChannel("private-client-" + login.Data!.Id)?.IsSubscribed == true, "the private channel");

        game.Run(() => game.Get<BalanceService>().ReportAnswered("4"));
        game.Until(() => progress._data!.SceneProgress == 4, "the server's scene progress");

        // The 0 is emitted on subscription and the 4 by the event; both must arrive on the main
        // thread.
        Assert.Equal([(0, mainThread), (4, mainThread)], notifiedOn);

        // Losing and regaining focus builds a fresh connection that still delivers.
        var first = manager!._pusher!;
        game.Host.World.NotifyFocus(false);
        game.Host.World.NotifyFocus(true);
        game.Until(() => manager._pusher != first && manager._pusher!.State == ConnectionState.Connected
            && manager._pusher.GetChannel("private-client-" + login.Data!.Id)!.IsSubscribed, "the new connection");
        // The replaced connection must be closed, or the player would go on receiving events
        // twice.
        Assert.Equal(ConnectionState.Disconnected, first.State);
        game.Run(() => game.Get<BalanceService>().ReportAnswered("2"));
        // Progress adds up: 4 from the first report plus 2 gives 6.
        game.Until(() => progress._data!.SceneProgress == 6, "progress over the new connection");

        // A refused session reloads the active scene, which takes the old connection down.
        var connection = manager._pusher!;
        // Broke swaps in an invalid token, so the next request is refused, which clears the
        // headers and triggers the reload.
        game.Get<AuthService>().Broke();
        Assert.Throws<RequestErrorException>(() => game.Run(() => progress.Get()));
        game.Until(() => connection.State == ConnectionState.Disconnected, "the reload's shutdown");
        Assert.Null(game.Get<AuthService>().AuthHeaders);
    }
}
