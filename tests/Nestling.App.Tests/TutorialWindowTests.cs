using System.Numerics;
using Nestling.Engine;
using Vexa.Nestling;

namespace Nestling.App.Tests;

/// <summary>
/// `--level 1-1 --tutorial` in a real window: the guide's first line stands in its speech bubble, where
/// the same start laid out headless at the same size puts the bubble, the portrait and the text.
/// </summary>
public sealed class TutorialWindowTests
{
    private const int Frames = 300;
    private static readonly string[] s_args = ["--level", "1-1", "--tutorial"];

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_guide_speaks_in_a_bubble_in_the_window(int w, int h)
    {
        var pic = new Picture(WindowRun.Screenshot(Frames, w, h, s_args));
        var (bubble, portrait, text) = Layout(w, h);

        // the bubble's inside is white; where it is not drawn the board's grass and bushes show
        var inside = Shrink(bubble, 0.12f, 0.25f);
        Assert.True(pic.Share(inside, c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) > 0.6f,
            $"the bubble {inside} is not white: {pic.Share(inside, c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f):P0}");
        // the line is typed into the left of the text box, in the text's dark colour
        var line = new Rect(text.X, text.Y + text.Height * 0.35f, text.Width * 0.35f, text.Height * 0.3f);
        Assert.True(pic.Share(line, Dark) > 0.015f, $"no text in {line}: {pic.Share(line, Dark):P1}");
        // the first line is short: the right of the box stays clear
        var clear = new Rect(text.X + text.Width * 0.7f, text.Y, text.Width * 0.28f, text.Height);
        Assert.True(pic.Share(clear, Dark) < 0.005f, $"text colour past the first line's end in {clear}: {pic.Share(clear, Dark):P1}");
        // the guide: a yellow chick
        Assert.True(pic.Share(Shrink(portrait, 0.2f, 0.2f), Yellow) > 0.2f, $"no guide in {portrait}");
    }

    private static bool Dark(Color c) => c.R < 0.45f && c.G < 0.4f && c.B < 0.5f;

    private static bool Yellow(Color c) => c.R > 0.85f && c.G > 0.7f && c.B < 0.45f;

    private static Rect Shrink(Rect r, float x, float y)
        => new(r.X + r.Width * x, r.Y + r.Height * y, r.Width * (1 - 2 * x), r.Height * (1 - 2 * y));

    /// <summary>Where the bubble, the portrait and the text are once the first line stands, laid out headless.</summary>
    private static (Rect Bubble, Rect Portrait, Rect Text) Layout(int w, int h)
    {
        try
        {
            using var inProcess = InProcessScene.Enter();
            NeStartup.ResetRunState(); // as the app starts
            using var host = new HeadlessHost();
            host.World.ScreenSize = new Vector2(w, h);
            AppScene.Build(host.World, AppOptions.Parse(s_args, out _));
            bool shown = false;
            for (int i = 0; i < 3000 && !shown; i++)
            {
                host.Step();
                Thread.Sleep(1);
                shown = NeWindow_MainGame.Instance is { } win && win.Popup_Tutorial.Dialog is { } d
                        && d.GameObject.ActiveInHierarchy && d.Text.Length > 0 && d.Text == win.Popup_Tutorial.DialogText;
            }
            Assert.True(shown, "headless, the first line never stood in the bubble");
            Canvas.ForceUpdateCanvases();
            var p = NeWindow_MainGame.Instance!.Popup_Tutorial;
            Rect Of(GameObject go) => RectTransform.Of(go).GetScreenRect();
            return (Of(p.Background!.GameObject), Of(p.Portrait!), Of(p.Dialog!.GameObject));
        }
        finally
        {
            NeTutorialFlag.IsTutorial = false; // the other tests of this process build the game without the start-up reset
        }
    }
}
