using System.Numerics;
using System.Runtime.InteropServices;

namespace Nestling.Engine;

/// <summary>
/// A polyline drawn as one quad per segment. Width and colour run from the start values to the end
/// values along the line's length; each segment takes the colour at its middle. Points are world
/// positions, or local to the object's transform when <see cref="UseWorldSpace"/> is off. Segments of
/// zero length draw nothing.
/// </summary>
[TemplateComponent]
public sealed class LineRenderer : Renderer
{
    [SerializeField] private Vector3[] _positions = [];
    [SerializeField] private bool _useWorldSpace = true;
    [SerializeField] private float _startWidth = 0.1f;
    [SerializeField] private float _endWidth = 0.1f;
    [SerializeField] private Color _startColor = Color.White;
    [SerializeField] private Color _endColor = Color.White;
    [SerializeField] private Sprite? _sprite;

    public bool UseWorldSpace { get => _useWorldSpace; set => SetDrawField(ref _useWorldSpace, value); }
    public float StartWidth { get => _startWidth; set => SetDrawField(ref _startWidth, MathF.Max(0, value)); }
    public float EndWidth { get => _endWidth; set => SetDrawField(ref _endWidth, MathF.Max(0, value)); }
    public Color StartColor { get => _startColor; set => SetDrawField(ref _startColor, value); }
    public Color EndColor { get => _endColor; set => SetDrawField(ref _endColor, value); }
    /// <summary>Texture of the strip (stretched along each segment); none draws solid colour.</summary>
    public Sprite? Sprite { get => _sprite; set => SetDrawField(ref _sprite, value); }

    /// <summary>Number of points; growing keeps the existing ones and adds points at the origin.</summary>
    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a line cannot have a negative number of points");
            if (value == _positions.Length) return;
            Array.Resize(ref _positions, value);
            MarkDrawChanged();
        }
    }

    public Vector3 GetPosition(int index) => _positions[index];
    public void SetPosition(int index, Vector3 position) => SetDrawField(ref _positions[index], position);

    /// <summary>Replaces all points; the buffer is reused when the count stays the same.</summary>
    [System.Runtime.CompilerServices.OverloadResolutionPriority(1)]
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // a beam that stood still writes the same points again: that is no change to draw
        if (positions.SequenceEqual(_positions)) return;
        if (positions.Length != _positions.Length) _positions = new Vector3[positions.Length];
        positions.CopyTo(_positions);
        MarkDrawChanged();
    }

    public void SetPositions(Vector3[] positions) => SetPositions(positions.AsSpan());
    public void SetPositions(List<Vector3> positions) => SetPositions(CollectionsMarshal.AsSpan(positions));

    /// <summary>Copies up to <c>destination.Length</c> points; returns how many.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, _positions.Length);
        _positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    internal override bool CachesDraw => true;

    private Vector2 WorldPoint(int i, in Affine2D map)
        => _useWorldSpace ? new Vector2(_positions[i].X, _positions[i].Y) : map.Apply(_positions[i].X, _positions[i].Y);

    private Affine2D Map => _useWorldSpace ? default : Affine2D.From(Transform);

    public override Rect Bounds
    {
        get
        {
            var map = Map;
            if (_positions.Length == 0) { var p = Transform.Position; return new Rect(p.X, p.Y, 0, 0); }
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < _positions.Length; i++)
            {
                var p = WorldPoint(i, map);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            float pad = MathF.Max(_startWidth, _endWidth) / 2;
            return Rect.FromMinMax(min - new Vector2(pad), max + new Vector2(pad));
        }
    }

    public override void Submit(RenderQueue queue)
    {
        int n = _positions.Length;
        if (n < 2) return;
        var map = Map;

        float total = 0;
        for (int i = 1; i < n; i++) total += Vector2.Distance(WorldPoint(i - 1, map), WorldPoint(i, map));
        if (total <= 1e-6f) return;

        var texture = _sprite?.Texture ?? Texture2D.White;
        var uv = _sprite?.Uv ?? RenderQueue.FullUv;
        float run = 0;
        var a = WorldPoint(0, map);
        for (int i = 1; i < n; i++)
        {
            var b = WorldPoint(i, map);
            float len = Vector2.Distance(a, b);
            if (len > 1e-6f)
            {
                float t0 = run / total, t1 = (run + len) / total;
                var d = (b - a) / len;
                var side = new Vector2(-d.Y, d.X);
                var s0 = side * (Lerp(_startWidth, _endWidth, t0) / 2);
                var s1 = side * (Lerp(_startWidth, _endWidth, t1) / 2);
                var color = Color.Lerp(_startColor, _endColor, (t0 + t1) / 2);
                queue.World.Add(RenderQueue.Quad(texture, a - s0, b - s1, b + s1, a + s0, uv, color));
                run += len;
            }
            a = b;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
