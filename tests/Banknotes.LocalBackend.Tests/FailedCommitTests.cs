/*
 * Keeps the database file from growing while the backend runs, checks that requests are then
 * refused with 503, and lifts the block to see changes taken again. The log recorded on the way
 * must hold a single exception however many requests failed. A second start on the same file then
 * has to show the state last acknowledged, which proves that refused changes reached neither the
 * answers nor the file.
 */
using System.Net;
using Banknotes.LocalBackend.Api;
using Banknotes.LocalBackend.Storage;
using Banknotes.LocalBackend.Tests.Support;
using Banknotes.Testing;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Banknotes.LocalBackend.Tests;

/// <summary>A database that cannot take a commit (a full disk), and the backend once it can again.</summary>
public class FailedCommitTests
{
    private const string T = "1773482400";

    [Fact]
    public async Task Changes_are_refused_with_one_stack_trace_and_taken_again_once_there_is_room_from_the_file_s_state()
    {
        using var database = new TemporaryDatabase();
        var clock = new ManualClock();
        var log = new LogRecorder();
        Player p;
        string acknowledged;
        await using (var backend = await Backend.StartAsync(null, database.Path, clock))
        {
            // Added once the server is up, so the checks on all entries below concern only what is
            // logged from here on.
            backend.Server.Services.GetRequiredService<ILoggerFactory>().AddProvider(log);
            // The trigger below is temporary and exists only on the connection that creates it, so
            // it has to be set up through the store's own.
            var store = backend.Server.Services.GetRequiredService<SqliteGameStore>();
            p = await backend.LoginAsync("steady");
            await p.Report(10);

            // The disk is full: the file may not grow, and every change of a player needs pages more.
            store.RunOnConnection("""
                CREATE TEMP TRIGGER fill AFTER UPDATE ON main.users BEGIN
                    INSERT INTO main.claimed_gift_codes (code, claimed_at) VALUES (hex(randomblob(6000)), 0);
                END;
                PRAGMA max_page_count = 1;
                """);
            // SQLite does not set the page limit below the current size, so a limit of 1 freezes
            // the file as it is. Each update of a user then inserts 12,000 hex characters, which
            // need new pages, and the commit fails. The newcomer's login and the plain read are
            // refused as well.
            var refused = new[]
            {
                await p.Post("/user/self/balance/", ("actions_count", "5"), ("timestamp", T)),
                await p.Post("/user/self/balance/", ("actions_count", "6"), ("timestamp", T)),
                await backend.Send(HttpMethod.Post, "/user/auth/", null, Backend.Multipart(("id", "newcomer"), ("social_net_id", "dummy"))),
                await p.Get("/user/self/balance/"),
            };
            Assert.All(refused, r => Assert.Equal(HttpStatusCode.ServiceUnavailable, r.Status));
            Assert.All(refused, r => Assert.Equal("503", r.Body.Text("errors[0].status")));

            // Room again: the next change after the state is read back from the file is taken.
            store.RunOnConnection("DROP TRIGGER temp.fill; PRAGMA max_page_count = 1073741823;");
            var watch = System.Diagnostics.Stopwatch.StartNew();
            (HttpStatusCode Status, System.Text.Json.Nodes.JsonNode? Body) answer;
            // Only the attempt that gets 200 may count. Had the refused 5 and 6 been kept, the
            // balance would be 24 and not 13.
            while ((answer = await p.Post("/user/self/balance/", ("actions_count", "3"), ("timestamp", T))).Status != HttpStatusCode.OK)
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.Status);
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the backend took no change again");
                await Task.Delay(50);
            }
            // Nothing refused was kept: 10 acknowledged, then 3.
            Assert.Equal(13m, answer.Body.At("data.attributes.balance")!.GetValue<decimal>());
            acknowledged = await p.Snapshot();
        }

        var entries = log.Entries;
        // Single fails on a second exception, so the store has to log the cause once and not for
        // each refused request.
        var failure = Assert.Single(entries, e => e.Exception is not null);
        Assert.Equal(typeof(SqliteGameStore).FullName, failure.Category);
        Assert.Contains("database or disk is full", failure.Message);
        var requests = entries.Where(e => e.Category == typeof(UnexpectedErrorMiddleware).FullName).ToList();
        // At least the four refused requests; attempts refused while waiting for recovery add
        // more.
        Assert.True(requests.Count >= 4, string.Join("\n", entries.Select(e => e.Message)));
        Assert.All(requests, e => Assert.Equal(LogLevel.Warning, e.Level));
        Assert.All(entries, e => Assert.DoesNotContain('\n', e.Message));
        Assert.Contains(entries, e => e.Category == failure.Category && e.Level == LogLevel.Information && e.Message.Contains("takes changes again"));

        await using (var again = await Backend.StartAsync(null, database.Path, clock))
        {
            // The copy keeps the player's login and only points it at the new backend, so the
            // token has to be valid after the restart.
            Assert.Equal(acknowledged, await (p with { Backend = again }).Snapshot());
        }
        // Without pooling, disposing the connection really closes the file, so nothing holds it
        // when the temporary database is cleaned up.
        using var connection = new SqliteConnection($"Data Source={database.Path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT count(*) FROM users";
        // Only the first player is stored: the newcomer's refused login left no row. The literal
        // is a long because SQLite returns integers as such.
        Assert.Equal(1L, count.ExecuteScalar());
    }
}
