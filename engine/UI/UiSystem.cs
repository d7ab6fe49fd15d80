namespace Nestling.Engine;

/// <summary>
/// The world's canvases: keeps the enabled ones, lays them out and submits them in drawing order
/// (sort order, then the order they were enabled in).
/// </summary>
public sealed class UiSystem : WorldSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private long _nextOrder;
    private int _laidOut = -1;
    private bool _everLaidOut;

    /// <summary>Layout passes run so far (each lays out every root canvas once).</summary>
    public long LayoutPasses { get; private set; }

    public override int Order => 90;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = _nextOrder++;
        _canvases.Add(canvas);
        World.UiChanges++;
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) World.UiChanges++;
    }

    /// <summary>Enabled root canvases, first drawn first.</summary>
    public IReadOnlyList<Canvas> RootCanvases
    {
        get { RefreshRoots(); return _roots; }
    }

    private void RefreshRoots()
    {
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas) _roots.Add(c);
        }
        // insertion sort: stable, no allocation, and the list is nearly always sorted already
        for (int i = 1; i < _roots.Count; i++)
        {
            var c = _roots[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _roots[j])) { _roots[j + 1] = _roots[j]; j--; }
            _roots[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b)
        => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.RegistrationOrder < b.RegistrationOrder;

    /// <summary>Runs the layout of every canvas now.</summary>
    public void LayoutAll()
    {
        RefreshRoots();
        for (int i = 0; i < _roots.Count; i++) UiLayout.Run(_roots[i]);
        LayoutPasses++;
        _everLaidOut = true;
        // What the pass itself wrote (transforms, fitted sizes) is its own result, not new input.
        _laidOut = World.UiChanges;
    }

    /// <summary>True when something the layout reads changed since the last pass.</summary>
    public bool LayoutDirty => !_everLaidOut || _laidOut != World.UiChanges;

    /// <summary>Lays out when something changed since the last pass; hit tests and drawing call this so
    /// they never see an unplaced tree, and a frame where nothing changed pays nothing.</summary>
    internal void EnsureLayout()
    {
        if (LayoutDirty) LayoutAll();
    }

    /// <summary>Lays out (when something changed) and submits every canvas into the screen pass.</summary>
    public void Submit(RenderQueue queue)
    {
        EnsureLayout();
        RefreshRoots();
        for (int i = 0; i < _roots.Count; i++) _roots[i].SubmitScreen(queue);
    }

    /// <summary>Submits the canvases of <paramref name="world"/> (nothing when it has none).</summary>
    public static void CollectScreen(World world, RenderQueue queue) => world.FindSystem<UiSystem>()?.Submit(queue);
}
