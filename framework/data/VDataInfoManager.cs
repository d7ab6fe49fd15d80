using System.Collections;
using System.Reflection;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Base of a program's set of design tables: its public list and dictionary fields hold the records.
/// The whole set is saved and loaded at once as an object graph or as JSON. <see cref="Instance"/> is
/// the running set: the program sets it, or the first load does when none is set; a loaded copy never
/// replaces it, its data is handed over through <see cref="CloneDataInfos"/>.
/// </summary>
[Serializable]
public partial class VDataInfoManager
{
    public static VDataInfoManager? Instance { get; set; }

    /// <summary>Empties every public list and dictionary field of the manager's own type.</summary>
    public virtual void Clear()
    {
        foreach (var f in GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            var value = f.GetValue(this);
            if (value is IDictionary d) d.Clear();
            else if (value is IList l && !l.IsFixedSize) l.Clear();
        }
    }

    public virtual void ImportExcelDatas(VWorkbook workBook) { }

    public virtual void OnLoad() { }

    public virtual void CloneDataInfos(VDataInfoManager src) { }

    // ---- binary ----

    public void WriteAllBinaryDataInfos(string filename)
    {
        VFile.WriteAllBinaryDatas(filename, (formatter, stream) => formatter.Serialize(stream, this));
        VLogger.Write("[DataInfoManager] WriteAllBinaryDataInfos:{0}", filename);
    }

    /// <summary>Loads the set from a file; false when the file is missing or empty. A damaged file raises <see cref="VGraphException"/>.</summary>
    public bool ReadAllBinaryDataInfos(string filename)
    {
        VDataInfoManager? loaded = null;
        if (!VFile.ReadAllBinaryDatas(filename, (formatter, stream) => loaded = Read(formatter, stream))) return false;
        Adopt(loaded!);
        VLogger.ColorWrite(eLogColor.CYAN, "[DataInfoManager] ReadAllBinaryDataInfos:{0}", filename);
        return true;
    }

    public bool ReadAllBinaryDataInfos(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var stream = new MemoryStream(data, writable: false);
        Adopt(Read(VSerialization.MakeBinaryFormatter(), stream));
        VLogger.ColorWrite(eLogColor.CYAN, "[DataInfoManager] ReadAllBinaryDataInfos:");
        return true;
    }

    // The graph's root must be this manager's own class.
    private VDataInfoManager Read(VBinaryFormatter formatter, Stream stream)
        => formatter.Deserialize(stream, GetType()) as VDataInfoManager
           ?? throw new VGraphException($"the file holds no {GetType().Name}");

    // ---- JSON ----

    public void WriteAllJsonFile(string filename)
    {
        VSafeFile.WriteAllText(filename, VUtil.ToJson(this));
        VLogger.Write("[DataInfoManager] WriteAllJsonDataInfos:{0}", filename);
    }

    public void ReadAllJsonText(string json)
    {
        var loaded = VUtil.FromJson(json, GetType()) as VDataInfoManager
                     ?? throw new System.Text.Json.JsonException($"the text holds no {GetType().Name}");
        Adopt(loaded);
        VLogger.ColorWrite(eLogColor.CYAN, "[DataInfoManager] ReadAllJsonDataInfos:");
    }

    /// <summary>
    /// The running set takes the loaded data (or, with none running, the loaded set becomes it); then
    /// the set that now holds the data builds what it derives from it.
    /// </summary>
    private static void Adopt(VDataInfoManager loaded)
    {
        if (Instance is { } running && !ReferenceEquals(running, loaded)) running.CloneDataInfos(loaded);
        else Instance = loaded;
        Instance.OnLoad();
    }

    // ---- spreadsheets ----

    /// <summary>This manager reads its tables from spreadsheets only through <see cref="ImportExcelDatas"/>.</summary>
    public virtual bool LoadExcelDataInfos(string excelFilename, bool forceImportExcel) => false;
}
