using System.Numerics;
using Nestling.Backend;
using Nestling.Engine;

namespace Nestling.App.Tests.Backend;

/// <summary>
/// What the renderer takes for a cover of the whole screen, under which nothing is drawn: a quad that is
/// the screen's box or holds it, or quads of one picture tiling it (a sliced fill), but never a turned quad,
/// one a pixel short, or quads that leave a gap however much they add up to.
/// </summary>
public sealed class ScreenCoverTests
{
    private const int W = 1280, H = 720;

    private static DrawCommand Quad(float x0, float y0, float x1, float y1)
        => RenderQueue.Quad(null, new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1), RenderQueue.FullUv, Color.White);

    private static bool Covers(params DrawCommand[] quads)
    {
        var boxes = new List<Rect>();
        foreach (var q in quads)
        {
            if (!QueueRenderer.IsBox(q, out var box)) return false;
            boxes.Add(box);
        }
        return QueueRenderer.Tiles(boxes, new Rect(0, 0, W, H));
    }

    public static TheoryData<string, DrawCommand[], bool> Cases()
    {
        const float b = 1.333313f; // a sliced fill's border at this size
        var nine = new List<DrawCommand>();
        float[] xs = [0, b, W - b, W], ys = [0, b, H - b, H];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++) nine.Add(Quad(xs[i], ys[j], xs[i + 1], ys[j + 1]));
        var turned = Quad(-400, -400, W + 400, H + 400);
        (turned.P0, turned.P1, turned.P2, turned.P3) = (new(W / 2f, -2000), new(W + 2000, H / 2f), new(W / 2f, H + 2000), new(-2000, H / 2f));
        return new()
        {
            { "the screen's box", [Quad(0, 0, W, H)], true },
            { "larger than the screen", [Quad(-50, -10, W + 50, H + 10)], true },
            { "corners given the other way round", [RenderQueue.Quad(null, new(W, H), new(0, H), new(0, 0), new(W, 0), RenderQueue.FullUv, Color.White)], true },
            { "a sliced fill's nine parts", nine.ToArray(), true },
            { "two halves", [Quad(0, 0, W / 2f, H), Quad(W / 2f, 0, W, H)], true },
            { "a pixel short at the top", [Quad(0, 0, W, H - 1)], false },
            { "a turned square whose box holds the screen", [turned], false },
            { "two halves with a gap between", [Quad(0, 0, W / 2f - 2, H), Quad(W / 2f + 2, 0, W, H)], false },
            // as much area as the screen, but half of it twice and a strip not at all
            { "overlapping, leaving a strip bare", [Quad(0, 0, W * 0.75f, H), Quad(W * 0.25f - 10, 0, W - 10, H)], false },
            { "a sliced fill missing its middle", nine.Where((_, i) => i != 4).ToArray(), false },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_cover_of_the_whole_screen_is_told_from_what_only_looks_like_one(string what, DrawCommand[] quads, bool covers)
        => Assert.True(Covers(quads) == covers, $"{what}: expected covers={covers}");
}
