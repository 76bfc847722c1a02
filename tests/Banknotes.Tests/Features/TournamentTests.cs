/*
 * Checks the tournament's result popups, main popup, widgets and picture loading with game clients
 * that talk to the fixture's backend. PlayersOfAFinishedTournament plays short sessions and then
 * ends the tournament on the server, while StartManager and ScoreWidget build the behaviours under
 * test in a running game. Tests that need only the client's reaction fire a TournamentEndSignal on
 * that client's SignalBus instead. What one test leaves on the backend is there for the next, so
 * the tests use new login ids and take places and rows from the service's answers rather than from
 * fixed values.
 */
using Banknotes.Tests.Support;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Backend.Signals;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Storage;
using Banknotes.Engine.Ui;
using Banknotes.Features;
using Banknotes.Screens.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Tests.Features;

/// <summary>Tests that end the server's tournament; they share one backend and run one after another.</summary>
public class TournamentTests : IClassFixture<FeatureBackend>, IDisposable
{
    private readonly FeatureBackend _backend;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the Guid gives every test its
    /// own folder and no settings carry over between them.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "banknotes-tournament-" + Guid.NewGuid().ToString("N"));

    public TournamentTests(FeatureBackend backend)
    {
        _backend = backend;
        Directory.CreateDirectory(_folder);
    }

    /// <summary>
    /// Runs after each test. The delete is recursive because a settings file may be inside, and a
    /// plain delete fails on a folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Counts both popup names, since the player's place decides which one appears. ToList takes a
    /// snapshot, so the result does not change while popups open or close.
    /// </summary>
    private static IReadOnlyList<Popup> ResultPopups(GameHarness game) => game.World.Popups.Open
        .Where(p => p.PopupName is TournamentResultPopupScreen.FirstPlaceName or TournamentResultPopupScreen.CommonName).ToList();

    /// <summary>A score widget on the screen, once it has counted its first values.</summary>
    private static WidgetScoreController ScoreWidget(GameHarness game)
    {
        WidgetScoreController? widget = null;
        game.RunInFrame(() =>
        {
            // The widget is added and given its labels and animators within one callback, so no
            // later frame finds it half wired.
            var node = new Node("Score", game.Root);
            widget = node.AddBehaviour<WidgetScoreController>();
            widget._recordText = new Node("Record", node).AddBehaviour<Label>();
            widget._todayScoreText = new Node("Today", node).AddBehaviour<Label>();
            widget._countToAnimator = new Node("RecordCount", node).AddBehaviour<global::Banknotes.Components.CountToAnimator>();
            widget._scoreCountToAnimator = new Node("TodayCount", node).AddBehaviour<global::Banknotes.Components.CountToAnimator>();
        });
        // Needs a player whose score is still zero, which is why callers use a new login; with any
        // other score these texts would not appear and the wait would fail.
        game.Until(() => widget!._todayScoreText!.Text == "0" && widget._recordText!.Text == "Рекорд дня: 0", "the first count");
        return widget!;
    }

    /// <summary>
    /// The popups are registered before the manager exists, because its first check may already
    /// want to show one. The single step lets that check begin, and callers can then await it
    /// through manager.Checking.
    /// </summary>
    private static TournamentManager StartManager(GameHarness game)
    {
        FeaturePopups.Register(game.World.Popups);
        TournamentManager? manager = null;
        game.RunInFrame(() => manager = new Node("Tournament", game.Root).AddBehaviour<TournamentManager>());
        game.Host.Step();
        return manager!;
    }

    /// <summary>A player who took part in the running tournament, which then ends.</summary>
    private string PlayerOfAFinishedTournament() => PlayersOfAFinishedTournament(1)[0];

    /// <summary>Players who all took part in the running tournament, which then ends.</summary>
    private string[] PlayersOfAFinishedTournament(int count)
    {
        var logins = new string[count];
        for (var i = 0; i < count; i++)
        {
            logins[i] = GameHarness.NewLoginId("result");
            var game = GameHarness.Start(_backend.Server, logins[i], arrange: (t, user) => t.PassTutorial(user));
            // This answer gives the player a score of 40, the number the result test later expects
            // as "40$".
            game.Await(() => game.Get<BalanceService>().ReportAnswered("40"));
            game.Await(() => game.Get<TournamentService>().Get());
            // The method is not async, so it blocks until the session is fully closed before the
            // next player starts or the tournament ends.
            game.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        // Ended once, after the loop, so that all the logins share the same finished tournament.
        _backend.Server.Testing.EndTournament();
        return logins;
    }

    [Fact]
    public async Task The_result_shows_once_per_finished_tournament_also_across_restarts_and_overlapping_checks()
    {
        var players = PlayersOfAFinishedTournament(2);
        var login = players[0];
        // The three sessions below open this one file, which makes them runs of the game on the
        // same device.
        var path = Path.Combine(_folder, "settings.json");

        await using (var first = GameHarness.Start(_backend.Server, login, new JsonSettingsStore(path)))
        {
            var manager = StartManager(first);
            // A tournament end and more checks while the first one is on its way.
            first.RunInFrame(() =>
            {
                // Both triggers go into one frame right after StartManager, so they can overlap
                // the check that the manager's start began. However many checks run, only one
                // popup may result.
                manager.ChechTournamentResultDisplayed();
                first.Get<SignalBus>().Fire(new TournamentEndSignal());
            });
            first.Until(() => ResultPopups(first).Count > 0, "the result popup");
            // A second popup would need some time to appear, so Single is asserted only after a
            // further 0.8 s.
            first.Settle(0.8f);
            var popup = Assert.Single(ResultPopups(first));
            // The first history entry is taken as the tournament that has just ended; its id leads
            // to the stats that the popup is compared with.
            var history = first.Await(() => first.Get<TournamentService>().GetTournamentHistory("3"));
            var stats = first.Await(() => first.Get<TournamentService>().GetLastTournamentStats(history.Data[0].Id!));
            // The player's 40 swipes at 1$ each; the place depends on who else played.
            Assert.Equal(40UL, stats.Score);
            Assert.Equal(stats.Place == 1 ? "TournamentResultFirstPlace" : "TournamentResultCommon", popup.PopupName);
            Assert.Equal("40$", popup.GetContent<TournamentResultController>()!._tournamentScore!.Text);
            first.World.NotifyQuit();
        }

        // The first session is disposed by now and this store is a new object, so the only
        // client-side memory of the shown result is what was written to the file.
        await using (var second = GameHarness.Start(_backend.Server, login, new JsonSettingsStore(path)))
        {
            var manager = StartManager(second);
            // An empty popup list proves something only after the check has finished; the short
            // settle then gives a wrongly opened popup time to show up.
            second.Await(() => manager.Checking);
            second.Settle(0.3f);
            Assert.Empty(ResultPopups(second));
        }

        // Another player of that tournament on the same device still sees its result once.
        await using (var other = GameHarness.Start(_backend.Server, players[1], new JsonSettingsStore(path)))
        {
            var manager = StartManager(other);
            // The file already holds the first player's mark, so this passes only if marks are
            // kept per player and not per tournament alone.
            other.Until(() => ResultPopups(other).Count == 1, "the other player's result");
        }
    }

    [Fact]
    public async Task A_result_marked_in_the_older_key_form_is_not_shown_again()
    {
        var login = PlayerOfAFinishedTournament();
        var store = new MemorySettingsStore();
        await using var game = GameHarness.Start(_backend.Server, login, store);
        var history = game.Await(() => game.Get<TournamentService>().GetTournamentHistory("3"));
        // The mark has to be in the store before StartManager, because the manager's first check
        // reads it. The history is fetched first for the tournament id that goes into the key.
        store.SetInt(TournamentResultKey.Legacy(history.Data[0].Id!, game.UserId.ToString()), 1);

        var manager = StartManager(game);
        game.Await(() => manager.Checking);
        game.Settle(0.3f);
        Assert.Empty(ResultPopups(game));
    }

    [Fact]
    public async Task The_tournament_popup_lists_participants_history_and_pictures_without_duplicate_rows()
    {
        // The returned login is not needed; the call is made for the finished tournament it leaves
        // on the backend for the history list.
        PlayerOfAFinishedTournament();
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("popup"),
            arrange: (t, user) => t.PassTutorial(user));
        // An answered banknote puts this player among the participants, so that there is an own
        // row to find below.
        game.Await(() => game.Get<BalanceService>().ReportAnswered("25"));
        FeaturePopups.Register(game.World.Popups);
        Popup? popup = null;
        game.RunInFrame(() => (popup = game.World.Popups.Get(TournamentPopupScreen.Name)!).Show());

        var participants = popup!.GetContent<ParticipantsController>()!;
        // Searches the node tree afresh on each call, because the rows are rebuilt when a new
        // answer arrives and an earlier list would go stale.
        List<ParticipantItem> Rows()
        {
            var rows = new List<ParticipantItem>();
            participants.Node.GetBehavioursInChildren(rows);
            return rows;
        }
        game.Until(() => Rows().Count > 0, "participant rows");

        // Two fresh answers in flight at once: the rows are built for the latest one only.
        var service = game.Get<TournamentService>();
        game.RunInFrame(() =>
        {
            _ = service.Get();
            _ = service.Get();
        });
        game.Settle(0.8f);
        var rows = Rows();
        var top = game.Await(() => service.GetParticipants(service._tournamentData.Value!.Tournament!.Id!));
        // Catches rows built twice: with N participants, two answers that both added theirs would
        // leave 2N rows. The next assert compares the names in order as well.
        Assert.Equal(top.TournamentUsers.Length, rows.Count);
        Assert.Equal(top.TournamentUsers.Select(u => u.Name), rows.Select(r => r._nickname!.Text));
        // Only the player's own row is marked, found by the user id.
        Assert.Equal(top.TournamentUsers.Select(u => u.UserId == game.UserId), rows.Select(r => r._currentUserBg!.ActiveSelf));
        Assert.Contains(top.TournamentUsers, u => u.UserId == game.UserId);

        var history = popup.GetContent<TournamentHistoryController>()!;
        // The spinner going off marks the end of loading; before that the rows could still be
        // missing.
        game.Until(() => !history._spinner!.ActiveSelf, "the history");
        var historyRows = new List<TournamentHistoryItemController>();
        history.Node.GetBehavioursInChildren(historyRows);
        var answer = game.Await(() => service.GetTournamentHistory("3"));
        Assert.Equal(answer.Data.Select(d => d.Name), historyRows.Select(r => r._tournamentName!.Text));
        Assert.Equal(TournamentTexts.RecordPlace(answer.Meta!.OwnRecordPlace), history._recordPlace!.Text);

        var picture = popup.GetContent<TournamentImageContoller>()!;
        var rules = popup.GetContent<TournamentRulesImageController>()!;
        game.Until(() => picture._image!.Texture != null && rules._image!.Texture != null, "both pictures");
        // The picture is shown and hidden through its alpha: 1 once the texture is there, and 0
        // after the tournament end below.
        Assert.Equal(1f, picture._image!.Color.A);
        Assert.False(picture._spinner!.ActiveSelf);

        // A tournament end empties the list and shows the messages.
        game.RunInFrame(() => game.Get<SignalBus>().Fire(new TournamentEndSignal()));
        game.Settle(0.3f);
        Assert.Empty(Rows());
        Assert.True(participants._message!.Node.ActiveSelf);
        Assert.True(picture._message!.Node.ActiveSelf);
        Assert.Equal(0f, picture._image!.Color.A);
    }

    [Fact]
    public async Task The_place_widget_follows_the_score_signal_and_shows_a_dash_for_a_missing_date()
    {
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("place"),
            arrange: (t, user) => t.PassTutorial(user));
        WidgetPlaceController? widget = null;
        game.RunInFrame(() =>
        {
            var node = new Node("Place", game.Root);
            widget = node.AddBehaviour<WidgetPlaceController>();
            widget._placeText = new Node("PlaceText", node).AddBehaviour<Label>();
            widget._recordText = new Node("RecordText", node).AddBehaviour<Label>();
        });
        // The separator appears only in a filled place text such as "3 из 120", so the service's
        // data is loaded once this wait is over.
        game.Until(() => widget!._placeText!.Text.Contains(" из "), "the place");

        var data = game.Get<TournamentService>()._tournamentData.Value!;
        // This object is kept because the last step changes it directly, which works only while
        // the signal updates it in place rather than replacing it.
        var user = data.TournamentUser!;
        // Fired from another thread, as the real-time channel does.
        await Task.Run(() => game.Get<SignalBus>().Fire(new UserTodaysScoreSignal
        {
            userScore = user.Score + 500,
            ownPlace = 3,
            totalParticipantsCount = 120,
            tournamentId = int.Parse(data.Tournament!.Id!),
            userScoreDate = new ServerDateModel { Date = "2026-03-05 23:30:00.000000" },
        }));
        game.Until(() => widget!._placeText!.Text == "3 из 120", "the new place");
        // The date is shown as day and month, so 2026-03-05 becomes 05.03. At 23:30 a shift of one
        // hour forward would already give 06.03, so the server's date must be used as it stands.
        game.Until(() => widget!._recordText!.Text == "Побей рекорд 05.03", "the record date");

        // No signal accompanies this change, so the widget has to notice it by itself.
        game.RunInFrame(() => user.ScoreDate = null);
        game.Until(() => widget!._recordText!.Text == "-", "a dash for no date");
    }

    [Fact]
    public async Task The_score_widget_counts_up_to_each_score_signal_and_from_zero_for_a_new_tournament_object()
    {
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("score"),
            arrange: (t, user) => t.PassTutorial(user));
        // Returns once both texts show zero, so the count recorded below starts from a known
        // value.
        var widget = ScoreWidget(game);

        var data = game.Get<TournamentService>()._tournamentData.Value!;
        await Task.Run(() => game.Get<SignalBus>().Fire(new UserTodaysScoreSignal
        {
            userScore = 10_020,
            ownPlace = 2,
            totalParticipantsCount = 11,
            tournamentId = int.Parse(data.Tournament!.Id!),
            userScoreDate = new ServerDateModel { Date = "2026-01-15 12:00:00" },
        }));
        var shown = new List<string>();
        game.Until(() =>
        {
            var text = widget!._todayScoreText!.Text;
            // Records a text only when it differs from the last one, so the list holds the
            // distinct steps of the count. The Count test comes first because shown[^1] fails on
            // an empty list.
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
            // 10,020 divided by 1,000 is 10.02, hence the short form "10.02K".
            return text == "10.02K";
        }, "the count to the new score");
        // Plain numbers on the way, the short form at the end, in 0.8 s of steps.
        Assert.True(shown.Count >= 5, string.Join(", ", shown));
        Assert.Contains(shown, t => t != "0" && !t.EndsWith('K'));
        game.Until(() => widget!._recordText!.Text == "Рекорд дня: 10.02K", "the record");

        // A fresh answer is a new object: both count up from 0 again.
        game.Await(() => game.Get<TournamentService>().Get());
        // 0.2 s is well inside the 0.8 s count, so a text that still read "10.02K" would mean the
        // count had not restarted.
        game.Host.RunFor(0.2f);
        Assert.NotEqual("10.02K", widget!._todayScoreText!.Text);
        game.Host.RunFor(1f);
        // The signal above was fired on the client alone, so the server may answer with another
        // score; the expected text is therefore computed from the data now held.
        game.Until(() => widget._todayScoreText!.Text == global::Banknotes.Components.NumberAbbreviator.AbbreviateNumber(
            game.Get<TournamentService>()._tournamentData.Value!.TournamentMeta!.TodaysScore), "the count again");

        // A tournament end turns both texts to a dash.
        game.RunInFrame(() => game.Get<SignalBus>().Fire(new TournamentEndSignal()));
        game.Until(() => widget._todayScoreText!.Text == "-" && widget._recordText!.Text == "-", "the dashes");
    }

    [Fact]
    public async Task A_tournament_end_during_a_count_leaves_both_dashes()
    {
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("score-end"),
            arrange: (t, user) => t.PassTutorial(user));
        var widget = ScoreWidget(game);

        // Online income moves the score while a count runs; the tournament ends in the middle of it.
        var data = game.Get<TournamentService>()._tournamentData.Value!;
        // Both values change in one frame and without a signal, so the widget starts counting from
        // the changed data itself.
        game.RunInFrame(() =>
        {
            data.TournamentMeta!.TodaysScore = 50_000;
            data.TournamentUser!.Score = 50_000;
        });
        game.Host.RunFor(0.2f);
        // A quarter of the way through the 0.8 s count the text must lie between the two ends,
        // which proves that the tournament end below really interrupts a count. The last argument
        // prints the actual text on failure.
        Assert.True(widget!._todayScoreText!.Text != "0" && widget._todayScoreText.Text != "50.00K", widget._todayScoreText.Text);
        game.RunInFrame(() => game.Get<SignalBus>().Fire(new TournamentEndSignal()));
        // Longer than what remains of the count, so a step that still ran after the end would have
        // overwritten a dash by now.
        game.Host.RunFor(1.5f);
        Assert.Equal("-", widget._todayScoreText!.Text);
        Assert.Equal("-", widget._recordText!.Text);
    }

    [Fact]
    public async Task A_picture_download_still_running_is_cancelled_when_the_picture_is_destroyed()
    {
        var handler = new HangingPictures();
        // The picture client is registered over the hanging handler, so the test decides when a
        // tournament picture request ends.
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("picture"),
            arrange: (t, user) => t.PassTutorial(user),
            configure: services => services.AddSingleton(sp => new global::Banknotes.Backend.Http.PictureClient(
                new global::Banknotes.Backend.Http.HttpRequestHelper(new HttpClient(handler), ownsClient: true),
                sp.GetRequiredService<global::Banknotes.Backend.AppConstants>())));
        Node? node = null;
        game.RunInFrame(() =>
        {
            node = new Node("Picture", game.Root);
            var picture = node.AddBehaviour<TournamentImageContoller>();
            picture._image = new Node("Image", node).AddBehaviour<RawImage>();
            picture._spinner = new Node("Spinner", node);
            picture._message = new Node("Message", node).AddBehaviour<Label>();
        });
        game.Until(() => handler.Started.Task.IsCompleted, "the download");
        // Rules out a cancellation that came before the destroy, which would make the final wait
        // pass for the wrong reason.
        Assert.False(handler.Cancelled.Task.IsCompleted);

        // Destroying the node is the only trigger here: the behaviour on it has to cancel its own
        // request, as nothing else in the test does.
        game.RunInFrame(() => Node.Destroy(node));
        game.Host.Step();
        game.Until(() => handler.Cancelled.Task.IsCompleted, "the download to be cancelled");
    }

    /// <summary>Holds every tournament picture request until it is cancelled; the rest go through.</summary>
    private sealed class HangingPictures : DelegatingHandler
    {
        /// <summary>
        /// The inner handler does the real sending for requests that are not held back.
        /// </summary>
        public HangingPictures() : base(new HttpClientHandler()) { }

        /// <summary>
        /// Continuations run asynchronously, so code waiting on either task does not run inside
        /// SendAsync. TrySetResult lets a repeated request pass without throwing.
        /// </summary>
        public TaskCompletionSource Started { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource Cancelled { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (!request.RequestUri!.AbsolutePath.Contains("/uploads/tournaments/", StringComparison.Ordinal))
                return await base.SendAsync(request, cancellationToken);
            Started.TrySetResult();
            try
            {
                // The infinite delay can end only through the token. It then throws
                // TaskCanceledException, which derives from the type caught below.
                await Task.Delay(Timeout.Infinite, cancellationToken);
            }
            catch (OperationCanceledException)
            {
                Cancelled.TrySetResult();
                // Rethrown so that the caller sees an ordinary cancelled request; the catch only
                // records that it happened.
                throw;
            }
            // The delay never completes normally, so this is not reached; it is here because the
            // method must end by returning or throwing.
            throw new InvalidOperationException("unreachable");
        }
    }
}
