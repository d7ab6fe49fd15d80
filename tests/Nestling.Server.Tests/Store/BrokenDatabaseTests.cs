namespace Nestling.Server.Tests.Store;

/// <summary>
/// A school.db that is damaged or no database at all stops the store with a message that names the file
/// and says what to do, and leaves the file as it was; it is set aside, and a new one made, only when asked.
/// </summary>
public sealed class BrokenDatabaseTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nestling-broken-db-").FullName;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Makes the kind of broken file asked for at <paramref name="file"/>.</summary>
    private static void Break(string kind, string file)
    {
        switch (kind)
        {
            case "text":
                File.WriteAllText(file, "these are a teacher's notes, not a database\n");
                break;
            case "cut short":
            case "damaged":
                var store = new SqliteSchoolStore(file);
                for (int i = 0; i < 200; i++) store.AddAccount($"pupil{i}", $"학생 {i}", "hash");
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                // fold the write-ahead log in, so the file alone holds the data
                using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file}"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA journal_mode = DELETE;";
                    cmd.ExecuteNonQuery();
                }
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                var bytes = File.ReadAllBytes(file);
                if (kind == "cut short") File.WriteAllBytes(file, bytes[..60]);
                else
                {
                    // the schema page's content overwritten, the header kept
                    for (int i = 100; i < Math.Min(bytes.Length, 4096); i++) bytes[i] = 0xA5;
                    File.WriteAllBytes(file, bytes);
                }
                break;
            case "folder":
                Directory.CreateDirectory(file);
                File.WriteAllText(Path.Combine(file, "inside.txt"), "kept");
                break;
        }
    }

    private static string Snapshot(string file)
        => Directory.Exists(file) ? "folder:" + File.ReadAllText(Path.Combine(file, "inside.txt")) : Convert.ToBase64String(File.ReadAllBytes(file));

    [Theory]
    [InlineData("text")]
    [InlineData("cut short")]
    [InlineData("damaged")]
    [InlineData("folder")]
    public void A_broken_file_is_named_with_what_to_do_and_left_as_it_was(string kind)
    {
        var file = Path.Combine(_folder, "school.db");
        Break(kind, file);
        var before = Snapshot(file);
        var e = Assert.Throws<BrokenSchoolDatabaseException>(() => new SqliteSchoolStore(file));
        Assert.Contains($"'{file}'", e.Message);
        Assert.Contains("move it away", e.Message);
        Assert.Contains("--set-aside-broken-db", e.Message);
        Assert.DoesNotContain("SQLite Error", e.Message);    // the platform's own text is the cause inside
        Assert.IsType<Microsoft.Data.Sqlite.SqliteException>(e.InnerException);
        Assert.Equal(before, Snapshot(file));
        Assert.Equal(["school.db"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("text")]
    [InlineData("folder")]
    public void Asked_to_the_broken_file_is_set_aside_whole_and_a_new_one_made(string kind)
    {
        var file = Path.Combine(_folder, "school.db");
        Break(kind, file);
        var before = Snapshot(file);
        var store = new SqliteSchoolStore(file, setAsideIfBroken: true);
        Assert.NotNull(store.SetAsideAs);
        Assert.Matches(@"school\.db\.broken-\d{8}-\d{6}$", store.SetAsideAs);
        Assert.Equal(before, Snapshot(store.SetAsideAs!));
        // the new one works
        var userNo = store.AddAccount("pupil", "학생", "hash");
        Assert.Equal(userNo, new SqliteSchoolStore(file).FindAccount("pupil")!.UserNo);
        // and a sound file is never set aside
        Assert.Null(new SqliteSchoolStore(file, setAsideIfBroken: true).SetAsideAs);
    }
}
