using System.Text;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Output;

/// <summary>
/// Collects the generated resources (path without extension, relative to content/Resources) and writes
/// them with their sidecars, the reference table CONTENT.md and the list of files this tool owns, so a
/// later run can remove what it no longer makes without touching files that others put beside them.
/// </summary>
public sealed class ContentSet
{
    public const string ManifestName = ".generated-files";

    private readonly List<Entry> _entries = [];
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);
    private readonly List<Task> _encoding = [];

    public sealed record Entry(string Path, string Kind, string Description, byte[][] Files, string[] Extensions, string Size)
    {
        /// <summary>The picture of a sprite entry, kept for contact sheets.</summary>
        public Canvas? Picture { get; init; }

        /// <summary>A sound made to repeat without a seam.</summary>
        public bool Loop { get; init; }

        /// <summary>Entries of one family ("01. Gui/Icons/{type}_{material}_{scale}") share one row of the table.</summary>
        public string? Group { get; init; }
    }

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Adds a sprite; encoding runs in the background until <see cref="Write"/>.</summary>
    public void AddSprite(string path, Canvas canvas, string description, SpriteMeta? meta = null, string? group = null)
    {
        meta ??= SpriteMeta.Default;
        var rgba = canvas.ToRgba8();
        int w = canvas.Width, h = canvas.Height;
        var files = new byte[meta.IsDefault ? 1 : 2][];
        if (!meta.IsDefault) files[1] = Encoding.UTF8.GetBytes(meta.ToJson());
        string units = $"{w}x{h} px" + (meta.PixelsPerUnit != 100f ? $" @{meta.PixelsPerUnit:0} ppu" : "") + (meta.Border != null ? ", sliced" : "");
        Add(new Entry(path, "sprite", description, files, meta.IsDefault ? [".png"] : [".png", ".sprite.json"], units) { Picture = canvas, Group = group });
        _encoding.Add(Task.Run(() => files[0] = PngEncoder.Encode(rgba, w, h)));
    }

    public void AddSound(string path, float[] samples, string description, bool loop = false)
    {
        var wav = WavWriter.Encode(samples, WavWriter.SampleRate);
        float secs = samples.Length / (float)WavWriter.SampleRate;
        Add(new Entry(path, "sound", description + (loop ? " (loops)" : ""), [wav], [".wav"], $"{secs:0.00} s") { Loop = loop });
    }

    private void Add(Entry e)
    {
        if (!_paths.Add(e.Path)) throw new InvalidOperationException($"resource '{e.Path}' generated twice");
        _entries.Add(e);
    }

    /// <summary>Waits until every picture has been encoded into its file bytes.</summary>
    public void WaitForEncoding() => Task.WaitAll(_encoding);

    /// <summary>Writes everything under <paramref name="resourcesRoot"/>; returns the bytes written.</summary>
    public long Write(string resourcesRoot, string contentTableHeader)
    {
        WaitForEncoding();
        Directory.CreateDirectory(resourcesRoot);
        var written = new SortedSet<string>(StringComparer.Ordinal);
        long total = 0;
        foreach (var e in _entries)
        {
            for (int i = 0; i < e.Files.Length; i++)
            {
                var rel = e.Path + e.Extensions[i];
                var full = Path.Combine(resourcesRoot, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, e.Files[i]);
                written.Add(rel);
                total += e.Files[i].Length;
            }
        }

        var table = ContentTable(contentTableHeader);
        File.WriteAllText(Path.Combine(resourcesRoot, "CONTENT.md"), table);
        written.Add("CONTENT.md");

        RemoveStale(resourcesRoot, written);
        File.WriteAllText(Path.Combine(resourcesRoot, ManifestName), string.Join("\n", written) + "\n");
        return total;
    }

    private static void RemoveStale(string root, SortedSet<string> written)
    {
        var manifest = Path.Combine(root, ManifestName);
        if (!File.Exists(manifest)) return;
        foreach (var line in File.ReadAllLines(manifest))
        {
            var rel = line.Trim();
            if (rel.Length == 0 || written.Contains(rel) || rel.Contains("..")) continue;
            var full = Path.Combine(root, rel);
            if (File.Exists(full)) File.Delete(full);
        }
    }

    private string ContentTable(string header)
    {
        var sb = new StringBuilder(header.TrimEnd()).Append("\n\n");
        foreach (var group in _entries.GroupBy(e => FolderOf(e.Path)).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            sb.Append("## ").Append(group.Key).Append("\n\n| path | size | what it is |\n|---|---|---|\n");
            var shownGroups = new HashSet<string>();
            foreach (var e in group.OrderBy(e => e.Group ?? e.Path, StringComparer.Ordinal).ThenBy(e => e.Path, StringComparer.Ordinal))
            {
                if (e.Group != null && !shownGroups.Add(e.Group)) continue;
                int count = e.Group == null ? 1 : group.Count(x => x.Group == e.Group);
                string path = e.Group ?? e.Path;
                string size = e.Group == null ? e.Size : $"{count} files";
                sb.Append("| `").Append(path).Append("` | ").Append(size).Append(" | ").Append(e.Description.Replace("|", "\\|")).Append(" |\n");
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static string FolderOf(string path)
    {
        int i = path.LastIndexOf('/');
        return i < 0 ? "(root)" : path[..i];
    }
}
