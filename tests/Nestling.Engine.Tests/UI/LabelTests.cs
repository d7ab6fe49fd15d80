/*
 * Checks how a `Label` wraps, styles, aligns and measures its text. The `Label` helper puts a
 * centred label on a fresh canvas and steps one frame, after which a test reads `GetLines` or
 * passes the world through `Draw` to get the screen commands. The expected numbers rest on the
 * `FixedMeasurer` that the constructor installs before a label exists, and on screen coordinates
 * whose y grows upwards. A 200 x 40 label therefore covers x 860..1060 and y 520..560.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.UI;

/// <summary>With a fixed measurer at size 20 every character is 10 px wide and a line is 20 px high.</summary>
[Collection("engine")]
public sealed class LabelTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so the measurer is in place before the first
    /// layout. Half an em per character at size 20 gives the 10 px.
    /// </summary>
    public LabelTests() => _host.World.TextMeasurer = new FixedMeasurer();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The properties are set before the step, so the frame runs with the final text, size and
    /// alignment. A test that changes layout later has to step again.
    /// </summary>
    private Label Label(string text, float width, float height = 200, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var canvas = UiFixture.Canvas();
        var label = UiFixture.Add<Label>(canvas, "Label", size: new Vector2(width, height));
        label.Text = text;
        label.FontSize = 20;
        label.Alignment = alignment;
        _host.Step();
        return label;
    }

    /// <summary>
    /// Collects into a new queue without stepping, so commands from an earlier call cannot mix in.
    /// </summary>
    private List<DrawCommand> Draw()
    {
        var queue = new RenderQueue();
        UiSystem.CollectScreen(_host.World, queue);
        return queue.Screen;
    }

    /// <summary>
    /// A line may fill the width exactly: "hello world" is 11 characters, 110 px, and stays whole
    /// at 110 but breaks at 100. A word longer than the line is cut, tags take no width, and an
    /// unknown tag stays as text.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 110, new[] { "hello world", "foo" })]
    [InlineData("hello world foo", 100, new[] { "hello", "world foo" })]
    [InlineData("abcdefghijkl", 50, new[] { "abcde", "fghij", "kl" })]
    [InlineData("안녕 하세요\n반가워요", 60, new[] { "안녕 하세요", "반가워요" })]
    [InlineData("one\n\ntwo\n", 1000, new[] { "one", "", "two", "" })]
    [InlineData("  indented  words", 1000, new[] { "  indented  words" })]
    [InlineData("<color=#FF0000>red words</color> here", 90, new[] { "red words", "here" })]
    [InlineData("a <b>bold</b> <size=30>big</size> <nope>", 1000, new[] { "a bold big <nope>" })]
    public void Lines_break_at_line_breaks_and_between_words_at_the_width(string text, float width, string[] lines)
        => Assert.Equal(lines, Label(text, width).GetLines());

    [Theory]
    [InlineData("", 2_000)]        // one word far longer than a line
    [InlineData("ab cd ", 2_000)]  // many short words
    [InlineData("<", 2_000)]       // rich text that never closes a tag
    public void A_long_text_wraps_into_whole_lines_that_keep_every_character_in_order(string unit, int repeat)
    {
        string text = unit.Length == 0 ? new string('x', repeat) : string.Concat(Enumerable.Repeat(unit, repeat));
        var label = Label(text, 95, height: 1_000_000);
        var lines = label.GetLines();
        // 9 characters of 10 px fit in 95 px; no line is wider, none but the last is short of a word that would fit
        Assert.All(lines, l => Assert.True(l.Length <= 9, $"'{l}' is wider than the label"));
        // Spaces are taken out of both sides because a break between words swallows the space
        // there.
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        // An unbroken word offers no earlier place to break, so lines before the last must be
        // full: 2,000 characters make 222 lines of 9 and one of 2.
        if (unit.Length == 0) Assert.All(lines[..^1], l => Assert.Equal(9, l.Length));
    }

    [Fact]
    public void Colour_runs_are_drawn_one_after_another_with_their_own_colour()
    {
        var label = Label("ab<color=#00FF00>cd</color>e", 200, 40);
        label.Color = Color.White.WithAlpha(0.5f);
        var runs = Draw();
        Assert.Equal(["ab", "cd", "e"], runs.Select(r => r.Text));
        Assert.Equal([new Vector2(860, 560), new Vector2(880, 560), new Vector2(900, 560)], runs.Select(r => r.P0));
        // The tag replaces red, green and blue, while the alpha of 0.5 still comes from the
        // label's own colour.
        Assert.Equal(new Color(0, 1, 0, 0.5f), runs[1].Color);
        Assert.All(runs, r => Assert.Equal(20, r.FontSize));
    }

    [Fact]
    public void A_bold_run_is_drawn_thickened_and_the_rest_once()
    {
        Label("ab<b>cd</b>e", 200, 40);
        var runs = Draw();
        Assert.Equal(["ab", "cd", "cd", "e"], runs.Select(r => r.Text));
        Assert.Equal(runs[1].P0.Y, runs[2].P0.Y);
        // Boldness is a second copy of the run, shifted right by a pixel or so on the same
        // baseline.
        Assert.InRange(runs[2].P0.X - runs[1].P0.X, 0.5f, 2f);
        // laid out as one word: the bold part takes no more room
        Assert.Equal(new Vector2(900, 560), runs[3].P0);
    }

    /// <summary>
    /// `P0` is the top left corner of the run. "abcd" is 40 x 20, so centred in 860..1060 by
    /// 520..560 it starts at x 940 with its top at 550, and at the lower right at 1020 and 540.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 860, 560)]
    [InlineData(TextAnchor.MiddleCenter, 940, 550)]
    [InlineData(TextAnchor.LowerRight, 1020, 540)]
    [InlineData(TextAnchor.UpperRight, 1020, 560)]
    public void Alignment_places_each_line_in_the_rectangle(TextAnchor alignment, float x, float y)
    {
        Label("abcd", 200, 40, alignment);
        var run = Assert.Single(Draw());
        Assert.Equal(new Vector2(x, y), run.P0);
    }

    [Fact]
    public void Text_follows_the_canvas_scale()
    {
        // Half the reference size gives scale 0.5: the font becomes 10, the text 20 x 10, and the
        // centre (480, 270), so the corner is (470, 275).
        _host.World.ScreenSize = new Vector2(960, 540);
        Label("abcd", 200, 40, TextAnchor.MiddleCenter);
        var run = Assert.Single(Draw());
        Assert.Equal(10, run.FontSize, 3);
        Assert.Equal(new Vector2(470, 275), run.P0);
    }

    [Fact]
    public void Preferred_size_drives_a_fitter_and_truncation_drops_lines_that_do_not_fit()
    {
        var label = Label("one two three", 1000);
        var fitter = label.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _host.Step();
        Assert.Equal(new Vector2(130, 20), label.RectTransform.Rect.Size);

        // width fixed at 70: wraps into two lines of 20, the height follows
        fitter.HorizontalFit = ContentSizeFitter.FitMode.Unconstrained;
        // The height of 0 is a placeholder, as the vertical fit overwrites it with 40.
        label.RectTransform.SizeDelta = new Vector2(70, 0);
        _host.Step();
        Assert.Equal(new Vector2(70, 40), label.RectTransform.Rect.Size);
        Assert.Equal(["one two", "three"], label.GetLines());

        // The fitter has to go first, or it would drive the height back to 40. At 30 only one line
        // of 20 fits, so "three" is dropped from both the lines and the drawing.
        EngineObject.DestroyImmediate(fitter);
        label.RectTransform.SizeDelta = new Vector2(70, 30);
        label.VerticalOverflow = VerticalWrapMode.Truncate;
        _host.Step();
        Assert.Equal(["one two"], label.GetLines());
        Assert.Equal(["one two"], Draw().Select(c => c.Text));
    }
}
