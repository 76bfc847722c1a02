/*
 * Runs FirebaseManager in a headless host against a fake messaging service and compares its log
 * lines, its stored dependency status and its subscriptions. Start wires the services, loads a
 * scene holding the manager and returns once the first lines are logged. The fake's dependency
 * status and permission task are set when it is made, and they decide which path the manager
 * takes. Replies and messages can come from pool threads, so the tests wait for a log line before
 * they assert.
 */
using Banknotes.Backend;
using Banknotes.Backend.Http;
using Banknotes.Engine.Hosting;
using Banknotes.Engine.Platform;
using Banknotes.Shell;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Banknotes.Tests.Shell;

/// <summary>Push messaging's start: the dependency check, the permission request and its outcome, messages.</summary>
public class PushMessagingTests
{
    private sealed class FakeMessaging : IPushMessaging
    {
        public DependencyStatus Dependencies { get; init; } = DependencyStatus.Available;
        public Func<Task> Permission { get; init; } = () => Task.CompletedTask;
        public int TokenListeners { get; private set; }
        public int MessageListeners { get; private set; }
        public bool TokenRegistrationOnInitEnabled { get; set; }

        private Action<PushMessage>? _messages;

        /// <summary>
        /// Listeners are counted but not kept, since no test here sends a token.
        /// </summary>
        public event Action<string>? TokenReceived
        {
            add => TokenListeners++;
            remove => TokenListeners--;
        }

        public event Action<PushMessage>? MessageReceived
        {
            add { _messages += value; MessageListeners++; }
            remove { _messages -= value; MessageListeners--; }
        }

        /// <summary>
        /// The handler is called on a pool thread, outside the game loop, so the test has to wait
        /// for its effect.
        /// </summary>
        public void Send(PushMessage message) => ThreadPool.QueueUserWorkItem(_ => _messages?.Invoke(message));

        public Task<DependencyStatus> CheckAndFixDependenciesAsync(CancellationToken cancellationToken = default) =>
            Task.Run(() => Dependencies, cancellationToken);

        /// <summary>
        /// The delegate runs at the time of the request, so each test chooses how the returned task
        /// ends.
        /// </summary>
        public Task RequestPermissionAsync(CancellationToken cancellationToken = default) => Permission();

        public Task<string> GetTokenAsync(CancellationToken cancellationToken = default) => Task.FromResult("token");
    }

    private sealed class FixedDevice : IDeviceIdentity
    {
        public string DeviceId => "device";
    }

    /// <summary>
    /// The log holds the manager's first line on return, but a slow permission outcome may still be
    /// due, so the callers wait for that themselves.
    /// </summary>
    private static (HeadlessHost Host, FirebaseManager Manager, LogRecorder Log) Start(FakeMessaging messaging)
    {
        var log = new LogRecorder();
        var host = new HeadlessHost(s =>
        {
            // The recorder takes the manager's own category and nothing else, which lets the tests
            // compare the whole log line by line.
            s.AddLogging(b => b.AddProvider(log).AddFilter<LogRecorder>((category, _) => category == typeof(FirebaseManager).FullName));
            s.AddSingleton<IPushMessaging>(messaging);
            s.AddSingleton<IDeviceIdentity, FixedDevice>();
            // The client points at the local machine, and no test here waits for an answer from
            // it.
            s.AddSingleton(new ApiClient(new HttpRequestHelper(), new AppConstants("http://127.0.0.1:9")));
            s.AddSingleton(sp => new AuthService(sp.GetRequiredService<ApiClient>()));
        });
        FirebaseManager? manager = null;
        host.World.Scenes.Register("Push", scene => manager = scene.Root.AddBehaviour<FirebaseManager>());
        host.World.Scenes.LoadNow("Push");
        // "Firebase" occurs in both the initialised line and the unresolved dependencies line, so
        // this wait ends on either path.
        host.RunUntil(() => log.Has("Firebase") || log.Has("RequestPermissionAsync"), "the manager's first log line", 2);
        // The extra time lets further lines arrive, so a log that should stop at one line is
        // really tested for it.
        host.RunFor(0.2f);
        return (host, manager!, log);
    }

    [Fact]
    public void Available_dependencies_initialise_messaging_and_a_granted_permission_logs_completed()
    {
        var messaging = new FakeMessaging();
        var (host, manager, log) = Start(messaging);
        using var _ = host;
        host.RunUntil(() => log.Has("RequestPermissionAsync completed"), "the permission", 5);

        Assert.Equal(DependencyStatus.Available, manager._dependencyStatus);
        // Order matters: the permission outcome must come after the initialisation line.
        Assert.Equal(["Firebase Messaging Initialized", "RequestPermissionAsync completed"], log.Lines);
        Assert.Equal((1, 1), (messaging.TokenListeners, messaging.MessageListeners));

        messaging.Send(new PushMessage("sender", new Dictionary<string, string>()));
        host.RunUntil(() => log.Has("Received a new message"), "the message", 5);
        Assert.Single(log.Lines, l => l == "Received a new message");

        // Destroying the node has to remove both handlers; the counts are read after a step has
        // let the removal run.
        Banknotes.Engine.Nodes.Node.Destroy(manager.Node);
        host.Step();
        Assert.Equal((0, 0), (messaging.TokenListeners, messaging.MessageListeners));
    }

    [Fact]
    public void Unavailable_dependencies_log_their_status_and_subscribe_nothing()
    {
        var messaging = new FakeMessaging { Dependencies = DependencyStatus.UnavailableUpdaterequired };
        var (host, manager, log) = Start(messaging);
        using var _ = host;

        Assert.Equal(DependencyStatus.UnavailableUpdaterequired, manager._dependencyStatus);
        Assert.Equal(["Could not resolve all Firebase dependencies: UnavailableUpdaterequired"], log.Lines);
        // The start ends before the subscriptions when dependencies are missing, so nothing has to
        // be removed later.
        Assert.Equal((0, 0), (messaging.TokenListeners, messaging.MessageListeners));
    }

    /// <summary>
    /// The refused case packs two exceptions into one AggregateException and expects a line for
    /// each. The messaging one carries an error code and gets the "Error.NoAccess: " prefix; the
    /// other has no code and is logged as type and message.
    /// </summary>
    public static TheoryData<string, Func<Task>, string[]> Outcomes => new()
    {
        { "cancelled", () => Task.FromCanceled(new CancellationToken(true)), ["RequestPermissionAsync canceled."] },
        {
            "refused",
            () => Task.FromException(new AggregateException(
                new PushMessagingException(MessagingError.NoAccess, "denied"),
                new InvalidOperationException("other"))),
            ["RequestPermissionAsync encounted an error.", "Error.NoAccess: " + typeof(PushMessagingException).FullName + ": denied", typeof(InvalidOperationException).FullName + ": other"]
        },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_permission_request_that_does_not_complete_is_only_logged(string what, Func<Task> permission, string[] lines)
    {
        var (host, _, log) = Start(new FakeMessaging { Permission = permission });
        using var _h = host;
        // One initialisation line comes before the outcome, so the refused case waits for 1 + 3 =
        // 4 lines and the cancelled one for 2.
        host.RunUntil(() => log.Lines.Count >= 1 + lines.Length, what + ": its log lines", 5);

        Assert.True(log.Lines.Count > 0, what);
        Assert.Equal(["Firebase Messaging Initialized", .. lines], log.Lines);
    }
}
