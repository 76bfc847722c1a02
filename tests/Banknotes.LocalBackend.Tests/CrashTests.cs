/*
 * Lets players report and buy in parallel against the backend program, kills it in the middle and
 * compares the file's state after a restart with what each player had been told. Play keeps a
 * Track for its player: the last acknowledged balance and level, and the request still unanswered.
 * The tracks are read only after all the Play tasks have ended, so they need no lock. Each stored
 * state must equal the acknowledged one, or that state with the whole unanswered request applied.
 */
using System.Net;
using System.Text.Json.Nodes;
using Banknotes.LocalBackend.Tests.Support;
using Banknotes.Testing;

namespace Banknotes.LocalBackend.Tests;

/// <summary>The backend as a program of its own, killed without warning in the middle of play.</summary>
public class CrashTests
{
    private const int Players = 24;

    /// <summary>What a player was told last, and what was on its way when the program died.</summary>
    private sealed class Track
    {
        public decimal Balance;
        public int Level;
        /// <summary>
        /// Null while no request is out. What is left here after the kill is the one request whose
        /// outcome the player does not know.
        /// </summary>
        public (string Kind, int Count)? InFlight;
    }

    [Fact]
    public async Task Killed_in_a_burst_of_reports_and_purchases_it_restarts_with_exactly_what_it_acknowledged()
    {
        using var database = new TemporaryDatabase();
        var tokens = new string[Players];
        var tracks = new Track[Players];
        await using (var program = await BackendProgram.StartAsync(database.Path))
        {
            using var http = new HttpClient { BaseAddress = new Uri(program.BaseUrl) };
            for (var i = 0; i < Players; i++)
            {
                // Players log in before the burst, so the kill can hit only reports and purchases.
                tokens[i] = await Login(http, "crash-" + i);
                tracks[i] = new Track();
            }

            using var stop = new CancellationTokenSource();
            var burst = Enumerable.Range(0, Players).Select(i => Task.Run(() => Play(http, tokens[i], tracks[i], stop.Token))).ToArray();
            // Must be long enough for some player to reach the first upgrade, which takes eight
            // reports of 7; the checks after the block fail otherwise.
            await Task.Delay(700);
            // Killed before the stop is signalled: the other way round, players could finish their
            // requests and nothing would be on its way.
            program.KillNow();
            stop.Cancel();
            await Task.WhenAll(burst);
        }
        // Guards against an empty run, in which untouched players would match their tracks without
        // proving anything.
        Assert.Contains(tracks, t => t.Balance > 0);
        Assert.Contains(tracks, t => t.Level > 0);

        await using (var again = await BackendProgram.StartAsync(database.Path))
        {
            using var http = new HttpClient { BaseAddress = new Uri(again.BaseUrl) };
            for (var i = 0; i < Players; i++)
            {
                // The tokens from before the kill are used again, so the logins must have survived
                // as well.
                var balance = (await Get(http, tokens[i], "/user/self/balance/")).At("data.attributes.balance")!.GetValue<decimal>();
                var level = (await Get(http, tokens[i], "/income-upgrades/")).Int("data[0].attributes.current_level");
                var track = tracks[i];
                var acknowledged = (track.Balance, track.Level);
                // The request on its way may have been committed without its answer: then all of it, never a part.
                var afterInFlight = track.InFlight switch
                {
                    ("report", var count) => (track.Balance + count * (1 + track.Level), track.Level),
                    ("purchase", _) => (track.Balance - 50m, track.Level + 1),
                    _ => acknowledged,
                };
                // A player told (56, 0) with a purchase on its way may be stored as (56, 0) or (6,
                // 1); (6, 0) or (56, 1) would be half a purchase. With a report of 7 on its way
                // instead, (63, 0) is accepted. At level 1 each action earns 2, so that report
                // adds 14.
                Assert.True((balance, level) == acknowledged || (balance, level) == afterInFlight,
                    $"player {i}: stored {balance} at level {level}; acknowledged {acknowledged}, with the request on its way {afterInFlight}");
            }
        }
    }

    /// <summary>One player's requests one after another: reports, and the first upgrade as soon as it is affordable.</summary>
    private static async Task Play(HttpClient http, string token, Track track, CancellationToken stop)
    {
        // The stop is looked at only between requests, so a request once sent is always followed
        // to its answer or its failure.
        while (!stop.IsCancellationRequested)
        {
            // The level check makes this happen once; after the upgrade the player only reports.
            var buy = track.Level == 0 && track.Balance >= 50m;
            var count = 7;
            // Noted before sending, because the program may commit the request and die before it
            // answers.
            track.InFlight = buy ? ("purchase", 1) : ("report", count);
            using var request = new HttpRequestMessage(HttpMethod.Post, buy ? "/income-upgrades/1/" : "/user/self/balance/")
            {
                Content = buy
                    ? Backend.Multipart(("level", "1"), ("timestamp", "1773482400"))
                    : Backend.Multipart(("actions_count", count.ToString()), ("timestamp", "1773482400")),
            };
            request.Headers.Add("X-Auth-Token", token);
            JsonNode body;
            try
            {
                // The stop token is deliberately not passed: a request cancelled by the test would
                // look like one cut off by the kill.
                using var response = await http.SendAsync(request, CancellationToken.None);
                // Leaves the request noted as on its way, since nothing was acknowledged.
                if (response.StatusCode != HttpStatusCode.OK) return;
                body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
            {
                return; // the program died with this request on its way
            }
            if (buy)
            {
                track.Level = 1;
                // A purchase answers with the upgrade, and the new balance comes in the included
                // wallet; a report has it in the main data.
                track.Balance = body.At("included[0].attributes.balance")!.GetValue<decimal>();
            }
            else
            {
                track.Balance = body.At("data.attributes.balance")!.GetValue<decimal>();
            }
            // Cleared only after the new balance and level are in place, so that the track is
            // never ahead of an answer.
            track.InFlight = null;
        }
    }

    private static async Task<string> Login(HttpClient http, string id)
    {
        using var response = await http.PostAsync("/user/auth/",
            Backend.Multipart(("id", id), ("social_net_id", "dummy"), ("first_name", id), ("last_name", id)));
        response.EnsureSuccessStatusCode();
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!["meta"]!["token"]!.GetValue<string>();
    }

    private static async Task<JsonNode> Get(HttpClient http, string token, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Add("X-Auth-Token", token);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }
}
