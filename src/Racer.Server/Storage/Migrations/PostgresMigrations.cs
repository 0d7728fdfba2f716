namespace Racer.Server.Storage.Migrations;

/// <summary>The PostgreSQL store's schema, step by step. Append new steps; never change a released one.</summary>
public static class PostgresMigrations
{
    /// <summary>Advisory lock key held while a node upgrades the schema, so nodes starting together take turns.</summary>
    public const long UpgradeLock = 7_350_015;

    public static IReadOnlyList<Migration> All { get; } =
    [
        // name_key is the username's caseless form over all of Unicode, made by the server, and unique; keys sort by their
        // bytes. The same rules as the SQLite store.
        Migration.Sql(1, "accounts, devices and storage objects", """
            CREATE TABLE IF NOT EXISTS users (
                id TEXT PRIMARY KEY,
                username TEXT NOT NULL,
                name_key TEXT NOT NULL,
                display_name TEXT, avatar_url TEXT, lang_tag TEXT, location TEXT, timezone TEXT,
                create_time BIGINT NOT NULL, update_time BIGINT NOT NULL);
            CREATE UNIQUE INDEX IF NOT EXISTS users_by_name_key ON users (name_key);
            CREATE TABLE IF NOT EXISTS devices (
                id TEXT PRIMARY KEY,
                user_id TEXT NOT NULL REFERENCES users(id));
            CREATE INDEX IF NOT EXISTS devices_by_user ON devices(user_id);
            CREATE TABLE IF NOT EXISTS storage (
                collection TEXT COLLATE "C" NOT NULL, user_id TEXT NOT NULL, key TEXT COLLATE "C" NOT NULL,
                value TEXT NOT NULL, version TEXT NOT NULL,
                read INTEGER NOT NULL, write INTEGER NOT NULL,
                create_time BIGINT NOT NULL, update_time BIGINT NOT NULL,
                PRIMARY KEY (collection, user_id, key));
            """),
        // The SQLite store's step 2 (its caseless username index); name_key of step 1 does that here. Kept so that one
        // version number means one change in both stores.
        Migration.Sql(2, "caseless username index (in step 1 here)", "SELECT 1"),
        // Game events in the same layout as the SQLite file's, for a store that keeps them with the accounts.
        Migration.Sql(3, "events", """
            CREATE TABLE IF NOT EXISTS events (
                user_id TEXT NOT NULL,
                event_id TEXT COLLATE "C" NOT NULL,
                kind TEXT NOT NULL,
                time BIGINT NOT NULL,
                data TEXT NOT NULL,
                received BIGINT NOT NULL,
                PRIMARY KEY (user_id, event_id));
            CREATE INDEX IF NOT EXISTS events_by_user_time ON events(user_id, received);
            CREATE INDEX IF NOT EXISTS events_by_received ON events(received);
            """),
        // The nodes of one deployment: each relay's endpoint and heartbeat, the rooms each holds (written only by that
        // node, names unique over all nodes), and a row per open socket or relay connection for presence.
        Migration.Sql(4, "relay nodes, relay rooms and presence", """
            CREATE TABLE IF NOT EXISTS relay_nodes (
                id TEXT PRIMARY KEY,
                host TEXT NOT NULL, port INTEGER NOT NULL, capacity INTEGER NOT NULL,
                heartbeat_ms INTEGER NOT NULL, heartbeat_time TIMESTAMPTZ NOT NULL, start_time TIMESTAMPTZ NOT NULL);
            CREATE TABLE IF NOT EXISTS relay_rooms (
                name TEXT COLLATE "C" PRIMARY KEY,
                node_id TEXT NOT NULL,
                scene TEXT NOT NULL, room_number TEXT NOT NULL,
                players INTEGER NOT NULL, max_players INTEGER NOT NULL, open BOOLEAN NOT NULL,
                update_time TIMESTAMPTZ NOT NULL);
            CREATE INDEX IF NOT EXISTS relay_rooms_by_node ON relay_rooms (node_id);
            CREATE TABLE IF NOT EXISTS presence (
                id TEXT PRIMARY KEY,
                user_id TEXT NOT NULL, node_id TEXT NOT NULL, kind TEXT NOT NULL, since TIMESTAMPTZ NOT NULL);
            CREATE INDEX IF NOT EXISTS presence_by_user ON presence (user_id);
            CREATE INDEX IF NOT EXISTS presence_by_node ON presence (node_id);
            """),
        // Runs and their verdicts, each player's best per board and period (ranked by the index), the challenge rewards paid.
        Migration.Sql(5, "runs, boards and challenge rewards", """
            CREATE TABLE IF NOT EXISTS runs (
                id TEXT COLLATE "C" PRIMARY KEY, user_id TEXT NOT NULL, board TEXT NOT NULL, status TEXT NOT NULL, reason TEXT,
                score BIGINT NOT NULL, seed INTEGER NOT NULL, map TEXT NOT NULL, mode INTEGER NOT NULL, car INTEGER NOT NULL,
                challenge TEXT, claim TEXT NOT NULL, trace BYTEA NOT NULL, create_time BIGINT NOT NULL);
            CREATE INDEX IF NOT EXISTS runs_by_status ON runs(status, create_time);
            CREATE TABLE IF NOT EXISTS board_scores (
                board TEXT COLLATE "C" NOT NULL, period TEXT COLLATE "C" NOT NULL, user_id TEXT NOT NULL, score BIGINT NOT NULL,
                achieved BIGINT NOT NULL, run_id TEXT COLLATE "C" NOT NULL, car INTEGER NOT NULL,
                PRIMARY KEY (board, period, user_id));
            CREATE INDEX IF NOT EXISTS board_scores_by_rank ON board_scores(board, period, score DESC, achieved, run_id);
            CREATE TABLE IF NOT EXISTS challenge_rewards (
                user_id TEXT NOT NULL, day TEXT NOT NULL, run_id TEXT NOT NULL, coins INTEGER NOT NULL, create_time BIGINT NOT NULL,
                PRIMARY KEY (user_id, day));
            """),
        // Banned players, and every action taken in the operator console.
        Migration.Sql(6, "bans and the operator audit log", """
            CREATE TABLE IF NOT EXISTS bans (
                user_id TEXT PRIMARY KEY REFERENCES users(id),
                reason TEXT NOT NULL,
                banned_by TEXT NOT NULL,
                create_time BIGINT NOT NULL);
            CREATE TABLE IF NOT EXISTS operator_audit (
                id BIGSERIAL PRIMARY KEY,
                time BIGINT NOT NULL,
                operator TEXT NOT NULL,
                action TEXT NOT NULL,
                target TEXT NOT NULL,
                detail TEXT NOT NULL);
            """),
        // How many players hold each score of a board and period, in buckets of 1, 16, 256, 4,096 and 65,536 points (levels
        // 0 to 4), so a rank is a sum of a few count rows; built here from the boards' rows.
        Migration.Sql(7, "score counts of the boards", """
            CREATE TABLE IF NOT EXISTS board_counts (
                board TEXT COLLATE "C" NOT NULL, period TEXT COLLATE "C" NOT NULL, level INTEGER NOT NULL, bucket BIGINT NOT NULL, n INTEGER NOT NULL,
                PRIMARY KEY (board, period, level, bucket));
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
