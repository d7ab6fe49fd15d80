using System.Numerics;

namespace Nestling.Engine.Tests.UI;

/// <summary>Builds small UI trees for tests: a canvas at the reference size and rectangles under it.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rectangle under <paramref name="parent"/>; with no anchors given it is centred on a point anchor.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 position = default, Vector2? size = null,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = RectTransform.Of(go);
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        rt.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f, 0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size ?? new Vector2(100, 100);
        rt.AnchoredPosition = position;
        return rt;
    }

    public static T Add<T>(Component parent, string name, Vector2 position = default, Vector2? size = null) where T : Component, new()
        => Rect(parent, name, position, size).GameObject.AddComponent<T>();

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Stretch(Component parent, string name)
        => Rect(parent, name, default, Vector2.Zero, Vector2.Zero, Vector2.One);

    /// <summary>Screen point of a canvas position given from the screen centre (reference size, scale 1).</summary>
    public static Vector2 Screen(float x, float y) => new(960 + x, 540 + y);

    public static string[] Names(List<RaycastResult> hits) => hits.Select(h => h.GameObject!.Name).ToArray();
}

/// <summary>A text measurer with a fixed advance per character, so text layout can be checked exactly.</summary>
internal sealed class FixedMeasurer(float advancePerEm = 0.5f) : ITextMeasurer
{
    public Vector2 Measure(string text, float size) => new(text.Length * advancePerEm * size, LineHeight(size));
    public float LineHeight(float size) => size;
}
