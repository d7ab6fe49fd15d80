/*
 * Checks the quads a line renderer puts in the render queue: their number, width, colour and
 * place. Each test sets points on a LineRenderer and calls Collect, which runs the world's render
 * system without a display. The quads come back in the order of the segments, and their corners
 * are read as P0 and P3 at the start of a segment, P1 and P2 at its end.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Rendering;

[Collection("engine")]
public sealed class LineRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RenderQueue _queue = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The queue is reused between calls, and the tests count on a new collection replacing the
    /// earlier commands. ToArray gives the caller its own array, separate from the queue.
    /// </summary>
    private DrawCommand[] Collect()
    {
        RenderSystem.Of(_host.World).Collect(_queue);
        return _queue.World.ToArray();
    }

    /// <summary>
    /// Width grows with distance along the line, not with the point's index. In the third row the
    /// middle point lies 1 of 4 units along, so its width is 0.8 * 1 / 4 = 0.2, where going by
    /// index would give 0.4.
    /// </summary>
    public static TheoryData<float[], float, float, float[]> Lines => new()
    {
        // points as x,y pairs; start and end width; expected (start width, end width) per drawn quad
        { [0, 0, 4, 0], 1f, 1f, [1, 1] },
        { [0, 0, 2, 0, 2, 2], 0.2f, 0.6f, [0.2f, 0.4f, 0.4f, 0.6f] },
        { [0, 0, 1, 0, 4, 0], 0f, 0.8f, [0f, 0.2f, 0.2f, 0.8f] },
        { [0, 0, 0, 0, 3, 4], 0.5f, 0.5f, [0.5f, 0.5f] },         // a repeated point draws no quad
        { [1, 1], 1f, 1f, [] },                                    // one point: nothing
    };

    [Theory, MemberData(nameof(Lines))]
    public void One_quad_per_segment_with_width_along_the_length(float[] xy, float startWidth, float endWidth, float[] widths)
    {
        var line = new GameObject("beam").AddComponent<LineRenderer>();
        var points = Enumerable.Range(0, xy.Length / 2).Select(i => new Vector3(xy[2 * i], xy[2 * i + 1], 0)).ToList();
        line.SetPositions(points);
        line.StartWidth = startWidth;
        line.EndWidth = endWidth;

        var quads = Collect();
        // There are two expected widths per quad, so an empty array means that nothing may be
        // drawn.
        Assert.Equal(widths.Length / 2, quads.Length);
        for (int i = 0; i < quads.Length; i++)
        {
            var q = quads[i];
            Assert.Equal(widths[2 * i], Vector2.Distance(q.P0, q.P3), 4);
            Assert.Equal(widths[2 * i + 1], Vector2.Distance(q.P1, q.P2), 4);
            // the strip is centred on the segment and square to it
            var mid0 = (q.P0 + q.P3) / 2;
            var mid1 = (q.P1 + q.P2) / 2;
            // The middle of each end edge has to fall on one of the given points, which rules out
            // a strip shifted to one side.
            Assert.Contains(points, p => Vector2.Distance(p.XY(), mid0) < 1e-4f);
            Assert.Contains(points, p => Vector2.Distance(p.XY(), mid1) < 1e-4f);
            // A start edge of zero width has no direction, so squareness is tested only where the
            // width is above 0.
            if (widths[2 * i] > 0) Assert.Equal(0f, Vector2.Dot(q.P3 - q.P0, mid1 - mid0), 4);
        }
    }

    [Fact]
    public void Colour_runs_from_start_to_end_taken_at_each_segment_middle()
    {
        var line = new GameObject("beam").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(4, 0, 0)]);
        line.StartColor = new Color(0, 0, 0, 1);
        line.EndColor = new Color(1, 1, 1, 0);
        var q = Collect();
        // The segments are 1 and 3 long out of 4, so their middles lie at 0.5 / 4 = 0.125 and 2.5
        // / 4 = 0.625. Alpha runs from 1 to 0, which gives 1 - 0.625 = 0.375 for the second.
        Assert.Equal(0.125f, q[0].Color.R, 4);
        Assert.Equal(0.625f, q[1].Color.R, 4);
        Assert.Equal(0.375f, q[1].Color.A, 4);
    }

    [Fact]
    public void Local_points_follow_the_transform_and_bounds_include_the_width()
    {
        var go = new GameObject("laser");
        go.Transform.Position = new Vector3(5, 1, 0);
        go.Transform.LocalRotation = MathX.RotationZ(90);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.StartWidth = line.EndWidth = 0.5f;
        line.SetPositions([Vector3.Zero, new Vector3(2, 0, 0)]);

        var q = Assert.Single(Collect());
        // The quarter turn takes the local end (2, 0) to (0, 2), and the position (5, 1) moves it
        // to (5, 3).
        Assert.Equal(5f, ((q.P1 + q.P2) / 2).X, 4);
        Assert.Equal(3f, ((q.P1 + q.P2) / 2).Y, 4);
        var b = line.Bounds;
        // Half the width, 0.25, is added around the points: 5 - 0.25 on the left and 3 + 0.25 at
        // the top, beyond the end of the line too.
        Assert.Equal(4.75f, b.XMin, 4);
        Assert.Equal(3.25f, b.YMax, 4);

        line.UseWorldSpace = true;
        q = Assert.Single(Collect());
        // In world space the same stored point is used as it is, without the object's position or
        // rotation.
        Assert.Equal(new Vector2(2, 0), (q.P1 + q.P2) / 2);
    }

    [Fact]
    public void Position_count_grows_and_shrinks_keeping_points()
    {
        var line = new GameObject("beam").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(3, 0, 0));
        line.PositionCount = 3;
        Assert.Equal(new Vector3(3, 0, 0), line.GetPosition(1));
        // A slot added by growing starts at zero, while points already set stay as they were.
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        line.PositionCount = 1;
        // Shrinking to one point leaves no segment, so no quad is queued.
        Assert.Empty(Collect());
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }
}
