/*
 * Supplies the row types and the table set that the data tests load from sheets and store again.
 * VDataColumn ties a field to a cell index, and StageTables fills its two lists from the sheets
 * "Stage" and "Plain". CloneDataInfos moves loaded lists into another set, and OnLoad then builds
 * the lookup from them.
 */
using System.Numerics;

namespace Vexa.Tests.data;

[Flags]
public enum eUnitKind { None = 0, Block = 1, Machine = 2, Egg = 4 }

/// <summary>A stage row in the layout with two header rows.</summary>
[Serializable]
[VDataTable(Ignore = [0, 1])]
public sealed class StageRow : VDataInfo
{
    [VDataColumn(0)] public int Id;
    [VDataColumn(1)] public string Name = "";
    [VDataColumn(2)] public float Weight;
    [VDataColumn(3)] public eUnitKind Kind;
    [VDataColumn(4)] public int[] Numbers = [];
    [VDataColumn(5)] public List<int>? NumberList;
    [VDataColumn(6)] public Vector3 Position;
    [VDataColumn(7)] public Dictionary<string, int>? Counts;
    [VDataColumn(8)] private bool _locked = false;
    [VDataColumn(9)] public eUnitKind Allowed;
    public string NotInTheSheet = "kept";

    public bool Locked => _locked;

    /// <summary>
    /// An Id of 0 or less ends the sheet: neither that row nor the ones below it become records.
    /// </summary>
    public override bool IsValid => Id > 0;

    // Flag sets are names separated by spaces: the record asks for the mask parse for its flags column.
    public override object? AutoConvert(Type type, string input)
        => type == typeof(eUnitKind) && input.Contains(' ') ? ParseEnumMask<eUnitKind>(input) : base.AutoConvert(type, input);
}

/// <summary>A row of a sheet without headers: every row is data.</summary>
[Serializable]
public sealed class PlainRow : VDataInfo
{
    /// <summary>
    /// The column numbers differ from the declaration order, so cell 0 has to reach Big although
    /// Text is declared first.
    /// </summary>
    [VDataColumn(1)] public string Text = "";
    [VDataColumn(0)] public long Big;
    [VDataColumn(2)] public List<eUnitKind>? Kinds;
    [VDataColumn(3)] public string[] Words = [];
    [VDataColumn(4)] public double Precise;
}

[Serializable]
public sealed class StageTables : VDataInfoManager
{
    public List<StageRow> Stages = new();
    public List<PlainRow> Plain = new();
    public Dictionary<int, string> Names = new();
    [NonSerialized] public int Loads;
    [NonSerialized] public int Clones;

    public override void ImportExcelDatas(VWorkbook workBook)
    {
        Stages.AddRange(LoadExcelSheet<StageRow>(workBook, "Stage"));
        Plain.AddRange(LoadExcelSheet<PlainRow>(workBook, "Plain"));
    }

    /// <summary>
    /// Needs Stages filled beforehand, since Names is derived from it; a repeated Id would make
    /// ToDictionary throw.
    /// </summary>
    public override void OnLoad()
    {
        Names = Stages.ToDictionary(s => s.Id, s => s.Name);
        Loads++;
    }

    /// <summary>
    /// Takes over the list references, so both sets share the same rows afterwards. Names is not
    /// taken and stays stale until OnLoad runs.
    /// </summary>
    public override void CloneDataInfos(VDataInfoManager src)
    {
        var s = (StageTables)src;
        Stages = s.Stages;
        Plain = s.Plain;
        Clones++;
    }
}
