/*
 * Tests how spreadsheet rows become typed records and how a set of such tables is saved, loaded
 * and made the running one. WriteWorkbook produces a real file with a separate library, LoadExcel
 * or LoadExcelAsync turns it into a workbook, and LoadExcelSheet then yields records whose cells
 * were converted by the parse rules tested here on their own. The running set is the static
 * VDataInfoManager.Instance, so the constructor clears it and Dispose puts the earlier one back
 * around each test. Failures to read a workbook show as null plus a log line, which is why many
 * tests hold a LogCapture open.
 */
using System.Numerics;
using MiniExcelLibs;

namespace Vexa.Tests.data;

/// <summary>
/// The tests change static state, VDataInfoManager.Instance and VExcelReader.MaxRows, so they must
/// not run beside others that use it. xUnit runs the tests of one collection in turn.
/// </summary>
[Collection("framework")]
public sealed class VDataInfoTests : IDisposable
{
    private readonly TempDataHome _home = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this catches the earlier instance
    /// before the constructor sets it to null.
    /// </summary>
    private readonly VDataInfoManager? _instanceBefore = VDataInfoManager.Instance;

    /// <summary>
    /// xUnit creates a new object for each test, so each one starts with no running set.
    /// </summary>
    public VDataInfoTests() => VDataInfoManager.Instance = null;

    public void Dispose()
    {
        VDataInfoManager.Instance = _instanceBefore;
        _home.Dispose();
    }

    /// <summary>
    /// The keys C0, C1 and so on only give the cells their order. They do not reach the file,
    /// because the workbook is saved without printed headers.
    /// </summary>
    private static Dictionary<string, object> Row(params object[] cells)
    {
        var row = new Dictionary<string, object>();
        for (int i = 0; i < cells.Length; i++) row["C" + i] = cells[i];
        return row;
    }

    /// <summary>Two sheets written by an independent spreadsheet writer: one with two header rows, one without.</summary>
    private string WriteWorkbook(string name = "tables.xlsx")
    {
        var path = _home.File(name);
        // The third and later rows each carry their own cases: a good record, one with wrong or
        // missing values, one with a bad vector, then an id of 0 that ends the sheet. The row with
        // id 9 must never appear, though it looks valid.
        var stage = new List<Dictionary<string, object>>
        {
            Row("id", "name", "weight", "kind", "numbers", "list", "position", "counts", "locked", "allowed"),
            Row("번호", "이름", "무게", "종류", "수", "목록", "위치", "개수", "잠김", "허용"),
            Row(1, "둥지", 1.5, "Block", "1,x,3", "1,x,3", "\"1, 2, 3\"", "a,1#b,2#c", "TRUE", "Block Egg"),
            Row(2, "알", "heavy", "Nothing", "", "", "1,2", "a,1#a,2", "no", "Machine"),
            Row(3, "bad vector", 2, "Egg", "4#5 6", "7", "1,q,3", "k,x", "false", "Block"),
            Row(0, "ends the sheet", 0, "Block", "", "", "", "", "", ""),
            Row(9, "after the end", 0, "Block", "", "", "", "", "", ""),
        };
        // The first number is beyond the int range, so the column has to be read as a long.
        var plain = new List<Dictionary<string, object>>
        {
            Row(5000000000L, "first", "Block,Nope,Egg", "a b,c", 0.125),
            Row(-1, "second", "", "", "x"),
        };
        // With printHeader left on, the keys C0, C1 and so on would become an extra first row and
        // shift the row numbers the tests expect.
        MiniExcel.SaveAs(path, new Dictionary<string, object> { ["Stage"] = stage, ["Plain"] = plain }, printHeader: false);
        return path;
    }

    [Fact]
    public void A_sheet_fills_records_by_column_skips_ignored_rows_and_ends_at_an_invalid_row()
    {
        using var log = new LogCapture();
        var book = VDataInfoManager.LoadExcel(WriteWorkbook())
                   ?? throw new Xunit.Sdk.XunitException("the workbook did not load");
        // Records are made while the result is enumerated. ToList forces the whole sheet to be
        // read, so the log checks at the end of the test see all its lines.
        var rows = VDataInfoManager.LoadExcelSheet<StageRow>(book, "Stage").ToList();
        Assert.Equal(new[] { 1, 2, 3 }, rows.Select(r => r.Id));

        var first = rows[0];
        Assert.Equal(("둥지", 1.5f, eUnitKind.Block), (first.Name, first.Weight, first.Kind));
        Assert.Equal(new[] { 1, 0, 3 }, first.Numbers);             // lenient array: a bad piece is 0
        Assert.Equal(new List<int> { 1, 3 }, first.NumberList);     // lenient list: a bad piece is left out
        Assert.Equal(new Vector3(1, 2, 3), first.Position);
        // The cell is "a,1#b,2#c": '#' parts the entries and ',' parts key from value. The lone
        // "c" has no value and is left out without an error.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, first.Counts);
        Assert.True(first.Locked);                                  // a non-public field with a column
        Assert.Equal(eUnitKind.Block | eUnitKind.Egg, first.Allowed);
        Assert.Equal("kept", first.NotInTheSheet);

        var second = rows[1];
        Assert.Equal(0f, second.Weight);                            // "heavy" is no number
        Assert.Equal(eUnitKind.None, second.Kind);                  // an undefined name leaves the default
        Assert.Empty(second.Numbers);
        Assert.Null(second.NumberList);
        Assert.Equal(Vector3.Zero, second.Position);                // two parts: the zero vector
        Assert.Null(second.Counts);                                 // a repeated key is an error of the data
        Assert.False(second.Locked);

        var third = rows[2];
        Assert.Equal(Vector3.Zero, third.Position);                 // strict: the bad vector keeps the default
        Assert.Equal(new[] { 4, 5, 6 }, third.Numbers);             // '#', ',' and ' ' all separate
        Assert.Equal(eUnitKind.Block, third.Allowed);

        // Each failed cell is logged with its sheet, row and column.
        Assert.Contains(log.Lines, l => l.Text.Contains("[Exception]Load [Stage]") && l.Text.Contains("row 4, column 6"));
        // Rows and columns count from 0 and the header rows are included. The record with id 2 is
        // the fourth row of the sheet, so row 3, and its counts are in the eighth cell, so column
        // 7.
        Assert.Contains(log.Lines, l => l.Text.Contains("[Exception]Load [Stage]") && l.Text.Contains("row 3, column 7"));
        // Only the three records made are counted, not the headers or the rows from the invalid
        // one on.
        Assert.Contains(log.Lines, l => l.Text.Contains("[Excel]Load [Stage]-3Rows"));
    }

    /// <summary>A record whose own conversion throws a kind of error the loader does not name.</summary>
    public sealed class PickyRow : VDataInfo
    {
        /// <summary>
        /// The number in the attribute is the column, counted from 0.
        /// </summary>
        [VDataColumn(0)] public long Big;
        [VDataColumn(1)] public string Text = "";

        /// <summary>
        /// Only the text "second" fails. The other cells go to the base conversion, so the test can
        /// tell the lost field from the ones that must survive.
        /// </summary>
        public override object? AutoConvert(Type type, string input)
            => input == "second" ? throw new InvalidOperationException("second is not allowed") : base.AutoConvert(type, input);
    }

    [Fact]
    public void A_conversion_that_throws_any_error_costs_only_its_field()
    {
        using var log = new LogCapture();
        var book = VDataInfoManager.LoadExcel(WriteWorkbook())!;
        var rows = VDataInfoManager.LoadExcelSheet<PickyRow>(book, "Plain").ToList();
        // The second record is still returned: Text keeps its initial empty string, while Big was
        // converted to -1.
        Assert.Equal(new[] { ("first", 5000000000L), ("", -1L) }, rows.Select(r => (r.Text, r.Big)));
        Assert.Contains(log.Lines, l => l.Text.Contains("[Exception]Load [Plain]-second is not allowed") && l.Text.Contains("row 1, column 1"));
        Assert.Contains(log.Lines, l => l.Text.Contains("[Excel]Load [Plain]-2Rows"));
    }

    /// <summary>
    /// A valid workbook whose first sheet is replaced by one cell of <paramref name="cellChars"/> letters:
    /// packed, a few hundred kilobytes at most.
    /// </summary>
    private string WriteOneCellWorkbook(string name, long cellChars)
    {
        // Starts from a complete workbook, so that the parts beside the first sheet stay valid and
        // only the size can be the reason for a refusal.
        var source = WriteWorkbook("source-" + name);
        var path = _home.File(name);
        // Both archives must be closed before the method goes on: closing the new one writes its
        // directory, and the source file is deleted afterwards.
        using (var from = System.IO.Compression.ZipFile.OpenRead(source))
        using (var to = new System.IO.Compression.ZipArchive(File.Create(path), System.IO.Compression.ZipArchiveMode.Create))
        {
            foreach (var entry in from.Entries)
            {
                var copy = to.CreateEntry(entry.FullName, System.IO.Compression.CompressionLevel.SmallestSize);
                // An archive being created allows one open entry at a time. This stream is
                // disposed at the end of each pass, also when continue is reached.
                using var output = copy.Open();
                if (entry.FullName != "xl/worksheets/sheet1.xml")
                {
                    using var input = entry.Open();
                    input.CopyTo(output);
                    continue;
                }
                using var w = new StreamWriter(output);
                // An inline string keeps the text in the sheet itself, so no shared string table
                // has to match it.
                w.Write("<?xml version=\"1.0\" encoding=\"utf-8\"?><worksheet xmlns=\"http://schemas.openxmlformats.org/spreadsheetml/2006/main\"><sheetData><row r=\"1\"><c r=\"A1\" t=\"inlineStr\"><is><t>");
                var chunk = new string('A', 1 << 16);
                // Written in chunks so that the big sheet is never held in memory whole. 160 MiB
                // takes 2560 chunks of 65536 characters, while 40000 characters take one shortened
                // write.
                for (long left = cellChars; left > 0; left -= chunk.Length) w.Write(chunk.AsSpan(0, (int)Math.Min(chunk.Length, left)));
                w.Write("</t></is></c></row></sheetData></worksheet>");
            }
        }
        File.Delete(source);
        return path;
    }

    /// <summary>
    /// The rows reach two different limits: the first by the unpacked size of the file, the second
    /// by the length of a single cell in a workbook that is small overall.
    /// </summary>
    [Theory]
    [InlineData(160L * 1024 * 1024, "unpacks to more than")]
    [InlineData(40_000L, "a cell of 40000 characters")]
    public async Task A_workbook_past_the_unpacked_caps_is_refused_naming_the_file(long cellChars, string reason)
    {
        var path = WriteOneCellWorkbook("big.xlsx", cellChars);
        // Makes sure the file on disk is small, so the refusal can only come from what it unpacks
        // to.
        Assert.True(new FileInfo(path).Length < 1024 * 1024, $"the workbook packs to {new FileInfo(path).Length} bytes");
        using var log = new LogCapture();
        Assert.Null(VDataInfoManager.LoadExcel(path));
        Assert.Null(await VDataInfoManager.LoadExcelAsync(path));
        var refused = log.Lines.Where(l => l.Text.Contains(path) && l.Text.Contains(reason)).ToList();
        // One line from the blocking load and one from the awaited load. The failure message lists
        // the whole log to show what was said instead.
        Assert.True(refused.Count == 2, "expected both loads to say why, naming the file: " + string.Join(" | ", log.Lines.Select(l => l.Text)));
    }

    [Fact]
    public void Without_a_table_description_every_row_is_data()
    {
        var book = VDataInfoManager.LoadExcel(WriteWorkbook())!;
        var rows = VDataInfoManager.LoadExcelSheet<PlainRow>(book, "Plain").ToList();
        Assert.Equal(2, rows.Count);
        Assert.Equal((5000000000L, "first", 0.125), (rows[0].Big, rows[0].Text, rows[0].Precise));
        // The cell is "Block,Nope,Egg", and the undefined name is left out of the list.
        Assert.Equal(new List<eUnitKind> { eUnitKind.Block, eUnitKind.Egg }, rows[0].Kinds);
        Assert.Equal(new[] { "a", "b", "c" }, rows[0].Words);
        // An id of -1 does not end this sheet, unlike the 0 in Stage, and the "x" in the last
        // column reads as 0.
        Assert.Equal((-1L, 0.0), (rows[1].Big, rows[1].Precise));
        // An empty cell gives no list at all, so code using such a field has to expect null.
        Assert.Null(rows[1].Kinds);
        // An unknown sheet name gives an empty sequence, not null or an exception.
        Assert.Empty(VDataInfoManager.LoadExcelSheet<PlainRow>(book, "Missing"));
    }

    [Fact]
    public void Records_are_made_only_as_the_caller_asks()
    {
        var book = VDataInfoManager.LoadExcel(WriteWorkbook())!;
        using var log = new LogCapture();
        // Take(1) stops asking after one record. The bad vector in row 4 would be logged if that
        // row were converted, so the lack of that line shows it was not.
        var firstOnly = VDataInfoManager.LoadExcelSheet<StageRow>(book, "Stage").Take(1).ToList();
        Assert.Single(firstOnly);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("row 4"));   // the third data row was never read
    }

    /// <summary>
    /// An empty text gives an empty array, but an empty piece between separators becomes a 0, so
    /// later values keep their positions.
    /// </summary>
    [Theory]
    [InlineData("1,x,3", new[] { 1, 0, 3 })]
    [InlineData("", new int[0])]
    [InlineData("7", new[] { 7 })]
    [InlineData("1##2", new[] { 1, 0, 2 })]      // an empty piece counts
    public void ParseIntArray_is_lenient(string text, int[] expected) => Assert.Equal(expected, VDataInfo.ParseIntArray(text));

    [Fact]
    public void The_parse_rules()
    {
        // A list drops bad pieces where the array form puts 0, so positions in a list need not
        // match those in the cell. An empty text gives null.
        Assert.Equal(new List<int> { 1, 3 }, VDataInfo.ParseIntList(typeof(List<int>), "1,x,3"));
        Assert.Null(VDataInfo.ParseIntList(typeof(List<int>), ""));
        Assert.Equal(new List<string> { "a", "b" }, VDataInfo.ParseStringList(typeof(List<string>), "a,,b"));
        Assert.Equal(new Vector3(1, 2, 3), VDataInfo.ParseVector3("\"1, 2, 3\""));
        // A wrong number of parts gives the zero vector, while three parts with one that is no
        // number throw. The two failures are told apart on purpose in the checks, and callers must
        // be ready for the exception.
        Assert.Equal(Vector3.Zero, VDataInfo.ParseVector3("\"1, 2\""));
        Assert.Throws<FormatException>(() => VDataInfo.ParseVector3("1,x,3"));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, VDataInfo.ParseDictionary<string, int>("a,1#b,2#c"));
        Assert.Equal(2, VDataInfo.ParseDictionary<string, int>("a,1#a,2")["a"]);     // the typed form keeps the last
        var untyped = new Dictionary<string, int>();
        // The form that fills a given dictionary throws on a repeated key, where the typed form
        // lets the last value win. A sheet load shows the strict behaviour as a null field.
        Assert.Throws<ArgumentException>(() => VDataInfo.ParseDictionary("a,1#a,2", untyped, typeof(string), typeof(int)));
        Assert.Throws<FormatException>(() => VDataInfo.ParseDictionary<string, int>("a,x"));
        Assert.Equal(eUnitKind.Block | eUnitKind.Egg, VDataInfo.ParseEnumMask<eUnitKind>("Block Egg"));
        // An undefined name adds nothing to the mask, and both a space and a comma part the names.
        Assert.Equal(eUnitKind.Block | eUnitKind.Egg, VDataInfo.ParseEnumMask(typeof(eUnitKind), "Block,Egg,Nope"));
        // The two flags add up to 5 when the mask is read as a number.
        Assert.Equal(5, (int)VDataInfo.ParseEnumMask(typeof(eUnitKind), "Block Egg"));
        Assert.Null(VDataInfo.ParseEnum(typeof(eUnitKind), "block"));
        Assert.Null(VDataInfo.ParseEnum<eUnitKind>("Nope"));
        // The generic form can mark an undefined name with null. The form that takes a Type
        // returns an array of the enum itself, so the same piece becomes None.
        Assert.Equal(new eUnitKind?[] { eUnitKind.Egg, null }, VDataInfo.ParseEnumArray<eUnitKind>("Egg,Nope"));
        Assert.Equal(new[] { eUnitKind.Egg, eUnitKind.None }, (eUnitKind[])VDataInfo.ParseEnumArray(typeof(eUnitKind), "Egg,Nope"));
        // Only the word "true" counts as true, so "1" is false.
        Assert.Equal(new[] { true, false, false }, VDataInfo.ParseBoolArray("true,1,False"));
        // The single-value parsers do not throw: text that does not fit gives 0 or false, and
        // "1.5" does not fit a long.
        Assert.Equal((0, 0L, 0f, 0.0, false), (VDataInfo.ParseInt("x"), VDataInfo.ParseLong("1.5"), VDataInfo.ParseFloat(""), VDataInfo.ParseDouble("e"), VDataInfo.ParseBool("yes")));
        Assert.Empty(VDataInfo.SplitSeparator(""));
        // A type with no known conversion gives null, whatever the text.
        Assert.Null(new StageRow().AutoConvert(typeof(Uri), "http://x"));
    }

    [Fact]
    public void The_table_set_round_trips_as_an_object_graph_and_a_loaded_copy_never_takes_over()
    {
        var source = new StageTables();
        source.ImportExcelDatas(VDataInfoManager.LoadExcel(WriteWorkbook())!);
        var file = _home.File("tables.bin");
        source.WriteAllBinaryDataInfos(file);

        var running = new StageTables();
        VDataInfoManager.Instance = running;
        var loader = new StageTables();
        Assert.Same(running, VDataInfoManager.Instance);      // making a set does not make it the running one
        // The call is made on one set while another is running: the data must end up in the
        // running set, and loader is only the means of reading it.
        Assert.True(loader.ReadAllBinaryDataInfos(file));
        Assert.Same(running, VDataInfoManager.Instance);
        // One clone and one load for one read: the running set takes a copy of the data and builds
        // its lookups once.
        Assert.Equal(1, running.Clones);
        Assert.Equal(1, running.Loads);                        // the set holding the data builds its lookups
        Assert.Equal("둥지", running.Names[1]);
        var back = running.Stages[0];
        Assert.Equal((1, "둥지", new Vector3(1, 2, 3), eUnitKind.Block | eUnitKind.Egg), (back.Id, back.Name, back.Position, back.Allowed));
        // Locked is not public, so this shows that the saved graph carries such fields as well.
        Assert.True(back.Locked);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, back.Counts);
        Assert.Equal(2, running.Plain.Count);

        // With none running, the loaded set becomes the running one; bytes work like the file.
        VDataInfoManager.Instance = null;
        // This overload takes the bytes themselves, and its loaded set is adopted because no set
        // is running.
        Assert.True(new StageTables().ReadAllBinaryDataInfos(File.ReadAllBytes(file)));
        var adopted = Assert.IsType<StageTables>(VDataInfoManager.Instance);
        Assert.Equal(1, adopted.Loads);
        Assert.Equal(3, adopted.Stages.Count);
        // A missing file gives false, while a file that exists but holds no readable graph throws.
        Assert.False(new StageTables().ReadAllBinaryDataInfos(_home.File("missing.bin")));
        File.WriteAllBytes(_home.File("junk.bin"), [0, 1, 2, 3, 4]);
        Assert.Throws<VGraphException>(() => new StageTables().ReadAllBinaryDataInfos(_home.File("junk.bin")));
    }

    [Fact]
    public void The_table_set_round_trips_as_json()
    {
        var source = new StageTables();
        source.ImportExcelDatas(VDataInfoManager.LoadExcel(WriteWorkbook())!);
        var file = _home.File("tables.json");
        source.WriteAllJsonFile(file);
        var running = new StageTables();
        VDataInfoManager.Instance = running;
        // As with the binary form, the data goes into the running set and not into the object the
        // method was called on.
        new StageTables().ReadAllJsonText(File.ReadAllText(file));
        Assert.Equal(new[] { 1, 2, 3 }, running.Stages.Select(s => s.Id));
        Assert.Equal(new Vector3(1, 2, 3), running.Stages[0].Position);
        // The lookup by id answers too, so Names is filled after a JSON load and not just Stages.
        Assert.Equal("알", running.Names[2]);
    }

    [Fact]
    public void Clear_empties_the_public_lists_and_dictionaries()
    {
        var t = new StageTables();
        t.Stages.Add(new StageRow());
        t.Names[1] = "x";
        t.Clear();
        Assert.Empty(t.Stages);
        Assert.Empty(t.Names);
    }

    [Fact]
    public void Loading_awaits_off_the_main_thread_and_resumes_on_it()
    {
        using var app = new TestApp();
        // From here on this thread counts as the engine's main thread, which is what makes the
        // blocking load below refuse.
        app.EnterMainThread();
        var path = WriteWorkbook();
        using var log = new LogCapture();
        // The refusal comes as null with a log line, not as an exception, although the file itself
        // is readable.
        Assert.Null(VDataInfoManager.LoadExcel(path));        // blocking the main thread is refused
        Assert.Contains(log.Lines, l => l.Text.Contains("main thread"));

        int? resumedOn = null;
        VWorkbook? book = null;
        async Task Run()
        {
            book = await VDataInfoManager.LoadExcelAsync(path);
            resumedOn = Environment.CurrentManagedThreadId;
        }
        var task = Run();
        // The code after the await must run on this thread, so the test steps the app until the
        // task ends. Simply blocking on the task would hold up the thread it needs.
        app.StepUntilDone(task);
        Assert.Equal(VEngineContextUtil.EngineThreadId, resumedOn);
        Assert.Equal(new[] { "Stage", "Plain" }, book!.Sheets.Select(s => s.Name));
    }

    /// <summary>Serves one file's bytes at every address on a loopback port, or a 404 for "/missing".</summary>
    private sealed class LoopbackFile : IDisposable
    {
        private readonly System.Net.HttpListener _listener = new();
        private readonly Task _serve;

        public LoopbackFile(byte[] body)
        {
            // A random port may be taken, so starting is tried again with another one. After 20
            // failures the next exception is let through, so the loop cannot run for ever.
            for (int attempt = 0; ; attempt++)
            {
                Port = System.Random.Shared.Next(20000, 60000);
                // Drops the address of the failed attempt, or the listener would try to claim the
                // taken port again.
                _listener.Prefixes.Clear();
                _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
                try { _listener.Start(); break; }
                catch (System.Net.HttpListenerException) when (attempt < 20) { }
            }
            _serve = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    System.Net.HttpListenerContext ctx;
                    // Stopping the listener makes a pending wait throw. That is the normal end of
                    // the loop, so the exception is turned into a return.
                    try { ctx = await _listener.GetContextAsync(); }
                    catch (Exception e) when (e is System.Net.HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                    // An empty body stands for "not found" and selects the 404 below.
                    var data = ctx.Request.Url!.AbsolutePath == "/missing" ? [] : body;
                    ctx.Response.StatusCode = data.Length == 0 ? 404 : 200;
                    await ctx.Response.OutputStream.WriteAsync(data);
                    ctx.Response.Close();
                }
            });
        }

        public int Port { get; private set; }

        /// <summary>
        /// Stopping ends the serving task as well, because its wait for the next request then
        /// fails.
        /// </summary>
        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
        }
    }

    [Fact]
    public void A_workbook_comes_over_http_through_the_engines_web_requests()
    {
        using var server = new LoopbackFile(File.ReadAllBytes(WriteWorkbook()));
        var url = $"http://127.0.0.1:{server.Port}/tables.xlsx";

        // Blocking is fine on a worker thread.
        VWorkbook? fromWorker = null;
        // Runs before any thread has entered as main. A separate thread keeps the blocking load
        // away from the test's own thread, which becomes the main one further down.
        var worker = new Thread(() => fromWorker = VDataInfoManager.LoadExcel(url));
        worker.Start();
        worker.Join();
        Assert.Equal(3, VDataInfoManager.LoadExcelSheet<StageRow>(fromWorker!, "Stage").Count());

        using var app = new TestApp();
        app.EnterMainThread();
        VWorkbook? awaited = null, missing = null;
        int? resumedOn = null;
        async Task Run()
        {
            awaited = await VDataInfoManager.LoadExcelAsync(url);
            missing = await VDataInfoManager.LoadExcelAsync($"http://127.0.0.1:{server.Port}/missing?token=S3CRET");
            resumedOn = Environment.CurrentManagedThreadId;
        }
        // Opened after the worker's load, so the checks below see only the two awaited loads.
        using var log = new LogCapture();
        var task = Run();
        app.StepUntilDone(task);
        // A failure inside Run is stored in the task, and this check brings it to light before the
        // results are read.
        Assert.Null(task.Exception);
        Assert.Equal(2, awaited!.Sheets.Count);
        Assert.Null(missing);
        // The status and the path are logged so the cause can be found, but the query part must
        // stay out.
        Assert.Contains(log.Lines, l => l.Text.Contains("404") && l.Text.Contains("/missing"));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("S3CRET"));    // the query can hold a key
        Assert.Equal(VEngineContextUtil.EngineThreadId, resumedOn);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not a spreadsheet")]
    [InlineData("too many rows")]
    [InlineData("a web address")]
    [InlineData("another scheme")]
    public void A_workbook_that_cannot_be_read_gives_null_with_the_reason_logged(string what)
    {
        // For "missing" no case below applies: the file is never written, so the path alone is the
        // test.
        string path = _home.File("bad.xlsx");
        // The limit is static and outlives the test, so it is remembered here and put back in the
        // finally block even when the check fails.
        int maxRows = VExcelReader.MaxRows;
        switch (what)
        {
            case "not a spreadsheet": File.WriteAllText(path, "just text"); break;
            // The Stage sheet has seven rows, so a limit of 3 turns a good workbook into one that
            // is refused.
            case "too many rows": path = WriteWorkbook(); VExcelReader.MaxRows = 3; break;
            case "a web address": path = "http://127.0.0.1:9/tables.xlsx"; break;   // nothing listens there
            case "another scheme": path = "ftp://127.0.0.1/tables.xlsx"; break;
        }
        using var log = new LogCapture();
        try
        {
            Assert.Null(VDataInfoManager.LoadExcel(path));
        }
        finally { VExcelReader.MaxRows = maxRows; }
        Assert.Contains(log.Lines, l => l.Text.Contains("LoadExcel"));
    }

    [Fact]
    public async Task Toolbox_data_info_files()
    {
        using var log = new LogCapture();
        var t = new StageTables();
        // A workbook that is not there gives false and a log line, and the call does not throw.
        Assert.False(await VUtil.LoadExcelDataInfos("no-such.xlsx", _home.File("x.bin"), t));
        Assert.Contains(log.Lines, l => l.Text.Contains("[Error]File Not Found.no-such.xlsx"));

        t.Stages.Add(new StageRow { Id = 4, Name = "four" });
        VUtil.WriteAllBinaryDataInfos(_home.File("t.bin"), t);
        // Reads back through the toolbox what the toolbox wrote, with no running set, since the
        // constructor cleared it.
        Assert.Equal("four", VUtil.ReadAllBinaryDataInfos<StageTables>(_home.File("t.bin"))!.Stages[0].Name);
    }
}
