namespace Racer.Server.Storage.Migrations;

/// <summary>The SQLite store's schema, step by step. Append new steps; never change a released one.</summary>
public static class SqliteMigrations
{
    public static IReadOnlyList<Migration> All { get; } =
    [
        // The layout every database had before versions were kept: on such a database this step changes nothing.
        Migration.Sql(1, "accounts, devices and storage objects", """
            CREATE TABLE IF NOT EXISTS users (
                id TEXT PRIMARY KEY,
                username TEXT NOT NULL COLLATE NOCASE UNIQUE,
                display_name TEXT, avatar_url TEXT, lang_tag TEXT, location TEXT, timezone TEXT,
                create_time INTEGER NOT NULL, update_time INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS devices (
                id TEXT PRIMARY KEY,
                user_id TEXT NOT NULL REFERENCES users(id));
            CREATE INDEX IF NOT EXISTS devices_by_user ON devices(user_id);
            CREATE TABLE IF NOT EXISTS storage (
                collection TEXT NOT NULL, user_id TEXT NOT NULL, key TEXT NOT NULL,
                value TEXT NOT NULL, version TEXT NOT NULL,
                read INTEGER NOT NULL, write INTEGER NOT NULL,
                create_time INTEGER NOT NULL, update_time INTEGER NOT NULL,
                PRIMARY KEY (collection, user_id, key)) WITHOUT ROWID;
            """),
        // Usernames are compared caselessly over all of Unicode through this index; the column's NOCASE covers ASCII only.
        Migration.Sql(2, "caseless username index", $"""
            CREATE INDEX IF NOT EXISTS users_by_caseless_name ON users({SqliteBackendStore.CaselessFunction}(username));
            """),
        // Game events (made on first use before) and the outbox of results the server itself must record; both live in
        // every node's own file, whichever store holds the accounts.
        Migration.Sql(3, "events and outbox", """
            CREATE TABLE IF NOT EXISTS events (
                user_id TEXT NOT NULL,
                event_id TEXT NOT NULL,
                kind TEXT NOT NULL,
                time INTEGER NOT NULL,
                data TEXT NOT NULL,
                received INTEGER NOT NULL,
                PRIMARY KEY (user_id, event_id)) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS events_by_user_time ON events(user_id, received);
            CREATE INDEX IF NOT EXISTS events_by_received ON events(received);
            CREATE TABLE IF NOT EXISTS outbox (
                id TEXT PRIMARY KEY,
                kind TEXT NOT NULL,
                payload TEXT NOT NULL,
                created INTEGER NOT NULL,
                attempts INTEGER NOT NULL,
                next_attempt INTEGER NOT NULL,
                last_error TEXT) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS outbox_by_next_attempt ON outbox(next_attempt);
            """),
        // Relay nodes, rooms and presence live in a shared PostgreSQL database; one SQLite node keeps them in memory.
        Migration.Sql(4, "relay nodes, relay rooms and presence (PostgreSQL only)", "SELECT 1"),
        // Runs and their verdicts, each player's best per board and period (ranked by the index), the challenge rewards paid.
        Migration.Sql(5, "runs, boards and challenge rewards", """
            CREATE TABLE IF NOT EXISTS runs (
                id TEXT PRIMARY KEY, user_id TEXT NOT NULL, board TEXT NOT NULL, status TEXT NOT NULL, reason TEXT,
                score INTEGER NOT NULL, seed INTEGER NOT NULL, map TEXT NOT NULL, mode INTEGER NOT NULL, car INTEGER NOT NULL,
                challenge TEXT, claim TEXT NOT NULL, trace BLOB NOT NULL, create_time INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS runs_by_status ON runs(status, create_time);
            CREATE TABLE IF NOT EXISTS board_scores (
                board TEXT NOT NULL, period TEXT NOT NULL, user_id TEXT NOT NULL, score INTEGER NOT NULL, achieved INTEGER NOT NULL,
                run_id TEXT NOT NULL, car INTEGER NOT NULL,
                PRIMARY KEY (board, period, user_id)) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS board_scores_by_rank ON board_scores(board, period, score DESC, achieved, run_id);
            CREATE TABLE IF NOT EXISTS challenge_rewards (
                user_id TEXT NOT NULL, day TEXT NOT NULL, run_id TEXT NOT NULL, coins INTEGER NOT NULL, create_time INTEGER NOT NULL,
                PRIMARY KEY (user_id, day)) WITHOUT ROWID;
            """),
        // Banned players, and every action taken in the operator console.
        Migration.Sql(6, "bans and the operator audit log", """
            CREATE TABLE IF NOT EXISTS bans (
                user_id TEXT PRIMARY KEY REFERENCES users(id),
                reason TEXT NOT NULL,
                banned_by TEXT NOT NULL,
                create_time INTEGER NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS operator_audit (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                time INTEGER NOT NULL,
                operator TEXT NOT NULL,
                action TEXT NOT NULL,
                target TEXT NOT NULL,
                detail TEXT NOT NULL);
            """),
        // How many players hold each score of a board and period, in buckets of 1, 16, 256, 4,096 and 65,536 points (levels
        // 0 to 4), so a rank is a sum of a few count rows; built here from the boards' rows.
        Migration.Sql(7, "score counts of the boards", """
            CREATE TABLE IF NOT EXISTS board_counts (
                board TEXT NOT NULL, period TEXT NOT NULL, level INTEGER NOT NULL, bucket INTEGER NOT NULL, n INTEGER NOT NULL,
                PRIMARY KEY (board, period, level, bucket)) WITHOUT ROWID;
            INSERT INTO board_counts (board, period, level, bucket, n)
                SELECT board, period, 0, score >> 0, COUNT(*) FROM board_scores GROUP BY board, period, score >> 0;
            INSERT INTO board_counts (board, period, level, bucket, n)
                SELECT board, period, 1, score >> 4, COUNT(*) FROM board_scores GROUP BY board, period, score >> 4;
            INSERT INTO board_counts (board, period, level, bucket, n)
                SELECT board, period, 2, score >> 8, COUNT(*) FROM board_scores GROUP BY board, period, score >> 8;
            INSERT INTO board_counts (board, period, level, bucket, n)
                SELECT board, period, 3, score >> 12, COUNT(*) FROM board_scores GROUP BY board, period, score >> 12;
            INSERT INTO board_counts (board, period, level, bucket, n)
                SELECT board, period, 4, score >> 16, COUNT(*) FROM board_scores GROUP BY board, period, score >> 16;
            """),
    ];
}
