/*
 * Tests the file helpers: binary and text files opened through VFile, whole-file reads and writes,
 * and the folders that AppFolders reports. Tests that touch the disk make a TempDataHome first,
 * because relative text names and the app folders resolve below it. The second argument of
 * OpenBinary and OpenText picks reading (true) or writing (false), and opening a missing file for
 * reading gives null. The asynchronous test steps a TestApp so that its awaits can resume on the
 * main thread.
 */
using Nestling.Engine;

namespace Vexa.Tests.data;

[Collection("framework")]
public sealed class VFileTests
{
    [Fact]
    public void Binary_files_open_for_reading_only_when_present()
    {
        using var home = new TempDataHome();
        var path = home.File("b.bin");
        Assert.Null(VFile.OpenBinary(path, true));
        // The block disposes the writer before the file is opened again, so the number is written
        // out and the file is free.
        using (var f = VFile.OpenBinary(path, false)!)
        {
            f.BinaryWriter!.Write(42);
            Assert.Same(f.BinaryWriter.BaseStream, f.Stream);
        }
        using var r = VFile.OpenBinary(path, true)!;
        Assert.Equal(42, r.BinaryReader!.ReadInt32());
        Assert.Null(r.StreamReader);
        Assert.Null(r.ReadLine());   // no text reader open
    }

    [Fact]
    public void Text_files_live_under_the_persistent_data_folder()
    {
        using var home = new TempDataHome();
        using (var w = VFile.OpenText("notes/a.txt", false)!)
        {
            w.WriteLine("첫째");
            w.WriteLine("second");
        }
        // The folder "notes" was not made by the test, so opening a text file for writing has to
        // create the missing parent folders.
        var expected = Path.Combine(home.Root, "Nestling", "notes", "a.txt");
        Assert.True(File.Exists(expected));
        using var r = VFile.OpenText("notes/a.txt", true)!;
        Assert.Equal(expected, r.FullName);
        Assert.Equal("첫째", r.ReadLine());
        Assert.Equal("second", r.ReadLine());
        Assert.Null(r.ReadLine());
        Assert.Null(VFile.OpenText("missing.txt", true));
    }

    /// <summary>
    /// Covers a direct climb, a climb hidden behind a subfolder ("a/../.." ends one level above the
    /// start) and an absolute path.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("a/../../escape.txt")]
    [InlineData("/etc/passwd")]
    public void A_text_file_name_may_not_leave_the_folder(string name)
    {
        using var home = new TempDataHome();
        // Opened for writing, since that mode could create a file; the check below confirms that
        // the refusal came before anything was created.
        Assert.Throws<ArgumentException>(() => VFile.OpenText(name, false));
        Assert.False(File.Exists(Path.Combine(home.Root, "escape.txt")));
    }

    [Fact]
    public void Dispose_closes_once()
    {
        using var home = new TempDataHome();
        var f = VFile.OpenBinary(home.File("d.bin"), false)!;
        // Kept in a local because f.Stream is null after Dispose, and the closed state could not
        // be checked through it.
        var stream = f.Stream!;
        f.Dispose();
        f.Dispose();
        Assert.False(stream.CanWrite);
        Assert.Null(f.Stream);
    }

    [Fact]
    public void Asynchronous_operations_do_the_work_and_come_back_on_the_main_thread()
    {
        using var home = new TempDataHome();
        using var app = new TestApp();
        app.EnterMainThread();
        var path = home.File("async.txt");
        int? resumedOn = null;
        async Task Run()
        {
            await VFile.WriteAllTextAsync(path, "안녕");
            await VFile.WriteAllBytesAsync(path + ".bin", [1, 2]);
            var text = await VFile.ReadAllTextAsync(path);
            var bytes = await VFile.ReadAllBytesAsync(path + ".bin");
            Assert.Equal("안녕", text);
            Assert.Equal(new byte[] { 1, 2 }, bytes);
            using var w = VFile.OpenText("lines.txt", false)!;
            await w.WriteLineAsync("one");
            resumedOn = Environment.CurrentManagedThreadId;
        }
        var task = Run();
        app.StepUntilDone(task);
        // Assertions inside Run fail within the task, so without this check a mismatch in the text
        // or bytes could go unnoticed.
        Assert.Null(task.Exception);
        Assert.Equal(VEngineContextUtil.EngineThreadId, resumedOn);
    }

    [Fact]
    public void Binary_datas_go_through_a_fresh_formatter_and_a_missing_file_answers_false()
    {
        using var home = new TempDataHome();
        var path = home.File("graph.bin");
        Assert.False(VFile.ReadAllBinaryDatas(path, (_, _) => Assert.Fail("no file, no call")));
        VFile.WriteAllBinaryDatas(path, (f, s) => f.Serialize(s, new GraphLeaf { Label = "leaf" }));
        GraphLeaf? back = null;
        // The callback receives the formatter and the open stream, and the result leaves through
        // the captured variable; true says only that the file was there.
        Assert.True(VFile.ReadAllBinaryDatas(path, (f, s) => back = f.Deserialize<GraphLeaf>(s)));
        Assert.Equal("leaf", back!.Label);
        // Unlike the binary form, ReadAllText throws for a missing file.
        Assert.Throws<FileNotFoundException>(() => VFile.ReadAllText(home.File("none.txt")));
    }

    [Fact]
    public void App_folders_follow_the_data_home_and_are_made_on_first_use()
    {
        using var home = new TempDataHome();
        Assert.Equal(Path.Combine(home.Root, "Nestling"), AppFolders.PersistentDataPath);
        Assert.Equal(Path.Combine(home.Root, "Nestling", "Data"), AppFolders.DataPath);
        Assert.True(Directory.Exists(AppFolders.DataPath));
        // A relative data home is ignored in favour of ~/.local/share (here a home of the test's own).
        var oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            // HOME belongs to the whole process, so it is put back in the finally block. Meanwhile
            // it points into the temporary home, which keeps the fallback folder out of the user's
            // real one.
            Environment.SetEnvironmentVariable("HOME", home.File("home"));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.Equal(Path.Combine(home.Root, "home", ".local", "share", "Nestling"), AppFolders.PersistentDataPath);
        }
        finally { Environment.SetEnvironmentVariable("HOME", oldHome); }
    }
}
