using System.Globalization;
using Banknotes.LocalBackend.Game;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Banknotes.LocalBackend.Storage;

/// <summary>
/// The world's state in one SQLite file. One connection, held by this process alone (exclusive
/// locking), in WAL mode with synchronous=NORMAL: a commit is in the file before anyone hears of it,
/// so a crash of the program (kill -9 included) loses nothing acknowledged; a power loss keeps the file
/// whole but may take back the last commits since the journal was last synced to the disk.
/// Changes are written by one thread with prepared commands; whatever waits when it is free goes
/// into one transaction (group commit), and each waiting change is answered after that commit.
/// A failed commit refuses every change from then on, until <see cref="Resume"/>.
/// </summary>
internal sealed class SqliteGameStore : IGameStore, IDisposable
{
    private const int MaxBatch = 512;

    /// <summary>Pages in the WAL after which an idle writer checkpoints; SQLite's own checkpoint comes at 1,000.</summary>
    internal const int IdleCheckpointPages = 200;

    /// <summary>
    /// Files a store of this process has open. Another open of one would copy it for its look, and
    /// closing that copy's handle drops this process's locks on the file (POSIX locks belong to the process).
    /// </summary>
    private static readonly HashSet<string> OpenFiles = new(StringComparer.Ordinal);

    private readonly SqliteConnection _connection;
    private readonly object _gate = new();
    private List<Pending> _queue = new();
    private List<Pending> _spare = new();
    private bool _closed;
    /// <summary>The cause of the last failed commit, until the store resumes.</summary>
    private Exception? _failure;
    /// <summary>Counts the failures: a change handed over before the last one is refused even after a resume.</summary>
    private int _epoch;
    /// <summary>Whether the last commit failed (the writer's own): a failure is told in full once, then in a line.</summary>
    private bool _failing;
    private readonly Thread _writer;
    private Statements? _statements;
    /// <summary>What was read and checked at open, handed to the first <see cref="Load"/>.</summary>
    private StoredGame? _opened;
    /// <summary>The file as kept in <see cref="OpenFiles"/>.</summary>
    private string? _file;

    private sealed record Pending(GameChanges Changes, TaskCompletionSource Done, int Epoch);

    private SqliteGameStore(string path, SqliteConnection connection, StoredGame opened)
    {
        Path = path;
        _connection = connection;
        _opened = opened;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "backend database writer" };
    }

    public string Path { get; }

    /// <summary>Where failures are told; the store is opened before the server's logging exists.</summary>
    public ILogger Log { get; set; } = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>
    /// Opens (or creates) the database at <paramref name="path"/>, refusing one that is not a database of
    /// this backend, one of a newer version, a damaged one, one holding a value out of its column's range,
    /// one that cannot be written, or one that another program has open. The refusal is decided on a copy,
    /// before anything is written: a refused file, its WAL and its index stay byte for byte as they were.
    /// </summary>
    public static SqliteGameStore Open(string path)
    {
        path = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(path)) throw new DatabaseRefusedException(path, "is a folder, not a file");
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DatabaseRefusedException(path, $"cannot be made: {e.Message}", e);
        }

        var file = new FileInfo(path) is { Exists: true } existing ? existing.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path : path;
        lock (OpenFiles)
        {
            if (!OpenFiles.Add(file)) throw new DatabaseRefusedException(path, "is in use by another program");
        }
        try
        {
            if (File.Exists(path)) Look(path);
            var store = OpenForWriting(path);
            store._file = file;
            store._writer.Start();
            return store;
        }
        catch
        {
            lock (OpenFiles) OpenFiles.Remove(file);
            throw;
        }
    }

    /// <summary>
    /// Decides on an existing file from a copy of it, its WAL and its rollback journal, in a folder of its
    /// own: even a read-only open by SQLite writes beside the file (the WAL index, an empty WAL, a journal
    /// rolled back). The copy is checked, brought to this version and read row by row as the file will be.
    /// </summary>
    private static void Look(string path)
    {
        string folder;
        try
        {
            folder = Directory.CreateTempSubdirectory("banknotes-look-").FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DatabaseRefusedException(path, $"cannot be checked: no copy to look at can be made ({e.Message})", e);
        }
        try
        {
            var copy = System.IO.Path.Combine(folder, "look.db");
            foreach (var suffix in (ReadOnlySpan<string>)["", "-wal", "-journal"]) Copy(path, suffix, copy + suffix);
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = copy,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
            }.ToString());
            try
            {
                connection.Open();
                Execute(connection, "PRAGMA locking_mode = EXCLUSIVE");
                var version = Version(connection, path);
                var check = Scalar(connection, "PRAGMA quick_check(1)") as string;
                if (!string.Equals(check, "ok", StringComparison.Ordinal))
                    throw new DatabaseRefusedException(path, $"is damaged ({check})");
                Upgrade(connection, version);
                Read(connection, path);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is 26 or 11)
            {
                throw new DatabaseRefusedException(path, "is not a readable database", e);
            }
            catch (SqliteException e)
            {
                throw new DatabaseRefusedException(path, $"cannot be read: {e.Message}", e);
            }
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A copy left in the temporary folder harms nothing.
            }
        }
    }

    /// <summary>Copies the file of the database with the given suffix, if there is one; the original is only read.</summary>
    private static void Copy(string path, string suffix, string to)
    {
        try
        {
            FileStream from;
            try
            {
                from = new FileStream(path + suffix, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            }
            catch (FileNotFoundException) when (suffix.Length > 0)
            {
                return;
            }
            using (from)
            using (var copy = new FileStream(to, FileMode.CreateNew, FileAccess.Write))
                from.CopyTo(copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DatabaseRefusedException(path, $"cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Opens the accepted file for writing: the lock, the journal, the schema, then every row read back.</summary>
    private static SqliteGameStore OpenForWriting(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString());
        try
        {
            connection.Open();
            // SQLite opens a file it may not write for reading alone, and says so only at the first write.
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new DatabaseRefusedException(path, "cannot be written: the file is read-only");
            // Held to the end: a second program on the same file would overwrite this one's players.
            Execute(connection, "PRAGMA locking_mode = EXCLUSIVE");
            // Read again under the lock: the file may have changed since the look.
            var version = Version(connection, path);
            // A write at once takes the exclusive lock now rather than at the first change.
            Execute(connection, "PRAGMA journal_mode = WAL");
            // FULL would sync the disk at every commit: a millisecond or more each on a busy disk, for
            // surviving a power loss with the last second of swipes, which a game can lose.
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Upgrade(connection, version);
            return new SqliteGameStore(path, connection, Read(connection, path));
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
        {
            connection.Dispose();
            throw new DatabaseRefusedException(path, "is in use by another program", e);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new DatabaseRefusedException(path, $"cannot be written: {e.Message}", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>The file's schema version, refusing one this backend does not read.</summary>
    private static int Version(SqliteConnection connection, string path)
    {
        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
        if (version > Schema.Version)
            throw new DatabaseRefusedException(path,
                $"was written by a newer version of the backend (schema {version}; this one reads up to {Schema.Version})");
        if (version == 0 && objects > 0)
            throw new DatabaseRefusedException(path, "is a database of another program");
        return version;
    }

    /// <summary>Takes the schema from <paramref name="version"/> to this one in one transaction.</summary>
    private static void Upgrade(SqliteConnection connection, int version)
    {
        using var transaction = connection.BeginTransaction();
        for (var step = version; step < Schema.Version; step++)
        {
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = Schema.Steps[step];
            command.ExecuteNonQuery();
        }
        using (var set = connection.CreateCommand())
        {
            set.Transaction = transaction;
            set.CommandText = $"PRAGMA user_version = {Schema.Version}";
            set.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    // ---- Reading ----

    /// <summary>Everything the file holds; at start what was read at open, after a failed commit the file again.</summary>
    public StoredGame Load()
    {
        if (Interlocked.Exchange(ref _opened, null) is { } opened) return opened;
        try
        {
            lock (_connection) return Read(_connection, Path);
        }
        catch (Exception e)
        {
            Log.LogWarning("The database {Path} cannot be read back: {Reason}", Path, e.Message);
            throw;
        }
    }

    /// <summary>Every row the world needs, each value checked against what its column may hold.</summary>
    private static StoredGame Read(SqliteConnection connection, string path)
    {
        var users = Query(connection, path, "users", 1,
            "SELECT id, login_key, nickname, install_referrer, balance, last_accrual, tutorial_index, story_index, " +
            "scene_progress, scene_started_at, scene_available_at, bonus_actions_count, bonus_base, owned_bonus_item, " +
            "owned_bonus_base, owned_bonus_amount FROM users ORDER BY id",
            r => new UserRecord(r.Int(0), r.Text(1), r.Text(2), r.TextOrNull(3), r.Money(4), r.Time(5), r.Int(6), r.Int(7),
                r.Int(8), r.Time(9), r.TimeOrNull(10), r.Int(11), r.Money(12), r.IntOrNull(13), r.Money(14), r.Money(15)));
        var upgrades = Query(connection, path, "upgrades", 2, "SELECT user_id, upgrade_id, level FROM upgrades",
            r => new UpgradeRecord(r.Int(0), r.Int(1), r.Int(2)));
        // Named by the player alone: the token's hash stays out of the refusal.
        var sessions = Query(connection, path, "sessions", 1, "SELECT user_id, token_hash, issued_at FROM sessions",
            r => new SessionRecord(r.Blob(1), r.Int(0), r.Time(2)));
        var running = Query(connection, path, "tournaments", 1,
            "SELECT id, start_at, end_at FROM tournaments WHERE finished = 0 ORDER BY id DESC LIMIT 1",
            r => new TournamentRecord(r.Int(0), r.Time(1), r.Time(2))).FirstOrDefault();
        var entries = running is null
            ? []
            : Query(connection, path, "tournament_entries", 2,
                "SELECT tournament_id, user_id, name, today, today_date, record, record_date FROM tournament_entries " +
                $"WHERE tournament_id = {running.Id}",
                r => new EntryRecord(r.Int(0), r.Int(1), r.Text(2), r.Score(3), r.Day(4), r.Score(5), r.Time(6)));
        var results = Query(connection, path, "tournament_results", 2,
                "SELECT tournament_id, user_id, place, name, score, score_date FROM tournament_results",
                r => (Tournament: r.Int(0), User: r.Int(1), Result: new PlayerResult(r.Int(2), r.Text(3), r.Score(4), r.Time(5))))
            .ToLookup(x => x.Tournament);
        var history = Query(connection, path, "tournaments", 1,
            "SELECT id, name, end_at, winner, winner_score FROM tournaments WHERE finished = 1 ORDER BY id",
            r => new FinishedTournament(r.Int(0), r.Text(1), r.Time(2), r.Text(3), r.Score(4),
                results[r.Int(0)].ToDictionary(x => x.User, x => x.Result)));
        var posterRound = Query(connection, path, "server_state", 1, "SELECT key, value FROM server_state WHERE key = 'poster_round'",
            r => r.Count(1)).FirstOrDefault();
        var codes = Query(connection, path, "claimed_gift_codes", 1, "SELECT code FROM claimed_gift_codes", r => r.Text(0))
            .ToHashSet(StringComparer.Ordinal);
        return new StoredGame(users, upgrades, sessions, running, entries, history, posterRound, codes);
    }

    /// <summary>The rows of one query; its first <paramref name="keys"/> columns name a row that cannot be read.</summary>
    private static List<T> Query<T>(SqliteConnection connection, string path, string table, int keys, string sql, Func<Row, T> read)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var row = new Row(reader);
        var list = new List<T>();
        while (reader.Read())
        {
            try
            {
                list.Add(read(row));
            }
            catch (Row.Unreadable e)
            {
                throw new DatabaseRefusedException(path,
                    $"holds a value it cannot read: {table} row {row.Key(keys)}: {reader.GetName(e.Ordinal)} {row.Show(e.Ordinal)} {e.Message}");
            }
        }
        return list;
    }

    /// <summary>The values of the current row, each read only if its column may hold it.</summary>
    private sealed class Row(SqliteDataReader reader)
    {
        private static readonly long MaxTicks = DateTimeOffset.MaxValue.UtcTicks;
        private static readonly long MaxDay = DateOnly.MaxValue.DayNumber;

        public sealed class Unreadable(int ordinal, string why) : Exception(why)
        {
            public int Ordinal { get; } = ordinal;
        }

        public int Int(int i) => (int)Integer(i, int.MinValue, int.MaxValue, "is beyond a 32-bit whole number");

        public int? IntOrNull(int i) => reader.IsDBNull(i) ? null : Int(i);

        /// <summary>A count that only goes up from 0, such as the poster round.</summary>
        public int Count(int i) => (int)Integer(i, 0, int.MaxValue, "is not a count from 0 up to 2^31 - 1");

        /// <summary>Scores are kept as the 64 bits of an unsigned number: every value reads.</summary>
        public ulong Score(int i) => unchecked((ulong)Integer(i, long.MinValue, long.MaxValue, ""));

        public DateTimeOffset Time(int i) =>
            new(Integer(i, 0, MaxTicks, "is not a moment in ticks between the years 1 and 9999"), TimeSpan.Zero);

        public DateTimeOffset? TimeOrNull(int i) => reader.IsDBNull(i) ? null : Time(i);

        public DateOnly Day(int i) => DateOnly.FromDayNumber((int)Integer(i, 0, MaxDay, "is not a day between the years 1 and 9999"));

        public string Text(int i)
        {
            Expect(i, typeof(string), "is not text");
            return reader.GetString(i);
        }

        public string? TextOrNull(int i) => reader.IsDBNull(i) ? null : Text(i);

        public byte[] Blob(int i)
        {
            Expect(i, typeof(byte[]), "is not a blob");
            return (byte[])reader.GetValue(i);
        }

        /// <summary>Money is invariant decimal text, as written: no exponent, within the range of a decimal.</summary>
        public decimal Money(int i) =>
            decimal.TryParse(Text(i), NumberStyles.Number, CultureInfo.InvariantCulture, out var value)
                ? value
                : throw new Unreadable(i, "is not a sum of money");

        private long Integer(int i, long min, long max, string why)
        {
            Expect(i, typeof(long), "is not a whole number");
            var value = reader.GetInt64(i);
            return value >= min && value <= max ? value : throw new Unreadable(i, why);
        }

        private void Expect(int i, Type type, string why)
        {
            if (reader.IsDBNull(i)) throw new Unreadable(i, "is missing");
            if (reader.GetFieldType(i) != type) throw new Unreadable(i, why);
        }

        public string Key(int keys)
        {
            var parts = new string[keys];
            for (var i = 0; i < keys; i++) parts[i] = reader.GetName(i) + " " + Show(i);
            return string.Join(", ", parts);
        }

        /// <summary>A value as the refusal shows it: text quoted and cut short, on one line.</summary>
        public string Show(int i) => reader.GetValue(i) switch
        {
            DBNull => "NULL",
            string text => "'" + new string(text.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray()) + (text.Length > 40 ? "...'" : "'"),
            byte[] blob => $"(a blob of {blob.Length} bytes)",
            IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
            var other => other.ToString() ?? "",
        };
    }

    // ---- Writing ----

    public Task Commit(GameChanges changes)
    {
        lock (_gate)
        {
            if (_failure is not null) return Task.FromException(Refusal(_failure));
            if (_closed) return Task.FromException(new ObjectDisposedException(nameof(SqliteGameStore), "The backend's database is closed."));
            var pending = new Pending(changes, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously), _epoch);
            _queue.Add(pending);
            if (_queue.Count == 1) Monitor.Pulse(_gate);
            return pending.Done.Task;
        }
    }

    public bool Failed
    {
        get
        {
            lock (_gate) return _failure is not null;
        }
    }

    /// <summary>
    /// Takes changes again after a failed commit, once the world holds again what the file holds. Changes
    /// handed over before the failure stay refused; if the file still cannot be written, the next commit
    /// fails as the last did.
    /// </summary>
    public void Resume()
    {
        lock (_gate) _failure = null;
    }

    private StoreUnavailableException Refusal(Exception cause) =>
        new($"The backend's database \"{Path}\" cannot take changes now ({OneLine(cause.Message)})", cause);

    private void WriteLoop()
    {
        lock (_connection) _statements = new Statements(_connection);
        while (true)
        {
            List<Pending> batch;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_closed) Monitor.Wait(_gate);
                if (_queue.Count == 0) return;
                batch = _queue;
                _queue = _spare;
                _spare = batch;
            }
            for (var start = 0; start < batch.Count; start += MaxBatch)
                WriteBatch(batch, start, Math.Min(MaxBatch, batch.Count - start));
            batch.Clear();
            CheckpointIfIdle();
        }
    }

    /// <summary>
    /// Copies the WAL into the file while no change waits, once <see cref="IdleCheckpointPages"/> pages were
    /// written to it. A checkpoint syncs the WAL and the file to the disk, 2 ms and more (about 15 ms for the
    /// 1,000 pages of SQLite's own); left to SQLite it runs inside the commit that fills the WAL, before that
    /// change and every one waiting behind it are answered. SQLite's own stays for a writer that is never
    /// idle. Each change is in the WAL before its answer either way.
    /// </summary>
    private void CheckpointIfIdle()
    {
        lock (_gate)
        {
            if (_queue.Count > 0 || _closed || _failure is not null) return;
        }
        lock (_connection)
        {
            var db = _connection.Handle!;
            // Pages written to the WAL since the count was last reset.
            raw.sqlite3_db_status(db, raw.SQLITE_DBSTATUS_CACHE_WRITE, out var written, out _, 0);
            if (written < IdleCheckpointPages) return;
            var rc = raw.sqlite3_wal_checkpoint_v2(db, "main", raw.SQLITE_CHECKPOINT_PASSIVE, out _, out _);
            raw.sqlite3_db_status(db, raw.SQLITE_DBSTATUS_CACHE_WRITE, out _, out _, 1);
            // The changes stay in the WAL, which SQLite's own checkpoint copies later.
            if (rc != raw.SQLITE_OK)
                Log.LogWarning("The database {Path} could not copy its WAL into the file ({Reason})", Path,
                    OneLine(raw.sqlite3_errmsg(db).utf8_to_string()));
        }
    }

    private void WriteBatch(List<Pending> batch, int start, int count)
    {
        Exception? failure;
        int epoch;
        lock (_gate)
        {
            failure = _failure;
            epoch = _epoch;
        }
        if (failure is null)
        {
            try
            {
                var anything = false;
                for (var i = start; i < start + count; i++) anything |= batch[i].Epoch == epoch && !batch[i].Changes.IsEmpty;
                if (anything)
                {
                    lock (_connection)
                    {
                        _statements!.Begin();
                        try
                        {
                            for (var i = start; i < start + count; i++)
                                if (batch[i].Epoch == epoch) _statements.Apply(batch[i].Changes);
                            _statements.Commit();
                        }
                        catch
                        {
                            _statements.Rollback();
                            throw;
                        }
                    }
                }
                if (_failing)
                {
                    _failing = false;
                    Log.LogInformation("The database {Path} takes changes again", Path);
                }
            }
            catch (Exception e)
            {
                // Told in full once; while it goes on failing, a line a time.
                if (!_failing) Log.LogCritical(e, "The database {Path} failed to commit ({Reason}); changes are refused until it can be written again", Path, OneLine(e.Message));
                else Log.LogWarning("The database {Path} still fails to commit ({Reason})", Path, OneLine(e.Message));
                _failing = true;
                lock (_gate)
                {
                    _failure = e;
                    _epoch++;
                }
                failure = e;
            }
        }

        for (var i = start; i < start + count; i++)
        {
            var pending = batch[i];
            // A change handed over before a failure was made on a state that the world has since read back.
            if (failure is not null || pending.Epoch != epoch)
            {
                pending.Done.TrySetException(Refusal(failure ?? new InvalidOperationException("an earlier commit failed")));
                continue;
            }
            foreach (var action in pending.Changes.AfterCommit)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    Log.LogError(e, "An action after a commit failed");
                }
            }
            pending.Done.TrySetResult();
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    public void Dispose()
    {
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            Monitor.Pulse(_gate);
        }
        if (_writer.IsAlive) _writer.Join();
        lock (_connection)
        {
            _statements?.Dispose();
            _connection.Dispose();
        }
        if (_file is not null)
        {
            lock (OpenFiles) OpenFiles.Remove(_file);
        }
    }

    /// <summary>Runs statements on the store's own connection, between commits (tests: a page limit stands in for a full disk).</summary>
    internal void RunOnConnection(string sql)
    {
        lock (_connection) Execute(_connection, sql);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// The writer's prepared statements, each made once and run with new values bound by position straight
    /// on the SQLite handle: a report's rows are written without a command, reader or parameter object each.
    /// </summary>
    private sealed class Statements : IDisposable
    {
        private readonly sqlite3 _db;
        private readonly List<Statement> _all = new();
        private readonly Statement _begin, _commit, _rollback;
        private readonly Statement _user, _upgrade, _sessionAdd, _sessionRemove, _sessionsOfUser, _sessionsTrim,
            _device, _devicesTrim, _entry, _started, _finished, _result, _entriesOfFinished, _oldTournaments, _oldResults,
            _serverState, _giftCode;

        public Statements(SqliteConnection connection)
        {
            _db = connection.Handle!;
            Statement Make(string sql, params string[] parameters)
            {
                var statement = new Statement(_db, sql, parameters);
                _all.Add(statement);
                return statement;
            }

            _begin = Make("BEGIN");
            _commit = Make("COMMIT");
            _rollback = Make("ROLLBACK");

            _user = Make("""
                INSERT INTO users (id, login_key, nickname, install_referrer, balance, last_accrual, tutorial_index, story_index,
                    scene_progress, scene_started_at, scene_available_at, bonus_actions_count, bonus_base, owned_bonus_item,
                    owned_bonus_base, owned_bonus_amount)
                VALUES ($id, $login_key, $nickname, $install_referrer, $balance, $last_accrual, $tutorial_index, $story_index,
                    $scene_progress, $scene_started_at, $scene_available_at, $bonus_actions_count, $bonus_base, $owned_bonus_item,
                    $owned_bonus_base, $owned_bonus_amount)
                ON CONFLICT (id) DO UPDATE SET nickname = excluded.nickname, install_referrer = excluded.install_referrer,
                    balance = excluded.balance, last_accrual = excluded.last_accrual, tutorial_index = excluded.tutorial_index,
                    story_index = excluded.story_index, scene_progress = excluded.scene_progress,
                    scene_started_at = excluded.scene_started_at, scene_available_at = excluded.scene_available_at,
                    bonus_actions_count = excluded.bonus_actions_count, bonus_base = excluded.bonus_base,
                    owned_bonus_item = excluded.owned_bonus_item, owned_bonus_base = excluded.owned_bonus_base,
                    owned_bonus_amount = excluded.owned_bonus_amount
                """, "$id", "$login_key", "$nickname", "$install_referrer", "$balance", "$last_accrual", "$tutorial_index",
                "$story_index", "$scene_progress", "$scene_started_at", "$scene_available_at", "$bonus_actions_count",
                "$bonus_base", "$owned_bonus_item", "$owned_bonus_base", "$owned_bonus_amount");
            _upgrade = Make("INSERT OR REPLACE INTO upgrades (user_id, upgrade_id, level) VALUES ($user, $upgrade, $level)",
                "$user", "$upgrade", "$level");
            _sessionAdd = Make("INSERT OR REPLACE INTO sessions (token_hash, user_id, issued_at) VALUES ($hash, $user, $at)",
                "$hash", "$user", "$at");
            _sessionRemove = Make("DELETE FROM sessions WHERE token_hash = $hash", "$hash");
            _sessionsOfUser = Make("DELETE FROM sessions WHERE user_id = $user", "$user");
            _sessionsTrim = Make($"""
                DELETE FROM sessions WHERE user_id = $user AND token_hash NOT IN
                    (SELECT token_hash FROM sessions WHERE user_id = $user ORDER BY issued_at DESC LIMIT {GameChanges.SessionsKept})
                """, "$user");
            _device = Make("""
                INSERT OR REPLACE INTO devices (user_id, device_id, token, timezone, registered_at)
                VALUES ($user, $device, $token, $timezone, $at)
                """, "$user", "$device", "$token", "$timezone", "$at");
            _devicesTrim = Make($"""
                DELETE FROM devices WHERE user_id = $user AND device_id NOT IN
                    (SELECT device_id FROM devices WHERE user_id = $user ORDER BY registered_at DESC LIMIT {GameChanges.DevicesKept})
                """, "$user");
            _entry = Make("""
                INSERT OR REPLACE INTO tournament_entries (tournament_id, user_id, name, today, today_date, record, record_date)
                VALUES ($tournament, $user, $name, $today, $today_date, $record, $record_date)
                """, "$tournament", "$user", "$name", "$today", "$today_date", "$record", "$record_date");
            _started = Make("INSERT OR REPLACE INTO tournaments (id, start_at, end_at, finished) VALUES ($id, $start, $end, 0)",
                "$id", "$start", "$end");
            _finished = Make("""
                UPDATE tournaments SET finished = 1, end_at = $end, name = $name, winner = $winner, winner_score = $score
                WHERE id = $id
                """, "$id", "$end", "$name", "$winner", "$score");
            _result = Make("""
                INSERT OR REPLACE INTO tournament_results (tournament_id, user_id, place, name, score, score_date)
                VALUES ($tournament, $user, $place, $name, $score, $date)
                """, "$tournament", "$user", "$place", "$name", "$score", "$date");
            _entriesOfFinished = Make("DELETE FROM tournament_entries WHERE tournament_id = $id", "$id");
            _oldTournaments = Make("DELETE FROM tournaments WHERE finished = 1 AND id < $from", "$from");
            _oldResults = Make("DELETE FROM tournament_results WHERE tournament_id < $from", "$from");
            _serverState = Make("INSERT OR REPLACE INTO server_state (key, value) VALUES ($key, $value)", "$key", "$value");
            _giftCode = Make("INSERT OR IGNORE INTO claimed_gift_codes (code, claimed_at) VALUES ($code, $at)", "$code", "$at");
        }

        public void Begin() => _begin.Run();

        public void Commit() => _commit.Run();

        /// <summary>Takes back a transaction that failed half-way, if SQLite has not already.</summary>
        public void Rollback()
        {
            if (raw.sqlite3_get_autocommit(_db) != 0) return;
            try
            {
                _rollback.Run();
            }
            catch (SqliteException)
            {
                // The store refuses changes after a failure until the world is read back; the file keeps what was committed.
            }
        }

        public void Apply(GameChanges c)
        {
            foreach (var u in c.Users)
                Run(_user, u.Id, u.LoginKey, u.Nickname, u.InstallReferrer, Money(u.Balance), u.LastAccrual.UtcTicks,
                    u.TutorialIndex, u.StoryIndex, u.SceneProgress, u.SceneStartedAt.UtcTicks, u.SceneAvailableAt?.UtcTicks,
                    u.BonusActionsCount, Money(u.BonusBase), u.OwnedBonusItem, Money(u.OwnedBonusBase), Money(u.OwnedBonusAmount));
            foreach (var u in c.Upgrades) Run(_upgrade, u.UserId, u.UpgradeId, u.Level);
            foreach (var s in c.SessionsAdded) Run(_sessionAdd, s.TokenHash, s.UserId, s.IssuedAt.UtcTicks);
            foreach (var hash in c.SessionsRemoved) Run(_sessionRemove, hash);
            foreach (var s in c.SessionsAdded) Run(_sessionsTrim, s.UserId);
            foreach (var user in c.AllSessionsRemoved) Run(_sessionsOfUser, user);
            foreach (var d in c.Devices)
            {
                Run(_device, d.UserId, d.DeviceId, d.Token, d.Timezone, d.RegisteredAt.UtcTicks);
                Run(_devicesTrim, d.UserId);
            }
            foreach (var e in c.Entries)
                Run(_entry, e.TournamentId, e.UserId, e.Name, unchecked((long)e.Today), e.TodayDate.DayNumber,
                    unchecked((long)e.Record), e.RecordDate.UtcTicks);
            // Started first: several tournaments may end in one step, each the one started before it.
            foreach (var t in c.Started) Run(_started, t.Id, t.Start.UtcTicks, t.End.UtcTicks);
            foreach (var t in c.Finished)
            {
                Run(_finished, t.Id, t.End.UtcTicks, t.Name, t.Winner, unchecked((long)t.WinnerScore));
                foreach (var (user, r) in t.Results)
                    Run(_result, t.Id, user, r.Place, r.Name, unchecked((long)r.Score), r.ScoreDate.UtcTicks);
                Run(_entriesOfFinished, t.Id);
            }
            if (c.HistoryFrom is { } from)
            {
                Run(_oldTournaments, from);
                Run(_oldResults, from);
            }
            if (c.PosterRound is { } round) Run(_serverState, "poster_round", round);
            foreach (var code in c.ClaimedGiftCodes) Run(_giftCode, code, DateTimeOffset.UtcNow.UtcTicks);
        }

        private static string Money(decimal value) => value.ToString(CultureInfo.InvariantCulture);

        private static void Run(Statement statement, params ReadOnlySpan<object?> values) => statement.Run(values);

        public void Dispose()
        {
            foreach (var statement in _all) statement.Dispose();
        }
    }

    /// <summary>One prepared statement; its values are bound by the position of their names as given.</summary>
    private sealed class Statement : IDisposable
    {
        private readonly sqlite3 _db;
        private readonly sqlite3_stmt _statement;
        private readonly int[] _indexes;

        public Statement(sqlite3 db, string sql, string[] parameters)
        {
            _db = db;
            Check(raw.sqlite3_prepare_v2(db, sql, out _statement));
            _indexes = new int[parameters.Length];
            for (var i = 0; i < parameters.Length; i++)
            {
                _indexes[i] = raw.sqlite3_bind_parameter_index(_statement, parameters[i]);
                if (_indexes[i] == 0) throw new InvalidOperationException($"The statement has no parameter {parameters[i]}: {sql}");
            }
        }

        public void Run(params ReadOnlySpan<object?> values)
        {
            try
            {
                for (var i = 0; i < values.Length; i++) Bind(_indexes[i], values[i]);
                var rc = raw.sqlite3_step(_statement);
                if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW) Check(rc);
            }
            finally
            {
                raw.sqlite3_reset(_statement);
                raw.sqlite3_clear_bindings(_statement);
            }
        }

        private void Bind(int index, object? value) => Check(value switch
        {
            null => raw.sqlite3_bind_null(_statement, index),
            int i => raw.sqlite3_bind_int64(_statement, index, i),
            long l => raw.sqlite3_bind_int64(_statement, index, l),
            string text => BindText(index, text),
            byte[] blob => raw.sqlite3_bind_blob(_statement, index, blob),
            _ => throw new ArgumentException($"No column type for {value.GetType()}", nameof(value)),
        });

        private int BindText(int index, string text)
        {
            // SQLite copies the text while binding (SQLITE_TRANSIENT), so a buffer on the stack will do; an
            // empty span would bind NULL, not "".
            if (text.Length is 0 or > 256) return raw.sqlite3_bind_text(_statement, index, text);
            Span<byte> utf8 = stackalloc byte[text.Length * 3];
            return raw.sqlite3_bind_text(_statement, index, utf8[..System.Text.Encoding.UTF8.GetBytes(text, utf8)]);
        }

        private void Check(int rc)
        {
            if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _db);
        }

        public void Dispose() => _statement.Dispose();
    }
}
