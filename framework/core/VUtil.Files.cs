using System.Xml;
using System.Xml.Serialization;
using Nestling.Engine;

namespace Vexa;

// Files, folders, paths and stored data.
public static partial class VUtil
{
    /// <summary>A file beside the app's data folder (on phones: their documents or persistent folder).</summary>
    public static string pathForDocumentsFile(string filename)
    {
        if (OperatingSystem.IsIOS())
        {
            var data = AppFolders.DataPath;
            var path = data[..Math.Max(0, data.Length - 5)];
            path = path[..Math.Max(0, path.LastIndexOf('/'))];
            return Path.Combine(Path.Combine(path, "Documents"), filename);
        }
        var folder = OperatingSystem.IsAndroid() ? AppFolders.PersistentDataPath : AppFolders.DataPath;
        var cut = folder.LastIndexOf('/');
        return Path.Combine(cut > 0 ? folder[..cut] : folder, filename);
    }

    public static string CurrentDirectory
    {
        get => Directory.GetCurrentDirectory();
        set => Directory.SetCurrentDirectory(value);
    }

    public static void CreateFolder(string folder)
    {
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
    }

    public static bool ExistsFolder(string folder) => Directory.Exists(folder);

    public static void DeleteFolder(string folder, bool recursive)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive);
    }

    public static string? GetFolderName(string fullname) => Path.GetDirectoryName(fullname);

    public static string CombinePath(params string[] paths) => Path.Combine(paths);

    /// <summary>Copies the files of a folder (and, when asked, of all its sub-folders) into another, overwriting.</summary>
    public static void DirectoryCopy(string sourceDirName, string destDirName, bool copySubDirs)
    {
        var dir = new DirectoryInfo(sourceDirName);
        if (!dir.Exists) throw new DirectoryNotFoundException("Source directory does not exist or could not be found: " + sourceDirName);
        Directory.CreateDirectory(destDirName);
        foreach (var file in dir.GetFiles()) file.CopyTo(Path.Combine(destDirName, file.Name), overwrite: true);
        if (!copySubDirs) return;
        foreach (var sub in dir.GetDirectories()) DirectoryCopy(sub.FullName, Path.Combine(destDirName, sub.Name), true);
    }

    // ---- profile (INI) files, read and written here rather than by the operating system ----

    /// <summary>
    /// Sets a key of a section in an INI file (created when missing). A null value removes the key, a
    /// null key the whole section, as the desktop profile functions do. Returns whether it was written.
    /// </summary>
    public static bool WriteIniString(string section, string? key, string? val, string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(section);
        IniFile.Check(section, key, val);
        var ini = IniFile.Load(filePath);
        ini.Set(section, key, val);
        ini.Save(filePath);
        return true;
    }

    /// <summary>The key's value (up to 255 characters, as with a 256-character buffer), or <paramref name="def"/>.</summary>
    public static string ReadIniString(string section, string key, string def, string filePath)
    {
        var value = File.Exists(filePath) ? IniFile.Load(filePath).Get(section, key) : null;
        value ??= def ?? "";
        return value.Length > 255 ? value[..255] : value;
    }

    /// <summary>The whole file, replaced in one step (a reader never sees half of it).</summary>
    public static void WriteAllText(string filename, string text) => VSafeFile.WriteAllText(filename, text);

    public static string ReadAllText(string filename) => File.ReadAllText(filename);

    // ---- XML ----

    /// <summary>Writes the graph as XML; a graph the serialiser refuses leaves an earlier file as it was.</summary>
    public static void SerializeXML(string filename, object graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var serializer = new XmlSerializer(graph.GetType());
        VSafeFile.Write(filename, stream =>
        {
            using var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false), leaveOpen: true);
            serializer.Serialize(writer, graph);
        });
    }

    /// <summary>Reads a T; document type definitions are refused, so a file cannot pull in other files.</summary>
    public static T? DeserializeXML<T>(string filename)
    {
        using var stream = File.OpenRead(filename);
        using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        return (T?)new XmlSerializer(typeof(T)).Deserialize(reader);
    }

    // ---- object graphs ----

    /// <summary>
    /// Writes the graph as the file. It is written in memory first, so a graph that cannot be written
    /// (a cycle, a type without a stored form) leaves an earlier file as it was.
    /// </summary>
    public static bool SerializeBinary(string filename, object graph)
    {
        var bytes = MakeSerializableStream(s => VSerialization.Serialize(s, graph));
        using var file = VFile.OpenBinary(filename, false);
        if (file is null) return false;
        file.BinaryWriter!.Write(bytes);
        return true;
    }

    public static T? DeserializeBinary<T>(string filename)
    {
        using var file = VFile.OpenBinary(filename, true);
        return file is null ? default : VSerialization.Deserialize<T>(file.BinaryReader!);
    }

    public static T? DeserializeBinary<T>(byte[] bytes) => VSerialization.Deserialize<T>(new MemoryStream(bytes, writable: false));

    /// <summary>The bytes <paramref name="fun"/> writes into a memory stream, exactly as many as it wrote.</summary>
    public static byte[] MakeSerializableStream(Action<MemoryStream> fun)
    {
        ArgumentNullException.ThrowIfNull(fun);
        using var stream = new MemoryStream(1048576);
        fun(stream);
        return stream.ToArray();
    }

    public static byte[] MakeSerializableWriter(Action<BinaryWriter> fun)
    {
        ArgumentNullException.ThrowIfNull(fun);
        return MakeSerializableStream(s =>
        {
            using var w = new BinaryWriter(s, System.Text.Encoding.UTF8, leaveOpen: true);
            fun(w);
            w.Flush();
        });
    }

    public static void MakeDeserializableStream(byte[] buffer, Action<Stream> fun)
    {
        ArgumentNullException.ThrowIfNull(fun);
        using var stream = new MemoryStream(buffer, writable: false);
        fun(stream);
    }

    public static void MakeDeserializableReader(byte[] buffer, Action<BinaryReader> fun)
    {
        ArgumentNullException.ThrowIfNull(fun);
        using var stream = new MemoryStream(buffer, writable: false);
        using var reader = new BinaryReader(stream);
        fun(reader);
    }
}
