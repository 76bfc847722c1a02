/*
 * Checks how the balance service sends swipe reports while a dedicated loop thread plays the part
 * of the game's main thread. The constructor binds the backend's `MainThread` to that loop and
 * swaps in a reloader that notes the thread it was called on. Tests enter the loop through `Run`
 * or `RunAsync`, send reports from there, and hold or release HTTP answers through the handler's
 * gate. Most of them first log in and fetch the clock, because a report needs the server time
 * before it can go out.
 */
using System.Net;
using Banknotes.Backend;
using Banknotes.Backend.Services;
using Banknotes.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Tests.Backend;

/// <summary>
/// The swipe report leaves the frame loop at once: it is sent and answered on the thread pool, so the
/// loop's thread allocates nothing for it; a refusal still logs out and reloads on the loop's thread.
/// </summary>
public sealed class SwipeReportSendingTests : IDisposable
{
    /// <summary>
    /// The token here is the one a report must carry in its auth header after the login.
    /// </summary>
    private const string Login = """{"data":{"id":"7","type":"user","attributes":{"nickname":"N"}},"meta":{"token":"tok-1","centrifugo":"key"}}""";
    private const string Balance = """{"data":{"id":"w","type":"wallet","attributes":{"balance":10}}}""";

    private readonly MainThreadLoop _loop = new();
    /// <summary>
    /// Gets one entry per scene reload: true if it ran on the loop's thread. An empty list means
    /// that no reload happened.
    /// </summary>
    private readonly List<bool> _reloadsOnLoop = new();
    private readonly FakeBackend _backend;

    public SwipeReportSendingTests()
    {
        _backend = new FakeBackend(s =>
        {
            s.AddSingleton(new MainThread(_loop.Context));
            s.AddSingleton<ISceneReloader>(new RecordingReloader(_loop, _reloadsOnLoop));
        });
        _backend.Handler.On("POST /user/auth/", Login)
            .On("/common/time/", """{"date":"2030-01-01 00:00:00"}""")
            .On("POST /user/self/balance/", Balance);
    }

    private BalanceService Service => _backend.Get<BalanceService>();

    public void Dispose()
    {
        // The backend goes first, because its services hold the loop's context and may still post
        // to it.
        _backend.Dispose();
        _loop.Dispose();
    }

    private async Task LoggedInWithClock()
    {
        // Both calls run on the loop's thread, as they would in the game. Afterwards the server
        // time is known, so a report can leave without asking for it.
        await _loop.RunAsync(async () =>
        {
            await _backend.Get<AuthService>().Login(new OrderedFormFields { ["id"] = "1" });
            await _backend.Get<ServerTimeService>().GetServerNow();
        });
    }

    [Fact]
    public async Task A_report_allocates_nothing_on_the_calling_thread_once_warm()
    {
        await LoggedInWithClock();
        // Warm-up: the first reports make what is kept for the later ones.
        for (var i = 0; i < 3; i++)
        {
            await _loop.RunAsync(() => Service.ReportAnswered("4"));
        }

        // The allocation counter belongs to the current thread, so both readings and the send
        // between them must run on the loop's thread without an await. Work done on the thread
        // pool is not counted here.
        var allocated = await _loop.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Service.SendActionsCount("5");
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        // The send returns before the request is made, so the recorded requests can be read only
        // once the reports are answered.
        await _loop.RunAsync(() => Service.WhenReportsAnswered());

        Assert.Equal(0, allocated);
        // The last match is the measured report; the warm-up ones went to the same path.
        var last = _backend.Handler.Requests.Last(r => r.Method == "POST" && r.Url.AbsolutePath == "/user/self/balance/");
        Assert.Equal([("actions_count", "5"), ("timestamp", "1893456000")], MultipartFields.Parse(last.Body));
        Assert.Equal("tok-1", last.Headers[ApiClient.AuthTokenHeader]);
    }

    [Fact]
    public async Task A_report_held_by_the_network_does_not_hold_the_next()
    {
        await LoggedInWithClock();
        // With this option `SetResult` only schedules the waiting request instead of running it
        // inline on the test's thread.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _backend.Handler.Gate = gate.Task;
        await _loop.Run(() => { Service.SendActionsCount("1"); return true; });
        await Eventually.True(() => _backend.Handler.Count("POST", "/user/self/balance/") == 1, "the first report on the wire");
        // The first report already waits on the gate's task, so clearing the property frees later
        // requests only.
        _backend.Handler.Gate = null;

        await _loop.Run(() => { Service.SendActionsCount("2"); return true; });
        await Eventually.True(() => _backend.Handler.Count("POST", "/user/self/balance/") == 2, "the second report sent while the first waits");
        // `Run` hands back the task itself without waiting for it, unlike `RunAsync`. That makes
        // it possible to see it still open while the first report is held.
        var answered = await _loop.Run(() => Service.WhenReportsAnswered());
        Assert.False(answered.IsCompleted);

        gate.SetResult();
        await answered.WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// 401 and 403 count as a refusal of the login: the auth headers go and the scene reloads once.
    /// A 500 is only a failed report and leaves the player logged in.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.Unauthorized, true)]
    [InlineData(HttpStatusCode.Forbidden, true)]
    [InlineData(HttpStatusCode.InternalServerError, false)]
    public async Task A_refused_report_logs_out_and_reloads_on_the_loop_thread(HttpStatusCode status, bool refused)
    {
        await LoggedInWithClock();
        _backend.Handler.On("POST /user/self/balance/", "{}", status);

        await _loop.RunAsync(() => Service.ReportAnswered("3"));
        // Lets work already posted to the loop finish before the reload list is read.
        await _loop.Drain();

        Assert.Equal(refused, _backend.Get<AuthService>().AuthHeaders is null);
        Assert.Equal(refused ? [true] : [], _reloadsOnLoop);
    }

    [Fact]
    public async Task A_report_before_the_clock_answers_waits_for_it()
    {
        await _loop.RunAsync(() => _backend.Get<AuthService>().Login(new OrderedFormFields { ["id"] = "1" }));
        var clock = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The gate is closed after the login, so the next request, the clock's, is the one held.
        _backend.Handler.Gate = clock.Task;

        var answered = await _loop.Run(() =>
        {
            Service.SendActionsCount("6");
            return Service.WhenReportsAnswered();
        });
        // That nothing is sent cannot be polled for, so the test gives a wrongly early report a
        // short time to show up.
        await Task.Delay(100);
        Assert.Equal(0, _backend.Handler.Count("POST", "/user/self/balance/"));

        Assert.Equal(1, _backend.Handler.Count("GET", "/common/time/"));
        // The gate is opened for new requests before the clock is released, so the report that
        // follows is not held in turn.
        _backend.Handler.Gate = null;
        clock.SetResult();
        await answered.WaitAsync(TimeSpan.FromSeconds(10));
        var post = _backend.Handler.Requests.Single(r => r.Method == "POST" && r.Url.AbsolutePath == "/user/self/balance/");
        Assert.Equal([("actions_count", "6"), ("timestamp", "1893456000")], MultipartFields.Parse(post.Body));
    }

    private sealed class RecordingReloader(MainThreadLoop loop, List<bool> onLoop) : ISceneReloader
    {
        public void ReloadActiveScene() => onLoop.Add(loop.IsCurrent);
    }
}
