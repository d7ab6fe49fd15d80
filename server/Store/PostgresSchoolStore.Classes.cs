using Npgsql;

namespace Nestling.Server;

// Roles, classes and the account work of the teacher's page and the server's commands.
public sealed partial class PostgresSchoolStore
{
    private static long Insert(NpgsqlConnection c, NpgsqlTransaction? tx, NewAccount a)
    {
        using var cmd = Command(c, "INSERT INTO accounts (login_id, name, password_hash, role, class_id) VALUES (@id, @name, @hash, @role, @class) RETURNING user_no",
            ("id", a.LoginId), ("name", a.Name), ("hash", a.PasswordHash), ("role", (int)a.Role), ("class", a.ClassId));
        cmd.Transaction = tx;
        try
        {
            return (long)cmd.ExecuteScalar()!;
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
        {
            throw new DuplicateAccountException(a.LoginId);
        }
    }

    public long AddAccount(NewAccount account)
    {
        using var c = _db.OpenConnection();
        return Insert(c, null, account);
    }

    public void AddAccounts(IReadOnlyList<NewAccount> accounts)
    {
        using var c = _db.OpenConnection();
        using var tx = c.BeginTransaction();
        foreach (var a in accounts) Insert(c, tx, a);
        tx.Commit();
    }

    public IReadOnlySet<string> TakenLoginIds(IReadOnlyCollection<string> loginIds)
    {
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        if (loginIds.Count == 0) return taken;
        using var cmd = Command("SELECT login_id FROM accounts WHERE lower(login_id) = ANY(@ids)", ("ids", loginIds.Select(i => i.ToLowerInvariant()).Distinct().ToArray()));
        using var r = cmd.ExecuteReader();
        while (r.Read()) taken.Add(r.GetString(0));
        return taken;
    }

    public IReadOnlyList<Account> ListAccounts() => ReadAccounts($"{AccountColumns} ORDER BY user_no");

    public bool SetPassword(long userNo, string passwordHash)
    {
        using var c = _db.OpenConnection();
        using var tx = c.BeginTransaction();
        using var cmd = Command(c, "UPDATE accounts SET password_hash = @hash WHERE user_no = @no", ("hash", passwordHash), ("no", userNo));
        cmd.Transaction = tx;
        bool found = cmd.ExecuteNonQuery() > 0;
        Exec(c, tx, "DELETE FROM login_keys WHERE user_no = @no", ("no", userNo));
        tx.Commit();
        return found;
    }

    public bool RemoveAccount(long userNo)
    {
        using var c = _db.OpenConnection();
        using var tx = c.BeginTransaction();
        foreach (var table in new[] { "login_keys", "progress", "level_stars", "plays", "attempts" })
            Exec(c, tx, $"DELETE FROM {table} WHERE user_no = @no", ("no", userNo));
        // the levels a teacher shared go with her classes, and a pupil's results with the pupil
        Exec(c, tx, "DELETE FROM class_level_results WHERE user_no = @no OR level_id IN (SELECT level_id FROM class_levels WHERE teacher_no = @no)", ("no", userNo));
        Exec(c, tx, "DELETE FROM class_levels WHERE teacher_no = @no", ("no", userNo));
        Exec(c, tx, "UPDATE accounts SET class_id = NULL WHERE class_id IN (SELECT class_id FROM classes WHERE teacher_no = @no)", ("no", userNo));
        Exec(c, tx, "DELETE FROM classes WHERE teacher_no = @no", ("no", userNo));
        using var cmd = Command(c, "DELETE FROM accounts WHERE user_no = @no", ("no", userNo));
        cmd.Transaction = tx;
        bool found = cmd.ExecuteNonQuery() > 0;
        tx.Commit();
        return found;
    }

    public bool SetDisabled(long userNo, bool disabled)
        => Execute("UPDATE accounts SET disabled = @d WHERE user_no = @no", ("d", disabled), ("no", userNo)) > 0;

    public long AddClass(long teacherNo, string name)
    {
        using var cmd = Command("INSERT INTO classes (teacher_no, name) VALUES (@t, @name) RETURNING class_id", ("t", teacherNo), ("name", name));
        return (long)cmd.ExecuteScalar()!;
    }

    private const string ClassColumns = "SELECT class_id, teacher_no, name, play_start, play_end FROM classes";

    private List<SchoolClass> ReadClasses(string sql, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<SchoolClass>();
        while (r.Read())
            list.Add(new SchoolClass(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4)));
        return list;
    }

    public SchoolClass? FindClass(long classId) => ReadClasses($"{ClassColumns} WHERE class_id = @id", ("id", classId)).FirstOrDefault();

    // Names in code-point order, as SQLite orders them, whatever the database's collation.
    public IReadOnlyList<SchoolClass> ClassesOf(long teacherNo)
        => ReadClasses($"{ClassColumns} WHERE teacher_no = @t ORDER BY name COLLATE \"C\", class_id", ("t", teacherNo));

    public bool SetPlayWindow(long classId, string? start, string? end)
        => Execute("UPDATE classes SET play_start = @s, play_end = @e WHERE class_id = @id", ("s", start), ("e", end), ("id", classId)) > 0;

    public bool SetClass(long userNo, long? classId)
        => Execute("UPDATE accounts SET class_id = @c WHERE user_no = @no", ("c", classId), ("no", userNo)) > 0;

    // Login ids without regard to case, as the SQLite store's column orders them.
    public IReadOnlyList<Account> PupilsOf(long classId)
        => ReadAccounts($"{AccountColumns} WHERE class_id = @c AND role = 0 ORDER BY lower(login_id) COLLATE \"C\", user_no", ("c", classId));
}
