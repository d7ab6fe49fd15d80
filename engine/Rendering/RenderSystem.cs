using System.Runtime.InteropServices;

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
    // this frame's drawn renderers in registration order, and last frame's (or this frame's) in draw order
    private RenderItem[] _items = new RenderItem[64];
    private RenderItem[] _sorted = new RenderItem[64];
    private int _lastCount = -1;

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
        if (_items.Length < _rendererCount)
        {
            int size = Math.Max(_rendererCount, _items.Length * 2);
            _items = new RenderItem[size];
            Array.Resize(ref _sorted, size);
        }
        int n = 0;
        bool sameAsLast = true;
        for (int i = 0; i < _rendererCount; i++)
        {
            var r = _renderers[i]!;
            r.IsVisible = false;
            if (!r.IsActiveAndEnabled) continue;
            Rect bounds;
            float z;
            if (r.CachesDraw)
            {
                // a renderer that neither moved nor changed keeps its bounds and the commands it submitted
                int tv = r.Transform.Version, dv = r.DrawVersion;
                if (r._cachedTransformVersion != tv || r._cachedDrawVersion != dv)
                {
                    r._cachedBounds = r.Bounds;
                    float pz = r.Transform.Position.Z;
                    r._cachedZ = float.IsNaN(pz) ? 0 : pz;
                    r._cachedCommandCount = -1;
                    r._cachedTransformVersion = tv;
                    r._cachedDrawVersion = dv;
                }
                bounds = r._cachedBounds;
                z = r._cachedZ;
            }
            else
            {
                bounds = r.Bounds;
                z = r.Transform.Position.Z;
                if (float.IsNaN(z)) z = 0;
            }
            if (cull && !view.Overlaps(bounds)) continue;
            var item = new RenderItem(r.SortingLayerIndex, r.SortingOrder, z, r._registrationSeq, r);
            if (sameAsLast && (n >= _lastCount || !_items[n].SameAs(item))) sameAsLast = false;
            _items[n++] = item;
        }
        // The same renderers with the same keys as last frame (the usual case: most of a level stands
        // still) keep last frame's order; anything else is sorted afresh. RenderItem is IComparable, so
        // the sort needs no comparer delegate and allocates nothing.
        if (!sameAsLast || n != _lastCount)
        {
            _items.AsSpan(0, n).CopyTo(_sorted);
            _sorted.AsSpan(0, n).Sort();
            if (n < _lastCount)
            {
                _items.AsSpan(n, _lastCount - n).Clear();
                _sorted.AsSpan(n, _lastCount - n).Clear();
            }
            _lastCount = n;
        }
        var output = queue.World;
        for (int i = 0; i < n; i++)
        {
            var r = _sorted[i].Renderer;
            r.IsVisible = true;
            if (r._cachedCommandCount >= 0 && r.CachesDraw)
            {
                int at = output.Count, k = r._cachedCommandCount;
                CollectionsMarshal.SetCount(output, at + k);
                r._cachedCommands.AsSpan(0, k).CopyTo(CollectionsMarshal.AsSpan(output)[at..]);
                continue;
            }
            int start = output.Count;
            try { r.Submit(queue); }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"drawing {r.GetType().Name} on '{r.GameObject.Name}'");
                continue;
            }
            if (!r.CachesDraw) continue;
            int count = output.Count - start;
            if (r._cachedCommands.Length < count) r._cachedCommands = new DrawCommand[count];
            CollectionsMarshal.AsSpan(output).Slice(start, count).CopyTo(r._cachedCommands);
            r._cachedCommandCount = count;
        }
    }

    /// <summary>Drops what the last collections kept, so the next one computes every renderer afresh.</summary>
    internal void ForgetCollected()
    {
        for (int i = 0; i < _rendererCount; i++)
        {
            _renderers[i]!._cachedTransformVersion = -1;
            _renderers[i]!._cachedCommandCount = -1;
        }
        _lastCount = -1;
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
        Array.Clear(_items);
        Array.Clear(_sorted);
        _lastCount = -1;
        _rendererCount = 0;
        _cameras.Clear();
        _screens.Clear();
    }

    private readonly struct RenderItem(int layer, int order, float z, int seq, Renderer renderer) : IComparable<RenderItem>
    {
        private readonly int _layer = layer, _order = order, _seq = seq;
        private readonly float _z = z;
        public readonly Renderer Renderer = renderer;

        public bool SameAs(in RenderItem o)
            => ReferenceEquals(Renderer, o.Renderer) && _layer == o._layer && _order == o._order && _z.Equals(o._z) && _seq == o._seq;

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
