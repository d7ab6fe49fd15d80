using Vexa.Tests.data;

namespace Vexa.Tests.core;

/// <summary>
/// Every way the framework saves a file replaces it whole: a reader at the same moment sees the old file
/// or the new one, a reader holding the file open does not make the save fail, and a save that fails part
/// way leaves the earlier file as it was.
/// </summary>
[Collection("framework")]
public sealed class VSafeFileTests
{
    public sealed class XmlNote
    {
        public string Text { get; set; } = "";
    }

    public sealed class XmlWithDictionary
    {
        public Dictionary<string, int> Counts = new() { ["a"] = 1 };
    }

    [Serializable]
    public sealed class Loop
    {
        public string Name = "";
        public Loop? Next;
    }

    /// <summary>Two contents apart, each large enough that writing it takes a while.</summary>
    private static string Content(int variant) => new((char)('a' + variant), 200_000 + variant * 7_001);

    public static TheoryData<string> Saves => new() { "dictionary", "ini", "xml", "table set", "object graph", "whole text", "binary file" };

    private static void Save(string kind, string path, int variant)
    {
        var text = Content(variant);
        switch (kind)
        {
            case "dictionary":
                var d = new SimpleDictionary();
                for (int i = 0; i < 20; i++) d.Set("k" + i, text[..(text.Length / 20)]);
                d.Save(path);
                break;
            case "ini":
                VUtil.WriteIniString("s", "k", text, path);
                break;
            case "xml":
                VUtil.SerializeXML(path, new XmlNote { Text = text });
                break;
            case "table set":
                var t = new StageTables();
                for (int i = 0; i < 200; i++) t.Stages.Add(new StageRow { Id = i, Name = text[..1000] });
                t.WriteAllBinaryDataInfos(path);
                break;
            case "object graph":
                Assert.True(VUtil.SerializeBinary(path, new GraphLeaf { Label = text }));
                break;
            case "whole text":
                VUtil.WriteAllText(path, text);
                break;
            case "binary file":
                using (var f = VFile.OpenBinary(path, false)!)
                {
                    var bytes = System.Text.Encoding.ASCII.GetBytes(text);
                    // written in pieces, as a caller of the writer would
                    for (int at = 0; at < bytes.Length; at += 4096) f.BinaryWriter!.Write(bytes, at, Math.Min(4096, bytes.Length - at));
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Saves))]
    public async Task A_reader_sees_the_old_file_or_the_new_one_and_never_stops_a_save(string kind)
    {
        using var home = new TempDataHome();
        var path = home.File("saved");
        Save(kind, path, 0);
        var first = File.ReadAllBytes(path);
        Save(kind, path, 1);
        var second = File.ReadAllBytes(path);
        Assert.NotEqual(first, second);

        int reads = 0, torn = 0;
        var saveErrors = new List<string>();
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                byte[] seen;
                try
                {
                    // the file held open while it is read, as a slow reader would
                    using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                    seen = new byte[s.Length];
                    s.ReadExactly(seen);
                }
                catch (Exception e) when (e is FileNotFoundException or EndOfStreamException)
                {
                    // gone for a moment, or shorter than it was when opened: a torn read
                    reads++;
                    torn++;
                    continue;
                }
                reads++;
                if (!seen.AsSpan().SequenceEqual(first) && !seen.AsSpan().SequenceEqual(second)) torn++;
            }
        });
        for (int i = 0; i < 60; i++)
        {
            try { Save(kind, path, i % 2); }
            catch (IOException e) { saveErrors.Add(e.Message); }
        }
        stop.Cancel();
        await reader;
        Assert.True(saveErrors.Count == 0, $"{saveErrors.Count} of 60 saves failed while the file was read: {saveErrors.FirstOrDefault()}");
        Assert.True(reads > 0, "the reader never read");
        Assert.True(torn == 0, $"{torn} of {reads} reads saw neither the old file nor the new one");
        Assert.Equal(second, File.ReadAllBytes(path));     // the last save (the second content) stands
        // nothing is left beside the file
        Assert.Equal(["saved"], Directory.GetFiles(home.Root).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_that_fails_leaves_the_earlier_file()
    {
        using var home = new TempDataHome();
        var xml = home.File("note.xml");
        VUtil.SerializeXML(xml, new XmlNote { Text = "earlier" });
        // the serialiser refuses a dictionary member, after the file used to be emptied
        Assert.ThrowsAny<InvalidOperationException>(() => VUtil.SerializeXML(xml, new XmlWithDictionary()));
        Assert.Equal("earlier", VUtil.DeserializeXML<XmlNote>(xml)!.Text);

        var bin = home.File("loop.bin");
        Assert.True(VUtil.SerializeBinary(bin, new Loop { Name = "earlier" }));
        var cyclic = new Loop { Name = "later" };
        cyclic.Next = cyclic;
        Assert.Throws<VGraphException>(() => VUtil.SerializeBinary(bin, cyclic));
        Assert.Equal("earlier", VUtil.DeserializeBinary<Loop>(bin)!.Name);

        var set = home.File("tables.bin");
        var tables = new StageTables();
        tables.Stages.Add(new StageRow { Id = 1, Name = "earlier" });
        tables.WriteAllBinaryDataInfos(set);
        Assert.Throws<InvalidOperationException>(() => VFile.WriteAllBinaryDatas(set, (f, s) =>
        {
            s.Write([1, 2, 3]);
            throw new InvalidOperationException("the writer gave up");
        }));
        VDataInfoManager.Instance = null;
        Assert.True(new StageTables().ReadAllBinaryDataInfos(set));
        Assert.Equal("earlier", ((StageTables)VDataInfoManager.Instance!).Stages[0].Name);
        VDataInfoManager.Instance = null;

        // and no temporary file stays behind
        Assert.Equal(["loop.bin", "note.xml", "tables.bin"], Directory.GetFiles(home.Root).Select(Path.GetFileName).Order());
    }
}
