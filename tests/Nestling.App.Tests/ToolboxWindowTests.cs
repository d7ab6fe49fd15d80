using System.Numerics;
using Nestling.Backend;
using Nestling.Engine;
using StbImageSharp;

namespace Nestling.App.Tests;

/// <summary>
/// The toolbox's drawing pieces in a real window: quad meshes where their transforms put them (a turned
/// one turned), world text in the bundled font, and the default input field and dropdown showing their
/// Korean text, all where the same scene laid out headless says they are.
/// </summary>
public sealed class ToolboxWindowTests
{
    private const float Tol = 0.08f;

    private static Picture Shot(int w, int h)
    {
        WindowRun.RequireDisplay();
        var path = Path.Combine(Path.GetTempPath(), $"nestling-toolbox-{Guid.NewGuid():N}.png");
        try
        {
            var r = WindowRun.RunApp("--screenshot", path, "--frames", "10", "--size", $"{w}x{h}", "--scene", ToolboxScene.Name);
            Assert.True(r.ExitCode == 0, $"app exited {r.ExitCode}\nstdout: {r.Stdout}\nstderr: {r.Stderr}");
            using var s = File.OpenRead(path);
            return new Picture(ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    public void Meshes_world_text_and_controls_are_drawn_where_the_scene_puts_them(int w, int h)
    {
        var pic = Shot(w, h);
        using var font = FontTextMeasurer.LoadBundled();
        {
            using var inProcess = InProcessScene.Enter();
            using var host = new HeadlessHost();
            host.World.TextMeasurer = font;
            host.World.ScreenSize = new Vector2(w, h);
            ToolboxScene.Build(host.World);
            host.Step(10);
            var cam = Camera.Main!;
            Vector2 Screen(Vector3 world) => cam.WorldToScreenPoint(world).XY();

            var quad = GameObject.Find("Quad")!.Transform.Position;
            Assert.True(Picture.Near(pic.At(Screen(quad)), ToolboxScene.QuadColor, Tol), $"quad centre is {pic.At(Screen(quad))}");
            Assert.True(Picture.Near(pic.At(Screen(quad + new Vector3(1.4f, 0.9f, 0))), ToolboxScene.QuadColor, Tol), "quad corner");
            Assert.True(Picture.Near(pic.At(Screen(quad + new Vector3(1.7f, 0, 0))), ToolboxScene.Background, Tol), "beside the quad");

            // Turned by 45 degrees: its unturned corner is empty, the point its corner turned to is filled.
            var turned = GameObject.Find("Turned Quad")!.Transform.Position;
            Assert.True(Picture.Near(pic.At(Screen(turned)), ToolboxScene.TurnedColor, Tol), "turned quad centre");
            Assert.True(Picture.Near(pic.At(Screen(turned + new Vector3(0.85f, 0.85f, 0))), ToolboxScene.Background, Tol), "the turned quad's old corner");
            Assert.True(Picture.Near(pic.At(Screen(turned + new Vector3(0, 1.3f, 0))), ToolboxScene.TurnedColor, Tol), "the turned quad's top tip");

            // World text: light pixels inside its box, none just below it.
            var text = GameObject.Find("Text Mesh")!.GetComponent<TextMesh>()!.Bounds;
            var textScreen = Rect.FromMinMax(Screen(new Vector3(text.Min, 0)), Screen(new Vector3(text.Max, 0)));
            Assert.InRange(pic.Share(textScreen, c => c.R > 0.7f && c.G > 0.7f && c.B > 0.7f), 0.03f, 0.6f);
            var below = new Rect(textScreen.X, textScreen.Y - textScreen.Height, textScreen.Width, textScreen.Height * 0.8f);
            Assert.True(pic.Share(below, c => c.R > 0.7f) < 0.005f, "text drawn below its box");

            // The controls: white boxes with dark text in their left part.
            foreach (var name in new[] { "Input", "Dropdown" })
            {
                var r = RectTransform.Of(GameObject.Find(name)!).GetScreenRect();
                Assert.True(pic.Share(r, c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) > 0.6f, $"{name} box");
                var left = new Rect(r.X, r.Y, r.Width / 3, r.Height);
                // the empty name field shows its hint, drawn fainter than typed text
                float ink = name == "Input" ? 0.8f : 0.5f;
                var dark = pic.Share(left, c => c.R < ink);
                Assert.True(dark > 0.01f, $"{name} text: {dark} of its left third is dark");
                var right = new Rect(r.X + r.Width * 2 / 3, r.Y, r.Width / 3, r.Height);
                Assert.True(pic.Share(right, c => c.R < ink) < 0.005f, $"{name} has text at its right end");
            }
        }
    }
}
