namespace Nestling.Server;

/// <summary>The SQLite store's tables, step by step. The first step is the layout files had before steps were recorded, so those files take it as it is.</summary>
public static class SqliteSchema
{
    public static readonly IReadOnlyList<SchemaStep> Steps =
    [
        new(1, "accounts (with roles and classes), login keys, progress, stars per level, plays, classes, attempts, class levels", """
            CREATE TABLE IF NOT EXISTS accounts (
                user_no INTEGER PRIMARY KEY AUTOINCREMENT,
                login_id TEXT NOT NULL UNIQUE COLLATE NOCASE,
                name TEXT NOT NULL,
                password_hash TEXT NOT NULL,
                is_guest INTEGER NOT NULL DEFAULT 0,
                disabled INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS login_keys (
                digest TEXT PRIMARY KEY,
                user_no INTEGER NOT NULL REFERENCES accounts(user_no),
                expires_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS progress (
                user_no INTEGER PRIMARY KEY REFERENCES accounts(user_no),
                last_grade INTEGER NOT NULL, last_stage INTEGER NOT NULL, last_level INTEGER NOT NULL,
                best_stage INTEGER NOT NULL, best_level INTEGER NOT NULL,
                clear_count INTEGER NOT NULL, best_at INTEGER NOT NULL, updated_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS level_stars (
                user_no INTEGER NOT NULL REFERENCES accounts(user_no),
                stage INTEGER NOT NULL, level INTEGER NOT NULL, stars INTEGER NOT NULL,
                PRIMARY KEY (user_no, stage, level));
            CREATE TABLE IF NOT EXISTS plays (
                user_no INTEGER PRIMARY KEY REFERENCES accounts(user_no),
                last_report INTEGER NOT NULL, reports INTEGER NOT NULL);
            """, (c, _) =>
            {
                SqliteSchoolStore.AddClassesAndAttempts((Microsoft.Data.Sqlite.SqliteConnection)c);
                SqliteSchoolStore.AddClassLevels((Microsoft.Data.Sqlite.SqliteConnection)c);
            }),
        new(2, "failed logins per account and per address; expiry index of login keys", """
            CREATE TABLE login_failures (
                key TEXT PRIMARY KEY,
                window_start INTEGER NOT NULL,
                failures INTEGER NOT NULL);
            CREATE INDEX login_failures_window ON login_failures (window_start);
            CREATE INDEX login_keys_expiry ON login_keys (expires_at);
            """),
        new(3, "teacher sessions and the shared key ring", """
            CREATE TABLE teacher_sessions (
                digest TEXT PRIMARY KEY,
                teacher_no INTEGER NOT NULL,
                started_at INTEGER NOT NULL);
            CREATE INDEX teacher_sessions_started ON teacher_sessions (started_at);
            CREATE TABLE shared_keys (
                name TEXT PRIMARY KEY,
                xml TEXT NOT NULL,
                seq INTEGER NOT NULL);
            """),
    ];
}
