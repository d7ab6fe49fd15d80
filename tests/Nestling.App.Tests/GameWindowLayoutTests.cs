using System.Numerics;
using Nestling.Engine;
using Vexa.Nestling;

namespace Nestling.App.Tests;

/// <summary>
/// The main game window drawn in a real window at 4:3, 16:10, 16:9 and 21:9: the picture fills the
/// window with no bars, and the bar's play button and red-gem counter are both visible where the same
/// game laid out headless at that size puts them.
/// </summary>
public sealed class GameWindowLayoutTests
{
    private const int Frames = 20;

    [WindowTheory]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_game_fills_the_window_and_shows_every_part_of_the_bar(int w, int h)
    {
        var pic = new Picture(Shoot(w, h, "--level", "1-1"));
        Assert.Equal((w, h), (pic.Width, pic.Height));

        // no black bars along the edges that the interface does not cover
        for (int i = 1; i < 10; i++)
        {
            var bottom = new Vector2(w * i / 20f, 2);
            var left = new Vector2(2, h * i / 12f);
            Assert.False(IsBlack(pic.At(bottom)), $"at {w}x{h} the bottom edge at {bottom} is bare black");
            Assert.False(IsBlack(pic.At(left)), $"at {w}x{h} the left edge at {left} is bare black");
        }

        var (play, redGem) = LaidOutHeadless(w, h);
        var onPlay = pic.At(play);
        Assert.True(onPlay.G > onPlay.R + 0.15f && onPlay.G > onPlay.B, $"at {w}x{h} the play button's green is not at {play}: {onPlay}");
        var onGem = pic.At(redGem);
        Assert.True(onGem.R > 0.6f && onGem.G < 0.45f, $"at {w}x{h} the red gem icon is not visible at {redGem}: {onGem}");
    }

    // Large pictures are decoded on workers when first drawn; a screenshot of the very first frame must
    // still show them: along the bottom edge the background covers the camera's clear colour.
    [WindowTheory]
    [InlineData(1280, 720)]
    public void A_screenshot_of_the_first_frame_waits_for_its_pictures(int w, int h)
    {
        Color clear;
        using (InProcessScene.Enter())
        using (var host = new HeadlessHost())
        {
            host.World.ScreenSize = new Vector2(w, h);
            AppScene.Build(host.World, new AppOptions { Level = "1-1" });
            host.Step();
            clear = RenderSystem.Of(host.World).MainCamera!.BackgroundColor;
        }
        var first = new Picture(Shoot(w, h, 1, "--level", "1-1"));
        for (int i = 1; i < 10; i++)
        {
            var bottom = new Vector2(w * i / 20f, 2);
            Assert.False(Picture.Near(first.At(bottom), clear, 0.02f), $"at {bottom} the first frame shows the bare clear colour {clear}");
        }
    }

    private static bool IsBlack(Color c) => c.R + c.G + c.B < 0.08f;

    // Screen points on the play button's face (below its white arrow) and on the red gem icon, as the
    // game lays them out headless at the same size.
    private static (Vector2 Play, Vector2 RedGem) LaidOutHeadless(int w, int h)
    {
        using var inProcess = InProcessScene.Enter();
        using var host = new HeadlessHost();
        host.World.ScreenSize = new Vector2(w, h);
        AppScene.Build(host.World, new AppOptions { Level = "1-1" });
        host.Step(3);
        var window = NeWindow_MainGame.Instance ?? throw new InvalidOperationException("no main game window");
        var play = RectTransform.Of(window.Information.ButtonPlay!).GetScreenRect();
        var gemIcon = window.Information.Diamond_Red!.Transform.Parent!.Find("Icon")!.GameObject;
        var gem = RectTransform.Of(gemIcon).GetScreenRect();
        return (new Vector2(play.Center.X, play.Y + play.Height * 0.22f), gem.Center);
    }

    private static StbImageSharp.ImageResult Shoot(int w, int h, params string[] extra) => Shoot(w, h, Frames, extra);

    private static StbImageSharp.ImageResult Shoot(int w, int h, int frames, params string[] extra)
    {
        WindowRun.RequireDisplay();
        var path = Path.Combine(Path.GetTempPath(), $"nestling-shot-{Guid.NewGuid():N}.png");
        try
        {
            var args = new List<string> { "--screenshot", path, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", $"{w}x{h}" };
            args.AddRange(extra);
            var r = WindowRun.RunApp(args.ToArray());
            Assert.True(r.ExitCode == 0, $"app exited {r.ExitCode}\nstdout: {r.Stdout}\nstderr: {r.Stderr}");
            using var s = File.OpenRead(path);
            return StbImageSharp.ImageResult.FromStream(s, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
