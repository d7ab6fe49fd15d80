/*
 * Feeds the resource store content that is too deep, too large or linked out of its folder, and
 * checks that the load gives null or, for links that stay inside, an object. Each test writes its
 * own files through the fixture, loads them through its Store and reads the messages gathered in
 * Errors. The limits appear here only as message text (32 levels, 20000 objects, 4096 pixels a
 * side), so a changed limit in the engine needs changed text here.
 */
using System.Buffers.Binary;
using System.Text;

namespace Nestling.Engine.Tests.Store;

/// <summary>Input that used to take the process down or eat its memory fails as one clear error, and the program goes on.</summary>
[Collection("engine")]
public sealed class TemplateLimitsTests : IDisposable
{
    private readonly ResourceFixture _res = new();

    public void Dispose() => _res.Dispose();

    [Fact]
    public void A_chain_of_templates_thousands_deep_is_a_template_error_not_a_stack_overflow()
    {
        // Each file nests the next and the last is an empty object, so the chain ends and is no
        // cycle. The five files from T2995 to T2999 stay well under 32 levels and load by
        // themselves.
        const int depth = 3000;
        for (int i = 0; i < depth; i++)
            _res.WriteText($"Deep/T{i}.json", i + 1 < depth ? $$"""{ "children": [ { "instance": "Deep/T{{i + 1}}" } ] }""" : "{ }");
        Assert.Null(_res.Store.Load<GameObject>("Deep/T0"));
        var error = Assert.Single(_res.Errors);
        Assert.Contains("nested more than 32 deep", error);
        Assert.Contains("Deep/T0.json", error);

        // the store goes on: a shallow part of the same chain loads
        Assert.NotNull(_res.Store.Load<GameObject>($"Deep/T{depth - 5}"));
    }

    [Fact]
    public void A_template_that_makes_too_many_objects_is_refused_with_its_file()
    {
        // 150 instances of a 150-child leaf make 22500 named objects, over 20000, though both
        // files are small and the nesting is shallow. Big/Leaf alone stays far below the cap.
        var leaf = string.Join(", ", Enumerable.Range(0, 150).Select(i => $$"""{ "name": "L{{i}}" }"""));
        _res.WriteText("Big/Leaf.json", $$"""{ "children": [ {{leaf}} ] }""");
        var many = string.Join(", ", Enumerable.Range(0, 150).Select(_ => """{ "instance": "Big/Leaf" }"""));
        _res.WriteText("Big/Forest.json", $$"""{ "children": [ {{many}} ] }""");

        Assert.Null(_res.Store.Load<GameObject>("Big/Forest"));
        var error = Assert.Single(_res.Errors);
        Assert.StartsWith("Big/Forest.json: ", error);
        Assert.Contains("more than 20000 objects", error);
        Assert.NotNull(_res.Store.Load<GameObject>("Big/Leaf"));
    }

    // Only the header of a PNG that claims 16000 x 16000 pixels: decoding it would take 1 GB.
    private static byte[] HugePngHeader(int side)
    {
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // IHDR data is 13 bytes: width, height, then bit depth 8 and colour type 6 (RGBA). At 4
        // bytes a pixel, 16000 x 16000 is 1,024,000,000 bytes.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, side);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        header[8] = 8;
        header[9] = 6;
        Span<byte> len = stackalloc byte[4];
        // A PNG chunk length counts the data only, here 13, without the type or the CRC.
        BinaryPrimitives.WriteInt32BigEndian(len, header.Length);
        png.Write(len);
        png.Write(Encoding.ASCII.GetBytes("IHDR"));
        png.Write(header);
        png.Write(new byte[4]); // CRC: the size is read before anything is checked
        return png.ToArray();
    }

    [Fact]
    public void A_picture_past_the_size_cap_is_refused_before_it_is_decoded()
    {
        _res.WriteBytes("01. Gui/Huge.png", HugePngHeader(16000));
        Assert.Null(_res.Store.Load<Sprite>("01. Gui/Huge"));
        var error = Assert.Single(_res.Errors);
        Assert.Contains("01. Gui/Huge.png", error);
        Assert.True(error.Contains("16000 x 16000 pixels"), error);
        Assert.Contains("at most 4096 x 4096", error);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_link_inside_the_content_folder_that_points_outside_is_not_followed(string kind)
    {
        var outside = Path.Combine(_res.Outside, "secret");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "Plans.txt"), "outside the content");
        if (kind == "file") File.CreateSymbolicLink(_res.FullPath("Plans.txt"), Path.Combine(outside, "Plans.txt"));
        else Directory.CreateSymbolicLink(_res.FullPath("Linked"), outside);
        var path = kind == "file" ? "Plans" : "Linked/Plans";

        Assert.False(_res.Store.Exists(path));
        Assert.Null(_res.Store.Load<TextAsset>(path));
        // The listing may hold other text assets, so the check looks for the outside file's text
        // and not for an empty list.
        Assert.DoesNotContain(_res.Store.LoadAll<TextAsset>(kind == "file" ? "" : "Linked"), t => t.Text.Contains("outside the content"));
    }

    [Fact]
    public void A_link_that_stays_inside_the_content_folder_is_followed()
    {
        // Counterpart of the test above: refusing every link would fail here.
        File.CreateSymbolicLink(_res.FullPath("04. MapObjects/Alias.json"), _res.FullPath("04. MapObjects/Bullet.json"));
        Assert.NotNull(_res.Store.Load<GameObject>("04. MapObjects/Alias"));
        Assert.Empty(_res.Errors);
    }
}
