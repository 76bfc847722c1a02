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
/// </summary>
internal sealed class SqliteGameStore : IGameStore, IDisposable
{
    private const int MaxBatch = 512;

    private readonly SqliteConnection _connection;
    private readonly object _gate = new();
    private List<Pending> _queue = new();
    private List<Pending> _spare = new();
    private bool _closed;
    private Exception? _failure;
    private readonly Thread _writer;
    private Statements? _statements;

    private sealed record Pending(GameChanges Changes, TaskCompletionSource Done);

    private SqliteGameStore(string path, SqliteConnection connection)
    {
        Path = path;
        _connection = connection;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "backend database writer" };
    }

    public string Path { get; }

    /// <summary>Where failures are told; the store is opened before the server's logging exists.</summary>
    public ILogger Log { get; set; } = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>
    /// Opens (or creates) the database at <paramref name="path"/>, refusing one that is not a database of
    /// this backend, one of a newer version, a damaged one, or one that another program has open.
    /// Nothing is written to a refused file.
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
            Check(connection, path);
            Prepare(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        var store = new SqliteGameStore(path, connection);
        store._writer.Start();
        return store;
    }

    /// <summary>Reads only, so that a refused file stays as it was.</summary>
    private static void Check(SqliteConnection connection, string path)
    {
        try
        {
            // Held to the end: a second program on the same file would overwrite this one's players.
            Execute(connection, "PRAGMA locking_mode = EXCLUSIVE");
            var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            var objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
            if (version > Schema.Version)
                throw new DatabaseRefusedException(path,
                    $"was written by a newer version of the backend (schema {version}; this one reads up to {Schema.Version})");
            if (version == 0 && objects > 0)
                throw new DatabaseRefusedException(path, "is a database of another program");
            var check = Scalar(connection, "PRAGMA quick_check(1)") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new DatabaseRefusedException(path, $"is damaged ({check})");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 26 or 11)
        {
            throw new DatabaseRefusedException(path, "is not a readable database", e);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
        {
            throw new DatabaseRefusedException(path, "is in use by another program", e);
        }
        catch (SqliteException e)
        {
            throw new DatabaseRefusedException(path, $"cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Journal, durability and the schema: the first writes to the file.</summary>
    private static void Prepare(SqliteConnection connection)
    {
        var path = connection.DataSource;
        try
        {
            // A write at once takes the exclusive lock now rather than at the first change.
            Execute(connection, "PRAGMA journal_mode = WAL");
            // FULL would sync the disk at every commit: a millisecond or more each on a busy disk, for
            // surviving a power loss with the last second of swipes, which a game can lose.
            Execute(connection, "PRAGMA synchronous = NORMAL");
            var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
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
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
        {
            throw new DatabaseRefusedException(path, "is in use by another program", e);
        }
        catch (SqliteException e)
        {
            throw new DatabaseRefusedException(path, $"cannot be written: {e.Message}", e);
        }
    }

    // ---- Reading at start ----

    public StoredGame Load()
    {
        lock (_connection)
        {
            var users = Query("SELECT id, login_key, nickname, install_referrer, balance, last_accrual, tutorial_index, " +
                              "story_index, scene_progress, scene_started_at, scene_available_at, bonus_actions_count, " +
                              "bonus_base, owned_bonus_item, owned_bonus_base, owned_bonus_amount FROM users ORDER BY id",
                r => new UserRecord(r.GetInt32(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3),
                    Money(r, 4), Time(r, 5), r.GetInt32(6), r.GetInt32(7), r.GetInt32(8), Time(r, 9),
                    r.IsDBNull(10) ? null : Time(r, 10), r.GetInt32(11), Money(r, 12),
                    r.IsDBNull(13) ? null : r.GetInt32(13), Money(r, 14), Money(r, 15)));
            var upgrades = Query("SELECT user_id, upgrade_id, level FROM upgrades",
                r => new UpgradeRecord(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)));
            var sessions = Query("SELECT token_hash, user_id, issued_at FROM sessions",
                r => new SessionRecord((byte[])r.GetValue(0), r.GetInt32(1), Time(r, 2)));
            var running = Query("SELECT id, start_at, end_at FROM tournaments WHERE finished = 0 ORDER BY id DESC LIMIT 1",
                r => new TournamentRecord(r.GetInt32(0), Time(r, 1), Time(r, 2))).FirstOrDefault();
            var entries = running is null
                ? []
                : Query($"SELECT tournament_id, user_id, name, today, today_date, record, record_date FROM tournament_entries WHERE tournament_id = {running.Id}",
                    r => new EntryRecord(r.GetInt32(0), r.GetInt32(1), r.GetString(2), Score(r, 3),
                        DateOnly.FromDayNumber(r.GetInt32(4)), Score(r, 5), Time(r, 6)));
            var results = Query("SELECT tournament_id, user_id, place, name, score, score_date FROM tournament_results",
                    r => (Tournament: r.GetInt32(0), User: r.GetInt32(1), Result: new PlayerResult(r.GetInt32(2), r.GetString(3), Score(r, 4), Time(r, 5))))
                .ToLookup(x => x.Tournament);
            var history = Query("SELECT id, name, end_at, winner, winner_score FROM tournaments WHERE finished = 1 ORDER BY id",
                r => new FinishedTournament(r.GetInt32(0), r.GetString(1), Time(r, 2), r.GetString(3), Score(r, 4),
                    results[r.GetInt32(0)].ToDictionary(x => x.User, x => x.Result)));
            var posterRound = Query("SELECT value FROM server_state WHERE key = 'poster_round'", r => r.GetInt32(0)).FirstOrDefault();
            var codes = Query("SELECT code FROM claimed_gift_codes", r => r.GetString(0)).ToHashSet(StringComparer.Ordinal);
            return new StoredGame(users, upgrades, sessions, running, entries, history, posterRound, codes);
        }
    }

    private List<T> Query<T>(string sql, Func<SqliteDataReader, T> read)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var list = new List<T>();
        while (reader.Read()) list.Add(read(reader));
        return list;
    }

    private static decimal Money(SqliteDataReader r, int i) => decimal.Parse(r.GetString(i), NumberStyles.Number, CultureInfo.InvariantCulture);
    private static DateTimeOffset Time(SqliteDataReader r, int i) => new(r.GetInt64(i), TimeSpan.Zero);
    private static ulong Score(SqliteDataReader r, int i) => unchecked((ulong)r.GetInt64(i));

    // ---- Writing ----

    public Task Commit(GameChanges changes)
    {
        var pending = new Pending(changes, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        lock (_gate)
        {
            if (_failure is not null) return Task.FromException(Failed());
            if (_closed) return Task.FromException(new ObjectDisposedException(nameof(SqliteGameStore), "The backend's database is closed."));
            _queue.Add(pending);
            if (_queue.Count == 1) Monitor.Pulse(_gate);
        }
        return pending.Done.Task;
    }

    private Exception Failed() => new InvalidOperationException(
        $"The backend's database \"{Path}\" failed to write ({_failure!.Message}); no change is taken until the backend restarts.", _failure);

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
        }
    }

    private void WriteBatch(List<Pending> batch, int start, int count)
    {
        Exception? failure;
        lock (_gate) failure = _failure is null ? null : Failed();
        if (failure is null)
        {
            try
            {
                var anything = false;
                for (var i = start; i < start + count; i++) anything |= !batch[i].Changes.IsEmpty;
                if (anything)
                {
                    lock (_connection)
                    {
                        _statements!.Begin();
                        try
                        {
                            for (var i = start; i < start + count; i++) _statements.Apply(batch[i].Changes);
                            _statements.Commit();
                        }
                        catch
                        {
                            _statements.Rollback();
                            throw;
                        }
                    }
                }
            }
            catch (Exception e)
            {
                Log.LogCritical(e, "The database {Path} failed to commit; the backend takes no change until it restarts", Path);
                lock (_gate)
                {
                    _failure = e;
                    failure = Failed();
                }
            }
        }

        for (var i = start; i < start + count; i++)
        {
            var pending = batch[i];
            if (failure is not null)
            {
                pending.Done.TrySetException(failure);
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
                // The store takes no further change after a failure; the file keeps what was committed.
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
