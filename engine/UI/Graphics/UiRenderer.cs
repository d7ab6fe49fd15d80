namespace Nestling.Engine;

/// <summary>
/// Submits a laid-out canvas in hierarchy order: each object's graphic, then its children, then its
/// overlay. Canvas groups multiply their alpha down the tree; masks push a clip for their subtree and
/// pop it after. Controls refresh their tint here, where the effective interactability is known.
/// </summary>
internal static class UiRenderer
{
    public static void Submit(Canvas canvas, RenderQueue queue)
    {
        var ctx = new UiDrawContext { Queue = queue, ReferencePixelsPerUnit = canvas.ReferencePixelsPerUnit };
        UiPass.ReferencePixelsPerUnit = canvas.ReferencePixelsPerUnit;
        try { Draw(canvas.RectTransform, ctx, 1f, true); }
        finally { UiPass.ReferencePixelsPerUnit = 0; }
    }

    private static void Draw(RectTransform node, UiDrawContext ctx, float alpha, bool interactable)
    {
        node.RefreshParts();
        if (node.PartGroup is { } group)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            interactable = group.IgnoreParentGroups ? group.Interactable : interactable && group.Interactable;
        }

        bool pushed = false;
        if (node.PartClipper is { } clipper)
        {
            var clip = clipper.ClipRect(node);
            if (ctx.Clipped) clip = Intersect(clip, ctx.Clip);
            ctx.Queue.Screen.Add(RenderQueue.PushClip(clip));
            ctx.Clip = clip;
            ctx.Clipped = true;
            pushed = true;
        }

        node.PartSelectable?.RefreshState(interactable);

        if (!ctx.FullyClipped)
        {
            if (node.PartGraphic is { } graphic && alpha > 0 && !(node.PartClipper is Mask { ShowMaskGraphic: false }))
            {
                try { graphic.Draw(ref ctx, node, alpha); }
                catch (Exception e) { EngineLog.Exception(e, $"drawing '{node.GameObject.Name}'"); }
            }

            var t = node.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var go = t.GetChild(i).GameObject;
                if (!go.ActiveInHierarchy) continue;
                var child = go.GetComponent<RectTransform>();
                if (child is not null) Draw(child, ctx, alpha, interactable);
            }

            if (node.PartOverlay is { } overlay && alpha > 0) overlay.DrawOverlay(ref ctx, node, alpha);
        }

        if (pushed) ctx.Queue.Screen.Add(RenderQueue.PopClip());
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var r = a.Intersect(b);
        return r.Width <= 0 || r.Height <= 0 ? new Rect(r.X, r.Y, 0, 0) : r;
    }

    /// <summary>Screen-aligned bounds of a rectangle as placed by the last layout.</summary>
    public static Rect ScreenBounds(RectTransform rect) => RectTransform.Bounds(rect.Transform.LocalToWorldMatrix, rect.LayoutRect);
}
