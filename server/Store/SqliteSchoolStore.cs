using Microsoft.Data.Sqlite;

namespace Nestling.Server;

/// <summary>The school's data in one SQLite file (write-ahead log, so readers do not wait for writers).</summary>
public sealed partial class SqliteSchoolStore : ISchoolStore
{
    private readonly string _connectionString;
    // SQLite takes one writer at a time; waiting here in turn beats its busy handler's growing sleeps.
    private readonly object _write = new();
    private readonly string _synchronous;

    /// <summary>
    /// Opens (or makes, readable by its owner only) the file. A file that is damaged or no database is a
    /// <see cref="BrokenSchoolDatabaseException"/> naming it, and is left as it is, unless
    /// <paramref name="setAsideIfBroken"/> asks for it to be moved to "FILE.broken-DATE" and a new one made
    /// (<see cref="SetAsideAs"/> then says where it went). With <paramref name="fullSync"/> (the default)
    /// every acknowledged write is on the disk before the answer; without, the last few may be lost on
    /// power loss (the database stays whole either way).
    /// </summary>
    public SqliteSchoolStore(string file, bool setAsideIfBroken = false, bool fullSync = true)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        CreateOwnerOnly(file);
        _synchronous = fullSync ? "PRAGMA synchronous = FULL;" : "PRAGMA synchronous = NORMAL;";
        _connectionString = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 }.ToString();
        try
        {
            CreateTables();
        }
        catch (SqliteException e) when (BrokenReason(e, file) is { } reason)
        {
            using (var probe = new SqliteConnection(_connectionString)) SqliteConnection.ClearPool(probe);
            if (!setAsideIfBroken) throw new BrokenSchoolDatabaseException(file, reason, e);
            SetAsideAs = SetAside(file);
            CreateTables();
        }
    }

    /// <summary>Where a broken file was moved when asked to set it aside; null when none was.</summary>
    public string? SetAsideAs { get; }

    private static string? BrokenReason(SqliteException e, string file)
    {
        if (Directory.Exists(file)) return "it is a folder, not a file";
        return e.SqliteErrorCode switch
        {
            11 => "the file is damaged (SQLite error 11)",
            26 => "the file is not a database, or is cut short (SQLite error 26)",
            _ => null,
        };
    }

    private static string SetAside(string file)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var kept = $"{file}.broken-{stamp}";
        for (int n = 2; File.Exists(kept) || Directory.Exists(kept); n++) kept = $"{file}.broken-{stamp}-{n}";
        if (Directory.Exists(file)) Directory.Move(file, kept);
        else File.Move(file, kept);
        // its journal files belong to it, not to the new database
        foreach (var side in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(file + side)) File.Move(file + side, kept + side);
        return kept;
    }

    private void CreateTables()
    {
        using var c = Open();
        Exec(c, "PRAGMA journal_mode = WAL;");
        // BEGIN IMMEDIATE takes the file's write lock: a second process starting at the same time waits
        // here and then finds the steps recorded. Begun in SQL, so that the steps' own commands need no
        // transaction object.
        Exec(c, "BEGIN IMMEDIATE");
        try
        {
            SchemaVersion = SchemaMigrator.Apply(c, null, SqliteSchema.Steps,
                "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at INTEGER NOT NULL)",
                () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            Exec(c, "COMMIT");
        }
        catch
        {
            // a damaged file may refuse the rollback too; the first fault is the one to tell
            try { Exec(c, "ROLLBACK"); } catch (SqliteException) { }
            throw;
        }
    }

    /// <summary>The last schema step the file is at.</summary>
    public int SchemaVersion { get; private set; }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        Exec(c, _synchronous);
        return c;
    }

    private static void Exec(SqliteConnection c, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, sql, args);
        cmd.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // A null must become DBNull, since the provider refuses a parameter without a value.
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private Account? ReadAccount(string where, (string, object?) arg)
    {
        using var c = Open();
        return ReadAccounts(c, $"{AccountColumns} WHERE {where}", arg).FirstOrDefault();
    }

    private const string AccountColumns = "SELECT user_no, login_id, name, password_hash, is_guest, disabled, role, class_id FROM accounts";

    private static List<Account> ReadAccounts(SqliteConnection c, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<Account>();
        while (r.Read())
            list.Add(new Account(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4) != 0, r.GetInt64(5) != 0,
                (AccountRole)r.GetInt32(6), r.IsDBNull(7) ? null : r.GetInt64(7)));
        return list;
    }

    public Account? FindAccount(string loginId) => ReadAccount("login_id = $id", ("$id", loginId));

    public Account? FindAccount(long userNo) => ReadAccount("user_no = $no", ("$no", userNo));

    public long AddAccount(string loginId, string name, string passwordHash, bool isGuest = false)
    {
        lock (_write)
        {
            using var c = Open();
            try
            {
                // The unique rule on login_id decides whether the id is free, with no lookup
                // beforehand, so two processes adding the same id cannot both succeed.
                using var cmd = Command(c, "INSERT INTO accounts (login_id, name, password_hash, is_guest) VALUES ($id, $name, $hash, $guest) RETURNING user_no",
                    ("$id", loginId), ("$name", name), ("$hash", passwordHash), ("$guest", isGuest ? 1 : 0));
                return (long)cmd.ExecuteScalar()!;
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 19) // constraint: the id is taken
            {
                throw new DuplicateAccountException(loginId);
            }
        }
    }

    public long EnsureGuest(string loginId, string name, string passwordHash)
    {
        lock (_write)
        {
            using var c = Open();
            // An account that already has this id, in any ASCII case, becomes the guest: name and
            // password are replaced and the bar is lifted. As the server calls this whenever it is
            // created, a guest barred by command is admitted again at the next start. RETURNING
            // gives the user number on both paths.
            using var cmd = Command(c, """
                INSERT INTO accounts (login_id, name, password_hash, is_guest) VALUES ($id, $name, $hash, 1)
                ON CONFLICT (login_id) DO UPDATE SET name = excluded.name, password_hash = excluded.password_hash, is_guest = 1, disabled = 0
                RETURNING user_no
                """, ("$id", loginId), ("$name", name), ("$hash", passwordHash));
            return (long)cmd.ExecuteScalar()!;
        }
    }

    public bool SetDisabled(string loginId, bool disabled)
    {
        lock (_write)
        {
            using var c = Open();
            using var cmd = Command(c, "UPDATE accounts SET disabled = $d WHERE login_id = $id", ("$d", disabled ? 1 : 0), ("$id", loginId));
            // Counts matched rows, not changed ones, so setting the state an account already has
            // returns true.
            return cmd.ExecuteNonQuery() > 0;
        }
    }

    /// <summary>
    /// Clears out old keys, then adds the new one. An account may hold several live keys, as
    /// earlier ones are not removed by a new login.
    /// </summary>
    public void SaveKey(string keyDigest, long userNo, DateTimeOffset expires, DateTimeOffset now)
    {
        lock (_write)
        {
            using var c = Open();
            // Expired keys go when a new one comes; nothing else needs them.
            Exec(c, "DELETE FROM login_keys WHERE expires_at <= $now", ("$now", now.ToUnixTimeMilliseconds()));
            Exec(c, "INSERT INTO login_keys (digest, user_no, expires_at) VALUES ($d, $no, $exp)",
                ("$d", keyDigest), ("$no", userNo), ("$exp", expires.ToUnixTimeMilliseconds()));
        }
    }

    /// <summary>
    /// Looks the key up without the lock and takes it only when the expiry has to be written.
    /// </summary>
    public long? UseKey(string keyDigest, DateTimeOffset now, DateTimeOffset newExpiry)
    {
        using var c = Open();
        // The difference between newMs and expires is the time since the last renewal, as long as
        // the lifetime setting is unchanged. A call 30 seconds after it gives 30,000 and writes
        // nothing; one after 90 seconds gives 90,000 and moves the expiry. A key may therefore
        // lapse up to a minute sooner than its last use would suggest.
        long nowMs = now.ToUnixTimeMilliseconds(), newMs = newExpiry.ToUnixTimeMilliseconds();
        long userNo, expires;
        using (var read = Command(c, "SELECT user_no, expires_at FROM login_keys WHERE digest = $d", ("$d", keyDigest)))
        using (var r = read.ExecuteReader())
        {
            if (!r.Read()) return null;
            (userNo, expires) = (r.GetInt64(0), r.GetInt64(1));
        }
        // A key expiring exactly now is dead, the same bound that SaveKey uses for deleting.
        if (expires <= nowMs) return null;
        // The key's life is renewed at most once a minute: most calls then only read.
        if (newMs - expires > 60_000)
            lock (_write) Exec(c, "UPDATE login_keys SET expires_at = $exp WHERE digest = $d", ("$exp", newMs), ("$d", keyDigest));
        return userNo;
    }

    public void SaveClear(long userNo, int grade, int stage, int level, DateTimeOffset at)
    {
        lock (_write)
        {
            using var c = Open();
            long ms = at.ToUnixTimeMilliseconds();
            // The last values follow every save, but the best ones move only when stage * 100 +
            // level rises. From a best of 2-5 (205), clearing 3-1 (301) makes the best 3-1;
            // clearing 2-4 (204) afterwards changes only the last values, the count and
            // updated_at. Stage and level move as a pair, as separate maxima would invent 3-5.
            // SQLite evaluates the right-hand sides against the old row, so the order of the
            // assignments does not matter. An equal clear keeps best_at, and with it the earlier
            // date.
            Exec(c, """
                INSERT INTO progress (user_no, last_grade, last_stage, last_level, best_stage, best_level, clear_count, best_at, updated_at)
                VALUES ($no, $g, $s, $l, $s, $l, 1, $at, $at)
                ON CONFLICT (user_no) DO UPDATE SET
                    last_grade = $g, last_stage = $s, last_level = $l,
                    best_at = CASE WHEN $s * 100 + $l > best_stage * 100 + best_level THEN $at ELSE best_at END,
                    best_stage = CASE WHEN $s * 100 + $l > best_stage * 100 + best_level THEN $s ELSE best_stage END,
                    best_level = CASE WHEN $s * 100 + $l > best_stage * 100 + best_level THEN $l ELSE best_level END,
                    clear_count = clear_count + 1, updated_at = $at
                """, ("$no", userNo), ("$g", grade), ("$s", stage), ("$l", level), ("$at", ms));
        }
    }

    public Progress? GetProgress(long userNo)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT last_grade, last_stage, last_level, best_stage, best_level, clear_count FROM progress WHERE user_no = $no", ("$no", userNo));
        using var r = cmd.ExecuteReader();
        // Null means that no clear was ever saved for the user.
        return r.Read() ? new Progress(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5)) : null;
    }

    public void SaveStars(long userNo, int stage, int level, int stars)
    {
        lock (_write)
        {
            using var c = Open();
            Exec(c, """
                INSERT INTO level_stars (user_no, stage, level, stars) VALUES ($no, $s, $l, $n)
                ON CONFLICT (user_no, stage, level) DO UPDATE SET stars = MAX(stars, excluded.stars)
                """, ("$no", userNo), ("$s", stage), ("$l", level), ("$n", stars));
        }
    }

    public IReadOnlyList<LevelStars> GetStars(long userNo)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT stage, level, stars FROM level_stars WHERE user_no = $no ORDER BY stage, level", ("$no", userNo));
        using var r = cmd.ExecuteReader();
        var rows = new List<LevelStars>();
        while (r.Read()) rows.Add(new LevelStars(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)));
        return rows;
    }

    public void RecordPlay(long userNo, DateTimeOffset at)
    {
        lock (_write)
        {
            using var c = Open();
            // One row per user: the first report inserts it with a count of 1, later ones raise
            // the count and overwrite the time.
            Exec(c, """
                INSERT INTO plays (user_no, last_report, reports) VALUES ($no, $at, 1)
                ON CONFLICT (user_no) DO UPDATE SET last_report = $at, reports = reports + 1
                """, ("$no", userNo), ("$at", at.ToUnixTimeMilliseconds()));
        }
    }

    public (int Reports, DateTimeOffset? Last) GetPlays(long userNo)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT reports, last_report FROM plays WHERE user_no = $no", ("$no", userNo));
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt32(0), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1))) : (0, null);
    }

    public void CountLoginFailure(string key, DateTimeOffset now, TimeSpan window)
    {
        lock (_write)
        {
            using var c = Open();
            long at = now.ToUnixTimeMilliseconds(), ended = (now - window).ToUnixTimeMilliseconds();
            // Windows that have ended are of no use; going now keeps random ids from filling the table.
            Exec(c, "DELETE FROM login_failures WHERE window_start <= $ended", ("$ended", ended));
            Exec(c, """
                INSERT INTO login_failures (key, window_start, failures) VALUES ($k, $at, 1)
                ON CONFLICT (key) DO UPDATE SET failures = failures + 1
                """, ("$k", key), ("$at", at));
        }
    }

    public (int Failures, DateTimeOffset WindowStart)? LoginFailures(string key, DateTimeOffset now, TimeSpan window)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT failures, window_start FROM login_failures WHERE key = $k AND window_start > $ended",
            ("$k", key), ("$ended", (now - window).ToUnixTimeMilliseconds()));
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt32(0), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1))) : null;
    }

    // Players who are not guests nor barred, placed by the furthest level cleared, then by clears, then by
    // who got there first; the database numbers them, so a place is found without reading everyone.
    private const string Ranked = """
        SELECT ROW_NUMBER() OVER (ORDER BY p.best_stage * 100 + p.best_level DESC, p.clear_count DESC, p.best_at ASC, a.user_no ASC) AS place,
               a.user_no, a.name, p.best_stage, p.best_level, p.clear_count
        FROM progress p JOIN accounts a ON a.user_no = p.user_no
        WHERE a.is_guest = 0 AND a.disabled = 0
        """;

    public IReadOnlyList<RankRow> Ranking(int top) => ReadRanks($"SELECT * FROM ({Ranked}) ORDER BY place LIMIT $top", ("$top", top));

    public RankRow? RankOf(long userNo) => ReadRanks($"SELECT * FROM ({Ranked}) WHERE user_no = $no", ("$no", userNo)).FirstOrDefault();

    private List<RankRow> ReadRanks(string sql, (string, object?) arg)
    {
        using var c = Open();
        using var cmd = Command(c, sql, arg);
        using var r = cmd.ExecuteReader();
        var rows = new List<RankRow>();
        while (r.Read()) rows.Add(new RankRow(r.GetInt32(0), r.GetInt64(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5)));
        return rows;
    }
}
