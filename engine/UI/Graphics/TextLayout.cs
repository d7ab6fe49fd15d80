using System.Text;

namespace Nestling.Engine;

/// <summary>
/// Lines and colour runs of one text at one size and wrap width, measured through <see cref="TextMetrics"/>.
/// Built only when one of its inputs changes; drawing reads the cached runs, so steady frames allocate
/// nothing. Lines break at explicit line breaks and, when wrapping, between words (a word wider than the
/// line breaks between characters). Rich text understands colour and bold tags (a bold run is drawn
/// thickened, the draw pass having one face); italic and size tags are removed; anything else stays as typed.
/// </summary>
internal sealed class TextLayout
{
    public struct Run
    {
        public string Text;
        public float X;
        public float Width;
        public Color Color;
        public bool HasColor;
        public bool Bold;
    }

    public struct Line
    {
        /// <summary>
        /// A slice of `Runs`; an empty line has a `RunCount` of 0.
        /// </summary>
        public int FirstRun;
        public int RunCount;
        public float Width;
        /// <summary>Range of the line in <see cref="Visible"/>.</summary>
        public int Start, End;
    }

    public readonly List<Run> Runs = new();
    public readonly List<Line> Lines = new();
    public string Visible { get; private set; } = "";
    public float Width { get; private set; }
    public float LineHeight { get; private set; }
    public float Height => Lines.Count * LineHeight;

    private string? _text;
    private float _size = -1, _wrap = -1, _spacing;
    private bool _rich;
    private ITextMeasurer? _measurer;

    private readonly StringBuilder _visible = new();
    private readonly List<int> _attr = new();
    private readonly List<bool> _bold = new();
    private int _boldDepth;
    private readonly List<Color> _colors = new();
    private readonly List<int> _stack = new();

    /// <summary>
    /// Sizes are compared exactly and the measurer by identity. Before the first `Build` the stored
    /// measurer is null, so a real one never matches.
    /// </summary>
    public bool IsFor(string text, float size, float wrap, bool rich, float spacing, ITextMeasurer measurer)
        => _size == size && _wrap == wrap && _rich == rich && _spacing == spacing && ReferenceEquals(_measurer, measurer)
           && (ReferenceEquals(_text, text) || _text == text);

    public void Build(string text, float size, float wrap, bool rich, float spacing, ITextMeasurer measurer)
    {
        _text = text; _size = size; _wrap = wrap; _rich = rich; _spacing = spacing; _measurer = measurer;
        Runs.Clear();
        Lines.Clear();
        Width = 0;
        LineHeight = measurer.LineHeight(size) * spacing;
        Parse(text, rich);
        Visible = _visible.ToString();
        if (Visible.Length == 0) return;
        if (!float.IsPositiveInfinity(wrap)) BuildPrefix();

        int start = 0;
        while (true)
        {
            int nl = Visible.IndexOf('\n', start);
            int end = nl < 0 ? Visible.Length : nl;
            BreakParagraph(start, end);
            if (nl < 0) break;
            start = nl + 1;
        }
        foreach (var l in Lines) Width = MathF.Max(Width, l.Width);
    }

    private float Measure(int a, int b) => b <= a ? 0 : _measurer!.Measure(Visible.Substring(a, b - a), _size).X;

    // Widths up to each character, from each character measured alone (once per character and size), so
    // that deciding where a line breaks costs the same whatever the length of the text; each line that
    // comes of it is then measured whole.
    private float[] _prefix = [];
    private readonly Dictionary<int, float> _advances = new();

    // optimised from the first call: a long text is laid out once, before a slower first tier would be replaced
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void BuildPrefix()
    {
        _advances.Clear();
        var v = Visible;
        if (_prefix.Length < v.Length + 1) _prefix = new float[v.Length + 1];
        var prefix = _prefix;
        float sum = 0, lastWidth = 0;
        int last = -1;
        prefix[0] = 0;
        for (int i = 0; i < v.Length; i++)
        {
            int code = v[i];
            bool pair = char.IsHighSurrogate(v[i]) && i + 1 < v.Length && char.IsLowSurrogate(v[i + 1]);
            if (pair) code = char.ConvertToUtf32(v[i], v[i + 1]);
            if (code != last)
            {
                if (!_advances.TryGetValue(code, out lastWidth))
                {
                    lastWidth = _measurer!.Measure(pair ? v.Substring(i, 2) : v[i].ToString(), _size).X;
                    _advances[code] = lastWidth;
                }
                last = code;
            }
            sum += lastWidth;
            prefix[i + 1] = sum;
            if (pair)
            {
                prefix[i + 2] = sum;
                i++;
            }
        }
    }

    private float Approx(int a, int b) => b <= a ? 0 : _prefix[b] - _prefix[a];

    private static bool IsSpace(char c) => c is ' ' or '\t' or '\u3000';

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void BreakParagraph(int s, int e)
    {
        if (float.IsPositiveInfinity(_wrap) || Measure(s, e) <= _wrap)
        {
            AddLine(s, e);
            return;
        }
        var v = Visible;
        int lineStart = s, lineEnd = s, i = s;
        // the end of the word last found: a long word broken over many lines is scanned once, not once a line
        int wordEnd = s;
        while (i < e)
        {
            int ws = i;
            while (ws < e && IsSpace(v[ws])) ws++;
            if (ws == e) break;
            int we = ws < wordEnd ? wordEnd : ws;
            while (we < e && !IsSpace(v[we])) we++;
            wordEnd = we;

            if (Approx(lineStart, we) <= _wrap)
            {
                lineEnd = we;
                i = we;
                continue;
            }
            if (lineEnd > lineStart)
            {
                AddLine(lineStart, lineEnd);
                lineStart = lineEnd = i = ws;
                continue;
            }
            // a word wider than the line: as many characters as fit, at least one
            int k = FitChars(ws, we);
            AddLine(ws, k);
            lineStart = lineEnd = i = k;
        }
        if (lineEnd > lineStart || lineStart == s) AddLine(lineStart, lineEnd);
    }

    private int FitChars(int from, int to)
    {
        int lo = from + 1, hi = to;
        if (char.IsHighSurrogate(Visible[from]) && lo < to) lo++;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (mid < to && char.IsLowSurrogate(Visible[mid])) mid++;
            if (mid > hi) break;
            if (Approx(from, mid) <= _wrap) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void AddLine(int a, int b)
    {
        var v = Visible;
        while (b > a && IsSpace(v[b - 1])) b--;
        var line = new Line { FirstRun = Runs.Count, Start = a, End = b, Width = Measure(a, b) };
        int rs = a;
        while (rs < b)
        {
            int attr = _attr[rs];
            bool bold = _bold[rs];
            int re = rs + 1;
            while (re < b && _attr[re] == attr && _bold[re] == bold) re++;
            Runs.Add(new Run
            {
                Text = v.Substring(rs, re - rs),
                X = Measure(a, rs),
                Width = Measure(rs, re),
                HasColor = attr >= 0,
                Color = attr >= 0 ? _colors[attr] : default,
                Bold = bold,
            });
            rs = re;
        }
        line.RunCount = Runs.Count - line.FirstRun;
        Lines.Add(line);
    }

    /// <summary>Horizontal offset of a visible character index inside its line, and the line's number.</summary>
    public (int line, float x) Locate(int index)
    {
        if (Lines.Count == 0) return (0, 0);
        for (int i = 0; i < Lines.Count; i++)
        {
            var l = Lines[i];
            bool last = i == Lines.Count - 1;
            int next = last ? int.MaxValue : Lines[i + 1].Start;
            if (index < next || last)
                return (i, Measure(l.Start, Math.Clamp(index, l.Start, l.End)));
        }
        return (Lines.Count - 1, Lines[^1].Width);
    }

    // ---- rich text ----

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Parse(string text, bool rich)
    {
        _visible.Clear();
        _attr.Clear();
        _bold.Clear();
        _boldDepth = 0;
        _colors.Clear();
        _stack.Clear();
        int i = 0;
        // the next '>' after the current position, found once for every '<' before it (-1: none left)
        int nextClose = -2;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\r') { i++; continue; }
            if (rich && c == '<')
            {
                if (nextClose != -1 && nextClose <= i) nextClose = text.IndexOf('>', i + 1);
                int close = nextClose;
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            _visible.Append(c);
            _attr.Add(_stack.Count > 0 ? _stack[^1] : -1);
            _bold.Add(_boldDepth > 0);
            i++;
        }
    }

    private bool TryTag(ReadOnlySpan<char> tag)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim().Trim('"').Trim('\'');
            if (!TryColor(value, out var color)) return false;
            _colors.Add(color);
            _stack.Add(_colors.Count - 1);
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (_stack.Count > 0) _stack.RemoveAt(_stack.Count - 1);
            return true;
        }
        if (tag is "b" or "B") { _boldDepth++; return true; }
        if (tag is "/b" or "/B") { if (_boldDepth > 0) _boldDepth--; return true; }
        if (tag is "i" or "/i" or "I" or "/I" || tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
            return true;
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
            return float.TryParse(tag[5..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _);
        return false;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value.ToString(), out color);
        color = value.ToString().ToLowerInvariant() switch
        {
            "red" => new Color(1, 0, 0),
            "green" => new Color(0, 0.5f, 0),
            "lime" => new Color(0, 1, 0),
            "blue" => new Color(0, 0, 1),
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => new Color(1, 1, 0),
            "orange" => new Color(1, 0.65f, 0),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            "cyan" or "aqua" => new Color(0, 1, 1),
            "magenta" or "fuchsia" => new Color(1, 0, 1),
            "brown" => new Color(0.65f, 0.16f, 0.16f),
            "purple" => new Color(0.5f, 0, 0.5f),
            _ => default,
        };
        // An unknown name yields the default colour and fails, leaving the tag visible; a name
        // added above must not map to that value.
        return color != default;
    }
}
