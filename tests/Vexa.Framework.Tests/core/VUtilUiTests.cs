/*
 * Checks that VUtil.IsPointerOverUI follows the pointer, false with no interface, true over a
 * panel and false beside it, with a stepped frame before each answer.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Tests.core;

[Collection("framework")]
public sealed class VUtilUiTests : IDisposable
{
    private readonly TestApp _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void The_pointer_is_over_the_interface_only_above_an_element()
    {
        _app.Host.PointerMove(new Vector2(960, 540));
        _app.Host.Step();
        Assert.False(VUtil.IsPointerOverUI()); // no interface yet

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        var rect = VUtil.GetRectTransform(panel);
        rect.SizeDelta = new Vector2(200, 100);
        panel.AddComponent<Image>();
        Assert.Same(rect, VUtil.GetRectTransform(panel));

        _app.Host.Step();
        Assert.True(VUtil.IsPointerOverUI());
        // A panel 200 wide and centred at x 960 ends at 1060, so x 1110 lies outside it while y
        // stays unchanged.
        _app.Host.PointerMove(new Vector2(960 + 150, 540));
        _app.Host.Step();
        Assert.False(VUtil.IsPointerOverUI());
    }
}
