using Nestling.Engine;

namespace Vexa;

// The data-table files of the toolbox.
public static partial class VUtil
{
    public static void WriteAllBinaryDataInfos(string filename, VDataInfoManager dataInfoManager)
    {
        ArgumentNullException.ThrowIfNull(dataInfoManager);
        VFile.WriteAllBinaryDatas(filename, (formatter, stream) => formatter.Serialize(stream, dataInfoManager));
    }

    /// <summary>A manager of a type the caller names (the graph's root must be that type); null when the file is missing.</summary>
    public static T? ReadAllBinaryDataInfos<T>(string filename) where T : VDataInfoManager
    {
        T? loaded = null;
        VFile.ReadAllBinaryDatas(filename, (formatter, stream) => loaded = formatter.Deserialize<T>(stream));
        return loaded;
    }

    /// <summary>
    /// When the spreadsheet exists under the streaming-assets folder: the manager is cleared and reads
    /// its binary file (true). Otherwise "[Error]File Not Found." and false.
    /// </summary>
    public static Task<bool> LoadExcelDataInfos(string excelFilename, string binaryFilename, VDataInfoManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var excel = Path.Combine(AppFolders.StreamingAssetsPath, excelFilename);
        if (!File.Exists(excel))
        {
            VLogger.WriteError("[Error]File Not Found.{0}", excelFilename);
            return Task.FromResult(false);
        }
        manager.Clear();
        manager.ReadAllBinaryDataInfos(binaryFilename);
        return Task.FromResult(true);
    }
}
