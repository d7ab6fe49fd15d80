namespace Nestling.Engine;

/// <summary>
/// Settings for a whole subtree: opacity multiplied into everything below, whether its controls respond,
/// and whether its graphics can be hit. A group that ignores parent groups starts afresh.
/// </summary>
[TemplateComponent]
public sealed class CanvasGroup : UiBehaviour
{
    [SerializeField] private float _alpha = 1f;
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _blocksRaycasts = true;
    [SerializeField] private bool _ignoreParentGroups;

    public float Alpha { get => _alpha; set => SetLookField(ref _alpha, Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1)); }
    public bool Interactable { get => _interactable; set => SetLookField(ref _interactable, value); }
    public bool BlocksRaycasts { get => _blocksRaycasts; set => SetLookField(ref _blocksRaycasts, value); }
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set => SetLookField(ref _ignoreParentGroups, value); }

    /// <summary>Whether the groups above and on <paramref name="go"/> let its controls respond.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g._interactable) return false;
            if (g._ignoreParentGroups) return true;
        }
        return true;
    }
}
