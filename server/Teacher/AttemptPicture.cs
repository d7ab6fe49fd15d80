/*
 * Builds one SVG text from a list of attempts: the background first, then for each attempt its
 * blocks if asked for, its path, and marks at both ends. Svg does the work and F writes the
 * numbers. World y points up and SVG y down, so y values are negated on the way out.
 */
using System.Globalization;
using System.Text;
using Nestling.School;

namespace Nestling.Server.Teacher;

/// <summary>
/// Egg paths drawn as SVG polylines over the level's picture, in the world's own units (y up, so
/// flipped): the picture covers the camera's view, so a point lands where the egg was.
/// </summary>
internal static class AttemptPicture
{
    private static readonly AttemptView DefaultView = new(0, 0, 5.4f);

    /// <summary>
    /// The invariant culture keeps the decimal point a point; a comma would break SVG coordinates.
    /// </summary>
    private static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    public static string Svg(IReadOnlyList<AttemptRecord> attempts, string? pictureUrl, string title, bool drawBlocks)
    {
        // The first attempt that has a view sets it for the whole drawing.
        var view = attempts.Select(a => a.Report.View).FirstOrDefault(v => v is not null) ?? DefaultView;
        // x0, y0 is the top left corner after the flip: centre y 2 and half height 5.4 give y0 =
        // -7.4.
        double hh = view.HalfHeight, hw = hh * AttemptView.Aspect, x0 = view.CenterX - hw, y0 = -(view.CenterY + hh);
        // Line width follows the view, so it looks alike at any zoom: 5.4 / 70 is about 0.08
        // units.
        double stroke = hh / 70;
        var sb = new StringBuilder();
        sb.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"{F(x0)} {F(y0)} {F(2 * hw)} {F(2 * hh)}\" role=\"img\"><title>{Html.E(title)}</title>");
        if (pictureUrl is not null)
            sb.Append($"<image href=\"{Html.E(pictureUrl)}\" x=\"{F(x0)}\" y=\"{F(y0)}\" width=\"{F(2 * hw)}\" height=\"{F(2 * hh)}\" preserveAspectRatio=\"none\"/>");
        else
            sb.Append($"<rect x=\"{F(x0)}\" y=\"{F(y0)}\" width=\"{F(2 * hw)}\" height=\"{F(2 * hh)}\" fill=\"#e9eef3\"/>");
        // Later attempts are drawn over earlier ones. The flip also reverses turning, so a block
        // at angle 30 gets rotate(-30) about its own centre.
        foreach (var a in attempts)
        {
            var r = a.Report;
            bool cleared = r.Outcome == AttemptReport.Cleared;
            string colour = cleared ? "#1f9d3a" : "#d62d20";
            if (drawBlocks)
                foreach (var b in r.Blocks)
                    sb.Append($"<rect x=\"{F(b.X - 0.35)}\" y=\"{F(-b.Y - 0.12)}\" width=\"0.7\" height=\"0.24\" fill=\"#6b4b2a\" fill-opacity=\"0.75\" stroke=\"#fff\" stroke-width=\"{F(stroke / 2)}\" transform=\"rotate({F(-b.Angle)} {F(b.X)} {F(-b.Y)})\"><title>{Html.E(b.Kind)}</title></rect>");
            // An empty path has no first or last point to mark; the attempt's blocks are already
            // drawn.
            if (r.Path.Count == 0) continue;
            var points = string.Join(' ', r.Path.Select(p => $"{F(p.X)},{F(-p.Y)}"));
            sb.Append($"<polyline class=\"egg-path\" points=\"{points}\" fill=\"none\" stroke=\"{colour}\" stroke-width=\"{F(stroke)}\" stroke-linejoin=\"round\" stroke-linecap=\"round\" stroke-opacity=\"0.85\"/>");
            var first = r.Path[0];
            var last = r.Path[^1];
            sb.Append($"<circle cx=\"{F(first.X)}\" cy=\"{F(-first.Y)}\" r=\"{F(stroke * 2)}\" fill=\"#fff\" stroke=\"{colour}\" stroke-width=\"{F(stroke / 2)}\"/>");
            // The end mark is filled and larger than the white start mark, and drawn after it, so
            // it covers the start when both fall on one point.
            sb.Append($"<circle cx=\"{F(last.X)}\" cy=\"{F(-last.Y)}\" r=\"{F(stroke * 2.5)}\" fill=\"{colour}\"><title>{(cleared ? "둥지에 들어감" : "여기서 끝남")}</title></circle>");
        }
        sb.Append("</svg>");
        return sb.ToString();
    }
}
