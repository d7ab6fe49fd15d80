namespace Nestling.Server;

// What several instances of the server on one database share: teachers' sessions and the key ring.
public sealed partial class PostgresSchoolStore
{
    public void StartTeacherSession(string digest, long teacherNo, DateTimeOffset at, DateTimeOffset staleBefore)
    {
        using var c = _db.OpenConnection();
        using var tx = c.BeginTransaction();
        Exec(c, tx, "DELETE FROM teacher_sessions WHERE started_at < @stale", ("stale", Utc(staleBefore)));
        Exec(c, tx, "INSERT INTO teacher_sessions (digest, teacher_no, started_at) VALUES (@d, @t, @at)", ("d", digest), ("t", teacherNo), ("at", Utc(at)));
        tx.Commit();
    }

    public bool TeacherSessionLive(string digest, long teacherNo, DateTimeOffset staleBefore)
    {
        using var cmd = Command("SELECT 1 FROM teacher_sessions WHERE digest = @d AND teacher_no = @t AND started_at >= @stale",
            ("d", digest), ("t", teacherNo), ("stale", Utc(staleBefore)));
        return cmd.ExecuteScalar() is not null;
    }

    public void EndTeacherSession(string digest) => Execute("DELETE FROM teacher_sessions WHERE digest = @d", ("d", digest));

    public IReadOnlyList<string> SharedKeys()
    {
        using var cmd = Command("SELECT xml FROM shared_keys ORDER BY seq");
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    public void SaveSharedKey(string name, string xml)
        => Execute("INSERT INTO shared_keys (name, xml) VALUES (@n, @x) ON CONFLICT (name) DO NOTHING", ("n", name), ("x", xml));
}
