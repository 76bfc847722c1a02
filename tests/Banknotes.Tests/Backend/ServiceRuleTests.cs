/*
 * Runs the bonus, tournament, upgrade, poster, record-restore and gift-code services against a
 * fake backend whose HTTP answers are set per path. A test registers an answer on the handler,
 * calls a service or fires a signal on the bus, then checks the held objects, the notifications
 * seen by subscribers and the recorded requests. xUnit makes a new instance for each test case, so
 * handler, bus and service caches start fresh, with just the clock answer set by the constructor.
 * A later answer for the same path replaces the earlier one, which is how a test changes what the
 * server says midway.
 */
using System.Net;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Backend.Signals;
using Banknotes.Engine.Platform;
using Banknotes.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Banknotes.Tests.Backend;

/// <summary>Service rules over canned answers: signals, caches, guards and request shapes.</summary>
public sealed class ServiceRuleTests : IDisposable
{
    /// <summary>
    /// The constructor routes the clock to this answer. As UTC it is 1893456000 in Unix seconds,
    /// the timestamp the request bodies below are expected to carry.
    /// </summary>
    private const string Time = """{"date":"2030-01-01 00:00:00"}""";

    private readonly RecordingAnalytics _analytics = new();
    private readonly FakeBackend _backend;

    public ServiceRuleTests()
    {
        // The recorder takes the place of the analytics service in the container, so the events a
        // service reports can be read back from `_analytics.Reports`.
        _backend = new FakeBackend(s => s.AddSingleton<IAnalytics>(_analytics));
        _backend.Handler.On("/common/time/", Time);
    }

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// Resolved from the same container as the services, so a signal fired here reaches the service
    /// under test.
    /// </summary>
    private SignalBus Bus => _backend.Get<SignalBus>();

    /// <summary>
    /// The count is joined in between two raw literals because the JSON is full of braces. It lands
    /// in `bonus_actions_count`, so two answers with different counts differ in that one value.
    /// </summary>
    private static string Items(int count) =>
        """{"data":[{"id":"1","type":"bonus-item","attributes":{"multiplier":2.5,"cards_count":3}}],"meta":{"bonus_actions_count":""" + count
        + ""","bonus_actions_required":30,"bonus_available":false,"bonus_card_image":"/back.png"}}""";

    /// <summary>
    /// The `own-record` relation points at the included entry through the shared type `tu` and id
    /// `r`; that pair is what links the user to the tournament. `record` becomes the user's best
    /// score, while `today` goes into the meta, so the two can move apart in a test.
    /// </summary>
    private static string Tournament(string id, ulong record, ulong today) =>
        "{\"data\":{\"id\":\"" + id + "\",\"type\":\"tournament\",\"relationships\":{\"own-record\":{\"data\":{\"type\":\"tu\",\"id\":\"r\"}}}},"
        + "\"included\":[{\"id\":\"r\",\"type\":\"tu\",\"attributes\":{\"place\":5,\"score\":" + record
        + ",\"score_date\":{\"date\":\"2030-01-01 00:00:00\"}}}],\"meta\":{\"todays_score\":" + today + ",\"participants_count\":10}}";

    [Fact]
    public async Task Bonus_progress_raises_resets_and_never_lowers()
    {
        // The service is resolved before the first signal, which therefore arrives while no bonus
        // data is held. That 9 must leave no trace: the load that follows shows 3, the server's
        // count.
        var service = _backend.Get<BonusService>();
        Bus.Fire(new BonusProgressSignal { progress = 9 });
        _backend.Handler.On("/bonus-items/", Items(3));
        var kept = await service.GetBonusItems();
        var seen = new List<int>();
        kept.Meta!.ReactiveBonusActionsCount.Subscribe(seen.Add);

        // Traced from 3: 5 raises it, 2 is lower and ignored, the second 5 is no change and
        // notifies nobody, 0 resets, and 1 raises it again. The subscriber also gets the current 3
        // on subscribing, hence 3, 5, 0, 1.
        foreach (var p in new[] { 5, 2, 5, 0, 1 })
        {
            Bus.Fire(new BonusProgressSignal { progress = p });
        }

        Assert.Equal([3, 5, 0, 1], seen);
    }

    [Fact]
    public async Task Bonus_items_merge_into_the_first_object_and_a_failed_load_stays_cached()
    {
        var service = _backend.Get<BonusService>();
        _backend.Handler.On("/bonus-items/", "{}", HttpStatusCode.BadGateway);
        await Assert.ThrowsAnyAsync<Exception>(() => service.GetBonusItemsWithCache());
        // The second call fails as well, yet the request count stays at 1: the failed load itself
        // is what the cache hands back. Only `GetBonusItems`, used next, asks the server again.
        await Assert.ThrowsAnyAsync<Exception>(() => service.GetBonusItemsWithCache());
        Assert.Equal(1, _backend.Handler.Count("GET", "/bonus-items/"));

        _backend.Handler.On("/bonus-items/", Items(3));
        var first = await service.GetBonusItems();
        var meta = first.Meta;
        var notified = 0;
        // `Skip(1)` drops the value delivered on subscribing, so the counter holds real changes
        // only. The second load brings 3 again and stays silent; the third brings 4 and makes it
        // 1.
        first.Meta!.ReactiveBonusActionsCount.Skip(1).Subscribe(_ => notified++);
        await service.GetBonusItems();
        _backend.Handler.On("/bonus-items/", Items(4));
        var again = await service.GetBonusItems();

        // Both the response and its meta must stay the same objects, or subscriptions made on the
        // first load would be left listening to a dropped one.
        Assert.Same(first, again);
        Assert.Same(meta, again.Meta);
        Assert.Equal(1, notified);
        Assert.Equal(2.5f, again.Data[0].Multiplier);
    }

    [Fact]
    public async Task A_pick_serves_the_owned_bonus_from_cache_and_a_receipt_clears_it()
    {
        var service = _backend.Get<BonusService>();
        const string owned = """{"data":{"id":"1","type":"bonus-item"},"meta":{"bonus_amount":"12.50","bonus_base":5}}""";
        // The pick and the owned-bonus read return the same body, so content cannot tell them
        // apart. Object identity and the number of GET requests show whether the cache or the
        // server answered.
        _backend.Handler.On("POST /bonus-items/", owned).On("GET /bonus-items/owned/", owned).On("PATCH /bonus-items/owned/", "{}");

        var picked = await service.PickBonus("1");
        Assert.Same(picked, await service.GetOwnedBonusWithCache());
        Assert.Equal(0, _backend.Handler.Count("GET", "/bonus-items/owned/"));
        Assert.Equal(12.50m, picked.Meta!.BonusAmount);
        // Receiving the bonus drops the cached one, so the next cached read has to go to the
        // server and the GET count moves from 0 to 1.
        await service.PickOwnedBonus();
        await service.GetOwnedBonusWithCache();

        Assert.Equal(1, _backend.Handler.Count("GET", "/bonus-items/owned/"));
        var post = _backend.Handler.Requests.Single(r => r.Method == "POST");
        // The pick is sent as multipart fields, the receipt below as a URL-encoded body. The order
        // of the fields is checked in both.
        Assert.Equal([("card_number", "1"), ("timestamp", "1893456000")], MultipartFields.Parse(post.Body));
        var patch = _backend.Handler.Requests.Single(r => r.Method == "PATCH");
        Assert.Equal("received=1&timestamp=1893456000", patch.Body);
        Assert.Equal(["event:button_bonus_receive"], _analytics.Reports);
    }

    [Fact]
    public async Task Score_signals_follow_the_held_tournament_only()
    {
        var service = _backend.Get<TournamentService>();
        void Score(int tournament, ulong score) => Bus.Fire(new UserTodaysScoreSignal
        {
            tournamentId = tournament, userScore = score, ownPlace = 3, totalParticipantsCount = 11,
            userScoreDate = new ServerDateModel { Date = "2030-01-02 00:00:00" },
        });

        // No tournament is held yet, so the score has nothing to apply to and must not create one.
        Score(7, 50);
        Assert.Null(service._tournamentData.Value);
        _backend.Handler.On("/tournaments/", Tournament("7", record: 100, today: 80));
        var data = (await service.Get()).Value!;
        var user = data.TournamentUser!;

        // Tournament 8 is not the held 7: today's score, the record and the place all keep the
        // loaded 80, 100 and 5.
        Score(8, 500);
        Assert.Equal((80UL, 100UL, 5), (data.TournamentMeta!.TodaysScore, user.Score, user.Place));

        // A score equal to the record updates today's score and the place, but the record's date
        // stays, because 100 does not beat 100.
        Score(7, 100);
        Assert.Equal((100UL, 100UL, 3, "2030-01-01 00:00:00"), (data.TournamentMeta.TodaysScore, user.Score, user.Place, user.ScoreDate!.Date));

        // Today's score follows the signal downwards too, while the record stays at its highest
        // value.
        Score(7, 60);
        Assert.Equal((60UL, 100UL), (data.TournamentMeta.TodaysScore, user.Score));

        // The top of the `ulong` range checks that the score passes through without overflow or a
        // signed conversion. It beats 100, so this time the record takes the signal's date as
        // well.
        Score(7, ulong.MaxValue);
        Assert.Equal((ulong.MaxValue, "2030-01-02 00:00:00", 11), (user.Score, user.ScoreDate!.Date, data.TournamentMeta.ParticipantsCount));

        // The end signal empties the property, and a late score for tournament 7 must not bring
        // the data back. The property object itself stays, so existing subscribers remain
        // attached.
        Bus.Fire(new TournamentEndSignal());
        Score(7, 1);
        Assert.Null(service._tournamentData.Value);
        Assert.Same(service._tournamentData, await service.GetWithCache());
    }

    [Fact]
    public async Task Every_tournament_answer_replaces_the_data_and_an_empty_one_notifies_once()
    {
        var service = _backend.Get<TournamentService>();
        var seen = new List<TournamentResponse?>();
        // Subscribing before any load records the initial null as the first entry.
        service._tournamentData.Subscribe(seen.Add);
        _backend.Handler.On("/tournaments/", Tournament("1", 0, 0));

        await service.Get();
        await service.Get();
        _backend.Handler.On("/tournaments/", """{"data":null,"meta":{"todays_score":0}}""");
        await service.Get();
        await service.Get();

        // Four loads give three notifications after that null: two separate objects, although
        // their bodies are equal, then one null. The second empty answer finds null already held
        // and tells nobody.
        Assert.Equal(4, seen.Count);
        Assert.Null(seen[0]);
        Assert.NotSame(seen[1], seen[2]);
        Assert.Null(seen[3]);
    }

    [Fact]
    public async Task A_start_signal_reloads_the_tournament()
    {
        var service = _backend.Get<TournamentService>();
        _backend.Handler.On("/tournaments/", Tournament("2", 0, 0));

        // `Fire` gives no task for the reload it sets off, so the test polls the property until
        // the data arrives.
        Bus.Fire(new TournamentStartSignal());

        await Eventually.True(() => service._tournamentData.Value != null, "the reload");
        Assert.Equal("2", service._tournamentData.Value!.Tournament!.Id);
    }

    [Fact]
    public async Task Ids_in_paths_are_escaped()
    {
        var tournaments = _backend.Get<TournamentService>();
        var upgrades = _backend.Get<IncomeUpgradesService>();

        // No answer is set for these paths, so each call ends in an exception. The handler still
        // records the request, and its address is all this test needs.
        await Assert.ThrowsAnyAsync<Exception>(() => tournaments.GetParticipants("1/../x?y"));
        await Assert.ThrowsAnyAsync<Exception>(() => tournaments.GetLastTournamentStats("a b"));
        await Assert.ThrowsAnyAsync<Exception>(() => upgrades.BuyUpgrade("../admin", "1"));

        var paths = _backend.Handler.Requests.Where(r => r.Url.AbsolutePath != "/common/time/").Select(r => r.Url.PathAndQuery).ToList();
        // An id must stay one path segment: `/` turns into `%2F`, `?` into `%3F` and a space into
        // `%20`. Unescaped, `../admin` would climb out of `/income-upgrades/` and `?y` would start
        // a query.
        Assert.Equal(["/tournaments/1%2F..%2Fx%3Fy/participants/?limit=4", "/tournaments/a%20b/own-score/", "/income-upgrades/..%2Fadmin/"], paths);
    }

    [Fact]
    public async Task An_accepted_purchase_without_wallet_or_income_keeps_what_was_accepted()
    {
        var upgrades = _backend.Get<IncomeUpgradesService>();
        var balance = _backend.Get<BalanceService>();
        // The list holds id 1 twice, to show which entry a purchase updates. The purchase answer
        // names a wallet `gone` but includes no such object, and its amount is the largest
        // `ulong`.
        _backend.Handler.On("/user/self/balance/", """{"data":{"id":"w","type":"wallet","attributes":{"balance":10}}}""")
            .On("GET /income-upgrades/", """{"data":[{"id":"1","type":"u","attributes":{"current_level":0}},{"id":"1","type":"u","attributes":{"current_level":0}}]}""")
            .On("POST /income-upgrades/1/", """{"data":{"id":"1","type":"u","attributes":{"current_level":1,"amount":18446744073709551615},"relationships":{"wallet":{"data":{"type":"wallet","id":"gone"}}}}}""");
        // The balance is loaded first, so there is a held wallet of 10 that the answer without one
        // could wrongly clear.
        await balance.Get();
        var list = await upgrades.GetIncomeUpgrades();

        var answer = await upgrades.BuyUpgrade("1", "1");

        Assert.Null(answer.Wallet);
        // Only the first entry with the bought id takes the new level; its duplicate stays at 0.
        Assert.Equal([1, 0], list.Data.Select(u => u.CurrentLevel));
        Assert.Equal(ulong.MaxValue, list.Data[0].Amount);
        Assert.Equal(10m, balance._data!.Wallet!.Balance);
        var body = _backend.Handler.Requests.Single(r => r.Method == "POST").Body;
        Assert.Equal([("level", "1"), ("timestamp", "1893456000")], MultipartFields.Parse(body));
    }

    [Fact]
    public async Task Posters_fill_their_kept_properties_and_an_empty_answer_empties_them()
    {
        var posters = _backend.Get<PostersService>();
        const string popup = """{"data":{"id":"1","type":"interactive-advert","attributes":{"content_url":"/a/","link":"https://x","timeout":60,"delay":5}}}""";
        _backend.Handler.On("/posters/popup/", popup).On("/posters/gifts/", """{"data":null}""").On("/posters/tournament/", popup);

        // This first cached read loads the popup, so the subscriber below receives it at once as
        // `seen[0]`.
        var property = await posters.GetPosterPopupWithCache();
        var seen = new List<PopupPosterModel?>();
        property.Subscribe(seen.Add);
        await posters.GetPosterPopup();
        var gifts = await posters.GetPosterGiftsWithCache();
        var tournament = await posters.GetPosterTournamentWithCache();
        _backend.Handler.On("/posters/popup/", """{"data":null}""");
        await posters.GetPosterPopup();

        // The property is the same object after a reload and after an empty answer, so a caller
        // may hold on to it and watch its value change.
        Assert.Same(property, await posters.GetPosterPopupWithCache());
        Assert.Equal(3, seen.Count);
        // The reload delivers a new model even though the body is unchanged; the empty answer then
        // delivers null as the third value.
        Assert.NotSame(seen[0], seen[1]);
        Assert.Equal((60, 5, "/a/"), (seen[1]!.Timeout, seen[1]!.Delay, seen[1]!.ContentUrl));
        Assert.Null(seen[2]);
        // With null data the gifts property still exists and only its value is null.
        Assert.Null(gifts.Value);
        Assert.Equal("interactive-advert", tournament!.Type);
    }

    [Fact]
    public async Task Request_banners_fetches_popup_and_gifts_again()
    {
        var posters = _backend.Get<PostersService>();
        _backend.Handler.On("/posters/popup/", """{"data":null}""").On("/posters/gifts/", """{"data":null}""");

        Bus.Fire(new RequestBannersSignal());

        // The signal starts the loads without a task to await, so the recorded requests are
        // polled. Two poster requests with none for the tournament poster leave popup and gifts.
        await Eventually.True(() => _backend.Handler.Requests.Count(r => r.Url.AbsolutePath.StartsWith("/posters/")) == 2, "two requests");
        Assert.Equal(0, _backend.Handler.Count("GET", "/posters/tournament/"));
    }

    /// <summary>
    /// The value is read as text whatever its JSON kind: a string as it is, the number 3 as "3",
    /// and an explicit null as null.
    /// </summary>
    [Theory]
    [InlineData("""{"data":null,"meta":{"restore_restore_state":"available"}}""", "available")]
    [InlineData("""{"data":null,"meta":{"restore_restore_state":null}}""", null)]
    [InlineData("""{"data":null,"meta":{"restore_restore_state":3}}""", "3")]
    public async Task The_restore_state_comes_from_its_doubled_meta_key(string json, string? expected)
    {
        _backend.Handler.On("/tournament-user/record-restore/", json);
        var service = _backend.Get<RecordRestoreService>();

        // The calls are not awaited in between, so the second one gets the very same task and both
        // share one load.
        var a = service.GetRestoreRectordStateWithCache();
        var b = service.GetRestoreRectordStateWithCache();

        Assert.Same(a, b);
        Assert.Equal(expected, (await a).RestoreRecordState);
    }

    /// <summary>
    /// A missing key differs from a null value: without meta, or with only the undoubled
    /// `restore_record_state`, the answer fails as JSON instead of reading as no state.
    /// </summary>
    [Theory]
    [InlineData("""{"data":null}""")]
    [InlineData("""{"data":null,"meta":{"restore_record_state":"x"}}""")]
    public async Task A_restore_answer_without_its_key_rejects(string json)
    {
        _backend.Handler.On("/tournament-user/record-restore/", json);

        await Assert.ThrowsAnyAsync<System.Text.Json.JsonException>(() => _backend.Get<RecordRestoreService>().GetRestoreRectordState());
    }

    [Fact]
    public async Task Gift_code_reads_null_as_none_and_every_call_asks()
    {
        _backend.Handler.On("/trdp-gifts/gift-code/", """{"data":{"id":"1","type":"gift-code","attributes":{"code":null}}}""");
        var service = _backend.Get<GiftCodeService>();

        Assert.Null((await service.Get()).Code);
        await service.Get();

        // Two calls make two requests, so a null code is not remembered and neither is the answer.
        Assert.Equal(2, _backend.Handler.Count("GET", "/trdp-gifts/gift-code/"));
    }
}
