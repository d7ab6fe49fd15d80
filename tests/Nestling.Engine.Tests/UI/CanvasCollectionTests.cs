/*
 * Compares the screen picture that the canvases may repeat from kept commands with one walked
 * anew. Build makes two canvases with one or more of each kind of element under test, and Apply
 * makes one named change. Collect goes through RenderSystem, where reuse can happen, while Fresh
 * lays out the tree and submits each root canvas itself. The theory first makes sure that reuse
 * did happen, then changes, steps and compares. The other tests cover a picture that must be
 * repeated and a focused field that must not be.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.UI;

/// <summary>
/// A canvas keeps the commands it collected and repeats them while nothing it draws changed. Whatever
/// changed, the next frame's picture must be exactly what a walk of the tree from scratch gives, and the
/// change must show in it.
/// </summary>
[Collection("engine")]
public sealed class CanvasCollectionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed record Tree(Canvas Canvas, Canvas Over, Image Panel, CanvasGroup Group, Image Bar, Label Caption,
        Button Button, Image ButtonImage, RawImage Raw, Outline Outline, Mask Mask, Image Masked, RectMask2D Clip, Image Clipped);

    /// <summary>
    /// Sixteen pixels of four bytes make 64, all of the same value, so the alpha equals the shade
    /// too.
    /// </summary>
    private static Sprite MakeSprite(byte shade) => new(new Texture2D(4, 4, Enumerable.Repeat(shade, 64).ToArray()));

    private Tree Build()
    {
        _host.World.TextMeasurer = new FixedMeasurer();
        var canvas = UiFixture.Canvas();
        var over = UiFixture.Canvas("Over", sortOrder: 5);
        // The second canvas needs something to draw, or changing its sort order would not show in
        // the commands.
        UiFixture.Add<Image>(over, "OverImage", new Vector2(-400, 300)).Color = new Color(0, 0, 1, 1);

        var panel = UiFixture.Add<Image>(canvas, "Panel", size: new Vector2(800, 600));
        panel.Sprite = MakeSprite(200);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var bar = UiFixture.Add<Image>(panel, "Bar", new Vector2(0, 200), new Vector2(300, 40));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;
        var caption = UiFixture.Add<Label>(panel, "Caption", new Vector2(0, 100), new Vector2(300, 40));
        caption.Text = "3 : 00";
        var button = UiFixture.Add<Button>(panel, "Button", new Vector2(0, 0), new Vector2(120, 60));
        var buttonImage = button.GameObject.AddComponent<Image>();
        var raw = UiFixture.Add<RawImage>(panel, "Raw", new Vector2(-200, -100), new Vector2(80, 80));
        raw.Texture = new Texture2D(2, 2);
        var outline = raw.GameObject.AddComponent<Outline>();
        var mask = UiFixture.Add<Image>(panel, "Mask", new Vector2(200, -100), new Vector2(100, 100)).GameObject.AddComponent<Mask>();
        // Set 30 to the side of a mask of the same size, so part of the image falls outside and
        // the masking matters.
        var masked = UiFixture.Add<Image>(mask, "Masked", new Vector2(30, 0), new Vector2(100, 100));
        var clip = UiFixture.Rect(panel, "Clip", new Vector2(200, -250), new Vector2(100, 60)).GameObject.AddComponent<RectMask2D>();
        // Shifted by 40 against a clip of the same width, so 40 of its 100 units are cut off.
        var clipped = UiFixture.Add<Image>(clip, "Clipped", new Vector2(40, 0), new Vector2(100, 60));
        return new Tree(canvas, over, panel, group, bar, caption, button, buttonImage, raw, outline, mask, masked, clip, clipped);
    }

    public static TheoryData<string> Changes => new()
    {
        "image colour", "label colour", "label text", "sprite", "fill amount", "fill method", "runtime alpha",
        "child hidden", "graphic disabled", "child moved", "child resized", "sibling order", "canvas sort order",
        "group alpha", "group not interactable", "button not interactable", "button hovered", "button colours",
        "raw image texture", "raw image uv", "outline colour", "outline distance", "mask graphic hidden",
        "clip padding", "child added", "child destroyed", "screen size",
    };

    /// <summary>
    /// Each name in Changes needs a case here; a name without one throws instead of passing as an
    /// empty change.
    /// </summary>
    private void Apply(Tree t, string change)
    {
        switch (change)
        {
            case "image colour": t.Panel.Color = new Color(1, 0, 0, 1); break;
            case "label colour": t.Caption.Color = new Color(0, 1, 0, 1); break;
            case "label text": t.Caption.Text = "2 : 59"; break;
            case "sprite": t.Bar.Sprite = MakeSprite(90); break;
            case "fill amount": t.Bar.FillAmount = 0.75f; break;
            case "fill method": t.Bar.FillMethod = FillMethod.Vertical; break;
            case "runtime alpha": t.Caption.RuntimeAlpha = 0.5f; break;
            case "child hidden": t.Bar.GameObject.SetActive(false); break;
            case "graphic disabled": t.Bar.Enabled = false; break;
            case "child moved": t.Caption.Transform.LocalPosition += new Vector3(15, -5, 0); break;
            case "child resized": t.Bar.RectTransform.SizeDelta = new Vector2(200, 40); break;
            // The bar was added to the panel first, so this moves it from the start of the drawing
            // order to the end.
            case "sibling order": t.Bar.Transform.SetAsLastSibling(); break;
            // From 5 to -1 puts this canvas below the other one, so the order of whole canvases
            // changes and not their content.
            case "canvas sort order": t.Over.SortOrder = -1; break;
            case "group alpha": t.Group.Alpha = 0.25f; break;
            // The group draws nothing itself; the change has to show in what stands under it, such
            // as the button.
            case "group not interactable": t.Group.Interactable = false; break;
            case "button not interactable": t.Button.Interactable = false; break;
            // The button lies at (0, 0) in the panel, so the pointer comes to rest on it.
            case "button hovered": _host.PointerMove(UiFixture.Screen(0, 0)); break;
            case "button colours":
                var colors = t.Button.Colors;
                colors.NormalColor = new Color(0.5f, 0.5f, 0.5f, 1);
                // The edited set is assigned back as a whole, so the change goes through the
                // button's own setter.
                t.Button.Colors = colors;
                break;
            // The new texture has the same size as the old one, so only the texture itself tells
            // the two apart.
            case "raw image texture": t.Raw.Texture = new Texture2D(2, 2); break;
            case "raw image uv": t.Raw.UvRect = new Rect(0, 0, 0.5f, 0.5f); break;
            case "outline colour": t.Outline.EffectColor = new Color(1, 1, 0, 1); break;
            case "outline distance": t.Outline.EffectDistance = new Vector2(3, -3); break;
            case "mask graphic hidden": t.Mask.ShowMaskGraphic = false; break;
            case "clip padding": t.Clip.Padding = new RectOffset(0, 50, 0, 0); break;
            case "child added": UiFixture.Add<Image>(t.Panel, "Extra", new Vector2(300, 250), new Vector2(20, 20)); break;
            case "child destroyed": EngineObject.Destroy(t.Caption.GameObject); break;
            case "screen size": _host.World.ScreenSize = new Vector2(1280, 720); break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// The queue is new for each call, so a repeated picture can only come from what the canvases
    /// kept.
    /// </summary>
    private DrawCommand[] Collect()
    {
        var queue = new RenderQueue();
        RenderSystem.Of(_host.World).Collect(queue);
        return queue.Screen.ToArray();
    }

    // The whole tree walked again, as if nothing had been collected before.
    private DrawCommand[] Fresh()
    {
        var ui = _host.World.GetSystem<UiSystem>();
        // Layout comes first, because this path does not go through RenderSystem and the walk
        // needs rectangles that match the tree as it is now.
        ui.LayoutAll();
        var queue = new RenderQueue();
        foreach (var canvas in ui.RootCanvases) UiRenderer.Submit(canvas, queue);
        return queue.Screen.ToArray();
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_frames_picture_as_a_fresh_walk_draws_it(string change)
    {
        var t = Build();
        _host.Step(2);
        // The first call collects, the second repeats. The check below makes sure of it; without
        // reuse the theory would compare two fresh walks and prove nothing about kept commands.
        Collect();
        var before = Collect();
        Assert.True(t.Canvas.LastSubmitReused);

        Apply(t, change);
        // The second frame then runs without the destroyed object.
        _host.Step(2); // a destroyed object goes at the end of the first frame
        var next = Collect();

        Assert.Equal(Fresh(), next);
        // A change missed by both ways would still compare equal, so the picture must also differ
        // from the one before.
        Assert.NotEqual(before, next);
    }

    [Fact]
    public void An_untouched_frame_repeats_the_picture_and_writing_the_same_values_is_no_change()
    {
        var t = Build();
        _host.Step(2);
        var first = Collect();
        _host.Step();
        Assert.Equal(first, Collect());
        // Equal commands alone could come from a new walk; the flag shows that the canvas really
        // repeated them.
        Assert.True(t.Canvas.LastSubmitReused);

        // Setters given the value they already hold must not mark the canvas as changed, or the
        // reuse checked below would be lost.
        t.Panel.Color = t.Panel.Color;
        t.Group.Alpha = t.Group.Alpha;
        t.Caption.Text = t.Caption.Text;
        _host.Step();
        Assert.Equal(first, Collect());
        Assert.True(t.Canvas.LastSubmitReused);
        // Walked last, so that the fresh submit can't influence the reuse checks above.
        Assert.Equal(Fresh(), first);
    }

    [Fact]
    public void A_focused_input_field_is_collected_every_frame_so_its_caret_blinks()
    {
        var canvas = UiFixture.Canvas();
        var field = UiFixture.Add<InputField>(canvas, "Field", size: new Vector2(300, 50));
        var text = UiFixture.Add<Label>(field, "Text", size: new Vector2(300, 50));
        field.TextComponent = text;
        field.Text = "ab";
        // The click on the middle of the field gives it the focus, without which no caret is
        // drawn.
        _host.Click(UiFixture.Screen(0, 0));
        var counts = new List<int>();
        for (int i = 0; i < 80; i++) // 80 frames of 1/60 s: more than one blink
        {
            _host.Step();
            // The number of commands stands for the picture here: a canvas that repeated its kept
            // commands would give the same count in each frame.
            counts.Add(Collect().Length);
        }
        int shown = counts.Max(), hidden = counts.Min();
        // Without a blink, largest and smallest would be equal and this would fail.
        Assert.Equal(shown, hidden + 1); // the caret is one quad
        int firstHidden = counts.IndexOf(hidden);
        // Counting from the first hidden frame, a higher count must turn up again; a caret that
        // vanished for good would fail here.
        Assert.Contains(shown, counts.Skip(firstHidden)); // and it comes back
    }
}
