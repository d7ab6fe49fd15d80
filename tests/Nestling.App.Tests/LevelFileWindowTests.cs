/*
 * Runs the app on level files in a temporary folder and judges it by exit code, output and
 * screenshot. Course supplies the text of a shipped level, which a test uses as it is or alters
 * through NeLevelDocument before Write stores it. A refused file must exit with 2, a level that
 * fails its check with 1, and a good one with 0. The window test samples single pixels at places
 * worked out mostly from the editor's own constants and camera.
 */
using System.Numerics;
using Nestling.Engine;
using StbImageSharp;
using Vexa.Nestling;

namespace Nestling.App.Tests;

/// <summary>
/// A teacher's level file on the command line: opened in the game or the editor, checked by the
/// checker's worker, refused with one clear line when it would not load; and the editor in a real window.
/// </summary>
public sealed class LevelFileWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory gets its own folder
    /// and no case sees another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nestling-level-files-" + Guid.NewGuid().ToString("N"));

    public LevelFileWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Course(string name)
        => File.ReadAllText(Path.Combine(ResourceStore.FindContentRoot()!, "02. Level", name + ".json"));

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// A null text leaves the file unwritten, so the path handed to the app points at nothing. The
    /// broken row stops right after a key's colon, and its expected reason ends before the line
    /// number, leaving that number unchecked.
    /// </summary>
    public static TheoryData<string, string?, string> Refused => new()
    {
        { "missing.json", null, "no such file" },
        { "broken.json", "{ \"name\": ", "not a template (line" },
        { "rocket.json", """{ "name": "x", "components": [ { "type": "NeStageGameLevel", "fields": { "UserPutObjRoot": { "ref": "" } } } ], "children": [ { "instance": "04. MapObjects/Machines/Rocket" } ] }""", "Rocket" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_level_file_that_would_not_load_is_refused_with_one_clear_line(string name, string? text, string reason)
    {
        var path = text is null ? Path.Combine(_dir, name) : Write(name, text);
        var r = WindowRun.RunApp("--headless", "--frames", "1", "--level-file", path);
        Assert.Equal(2, r.ExitCode);
        // Assert.Single hands back the one matching line and fails on none or on two; other stderr
        // lines are allowed.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            l => l.StartsWith("nestling:", StringComparison.Ordinal));
        Assert.Contains(path, line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Fact]
    public void The_checker_s_worker_proves_a_level_file_and_names_what_fails()
    {
        var good = Write("good.json", Course("Level01_02"));
        var r = WindowRun.RunApp("--check-level-file", good);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.Contains("good  pass", r.Stdout);
        Assert.Contains(NeLevelChecker.ProgressPrefix + "1.00 done", r.Stdout);

        // the answer's plank built into the level: it clears with nothing placed
        var doc = NeLevelDocument.Parse(Course("Level01_01"), "1-1");
        doc.Pieces.Add(new NeLevelPiece("04. MapObjects/Ground/Ground_3x1", "Bridge", new Vector2(-1.6f, 0.6f), -22));
        var bad = Write("bad.json", doc.ToJson());
        r = WindowRun.RunApp("--check-level-file", bad);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("cleared with nothing placed", r.Stdout);
        // Single throws unless exactly one verdict line was printed; the range below drops the
        // prefix so that ReadVerdict gets only what follows it.
        var verdictLine = r.Stdout.Split('\n').Single(l => l.StartsWith(NeLevelChecker.VerdictPrefix, StringComparison.Ordinal));
        var verdict = NeLevelChecker.ReadVerdict(verdictLine[NeLevelChecker.VerdictPrefix.Length..]);
        Assert.NotNull(verdict);
        Assert.Contains(verdict!.Evidence, e => e.Check == "empty" && e.Path.Length >= 4);
    }

    [WindowTheory]
    [InlineData(1600, 900)]
    [InlineData(1024, 768)]
    public void The_editor_draws_its_palette_panels_and_the_opened_level_in_the_window(int w, int h)
    {
        WindowRun.RequireDisplay();
        var file = Write("start.json", Course("Level01_02"));
        var shot = Path.Combine(_dir, "editor.png");
        var r = WindowRun.RunApp("--screenshot", shot, "--frames", "12", "--size", $"{w}x{h}", "--scene", NeScene_LevelEditor.SceneName, "--level-file", file);
        Assert.True(r.ExitCode == 0, $"app exited {r.ExitCode}\nstdout: {r.Stdout}\nstderr: {r.Stderr}");
        ImageResult image;
        using (var s = File.OpenRead(shot)) image = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
        var pic = new Picture(image);
        Assert.Equal((w, h), (pic.Width, pic.Height));

        // the palette's first button, a ground piece, at the top of the left panel
        float scale = MathF.Sqrt(w / 1920f * (h / 1080f)); // the canvas matches width and height half and half
        // At 1600 by 900 the scale is 0.833, so the sample lies 26 * 0.833, about 21.7 pixels,
        // below the top bar; at 1024 by 768 it is 0.616 and about 16 pixels. Y counts up from the
        // bottom.
        var firstButton = new Vector2(w * NeScene_LevelEditor.PaletteShare * 0.26f, h * (1 - NeScene_LevelEditor.TopShare) - (8 + 18) * scale);
        Assert.True(Picture.Near(pic.At(firstButton), NeScene_LevelEditor.GroundButtonColor, 0.1f), $"palette button is {pic.At(firstButton)}");

        // the level: the hill's ground where the file puts it, open sky where nothing is
        var (camera, half) = NeScene_LevelEditor.CameraFor(new Vector2(w, h));
        // The camera's point lands in the middle of the window, and half world units above it
        // reach the top edge: h / 2 + half * (h / 2 / half) = h. The same factor serves x, so the
        // scale is equal both ways.
        Vector2 Screen(Vector2 world) => new Vector2(w / 2f, h / 2f) + (world - camera) * (h / 2f / half);
        Assert.True(Picture.Near(pic.At(Screen(new Vector2(4.5f, 3.0f))), NeScene_LevelEditor.ViewColor, 0.12f), $"open sky is {pic.At(Screen(new Vector2(4.5f, 3.0f)))}");
        var hill = pic.At(Screen(new Vector2(-3.0f, 2.0f)));
        Assert.False(Picture.Near(hill, NeScene_LevelEditor.ViewColor, 0.12f), $"the hill at (-3, 2) is not drawn: {hill}");
    }
}
