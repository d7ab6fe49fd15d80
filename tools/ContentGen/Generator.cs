using Nestling.ContentGen.Art;
using Nestling.ContentGen.Audio;
using Nestling.ContentGen.Output;

namespace Nestling.ContentGen;

/// <summary>The list of everything the tool makes.</summary>
public static class Generator
{
    public const string ContentHeader = """
        # Generated content

        Made by `dotnet run --project tools/ContentGen -- <repository root>`; do not edit these files by hand,
        change the generator and run it again. Paths are resource paths (no extension). A sprite may have a
        sidecar `<name>.sprite.json`: `{"pixelsPerUnit":100,"pivot":[0.5,0.5],"border":[left,bottom,right,top]}`
        (pivot from the bottom-left corner as a fraction, border in pixels, only on sliced sprites);
        without a sidecar a sprite has 100 pixels per unit and a centred pivot.
        World sprites are drawn at twice the reference resolution (200 pixels per unit).
        """;

    public static ContentSet BuildAll()
    {
        var set = new ContentSet();
        BlockArt.Generate(set);
        EggArt.Generate(set);
        NestArt.Generate(set);
        MachineArt.Generate(set);
        EffectArt.Generate(set);
        IconArt.Generate(set);
        GuiArt.Generate(set);
        GuideArt.Generate(set);
        CardArt.Generate(set);
        SampleArt.Generate(set);
        var stagePictures = BackgroundArt.Generate(set);
        BrandArt.Generate(set, stagePictures);
        SoundBank.Generate(set);
        return set;
    }
}
