namespace Vexa;

/// <summary>A spreadsheet read into memory: its sheets in order, each a list of rows of cell texts.</summary>
public sealed class VWorkbook
{
    public VWorkbook(IReadOnlyList<VWorksheet> sheets) => Sheets = sheets;

    public IReadOnlyList<VWorksheet> Sheets { get; }

    /// <summary>The sheet of that name (exact), or null.</summary>
    public VWorksheet? GetSheet(string name) => Sheets.FirstOrDefault(s => s.Name == name);
}

public sealed class VWorksheet
{
    public VWorksheet(string name, IReadOnlyList<VRow> rows)
    {
        Name = name;
        Rows = rows;
    }

    public string Name { get; }
    public IReadOnlyList<VRow> Rows { get; }
}

/// <summary>One row: its index in the sheet and its cells' texts ("" for an empty cell or one past the end).</summary>
public sealed class VRow
{
    private readonly string[] _cells;

    public VRow(int index, string[] cells)
    {
        Index = index;
        _cells = cells;
    }

    public int Index { get; }
    public int CellCount => _cells.Length;
    public string this[int column] => column >= 0 && column < _cells.Length ? _cells[column] : "";
}
