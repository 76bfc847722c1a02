/*
 * Runs the start scene as one chain of awaited steps: sign-in, backend login, gift-code check,
 * then either the gift page or _completeAuth, which prepares the scenes and ends in the greeting
 * or the game scene. Start begins the chain by itself when consent is already stored; otherwise a
 * button click does. Run starts each chain, keeps it in Current and logs unexpected failures. A
 * step that must stop the flow throws what _displayError returns, so the steps after it do not
 * run. The install referrer arrives separately through a callback and only fills the address sent
 * with the login.
 */
using System.Numerics;
using Banknotes.Backend;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Storage;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;
using Microsoft.Extensions.Logging;

namespace Banknotes.Shell;

/// <summary>
/// The start scene's controller: consent, sign-in, backend login, a pending gift page, the greeting
/// settings and the scene lists, then the hand-over to the greeting or the pre-loaded game scene.
/// </summary>
public sealed class AppStartup : Behaviour
{
    public const string PolicyAcceptedKey = "POLICY_ACCEPTED";
    public const string GoHelpBroloEvent = "GoHelpBrolo";
    private const string App = "<color=#5cc3ff>App</color>";

    // Set on the scene.
    internal Toggle checkbox = null!;
    internal Button acceptPrivatePolicyBtn = null!;
    internal Node privacyPolicy = null!;
    internal InputField input = null!;
    internal Node errors = null!;
    internal Loader loader = null!;
    internal SceneLoader _sceneLoader = null!;
    internal HelpBrolo helpBrolo = null!;
    internal Node parentObject = null!;

    private readonly AuthService _authService;
    private readonly GiftCodeService _giftCodeService;
    private readonly ApiClient _apiClient;
    private readonly GameScenesService _gameScenesService;
    private readonly ISignIn _signIn;
    private readonly IInstallReferrer _installReferrer;
    private readonly INetworkReachability _network;
    private readonly IWebViewFactory _webViews;
    private readonly ISettingsStore _settings;
    private readonly SceneManager _scenes;
    private readonly GameEvents _events;
    private readonly AppConstants _constants;
    private readonly StartOptions _options;
    private readonly ILogger _logger;
    internal readonly SignInConfiguration _signInConfiguration;

    /// <summary>
    /// Stays a single space until the referrer callback delivers an address. The login reads it
    /// only when it builds its parameters, so a callback that comes later has no effect on that
    /// login.
    /// </summary>
    private string _installReferrerUrl = " ";
    private IWebView? _giftWebView;

    public AppStartup(
        AuthService authService,
        GiftCodeService giftCodeService,
        ApiClient apiClient,
        GameScenesService gameScenesService,
        ISignIn signIn,
        IInstallReferrer installReferrer,
        INetworkReachability network,
        IWebViewFactory webViews,
        ISettingsStore settings,
        SceneManager scenes,
        GameEvents events,
        AppConstants constants,
        StartOptions options,
        ILogger<AppStartup> logger)
    {
        _authService = authService;
        _giftCodeService = giftCodeService;
        _apiClient = apiClient;
        _gameScenesService = gameScenesService;
        _signIn = signIn;
        _installReferrer = installReferrer;
        _network = network;
        _webViews = webViews;
        _settings = settings;
        _scenes = scenes;
        _events = events;
        _constants = constants;
        _options = options;
        _logger = logger;
        _signInConfiguration = new SignInConfiguration { WebClientId = constants.GoogleWebClientId, RequestIdToken = true };
    }

    /// <summary>The last step chain started by the flow; tests await it.</summary>
    public Task Current { get; private set; } = Task.CompletedTask;

    /// <summary>The gift page's view, once a gift code has opened it.</summary>
    public IWebView? GiftWebView => _giftWebView;

    protected override void Start()
    {
        _sceneLoader.Load();
        _logger.LogInformation("{App}: Start", App);
        acceptPrivatePolicyBtn.OnClick.AddListener(GoogleLogin);
        _scenes.BackPressed += OnBack;
        // The greeting's node is switched on only through this event, which _goHelpBrolo raises
        // once the bar is complete. The subscription goes to Disposables, while the BackPressed
        // handler is removed by hand in OnDestroy.
        Disposables.Add(_events.Subscribe(GoHelpBroloEvent, () => helpBrolo.Node.SetActive(true)));

        // Only the presence of the key counts, not the user id stored under it. The consent panel
        // and the input are then scaled to nothing and sign-in starts without a click.
        if (_settings.HasKey(PolicyAcceptedKey))
        {
            privacyPolicy.Rect.LocalScale = Vector2.Zero;
            input.Rect.LocalScale = Vector2.Zero;
            GoogleLogin();
        }

        // The answer is posted to the main thread, and the destroyed check runs there, at the
        // moment of handling, so an answer that comes after the scene has gone is dropped.
        _installReferrer.GetReferrerDetails(details => World.MainThread.Post(_ => { if (!IsDestroyed) OnReferrerDetails(details); }, null));
    }

    protected override void OnDestroy()
    {
        _scenes.BackPressed -= OnBack;
        _giftWebView?.Dispose();
        _giftWebView = null;
    }

    private void OnReferrerDetails(InstallReferrerDetails details)
    {
        _logger.LogInformation("Install referrer details received!");
        // With an error the method stops here and the address keeps its initial blank, so the
        // login still goes out, just without a referrer.
        if (details.Error is { } error)
        {
            _logger.LogError("Error occurred!");
            if (error.Exception is { } exception)
                _logger.LogError("Exception message: {Message}", exception.Message);
            _logger.LogError("Response code: {Code}", error.ResponseCode);
            return;
        }

        if (details.InstallReferrer is { } referrer)
        {
            _logger.LogInformation("Install referrer: {Referrer}", referrer);
            _installReferrerUrl = InstallReferrerAddress.Build(_options.PackageId, referrer);
            _logger.LogInformation("{Address}", _installReferrerUrl);
        }

        LogDetail("Referrer click timestamp: ", details.ReferrerClickTimestampSeconds);
        LogDetail("Install begin timestamp: ", details.InstallBeginTimestampSeconds);
        LogDetail("Referrer click server timestamp: ", details.ReferrerClickTimestampServerSeconds);
        LogDetail("Install begin server timestamp: ", details.InstallBeginTimestampServerSeconds);
        LogDetail("Install version: ", details.InstallVersion);
        LogDetail("Google Play instant: ", details.GooglePlayInstant is { } instant ? (instant ? "True" : "False") : null);
    }

    private void LogDetail(string label, object? value)
    {
        // An absent detail leaves no line in the log. The invariant culture keeps numbers and
        // times in the same form on every device.
        if (value is not null)
            _logger.LogInformation("{Label}{Value}", label, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    public void GoogleLogin()
    {
        _network.StartCheck();
        // The configuration is set only while there is none, so a second click reuses the one
        // already in place.
        if (_signIn.Configuration is null)
        {
            _signIn.Configuration = _signInConfiguration;
            _signIn.Configuration.UseGameSignIn = false;
            _signIn.Configuration.RequestIdToken = true;
        }
        Run(SignInAndLogin());
    }

    /// <summary>
    /// Waits for the sign-in to end in any way and swallows the exception the await rethrows, so
    /// that OnAuthenticationFinished can tell failure, cancellation and success apart by the task's
    /// state.
    /// </summary>
    private async Task SignInAndLogin()
    {
        var signIn = _signIn.SignInAsync(DestroyCancellationToken);
        try
        {
            await signIn;
        }
        catch
        {
            // Looked at below as the completed task.
        }
        await OnAuthenticationFinished(signIn);
    }

    private Task OnAuthenticationFinished(Task<SignInAccount> task)
    {
        // Failure and cancellation are both ruled out before Result is read below, as it would
        // throw for either. The task wraps its failure in an AggregateException, hence the look at
        // InnerException.
        if (task.IsFaulted)
        {
            if (task.Exception?.InnerException is SignInException e)
                _logger.LogInformation("Got Error: {Code} {Message}", e.StatusCode.ToString(), e.Message);
            throw _displayError();
        }

        // Cancelling is no error: the consent panel, which Start may have hidden, returns at full
        // size for another try, and the chain completes normally.
        if (task.IsCanceled)
        {
            privacyPolicy.Rect.LocalScale = Vector2.One;
            _logger.LogInformation("Canceled");
            return Task.CompletedTask;
        }

        var account = task.Result;
        _logger.LogInformation("Welcome: {Name}!", account.DisplayName);
        return Login(LoginParameters.ForGoogle(account.UserId, account.GivenName, account.FamilyName, account.IdToken, _installReferrerUrl));
    }

    /// <summary>
    /// Skips the sign-in service and takes the typed text as the user's id; from Login on, the path
    /// is the same as after a Google sign-in.
    /// </summary>
    public void _offlineLogin()
    {
        _logger.LogInformation("user{Id}", input.Text);
        Run(Login(LoginParameters.ForDeveloper(input.Text, _installReferrerUrl)));
    }

    public async Task Login(IDictionary<string, string> parameters)
    {
        // With the box off the chain ends here without a request or an error panel. This holds for
        // the automatic sign-in from Start too, which therefore needs the box to be on already.
        if (!checkbox.IsOn) return;

        privacyPolicy.DoScale(0f, 0.2f).SetEase(Ease.OutSine);
        errors.DoScale(0f, 0.2f).SetEase(Ease.OutSine);
        // The bar's targets mark the stages: 0.4 here, 0.53 and 0.63 in _completeAuth, 0.72 and
        // 0.86 around the scene lists, 1 at the hand-over. A pending gift code goes from 0.4
        // straight to 1, and _displayError sets it back to 0.
        loader.SetProgress(0.4f, 10f);

        AuthResponse auth;
        try
        {
            auth = await _authService.Login(parameters);
        }
        catch (Exception e)
        {
            _logger.LogInformation("login error");
            _logger.LogInformation("{Error}", e.GetType().Name);
            _logger.LogInformation("{Message}", e.Message);
            throw _displayError();
        }

        await LoggedIn(auth);
    }

    private async Task LoggedIn(AuthResponse auth)
    {
        _logger.LogInformation("{App}: User logged in <b>{Id}</b>", App, auth.Data?.Id);

        GiftCodeResponse gift;
        try
        {
            // Only the request stands in the try. Were the later _completeAuth call inside it as
            // well, an error from that call would be taken for a failed gift request and the whole
            // step would run a second time.
            gift = await _giftCodeService.Get();
        }
        catch (Exception)
        {
            // A failed gift-code request counts as no code pending.
            await _completeAuth(auth);
            return;
        }

        _logger.LogInformation("gift code");
        // The code is the gift page's credential: the log shows only its shape.
        _logger.LogInformation("{Code}", GiftPage.Mask(gift.Code));
        // Any code that is not null opens the gift page. On this branch _completeAuth is not
        // called, so neither the consent key nor the greeting settings are stored by this login.
        if (gift.Code is { } code)
        {
            _scenes.Orientation = ScreenOrientation.AutoRotation;
            // The page opens from the loader's callback as a chain of its own, which then replaces
            // the login chain in Current.
            loader.SetProgress(1f, 1f, () => Run(OpenGiftPage(code)));
        }
        else
        {
            await _completeAuth(auth);
        }
    }

    private async Task OpenGiftPage(string code)
    {
        var address = GiftPage.Address(_constants.BaseUrl, code);
        parentObject.SetActive(true);
        var view = _webViews.Create();
        // Kept in the field before the wait below, so that OnDestroy can dispose of the view even
        // while it is still initialising.
        _giftWebView = view;
        view.Native2DMode = true;
        WebViewPlacement.SetParentTransform(view, parentObject);
        // The token ends the wait when this behaviour is destroyed, so LoadUrl is not reached; the
        // cancelled chain is not a faulted one, and Run logs nothing for it.
        await view.WaitUntilInitialized().WaitAsync(DestroyCancellationToken);
        view.LoadUrl(address);
        // The flow ends here: the gift page stays until the next start.
    }

    private void OnBack()
    {
        // Back does nothing here until a gift page exists, and then moves within that page's
        // history.
        if (_giftWebView is { IsDisposed: false } view) view.GoBack();
    }

    private async Task _completeAuth(AuthResponse auth)
    {
        var id = auth.Data?.Id ?? "";
        // Stored before the steps that can still fail, so after an error further down the next
        // start finds the key and signs in without the consent panel.
        _settings.SetString(PolicyAcceptedKey, id);
        loader.SetProgress(0.53f, 5f);
        _logger.LogInformation("pusherManager.Init");

        // The id is part of each key, so users sharing a device keep separate counts: id 42 gives
        // GREETINGS_COUNT_REQUIRED42. Logins without an id share the bare names.
        var requiredKey = "GREETINGS_COUNT_REQUIRED" + id;
        var countKey = "GREETINGS_COUNT" + id;
        var pictureKey = "GREETINGS_SCENE_BG" + id;
        loader.SetProgress(0.63f, 5f);

        // Both values must be there to skip the settings request; if either is missing, both are
        // fetched and written again.
        if (_settings.HasKey(requiredKey) && _settings.HasKey(pictureKey))
        {
            var required = _settings.GetInt(requiredKey);
            var shown = _settings.GetInt(countKey, 0);
            var picture = _settings.GetString(pictureKey);
            await _initScenes();
            // With 3 required, a stored count of 2 still greets and a count of 3 goes straight to
            // the game scene. A missing count reads as 0.
            if (shown < required)
                await _goHelpBrolo(picture, shown, countKey);
            else
                FinishWithoutGreeting();
            return;
        }

        // The first login of this user on this device.
        SettingsResponse settings;
        try
        {
            settings = await _apiClient.Get<SettingsResponse>(new RequestParams { Uri = "/settings/" });
        }
        catch (Exception e)
        {
            _logger.LogInformation("settings request failed: {Message}", e.Message);
            // Leaves before the greeting keys are written, so the next login asks for the settings
            // again.
            throw _displayError();
        }

        var greeting = GreetingSettings.From(settings, out var complete);
        if (!complete)
            _logger.LogWarning("{App}: the greeting settings are missing or unreadable; greeting without a picture", App);
        // Written even when the settings were incomplete, so later logins of this user take the
        // branch above and send no request.
        _settings.SetInt(requiredKey, greeting.RequiredCount);
        _settings.SetString(pictureKey, greeting.PicturePath);
        _settings.Save();

        await _initScenes();
        // Greets without comparing with the required count, so even a required count of 0 gives
        // one greeting at this login.
        await _goHelpBrolo(greeting.PicturePath, 0, countKey);
    }

    private void FinishWithoutGreeting() =>
        loader.SetProgress(1f, 1f).OnComplete(_sceneLoader.Activate);

    private async Task _initScenes()
    {
        loader.SetProgress(0.72f, 5f);
        try
        {
            // Awaited before either hand-over, so neither the greeting nor the game scene is
            // reached when the scene lists fail to load.
            await _gameScenesService.InitScenes();
        }
        catch (Exception e)
        {
            _logger.LogInformation("scenes failed to load: {Message}", e.Message);
            throw _displayError();
        }
        loader.SetProgress(0.86f, 0f);
    }

    private async Task _goHelpBrolo(string picturePath, int count, string countKey)
    {
        // Stays null both when no picture is set and when its download fails; the greeting goes
        // ahead in either case.
        byte[]? bytes = null;
        if (!GreetingSettings.IsNoPicture(picturePath))
        {
            try
            {
                // Through the API client, which keeps the session token on the backend's own host.
                var response = await _apiClient.Get(new RequestParams { Uri = picturePath });
                bytes = response.Bytes;
            }
            catch (Exception e)
            {
                // The path is kept for good, so failing here would lock the player out at every
                // start: greet without the picture instead.
                _logger.LogWarning("{App}: greeting picture unavailable ({Message}); greeting without it", App, e.Message);
            }
        }

        // These fields must be set before the event below is raised, because its listener
        // activates the greeting's node at once.
        helpBrolo.imageBytes = bytes;
        helpBrolo.greetingsCount = count;
        helpBrolo.GREETINGS_COUNT = countKey;
        loader.SetProgress(1f, 1f).OnComplete(() => _events.Raise(GoHelpBroloEvent));
    }

    /// <summary>Shows the error panel with the bar at 0; the caller throws what it returns to end its chain.</summary>
    private LoginErrorException _displayError()
    {
        loader.SetProgress(0f, 0f);
        // A sign-in can fail before the login hid the consent panel; the error panel is then the only one shown.
        privacyPolicy.DoScale(0f, 0.2f).SetEase(Ease.OutSine);
        errors.DoScale(1f, 0.2f).SetEase(Ease.OutSine);
        // Returned, not thrown, so that the caller's own throw statement ends its path; that is
        // how the compiler accepts auth and settings as assigned after their try blocks.
        return new LoginErrorException();
    }

    // Every chain is started from a click or a callback: its failure is logged here and never
    // thrown into the engine, where it would end the program.
    private void Run(Task chain)
    {
        Current = chain;
        // The continuation runs only for a faulted chain, so Exception is not null there, and a
        // cancelled chain passes silently. It may run on whichever thread completed the chain, so
        // it should only log and not touch nodes.
        _ = chain.ContinueWith(t =>
        {
            var e = t.Exception!.GetBaseException();
            // A LoginErrorException means the error panel is already showing, so it is not logged
            // again.
            if (e is not LoginErrorException)
                _logger.LogError(e, "{App}: start step failed", App);
        }, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
