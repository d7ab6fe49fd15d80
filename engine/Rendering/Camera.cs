using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// An orthographic camera looking down +z at the x-y plane. <see cref="OrthographicSize"/> is half the
/// visible height in world units. With <see cref="FixedAspect"/> set, the picture keeps that aspect inside
/// the screen (letterbox or pillarbox bars); otherwise it fills the screen.
/// </summary>
[TemplateComponent]
public sealed class Camera : Component
{
    [SerializeField] private float _orthographicSize = 5.4f;
    [SerializeField] private Color _backgroundColor = new(0.53f, 0.78f, 0.92f);
    [SerializeField] private float _fixedAspect = 16f / 9f;
    [SerializeField] private int _depth;

    public float OrthographicSize { get => _orthographicSize; set => _orthographicSize = MathF.Max(1e-4f, value); }
    public Color BackgroundColor { get => _backgroundColor; set => _backgroundColor = value; }
    /// <summary>Width over height of the picture; 0 fills the whole screen at any aspect.</summary>
    public float FixedAspect { get => _fixedAspect; set => _fixedAspect = MathF.Max(0, value); }
    public int Depth { get => _depth; set => _depth = value; }

    /// <summary>
    /// The main camera of the current world: the first enabled camera tagged "MainCamera", else the first
    /// enabled one, in the order they were enabled. Cameras register while enabled, so this does not search.
    /// </summary>
    public static Camera? Main => World.Require("Camera.Main").FindSystem<RenderSystem>()?.MainCamera;

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().AddCamera(this);
    protected internal override void OnDisable() => World.FindSystem<RenderSystem>()?.RemoveCamera(this);

    public Vector2 ScreenSize => GameObject.IsDetached ? new Vector2(1920, 1080) : World.ScreenSize;

    /// <summary>The pixel rectangle the picture occupies (bottom-left origin).</summary>
    public Rect PixelRect
    {
        get
        {
            var s = ScreenSize;
            if (_fixedAspect <= 0 || s.Y <= 0) return new Rect(0, 0, s.X, s.Y);
            float screenAspect = s.X / s.Y;
            if (screenAspect > _fixedAspect)
            {
                float w = s.Y * _fixedAspect;
                return new Rect((s.X - w) / 2, 0, w, s.Y);
            }
            float h = s.X / _fixedAspect;
            return new Rect(0, (s.Y - h) / 2, s.X, h);
        }
    }

    public float Aspect
    {
        get { var r = PixelRect; return r.Height <= 0 ? 1 : r.Width / r.Height; }
    }

    /// <summary>World units visible across: (width, height).</summary>
    public Vector2 ViewSize => new(_orthographicSize * 2 * Aspect, _orthographicSize * 2);

    /// <summary>Screen pixel (bottom-left origin) to a world point at the camera's plane distance z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        var p = Transform.Position;
        float nx = r.Width <= 0 ? 0 : (screen.X - r.X) / r.Width * 2 - 1;
        float ny = r.Height <= 0 ? 0 : (screen.Y - r.Y) / r.Height * 2 - 1;
        return new Vector3(p.X + nx * _orthographicSize * Aspect, p.Y + ny * _orthographicSize, p.Z + screen.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0)).XY();

    /// <summary>World point to screen pixels; z of the result is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var r = PixelRect;
        var p = Transform.Position;
        float nx = (world.X - p.X) / (_orthographicSize * Aspect);
        float ny = (world.Y - p.Y) / _orthographicSize;
        return new Vector3(r.X + (nx + 1) / 2 * r.Width, r.Y + (ny + 1) / 2 * r.Height, world.Z - p.Z);
    }

    /// <summary>The world rectangle in view.</summary>
    public Rect WorldBounds
    {
        get
        {
            var v = ViewSize; var p = Transform.Position;
            return new Rect(p.X - v.X / 2, p.Y - v.Y / 2, v.X, v.Y);
        }
    }
}
