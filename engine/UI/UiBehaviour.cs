namespace Nestling.Engine;

/// <summary>
/// Base of the UI components. Enabling or disabling one tells its <see cref="RectTransform"/>, which keeps
/// a cache of the UI parts of its object so the per-frame passes need no component searches.
/// Subclasses that override the enable hooks call the base.
/// </summary>
public abstract class UiBehaviour : Component
{
    private RectTransform? _rectTransform;

    /// <summary>The object's rectangle (added when missing).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform is { IsDestroyed: false }) return _rectTransform;
            return _rectTransform = RectTransform.Of(GameObject);
        }
    }

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActive() => IsActiveAndEnabled;

    protected internal override void OnEnable() => RectTransform.MarkPartsDirty();

    protected internal override void OnDisable() => ExistingRect()?.MarkPartsDirty();

    protected internal override void OnDestroy() => ExistingRect()?.MarkPartsDirty();

    private RectTransform? ExistingRect()
    {
        if (_rectTransform is { IsDestroyed: false }) return _rectTransform;
        return GameObject.GetComponent<RectTransform>();
    }
}
