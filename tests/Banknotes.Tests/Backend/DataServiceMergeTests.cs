/*
 * Exercises the progress and balance services, which keep one model object and merge later answers
 * and live signals into it, so that subscribers stay attached. Tests register a JSON answer, call
 * Get, then change the answer or fire a signal and compare the kept object with the values its
 * reactive properties emitted. The order matters: until a first answer has arrived there is no
 * model, and updates are dropped.
 */
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Backend.Signals;
using Banknotes.Tests.Support;
using R3;

namespace Banknotes.Tests.Backend;

/// <summary>Kept models: merges that notify once on a change and never on an identical answer.</summary>
public sealed class DataServiceMergeTests : IDisposable
{
    private readonly FakeBackend _backend = new();

    public void Dispose() => _backend.Dispose();

    private static string Progress(int progress, bool passed = false, int number = 1) =>
        "{\"data\":{\"id\":\"p\",\"type\":\"user-progress\",\"attributes\":{\"scene_progress\":" + progress
        + ",\"scene_number\":" + number + ",\"tutorial_passed\":" + (passed ? "true" : "false") + "}}}";

    /// <summary>
    /// The balance is inserted as raw JSON text, so a caller can pass a bare number or, with its
    /// own quotes, a string. The income sits in "included" and is tied to the wallet through the id
    /// "i".
    /// </summary>
    private static string Balance(string balance, int online, int action) =>
        """{"data":{"id":"w","type":"wallet","attributes":{"balance":""" + balance
        + """},"relationships":{"income":{"data":{"type":"income","id":"i"}}}},"included":[{"id":"i","type":"income","attributes":{"online_income":"""
        + online + ",\"action_income\":" + action + "}}]}";

    /// <summary>
    /// A ReactiveProperty emits its current value on subscription, so the list starts with the
    /// value held at that moment, followed by later notifications.
    /// </summary>
    private static List<T> Record<T>(ReactiveProperty<T> property)
    {
        var seen = new List<T>();
        property.Subscribe(seen.Add);
        return seen;
    }

    [Fact]
    public async Task Progress_merges_into_the_first_model_and_notifies_only_changes()
    {
        var service = _backend.Get<UserProgressService>();
        _backend.Handler.On("/user/self/progress/", Progress(3));
        var first = await service.Get();
        var seen = Record(first.ReactiveSceneProgress);

        // The answer is identical here, so this call must add nothing to the recorded values; the
        // 5 comes from the changed answer after it.
        var same = await service.Get();
        _backend.Handler.On("/user/self/progress/", Progress(5, passed: true, number: 2));
        var changed = await service.Get();

        Assert.Same(first, same);
        Assert.Same(first, changed);
        Assert.Equal([3, 5], seen);
        Assert.True(first.TutorialPassed);
        Assert.Equal(2, first.SceneNumber);
        Assert.Same(first, await service.GetWithCache());
    }

    [Fact]
    public async Task A_null_attribute_merges_as_zero()
    {
        var service = _backend.Get<UserProgressService>();
        _backend.Handler.On("/user/self/progress/", Progress(4));
        var kept = await service.Get();
        // An explicit null overwrites the stored 4 with 0 rather than leaving the old value in
        // place.
        _backend.Handler.On("/user/self/progress/", """{"data":{"id":"p","type":"x","attributes":{"scene_progress":null}}}""");

        await service.Get();

        Assert.Equal(0, kept.SceneProgress);
    }

    [Fact]
    public async Task GetWithCache_before_the_answer_sends_one_request_and_keeps_a_failure()
    {
        var service = _backend.Get<UserProgressService>();
        var gate = new TaskCompletionSource();
        // Holding the answer back keeps the first request pending while the second call is made,
        // so the two calls must share one task.
        _backend.Handler.Gate = gate.Task;
        _backend.Handler.On("/user/self/progress/", "{}", System.Net.HttpStatusCode.InternalServerError);

        var a = service.GetWithCache();
        var b = service.GetWithCache();
        gate.SetResult();

        Assert.Same(a, b);
        await Assert.ThrowsAnyAsync<Exception>(() => a);
        // A call after the failure gets the stored failure again; the request count below proves
        // that nothing new was sent.
        await Assert.ThrowsAnyAsync<Exception>(() => service.GetWithCache());
        Assert.Equal(1, _backend.Handler.Count("GET", "/user/self/progress/"));
    }

    // stored progress, signal progress, signal scene, current scene -> expected progress, expected Id
    [Theory]
    [InlineData(7, 5, "s1", null, 7, "p")]
    [InlineData(7, 8, "s1", null, 8, "s1")]
    [InlineData(7, 0, "s1", null, 0, "s1")]
    [InlineData(0, 0, "s2", null, 0, "s2")]
    [InlineData(7, 7, "s1", null, 7, "p")]
    [InlineData(2, 9, "old", "new", 2, "p")]
    [InlineData(2, 0, "old", "new", 0, "old")]
    [InlineData(2, 3, "new", "new", 3, "new")]
    public async Task Scene_updates_raise_reset_or_are_ignored(int stored, int progress, string sceneId, string? currentScene, int expected, string expectedId)
    {
        var service = _backend.Get<UserProgressService>();
        // Rows without a current scene leave the service's own lookup in place.
        if (currentScene != null)
        {
            service._currentSceneId = () => currentScene;
        }

        _backend.Handler.On("/user/self/progress/", Progress(stored));
        var kept = await service.Get();

        // The service was fetched and loaded before this, so it is already listening and has a
        // model to update.
        _backend.Get<SignalBus>().Fire(new SceneUpdateSignal { sceneId = sceneId, sceneProgress = progress, sceneCompleted = false });

        // A higher value raises progress, so 7 and 8 give 8. Zero resets even for another scene: 2
        // and 0 from "old" give 0. A nonzero value for a scene that is not current is ignored, so
        // 9 from "old" leaves 2.
        Assert.Equal(expected, kept.SceneProgress);
        // The Id shows whether the signal was applied: an equal value (7 and 7) leaves "p", while
        // a reset from 0 to 0 still takes over the scene's id.
        Assert.Equal(expectedId, kept.Id);
    }

    [Fact]
    public void A_scene_update_before_the_first_answer_does_nothing()
    {
        var service = _backend.Get<UserProgressService>();

        _backend.Get<SignalBus>().Fire(new SceneUpdateSignal { sceneId = "1", sceneProgress = 4 });
        service.ResetProgress();

        Assert.Null(service._data);
    }

    [Fact]
    public async Task Balance_merges_keep_wallet_and_income_objects_and_notify_once()
    {
        var service = _backend.Get<BalanceService>();
        _backend.Handler.On("/user/self/balance/", Balance("10.5", 1, 2));
        var kept = await service.Get();
        var income = kept.Income!;
        var balances = Record(kept.Wallet!.ReactiveBalance);
        var online = Record(income.ReactiveOnlineIncome);

        await service.Get();
        // The quoted balance has 19 digits, more than a double can hold exactly, so the value
        // survives only if it is read as a decimal.
        _backend.Handler.On("/user/self/balance/", Balance("\"99999999999999999.99\"", 3, 2));
        await service.Get();
        // Repeats the balance just merged, so the list below must not gain a third entry.
        service.UpdateWallet(new WalletModel { Balance = 99999999999999999.99m });

        Assert.Equal([10.5m, 99999999999999999.99m], balances);
        Assert.Equal([1, 3], online);
        // Subscribers hold on to these objects, so a merge that replaced the income would leave
        // them listening to a dead one.
        Assert.Same(income, kept.Wallet.Income);
        Assert.Same(income, service._data!.Income);
    }

    [Fact]
    public async Task Updates_before_the_first_answer_change_nothing_and_a_missing_income_is_guarded()
    {
        var service = _backend.Get<BalanceService>();
        Assert.Null(service.UpdateIncome(new IncomeModel { OnlineIncome = 1 }));
        Assert.Null(service.UpdateWallet(new WalletModel { Balance = 1 }));

        // The relationship names the id "gone", but nothing is included under it, so Income
        // resolves to null.
        _backend.Handler.On("/user/self/balance/", """{"data":{"id":"w","type":"wallet","attributes":{"balance":5},"relationships":{"income":{"data":{"type":"income","id":"gone"}}}}}""");
        var kept = await service.Get();
        Assert.Null(kept.Income);
        // The second answer makes the service merge while the kept model has no income, which must
        // not throw.
        await service.Get();

        Assert.Equal(5m, kept.Wallet!.Balance);
    }

    [Fact]
    public async Task Actions_report_sends_count_then_timestamp_as_multipart()
    {
        // The timestamp in the form derives from this server date: 2030-01-01 00:00:00 read as UTC
        // is 1893456000 Unix seconds.
        _backend.Handler.On("/common/time/", """{"date":"2030-01-01 00:00:00"}""")
            .On("/user/self/balance/", Balance("1", 1, 1));

        await _backend.Get<BalanceService>().ReportAnswered("17");

        var post = _backend.Handler.Requests.Single(r => r.Method == "POST");
        Assert.StartsWith("multipart/form-data", post.ContentType);
        Assert.Equal([("actions_count", "17"), ("timestamp", "1893456000")], MultipartFields.Parse(post.Body));
        // Reporting does not load the balance model; that is left to Get.
        Assert.Null(_backend.Get<BalanceService>()._data);
    }
}
