/*
 * Sends requests that the server must refuse, and some unusual ones that it must accept. A refusal
 * test logs in on its own backend, takes a Snapshot, sends one request and compares a second
 * Snapshot with the first, so a request that is refused but partly applied fails too. BadRequests
 * feeds the theory with one row per request. The last two tests guard the other side, with values
 * at the edge of the rules that have to pass.
 */
using System.Net;
using Banknotes.LocalBackend.Tests.Support;

namespace Banknotes.LocalBackend.Tests;

/// <summary>Bad input answers 400/404/422 with an "errors" document and changes nothing.</summary>
public class ValidationTests
{
    /// <summary>
    /// A well-formed timestamp, so that a row using it unchanged is refused for its other fields or
    /// its path.
    /// </summary>
    private const string T = "1773482400";

    /// <summary>
    /// The status tells the kind of refusal. Input that is missing, doubled, unreadable or out of
    /// range gives 400, an unknown id in the path 404, and a well-formed request that the game's
    /// rules refuse 422. For income upgrades, /abc/ is 400, /99/ is 404 and level=2 on /1/ is 422.
    /// </summary>
    public static TheoryData<string, string, string[], int> BadRequests => new()
    {
        // method, path, fields as name=value, expected status
        { "POST", "/user/self/balance/", ["timestamp=" + T], 400 },
        { "POST", "/user/self/balance/", ["actions_count=abc", "timestamp=" + T], 400 },
        { "POST", "/user/self/balance/", ["actions_count=-1", "timestamp=" + T], 400 },
        { "POST", "/user/self/balance/", ["actions_count=1.5", "timestamp=" + T], 400 },
        { "POST", "/user/self/balance/", ["actions_count=1001", "timestamp=" + T], 400 },
        { "POST", "/user/self/balance/", ["actions_count=99999999999", "timestamp=" + T], 400 },
        { "POST", "/user/self/balance/", ["actions_count=5"], 400 },
        { "POST", "/user/self/balance/", ["actions_count=5", "timestamp=soon"], 400 },
        { "POST", "/user/self/balance/", ["actions_count=5", "actions_count=6", "timestamp=" + T], 400 },
        // Numbers are ASCII digits and nothing else: no trailing NUL, no other script's digits.
        { "POST", "/user/self/balance/", ["actions_count=5\0", "timestamp=" + T], 400 },
        { "POST", "/user/self/balance/", ["actions_count=5", "timestamp=" + T + "\0"], 400 },
        { "POST", "/user/self/balance/", ["actions_count=\u0665", "timestamp=" + T], 400 },
        { "POST", "/user/self/balance/", ["actions_count= 5", "timestamp=" + T], 400 },
        { "POST", "/user/self/balance/", ["actions_count=5", "timestamp=99999999999999999999"], 400 },
        { "POST", "/devices/", ["token=t", "device_id=d", "timezone=\u0663"], 400 },
        { "GET", "/game-scenes/?count=2%00", [], 400 },
        { "PATCH", "/tutorial-scenes/1/", ["completed=0"], 400 },
        { "PATCH", "/tutorial-scenes/1/", [], 400 },
        { "PATCH", "/tutorial-scenes/abc/", ["completed=1"], 400 },
        { "PATCH", "/tutorial-scenes/2/", ["completed=1"], 422 },
        { "PATCH", "/game-scenes/1/", ["completed=1"], 422 },
        { "PATCH", "/game-scenes/0/", ["completed=1"], 400 },
        { "PATCH", "/game-scenes/99999999999/", ["completed=1"], 400 },
        { "PATCH", "/game-scenes/1;2/", ["completed=1"], 400 },
        { "GET", "/game-scenes/?count=abc", [], 400 },
        { "GET", "/game-scenes/?count=0", [], 400 },
        { "GET", "/tutorial-scenes/?count=1000", [], 400 },
        { "POST", "/bonus-items/", ["card_number=x", "timestamp=" + T], 400 },
        { "POST", "/bonus-items/", ["card_number=999", "timestamp=" + T], 422 },
        { "POST", "/bonus-items/", ["card_number=1"], 400 },
        { "POST", "/bonus-items/", ["card_number=1", "timestamp=" + T], 422 },
        { "PATCH", "/bonus-items/owned/", ["received=0", "timestamp=" + T], 400 },
        { "PATCH", "/bonus-items/owned/", ["received=1", "timestamp=" + T], 422 },
        { "POST", "/income-upgrades/abc/", ["level=1", "timestamp=" + T], 400 },
        { "POST", "/income-upgrades/99/", ["level=1", "timestamp=" + T], 404 },
        { "POST", "/income-upgrades/1/", ["level=one", "timestamp=" + T], 400 },
        { "POST", "/income-upgrades/1/", ["level=2", "timestamp=" + T], 422 },
        { "POST", "/income-upgrades/1/", ["level=1", "timestamp=" + T], 422 },
        { "GET", "/tournaments/abc/participants/?limit=4", [], 400 },
        { "GET", "/tournaments/1/participants/?limit=-1", [], 400 },
        { "GET", "/tournaments/999/participants/?limit=4", [], 404 },
        { "GET", "/tournaments/999/own-score/", [], 404 },
        { "GET", "/user/self/tournaments-history/?limit=x", [], 400 },
        { "POST", "/devices/", ["device_id=d", "timezone=3"], 400 },
        { "POST", "/devices/", ["token=t", "device_id=d", "timezone=abc"], 400 },
        { "POST", "/devices/", ["token=t", "device_id=d", "timezone=99"], 400 },
        { "POST", "/devices/", ["token=t", "timezone=3"], 400 },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task Bad_fields_and_refused_rules_answer_4xx_with_errors_and_change_nothing(
        string method, string path, string[] fields, int expected)
    {
        await using var backend = await Backend.StartAsync();
        var player = await backend.LoginAsync();
        // Puts some state in place first, so that a request that wrongly resets it shows in the
        // comparison.
        await player.Report(3);
        var before = await Snapshot(player);

        // Splits at the first '=': "timestamp=soon" becomes ("timestamp", "soon"). Each field
        // needs one, since IndexOf gives -1 without it and the slice throws. An array, unlike a
        // dictionary, can carry actions_count twice.
        var pairs = fields.Select(f => (f[..f.IndexOf('=')], f[(f.IndexOf('=') + 1)..])).ToArray();
        // GET sends no fields, so its rows carry their input in the path; a method other than GET
        // and POST goes out as PATCH.
        var (status, body) = method switch
        {
            "GET" => await player.Get(path),
            "POST" => await player.Post(path, pairs),
            _ => await player.Patch(path, pairs),
        };

        Assert.Equal(expected, (int)status);
        // The errors document holds the status as text, such as "400", and it must agree with the
        // HTTP status.
        Assert.Equal(expected.ToString(), body.Text("errors[0].status"));
        Assert.Equal(before, await Snapshot(player));
    }

    [Fact]
    public async Task A_body_over_the_bound_is_refused_without_a_change()
    {
        // The two real fields are well-formed; it is the 20,000 characters of padding that exceed
        // this bound of 4096 bytes.
        await using var backend = await Backend.StartAsync(o => o.MaxRequestBodyBytes = 4096);
        var player = await backend.LoginAsync();
        var before = await Snapshot(player);
        var (status, _) = await player.Post("/user/self/balance/",
            ("actions_count", "5"), ("timestamp", T), ("padding", new string('x', 20_000)));
        // The exact code is left open: any 4xx will do.
        Assert.InRange((int)status, 400, 499);
        Assert.Equal(before, await Snapshot(player));
    }

    [Fact]
    public async Task Values_the_game_really_sends_are_accepted()
    {
        await using var backend = await Backend.StartAsync();
        var player = await backend.LoginAsync("-");
        // Zero is the lowest count accepted, next to the refused -1.
        await player.Report(0);
        // Timezones may be negative or zero, and the same token and device may be posted again.
        await player.PostOk("/devices/", ("token", "t"), ("device_id", "d"), ("timezone", "-5"));
        await player.PostOk("/devices/", ("token", "t"), ("device_id", "d"), ("timezone", "0"));
    }

    [Fact]
    public async Task Timestamps_past_2038_are_accepted()
    {
        await using var backend = await Backend.StartAsync();
        var player = await backend.LoginAsync();
        // 2100-01-01: 64 bits wide, as the client sends them.
        var body = await player.PostOk("/user/self/balance/", ("actions_count", "4"), ("timestamp", "4102444800"));
        // Four actions give a new player a balance of 4, so the request was counted and not merely
        // answered. Its timestamp is above int.MaxValue, 2147483647.
        Assert.Equal(4m, body.At("data.attributes.balance")!.GetValue<decimal>());
    }

    /// <summary>
    /// Callers compare these strings whole, so the text must stay the same between two calls when
    /// nothing has changed.
    /// </summary>
    private static Task<string> Snapshot(Player player) => player.Snapshot();
}
