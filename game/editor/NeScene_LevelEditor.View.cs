using System.Numerics;
using System.Text.Json.Nodes;
using Nestling.Engine;

namespace Vexa.Nestling;

// The level as the editor draws it: each part as the game's pictures of it (nothing of it runs), the
// board the pupil always sees, the grid, the switches' lines, the answer (faint while the level is
// edited) and the selected part's two turning handles.
public partial class NeScene_LevelEditor
{
    /// <summary>The board a pupil always sees whole, at the default camera (x -9.6 to 6.6, y -5.4 to 4.0).</summary>
    public static readonly Rect Board = new(-9.6f, -5.4f, 16.2f, 9.4f);
    // the share of the screen the panels leave for the level: left palette, right side panel, top bar
    public const float PaletteShare = 0.17f, SideShare = 0.19f, TopShare = 0.09f, BottomShare = 0.1f;
    private const float AnswerAlphaWhileLevel = 0.35f;
    private const string RotateSpotPath = "05. Effects/FX_GlowSpot_03";
    private static readonly Color s_boardColor = new(1f, 1f, 1f, 0.9f);
    private static readonly Color s_gridColor = new(1f, 1f, 1f, 0.12f);
    private static readonly Color s_linkColor = new(1f, 0.85f, 0.1f, 0.95f);
    private static readonly Color s_pathColor = new(1f, 0.2f, 0.2f, 0.95f);
    private static readonly Color s_selectColor = new(0.3f, 0.9f, 1f, 0.95f);

    /// <summary>A part's picture and where on it the pointer counts as on it (its own frame).</summary>
    private sealed class Picture
    {
        public required GameObject Root;
        public Rect LocalBounds;
        public float Size => MathF.Sqrt(LocalBounds.Width * LocalBounds.Width + LocalBounds.Height * LocalBounds.Height);
    }

    private readonly Dictionary<NeLevelPiece, Picture> _pictures = new();
    private GameObject? _viewRoot;
    private GameObject? _linesRoot;
    private readonly List<GameObject> _handles = new();
    private GameObject? _selectionBox;
    private float[]? _shownPath;

    private Material? _lineMaterial;

    private Material LineMaterial => _lineMaterial ??= new Material(new Texture2D(1, 1, [255, 255, 255, 255], "editor line"), Color.White);

    /// <summary>The colour behind the level in the editor.</summary>
    public static readonly Color ViewColor = new(0.38f, 0.62f, 0.82f);

    /// <summary>
    /// The camera that fits the whole board, with a little room, between the panels of a screen of this
    /// size: its position and half height.
    /// </summary>
    public static (Vector2 Position, float HalfHeight) CameraFor(Vector2 screen)
    {
        float freeW = screen.X * (1 - PaletteShare - SideShare), freeH = screen.Y * (1 - TopShare - BottomShare);
        var board = new Vector2(Board.Width + 0.6f, Board.Height + 0.6f);
        float pixelsPerUnit = MathF.Min(freeW / board.X, freeH / board.Y);
        // the free area's centre in screen pixels, from the screen's centre, in world units
        float offX = (screen.X * (PaletteShare + (1 - PaletteShare - SideShare) / 2) - screen.X / 2) / pixelsPerUnit;
        float offY = (screen.Y * (BottomShare + (1 - TopShare - BottomShare) / 2) - screen.Y / 2) / pixelsPerUnit;
        return (Board.Center - new Vector2(offX, offY), screen.Y / 2 / pixelsPerUnit);
    }

    private void FitCamera()
    {
        if (Camera.Main is not { } cam) return;
        var screen = GameObject.World.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        var (at, half) = CameraFor(screen);
        cam.OrthographicSize = half;
        cam.Transform.Position = new Vector3(at, -10);
        cam.BackgroundColor = ViewColor;
    }

    /// <summary>Every picture made again from the level (after an open, undo, a new part).</summary>
    public void RebuildView()
    {
        if (!IsAlive(this)) return;
        if (_viewRoot is not null && IsAlive(_viewRoot)) DestroyImmediate(_viewRoot);
        _pictures.Clear();
        _handles.Clear();
        _selectionBox = null;
        _viewRoot = new GameObject("EditorView");
        _viewRoot.Transform.SetParent(Transform, worldPositionStays: false);
        DrawBoardAndGrid(_viewRoot.Transform);
        DrawBackground(_viewRoot.Transform);
        foreach (var piece in Document.Pieces) _pictures[piece] = MakePicture(piece, _viewRoot.Transform, 1f);
        float answerAlpha = Layer == eLayer.Answer ? 1f : AnswerAlphaWhileLevel;
        foreach (var piece in Document.AnswerPieces)
        {
            // the answer's egg stands where the level's egg starts: only its material is the answer's
            if (NeLevelDocument.IsEgg(piece)) continue;
            _pictures[piece] = MakePicture(piece, _viewRoot.Transform, answerAlpha);
        }
        _linesRoot = new GameObject("Lines");
        _linesRoot.Transform.SetParent(_viewRoot.Transform, false);
        RebuildLines();
        RefreshSelection();
    }

    private Picture MakePicture(NeLevelPiece piece, Transform parent, float alpha)
    {
        var root = new GameObject(piece.Name);
        root.Transform.SetParent(parent, false);
        var picture = new Picture { Root = root, LocalBounds = new Rect(-0.5f, -0.5f, 1, 1) };
        var instance = BuildInstance(piece);
        if (instance is not null)
        {
            var bounds = MirrorSprites(instance, root.Transform, alpha, isRoot: true);
            // colliders reach where no picture is (a pit wider than its picture)
            foreach (var box in instance.GetComponentsInChildren<BoxCollider2D>(includeInactive: true))
                bounds = Union(bounds, LocalRect(instance.Transform, box.Transform, new Rect(box.Offset.X - box.Size.X / 2, box.Offset.Y - box.Size.Y / 2, box.Size.X, box.Size.Y)));
            foreach (var circle in instance.GetComponentsInChildren<CircleCollider2D>(includeInactive: true))
                bounds = Union(bounds, LocalRect(instance.Transform, circle.Transform, new Rect(circle.Offset.X - circle.Radius, circle.Offset.Y - circle.Radius, circle.Radius * 2, circle.Radius * 2)));
            if (bounds is { } b) picture.LocalBounds = b;
        }
        PlaceRoot(piece, root);
        return picture;
    }

    private static void PlaceRoot(NeLevelPiece piece, GameObject root)
    {
        root.Transform.Position = new Vector3(piece.Position, 0);
        root.Transform.Rotation = MathX.RotationZ(piece.Angle);
    }

    private void PlacePicture(NeLevelPiece piece)
    {
        if (_pictures.TryGetValue(piece, out var picture)) PlaceRoot(piece, picture.Root);
        RebuildLines();
        RefreshSelection();
    }

    /// <summary>
    /// The part built as the level file builds it (its overrides applied), detached: nothing of it runs.
    /// References to other parts of the level are left out, as they mean nothing alone.
    /// </summary>
    private static GameObject? BuildInstance(NeLevelPiece piece)
    {
        var node = (JsonObject)piece.Node.DeepClone();
        node.Remove("transform");
        if (node["overrides"] is JsonObject overrides)
            foreach (var (_, fields) in overrides.ToList())
                if (fields is JsonObject f) f.Remove("SwitchTargets");
        try
        {
            return TemplateLoader.Parse(node.ToJsonString(), piece.Name);
        }
        catch (TemplateException e)
        {
            VLogger.WriteWarning("[LevelEditor] cannot draw {0}: {1}", piece.Name, e.Message);
            return null;
        }
    }

    // Copies the pictures of a detached tree under a new parent; returns their bounds in the root's frame.
    private static Rect? MirrorSprites(GameObject source, Transform parent, float alpha, bool isRoot)
    {
        var go = new GameObject(source.Name);
        go.Transform.SetParent(parent, false);
        if (!isRoot)
        {
            go.Transform.LocalPosition = source.Transform.LocalPosition;
            go.Transform.LocalRotation = source.Transform.LocalRotation;
            go.Transform.LocalScale = source.Transform.LocalScale;
        }
        Rect? bounds = null;
        if (source.GetComponent<SpriteRenderer>() is { Enabled: true, Sprite: not null } sr)
        {
            var copy = go.AddComponent<SpriteRenderer>();
            copy.Sprite = sr.Sprite;
            copy.Color = sr.Color.WithAlpha(sr.Color.A * alpha);
            copy.FlipX = sr.FlipX;
            copy.FlipY = sr.FlipY;
            copy.DrawMode = sr.DrawMode;
            copy.Size = sr.Size;
            copy.SortingLayerName = sr.SortingLayerName;
            copy.SortingOrder = sr.SortingOrder;
            bounds = sr.LocalBounds;
        }
        foreach (var child in source.Transform.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            var inner = MirrorSprites(child.GameObject, go.Transform, alpha, isRoot: false);
            if (inner is { } r) bounds = Union(bounds, Transformed(r, child.LocalPosition, child.LocalRotation, child.LocalScale));
        }
        return bounds;
    }

    private static Rect? LocalRect(Transform root, Transform at, Rect r)
    {
        var corners = new[] { new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMin), new Vector2(r.XMin, r.YMax), new Vector2(r.XMax, r.YMax) };
        Rect? result = null;
        foreach (var c in corners)
        {
            var world = at.TransformPoint(new Vector3(c, 0));
            var local = root.InverseTransformPoint(world);
            result = Union(result, new Rect(local.X, local.Y, 0, 0));
        }
        return result;
    }

    private static Rect Transformed(Rect r, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Rect? result = null;
        foreach (var c in new[] { new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMin), new Vector2(r.XMin, r.YMax), new Vector2(r.XMax, r.YMax) })
        {
            var p = Vector3.Transform(new Vector3(c.X * scale.X, c.Y * scale.Y, 0), rotation) + position;
            result = Union(result, new Rect(p.X, p.Y, 0, 0));
        }
        return result!.Value;
    }

    private static Rect? Union(Rect? a, Rect? b)
    {
        if (a is not { } x) return b;
        if (b is not { } y) return x;
        float minX = MathF.Min(x.XMin, y.XMin), minY = MathF.Min(x.YMin, y.YMin);
        return new Rect(minX, minY, MathF.Max(x.XMax, y.XMax) - minX, MathF.Max(x.YMax, y.YMax) - minY);
    }

    private void DrawBoardAndGrid(Transform parent)
    {
        var grid = new GameObject("Grid");
        grid.Transform.SetParent(parent, false);
        grid.SetActive(Snap);
        for (float x = MathF.Ceiling(Board.XMin); x <= Board.XMax; x += 1f)
            Line(grid.Transform, [new(x, Board.YMin), new(x, Board.YMax)], s_gridColor, 0.02f, -5);
        for (float y = MathF.Ceiling(Board.YMin); y <= Board.YMax; y += 1f)
            Line(grid.Transform, [new(Board.XMin, y), new(Board.XMax, y)], s_gridColor, 0.02f, -5);
        Line(parent, [new(Board.XMin, Board.YMin), new(Board.XMax, Board.YMin), new(Board.XMax, Board.YMax), new(Board.XMin, Board.YMax), new(Board.XMin, Board.YMin)],
            s_boardColor, 0.05f, -4);
    }

    public const int BackgroundCount = 5;
    public const string BackgroundFormat = "01. Gui/Backgrounds/Background_{0:00}";

    // the game's picture the level asks for, behind everything, where the game's window shows it: around the board
    private void DrawBackground(Transform parent)
    {
        if (Document.Background <= 0) return;
        var sprite = Resources.Load<Sprite>(string.Format(System.Globalization.CultureInfo.InvariantCulture, BackgroundFormat, Document.Background));
        if (sprite is null) return;
        var go = new GameObject("Background");
        go.Transform.SetParent(parent, false);
        go.Transform.Position = new Vector3(Board.Center, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingLayerName = "Background";
        sr.SortingOrder = -100;
    }

    /// <summary>The next of the game's backgrounds for the level (after the last: one at random again).</summary>
    public void NextBackground()
    {
        BeginChange();
        Document.Background = (Document.Background + 1) % (BackgroundCount + 1);
        RebuildView();
        RefreshPanels();
    }

    public void SetSnap(bool on)
    {
        Snap = on;
        if (_viewRoot?.Transform.Find("Grid") is { } grid) grid.GameObject.SetActive(on);
        RefreshPanels();
    }

    private LineRenderer Line(Transform parent, Vector2[] points, Color color, float width, int order)
    {
        var go = new GameObject("Line");
        go.Transform.SetParent(parent, false);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.StartWidth = line.EndWidth = width;
        line.StartColor = line.EndColor = color;
        line.SortingLayerName = "UI";
        line.SortingOrder = order;
        line.PositionCount = points.Length;
        for (int i = 0; i < points.Length; i++) line.SetPosition(i, new Vector3(points[i], 0));
        return line;
    }

    /// <summary>The switches' lines to what they switch, and a fault's egg path when one is shown.</summary>
    private void RebuildLines()
    {
        if (_linesRoot is null || !IsAlive(_linesRoot)) return;
        foreach (var child in _linesRoot.Transform.Children.ToArray()) DestroyImmediate(child.GameObject);
        foreach (var piece in Document.Pieces)
        {
            if (SwitchComponentOf(piece) is not { } component) continue;
            foreach (var name in piece.Targets(component))
                if (Document.Pieces.FirstOrDefault(p => p.Name == name) is { } target)
                    Line(_linesRoot.Transform, [piece.Position, target.Position], s_linkColor, 0.06f, 20);
        }
        if (_shownPath is { Length: >= 4 } path)
        {
            var points = new Vector2[path.Length / 2];
            for (int i = 0; i < points.Length; i++) points[i] = new Vector2(path[2 * i], path[2 * i + 1]);
            Line(_linesRoot.Transform, points, s_pathColor, 0.07f, 21);
        }
        if (_linkFrom is not null && _linkTo is { } to)
            Line(_linesRoot.Transform, [_linkFrom.Position, to], s_linkColor.WithAlpha(0.6f), 0.05f, 22);
    }

    /// <summary>Shows an egg's path (x, y pairs) over the level, or none.</summary>
    public void ShowPath(float[]? path)
    {
        _shownPath = path;
        RebuildLines();
    }

    private void RefreshSelection()
    {
        foreach (var h in _handles)
            if (IsAlive(h)) DestroyImmediate(h);
        _handles.Clear();
        if (_selectionBox is not null && IsAlive(_selectionBox)) DestroyImmediate(_selectionBox);
        _selectionBox = null;
        if (Selected is not { } piece || !_pictures.TryGetValue(piece, out var picture) || _viewRoot is null) return;
        var b = picture.LocalBounds;
        var t = picture.Root.Transform;
        Vector2 W(float x, float y) => t.TransformPoint(new Vector3(x, y, 0)).XY();
        var box = Line(_viewRoot.Transform, [W(b.XMin, b.YMin), W(b.XMax, b.YMin), W(b.XMax, b.YMax), W(b.XMin, b.YMax), W(b.XMin, b.YMin)], s_selectColor, 0.03f, 19);
        _selectionBox = box.GameObject;
        // the game's two glowing spots where the part is turned
        float w = 0.4f * b.Width;
        foreach (var x in new[] { b.Center.X - w, b.Center.X + w })
        {
            if (NeAssetManager.LoadAsset(RotateSpotPath) is null) break;
            var spot = NeAssetManager.Instantiate(RotateSpotPath);
            spot.Transform.SetParent(_viewRoot.Transform, false);
            spot.Transform.Position = new Vector3(W(x, b.Center.Y), -1);
            _handles.Add(spot);
        }
    }

    /// <summary>The part of the shown layer under a world point, the topmost first; null when none.</summary>
    public NeLevelPiece? PieceAt(Vector2 world)
    {
        var list = PiecesOf(Layer);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!_pictures.TryGetValue(list[i], out var picture)) continue;
            var local = picture.Root.Transform.InverseTransformPoint(new Vector3(world, 0));
            var b = picture.LocalBounds;
            const float pad = 0.08f;
            if (local.X >= b.XMin - pad && local.X <= b.XMax + pad && local.Y >= b.YMin - pad && local.Y <= b.YMax + pad) return list[i];
        }
        return null;
    }

    /// <summary>The diagonal of a part's picture: the game turns a part pressed beyond 0.3 of it from its centre.</summary>
    public float SizeOf(NeLevelPiece piece) => _pictures.TryGetValue(piece, out var p) ? p.Size : 1f;

    /// <summary>The centre of a part's picture in the world (a part's origin need not be its middle).</summary>
    public Vector2 CentreOf(NeLevelPiece piece)
        => _pictures.TryGetValue(piece, out var p) ? p.Root.Transform.TransformPoint(new Vector3(p.LocalBounds.Center, 0)).XY() : piece.Position;
}
