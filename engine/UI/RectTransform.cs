using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// The rectangle of a UI object, placed in its parent's rectangle by anchors (fractions of the parent),
/// a pivot (a fraction of itself), an anchored position (pivot offset from the anchor point) and a size
/// delta (size beyond the anchors' span). It sits beside the object's <see cref="Engine.Transform"/> and
/// keeps the transform's local x and y at the pivot, so on a canvas Transform.Position is the pivot in
/// screen pixels. Writing the transform's local position moves the anchored position to match.
///
/// <see cref="Rect"/> and the corner queries read the current fields; layout groups and size fitters
/// take effect at the frame's layout pass (or <see cref="Canvas.ForceUpdateCanvases"/>).
/// </summary>
[TemplateComponent]
public sealed class RectTransform : Component
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100, 100);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);

    // Results of the last layout pass: pivot in the parent's local space, and size.
    internal Vector2 LayoutPosition;
    internal Vector2 LayoutSize;

    // What this rectangle last wrote into the transform, to notice writes by others.
    private Vector2 _writtenLocal;
    private bool _synced;

    private Matrix4x4 _worldToLocal;
    private int _inverseVersion = -1;
    private Transform? _inverseOf;

    // ---- cached UI parts of this object (rebuilt when a UI component is enabled or disabled) ----
    private bool _partsDirty = true;
    internal Graphic? PartGraphic;
    internal LayoutGroup? PartLayoutGroup;
    internal ContentSizeFitter? PartFitter;
    internal ILayoutElement[] PartLayoutElements = [];
    internal IClipper? PartClipper;
    internal CanvasGroup? PartGroup;
    internal Canvas? PartCanvas;
    internal Selectable? PartSelectable;
    internal IUiOverlay? PartOverlay;

    /// <summary>The object's rectangle, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        go.Transform.IsUi = true;
        MarkUiChanged();
        // An object that was already placed keeps its place: take the anchored position from it.
        TryParentFrame(out var pmin, out var psize);
        var local = go.Transform.LocalPosition.XY();
        _anchoredPosition = local - AnchorReference(pmin, psize);
        _writtenLocal = local;
        _synced = true;
    }

    // ---- editor fields ----

    public Vector2 AnchorMin { get => _anchorMin; set { SyncFromTransform(); bool changed = _anchorMin != value; _anchorMin = value; Apply(changed); } }
    public Vector2 AnchorMax { get => _anchorMax; set { SyncFromTransform(); bool changed = _anchorMax != value; _anchorMax = value; Apply(changed); } }
    public Vector2 Pivot { get => _pivot; set { SyncFromTransform(); bool changed = _pivot != value; _pivot = value; Apply(changed); } }

    public Vector2 AnchoredPosition
    {
        get { SyncFromTransform(); return _anchoredPosition; }
        set { SyncFromTransform(); bool changed = _anchoredPosition != value; _anchoredPosition = value; Apply(changed); }
    }

    public Vector2 SizeDelta { get => _sizeDelta; set { SyncFromTransform(); bool changed = _sizeDelta != value; _sizeDelta = value; Apply(changed); } }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { SyncFromTransform(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            SyncFromTransform();
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Apply();
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { SyncFromTransform(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            SyncFromTransform();
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Apply();
        }
    }

    /// <summary>The parent's rectangle, if the parent has one.</summary>
    public RectTransform? Parent => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    // ---- derived ----

    /// <summary>The rectangle in this object's own space: its origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            ComputeNow(out _, out var size);
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in the parent's space (origin at the parent's pivot).</summary>
    public Rect RectInParent
    {
        get
        {
            ComputeNow(out var pos, out var size);
            return new Rect(pos.X - _pivot.X * size.X, pos.Y - _pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        SyncFromTransform();
        TryParentFrame(out _, out var psize);
        int a = (int)axis;
        float span = (At(_anchorMax, a) - At(_anchorMin, a)) * At(psize, a);
        _sizeDelta = With(_sizeDelta, a, size - span);
        Apply();
    }

    /// <summary>Anchors to one parent edge at a distance <paramref name="inset"/> with this size.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        SyncFromTransform();
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1 : 0;
        _anchorMin = With(_anchorMin, axis, anchor);
        _anchorMax = With(_anchorMax, axis, anchor);
        _sizeDelta = With(_sizeDelta, axis, size);
        float p = At(_pivot, axis);
        _anchoredPosition = With(_anchoredPosition, axis, end ? -inset - size * (1 - p) : inset + size * p);
        Apply();
    }

    /// <summary>Corners in world space (screen pixels on a canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("need an array of four corners", nameof(corners));
        ForceUpdateRectTransforms();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>Corners in this object's space, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("need an array of four corners", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>The screen-aligned bounds of the rectangle in screen pixels (bottom-left origin).</summary>
    public Rect GetScreenRect()
    {
        ForceUpdateRectTransforms();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        return Bounds(m, r);
    }

    /// <summary>Brings this object's and its parents' transforms up to date with their rectangles now.</summary>
    public void ForceUpdateRectTransforms()
    {
        Parent?.ForceUpdateRectTransforms();
        if (IsCanvasRoot(out var canvas)) UiLayout.PlaceCanvas(canvas, this);
        else Place();
    }

    // ---- placement ----

    private Vector2 AnchorReference(Vector2 pmin, Vector2 psize)
    {
        var amin = pmin + _anchorMin * psize;
        var amax = pmin + _anchorMax * psize;
        return amin + (amax - amin) * _pivot;
    }

    /// <summary>Pivot position in the parent's space and size, from a parent frame (its min corner and size).</summary>
    internal void Compute(Vector2 pmin, Vector2 psize, out Vector2 pos, out Vector2 size)
    {
        var amin = pmin + _anchorMin * psize;
        var amax = pmin + _anchorMax * psize;
        size = amax - amin + _sizeDelta;
        pos = amin + (amax - amin) * _pivot + _anchoredPosition;
    }

    internal void ComputeAxis(int axis, float pmin, float psize)
    {
        float amin = pmin + At(_anchorMin, axis) * psize;
        float amax = pmin + At(_anchorMax, axis) * psize;
        LayoutSize = With(LayoutSize, axis, amax - amin + At(_sizeDelta, axis));
        LayoutPosition = With(LayoutPosition, axis, amin + (amax - amin) * At(_pivot, axis) + At(_anchoredPosition, axis));
    }

    private void ComputeNow(out Vector2 pos, out Vector2 size)
    {
        if (IsCanvasRoot(out var canvas))
        {
            size = canvas.CanvasSize;
            pos = Transform.LocalPosition.XY();
            return;
        }
        TryParentFrame(out var pmin, out var psize);
        SyncFromTransform(pmin, psize);
        Compute(pmin, psize, out pos, out size);
    }

    private bool TryParentFrame(out Vector2 min, out Vector2 size)
    {
        var prt = Parent;
        if (prt is null) { min = size = default; return false; }
        prt.ComputeNow(out _, out size);
        min = -prt._pivot * size;
        return true;
    }

    private bool IsCanvasRoot(out Canvas canvas)
    {
        canvas = GameObject.GetComponent<Canvas>()!;
        return canvas is { Enabled: true } && canvas.IsRootCanvas;
    }

    private void SyncFromTransform()
    {
        if (!_synced || IsCanvasRoot(out _)) return;
        var local = Transform.LocalPosition;
        if (local.X == _writtenLocal.X && local.Y == _writtenLocal.Y) return;
        TryParentFrame(out var pmin, out var psize);
        SyncFromTransform(pmin, psize);
    }

    /// <summary>Takes a transform position written by someone else as the new anchored position.</summary>
    internal void SyncFromTransform(Vector2 pmin, Vector2 psize)
    {
        if (!_synced) return;
        var local = Transform.LocalPosition;
        if (local.X == _writtenLocal.X && local.Y == _writtenLocal.Y) return;
        _anchoredPosition = local.XY() - AnchorReference(pmin, psize);
        _writtenLocal = local.XY();
    }

    // A field changed: the layout pass must see it, and the transform follows at once.
    private void Apply(bool changed = true)
    {
        if (changed) MarkUiChanged();
        Place();
    }

    // Recomputes from the current fields (no new input: the transform is only written where it moved).
    private void Place()
    {
        if (IsCanvasRoot(out _)) return;
        TryParentFrame(out var pmin, out var psize);
        Compute(pmin, psize, out var pos, out var size);
        LayoutPosition = pos;
        LayoutSize = size;
        WriteTransform();
    }

    /// <summary>Writes the pivot position of the last computation into the transform (only when it changed).</summary>
    internal void WriteTransform()
    {
        var t = Transform;
        var local = t.LocalPosition;
        if (local.X != LayoutPosition.X || local.Y != LayoutPosition.Y)
            t.LocalPosition = new Vector3(LayoutPosition.X, LayoutPosition.Y, local.Z);
        _writtenLocal = LayoutPosition;
        _synced = true;
    }

    // ---- hit testing (uses the last layout pass) ----

    internal Rect LayoutRect => new(-_pivot.X * LayoutSize.X, -_pivot.Y * LayoutSize.Y, LayoutSize.X, LayoutSize.Y);

    internal Vector2 ScreenToLocal(Vector2 screen)
    {
        var t = Transform;
        if (_inverseVersion != t.Version || _inverseOf != t)
        {
            Matrix4x4.Invert(t.LocalToWorldMatrix, out _worldToLocal);
            _inverseVersion = t.Version;
            _inverseOf = t;
        }
        return Vector3.Transform(new Vector3(screen, 0), _worldToLocal).XY();
    }

    internal bool LayoutContains(Vector2 screen) => LayoutRect.Contains(ScreenToLocal(screen));

    internal static Rect Bounds(in Matrix4x4 m, Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    // ---- driven by layout groups and fitters (no transform write; the pass writes later) ----

    internal void DriveAxis(int axis, float anchor, float anchoredPosition, float? size)
    {
        _anchorMin = With(_anchorMin, axis, anchor);
        _anchorMax = With(_anchorMax, axis, anchor);
        if (size is { } s) _sizeDelta = With(_sizeDelta, axis, s);
        _anchoredPosition = With(_anchoredPosition, axis, anchoredPosition);
    }

    internal void DriveSize(int axis, float size, float parentSize)
    {
        float span = (At(_anchorMax, axis) - At(_anchorMin, axis)) * parentSize;
        _sizeDelta = With(_sizeDelta, axis, size - span);
    }

    internal Vector2 RawSizeDelta => _sizeDelta;
    internal Vector2 RawPivot => _pivot;

    // ---- parts cache ----

    internal void MarkPartsDirty()
    {
        _partsDirty = true;
        MarkUiChanged();
    }

    internal void RefreshParts()
    {
        if (!_partsDirty) return;
        _partsDirty = false;
        PartGraphic = null; PartLayoutGroup = null; PartFitter = null; PartClipper = null;
        PartGroup = null; PartCanvas = null; PartSelectable = null; PartOverlay = null;
        var comps = GameObject.Components;
        int layoutCount = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is ILayoutElement) layoutCount++;
            switch (c)
            {
                case Graphic g: PartGraphic ??= g; break;
                case LayoutGroup lg: PartLayoutGroup ??= lg; break;
                case ContentSizeFitter f: PartFitter ??= f; break;
                case CanvasGroup cg: PartGroup ??= cg; break;
                case Canvas cv: PartCanvas ??= cv; break;
            }
            if (c is IClipper clip) PartClipper ??= clip;
            if (c is Selectable s) PartSelectable ??= s;
            if (c is IUiOverlay o) PartOverlay ??= o;
        }
        if (PartLayoutElements.Length != layoutCount) PartLayoutElements = new ILayoutElement[layoutCount];
        int j = 0;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutElement le && comps[i].Enabled && !comps[i].IsDestroyed) PartLayoutElements[j++] = le;
    }

    // ---- vector helpers ----

    internal static float At(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
