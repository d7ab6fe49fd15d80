/*
 * Each test builds a real template through Open, which instantiates it and steps the headless
 * host, and then measures the result through Screen, in screen units. The layout tests compare
 * those rectangles with each other or with the window. The contrast test takes a label's colour
 * and its button's FaceColour and passes both to ContrastRatio, which rests on Luminance. The host
 * is shared by the helpers of one test only, since xUnit constructs the class anew for each case
 * and disposes it afterwards.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.screens;

/// <summary>
/// How the way in looks, from the templates as the game lays them out headless: the quit button that
/// cannot be taken for a popup's close, the message popup's lone 확인 in its middle, the login panel clear
/// of the logo at every shape of window, and text on the wide buttons that a pupil can read.
/// </summary>
[Collection("nestling")]
public sealed class WayInLookTests : IDisposable
{
    private readonly HeadlessHost _host;

    public WayInLookTests()
    {
        // The run state is static and would otherwise carry over from an earlier test, so it is
        // reset before the host starts.
        NeStartup.ResetRunState();
        _host = new HeadlessHost(1f / 60f);
    }

    public void Dispose() => _host.Dispose();

    private GameObject Open(string template)
    {
        var t = Resources.Load<GameObject>(template) ?? throw new InvalidOperationException($"no template {template}");
        var go = EngineObject.Instantiate(t);
        // Callers read rectangles straight after this returns, so the new object gets two frames
        // first. Tests that open a popup or change it later must step again themselves.
        _host.Step(2);
        return go;
    }

    private static Rect Screen(GameObject go) => RectTransform.Of(go).GetScreenRect();

    private static string? SpriteOf(GameObject go) => go.GetComponent<Image>()?.Sprite?.Name;

    [Fact]
    public void The_quit_button_looks_like_no_popup_s_close_and_stands_apart_from_every_one()
    {
        var lobby = Open("01. Gui/NeWindow_Lobby").GetComponent<NeWindow_Lobby>()!;
        var quit = lobby.Transform.Find("Canvas/QuitButton")!.GameObject;
        // Inactive buttons are included because the popups have not been opened yet. A button with
        // no persistent calls stays in the list, as All is true for an empty sequence.
        var closes = lobby.Transform.Find("Canvas/Popups")!.GameObject.GetComponentsInChildren<Button>(includeInactive: true)
            // the menu's own "게임 끝내기" quits as well, and may look like the quit button
            .Where(b => b.Name == "Close" && b.OnClick.PersistentCalls.All(c => c?.Method != "OnClickMain_Close")).Select(b => b.GameObject).ToList();
        // Without this, a renamed button would leave the list empty and the checks over it would
        // pass without comparing anything.
        Assert.NotEmpty(closes);
        // its own look: a picture no close button has, and a word on it
        Assert.All(closes, c => Assert.NotEqual(SpriteOf(c), SpriteOf(quit)));
        Assert.Contains(quit.GetComponentsInChildren<Label>(), l => l.Text.Contains("끝내기"));
        // its own place: far from where any popup puts its close (the top right of its panel)
        var q = Screen(quit);
        foreach (var popup in Enum.GetValues<NeWindow_Lobby.ePopupType>().Where(p => p != NeWindow_Lobby.ePopupType.Max))
        {
            lobby.OpenPopup(popup);
            _host.Step(2);
            foreach (var close in closes.Where(c => c.ActiveInHierarchy))
                Assert.True(Vector2.Distance(Screen(close).Center, q.Center) > 600, $"{popup}'s close is {Vector2.Distance(Screen(close).Center, q.Center):0} px from the quit button");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_message_popup_s_confirm_stands_in_its_middle_when_it_is_alone(bool withCancel)
    {
        var popup = Open("01. Gui/PopupManager").GetComponent<PopupManager>()!;
        popup.PopupOpen(withCancel, "사용이 중지된 계정입니다.", () => { });
        _host.Step(2);
        var panel = Screen(popup.popupBox!.Transform.Find("Panel")!.GameObject);
        var confirm = Screen(popup.confirmButton!);
        if (withCancel)
        {
            var cancel = Screen(popup.cancelButton!);
            Assert.True(confirm.XMax < cancel.X, "confirm and cancel overlap");
            // The pair is centred as a whole: with the panel's middle at 960, confirm at 860 and
            // cancel at 1060 average to 960.
            Assert.Equal(panel.Center.X, (confirm.Center.X + cancel.Center.X) / 2, 1f);
        }
        else Assert.Equal(panel.Center.X, confirm.Center.X, 1f);
        // opened again the other way, the button goes back
        popup.ClosePopup();
        popup.PopupOpen(!withCancel, "다시", () => { });
        _host.Step(2);
        // The expected value is withCancel itself because the second opening is the opposite one:
        // a first opening with cancel is followed by a lone, centred confirm, and the reverse must
        // leave confirm off centre.
        Assert.Equal(withCancel, Math.Abs(Screen(popup.confirmButton!).Center.X - panel.Center.X) < 1f);
    }

    [Theory]
    [InlineData(1440, 1080)] // 4:3
    [InlineData(1920, 1080)] // 16:9
    [InlineData(2520, 1080)] // 21:9
    [InlineData(1280, 1024)] // 5:4
    public void The_login_panel_never_covers_the_logo_and_the_lobby_keeps_its_start_button_in_view(int width, int height)
    {
        // The size is set before anything is opened, so both templates are laid out for this
        // window.
        _host.World.ScreenSize = new Vector2(width, height);
        var panel = Open("01. Gui/LogInPanel");
        var logo = Screen(panel.Transform.Find("Logo")!.GameObject);
        var board = Screen(panel.Transform.Find("Board")!.GameObject);
        // Two rectangles are apart if any one of these four holds; edges that just touch count as
        // apart.
        Assert.True(board.YMax <= logo.Y || board.Y >= logo.YMax || board.XMax <= logo.X || board.X >= logo.XMax,
            $"the panel {board} covers the logo {logo} at {width}x{height}");
        var screen = new Rect(0, 0, width, height);
        Assert.True(Inside(board, screen) && Inside(logo, screen), $"the panel or the logo is cut off at {width}x{height}");

        var lobby = Open("01. Gui/NeWindow_Lobby");
        foreach (var name in new[] { "Canvas/Logo", "Canvas/StartButton", "Canvas/QuitButton" })
            Assert.True(Inside(Screen(lobby.Transform.Find(name)!.GameObject), screen), $"{name} is cut off at {width}x{height}");
    }

    /// <summary>
    /// Half a pixel of slack absorbs rounding: in a 1920 wide window a right edge at 1920.4 passes
    /// and one at 1920.6 fails.
    /// </summary>
    private static bool Inside(Rect r, Rect screen)
        => r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f;

    // ---- contrast ----

    private static float Luminance(Color c)
    {
        // Undoes the sRGB curve, because the weights below apply to linear light. They add up to
        // 1, so white gives 1 and black 0.
        static float Channel(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
    }

    internal static float ContrastRatio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so argument order does not matter and the result is at
        // least 1. White on black gives 1.05 / 0.05 = 21.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The button's face: the middle of its picture's opaque pixels, by brightness.</summary>
    private static Color FaceColour(Image image)
    {
        var sprite = image.Sprite!;
        var t = sprite.Texture;
        var r = sprite.Rect;
        var pixels = new List<Color>();
        // Samples every second pixel of the central half each way, keeping clear of borders and
        // rounded corners. A 200 by 80 sprite at the origin is read at x 50 to 148 and y 20 to 58.
        for (int y = (int)(r.Y + r.Height / 4); y < r.Y + r.Height * 3 / 4; y += 2)
        for (int x = (int)(r.X + r.Width / 4); x < r.X + r.Width * 3 / 4; x += 2)
            if (t.GetPixel(x, y) is { A: > 0.8f } p) pixels.Add(p);
        Assert.NotEmpty(pixels);
        var sorted = pixels.OrderBy(Luminance).ToList();
        // The median is a colour really present in the picture, and a few very bright or dark
        // pixels cannot shift it as they would an average.
        var middle = sorted[sorted.Count / 2];
        // The image's tint multiplies the sprite, so the face must be tinted too before it is
        // compared with the label.
        return (middle * image.Color) with { A = 1 };
    }

    [Fact]
    public void Contrast_colours_are_measured_as_the_accessibility_rule_measures_them()
    {
        Assert.Equal(21f, ContrastRatio(Color.White, Color.Black), 0.01f);
        Assert.Equal(1f, ContrastRatio(Color.White, Color.White), 0.01f);
        // This grey falls just short of the 4.5 that the button test demands, so it checks the
        // formula close to that limit.
        Assert.Equal(4.48f, ContrastRatio(Color.White, new Color(0x77 / 255f, 0x77 / 255f, 0x77 / 255f)), 0.02f);
    }

    [Theory]
    [InlineData("01. Gui/LogInPanel", "손님으로 하기")]
    [InlineData("01. Gui/NeWindow_Lobby", "아니요")]
    [InlineData("01. Gui/NeWindow_Lobby", "순위")]
    [InlineData("01. Gui/NeWindow_Lobby", "게임 시작")]
    [InlineData("01. Gui/LogInPanel", "로그인")]
    [InlineData("01. Gui/PopupManager", "확인")]
    [InlineData("01. Gui/NeWindow_Lobby", "내 정보")]
    [InlineData("01. Gui/NeWindow_Lobby", "끝내기")]
    public void A_wide_button_s_words_stand_out_from_its_face_by_at_least_4_5_to_1(string template, string text)
    {
        var root = Open(template);
        // The same words may also stand elsewhere, such as in a title, so only a label directly
        // under a button counts. Inactive ones are searched because some of these buttons sit in
        // closed popups.
        var label = root.GetComponentsInChildren<Label>(includeInactive: true).First(l => l.Text == text && l.GameObject.Transform.Parent?.GameObject.GetComponent<Button>() is not null);
        var face = label.GameObject.Transform.Parent!.GameObject.GetComponent<Image>()!;
        float ratio = ContrastRatio(label.Color, FaceColour(face));
        Assert.True(ratio >= 4.5f, $"\"{text}\" on {face.Sprite?.Name}: {ratio:0.00} to 1");
    }
}
