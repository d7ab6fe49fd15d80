using Nestling.Engine;
using System.Reflection;

namespace Vexa;

public partial class VDataInfoManager
{
    /// <summary>
    /// The workbook of a spreadsheet at a local path (or a file: address), read on a worker thread, or at
    /// an http(s) address, fetched by the engine's web requests; the await resumes on the main thread.
    /// Null, with the reason in the log, when it cannot be fetched or read.
    /// </summary>
    public static async Task<VWorkbook?> LoadExcelAsync(string fullExcelPath)
    {
        VWorkbook? book = null;
        try
        {
            if (IsWebAddress(fullExcelPath))
            {
                using var request = Request(fullExcelPath);
                await request.SendWebRequest();
                var bytes = Downloaded(request);
                book = await Task.Run(() => VExcelReader.Read(bytes, Shown(fullExcelPath))).ConfigureAwait(false);
            }
            else
            {
                var path = LocalPath(fullExcelPath);
                book = await Task.Run(() => ReadFile(path)).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            VLogger.WriteError("[DataInfoManager] LoadExcel {0}: {1}", Shown(fullExcelPath), e.Message);
            book = null;
        }
        if (VEngineContextUtil.EngineSynchronizationContext is not null) await VScheduler.WaitMainThread();
        return book;
    }

    /// <summary>
    /// The same, for callers that must have the workbook before going on. It never blocks the main
    /// thread (that would stall the frame loop the load reports back through): there, await
    /// <see cref="LoadExcelAsync"/> instead.
    /// </summary>
    public static VWorkbook? LoadExcel(string fullExcelPath)
    {
        var task = Task.Run(() => LoadExcelCore(fullExcelPath));
        try
        {
            return VUtil.WaitSync(task) && task.IsCompletedSuccessfully ? task.Result : null;
        }
        catch (InvalidOperationException e)
        {
            VLogger.WriteError("[DataInfoManager] LoadExcel {0}: {1}", Shown(fullExcelPath), e.Message);
            return null;
        }
    }

    private static VWorkbook? LoadExcelCore(string fullExcelPath)
    {
        try
        {
            if (IsWebAddress(fullExcelPath))
            {
                // A worker thread: the transfer may be waited for here, and its outcome lands on this thread.
                using var request = Request(fullExcelPath);
                request.SendWebRequest();
                if (!request.Wait(request.Timeout + TimeSpan.FromSeconds(5))) throw new TimeoutException($"no answer from {Shown(fullExcelPath)}");
                return VExcelReader.Read(Downloaded(request), Shown(fullExcelPath));
            }
            return ReadFile(LocalPath(fullExcelPath));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            VLogger.WriteError("[DataInfoManager] LoadExcel {0}: {1}", Shown(fullExcelPath), e.Message);
            return null;
        }
    }

    // A web address is named without its query in errors and the log: a query can hold a key.
    private static string Shown(string pathOrAddress) => IsWebAddress(pathOrAddress) ? Network.VWebClient.RedactUrl(pathOrAddress) : pathOrAddress;

    private static bool IsWebAddress(string text)
        => Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static WebRequest Request(string url) => new(url) { MaxDownloadBytes = VExcelReader.MaxBytes };

    private static byte[] Downloaded(WebRequest request)
    {
        if (request.Result != WebRequestResult.Success || request.DownloadHandler is null)
            throw new IOException($"{request.Result} {request.ResponseCode} {request.Error}".TrimEnd());
        return request.DownloadHandler.Data;
    }

    private static VWorkbook ReadFile(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > VExcelReader.MaxBytes)
            throw new InvalidDataException($"{path}: {info.Length} bytes; a spreadsheet may have at most {VExcelReader.MaxBytes}");
        return VExcelReader.Read(File.ReadAllBytes(path), path);
    }

    private static string LocalPath(string pathOrAddress)
    {
        ArgumentException.ThrowIfNullOrEmpty(pathOrAddress);
        if (Uri.TryCreate(pathOrAddress, UriKind.Absolute, out var uri) && !Path.IsPathRooted(pathOrAddress))
        {
            if (!uri.IsFile) throw new NotSupportedException($"'{uri.Scheme}' addresses are not read; give a path, a file: or an http(s) address");
            return uri.LocalPath;
        }
        return pathOrAddress;
    }

    /// <summary>
    /// The records of a sheet, made one at a time as the caller asks: each row not skipped by the record
    /// type's <see cref="VDataTableAttribute.Ignore"/> fills the fields that name a column; a row whose
    /// record is not <see cref="VDataInfo.IsValid"/> ends the sheet. A cell that does not convert is
    /// logged with the sheet, row and column, and the field keeps its default.
    /// </summary>
    public static IEnumerable<T> LoadExcelSheet<T>(VWorkbook workBook, string sheetName) where T : VDataInfo, new()
    {
        ArgumentNullException.ThrowIfNull(workBook);
        var sheet = workBook.GetSheet(sheetName);
        if (sheet is null)
        {
            VLogger.WriteError("[Excel]Load [{0}]: no such sheet", sheetName);
            yield break;
        }
        var table = typeof(T).GetCustomAttribute<VDataTableAttribute>(true);
        var ignore = table is null ? null : new HashSet<int>(table.Ignore);
        var columns = ColumnFields(typeof(T));
        int rowIndex = 0, count = 0;
        try
        {
            foreach (var row in sheet.Rows)
            {
                var record = new T();
                if (ignore is not null && ignore.Contains(rowIndex++)) continue;
                foreach (var (field, column) in columns)
                {
                    try
                    {
                        var value = record.AutoConvert(field.FieldType, row[column]);
                        if (value is not null) field.SetValue(record, value);
                    }
                    // whatever a conversion throws (a record's own conversion may throw anything) costs only its field
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        VLogger.ColorWrite(eLogColor.BLUE, "[Exception]Load [{0}]-{1} (row {2}, column {3}, field {4})",
                            sheetName, e.Message, row.Index, column, field.Name);
                    }
                }
                if (!record.IsValid) break;
                count++;
                yield return record;
            }
        }
        finally
        {
            VLogger.ColorWrite(eLogColor.BLUE, "[Excel]Load [{0}]-{1}Rows", sheetName, count);
        }
    }

    private static List<(FieldInfo Field, int Column)> ColumnFields(Type t)
    {
        var list = new List<(FieldInfo, int)>();
        for (var type = t; type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<VDataColumnAttribute>() is { } c) list.Add((f, c.Column));
        }
        return list;
    }
}
