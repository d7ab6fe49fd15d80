/*
 * Paints the level, lobby and login backdrops in code and adds them to the content set. Generate
 * calls one method per picture; each fills a new canvas from back to front, since later fills
 * cover earlier ones, and all but the login pattern finish with a pale wash. The private helpers
 * at the end draw the shared pieces: sky, sun, clouds, hills, bushes and flowers. Random placement
 * comes from generators with constant seeds, so adding, removing or reordering draws moves
 * everything drawn later from the same generator.
 */
using System.Numerics;
using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

/// <summary>
/// Full-screen pictures at the reference size (1920x1080, 100 px per unit, so 19.2 x 10.8 units).
/// They stay soft and pale with their detail near the edges, so the puzzle in front reads clearly.
/// </summary>
public static class BackgroundArt
{
    /// <summary>
    /// Put in front of each picture's name to form its sprite path, so changing it moves all of
    /// these sprites.
    /// </summary>
    public const string Folder = "01. Gui/Backgrounds/";
    /// <summary>
    /// In pixels, with y growing downwards. Many coordinates below are plain numbers chosen for
    /// this size, so changing these two alone would not scale the pictures.
    /// </summary>
    public const int W = 1920, H = 1080;

    /// <summary>Adds the pictures; returns the six that the lobby's stage pictures are made from, in stage order.</summary>
    public static IReadOnlyList<Canvas> Generate(ContentSet set)
    {
        // The order matters: the first six entries are returned by position as the stage pictures,
        // so a new picture must not be put among them by accident.
        var pictures = new (string Name, Canvas Picture, string What)[]
        {
            ("Background_01", Sky(), "level background 1: blue sky with clouds over soft hills"),
            ("Background_02", Garden(), "level background 2: garden with a fence, bushes and flowers"),
            ("Background_03", Classroom(), "level background 3: a bright classroom with a board and windows"),
            ("Background_04", Sunset(), "level background 4: warm evening sky over layered hills"),
            ("Background_05", Meadow(), "level background 5: meadow with round trees and a pond"),
            ("Lobby_Background", Lobby(), "lobby backdrop: sky and hills with a nest on a branch"),
            ("Login_Background", Pattern(), "login backdrop: pale stripes with scattered eggs and stars"),
        };
        foreach (var (name, picture, what) in pictures)
            set.AddSprite(Folder + name, picture, what);
        // Leaves out the login backdrop, which is last in the list.
        return pictures.Take(6).Select(p => p.Picture).ToArray();
    }

    public static Canvas Sky()
    {
        var c = SkyBase(Rgba.Hex("#8FD0FF"), Rgba.Hex("#E8F7FF"));
        Sun(c, 1610, 190, 90);
        Clouds(c, new Rng(1), 7, 80, new RectF(-80, 60, W + 160, 460));
        // Rows run from the far hills to the near ones, and the near row is painted over the far
        // one.
        Hills(c, [(Rgba.Hex("#B9E5B0"), 820f, 160f), (Rgba.Hex("#9BD88F"), 900f, 120f)], new Rng(2));
        return Soften(c, 0.12f);
    }

    public static Canvas Garden()
    {
        var c = SkyBase(Rgba.Hex("#9AD7FF"), Rgba.Hex("#F0FAFF"));
        Clouds(c, new Rng(3), 5, 70, new RectF(-80, 60, W + 160, 320));
        Hills(c, [(Rgba.Hex("#BFE8B4"), 760f, 120f)], new Rng(4));
        // grass
        c.Fill(Shape.Rect(0, 860, W, H - 860), Paints.Vertical(860, H, Rgba.Hex("#9BDC84"), Rgba.Hex("#7CCB5B")));
        // fence
        var wood = Rgba.Hex("#F2D4A8");
        // The two rails start and end 20 px outside the canvas, which keeps their rounded ends and
        // side outlines out of view.
        c.FillOutlined(Shape.RoundRect(-20, 770, W + 40, 22, 8), wood, wood.Outline.WithAlpha(0.6f), 4);
        c.FillOutlined(Shape.RoundRect(-20, 830, W + 40, 22, 8), wood, wood.Outline.WithAlpha(0.6f), 4);
        for (float x = 30; x < W; x += 120)
        {
            // A post 44 px wide with a pointed top. It is drawn after the rails and so stands in
            // front of them, and its foot at 900 reaches 40 px into the grass that starts at 860.
            var post = Shape.Polygon([new(x, 730), new(x + 22, 712), new(x + 44, 730), new(x + 44, 900), new(x, 900)]).Offset(4);
            c.FillOutlined(post, wood.Lighten(0.15f), wood.Outline.WithAlpha(0.6f), 4);
        }
        // bushes and flowers along the bottom
        var rng = new Rng(5);
        // Starts left of the edge and runs past the right one, so the row of bushes has no gap at
        // the sides. The radius and the step to the next bush come from the same generator in
        // turn.
        for (float x = -60; x < W + 60; x += rng.Range(180, 260))
            Bush(c, x, 905, rng.Range(70, 110), Rgba.Hex("#6CC36A"));
        for (int i = 0; i < 38; i++)
            Flower(c, rng.Range(20, W - 20), rng.Range(930, 1060), rng.Range(10, 16), FlowerColour(rng));
        return Soften(c, 0.1f);
    }

    public static Canvas Classroom()
    {
        var c = new Canvas(W, H);
        c.Fill(Shape.Rect(0, 0, W, H), Paints.Vertical(0, 860, Rgba.Hex("#FFF3DF"), Rgba.Hex("#F7DFBD")));
        // wainscot and floor
        c.Fill(Shape.Rect(0, 700, W, 160), Rgba.Hex("#E9C89B"));
        c.Fill(Shape.Rect(0, 696, W, 10), Rgba.Hex("#C99A66"));
        c.Fill(Shape.Rect(0, 860, W, H - 860), Paints.Vertical(860, H, Rgba.Hex("#D9A46C"), Rgba.Hex("#C58C55")));
        // Floorboard joints, each leaning 120 px to the left on its way down, so they stay
        // parallel.
        for (float x = -40; x < W; x += 160)
            c.Fill(Shape.Line(x, 860, x - 120, H, 4), Rgba.Hex("#B57C47", 0.5f));
        // windows at both sides
        foreach (float x in new[] { 90f, 1550f })
        {
            c.FillOutlined(Shape.RoundRect(x, 140, 280, 380, 18), Paints.Vertical(140, 520, Rgba.Hex("#A9DDFF"), Rgba.Hex("#E6F6FF")), Rgba.Hex("#FFFFFF"), 16);
            // The two bars cross in the middle of the 280 x 380 pane: x + 134 plus half of 12 is x
            // + 140, and 324 plus half of 12 is 330.
            c.Fill(Shape.Rect(x + 134, 148, 12, 364), Rgba.White);
            c.Fill(Shape.Rect(x + 8, 324, 264, 12), Rgba.White);
            // The window's x doubles as the seed, so the two windows use different ones. The area
            // and size are small enough to keep the cloud about inside the pane: a radius of at
            // most 36 reaches some 70 px to either side of a centre that lies 70 px or more from
            // the edges.
            Clouds(c, new Rng((ulong)x), 1, 28, new RectF(x + 70, 200, 140, 60));
            c.Fill(Shape.RoundRect(x - 20, 520, 320, 18, 8), Rgba.Hex("#E3C496"));
        }
        // board in the middle
        c.FillOutlined(Shape.RoundRect(520, 110, 880, 440, 22), Rgba.Hex("#C98B4F"), Rgba.Hex("#8A5A2E"), 6);
        // The writing surface lies 24 px inside the frame on all sides.
        c.Fill(Shape.RoundRect(544, 134, 832, 392, 10), Paints.Vertical(134, 526, Rgba.Hex("#4F8A6C"), Rgba.Hex("#3F7A5E")));
        var chalk = Rgba.White.WithAlpha(0.7f);
        c.Fill(StrokeFont.Text("Nestling", 620, 190, 90, 7), chalk);
        c.Fill(EggArt.EggShape(1180, 330, 30, 36).Stroke(6), chalk);
        c.Fill(Shape.Arc(1180, 330, 62, 0.08f * MathF.PI, 0.92f * MathF.PI, 6), chalk);
        c.Fill(Shape.Line(1122, 352, 1238, 352, 6), chalk);
        c.Fill(Shape.Line(640, 420, 960, 420, 6), chalk.WithAlpha(0.5f));
        c.Fill(Shape.Line(640, 470, 880, 470, 6), chalk.WithAlpha(0.5f));
        c.Fill(Shape.RoundRect(600, 540, 720, 14, 6), Rgba.Hex("#B0784A"));
        // shelf of books low on the left and right
        var rng = new Rng(8);
        foreach (float x0 in new[] { 60f, 1500f })
        {
            c.FillOutlined(Shape.RoundRect(x0, 620, 360, 20, 6), Rgba.Hex("#C98B4F"), 4);
            float x = x0 + 16;
            while (x < x0 + 330)
            {
                float w = rng.Range(26, 44), h = rng.Range(70, 100);
                var col = FlowerColour(rng).Lighten(0.2f);
                // Books stand on the shelf top at y = 620. The 2 extra pixels of height overlap
                // the shelf, so no gap shows under them.
                c.FillOutlined(Shape.RoundRect(x, 620 - h, w, h + 2, 5), col, 3);
                x += w + 4;
            }
        }
        return Soften(c, 0.16f);
    }

    public static Canvas Sunset()
    {
        var c = new Canvas(W, H);
        // The middle colour falls at 0.55 of 800, which is y = 440, and the last one is reached at
        // 800, behind the hills.
        c.Fill(Shape.Rect(0, 0, W, H), Paints.Linear(0, 0, 0, 800, (0, Rgba.Hex("#B9A8F0")), (0.55f, Rgba.Hex("#FFB8A8")), (1, Rgba.Hex("#FFE0A8"))));
        // Must be drawn before the hills. The disc spans y = 550 to 850, and the farthest hills
        // rise to 685 or higher everywhere, so its lower part is hidden and it appears to be
        // setting.
        Sun(c, 960, 700, 150, Rgba.Hex("#FFF1B8"));
        Clouds(c, new Rng(11), 5, 60, new RectF(-80, 60, W + 160, 360), Rgba.Hex("#FFE4E8"));
        Hills(c, [(Rgba.Hex("#C9A7D8"), 700f, 150f), (Rgba.Hex("#A98BC9"), 800f, 130f), (Rgba.Hex("#8F78B8"), 910f, 110f)], new Rng(12));
        var bird = Rgba.Hex("#6B5A8A", 0.7f);
        // Each bird is a bent line of five points whose middle dips between the wings; s scales
        // both the span, 36 px at 1, and the thickness.
        foreach (var (x, y, s) in new[] { (420f, 240f, 1f), (480f, 280f, 0.8f), (1380f, 200f, 0.9f) })
            c.Fill(Shape.Polyline([new(x - 18 * s, y - 6 * s), new(x - 8 * s, y - 10 * s), new(x, y), new(x + 8 * s, y - 10 * s), new(x + 18 * s, y - 6 * s)], 4 * s), bird);
        return Soften(c, 0.1f);
    }

    public static Canvas Meadow()
    {
        var c = SkyBase(Rgba.Hex("#A6DEFF"), Rgba.Hex("#F2FBFF"));
        Clouds(c, new Rng(21), 5, 70, new RectF(-80, 60, W + 160, 300));
        Hills(c, [(Rgba.Hex("#C7EBB8"), 720f, 100f)], new Rng(22));
        var rng = new Rng(23);
        // two rows of round trees, the far one paler
        for (int row = 0; row < 2; row++)
        {
            // Trunks end 20 px below this line, at 780 and 900, which is where the grass painted
            // after each row begins. Moving a row therefore means moving its grass too.
            float baseY = row == 0 ? 760 : 880;
            var leaf = row == 0 ? Rgba.Hex("#A8D98F") : Rgba.Hex("#7CC66A");
            for (float x = rng.Range(-40, 40); x < W + 80; x += rng.Range(200, 320))
            {
                // Keeps the near row clear of the pond, which spans x = 720 to 1240. The step to
                // the next tree is still drawn but the radius is not, so changing these limits
                // also shifts the trees further right.
                if (row == 1 && x > 700 && x < 1250) continue;
                float r = rng.Range(60, 95) * (row == 0 ? 0.75f : 1f);
                c.FillOutlined(Shape.RoundRect(x - 10, baseY - r, 20, r + 20, 8), Rgba.Hex("#A9754A"), 4);
                // Three overlapping circles. The crown reaches from baseY - 2.6 r down to baseY -
                // 0.5 r, the same limits as its gradient: with baseY 880 and r 80, from 672 to
                // 840.
                var crown = Shape.Circle(x, baseY - r * 1.6f, r).Union(Shape.Circle(x - r * 0.6f, baseY - r * 1.2f, r * 0.7f)).Union(Shape.Circle(x + r * 0.6f, baseY - r * 1.25f, r * 0.72f));
                c.FillOutlined(crown, Paints.Vertical(baseY - r * 2.6f, baseY - r * 0.5f, leaf.Lighten(0.2f), leaf), leaf.Outline.WithAlpha(0.55f), 5);
            }
            // Painted between the two rows, so it lies in front of the far trees and behind the
            // near ones.
            if (row == 0) c.Fill(Shape.Rect(0, 780, W, 140), Paints.Vertical(780, 920, Rgba.Hex("#B8E6A0"), Rgba.Hex("#9BDC84")));
        }
        c.Fill(Shape.Rect(0, 900, W, H - 900), Paints.Vertical(900, H, Rgba.Hex("#9BDC84"), Rgba.Hex("#7CCB5B")));
        // pond
        c.FillOutlined(Shape.Ellipse(980, 980, 260, 55), Paints.Vertical(925, 1035, Rgba.Hex("#BFEAFF"), Rgba.Hex("#8ED3F5")), Rgba.Hex("#6FB8D9"), 5);
        c.Fill(Shape.Ellipse(920, 965, 80, 8), Rgba.White.WithAlpha(0.6f));
        for (int i = 0; i < 26; i++)
            Flower(c, rng.Range(20, W - 20), rng.Range(930, 1060), rng.Range(9, 14), FlowerColour(rng));
        return Soften(c, 0.1f);
    }

    public static Canvas Lobby()
    {
        var c = SkyBase(Rgba.Hex("#8FD0FF"), Rgba.Hex("#EAF8FF"));
        Sun(c, 1650, 170, 95);
        Clouds(c, new Rng(31), 6, 80, new RectF(-80, 60, W + 160, 400));
        Hills(c, [(Rgba.Hex("#BDE6B2"), 780f, 150f), (Rgba.Hex("#9BD88F"), 880f, 120f), (Rgba.Hex("#86CF72"), 1010f, 70f)], new Rng(32));
        // a branch from the left with the nest and two eggs
        var bark = Rgba.Hex("#A9754A");
        // Begins 40 px outside the left edge, so the branch seems to come in from beyond the
        // picture. The thinner twig is joined by union, so a single outline goes round both.
        var branch = Shape.Polyline([new(-40, 700), new(200, 660), new(420, 640), new(560, 600)], 46).Union(Shape.Line(300, 650, 380, 560, 24));
        c.FillOutlined(branch, Paints.Vertical(560, 720, bark.Lighten(0.15f), bark), bark.Outline, 6);
        foreach (var (x, y, a) in new[] { (380f, 560f, -0.4f), (560f, 600f, 0.5f), (180f, 665f, 0.2f) })
        {
            // The leaf is set off from its joint at (x, y) and then rotated about that joint, so a
            // change of angle swings it without detaching it.
            var leaf = Shape.Ellipse(x + 30, y - 10, 38, 18).Rotate(a, x, y);
            c.FillOutlined(leaf, Rgba.Hex("#7CC66A"), 5);
        }
        float s = 2.2f;
        var back = NestArt.Back(s);
        var front = NestArt.Front(s);
        int nx = 190, ny = 500;
        // The nest is drawn in two halves with the eggs between them, so the front rim hides the
        // lower part of the eggs. All four pieces are placed from nx and ny and scaled by s, and
        // so move and grow together.
        c.Draw(back, nx, ny);
        EggArt.DrawEgg(c, nx + 125, ny + 28, Material.Plastic, s, 5);
        EggArt.DrawEgg(c, nx + 190, ny + 36, Material.Wood, s * 0.95f, 6);
        c.Draw(front, nx, ny);
        return Soften(c, 0.06f);
    }

    public static Canvas Pattern()
    {
        var c = new Canvas(W, H);
        var a = Rgba.Hex("#FFF1DC");
        var b = Rgba.Hex("#FFE6C7");
        // Diagonal stripes, because the colour depends on x + y only: (10, 20) gives 30 and the
        // first colour, (100, 20) gives 120 and the second. Each stripe is 80 px along a row, or
        // about 57 px across.
        c.Fill(Shape.Rect(0, 0, W, H), (x, y) => ((x + y) % 160f) < 80f ? a : b);
        var rng = new Rng(41);
        for (int i = 0; i < 46; i++)
        {
            float x = rng.Range(30, W - 30), y = rng.Range(30, H - 30);
            // The egg branch draws one value more than the star branch, for its colour, so one
            // changed choice here alters all the shapes after it.
            if (rng.Next() < 0.5f)
            {
                var egg = EggArt.EggShape(x, y, 26, 31).Rotate(rng.Signed() * 0.5f, x, y);
                c.Fill(egg, FlowerColour(rng).Lighten(0.55f).WithAlpha(0.8f));
            }
            else
            {
                c.Fill(Shape.Star(x, y, 24, 0.5f).Offset(-3).Offset(3).Rotate(rng.Signed() * 0.4f, x, y), Rgba.Hex("#FFD98A", 0.75f));
            }
        }
        return c;
    }

    // ---- pieces ----

    private static Canvas SkyBase(Rgba top, Rgba bottom)
    {
        var c = new Canvas(W, H);
        c.Fill(Shape.Rect(0, 0, W, H), Paints.Vertical(0, 800, top, bottom));
        return c;
    }

    private static void Sun(Canvas c, float x, float y, float r, Rgba? col = null)
    {
        var sun = col ?? Rgba.Hex("#FFF6C2");
        // The glow goes under the disc and fades to nothing at 2.6 times its radius: 234 px for a
        // sun of 90.
        c.Fill(Shape.Circle(x, y, r * 2.6f), Paints.Radial(x, y, r * 2.6f, (0, sun.WithAlpha(0.55f)), (1, sun.WithAlpha(0))));
        c.Fill(Shape.Circle(x, y, r), sun, feather: 3);
    }

    /// <summary>Puffy clouds with their centres inside the area (all of the sky when none is given).</summary>
    private static void Clouds(Canvas c, Rng rng, int count, float size, RectF? area = null, Rgba? tint = null)
    {
        var a = area ?? new RectF(-80, 60, W + 160, 460);
        var col = tint ?? Rgba.White;
        for (int i = 0; i < count; i++)
        {
            // Only the centre is kept inside the area. A cloud reaches nearly two radii to either
            // side, so it may be cut by the edge of the picture.
            float x = rng.Range(a.X, a.Right), y = rng.Range(a.Y, a.Bottom);
            float r = size * rng.Range(0.8f, 1.3f);
            var cloud = Shape.UnionAll([
                Shape.Circle(x, y, r), Shape.Circle(x - r * 1.1f, y + r * 0.35f, r * 0.7f), Shape.Circle(x + r * 1.15f, y + r * 0.3f, r * 0.78f),
                Shape.RoundRect(x - r * 1.8f, y + r * 0.1f, r * 3.7f, r * 0.85f, r * 0.42f)]);
            // The same shape in pale blue, moved down by 0.18 r and drawn first, so only a strip
            // under the white cloud shows as shading.
            c.Fill(cloud.Translate(0, r * 0.18f), Rgba.Hex("#C9E4F5", 0.5f), feather: 4);
            c.Fill(cloud, col.WithAlpha(0.92f), feather: 2);
        }
    }

    /// <summary>Rows of soft hills; each row is (colour, baseline y, height).</summary>
    private static void Hills(Canvas c, (Rgba Colour, float Y, float Height)[] rows, Rng rng)
    {
        foreach (var (col, y, h) in rows)
        {
            // The outline starts and ends 20 px below the canvas and runs 20 px past both sides,
            // so the soft edge of the fill shows only along the crest.
            var pts = new List<Vector2> { new(-20, H + 20) };
            float phase = rng.Range(0, 6), phase2 = rng.Range(0, 6);
            for (int i = 0; i <= 64; i++)
            {
                float x = -20 + (W + 40) * i / 64f;
                // Two waves of different length, with random phases for each row, make the crest
                // irregular. The factor stays between 0.1 and 1, so for y = 820 and h = 160 the
                // crest lies between 804 and 660 and never rises above the start of the gradient
                // at y - h.
                float top = y - h * (0.55f + 0.3f * MathF.Sin(x / 380 + phase) + 0.15f * MathF.Sin(x / 170 + phase2));
                pts.Add(new Vector2(x, top));
            }
            pts.Add(new Vector2(W + 20, H + 20));
            c.Fill(Shape.Polygon(pts), Paints.Vertical(y - h, H, col.Lighten(0.12f), col), feather: 2);
        }
    }

    private static void Bush(Canvas c, float x, float y, float r, Rgba col)
    {
        // The highest circle tops out at y - 1.6 r, where the gradient starts, and the bush
        // reaches 0.4 r below y. In the garden that hides parts of the fence and the feet of its
        // posts.
        var bush = Shape.UnionAll([Shape.Circle(x, y - r * 0.6f, r), Shape.Circle(x - r * 0.9f, y - r * 0.3f, r * 0.7f), Shape.Circle(x + r * 0.9f, y - r * 0.3f, r * 0.75f)]);
        c.FillOutlined(bush, Paints.Vertical(y - r * 1.6f, y, col.Lighten(0.2f), col), col.Outline.WithAlpha(0.55f), 5);
    }

    private static void Flower(Canvas c, float x, float y, float r, Rgba col)
    {
        c.Fill(Shape.Line(x, y, x, y + r * 2.2f, r * 0.3f), Rgba.Hex("#5FAF55"));
        // Five petals 72 degrees apart, centred 0.7 r from the middle, so the bloom is 1.25 r in
        // radius. They cover the top of the stem, and the yellow centre drawn last covers the
        // place where they meet.
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2 / 5;
            c.Fill(Shape.Circle(x + MathF.Cos(a) * r * 0.7f, y + MathF.Sin(a) * r * 0.7f, r * 0.55f), col);
        }
        c.Fill(Shape.Circle(x, y, r * 0.4f), Rgba.Hex("#FFE27A"));
    }

    /// <summary>
    /// Uses one draw per call. The books and the eggs of the login pattern take their colours from
    /// here as well, so a changed palette shows there too.
    /// </summary>
    private static Rgba FlowerColour(Rng rng) => rng.Int(5) switch
    {
        0 => Rgba.Hex("#FF8FB1"),
        1 => Rgba.Hex("#FFC857"),
        2 => Rgba.Hex("#B39DFF"),
        3 => Rgba.Hex("#FF9F6B"),
        _ => Rgba.Hex("#7FC8FF"),
    };

    /// <summary>Mixes the whole picture a little towards white, so what is in front stands out.</summary>
    private static Canvas Soften(Canvas c, float amount)
    {
        // Changes the canvas it is given and returns the same one. It has to come last, since
        // anything drawn later would keep its full strength. With plain blending an amount of 0.12
        // turns a channel of 100 into about 119.
        c.Fill(Shape.Rect(0, 0, c.Width, c.Height), Rgba.White.WithAlpha(amount));
        return c;
    }
}
