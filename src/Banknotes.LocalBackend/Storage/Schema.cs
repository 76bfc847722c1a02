/*
 * Holds the SQL that builds the SQLite database, as a list in which the step at index n takes a
 * file from version n to n + 1. SqliteGameStore runs the steps from the file's user_version to the
 * end of the list in one transaction and then writes Version into the file; it does so first on a
 * copy, then on the file itself. A step already applied to a file is not run on it again, so a
 * changed table needs a new step at the end, with the store's queries changed to match. STRICT
 * makes SQLite enforce the column types, while ranges are checked by the store's reader.
 */
namespace Banknotes.LocalBackend.Storage;

/// <summary>The tables, versioned by "PRAGMA user_version": each step takes a database one version up.</summary>
internal static class Schema
{
    /// <summary>Times are UTC ticks, money is invariant decimal text, scores are 64-bit whole numbers.</summary>
    public static readonly IReadOnlyList<string> Steps =
    [
        """
        CREATE TABLE users (
            id INTEGER PRIMARY KEY,
            login_key TEXT NOT NULL UNIQUE,
            nickname TEXT NOT NULL,
            install_referrer TEXT,
            balance TEXT NOT NULL,
            last_accrual INTEGER NOT NULL,
            tutorial_index INTEGER NOT NULL,
            story_index INTEGER NOT NULL,
            scene_progress INTEGER NOT NULL,
            scene_started_at INTEGER NOT NULL,
            scene_available_at INTEGER,
            bonus_actions_count INTEGER NOT NULL,
            bonus_base TEXT NOT NULL,
            owned_bonus_item INTEGER,
            owned_bonus_base TEXT NOT NULL,
            owned_bonus_amount TEXT NOT NULL
        ) STRICT;
        CREATE TABLE upgrades (
            user_id INTEGER NOT NULL,
            upgrade_id INTEGER NOT NULL,
            level INTEGER NOT NULL,
            PRIMARY KEY (user_id, upgrade_id)
        ) STRICT, WITHOUT ROWID;
        CREATE TABLE sessions (
            token_hash BLOB PRIMARY KEY,
            user_id INTEGER NOT NULL,
            issued_at INTEGER NOT NULL
        ) STRICT, WITHOUT ROWID;
        CREATE INDEX sessions_by_user ON sessions (user_id);
        CREATE TABLE devices (
            user_id INTEGER NOT NULL,
            device_id TEXT NOT NULL,
            token TEXT NOT NULL,
            timezone INTEGER NOT NULL,
            registered_at INTEGER NOT NULL,
            PRIMARY KEY (user_id, device_id)
        ) STRICT, WITHOUT ROWID;
        CREATE TABLE tournaments (
            id INTEGER PRIMARY KEY,
            start_at INTEGER NOT NULL,
            end_at INTEGER NOT NULL,
            finished INTEGER NOT NULL DEFAULT 0,
            name TEXT,
            winner TEXT,
            winner_score INTEGER
        ) STRICT;
        CREATE TABLE tournament_entries (
            tournament_id INTEGER NOT NULL,
            user_id INTEGER NOT NULL,
            name TEXT NOT NULL,
            today INTEGER NOT NULL,
            today_date INTEGER NOT NULL,
            record INTEGER NOT NULL,
            record_date INTEGER NOT NULL,
            PRIMARY KEY (tournament_id, user_id)
        ) STRICT, WITHOUT ROWID;
        CREATE TABLE tournament_results (
            tournament_id INTEGER NOT NULL,
            user_id INTEGER NOT NULL,
            place INTEGER NOT NULL,
            name TEXT NOT NULL,
            score INTEGER NOT NULL,
            score_date INTEGER NOT NULL,
            PRIMARY KEY (tournament_id, user_id)
        ) STRICT, WITHOUT ROWID;
        CREATE TABLE server_state (
            key TEXT PRIMARY KEY,
            value INTEGER NOT NULL
        ) STRICT, WITHOUT ROWID;
        CREATE TABLE claimed_gift_codes (
            code TEXT PRIMARY KEY,
            claimed_at INTEGER NOT NULL
        ) STRICT, WITHOUT ROWID;
        """,
    ];

    /// <summary>
    /// Follows the list, so appending a step raises it. With one step it is 1: an empty file at 0
    /// runs Steps[0], a file at 1 runs nothing, and one at 2 is refused as newer. Removing or
    /// merging steps would lower it and have existing files refused.
    /// </summary>
    public static int Version => Steps.Count;
}
