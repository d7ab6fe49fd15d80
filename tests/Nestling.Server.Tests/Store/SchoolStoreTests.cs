using Nestling.School;

namespace Nestling.Server.Tests.Store;

/// <summary>
/// What every store must do, whatever database is behind it. A store's own test class derives from this
/// and makes a fresh, empty store.
/// </summary>
public abstract class SchoolStoreTests : IDisposable
{
    private ISchoolStore? _store;
    protected ISchoolStore Store => _store ??= NewStore();

    protected abstract ISchoolStore NewStore();

    public virtual void Dispose() { }

    private static readonly DateTimeOffset T0 = new(2026, 3, 10, 9, 0, 0, TimeSpan.Zero);

    private long Pupil(string id, long? classId = null) => Store.AddAccount(new NewAccount(id, id + "-name", "hash-" + id, AccountRole.Pupil, classId));

    private long Teacher(string id) => Store.AddAccount(new NewAccount(id, id + "-name", "hash-" + id, AccountRole.Teacher));

    private static AttemptReport Attempt(int stage, int level, bool cleared, int stars = 0, int points = 3)
        => new(stage, level, [new PlacedBlock("Block_Wood_Small", 1.5f, -2, 30)], "Plastic", cleared ? AttemptReport.Cleared : AttemptReport.Failed,
            cleared ? null : "Fell", 4, 2, Enumerable.Range(0, points).Select(i => new PathPoint(i, -i)).ToList(), stars, new AttemptView(0, 0, 5.4f));

    [Fact]
    public void Stars_kept_per_level_never_go_down_and_belong_to_their_pupil()
    {
        long a = Pupil("stars-a"), b = Pupil("stars-b");
        Store.SaveStars(a, 1, 2, 2);
        Store.SaveStars(a, 1, 2, 1);
        Store.SaveStars(a, 1, 1, 3);
        Store.SaveStars(a, 2, 5, 0);
        Store.SaveStars(b, 1, 2, 3);
        Assert.Equal([new LevelStars(1, 1, 3), new LevelStars(1, 2, 2), new LevelStars(2, 5, 0)], Store.GetStars(a));
        Assert.Equal([new LevelStars(1, 2, 3)], Store.GetStars(b));
        Assert.Empty(Store.GetStars(b + 100));
    }

    [Fact]
    public void Roles_and_classes_keep_to_their_teacher()
    {
        long a = Teacher("teacher-a"), b = Teacher("teacher-b");
        long a1 = Store.AddClass(a, "3학년 2반"), a2 = Store.AddClass(a, "1반"), b1 = Store.AddClass(b, "b반");
        Assert.Equal(new[] { "1반", "3학년 2반" }, Store.ClassesOf(a).Select(c => c.Name));
        Assert.Equal(b, Store.FindClass(b1)!.TeacherNo);
        Assert.Null(Store.FindClass(b1 + 100));

        long p1 = Pupil("p1", a1), p2 = Pupil("p2"), p3 = Pupil("p3", b1);
        Assert.True(Store.SetClass(p2, a1));
        Assert.False(Store.SetClass(p3 + 100, a1));
        Assert.Equal(new[] { p1, p2 }, Store.PupilsOf(a1).Select(p => p.UserNo));
        Assert.Empty(Store.PupilsOf(a2));
        Assert.Equal((AccountRole.Teacher, (long?)null), (Store.FindAccount(a)!.Role, Store.FindAccount(a)!.ClassId));
        Assert.Equal((AccountRole.Pupil, (long?)a1), (Store.FindAccount("P1")!.Role, Store.FindAccount("P1")!.ClassId));

        Assert.True(Store.SetPlayWindow(a1, "09:00", "15:30"));
        Assert.Equal(("09:00", "15:30"), (Store.FindClass(a1)!.PlayStart, Store.FindClass(a1)!.PlayEnd));
        Assert.True(Store.SetPlayWindow(a1, null, null));
        Assert.Null(Store.FindClass(a1)!.PlayStart);
        Assert.False(Store.SetPlayWindow(b1 + 100, "09:00", "10:00"));
    }

    [Fact]
    public void Many_accounts_go_in_whole_or_not_at_all_and_taken_ids_are_found_in_any_case()
    {
        Pupil("Minji");
        Store.AddAccounts([new NewAccount("a1", "가", "h"), new NewAccount("a2", "나", "h")]);
        Assert.Throws<DuplicateAccountException>(() => Store.AddAccounts([new NewAccount("a3", "다", "h"), new NewAccount("MINJI", "라", "h")]));
        Assert.Null(Store.FindAccount("a3"));
        Assert.Equal(new[] { "Minji", "a1" }, Store.TakenLoginIds(["minji", "A1", "nobody"]).Order(StringComparer.Ordinal));
        Assert.Empty(Store.TakenLoginIds([]));
        Assert.Equal(new[] { "Minji", "a1", "a2" }, Store.ListAccounts().Where(a => !a.IsGuest).Select(a => a.LoginId));
    }

    [Fact]
    public void A_new_password_ends_the_old_keys_and_removing_an_account_takes_all_it_had()
    {
        long p = Pupil("p");
        Store.SaveKey("digest", p, T0.AddHours(1), T0);
        Assert.True(Store.SetPassword(p, "new-hash"));
        Assert.Equal("new-hash", Store.FindAccount(p)!.PasswordHash);
        Assert.Null(Store.UseKey("digest", T0, T0.AddHours(2)));
        Assert.False(Store.SetPassword(p + 100, "x"));

        Assert.True(Store.SetDisabled(p, true));
        Assert.True(Store.FindAccount(p)!.Disabled);
        Assert.False(Store.SetDisabled(p + 100, true));

        Store.SaveKey("d2", p, T0.AddHours(1), T0);
        Store.SaveClear(p, 0, 1, 1, T0);
        Store.RecordPlay(p, T0);
        Store.SaveAttempt(p, Attempt(1, 1, true, 3), T0);
        Assert.True(Store.RemoveAccount(p));
        Assert.Null(Store.FindAccount(p));
        Assert.Null(Store.GetProgress(p));
        Assert.Null(Store.UseKey("d2", T0, T0.AddHours(2)));
        Assert.Empty(Store.Attempts(p, 1, 1, 10));
        Assert.False(Store.RemoveAccount(p));
        Pupil("p"); // the id is free again
    }

    [Fact]
    public void Removing_a_teacher_takes_her_classes_and_leaves_their_pupils_without_one()
    {
        long t = Teacher("t");
        long c = Store.AddClass(t, "반");
        long p = Pupil("p", c);
        Assert.True(Store.RemoveAccount(t));
        Assert.Null(Store.FindClass(c));
        Assert.Null(Store.FindAccount(p)!.ClassId);
    }

    [Fact]
    public void Attempts_come_back_whole_newest_first_the_oldest_go_past_the_limit_and_standings_sum_them_per_level()
    {
        long t = Teacher("t");
        long c = Store.AddClass(t, "반");
        long p = Pupil("p", c), q = Pupil("q", c), other = Pupil("other");
        var first = Attempt(1, 1, false, points: 5);
        long firstId = Store.SaveAttempt(p, first, T0);
        Store.SaveAttempt(p, Attempt(1, 1, true, 2), T0.AddMinutes(1));
        Store.SaveAttempt(p, Attempt(1, 1, true, 3), T0.AddMinutes(2));
        Store.SaveAttempt(p, Attempt(1, 2, false), T0.AddMinutes(3));
        Store.SaveAttempt(q, Attempt(1, 1, false), T0.AddMinutes(4));
        Store.SaveAttempt(other, Attempt(1, 1, true, 3), T0);

        var kept = Store.Attempts(p, 1, 1, 10);
        Assert.Equal(new[] { 3, 2, 0 }, kept.Select(a => a.Report.Stars));
        Assert.Equal(first.Path, kept[^1].Report.Path);
        Assert.Equal(first.Blocks, kept[^1].Report.Blocks);
        Assert.Equal((T0, p), (kept[^1].At, kept[^1].UserNo));
        Assert.Equal(firstId, Store.FindAttempt(firstId)!.AttemptId);
        Assert.Null(Store.FindAttempt(firstId + 1000));
        Assert.Equal(2, Store.Attempts(p, 1, 1, 2).Count);

        var standings = Store.ClassStandings(c).OrderBy(s => s.UserNo).ThenBy(s => s.Level).ToList();
        Assert.Equal(new[]
        {
            new LevelStanding(p, 1, 1, 3, 3, true, T0.AddMinutes(2)),
            new LevelStanding(p, 1, 2, 1, 0, false, T0.AddMinutes(3)),
            new LevelStanding(q, 1, 1, 1, 0, false, T0.AddMinutes(4)),
        }, standings);

        // past the limit the oldest of that pupil at that level go, no others
        for (int i = 0; i < 4; i++) Store.SaveAttempt(p, Attempt(1, 1, false), T0.AddMinutes(10 + i), keepPerLevel: 3);
        Assert.Equal(3, Store.Attempts(p, 1, 1, 10).Count);
        Assert.Null(Store.FindAttempt(firstId));
        Assert.Single(Store.Attempts(p, 1, 2, 10));
        Assert.Single(Store.Attempts(q, 1, 1, 10));
    }
}

/// <summary>The suite against a SQLite file in a temporary folder.</summary>
public sealed class SqliteSchoolStoreTests : SchoolStoreTests
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nestling-store-").FullName;

    protected override ISchoolStore NewStore() => new SqliteSchoolStore(Path.Combine(_folder, "school.db"));

    public override void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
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
