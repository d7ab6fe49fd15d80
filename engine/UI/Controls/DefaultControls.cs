using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Ready-made interface objects in the usual shapes: a bare UI object, a panel, a button, a text input
/// field and a dropdown, each a small tree of images and labels on its own (not yet parented). Labels are
/// drawn in the bundled Korean font, the one font the engine draws text with.
/// </summary>
public static class DefaultControls
{
    /// <summary>The pictures the controls use; any of them may be missing (plain white then).</summary>
    public struct Resources
    {
        public Sprite? Standard;
        public Sprite? Background;
        public Sprite? InputField;
        public Sprite? Dropdown;
    }

    public static readonly Vector2 ThickElementSize = new(160f, 30f);
    public static readonly Vector2 PanelSize = new(400f, 300f);
    public static readonly Color TextColor = new(50f / 255f, 50f / 255f, 50f / 255f);
    public static readonly Color PanelColor = new(1f, 1f, 1f, 100f / 255f);

    /// <summary>A new object with a rectangle, under <paramref name="parent"/> when given (its local placement kept).</summary>
    public static GameObject CreateUIObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(name);
        RectTransform.Of(go);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    public static GameObject CreatePanel(Resources resources)
    {
        var panel = CreateUIObject("Panel");
        var rect = RectTransform.Of(panel);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var image = panel.AddComponent<Image>();
        image.Sprite = resources.Background;
        image.Type = resources.Background is { } s && s.Border != default ? ImageType.Sliced : ImageType.Simple;
        image.Color = PanelColor;
        return panel;
    }

    public static GameObject CreateButton(Resources resources)
    {
        var root = CreateUIObject("Button");
        RectTransform.Of(root).SizeDelta = ThickElementSize;
        var image = Background(root, resources.Standard);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = image;
        Text(root, "Text", "Button", TextAnchor.MiddleCenter, Vector2.Zero);
        return root;
    }

    public static GameObject CreateInputField(Resources resources)
    {
        var root = CreateUIObject("InputField");
        RectTransform.Of(root).SizeDelta = ThickElementSize;
        var image = Background(root, resources.InputField);
        var field = root.AddComponent<InputField>();
        field.TargetGraphic = image;
        // The text comes first among the children: callers reach it as the first child.
        var text = Text(root, "Text", "", TextAnchor.MiddleLeft, new Vector2(-20, -13));
        text.SupportRichText = false;
        var placeholder = Text(root, "Placeholder", "Enter text...", TextAnchor.MiddleLeft, new Vector2(-20, -13));
        placeholder.Color = TextColor.WithAlpha(0.5f);
        field.TextComponent = text;
        field.Placeholder = placeholder;
        return root;
    }

    public static GameObject CreateDropdown(Resources resources)
    {
        var root = CreateUIObject("Dropdown");
        RectTransform.Of(root).SizeDelta = ThickElementSize;
        var image = Background(root, resources.Standard);
        var dropdown = root.AddComponent<Dropdown>();
        dropdown.TargetGraphic = image;
        var label = Text(root, "Label", "", TextAnchor.MiddleLeft, new Vector2(-35, -13));
        dropdown.CaptionText = label;
        dropdown.AddOptions(["Option A", "Option B", "Option C"]);
        return root;
    }

    private static Image Background(GameObject go, Sprite? sprite)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sprite is { } s && s.Border != default ? ImageType.Sliced : ImageType.Simple;
        return image;
    }

    private static Label Text(GameObject parent, string name, string text, TextAnchor alignment, Vector2 inset)
    {
        var go = CreateUIObject(name, parent);
        var r = RectTransform.Of(go);
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = inset;
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.Alignment = alignment;
        label.Color = TextColor;
        label.FontSize = 14;
        return label;
    }
}
