using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Text standing in the world (drawn in the world pass, in the bundled font): one line per line break,
/// <see cref="CharacterSize"/> world units tall per unit of <see cref="FontSize"/>, placed around the
/// object's position by <see cref="Anchor"/>.
/// </summary>
public sealed class TextMesh : Renderer
{
    [SerializeField] private string _text = "";
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private float _fontSize = 1f;
    [SerializeField] private float _characterSize = 1f;
    [SerializeField] private TextAnchor _anchor = TextAnchor.UpperLeft;

    public string Text { get => _text; set => _text = value ?? ""; }
    public Color Color { get => _color; set => _color = value; }
    public float FontSize { get => _fontSize; set => _fontSize = MathF.Max(0, value); }
    public float CharacterSize { get => _characterSize; set => _characterSize = MathF.Max(0, value); }
    public TextAnchor Anchor { get => _anchor; set => _anchor = value; }

    /// <summary>The height of one line in world units before the object's scale.</summary>
    public float LineSize => _fontSize * _characterSize;

    private string[] Lines => _text.Split('\n');

    /// <summary>The text's rectangle in the object's own space.</summary>
    public Rect LocalBounds
    {
        get
        {
            float size = LineSize;
            float w = 0;
            foreach (var line in Lines) w = MathF.Max(w, TextMetrics.Current.Measure(line, size).X);
            float h = TextMetrics.Current.LineHeight(size) * Lines.Length;
            int col = (int)_anchor % 3, row = (int)_anchor / 3;
            float x = -w * col / 2f;
            float top = row switch { 0 => 0, 1 => h / 2, _ => h };
            return new Rect(x, top - h, w, h);
        }
    }

    public override Rect Bounds => Affine2D.From(Transform).Bounds(LocalBounds);

    public override void Submit(RenderQueue queue)
    {
        if (_text.Length == 0 || LineSize <= 0 || _color.A <= 0) return;
        var local = LocalBounds;
        var map = Affine2D.From(Transform);
        float scale = new Vector2(map.AxisY.X, map.AxisY.Y).Length();
        float size = LineSize;
        float lineHeight = TextMetrics.Current.LineHeight(size);
        int col = (int)_anchor % 3;
        var lines = Lines;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            float w = TextMetrics.Current.Measure(lines[i], size).X;
            float x = local.X + (local.Width - w) * col / 2f;
            var topLeft = map.Apply(x, local.YMax - i * lineHeight);
            queue.World.Add(RenderQueue.Text(lines[i], topLeft, size * scale, _color));
        }
    }
}
