using System.Globalization;
using System.Text;
using ExcelDataReader;

namespace Vexa;

/// <summary>
/// Reads spreadsheet files (the binary and the open XML workbook formats, and CSV) into a <see cref="VWorkbook"/>,
/// with caps on size, rows and columns. A file past a cap is a clear error, not a stalled program.
/// </summary>
public static class VExcelReader
{
    public static long MaxBytes { get; set; } = 32L * 1024 * 1024;
    public static int MaxRows { get; set; } = 200_000;
    public static int MaxColumns { get; set; } = 1024;

    static VExcelReader()
    {
        // Old workbooks name their text encoding by code page.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    /// <summary>The workbook in the bytes; <paramref name="source"/> names it in errors.</summary>
    public static VWorkbook Read(byte[] bytes, string source)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > MaxBytes) throw new InvalidDataException($"{source}: {bytes.Length} bytes; a spreadsheet may have at most {MaxBytes}");
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = Open(stream, source);
        var sheets = new List<VWorksheet>();
        do
        {
            var rows = new List<VRow>();
            int index = 0;
            while (reader.Read())
            {
                if (index >= MaxRows) throw new InvalidDataException($"{source}, sheet '{reader.Name}': more than {MaxRows} rows");
                int n = reader.FieldCount;
                if (n > MaxColumns) throw new InvalidDataException($"{source}, sheet '{reader.Name}', row {index}: {n} columns; at most {MaxColumns}");
                var cells = new string[n];
                for (int c = 0; c < n; c++) cells[c] = Text(reader.GetValue(c));
                rows.Add(new VRow(index++, cells));
            }
            sheets.Add(new VWorksheet(reader.Name ?? "Sheet" + (sheets.Count + 1), rows));
        } while (reader.NextResult());
        return new VWorkbook(sheets);
    }

    private static IExcelDataReader Open(Stream stream, string source)
    {
        if (source.EndsWith(".csv", StringComparison.OrdinalIgnoreCase)) return ExcelReaderFactory.CreateCsvReader(stream);
        return ExcelReaderFactory.CreateReader(stream);
    }

    private static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        DateTime t => t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
