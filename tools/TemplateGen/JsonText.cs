/*
 * Turns a JsonNode tree into indented text with optional // lines on top and a newline at the end.
 * Write starts at depth 0; Node picks a layout by the kind of node and calls itself for what lies
 * inside, by way of Members for objects. A node is written from the current position, so the
 * caller must have put in its indent already.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nestling.TemplateGen;

/// <summary>Writes template JSON the way designers read it: objects indented, short number lists on one line.</summary>
public static class JsonText
{
    public static string Write(JsonNode node, string? comment = null)
    {
        var sb = new StringBuilder();
        // Splitting on \n gives each line of a longer comment its own slashes. Strict JSON has no
        // comments, so a reader of this text must be set to skip them.
        if (comment is not null)
            foreach (var line in comment.Split('\n')) sb.Append("// ").Append(line).Append('\n');
        Node(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static void Node(StringBuilder sb, JsonNode? node, int depth)
    {
        switch (node)
        {
            case null:
                sb.Append("null");
                break;
            // Has to stand before the IsShort case: an empty object passes that test too and would
            // come out with two spaces between its braces.
            case JsonObject o when o.Count == 0:
                sb.Append("{}");
                break;
            case JsonObject o when IsShort(o):
                sb.Append("{ ");
                Members(sb, o, depth, inline: true);
                sb.Append(" }");
                break;
            case JsonObject o:
                sb.Append("{\n");
                Members(sb, o, depth, inline: false);
                sb.Append('\n').Append(' ', depth * 2).Append('}');
                break;
            case JsonArray a when a.Count == 0:
                sb.Append("[]");
                break;
            // A null element is not a JsonValue, so an array holding one takes the layout of one
            // element per line, as does an array of nine numbers.
            case JsonArray a when a.All(x => x is JsonValue) && a.Count <= 8:
                sb.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    Node(sb, a[i], depth);
                }
                sb.Append(']');
                break;
            case JsonArray a:
                sb.Append("[\n");
                for (int i = 0; i < a.Count; i++)
                {
                    sb.Append(' ', (depth + 1) * 2);
                    Node(sb, a[i], depth + 1);
                    if (i < a.Count - 1) sb.Append(',');
                    sb.Append('\n');
                }
                sb.Append(' ', depth * 2).Append(']');
                break;
            case JsonValue v:
                Value(sb, v);
                break;
        }
    }

    private static void Members(StringBuilder sb, JsonObject o, int depth, bool inline)
    {
        int i = 0;
        foreach (var (key, value) in o)
        {
            if (!inline) sb.Append(' ', (depth + 1) * 2);
            sb.Append(JsonSerializer.Serialize(key)).Append(": ");
            Node(sb, value, depth + 1);
            if (++i < o.Count) sb.Append(inline ? ", " : ",\n");
        }
    }

    // Small records of plain values stay on one line: { "ref": "Door" }, { "Count": 2 }.
    private static bool IsShort(JsonObject o)
        => o.Count <= 3 && o.All(kv => kv.Value is JsonValue || kv.Value is JsonArray { Count: <= 4 } arr && arr.All(x => x is JsonValue));

    private static void Value(StringBuilder sb, JsonValue v)
    {
        if (v.TryGetValue(out float f)) sb.Append(Number(f));
        else if (v.TryGetValue(out double d)) sb.Append(Number((float)d));
        else sb.Append(v.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }

    /// <summary>
    /// Rounds to four decimals and drops trailing zeros: 0.8 stays 0.8 and 0.123456 becomes 0.1235.
    /// The invariant culture keeps the decimal point, where some cultures would write a comma and
    /// break the JSON.
    /// </summary>
    private static string Number(float f) => f.ToString("0.####", CultureInfo.InvariantCulture);
}
