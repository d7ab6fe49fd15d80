/*
 * Keeps each attempt as one row: the report as JSON, with stage, level, outcome and stars copied
 * into columns of their own. SaveAttempt writes the row and trims the pupil's older ones at that
 * level. Single attempts come back through ReadAttempts, which rebuilds them from the JSON, while
 * ClassStandings lets the database sum up the columns and reads no report.
 */
using Nestling.School;
using Npgsql;

namespace Nestling.Server;

// Every attempt at a level, as the game reports it, for the teacher's page.
public sealed partial class PostgresSchoolStore
{
    public long SaveAttempt(long userNo, AttemptReport report, DateTimeOffset at, int keepPerLevel = 200)
    {
        using var c = _db.OpenConnection();
        using var tx = c.BeginTransaction();
        bool cleared = report.Outcome == AttemptReport.Cleared;
        using var insert = Command(c, """
            INSERT INTO attempts (user_no, stage, level, cleared, stars, at, report) VALUES (@no, @s, @l, @c, @stars, @at, @r)
            RETURNING attempt_id
            """, ("no", userNo), ("s", report.Stage), ("l", report.Level), ("c", cleared),
            ("stars", cleared ? report.Stars : 0), ("at", Utc(at)), ("r", SchoolJson.Write(report)));
        insert.Transaction = tx;
        long id = (long)insert.ExecuteScalar()!;
        Exec(c, tx, """
            DELETE FROM attempts WHERE user_no = @no AND stage = @s AND level = @l AND attempt_id <=
                (SELECT attempt_id FROM attempts WHERE user_no = @no AND stage = @s AND level = @l ORDER BY attempt_id DESC LIMIT 1 OFFSET @keep)
            """, ("no", userNo), ("s", report.Stage), ("l", report.Level), ("keep", keepPerLevel));
        tx.Commit();
        return id;
    }

    /// <summary>
    /// DateTimeOffset takes a DateTime of unspecified kind as local time, so the value is marked
    /// UTC first.
    /// </summary>
    private static DateTimeOffset Instant(NpgsqlDataReader r, int i) => new(DateTime.SpecifyKind(r.GetDateTime(i), DateTimeKind.Utc));

    private List<AttemptRecord> ReadAttempts(string sql, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<AttemptRecord>();
        while (r.Read())
        {
            var report = SchoolJson.Read<AttemptReport>(r.GetString(3));
            // A report that reads as null is skipped, so Attempts may give fewer than max and
            // FindAttempt null for an existing row.
            if (report is not null) list.Add(new AttemptRecord(r.GetInt64(0), r.GetInt64(1), Instant(r, 2), report));
        }
        return list;
    }

    public IReadOnlyList<AttemptRecord> Attempts(long userNo, int stage, int level, int max)
        => ReadAttempts("SELECT attempt_id, user_no, at, report FROM attempts WHERE user_no = @no AND stage = @s AND level = @l ORDER BY attempt_id DESC LIMIT @max",
            ("no", userNo), ("s", stage), ("l", level), ("max", max));

    public AttemptRecord? FindAttempt(long attemptId)
        => ReadAttempts("SELECT attempt_id, user_no, at, report FROM attempts WHERE attempt_id = @id", ("id", attemptId)).FirstOrDefault();

    public IReadOnlyList<LevelStanding> ClassStandings(long classId)
    {
        // Membership is the pupil's present class, so attempts move with the pupil. Trimmed
        // attempts no longer count, not even a best clear.
        using var cmd = Command("""
            SELECT t.user_no, t.stage, t.level, COUNT(*), MAX(t.stars), BOOL_OR(t.cleared), MAX(t.at)
            FROM attempts t JOIN accounts a ON a.user_no = t.user_no
            WHERE a.class_id = @c
            GROUP BY t.user_no, t.stage, t.level
            """, ("c", classId));
        using var r = cmd.ExecuteReader();
        var list = new List<LevelStanding>();
        while (r.Read())
            list.Add(new LevelStanding(r.GetInt64(0), r.GetInt32(1), r.GetInt32(2), (int)r.GetInt64(3), r.GetInt32(4), r.GetBoolean(5), Instant(r, 6)));
        return list;
    }
}
