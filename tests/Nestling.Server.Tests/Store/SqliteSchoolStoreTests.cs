using Nestling.School;
using Microsoft.Data.Sqlite;

namespace Nestling.Server.Tests.Store;

/// <summary>The store suite on a SQLite file in a temporary folder.</summary>
public sealed class SqliteSchoolStoreTests : SchoolStoreTests
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nestling-store-").FullName;

    private string File => Path.Combine(_folder, "school.db");

    protected override ISchoolStore NewStore() => new SqliteSchoolStore(File);

    protected override int SchemaVersionOf(ISchoolStore store) => ((SqliteSchoolStore)store).SchemaVersion;

    protected override int LastStep => SqliteSchema.Steps[^1].Version;

    protected override object? Sql(string sql)
    {
        using var c = new SqliteConnection($"Data Source={File}");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public override void Dispose()
    {
        base.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_file_from_before_schema_steps_were_recorded_keeps_its_rows_and_takes_the_later_steps()
    {
        Sql("""
            CREATE TABLE accounts (user_no INTEGER PRIMARY KEY AUTOINCREMENT, login_id TEXT NOT NULL UNIQUE COLLATE NOCASE,
                name TEXT NOT NULL, password_hash TEXT NOT NULL, is_guest INTEGER NOT NULL DEFAULT 0, disabled INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE login_keys (digest TEXT PRIMARY KEY, user_no INTEGER NOT NULL REFERENCES accounts(user_no), expires_at INTEGER NOT NULL);
            CREATE TABLE progress (user_no INTEGER PRIMARY KEY REFERENCES accounts(user_no),
                last_grade INTEGER NOT NULL, last_stage INTEGER NOT NULL, last_level INTEGER NOT NULL,
                best_stage INTEGER NOT NULL, best_level INTEGER NOT NULL,
                clear_count INTEGER NOT NULL, best_at INTEGER NOT NULL, updated_at INTEGER NOT NULL);
            CREATE TABLE plays (user_no INTEGER PRIMARY KEY REFERENCES accounts(user_no), last_report INTEGER NOT NULL, reports INTEGER NOT NULL);
            INSERT INTO accounts (login_id, name, password_hash) VALUES ('old', '예전', 'h');
            INSERT INTO progress VALUES (1, 0, 2, 3, 2, 3, 7, 0, 0);
            """);
        Assert.Equal(LastStep, SchemaVersionOf(Store));
        Assert.Equal(new Progress(0, 2, 3, 2, 3, 7), Store.GetProgress(Store.FindAccount("OLD")!.UserNo));
        Store.SaveStars(1, 2, 3, 2);
        Assert.Equal([new LevelStars(2, 3, 2)], Store.GetStars(1));
        Store.CountLoginFailure("address:10.0.0.1", T0, TimeSpan.FromMinutes(1));
        Assert.Equal((1, T0), Store.LoginFailures("address:10.0.0.1", T0, TimeSpan.FromMinutes(1)));
    }

    [Fact]
    public void A_file_from_before_classes_opens_with_its_accounts_as_pupils_in_no_class()
    {
        var file = Path.Combine(_folder, "old.db");
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file}"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE accounts (user_no INTEGER PRIMARY KEY AUTOINCREMENT, login_id TEXT NOT NULL UNIQUE COLLATE NOCASE,
                    name TEXT NOT NULL, password_hash TEXT NOT NULL, is_guest INTEGER NOT NULL DEFAULT 0, disabled INTEGER NOT NULL DEFAULT 0);
                INSERT INTO accounts (login_id, name, password_hash) VALUES ('old', '옛날', 'h');
                """;
            cmd.ExecuteNonQuery();
        }
        var store = new SqliteSchoolStore(file);
        var old = store.FindAccount("old")!;
        Assert.Equal(("옛날", AccountRole.Pupil, (long?)null), (old.Name, old.Role, old.ClassId));
        store.SaveAttempt(old.UserNo, new AttemptReport(1, 1, [], "Plastic", "fail", "Fell", 1, 1, []), DateTimeOffset.UtcNow);
        Assert.Single(store.Attempts(old.UserNo, 1, 1, 10));
    }
}
