using System.Numerics;
using Nestling.Engine;
using Vexa.Nestling;

namespace Nestling.App.Tests;

/// <summary>
/// `--level 1-1 --tutorial` in a real window: the guide's first line stands in its speech bubble, where
/// the same start laid out headless at the same size puts the bubble, the portrait and the text; the
/// block icons are drawn in their row under the bubble and a block is placed from there.
/// </summary>
public sealed class TutorialWindowTests
{
    private const int Frames = 300;
    internal static readonly string[] s_args = ["--level", "1-1", "--tutorial"];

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

    internal static int Count(LiveApp app, string text) => app.LogLines().Count(l => l.Contains(text, StringComparison.Ordinal));

    internal static bool BubbleWhite(Picture pic, Rect bubble)
        => pic.Share(Shrink(bubble, 0.12f, 0.25f), c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) > 0.6f;

    internal sealed record Row(Rect Bubble, Rect Icon, Vector2 Target, Vector2 Tap, Color Wood);

    /// <summary>Headless at the same size: the bubble and the plank's icon at the third line, and the target place once the pupil acts.</summary>
    internal static Row RowLayout(int w, int h)
    {
        using var inProcess = InProcessScene.Enter();
        try
        {
            NeStartup.ResetRunState();
            using var host = new HeadlessHost();
            host.World.ScreenSize = new Vector2(w, h);
            AppScene.Build(host.World, AppOptions.Parse(s_args, out _));
            // the level loads on workers: real time, which a machine busy with the window tests' apps stretches
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            bool started() => NeWindow_MainGame.Instance is { IsTutorialShown: true } && NeStageGameLevel.Instance is { IsStarted: true };
            while (!started() && DateTime.UtcNow < until) host.StepUntilLoaded(started, 50);
            Assert.True(started(), "headless, the tutorial never started");
            var window = NeWindow_MainGame.Instance!;
            var p = window.Popup_Tutorial;
            var tap = host.WorldToScreen(new Vector2(-1f, 2f));
            Rect Of(GameObject go) => RectTransform.Of(go).GetScreenRect();
            Rect bubble = default, icon = default;
            for (int line = 0; line < 5; line++)
            {
                Assert.True(host.StepUntil(() => p.Dialog!.GameObject.ActiveInHierarchy && p.DialogText.Length > 0 && p.Dialog.Text.Length > 0, 600), $"headless, line {line + 1} never came");
                string text = p.DialogText;
                host.Step(10);
                if (line == 2)
                {
                    host.StepSeconds(0.6f);
                    Canvas.ForceUpdateCanvases();
                    bubble = Of(p.Background!.GameObject);
                    var slot = window.PhysicsObjectList.ListRoot!.Children.Single(c => c.GameObject.ActiveInHierarchy);
                    icon = Of(slot.GameObject.GetComponent<NeListItem_PhysicsObject>()!.Icon!.GameObject);
                }
                host.Click(tap);
                host.Click(tap);
                Assert.True(host.StepUntil(() => p.DialogText != text || !p.Dialog!.GameObject.ActiveInHierarchy, 120), $"headless, line {line + 1} did not go on");
            }
            host.Step(3);
            var target = window.Transform.Find("Canvas/Tutorial/Guide/TargetPos")!.Transform.Position;
            var sprite = Resources.Load<Sprite>("01. Gui/Icons/Block_Wood_Long") ?? throw new InvalidOperationException("no plank icon");
            // a point of bare wood, left of the knot in the middle
            var wood = sprite.Texture.GetPixel((int)(sprite.Rect.X + sprite.Rect.Width * 0.3f), (int)sprite.Rect.Center.Y);
            return new Row(bubble, icon, new Vector2(target.X, target.Y), tap, wood);
        }
        finally
        {
            NeTutorialFlag.IsTutorial = false;
        }
    }

    private static bool Dark(Color c) => c.R < 0.45f && c.G < 0.4f && c.B < 0.5f;

    private static bool Yellow(Color c) => c.R > 0.85f && c.G > 0.7f && c.B < 0.45f;

    internal static Rect Shrink(Rect r, float x, float y)
        => new(r.X + r.Width * x, r.Y + r.Height * y, r.Width * (1 - 2 * x), r.Height * (1 - 2 * y));

    /// <summary>Where the bubble, the portrait and the text are once the first line stands, laid out headless.</summary>
    private static (Rect Bubble, Rect Portrait, Rect Text) Layout(int w, int h)
    {
        using var inProcess = InProcessScene.Enter();
        try
        {
            NeStartup.ResetRunState(); // as the app starts
            using var host = new HeadlessHost();
            host.World.ScreenSize = new Vector2(w, h);
            AppScene.Build(host.World, AppOptions.Parse(s_args, out _));
            // the level loads on workers: real time, which a machine busy with the window tests' apps stretches
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            bool shown = false;
            while (!shown && DateTime.UtcNow < until)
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

/// <summary>The tutorial's block row, as above: a class of its own, so its window plays beside the bubble's.</summary>
public sealed class TutorialRowWindowTests
{
    /// <summary>
    /// In the window, while the guide says its third line ("the block icons below ..."), the inventory's
    /// plank is drawn in a row under the bubble; dragged from there onto the marked place it ends the
    /// placing step.
    /// </summary>
    [ScreenCaptureFact]
    public void The_block_icons_are_drawn_below_the_bubble_and_a_block_dragged_from_there_is_placed()
    {
        const int w = 1280, h = 720;
        var at = TutorialWindowTests.RowLayout(w, h);
        Assert.True(at.Icon.YMax <= at.Bubble.Y, $"headless, the icon {at.Icon} is not below the bubble {at.Bubble}");

        using var app = LiveApp.Start(["--size", $"{w}x{h}", .. TutorialWindowTests.s_args]);
        _ = app.Window;
        int said = 0;
        void NextLine()
        {
            // a press while the line types shows it whole, a press on a whole line goes on to the next;
            // a press the game did not see (the window still coming up) is simply made again
            for (int press = 0; TutorialWindowTests.Count(app, "PrintDialog 02 End") == said; press++)
            {
                Assert.True(press < 20, $"line {said + 1} did not go on (pressed at {at.Tap}): {string.Join('\n', app.LogLines().TakeLast(8))}");
                app.Click(at.Tap, h);
                XTools.Poll(() => TutorialWindowTests.Count(app, "PrintDialog 02 End") > said, 3);
            }
            said++;
        }
        NextLine();
        NextLine();
        Assert.True(XTools.Poll(() => TutorialWindowTests.BubbleWhite(app.CaptureWindow(), at.Bubble), 30), "the third line's bubble never showed");
        var pic = app.CaptureWindow();
        var icon = TutorialWindowTests.Shrink(at.Icon, 0.3f, 0.3f);
        Assert.True(pic.Share(icon, c => Picture.Near(c, at.Wood, 0.15f)) > 0.3f,
            $"no plank under the bubble at {icon}: {pic.Share(icon, c => Picture.Near(c, at.Wood, 0.15f)):P0}");

        NextLine();
        NextLine();
        NextLine();
        Thread.Sleep(500);
        app.Drag(at.Icon.Center, at.Target, h);
        Assert.True(XTools.Poll(() => TutorialWindowTests.Count(app, "HowtoBlockPlacing End") == 1, 30),
            $"the plank dragged from the row to the marked place did not end the placing step: {string.Join('\n', app.LogLines().TakeLast(20))}");
    }
}
