using System.Numerics;

namespace Nestling.Engine;

/// <summary>Whether text wider than its rectangle wraps onto new lines.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>Whether lines below the rectangle are dropped.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text label: lines broken at "\n" and (when wrapping) at the rectangle's width, aligned in the rectangle,
/// with optional colour tags (<c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c>). Each line and colour run is one
/// text draw with its top-left corner in screen pixels; the size on screen follows the canvas scale.
/// Its preferred size (for layout groups and size fitters) is the unwrapped width and the height at the
/// current width.
/// </summary>
[TemplateComponent]
public sealed class Label : Graphic, ILayoutElement
{
    [SerializeField] private string _text = "";
    [SerializeField] private float _fontSize = 24;
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Overflow;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private bool _supportRichText = true;

    // The world's measurer; a detached label (a template) measures with the estimate.
    private ITextMeasurer Measurer => GameObject is { IsDetached: false, World: { } w } ? w.TextMeasurer : s_estimate;
    private static readonly ITextMeasurer s_estimate = new TextMetrics.EstimateMeasurer();

    private readonly TextLayout _wrapped = new();
    private readonly TextLayout _unwrapped = new();

    public string Text { get => _text; set => SetLayoutField(ref _text, value ?? ""); }
    public float FontSize { get => _fontSize; set => SetLayoutField(ref _fontSize, MathF.Max(1, value)); }
    public TextAnchor Alignment { get => _alignment; set => SetLayoutField(ref _alignment, value); }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set => SetLayoutField(ref _horizontalOverflow, value); }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set => SetLayoutField(ref _verticalOverflow, value); }
    public float LineSpacing { get => _lineSpacing; set => SetLayoutField(ref _lineSpacing, MathF.Max(0, value)); }
    public bool SupportRichText { get => _supportRichText; set => SetLayoutField(ref _supportRichText, value); }

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth => Unwrapped().Width;

    /// <summary>Height of the lines at the rectangle's current width.</summary>
    public float PreferredHeight => Wrapped(RectTransform.LayoutSize.X).Height;

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
    public void CalculateLayoutInputHorizontal() => Unwrapped();
    public void CalculateLayoutInputVertical() => Wrapped(RectTransform.LayoutSize.X);

    /// <summary>The number of lines shown at the rectangle's current size.</summary>
    public int LineCount => VisibleLines(Wrapped(RectTransform.LayoutSize.X), RectTransform.LayoutSize.Y);

    /// <summary>True when lines of the text are dropped because the rectangle is not tall enough for them.</summary>
    public bool IsTruncated
    {
        get
        {
            var layout = Wrapped(RectTransform.LayoutSize.X);
            return VisibleLines(layout, RectTransform.LayoutSize.Y) < layout.Lines.Count;
        }
    }

    /// <summary>The text of each shown line, for tests and tools (allocates).</summary>
    public string[] GetLines()
    {
        var layout = Wrapped(RectTransform.LayoutSize.X);
        int n = VisibleLines(layout, RectTransform.LayoutSize.Y);
        var lines = new string[n];
        for (int i = 0; i < n; i++) lines[i] = layout.Visible[layout.Lines[i].Start..layout.Lines[i].End];
        return lines;
    }

    private TextLayout Unwrapped()
    {
        var m = Measurer;
        if (!_unwrapped.IsFor(_text, _fontSize, float.PositiveInfinity, _supportRichText, _lineSpacing, m))
            _unwrapped.Build(_text, _fontSize, float.PositiveInfinity, _supportRichText, _lineSpacing, m);
        return _unwrapped;
    }

    private TextLayout Wrapped(float width)
    {
        var unwrapped = Unwrapped();
        if (_horizontalOverflow == HorizontalWrapMode.Overflow || unwrapped.Width <= width) return unwrapped;
        var m = Measurer;
        if (!_wrapped.IsFor(_text, _fontSize, width, _supportRichText, _lineSpacing, m))
            _wrapped.Build(_text, _fontSize, width, _supportRichText, _lineSpacing, m);
        return _wrapped;
    }

    private int VisibleLines(TextLayout layout, float height)
    {
        int n = layout.Lines.Count;
        if (_verticalOverflow == VerticalWrapMode.Overflow || layout.LineHeight <= 0) return n;
        return Math.Min(n, (int)MathF.Floor(height / layout.LineHeight + 1e-4f));
    }

    private Vector2 Alignment01 => new((int)_alignment % 3 * 0.5f, (int)_alignment / 3 * 0.5f);

    internal override void Draw(ref UiDrawContext ctx, RectTransform rect, float groupAlpha)
    {
        var baseColor = DrawColor(groupAlpha);
        if (baseColor.A <= 0 || _text.Length == 0) return;
        var r = rect.LayoutRect;
        var layout = Wrapped(r.Width);
        int n = VisibleLines(layout, r.Height);
        if (n == 0) return;
        var m = rect.Transform.LocalToWorldMatrix;
        float scale = new Vector2(m.M21, m.M22).Length();
        float screenSize = _fontSize * scale;
        var align = Alignment01;
        float top = r.YMax - (r.Height - n * layout.LineHeight) * align.Y;
        for (int li = 0; li < n; li++)
        {
            var line = layout.Lines[li];
            float left = r.XMin + (r.Width - line.Width) * align.X;
            float lineTop = top - li * layout.LineHeight;
            for (int ri = line.FirstRun; ri < line.FirstRun + line.RunCount; ri++)
            {
                var run = layout.Runs[ri];
                var color = baseColor;
                if (run.HasColor)
                {
                    var c = run.Color * TintColor;
                    color = c with { A = c.A * baseColor.A };
                }
                var topLeft = Vector2.Transform(new Vector2(left + run.X, lineTop), m);
                ctx.Text(run.Text, topLeft, screenSize, run.Width * scale, layout.LineHeight * scale, color);
                // bold: the same glyphs again, a hair to the right
                if (run.Bold)
                    ctx.Text(run.Text, topLeft + new Vector2(MathF.Max(1f, screenSize / 28f), 0), screenSize, run.Width * scale, layout.LineHeight * scale, color);
            }
        }
    }

    /// <summary>Where a caret before visible character <paramref name="index"/> stands: its bottom and top in the object's space.</summary>
    internal (Vector2 bottom, Vector2 top) CaretLocal(int index)
    {
        var r = RectTransform.LayoutRect;
        var layout = Wrapped(r.Width);
        var align = Alignment01;
        float lh = layout.LineHeight > 0 ? layout.LineHeight : Measurer.LineHeight(_fontSize) * _lineSpacing;
        int n = Math.Max(1, VisibleLines(layout, r.Height));
        var (line, x) = layout.Locate(index);
        line = Math.Min(line, n - 1);
        float lineWidth = layout.Lines.Count > 0 ? layout.Lines[line].Width : 0;
        float top = r.YMax - (r.Height - n * lh) * align.Y - line * lh;
        float left = r.XMin + (r.Width - lineWidth) * align.X;
        return (new Vector2(left + x, top - lh), new Vector2(left + x, top));
    }
}
