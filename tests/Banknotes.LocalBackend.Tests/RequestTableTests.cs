/*
 * Checks the HTTP answers of the local backend, chiefly from one table of requests. Each row holds
 * a method, a path, form fields and the JSON paths its answer must contain, and Send turns a row
 * into a call with a given token. One test walks the whole table as a single logged-in player
 * whose state it prepares first, so the order of the rows matters. A second sends the rows not
 * marked Open with bad tokens and expects 401. The last stands apart from the table and checks the
 * date format of the clock request.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Banknotes.LocalBackend.Tests.Support;

namespace Banknotes.LocalBackend.Tests;

/// <summary>Every request of the game: the keys the game reads from its answer, and the session check.</summary>
public class RequestTableTests
{
    /// <summary>
    /// Keys are paths into the JSON answer, such as "data[0].attributes.number". A row without
    /// keys, like the PATCH of the owned bonus, is checked for its status alone. Fields go out only
    /// with POST and PATCH, as Send ignores them for GET.
    /// </summary>
    private sealed record Row(string Method, string Path, (string, string)[] Fields, params string[] Keys)
    {
        /// <summary>
        /// Marks a request that must answer without a session, which the 401 test skips. A new row
        /// is false by default and so is expected to refuse a missing token.
        /// </summary>
        public bool Open { get; init; }
    }

    private static readonly (string, string)[] NoFields = [];
    private static readonly (string, string)[] Stamp = [("timestamp", "1773482400")];

    /// <summary>
    /// Shared by the tutorial and the game scene rows. The keys under data[1] need at least two
    /// scenes in the answer, which is why both rows ask for count=2.
    /// </summary>
    private static readonly string[] SceneKeys =
    [
        "data[0].id", "data[0].type", "data[0].attributes.number", "data[0].attributes.phrase",
        "data[0].attributes.present_name", "data[0].attributes.present_image", "data[0].attributes.background_image",
        "data[0].attributes.actions_required", "data[0].attributes.active", "data[0].attributes.available_in",
        "data[0].attributes.is_last_scene", "data[0].relationships.avatar.data[0].id",
        "data[1].id", "data[1].attributes.active",
        "included[0].attributes.number", "included[0].attributes.image",
        "meta.text_hide_timeout", "meta.scene_switch_timeout",
    ];

    /// <summary>
    /// Picking a bonus and reading the owned one must answer alike, so both rows use this list. The
    /// read relies on the pick standing before it in the table.
    /// </summary>
    private static readonly string[] OwnedBonusKeys =
        ["data.id", "data.attributes.multiplier", "data.attributes.image", "meta.bonus_amount", "meta.bonus_base"];

    // In the order one player makes them; rows that change state come where the game makes them.
    private static readonly Row[] Requests =
    [
        new("GET", "/common/time/", NoFields, "date", "timezone_type", "timezone") { Open = true },
        new("GET", "/user/self/progress/", NoFields,
            "data.id", "data.type", "data.attributes.scene_progress", "data.attributes.scene_number", "data.attributes.tutorial_passed"),
        new("GET", "/user/self/balance/", NoFields,
            "data.id", "data.type", "data.attributes.balance", "data.relationships.income.data.id",
            "included[0].id", "included[0].attributes.online_income", "included[0].attributes.action_income"),
        new("POST", "/user/self/balance/", [("actions_count", "0"), ("timestamp", "1773482400")],
            "data.attributes.balance", "data.relationships.income.data.id", "included[0].attributes.action_income"),
        new("GET", "/trdp-gifts/gift-code/", NoFields, "data.id", "data.attributes.code"),
        new("GET", "/settings/", NoFields, "data[0].attributes.param", "data[0].attributes.value", "data[1].attributes.image"),
        new("GET", "/tutorial-scenes/?count=2", NoFields, [.. SceneKeys, "data[0].attributes.tags"]),
        new("PATCH", "/tutorial-scenes/1/", [("completed", "1")], "data.attributes.tutorial_passed", "data.attributes.scene_progress"),
        new("GET", "/game-scenes/?count=2", NoFields, SceneKeys),
        new("GET", "/bonus-items/", NoFields,
            "data[0].id", "data[0].attributes.multiplier", "data[0].attributes.image", "data[0].attributes.cards_count",
            "meta.bonus_actions_count", "meta.bonus_actions_required", "meta.bonus_available", "meta.bonus_card_image"),
        new("POST", "/bonus-items/", [("card_number", "2"), ("timestamp", "1773482400")], OwnedBonusKeys),
        new("GET", "/bonus-items/owned/", NoFields, OwnedBonusKeys),
        new("PATCH", "/bonus-items/owned/", [("received", "1"), ("timestamp", "1773482400")]),
        new("GET", "/income-upgrades/", NoFields,
            "data[0].id", "data[0].type", "data[0].attributes.affected_income", "data[0].attributes.name",
            "data[0].attributes.amount", "data[0].attributes.current_level", "data[0].attributes.next_level_price",
            "data[0].attributes.max_level"),
        new("POST", "/income-upgrades/1/", [("level", "1"), ("timestamp", "1773482400")],
            "data.id", "data.attributes.current_level", "data.attributes.next_level_price", "data.relationships.wallet.data.id",
            "included[0].attributes.balance", "included[0].relationships.income.data.id",
            "included[1].attributes.online_income", "included[1].attributes.action_income"),
        new("GET", "/posters/popup/", NoFields,
            "data.id", "data.type", "data.attributes.content_url", "data.attributes.link", "data.attributes.timeout", "data.attributes.delay"),
        new("GET", "/posters/gifts/", NoFields, "data.id", "data.type", "data.attributes.content_url", "data.attributes.link"),
        new("GET", "/posters/tournament/", NoFields, "data"),
        new("GET", "/tournaments/", NoFields,
            "data.id", "data.attributes.active", "data.attributes.name", "data.attributes.rules",
            "data.attributes.tournament_image", "data.attributes.rules_image", "data.attributes.start_date.date",
            "data.attributes.end_date.date", "data.relationships.own-record.data.id",
            "included[0].attributes.place", "included[0].attributes.name", "included[0].attributes.score",
            "included[0].attributes.score_date.date", "included[0].attributes.user_id",
            "meta.todays_score", "meta.participants_count"),
        new("GET", "/tournaments/2/participants/?limit=4", NoFields,
            "data[0].id", "data[0].attributes.place", "data[0].attributes.name", "data[0].attributes.score",
            "data[0].attributes.score_date.date", "data[0].attributes.user_id", "data[3].id"),
        new("GET", "/tournaments/1/own-score/", NoFields,
            "data.id", "data.attributes.place", "data.attributes.score", "data.attributes.score_date.date", "data.attributes.user_id"),
        new("GET", "/user/self/tournaments-history/?limit=3", NoFields,
            "data[0].id", "data[0].attributes.name", "data[0].attributes.prize", "data[0].attributes.winner",
            "data[0].attributes.winner_score", "data[0].attributes.end_date.date",
            "meta.own_record_place", "meta.own_record_tournament_name"),
        new("GET", "/tournament-user/record-restore/", NoFields, "meta.restore_restore_state"),
        new("POST", "/devices/", [("token", "fcm-token"), ("device_id", "desktop-1"), ("timezone", "-5")]),
    ];

    /// <summary>
    /// The method decides the encoding of the body: POST fields travel as multipart form data,
    /// PATCH fields URL-encoded. The last arm takes whatever is neither GET nor POST, so a row with
    /// another method would be sent as PATCH.
    /// </summary>
    private static Task<(HttpStatusCode, JsonNode?)> Send(Backend backend, Row row, string? token) => row.Method switch
    {
        "GET" => backend.Send(HttpMethod.Get, row.Path, token),
        "POST" => backend.Send(HttpMethod.Post, row.Path, token, Backend.Multipart(row.Fields)),
        _ => backend.Send(HttpMethod.Patch, row.Path, token, Backend.UrlEncoded(row.Fields)),
    };

    [Fact]
    public async Task Every_request_answers_the_keys_the_game_reads()
    {
        await using var backend = await Backend.StartAsync();
        var player = await backend.LoginAsync();
        // Reported before the tournament ends, so that the player has a record in tournament 1 for
        // the own-score and history rows to find.
        await player.Report(5);
        backend.Server.Testing.EndTournament(); // tournament 1 is history, 2 runs
        // Scene progress, bonus actions and money are set directly for the rows that complete a
        // scene, pick a bonus and buy an upgrade. Five reported actions alone would not pay for
        // the upgrade, which costs 50.
        backend.Server.Testing.SetSceneProgress(player.Id, 15);
        backend.Server.Testing.SetBonusActionsCount(player.Id, 30);
        backend.Server.Testing.SetBalance(player.Id, 1000m);

        // One player goes through the rows in turn, so an answer reflects the changes made by the
        // rows above it, and the first failure ends the walk. A row put in the wrong place can
        // fail through the player's state rather than its keys.
        foreach (var row in Requests)
        {
            var (status, body) = await Send(backend, row, player.Token);
            // Assert.True takes a message, so a failure names the request and shows the body of
            // the answer, not just two status codes.
            Assert.True(status == HttpStatusCode.OK, $"{row.Method} {row.Path}: {(int)status} {body?.ToJsonString()}");
            foreach (var key in row.Keys)
                Assert.True(body.Has(key), $"{row.Method} {row.Path} lacks \"{key}\": {body?.ToJsonString()}");
        }
    }

    [Fact]
    public async Task Every_request_but_login_and_clock_answers_401_without_a_token_or_with_a_wrong_one()
    {
        await using var backend = await Backend.StartAsync();
        await backend.LoginAsync();
        // Each protected row is sent three times: with no token, an unknown one and an empty one.
        // The refusal must also carry a JSON error with a status.
        foreach (var row in Requests.Where(r => !r.Open))
        foreach (var token in new string?[] { null, "qorvimplat", "" })
        {
            var (status, body) = await Send(backend, row, token);
            Assert.True(status == HttpStatusCode.Unauthorized, $"{row.Method} {row.Path} with \"{token}\": {(int)status}");
            Assert.NotNull(body.At("errors[0].status"));
        }
        var (clock, _) = await backend.Send(HttpMethod.Get, "/common/time/", null);
        Assert.Equal(HttpStatusCode.OK, clock);
    }

    [Fact]
    public async Task Dates_are_utc_text_without_offset_that_parse_once_Z_is_appended()
    {
        await using var backend = await Backend.StartAsync();
        var (_, time) = await backend.Send(HttpMethod.Get, "/common/time/", null);
        var text = time.Text("date");
        Assert.DoesNotContain("+", text);
        Assert.DoesNotContain("Z", text);
        // Without AdjustToUniversal, Parse would convert the Z time to the machine's local time,
        // and the comparison below would hold only where local time is UTC.
        var parsed = DateTime.Parse(text + "Z", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        // Exact equality needs a backend clock that stands still between the request and this
        // line, and a text that keeps the full precision of its value.
        Assert.Equal(backend.Clock.GetUtcNow().UtcDateTime, parsed);
        Assert.Equal("UTC", time.Text("timezone"));
    }
}
