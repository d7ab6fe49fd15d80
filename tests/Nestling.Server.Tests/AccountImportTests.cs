/*
 * Checks how accounts enter the school's store: by CSV import, by the import and add-user
 * commands, and through the guest account made from the settings. Import and guest tests use the
 * store of a ServerRun started for each case, while the command tests call Program.Main with a
 * data file of their own and then open that file to see what was kept. A further test covers how
 * listening addresses are classed as loopback or not.
 */
namespace Nestling.Server.Tests;

public sealed class AccountImportTests : IAsyncLifetime
{
    private ServerRun _run = null!;

    public async Task InitializeAsync() => _run = await ServerRun.StartAsync();
    public async Task DisposeAsync() => await _run.DisposeAsync();

    [Fact]
    public void A_csv_file_adds_every_good_line_and_names_each_bad_one()
    {
        string csv = string.Join("\n",
            "loginId,password,name",
            "kim01,pw-kim01,김하늘",
            "lee02,pw-lee02",
            "",
            "\"park,03\",\"pw-\"\"q\"\"\",박서준",
            "kim01,pw-again,중복",
            "short,abc,짧음",
            "only-one-field",
            "a,b,c,d",
            "\"open,pw,x");
        var outcome = AccountImport.ImportCsv(_run.Store, new StringReader(csv), 1000);

        Assert.Equal(3, outcome.Added);
        Assert.Equal(new[] { 6, 7, 8, 9, 10 }, outcome.Faults.Select(f => int.Parse(f.Split(':')[0]["line ".Length..])));
        Assert.Contains("taken", outcome.Faults[0]);
        Assert.Equal("김하늘", _run.Store.FindAccount("kim01")!.Name);
        Assert.Equal("lee02", _run.Store.FindAccount("lee02")!.Name);
        // Quotes let a field hold a comma, and a doubled quote inside them stands for one: the
        // password is pw-"q".
        Assert.True(PasswordHasher.Verify("pw-\"q\"", _run.Store.FindAccount("park,03")!.PasswordHash));
        Assert.True(PasswordHasher.Verify("pw-kim01", _run.Store.FindAccount("kim01")!.PasswordHash));
    }

    [Fact]
    public async Task The_import_command_reads_a_file_into_the_data_file_it_is_given_and_fails_on_bad_lines()
    {
        var csv = Path.Combine(_run.Folder, "class.csv");
        var db = Path.Combine(_run.Folder, "other.db");
        // There is no header here, so the first line must be read as an account.
        File.WriteAllText(csv, "choi04,pw-choi04,최\nbad-line\n");
        int code = await Program.Main(["import", csv, "--School:DataFile", db]);
        // One bad line makes the exit code 1, yet the good line before it is still stored.
        Assert.Equal(1, code);
        Assert.NotNull(new SqliteSchoolStore(db).FindAccount("choi04"));
        Assert.Null(_run.Store.FindAccount("choi04"));
    }

    [Fact]
    public void The_guest_account_follows_the_settings()
    {
        var guest = _run.Store.FindAccount(ServerRun.GuestId)!;
        Assert.True(guest.IsGuest);
        Assert.True(PasswordHasher.Verify(ServerRun.GuestPassword, guest.PasswordHash));
        // Calling EnsureGuest for an existing guest keeps its user number and replaces the
        // password hash.
        long again = _run.Store.EnsureGuest(ServerRun.GuestId, "손님", PasswordHasher.Hash("changed", 1000));
        Assert.Equal(guest.UserNo, again);
        Assert.True(PasswordHasher.Verify("changed", _run.Store.FindAccount(ServerRun.GuestId)!.PasswordHash));
    }

    [Theory]
    [InlineData(new[] { "http://127.0.0.1:5080" }, true)]
    [InlineData(new[] { "http://localhost:5080" }, true)]
    [InlineData(new[] { "http://[::1]:5080" }, true)]
    [InlineData(new[] { "http://0.0.0.0:5080" }, false)]
    [InlineData(new[] { "http://127.0.0.1:5080", "http://192.168.0.7:5080" }, false)]
    [InlineData(new[] { "http://*:5080" }, false)]
    public void Loopback_only_is_told_from_the_addresses(string[] urls, bool loopback)
        => Assert.Equal(loopback, SchoolServer.IsLoopbackOnly(urls));
}

/// <summary>The account commands read the password from the input, never from the command line.</summary>
[Collection("console")]
public sealed class AddUserCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nestling-add-user-").FullName;
    /// <summary>
    /// Console input is shared by the whole process, so the reader is kept here and put back in
    /// Dispose.
    /// </summary>
    private readonly TextReader _in = Console.In;

    public void Dispose()
    {
        Console.SetIn(_in);
        // Pooled SQLite connections can keep the file open, which would block deleting the folder
        // on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("pw-hana1", 0, true)]
    [InlineData("abc", 1, false)] // too short: refused, nothing added
    public async Task Add_user_takes_the_password_from_the_input(string password, int exitCode, bool added)
    {
        var db = Path.Combine(_folder, "school.db");
        // The input ends in a line break, which must not become part of the password verified
        // below.
        Console.SetIn(new StringReader(password + "\n"));
        Assert.Equal(exitCode, await Program.Main(["add-user", "hana", "한아", "--School:DataFile", db]));
        var account = new SqliteSchoolStore(db).FindAccount("hana");
        Assert.Equal(added, account is not null);
        if (added) Assert.True(PasswordHasher.Verify(password, account!.PasswordHash) && account.Name == "한아");
    }
}
