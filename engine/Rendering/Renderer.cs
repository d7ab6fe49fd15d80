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
        World.FindSystem<RenderSystem>()?.Unregister(this);
    }
}
