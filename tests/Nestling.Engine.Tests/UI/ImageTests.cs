/*
 * Checks the draw commands that images, masks, groups and canvases produce, comparing corners,
 * texture coordinates, colours and order instead of rendered pixels. A test sets up its images,
 * then Draw runs a frame and collects the screen queue, whose quads are measured by the helpers at
 * the end. Quad corners run bottom-left, bottom-right, top-right, top-left with y upwards, while
 * Uv holds left, top, right, bottom with v downwards. The fill tests share one sprite and one
 * screen rectangle, so the expected values hold only for a centred 200 x 100 image.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.UI;

[Collection("engine")]
public sealed class ImageTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    // a 100 x 50 sprite in the right half of the top of a 200 x 100 texture: uv (0.5, 0) .. (1, 0.5)
    private static readonly Texture2D Atlas = new(200, 100);
    /// <summary>
    /// Must stay below Atlas: static fields are initialised in the order they are written, and the
    /// sprite would otherwise be given a null texture.
    /// </summary>
    private static readonly Sprite Sprite = new(Atlas, new Rect(100, 0, 100, 50));
    // the image covers screen x 860..1060, y 490..590
    private static readonly Rect Screen = new(860, 490, 200, 100);

    /// <summary>
    /// Builds a centred image that matches the Screen rectangle. The origin is a plain int because
    /// its meaning depends on the fill method: left or right, bottom or top, or a value of
    /// Origin360.
    /// </summary>
    private Image Filled(FillMethod method, int origin, float amount, bool clockwise = true)
    {
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Add<Image>(canvas, "Fill", size: new Vector2(200, 100));
        image.Sprite = Sprite;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        image.FillClockwise = clockwise;
        return image;
    }

    /// <summary>
    /// Runs a frame first so that the changes just made are in effect, then collects into a new
    /// queue, so a second call in one test returns only the new commands.
    /// </summary>
    private List<DrawCommand> Draw()
    {
        _host.Step();
        var queue = new RenderQueue();
        UiSystem.CollectScreen(_host.World, queue);
        return queue.Screen;
    }

    /// <summary>
    /// Origin 0 fills from the left or the bottom, origin 1 from the opposite side. A quarter from
    /// the left is 50 of 200 pixels and u 0.5 to 0.5 + 0.25 * 0.5 = 0.625. For 0.3 from the bottom,
    /// v runs from 0.5 - 0.3 * 0.5 = 0.35 to 0.5, as v counts downwards.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 860, 490, 50, 100, 0.5f, 0f, 0.625f, 0.5f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 1010, 490, 50, 100, 0.875f, 0f, 1f, 0.5f)]
    [InlineData(FillMethod.Vertical, 0, 0.3f, 860, 490, 200, 30, 0.5f, 0.35f, 1f, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0.3f, 860, 560, 200, 30, 0.5f, 0f, 1f, 0.15f)]
    public void Linear_fill_draws_the_filled_part_with_its_part_of_the_sprite(FillMethod method, int origin, float amount,
        float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        Filled(method, origin, amount);
        var q = Assert.Single(Draw());
        Assert.Equal(DrawKind.Quad, q.Kind);
        Assert.Same(Atlas, q.Texture);
        AssertClose(new Vector2(x, y), q.P0);
        AssertClose(new Vector2(x + w, y + h), q.P2);
        Assert.True(Vector4.Distance(new Vector4(u0, v0, u1, v1), q.Uv) < 1e-4f, $"uv {q.Uv}");
    }

    /// <summary>
    /// The last two numbers give the direction from the image's centre to the centre of the filled
    /// part. A quarter clockwise from the bottom fills the bottom-left, hence (-1, -1); three
    /// quarters clockwise from the left omit only the bottom-left, hence (1, 1). NaN skips that
    /// check.
    /// </summary>
    [Theory]
    [InlineData(0.25f, Image.Origin360.Bottom, true, -1f, -1f)]
    [InlineData(0.5f, Image.Origin360.Top, false, -1f, 0f)]
    [InlineData(0.25f, Image.Origin360.Right, false, 1f, 1f)]
    [InlineData(0.75f, Image.Origin360.Left, true, 1f, 1f)]
    [InlineData(0.1f, Image.Origin360.Bottom, true, float.NaN, float.NaN)]
    [InlineData(0.37f, Image.Origin360.Top, true, float.NaN, float.NaN)]
    [InlineData(0.9f, Image.Origin360.Right, false, float.NaN, float.NaN)]
    [InlineData(1f, Image.Origin360.Bottom, true, float.NaN, float.NaN)]
    public void Radial_fill_covers_the_swept_share_with_pieces_mapped_exactly_onto_the_sprite(float amount, Image.Origin360 origin,
        bool clockwise, float dirX, float dirY)
    {
        Filled(FillMethod.Radial360, (int)origin, amount, clockwise);
        var quads = Draw();
        Assert.NotEmpty(quads);
        float area = 0;
        var centroid = Vector2.Zero;
        foreach (var q in quads)
        {
            float a = Area(q);
            area += a;
            // The mean of four corners is the exact centre of a rectangle but not of a triangle
            // with a repeated corner, so the result is relied on only in the rows that give a
            // direction.
            centroid += a * (q.P0 + q.P1 + q.P2 + q.P3) / 4;
            foreach (var p in new[] { q.P0, q.P1, q.P2, q.P3 })
                Assert.True(p.X >= Screen.XMin - 1e-3f && p.X <= Screen.XMax + 1e-3f && p.Y >= Screen.YMin - 1e-3f && p.Y <= Screen.YMax + 1e-3f, $"{p} outside");
            // the corner texture coordinates a quad carries must be those of the sprite at that point
            AssertUv(q.P0, q.Uv.X, q.Uv.W);
            AssertUv(q.P1, q.Uv.Z, q.Uv.W);
            AssertUv(q.P2, q.Uv.Z, q.Uv.Y);
            // A piece may be a triangle whose fourth corner repeats the third. One point cannot
            // match two texture corners, so the fourth is then left unchecked.
            if (Vector2.Distance(q.P3, q.P2) > 1e-4f) AssertUv(q.P3, q.Uv.X, q.Uv.Y);
        }
        // whole quarters cover that share of the area
        if (MathF.Abs(amount * 4 - MathF.Round(amount * 4)) < 1e-6f) Assert.Equal(amount * Screen.Width * Screen.Height, area, 1);

        // a point is covered exactly when its angle from the origin, in the sweep direction and in the
        // image's own proportions, is within the fill amount of a full turn
        var d0 = origin switch
        {
            Image.Origin360.Right => new Vector2(1, 0),
            Image.Origin360.Top => new Vector2(0, 1),
            Image.Origin360.Left => new Vector2(-1, 0),
            _ => new Vector2(0, -1),
        };
        // Tests the centres of 40 x 20 cells, 5 pixels apart.
        for (int ix = 0; ix < 40; ix++)
            for (int iy = 0; iy < 20; iy++)
            {
                var p = new Vector2(Screen.X + (ix + 0.5f) * Screen.Width / 40, Screen.Y + (iy + 0.5f) * Screen.Height / 20);
                // Scaling both axes to -0.5..0.5 makes the angle follow the image's proportions,
                // so a diagonal of the 2:1 image counts as 45 degrees.
                var n = new Vector2((p.X - Screen.X) / Screen.Width - 0.5f, (p.Y - Screen.Y) / Screen.Height - 0.5f);
                float cross = d0.X * n.Y - d0.Y * n.X, dot = Vector2.Dot(d0, n);
                // A positive cross product means counterclockwise from the origin, so it is
                // negated for a clockwise sweep. From the bottom, the left edge's middle (-0.5, 0)
                // gives cross -0.5 and dot 0, which is a quarter turn clockwise. Atan2 returns
                // negative angles for the second half of the turn; the next line moves them up to
                // 0..2 pi.
                float turn = MathF.Atan2(clockwise ? -cross : cross, dot);
                if (turn < 0) turn += 2 * MathF.PI;
                float limit = amount * 2 * MathF.PI;
                // Points within 0.03 radians of either edge of the sweep are skipped, since
                // rounding could put them on either side.
                if (MathF.Abs(turn - limit) < 0.03f || turn < 0.03f || turn > 2 * MathF.PI - 0.03f) continue;
                Assert.True(quads.Any(q => Covers(q, p)) == turn < limit, $"point {p} at {turn * 180 / MathF.PI:0.#} degrees");
            }
        if (!float.IsNaN(dirX))
        {
            var c = centroid / area - Screen.Center;
            // Divided by the image's size so that the direction is in its own proportions, like
            // the angles above.
            var dir = Vector2.Normalize(new Vector2(c.X / Screen.Width, c.Y / Screen.Height));
            Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(dirX, dirY)), dir) < 1e-3f, $"centre of the fill towards {dir}");
        }
    }

    /// <summary>
    /// Nine patches with the middle, eight without. At 15 x 15 the two 10-pixel borders need 20
    /// pixels, so each shrinks to 7.5 and only the four corners remain.
    /// </summary>
    [Theory]
    [InlineData(300f, 100f, true, 9, 10f)]
    [InlineData(300f, 100f, false, 8, 10f)]
    [InlineData(15f, 15f, true, 4, 7.5f)]   // borders larger than the rectangle shrink; no room left for the middle
    public void Sliced_images_keep_their_borders(float w, float h, bool fillCenter, int quads, float corner)
    {
        var texture = new Texture2D(30, 30);
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Add<Image>(canvas, "Panel", size: new Vector2(w, h));
        image.Sprite = new Sprite(texture, border: new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;
        image.FillCenter = fillCenter;
        var cmds = Draw();
        Assert.Equal(quads, cmds.Count);
        // Relies on the bottom-left patch being the first command.
        var bottomLeft = cmds[0];
        Assert.Equal(corner, bottomLeft.P1.X - bottomLeft.P0.X, 3);
        Assert.Equal(corner, bottomLeft.P3.Y - bottomLeft.P0.Y, 3);
        // the bottom-left patch shows the bottom-left 10 x 10 texels (v counts from the top)
        Assert.True(Vector4.Distance(new Vector4(0, 20 / 30f, 10 / 30f, 1), bottomLeft.Uv) < 1e-4f, $"uv {bottomLeft.Uv}");
        float total = cmds.Sum(Area);
        // The total area reveals gaps and overlaps: 300 x 100 gives 30000 with the middle and
        // 30000 - 280 * 80 = 7600 without it.
        Assert.Equal(fillCenter ? w * h : w * h - (w - 20) * (h - 20), total, 1);
    }

    [Fact]
    public void Canvases_draw_in_sort_order_and_groups_fade_their_subtree()
    {
        var top = UiFixture.Canvas("Top", sortOrder: 3);
        var bottom = UiFixture.Canvas("Bottom", sortOrder: -1);
        UiFixture.Add<Image>(top, "Over").Color = Color.Blue;
        var panel = UiFixture.Add<Image>(bottom, "Panel", size: new Vector2(400, 400));
        panel.Color = Color.Red;
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var child = UiFixture.Add<Image>(panel, "Child");
        child.Color = Color.White.WithAlpha(0.5f);
        var fresh = UiFixture.Add<Image>(child, "Fresh");
        fresh.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;

        var cmds = Draw();
        // Alphas multiply down the tree: Child has 0.5 * 0.5 = 0.25, while Fresh ignores the
        // groups above it and stays opaque. Blue comes last because its canvas has the higher sort
        // order.
        Assert.Equal([Color.Red.WithAlpha(0.5f), Color.White.WithAlpha(0.25f), Color.White, Color.Blue], cmds.Select(c => c.Color));

        group.Alpha = 0;
        cmds = Draw();
        // With the group at zero, Panel and Child issue no commands at all, but Fresh below them
        // is still drawn.
        Assert.Equal([Color.White, Color.Blue], cmds.Select(c => c.Color));
        var hits = new List<RaycastResult>();
        EventSystem.Current!.RaycastAll(UiFixture.Screen(150, 150), hits);
        Assert.Equal(["Panel"], UiFixture.Names(hits));   // invisible, still in the way
    }

    /// <summary>
    /// Hiding the mask's own graphic drops only its quad: the clip still applies and Window can
    /// still be hit.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mask_clips_its_children_for_drawing_and_hits(bool showMaskGraphic)
    {
        var canvas = UiFixture.Canvas();
        var window = UiFixture.Add<Image>(canvas, "Window");   // 100 x 100: screen 910..1010, 490..590
        window.GameObject.AddComponent<Mask>().ShowMaskGraphic = showMaskGraphic;
        UiFixture.Add<Image>(window, "Big", size: new Vector2(300, 300)).Color = Color.Green;
        UiFixture.Add<Image>(window, "Away", new Vector2(500, 0)).Color = Color.Blue;

        var cmds = Draw();
        Assert.Equal(DrawKind.PushClip, cmds[0].Kind);
        Assert.Equal(new Rect(910, 490, 100, 100), cmds[0].Clip);
        var quads = cmds.Where(c => c.Kind == DrawKind.Quad).Select(c => c.Color).ToArray();
        // Away lies wholly outside the clip, so no quad is issued for it, whereas Big is only
        // partly outside and keeps its quad.
        Assert.Equal(showMaskGraphic ? [Color.White, Color.Green] : [Color.Green], quads);
        Assert.Equal(DrawKind.PopClip, cmds[^1].Kind);

        var hits = new List<RaycastResult>();
        EventSystem.Current!.RaycastAll(UiFixture.Screen(120, 0), hits);   // on Big, outside the mask
        Assert.Empty(hits);
        EventSystem.Current!.RaycastAll(UiFixture.Screen(20, 0), hits);
        Assert.Equal(["Big", "Window"], UiFixture.Names(hits));
    }

    [Fact]
    public void The_render_system_draws_each_root_canvas_once_after_the_world()
    {
        var top = UiFixture.Canvas("Top", sortOrder: 2);
        var bottom = UiFixture.Canvas("Bottom", sortOrder: 1);
        UiFixture.Add<Image>(top, "A").Color = Color.Blue;
        var nested = UiFixture.Rect(bottom, "Nested").GameObject.AddComponent<Canvas>();
        nested.SortOrder = 10;   // part of its root's tree, not drawn on its own
        UiFixture.Add<Image>(nested, "B").Color = Color.Red;
        _host.Step();

        var queue = new RenderQueue();
        RenderSystem.Of(_host.World).Collect(queue);
        // Nested belongs to Bottom, whose order 1 comes before Top's 2, so its own 10 does not
        // lift Red above Blue.
        Assert.Equal([Color.Red, Color.Blue], queue.Screen.Select(c => c.Color));
        top.Enabled = false;
        // The same queue is used again on purpose: Collect has to replace the earlier commands, or
        // Red and Blue would still be in the list.
        RenderSystem.Of(_host.World).Collect(queue);
        Assert.Equal([Color.Red], queue.Screen.Select(c => c.Color));
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Add<Image>(canvas, "Icon", size: new Vector2(200, 200));
        image.Sprite = Sprite;   // 2:1
        image.PreserveAspect = true;
        var q = Assert.Single(Draw());
        // A 2:1 sprite in a 200 x 200 square becomes 200 x 100, centred, which leaves 50 pixels
        // empty above and below.
        AssertClose(new Vector2(860, 490), q.P0);
        AssertClose(new Vector2(1060, 590), q.P2);
    }

    /// <summary>
    /// To cover 200 x 200 the 100 x 50 sprite is enlarged four times to 400 x 200, so half its
    /// width is cut, a quarter at each side: u 0.5..1 becomes 0.625..0.875.
    /// </summary>
    [Theory]
    [InlineData(200, 200, 0.625f, 0f, 0.875f, 0.5f)]   // square: the middle half of the 2:1 sprite's width
    [InlineData(400, 100, 0.5f, 0.125f, 1f, 0.375f)]   // 4:1: the middle half of its height
    [InlineData(200, 100, 0.5f, 0f, 1f, 0.5f)]         // its own shape: all of it
    public void A_covering_image_fills_its_rectangle_and_cuts_the_sprite_evenly_instead_of_stretching_it(float w, float h, float u0, float v0, float u1, float v1)
    {
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Add<Image>(canvas, "Backdrop", size: new Vector2(w, h));
        image.Sprite = Sprite;   // 2:1
        image.CoverAspect = true;
        var q = Assert.Single(Draw());
        AssertClose(new Vector2(960 - w / 2, 540 - h / 2), q.P0);
        AssertClose(new Vector2(960 + w / 2, 540 + h / 2), q.P2);
        Assert.True(Vector4.Distance(new Vector4(u0, v0, u1, v1), q.Uv) < 1e-4f, $"uv {q.Uv}");
        // what is drawn has the sprite's own proportions: texture pixels per screen pixel alike both ways
        float du = (q.Uv.Z - q.Uv.X) * Atlas.Width / w, dv = (q.Uv.W - q.Uv.Y) * Atlas.Height / h;
        Assert.Equal(du, dv, 3);
    }

    /// <summary>
    /// Splits the quad along the P0-P2 diagonal; when P3 repeats P2 the second triangle is empty
    /// and covers nothing.
    /// </summary>
    private static bool Covers(DrawCommand q, Vector2 p) => InTriangle(p, q.P0, q.P1, q.P2) || InTriangle(p, q.P0, q.P2, q.P3);

    /// <summary>
    /// The point is inside when it lies on the same side of all three edges; both signs are
    /// accepted, so the winding does not matter.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float s1 = Side(p, a, b), s2 = Side(p, b, c), s3 = Side(p, c, a);
        // In a triangle collapsed to a line, a point on that line gives zero for each side and
        // would pass the test below, even beyond the ends.
        if (MathF.Abs(s1) + MathF.Abs(s2) + MathF.Abs(s3) < 1e-6f) return false;
        return (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
    }

    /// <summary>
    /// Shoelace formula: it works for either winding, and a repeated corner adds nothing, so
    /// triangles are measured correctly too.
    /// </summary>
    private static float Area(DrawCommand q)
    {
        Vector2[] p = [q.P0, q.P1, q.P2, q.P3];
        float s = 0;
        for (int i = 0; i < 4; i++) s += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
        return MathF.Abs(s) / 2;
    }

    /// <summary>
    /// Works out the sprite's texture coordinate at a screen point by linear interpolation over the
    /// Screen rectangle and compares it with the one given. The v axis is reversed: the bottom-left
    /// (860, 490) maps to (0.5, 0.5) and the top-right (1060, 590) to (1, 0).
    /// </summary>
    private static void AssertUv(Vector2 p, float u, float v)
    {
        var spriteUv = Sprite.Uv;
        float eu = spriteUv.X + (p.X - Screen.X) / Screen.Width * (spriteUv.Z - spriteUv.X);
        float ev = spriteUv.W - (p.Y - Screen.Y) / Screen.Height * (spriteUv.W - spriteUv.Y);
        Assert.True(MathF.Abs(eu - u) < 1e-4f && MathF.Abs(ev - v) < 1e-4f, $"at {p}: uv ({u}, {v}), sprite has ({eu}, {ev})");
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
