/*
 * Keeps the shared levels in class_levels, one row per publication, and the results in
 * class_level_results, one running row per pupil and level. SaveClassLevelResult folds each
 * attempt into that row, so single attempts cannot be read back. ClassLevelStandings therefore
 * returns the rows as they are, with no grouping.
 */
using Npgsql;

namespace Nestling.Server;

// The levels teachers share with their classes, and how their pupils do at them.
public sealed partial class PostgresSchoolStore : IClassLevelStore
{
    public long PublishClassLevel(long classId, long teacherNo, string name, string level, string verdict, DateTimeOffset at)
    {
        using var cmd = Command("""
            INSERT INTO class_levels (class_id, teacher_no, name, level, verdict, published_at) VALUES (@c, @t, @n, @l, @v, @at)
            RETURNING level_id
            """, ("c", classId), ("t", teacherNo), ("n", name), ("l", level), ("v", verdict), ("at", Utc(at)));
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// ReadClassLevels reads these by position, so a change of order here must be made there too.
    /// </summary>
    private const string ClassLevelColumns = "level_id, class_id, teacher_no, name, level, verdict, published_at";

    private List<ClassLevel> ReadClassLevels(string sql, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<ClassLevel>();
        while (r.Read())
            list.Add(new ClassLevel(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetString(5), Instant(r, 6)));
        return list;
    }

    public IReadOnlyList<ClassLevel> ClassLevels(long classId)
        => ReadClassLevels($"SELECT {ClassLevelColumns} FROM class_levels WHERE class_id = @c ORDER BY level_id DESC", ("c", classId));

    public ClassLevel? FindClassLevel(long levelId)
        => ReadClassLevels($"SELECT {ClassLevelColumns} FROM class_levels WHERE level_id = @id", ("id", levelId)).FirstOrDefault();

    /// <summary>
    /// One statement inserts or updates, so attempts saved at the same moment are both counted. A
    /// clear with 2 stars followed by a failure leaves 2 attempts, 2 stars and cleared true, since
    /// a failure is sent as 0 stars and GREATEST keeps the 2. The update relies on level_id and
    /// user_no being unique together.
    /// </summary>
    public void SaveClassLevelResult(long levelId, long userNo, bool cleared, int stars, DateTimeOffset at)
        => Execute("""
            INSERT INTO class_level_results AS r (level_id, user_no, attempts, best_stars, cleared, last_at) VALUES (@l, @u, 1, @s, @c, @at)
            ON CONFLICT (level_id, user_no) DO UPDATE SET
                attempts = r.attempts + 1, best_stars = GREATEST(r.best_stars, excluded.best_stars),
                cleared = r.cleared OR excluded.cleared, last_at = excluded.last_at
            """, ("l", levelId), ("u", userNo), ("s", cleared ? Math.Clamp(stars, 0, 3) : 0), ("c", cleared), ("at", Utc(at)));

    public IReadOnlyList<ClassLevelStanding> ClassLevelStandings(long classId)
    {
        // The class is the level's, not the pupil's: a pupil who has changed class still appears
        // here. A level not yet tried has no row.
        using var cmd = Command("""
            SELECT r.level_id, r.user_no, r.attempts, r.best_stars, r.cleared, r.last_at
            FROM class_level_results r JOIN class_levels l ON l.level_id = r.level_id
            WHERE l.class_id = @c ORDER BY r.level_id DESC, r.user_no
            """, ("c", classId));
        using var r = cmd.ExecuteReader();
        var list = new List<ClassLevelStanding>();
        while (r.Read())
            list.Add(new ClassLevelStanding(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetInt32(3), r.GetBoolean(4), Instant(r, 5)));
        return list;
    }
}
