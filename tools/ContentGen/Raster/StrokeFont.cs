using System.Numerics;

namespace Nestling.ContentGen.Raster;

/// <summary>
/// A handful of rounded stroke letters for the logo and for the few letters drawn on things (N, S, ?, !).
/// Glyphs live in an em box: cap height 0..1, baseline at y = 1, descenders below; y grows downward.
/// </summary>
public static class StrokeFont
{
    private const float Pi = MathF.PI;

    private sealed record Glyph(float Advance, Vector2[][] Strokes, Vector2[] Dots);

    private static readonly Dictionary<char, Glyph> Glyphs = new()
    {
        ['N'] = new(0.62f, [[new(0, 1), new(0, 0), new(0.62f, 1), new(0.62f, 0)]], []),
        ['S'] = new(0.56f, [Join(Arc(0.28f, 0.26f, 0.25f, -0.12f * Pi, -1.5f * Pi), Arc(0.28f, 0.755f, 0.245f, -0.5f * Pi, 0.88f * Pi))], []),
        ['e'] = new(0.54f, [Join([new(0.04f, 0.7f), new(0.52f, 0.7f)], Arc(0.28f, 0.71f, 0.26f, 0, -1.72f * Pi))], []),
        ['s'] = new(0.42f, [Join(Arc(0.21f, 0.58f, 0.15f, -0.15f * Pi, -1.5f * Pi), Arc(0.21f, 0.86f, 0.14f, -0.5f * Pi, 0.9f * Pi))], []),
        ['t'] = new(0.36f, [Join([new(0.13f, 0.12f), new(0.13f, 0.86f)], Arc(0.27f, 0.86f, 0.14f, Pi, 0.55f * Pi)), [new(0, 0.44f), new(0.34f, 0.44f)]], []),
        ['l'] = new(0.16f, [[new(0.08f, 0), new(0.08f, 1)]], []),
        ['i'] = new(0.16f, [[new(0.08f, 0.46f), new(0.08f, 1)]], [new(0.08f, 0.2f)]),
        ['n'] = new(0.5f, [[new(0, 0.44f), new(0, 1)], Join(Arc(0.24f, 0.68f, 0.24f, Pi, 2 * Pi), [new(0.48f, 0.68f), new(0.48f, 1)])], []),
        ['g'] = new(0.52f, [Arc(0.25f, 0.7f, 0.25f, 0, 2 * Pi, 40), Join([new(0.5f, 0.45f), new(0.5f, 1.12f)], Arc(0.27f, 1.12f, 0.23f, 0, 0.92f * Pi))], []),
        ['?'] = new(0.5f, [Join(Arc(0.25f, 0.27f, 0.23f, Pi, 2.35f * Pi), [new(0.25f, 0.66f)])], [new(0.25f, 0.95f)]),
        ['!'] = new(0.16f, [[new(0.08f, 0), new(0.08f, 0.66f)]], [new(0.08f, 0.95f)]),
    };

    /// <summary>Width of a text in pixels at the given em size (letter gaps included).</summary>
    public static float Measure(string text, float em, float gap = 0.16f)
    {
        float w = 0;
        foreach (char ch in text) w += (Find(ch).Advance + gap) * em;
        return text.Length > 0 ? w - gap * em : 0;
    }

    /// <summary>The text as one shape; (x, y) is the left end of the cap line, strokes are <paramref name="width"/> px.</summary>
    public static Shape Text(string text, float x, float y, float em, float width, float gap = 0.16f)
    {
        var parts = new List<Shape>();
        float pen = x;
        foreach (char ch in text)
        {
            var g = Find(ch);
            foreach (var stroke in g.Strokes)
                parts.Add(Shape.Polyline(stroke.Select(p => new Vector2(pen + p.X * em, y + p.Y * em)).ToArray(), width));
            foreach (var d in g.Dots)
                parts.Add(Shape.Circle(pen + d.X * em, y + d.Y * em, width * 0.62f));
            pen += (g.Advance + gap) * em;
        }
        return Shape.UnionAll(parts);
    }

    /// <summary>One letter centred on (cx, cy) with the given cap height.</summary>
    public static Shape Letter(char ch, float cx, float cy, float height, float width)
    {
        var g = Find(ch);
        return Text(ch.ToString(), cx - g.Advance * height / 2, cy - height / 2, height, width);
    }

    private static Glyph Find(char ch) =>
        Glyphs.TryGetValue(ch, out var g) ? g : throw new ArgumentException($"no stroke glyph for '{ch}'");

    private static Vector2[] Arc(float cx, float cy, float r, float a0, float a1, int segments = 24) =>
        Shape.ArcPoints(cx, cy, r, a0, a1, segments);

    private static Vector2[] Join(Vector2[] a, Vector2[] b) => [.. a, .. b];
}
