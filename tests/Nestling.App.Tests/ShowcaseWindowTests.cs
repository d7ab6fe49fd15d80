using System.Numerics;
using Nestling.Backend;
using Nestling.Engine;

namespace Nestling.App.Tests;

/// <summary>
/// The app's screenshot mode draws the showcase in a real window; the picture must show each part where
/// the same scene, laid out headless at the same size with the same font, says it is.
/// </summary>
[Collection("app")]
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

        var previousMeasurer = TextMetrics.Current;
        using var font = FontTextMeasurer.LoadBundled();
        TextMetrics.Current = font;
        try
        {
            using var host = new HeadlessHost();
            host.World.ScreenSize = new Vector2(w, h);
            AppScene.Build(host.World, new AppOptions());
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

            CheckPanel(pic, Find<ShowcasePanel>("Panel"));
        }
        finally
        {
            TextMetrics.Current = previousMeasurer;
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

    private static void CheckPanel(Picture pic, ShowcasePanel panel)
    {
        var r = panel.PanelRect;
        // the panel is 90% opaque: whatever lies behind moves a channel by at most a tenth
        var pc = ShowcasePanel.PanelColor;
        var expected = new Color(pc.R * pc.A, pc.G * pc.A, pc.B * pc.A);
        foreach (var corner in new[] { new Vector2(r.X + 3, r.Y + 3), new Vector2(r.XMax - 3, r.Y + 3), new Vector2(r.X + 3, r.YMax - 3), new Vector2(r.XMax - 3, r.YMax - 3) })
            Assert.True(Picture.Near(pic.At(corner), expected, 0.11f), $"panel corner {corner} is {pic.At(corner)}");
        foreach (var outside in new[] { new Vector2(r.X - 3, r.Y + 3), new Vector2(r.XMax + 3, r.YMax - 3) })
            Assert.False(Picture.Near(pic.At(outside), expected, 0.11f), $"panel drawn past its edge at {outside}");

        static bool Bright(Color c) => c.R > 0.75f && c.G > 0.75f && c.B > 0.75f;
        var label = panel.LabelRect;
        Assert.True(pic.Share(label, Bright) > 0.08f, $"too little text colour in the label's box {label}: {pic.Share(label, Bright):P1}");
        // the text fills its measured width: both ends carry ink
        var quarter = label.Width / 4;
        Assert.True(pic.Share(label with { Width = quarter }, Bright) > 0.04f, "no text at the label's left end");
        Assert.True(pic.Share(label with { X = label.XMax - quarter, Width = quarter }, Bright) > 0.04f, "no text at the label's right end");
        // and nothing bright below it in the panel
        var below = new Rect(r.X + 4, r.Y + 4, r.Width - 8, label.Y - r.Y - 8);
        Assert.True(pic.Share(below, Bright) < 0.005f, $"bright pixels below the label: {pic.Share(below, Bright):P1}");
    }
}
