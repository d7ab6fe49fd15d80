using System.Numerics;
using Nestling.Engine;
using Vexa.Nestling;

namespace Nestling.App.Tests;

/// <summary>
/// The lobby's and the login panel's pictures in real windows of three shapes (4:3, 16:9, 21:9): they fill
/// the window and keep their own proportions. Read from the screenshots: the lobby's pink egg has the
/// shape it has in the picture, and the login picture's stripes still run at 45 degrees.
/// </summary>
public sealed class BackdropProportionWindowTests
{
    private const int Frames = 220;
    private const string Link = "nestling://login?uuid=0123456789abcdef0123456789abcdef";

    internal static Picture Shoot(int w, int h, bool lobby)
    {
        WindowRun.RequireDisplay();
        var path = Path.Combine(Path.GetTempPath(), $"nestling-backdrop-{Guid.NewGuid():N}.png");
        try
        {
            var args = new List<string> { "--screenshot", path, "--frames", Frames.ToString(), "--size", $"{w}x{h}" };
            if (lobby) args.AddRange(["--link", Link]);
            var r = WindowRun.RunApp(args.ToArray());
            Assert.True(r.ExitCode == 0, $"app exited {r.ExitCode}\nstderr: {r.Stderr}");
            using var s = File.OpenRead(path);
            var pic = new Picture(StbImageSharp.ImageResult.FromStream(s, StbImageSharp.ColorComponents.RedGreenBlueAlpha));
            Assert.Equal((w, h), (pic.Width, pic.Height));
            return pic;
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static bool Pink(Color c) => c.R > 0.88f && c.G < 0.55f && c.B > 0.6f;

    /// <summary>Width over height of the box of the pixels that match, in a region (bottom-left origin), or 0.</summary>
    private static float BoxAspect(Func<int, int, Color> at, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
            if (match(at(x, y)))
            {
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        return maxX < 0 ? 0 : (maxX - minX + 1f) / (maxY - minY + 1f);
    }

    [WindowTheory]
    [InlineData(960, 720)]
    [InlineData(1280, 720)]
    [InlineData(1680, 720)]
    public void The_lobby_picture_covers_the_window_without_stretching(int w, int h)
    {
        // the egg in the picture itself: the left third, between two fifths and two thirds of the way down
        var folder = Nestling.Backend.ContentPaths.Find(Path.Combine("content", "Resources", "01. Gui", "Backgrounds"), "Lobby_Background.png")
            ?? throw new InvalidOperationException("no lobby picture");
        Picture source;
        using (var file = File.OpenRead(Path.Combine(folder, "Lobby_Background.png")))
            source = new Picture(StbImageSharp.ImageResult.FromStream(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha));
        float expected = BoxAspect((x, y) => source.At(new Vector2(x + 0.5f, y + 0.5f)), 0, source.Height / 3, source.Width / 3, source.Height * 3 / 5, Pink);
        Assert.True(expected is > 0.4f and < 2.5f, $"the egg in the picture is {expected}");

        var pic = Shoot(w, h, lobby: true);
        float seen = BoxAspect((x, y) => pic.At(new Vector2(x + 0.5f, y + 0.5f)), 0, h / 4, w / 2, h * 2 / 3, Pink);
        Assert.True(MathF.Abs(seen / expected - 1) < 0.08f, $"at {w}x{h} the egg is {seen:0.00} wide for its height, in the picture {expected:0.00}");
        // and the picture reaches every edge: no bare dark strip at the sides or the top
        foreach (var p in new[] { new Vector2(2, h / 2), new Vector2(w - 3, h / 2), new Vector2(w / 2, h - 3), new Vector2(w / 2, 2) })
            Assert.True(pic.At(p) is var c && c.R + c.G + c.B > 0.6f, $"nothing of the picture at {p}: {pic.At(p)}");
    }

    // the shift (-80..80) that best lays row b over row a, by their brightness
    internal static int BestShift(Picture pic, int a, int b, int x0, int x1)
    {
        float Bright(int x, int y) { var c = pic.At(new Vector2(x + 0.5f, y + 0.5f)); return c.R + c.G + c.B; }
        int best = 0;
        float bestCost = float.MaxValue;
        for (int s = -80; s <= 80; s++)
        {
            float cost = 0;
            int n = 0;
            for (int x = Math.Max(x0, x0 - s); x < Math.Min(x1, x1 - s); x++, n++) cost += MathF.Abs(Bright(x, a) - Bright(x + s, b));
            if (n > 0 && cost / n < bestCost) { bestCost = cost / n; best = s; }
        }
        return best;
    }
}

/// <summary>The login panel's picture, as above: a class of its own, so its windows are drawn beside the lobby's.</summary>
public sealed class LoginBackdropWindowTests
{
    [WindowTheory]
    [InlineData(960, 720)]
    [InlineData(1280, 720)]
    [InlineData(1680, 720)]
    public void The_login_picture_covers_the_window_and_its_stripes_keep_their_angle(int w, int h)
    {
        var pic = BackdropProportionWindowTests.Shoot(w, h, lobby: false);
        // the stripes left of the panel: a row lower down is the same row shifted left by as much as it is lower
        int left = w / 2 - (int)(450 * Math.Min(w / 1920f, h / 1080f)) - 10, d = 40;
        Assert.True(left > 120, $"no room beside the panel at {w}x{h}");
        var shifts = new List<int>();
        for (int y = h / 5; y + d < h * 4 / 5; y += 37)
            shifts.Add(BackdropProportionWindowTests.BestShift(pic, y, y + d, 10, left - 90));
        shifts.Sort();
        int median = shifts[shifts.Count / 2];
        Assert.True(Math.Abs(Math.Abs(median) - d) <= 3, $"at {w}x{h} the stripes move {median} px over {d} px of height: {string.Join(", ", shifts)}");
    }
}
