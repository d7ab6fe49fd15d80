/*
 * Checks that an Outline draws four bars around its image and nothing over the middle. The test
 * builds one card, steps the host once for layout, then reads draw commands back through Quads,
 * which picks out the frame by its exact colour. Each Quads call collects the screen afresh, so
 * later changes to the outline or its group are seen without another step.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.UI;

[Collection("engine")]
public sealed class OutlineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private List<DrawCommand> Quads(Color color)
    {
        // A new queue per call keeps commands of an earlier collection out of the count.
        var queue = new RenderQueue();
        UiSystem.CollectScreen(_host.World, queue);
        return queue.Screen.Where(c => c.Kind == DrawKind.Quad && c.Color == color).ToList();
    }

    [Fact]
    public void An_outline_frames_the_rectangle_over_its_image_only_while_enabled()
    {
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Add<Image>(canvas, "Card", new Vector2(0, 0), new Vector2(100, 60));
        var outline = image.GameObject.AddComponent<Outline>();
        var gold = new Color(1, 0.8f, 0.2f, 1);
        outline.EffectColor = gold;
        outline.EffectDistance = new Vector2(4, -3);
        _host.Step();

        var frame = Quads(gold);
        Assert.Equal(4, frame.Count);
        var min = frame.SelectMany(q => new[] { q.P0, q.P1, q.P2, q.P3 }).Aggregate(Vector2.Min);
        var max = frame.SelectMany(q => new[] { q.P0, q.P1, q.P2, q.P3 }).Aggregate(Vector2.Max);
        // The card reaches 50 by 30 from the centre and the distance (4, -3) widens it by its
        // absolute values, giving 54 by 33.
        Assert.Equal(UiFixture.Screen(-54, -33), min);
        Assert.Equal(UiFixture.Screen(54, 33), max);
        // the frame leaves the picture itself uncovered
        var inside = UiFixture.Screen(0, 0);
        Assert.DoesNotContain(frame, q => Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3)).X < inside.X
                                              && Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3)).X > inside.X
                                              && Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3)).Y < inside.Y
                                              && Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3)).Y > inside.Y);

        outline.Enabled = false;
        Assert.Empty(Quads(gold));
        outline.Enabled = true;
        // The group's alpha multiplies into the effect colour: 1 * 0.5 = 0.5, so the frame is now
        // looked up under the faded gold.
        image.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Assert.All(Quads(gold with { A = 0.5f }), q => Assert.Equal(0.5f, q.Color.A));
        Assert.Equal(4, Quads(gold with { A = 0.5f }).Count);
    }
}
