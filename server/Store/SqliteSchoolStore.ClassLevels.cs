/*
 * Stores the levels shared with a class and one running result per level and account.
 * PublishClassLevel inserts a level and returns its id, which SaveClassLevelResult then needs to
 * count a try; ClassLevels, FindClassLevel and ClassLevelStandings read back. Writers take the
 * shared _write lock before opening a connection, while readers open one without it. Times are
 * kept as Unix milliseconds, so anything finer is dropped.
 */
using Microsoft.Data.Sqlite;

namespace Nestling.Server;

// The levels teachers share with their classes, and how their pupils do at them.
public sealed partial class SqliteSchoolStore : IClassLevelStore
{
    /// <summary>
    /// IF NOT EXISTS lets this run again on a file that has the tables. The index on class_id,
    /// level_id fits the newest-first list of one class, and the primary key on level_id, user_no
    /// is what the upsert in SaveClassLevelResult conflicts on.
    /// </summary>
    internal static void AddClassLevels(SqliteConnection c) => Exec(c, """
        CREATE TABLE IF NOT EXISTS class_levels (
            level_id INTEGER PRIMARY KEY AUTOINCREMENT,
            class_id INTEGER NOT NULL REFERENCES classes(class_id),
            teacher_no INTEGER NOT NULL REFERENCES accounts(user_no),
            name TEXT NOT NULL,
            level TEXT NOT NULL,
            verdict TEXT NOT NULL,
            published_at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS class_levels_class ON class_levels(class_id, level_id);
        CREATE TABLE IF NOT EXISTS class_level_results (
            level_id INTEGER NOT NULL REFERENCES class_levels(level_id),
            user_no INTEGER NOT NULL REFERENCES accounts(user_no),
            attempts INTEGER NOT NULL, best_stars INTEGER NOT NULL, cleared INTEGER NOT NULL, last_at INTEGER NOT NULL,
            PRIMARY KEY (level_id, user_no));
        """);

    public long PublishClassLevel(long classId, long teacherNo, string name, string level, string verdict, DateTimeOffset at)
    {
        lock (_write)
        {
            using var c = Open();
            using var cmd = Command(c, """
                INSERT INTO class_levels (class_id, teacher_no, name, level, verdict, published_at) VALUES ($c, $t, $n, $l, $v, $at)
                RETURNING level_id
                """, ("$c", classId), ("$t", teacherNo), ("$n", name), ("$l", level), ("$v", verdict), ("$at", at.ToUnixTimeMilliseconds()));
            // RETURNING hands back the new id from the insert itself, so no second query is
            // needed.
            return (long)cmd.ExecuteScalar()!;
        }
    }

    /// <summary>
    /// Columns are read by position, so the SELECT must give them in the order of
    /// ClassLevelColumns.
    /// </summary>
    private static List<ClassLevel> ReadClassLevels(SqliteConnection c, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<ClassLevel>();
        while (r.Read())
            list.Add(new ClassLevel(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetString(5),
                DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(6))));
        return list;
    }

    private const string ClassLevelColumns = "level_id, class_id, teacher_no, name, level, verdict, published_at";

    public IReadOnlyList<ClassLevel> ClassLevels(long classId)
    {
        using var c = Open();
        // Ids grow with each insert, so descending level_id puts the newest level first.
        return ReadClassLevels(c, $"SELECT {ClassLevelColumns} FROM class_levels WHERE class_id = $c ORDER BY level_id DESC", ("$c", classId));
    }

    public ClassLevel? FindClassLevel(long levelId)
    {
        using var c = Open();
        // level_id is the primary key, so the list holds one row, or none for an unknown id.
        return ReadClassLevels(c, $"SELECT {ClassLevelColumns} FROM class_levels WHERE level_id = $id", ("$id", levelId)).FirstOrDefault();
    }

    public void SaveClassLevelResult(long levelId, long userNo, bool cleared, int stars, DateTimeOffset at)
    {
        lock (_write)
        {
            using var c = Open();
            // The first try inserts a row; later ones raise the count and keep the best. A clear
            // with 2 stars and then a failed try leave attempts 2, best_stars 2, cleared 1 and the
            // second try's time. A failed try counts 0 stars whatever was passed, and a clear with
            // 5 is cut to 3.
            Exec(c, """
                INSERT INTO class_level_results (level_id, user_no, attempts, best_stars, cleared, last_at) VALUES ($l, $u, 1, $s, $c, $at)
                ON CONFLICT (level_id, user_no) DO UPDATE SET
                    attempts = attempts + 1, best_stars = MAX(best_stars, excluded.best_stars),
                    cleared = MAX(cleared, excluded.cleared), last_at = excluded.last_at
                """, ("$l", levelId), ("$u", userNo), ("$s", cleared ? Math.Clamp(stars, 0, 3) : 0), ("$c", cleared ? 1 : 0), ("$at", at.ToUnixTimeMilliseconds()));
        }
    }

    public IReadOnlyList<ClassLevelStanding> ClassLevelStandings(long classId)
    {
        using var c = Open();
        // The join is there to pick the class the level belongs to, not the account's present
        // class, so results stay listed after a pupil moves. Someone who has not tried a level has
        // no row for it.
        using var cmd = Command(c, """
            SELECT r.level_id, r.user_no, r.attempts, r.best_stars, r.cleared, r.last_at
            FROM class_level_results r JOIN class_levels l ON l.level_id = r.level_id
            WHERE l.class_id = $c ORDER BY r.level_id DESC, r.user_no
            """, ("$c", classId));
        using var r = cmd.ExecuteReader();
        var list = new List<ClassLevelStanding>();
        while (r.Read())
            list.Add(new ClassLevelStanding(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetInt32(3), r.GetInt64(4) != 0,
                DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(5))));
        return list;
    }
}
