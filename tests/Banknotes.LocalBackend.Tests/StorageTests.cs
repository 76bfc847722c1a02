using System.Net;
using System.Security.Cryptography;
using System.Text;
using Banknotes.LocalBackend.Storage;
using Banknotes.LocalBackend.Tests.Support;
using Banknotes.Testing;
using Microsoft.Data.Sqlite;

namespace Banknotes.LocalBackend.Tests;

/// <summary>The players kept in the database file: across restarts, under parallel requests, and refused files.</summary>
public class StorageTests
{
    private const string T = "1773482400";

    /// <summary>Tutorial passed, the first upgrade bought, scene 2 done so scene 3 waits, a bonus picked.</summary>
    private static async Task PlayAWhile(Player p)
    {
        await p.Report(15);
        for (var n = 1; n <= 4; n++) await p.PatchOk($"/tutorial-scenes/{n}/", ("completed", "1"));
        await p.Report(150);
        await p.PostOk("/income-upgrades/1/", ("level", "1"), ("timestamp", T));
        await p.PatchOk("/game-scenes/1/", ("completed", "1"));
        await p.Report(180);
        await p.PatchOk("/game-scenes/2/", ("completed", "1"));
        await p.PostOk("/bonus-items/", ("card_number", "2"), ("timestamp", T));
        await p.PostOk("/devices/", ("token", "push-token"), ("device_id", "desk"), ("timezone", "3"));
    }

    [Fact]
    public async Task A_played_state_reads_back_after_a_restart_with_the_same_token_and_the_scene_wait_from_its_stored_time()
    {
        using var database = new TemporaryDatabase();
        var clock = new ManualClock();
        Player played;
        string before;
        await using (var backend = await Backend.StartAsync(null, database.Path, clock))
        {
            played = await backend.LoginAsync("keeper");
            await PlayAWhile(played);
            before = await played.Snapshot();
            Assert.Contains("\"tutorial_passed\":true", before);
            Assert.Contains("\"current_level\":1", before);
        }

        await using (var again = await Backend.StartAsync(null, database.Path, clock))
        {
            var same = played with { Backend = again };
            Assert.Equal(before, await same.Snapshot());

            // Scene 3 waits three minutes from the completion of scene 1, a time stored before the restart.
            await same.Report(10);
            Assert.Equal(0, (await same.GetOk("/user/self/progress/")).Int("data.attributes.scene_progress"));
            clock.Advance(TimeSpan.FromMinutes(3));
            await same.Report(10);
            Assert.Equal(10, (await same.GetOk("/user/self/progress/")).Int("data.attributes.scene_progress"));

            // A new player after the restart gets a new id, not a reused one.
            Assert.NotEqual(played.Id, (await again.LoginAsync("newcomer")).Id);
            Assert.Equal(played.Id, (await again.LoginAsync("keeper")).Id);
        }
    }

    [Fact]
    public async Task Parallel_purchases_of_one_level_charge_once_also_after_a_restart()
    {
        using var database = new TemporaryDatabase();
        var clock = new ManualClock();
        Player p;
        await using (var backend = await Backend.StartAsync(null, database.Path, clock))
        {
            p = await backend.LoginAsync("buyer");
            backend.Server.Testing.SetBalance(p.Id, 1000m);
            var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ =>
                p.Post("/income-upgrades/1/", ("level", "1"), ("timestamp", T))));
            Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
            Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal(422, (int)a.Status));
            Assert.Equal(950m, (await p.GetOk("/user/self/balance/")).At("data.attributes.balance")!.GetValue<decimal>());
        }

        await using (var again = await Backend.StartAsync(null, database.Path, clock))
        {
            var same = p with { Backend = again };
            Assert.Equal(950m, (await same.GetOk("/user/self/balance/")).At("data.attributes.balance")!.GetValue<decimal>());
            Assert.Equal(1, (await same.GetOk("/income-upgrades/")).Int("data[0].attributes.current_level"));
        }
    }

    [Fact]
    public async Task Tokens_are_kept_as_hashes_and_bounded_per_player_as_are_devices_and_revoked_tokens_answer_401()
    {
        using var database = new TemporaryDatabase();
        var tokens = new List<string>();
        int id;
        await using (var backend = await Backend.StartAsync(null, database.Path, null))
        {
            for (var i = 0; i < 12; i++) tokens.Add((await backend.LoginAsync("often")).Token);
            id = (await backend.LoginAsync("other")).Id;
            var last = new Player(backend, 0, tokens[^1]);
            for (var i = 0; i < 10; i++)
                await last.PostOk("/devices/", ("token", "t" + i), ("device_id", "device-" + i), ("timezone", "0"));

            // The oldest logins gave way to the newest.
            Assert.Equal(HttpStatusCode.Unauthorized, (await new Player(backend, 0, tokens[0]).Get("/user/self/progress/")).Status);
            await new Player(backend, 0, tokens[^8]).GetOk("/user/self/progress/");

            backend.Server.Testing.RevokeSessions(id);
        }

        await using (var again = await Backend.StartAsync(null, database.Path, null))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await new Player(again, 0, tokens[3]).Get("/user/self/progress/")).Status);
            await new Player(again, 0, tokens[^1]).GetOk("/user/self/progress/");
        }

        using var connection = new SqliteConnection($"Data Source={database.Path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        Assert.Equal(8L, Scalar(connection, "SELECT count(*) FROM sessions"));
        Assert.Equal(4L, Scalar(connection, "SELECT count(*) FROM devices"));
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(tokens[^1]));
        Assert.Equal(1L, Scalar(connection, "SELECT count(*) FROM sessions WHERE token_hash = $h", ("$h", hash)));
        connection.Close();
        var stored = string.Concat(Directory.GetFiles(database.Folder).Select(f => Encoding.Latin1.GetString(File.ReadAllBytes(f))));
        Assert.DoesNotContain(tokens, stored.Contains);
    }

    [Fact]
    public async Task A_tournament_ends_by_its_stored_time_and_a_claimed_gift_code_stays_claimed_after_a_restart()
    {
        using var database = new TemporaryDatabase();
        var clock = new ManualClock();
        void Options(LocalBackendOptions o)
        {
            o.TournamentPeriod = TimeSpan.FromMinutes(10);
            o.GiftCode = "GIFT-1";
        }

        Player p;
        await using (var backend = await Backend.StartAsync(Options, database.Path, clock))
        {
            p = await backend.LoginAsync("competitor");
            await p.Report(40);
            Assert.Equal(HttpStatusCode.OK, (await backend.Http.GetAsync("/trdp-gifts/receive?code=GIFT-1")).StatusCode);
        }

        clock.Advance(TimeSpan.FromMinutes(11));
        await using (var again = await Backend.StartAsync(Options, database.Path, clock))
        {
            var same = p with { Backend = again };
            again.Server.Testing.Tick();
            Assert.Equal("2", (await same.GetOk("/tournaments/")).Text("data.id"));
            var own = await same.GetOk("/tournaments/1/own-score/");
            Assert.Equal(40UL, own.At("data.attributes.score")!.GetValue<ulong>());
            Assert.Equal("1", (await same.GetOk("/user/self/tournaments-history/?limit=3")).Text("data[0].id"));
            Assert.Null((await same.GetOk("/trdp-gifts/gift-code/")).At("data.attributes.code"));
        }
    }

    public static TheoryData<string, byte[]> RefusedFiles => new()
    {
        { "text", "this is not a database\n"u8.ToArray() },
        { "noise", Noise(8192) },
        { "header of a database, then noise", [.. "SQLite format 3\0"u8.ToArray(), .. Noise(4080)] },
        { "newer schema", Database("PRAGMA user_version = 99; CREATE TABLE future (x);") },
        { "another program's database", Database("CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('mine');") },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public async Task A_file_that_is_not_a_database_of_this_version_is_refused_by_name_and_left_as_it_was(string kind, byte[] content)
    {
        using var database = new TemporaryDatabase();
        await File.WriteAllBytesAsync(database.Path, content);
        var files = Directory.GetFiles(database.Folder);

        var refused = await Assert.ThrowsAsync<DatabaseRefusedException>(() => Backend.StartAsync(null, database.Path, null));

        Assert.Contains(database.Path, refused.Message);
        Assert.Equal(content, await File.ReadAllBytesAsync(database.Path));
        Assert.Equal(files, Directory.GetFiles(database.Folder));
        Assert.False(string.IsNullOrEmpty(kind));
    }

    [Fact]
    public async Task A_file_another_backend_has_open_is_refused_and_keeps_its_players()
    {
        using var database = new TemporaryDatabase();
        await using var first = await Backend.StartAsync(null, database.Path, null);
        var p = await first.LoginAsync("first");
        await p.Report(7);

        var refused = await Assert.ThrowsAsync<DatabaseRefusedException>(() => Backend.StartAsync(null, database.Path, null));
        Assert.Contains("in use", refused.Message);
        Assert.Equal(7m, (await p.GetOk("/user/self/balance/")).At("data.attributes.balance")!.GetValue<decimal>());
    }

    [Fact]
    public void The_default_file_is_under_the_data_folder()
    {
        var path = LocalBackendOptions.DefaultDatabasePath();
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var folder = !string.IsNullOrEmpty(data) && Path.IsPathRooted(data)
            ? data
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        Assert.Equal(Path.Combine(folder, "banknotes", "backend.db"), path);
    }

    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Database(string sql)
    {
        var path = Path.Combine(Path.GetTempPath(), "banknotes-refused-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = sql;
                command.ExecuteNonQuery();
            }
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command.ExecuteScalar();
    }
}
