using System.Numerics;
using Nestling.Engine;
using Vexa.Nestling;

namespace Nestling.App.Tests;

/// <summary>
/// The lobby's quit button in the real window, pressed with the X server's pointer while the tutorial
/// question (the popup a new pupil meets first) dims the lobby: the game ends, as it does without a popup.
/// </summary>
public sealed class LobbyQuitWindowTests
{
    private const int W = 1280, H = 720;

    [ScreenCaptureFact]
    public void The_quit_button_ends_the_game_while_a_popup_dims_the_lobby()
    {
        var at = LaidOutHeadless();
        using var app = LiveApp.Start("--size", $"{W}x{H}");
        _ = app.Window;

        // after the splash, the login panel's guest button; the guest's lobby then shows its start button
        Assert.True(XTools.Poll(() => IsOrange(app.CaptureWindow().At(at.Guest)), 60), "the login panel's guest button never showed");
        PressUntil(app, at.Guest, () => IsGreen(app.CaptureWindow().At(at.Start)), "the guest login");
        var sky = app.CaptureWindow().At(at.Sky);

        // the start button signs the new guest in and asks about the tutorial over a dim layer
        PressUntil(app, at.Start, () => app.CaptureWindow().At(at.Sky) is var now && Brightness(now) < Brightness(sky) - 0.1f, "the tutorial question");
        Assert.False(app.Process.HasExited);

        app.Click(at.Quit, H);
        Assert.True(app.Process.WaitForExit(TimeSpan.FromSeconds(20)), "the quit button did nothing while the popup showed");
        Assert.True(app.Process.ExitCode == 0, $"the app exited {app.Process.ExitCode}: {app.Stderr}");
    }

    // A press a window without a window manager missed (one right after a change of screen) is repeated.
    private static void PressUntil(LiveApp app, Vector2 at, Func<bool> done, string what)
    {
        for (int i = 0; i < 4; i++)
        {
            app.Click(at, H);
            if (XTools.Poll(done, 8)) return;
        }
        Assert.Fail($"{what} did not happen after four presses at {at}");
    }

    private static bool IsOrange(Color c) => c.R > 0.85f && c.G > 0.5f && c.G < c.R - 0.1f && c.B < c.G - 0.1f;
    private static bool IsGreen(Color c) => c.G > c.R + 0.1f && c.G > c.B + 0.1f;
    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    // Where the game lays out the guest, start and quit buttons at this size, and a point of the lobby's
    // sky that no popup's panel covers.
    private static (Vector2 Guest, Vector2 Start, Vector2 Quit, Vector2 Sky) LaidOutHeadless()
    {
        using var inProcess = InProcessScene.Enter();
        NeStartup.ResetRunState();
        using var host = new HeadlessHost();
        host.World.ScreenSize = new Vector2(W, H);
        AppScene.Build(host.World, new AppOptions());
        host.Step(3);
        var panel = host.World.FindObjectOfType<LogInPanel>(includeInactive: true) ?? throw new InvalidOperationException("no login panel");
        var lobby = NeWindow_Lobby.Instance ?? throw new InvalidOperationException("no lobby");
        Vector2 Centre(GameObject go) => RectTransform.Of(go).GetScreenRect().Center;
        var guest = Centre(panel.guestButton!.GameObject);
        var start = Centre(lobby.BaseSetting.StartButton!);
        var quit = Centre(lobby.Transform.Find("Canvas/QuitButton")!.GameObject);
        return (guest, start, quit, new Vector2(W * 0.05f, H * 0.75f));
    }
}
