/*
 * Runs a fill, a fade and a typing tween side by side and checks them midway and after their end.
 * The host advances 0.1 s per step, so two steps reach 0.2 s of the 0.5 s duration and four more
 * go past it to 0.6 s.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.UI;

[Collection("engine")]
public sealed class UiTweensTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.1f);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Fill_fade_and_typing_tweens_reach_their_ends_over_their_duration()
    {
        var canvas = UiFixture.Canvas();
        var bubble = UiFixture.Add<Image>(canvas, "Bubble");
        bubble.Type = ImageType.Filled;
        bubble.FillAmount = 0;
        var group = bubble.GameObject.AddComponent<CanvasGroup>();
        var line = UiFixture.Add<Label>(bubble, "Line");
        bubble.TweenFill(1, 0.5f);
        group.TweenFade(0, 0.5f);
        line.TweenText("<color=#FF0000>안녕</color>하세요", 0.5f);
        _host.Step(2);
        Assert.InRange(bubble.FillAmount, 0.01f, 0.99f);
        // Markup is not typed letter by letter: 40 percent of the 28 raw characters would be 11,
        // which cuts the 15-character opening tag.
        Assert.StartsWith("<color=#FF0000>", line.Text);
        _host.Step(4);
        Assert.Equal(1, bubble.FillAmount);
        Assert.Equal(0, group.Alpha);
        Assert.Equal("<color=#FF0000>안녕</color>하세요", line.Text);
    }
}
