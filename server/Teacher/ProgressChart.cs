/*
 * Draws cleared counts as an SVG string, one bar for each level, scaled so that a full-height bar
 * means the whole class. Svg lays down three scale lines first and then adds each level's bar,
 * count and label. Numbers are formatted with the invariant culture, since SVG needs a decimal
 * point whatever the server's locale.
 */
using System.Globalization;
using System.Text;

namespace Nestling.Server.Teacher;

/// <summary>A bar chart, drawn here as SVG (no script needed): how many pupils cleared each level.</summary>
internal static class ProgressChart
{
    /// <summary>
    /// Units of the viewBox. A bar with its gap takes 32, so 30 levels are 34 + 30 * 32 + 8 = 1002
    /// wide and 210 high.
    /// </summary>
    private const int Bar = 24, Gap = 8, Height = 160, Top = 20, Bottom = 30, Left = 34;

    public static string Svg(IReadOnlyList<int> cleared, int pupils, int levelsPerStage)
    {
        int n = cleared.Count, width = Left + n * (Bar + Gap) + Gap, total = Top + Height + Bottom;
        // An empty class would otherwise divide zero by zero and write NaN as a height.
        int max = Math.Max(1, pupils);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {width} {total}\" role=\"img\" aria-labelledby=\"chart-title\">");
        sb.Append(CultureInfo.InvariantCulture, $"<title id=\"chart-title\">단계별로 깬 학생 수 (전체 {pupils}명)</title>");
        // the scale: none, half and all of the class
        foreach (var (share, label) in new[] { (0.0, "0"), (0.5, (max / 2.0).ToString("0.#", CultureInfo.InvariantCulture)), (1.0, max.ToString(CultureInfo.InvariantCulture)) })
        {
            // SVG's y grows downwards: share 0 is at 180, a half at 100, the full class at 20.
            double y = Top + Height * (1 - share);
            sb.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left - 4}\" y1=\"{y:0.#}\" x2=\"{width}\" y2=\"{y:0.#}\" stroke=\"#c9d1dc\" stroke-width=\"1\"/>");
            sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{Left - 8}\" y=\"{y + 4:0.#}\" font-size=\"11\" text-anchor=\"end\" fill=\"#1d2430\">{label}</text>");
        }
        for (int i = 0; i < n; i++)
        {
            // Works the level back from its place in the list: with five per stage, index 7 is
            // 2-3.
            int stage = i / levelsPerStage + 1, level = i % levelsPerStage + 1;
            // With 12 of 24 pupils, h is 80 and y is 100.
            double h = Height * (double)cleared[i] / max, x = Left + Gap + i * (Bar + Gap), y = Top + Height - h;
            string fill = stage % 2 == 1 ? "#2f6fa8" : "#4f9a5b";
            sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x:0.#}\" y=\"{y:0.#}\" width=\"{Bar}\" height=\"{h:0.#}\" fill=\"{fill}\"><title>{stage}-{level}: {cleared[i]}명</title></rect>");
            if (cleared[i] > 0)
                sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + Bar / 2.0:0.#}\" y=\"{y - 3:0.#}\" font-size=\"10\" text-anchor=\"middle\" fill=\"#1d2430\">{cleared[i]}</text>");
            sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + Bar / 2.0:0.#}\" y=\"{Top + Height + 14}\" font-size=\"10\" text-anchor=\"middle\" fill=\"#1d2430\">{stage}-{level}</text>");
        }
        sb.Append("</svg>");
        return sb.ToString();
    }
}
