using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Finds the graphics under a screen point on one canvas, topmost first: later siblings and children are
/// drawn over earlier ones and their parents, so they come first. Only raycast targets count; canvas
/// groups that do not block raycasts leave their subtree out, and points outside a mask's rectangle miss
/// everything under it.
/// </summary>
internal static class UiRaycaster
{
    public static void Raycast(Canvas canvas, Vector2 point, List<RaycastResult> results)
    {
        int start = results.Count;
        int depth = 0;
        Walk(canvas, canvas.RectTransform, point, true, results, ref depth);
        results.Reverse(start, results.Count - start);
    }

    private static void Walk(Canvas canvas, RectTransform node, Vector2 point, bool blocks, List<RaycastResult> results, ref int depth)
    {
        node.RefreshParts();
        if (node.PartGroup is { } group)
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        if (node.PartClipper is { } clipper && !clipper.ClipRect(node).Contains(point)) return;

        if (blocks && node.PartGraphic is { RaycastTarget: true } graphic && node.LayoutContains(point)
            && graphic.IsRaycastLocationValid(point))
        {
            results.Add(new RaycastResult
            {
                GameObject = node.GameObject,
                Graphic = graphic,
                Canvas = canvas,
                SortingOrder = canvas.SortOrder,
                Depth = depth,
                ScreenPosition = point,
            });
        }
        depth++;

        var t = node.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy) continue;
            var child = go.GetComponent<RectTransform>();
            if (child is not null) Walk(canvas, child, point, blocks, results, ref depth);
        }
    }
}
