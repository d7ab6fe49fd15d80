using System.Numerics;
using System.Runtime.InteropServices;

namespace Nestling.Engine;

/// <summary>How a canvas turns screen pixels into canvas units.</summary>
public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>How a scaling canvas fits a screen whose aspect differs from the reference.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend of width and height (in log space) by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The smaller of the two ratios: the whole reference area stays visible.</summary>
    Expand,
    /// <summary>The larger of the two ratios: the reference area covers the screen.</summary>
    Shrink,
}

/// <summary>
/// A screen-space overlay of UI objects. The root canvas covers the screen: its rectangle is the screen
/// size divided by <see cref="ScaleFactor"/>, and its transform scales canvas units to pixels, so a design
/// made at <see cref="ReferenceResolution"/> keeps its proportions in any window. Lower
/// <see cref="SortOrder"/> draws first and is hit last. A canvas under another canvas is part of its tree.
/// </summary>
[TemplateComponent]
public sealed class Canvas : UiBehaviour, IScreenDrawable
{
    [SerializeField] private int _sortOrder;
    [SerializeField] private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField] private Vector2 _referenceResolution = new(1920, 1080);
    [SerializeField] private ScreenMatchMode _screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SerializeField] private float _matchWidthOrHeight = 0.5f;
    [SerializeField] private float _constantScaleFactor = 1f;
    [SerializeField] private float _referencePixelsPerUnit = 100f;

    internal long RegistrationOrder;

    public int SortOrder { get => _sortOrder; set => SetLayoutField(ref _sortOrder, value); }
    public CanvasScaleMode ScaleMode { get => _scaleMode; set => SetLayoutField(ref _scaleMode, value); }
    public Vector2 ReferenceResolution { get => _referenceResolution; set => SetLayoutField(ref _referenceResolution, Vector2.Max(value, Vector2.One)); }
    public ScreenMatchMode ScreenMatchMode { get => _screenMatchMode; set => SetLayoutField(ref _screenMatchMode, value); }
    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set => SetLayoutField(ref _matchWidthOrHeight, Math.Clamp(value, 0, 1)); }
    /// <summary>Scale used by <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get => _constantScaleFactor; set => SetLayoutField(ref _constantScaleFactor, MathF.Max(1e-3f, value)); }
    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels-per-unit of this value.</summary>
    public float ReferencePixelsPerUnit { get => _referencePixelsPerUnit; set => SetLayoutField(ref _referencePixelsPerUnit, MathF.Max(1e-3f, value)); }

    /// <summary>Size of the screen the canvas covers, in pixels.</summary>
    public Vector2 ScreenSize => GameObject.IsDetached ? _referenceResolution : World.ScreenSize;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas) return RootCanvas.ScaleFactor;
            return ComputeScaleFactor(_scaleMode, ScreenSize, _referenceResolution, _screenMatchMode, _matchWidthOrHeight, _constantScaleFactor);
        }
    }

    public static float ComputeScaleFactor(CanvasScaleMode mode, Vector2 screen, Vector2 reference,
        ScreenMatchMode match, float matchWidthOrHeight, float constant = 1f)
    {
        if (mode == CanvasScaleMode.ConstantPixelSize) return MathF.Max(1e-3f, constant);
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float rw = screen.X / reference.X, rh = screen.Y / reference.Y;
        float s = match switch
        {
            ScreenMatchMode.Expand => MathF.Min(rw, rh),
            ScreenMatchMode.Shrink => MathF.Max(rw, rh),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(rw), MathF.Log2(rh), Math.Clamp(matchWidthOrHeight, 0, 1))),
        };
        return MathF.Max(1e-3f, s);
    }

    /// <summary>The canvas rectangle in canvas units.</summary>
    internal Vector2 CanvasSize => ScreenSize / ScaleFactor;

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true }) return false;
            return true;
        }
    }

    /// <summary>The topmost enabled canvas of this tree (this one when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } c) root = c;
            return root;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // placed at once, so world positions written before the first layout already land on the screen
        if (IsRootCanvas) UiLayout.PlaceCanvas(this, RectTransform);
        World.GetSystem<UiSystem>().Register(this);
        World.GetSystem<EventSystem>();
        RenderSystem.Of(World).AddScreenDrawable(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Array.Clear(_collected);
        _collectedCount = -1;
        World.FindSystem<UiSystem>()?.Unregister(this);
        World.FindSystem<RenderSystem>()?.RemoveScreenDrawable(this);
    }

    /// <summary>Lays the canvas out and submits its tree, in hierarchy order, into the screen pass.</summary>
    // The commands this canvas submitted last time and the world's change counts they were made at: a
    // frame in which nothing the picture reads changed copies them instead of walking the tree again.
    private DrawCommand[] _collected = [];
    private int _collectedCount = -1;
    private int _collectedUi, _collectedLook;

    /// <summary>Whether the last submission repeated the commands collected before (nothing had changed).</summary>
    internal bool LastSubmitReused { get; private set; }

    public void SubmitScreen(RenderQueue queue)
    {
        if (!IsActiveAndEnabled || !IsRootCanvas) return;
        var world = World;
        world.GetSystem<UiSystem>().EnsureLayout();
        // read after the layout pass, which writes transforms and sizes of its own; read before drawing,
        // so that a change made while drawing (a control's tint) brings a fresh collection next frame
        int ui = world.UiChanges, look = world.UiLookChanges;
        var screen = queue.Screen;
        if (_collectedCount >= 0 && ui == _collectedUi && look == _collectedLook)
        {
            int at = screen.Count;
            CollectionsMarshal.SetCount(screen, at + _collectedCount);
            _collected.AsSpan(0, _collectedCount).CopyTo(CollectionsMarshal.AsSpan(screen)[at..]);
            LastSubmitReused = true;
            return;
        }
        LastSubmitReused = false;
        int start = screen.Count;
        UiRenderer.Submit(this, queue);
        int n = screen.Count - start;
        if (_collected.Length < n) _collected = new DrawCommand[Math.Max(n, _collected.Length * 2)];
        CollectionsMarshal.AsSpan(screen).Slice(start, n).CopyTo(_collected);
        // textures and strings stay referenced only as long as they are drawn
        if (n < _collectedCount) Array.Clear(_collected, n, _collectedCount - n);
        _collectedCount = n;
        _collectedUi = ui;
        _collectedLook = look;
    }

    /// <summary>Runs the layout of every canvas of the current world now.</summary>
    public static void ForceUpdateCanvases() => World.Require("Canvas.ForceUpdateCanvases").FindSystem<UiSystem>()?.LayoutAll();
}
