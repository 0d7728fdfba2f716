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
    ];
}
