/*
 * Tests the general-purpose helpers of VUtil and the line-based SimpleDictionary: type lookup,
 * cloning, text parsing, hashing, folders, ini, XML and binary files, waits, routines and
 * processes. Each test calls the static helpers directly and checks the result, and where a helper
 * reports through the log, a LogCapture must be open before the call. Tests that touch the disk
 * open a TempDataHome first, which also becomes the root for names given without a folder. The
 * small private types at the top exist to give the reflection and copy helpers something to work
 * on.
 */
using System.Collections;
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Tests.core;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because tests
/// replace process-wide state such as Console.Out, which a test running alongside would see.
/// </summary>
[Collection("framework")]
public sealed class VUtilLibraryTests
{
    /// <summary>
    /// Two names are enough to show that lookup by name heeds case: "Green" is found, "green" is
    /// not.
    /// </summary>
    private enum eColour { Red, Green }

    private abstract class Shape { public int Sides; }
    private sealed class Square : Shape { }

    /// <summary>
    /// One property whose type can be constructed and one whose type is abstract, so
    /// CreatePropertyInstance can be seen both succeeding and giving null.
    /// </summary>
    private sealed class Holder
    {
        public List<int> Concrete { get; set; } = new();
        public Shape? Abstract { get; set; }
    }

    /// <summary>
    /// Mixes public fields with a private one reached through Secret, so reading Secret from a copy
    /// shows whether the value behind it was carried over. Numbers and Shared are references, which
    /// lets a test tell a shared object from a duplicated one.
    /// </summary>
    private sealed class Rec
    {
        public string? Name;
        private int _secret;
        public int[]? Numbers;
        public Square? Shared;
        public int Secret { get => _secret; set => _secret = value; }
    }

    // ---- types ----

    [Fact]
    public void Types_are_found_by_full_name_short_name_and_cached()
    {
        using var log = new LogCapture();
        // An empty name gives null and an error line instead of an exception.
        Assert.Null(VUtil.GetType(""));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("[ERROR] type_name is null."));
        Assert.Equal(typeof(VUtil), VUtil.GetType("Vexa.VUtil"));   // not in the core library: found by the assembly search
        Assert.Equal(typeof(VUtil), VUtil.GetGlobalType("Vexa.VUtil"));
        Assert.Equal(typeof(VUtil), VUtil.FindTypeByName("VUtil"));
        Assert.Equal(typeof(int), VUtil.NameToType("System.Int32"));
        // A name no assembly knows gives null, so callers have to check the result.
        Assert.Null(VUtil.GetGlobalType("No.Such.Type"));
        Assert.Equal(typeof(int), VUtil.GetCollectionType(typeof(int[])));
        Assert.Equal(typeof(string), VUtil.GetCollectionType(typeof(List<string>)));
        // A string can be enumerated as characters but does not count as a collection here. A
        // dictionary does, and its element type is the key and value pair.
        Assert.Null(VUtil.GetCollectionType(typeof(string)));
        Assert.Equal(typeof(KeyValuePair<int, bool>), VUtil.GetCollectionType(typeof(Dictionary<int, bool>)));
    }

    [Fact]
    public void Type_relations_and_enum_names()
    {
        Assert.True(VUtil.IsSubclassOf(new Square(), typeof(Shape)));
        Assert.False(VUtil.IsSubclassOf(new Rec(), typeof(Shape)));
        // By default a derived type counts as the same as its base, with the base given first.
        // Passing exactType narrows this to identical types, so Square no longer matches Shape.
        Assert.True(VUtil.IsSameType(typeof(Shape), typeof(Square)));
        Assert.True(VUtil.IsSameType<Shape>(new Square()));
        Assert.False(VUtil.IsSameType<Shape>(new Square(), exactType: true));
        Assert.Equal(eColour.Green, VUtil.ParseEnum(typeof(eColour), "Green"));
        Assert.Null(VUtil.ParseEnum(typeof(eColour), "green"));
        // This overload takes a fallback, so an unknown name gives that value where the overload
        // above gives null.
        Assert.Equal(eColour.Green, VUtil.ParseEnum("nope", eColour.Green));
        Assert.IsType<List<int>>(VUtil.CreatePropertyInstance(typeof(Holder), "Concrete"));
        // An abstract property type and a missing property both give null, so the result alone
        // does not tell the two cases apart.
        Assert.Null(VUtil.CreatePropertyInstance(typeof(Holder), "Abstract"));
        Assert.Null(VUtil.CreatePropertyInstance(typeof(Holder), "Missing"));
        // The name returned is not always the CLR one: a type in the Vexa namespace is reported
        // under Nestling.Engine, while VUtil keeps its own name. Text built from these names
        // depends on this mapping.
        Assert.Equal("Nestling.Engine.ComponentProbe", VUtil.TypeToString(typeof(Vexa.ComponentProbe)));
        Assert.Equal("Vexa.VUtil", VUtil.TypeToString(typeof(VUtil)));
    }

    [Fact]
    public void CloneProcedure_copies_containers_deeply_and_shares_record_fields()
    {
        // The list and its records are duplicated, but a record's fields are copied one level
        // deep. The clone therefore points at the same Square and the same Numbers array, and
        // changing the array's elements through one record shows in the other.
        var shared = new Square { Sides = 4 };
        var list = new List<Rec> { new() { Name = "a", Numbers = [1], Shared = shared, Secret = 9 } };
        var copy = VUtil.CloneProcedure(list)!;
        Assert.NotSame(list, copy);
        Assert.NotSame(list[0], copy[0]);
        Assert.Equal(("a", 9), (copy[0].Name, copy[0].Secret));
        Assert.Same(shared, copy[0].Shared);
        Assert.Same(list[0].Numbers, copy[0].Numbers);

        var map = new Dictionary<string, int[]> { ["k"] = [1, 2] };
        var mapCopy = VUtil.CloneProcedure(map)!;
        // Here the array is a dictionary value and not a record's field, so it is copied as a
        // container: equal contents, different object.
        Assert.NotSame(map["k"], mapCopy["k"]);
        Assert.Equal(map["k"], mapCopy["k"]);
        Assert.Throws<InvalidCastException>(() => VUtil.CloneProcedure<string>((object)new Rec() as string ?? throw new InvalidCastException()));
    }

    [Fact]
    public void DataCopy_fills_an_existing_object_and_keeps_its_own_values_for_empty_fields()
    {
        var target = new Rec { Name = "keep", Numbers = [7] };
        // A null field in the source leaves the target alone, so Name stays "keep", while Numbers
        // and Secret are taken over. DataCopy therefore cannot be used to reset a field to null.
        VUtil.DataCopy(target, new Rec { Name = null, Numbers = [1, 2], Secret = 5 });
        Assert.Equal("keep", target.Name);
        Assert.Equal(new[] { 1, 2 }, target.Numbers);
        Assert.Equal(5, target.Secret);

        var arr = new int[3];
        // The source is shorter than the target: two elements are copied and the third keeps its
        // earlier 0.
        VUtil.DataCopy(arr, new[] { 4, 5 });
        Assert.Equal(new[] { 4, 5, 0 }, arr);
        VUtil.DataCopy(new Square(), new Rec { Name = "x" });   // unrelated types: nothing happens
    }

    // ---- text ----

    [Theory]
    [InlineData("10 20 30", 2, 7, 20)]
    [InlineData("10 20", 5, 7, 7)]
    [InlineData("10 x 30", 2, 7, 0)]
    [InlineData("10  30", 3, 7, 30)]    // single-space split: the empty piece counts
    public void Sscanf_reads_one_piece(string text, int count, int start, int expected)
    {
        // The count is the 1-based number of the piece wanted: 2 in "10 20 30" gives 20. A piece
        // beyond the end leaves the variable at its starting 7, while a piece that is no number
        // sets it to 0. The call returns true in all four cases, so the return value does not
        // signal a bad piece.
        int v = start;
        Assert.True(VUtil.Sscanf(text, count, ref v));
        Assert.Equal(expected, v);
        // The long overload must follow the same rules, so it starts from the same value and
        // expects the same result.
        long l = start;
        VUtil.Sscanf(text, count, ref l);
        Assert.Equal(expected, l);
    }

    /// <summary>
    /// With fewer than three pieces the call fails and the vector keeps its earlier 9s. With three
    /// or more it succeeds, a piece that is no number becomes 0, and a fourth piece is ignored.
    /// </summary>
    [Theory]
    [InlineData("1,2", ',', false, 9, 9, 9)]
    [InlineData("1 a 3", ' ', true, 1, 0, 3)]
    [InlineData("1.5;2;-3;4", ';', true, 1.5f, 2, -3)]
    public void TryParse_needs_three_pieces(string text, char sp, bool ok, float x, float y, float z)
    {
        var v = new Vector3(9, 9, 9);
        Assert.Equal(ok, VUtil.TryParse(text, ref v, sp));
        Assert.Equal(new Vector3(x, y, z), v);
    }

    /// <summary>
    /// Each character adds its code minus 96, so 'a' is 1 and 'b' is 2, times 31 to the power of
    /// its position counted from 0.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 1)]
    [InlineData("ab", 63)]                 // 1 + 31 * 2
    [InlineData("abc", 2946)]              // 63 + 961 * 3
    public void StringHash_is_the_base_31_polynomial(string text, int expected) => Assert.Equal(expected, VUtil.StringHash(text));

    [Fact]
    public void StringHash_wraps_and_keeps_the_dividends_sign()
    {
        // Long enough to leave the int range: at the seventh 'z' the factor is 31^6 = 887503681,
        // and times 26 that is 23075095706. The Korean letters add character codes far above those
        // of a to z.
        var text = new string('z', 40) + "가나다";
        long h = 0, a = 1;
        foreach (char u in text)
        {
            // Works the hash out independently. Product and sum wrap to 32 bits before the
            // remainder is taken, and C# gives a remainder the sign of its dividend, so the hash
            // can be negative. Widening the arithmetic or forcing a positive result would change
            // the hash of long texts.
            h = unchecked((int)(h + (int)unchecked((int)a * (u - 96)))) % 1000000009;
            a = unchecked((int)a * 31) % 1000000009;
        }
        Assert.Equal((int)h, VUtil.StringHash(text));
    }

    /// <summary>
    /// The last row asks for 9 elements in an array of 5: all 5 are filled and nothing is thrown.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(3000, 2500)]
    [InlineData(3000, 3000)]
    [InlineData(5, 9)]
    public void Memset_fills_the_first_count_elements(int length, int count)
    {
        // Starting from -1 makes an element that was written by mistake stand out from an
        // untouched one.
        var a = Enumerable.Repeat(-1, length).ToArray();
        VUtil.Memset(a, 7, count);
        for (int i = 0; i < length; i++) Assert.Equal(i < count ? 7 : -1, a[i]);
    }

    [Fact]
    public void Log_lines_go_to_standard_output()
    {
        // Console.Out is shared by the process, so the finally block puts the old writer back even
        // when a call throws.
        var old = Console.Out;
        var sw = new StringWriter();
        Console.SetOut(sw);
        try
        {
            // The vector is written with one decimal and rounded: 1.24 becomes 1.2, -2 becomes
            // -2.0 and 3.06 becomes 3.1.
            VUtil.Log("at", new Vector3(1.24f, -2, 3.06f));
            VUtil.WriteLog("{0}+{1}", 1, 2);
        }
        finally { Console.SetOut(old); }
        Assert.Equal("at(1.2, -2.0, 3.1)" + Environment.NewLine + "1+2" + Environment.NewLine, sw.ToString());
    }

    // ---- files ----

    [Fact]
    public void Folders_copy_with_and_without_sub_folders()
    {
        using var home = new TempDataHome();
        var src = home.File("src");
        // One call has to create "sub" as well as "deeper", or writing b.txt below would fail.
        VUtil.CreateFolder(Path.Combine(src, "sub", "deeper"));
        File.WriteAllText(Path.Combine(src, "a.txt"), "a");
        File.WriteAllText(Path.Combine(src, "sub", "deeper", "b.txt"), "b");
        VUtil.DirectoryCopy(src, home.File("flat"), false);
        Assert.True(File.Exists(home.File("flat/a.txt")));
        // Without sub-folders the copy does not even leave an empty "sub" behind.
        Assert.False(VUtil.ExistsFolder(home.File("flat/sub")));
        VUtil.DirectoryCopy(src, home.File("deep"), true);
        Assert.Equal("b", File.ReadAllText(home.File("deep/sub/deeper/b.txt")));
        Assert.Throws<DirectoryNotFoundException>(() => VUtil.DirectoryCopy(home.File("none"), home.File("x"), true));
        VUtil.DeleteFolder(home.File("deep"), true);
        Assert.False(VUtil.ExistsFolder(home.File("deep")));
        // A documents path falls beneath the temporary home, in a Nestling folder, so a test that
        // uses such names needs a TempDataHome alive.
        Assert.Equal(Path.Combine(home.Root, "Nestling", "x.cfg"), VUtil.pathForDocumentsFile("x.cfg"));
    }

    [Fact]
    public void Ini_files_are_read_and_written_like_profile_strings()
    {
        using var home = new TempDataHome();
        var ini = home.File("game.ini");
        // The file does not exist yet, and reading from it gives the default.
        Assert.Equal("def", VUtil.ReadIniString("Sound", "Volume", "def", ini));
        VUtil.WriteIniString("Sound", "Volume", "80", ini);
        VUtil.WriteIniString("Video", "Width", "1920", ini);
        VUtil.WriteIniString("Sound", "Muted", "false", ini);
        VUtil.WriteIniString("sound", "VOLUME", "90", ini);     // names match without regard to case
        Assert.Equal("90", VUtil.ReadIniString("Sound", "Volume", "", ini));
        Assert.Equal("false", VUtil.ReadIniString("SOUND", "muted", "", ini));
        Assert.Equal("1920", VUtil.ReadIniString("Video", "Width", "", ini));
        // A null value removes the key, and a null key further down removes the whole section with
        // its header.
        VUtil.WriteIniString("Sound", "Muted", null, ini);
        Assert.Equal("gone", VUtil.ReadIniString("Sound", "Muted", "gone", ini));
        VUtil.WriteIniString("Video", null, null, ini);
        Assert.Equal("gone", VUtil.ReadIniString("Video", "Width", "gone", ini));
        // Writing keeps all 300 characters, but reading returns at most 255, so a long value does
        // not come back whole.
        VUtil.WriteIniString("Long", "Text", new string('x', 300), ini);
        Assert.Equal(255, VUtil.ReadIniString("Long", "Text", "", ini).Length);
        // The overwritten entry keeps its place and its first spelling, "Volume", although it was
        // last written as "VOLUME". No trace of [Video] or of the removed key is left.
        Assert.Equal(new[] { "[Sound]", "Volume=90", "[Long]", "Text=" + new string('x', 300) }, File.ReadAllLines(ini));
    }

    /// <summary>
    /// Public, unlike the helper types above, because the .NET XML serialiser handles only public
    /// types.
    /// </summary>
    public sealed class XmlRec
    {
        public string Name { get; set; } = "";
        public List<int> Values { get; set; } = new();
    }

    [Fact]
    public void Xml_and_binary_files_round_trip_and_a_document_type_is_refused()
    {
        using var home = new TempDataHome();
        VUtil.SerializeXML(home.File("r.xml"), new XmlRec { Name = "이름", Values = [1, 2] });
        var back = VUtil.DeserializeXML<XmlRec>(home.File("r.xml"))!;
        Assert.Equal("이름", back.Name);
        Assert.Equal(new List<int> { 1, 2 }, back.Values);
        File.WriteAllText(home.File("evil.xml"), "<?xml version=\"1.0\"?><!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><XmlRec><Name>&e;</Name></XmlRec>");
        // The document declares a type and an external entity. Loading must fail outright and not
        // return a record with the entity left empty or filled in.
        Assert.ThrowsAny<InvalidOperationException>(() => VUtil.DeserializeXML<XmlRec>(home.File("evil.xml")));

        Assert.True(VUtil.SerializeBinary(home.File("g.bin"), new data.GraphLeaf { Label = "bin", Weight = 3 }));
        Assert.Equal("bin", VUtil.DeserializeBinary<data.GraphLeaf>(home.File("g.bin"))!.Label);
        Assert.Equal(3, VUtil.DeserializeBinary<data.GraphLeaf>(File.ReadAllBytes(home.File("g.bin")))!.Weight);
        // A missing file gives null here, not an exception.
        Assert.Null(VUtil.DeserializeBinary<data.GraphLeaf>(home.File("missing.bin")));
    }

    [Fact]
    public void Serializable_streams_hand_back_exactly_the_written_bytes()
    {
        var bytes = VUtil.MakeSerializableWriter(w => { w.Write(1); w.Write((short)2); w.Write(new byte[] { 3, 4, 5, 6 }); });
        // 4 bytes for the int, 2 for the short and 4 for the array. The exact length shows that no
        // spare buffer space is handed back.
        Assert.Equal(10, bytes.Length);
        int first = 0;
        short second = 0;
        VUtil.MakeDeserializableReader(bytes, r => { first = r.ReadInt32(); second = r.ReadInt16(); });
        Assert.Equal((1, (short)2), (first, second));
        // The stream given for reading must not be writable.
        VUtil.MakeDeserializableStream(bytes, s => Assert.False(s.CanWrite));
        Assert.Empty(VUtil.MakeSerializableStream(_ => { }));
    }

    // ---- the small dictionary ----

    [Fact]
    public void SimpleDictionary_saves_and_loads_the_same_place()
    {
        using var home = new TempDataHome();
        var d = new SimpleDictionary();
        d.Set("name", "둥지");
        d.Set("level", 3);
        d.Set("ratio", "0.5");
        d.Set("on", "TRUE");
        d.Set("name", "nest");            // an existing key keeps its place
        d.Set("digits", "1,2,3");
        d.Set("list", "4,,-6");
        d.Save("prefs.txt");
        Assert.True(File.Exists(Path.Combine(home.Root, "Nestling", "Data", "prefs.txt")));

        var e = new SimpleDictionary();
        // Set before loading, to show that Load replaces the contents and does not merge: the key
        // is gone afterwards and reads as an empty string.
        e.Set("stale", "x");
        e.Load("prefs.txt");
        Assert.Equal(new object[] { "name", "level", "ratio", "on", "digits", "list" }, e.keys.Cast<object>());
        Assert.Equal("nest", e.Get("name"));
        Assert.Equal("", e.Get("stale"));
        Assert.Equal(3, e.GetInt("level"));
        Assert.Equal(0.5f, e.GetFloat("ratio"));
        Assert.True(e.GetBool("on"));
        // The value is "nest", and a text that is no number reads as 0.
        Assert.Equal(0, e.GetInt("name"));
        Assert.Equal(new[] { 1, 2, 3 }, e.GetIntArray("digits"));
        // Between separators an empty piece counts as 0, but a piece with other text throws, as
        // the next check on "nest" shows.
        Assert.Equal(new[] { 4, 0, -6 }, e.GetIntArray("list", ','));
        Assert.Throws<FormatException>(() => e.GetIntArray("name", ','));
        e.Remove("level");
        Assert.Equal(5, e.Count());
    }

    [Fact]
    public void SimpleDictionary_load_skips_bad_lines_and_survives_a_missing_file()
    {
        using var home = new TempDataHome();
        var path = home.File("raw.txt");
        // The first line has an empty key and the second has no "=", so both are skipped. The
        // third is cut at its first "=", giving key "a" and value "b=c".
        File.WriteAllLines(path, ["=skipped", "no equals", "a=b=c", "k=v"]);
        var d = new SimpleDictionary();
        d.Load(path);                    // a full path is used as given
        Assert.Equal("b=c", d.Get("a"));
        Assert.Equal("v", d.Get("k"));
        Assert.Equal(2, d.Count());
        // Loading a missing file does not throw, but it still drops the two entries held before.
        d.Load(home.File("missing.txt"));
        Assert.Equal(0, d.Count());
    }

    [Theory]
    [InlineData("note", "hello\nadmin=true", "line break")]
    [InlineData("note", "hello\radmin=true", "line break")]
    [InlineData("a\nb", "v", "line break")]
    [InlineData("admin=true", "v", "'='")]
    [InlineData("", "v", "empty key")]
    public void SimpleDictionary_refuses_what_a_line_cannot_hold(string key, string value, string reason)
    {
        using var home = new TempDataHome();
        var d = new SimpleDictionary();
        d.Set("kept", "yes");
        var e = Assert.Throws<ArgumentException>(() => d.Set(key, value));
        Assert.Contains(reason, e.Message);
        // nor through the public lists, which the save checks again before writing anything
        d.keys.Add(key);
        // The two public lists run in parallel, key and value at the same index, so both must grow
        // and shrink together.
        d.values.Add(value);
        Assert.Throws<ArgumentException>(() => d.Save("d.txt"));
        // Save checks all entries before it creates the file, so a refused save leaves nothing on
        // disk.
        Assert.False(File.Exists(SimpleDictionary.PathOf("d.txt")));
        // Index 1 is the pair added by hand. "kept" sits at 0, since the refused Set added
        // nothing.
        d.keys.RemoveAt(1);
        d.values.RemoveAt(1);
        d.Set("sum", "1+1=2");             // an "=" in a value is fine: only the first one ends the key
        d.Save("d.txt");
        var back = new SimpleDictionary();
        back.Load(SimpleDictionary.PathOf("d.txt"));
        Assert.Equal(new object[] { "kept", "sum" }, back.keys.Cast<object>());
        Assert.Equal("1+1=2", back.Get("sum"));
    }

    [Theory]
    [InlineData("s", "note", "x\n[admin]\nrole=root", "line break")]
    [InlineData("s", "note", "x\r\nrole=root", "line break")]
    [InlineData("s\n[admin]", "note", "x", "line break")]
    [InlineData("s", "role=root", "x", "'='")]
    [InlineData("s", ";note", "x", "comment")]
    [InlineData("s", "[admin]", "x", "section")]
    [InlineData("s", " ", "x", "empty key")]
    public void Ini_writes_refuse_what_the_format_cannot_hold(string section, string key, string value, string reason)
    {
        using var home = new TempDataHome();
        var ini = home.File("game.ini");
        // a file already on disk, with comments, reads as before
        File.WriteAllLines(ini, ["; settings", "[s]", "note = \"old\"", "# more", "[other]", "k=v"]);
        // Comparing bytes, not parsed values, shows that a refused write leaves comments and
        // spacing untouched too.
        var before = File.ReadAllBytes(ini);
        var e = Assert.Throws<ArgumentException>(() => VUtil.WriteIniString(section, key, value, ini));
        Assert.Contains(reason, e.Message);
        Assert.Equal(before, File.ReadAllBytes(ini));
        // Reading trims the spaces around "=" and removes the quotes around the value.
        Assert.Equal("old", VUtil.ReadIniString("s", "note", "", ini));
        // The first row's value holds a line break and a section header. Written as it is, it
        // would create an [admin] section with role=root, so the default must still come back.
        Assert.Equal("def", VUtil.ReadIniString("admin", "role", "def", ini));
        Assert.Equal("v", VUtil.ReadIniString("other", "k", "", ini));
    }

    // ---- waits ----

    [Fact]
    public void WaitSync_refuses_the_main_thread_and_bounds_a_worker()
    {
        using var app = new TestApp();
        app.EnterMainThread();
        // This task never completes, so a wait on it can end only by refusal, by timeout or by the
        // predicate.
        var never = new TaskCompletionSource().Task;
        Assert.Throws<InvalidOperationException>(() => VUtil.WaitSync(never));
        SynchronizationContext.SetSynchronizationContext(null);

        // Nullable, so a step the worker never reached shows as null and not as false.
        bool? timedOut = null, predicate = null, finished = null;
        var worker = new Thread(() =>
        {
            // False means the time ran out. The predicate ends the second wait with true although
            // its task is still unfinished, and the third returns true because its task completes.
            timedOut = VUtil.WaitSync(never, null, 5, maxWaitMilliseconds: 50);
            predicate = VUtil.WaitSync(never, () => true);
            finished = VUtil.WaitSync(Task.Delay(20), null, 5);
        });
        worker.Start();
        worker.Join();
        Assert.Equal((false, true, true), (timedOut, predicate, finished));
    }

    /// <summary>
    /// The numbers put into trace give the order in which the two routines run: 2 and 3 must fall
    /// between Outer's 1 and 4.
    /// </summary>
    private static IEnumerator Inner(List<int> trace)
    {
        trace.Add(2);
        yield return null;
        trace.Add(3);
    }

    /// <summary>
    /// The stopper is yielded after the nested routine, so a 5 in the trace would mean that
    /// WaitRoutine went on past it.
    /// </summary>
    private static IEnumerator Outer(List<int> trace, object stopper)
    {
        trace.Add(1);
        yield return Inner(trace);
        trace.Add(4);
        yield return stopper;
        trace.Add(5);
    }

    [Fact]
    public void WaitRoutine_runs_nested_routines_in_place_and_stops_at_a_timed_wait()
    {
        using var log = new LogCapture();
        var trace = new List<int>();
        // The null yielded inside Inner does not stop the run, but the timed wait does: the
        // routine is left there, with a log line, and 5 is never added.
        VUtil.WaitRoutine(Outer(trace, new WaitForSeconds(1)));
        Assert.Equal(new[] { 1, 2, 3, 4 }, trace);
        Assert.Contains(log.Lines, l => l.Text.Contains("real time"));
        trace.Clear();
        // A yielded value of an unrelated kind, here a string, ends the run at the same place.
        VUtil.WaitRoutine(Outer(trace, "other"));
        Assert.Equal(new[] { 1, 2, 3, 4 }, trace);
    }

    // ---- processes and windows ----

    [Fact]
    public void Asking_about_a_process_never_ends_it()
    {
        if (OperatingSystem.IsWindows()) return;   // the sleeper below is a shell script
        using var home = new TempDataHome();
        var script = home.File("nestling-sleeper");
        // With exec the shell is replaced by sleep under the same process id. Killing that id
        // therefore ends the sleeper itself and leaves no child behind.
        File.WriteAllText(script, "#!/bin/sh\nexec sleep 30\n");
        // Without the execute permission the script could not be started as a program.
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var p = VUtil.ExecuteProcess(home.Root, "nestling-sleeper", check_duplicate_run: false)!;
        try
        {
            // Gives the shell time to reach exec, so that the queries by the name "sleep" below
            // can meet this process.
            Thread.Sleep(200);
            Assert.True(VUtil.IsRunningProcess(p.Id));
            // The answers are not checked, as other sleep processes may exist on the machine. What
            // counts is that the started process is still alive after both calls.
            VUtil.IsRunningProcess("sleep", false);
            VUtil.IsRunningProcess("sleep", true);
            Assert.False(p.HasExited);
        }
        finally
        {
            p.Kill();
            // Kill only asks for the end. Waiting makes sure the process is gone before its id is
            // queried again.
            p.WaitForExit();
        }
        Assert.False(VUtil.IsRunningProcess(p.Id));
        // A program name that climbs out of the given folder is refused with an exception.
        Assert.Throws<ArgumentException>(() => VUtil.ExecuteProcess(home.Root, "../bin/sh"));
        // This part runs only off Windows, where window queries give a zero handle, false or an
        // empty rectangle and do not throw.
        Assert.Equal(IntPtr.Zero, VUtil.WindowHandleByProcessID(Environment.ProcessId));
        var rect = new VUtil.WinRect { Left = 1 };
        Assert.False(VUtil.GetWindowRect(IntPtr.Zero, ref rect));
        Assert.Equal(default, VUtil.GetWindowRect(Environment.ProcessId));
    }
}
