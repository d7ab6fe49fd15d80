/*
 * Runs two independent benches in turn and prints their figures to the console. Run reads the row
 * and run counts, then calls Sheet, which writes a workbook into a temporary folder and times
 * loading it from memory, and Graph, which times two serializers on one list in memory. Both use
 * the same loop: a pass numbered -1 whose figures are dropped, then the counted passes, whose
 * medians are printed. A graph that does not read back ends the bench with an exception instead of
 * figures.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using MiniExcelLibs;
using Vexa;

using static Nestling.Bench.BenchKit;

namespace Nestling.Bench;

/// <summary>
/// The data layer: a 10,000-row spreadsheet loaded into table records (time and bytes per row), and an
/// object graph of 10,000 records written and read by the framework's formatter against System.Text.Json
/// on the same records (times, sizes and ratios). Each figure is the median of several runs after warm-up.
/// </summary>
public static class DataBench
{
    /// <summary>
    /// The column numbers follow the order A to F in which Sheet writes its cells, so the two must
    /// change together. Ignored row 0 is the row of column names. Sheet numbers its rows from 1, so
    /// each one meets IsValid.
    /// </summary>
    [Serializable]
    [VDataTable(Ignore = [0])]
    public sealed class BenchRow : VDataInfo
    {
        [VDataColumn(0)] public int Id;
        [VDataColumn(1)] public string Name = "";
        [VDataColumn(2)] public float Weight;
        [VDataColumn(3)] public int[] Numbers = [];
        [VDataColumn(4)] public Vector3 Position;
        [VDataColumn(5)] public bool Locked;
        public override bool IsValid => Id > 0;
    }

    /// <summary>
    /// Holds its data in public fields, not properties, which is why the JSON side needs an option
    /// to see them.
    /// </summary>
    [Serializable]
    public sealed class BenchRecord
    {
        public int Id;
        public string Name = "";
        public float Weight;
        public double Score;
        public bool Locked;
        public int[] Numbers = [];
        public List<string> Tags = new();
        public Vector3 Position;
    }

    public static int Run(string[] args)
    {
        int rows = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10_000;
        int runs = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 5;
        // The random part of the name keeps runs going on at the same time out of each other's
        // folder; the finally block removes it even when a bench throws.
        var folder = Path.Combine(Path.GetTempPath(), "nestling-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Sheet(folder, rows, runs);
            Graph(rows, runs);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return 0;
    }

    private static void Sheet(string folder, int rows, int runs)
    {
        var path = Path.Combine(folder, "bench.xlsx");
        var data = new List<Dictionary<string, object>>(rows + 1)
        {
            new() { ["A"] = "id", ["B"] = "name", ["C"] = "weight", ["D"] = "numbers", ["E"] = "position", ["F"] = "locked" },
        };
        for (int i = 1; i <= rows; i++)
            data.Add(new() { ["A"] = i, ["B"] = "블록 " + i, ["C"] = i * 0.25, ["D"] = $"{i},{i + 1},{i + 2}", ["E"] = $"{i},0.5,-1", ["F"] = i % 2 == 0 });
        // Without printHeader: false the keys A to F would be written as a first row of their own,
        // and the names row would no longer be row 0.
        MiniExcel.SaveAs(path, new Dictionary<string, object> { ["Rows"] = data }, printHeader: false);
        // Read once, before the clock starts, so disk access is not part of the load time.
        var bytes = File.ReadAllBytes(path);

        var times = new List<double>();
        var allocs = new List<long>();
        int count = 0;
        // Starting at -1 adds one pass: with 5 runs the body executes six times and five are
        // recorded.
        for (int run = -1; run < runs; run++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            var sw = Stopwatch.StartNew();
            var book = VExcelReader.Read(bytes, path);
            // Count() walks the result inside the timed span, so rows produced lazily are paid for
            // here too.
            count = VDataInfoManager.LoadExcelSheet<BenchRow>(book, "Rows").Count();
            sw.Stop();
            long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
            if (run < 0) continue;    // warm-up
            times.Add(sw.Elapsed.TotalMilliseconds);
            allocs.Add(allocated);
        }
        Console.WriteLine($"sheet: {rows} rows ({bytes.Length} bytes), {count} records");
        // Milliseconds over rows, times 1000, gives microseconds per row: 50 ms for 10,000 rows is
        // 5 us.
        Console.WriteLine($"sheet load ms: {Median(times):0.0} ({Median(times) / rows * 1000:0.0} us per row)");
        Console.WriteLine($"sheet allocated bytes per row: {Median(allocs) / rows}");
    }

    private static void Graph(int count, int runs)
    {
        var records = new List<BenchRecord>(count);
        // Values vary with i: record 4 has weight 2, numbers 4, 8, 12 and the tag t4; the first
        // tag repeats every seven records.
        for (int i = 0; i < count; i++)
            records.Add(new BenchRecord
            {
                Id = i, Name = "기록 " + i, Weight = i * 0.5f, Score = i / 3.0, Locked = i % 3 == 0,
                Numbers = [i, i * 2, i * 3], Tags = ["t" + (i % 7), "u"], Position = new Vector3(i, -i, 0.5f),
            });
        var formatter = VSerialization.MakeBinaryFormatter();
        // System.Text.Json skips fields by default. Without this the records, and the Vector3
        // inside them, would be written as empty objects, and the count check below would still
        // pass.
        var json = new JsonSerializerOptions { IncludeFields = true };

        byte[] graphBytes = [], jsonBytes = [];
        var gw = new List<double>();
        var gr = new List<double>();
        var jw = new List<double>();
        var jr = new List<double>();
        for (int run = -1; run < runs; run++)
        {
            var sw = Stopwatch.StartNew();
            var ms = new MemoryStream();
            formatter.Serialize(ms, records);
            // The copy to an array is timed as well, since the JSON call also ends with a byte
            // array.
            graphBytes = ms.ToArray();
            double w1 = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            var back = formatter.Deserialize<List<BenchRecord>>(new MemoryStream(graphBytes))!;
            double r1 = sw.Elapsed.TotalMilliseconds;
            // Checked after the read time is taken, so it costs the figures nothing. It compares
            // the count and the last name, not every field.
            if (back.Count != count || back[^1].Name != records[^1].Name) throw new InvalidOperationException("object graph did not read back");

            sw.Restart();
            jsonBytes = JsonSerializer.SerializeToUtf8Bytes(records, json);
            double w2 = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            var jback = JsonSerializer.Deserialize<List<BenchRecord>>(jsonBytes, json)!;
            double r2 = sw.Elapsed.TotalMilliseconds;
            if (jback.Count != count) throw new InvalidOperationException("json did not read back");
            if (run < 0) continue;
            gw.Add(w1); gr.Add(r1); jw.Add(w2); jr.Add(r2);
        }
        // The sizes are those of the last pass. In all these ratios the formatter is on top, so
        // below 1 means it is smaller or faster than JSON.
        Console.WriteLine($"graph: {count} records, {graphBytes.Length} bytes; json: {jsonBytes.Length} bytes (size ratio {(double)graphBytes.Length / jsonBytes.Length:0.00})");
        Console.WriteLine($"graph write ms: {Median(gw):0.0}, json write ms: {Median(jw):0.0} (ratio {Median(gw) / Median(jw):0.00})");
        Console.WriteLine($"graph read ms: {Median(gr):0.0}, json read ms: {Median(jr):0.0} (ratio {Median(gr) / Median(jr):0.00})");
    }
}
