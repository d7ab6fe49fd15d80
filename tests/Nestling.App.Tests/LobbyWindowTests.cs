using System.Numerics;
using Nestling.Engine;
using Vexa.Nestling;

namespace Nestling.App.Tests;

/// <summary>
/// The way in, drawn in a real window: after the splash the login panel, and once a key has come with
/// the app's link the lobby with its start button. The picture must show each part where the same scene,
/// laid out headless at the same size, puts it.
/// </summary>
public sealed class LobbyWindowTests
{
    // the splash takes 2.8 s of game time: at 60 frames a second it has gone well before this
    internal const int Frames = 220;
    private const int W = 1280, H = 720;
    private const string Link = "nestling://login?uuid=0123456789abcdef0123456789abcdef";

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_splash_the_window_shows_the_login_panel_or_with_a_key_the_lobby(bool linked)
    {
        var pic = Shoot(linked);
        Assert.Equal((W, H), (pic.Width, pic.Height));
        var (parts, colours) = LaidOutHeadless(linked);
        Color Centre(string sprite) => colours[sprite];

        float Share(Rect r, Color c) => pic.Share(r, p => Picture.Near(p, c, 0.12f));
        var cream = Centre("01. Gui/Login/LoginPanel");
        if (!linked)
        {
            Assert.True(Share(parts["Board"], cream) > 0.3f, $"the login board is not at {parts["Board"]}: {Share(parts["Board"], cream):P0} cream");
            Assert.True(Share(parts["Login"], Centre("01. Gui/Buttons/Button_Wide_Green")) > 0.35f, $"no green login button at {parts["Login"]}");
            Assert.True(Share(parts["Guest"], Centre("01. Gui/Buttons/Button_Wide_Orange")) > 0.35f, $"no orange guest button at {parts["Guest"]}");
            // the Korean title is drawn in its dark ink on the board
            Assert.True(pic.Share(parts["Title"], p => p.R < 0.45f && p.G < 0.45f) > 0.04f, $"no title text in {parts["Title"]}");
            Assert.True(Share(parts["Id"], Color.White) > 0.5f, $"no white id field at {parts["Id"]}");
        }
        else
        {
            Assert.True(Share(parts["Board"], cream) < 0.05f, "the login panel still shows after the link's key");
            Assert.True(Share(parts["Start"], Centre("01. Gui/Buttons/Button_Wide_Green")) > 0.35f, $"no green start button at {parts["Start"]}");
            // the caption in dark ink, which stands out from the green face
            Assert.True(pic.Share(parts["StartText"], p => p.R < 0.45f && p.G < 0.45f && p.B < 0.45f) > 0.04f, $"no dark caption on the start button in {parts["StartText"]}");
            // beside the button the lobby's picture, its green hills, not the white of the splash
            var hills = pic.At(new Vector2(W * 0.12f, H * 0.15f));
            Assert.True(hills.G > hills.R + 0.05f && hills.G > hills.B + 0.05f, $"no lobby hills at the bottom left: {hills}");
        }
    }

    private static readonly string[] s_sprites = ["01. Gui/Login/LoginPanel", "01. Gui/Buttons/Button_Wide_Green", "01. Gui/Buttons/Button_Wide_Orange"];

    // The screen rectangles of the parts, and the middle colour of the pictures they are drawn with.
    internal static (Dictionary<string, Rect>, Dictionary<string, Color>) LaidOutHeadless(bool linked)
    {
        // the reset too waits its turn: it clears the statics another test's scene is using
        using var inProcess = InProcessScene.Enter();
        NeStartup.ResetRunState();
        using var font = Nestling.Backend.FontTextMeasurer.LoadBundled();
        using var host = new HeadlessHost();
        host.World.TextMeasurer = font;
        host.World.ScreenSize = new Vector2(W, H);
        AppScene.Build(host.World, new AppOptions { Link = linked ? Link : null });
        host.Step(Frames);
        var panel = host.World.FindObjectOfType<LogInPanel>(includeInactive: true) ?? throw new InvalidOperationException("no login panel");
        var lobby = NeWindow_Lobby.Instance ?? throw new InvalidOperationException("no lobby");
        Rect Of(Transform t) => RectTransform.Of(t.GameObject).GetScreenRect();
        var board = panel.Transform.Find("Board")!;
        var start = lobby.BaseSetting.StartButton!.Transform;
        var queue = new RenderQueue();
        RenderSystem.Of(host.World).Collect(queue);
        var colours = s_sprites.ToDictionary(p => p, p =>
        {
            var tex = (Resources.Load<Sprite>(p) ?? throw new InvalidOperationException($"no sprite {p}")).Texture;
            return tex.GetPixel(tex.Width / 2, tex.Height / 2);
        });
        return (new Dictionary<string, Rect>
        {
            ["Board"] = Of(board.Find("Error")!), // the board's middle, clear of fields and text
            ["Login"] = Of(board.Find("Login")!),
            ["Guest"] = Of(board.Find("Guest")!),
            ["Title"] = linked ? default : TextBox(queue, Of(board.Find("Title")!), "로그인"),
            ["Id"] = Of(board.Find("Id")!),
            ["Start"] = Of(start),
            ["StartText"] = linked ? TextBox(queue, Of(start.Find("Text")!), "게임 시작") : default,
        }, colours);
    }

    /// <summary>The box of the one run of <paramref name="text"/> that starts inside <paramref name="label"/>: its measured width and line height.</summary>
    private static Rect TextBox(RenderQueue queue, Rect label, string text)
    {
        var run = Assert.Single(queue.Screen, c => c.Kind == DrawKind.Text && c.Text == text && label.Contains(c.P0 - new Vector2(0, 1)));
        var size = TextMetrics.Current.Measure(run.Text!, run.FontSize);
        float h = TextMetrics.Current.LineHeight(run.FontSize);
        return new Rect(run.P0.X, run.P0.Y - h, size.X, h);
    }

    private static Picture Shoot(bool linked)
    {
        WindowRun.RequireDisplay();
        var path = Path.Combine(Path.GetTempPath(), $"nestling-lobby-{Guid.NewGuid():N}.png");
        try
        {
            var args = new List<string> { "--screenshot", path, "--frames", Frames.ToString(), "--size", $"{W}x{H}" };
            if (linked) args.AddRange(["--link", Link]);
            var r = WindowRun.RunApp(args.ToArray());
            Assert.True(r.ExitCode == 0, $"app exited {r.ExitCode}\nstdout: {r.Stdout}\nstderr: {r.Stderr}");
            using var s = File.OpenRead(path);
            return new Picture(StbImageSharp.ImageResult.FromStream(s, StbImageSharp.ColorComponents.RedGreenBlueAlpha));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
