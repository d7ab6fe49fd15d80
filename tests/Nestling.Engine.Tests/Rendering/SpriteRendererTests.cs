/*
 * Checks the geometry that sprite renderers hand to the render queue, without drawing anything.
 * Each test sets up a renderer, calls Collect to turn the world into draw commands, and compares
 * corners and texture coordinates with figures worked out by hand. Simple sprites must give one
 * quad, sliced ones a grid of cells. Corners run P0, P1, P2, P3 around the quad, and Uv holds the
 * texture coordinates of two opposite corners, so a flip shows as swapped values.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Rendering;

[Collection("engine")]
public sealed class SpriteRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RenderQueue _queue = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Has the render system fill the test's queue, then copies the world commands into an array
    /// the test can search and sort freely.
    /// </summary>
    private DrawCommand[] Collect()
    {
        RenderSystem.Of(_host.World).Collect(_queue);
        return _queue.World.ToArray();
    }

    /// <summary>
    /// Compares by distance, because turning a corner through an angle leaves rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    // A 200x100 px sprite at 100 px per unit is 2 x 1 units; the object stands at (1, 2).
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 1f, 1f, false, false, 0f, 1.5f, 2f, 1.5f, 2f, 2.5f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 90f, 1f, 1f, false, false, 1f, 2f, 1f, 4f, 0f, 4f, 0f, 0f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0f, 2f, 3f, false, false, -1f, 0.5f, 3f, 0.5f, 3f, 3.5f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 0f, 1f, 1f, true, false, -1f, 2f, 1f, 2f, 1f, 3f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 1f, 0f, 1f, 1f, false, true, 0.5f, 2f, 2.5f, 2f, 2.5f, 3f, 0f, 1f, 1f, 0f)]
    [InlineData(0f, 0f, 180f, 1f, 1f, true, false, 3f, 2f, 1f, 2f, 1f, 1f, 1f, 0f, 0f, 1f)]
    public void Simple_quad_corners_follow_pivot_rotation_scale_and_flip(
        float px, float py, float rotation, float sx, float sy, bool flipX, bool flipY,
        float x0, float y0, float x1, float y1, float x2, float y2,
        float u0, float v0, float u1, float v1)
    {
        // Second row traced: with the pivot at the bottom left, the corners (0, 0), (2, 0), (2, 1)
        // turned by 90 degrees become (0, 0), (0, 2), (-1, 2); adding the position (1, 2) gives
        // (1, 2), (1, 4), (0, 4).
        var go = new GameObject("s");
        go.Transform.Position = new Vector3(1, 2, 0);
        go.Transform.LocalRotation = MathX.RotationZ(rotation);
        go.Transform.LocalScale = new Vector3(sx, sy, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(new Texture2D(200, 100), pivot: new Vector2(px, py));
        // A flip mirrors the quad about the pivot. In the fourth row the pivot is the left edge,
        // so the quad moves from x 1..3 to -1..1; P0 stays the left corner and u runs from 1 to 0
        // instead.
        sr.FlipX = flipX;
        sr.FlipY = flipY;
        sr.Color = new Color(1, 0, 0, 0.5f);

        var q = Assert.Single(Collect());
        Near(new Vector2(x0, y0), q.P0);
        Near(new Vector2(x1, y1), q.P1);
        Near(new Vector2(x2, y2), q.P2);
        // The rows list three corners; the fourth must complete the parallelogram. For the first
        // row that is (0, 1.5) + (0, 1) = (0, 2.5).
        Near(q.P0 + (q.P2 - q.P1), q.P3);
        Assert.Equal(new Vector4(u0, v0, u1, v1), q.Uv);
        Assert.Equal(new Color(1, 0, 0, 0.5f), q.Color);

        var b = sr.Bounds;
        // Takes the extremes over all four corners, since rotation changes which one lies
        // outermost: at 90 degrees P2 and P3 have the smallest x, not P0.
        var xs = new[] { q.P0.X, q.P1.X, q.P2.X, q.P3.X };
        var ys = new[] { q.P0.Y, q.P1.Y, q.P2.Y, q.P3.Y };
        Assert.Equal(xs.Min(), b.XMin, 4);
        Assert.Equal(ys.Max(), b.YMax, 4);
    }

    [Fact]
    public void Sprite_of_a_texture_atlas_maps_its_own_rectangle()
    {
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(new Texture2D(400, 200), new Rect(100, 50, 200, 100));
        var q = Assert.Single(Collect());
        // 100/400, 50/200, 300/400 and 150/200: the rectangle's edges as shares of the whole
        // texture.
        Assert.Equal(new Vector4(0.25f, 0.25f, 0.75f, 0.75f), q.Uv);
        // The size comes from the 200x100 rectangle, 2 x 1 units about a centred pivot; the full
        // texture would put this corner at (-2, -1).
        Near(new Vector2(-1, -0.5f), q.P0);
    }

    // 100x100 px sprite at 100 px/unit with 20 px borders all round: each border is 0.2 units.
    [Theory]
    [InlineData(3f, 2f, 0.2f, 0.2f, 9)]
    [InlineData(1f, 4f, 0.2f, 0.2f, 9)]
    [InlineData(0.3f, 2f, 0.15f, 0.2f, 6)]   // too narrow for both borders: they share the width, no middle
    public void Sliced_keeps_borders_fixed_and_stretches_the_middle(float w, float h, float border, float borderY, int quads)
    {
        var go = new GameObject("s");
        go.Transform.Position = new Vector3(10, -5, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(new Texture2D(100, 100), border: new Vector4(20, 20, 20, 20));
        sr.DrawMode = SpriteDrawMode.Sliced;
        sr.Size = new Vector2(w, h);

        var cmds = Collect();
        // Nine is three columns by three rows. At width 0.3 the two 0.2 borders do not fit, so
        // each gets 0.15, the middle column vanishes and two columns by three rows remain.
        Assert.Equal(quads, cmds.Length);
        float minX = cmds.Min(c => c.P0.X), maxX = cmds.Max(c => c.P2.X);
        float minY = cmds.Min(c => c.P0.Y), maxY = cmds.Max(c => c.P2.Y);
        Assert.Equal(10 - w / 2, minX, 4);
        Assert.Equal(10 + w / 2, maxX, 4);
        Assert.Equal(-5 - h / 2, minY, 4);
        Assert.Equal(-5 + h / 2, maxY, 4);

        // the bottom-left cell is one border square showing the texture's bottom-left 20 px
        var corner = cmds.Single(c => Math.Abs(c.P0.X - minX) < 1e-4f && Math.Abs(c.P0.Y - minY) < 1e-4f);
        Assert.Equal(border, corner.P1.X - corner.P0.X, 4);
        Assert.Equal(borderY, corner.P3.Y - corner.P0.Y, 4);
        // v counts down from the top row, so the bottom 20 of 100 px span 0.8 to 1.
        Assert.Equal(new Vector4(0f, 0.8f, 0.2f, 1f), corner.Uv);

        // every cell's texture span is either a border (0.2) or the middle (0.6), whatever the size
        foreach (var c in cmds)
        {
            float du = MathF.Abs(c.Uv.Z - c.Uv.X), dv = MathF.Abs(c.Uv.W - c.Uv.Y);
            Assert.True(MathF.Abs(du - 0.2f) < 1e-4f || MathF.Abs(du - 0.6f) < 1e-4f, $"u span {du}");
            Assert.True(MathF.Abs(dv - 0.2f) < 1e-4f || MathF.Abs(dv - 0.6f) < 1e-4f, $"v span {dv}");
        }
    }

    [Fact]
    public void Sliced_and_flipped_mirrors_the_border_cells()
    {
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        // The border order is left, bottom, right, top: 0.1 units on the left and 0.3 on the
        // right, unequal so that a missed mirroring shows. No bottom or top border leaves a single
        // row of cells.
        sr.Sprite = new Sprite(new Texture2D(100, 100), pivot: Vector2.Zero, border: new Vector4(10, 0, 30, 0));
        sr.DrawMode = SpriteDrawMode.Sliced;
        sr.Size = new Vector2(2, 1);
        sr.FlipX = true;

        // Sorted by x so the checks do not depend on drawing order. The cells should span
        // -2..-1.7, -1.7..-0.1 and -0.1..0.
        var cells = Collect().OrderBy(c => c.P0.X).ToArray();
        Assert.Equal(3, cells.Length);
        // mirrored about the pivot: the 0.3-wide right border now sits on the left, from x = -2
        Assert.Equal(-2f, cells[0].P0.X, 4);
        Assert.Equal(0.3f, cells[0].P1.X - cells[0].P0.X, 4);
        Assert.Equal(1f, cells[0].Uv.X, 4);      // its texture runs right to left
        Assert.Equal(0.7f, cells[0].Uv.Z, 4);
        Assert.Equal(0f, cells[2].P1.X, 4);
    }
}
