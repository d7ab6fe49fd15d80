using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// The solitaire's frame around a selected card and the cards lying on it. A card's own outline would be
/// covered by the cards on it, so a run gets one frame around all of its pictures, drawn over them. Made
/// after the cards, so each frame it follows their pictures after they have moved.
/// </summary>
public sealed class RunOutline : Component
{
    public DDCanvas? ddCanvas;
    private RectTransform? _rect;
    private readonly Vector3[] _corners = new Vector3[4];

    protected override void LateUpdate()
    {
        _rect ??= GetComponent<RectTransform>();
        var outline = GetComponent<Outline>();
        if (_rect is null || outline is null || ddCanvas is null) return;
        var list = ddCanvas.SelectedUnits;
        var top = list.Count == 1 ? list[0] : null;
        if (top is null || Above(top.Transform) is null || top.DdUnitImage is not { } topImage || topImage.Transform.Parent is not { } layer)
        {
            if (outline.Enabled) outline.Enabled = false;
            if (top?.DdUnitImage?.GetComponent<Outline>() is { Enabled: false } own && top.enableSelectionOutline) own.Enabled = true;
            return;
        }
        if (topImage.GetComponent<Outline>() is { Enabled: true } single) single.Enabled = false;
        Matrix4x4.Invert(layer.LocalToWorldMatrix, out var toLayer);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var t = top.Transform; t is not null; t = Above(t)?.Transform)
        {
            if (t.GetComponent<DDUnit>()?.DdUnitImage is not { } image) continue;
            image.RectTransform.GetWorldCorners(_corners);
            foreach (var c in _corners)
            {
                var p = Vector3.Transform(c, toLayer).XY();
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        if (Transform.Parent != layer) Transform.SetParent(layer, false);
        if (Transform.GetSiblingIndex() != layer.ChildCount - 1) Transform.SetAsLastSibling();
        _rect.AnchorMin = _rect.AnchorMax = new Vector2(0.5f, 0.5f);
        var centre = (min + max) / 2 - layer.GetComponent<RectTransform>()!.Rect.Center;
        if (_rect.AnchoredPosition != centre) _rect.AnchoredPosition = centre;
        if (_rect.SizeDelta != max - min) _rect.SizeDelta = max - min;
        if (!outline.Enabled) outline.Enabled = true;
    }

    /// <summary>The card lying on this one, if any.</summary>
    private static DDUnit? Above(Transform t)
    {
        for (int i = t.ChildCount - 1; i >= 0; i--)
            if (t.GetChild(i).GetComponent<DDUnit>() is { } u) return u;
        return null;
    }
}
