using System.Collections.Concurrent;
using Banknotes.Backend;
using Banknotes.Backend.Realtime;
using Banknotes.Backend.Services;
using Banknotes.Backend.Signals;
using Banknotes.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Xunit.Abstractions;

namespace Banknotes.Tests.Backend;

/// <summary>The local backend failing a tenth of its requests and dropping a tenth of its sockets.</summary>
public sealed class FaultyBackendFixture : IAsyncLifetime
{
    public BackendFixture Backend { get; } = new();

    public async Task InitializeAsync()
    {
        Backend.Options.Faults.ServerErrorShare = 0.1;
        Backend.Options.Faults.DroppedSocketShare = 0.1;
        await Backend.InitializeAsync();
    }

    public Task DisposeAsync() => Backend.DisposeAsync();
}

/// <summary>A player swiping against a faulty backend: the live channel keeps up and the scene fills.</summary>
public sealed class FaultyBackendGameTests(FaultyBackendFixture faulty, ITestOutputHelper output) : IClassFixture<FaultyBackendFixture>
{
    private const int SwipesPerReport = 5;

    // A failed request is what the player meets as an error; the game then tries again.
    private static async Task<T> Again<T>(Func<Task<T>> request)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await request();
            }
            catch (RequestErrorException) when (attempt < 30)
            {
            }
            catch (System.Text.Json.JsonException) when (attempt < 30)
            {
            }
        }
    }

    [Fact]
    public async Task Swiping_through_a_scene_keeps_the_private_channel_subscribed_and_the_scene_filling()
    {
        var fixture = faulty.Backend;
        var client = await Again(() => fixture.CreateClientAsync());
        await using var _ = client;
        await Again(() => client.LoginAsync("faulty-" + Guid.NewGuid().ToString("N")[..8]));
        fixture.Server.Testing.PassTutorial(client.UserId);
        var progress = client.Get<UserProgressService>();
        var bus = client.Get<SignalBus>();
        var updates = new ConcurrentQueue<SceneUpdateSignal>();
        bus.Subscribe<SceneUpdateSignal>(updates.Enqueue);
        var manager = ActivatorUtilities.CreateInstance<PusherManager>(client.Provider);
        var errors = new ConcurrentQueue<string>();
        var drops = 0;
        int required = 0;
        await client.RunAsync(async () =>
        {
            // The scenes start from the cached progress promise, failed or not: load it until it holds an answer.
            await Again(() => progress.Get());
            await Again(async () => { await client.Get<GameScenesService>().InitScenes(); return true; });
            required = client.Get<GameScenesService>().CurrentGameScene.Value!.Scene!.ActionsRequired;
            await manager.Init();
            manager._pusher!.Error += (_, e) => errors.Enqueue(e.Message);
            manager._pusher.Disconnected += _ => Interlocked.Increment(ref drops);
        });
        var channel = "private-client-" + client.UserId;
        await Eventually.True(() => manager._pusher!.GetChannel(channel)!.IsSubscribed, "the private channel");

        // Report swipes as the game does, while sampling whether the private channel is subscribed.
        var samples = 0;
        var subscribed = 0;
        var reports = 0;
        var failedReports = 0;
        var until = DateTime.UtcNow.AddSeconds(90);
        while (updates.LastOrDefault() is not { } last || last.sceneProgress < required && !last.sceneCompleted)
        {
            Assert.True(DateTime.UtcNow < until, $"the scene stopped filling at {updates.LastOrDefault()?.sceneProgress} of {required}");
            try
            {
                reports++;
                await client.RunAsync(() => client.Get<BalanceService>().ReportAnswered(SwipesPerReport.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
            catch (RequestErrorException)
            {
                failedReports++;
            }

            for (var i = 0; i < 4; i++)
            {
                samples++;
                subscribed += manager._pusher!.GetChannel(channel)!.IsSubscribed ? 1 : 0;
                await Task.Delay(25);
            }
        }

        var refusedAuth = errors.Count(e => e.StartsWith("Authorisation", StringComparison.Ordinal));
        output.WriteLine($"{reports} reports ({failedReports} failed), {updates.Count} scene updates, {drops} dropped connections, " +
            $"{refusedAuth} refused authorisations, private channel subscribed in {subscribed * 100 / Math.Max(1, samples)}% of {samples} samples");

        // The live channel carried the scene to its end, and is subscribed again after the last fault.
        Assert.True(updates.Last().sceneProgress >= required || updates.Last().sceneCompleted);
        await Eventually.True(() => manager._pusher!.GetChannel(channel)!.IsSubscribed, "the private channel after the run", 15);
        Assert.Equal(ConnectionState.Connected, manager._pusher!.State);
        await manager.Shutdown();
    }
}
