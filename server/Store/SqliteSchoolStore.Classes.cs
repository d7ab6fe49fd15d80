/*
 * Adds roles, classes and attempts to the schema, and does the account and class work on them.
 * AddClassesAndAttempts must have run before the other queries here, as they use its columns and
 * tables. Writers hold _write while they open a connection and change rows; changes of several
 * statements that must stand or fall together also run in a transaction. The bool results tell
 * whether a row matched. CreateOwnerOnly serves both the store's constructor and Backup, and has
 * to come before SQLite opens the file.
 */
using Microsoft.Data.Sqlite;

namespace Nestling.Server;

// Roles, classes and the account work of the teacher's page and the server's commands.
public sealed partial class SqliteSchoolStore
{
    /// <summary>The tables the teacher's page needs; a file made before them gets them, its accounts all pupils.</summary>
    internal static void AddClassesAndAttempts(SqliteConnection c)
    {
        // SQLite's ADD COLUMN has no IF NOT EXISTS, so the present columns are read first; adding
        // one twice would fail.
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var info = Command(c, "PRAGMA table_info(accounts)"))
        using (var r = info.ExecuteReader())
            while (r.Read()) columns.Add(r.GetString(1));
        // A NOT NULL column added to a table with rows needs a default; 0 is also the role
        // PupilsOf looks for.
        if (!columns.Contains("role")) Exec(c, "ALTER TABLE accounts ADD COLUMN role INTEGER NOT NULL DEFAULT 0");
        if (!columns.Contains("class_id")) Exec(c, "ALTER TABLE accounts ADD COLUMN class_id INTEGER NULL");
        // This comes after the ALTERs because the accounts_class index needs the class_id column.
        Exec(c, """
            CREATE TABLE IF NOT EXISTS classes (
                class_id INTEGER PRIMARY KEY AUTOINCREMENT,
                teacher_no INTEGER NOT NULL REFERENCES accounts(user_no),
                name TEXT NOT NULL,
                play_start TEXT NULL, play_end TEXT NULL);
            CREATE INDEX IF NOT EXISTS classes_teacher ON classes(teacher_no);
            CREATE INDEX IF NOT EXISTS accounts_class ON accounts(class_id);
            CREATE TABLE IF NOT EXISTS attempts (
                attempt_id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_no INTEGER NOT NULL REFERENCES accounts(user_no),
                stage INTEGER NOT NULL, level INTEGER NOT NULL,
                cleared INTEGER NOT NULL, stars INTEGER NOT NULL,
                at INTEGER NOT NULL,
                report TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS attempts_user_level ON attempts(user_no, stage, level, attempt_id);
            """);
    }

    /// <summary>
    /// A new database file is made readable and writable by its owner only before SQLite opens it: it
    /// holds password hashes. SQLite gives its write-ahead log and index the file's own mode.
    /// </summary>
    private static void CreateOwnerOnly(string file)
    {
        // UnixCreateMode is not supported on Windows, and a file already there keeps the mode it
        // has. A folder is left alone, so that opening it fails later and BrokenReason can name
        // the cause.
        if (OperatingSystem.IsWindows() || File.Exists(file) || Directory.Exists(file)) return;
        try
        {
            // The mode is set as the file is made, so there is no moment when others could open
            // it. SQLite takes the empty file as a new database.
            using var _ = new FileStream(file, new FileStreamOptions
            {
                Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }
        catch (IOException) when (File.Exists(file)) { } // made meanwhile by another opener
    }

    public long AddAccount(NewAccount account)
    {
        lock (_write)
        {
            using var c = Open();
            return Insert(c, account);
        }
    }

    /// <summary>
    /// Works on the caller's connection, so that AddAccounts can put many inserts in one
    /// transaction. The caller must hold _write.
    /// </summary>
    private static long Insert(SqliteConnection c, NewAccount a)
    {
        try
        {
            using var cmd = Command(c, "INSERT INTO accounts (login_id, name, password_hash, role, class_id) VALUES ($id, $name, $hash, $role, $class) RETURNING user_no",
                ("$id", a.LoginId), ("$name", a.Name), ("$hash", a.PasswordHash), ("$role", (int)a.Role), ("$class", a.ClassId));
            return (long)cmd.ExecuteScalar()!;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19) // constraint: the id is taken
        {
            throw new DuplicateAccountException(a.LoginId);
        }
    }

    /// <summary>
    /// All accounts are added or none: if the second of three has a taken id, Insert throws before
    /// Commit, and disposing the transaction undoes the first.
    /// </summary>
    public void AddAccounts(IReadOnlyList<NewAccount> accounts)
    {
        lock (_write)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            foreach (var a in accounts) Insert(c, a);
            tx.Commit();
        }
    }

    /// <summary>
    /// Gives back the ids as the accounts table spells them, not as the caller did: asked for
    /// "ANNA" with "anna" stored, the set holds "anna". The set ignores case, so Contains finds
    /// either.
    /// </summary>
    public IReadOnlySet<string> TakenLoginIds(IReadOnlyCollection<string> loginIds)
    {
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        // Nothing asked means nothing taken, without reading the accounts.
        if (loginIds.Count == 0) return taken;
        using var c = Open();
        // one pass over the accounts beats a query per id; the ids are compared here as the column does
        var wanted = new HashSet<string>(loginIds, StringComparer.OrdinalIgnoreCase);
        using var cmd = Command(c, "SELECT login_id FROM accounts");
        using var r = cmd.ExecuteReader();
        while (r.Read())
            if (wanted.Contains(r.GetString(0))) taken.Add(r.GetString(0));
        return taken;
    }

    public IReadOnlyList<Account> ListAccounts()
    {
        using var c = Open();
        return ReadAccounts(c, $"{AccountColumns} ORDER BY user_no");
    }

    public bool SetPassword(long userNo, string passwordHash)
    {
        lock (_write)
        {
            using var c = Open();
            // Commands made on this connection from here on join the transaction by themselves,
            // since CreateCommand takes over the connection's open one.
            using var tx = c.BeginTransaction();
            using var cmd = Command(c, "UPDATE accounts SET password_hash = $hash WHERE user_no = $no", ("$hash", passwordHash), ("$no", userNo));
            bool found = cmd.ExecuteNonQuery() > 0;
            // The login keys go together with the old password, so UseKey returns null for them
            // and a new login is needed.
            Exec(c, "DELETE FROM login_keys WHERE user_no = $no", ("$no", userNo));
            tx.Commit();
            return found;
        }
    }

    /// <summary>
    /// Rows that point to the account go before the account itself, in one transaction, so a
    /// failure part way leaves everything as it was.
    /// </summary>
    public bool RemoveAccount(long userNo)
    {
        lock (_write)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            // A table name cannot be a SQL parameter, so it is put into the text from this fixed
            // list.
            foreach (var table in new[] { "login_keys", "progress", "level_stars", "plays", "attempts" })
                Exec(c, $"DELETE FROM {table} WHERE user_no = $no", ("$no", userNo));
            // the levels a teacher shared go with her classes, and a pupil's results with the pupil
            Exec(c, "DELETE FROM class_level_results WHERE user_no = $no OR level_id IN (SELECT level_id FROM class_levels WHERE teacher_no = $no)", ("$no", userNo));
            // Only now, because the delete above looks up the teacher's levels in this table to
            // find their results.
            Exec(c, "DELETE FROM class_levels WHERE teacher_no = $no", ("$no", userNo));
            // Pupils of a removed teacher stay, but in no class. This must run while the classes
            // rows still exist, as the subquery finds the class ids there.
            Exec(c, "UPDATE accounts SET class_id = NULL WHERE class_id IN (SELECT class_id FROM classes WHERE teacher_no = $no)", ("$no", userNo));
            Exec(c, "DELETE FROM classes WHERE teacher_no = $no", ("$no", userNo));
            using var cmd = Command(c, "DELETE FROM accounts WHERE user_no = $no", ("$no", userNo));
            // Only the account row decides the answer, not the rows cleared before it.
            bool found = cmd.ExecuteNonQuery() > 0;
            tx.Commit();
            return found;
        }
    }

    public bool SetDisabled(long userNo, bool disabled)
    {
        lock (_write)
        {
            using var c = Open();
            using var cmd = Command(c, "UPDATE accounts SET disabled = $d WHERE user_no = $no", ("$d", disabled ? 1 : 0), ("$no", userNo));
            // SQLite counts the rows matched, so setting the value an account already has still
            // returns true.
            return cmd.ExecuteNonQuery() > 0;
        }
    }

    public long AddClass(long teacherNo, string name)
    {
        lock (_write)
        {
            using var c = Open();
            // play_start and play_end are left out and so begin as NULL, until SetPlayWindow fills
            // them.
            using var cmd = Command(c, "INSERT INTO classes (teacher_no, name) VALUES ($t, $name) RETURNING class_id", ("$t", teacherNo), ("$name", name));
            return (long)cmd.ExecuteScalar()!;
        }
    }

    /// <summary>
    /// A whole SELECT up to the table name, to which callers add WHERE and ORDER BY. ReadClasses
    /// reads by position, so a change of order here must be made there too.
    /// </summary>
    private const string ClassColumns = "SELECT class_id, teacher_no, name, play_start, play_end FROM classes";

    private static List<SchoolClass> ReadClasses(SqliteConnection c, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<SchoolClass>();
        while (r.Read())
            list.Add(new SchoolClass(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4)));
        return list;
    }

    public SchoolClass? FindClass(long classId)
    {
        using var c = Open();
        return ReadClasses(c, $"{ClassColumns} WHERE class_id = $id", ("$id", classId)).FirstOrDefault();
    }

    public IReadOnlyList<SchoolClass> ClassesOf(long teacherNo)
    {
        using var c = Open();
        // class_id settles the order of classes with the same name.
        return ReadClasses(c, $"{ClassColumns} WHERE teacher_no = $t ORDER BY name, class_id", ("$t", teacherNo));
    }

    public bool SetPlayWindow(long classId, string? start, string? end)
    {
        lock (_write)
        {
            using var c = Open();
            // A null start or end clears that side, as Command turns null into DBNull.
            using var cmd = Command(c, "UPDATE classes SET play_start = $s, play_end = $e WHERE class_id = $id", ("$s", start), ("$e", end), ("$id", classId));
            return cmd.ExecuteNonQuery() > 0;
        }
    }

    /// <summary>
    /// A null classId takes the account out of its class.
    /// </summary>
    public bool SetClass(long userNo, long? classId)
    {
        lock (_write)
        {
            using var c = Open();
            using var cmd = Command(c, "UPDATE accounts SET class_id = $c WHERE user_no = $no", ("$c", classId), ("$no", userNo));
            return cmd.ExecuteNonQuery() > 0;
        }
    }

    public IReadOnlyList<Account> PupilsOf(long classId)
    {
        using var c = Open();
        // The role test leaves out accounts of another role that carry this class_id.
        return ReadAccounts(c, $"{AccountColumns} WHERE class_id = $c AND role = 0 ORDER BY login_id", ("$c", classId));
    }

    /// <summary>
    /// Copies the database, consistent as of one moment, into a new file (readable by its owner only)
    /// while the server goes on: SQLite's online backup.
    /// </summary>
    public void Backup(string file)
    {
        // Made before the target is opened, or SQLite would create the copy with its default mode.
        CreateOwnerOnly(file);
        using var source = Open();
        // Without pooling, disposing the connection really closes the copy, so the file is not
        // held open afterwards.
        using var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        target.Open();
        source.BackupDatabase(target);
    }
}
