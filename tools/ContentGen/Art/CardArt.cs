/*
 * Draws the card pictures from vector shapes and registers them in a ContentSet. Generate is the
 * entry point: it calls Face, Back and Pile and paints the table itself, adding 57 sprites. The
 * pictures share CardShape for their outline, Suit for the symbols and Rank for the letters, which
 * are built from the stroke table rather than a font. Coordinates are pixels with y growing
 * downward, and later fills cover earlier ones, so shadows and backgrounds come first.
 */
using System.Numerics;
using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

/// <summary>
/// The playing cards of the drag-and-drop samples, in the game's soft rounded style: 52 faces
/// ("Images/Cards/card_{suit}_{rank}", rank 1 to 13), the back, the piles and the table.
/// Cards are 240 x 336 pixels, twice their size on the interface.
/// </summary>
public static class CardArt
{
    public const string Folder = "Images/Cards/";
    public const int W = 240, H = 336;
    /// <summary>
    /// These words go into the sprite names and are also matched by IsRed and Suit. A word neither
    /// of them knows is drawn as a black club.
    /// </summary>
    public static readonly string[] Suits = ["spades", "hearts", "diamonds", "clubs"];
    private static readonly Rgba Red = Rgba.Hex("#E5484D");
    private static readonly Rgba Black = Rgba.Hex("#2E2140");
    private static readonly Rgba Paper = Rgba.Hex("#FFFDF7");

    public static void Generate(ContentSet set)
    {
        foreach (var suit in Suits)
            for (int rank = 1; rank <= 13; rank++)
                set.AddSprite($"{Folder}card_{suit}_{rank}", Face(suit, rank), $"card face: {RankText(rank)} of {suit}", group: "cards");
        set.AddSprite(Folder + "card_back", Back(), "card back: blue with a lattice and a star", group: "cards");
        set.AddSprite(Folder + "pile_empty", Pile(null), "empty place for a column or the waste", group: "cards");
        set.AddSprite(Folder + "pile_suit", Pile("A"), "foundation place, marked A", group: "cards");
        set.AddSprite(Folder + "pile_stock", Pile("recycle"), "stock place with a turn-over arrow", group: "cards");
        var table = new Canvas(480, 270);
        table.Fill(Shape.Rect(0, 0, 480, 270), Paints.Vertical(0, 270, Rgba.Hex("#3FA45B"), Rgba.Hex("#2F8048")), feather: 0);
        // The blotches come from fixed arithmetic, not a random source, so the table is the same
        // on every run. For i = 10 the centre is (530 % 480, 970 % 270) = (50, 160) with radius
        // 30; radii run from 30 to 54.
        for (int i = 0; i < 40; i++)
            table.Fill(Shape.Circle(i * 53 % 480, i * 97 % 270, 30 + i % 5 * 6), Rgba.White.WithAlpha(0.035f), feather: 20);
        set.AddSprite(Folder + "table", table, "green table behind the cards", group: "cards");
    }

    /// <summary>
    /// The result must consist of characters in Letters, or RankWidth and Rank throw. Ranks are not
    /// range-checked here.
    /// </summary>
    public static string RankText(int rank) => rank switch { 1 => "A", 11 => "J", 12 => "Q", 13 => "K", _ => rank.ToString(System.Globalization.CultureInfo.InvariantCulture) };

    public static bool IsRed(string suit) => suit is "hearts" or "diamonds";

    /// <summary>
    /// The margin of 6 leaves room for the outline and the shadow. The radius shrinks with the
    /// inset to keep corners concentric: inset 16 gives a 196 x 292 shape at (22, 22) with radius
    /// 6. An inset must stay below 22 for the radius to remain positive.
    /// </summary>
    private static Shape CardShape(float inset = 0) => Shape.RoundRect(6 + inset, 6 + inset, W - 12 - 2 * inset, H - 12 - 2 * inset, 22 - inset);

    public static Canvas Face(string suit, int rank)
    {
        var c = new Canvas(W, H);
        var ink = IsRed(suit) ? Red : Black;
        // Painted before the card and shifted 4 down, so just its lower rim shows.
        c.Fill(CardShape().Translate(0, 4), Rgba.Ink.WithAlpha(0.18f), feather: 5);
        c.FillOutlined(CardShape(), Paints.Vertical(6, H - 6, Paper, Paper.Darken(0.05f)), Rgba.Hex("#B9A88F"), 3);
        // corner marks, top left and bottom right
        var text = RankText(rank);
        // kept within the top quarter (80 px), the strip a covering card in a column leaves showing,
        // and within the left 72 px, the strip a waste fan leaves showing
        float rw = RankWidth(text, 36);
        c.Fill(Rank(text, 18, 10, 36, 6), ink);
        // Centred under the rank, but never for a width below 26, so narrow letters do not pull
        // the symbol to the edge. "10" is 37.44 wide and puts it at x = 38.72; "J" is 18 wide and
        // gives 33. The tallest symbol, the diamond, ends at 64 + 1.15 * 13 = 78.95, inside the 80
        // px strip.
        c.Fill(Suit(suit, 18 + MathF.Max(rw, 26) / 2 + 2, 64, 13), ink);
        // The position is mirrored but the signs stay upright, so here the symbol sits above the
        // rank. Subtracting rw aligns the text to the right: "10" starts at 184.56.
        c.Fill(Rank(text, W - 18 - rw, H - 10 - 36, 36, 6), ink);
        c.Fill(Suit(suit, W - 18 - MathF.Max(rw, 26) / 2 - 2, H - 64, 13), ink);
        if (rank >= 11)
        {
            // a picture card: a coloured panel with the letter and a crown of three dots
            var panel = Shape.RoundRect(64, 96, 112, 150, 18);
            c.FillOutlined(panel, (IsRed(suit) ? Rgba.Hex("#FFE1D6") : Rgba.Hex("#DCEBFF")), ink.WithAlpha(0.6f), 3);
            c.Fill(Rank(text, 120 - RankWidth(text, 70) / 2, 140, 70, 10), ink);
            // Dots at x = 94, 120 and 146, the middle one raised by 6 to suggest a crown.
            for (int k = -1; k <= 1; k++) c.Fill(Shape.Circle(120 + k * 26, 120 - (k == 0 ? 6 : 0), 8), Rgba.Hex("#FFB547"));
            c.Fill(Suit(suit, 120, 226, 16), ink);
        }
        else c.Fill(Suit(suit, 120, 178, rank == 1 ? 62 : 46), ink);
        return c;
    }

    private static Canvas Back()
    {
        var c = new Canvas(W, H);
        c.Fill(CardShape().Translate(0, 4), Rgba.Ink.WithAlpha(0.18f), feather: 5);
        var blue = Rgba.Hex("#4DA6FF");
        c.FillOutlined(CardShape(), Paints.Vertical(6, H - 6, blue.Lighten(0.1f), blue.Darken(0.12f)), blue.Darken(0.4f), 3);
        var inner = CardShape(16);
        c.Stroke(inner, Rgba.White.WithAlpha(0.85f), 4);
        var lattice = new List<Shape>();
        // Diagonals 28 px apart in both directions. Each runs H sideways over the card's height,
        // so k starts at -12: -12 * 28 = -336 is where a line must begin to reach the bottom left
        // corner.
        for (int k = -12; k < 16; k++)
        {
            lattice.Add(Shape.Line(k * 28, 0, k * 28 + H, H, 3));
            lattice.Add(Shape.Line(k * 28 + H, 0, k * 28, H, 3));
        }
        // Joined into one shape before filling, because separately filled translucent lines would
        // be brighter where they cross.
        c.Fill(Shape.UnionAll(lattice).Intersect(inner.Offset(-6)), Rgba.White.WithAlpha(0.22f));
        c.FillOutlined(Shape.Star(120, 168, 44, 0.45f), Rgba.Hex("#FFE066"), Rgba.Hex("#C98B4F"), 3);
        return c;
    }

    /// <summary>
    /// Null leaves the bare frame, as does a mark other than "A" or "recycle".
    /// </summary>
    private static Canvas Pile(string? mark)
    {
        var c = new Canvas(W, H);
        var shape = CardShape(2);
        c.Fill(shape, Rgba.White.WithAlpha(0.12f));
        c.Stroke(shape, Rgba.White.WithAlpha(0.6f), 5);
        // Centred on the card: half the letter's width of 63 is taken from 120, and a 90 px box
        // starting at 123 has its middle at 168, half of H.
        if (mark == "A") c.Fill(Rank("A", 120 - RankWidth("A", 90) / 2, 123, 90, 12), Rgba.White.WithAlpha(0.55f));
        else if (mark == "recycle") c.Fill(Glyphs.Retry(120, 168, 110), Rgba.White.WithAlpha(0.6f));
        return c;
    }

    // ---- suits, centred on (cx, cy) with about r of half size; y grows downward ----

    public static Shape Suit(string suit, float cx, float cy, float r) => suit switch
    {
        "hearts" => Heart(cx, cy, r),
        "diamonds" => Shape.Polygon([new(cx, cy - r * 1.15f), new(cx + r * 0.8f, cy), new(cx, cy + r * 1.15f), new(cx - r * 0.8f, cy)]),
        "spades" => Heart(cx, cy - r * 0.1f, r).Rotate(MathF.PI, cx, cy - r * 0.1f).Union(Stem(cx, cy, r)),
        _ => Shape.Circle(cx, cy - r * 0.5f, r * 0.45f).Union(Shape.Circle(cx - r * 0.5f, cy + r * 0.1f, r * 0.45f))
            .Union(Shape.Circle(cx + r * 0.5f, cy + r * 0.1f, r * 0.45f)).Union(Shape.Circle(cx, cy, r * 0.3f)).Union(Stem(cx, cy, r)),
    };

    /// <summary>
    /// Two circles over a triangle. Each circle's centre lies 0.95 of its radius from the middle,
    /// so the two overlap and leave no slit. Spades reuse this shape turned by half a circle.
    /// </summary>
    private static Shape Heart(float cx, float cy, float r)
    {
        float lobe = r * 0.52f;
        return Shape.Circle(cx - lobe * 0.95f, cy - r * 0.35f, lobe)
            .Union(Shape.Circle(cx + lobe * 0.95f, cy - r * 0.35f, lobe))
            .Union(Shape.Polygon([new(cx - r * 0.98f, cy - r * 0.2f), new(cx + r * 0.98f, cy - r * 0.2f), new(cx, cy + r * 1.05f)]));
    }

    /// <summary>
    /// The tip starts at 0.2 r below the centre, inside the spade or club above it, so the union
    /// has no gap.
    /// </summary>
    private static Shape Stem(float cx, float cy, float r)
        => Shape.Polygon([new(cx, cy + r * 0.2f), new(cx + r * 0.42f, cy + r * 1.1f), new(cx - r * 0.42f, cy + r * 1.1f)]);

    // ---- rank letters: strokes in a box of em x em (x from the left, y down), stroke width w ----

    private static readonly Dictionary<char, (float Advance, Vector2[][] Strokes)> Letters = new()
    {
        ['A'] = (0.7f, [[new(0, 1), new(0.35f, 0), new(0.7f, 1)], [new(0.14f, 0.62f), new(0.56f, 0.62f)]]),
        ['J'] = (0.5f, [[new(0.45f, 0), new(0.45f, 0.72f), new(0.38f, 0.92f), new(0.23f, 1), new(0.08f, 0.92f), new(0, 0.75f)]]),
        ['Q'] = (0.74f, [Ring(0.37f, 0.5f, 0.37f, 0.5f), [new(0.45f, 0.72f), new(0.74f, 1)]]),
        ['K'] = (0.62f, [[new(0, 0), new(0, 1)], [new(0.6f, 0), new(0.03f, 0.58f)], [new(0.2f, 0.4f), new(0.62f, 1)]]),
        ['0'] = (0.56f, [Ring(0.28f, 0.5f, 0.28f, 0.5f)]),
        ['1'] = (0.36f, [[new(0.02f, 0.2f), new(0.28f, 0), new(0.28f, 1)]]),
        ['2'] = (0.56f, [[new(0.02f, 0.22f), new(0.12f, 0.06f), new(0.28f, 0), new(0.46f, 0.06f), new(0.54f, 0.24f), new(0.46f, 0.44f), new(0, 1), new(0.56f, 1)]]),
        ['3'] = (0.54f, [[new(0.02f, 0.1f), new(0.2f, 0), new(0.42f, 0.04f), new(0.5f, 0.22f), new(0.4f, 0.42f), new(0.2f, 0.47f)],
                         [new(0.2f, 0.47f), new(0.44f, 0.54f), new(0.54f, 0.74f), new(0.44f, 0.94f), new(0.22f, 1), new(0, 0.9f)]]),
        ['4'] = (0.6f, [[new(0.44f, 1), new(0.44f, 0), new(0, 0.7f), new(0.6f, 0.7f)]]),
        ['5'] = (0.54f, [[new(0.5f, 0), new(0.06f, 0), new(0.02f, 0.44f), new(0.24f, 0.38f), new(0.46f, 0.46f), new(0.54f, 0.7f), new(0.44f, 0.93f), new(0.22f, 1), new(0, 0.92f)]]),
        ['6'] = (0.56f, [[new(0.46f, 0.02f), new(0.2f, 0.12f), new(0.04f, 0.45f), new(0.02f, 0.7f)], Ring(0.28f, 0.72f, 0.26f, 0.28f)]),
        ['7'] = (0.54f, [[new(0, 0), new(0.54f, 0), new(0.18f, 1)]]),
        ['8'] = (0.56f, [Ring(0.28f, 0.24f, 0.22f, 0.24f), Ring(0.28f, 0.74f, 0.27f, 0.26f)]),
        ['9'] = (0.56f, [Ring(0.28f, 0.3f, 0.26f, 0.28f), [new(0.54f, 0.32f), new(0.5f, 0.62f), new(0.36f, 0.9f), new(0.1f, 0.98f)]]),
    };

    /// <summary>
    /// The loop includes 32, which repeats the starting point and closes the ring; 33 points make
    /// 32 segments.
    /// </summary>
    private static Vector2[] Ring(float cx, float cy, float rx, float ry)
    {
        var pts = new Vector2[33];
        for (int i = 0; i <= 32; i++)
        {
            float a = i / 32f * 2 * MathF.PI;
            pts[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>
    /// Space between neighbouring letters, as a fraction of em.
    /// </summary>
    private const float Gap = 0.12f;

    public static float RankWidth(string text, float em)
    {
        float w = 0;
        foreach (char ch in text) w += (Letters[ch].Advance + Gap) * em;
        // Every letter added a gap, so the last one is taken off again. "10" at em 36 gives (0.36
        // + 0.12 + 0.56) * 36 = 37.44.
        return w - Gap * em;
    }

    /// <summary>The rank as one shape, its top-left corner at (x, y).</summary>
    public static Shape Rank(string text, float x, float y, float em, float width)
    {
        var parts = new List<Shape>();
        float pen = x;
        foreach (char ch in text)
        {
            var (advance, strokes) = Letters[ch];
            // the letter is squeezed a little so the stroke stays inside its box
            float sx = em * 0.92f, sy = em * 0.92f, ox = pen + width / 2, oy = y + width / 2;
            foreach (var s in strokes)
                parts.Add(Shape.Polyline(s.Select(p => new Vector2(ox + p.X * sx, oy + p.Y * sy)).ToArray(), width));
            // Advances by the same unsqueezed amount that RankWidth sums, so text centred or
            // right-aligned by that width lands where expected.
            pen += (advance + Gap) * em;
        }
        // One union lets crossing strokes be filled once, which matters for the translucent A on
        // the foundation place.
        return Shape.UnionAll(parts);
    }
}
