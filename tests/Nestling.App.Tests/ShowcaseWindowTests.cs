using System.Numerics;
using Nestling.Backend;
using Nestling.Engine;

namespace Nestling.App.Tests;

/// <summary>
/// The app's screenshot mode draws the showcase in a real window; the picture must show each part where
/// the same scene, laid out headless at the same size with the same font, says it is: sprites by their
/// transforms through the camera, interface objects by their rectangles, text where the frame's draw
/// queue puts it.
/// </summary>
public sealed class ShowcaseWindowTests
{
    private const int Frames = 10;
    private const float Tol = 0.06f;

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1000, 800)]  // taller than the camera's 16:9: bars above and below
    [InlineData(1600, 600)]  // wider: bars left and right
    public void Screenshot_shows_the_showcase_where_the_scene_puts_it(int w, int h)
    {
        var pic = new Picture(WindowRun.Screenshot(Frames, w, h));
        Assert.Equal((w, h), (pic.Width, pic.Height));

        using var font = FontTextMeasurer.LoadBundled();
        {
            using var inProcess = InProcessScene.Enter();
            using var host = new HeadlessHost();
            host.World.TextMeasurer = font;
            host.World.ScreenSize = new Vector2(w, h);
            AppScene.Build(host.World, new AppOptions { Scene = AppScene.ShowcaseName });
            host.Step(Frames);
            var cam = Camera.Main!;
            Vector2 Screen(Vector3 world) => cam.WorldToScreenPoint(world).XY();

            CheckBars(pic, cam);
            CheckEgg(pic, Find<SpriteRenderer>("Egg"), Screen);
            CheckBlock(pic, Find<SpriteRenderer>("Block"), Screen);

            var laser = Find<LineRenderer>("Laser");
            var mid = Screen((laser.GetPosition(0) + laser.GetPosition(1)) / 2);
            var c = pic.At(mid);
            Assert.True(c.R > 0.8f && c.G < 0.5f && c.B < 0.5f, $"laser at {mid} is {c}");

            var queue = new RenderQueue();
            RenderSystem.Of(host.World).Collect(queue);
            CheckPanel(pic, queue);
        }
    }

    private static T Find<T>(string name) where T : Component
        => GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"showcase has no {typeof(T).Name} on '{name}'");

    private static void CheckBars(Picture pic, Camera cam)
    {
        var r = cam.PixelRect;
        var sky = cam.BackgroundColor;
        // just inside the picture's top edge (the sky), and beyond it the bar, if there is one
        var top = new Vector2(r.Center.X, r.YMax - 2);
        Assert.True(Picture.Near(pic.At(top), sky, Tol), $"sky at {top} is {pic.At(top)}");
        if (r.YMax < pic.Height - 2)
            Assert.True(Picture.Near(pic.At(new Vector2(r.Center.X, r.YMax + 2)), Color.Black, Tol), "letterbox bar above the picture is not black");
        if (r.X > 2)
        {
            Assert.True(Picture.Near(pic.At(new Vector2(r.X - 2, r.Center.Y)), Color.Black, Tol), "pillarbox bar left of the picture is not black");
            Assert.True(Picture.Near(pic.At(new Vector2(r.X + 2, r.YMax - 2)), sky, Tol), "picture does not start where the camera says");
        }
    }

    // The egg is a disc on the foreground layer, over the block: its row and column through the
    // centre span its bounds.
    private static void CheckEgg(Picture pic, SpriteRenderer egg, Func<Vector3, Vector2> screen)
    {
        var b = egg.Bounds;
        var min = screen(new Vector3(b.Min, 0));
        var max = screen(new Vector3(b.Max, 0));
        var centre = (min + max) / 2;
        var tex = egg.Sprite!.Texture;
        var colour = tex.GetPixel(tex.Width / 2, tex.Height / 2) * egg.Color;
        bool IsEgg(Color c) => Picture.Near(c, colour, Tol);
        Assert.True(IsEgg(pic.At(centre)), $"egg centre {centre} is {pic.At(centre)}");

        float left = centre.X, right = centre.X;
        while (left > 0 && IsEgg(pic.At(new Vector2(left - 1, centre.Y)))) left--;
        while (right < pic.Width && IsEgg(pic.At(new Vector2(right + 1, centre.Y)))) right++;
        Assert.InRange(left, min.X - 3, min.X + 3);
        Assert.InRange(right, max.X - 3, max.X + 3);
        float bottom = centre.Y, topY = centre.Y;
        while (bottom > 0 && IsEgg(pic.At(new Vector2(centre.X, bottom - 1)))) bottom--;
        while (topY < pic.Height && IsEgg(pic.At(new Vector2(centre.X, topY + 1)))) topY++;
        Assert.InRange(bottom, min.Y - 3, min.Y + 3);
        Assert.InRange(topY, max.Y - 3, max.Y + 3);
    }

    private static void CheckBlock(Picture pic, SpriteRenderer block, Func<Vector3, Vector2> screen)
    {
        var tex = block.Sprite!.Texture;
        var brown = tex.GetPixel(tex.Width / 2, tex.Height / 2) * block.Color;
        var t = block.Transform;
        // a point near the block's far end: inside only if the 15-degree turn is drawn
        foreach (var local in new[] { new Vector3(0, 0, 0), new Vector3(0.45f, 0.09f, 0), new Vector3(-0.45f, -0.09f, 0) })
        {
            var p = screen(t.TransformPoint(local));
            Assert.True(Picture.Near(pic.At(p), brown, 0.1f), $"block point {local} at {p} is {pic.At(p)}");
        }
        var outside = screen(t.TransformPoint(new Vector3(0.45f, 0.2f, 0)));
        Assert.False(Picture.Near(pic.At(outside), brown, 0.1f), $"block drawn outside its turned bounds at {outside}");
    }

    private static bool Bright(Color c) => c.R > 0.75f && c.G > 0.75f && c.B > 0.75f;

    /// <summary>Pixels that text (or anything else) has changed from a plain background.</summary>
    private static Func<Color, bool> Ink(Color background) => c => !Picture.Near(c, background, 0.2f);

    private static void CheckPanel(Picture pic, RenderQueue queue)
    {
        var panel = Find<RectTransform>("Panel");
        var r = panel.GetScreenRect();
        // the panel is 90% opaque: whatever lies behind moves a channel by at most a tenth
        var pc = panel.GetComponent<Image>()!.Color;
        var expected = new Color(pc.R * pc.A, pc.G * pc.A, pc.B * pc.A);
        bool IsPanel(Color c) => Picture.Near(c, expected, 0.11f);
        foreach (var corner in new[] { new Vector2(r.X + 3, r.Y + 3), new Vector2(r.XMax - 3, r.Y + 3), new Vector2(r.X + 3, r.YMax - 3), new Vector2(r.XMax - 3, r.YMax - 3) })
            Assert.True(IsPanel(pic.At(corner)), $"panel corner {corner} is {pic.At(corner)}");
        foreach (var outside in new[] { new Vector2(r.X - 3, r.Y + 3), new Vector2(r.XMax + 3, r.YMax - 3) })
            Assert.False(IsPanel(pic.At(outside)), $"panel drawn past its edge at {outside}");

        // the Korean line: enough text colour in its box, at both ends, and none right below it
        var guide = Find<Label>("Guide");
        var line = TextBox(queue, guide.Text);
        Assert.True(pic.Share(line, Bright) > 0.08f, $"too little text colour in the line's box {line}: {pic.Share(line, Bright):P1}");
        var quarter = line.Width / 4;
        Assert.True(pic.Share(line with { Width = quarter }, Bright) > 0.04f, "no text at the line's left end");
        Assert.True(pic.Share(line with { X = line.XMax - quarter, Width = quarter }, Bright) > 0.04f, "no text at the line's right end");
        var below = line with { Y = line.Y - line.Height * 0.6f, Height = line.Height * 0.5f };
        Assert.True(pic.Share(below, Bright) < 0.005f, $"bright pixels below the line: {pic.Share(below, Bright):P1}");

        // the layout group puts the button and the field side by side, the panel showing between them
        var button = Find<RectTransform>("PlayButton").GetScreenRect();
        var field = Find<RectTransform>("Password").GetScreenRect();
        Assert.True(button.XMax < field.X, $"button {button} and field {field} overlap");
        var buttonColour = Find<Image>("PlayButton").Color;
        var fieldColour = Find<Image>("Password").Color;
        Assert.True(Picture.Near(pic.At(new Vector2(button.X + 4, button.Y + 4)), buttonColour, Tol), $"button at {button} is {pic.At(new Vector2(button.X + 4, button.Y + 4))}");
        Assert.True(Picture.Near(pic.At(new Vector2(field.XMax - 4, field.Y + 4)), fieldColour, Tol), $"field at {field} is {pic.At(new Vector2(field.XMax - 4, field.Y + 4))}");
        var gap = new Vector2((button.XMax + field.X) / 2, button.Center.Y);
        Assert.True(IsPanel(pic.At(gap)), $"between the button and the field at {gap}: {pic.At(gap)}");

        // the caption and the masked text are drawn in their dark colours
        var captionLabel = Find<Label>("Caption");
        var caption = TextBox(queue, captionLabel.Text);
        Assert.True(pic.Share(caption, Ink(buttonColour)) > 0.05f, $"button caption missing in {caption}");
        var input = Find<InputField>("Password");
        Assert.DoesNotContain(queue.Screen, c => c.Kind == DrawKind.Text && c.Text == input.Text);
        var masked = TextBox(queue, input.DisplayText);
        Assert.True(pic.Share(masked.Intersect(field), Ink(fieldColour)) > 0.03f, $"masked text missing in {masked}");

        // the run is longer than the field; the mask of its text area cuts it inside the field's margin
        var area = Find<RectTransform>("Text Area").GetScreenRect();
        Assert.True(area.XMax < field.XMax - 5, $"the text area {area} keeps a margin in the field {field}");
        Assert.True(masked.XMax > field.XMax + 10, $"the masked text {masked} should overflow the field {field}");
        var inside = masked with { X = area.XMax - 30, Width = 28 };
        var margin = masked with { X = area.XMax + 2, Width = field.XMax - area.XMax - 4 };
        var beyond = masked with { X = field.XMax + 2, Width = MathF.Min(masked.XMax, r.XMax) - field.XMax - 4 };
        Assert.True(pic.Share(inside, Ink(fieldColour)) > 0.02f, $"no text just inside the text area's edge {inside}");
        Assert.True(pic.Share(margin, Ink(fieldColour)) == 0, $"text drawn in the field's margin {margin}");
        Assert.True(pic.Share(beyond, Ink(expected)) == 0, $"text drawn past the field's mask in {beyond}: {pic.Share(beyond, Ink(expected)):P1}");
    }

    /// <summary>The box of the frame's one text run with this text: its top-left corner, measured width and line height.</summary>
    private static Rect TextBox(RenderQueue queue, string text)
    {
        var runs = queue.Screen.Where(c => c.Kind == DrawKind.Text && c.Text == text).ToList();
        Assert.True(runs.Count == 1, $"expected one text run '{text}', found {runs.Count}");
        var run = runs[0];
        var size = TextMetrics.Current.Measure(text, run.FontSize);
        float h = TextMetrics.Current.LineHeight(run.FontSize);
        return new Rect(run.P0.X, run.P0.Y - h, size.X, h);
    }
}
