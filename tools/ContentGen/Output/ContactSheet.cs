/*
 * Filters the entries down to those with a picture and draws them in input order, row by row, each
 * centred in a square cell.
 */
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Output;

/// <summary>Lays generated sprites out on one checkered picture, for looking them over.</summary>
public static class ContactSheet
{
    public static Canvas Build(IEnumerable<ContentSet.Entry> entries, int cell = 220, int columns = 8)
    {
        var pics = entries.Where(e => e.Picture != null).ToList();
        // Rounds up, so 17 pictures in 8 columns take 3 rows; no pictures still give one empty
        // row.
        int rows = Math.Max(1, (pics.Count + columns - 1) / columns);
        var sheet = new Canvas(columns * cell, rows * cell);
        var light = Rgba.Hex("#E9E6EE");
        var dark = Rgba.Hex("#CFCBD6");
        sheet.Fill(Shape.Rect(0, 0, sheet.Width, sheet.Height), (x, y) => (((int)x / 16 + (int)y / 16) & 1) == 0 ? light : dark);
        for (int i = 0; i < pics.Count; i++)
        {
            var p = pics[i].Picture!;
            // Only shrinks, leaving 12 pixels spare: in a 220 cell, 416x208 becomes 208x104.
            float k = MathF.Min(1, (cell - 12f) / MathF.Max(p.Width, p.Height));
            var fit = k < 1 ? p.Resize(Math.Max(1, (int)(p.Width * k)), Math.Max(1, (int)(p.Height * k))) : p;
            int cx = i % columns * cell, cy = i / columns * cell;
            sheet.Draw(fit, cx + (cell - fit.Width) / 2, cy + (cell - fit.Height) / 2);
        }
        return sheet;
    }
}
