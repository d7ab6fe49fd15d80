using System.Text.Json.Nodes;

namespace Nestling.TemplateGen;

/// <summary>Small builders for interface objects in templates: rectangles, pictures, labels, buttons.</summary>
public static class Ui
{
    public const string Ink = "#3A2E22";

    /// <summary>
    /// Makes a new array on each call, which At relies on: anchorMin and anchorMax hold equal
    /// values but cannot share one array.
    /// </summary>
    public static JsonArray V(params float[] v) => new(v.Select(x => (JsonNode)x).ToArray());

    /// <summary>
    /// Without fields the key is left out, and WideButton and RoundButton take that as a button
    /// with nothing to bind.
    /// </summary>
    public static JsonObject C(string type, JsonObject? fields = null)
        => fields is null ? new JsonObject { ["type"] = type } : new JsonObject { ["type"] = type, ["fields"] = fields };

    /// <summary>
    /// Components and children must not belong to another node yet, or adding them throws. The
    /// active key is written only for an inactive object, and children only when there is at least
    /// one.
    /// </summary>
    public static JsonObject Obj(string name, IEnumerable<JsonObject> components, IEnumerable<JsonObject>? children = null, bool active = true)
    {
        var o = new JsonObject { ["name"] = name };
        if (!active) o["active"] = false;
        o["components"] = new JsonArray(components.Select(c => (JsonNode)c).ToArray());
        var kids = children?.ToArray() ?? [];
        if (kids.Length > 0) o["children"] = new JsonArray(kids.Select(c => (JsonNode)c).ToArray());
        return o;
    }

    public static JsonObject Ref(string path, string? component = null)
        => component is null ? new JsonObject { ["ref"] = path } : new JsonObject { ["ref"] = path, ["component"] = component };

    /// <summary>A rectangle anchored at one point of its parent (x and y from 0 to 1), at an offset, of a size.</summary>
    public static JsonObject At(float ax, float ay, float x, float y, float w, float h)
        => C("RectTransform", new JsonObject { ["anchorMin"] = V(ax, ay), ["anchorMax"] = V(ax, ay), ["anchoredPosition"] = V(x, y), ["sizeDelta"] = V(w, h) });

    /// <summary>A rectangle filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static JsonObject Fill(float inset = 0)
        => C("RectTransform", new JsonObject { ["anchorMin"] = V(0, 0), ["anchorMax"] = V(1, 1), ["sizeDelta"] = V(-2 * inset, -2 * inset) });

    public static JsonObject Picture(string? sprite, bool sliced = false, string? color = null, bool raycast = true, bool aspect = false, bool cover = false)
    {
        var f = new JsonObject();
        if (cover) f["coverAspect"] = true;
        if (sprite is not null) f["sprite"] = sprite;
        if (sliced) f["type"] = "Sliced";
        if (color is not null) f["color"] = color;
        if (aspect) f["preserveAspect"] = true;
        if (!raycast) f["raycastTarget"] = false;
        return C("Image", f);
    }

    /// <summary>
    /// Labels are no raycast target, so a press on a caption can reach the button behind it.
    /// </summary>
    public static JsonObject Text(string text, float size, string color = Ink, string align = "MiddleCenter")
        => C("Label", new JsonObject { ["text"] = text, ["fontSize"] = size, ["alignment"] = align, ["color"] = color, ["raycastTarget"] = false });

    /// <summary>A button calling <paramref name="method"/> of the component <paramref name="component"/> on the object at <paramref name="target"/>.</summary>
    public static JsonObject Press(string target, string component, string method, int? intArg = null)
    {
        var call = new JsonObject { ["Target"] = Ref(target, component), ["Method"] = method };
        // Tests for null and not for 0, so an argument of 0 is still written.
        if (intArg is { } n)
        {
            call["Argument"] = "Int";
            call["IntValue"] = n;
        }
        return C("Button", new JsonObject { ["OnClick"] = new JsonObject { ["PersistentCalls"] = new JsonArray(call) } });
    }

    /// <summary>An unbound button (code adds its listener).</summary>
    public static JsonObject PlainButton() => C("Button");

    /// <summary>A label on its own object filling a box.</summary>
    public static JsonObject Caption(string name, float ax, float ay, float x, float y, float w, float h, string text, float size, string color = Ink, string align = "MiddleCenter", bool active = true)
        => Obj(name, [At(ax, ay, x, y, w, h), Text(text, size, color, align)], active: active);

    /// <summary>The wide text button of "01. Gui/Parts/Button" on a coloured background, bound to a handler.</summary>
    public static JsonObject WideButton(string name, float ax, float ay, float x, float y, float w, float h, string text, string colour, JsonObject? button, float? fontSize = null)
    {
        var o = new JsonObject
        {
            ["instance"] = "01. Gui/Parts/Button",
            ["name"] = name,
            ["overrides"] = new JsonObject
            {
                ["RectTransform"] = new JsonObject { ["anchorMin"] = V(ax, ay), ["anchorMax"] = V(ax, ay), ["anchoredPosition"] = V(x, y), ["sizeDelta"] = V(w, h) },
                ["Image"] = new JsonObject { ["sprite"] = $"01. Gui/Buttons/Button_Wide_{colour}" },
                ["Text/Label"] = Words(text, colour, fontSize),
            },
        };
        if (button?["fields"] is JsonObject fields) ((JsonObject)o["overrides"]!)["Button"] = fields.DeepClone();
        return o;
    }

    // White words cannot be read on these light faces; ink on them stands out by more than 4.5 to 1.
    private static readonly HashSet<string> s_lightFaces = ["Green", "Orange", "Grey", "Yellow", "Blue", "Red"];

    private static JsonObject Words(string text, string colour, float? fontSize)
    {
        var label = new JsonObject { ["text"] = text };
        if (fontSize is { } size) label["fontSize"] = size;
        if (s_lightFaces.Contains(colour)) label["color"] = Ink;
        return label;
    }

    /// <summary>A round picture button of "01. Gui/Parts/RoundButton", bound to a handler.</summary>
    public static JsonObject RoundButton(string name, float ax, float ay, float x, float y, string sprite, JsonObject? button)
    {
        // Takes no width or height, unlike WideButton, so sizeDelta is not overridden and the
        // part's own size holds.
        var o = new JsonObject
        {
            ["instance"] = "01. Gui/Parts/RoundButton",
            ["name"] = name,
            ["overrides"] = new JsonObject
            {
                ["RectTransform"] = new JsonObject { ["anchorMin"] = V(ax, ay), ["anchorMax"] = V(ax, ay), ["anchoredPosition"] = V(x, y) },
                ["Image"] = new JsonObject { ["sprite"] = sprite },
            },
        };
        if (button?["fields"] is JsonObject fields) ((JsonObject)o["overrides"]!)["Button"] = fields.DeepClone();
        return o;
    }
}
