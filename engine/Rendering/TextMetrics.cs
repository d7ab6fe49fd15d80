using System.Numerics;

namespace Nestling.Engine;

/// <summary>Measures text for layout. The backend installs one backed by the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of text at this size.</summary>
    Vector2 Measure(string text, float size);
    float LineHeight(float size);
}

/// <summary>
/// The current world's measurer (<see cref="World.TextMeasurer"/>). Headless runs get an estimate close
/// to the bundled Hangul font: full-width glyphs (Hangul, CJK) are one em, others about half.
/// </summary>
public static class TextMetrics
{
    public static ITextMeasurer Current
    {
        get => World.Require("TextMetrics.Current").TextMeasurer;
        set => World.Require("TextMetrics.Current").TextMeasurer = value;
    }

    public sealed class EstimateMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float size)
        {
            float w = 0;
            foreach (var ch in text) w += Advance(ch) * size;
            return new Vector2(w, LineHeight(size));
        }

        public float LineHeight(float size) => size * 1.2f;

        private static float Advance(char c) => c switch
        {
            >= '\uAC00' and <= '\uD7A3' => 1f,   // Hangul syllables
            >= '\u1100' and <= '\u11FF' => 1f,   // Hangul jamo
            >= '\u3130' and <= '\u318F' => 1f,   // compatibility jamo
            >= '\u4E00' and <= '\u9FFF' => 1f,
            ' ' => 0.3f,
            _ when char.IsUpper(c) => 0.65f,
            _ => 0.52f,
        };
    }
}
