/*
 * Checks tournaments through the HTTP interface and the real-time socket of a backend that each
 * test starts for itself. Tests move backend.Clock ahead instead of waiting, add to a score with
 * Report and read the outcome back. Two scores are told apart: meta.todays_score counts the
 * current day, while the player's own record keeps the best day of the tournament. A tournament
 * ends by the clock or by EndTournament, and the one after tournament 1 has the id 2.
 */
using System.Net;
using Banknotes.LocalBackend.Tests.Support;

namespace Banknotes.LocalBackend.Tests;

public class TournamentTests
{
    [Fact]
    public async Task Running_tournament_ranks_the_player_among_bots_by_the_record_of_the_day()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        backend.Clock.Advance(TimeSpan.FromHours(1)); // the bots have scored meanwhile
        await p.Report(1);
        var t = await p.GetOk("/tournaments/");
        var own = t.At("included[0]")!;
        Assert.Equal(t.Text("data.relationships.own-record.data.id"), own.Text("id"));
        Assert.Equal(p.Id, own.Int("attributes.user_id"));
        Assert.True(own.Int("attributes.place") > 1, "bots lead a player who swiped once");
        Assert.Equal(1UL, t.At("meta.todays_score")!.GetValue<ulong>());
        Assert.True(t.Int("meta.participants_count") > 4);

        var top = await p.GetOk($"/tournaments/{t.Text("data.id")}/participants/?limit=4");
        var rows = top.At("data")!.AsArray();
        Assert.Equal(4, rows.Count);
        // The limit takes rows from the top of the ranking, places 1 to 4, wherever the player
        // stands.
        for (var i = 0; i < 4; i++) Assert.Equal(i + 1, rows[i].Int("attributes.place"));
        Assert.True(rows[0].Decimal("attributes.score") >= rows[3].Decimal("attributes.score"));

        // A big day puts the player on top; the record follows today's score.
        for (var i = 0; i < 10; i++) await p.Report(1000);
        t = await p.GetOk("/tournaments/");
        Assert.Equal(1, t.Int("included[0].attributes.place"));
        // 1 from the first report plus 10 times 1000 makes 10001; with no Advance between them the
        // reports add up within one day.
        Assert.Equal(10001UL, t.At("included[0].attributes.score")!.GetValue<ulong>());
    }

    [Fact]
    public async Task Todays_score_starts_again_each_day_while_the_record_of_the_day_stays()
    {
        // Seven days keep the same tournament running across the one-day step below; ending it
        // would start a new record.
        await using var backend = await Backend.StartAsync(o => o.TournamentPeriod = TimeSpan.FromDays(7));
        var p = await backend.LoginAsync();
        await p.Report(500);
        backend.Clock.Advance(TimeSpan.FromDays(1));
        await p.Report(20);
        var t = await p.GetOk("/tournaments/");
        Assert.Equal(20UL, t.At("meta.todays_score")!.GetValue<ulong>());
        // The first day made 500 and the second 20: the record is the larger day, neither the sum
        // of 520 nor the latest.
        Assert.Equal(500UL, t.At("included[0].attributes.score")!.GetValue<ulong>());
        Assert.Equal("available", (await p.GetOk("/tournament-user/record-restore/")).Text("meta.restore_restore_state"));
    }

    [Fact]
    public async Task Finished_tournament_goes_to_history_with_the_players_result_and_a_new_one_starts()
    {
        await using var backend = await Backend.StartAsync(o => o.TournamentPeriod = TimeSpan.FromMinutes(10));
        var p = await backend.LoginAsync();
        var never = await p.GetOk("/user/self/tournaments-history/?limit=3");
        Assert.Empty(never.At("data")!.AsArray());
        Assert.Equal(0, never.Int("meta.own_record_place"));
        Assert.Null(never.At("meta.own_record_tournament_name"));

        await p.Report(1000);
        await p.Report(1000); // above the best bot's ten minutes
        backend.Clock.Advance(TimeSpan.FromMinutes(10));
        // The clock now stands at the end of the period; Tick makes the server act on it here, so
        // the requests below need not wait for its timer.
        backend.Server.Testing.Tick();

        var history = await p.GetOk("/user/self/tournaments-history/?limit=3");
        var last = history.At("data[0]")!;
        Assert.Equal("1", last.Text("id"));
        Assert.Equal(last.Text("attributes.name"), history.Text("meta.own_record_tournament_name"));
        Assert.Equal(1, history.Int("meta.own_record_place"));
        Assert.Equal("usertester", last.Text("attributes.winner"));

        var own = await p.GetOk("/tournaments/1/own-score/");
        Assert.Equal(1, own.Int("data.attributes.place"));
        Assert.Equal(2000UL, own.At("data.attributes.score")!.GetValue<ulong>());

        var current = await p.GetOk("/tournaments/");
        Assert.Equal("2", current.Text("data.id"));
        Assert.Equal(0UL, current.At("meta.todays_score")!.GetValue<ulong>());
        Assert.Equal(0UL, current.At("included[0].attributes.score")!.GetValue<ulong>());
    }

    [Fact]
    public async Task A_finished_tournament_the_player_missed_has_no_result_for_them()
    {
        await using var backend = await Backend.StartAsync();
        var played = await backend.LoginAsync("played");
        await played.Report(5);
        // Ends tournament 1 without moving the clock, and before the second login, so that "late"
        // has no part in it.
        backend.Server.Testing.EndTournament();
        var late = await backend.LoginAsync("late");

        // No "0$" result popup over a new player's tutorial: the client reads a 404 as no result.
        var (missed, _) = await late.Get("/tournaments/1/own-score/");
        Assert.Equal(HttpStatusCode.NotFound, missed);
        var own = await played.GetOk("/tournaments/1/own-score/");
        Assert.True(own.Int("data.attributes.place") > 0);
        Assert.Equal(5UL, own.At("data.attributes.score")!.GetValue<ulong>());
        // One end leads only to tournament 2, so 3 has not begun; it gets the same 404 as a missed
        // one.
        var (unknown, _) = await late.Get("/tournaments/3/own-score/");
        Assert.Equal(HttpStatusCode.NotFound, unknown);
    }

    [Fact]
    public async Task The_next_tournament_starts_by_the_clock_without_any_request()
    {
        await using var backend = await Backend.StartAsync(o => o.TournamentPeriod = TimeSpan.FromSeconds(30));
        var p = await backend.LoginAsync();
        var (socket, _) = await SocketClient.EstablishAsync(backend.Server.BaseUrl, Backend.AppKey);
        // Locals are disposed in reverse order, so the socket closes before the backend stops.
        await using var _ = socket;
        await socket.SubscribeAsync("tournament");
        // The confirmation must come before the clock moves, or the events could go out while this
        // socket is not yet subscribed.
        await socket.WaitFor("pusher_internal:subscription_succeeded");

        // 31 seconds pass the end of the first 30-second period but not of a second, so one change
        // is due and the id becomes 2.
        backend.Clock.Advance(TimeSpan.FromSeconds(31));
        await socket.WaitFor("tournament_end"); // the server's own timer
        // WaitFor drops what it skips, so the two waits also require the end to arrive before the
        // start.
        await socket.WaitFor("tournament_start");
        Assert.Equal("2", (await p.GetOk("/tournaments/")).Text("data.id"));
    }
}
