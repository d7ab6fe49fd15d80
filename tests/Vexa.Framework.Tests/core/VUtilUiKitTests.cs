/*
 * Drives the UI helpers and default controls through simulated input on a real canvas. The
 * constructor builds one canvas per test on top of the TestApp; tests then place controls, step
 * the host, click or move the pointer at screen positions, and read the resulting state. The steps
 * between actions matter, because control visuals and open lists are checked only after a frame
 * has run.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Tests.core;

[Collection("framework")]
public sealed class VUtilUiKitTests : IDisposable
{
    private readonly TestApp _app = new();
    private readonly Canvas _canvas;

    public VUtilUiKitTests()
    {
        _canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // Keeps canvas units equal to pixels, so the sizes set below can be compared directly with
        // screen positions.
        _canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
    }

    public void Dispose() => _app.Dispose();

    private RectTransform CanvasRect => RectTransform.Of(_canvas.GameObject);

    /// <summary>
    /// Gives clicks a target taken from the current screen rectangle, so a control must be placed
    /// before this is read.
    /// </summary>
    private static Vector2 Centre(GameObject go) => RectTransform.Of(go).GetScreenRect().Center;

    [Fact]
    public void The_default_button_panel_and_input_field_work_where_they_are_put()
    {
        var button = VUtil.MakeDefaultButton(null, CanvasRect);
        Assert.Same(_canvas.Transform, button.Transform.Parent);
        int clicks = 0;
        button.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        _app.Host.Step();
        _app.Host.Click(Centre(button));
        Assert.Equal(1, clicks);
        Assert.Equal("Button", button.GetComponentInChildren<Label>()!.Text);

        var panel = VUtil.MakeDefaultPanel(null, CanvasRect);
        // The panel is stretched over its parent, so its size equals the canvas size without being
        // set.
        Assert.Equal(RectTransform.Of(_canvas.GameObject).Rect.Size, RectTransform.Of(panel).Rect.Size);

        var field = VUtil.MakeDefaultInputField(null, CanvasRect);
        // Moves the field away from where the button was placed before it is clicked.
        RectTransform.Of(field).AnchoredPosition = new Vector2(0, -200);
        var input = field.GetComponent<InputField>()!;
        Assert.Same(input.TextComponent, field.Transform.GetChild(0).GameObject.GetComponent<Label>());
        _app.Host.Step();
        _app.Host.Click(Centre(field));
        Assert.True(VUtil.IsAnyInputFieldFocus());
        input.Text = "안녕";
        // The label picks up the assigned text during the step.
        _app.Host.Step();
        Assert.Equal("안녕", input.TextComponent!.Text);
    }

    [Fact]
    public void A_dropdown_opens_its_list_and_a_click_picks_an_option()
    {
        var go = DefaultControls.CreateDropdown(default);
        go.Transform.SetParent(_canvas.Transform, false);
        var dropdown = go.GetComponent<Dropdown>()!;
        dropdown.ClearOptions();
        dropdown.AddOptions(["사과", "배", "자두"]);
        // Null means that no event has arrived, which 0 could not show, as it is a valid index.
        int? picked = null;
        dropdown.OnValueChanged.AddListener(v => picked = v);
        _app.Host.Step();
        Assert.Equal("사과", dropdown.GetTextValue());
        Assert.Equal("사과", dropdown.CaptionText!.Text);

        _app.Host.Click(Centre(go));
        Assert.True(dropdown.IsExpanded);
        _app.Host.Step();
        var item = VUtil.FindTransform(_canvas.GameObject, "Item 2: 자두")!.GameObject;
        // The list hangs below the dropdown, as wide as it.
        var own = RectTransform.Of(go).GetScreenRect();
        var list = RectTransform.Of(VUtil.FindTransform(_canvas.GameObject, "Dropdown List")!.GameObject).GetScreenRect();
        // Screen y grows upward, so the list's top edge meeting the dropdown's bottom edge means
        // that it hangs directly below.
        Assert.Equal((own.X, own.Y, own.Width), (list.X, list.YMax, list.Width));
        _app.Host.Click(Centre(item));
        _app.Host.Step();
        Assert.Equal(2, picked);
        Assert.Equal("자두", dropdown.GetTextValue());
        Assert.Equal("자두", dropdown.CaptionText.Text);
        Assert.False(dropdown.IsExpanded);

        // A click beside an open list closes it and picks nothing.
        _app.Host.Click(Centre(go));
        _app.Host.Step();
        Assert.True(dropdown.IsExpanded);
        _app.Host.Click(new Vector2(50, 1000));
        _app.Host.Step();
        Assert.False(dropdown.IsExpanded);
        // The full close also removes the blocker object, which would otherwise stay on the
        // canvas.
        Assert.Null(VUtil.FindTransform(_canvas.GameObject, "Dropdown Blocker"));
        Assert.Equal("자두", dropdown.GetTextValue());

        dropdown.Value = 99;           // kept within the options
        // Three options leave 2 as the highest index.
        Assert.Equal(2, dropdown.Value);
        dropdown.SetValueWithoutNotify(0);
        // An event for index 0 would have overwritten the 2.
        Assert.Equal(2, picked);
    }

    [Fact]
    public void Rectangles_stretch_and_points_map_into_them()
    {
        var rt = VUtil.NewRectTransform("Fill", _canvas.Transform);
        // Anchors spanning 0 to 1 with no size delta make the rectangle fill its parent.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta));
        _app.Host.Step();
        var box = VUtil.NewRectTransform("Box", _canvas.Transform);
        box.AnchorMin = box.AnchorMax = new Vector2(0.5f, 0.5f);
        box.SizeDelta = new Vector2(200, 100);
        _app.Host.Step();
        Assert.True(VUtil.ScreenToRectTransform(box, new Vector2(960 + 50, 540 + 25), out var local));
        // The box is centred on the screen at (960, 540), and local points are measured from that
        // centre.
        Assert.Equal(new Vector2(50, 25), local);
        Assert.False(VUtil.ScreenToRectTransform(box, new Vector2(0, 0), out local));
        // A miss overwrites the (50, 25) left by the earlier hit with zero.
        Assert.Equal(Vector2.Zero, local);

        _app.Host.PointerMove(new Vector2(960 + 50, 540));
        _app.Host.Step();
        // Unit positions run from 0 to 1 across the box starting at its lower left: (50 + 100) /
        // 200 = 0.75 and 50 / 100 = 0.5.
        Assert.Equal(new Vector2(0.75f, 0.5f), VUtil.GetCanvasMouseUnitPos(_canvas, box));
        var screen = VUtil.RectTransformToScreenSpace(box);
        // The returned x and y are the box's centre, not a corner, so this rectangle cannot be
        // used as an ordinary min-based one.
        Assert.Equal((960f, 540f, 200f, 100f), (screen.X, screen.Y, screen.Width, screen.Height));
        Assert.False(VUtil.IsPointerOverUIObject(new Vector2(960, 540)));   // nothing there takes hits
        // A bare RectTransform takes no hits; the Image makes the same point count as UI.
        box.GameObject.AddComponent<Image>();
        _app.Host.Step();
        Assert.True(VUtil.IsPointerOverUIObject(new Vector2(960, 540)));
    }
}
