/*
 * Plays the game's start scene without a window against a local backend, from the consent panel
 * through login to the greeting, the gift page or the main screen. StartHarness builds the game,
 * taps nodes by path and steps frames until a condition holds, while tests read the outcome from
 * scene nodes, the log, recorded requests and the settings store. The backend fixture is shared by
 * the tests of a class, and the settings store stands for the device: handing the same store to a
 * second harness makes a returning player. Tests of returning players therefore call FirstRun
 * first, which leaves the player's id, greeting count and picture path in the store. The gift code
 * tests use their own fixture, because a waiting code changes where the flow ends.
 */
using System.Net;
using System.Net.Sockets;
using Banknotes.Backend;
using Banknotes.Desktop.Services;
using Banknotes.Engine.Platform;
using Banknotes.Engine.Storage;
using Banknotes.Screens;
using Banknotes.Shell;
using Banknotes.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Banknotes.Tests.Shell;

public class StartFlowTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture _fixture;

    public StartFlowTests(BackendFixture fixture) => _fixture = fixture;

    /// <summary>
    /// Valid only after a login, since the null-forgiving operators skip the check that the login
    /// data has arrived.
    /// </summary>
    private static string UserIdOf(StartHarness h) => h.Game.Get<AuthService>().Data!.Data!.Id!;

    /// <summary>First run: consent shown, accept, login, first greeting with its picture, tap, main screen.</summary>
    private static string FirstRun(StartHarness h)
    {
        // Half a second of frames lets the panel reach full scale, and shows that no login starts
        // before the player accepts.
        h.RunFor(0.5f);
        Assert.Equal(1f, h.ScaleOf("PrivacyPolicy"));
        Assert.False(h.Game.Get<AuthService>().IsLogged);

        h.Tap("PrivacyPolicy/Accept");
        h.Until(() => h.Find("HelpBrolo").ActiveSelf, "the greeting to show");
        var help = h.Find("HelpBrolo").GetBehaviour<HelpBrolo>()!;
        Assert.NotNull(help.imageBytes);
        // The greeting carries the count from before it is shown: 0 here, while the store holds 1
        // once the run is over.
        Assert.Equal(0, help.greetingsCount);
        // The count's last step may land a frame after the fill's end.
        h.Until(() => h.Percent == "100%", "the bar to read 100%");

        // The greeting waits for this tap, so the main screen would not be reached without it.
        h.Tap("HelpBrolo/HelpButton");
        h.Until(() => h.ActiveScene == GameScenes.Main, "the main screen");
        return UserIdOf(h);
    }

    [Fact]
    public void First_run_asks_for_consent_greets_and_reaches_the_main_screen()
    {
        var store = new MemorySettingsStore();
        using var h = new StartHarness(_fixture, store);
        var id = FirstRun(h);

        // The accepted policy is remembered as the player's id, not as a plain flag, and the
        // greeting keys below end in that same id, so the values are kept per player.
        Assert.Equal(id, store.GetString(AppStartup.PolicyAcceptedKey));
        Assert.Equal(3, store.GetInt("GREETINGS_COUNT_REQUIRED" + id));
        Assert.Equal("/uploads/greetings/background.png", store.GetString("GREETINGS_SCENE_BG" + id));
        Assert.Equal(1, store.GetInt("GREETINGS_COUNT" + id));
        // A new player: the tap's event, then the tutorial's start and first step.
        h.Until(() => h.Analytics.Reports.Contains("step:1"), "the tutorial start report");
        // The filter drops other reports but keeps their order, so the comparison checks both the
        // sequence and that none of the three was sent twice.
        var reports = h.Analytics.Reports.Where(r => r is "event:help_brolo_button" or "step:-1" or "step:1").ToArray();
        Assert.Equal(new[] { "event:help_brolo_button", "step:-1", "step:1" }, reports);
        foreach (var line in new[] { "App</color>: Start", "App</color>: User logged in <b>" + id + "</b>", "pusherManager.Init", "Welcome: " })
            Assert.True(h.Log.Has(line), "missing log line: " + line);
        // The ID token itself stays out of the log.
        Assert.DoesNotContain(h.Log.Lines, l => l.Contains("eyJ", StringComparison.Ordinal));
        // The real-time channel starts with the main screen, after the login.
        h.Until(() => h.Log.Has("client Subscribed"), "the private channel to subscribe");
        // Registration finishes on its own time after login, so it is waited for instead of being
        // asserted at once.
        h.Until(() => h.Log.Has("Send firebase token success"), "the push token registration");
    }

    [Fact]
    public void A_push_token_that_arrives_before_the_login_is_registered_once_logged_in()
    {
        var log = new LogRecorder();
        // A bare game is used instead of StartHarness so that only the push manager runs and the
        // test alone decides when the login happens.
        using var game = new HeadlessGame(_fixture, services =>
        {
            services.AddLogging(b => b.AddProvider(log));
            services.AddDesktopStandIns(_fixture.Configuration(), StartHarness.SoundFolder);
        });
        // The manager hands over a task per registration; keeping the tasks lets the test see one
        // that has started but is still waiting.
        var sends = new List<Task>();
        game.Host.World.Scenes.Register("Push", scene =>
            scene.Root.AddBehaviour<FirebaseManager>().RegistrationSent += sends.Add);
        game.Host.World.Scenes.LoadNow("Push");
        game.Until(() => sends.Count == 1, "the install's token to arrive");
        var manager = game.Host.World.FindBehaviour<FirebaseManager>()!;
        // The pause gives a registration that wrongly ignores the login time to finish. Checked at
        // once, the task could look pending merely because it was slow.
        game.Host.RunFor(0.5f);
        Assert.False(sends[0].IsCompleted);
        Assert.False(log.Has("IsLoggedPromise resolved"));

        // The random suffix gives a fresh player name on each run.
        game.Login("push-" + Guid.NewGuid().ToString("N")[..8]);
        game.Until(() => sends[0].IsCompleted, "the registration after login");
        Assert.True(sends[0].IsCompletedSuccessfully, sends[0].Exception?.ToString());

        // A refreshed token after the login goes out at once, in order.
        manager.OnTokenReceived("refreshed-token");
        // The token call must already have added its task to the list when this condition is
        // evaluated, because indexing a missing second entry throws instead of waiting.
        game.Until(() => sends[1].IsCompleted, "the second registration");
        Assert.True(sends[1].IsCompletedSuccessfully);
        // One success for the install's token and one for the refreshed token; a third would mean
        // that a token was sent twice.
        Assert.Equal(2, log.Lines.Count(l => l == "Send firebase token success"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("refreshed-token", StringComparison.Ordinal));
    }

    [Fact]
    public void Returning_player_skips_consent_and_is_greeted_while_greetings_are_due()
    {
        var store = new MemorySettingsStore();
        string id;
        // The first game is disposed before the second starts, so what carries over is the store
        // and the backend's own data.
        using (var first = new StartHarness(_fixture, store))
        {
            id = FirstRun(first);
            Assert.Equal(1, first.Requests.Count("GET", "/settings/"));
        }

        using var second = new StartHarness(_fixture, store);
        // A single frame is enough to check, because the panel must be hidden from the start and
        // not shown briefly and then closed.
        second.Game.Host.Step();
        Assert.Equal(0f, second.ScaleOf("PrivacyPolicy"));
        second.Until(() => second.Find("HelpBrolo").ActiveSelf, "the second greeting");
        // One greeting was counted in the first run, and 1 is below the required 3, so a second is
        // due.
        Assert.Equal(1, second.Find("HelpBrolo").GetBehaviour<HelpBrolo>()!.greetingsCount);
        Assert.Equal(id, UserIdOf(second));
        // The settings are read only on the first login of a player on the device.
        Assert.Equal(0, second.Requests.Count("GET", "/settings/"));
    }

    [Fact]
    public void A_session_refused_on_the_main_screen_signs_in_again_through_the_start_scene()
    {
        var store = new MemorySettingsStore();
        using var h = new StartHarness(_fixture, store);
        var id = FirstRun(h);
        // Having exactly one subscription before the session is revoked lets the later count of
        // two prove that the channel was joined anew.
        h.Until(() => h.Log.Lines.Count(l => l.Contains("client Subscribed", StringComparison.Ordinal)) == 1, "the private channel");
        var auth = h.Game.Get<AuthService>();
        // Kept so that the new login can be told apart from a reuse of the refused token.
        var refusedToken = auth.AuthHeaders![ApiClient.AuthTokenHeader];

        // The session is ended on the server only, so the game still holds its token and learns of
        // the refusal from its next request.
        _fixture.Server.Testing.RevokeSessions(int.Parse(id, System.Globalization.CultureInfo.InvariantCulture));
        // The refusal has two effects: the caller gets the 401 as an exception, and the game
        // leaves the main screen for the start scene, which is awaited below.
        var refused = Assert.Throws<RequestErrorException>(() =>
            h.Game.Run(() => h.Game.Get<ApiClient>().Get(new RequestParams { Uri = "/user/self/balance/" })));
        Assert.Equal(401, refused.StatusCode);

        // The start scene signs the returning player in again and hands over once more.
        h.Until(() => h.ActiveScene == GameScenes.Start, "the start scene");
        // The first run counted one greeting of three, so this login greets again and needs its
        // own tap before the main screen.
        h.Until(() => h.Find("HelpBrolo").ActiveSelf, "the greeting after the new login");
        h.Tap("HelpBrolo/HelpButton");
        h.Until(() => h.ActiveScene == GameScenes.Main, "the main screen again");
        var token = auth.AuthHeaders![ApiClient.AuthTokenHeader];
        Assert.NotEqual(refusedToken, token);
        // A different token for the same player: signing in again must not create a new account.
        // The balance call then shows that the backend accepts the new token.
        Assert.Equal(id, UserIdOf(h));
        var balance = h.Game.Run(() => h.Game.Get<ApiClient>().Get(new RequestParams { Uri = "/user/self/balance/" }));
        Assert.Equal(200, balance.StatusCode);
        h.Until(() => h.Log.Lines.Count(l => l.Contains("client Subscribed", StringComparison.Ordinal)) == 2, "the private channel again");
        // Checked last, after the second subscription, so a further bounce back to the start scene
        // would show here.
        Assert.Equal(GameScenes.Main, h.ActiveScene);
    }

    private sealed class FixedReferrer(InstallReferrerDetails details) : IInstallReferrer
    {
        /// <summary>
        /// The callback runs on a thread pool thread and after this method has returned, so the
        /// receiving code can rely on neither the game thread nor an immediate answer.
        /// </summary>
        public void GetReferrerDetails(Action<InstallReferrerDetails> callback) => ThreadPool.QueueUserWorkItem(_ => callback(details));
    }

    /// <summary>
    /// Each row holds a label for failure messages, the answer, the lines that must be logged and
    /// those that must not. A null answer keeps the harness's own referrer. In the full row the
    /// referrer is escaped inside the store address: "utm_source=ads&amp;x=1" becomes
    /// "utm_source%3Dads%26x%3D1", so its &amp; cannot split the query. The last row shows that
    /// unset details are left out, not logged as zero or empty.
    /// </summary>
    public static TheoryData<string, InstallReferrerDetails?, string[], string[]> ReferrerAnswers => new()
    {
        {
            "the desktop: a device without a referrer", null,
            ["Install referrer details received!", "Error occurred!", "Response code: FEATURE_NOT_SUPPORTED"],
            ["Exception message: ", "Install referrer: "]
        },
        {
            "a store error with its exception",
            new InstallReferrerDetails { Error = new InstallReferrerError(InstallReferrerResponseCode.SERVICE_UNAVAILABLE, new IOException("store gone")) },
            ["Error occurred!", "Exception message: store gone", "Response code: SERVICE_UNAVAILABLE"],
            ["Install referrer: "]
        },
        {
            "every detail",
            new InstallReferrerDetails
            {
                InstallReferrer = "utm_source=ads&x=1",
                ReferrerClickTimestampSeconds = 1700000001,
                InstallBeginTimestampSeconds = 1700000002,
                ReferrerClickTimestampServerSeconds = 1700000003,
                InstallBeginTimestampServerSeconds = 1700000004,
                InstallVersion = "1.2.3",
                GooglePlayInstant = true,
            },
            [
                "Install referrer: utm_source=ads&x=1", "/store/apps/details?id=", "&referrer=utm_source%3Dads%26x%3D1",
                "Referrer click timestamp: 1700000001", "Install begin timestamp: 1700000002",
                "Referrer click server timestamp: 1700000003", "Install begin server timestamp: 1700000004",
                "Install version: 1.2.3", "Google Play instant: True",
            ],
            ["Error occurred!"]
        },
        {
            "a referrer without the other details",
            new InstallReferrerDetails { InstallReferrer = "r" },
            ["Install referrer: r"],
            ["timestamp: ", "Install version: ", "Google Play instant: "]
        },
    };

    [Theory]
    [MemberData(nameof(ReferrerAnswers))]
    public void The_install_referrer_answer_is_logged_with_what_it_carries(string what, InstallReferrerDetails? answer, string[] logged, string[] absent)
    {
        using var h = new StartHarness(_fixture, new MemorySettingsStore(),
            configure: answer is null ? null : s => s.AddSingleton<IInstallReferrer>(new FixedReferrer(answer)));
        h.Until(() => h.Log.Has("Install referrer details received!"), "the referrer answer");
        // The awaited line can come before the details, so a few more frames run to let the rest
        // be logged; otherwise the absence checks could pass too early.
        h.RunFor(0.2f);

        foreach (var line in logged)
            Assert.True(h.Log.Has(line), what + ": missing " + line);
        foreach (var line in absent)
            Assert.False(h.Log.Has(line), what + ": unexpected " + line);
    }

    [Fact]
    public void The_sign_in_is_configured_with_the_client_id_an_id_token_and_no_games_sign_in()
    {
        using var h = new StartHarness(_fixture, new MemorySettingsStore());
        h.RunFor(0.2f);
        h.Tap("PrivacyPolicy/Accept");
        h.Until(() => h.Game.Get<AuthService>().IsLogged, "the login");

        // Read after the login, because the sign-in has been configured by then.
        var configuration = h.Game.Get<Banknotes.Engine.Platform.ISignIn>().Configuration!;
        Assert.Equal((_fixture.Options.GoogleWebClientId, true, false),
            (configuration.WebClientId, configuration.RequestIdToken, configuration.UseGameSignIn));
    }

    [Fact]
    public void Greeting_not_due_goes_straight_to_the_main_screen()
    {
        var store = new MemorySettingsStore();
        string id;
        using (var first = new StartHarness(_fixture, store)) id = FirstRun(first);
        // Raises the count to the required 3 that the first run stored, so no greeting is due any
        // more.
        store.SetInt("GREETINGS_COUNT" + id, 3);

        using var h = new StartHarness(_fixture, store);
        h.Until(() => h.ActiveScene == GameScenes.Main, "the main screen");
        // The greeting might be opened and closed before the main screen appears, so its event is
        // checked, not only the final scene.
        Assert.DoesNotContain(AppStartup.GoHelpBroloEvent, h.GameEvents);
    }

    [Fact]
    public void Cancelled_sign_in_shows_the_consent_panel_again_without_an_error()
    {
        // Cancelling is the player's choice and not a failure: the flow returns to the consent
        // panel, ready for another try, and the error panel stays hidden.
        using var h = new StartHarness(_fixture, new MemorySettingsStore(), SignInOutcome.Cancel);
        h.RunFor(0.2f);
        h.Tap("PrivacyPolicy/Accept");
        h.RunFor(0.5f);
        Assert.True(h.Log.Has("Canceled"));
        Assert.Equal(1f, h.ScaleOf("PrivacyPolicy"));
        Assert.Equal(0f, h.ScaleOf("Errors"));
        Assert.False(h.Game.Get<AuthService>().IsLogged);
        Assert.Equal(GameScenes.Start, h.ActiveScene);
    }

    /// <summary>
    /// Each row gives the sign-in outcome, the key that signs the token (null for none given) and
    /// the text expected in the log. Both stages of failure must end in the same error panel.
    /// </summary>
    public static TheoryData<SignInOutcome, string?, string> Failures => new()
    {
        // The sign-in itself fails.
        { SignInOutcome.Fail, null, "Got Error: INTERNAL_ERROR " },
        // The sign-in succeeds but the backend refuses its token (signed with another key).
        { SignInOutcome.Success, "another-key-another-key-another-key", "login error" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_shows_the_error_panel_with_the_bar_at_zero(SignInOutcome outcome, string? key, string logged)
    {
        using var h = new StartHarness(_fixture, new MemorySettingsStore(), outcome, key);
        h.RunFor(0.2f);
        h.Tap("PrivacyPolicy/Accept");
        // IsCompleted is also true for a faulted task, so the wait ends on failure too and the
        // exception can be read afterwards.
        h.Until(() => h.Startup.Current.IsCompleted, "the login chain to end");
        h.RunFor(0.5f);

        // The task wraps its failure in an AggregateException; GetBaseException unwraps it to the
        // login error itself.
        Assert.IsType<LoginErrorException>(h.Startup.Current.Exception!.GetBaseException());
        Assert.True(h.Log.Has(logged), "missing log line: " + logged);
        Assert.Equal(1f, h.ScaleOf("Errors"));
        Assert.Equal(0f, h.ScaleOf("PrivacyPolicy"));
        Assert.Equal("0%", h.Percent);
        Assert.Equal(GameScenes.Start, h.ActiveScene);
        // Consent is not stored when the login fails, which is why the restart below shows the
        // consent panel again.
        Assert.False(h.Store.HasKey(AppStartup.PolicyAcceptedKey));

        // The error panel's restart builds the start scene anew, consent panel first.
        var before = h.Startup;
        h.Tap("Errors/Restart");
        // No startup object may exist for a moment while scenes change, hence the null pattern. A
        // different instance proves a rebuilt scene and not a reset of the old one.
        h.Until(() => h.Game.Host.World.FindBehaviour<AppStartup>() is { } s && s != before, "the start scene to load again");
        h.RunFor(0.2f);
        Assert.True(h.Log.Has("RestartRESTART APP!"));
        Assert.Equal(1f, h.ScaleOf("PrivacyPolicy"));
        Assert.Equal(0f, h.ScaleOf("Errors"));
        Assert.Equal("0%", h.Percent);
    }

    [Fact]
    public void Developer_login_signs_in_with_the_typed_id()
    {
        using var h = new StartHarness(_fixture, new MemorySettingsStore(), developerLogin: true);
        h.RunFor(0.2f);
        // Six random hex digits keep the id fresh for each run. The game puts "user" in front, so
        // "dev1a2b3c" signs in as "userdev1a2b3c".
        var typed = "dev" + Guid.NewGuid().ToString("N")[..6];
        h.Find("DeveloperLogin").GetBehaviour<Banknotes.Engine.Ui.InputField>()!.Text = typed;
        h.Tap("DeveloperLogin/OfflineLogin");
        h.Until(() => h.Find("HelpBrolo").ActiveSelf, "the greeting after the developer login");
        Assert.True(h.Log.Has("user" + typed));
        Assert.Equal("user" + typed, h.Game.Get<AuthService>().Data!.Data!.Nickname);
    }

    [Fact]
    public void Developer_login_is_not_offered_unless_turned_on()
    {
        // The harness is given no developerLogin argument here, so this also fixes what its
        // default must be.
        using var h = new StartHarness(_fixture, new MemorySettingsStore());
        h.RunFor(0.2f);
        Assert.False(h.Find("DeveloperLogin").ActiveSelf);
    }

    [Fact]
    public void Consent_toggle_off_sends_no_login()
    {
        using var h = new StartHarness(_fixture, new MemorySettingsStore());
        h.RunFor(0.2f);
        h.Tap("PrivacyPolicy/Consent");
        // One tap turns the toggle off, so it starts switched on; that is why the other tests can
        // tap Accept straight away.
        Assert.False(h.Startup.checkbox.IsOn);
        h.Tap("PrivacyPolicy/Accept");
        // With no login to wait for, the end of the startup task marks the point where the flow
        // has given up.
        h.Until(() => h.Startup.Current.IsCompleted, "the sign-in to end");
        h.RunFor(0.5f);
        Assert.False(h.Game.Get<AuthService>().IsLogged);
        Assert.Equal(1f, h.ScaleOf("PrivacyPolicy"));
        Assert.Equal(0f, h.ScaleOf("Errors"));
    }

    [Fact]
    public void A_greeting_picture_that_fails_hands_over_without_a_picture()
    {
        var store = new MemorySettingsStore();
        string id;
        using (var first = new StartHarness(_fixture, store)) id = FirstRun(first);
        // A returning player's settings are not fetched again, so the path changed here is the one
        // the second start uses.
        store.SetString("GREETINGS_SCENE_BG" + id, "/uploads/greetings/missing-picture.png");

        using var h = new StartHarness(_fixture, store);
        h.Until(() => h.Find("HelpBrolo").ActiveSelf, "the greeting to show");
        var help = h.Find("HelpBrolo").GetBehaviour<HelpBrolo>()!;
        // Null bytes are how the greeting learns that it has no picture; the failed download is
        // logged and does not reach the error panel.
        Assert.Null(help.imageBytes);
        Assert.Equal(0f, h.ScaleOf("Errors"));
        Assert.True(h.Log.Has("greeting picture unavailable"));

        h.Tap("HelpBrolo/HelpButton");
        h.Until(() => h.ActiveScene == GameScenes.Main, "the main screen");
        // The count goes from 1 to 2, so a greeting without its picture still uses up one of those
        // due.
        Assert.Equal(2, store.GetInt("GREETINGS_COUNT" + id));
    }

    [Fact]
    public void The_session_token_never_goes_to_another_host_for_the_greeting_picture()
    {
        // Port 0 lets the system pick a free port, which is read back after the start. The
        // listener accepts nothing, so a connection attempt would stay queued.
        using var elsewhere = new TcpListener(IPAddress.Loopback, 0);
        elsewhere.Start();
        var port = ((IPEndPoint)elsewhere.LocalEndpoint).Port;

        var store = new MemorySettingsStore();
        string id;
        using (var first = new StartHarness(_fixture, store)) id = FirstRun(first);
        // Joined to the base URL this reads as a user name before another host.
        store.SetString("GREETINGS_SCENE_BG" + id, "@127.0.0.1:" + port + "/steal.png");

        using var h = new StartHarness(_fixture, store);
        h.Until(() => h.Find("HelpBrolo").ActiveSelf, "the greeting to show");
        Assert.Null(h.Find("HelpBrolo").GetBehaviour<HelpBrolo>()!.imageBytes);
        // Pending reports a queued connection. The greeting shows only once the picture attempt is
        // over, so checking here does not run ahead of the request.
        Assert.False(elsewhere.Pending(), "a request reached the other host");
    }
}

/// <summary>The local backend with a gift code waiting.</summary>
public sealed class GiftBackendFixture : IAsyncLifetime
{
    /// <summary>
    /// The space, &amp; and = are deliberate: put into an address unescaped, this code would be cut
    /// at the &amp; and add a second query parameter.
    /// </summary>
    public const string Code = "GIFT 7&admin=1";

    /// <summary>
    /// Created and driven by this class, since xUnit calls only the outer fixture; both lifetime
    /// methods must pass the call on.
    /// </summary>
    public BackendFixture Backend { get; } = new();

    public async Task InitializeAsync()
    {
        // The code is set before the backend starts, so it is already waiting when the first
        // player logs in.
        Backend.Options.GiftCode = Code;
        await Backend.InitializeAsync();
    }

    public Task DisposeAsync() => Backend.DisposeAsync();
}

/// <summary>
/// Kept apart from the other start tests because a waiting gift code ends the flow on the gift
/// page, while those tests expect a greeting or the main screen.
/// </summary>
public class GiftCodeStartTests : IClassFixture<GiftBackendFixture>
{
    private readonly GiftBackendFixture _fixture;

    public GiftCodeStartTests(GiftBackendFixture fixture) => _fixture = fixture;

    [Fact]
    public void A_pending_gift_code_opens_the_gift_page_and_ends_the_flow_there()
    {
        var store = new MemorySettingsStore();
        using var h = new StartHarness(_fixture.Backend, store);
        h.RunFor(0.2f);
        h.Tap("PrivacyPolicy/Accept");
        // The wait ends when the view is created, which comes before it can load anything.
        h.Until(() => h.WebViews.Created.Count == 1, "the gift web view");
        var view = h.WebViews.Created[0];
        Assert.True(h.Find("GiftWebView").ActiveSelf);
        Assert.True(view.Native2DMode);
        Assert.Same(h.Find("GiftWebView"), view.Node.Parent);
        // Nothing may be loaded until the view reports that it is ready, which the test triggers
        // by hand below.
        Assert.Empty(view.Loaded);

        view.BecomeReady();
        h.Until(() => view.Loaded.Count == 1, "the gift page to load");
        // The whole code must arrive as one parameter value: the space becomes %20, & becomes %26
        // and = becomes %3D.
        Assert.Equal(_fixture.Backend.BaseUrl + "/trdp-gifts/receive?code=GIFT%207%26admin%3D1", view.Loaded[0]);
        Assert.Equal("100%", h.Percent);

        // The code is the page's credential: never in the log.
        Assert.DoesNotContain(h.Log.Lines, l => l.Contains(GiftBackendFixture.Code, StringComparison.Ordinal));
        Assert.True(h.Log.Has("gift code"));

        // The flow ends on the page: no main screen, no greeting, no consent remembered.
        h.RunFor(2f);
        // Two more seconds have passed since the page loaded, enough for a late step of the flow
        // to show itself.
        Assert.Equal(GameScenes.Start, h.ActiveScene);
        Assert.False(h.Find("HelpBrolo").ActiveSelf);
        Assert.False(store.HasKey(AppStartup.PolicyAcceptedKey));

        // The back key goes back one page.
        h.Game.Host.World.Input.KeyPressed(Banknotes.Engine.Input.Key.Escape);
        h.RunFor(0.1f);
        // One key press must give exactly one step back, even though several frames run after it.
        Assert.Equal(1, view.BackSteps);
    }
}
