using System.Globalization;
using System.IO.Compression;
using System.Text;
using ExcelDataReader;

namespace Vexa;

/// <summary>
/// Reads spreadsheet files (the binary and the open XML workbook formats, and CSV) into a <see cref="VWorkbook"/>,
/// with caps on size, unpacked size, rows, columns and cell length. A file past a cap is a clear error
/// naming it, not a stalled program or one that runs out of memory (a small packed workbook can unpack
/// to gigabytes).
/// </summary>
public static class VExcelReader
{
    public static long MaxBytes { get; set; } = 32L * 1024 * 1024;
    public static int MaxRows { get; set; } = 200_000;
    public static int MaxColumns { get; set; } = 1024;
    /// <summary>What a packed workbook's parts may unpack to, all together (each part is counted as it unpacks).</summary>
    public static long MaxUnpackedBytes { get; set; } = 128L * 1024 * 1024;
    public static int MaxEntries { get; set; } = 10_000;
    /// <summary>The longest text of one cell (as long as a spreadsheet program lets a cell be).</summary>
    public static int MaxCellChars { get; set; } = 32_767;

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
        CheckUnpackedSize(bytes, source);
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
                for (int c = 0; c < n; c++)
                {
                    cells[c] = Text(reader.GetValue(c));
                    if (cells[c].Length > MaxCellChars)
                        throw new InvalidDataException($"{source}, sheet '{reader.Name}', row {index}, column {c}: a cell of {cells[c].Length} characters; at most {MaxCellChars}");
                }
                rows.Add(new VRow(index++, cells));
            }
            sheets.Add(new VWorksheet(reader.Name ?? "Sheet" + (sheets.Count + 1), rows));
        } while (reader.NextResult());
        return new VWorkbook(sheets);
    }

    /// <summary>
    /// A packed workbook (a zip) is unpacked once into nothing, counting, before it is read: its parts
    /// may not number or unpack to more than the caps, whatever sizes they claim.
    /// </summary>
    private static void CheckUnpackedSize(byte[] bytes, string source)
    {
        if (bytes.Length < 4 || bytes[0] != (byte)'P' || bytes[1] != (byte)'K' || bytes[2] != 3 || bytes[3] != 4) return;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            if (zip.Entries.Count > MaxEntries) throw new InvalidDataException($"{source}: {zip.Entries.Count} parts; a workbook may have at most {MaxEntries}");
            long total = 0;
            var buffer = new byte[81920];
            foreach (var entry in zip.Entries)
            {
                if (entry.Length > MaxUnpackedBytes - total) throw TooBig(source, entry.FullName);
                using var part = entry.Open();
                int n;
                while ((n = part.Read(buffer, 0, buffer.Length)) > 0)
                {
                    total += n;
                    if (total > MaxUnpackedBytes) throw TooBig(source, entry.FullName);
                }
            }
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith(source, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{source}: not a readable workbook ({e.Message})", e);
        }
    }

    private static InvalidDataException TooBig(string source, string part)
        => new($"{source}: unpacks to more than {MaxUnpackedBytes} bytes (at its part '{part}'); a workbook may unpack to at most that");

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
