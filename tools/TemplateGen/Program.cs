using System.Text.Json.Nodes;

namespace Nestling.TemplateGen;

/// <summary>
/// Writes the game's generated templates under content/Resources: the blocks of every material and
/// length, the four eggs, the egg marker, the turning spot and the break effects, over the pictures of
/// the art set (content/Resources/CONTENT.md). Levels are written by hand and instance these templates.
/// Usage: dotnet run --project tools/TemplateGen [-- path/to/content/Resources]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = args.Length > 0 ? args[0] : FindResources();
        if (root is null || !Directory.Exists(root))
        {
            Console.Error.WriteLine("templategen: no content/Resources folder found; pass its path");
            return 2;
        }
        var writer = new Output(root);
        Templates.WriteAll(writer);
        LobbyTemplates.WriteAll(writer);
        Console.WriteLine($"templategen: wrote {writer.Count} files under {root}");
        return 0;
    }

    private static string? FindResources()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>Files written under the resource folder, by resource path.</summary>
public sealed class Output(string root)
{
    public int Count { get; private set; }

    public void Template(string path, JsonNode node, string? comment = null)
        => Write(path + ".json", System.Text.Encoding.UTF8.GetBytes(JsonText.Write(node, comment)));

    private void Write(string relative, byte[] bytes)
    {
        var full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        Count++;
    }
}
