/*
 * Holds one suite of checks for any store: a derived class supplies the store through NewStore,
 * direct database access through Sql, and the schema numbers through SchemaVersionOf and LastStep.
 * Store is made on first use and kept for the test, while Open adds further store objects on the
 * same database. Many tests write through one object and read through another, so the answer has
 * to come from the database and not from an object's memory. Expiry and time windows are reached
 * by passing times later than T0, not by waiting. Dispose closes what Open handed out.
 */
using Nestling.School;

namespace Nestling.Server.Tests.Store;

/// <summary>
/// What every store must do, whatever database is behind it: a store's own test class derives from this.
/// Each test has a database of its own; <see cref="Open"/> gives another store object on it, as a
/// second server instance would have.
/// </summary>
public abstract class SchoolStoreTests : IDisposable
{
    /// <summary>
    /// The stores Dispose has to close. Additions take a lock because one test calls Open from
    /// several threads.
    /// </summary>
    private readonly List<ISchoolStore> _opened = [];
    private ISchoolStore? _store;

    protected static readonly DateTimeOffset T0 = new(2026, 3, 10, 9, 0, 0, TimeSpan.Zero);

    /// <summary>A new store object on this test's database (its tables brought up to date).</summary>
    protected abstract ISchoolStore NewStore();

    /// <summary>Runs SQL straight on this test's database; the first column of the first row.</summary>
    protected abstract object? Sql(string sql);

    /// <summary>
    /// The PostgreSQL class casts the store to its own type to read this, so pass only stores that
    /// came from this class's NewStore.
    /// </summary>
    protected abstract int SchemaVersionOf(ISchoolStore store);

    /// <summary>
    /// The version of the newest schema step. The schema tests also compare it with the number of
    /// rows in schema_migrations, so step versions have to run from 1 without gaps.
    /// </summary>
    protected abstract int LastStep { get; }

    /// <summary>
    /// Made on first use and not in a constructor: the base constructor runs before the derived one
    /// has set its connection, and the test of simultaneous starts needs a database no store has
    /// touched. The assignment takes no lock, so use it once before parallel work begins.
    /// </summary>
    protected ISchoolStore Store => _store ??= Open();

    protected ISchoolStore Open()
    {
        var store = NewStore();
        // Only the list is guarded. NewStore runs outside the lock, so stores opened from several
        // threads really do start at the same time.
        lock (_opened) _opened.Add(store);
        return store;
    }

    /// <summary>
    /// Convert.ToInt64 takes whichever integer type the database driver returns for the count. The
    /// table name goes into the SQL as written, so pass a plain name.
    /// </summary>
    protected long Rows(string table) => Convert.ToInt64(Sql($"SELECT COUNT(*) FROM {table}"));

    /// <summary>
    /// The name and hash are built from the id: Pupil("p") is called "p-name" and has the hash
    /// "hash-p". Without a classId the pupil belongs to no class.
    /// </summary>
    private long Pupil(string id, long? classId = null) => Store.AddAccount(new NewAccount(id, id + "-name", "hash-" + id, AccountRole.Pupil, classId));

    private long Teacher(string id) => Store.AddAccount(new NewAccount(id, id + "-name", "hash-" + id, AccountRole.Teacher));

    /// <summary>
    /// A failed attempt gets the reason "Fell", a cleared one none. The path has as many points as
    /// asked for, 3 giving (0,0), (1,-1), (2,-2), so attempts can be told apart by it. Stars are
    /// passed on as given, whether or not the attempt cleared.
    /// </summary>
    private static AttemptReport Attempt(int stage, int level, bool cleared, int stars = 0, int points = 3)
        => new(stage, level, [new PlacedBlock("Block_Wood_Small", 1.5f, -2, 30)], "Plastic", cleared ? AttemptReport.Cleared : AttemptReport.Failed,
            cleared ? null : "Fell", 4, 2, Enumerable.Range(0, points).Select(i => new PathPoint(i, -i)).ToList(), stars, new AttemptView(0, 0, 5.4f));

    /// <summary>
    /// The cast is needed because a store need not be disposable. An override calls this first and
    /// removes its database afterwards, as the PostgreSQL class does, so that the stores are closed
    /// before their tables go.
    /// </summary>
    public virtual void Dispose()
    {
        foreach (var s in _opened) (s as IDisposable)?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The spelling first saved is what comes back, so looking up PUPIL01 returns Pupil01. The
    /// duplicate error carries the spelling the caller tried instead.
    /// </summary>
    [StoreFact]
    public void Accounts_are_found_by_id_without_regard_to_case_and_by_number()
    {
        long a = Store.AddAccount("Pupil01", "김하늘", "hash-a");
        long b = Store.AddAccount("pupil02", "이바다", "hash-b", isGuest: true);
        Assert.NotEqual(a, b);

        Assert.Equal(new Account(a, "Pupil01", "김하늘", "hash-a", false, false), Store.FindAccount("PUPIL01"));
        Assert.Equal(new Account(b, "pupil02", "이바다", "hash-b", true, false), Store.FindAccount(b));
        Assert.Null(Store.FindAccount("pupil03"));
        Assert.Null(Store.FindAccount(b + 1000));

        var taken = Assert.Throws<DuplicateAccountException>(() => Store.AddAccount("pUPIL01", "other", "hash-c"));
        Assert.Equal("pUPIL01", taken.LoginId);
        Assert.Equal("hash-a", Open().FindAccount("pupil01")!.PasswordHash); // the first stays, seen from another instance
    }

    /// <summary>
    /// The second call finds the guest despite the capital letter and keeps its number and its
    /// stored id "guest". It replaces the name and hash, and it lifts the bar set in between.
    /// </summary>
    [StoreFact]
    public void The_guest_is_made_once_and_brought_in_line_with_the_settings()
    {
        long first = Store.EnsureGuest("guest", "손님", "hash-1");
        Assert.True(Store.SetDisabled("GUEST", true));
        long again = Open().EnsureGuest("Guest", "방문자", "hash-2");

        Assert.Equal(first, again);
        Assert.Equal(new Account(first, "guest", "방문자", "hash-2", true, false), Store.FindAccount("guest"));
    }

    [StoreFact]
    public void An_account_is_barred_and_admitted_again_and_an_unknown_one_is_told()
    {
        long no = Store.AddAccount("pupil", "p", "h");
        Assert.True(Store.SetDisabled("PUPIL", true));
        Assert.True(Open().FindAccount(no)!.Disabled);
        Assert.True(Store.SetDisabled("pupil", false));
        Assert.False(Store.FindAccount("pupil")!.Disabled);
        // An unknown id gives false and no exception, so the caller has to look at the result.
        Assert.False(Store.SetDisabled("nobody", true));
    }

    [StoreFact]
    public void A_key_serves_until_it_expires_and_its_use_renews_it_at_most_once_a_minute()
    {
        long no = Store.AddAccount("pupil", "p", "h");
        // Mind the order of the times: SaveKey takes the key's end and then the current time,
        // UseKey the current time and then the end it asks for.
        Store.SaveKey("digest-1", no, T0.AddMinutes(10), T0);
        var other = Open();

        // used at 5 minutes: good until 15
        Assert.Equal(no, other.UseKey("digest-1", T0.AddMinutes(5), T0.AddMinutes(15)));
        // a use that would add only 30 s is not written: the key still ends at 15 minutes
        Assert.Equal(no, Store.UseKey("digest-1", T0.AddMinutes(14), T0.AddMinutes(15.5)));
        // The end itself is already too late: a key ending at 15 minutes fails at exactly 15. This
        // also proves the skipped write, since a key moved to 15.5 would still serve here.
        Assert.Null(other.UseKey("digest-1", T0.AddMinutes(15), T0.AddMinutes(25)));
        // a use after the end does not bring it back
        Assert.Null(Store.UseKey("digest-1", T0.AddMinutes(16), T0.AddMinutes(30)));
        Assert.Null(Store.UseKey("digest-unknown", T0, T0.AddMinutes(10)));
    }

    [StoreFact]
    public void A_new_key_clears_away_the_expired_ones()
    {
        long no = Store.AddAccount("pupil", "p", "h");
        Store.SaveKey("old-1", no, T0.AddMinutes(1), T0);
        Store.SaveKey("old-2", no, T0.AddMinutes(2), T0);
        Store.SaveKey("live", no, T0.AddMinutes(30), T0);
        Assert.Equal(3, Rows("login_keys"));

        // At 5 minutes the keys that ended at 1 and 2 minutes go, while "live" runs to 30. With
        // the new key that makes 2 rows.
        Store.SaveKey("new", no, T0.AddMinutes(40), T0.AddMinutes(5));
        Assert.Equal(2, Rows("login_keys"));
        Assert.Equal(no, Store.UseKey("live", T0.AddMinutes(5), T0.AddMinutes(5)));
        Assert.Equal(no, Store.UseKey("new", T0.AddMinutes(5), T0.AddMinutes(5)));
    }

    /// <summary>
    /// Each row lists clears in the order they are saved, then the progress expected. Stage is
    /// compared before level: after 1-5, 2-1, 1-5, 1-5 the furthest is 2-1 although its level
    /// number is lower, the last is 1-5 and the count is 4, repeats included.
    /// </summary>
    public static TheoryData<(int Stage, int Level)[], (int LastStage, int LastLevel, int BestStage, int BestLevel, int Count)> Clears => new()
    {
        { [(1, 1)], (1, 1, 1, 1, 1) },
        { [(1, 1), (1, 2), (2, 1)], (2, 1, 2, 1, 3) },
        { [(2, 3), (1, 5)], (1, 5, 2, 3, 2) },          // a replay of an earlier level: the furthest stays
        { [(1, 5), (2, 1), (1, 5), (1, 5)], (1, 5, 2, 1, 4) },
        { [(6, 5), (6, 5)], (6, 5, 6, 5, 2) },
    };

    [StoreTheory]
    [MemberData(nameof(Clears))]
    public void A_clear_sets_the_last_level_moves_the_furthest_only_forward_and_is_counted(
        (int Stage, int Level)[] clears, (int LastStage, int LastLevel, int BestStage, int BestLevel, int Count) expected)
    {
        long no = Store.AddAccount("pupil", "p", "h");
        // A pupil without a clear has no progress at all, not one filled with zeros.
        Assert.Null(Store.GetProgress(no));
        for (int i = 0; i < clears.Length; i++) Store.SaveClear(no, 3, clears[i].Stage, clears[i].Level, T0.AddSeconds(i));
        Assert.Equal(new Progress(3, expected.LastStage, expected.LastLevel, expected.BestStage, expected.BestLevel, expected.Count), Open().GetProgress(no));
    }

    [StoreFact]
    public void Clears_and_play_reports_saved_at_once_by_two_instances_are_all_counted()
    {
        long no = Store.AddAccount("pupil", "p", "h");
        var instances = new[] { Store, Open() };
        Parallel.For(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            // The remainders by 6 and 5 run through all 30 pairs, and 6-5 first comes up at i =
            // 29, so the furthest level is known whatever order the threads finish in. Each round
            // sends its clear to one instance and its play report to the other; a store that read
            // a count and wrote it back without protection could lose some.
            instances[i % 2].SaveClear(no, 0, 1 + i % 6, 1 + i % 5, T0.AddMilliseconds(i));
            instances[(i + 1) % 2].RecordPlay(no, T0.AddMilliseconds(i));
        });
        var p = Store.GetProgress(no)!;
        Assert.Equal(400, p.ClearCount);
        Assert.Equal((6, 5), (p.BestStage, p.BestLevel));
        Assert.Equal(400, Store.GetPlays(no).Reports);
    }

    [StoreFact]
    public void Play_reports_are_counted_with_the_time_of_the_last()
    {
        long no = Store.AddAccount("pupil", "p", "h");
        // Before the first report the count is 0 and the time is null.
        Assert.Equal((0, (DateTimeOffset?)null), Store.GetPlays(no));
        Store.RecordPlay(no, T0);
        // The odd 1234 ms shows that the time is kept to the millisecond and not rounded to a
        // second.
        Store.RecordPlay(no, T0.AddMilliseconds(1234));
        Assert.Equal((2, (DateTimeOffset?)T0.AddMilliseconds(1234)), Open().GetPlays(no));
    }

    [StoreFact]
    public void The_ranking_places_by_the_furthest_level_then_clears_then_who_got_there_first_without_guests_or_barred_players()
    {
        long a = Store.AddAccount("a", "가", "h"), b = Store.AddAccount("b", "나", "h"), c = Store.AddAccount("c", "다", "h");
        long d = Store.AddAccount("d", "라", "h"), barred = Store.AddAccount("x", "바", "h");
        long guest = Store.EnsureGuest("guest", "손님", "h");
        Store.SaveClear(a, 0, 2, 3, T0.AddSeconds(5));
        Store.SaveClear(b, 0, 2, 3, T0.AddSeconds(1));  // there first
        Store.SaveClear(b, 0, 1, 1, T0.AddSeconds(9));  // a replay: counts, but does not move the time it got there
        Store.SaveClear(c, 0, 2, 3, T0.AddSeconds(2));
        Store.SaveClear(d, 0, 1, 5, T0);
        Store.SaveClear(a, 0, 2, 2, T0.AddSeconds(6));  // a has as many clears as b, but got to 2-3 later
        Store.SaveClear(c, 0, 2, 3, T0.AddSeconds(7));
        Store.SaveClear(c, 0, 2, 3, T0.AddSeconds(8));  // c: most clears at 2-3
        // The guest and the barred player both hold the highest level used here, so either would
        // head the list if it were not left out.
        Store.SaveClear(guest, 0, 6, 5, T0);
        Store.SaveClear(barred, 0, 6, 5, T0);
        Store.SetDisabled("x", true);

        // c leads with 3 clears. b and a have 2 each, but b reached 2-3 at 1 s and a at 5 s. d
        // comes last at 1-5 although its clear is earlier than theirs, because the level counts
        // before the time.
        Assert.Equal([(1, c), (2, b), (3, a), (4, d)], Open().Ranking(10).Select(r => (r.Rank, r.UserNo)));
        Assert.Equal(new RankRow(1, c, "다", 2, 3, 3), Store.Ranking(1).Single());
        Assert.Equal(new RankRow(3, a, "가", 2, 3, 2), Open().RankOf(a));
        Assert.Equal(4, Store.RankOf(d)!.Rank);
        // An account without a clear has no place, just like the guest and the barred player.
        long none = Store.AddAccount("y", "사", "h");
        Assert.Null(Store.RankOf(none));
        Assert.Null(Store.RankOf(guest));
        Assert.Null(Store.RankOf(barred));
    }

    [StoreFact]
    public void Failed_logins_are_counted_per_key_in_a_window_from_the_first_and_a_new_window_starts_afresh()
    {
        var window = TimeSpan.FromMinutes(1);
        var other = Open();
        // No failures in a running window gives null, not a count of 0.
        Assert.Null(Store.LoginFailures("address:10.0.0.1", T0, window));
        Store.CountLoginFailure("address:10.0.0.1", T0, window);
        other.CountLoginFailure("address:10.0.0.1", T0.AddSeconds(20), window);   // another instance counts on
        Store.CountLoginFailure("account:PUPIL", T0.AddSeconds(30), window);
        // The failure at 20 s raises the count but does not move the window's start, which stays
        // at T0. The two keys are counted apart.
        Assert.Equal((2, T0), other.LoginFailures("address:10.0.0.1", T0.AddSeconds(59), window));
        Assert.Equal((1, T0.AddSeconds(30)), Store.LoginFailures("account:PUPIL", T0.AddSeconds(59), window));

        // the address's window ends at 60 s; the account's runs on
        Assert.Null(Store.LoginFailures("address:10.0.0.1", T0.AddSeconds(60), window));
        // The window from T0 ended at 60 s, so this failure opens a new one at 70 s with a count
        // of 1 and not 3.
        Store.CountLoginFailure("address:10.0.0.1", T0.AddSeconds(70), window);
        Assert.Equal((1, T0.AddSeconds(70)), other.LoginFailures("address:10.0.0.1", T0.AddSeconds(70), window));
        // The account's window began at 30 s, so it ends at 90 s, and the end itself is outside
        // it.
        Assert.Null(Store.LoginFailures("account:PUPIL", T0.AddSeconds(90), window));

        // ended windows do not pile up
        Store.CountLoginFailure("address:10.0.0.2", T0.AddMinutes(10), window);
        // The windows begun at 70 s and 30 s were both over by 10 minutes, so counting a failure
        // for another address removed their rows and only the new one is left.
        Assert.Equal(1, Rows("login_failures"));
    }

    [StoreFact]
    public void Failures_counted_at_once_by_two_instances_are_all_counted()
    {
        var window = TimeSpan.FromMinutes(10);
        var instances = new[] { Store, Open() };
        Parallel.For(0, 200, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => instances[i % 2].CountLoginFailure("address:10.0.0.9", T0.AddMilliseconds(i), window));
        // The failures lie within 199 ms and are read at one minute, well inside the ten-minute
        // window, so a count below 200 can only mean lost updates and not a new window.
        Assert.Equal(200, Store.LoginFailures("address:10.0.0.9", T0.AddMinutes(1), window)!.Value.Failures);
    }

    [StoreFact]
    public void A_new_database_gets_every_schema_step_once_and_opening_it_again_applies_none()
    {
        Assert.Equal(LastStep, SchemaVersionOf(Store));
        Assert.Equal(LastStep, SchemaVersionOf(Open()));
        // Counted after both stores were opened, so a step applied again by the second would show
        // as an extra row. The distinct count below rules out a repeated version hiding a missing
        // one.
        Assert.Equal(LastStep, Rows("schema_migrations"));
        Assert.Equal(LastStep, Convert.ToInt64(Sql("SELECT COUNT(DISTINCT version) FROM schema_migrations")));
    }

    [StoreFact]
    public void Instances_starting_at_once_on_a_new_database_apply_each_step_once()
    {
        // Holds the threads until all six have arrived, so the stores are opened as close together
        // as possible. The barrier, the loop and its degree of parallelism must keep the same
        // number: with fewer threads than the barrier expects, the test would hang.
        using var go = new Barrier(6);
        var versions = new int[6];
        Parallel.For(0, 6, new ParallelOptions { MaxDegreeOfParallelism = 6 }, i =>
        {
            go.SignalAndWait();
            versions[i] = SchemaVersionOf(Open());
        });
        Assert.All(versions, v => Assert.Equal(LastStep, v));
        Assert.Equal(LastStep, Rows("schema_migrations"));
        Store.AddAccount("pupil", "p", "h");
        Assert.NotNull(Open().FindAccount("pupil"));
    }

    [StoreFact]
    public void A_database_of_a_newer_server_is_refused_and_left_as_it_is()
    {
        Store.AddAccount("pupil", "p", "h");
        // One extra row makes the database look a step ahead of this build. Store has to be opened
        // before this, since a store opened afterwards is refused.
        Sql($"INSERT INTO schema_migrations (version, name, applied_at) VALUES ({LastStep + 1}, 'from a newer server', CURRENT_TIMESTAMP)");
        var refused = Assert.Throws<SchemaTooNewException>(() => NewStore());
        Assert.Equal((LastStep + 1, LastStep), (refused.Found, refused.Known));
        // Sql goes around the store, so the accounts can still be counted after the refusal.
        Assert.Equal(1, Rows("accounts"));
    }

    [StoreFact]
    public void Stars_kept_per_level_never_go_down_and_belong_to_their_pupil()
    {
        long a = Pupil("stars-a"), b = Pupil("stars-b");
        Store.SaveStars(a, 1, 2, 2);
        Store.SaveStars(a, 1, 2, 1);
        Store.SaveStars(a, 1, 1, 3);
        Store.SaveStars(a, 2, 5, 0);
        Store.SaveStars(b, 1, 2, 3);
        // Level 1-2 was saved with 2 stars and then 1, and keeps 2. Rows come by stage and then
        // level, not in the order saved, and a level with 0 stars is still listed.
        Assert.Equal([new LevelStars(1, 1, 3), new LevelStars(1, 2, 2), new LevelStars(2, 5, 0)], Store.GetStars(a));
        Assert.Equal([new LevelStars(1, 2, 3)], Store.GetStars(b));
        // An unknown pupil gives an empty list, not null.
        Assert.Empty(Store.GetStars(b + 100));
    }

    [StoreFact]
    public void Roles_and_classes_keep_to_their_teacher()
    {
        long a = Teacher("teacher-a"), b = Teacher("teacher-b");
        long a1 = Store.AddClass(a, "3학년 2반"), a2 = Store.AddClass(a, "1반"), b1 = Store.AddClass(b, "b반");
        // Classes come back by name: the second one added stands first.
        Assert.Equal(new[] { "1반", "3학년 2반" }, Store.ClassesOf(a).Select(c => c.Name));
        Assert.Equal(b, Store.FindClass(b1)!.TeacherNo);
        Assert.Null(Store.FindClass(b1 + 100));

        long p1 = Pupil("p1", a1), p2 = Pupil("p2"), p3 = Pupil("p3", b1);
        Assert.True(Store.SetClass(p2, a1));
        // An account number that does not exist gives false; nothing is thrown.
        Assert.False(Store.SetClass(p3 + 100, a1));
        Assert.Equal(new[] { p1, p2 }, Store.PupilsOf(a1).Select(p => p.UserNo));
        Assert.Empty(Store.PupilsOf(a2));
        Assert.Equal((AccountRole.Teacher, (long?)null), (Store.FindAccount(a)!.Role, Store.FindAccount(a)!.ClassId));
        Assert.Equal((AccountRole.Pupil, (long?)a1), (Store.FindAccount("P1")!.Role, Store.FindAccount("P1")!.ClassId));

        Assert.True(Store.SetPlayWindow(a1, "09:00", "15:30"));
        Assert.Equal(("09:00", "15:30"), (Store.FindClass(a1)!.PlayStart, Store.FindClass(a1)!.PlayEnd));
        // Two nulls take the play window away again.
        Assert.True(Store.SetPlayWindow(a1, null, null));
        Assert.Null(Store.FindClass(a1)!.PlayStart);
        Assert.False(Store.SetPlayWindow(b1 + 100, "09:00", "10:00"));
    }

    [StoreFact]
    public void Many_accounts_go_in_whole_or_not_at_all_and_taken_ids_are_found_in_any_case()
    {
        Pupil("Minji");
        Store.AddAccounts([new NewAccount("a1", "가", "h"), new NewAccount("a2", "나", "h")]);
        // a3 is valid and stands before the id that clashes with Minji, so its absence afterwards
        // shows that the whole batch was undone.
        Assert.Throws<DuplicateAccountException>(() => Store.AddAccounts([new NewAccount("a3", "다", "h"), new NewAccount("MINJI", "라", "h")]));
        Assert.Null(Store.FindAccount("a3"));
        // Ids come back in their stored spelling, not the one asked with. They are sorted here
        // because the store's order is not under test; ordinal order puts capitals first, hence
        // Minji before a1.
        Assert.Equal(new[] { "Minji", "a1" }, Store.TakenLoginIds(["minji", "A1", "nobody"]).Order(StringComparer.Ordinal));
        Assert.Empty(Store.TakenLoginIds([]));
        Assert.Equal(new[] { "Minji", "a1", "a2" }, Store.ListAccounts().Where(a => !a.IsGuest).Select(a => a.LoginId));
    }

    [StoreFact]
    public void A_new_password_ends_the_old_keys_and_removing_an_account_takes_all_it_had()
    {
        long p = Pupil("p");
        Store.SaveKey("digest", p, T0.AddHours(1), T0);
        Assert.True(Store.SetPassword(p, "new-hash"));
        Assert.Equal("new-hash", Store.FindAccount(p)!.PasswordHash);
        // The key had an hour left at T0, so it is the password change that ended it and not its
        // age.
        Assert.Null(Store.UseKey("digest", T0, T0.AddHours(2)));
        Assert.False(Store.SetPassword(p + 100, "x"));

        Assert.True(Store.SetDisabled(p, true));
        Assert.True(Store.FindAccount(p)!.Disabled);
        Assert.False(Store.SetDisabled(p + 100, true));

        // Gives the account a record of several kinds, so that the removal has something to clear
        // in each. The account is still barred at this point, which does not stop the store from
        // saving for it.
        Store.SaveKey("d2", p, T0.AddHours(1), T0);
        Store.SaveClear(p, 0, 1, 1, T0);
        Store.RecordPlay(p, T0);
        Store.SaveStars(p, 1, 1, 3);
        Store.SaveAttempt(p, Attempt(1, 1, true, 3), T0);
        Assert.True(Store.RemoveAccount(p));
        Assert.Empty(Store.GetStars(p));
        Assert.Null(Store.FindAccount(p));
        Assert.Null(Store.GetProgress(p));
        Assert.Null(Store.UseKey("d2", T0, T0.AddHours(2)));
        Assert.Empty(Store.Attempts(p, 1, 1, 10));
        Assert.False(Store.RemoveAccount(p));
        // Would throw DuplicateAccountException if the removed account still held the id.
        Pupil("p"); // the id is free again
    }

    [StoreFact]
    public void Removing_a_teacher_takes_her_classes_and_leaves_their_pupils_without_one()
    {
        long t = Teacher("t");
        long c = Store.AddClass(t, "반");
        long p = Pupil("p", c);
        Assert.True(Store.RemoveAccount(t));
        Assert.Null(Store.FindClass(c));
        // The pupil's account stays; only its link to the removed class is emptied.
        Assert.Null(Store.FindAccount(p)!.ClassId);
    }

    [StoreFact]
    public void Attempts_come_back_whole_newest_first_the_oldest_go_past_the_limit_and_standings_sum_them_per_level()
    {
        long t = Teacher("t");
        long c = Store.AddClass(t, "반");
        long p = Pupil("p", c), q = Pupil("q", c), other = Pupil("other");
        // Has 5 path points where the others have 3, so the comparison below shows that this very
        // attempt came back, and with its whole path.
        var first = Attempt(1, 1, false, points: 5);
        long firstId = Store.SaveAttempt(p, first, T0);
        Store.SaveAttempt(p, Attempt(1, 1, true, 2), T0.AddMinutes(1));
        Store.SaveAttempt(p, Attempt(1, 1, true, 3), T0.AddMinutes(2));
        Store.SaveAttempt(p, Attempt(1, 2, false), T0.AddMinutes(3));
        Store.SaveAttempt(q, Attempt(1, 1, false), T0.AddMinutes(4));
        Store.SaveAttempt(other, Attempt(1, 1, true, 3), T0);

        var kept = Store.Attempts(p, 1, 1, 10);
        // The stars tell the attempts apart: 3 is the newest, 0 the first. The attempt at level
        // 1-2 and those of other pupils are not among them.
        Assert.Equal(new[] { 3, 2, 0 }, kept.Select(a => a.Report.Stars));
        Assert.Equal(first.Path, kept[^1].Report.Path);
        Assert.Equal(first.Blocks, kept[^1].Report.Blocks);
        Assert.Equal((T0, p), (kept[^1].At, kept[^1].UserNo));
        Assert.Equal(firstId, Store.FindAttempt(firstId)!.AttemptId);
        Assert.Null(Store.FindAttempt(firstId + 1000));
        Assert.Equal(2, Store.Attempts(p, 1, 1, 2).Count);

        // Each row sums one pupil at one level: p at 1-1 has 3 tries, a best of 3 stars, a clear,
        // and the last try at 2 minutes. The third pupil is in no class and so has no row. The
        // sort makes the comparison independent of the store's order.
        var standings = Store.ClassStandings(c).OrderBy(s => s.UserNo).ThenBy(s => s.Level).ToList();
        Assert.Equal(new[]
        {
            new LevelStanding(p, 1, 1, 3, 3, true, T0.AddMinutes(2)),
            new LevelStanding(p, 1, 2, 1, 0, false, T0.AddMinutes(3)),
            new LevelStanding(q, 1, 1, 1, 0, false, T0.AddMinutes(4)),
        }, standings);

        // past the limit the oldest of that pupil at that level go, no others
        for (int i = 0; i < 4; i++) Store.SaveAttempt(p, Attempt(1, 1, false), T0.AddMinutes(10 + i), keepPerLevel: 3);
        // p had 3 attempts here and 4 were added. With 3 kept, those from minutes 11, 12 and 13
        // remain, and the very first is gone.
        Assert.Equal(3, Store.Attempts(p, 1, 1, 10).Count);
        Assert.Null(Store.FindAttempt(firstId));
        Assert.Single(Store.Attempts(p, 1, 2, 10));
        Assert.Single(Store.Attempts(q, 1, 1, 10));
    }

    [StoreFact]
    public void Class_levels_come_back_newest_first_with_each_pupils_best_and_go_with_their_teacher()
    {
        // Class levels have an interface of their own, and this check makes it a duty of every
        // store that runs the suite.
        var levels = Assert.IsAssignableFrom<IClassLevelStore>(Store);
        long t = Teacher("t"), other = Teacher("other");
        long c = Store.AddClass(t, "반"), d = Store.AddClass(other, "다른 반");
        long p = Pupil("p", c), q = Pupil("q", c);
        long first = levels.PublishClassLevel(c, t, "다리 놓기", "{\"level\":1}", "{\"ok\":true}", T0);
        long second = levels.PublishClassLevel(c, t, "탑 쌓기", "{\"level\":2}", "{\"ok\":true}", T0.AddMinutes(1));
        // Belongs to another teacher's class, so it must be missing from the first class's list
        // and outlive the first teacher's removal.
        long elsewhere = levels.PublishClassLevel(d, other, "x", "{}", "{}", T0);
        Assert.Equal([second, first], levels.ClassLevels(c).Select(l => l.LevelId));
        Assert.Equal(new ClassLevel(first, c, t, "다리 놓기", "{\"level\":1}", "{\"ok\":true}", T0), levels.FindClassLevel(first));
        Assert.Null(levels.FindClassLevel(elsewhere + 100));

        levels.SaveClassLevelResult(first, p, cleared: true, stars: 2, T0.AddMinutes(2));
        levels.SaveClassLevelResult(first, p, cleared: false, stars: 3, T0.AddMinutes(3));  // a failed try counts, its stars do not
        ((IClassLevelStore)Open()).SaveClassLevelResult(first, q, cleared: false, stars: 0, T0.AddMinutes(4));
        // p has 2 tries and keeps the 2 stars of the cleared one, while the time is that of the
        // later failed try. The second level has no results and therefore no row.
        Assert.Equal([new ClassLevelStanding(first, p, 2, 2, true, T0.AddMinutes(3)), new ClassLevelStanding(first, q, 1, 0, false, T0.AddMinutes(4))],
            levels.ClassLevelStandings(c));

        Assert.True(Store.RemoveAccount(t));
        Assert.Null(levels.FindClassLevel(first));
        // Asking about the removed class gives an empty list and does not throw.
        Assert.Empty(levels.ClassLevelStandings(c));
        Assert.NotNull(levels.FindClassLevel(elsewhere));
    }

    [StoreFact]
    public void A_teachers_session_is_seen_by_every_instance_until_it_ends_or_grows_stale()
    {
        long t = Teacher("t"), other = Teacher("other");
        var second = Open();
        // The last argument is a cut: starting a session clears away those begun before it, and
        // TeacherSessionLive takes such a cut too and treats older sessions as ended.
        Store.StartTeacherSession("session-1", t, T0, T0.AddDays(-7));
        Assert.True(second.TeacherSessionLive("session-1", t, T0.AddDays(-7)));
        Assert.False(second.TeacherSessionLive("session-1", other, T0.AddDays(-7)));   // not another teacher's
        Assert.False(second.TeacherSessionLive("session-2", t, T0.AddDays(-7)));

        // Ended through one instance and checked through the other, so the end has to reach the
        // database.
        second.EndTeacherSession("session-1");
        Assert.False(Store.TeacherSessionLive("session-1", t, T0.AddDays(-7)));

        Store.StartTeacherSession("old", t, T0, T0.AddDays(-7));
        Assert.False(Store.TeacherSessionLive("old", t, T0.AddMinutes(1)));            // begun before the cut
        second.StartTeacherSession("new", t, T0.AddDays(8), T0.AddDays(1));            // and a new one clears it away
        // "session-1" was ended and "old", begun at T0, lies before the cut at one day, so only
        // "new" is left.
        Assert.Equal(1, Rows("teacher_sessions"));
    }

    [StoreFact]
    public void Shared_keys_are_kept_once_each_and_read_back_oldest_first()
    {
        Assert.Empty(Store.SharedKeys());
        Store.SaveSharedKey("key-b", "<key id=\"b\" />");
        Open().SaveSharedKey("key-a", "<key id=\"a\" />");
        // Saving under a name already taken changes nothing and does not throw: the first text
        // stays.
        Store.SaveSharedKey("key-b", "<key id=\"changed\" />");
        // The order is that of saving, which is why key-b stands before key-a.
        Assert.Equal(["<key id=\"b\" />", "<key id=\"a\" />"], Open().SharedKeys());
    }
}
