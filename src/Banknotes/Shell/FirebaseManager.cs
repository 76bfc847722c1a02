/*
 * Setup and events run as one chain on the main thread. Start begins the dependency check,
 * OnDependenciesChecked stores its result, and only an available status leads to
 * InitializeFirebase, which subscribes to the messaging events. A received token is posted to the
 * main thread and becomes a form, which Send holds until the login promise resolves. Callbacks
 * that arrive after destruction do nothing beyond recording or logging a result, and _subscribed
 * tells OnDestroy whether there are handlers to detach.
 */
using System.Globalization;
using Banknotes.Backend;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Banknotes.Shell;

/// <summary>
/// Sets up push messaging once its dependencies are available and registers the device's push token
/// with the backend once the player is logged in. Messages are only logged.
/// </summary>
public sealed class FirebaseManager : Behaviour
{
    private readonly ApiClient _apiClient;
    private readonly AuthService _authService;
    private readonly IPushMessaging _messaging;
    private readonly IDeviceIdentity _device;
    private readonly ILogger _logger;
    /// <summary>
    /// True from InitializeFirebase until OnDestroy; stays false when the check fails or ends after
    /// destruction.
    /// </summary>
    private bool _subscribed;

    /// <summary>The result of the last dependency check; "other unavailability" until one completes.</summary>
    internal DependencyStatus _dependencyStatus = DependencyStatus.UnavailableOther;

    public FirebaseManager(ApiClient apiClient, AuthService authService, IPushMessaging messaging, IDeviceIdentity device, ILogger<FirebaseManager> logger)
    {
        _apiClient = apiClient;
        _authService = authService;
        _messaging = messaging;
        _device = device;
        _logger = logger;
    }

    /// <summary>Sends of the registration, for those who wait on them (tests).</summary>
    public event Action<Task>? RegistrationSent;

    protected override void Start()
    {
        var main = World.MainThread;
        // With TaskContinuationOptions.None the continuation also runs for a failed or cancelled
        // check, so every ending reaches OnDependenciesChecked. It runs on the default scheduler,
        // hence the post back to the main thread.
        _messaging.CheckAndFixDependenciesAsync().ContinueWith(
            task => main.Post(_ => OnDependenciesChecked(task), null),
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            _messaging.MessageReceived -= OnMessageReceivedAnyThread;
            _messaging.TokenReceived -= OnTokenReceivedAnyThread;
        }
        _subscribed = false;
    }

    private void OnDependenciesChecked(Task<DependencyStatus> check)
    {
        // Reading Result of a failed or cancelled task would throw, so those endings count as
        // UnavailableOther and take the error branch below.
        _dependencyStatus = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        // The object may be destroyed while the check runs. Subscribing then would leave handlers
        // attached for good, since OnDestroy has already passed.
        if (IsDestroyed) return;
        if (_dependencyStatus == DependencyStatus.Available)
        {
            InitializeFirebase();
        }
        else
        {
            _logger.LogError("Could not resolve all Firebase dependencies: {Status}", _dependencyStatus);
        }
    }

    private void InitializeFirebase()
    {
        // Handlers are attached before permission is requested, so a token or message raised
        // during the request is not missed.
        _messaging.MessageReceived += OnMessageReceivedAnyThread;
        _messaging.TokenReceived += OnTokenReceivedAnyThread;
        _subscribed = true;
        DebugLog("Firebase Messaging Initialized");
        var main = World.MainThread;
        // The outcome is only logged: a refused or failed request neither detaches the handlers
        // nor stops a token from being registered.
        _messaging.RequestPermissionAsync().ContinueWith(
            task => main.Post(_ => LogTaskCompletion(task, "RequestPermissionAsync"), null),
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    /// <summary>Logs how <paramref name="task"/> ended under the name <paramref name="operation"/>; true when it completed well.</summary>
    public bool LogTaskCompletion(Task task, string operation)
    {
        // IsCompleted is also true for cancelled and faulted tasks, so those two are tested first;
        // otherwise they would be logged as completed.
        if (task.IsCanceled)
        {
            DebugLog(operation + " canceled.");
            return false;
        }
        if (task.IsFaulted)
        {
            DebugLog(operation + " encounted an error.");
            // Flatten unwraps nested aggregates, so each underlying error gets its own log entry.
            foreach (var error in task.Exception!.Flatten().InnerExceptions)
            {
                var prefix = error is PushMessagingException messaging ? string.Format(CultureInfo.InvariantCulture, "Error.{0}: ", messaging.ErrorCode) : "";
                DebugLog(prefix + error);
            }
            return false;
        }
        if (task.IsCompleted)
        {
            DebugLog(operation + " completed");
            return true;
        }
        // Reached only by a task that is still running; nothing is logged for it.
        return false;
    }

    public void DebugLog(string text) => _logger.LogInformation("{Text}", text);

    public void ToggleTokenOnInit()
    {
        var enabled = !_messaging.TokenRegistrationOnInitEnabled;
        _messaging.TokenRegistrationOnInitEnabled = enabled;
        DebugLog("Set TokenRegistrationOnInitEnabled to " + (enabled ? "True" : "False"));
    }

    public void OnMessageReceived(PushMessage message) => DebugLog("Received a new message");

    /// <summary>
    /// IsDestroyed is tested inside the posted callback, because the object can be destroyed
    /// between the post and its run.
    /// </summary>
    private void OnMessageReceivedAnyThread(PushMessage message) =>
        World.MainThread.Post(_ => { if (!IsDestroyed) OnMessageReceived(message); }, null);

    // The messaging service may raise its event on any thread; the registration is sent from the main one.
    private void OnTokenReceivedAnyThread(string token)
    {
        var main = World.MainThread;
        main.Post(_ => { if (!IsDestroyed) OnTokenReceived(token); }, null);
    }

    /// <summary>
    /// Each token received starts a registration of its own. The log records only that a token
    /// came, not its value. The offset is taken for the present moment, so daylight saving time
    /// counts.
    /// </summary>
    public void OnTokenReceived(string token)
    {
        DebugLog("Received Registration Token");
        var form = new OrderedFormFields
        {
            ["token"] = token,
            ["device_id"] = _device.DeviceId,
            ["timezone"] = TimeZoneHours(TimeZoneInfo.Local.GetUtcOffset(DateTime.Now)),
        };
        var send = Send(form);
        // Raised as soon as the send has started, usually before it ends; a subscriber learns the
        // outcome by awaiting the task.
        RegistrationSent?.Invoke(send);
    }

    private async Task Send(OrderedFormFields form)
    {
        // Holds the form until login; once the promise has resolved, later tokens pass straight
        // through. This await is outside the try, so a failed promise ends the task without the
        // debug entry below.
        await _authService._isLoggedPromise;
        DebugLog("IsLoggedPromise resolved");
        try
        {
            await _apiClient.Post(new RequestParams { Uri = "/devices/", Body = form });
            DebugLog("Send firebase token success");
        }
        catch (RequestErrorException e)
        {
            // Neither retried nor shown.
            _logger.LogDebug("push token registration failed: {Message}", e.Message);
            // Rethrown so that the task given to RegistrationSent ends as faulted rather than
            // looking like a success.
            throw;
        }
    }

    /// <summary>The whole hours of a UTC offset, minutes dropped: +5:30 gives "5", -3:30 gives "-3".</summary>
    public static string TimeZoneHours(TimeSpan offset) => offset.Hours.ToString(CultureInfo.InvariantCulture);
}
