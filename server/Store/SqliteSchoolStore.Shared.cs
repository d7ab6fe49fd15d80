/*
 * Keeps teachers' sessions and shared keys as database rows, so that other processes on the same
 * file see them. StartTeacherSession adds a row, TeacherSessionLive looks for it and
 * EndTeacherSession deletes it. The _write lock orders only this store object's writers; between
 * processes SQLite's own file lock does that.
 */
namespace Nestling.Server;

// What several instances of the server on one database share: teachers' sessions and the key ring.
public sealed partial class SqliteSchoolStore
{
    public void StartTeacherSession(string digest, long teacherNo, DateTimeOffset at, DateTimeOffset staleBefore)
    {
        lock (_write)
        {
            using var c = Open();
            // Sweeps out old sessions of all teachers. The test is strictly less, matching the >=
            // in TeacherSessionLive: a session started exactly at staleBefore is kept and still
            // live.
            Exec(c, "DELETE FROM teacher_sessions WHERE started_at < $stale", ("$stale", staleBefore.ToUnixTimeMilliseconds()));
            Exec(c, "INSERT INTO teacher_sessions (digest, teacher_no, started_at) VALUES ($d, $t, $at)",
                ("$d", digest), ("$t", teacherNo), ("$at", at.ToUnixTimeMilliseconds()));
        }
    }

    public bool TeacherSessionLive(string digest, long teacherNo, DateTimeOffset staleBefore)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT 1 FROM teacher_sessions WHERE digest = $d AND teacher_no = $t AND started_at >= $stale",
            ("$d", digest), ("$t", teacherNo), ("$stale", staleBefore.ToUnixTimeMilliseconds()));
        return cmd.ExecuteScalar() is not null;
    }

    public void EndTeacherSession(string digest)
    {
        lock (_write)
        {
            using var c = Open();
            Exec(c, "DELETE FROM teacher_sessions WHERE digest = $d", ("$d", digest));
        }
    }

    public IReadOnlyList<string> SharedKeys()
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT xml FROM shared_keys ORDER BY seq");
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    public void SaveSharedKey(string name, string xml)
    {
        lock (_write)
        {
            using var c = Open();
            // The number is worked out inside the insert: 1 in an empty table, 4 after 3. A name
            // already stored keeps its first xml and seq.
            Exec(c, "INSERT INTO shared_keys (name, xml, seq) VALUES ($n, $x, (SELECT COALESCE(MAX(seq), 0) + 1 FROM shared_keys)) ON CONFLICT (name) DO NOTHING",
                ("$n", name), ("$x", xml));
        }
    }
}
