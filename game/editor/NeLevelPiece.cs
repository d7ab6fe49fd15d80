using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Vexa.Nestling;

/// <summary>
/// One part of a level as its template writes it: an instance of another template ("04. MapObjects/…")
/// with a name, a place and an angle. Whatever else the file says about it (a pit's size, a gate's speed)
/// stays in its node as written, so a level opened and saved again loses nothing.
/// </summary>
public sealed class NeLevelPiece
{
    public NeLevelPiece(JsonObject node) => Node = node;

    public NeLevelPiece(string template, string name, Vector2 position, float angle)
    {
        Node = new JsonObject { ["instance"] = template, ["name"] = name };
        Position = position;
        Angle = angle;
    }

    public JsonObject Node { get; }

    /// <summary>The template copied, or null for a plain object of the file's own.</summary>
    public string? Template
    {
        get => Node["instance"]?.GetValue<string>();
        set => Node["instance"] = value;
    }

    public string Name
    {
        get => Node["name"]?.GetValue<string>() ?? ResourcePathName(Template) ?? "GameObject";
        set => Node["name"] = value;
    }

    private JsonObject TransformNode
    {
        get
        {
            if (Node["transform"] is JsonObject t) return t;
            var made = new JsonObject();
            Node["transform"] = made;
            return made;
        }
    }

    public Vector2 Position
    {
        get => Node["transform"]?["position"] is JsonArray a && a.Count >= 2 ? new Vector2(Number(a[0]), Number(a[1])) : Vector2.Zero;
        set => TransformNode["position"] = new JsonArray(Round(value.X), Round(value.Y));
    }

    /// <summary>Degrees about z, from any of the forms a template may give.</summary>
    public float Angle
    {
        get
        {
            var r = Node["transform"]?["rotation"];
            if (r is JsonValue v) return Number(v);
            if (r is JsonArray a && a.Count == 3) return Number(a[2]);
            if (r is JsonArray q && q.Count == 4)
            {
                var rot = new Quaternion(Number(q[0]), Number(q[1]), Number(q[2]), Number(q[3]));
                return 2f * MathF.Atan2(rot.Z, rot.W) * 180f / MathF.PI;
            }
            return 0;
        }
        set => TransformNode["rotation"] = Round(NormalizeAngle(value));
    }

    /// <summary>Whether the file marks the object inactive (the answer's root is).</summary>
    public bool Active => Node["active"]?.GetValue<bool>() ?? true;

    /// <summary>
    /// The names of the parts this switch (or wire, generator…) switches, from the override of the
    /// component that carries them; empty when it switches nothing.
    /// </summary>
    public List<string> Targets(string component)
    {
        var list = new List<string>();
        if (Node["overrides"]?[component]?["SwitchTargets"] is JsonArray targets)
            foreach (var t in targets)
                if (t?["ref"]?.GetValue<string>() is { Length: > 0 } name) list.Add(name);
        return list;
    }

    public void SetTargets(string component, IReadOnlyCollection<string> names)
    {
        if (Node["overrides"] is not JsonObject overrides)
        {
            overrides = new JsonObject();
            Node["overrides"] = overrides;
        }
        if (overrides[component] is not JsonObject fields)
        {
            fields = new JsonObject();
            overrides[component] = fields;
        }
        var array = new JsonArray();
        foreach (var n in names) array.Add(new JsonObject { ["ref"] = n });
        fields["SwitchTargets"] = array;
    }

    /// <summary>Sets a field of one of the instance's components, keeping its other overrides.</summary>
    public void SetOverride(string component, string field, JsonNode? value)
    {
        if (Node["overrides"] is not JsonObject overrides)
        {
            overrides = new JsonObject();
            Node["overrides"] = overrides;
        }
        if (overrides[component] is not JsonObject fields)
        {
            fields = new JsonObject();
            overrides[component] = fields;
        }
        fields[field] = value;
    }

    public NeLevelPiece Clone() => new((JsonObject)Node.DeepClone());

    public static float NormalizeAngle(float degrees)
    {
        float a = degrees % 360f;
        if (a > 180f) a -= 360f;
        if (a <= -180f) a += 360f;
        return a;
    }

    // Files stay readable: a few decimals are far finer than any hand can place.
    private static float Round(float v) => MathF.Round(v, 3);

    internal static float Number(JsonNode? n)
    {
        if (n is not JsonValue v) return 0;
        // values read from a file are JSON numbers; values set here are still the numbers they were made of
        if (v.TryGetValue<double>(out var d)) return (float)d;
        if (v.TryGetValue<float>(out var fl)) return fl;
        if (v.TryGetValue<int>(out var i)) return i;
        if (v.TryGetValue<string>(out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        return 0;
    }

    private static string? ResourcePathName(string? path) => path is null ? null : path[(path.LastIndexOf('/') + 1)..];
}
