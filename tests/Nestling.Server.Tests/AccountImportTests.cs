/*
 * Tests how accounts come into the store: from CSV text or bytes, through the `import` and
 * `add-user` commands, and as the guest account set up from the settings. It also tests which
 * listening addresses count as loopback. `AccountImportTests` starts a server run for each test
 * and checks `AccountImport` against that run's store. The commands are run in this process
 * through `Program.Main` on a separate data file, which is then opened with a new
 * `SqliteSchoolStore`. `AddUserCommandTests` swaps the process-wide console input and has to put
 * it back.
 */
using System.Text;

namespace Nestling.Server.Tests;

public sealed class AccountImportTests : IAsyncLifetime
{
    private ServerRun _run = null!;

    /// <summary>
    /// xUnit awaits this before each test on a new instance, so accounts added by one test are not
    /// seen by another.
    /// </summary>
    public async Task InitializeAsync() => _run = await ServerRun.StartAsync();
    public async Task DisposeAsync() => await _run.DisposeAsync();

    [Fact]
    public void A_csv_file_adds_every_good_line_and_names_each_bad_one()
    {
        // Line by line: 1 is the header, 2 and 3 are good, 4 is blank and 5 has a comma and
        // doubled quotes inside quoted fields. Then 6 repeats an id, 7 has a password of five
        // characters, 8 has one field, 9 has four, and 10 never closes its quote.
        string csv = string.Join("\n",
            "loginId,password,name",
            "kim01,pw-kim01,김하늘",
            "lee02,pw-lee02",
            "",
            "\"park,03\",\"pw-\"\"q\"\"\",박서준",
            "kim01,pw-again,중복",
            "short,abcde,짧음",
            "only-one-field",
            "a,b,c,d",
            "\"open,pw,x");
        var outcome = AccountImport.ImportCsv(_run.Store, new StringReader(csv), 1000);

        Assert.Equal(3, outcome.Added);
        // A fault starts with "line N:", and N counts the header and the blank line, so it matches
        // what an editor shows. The blank line itself is no fault.
        Assert.Equal(new[] { 6, 7, 8, 9, 10 }, outcome.Faults.Select(f => int.Parse(f.Split(':')[0]["line ".Length..])));
        Assert.Contains("given on line 2 already", outcome.Faults[0]);
        Assert.Equal("김하늘", _run.Store.FindAccount("kim01")!.Name);
        // With the name left out, the login id serves as the name.
        Assert.Equal("lee02", _run.Store.FindAccount("lee02")!.Name);
        Assert.True(PasswordHasher.Verify("pw-\"q\"", _run.Store.FindAccount("park,03")!.PasswordHash));
        Assert.True(PasswordHasher.Verify("pw-kim01", _run.Store.FindAccount("kim01")!.PasswordHash));
    }

    public static TheoryData<string> Encodings => new() { "utf-8", "utf-8-bom", "utf-16le-bom", "utf-16be-bom", "utf-16le", "cp949" };

    private static byte[] Encode(string text, string encoding)
    {
        // .NET has code page 949 only after this provider is registered. Registering it again for
        // the next case does no harm.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        // "utf-16le" and "cp949" carry no byte order mark, so the import has to tell them from the
        // bytes alone.
        return encoding switch
        {
            "utf-8" => new UTF8Encoding(false).GetBytes(text),
            "utf-8-bom" => [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text)],
            "utf-16le-bom" => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)],
            "utf-16be-bom" => [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)],
            "utf-16le" => Encoding.Unicode.GetBytes(text),
            "cp949" => Encoding.GetEncoding(949).GetBytes(text),
            _ => throw new ArgumentException(encoding),
        };
    }

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_class_list_saved_by_a_spreadsheet_is_read_in_its_encoding_and_its_korean_header_skipped(string encoding)
    {
        var csv = "아이디,비밀번호,이름\r\nhan01,pw-han01,한가람\r\nseo02,pw-seo02,서다온\r\nbad\r\n";
        var outcome = AccountImport.ImportCsv(_run.Store, Encode(csv, encoding), 1000);
        Assert.Equal(2, outcome.Added);
        Assert.Equal(new[] { "line 4: expected loginId,password[,name], found 1 fields" }, outcome.Faults);
        Assert.Equal(("한가람", "서다온"), (_run.Store.FindAccount("han01")!.Name, _run.Store.FindAccount("seo02")!.Name));
        // A header that was not recognised would have become an account of this name.
        Assert.Null(_run.Store.FindAccount("아이디"));
    }

    [Fact]
    public void Ids_taken_or_given_twice_are_named_and_the_rest_go_in_to_the_class()
    {
        _run.AddPupil("taken", "pw-taken");
        long teacher = _run.Store.AddAccount(new NewAccount("t", "선생님", "h", AccountRole.Teacher));
        long cls = _run.Store.AddClass(teacher, "1반");
        var outcome = AccountImport.ImportCsv(_run.Store, new StringReader("a1,pw-a1-x\nTAKEN,pw-taken\na2,pw-a2-x\nA1,pw-a1-y\n"), 1000, classId: cls);
        Assert.Equal(2, outcome.Added);
        Assert.Equal(2, outcome.Faults.Count);
        Assert.StartsWith("line 2: the login id 'TAKEN' is taken", outcome.Faults[0]);
        Assert.StartsWith("line 4: the login id 'A1' is given on line 1", outcome.Faults[1]);
        // The account that was there before is not pulled into the class by the refused line.
        Assert.Equal(new[] { "a1", "a2" }, _run.Store.PupilsOf(cls).Select(p => p.LoginId));
    }

    [Fact]
    public async Task The_import_command_reads_a_file_into_the_data_file_it_is_given_and_fails_on_bad_lines()
    {
        var csv = Path.Combine(_run.Folder, "class.csv");
        var db = Path.Combine(_run.Folder, "other.db");
        File.WriteAllText(csv, "choi04,pw-choi04,최\nbad-line\n");
        int code = await Program.Main(["import", csv, "--School:DataFile", db]);
        // A bad line makes the exit code 1, yet the good line before it is kept.
        Assert.Equal(1, code);
        Assert.NotNull(new SqliteSchoolStore(db).FindAccount("choi04"));
        // The option decides the data file, so the running server's store must stay untouched.
        Assert.Null(_run.Store.FindAccount("choi04"));
    }

    [Fact]
    public void The_guest_account_follows_the_settings()
    {
        var guest = _run.Store.FindAccount(ServerRun.GuestId)!;
        Assert.True(guest.IsGuest);
        Assert.True(PasswordHasher.Verify(ServerRun.GuestPassword, guest.PasswordHash));
        // Calling it for an existing guest keeps the user number and replaces the password hash.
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
    /// Kept from before the swap, because `Console.In` belongs to the whole process and later tests
    /// read it too.
    /// </summary>
    private readonly TextReader _in = Console.In;

    public void Dispose()
    {
        Console.SetIn(_in);
        // Pooled connections can hold the database file open after use, which would block the
        // deletion on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("pw-hana1", 0, true)]
    [InlineData("abc", 1, false)] // too short: refused, nothing added
    public async Task Add_user_takes_the_password_from_the_input(string password, int exitCode, bool added)
    {
        var db = Path.Combine(_folder, "school.db");
        Console.SetIn(new StringReader(password + "\n"));
        Assert.Equal(exitCode, await Program.Main(["add-user", "hana", "한아", "--School:DataFile", db]));
        // The store is opened after a refusal too, to show that no account was written.
        var account = new SqliteSchoolStore(db).FindAccount("hana");
        Assert.Equal(added, account is not null);
        if (added) Assert.True(PasswordHasher.Verify(password, account!.PasswordHash) && account.Name == "한아");
    }
}
