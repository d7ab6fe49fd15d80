using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>Small builders for the sample scenes' interface: rectangles, pictures, labels, buttons and the kit's canvas.</summary>
public static class SampleUi
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Color Clear = new(1, 1, 1, 0);

    /// <summary>A rectangle under <paramref name="parent"/> (centred on a point anchor unless anchors are given); <paramref name="parent"/> null makes a detached template root.</summary>
    public static RectTransform Rect(Transform? parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        // under a template (detached) parent the child is part of the template too
        var go = parent is null || parent.GameObject.IsDetached ? GameObject.CreateDetached(name) : new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var rt = RectTransform.Of(go);
        rt.AnchorMin = rt.AnchorMax = anchor ?? Centre;
        rt.Pivot = Centre;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = RectTransform.Of(go);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = Centre;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A picture from the resource store (white when the path is null or missing).</summary>
    public static Image Picture(GameObject go, string? spritePath, Color? color = null, bool raycast = true)
    {
        var img = go.GetComponent<Image>() ?? go.AddComponent<Image>();
        if (spritePath is not null) img.Sprite = Resources.Load<Sprite>(spritePath);
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Label Text(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize = 36,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var label = Rect(parent, name, position, size, anchor).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? new Color(0.23f, 0.16f, 0.1f, 1);
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    public static Button Button(Transform parent, string name, string text, Vector2 position, Vector2 size, Action onClick,
        string sprite = "01. Gui/Buttons/Button_Wide_Green", Vector2? anchor = null)
    {
        var rt = Rect(parent, name, position, size, anchor);
        var img = Picture(rt.GameObject, sprite);
        img.Type = ImageType.Sliced;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(onClick);
        if (text.Length > 0) Text(rt.Transform, "Text", text, Vector2.Zero, size, 34, Color.White);
        return button;
    }

    /// <summary>
    /// The kit's canvas on a new root: a background picture (its presses clear the selection), then the given
    /// content, the image layer and the drag layer, so dragged units draw over everything before them.
    /// </summary>
    public static DDCanvas KitCanvas(string background, Color? tint, out Transform content)
    {
        var root = new GameObject("DDCanvas");
        root.AddComponent<Canvas>();
        Picture(root, background, tint);
        var dd = root.AddComponent<DDCanvas>();
        content = Stretch(root.Transform, "Content").Transform;
        var images = Stretch(root.Transform, "Images");
        var imagesGroup = images.GameObject.AddComponent<CanvasGroup>();
        imagesGroup.BlocksRaycasts = false;
        var onDrag = Stretch(root.Transform, "OnDrag");
        dd.canvasImages = images.Transform;
        dd.canvasOnDrag = onDrag.Transform;
        dd.alphaOnDrag = 1f;
        return dd;
    }

    /// <summary>A layer over the kit's layers for buttons and texts.</summary>
    public static Transform Overlay(DDCanvas canvas) => Stretch(canvas.Transform, "Overlay").Transform;

    public static void Camera()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
    }
}
