/*
 * Builds interface objects and converts points between world, screen and rectangle units. The
 * MakeDefault methods and NewRectTransform create an object first and then parent it without
 * keeping its world position, so it takes its place from the parent. World points go through
 * WorldToCanvasPosition to the screen and from there through ScreenToCanvasPosition to the canvas.
 * The pointer and focus queries read the current event system and answer false when there is none.
 * Nothing is stored between calls.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa;

// The interface kit: default controls, rectangles, canvas points, sprite renderers, focus.
public static partial class VUtil
{
    /// <summary>The rectangle's world position (y from the top of the screen) and its size as the object's scale shows it.</summary>
    public static Rect RectTransformToScreenSpace(RectTransform rt)
    {
        // The scale is applied per axis: a 200 by 50 rectangle at scale 0.5 gives 100 by 25.
        var size = rt.Rect.Size * new Vector2(rt.Transform.LossyScale.X, rt.Transform.LossyScale.Y);
        var p = rt.Transform.Position;
        // A detached object has no world to ask for its screen height, so 1080 is assumed. At that
        // height a position with y 200 comes out as 1080 - 200 = 880.
        float screenHeight = rt.GameObject.IsDetached ? 1080f : rt.World.ScreenSize.Y;
        return new Rect(p.X, screenHeight - p.Y, size.X, size.Y);
    }

    public static GameObject MakeDefaultButton(Sprite? bgSprite, RectTransform? parentRT)
        => Place(DefaultControls.CreateButton(new DefaultControls.Resources { Standard = bgSprite }), parentRT);

    public static GameObject MakeDefaultPanel(Sprite? bgSprite, RectTransform? parentRT)
        => Place(DefaultControls.CreatePanel(new DefaultControls.Resources { Background = bgSprite }), parentRT);

    /// <summary>The default input field; its text (the first child) is drawn in the bundled Korean font.</summary>
    public static GameObject MakeDefaultInputField(Sprite? bgSprite, RectTransform? parentRT)
        => Place(DefaultControls.CreateInputField(new DefaultControls.Resources { InputField = bgSprite }), parentRT);

    /// <summary>
    /// Shared last step of the default controls. A null parent leaves the new object where the
    /// factory made it.
    /// </summary>
    private static GameObject Place(GameObject go, RectTransform? parentRT)
    {
        if (parentRT is not null) go.Transform.SetParent(parentRT.Transform, worldPositionStays: false);
        return go;
    }

    public static RectTransform NewRectTransform(string name, Transform? parent)
    {
        var go = DefaultControls.CreateUIObject(name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        return StretchRectTransform(RectTransform.Of(go));
    }

    /// <summary>
    /// Makes the rectangle fill its parent: the anchors sit on opposite corners, and a zero size
    /// delta adds nothing to the span between them. Scale and offset are reset as well, so values
    /// set earlier are lost. Returns the same rectangle for chaining.
    /// </summary>
    public static RectTransform StretchRectTransform(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.Transform.LocalScale = Vector3.One;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>Whether any interface element is under the screen point.</summary>
    public static bool IsPointerOverUIObject(Vector2 touchPos)
    {
        if (EventSystem.Current is not { } events) return false;
        var results = new List<RaycastResult>();
        events.RaycastAll(touchPos, results);
        return results.Count > 0;
    }

    public static float MouseScroll => Input.MouseScrollDelta.Y;

    public static bool ScreenToCanvasPosition(Canvas canvas, Vector2 screenPos, out Vector2 canvas_pos)
        => RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform.Of(canvas.GameObject), screenPos, null, out canvas_pos);

    /// <summary>
    /// Succeeds only when the point lies inside the rectangle and can also be converted. Check the
    /// result before using canvas_pos, because zero is also what a failed call gives.
    /// </summary>
    public static bool ScreenToRectTransform(RectTransform rectTM, Vector2 screenPos, out Vector2 canvas_pos)
    {
        if (RectTransformUtility.RectangleContainsScreenPoint(rectTM, screenPos)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTM, screenPos, out canvas_pos))
            return true;
        canvas_pos = Vector2.Zero;
        return false;
    }

    /// <summary>The pointer in the rectangle's own units: 0 to 1 inside it on each axis.</summary>
    public static Vector2 GetCanvasMouseUnitPos(Canvas canvas, RectTransform popup_rect)
    {
        _ = canvas;
        // The local point is measured from the pivot, so dividing by the size and adding the pivot
        // moves the origin to the corner. With width 200, pivot 0.5 and local x -50, the result is
        // -0.25 + 0.5 = 0.25. Outside the rectangle the values fall below 0 or above 1.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(popup_rect, Input.MousePosition, out var local);
        var size = popup_rect.Rect.Size;
        // An axis of zero size skips the division and yields the pivot's own value.
        return new Vector2(size.X != 0 ? local.X / size.X : 0, size.Y != 0 ? local.Y / size.Y : 0) + popup_rect.Pivot;
    }

    public static bool WorldToCanvasPosition(Canvas canvas, Vector3 worldPos, out Vector2 canvasPos, Camera? camera = null)
    {
        camera ??= Camera.Main;
        // With neither a given camera nor a main one, world x and y are taken as screen
        // coordinates, so (300, 200, 5) becomes (300, 200).
        var screen = camera is null ? new Vector2(worldPos.X, worldPos.Y) : RectTransformUtility.WorldToScreenPoint(camera, worldPos);
        return ScreenToCanvasPosition(canvas, screen, out canvasPos);
    }

    /// <summary>
    /// Adds a new renderer to the object and loads its sprite from the engine's resources, with
    /// texName as the resource name.
    /// </summary>
    public static SpriteRenderer AttachSpriteRenderer(GameObject go, string texName)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.Load<Sprite>(texName);
        return renderer;
    }

    public static SpriteRenderer NewSpriteRenderer(string goName, string texName) => AttachSpriteRenderer(new GameObject(goName), texName);

    /// <summary>
    /// The selected object must itself carry the InputField; one on a parent or child does not
    /// count.
    /// </summary>
    public static bool IsAnyInputFieldFocus()
        => EventSystem.Current?.CurrentSelectedGameObject is { } selected && selected.GetComponent<InputField>() is not null;
}
