namespace Nestling.Engine;

/// <summary>
/// Gathers what a frame draws. Renderers, cameras and screen drawables register while enabled, so
/// <see cref="Collect"/> touches only live drawables and, once its buffers have grown to the scene,
/// allocates nothing.
/// </summary>
public sealed class RenderSystem : WorldSystem
{
    private Renderer?[] _renderers = new Renderer?[64];
    private int _rendererCount;
    private int _nextSeq;
    private RenderItem[] _items = new RenderItem[64];

    private readonly List<Camera> _cameras = new();
    private readonly List<IScreenDrawable> _screens = new();
    private ScreenItem[] _screenItems = new ScreenItem[16];

    /// <summary>Renderers currently registered (enabled on active objects).</summary>
    public int RendererCount => _rendererCount;

    /// <summary>The world's system, made on first use.</summary>
    public static RenderSystem Of(World world) => world.GetSystem<RenderSystem>();

    // ---- registration ----

    internal void Register(Renderer r)
    {
        if (r._registrationSlot >= 0) return;
        if (_rendererCount == _renderers.Length) Array.Resize(ref _renderers, _renderers.Length * 2);
        r._registrationSlot = _rendererCount;
        r._registrationSeq = _nextSeq++;
        _renderers[_rendererCount++] = r;
    }

    internal void Unregister(Renderer r)
    {
        int slot = r._registrationSlot;
        if (slot < 0 || slot >= _rendererCount || _renderers[slot] != r) return;
        // Draw order comes from the sort key, not the slot, so the last entry may fill the gap.
        var last = _renderers[--_rendererCount]!;
        _renderers[slot] = last;
        last._registrationSlot = slot;
        _renderers[_rendererCount] = null;
        r._registrationSlot = -1;
    }

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, in enabling order.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.IsActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            foreach (var c in _cameras)
                if (c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>Adds a canvas (or anything drawn in screen pixels) to the screen pass until removed.</summary>
    public void AddScreenDrawable(IScreenDrawable drawable)
    {
        ArgumentNullException.ThrowIfNull(drawable);
        if (!_screens.Contains(drawable)) _screens.Add(drawable);
    }

    public void RemoveScreenDrawable(IScreenDrawable drawable) => _screens.Remove(drawable);

    // ---- the frame's picture ----

    /// <summary>
    /// Fills <paramref name="queue"/> afresh: the camera and its clear colour, the world pass (renderers
    /// in draw order, those outside the camera's view left out) and the screen pass (screen drawables by
    /// <see cref="IScreenDrawable.SortOrder"/>, ties in the order they were added).
    /// </summary>
    public void Collect(RenderQueue queue)
    {
        ArgumentNullException.ThrowIfNull(queue);
        queue.Clear();
        var camera = MainCamera;
        queue.Camera = camera;
        if (camera is not null) queue.ClearColor = camera.BackgroundColor;

        CollectWorld(queue, camera);
        CollectScreen(queue);
    }

    private void CollectWorld(RenderQueue queue, Camera? camera)
    {
        bool cull = camera is not null;
        var view = cull ? camera!.WorldBounds : default;
        if (_items.Length < _rendererCount) _items = new RenderItem[Math.Max(_rendererCount, _items.Length * 2)];
        int n = 0;
        for (int i = 0; i < _rendererCount; i++)
        {
            var r = _renderers[i]!;
            r.IsVisible = false;
            if (!r.IsActiveAndEnabled) continue;
            if (cull && !view.Overlaps(r.Bounds)) continue;
            float z = r.Transform.Position.Z;
            _items[n++] = new RenderItem(r.SortingLayerIndex, r.SortingOrder, float.IsNaN(z) ? 0 : z, r._registrationSeq, r);
        }
        // RenderItem is IComparable, so the sort needs no comparer delegate and allocates nothing.
        _items.AsSpan(0, n).Sort();
        for (int i = 0; i < n; i++)
        {
            var r = _items[i].Renderer;
            _items[i] = default;
            r.IsVisible = true;
            try { r.Submit(queue); }
            catch (Exception e) { EngineLog.Exception(e, $"drawing {r.GetType().Name} on '{r.GameObject.Name}'"); }
        }
    }

    private void CollectScreen(RenderQueue queue)
    {
        if (_screenItems.Length < _screens.Count) _screenItems = new ScreenItem[Math.Max(_screens.Count, _screenItems.Length * 2)];
        int n = 0;
        for (int i = 0; i < _screens.Count; i++)
        {
            var d = _screens[i];
            if (d is Component c && !c.IsActiveAndEnabled) continue;
            _screenItems[n++] = new ScreenItem(d.SortOrder, i, d);
        }
        _screenItems.AsSpan(0, n).Sort();
        for (int i = 0; i < n; i++)
        {
            var d = _screenItems[i].Drawable;
            _screenItems[i] = default;
            try { d.SubmitScreen(queue); }
            catch (Exception e) { EngineLog.Exception(e, $"drawing {d.GetType().Name} on screen"); }
        }
    }

    protected internal override void Shutdown()
    {
        Array.Clear(_renderers);
        _rendererCount = 0;
        _cameras.Clear();
        _screens.Clear();
    }

    private readonly struct RenderItem(int layer, int order, float z, int seq, Renderer renderer) : IComparable<RenderItem>
    {
        private readonly int _layer = layer, _order = order, _seq = seq;
        private readonly float _z = z;
        public readonly Renderer Renderer = renderer;

        public int CompareTo(RenderItem o)
        {
            if (_layer != o._layer) return _layer < o._layer ? -1 : 1;
            if (_order != o._order) return _order < o._order ? -1 : 1;
            // the camera looks along +z: farther (greater z) draws first
            if (_z != o._z) return _z > o._z ? -1 : 1;
            return _seq.CompareTo(o._seq);
        }
    }

    private readonly struct ScreenItem(int order, int index, IScreenDrawable drawable) : IComparable<ScreenItem>
    {
        private readonly int _order = order, _index = index;
        public readonly IScreenDrawable Drawable = drawable;

        public int CompareTo(ScreenItem o) => _order != o._order ? _order.CompareTo(o._order) : _index.CompareTo(o._index);
    }
}
