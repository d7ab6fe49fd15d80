using Npgsql;

namespace Nestling.Server;

/// <summary>
/// The school's data in one PostgreSQL database, for several server instances at once: whatever one
/// instance writes, the next request sees on any other. Each call is one statement or one transaction,
/// so an instance killed mid-request leaves every acknowledged write in place.
/// </summary>
public sealed partial class PostgresSchoolStore : ISchoolStore, IDisposable
{
    // Any number, the same in every instance: whoever holds it applies the schema steps.
    private const long MigrationLock = 0x4E65_5374_6F72_65; // "NeStore"

    private readonly NpgsqlDataSource _db;

    /// <summary>Connects (an Npgsql connection string) and brings the tables up to date.</summary>
    public PostgresSchoolStore(string connectionString)
    {
        var csb = new NpgsqlConnectionStringBuilder(connectionString);
        Where = $"PostgreSQL database '{csb.Database ?? csb.Username}' on {csb.Host}:{csb.Port}";
        _db = NpgsqlDataSource.Create(csb);
        try
        {
            using var c = _db.OpenConnection();
            using var tx = c.BeginTransaction();
            // Held until the transaction ends; a second instance starting now waits here, then finds the steps recorded.
            Exec(c, tx, "SELECT pg_advisory_xact_lock(@k)", ("k", MigrationLock));
            SchemaVersion = SchemaMigrator.Apply(c, tx, PostgresSchema.Steps,
                "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at TIMESTAMPTZ NOT NULL)",
                () => DateTime.UtcNow);
            tx.Commit();
        }
        catch
        {
            _db.Dispose();
            throw;
        }
    }

    /// <summary>The database and its server, without the password.</summary>
    public string Where { get; }

    /// <summary>The last schema step the database is at.</summary>
    public int SchemaVersion { get; }

    public void Dispose() => _db.Dispose();

    private static void Exec(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, sql, args);
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private static NpgsqlCommand Command(NpgsqlConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = new NpgsqlCommand(sql, c);
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private NpgsqlCommand Command(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = _db.CreateCommand(sql);
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private int Execute(string sql, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        return cmd.ExecuteNonQuery();
    }

    private static DateTime Utc(DateTimeOffset t) => t.UtcDateTime;

    private const string AccountColumns = "SELECT user_no, login_id, name, password_hash, is_guest, disabled, role, class_id FROM accounts";

    private List<Account> ReadAccounts(string sql, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<Account>();
        while (r.Read())
            list.Add(new Account(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetBoolean(4), r.GetBoolean(5),
                (AccountRole)r.GetInt32(6), r.IsDBNull(7) ? null : r.GetInt64(7)));
        return list;
    }

    private Account? ReadAccount(string where, (string, object?) arg) => ReadAccounts($"{AccountColumns} WHERE {where}", arg).FirstOrDefault();

    public Account? FindAccount(string loginId) => ReadAccount("lower(login_id) = lower(@id)", ("id", loginId));

    public Account? FindAccount(long userNo) => ReadAccount("user_no = @no", ("no", userNo));

    public long AddAccount(string loginId, string name, string passwordHash, bool isGuest = false)
    {
        try
        {
            using var cmd = Command("INSERT INTO accounts (login_id, name, password_hash, is_guest) VALUES (@id, @name, @hash, @guest) RETURNING user_no",
                ("id", loginId), ("name", name), ("hash", passwordHash), ("guest", isGuest));
            return (long)cmd.ExecuteScalar()!;
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
        {
            throw new DuplicateAccountException(loginId);
        }
    }

    public long EnsureGuest(string loginId, string name, string passwordHash)
    {
        using var cmd = Command("""
            INSERT INTO accounts (login_id, name, password_hash, is_guest) VALUES (@id, @name, @hash, TRUE)
            ON CONFLICT ((lower(login_id))) DO UPDATE SET name = excluded.name, password_hash = excluded.password_hash, is_guest = TRUE, disabled = FALSE
            RETURNING user_no
            """, ("id", loginId), ("name", name), ("hash", passwordHash));
        return (long)cmd.ExecuteScalar()!;
    }

    public bool SetDisabled(string loginId, bool disabled)
        => Execute("UPDATE accounts SET disabled = @d WHERE lower(login_id) = lower(@id)", ("d", disabled), ("id", loginId)) > 0;

    public void SaveKey(string keyDigest, long userNo, DateTimeOffset expires, DateTimeOffset now)
    {
        // Expired keys go when a new one comes; nothing else needs them.
        using var batch = _db.CreateBatch();
        batch.BatchCommands.Add(new NpgsqlBatchCommand("DELETE FROM login_keys WHERE expires_at <= @now") { Parameters = { new("now", Utc(now)) } });
        batch.BatchCommands.Add(new NpgsqlBatchCommand("INSERT INTO login_keys (digest, user_no, expires_at) VALUES (@d, @no, @exp)")
        {
            Parameters = { new("d", keyDigest), new("no", userNo), new("exp", Utc(expires)) },
        });
        batch.ExecuteNonQuery();
    }

    public long? UseKey(string keyDigest, DateTimeOffset now, DateTimeOffset newExpiry)
    {
        // One round trip. The key's life is renewed at most once a minute, so most uses only read.
        using var cmd = Command("""
            WITH live AS (SELECT digest, user_no, expires_at FROM login_keys WHERE digest = @d AND expires_at > @now),
                 renewed AS (UPDATE login_keys k SET expires_at = @exp FROM live
                             WHERE k.digest = live.digest AND @exp - live.expires_at > INTERVAL '1 minute')
            SELECT user_no FROM live
            """, ("d", keyDigest), ("now", Utc(now)), ("exp", Utc(newExpiry)));
        return cmd.ExecuteScalar() is long no ? no : null;
    }

    public void SaveClear(long userNo, int grade, int stage, int level, DateTimeOffset at)
    {
        // One statement: two instances saving for one pupil at once add both clears.
        Execute("""
            INSERT INTO progress AS p (user_no, last_grade, last_stage, last_level, best_stage, best_level, clear_count, best_at, updated_at)
            VALUES (@no, @g, @s, @l, @s, @l, 1, @at, @at)
            ON CONFLICT (user_no) DO UPDATE SET
                last_grade = @g, last_stage = @s, last_level = @l,
                best_at = CASE WHEN @s * 100 + @l > p.best_stage * 100 + p.best_level THEN @at ELSE p.best_at END,
                best_stage = CASE WHEN @s * 100 + @l > p.best_stage * 100 + p.best_level THEN @s ELSE p.best_stage END,
                best_level = CASE WHEN @s * 100 + @l > p.best_stage * 100 + p.best_level THEN @l ELSE p.best_level END,
                clear_count = p.clear_count + 1, updated_at = @at
            """, ("no", userNo), ("g", grade), ("s", stage), ("l", level), ("at", Utc(at)));
    }

    public Progress? GetProgress(long userNo)
    {
        using var cmd = Command("SELECT last_grade, last_stage, last_level, best_stage, best_level, clear_count FROM progress WHERE user_no = @no", ("no", userNo));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Progress(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5)) : null;
    }

    public void RecordPlay(long userNo, DateTimeOffset at)
        => Execute("""
            INSERT INTO plays AS p (user_no, last_report, reports) VALUES (@no, @at, 1)
            ON CONFLICT (user_no) DO UPDATE SET last_report = @at, reports = p.reports + 1
            """, ("no", userNo), ("at", Utc(at)));

    public (int Reports, DateTimeOffset? Last) GetPlays(long userNo)
    {
        using var cmd = Command("SELECT reports, last_report FROM plays WHERE user_no = @no", ("no", userNo));
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt32(0), new DateTimeOffset(DateTime.SpecifyKind(r.GetDateTime(1), DateTimeKind.Utc))) : (0, null);
    }

    public void CountLoginFailure(string key, DateTimeOffset now, TimeSpan window)
    {
        // Windows that have ended are of no use; going now keeps random ids from filling the table.
        using var batch = _db.CreateBatch();
        batch.BatchCommands.Add(new NpgsqlBatchCommand("DELETE FROM login_failures WHERE window_start <= @ended") { Parameters = { new("ended", Utc(now - window)) } });
        batch.BatchCommands.Add(new NpgsqlBatchCommand("""
            INSERT INTO login_failures AS f (key, window_start, failures) VALUES (@k, @at, 1)
            ON CONFLICT (key) DO UPDATE SET failures = f.failures + 1
            """) { Parameters = { new("k", key), new("at", Utc(now)) } });
        batch.ExecuteNonQuery();
    }

    public (int Failures, DateTimeOffset WindowStart)? LoginFailures(string key, DateTimeOffset now, TimeSpan window)
    {
        using var cmd = Command("SELECT failures, window_start FROM login_failures WHERE key = @k AND window_start > @ended",
            ("k", key), ("ended", Utc(now - window)));
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt32(0), new DateTimeOffset(DateTime.SpecifyKind(r.GetDateTime(1), DateTimeKind.Utc))) : null;
    }

    public void SaveStars(long userNo, int stage, int level, int stars)
        => Execute("""
            INSERT INTO level_stars AS s (user_no, stage, level, stars) VALUES (@no, @s, @l, @n)
            ON CONFLICT (user_no, stage, level) DO UPDATE SET stars = GREATEST(s.stars, excluded.stars)
            """, ("no", userNo), ("s", stage), ("l", level), ("n", stars));

    public IReadOnlyList<LevelStars> GetStars(long userNo)
    {
        using var cmd = Command("SELECT stage, level, stars FROM level_stars WHERE user_no = @no ORDER BY stage, level", ("no", userNo));
        using var r = cmd.ExecuteReader();
        var rows = new List<LevelStars>();
        while (r.Read()) rows.Add(new LevelStars(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)));
        return rows;
    }

    // Players who are not guests nor barred, placed by the furthest level cleared, then by clears, then by
    // who got there first; the database numbers them, so a place is found without reading everyone.
    private const string Ranked = """
        SELECT ROW_NUMBER() OVER (ORDER BY p.best_stage * 100 + p.best_level DESC, p.clear_count DESC, p.best_at ASC, a.user_no ASC) AS place,
               a.user_no, a.name, p.best_stage, p.best_level, p.clear_count
        FROM progress p JOIN accounts a ON a.user_no = p.user_no
        WHERE NOT a.is_guest AND NOT a.disabled
        """;

    public IReadOnlyList<RankRow> Ranking(int top) => ReadRanks($"SELECT * FROM ({Ranked}) ranked ORDER BY place LIMIT @top", ("top", top));

    public RankRow? RankOf(long userNo) => ReadRanks($"SELECT * FROM ({Ranked}) ranked WHERE user_no = @no", ("no", userNo)).FirstOrDefault();

    private List<RankRow> ReadRanks(string sql, (string, object?) arg)
    {
        using var cmd = Command(sql, arg);
        using var r = cmd.ExecuteReader();
        var rows = new List<RankRow>();
        while (r.Read()) rows.Add(new RankRow((int)r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5)));
        return rows;
    }
}
