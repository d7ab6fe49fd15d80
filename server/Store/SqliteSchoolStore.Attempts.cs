using Microsoft.Data.Sqlite;
using Nestling.School;

namespace Nestling.Server;

// Every attempt at a level, as the game reports it, for the teacher's page.
public sealed partial class SqliteSchoolStore
{
    public long SaveAttempt(long userNo, AttemptReport report, DateTimeOffset at, int keepPerLevel = 200)
    {
        lock (_write)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            bool cleared = report.Outcome == AttemptReport.Cleared;
            using var cmd = Command(c, """
                INSERT INTO attempts (user_no, stage, level, cleared, stars, at, report) VALUES ($no, $s, $l, $c, $stars, $at, $r)
                RETURNING attempt_id
                """, ("$no", userNo), ("$s", report.Stage), ("$l", report.Level), ("$c", cleared ? 1 : 0),
                ("$stars", cleared ? report.Stars : 0), ("$at", at.ToUnixTimeMilliseconds()), ("$r", SchoolJson.Write(report)));
            long id = (long)cmd.ExecuteScalar()!;
            Exec(c, """
                DELETE FROM attempts WHERE user_no = $no AND stage = $s AND level = $l AND attempt_id <=
                    (SELECT attempt_id FROM attempts WHERE user_no = $no AND stage = $s AND level = $l ORDER BY attempt_id DESC LIMIT 1 OFFSET $keep)
                """, ("$no", userNo), ("$s", report.Stage), ("$l", report.Level), ("$keep", keepPerLevel));
            tx.Commit();
            return id;
        }
    }

    private static List<AttemptRecord> ReadAttempts(SqliteConnection c, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<AttemptRecord>();
        while (r.Read())
        {
            var report = SchoolJson.Read<AttemptReport>(r.GetString(3));
            if (report is not null) list.Add(new AttemptRecord(r.GetInt64(0), r.GetInt64(1), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2)), report));
        }
        return list;
    }

    public IReadOnlyList<AttemptRecord> Attempts(long userNo, int stage, int level, int max)
    {
        using var c = Open();
        return ReadAttempts(c, "SELECT attempt_id, user_no, at, report FROM attempts WHERE user_no = $no AND stage = $s AND level = $l ORDER BY attempt_id DESC LIMIT $max",
            ("$no", userNo), ("$s", stage), ("$l", level), ("$max", max));
    }

    public AttemptRecord? FindAttempt(long attemptId)
    {
        using var c = Open();
        return ReadAttempts(c, "SELECT attempt_id, user_no, at, report FROM attempts WHERE attempt_id = $id", ("$id", attemptId)).FirstOrDefault();
    }

    public IReadOnlyList<LevelStanding> ClassStandings(long classId)
    {
        using var c = Open();
        using var cmd = Command(c, """
            SELECT t.user_no, t.stage, t.level, COUNT(*), MAX(t.stars), MAX(t.cleared), MAX(t.at)
            FROM attempts t JOIN accounts a ON a.user_no = t.user_no
            WHERE a.class_id = $c
            GROUP BY t.user_no, t.stage, t.level
            """, ("$c", classId));
        using var r = cmd.ExecuteReader();
        var list = new List<LevelStanding>();
        while (r.Read())
            list.Add(new LevelStanding(r.GetInt64(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt64(5) != 0,
                DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(6))));
        return list;
    }
}
