/*
 * Checks how VLogger turns a format and its arguments into a line of the engine's log, and how
 * VLogOutput copies such lines to a console writer and a file. LogCapture listens to the log
 * directly for the formatting tests; the output tests use a StringWriter as console and a
 * temporary folder. The log is static, so a capture or output hears every line logged until it is
 * disposed, which is why they sit in using statements. Outputs must also close before the finally
 * block deletes their folder.
 */
using System.Globalization;
using Nestling.Engine;

namespace Vexa.Tests.core;

[Collection("framework")]
public sealed class VLoggerTests
{
    /// <summary>
    /// Each row gives a format, its arguments and the expected text. In "{{{0}}}" the doubled
    /// braces stand for literal ones around the placeholder, so 7 becomes {7}; 0.25 with one
    /// decimal rounds up to 0.3.
    /// </summary>
    public static TheoryData<string, object?[], string> Formats => new()
    {
        { "left {0} right", ["middle"], "left middle right" },
        { "{1}-{0}", [1, 2], "2-1" },
        { "ratio {0:0.0}", [0.25], "ratio 0.3" },
        { "no placeholders", [], "no placeholders" },
        { "braces {{{0}}}", [7], "braces {7}" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Write_formats_an_information_line(string format, object?[] args, string expected)
    {
        using var log = new LogCapture();
        // The array is passed as the params array itself, so its elements fill the placeholders
        // one by one.
        VLogger.Write(format, args);
        // Compares the whole list, so an extra line would fail as well as a wrong one.
        Assert.Equal([(LogLevel.Info, expected)], log.Lines);
    }

    [Fact]
    public void Formatting_ignores_the_current_culture()
    {
        var before = CultureInfo.CurrentCulture;
        // German formatting would write "1,5", so the expected "1.5" appears only if VLogger
        // ignores the thread's culture. The old culture is put back in the finally block because
        // later tests may run on the same thread.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var log = new LogCapture();
            VLogger.Write("{0:0.0}", 1.5);
            Assert.Equal("1.5", log.Lines.Single().Text);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Levels_and_flags_choose_the_line()
    {
        using var log = new LogCapture();
        VLogger.WriteWarning("w{0}", 1);
        VLogger.WriteError("e{0}", 2);
        VLogger.WriteFormat("f{0}", 3);
        // With a leading false nothing may be logged, and with true the call acts like the plain
        // one; so the eight calls leave five lines, in call order.
        VLogger.WriteError(false, "not written");
        VLogger.WriteWarning(false, "not written");
        VLogger.Write(false, "not written");
        VLogger.Write(true, "t{0}", 4);
        VLogger.WriteError(true, "te");
        Assert.Equal(
            [(LogLevel.Warning, "w1"), (LogLevel.Error, "e2"), (LogLevel.Info, "f3"), (LogLevel.Info, "t4"), (LogLevel.Error, "te")],
            log.Lines);
    }

    [Theory]
    [InlineData(eLogColor.RED, "<color=red>a 5 b</color>")]
    [InlineData(eLogColor.BLACK, "<color=black>a 5 b</color>")]
    [InlineData(eLogColor.CLEAR, "<color=clear>a 5 b</color>")]
    [InlineData(eLogColor.CYAN, "<color=cyan>a 5 b</color>")]
    [InlineData(eLogColor.WHITE, "a 5 b")]
    public void ColorWrite_wraps_the_formatted_text(eLogColor colour, string expected)
    {
        using var log = new LogCapture();
        // The placeholder is filled inside the colour tag, and WHITE gets no tag at all.
        VLogger.ColorWrite(colour, "a {0} b", 5);
        Assert.Equal([(LogLevel.Info, expected)], log.Lines);
    }

    [Theory]
    [InlineData("unmatched {0")]
    [InlineData("beyond {1}")]
    [InlineData("stray } brace")]
    public void A_malformed_format_raises_and_writes_nothing(string format)
    {
        using var log = new LogCapture();
        // Only one argument is given, so {1} has nothing to refer to; the other two formats have
        // unbalanced braces.
        var e = Assert.Throws<FormatException>(() => VLogger.WriteError(format, "only"));
        // The message must quote the format, so that the faulty call can be found from the
        // exception.
        Assert.Contains(format, e.Message);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Output_copies_lines_to_console_and_a_new_file_and_keeps_the_newest_files()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vexa-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The names carry their time in sortable form. With keepFiles at 3 and the new file
            // counted, the two newest of these four stay and those of the 1st and 2nd go.
            string[] old = ["nestling-20200101-000000-000-1.log", "nestling-20200102-000000-000-1.log",
                "nestling-20200103-000000-000-1.log", "nestling-20200104-000000-000-1.log"];
            foreach (var name in old) File.WriteAllText(Path.Combine(folder, name), "old");
            // Does not have a log file's name, so pruning must neither count nor delete it.
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a log");

            var console = new StringWriter();
            string path;
            // The block closes the output before its file is read and before the next line is
            // logged, which must therefore reach neither file nor console.
            using (var output = new VLogOutput(folder, keepFiles: 3, console))
            {
                path = output.FilePath!;
                VLogger.ColorWrite(eLogColor.BLUE, "table {0} loaded", "Stage");
                VLogger.WriteError("broken {0}", 9);
            }
            VLogger.Write("after dispose");

            // Ordinal order makes the listing predictable: the old logs by date, then the new one,
            // then notes.txt, as "ne" sorts before "no".
            var remaining = Directory.GetFiles(folder).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(["nestling-20200103-000000-000-1.log", "nestling-20200104-000000-000-1.log", Path.GetFileName(path), "notes.txt"],
                remaining);
            var fileLines = File.ReadAllLines(path);
            Assert.Equal(2, fileLines.Length);
            // File lines have more text before the level, so only their ends are compared; console
            // lines begin with the level and are compared whole.
            Assert.EndsWith("[Info] <color=blue>table Stage loaded</color>", fileLines[0]);
            Assert.EndsWith("[Error] broken 9", fileLines[1]);
            Assert.Equal($"[Error] broken 9{Environment.NewLine}", console.ToString()); // the console shows warnings and errors
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Output_without_a_usable_folder_still_writes_the_console()
    {
        var blocker = Path.GetTempFileName(); // a file where the folder should be
        try
        {
            var console = new StringWriter();
            // No folder can be created beneath a file, so opening the log fails. The level is
            // lowered to Info because the line written below is informational.
            using (var output = new VLogOutput(Path.Combine(blocker, "logs"), console: console, consoleLevel: LogLevel.Info))
            {
                Assert.Null(output.FilePath);
                VLogger.Write("still here");
            }
            // The failure must not throw from the constructor; it is reported on the console, and
            // lines still go there.
            Assert.Contains("no log file", console.ToString());
            Assert.EndsWith($"[Info] still here{Environment.NewLine}", console.ToString());
        }
        finally { File.Delete(blocker); }
    }

    /// <summary>
    /// Makes a uniquely named folder, so pruning sees only the files of one test. The caller
    /// deletes it.
    /// </summary>
    private static string TempFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vexa-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    // read beside a writer that still has the file open
    private static string ReadShared(string path)
    {
        // The sharing flags must allow the write access that the open writer already holds, or
        // opening the file can fail.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void Logging_alone_starts_no_output_and_so_writes_no_file()
    {
        VLogger.WriteWarning("a test logs");
        // Default stays null as long as nothing has started an output; logging by itself must not
        // create one.
        Assert.Null(VLogOutput.Default);
    }

    [Theory]
    [InlineData(LogLevel.Warning, "[Warning] slow\n[Error] broken\n")]
    [InlineData(LogLevel.Info, "[Info] contact\n[Warning] slow\n[Error] broken\n")]
    public void The_console_shows_from_its_level_up_and_the_file_keeps_every_line(LogLevel consoleLevel, string expected)
    {
        var folder = TempFolder();
        try
        {
            var console = new StringWriter();
            string path;
            using (var output = new VLogOutput(folder, console: console, consoleLevel: consoleLevel))
            {
                path = output.FilePath!;
                VLogger.Write("contact");
                VLogger.WriteWarning("slow");
                VLogger.WriteError("broken");
            }
            // The expected text is written with \n and adapted to the platform's line ending.
            Assert.Equal(expected.Replace("\n", Environment.NewLine), console.ToString());
            // The file has three lines in both cases, because consoleLevel filters the console
            // alone.
            Assert.Equal(3, File.ReadAllLines(path).Length);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Pruning_never_deletes_a_file_that_a_running_output_still_writes()
    {
        var folder = TempFolder();
        try
        {
            using var running = new VLogOutput(folder, console: TextWriter.Null);
            // Remembered so that the later checks can find the file of the first output, which
            // stays open until the test ends.
            var held = running.FilePath!;
            // Names dated 2099 sort after the running output's file, making it the oldest by name
            // and so the first candidate for deletion.
            for (int day = 1; day <= 6; day++)
                File.WriteAllText(Path.Combine(folder, $"nestling-2099010{day}-000000-000-1.log"), "old");
            // a later start keeps two files: its own, and the one still being written, newest or not
            using (var next = new VLogOutput(folder, keepFiles: 2, console: TextWriter.Null))
            {
                var left = Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToArray();
                // Of the eight files only two remain: all six dated 2099 are deleted although they
                // look newer, because the held file takes the second place.
                Assert.Equal(new[] { held, next.FilePath! }.Order(StringComparer.Ordinal), left);
            }
            VLogger.WriteError("still written");
            // The first output is still open, so its file is read through ReadShared.
            Assert.Contains("still written", ReadShared(held));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_log_file_stops_growing_at_its_size_cap_and_says_so_while_the_console_goes_on()
    {
        var folder = TempFolder();
        try
        {
            var console = new StringWriter();
            string path;
            using (var output = new VLogOutput(folder, console: console, maxFileBytes: 2048))
            {
                path = output.FilePath!;
                // Each message has at least 49 characters, so 200 of them come to more than 9,800
                // bytes, far beyond the cap of 2,048.
                for (int i = 0; i < 200; i++) VLogger.Write("egg touched block {0} at a speed worth writing down", i);
                VLogger.WriteError("late error");
            }
            var text = File.ReadAllText(path);
            // The file must reach the cap, and may pass it by up to 400 bytes to leave room for
            // the line that crosses it and the closing notice.
            Assert.InRange(new FileInfo(path).Length, 2048, 2048 + 400);
            Assert.Contains("size cap", File.ReadAllLines(path)[^1]);
            Assert.DoesNotContain("late error", text);
            // The error logged after the cap is missing from the file, yet the console still gets
            // it.
            Assert.Contains("late error", console.ToString());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Lines_logged_before_the_output_started_reach_its_file()
    {
        var folder = TempFolder();
        try
        {
            // Empties the backlog, where the log keeps lines that nobody was listening for, so the
            // new output receives only the line logged next.
            EngineLog.TakeBacklog(); // whatever earlier tests left unheard
            EngineLog.Warning("said before anyone listened");
            using var output = new VLogOutput(folder, console: TextWriter.Null);
            Assert.Contains("[Warning] said before anyone listened", ReadShared(output.FilePath!));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_given_first_line_heads_the_file_before_earlier_lines_and_stays_off_the_console()
    {
        var folder = TempFolder();
        try
        {
            EngineLog.TakeBacklog();
            EngineLog.Warning("said before anyone listened");
            var console = new StringWriter();
            // The backlog is taken up when the output is created, so the given first line has to
            // be written before it.
            using var output = new VLogOutput(folder, console: console, firstLine: "Nestling 1.2.3 (commit abc, built today)");
            EngineLog.Info("after");
            // Drops the empty piece after the final line break; the output is still open, hence
            // ReadShared.
            var lines = ReadShared(output.FilePath!).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.EndsWith("[Info] Nestling 1.2.3 (commit abc, built today)", lines[0]);
            // The earlier warning comes directly after the heading, ahead of the line logged once
            // the output was running.
            Assert.Contains("said before anyone listened", lines[1]);
            Assert.DoesNotContain("Nestling 1.2.3", console.ToString());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
