namespace Nestling.Engine;

/// <summary>
/// Base of everything drawn in the world pass. Renderers draw by sorting layer, then by
/// <see cref="SortingOrder"/> within the layer, then farther (greater z) first, then in the order they
/// were enabled. An enabled renderer on an active object registers itself with the world's
/// <see cref="RenderSystem"/>, so collecting a frame never walks the scene.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] private string _sortingLayerName = SortingLayers.DefaultLayer;
    [SerializeField] private int _sortingOrder;

    [NonSerialized] private int _layerIndex = -1;
    [NonSerialized] private int _layerVersion = -1;
    [NonSerialized] internal int _registrationSeq;
    [NonSerialized] internal int _registrationSlot = -1;
    [NonSerialized] private bool _visible;

    // What the last collection found for this renderer, reused while neither its transform nor anything
    // it draws changed (for renderers whose picture depends on nothing else, see CachesDraw).
    [NonSerialized] private int _drawVersion;
    [NonSerialized] internal int _cachedTransformVersion = -1;
    [NonSerialized] internal int _cachedDrawVersion = -1;
    [NonSerialized] internal Rect _cachedBounds;
    [NonSerialized] internal float _cachedZ;
    [NonSerialized] internal DrawCommand[] _cachedCommands = [];
    [NonSerialized] internal int _cachedCommandCount = -1;

    /// <summary>True when the picture is a function of the transform and the renderer's own settings only,
    /// each setting raising <see cref="MarkDrawChanged"/>: the collection may then repeat it unchanged.</summary>
    internal virtual bool CachesDraw => false;

    internal int DrawVersion => _drawVersion;

    /// <summary>Tells the collection that what this renderer draws changed.</summary>
    internal void MarkDrawChanged() => _drawVersion++;

    /// <summary>Stores a setting that changes the picture, telling the collection only when the value differs.</summary>
    private protected void SetDrawField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _drawVersion++;
    }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value ?? SortingLayers.DefaultLayer; _layerVersion = -1; }
    }

    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>Draw position of the sorting layer (see <see cref="SortingLayers"/>).</summary>
    public int SortingLayerIndex
    {
        get
        {
            if (_layerVersion != SortingLayers.Version)
            {
                _layerIndex = SortingLayers.IndexOf(_sortingLayerName);
                _layerVersion = SortingLayers.Version;
            }
            return _layerIndex;
        }
    }

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Rect Bounds { get; }

    /// <summary>True when the last collected frame drew this renderer (enabled and inside the camera's view).</summary>
    public bool IsVisible { get => _visible && IsActiveAndEnabled; internal set => _visible = value; }

    /// <summary>Appends this renderer's draw commands, in world units, to <see cref="RenderQueue.World"/>.</summary>
    public abstract void Submit(RenderQueue queue);

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().Register(this);

    protected internal override void OnDisable()
    {
        _visible = false;
        _cachedTransformVersion = -1;
        _cachedCommandCount = -1;
        Array.Clear(_cachedCommands);
        World.FindSystem<RenderSystem>()?.Unregister(this);
    }
}
