using System.Numerics;
using Nestling.Engine;
using Vexa.Nestling;

namespace Nestling.App.Tests;

/// <summary>
/// F11 in the real window under the bare X server of the tests (no window manager): the game goes full
/// screen and the whole bar and side column are on the screen where the game lays them out at the
/// screen's size. The screen is read back from the X server, not from the game's own screenshot.
/// </summary>
public sealed class FullscreenWindowTests
{
    [ScreenCaptureFact]
    public void F11_fills_the_screen_with_the_whole_game()
    {
        using var app = LiveApp.Start("--size", "1280x720", "--level", "1-1");
        var window = app.Window;
        // the first frames drawn: the middle of the screen (and of the centred window) is no longer black
        Assert.True(XTools.Poll(() => Capture() is var p && !IsBlack(p.At(new Vector2(p.Width / 2f, p.Height / 2f)))), "the window drew nothing");
        PressF11Until(window, () => Width(window) > 1280);

        string? problem = null;
        bool whole = XTools.Poll(() =>
        {
            var pic = Capture();
            var (play, eggButton, settings) = LaidOutHeadless(pic.Width, pic.Height);
            var onPlay = pic.At(play);
            if (!(onPlay.G > onPlay.R + 0.15f && onPlay.G > onPlay.B))
            {
                problem = $"the play button's green is not at {play} of the screen: {onPlay}";
                return false;
            }
            foreach (var (name, at) in new[] { ("settings button", settings), ("egg button", eggButton) })
                if (IsBlack(pic.At(at)))
                {
                    problem = $"the {name} is not on the screen at {at}: {pic.At(at)}";
                    return false;
                }
            return true;
        });
        Assert.True(whole, problem);
    }

    // The press and the release reach the window back to back, in one go of the X test extension, through
    // the window layer's key events. (Frames under the bare X server come faster than the two events, so
    // the tap shorter than a frame itself is shown by the key sampler's tests.)
    [ScreenCaptureFact]
    public void A_quick_tap_of_F11_switches_to_full_screen()
    {
        using var app = LiveApp.Start("--size", "1280x720", "--level", "1-1");
        var window = app.Window;
        Assert.True(XTools.Poll(() => Capture() is var p && !IsBlack(p.At(new Vector2(p.Width / 2f, p.Height / 2f)))), "the window drew nothing");
        PressF11Until(window, () => Width(window) > 1280, "keydown", "F11", "keyup", "F11");
        Assert.True(Width(window) > 1280, "a quick tap of F11 was lost");
    }

    // A key pressed through the X test extension into the focused window. Without a window manager a
    // press right after the window appeared can go astray; one that visibly did nothing is repeated.
    private static void PressF11Until(string window, Func<bool> changed, params string[] keys)
    {
        if (keys.Length == 0) keys = ["key", "F11"];
        for (int i = 0; i < 8; i++)
        {
            // a window not yet shown cannot take the focus (the X server says BadMatch): wait and try again
            if (!XTools.TryRun("xdotool", "windowfocus", window))
            {
                Thread.Sleep(500);
                continue;
            }
            XTools.Run("xdotool", keys);
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
            while (DateTime.UtcNow < until)
            {
                if (changed()) return;
                Thread.Sleep(200);
            }
        }
    }

    private static int Width(string window)
    {
        foreach (var line in XTools.Run("xwininfo", "-id", window).Split('\n'))
            if (line.Trim().StartsWith("Width:", StringComparison.Ordinal)) return int.Parse(line.Trim()["Width:".Length..].Trim());
        return 0;
    }

    private static bool IsBlack(Color c) => c.R + c.G + c.B < 0.1f;

    // the whole screen: in full screen the window covers it
    private static Picture Capture() => XTools.Capture("-window", "root");

    private static readonly Dictionary<(int, int), (Vector2, Vector2, Vector2)> s_layouts = new();

    // Where the game puts the bar's play (on its face below the arrow) and settings buttons and the
    // egg button at this screen size.
    private static (Vector2 Play, Vector2 EggButton, Vector2 Settings) LaidOutHeadless(int w, int h)
    {
        if (s_layouts.TryGetValue((w, h), out var known)) return known;
        return s_layouts[(w, h)] = LayOut(w, h);
    }

    private static (Vector2 Play, Vector2 EggButton, Vector2 Settings) LayOut(int w, int h)
    {
        using var inProcess = InProcessScene.Enter();
        using var host = new HeadlessHost();
        host.World.ScreenSize = new Vector2(w, h);
        AppScene.Build(host.World, new AppOptions { Level = "1-1" });
        host.Step(3);
        var window = NeWindow_MainGame.Instance ?? throw new InvalidOperationException("no main game window");
        Rect Of(string method) => RectTransform.Of(window.GetComponentsInChildren<Button>()
            .First(b => b.OnClick.PersistentCalls.Any(c => c?.Method == method)).GameObject).GetScreenRect();
        var play = Of("OnClick_Play");
        return (new Vector2(play.Center.X, play.Y + play.Height * 0.22f), Of("OnClick_StageEggMaterial").Center, Of("OnClick_OpenSetting").Center);
    }
}

/// <summary>
/// A window test that also drives the X server with xdotool and reads the screen back with
/// ImageMagick's import (xwininfo comes with the X tools). Skipped on a developer's machine without a display or the tools; on CI it runs.
/// </summary>
public sealed class ScreenCaptureFactAttribute : FactAttribute
{
    public ScreenCaptureFactAttribute()
    {
        if (WindowRun.IsCi) return;
        if (!WindowRun.HasDisplay) Skip = XDisplays.Missing;
        else if (!OnPath("xdotool") || !OnPath("xwininfo") || !OnPath("import")) Skip = "xdotool, xwininfo and ImageMagick's import are needed to drive and read the screen";
    }

    private static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
}
