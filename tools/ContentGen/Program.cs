using System.Diagnostics;
using Nestling.ContentGen;
using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

// Draws every sprite and synthesises every sound of the game into <repo>/content/Resources.
// Output is deterministic: the same program writes the same bytes on every run.
// "--sheet <path prefix>[|<prefix>...] <file.png>" also lays the matching sprites out on one picture to look over.
const string Usage = "usage: dotnet run --project tools/ContentGen -- [repository root] [--sheet <resource path prefix> <out.png>]";

string? rootArg = null, sheetPrefix = null, sheetFile = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--sheet" && i + 2 < args.Length) { sheetPrefix = args[++i]; sheetFile = args[++i]; }
    else if (args[i].StartsWith('-') || rootArg != null) { Console.Error.WriteLine(Usage); return 2; }
    else rootArg = args[i];
}

var root = Path.GetFullPath(rootArg ?? ".");
if (!File.Exists(Path.Combine(root, "Nestling.sln")))
{
    Console.Error.WriteLine($"error: '{root}' is not the repository root (no Nestling.sln there)");
    return 2;
}

var clock = Stopwatch.StartNew();
var set = Generator.BuildAll();
var resources = Path.Combine(root, "content", "Resources");
long bytes = set.Write(resources, Generator.ContentHeader);
Console.WriteLine($"{set.Entries.Count} resources, {bytes / 1024.0 / 1024.0:0.00} MB written to {resources} in {clock.Elapsed.TotalSeconds:0.0} s");

if (sheetPrefix != null)
{
    var prefixes = sheetPrefix.Split('|');
    var picked = set.Entries.Where(e => prefixes.Any(p => e.Path.StartsWith(p, StringComparison.Ordinal)));
    File.WriteAllBytes(sheetFile!, PngEncoder.Encode(ContactSheet.Build(picked)));
    Console.WriteLine($"sheet of '{sheetPrefix}*' written to {sheetFile}");
}
return 0;
