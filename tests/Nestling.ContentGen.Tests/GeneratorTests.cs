/*
 * Checks the generated game content as one finished set: paths the game asks for exist, sounds and
 * sprite sidecars are well formed, loops join cleanly, and drawing is repeatable. ContentFixture
 * builds the set once and xUnit passes that one instance to the test class, so the tests only read
 * it. The last test draws part of the content again into a set of its own and compares bytes with
 * the shared one. Encoding has to finish before Files is read, which is why both builds call
 * WaitForEncoding first.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Nestling.ContentGen.Art;
using Nestling.ContentGen.Output;

namespace Nestling.ContentGen.Tests;

/// <summary>Builds the whole content once for the tests that look at all of it.</summary>
public sealed class ContentFixture
{
    public ContentFixture()
    {
        Set = Generator.BuildAll();
        Set.WaitForEncoding();
        // ToDictionary throws on a repeated key, so two entries with the same path fail the
        // fixture and with it the tests that use it.
        ByPath = Set.Entries.ToDictionary(e => e.Path);
    }

    public ContentSet Set { get; }
    public Dictionary<string, ContentSet.Entry> ByPath { get; }
}

public class GeneratorTests(ContentFixture content) : IClassFixture<ContentFixture>
{
    // The value names the game writes into resource paths, spelled as the game spells them.
    private static readonly string[] Types = ["Normal", "Block", "Fire", "Cannon", "Gate", "Switch", "Lever", "Magnet", "Ball", "Fan", "Laser"];
    private static readonly string[] Materials = ["Plastic", "Barrier", "Glass", "Iron", "Magnet", "Rubber", "Stone", "Wood", "Fire", "Spin"];
    private static readonly string[] Scales = ["Long", "Middle", "Short"];

    [Fact]
    public void Every_inventory_and_egg_icon_path_the_game_builds_exists()
    {
        // Tries the full cross product, 11 types x 10 materials x 3 scales = 330 paths such as
        // "01. Gui/Icons/Normal_Plastic_Long", and gathers the gaps so one failure lists them
        // together.
        var missing = (from t in Types from m in Materials from s in Scales
                       let path = $"01. Gui/Icons/{t}_{m}_{s}"
                       where !content.ByPath.ContainsKey(path)
                       select path).ToList();
        missing.AddRange(new[] { "Plastic", "Glass", "Iron", "Wood" }.Select(m => $"01. Gui/Icons/Egg_{m}").Where(p => !content.ByPath.ContainsKey(p)));
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("Sound/BGM/LobbyBGM")]
    [InlineData("Sound/BGM/MainGameBGM")]
    [InlineData("Sound/BGM/MainBGM")]      // the sound manager's default music, loaded at start
    [InlineData("Sound/BGM/BattleBGM")]
    [InlineData("Sound/Etc/ButtonClick")]
    [InlineData("Sound/Etc/CollisionGem")]
    [InlineData("Sound/Etc/Sfx_Button_Touch")]
    public void Named_sounds_are_16_bit_mono_at_22050_hz(string path)
    {
        Assert.True(content.ByPath.TryGetValue(path, out var e), $"{path} is not generated");
        // The offsets below are those of a plain 44-byte WAV header, with the sound as the entry's
        // first file.
        var wav = e!.Files[0];
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));      // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));  // rate
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));     // bits
        // The data size at offset 40 must cover everything after the header, so an extra chunk
        // before or after the samples fails here.
        Assert.Equal(wav.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }

    [Fact]
    public void Sidecars_parse_and_slice_borders_fit_inside_their_pictures()
    {
        var faults = new List<string>();
        foreach (var e in content.Set.Entries.Where(e => e.Extensions.Contains(".sprite.json")))
        {
            // The sidecar is read as the entry's second file, so a generator has to add it in that
            // place.
            using var doc = JsonDocument.Parse(e.Files[1]);
            var root = doc.RootElement;
            float ppu = root.GetProperty("pixelsPerUnit").GetSingle();
            var pivot = root.GetProperty("pivot").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            if (ppu <= 0 || pivot.Length != 2 || pivot.Any(v => v is < 0 or > 1)) faults.Add($"{e.Path}: ppu {ppu}, pivot [{string.Join(",", pivot)}]");
            // A border is optional; a sprite without one has only its scale and pivot checked.
            if (!root.TryGetProperty("border", out var border)) continue;
            var b = border.EnumerateArray().Select(v => v.GetInt32()).ToArray(); // left, bottom, right, top
            var pic = e.Picture!;
            // Opposite borders must leave at least one pixel between them: in a picture 64 wide,
            // 32 + 32 is a fault and 31 + 32 passes.
            if (b.Length != 4 || b.Any(v => v < 0) || b[0] + b[2] >= pic.Width || b[1] + b[3] >= pic.Height)
                faults.Add($"{e.Path}: border [{string.Join(",", b)}] in {pic.Width}x{pic.Height}");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Loops_join_without_a_jump_at_the_seam()
    {
        var loops = content.Set.Entries.Where(e => e.Loop).ToList();
        Assert.NotEmpty(loops);
        var faults = new List<string>();
        foreach (var e in loops)
        {
            var wav = e.Files[0];
            var s = new short[(wav.Length - 44) / 2];
            for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2));
            int biggestStep = 0;
            // Subtracting shorts gives an int, so even a step from -32768 to 32767 is measured
            // without overflow.
            for (int i = 1; i < s.Length; i++) biggestStep = Math.Max(biggestStep, Math.Abs(s[i] - s[i - 1]));
            // Playback wraps from the last sample to the first. That step may be as large as the
            // largest one inside the clip: with 900 inside, a seam of 1000 is a fault.
            int seam = Math.Abs(s[0] - s[^1]);
            if (seam > biggestStep) faults.Add($"{e.Path}: seam step {seam}, largest step inside {biggestStep}");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Drawing_again_gives_the_same_bytes()
    {
        // drawn once more, on their own, the blocks, machines and effects match what the whole run made
        var set = new ContentSet();
        // Only these three generators run here, so a generator whose output depends on what ran
        // before it shows up as a difference.
        BlockArt.Generate(set);
        MachineArt.Generate(set);
        EffectArt.Generate(set);
        set.WaitForEncoding();
        // Compares the first file of each entry; sidecars are left out.
        var again = set.Entries.ToDictionary(e => e.Path, e => e.Files[0]);

        Assert.NotEmpty(again);
        Assert.All(again, kv =>
        {
            Assert.True(content.ByPath.TryGetValue(kv.Key, out var first), $"{kv.Key} is not in the whole run");
            Assert.True(kv.Value.AsSpan().SequenceEqual(first!.Files[0]), $"{kv.Key} differs between runs");
        });
    }
}
