using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// The layout pass of one canvas. Per axis, widths first: layout sizes are gathered children first, then
/// rectangles are placed parents first (layout groups and fitters setting their children's and their own
/// fields on the way). Heights come second so wrapped text knows its width. Transforms are written last,
/// only where a pivot moved. Everything is arithmetic on cached parts: a steady frame allocates nothing.
/// </summary>
internal static class UiLayout
{
    public static void Run(Canvas canvas)
    {
        var rt = canvas.RectTransform;
        rt.RefreshParts();
        PlaceCanvas(canvas, rt);
        UiPass.ReferencePixelsPerUnit = canvas.ReferencePixelsPerUnit;
        try
        {
            for (int axis = 0; axis < 2; axis++)
            {
                GatherSizes(rt, axis);
                Place(rt, axis);
            }
        }
        finally { UiPass.ReferencePixelsPerUnit = 0; }
    }

    internal static void PlaceCanvas(Canvas canvas, RectTransform rt)
    {
        var screen = canvas.ScreenSize;
        float s = canvas.ScaleFactor;
        rt.LayoutSize = screen / s;
        var t = canvas.Transform;
        var want = new Vector3(rt.RawPivot * screen, 0);
        var scale = new Vector3(s, s, 1);
        var parent = t.Parent;
        if (parent is null)
        {
            if (t.LocalPosition != want) t.LocalPosition = want;
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
            if (t.LocalScale != scale) t.LocalScale = scale;
        }
        else
        {
            // The overlay ignores whatever its parent objects do; compare loosely so round-off does not
            // rewrite (and re-version) the tree every frame.
            if (Vector3.DistanceSquared(t.Position, want) > 1e-6f) t.Position = want;
            if (MathF.Abs(Quaternion.Dot(t.Rotation, Quaternion.Identity)) < 0.999999f) t.Rotation = Quaternion.Identity;
            var ps = parent.LossyScale;
            var local = new Vector3(Div(s, ps.X), Div(s, ps.Y), Div(1, ps.Z));
            if (Vector3.DistanceSquared(t.LocalScale, local) > 1e-10f) t.LocalScale = local;
        }
        rt.LayoutPosition = t.LocalPosition.XY();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private static void GatherSizes(RectTransform node, int axis)
    {
        var t = node.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy) continue;
            var child = RectTransform.Of(go);
            child.RefreshParts();
            GatherSizes(child, axis);
        }
        var elements = node.PartLayoutElements;
        for (int i = 0; i < elements.Length; i++)
        {
            try
            {
                if (axis == 0) elements[i].CalculateLayoutInputHorizontal();
                else elements[i].CalculateLayoutInputVertical();
            }
            catch (Exception e) { EngineLog.Exception(e, $"layout of '{node.GameObject.Name}'"); }
        }
    }

    private static void Place(RectTransform node, int axis)
    {
        var t = node.Transform;
        float size = RectTransform.At(node.LayoutSize, axis);
        float min = -RectTransform.At(node.RawPivot, axis) * size;

        if (axis == 0)
        {
            var psize = node.LayoutSize;
            var pmin = -node.RawPivot * psize;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var go = t.GetChild(i).GameObject;
                if (go.ActiveInHierarchy) go.GetComponent<RectTransform>()?.SyncFromTransform(pmin, psize);
            }
        }

        node.PartLayoutGroup?.SetLayout(axis);

        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy) continue;
            var child = go.GetComponent<RectTransform>();
            if (child is null) continue;
            child.PartFitter?.Apply(axis, size);
            child.ComputeAxis(axis, min, size);
            if (axis == 1) child.WriteTransform();
            Place(child, axis);
        }
    }
}
