/*
 * Turns a live object tree into indented JSON text in one recursive pass, and offers two tests,
 * Supported and SameValue, that decide which fields are worth writing. Write makes one Writer per
 * call; its Object method recurses through the children, Component compares each editor field with
 * a default instance, and Value picks the JSON form from the runtime type. The Writer's methods
 * share the root that references are judged against, the JSON writer and the cache of defaults.
 * Value and the helpers it calls emit one complete JSON value, so the property name or array start
 * must already be written. A failure throws with a path to the field, and no text is returned.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Nestling.Engine;

/// <summary>
/// Writes an object tree as template JSON that <see cref="TemplateLoader"/> reads back to an equal tree:
/// for tools that generate levels. Fields still at their type's default are left out; references inside
/// the tree become {"ref": path}; templates, sprites and sounds from the resource store become their paths.
/// Nested instances are written out in full. Editor fields of types templates cannot hold are skipped.
/// </summary>
public static class TemplateWriter
{
    /// <exception cref="InvalidOperationException">
    /// Something in the tree cannot be written: an unregistered component type, a reference to an object
    /// outside the tree that is not a loaded template, an asset not from the resource store.
    /// </exception>
    public static string Write(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            new Writer(root, w).Object(root, root.Name);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private sealed class Writer(GameObject root, Utf8JsonWriter w)
    {
        /// <summary>
        /// One instance per component type, made on first use and only read from, so a thousand
        /// components of a type cost one construction.
        /// </summary>
        private readonly Dictionary<Type, object> _defaults = new();

        /// <summary>
        /// The path only serves error messages: it joins plain names and carries no sibling index,
        /// unlike the paths TemplatePaths makes for references.
        /// </summary>
        public void Object(GameObject go, string path)
        {
            w.WriteStartObject();
            w.WriteString("name", go.Name);
            if (go.Tag != "Untagged") w.WriteString("tag", go.Tag);
            if (go.Layer != 0) w.WriteNumber("layer", go.Layer);
            if (!go.ActiveSelf) w.WriteBoolean("active", false);
            TransformBlock(go.Transform);

            // The transform is left out here because TransformBlock has already written it. The
            // list is built first so that an object without live components gets no empty array.
            var components = go.Components.Where(c => c is not Transform && !c.IsDestroyed).ToList();
            if (components.Count > 0)
            {
                w.WriteStartArray("components");
                foreach (var c in components) Component(c, path);
                w.WriteEndArray();
            }
            // Live children keep their sibling order, which matters because indexed paths such as
            // "Block[1]" count siblings in that order.
            var children = go.Transform.Children.Where(c => !c.GameObject.IsDestroyed).ToList();
            if (children.Count > 0)
            {
                w.WriteStartArray("children");
                foreach (var c in children) Object(c.GameObject, $"{path}/{c.GameObject.Name}");
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }

        /// <summary>
        /// Comparisons are exact, so the smallest offset is written. Each part is tested alone: an
        /// object that is only moved gets "position" and nothing else.
        /// </summary>
        private void TransformBlock(Transform t)
        {
            var p = t.LocalPosition; var q = t.LocalRotation; var s = t.LocalScale;
            if (p == Vector3.Zero && q == Quaternion.Identity && s == Vector3.One) return;
            w.WriteStartObject("transform");
            if (p != Vector3.Zero)
            {
                w.WritePropertyName("position");
                // A zero z is dropped: (3, 4, 0) becomes [3, 4].
                Floats(p.Z == 0 ? [p.X, p.Y] : [p.X, p.Y, p.Z]);
            }
            if (q != Quaternion.Identity)
            {
                w.WritePropertyName("rotation");
                Rotation(q);
            }
            if (s != Vector3.One)
            {
                w.WritePropertyName("scale");
                // For scale the z that can be dropped is 1, not 0: (2, 2, 1) becomes [2, 2], while
                // (2, 2, 0) keeps all three numbers.
                Floats(s.Z == 1 ? [s.X, s.Y] : [s.X, s.Y, s.Z]);
            }
            w.WriteEndObject();
        }

        // A turn about z alone is written in degrees, as a designer would; anything else as the exact quaternion.
        private void Rotation(Quaternion q)
        {
            if (q.X == 0 && q.Y == 0) Number(MathX.AngleZ(q));
            else Floats([q.X, q.Y, q.Z, q.W]);
        }

        /// <summary>
        /// Writes the registered name, then the fields that differ from a default instance. An
        /// unregistered type throws, since there is no name to write for it.
        /// </summary>
        private void Component(Component c, string path)
        {
            var type = c.GetType();
            var name = ComponentRegistry.NameOf(type)
                       ?? throw new InvalidOperationException($"{path}: {type.FullName} is not a registered template component");
            w.WriteStartObject();
            w.WriteString("type", name);
            if (!c.Enabled) w.WriteBoolean("enabled", false);
            var defaults = DefaultOf(type);
            // "fields" is opened at the first differing field, so a component wholly at its
            // defaults is written with no "fields" object.
            bool open = false;
            foreach (var f in EditorFields.Of(type))
            {
                if (!Supported(f.Type)) continue;
                var value = f.Get(c);
                var def = f.Get(defaults);
                if (SameValue(value, def)) continue;
                if (!open) { w.WriteStartObject("fields"); open = true; }
                w.WritePropertyName(f.Name);
                Value(f.Type, value, def, $"{path} ({name}.{f.Name})");
            }
            if (open) w.WriteEndObject();
            w.WriteEndObject();
        }

        /// <summary>
        /// The defaults are whatever the parameterless constructor and field initializers set. The
        /// instance is not attached to an object and gets no callbacks, so values assigned in Awake
        /// do not count as defaults. A type without such a constructor makes CreateInstance throw.
        /// </summary>
        private object DefaultOf(Type type)
        {
            if (!_defaults.TryGetValue(type, out var d)) _defaults[type] = d = Activator.CreateInstance(type, nonPublic: true)!;
            return d;
        }

        /// <summary>
        /// The runtime type of the value chooses the form; the declared type is needed for list
        /// elements, records and references. The default is passed on for records only, and null
        /// means there is none to compare with.
        /// </summary>
        private void Value(Type t, object? v, object? def, string where)
        {
            // A destroyed object may still be held by a field, but it is no longer part of the
            // tree, so it is written as null.
            if (v is null || v is EngineObject { IsDestroyed: true }) { w.WriteNullValue(); return; }
            // A boxed nullable holds the bare value, so the declared type is unwrapped to match
            // it; Record compares the two.
            t = Nullable.GetUnderlyingType(t) ?? t;
            switch (v)
            {
                case string s: w.WriteStringValue(s); return;
                case bool b: w.WriteBooleanValue(b); return;
                case Enum e:
                    var text = e.ToString();
                    // An enum value without a name prints as its number, such as "7" or "-1", and
                    // is refused. Combined flags print as names, "A, B", and pass.
                    if (text.Length > 0 && (char.IsDigit(text[0]) || text[0] == '-'))
                        throw new InvalidOperationException($"{where}: {text} is not a named {t.Name} value");
                    w.WriteStringValue(text);
                    return;
                case float f: Number(f); return;
                case double d:
                    // JSON has no number for NaN or the infinities, so they become strings.
                    if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(NonFinite(d));
                    return;
                case decimal m: w.WriteNumberValue(m); return;
                case ulong ul: w.WriteNumberValue(ul); return;
                case uint or ushort or byte: w.WriteNumberValue(System.Convert.ToUInt64(v, CultureInfo.InvariantCulture)); return;
                case int or long or short or sbyte: w.WriteNumberValue(System.Convert.ToInt64(v, CultureInfo.InvariantCulture)); return;
                case Vector2 v2: Floats([v2.X, v2.Y]); return;
                // Fields keep all three numbers even when z is 0; the short form belongs to the
                // transform block.
                case Vector3 v3: Floats([v3.X, v3.Y, v3.Z]); return;
                case Vector4 v4: Floats([v4.X, v4.Y, v4.Z, v4.W]); return;
                case Quaternion q: Floats([q.X, q.Y, q.Z, q.W]); return;
                case Rect r: Floats([r.X, r.Y, r.Width, r.Height]); return;
                case Color c: ColorValue(c); return;
                case Sprite or Texture2D or AudioClip or TextAsset: Asset(v, where); return;
                case EngineObject eo: Reference(t, eo, where); return;
            }
            // A list that differs from its default is written whole. Elements get no default, so
            // null entries stay as null and keep the later positions right.
            if (v is IList list && (t.IsArray || t.IsGenericType))
            {
                var et = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
                w.WriteStartArray();
                int i = 0;
                foreach (var item in list) Value(et, item, null, $"{where}[{i++}]");
                w.WriteEndArray();
                return;
            }
            Record(t, v, def, where);
        }

        /// <summary>
        /// Writes only the members that differ from the baseline, so a record equal to a fresh one,
        /// in a field whose default is null, comes out as an empty object rather than null.
        /// </summary>
        private void Record(Type t, object v, object? def, string where)
        {
            // the loader fills the declared type, so a derived record could not come back as itself
            if (v.GetType() != t) throw new InvalidOperationException($"{where}: a {v.GetType().Name} in a {t.Name} field cannot be written");
            // The owner's default record wins over a fresh one. If the component's constructor
            // sets a member to 5, then 5 is omitted and 0 is written, even where a new record
            // would start at 0.
            var baseline = def is not null && def.GetType() == t ? def : Activator.CreateInstance(t, nonPublic: true)!;
            w.WriteStartObject();
            foreach (var f in EditorFields.Of(t))
            {
                if (!Supported(f.Type)) continue;
                var value = f.Get(v);
                var memberDefault = f.Get(baseline);
                if (SameValue(value, memberDefault)) continue;
                w.WritePropertyName(f.Name);
                Value(f.Type, value, memberDefault, $"{where}.{f.Name}");
            }
            w.WriteEndObject();
        }

        /// <summary>
        /// Value sends only the four asset types here, so the last key, "text", stands for
        /// TextAsset. An asset without a store path has nothing to be written as and throws.
        /// </summary>
        private void Asset(object asset, string where)
        {
            var path = ResourceStore.PathOf(asset)
                       ?? throw new InvalidOperationException($"{where}: this {asset.GetType().Name} was not loaded from the resource store");
            var key = asset switch { Sprite => "sprite", Texture2D => "texture", AudioClip => "clip", _ => "text" };
            w.WriteStartObject();
            w.WriteString(key, path);
            w.WriteEndObject();
        }

        /// <summary>
        /// A target inside the tree becomes a path and a loaded template's root becomes its store
        /// path; anything else throws. A component is written through its object, with a type name
        /// added when the field alone would not select it.
        /// </summary>
        private void Reference(Type fieldType, EngineObject target, string where)
        {
            var go = target as GameObject ?? ((Component)target).GameObject;
            w.WriteStartObject();
            if (go.Transform.Root == root.Transform)
            {
                var path = TemplatePaths.PathTo(root, go);
                // The path is resolved again because names can mislead it. With two siblings
                // "Block" and a third named "Block[1]", the second Block gets the path "Block[1]",
                // which Resolve matches to the literal name first. A '/' inside a name breaks the
                // path too.
                if (path is null || TemplatePaths.Resolve(root, path) != go)
                    throw new InvalidOperationException($"{where}: '{go.Name}' cannot be named by a path; give it a name its siblings do not share");
                w.WriteString("ref", path);
            }
            else if (go.Transform.Parent is null && go.IsDetached && ResourceStore.PathOf(go) is { } templatePath)
            {
                w.WriteString("template", templatePath);
            }
            else
            {
                throw new InvalidOperationException($"{where}: '{go.Name}' is outside the tree and is not a loaded template");
            }

            if (target is Component c && fieldType != typeof(GameObject))
            {
                // the loader takes the first component that fits the field; name the type only when that is not this one
                var wanted = fieldType == typeof(EngineObject) ? typeof(Component) : fieldType;
                var first = go.Components.FirstOrDefault(x => !x.IsDestroyed && wanted.IsInstanceOfType(x));
                // An EngineObject field can hold an object or a component, so there the component
                // is named even when it comes first; without a name the reference means the object
                // itself.
                if (first != c || fieldType == typeof(EngineObject))
                {
                    var name = c is Transform ? nameof(Transform)
                        : ComponentRegistry.NameOf(c.GetType()) ?? throw new InvalidOperationException($"{where}: {c.GetType().FullName} is not a registered template component");
                    w.WriteString("component", name);
                    // Counts the live components before this one that are of its type or derived
                    // from it. The third of three gets index 2; the first gets no index.
                    int index = go.Components.TakeWhile(x => x != c).Count(x => !x.IsDestroyed && c.GetType().IsInstanceOfType(x));
                    if (index > 0) w.WriteNumber("index", index);
                }
            }
            w.WriteEndObject();
        }

        private void ColorValue(Color c)
        {
            // hex when every channel is a whole byte, so designers see the usual form without losing precision
            static bool Byte(float f) => f is >= 0 and <= 1 && MathF.Round(f * 255) / 255f == f;
            // A channel passes if rounding to a 255th gives back the same float: 1 does, but 0.5
            // rounds to 128/255, about 0.502, so that colour is written as four floats.
            if (Byte(c.R) && Byte(c.G) && Byte(c.B) && Byte(c.A))
            {
                var hex = c.ToHex();
                // Alpha is written only when it is not 1; an opaque colour keeps just the first
                // seven characters.
                w.WriteStringValue(c.A == 1f ? hex[..7] : hex);
            }
            else Floats([c.R, c.G, c.B, c.A]);
        }

        private void Number(float f)
        {
            if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteStringValue(NonFinite(f));
        }

        // Vectors stay on one line ("[1, 2.5]"), as a designer would type them.
        private void Floats(ReadOnlySpan<float> values)
        {
            // Built by hand because the indented writer would put each number on its own line. "R"
            // with the invariant culture gives text that parses back to the same float, with a
            // point as decimal mark. (1, NaN) becomes [1, "NaN"].
            var sb = new StringBuilder("[");
            for (int i = 0; i < values.Length; i++)
            {
                if (i > 0) sb.Append(", ");
                var f = values[i];
                sb.Append(float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : $"\"{NonFinite(f)}\"");
            }
            w.WriteRawValue(sb.Append(']').ToString());
        }

        /// <summary>
        /// Callers must rule out finite values first, since any positive number would come out as
        /// "Infinity".
        /// </summary>
        private static string NonFinite(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";
    }

    /// <summary>Field types the loader can read back.</summary>
    internal static bool Supported(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(string) || t == typeof(bool) || t.IsEnum || TemplateBuilder.IsNumber(t)) return true;
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Rect)) return true;
        if (t == typeof(Sprite) || t == typeof(Texture2D) || t == typeof(AudioClip) || t == typeof(TextAsset)) return true;
        if (TemplateBuilder.IsReference(t)) return true;
        // Collections are judged by their element type, at any depth: a list of int arrays passes
        // when int does, while a two-dimensional array does not.
        if (t.IsArray) return t.GetArrayRank() == 1 && Supported(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Supported(t.GetGenericArguments()[0]);
        return TemplateBuilder.IsRecord(t);
    }

    /// <summary>Equal as a template would write them: references by identity, lists and records member by member.</summary>
    internal static bool SameValue(object? a, object? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null || a.GetType() != b.GetType()) return false;
        // Identical references have returned already, so two separate assets count as different
        // even with equal content.
        if (a is EngineObject or Sprite or Texture2D or AudioClip or TextAsset) return false;
        // Equals, unlike ==, treats NaN as equal to NaN, so a field whose default is NaN is left
        // out while it still holds NaN.
        if (a is string || a.GetType().IsPrimitive || a.GetType().IsEnum) return a.Equals(b);
        // Order and length count. A null list and an empty one were already told apart above, so
        // an empty list over a null default is written as [].
        if (a is IList la && b is IList lb)
        {
            if (la.Count != lb.Count) return false;
            for (int i = 0; i < la.Count; i++)
                if (!SameValue(la[i], lb[i])) return false;
            return true;
        }
        var t = a.GetType();
        if (TemplateBuilder.IsRecord(t))
        {
            foreach (var f in EditorFields.Of(t))
                if (!SameValue(f.Get(a), f.Get(b))) return false;
            return true;
        }
        // Value types such as vectors, colours and decimal compare by their own Equals.
        return a.Equals(b);
    }
}
