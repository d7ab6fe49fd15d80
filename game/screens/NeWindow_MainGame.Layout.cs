using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

// The board and the window's frame around it. Levels are laid out on a fixed board; whatever the
// window's shape, the camera shows the whole board in the part of the screen that the bar and the
// side column leave free, and the background covers the rest of the screen.
public partial class NeWindow_MainGame
{
    /// <summary>The interface that frames the board.</summary>
    public class NLayout
    {
        /// <summary>The bar across the top: the board stays below it.</summary>
        public GameObject? Bar;
        /// <summary>The column on the right (inventory, trash button): the board stays left of them.</summary>
        public GameObject?[] SidePanels = [];
        /// <summary>
        /// The egg box in the lower left corner (egg button and name, and the egg materials that open
        /// above them): the board stays right of them or above them, whichever leaves it larger.
        /// </summary>
        public GameObject?[] CornerPanels = [];
    }

    public NLayout Layout = new();

    /// <summary>
    /// The board at the default camera size, in world units: x from -9.6 to 6.6, y from -5.4 to 4.0.
    /// At 16:9 it is exactly what the bar and the side column leave free at that camera size.
    /// </summary>
    public static readonly Rect DefaultBoard = new(-9.6f, -5.4f, 16.2f, 9.4f);

    /// <summary>The background pictures' size in world units at scale 1.</summary>
    private static readonly Vector2 s_backgroundSize = new(19.2f, 10.8f);

    /// <summary>The board of a level whose camera size is <paramref name="cameraSize"/>: the default board scaled about the origin.</summary>
    public static Rect BoardFor(float cameraSize)
    {
        float k = cameraSize / defaultOrthographicSize;
        var b = DefaultBoard;
        return new Rect(b.X * k, b.Y * k, b.Width * k, b.Height * k);
    }

    /// <summary>The board of the level now open (the default board when none is).</summary>
    public static Rect CurrentBoard
        => BoardFor(NeStageGameLevel.Instance is { } level && IsAlive(level) ? level.Setting.CameraSize : defaultOrthographicSize);

    /// <summary>Whether a screen point lies over the board as it is shown now (false outside the window).</summary>
    public static bool IsOverBoard(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam is null) return false;
        var s = cam.ScreenSize;
        if (screen.X < 0 || screen.Y < 0 || screen.X > s.X || screen.Y > s.Y) return false;
        return CurrentBoard.Contains(cam.ScreenToWorldPoint(screen));
    }

    /// <summary>
    /// The screen rectangle (pixels, bottom-left origin) below the bar, left of the side column (or
    /// above it, when it lies along the bottom) and beside or above the egg box.
    /// </summary>
    public Rect FreeScreenRect()
    {
        var cam = Camera.Main;
        var screen = cam?.PixelRect ?? new Rect(0, 0, 1920, 1080);
        float top = screen.YMax, right = screen.XMax, bottom = screen.Y;
        if (Layout.Bar is { } bar && IsAlive(bar) && bar.ActiveInHierarchy)
            top = MathF.Min(top, RectTransform.Of(bar).GetScreenRect().Y);
        // A side panel laid along the bottom (the inventory during the tutorial) keeps the board above
        // it; a side panel wholly beside that band no longer narrows the board.
        var alongBottom = _column?.Panel;
        if (alongBottom is not null && IsAlive(alongBottom) && alongBottom.ActiveInHierarchy)
            bottom = MathF.Max(bottom, RectTransform.Of(alongBottom).GetScreenRect().YMax);
        foreach (var panel in Layout.SidePanels)
            if (panel is not null && panel != alongBottom && IsAlive(panel) && panel.ActiveInHierarchy)
            {
                var r = RectTransform.Of(panel).GetScreenRect();
                if (r.YMax > bottom) right = MathF.Min(right, r.X);
            }
        float left = screen.X, cornerRight = left, cornerTop = bottom;
        // A corner panel counts while hidden too, so that opening the egg materials never moves the board.
        foreach (var panel in Layout.CornerPanels)
            if (panel is not null && IsAlive(panel) && (panel.Transform.Parent?.GameObject.ActiveInHierarchy ?? panel.ActiveInHierarchy))
            {
                var r = RectTransform.Of(panel).GetScreenRect();
                cornerRight = MathF.Max(cornerRight, r.XMax);
                cornerTop = MathF.Max(cornerTop, r.YMax);
            }
        var board = CurrentBoard;
        var beside = new Rect(cornerRight, bottom, MathF.Max(1, right - cornerRight), MathF.Max(1, top - bottom));
        var above = new Rect(left, cornerTop, MathF.Max(1, right - left), MathF.Max(1, top - cornerTop));
        return Scale(beside) >= Scale(above) ? beside : above;

        float Scale(Rect free) => MathF.Min(free.Width / board.Width, free.Height / board.Height);
    }

    /// <summary>
    /// Points the camera so that the whole board, as large as it goes, sits in the middle of the free
    /// part of the screen, and stretches the background over everything the camera shows.
    /// </summary>
    public void FitCameraToBoard()
    {
        _fitted = null;
        if (Camera.Main is not { } cam) return;
        var board = CurrentBoard;
        var free = FreeScreenRect();
        var picture = cam.PixelRect;
        if (picture.Width <= 0 || picture.Height <= 0) return;
        float perUnit = MathF.Min(free.Width / board.Width, free.Height / board.Height);
        cam.OrthographicSize = picture.Height / (2f * perUnit);
        var offset = (free.Center - picture.Center) / perUnit;
        var at = board.Center - offset;
        var p = cam.Transform.Position;
        cam.Transform.Position = new Vector3(at.X, at.Y, p.Z);
        CoverWithBackground(cam);
        _fitted = CurrentFitInputs(cam);
    }

    // The background's own scale follows the level's camera size; its parent stretches it further over
    // the view and keeps it centred on the camera, so no bare edge shows at any window shape.
    private void CoverWithBackground(Camera cam)
    {
        if (Background.MainRoot?.Parent is not { } root) return;
        float k = CurrentBoard.Height / DefaultBoard.Height;
        var view = cam.ViewSize;
        float cover = MathF.Max(1f, MathF.Max(view.X / (s_backgroundSize.X * k), view.Y / (s_backgroundSize.Y * k)));
        var p = cam.Transform.Position;
        root.Position = new Vector3(p.X, p.Y, root.Position.Z);
        root.LocalScale = new Vector3(cover, cover, 1f);
    }

    protected override void LateUpdate()
    {
        KeepInventoryWithTutorial();
        FitCameraToBoardIfMoved();
    }

    // What the last fit read: while none of it changed, the fit would write what stands already.
    private readonly record struct FitInputs(long LayoutPasses, Camera Camera, int CameraVersion, float CameraSize,
        Rect Picture, Rect Board, Transform? Background, int BackgroundVersion, GameObject? AlongBottom);

    private FitInputs? _fitted;

    private FitInputs? CurrentFitInputs(Camera cam)
    {
        // the panels' rectangles are the layout's: once it has run, its pass count tells whether any moved
        if (World.FindSystem<UiSystem>() is not { } ui) return null;
        if (ui.LayoutDirty) ui.LayoutAll();
        var root = Background.MainRoot?.Parent;
        return new FitInputs(ui.LayoutPasses, cam, cam.Transform.Version, cam.OrthographicSize, cam.PixelRect, CurrentBoard,
            root, root?.Version ?? 0, _column?.Panel);
    }

    /// <summary>Fits the camera each frame, but only when the screen, the layout, the level or the camera moved since the last fit.</summary>
    private void FitCameraToBoardIfMoved()
    {
        if (Camera.Main is not { } cam) return;
        if (_fitted is { } was && CurrentFitInputs(cam) == was) return;
        FitCameraToBoard();
    }
}
