/*
 * Tests how the backend keeps its players in a SQLite file, through real starts and requests on a
 * temporary database. The restart tests run one backend in an inner block, let its disposal
 * release the file, and start a second on the same path, mostly with the token issued by the
 * first. The tests of bad files prepare a file, take a Snapshot of the folder, expect the start to
 * be refused, and compare the folder again. Several begin from the bytes in Played, which
 * PlayAWhile fills once, and change them through Write, which can leave the change in the WAL.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Banknotes.LocalBackend.Storage;
using Banknotes.LocalBackend.Tests.Support;
using Banknotes.Testing;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Banknotes.LocalBackend.Tests;

/// <summary>The players kept in the database file: across restarts, under parallel requests, and refused files.</summary>
public class StorageTests
{
    /// <summary>
    /// One fixed value sent as the timestamp of purchases and bonus picks, however far a test has
    /// moved its clock.
    /// </summary>
    private const string T = "1773482400";

    /// <summary>Tutorial passed, the first upgrade bought, scene 2 done so scene 3 waits, a bonus picked.</summary>
    private static async Task PlayAWhile(Player p)
    {
        // The order matters, as the reports earn what the later steps use. A new player gets 1 per
        // reported action, so the 165 actions reported before the purchase cover its price of 50.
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
        // Both backends share this clock, so the scene's stored time and the time after the
        // restart lie on one scale and the test can step over the wait.
        var clock = new ManualClock();
        Player played;
        string before;
        // The block disposes the first backend before the second starts, because a file still open
        // in one backend is refused to another.
        await using (var backend = await Backend.StartAsync(null, database.Path, clock))
        {
            played = await backend.LoginAsync("keeper");
            await PlayAWhile(played);
            before = await played.Snapshot();
            // These two lines make sure the snapshot holds real progress, so that the later
            // comparison cannot succeed on two blank states.
            Assert.Contains("\"tutorial_passed\":true", before);
            Assert.Contains("\"current_level\":1", before);
        }

        await using (var again = await Backend.StartAsync(null, database.Path, clock))
        {
            // Only the backend is exchanged. The token issued before the restart is kept, so the
            // requests below also prove that the session was read back.
            var same = played with { Backend = again };
            Assert.Equal(before, await same.Snapshot());

            // Scene 3 waits three minutes from the completion of scene 1, a time stored before the restart.
            await same.Report(10);
            // The ten actions reported during the wait do not count towards the scene. After three
            // minutes the next ten give 10, not 20, so the earlier ones are not made up for.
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
            // WhenAll starts all 24 requests without waiting for an answer in between, so they
            // compete for the same level. One wins and the other 23 must get 422.
            var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ =>
                p.Post("/income-upgrades/1/", ("level", "1"), ("timestamp", T))));
            Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
            Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal(422, (int)a.Status));
            // 1000 less one price of 50. A second charge would leave 900, even if the level had
            // risen only once.
            Assert.Equal(950m, (await p.GetOk("/user/self/balance/")).At("data.attributes.balance")!.GetValue<decimal>());
        }

        await using (var again = await Backend.StartAsync(null, database.Path, clock))
        {
            var same = p with { Backend = again };
            // This backend has only the file to go by, so both the charge and the level must have
            // been stored.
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
            // Twelve logins under one name leave the eight newest sessions, tokens[4] to
            // tokens[11]; the four older tokens stop working.
            for (var i = 0; i < 12; i++) tokens.Add((await backend.LoginAsync("often")).Token);
            id = (await backend.LoginAsync("other")).Id;
            var last = new Player(backend, 0, tokens[^1]);
            for (var i = 0; i < 10; i++)
                await last.PostOk("/devices/", ("token", "t" + i), ("device_id", "device-" + i), ("timezone", "0"));

            // The oldest logins gave way to the newest.
            Assert.Equal(HttpStatusCode.Unauthorized, (await new Player(backend, 0, tokens[0]).Get("/user/self/progress/")).Status);
            // Index ^8 of 12 is tokens[4], the oldest one still kept. Its neighbour tokens[3],
            // just outside the limit, is tried after the restart.
            await new Player(backend, 0, tokens[^8]).GetOk("/user/self/progress/");

            // Removes the one session of the second player, so that the sessions counted below are
            // the eight of the first.
            backend.Server.Testing.RevokeSessions(id);
        }

        await using (var again = await Backend.StartAsync(null, database.Path, null))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await new Player(again, 0, tokens[3]).Get("/user/self/progress/")).Status);
            await new Player(again, 0, tokens[^1]).GetOk("/user/self/progress/");
        }

        // With pooling off, closing the connection releases the file instead of keeping the handle
        // for reuse.
        using var connection = new SqliteConnection($"Data Source={database.Path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        Assert.Equal(8L, Scalar(connection, "SELECT count(*) FROM sessions"));
        Assert.Equal(4L, Scalar(connection, "SELECT count(*) FROM devices"));
        // The stored form is fixed here: the SHA-256 of the token's UTF-8 bytes, bound as a blob.
        // Changing how tokens are hashed would break this lookup.
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(tokens[^1]));
        Assert.Equal(1L, Scalar(connection, "SELECT count(*) FROM sessions WHERE token_hash = $h", ("$h", hash)));
        connection.Close();
        // Latin-1 maps each byte to one character, so a token written as plain text would be found
        // in whichever file of the folder it lies.
        var stored = string.Concat(Directory.GetFiles(database.Folder).Select(f => Encoding.Latin1.GetString(File.ReadAllBytes(f))));
        Assert.DoesNotContain(tokens, stored.Contains);
    }

    [Fact]
    public async Task A_tournament_ends_by_its_stored_time_and_a_claimed_gift_code_stays_claimed_after_a_restart()
    {
        using var database = new TemporaryDatabase();
        var clock = new ManualClock();
        // Passed to both starts, so the second backend has the same gift code configured. That the
        // code is no longer offered must then come from the stored claim.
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

        // Eleven minutes pass while no backend runs, one more than the period. The end has to
        // follow from the stored time; a period counted anew from the restart would still be
        // running.
        clock.Advance(TimeSpan.FromMinutes(11));
        await using (var again = await Backend.StartAsync(Options, database.Path, clock))
        {
            var same = p with { Backend = again };
            // Has the new backend act on the clock before it is asked, so that tournament 1 is
            // closed and tournament 2 is the running one.
            again.Server.Testing.Tick();
            Assert.Equal("2", (await same.GetOk("/tournaments/")).Text("data.id"));
            var own = await same.GetOk("/tournaments/1/own-score/");
            Assert.Equal(40UL, own.At("data.attributes.score")!.GetValue<ulong>());
            Assert.Equal("1", (await same.GetOk("/user/self/tournaments-history/?limit=3")).Text("data[0].id"));
            Assert.Null((await same.GetOk("/trdp-gifts/gift-code/")).At("data.attributes.code"));
        }
    }

    /// <summary>Files the backend must refuse, each made in the given path (and beside it).</summary>
    private static readonly Dictionary<string, Action<string>> RefusedFileMakers = new()
    {
        ["text"] = path => File.WriteAllBytes(path, "this is not a database\n"u8.ToArray()),
        ["noise"] = path => File.WriteAllBytes(path, Noise(8192)),
        ["header of a database, then noise"] = path => File.WriteAllBytes(path, [.. "SQLite format 3\0"u8.ToArray(), .. Noise(4080)]),
        ["newer schema"] = path => Write(path, "PRAGMA user_version = 99; CREATE TABLE future (x);"),
        ["newer schema, its WAL left by a kill"] = path => Write(path,
            "PRAGMA journal_mode = WAL; CREATE TABLE future (x); INSERT INTO future VALUES (randomblob(40000)); PRAGMA user_version = 99;",
            leaveWal: true),
        ["another program's database"] = path => Write(path, "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('mine');"),
        ["a table page overwritten"] = path =>
        {
            // Forty rows of 500 hex digits make 20,000 bytes of text, more than four pages of
            // 4,096, so the page overwritten below exists and belongs to the table.
            Write(path, "CREATE TABLE notes (text TEXT); WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 40) " +
                        "INSERT INTO notes SELECT hex(randomblob(250)) FROM n; PRAGMA user_version = 1;");
            using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
            // Byte 8192 begins the third page at SQLite's default page size. The header and schema
            // on the first page stay whole, so the damage shows only when the table's own pages
            // are read.
            file.Position = 2 * 4096;
            file.Write(Noise(4096));
        },
    };

    /// <summary>
    /// The cases are the names alone, and the test looks the maker up by name. A maker added to the
    /// dictionary becomes a case by itself.
    /// </summary>
    public static TheoryData<string> RefusedFiles => new(RefusedFileMakers.Keys);

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public async Task A_file_that_is_not_a_database_of_this_version_is_refused_by_name_in_one_line_and_left_as_it_was(string kind)
    {
        using var database = new TemporaryDatabase();
        RefusedFileMakers[kind](database.Path);
        // Taken after the file is made and before the start. As it covers names and content, a
        // side file left by the refused start would show up just as a changed byte would.
        var before = Snapshot(database.Folder);

        var refused = await Assert.ThrowsAsync<DatabaseRefusedException>(() => Backend.StartAsync(null, database.Path, null));

        Assert.Contains(database.Path, refused.Message);
        Assert.DoesNotContain('\n', refused.Message);
        Assert.Equal(before, Snapshot(database.Folder));
    }

    /// <summary>A database the backend wrote: a player with an upgrade, sessions, a device and a picked bonus, in a finished tournament and the running one.</summary>
    private static readonly Lazy<Task<byte[]>> Played = new(async () =>
    {
        // Runs once, on first use. Later tests await the same task and write the bytes to a file
        // of their own, so a change made by one test does not reach another.
        using var database = new TemporaryDatabase();
        await using (var backend = await Backend.StartAsync(null, database.Path, new ManualClock()))
        {
            var p = await backend.LoginAsync("played");
            await PlayAWhile(p);
            // Ending the tournament after the play gives the player a result in tournament 1, and
            // the report that follows enters tournament 2. The cases on tournament_results and
            // tournament_entries need these rows.
            backend.Server.Testing.EndTournament();
            await p.Report(5);
        }
        // The disposed backend must leave no WAL beside the file, or the bytes read next could
        // lack part of the data.
        Assert.Equal([database.Path], Directory.GetFiles(database.Folder));
        return await File.ReadAllBytesAsync(database.Path);
    });

    /// <summary>A change to the played database: a value the backend cannot read, the row and the column it names.</summary>
    public static TheoryData<string, string, string, bool> UnreadableValues => new()
    {
        { "UPDATE users SET balance = 'abc'", "users row id 1001", "balance", false },
        { "UPDATE users SET balance = 'abc'", "users row id 1001", "balance", true },
        { "UPDATE users SET balance = '1e5'", "users row id 1001", "balance", false },
        { "UPDATE users SET owned_bonus_amount = '79228162514264337593543950336'", "users row id 1001", "owned_bonus_amount", false },
        { "UPDATE users SET bonus_base = ''", "users row id 1001", "bonus_base", false },
        { "UPDATE users SET last_accrual = 9223372036854775807", "users row id 1001", "last_accrual", false },
        { "UPDATE users SET scene_started_at = -1", "users row id 1001", "scene_started_at", false },
        { "UPDATE users SET scene_available_at = 9223372036854775807", "users row id 1001", "scene_available_at", false },
        { "UPDATE users SET tutorial_index = 4294967296", "users row id 1001", "tutorial_index", false },
        { "UPDATE users SET owned_bonus_item = -4294967296", "users row id 1001", "owned_bonus_item", false },
        { "UPDATE users SET id = 4294967296", "users row id 4294967296", "id", false },
        { "UPDATE upgrades SET level = 4294967296", "upgrades row user_id 1001, upgrade_id 1", "level", false },
        { "UPDATE sessions SET issued_at = -1", "sessions row user_id 1001", "issued_at", false },
        { "UPDATE tournament_entries SET today_date = 99999999", "tournament_entries row tournament_id 2, user_id 1001", "today_date", false },
        { "UPDATE tournament_entries SET today_date = 99999999", "tournament_entries row tournament_id 2, user_id 1001", "today_date", true },
        { "UPDATE tournament_entries SET record_date = 9223372036854775807", "tournament_entries row tournament_id 2, user_id 1001", "record_date", false },
        { "UPDATE tournament_results SET place = 4294967296 WHERE user_id = 1001", "tournament_results row tournament_id 1, user_id 1001", "place", false },
        { "UPDATE tournaments SET end_at = -1 WHERE finished = 0", "tournaments row id 2", "end_at", false },
        { "UPDATE tournaments SET winner = NULL WHERE finished = 1", "tournaments row id 1", "winner", false },
        { "UPDATE server_state SET value = -1 WHERE key = 'poster_round'", "server_state row key 'poster_round'", "value", false },
    };

    /// <summary>
    /// Some values lie just past a type's range: 4294967296 is 2^32, which an unchecked cast to int
    /// would turn into 0, and 79228162514264337593543950336 is one more than the largest decimal.
    /// SQLite itself accepts them, so the backend has to notice them while reading.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableValues))]
    public async Task A_sound_file_with_a_value_out_of_its_column_s_range_is_refused_naming_the_row_and_left_as_it_was(
        string change, string row, string column, bool inTheWalAlone)
    {
        using var database = new TemporaryDatabase();
        await File.WriteAllBytesAsync(database.Path, await Played.Value);
        Write(database.Path, change, leaveWal: inTheWalAlone);
        // Checks the setup itself: the -wal file must be there exactly when the case asks for it.
        Assert.Equal(inTheWalAlone, File.Exists(database.Path + "-wal"));
        var before = Snapshot(database.Folder);

        var refused = await Assert.ThrowsAsync<DatabaseRefusedException>(() => Backend.StartAsync(null, database.Path, null));

        Assert.Contains(database.Path, refused.Message);
        // The space after the column name keeps a longer name with the same beginning from
        // matching. The message is passed along to be shown on failure.
        Assert.True(refused.Message.Contains($"{row}: {column} "), refused.Message);
        Assert.DoesNotContain('\n', refused.Message);
        Assert.Equal(before, Snapshot(database.Folder));
    }

    [Fact]
    public async Task An_idle_writer_copies_the_WAL_into_the_file_well_before_SQLite_s_own_checkpoint()
    {
        using var database = new TemporaryDatabase();
        await using var backend = await Backend.StartAsync(null, database.Path, null);
        // A login and a report write about 6 pages: some 360 pages, over the idle checkpoint's 200 and
        // well under the 1,000 at which SQLite would copy them itself.
        const int players = 60;
        for (var i = 0; i < players; i++) await (await backend.LoginAsync("wal" + i)).Report(3);

        // The file alone, without its WAL, holds the players of the pages copied.
        using var copy = new TemporaryDatabase();
        // Real time is used, since the copying happens in the background at a moment the test
        // cannot set. The loop looks again every 20 ms for up to ten seconds.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        long seen;
        while ((seen = UsersInFileAlone(database.Path, copy.Path)) == 0 && DateTime.UtcNow < deadline)
            await Task.Delay(20);
        // A part of the 60 players is enough, as the copy may hold only what was written before
        // the checkpoint. A 0 means nothing arrived before the deadline.
        Assert.InRange(seen, 1, players);
    }

    /// <summary>The players in a copy of the database file without its WAL; 0 while the copy is not a whole database.</summary>
    private static long UsersInFileAlone(string path, string copy)
    {
        // SQLite could apply a -wal left by an earlier attempt to the new copy, so the old files
        // go first. File.Delete accepts a file that is not there.
        foreach (var suffix in (string[])["", "-wal", "-shm"]) File.Delete(copy + suffix);
        // The backend still has the file open for writing, so the sharing flags have to allow
        // that.
        using (var from = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        using (var to = File.Create(copy))
            from.CopyTo(to);
        try
        {
            using var connection = new SqliteConnection($"Data Source={copy};Pooling=False");
            connection.Open();
            return (long)Scalar(connection, "SELECT count(*) FROM users")!;
        }
        catch (SqliteException)
        {
            // A copy made before the first checkpoint may lack the users table, and one made
            // during it may be torn. Both count as not yet, and the caller tries again.
            return 0;
        }
    }

    [Fact]
    public async Task A_change_left_in_the_WAL_by_a_kill_is_read_at_the_next_start()
    {
        using var database = new TemporaryDatabase();
        await File.WriteAllBytesAsync(database.Path, await Played.Value);
        // The new balance is in the -wal file alone, so a start that read only the database file
        // would answer with the old one.
        Write(database.Path, "UPDATE users SET balance = '777.5'", leaveWal: true);

        await using var backend = await Backend.StartAsync(null, database.Path, null);
        var p = await backend.LoginAsync("played");
        Assert.Equal(777.5m, (await p.GetOk("/user/self/balance/")).At("data.attributes.balance")!.GetValue<decimal>());
    }

    [Fact]
    public async Task The_program_refuses_a_value_it_cannot_read_with_one_line_and_exit_code_1()
    {
        using var database = new TemporaryDatabase();
        await File.WriteAllBytesAsync(database.Path, await Played.Value);
        Write(database.Path, "UPDATE users SET balance = 'abc'");
        var before = Snapshot(database.Folder);

        // A separate process is needed here, because the exit code and stderr belong to the
        // program, while StartAsync reports a refusal as an exception.
        var (exitCode, error) = await RunProgram(database.Path);

        Assert.Equal(1, exitCode);
        // Assert.Single returns the one line it finds; any further line, such as a stack trace,
        // would fail the test.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(database.Path, line);
        Assert.Contains("users row id 1001: balance 'abc'", line);
        Assert.Equal(before, Snapshot(database.Folder));
    }

    [ReadOnlyFileFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task A_read_only_file_is_refused_as_one_that_cannot_be_written_and_left_as_it_was()
    {
        using var database = new TemporaryDatabase();
        await File.WriteAllBytesAsync(database.Path, await Played.Value);
        var before = Snapshot(database.Folder);
        ReadOnlyFile.Make(database.Path);
        try
        {
            var refused = await Assert.ThrowsAsync<DatabaseRefusedException>(() => Backend.StartAsync(null, database.Path, null));
            Assert.Contains(database.Path, refused.Message);
            Assert.Contains("cannot be written", refused.Message);
        }
        finally
        {
            // Undone even when an assertion fails, and before the temporary database is disposed,
            // since the finally block runs ahead of the using.
            ReadOnlyFile.Undo(database.Path);
        }
        Assert.Equal(before, Snapshot(database.Folder));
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
        // The first backend must go on serving after the refusal: seven reported actions at 1 each
        // are still there.
        Assert.Equal(7m, (await p.GetOk("/user/self/balance/")).At("data.attributes.balance")!.GetValue<decimal>());
    }

    [Fact]
    public void The_default_file_is_under_the_data_folder()
    {
        var path = LocalBackendOptions.DefaultDatabasePath();
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty or relative XDG_DATA_HOME counts as unset. With /data the result is
        // /data/banknotes/backend.db, otherwise .local/share/banknotes/backend.db under the user's
        // home. The environment of the run decides which branch is tested.
        var folder = !string.IsNullOrEmpty(data) && Path.IsPathRooted(data)
            ? data
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        Assert.Equal(Path.Combine(folder, "banknotes", "backend.db"), path);
    }

    /// <summary>
    /// The fixed seed gives the same bytes for a length on each run, so a failure can be repeated.
    /// After the 16-byte SQLite header, 4,080 of them fill up one page of 4,096.
    /// </summary>
    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Runs SQL on the file as another program would; with <paramref name="leaveWal"/> its WAL stays beside it, as after a kill.</summary>
    private static void Write(string path, string sql, bool leaveWal = false)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        // Closing the last connection normally copies the WAL into the file and deletes it; this
        // setting turns that off. It matters only in WAL mode, which the file must already have or
        // the SQL must switch on.
        if (leaveWal) raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Every file of the folder by name, with the SHA-256 of its bytes.</summary>
    private static List<string> Snapshot(string folder) =>
        Directory.GetFiles(folder).Order(StringComparer.Ordinal)
            .Select(f => Path.GetFileName(f) + " " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))).ToList();

    /// <summary>The backend as a program on the file, until it ends by itself: its exit code and what it wrote to stderr.</summary>
    private static async Task<(int ExitCode, string Error)> RunProgram(string databasePath)
    {
        var info = new ProcessStartInfo(BackendProgram.DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // Port 0 lets the system pick a free port, so a program that does start cannot collide
        // with another. ArgumentList passes a path with spaces as one argument.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Banknotes.LocalBackend.dll"), "--urls", "http://127.0.0.1:0",
                     "--LocalBackend:DatabasePath=" + databasePath })
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        // Both streams are read from the start. If one were left until after the exit, a full pipe
        // could block the program and the wait would never end.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Ends the program before the test fails, so that it does not live on with the
            // database open.
            process.Kill();
            throw new InvalidOperationException("The program kept running on a file it should refuse.");
        }
        await output;
        return (process.ExitCode, await error);
    }

    /// <summary>
    /// SQLite returns count(*) as a 64-bit integer, so callers compare with 8L or cast to long. A
    /// byte array passed as a parameter is bound as a blob.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command.ExecuteScalar();
    }
}
