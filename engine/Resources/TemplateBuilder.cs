/*
 * Builds a detached GameObject tree from a template's JSON root. BuildObject creates an object,
 * attaches it to its parent, adds its components and recurses into its children; field values and
 * overrides are only queued in _fieldSteps, and Build runs that queue once the recursion has
 * returned. The queued steps hold JsonElements, so the JsonDocument must stay open until Build
 * returns. _fieldSteps is never cleared, so a builder serves a single Build call. Faults leave as
 * exceptions made by Fail, carrying the Place where they arose.
 */
using System.Reflection;
using System.Text.Json;

namespace Nestling.Engine;

/// <summary>
/// Builds one template file in two passes: first the objects, transforms, components and nested
/// instances; then, with the whole tree standing, the components' fields (which may refer to any
/// object of the tree) and the instances' overrides, in the order they appear in the file.
/// </summary>
internal sealed partial class TemplateBuilder(TemplateSession session, string file, string? fullPath)
{
    /// <summary>
    /// CheckKeys refuses any key not listed, so a new key must be added here, and to s_instanceKeys
    /// if instances take it, before BuildObject can read it. The order is the one shown in error
    /// messages.
    /// </summary>
    private static readonly string[] s_objectKeys = ["name", "tag", "layer", "active", "transform", "components", "children"];
    private static readonly string[] s_instanceKeys = ["instance", "name", "tag", "layer", "active", "transform", "components", "overrides", "children"];
    private static readonly string[] s_componentKeys = ["type", "enabled", "fields"];
    private static readonly string[] s_transformKeys = ["position", "rotation", "scale"];

    /// <summary>
    /// Filled depth first: an object's component fields, then its overrides, then the steps of its
    /// children.
    /// </summary>
    private readonly List<Action> _fieldSteps = new();
    /// <summary>
    /// Set by BuildObject when it meets the object without a parent, before any step runs;
    /// ReadReference resolves "ref" paths from it.
    /// </summary>
    private GameObject _root = null!;

    /// <summary>Where a fault is: the object's path, the component and the field inside it.</summary>
    private readonly record struct Place(string Object, string? Component = null, string? Field = null)
    {
        /// <summary>
        /// Extends the field path: "Settings" becomes "Settings.Count", or "Settings[2]" through
        /// Index. Each call returns a new Place, so siblings do not see each other's additions.
        /// </summary>
        public Place Member(string name) => this with { Field = Field is null ? name : $"{Field}.{name}" };
        public Place Index(int i) => this with { Field = $"{Field}[{i}]" };
    }

    /// <summary>
    /// Creates the exception without throwing it, so it fits after "??" and can be handed to the
    /// session as a callback that adds the place to a reason.
    /// </summary>
    private TemplateException Fail(Place at, string reason) => new(file, at.Object, at.Component, at.Field, reason);

    public GameObject Build(JsonElement rootElement, string defaultName)
    {
        var root = BuildObject(rootElement, null, null, defaultName);
        // A step must not queue further steps: changing the list during this loop would throw.
        foreach (var step in _fieldSteps) step();
        return root;
    }

    /// <summary>
    /// parentPath is null only for the root, so paths begin with the root's name: "Level", then
    /// "Level/Gate".
    /// </summary>
    private static string Join(string? parentPath, string name) => parentPath is null ? name : $"{parentPath}/{name}";

    /// <summary>
    /// parent and parentPath are both null for the root and both set for each child.
    /// </summary>
    private GameObject BuildObject(JsonElement el, Transform? parent, string? parentPath, string defaultName)
    {
        // The object's own name is not known yet, so faults found this early are placed at the
        // parent, or at the file as a whole for the root.
        var here = new Place(parentPath ?? "");
        if (el.ValueKind != JsonValueKind.Object) throw Fail(here, $"an object must be a JSON object, not {Describe(el)}");
        bool isInstance = el.TryGetProperty("instance", out var instanceEl);
        CheckKeys(el, isInstance ? s_instanceKeys : s_objectKeys, here, "object");

        // Stays null when no name is given, so that an instance keeps the name that came with its
        // template.
        string? name = null;
        if (el.TryGetProperty("name", out var nameEl))
        {
            if (nameEl.ValueKind != JsonValueKind.String) throw Fail(here, "\"name\" must be a string");
            name = nameEl.GetString()!;
        }

        GameObject go;
        if (isInstance)
        {
            if (instanceEl.ValueKind != JsonValueKind.String) throw Fail(here, "\"instance\" must be a resource path");
            var templatePath = instanceEl.GetString()!;
            // The object does not exist yet, so its place is guessed from the given name or else
            // from the template path.
            var at = new Place(Join(parentPath, name ?? ResourcePath.NameOf(templatePath)));
            var template = session.Template(templatePath, forInstance: true, reason => Fail(at, reason))
                           ?? throw Fail(at, $"missing nested template '{templatePath}'");
            // The nested tree is counted before it is copied, so a refusal by the session comes
            // before the work of copying.
            session.CountObjects(CountTree(template), reason => Fail(at, reason));
            go = ObjectCopier.CopyDetached(template);
            if (name is not null) go.Name = name;
        }
        else
        {
            session.CountObjects(1, reason => Fail(here, reason));
            go = GameObject.CreateDetached(name ?? (parent is null ? defaultName : "GameObject"));
        }
        // Built from the name the object ended up with, which for an unnamed instance is only
        // known after the copy.
        var path = Join(parentPath, go.Name);
        var self = new Place(path);

        // The root is recorded, or the child attached, before the children are built, so each new
        // object joins a tree that already hangs together.
        if (parent is null)
        {
            _root = go;
            session.RootCreated(fullPath, go);
        }
        else parent.AttachChildRaw(go.Transform);

        // The keys from here on apply to plain objects and instances alike. A missing key leaves
        // the value alone, so an instance keeps its template's setting.
        if (el.TryGetProperty("tag", out var tagEl))
            go.Tag = tagEl.ValueKind == JsonValueKind.String ? tagEl.GetString()! : throw Fail(self, "\"tag\" must be a string");
        if (el.TryGetProperty("layer", out var layerEl))
            go.Layer = layerEl.ValueKind == JsonValueKind.Number && layerEl.TryGetInt32(out var layer) && layer is >= 0 and < 32
                ? layer : throw Fail(self, "\"layer\" must be a whole number from 0 to 31");
        if (el.TryGetProperty("active", out var activeEl))
            go.SetActive(activeEl.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(self, "\"active\" must be true or false"),
            });
        // Applied at once, while overrides wait for the second pass, so a "Transform" entry in
        // "overrides" wins over this key for the parts it names.
        if (el.TryGetProperty("transform", out var transformEl)) ReadTransform(go.Transform, transformEl, path);

        // On an instance these components are added to the ones it brought from its template;
        // changing those is the job of "overrides".
        if (el.TryGetProperty("components", out var componentsEl))
        {
            if (componentsEl.ValueKind != JsonValueKind.Array) throw Fail(self, "\"components\" must be an array");
            int i = 0;
            foreach (var c in componentsEl.EnumerateArray()) AddComponent(go, c, path, i++);
        }
        // Queued after this object's own component fields, so on a field that both set the
        // override wins.
        if (isInstance && el.TryGetProperty("overrides", out var overridesEl))
            _fieldSteps.Add(() => ApplyOverrides(go, overridesEl, path));
        if (el.TryGetProperty("children", out var childrenEl))
        {
            if (childrenEl.ValueKind != JsonValueKind.Array) throw Fail(self, "\"children\" must be an array");
            foreach (var child in childrenEl.EnumerateArray()) BuildObject(child, go.Transform, path, "GameObject");
        }
        return go;
    }

    /// <summary>
    /// Counts the object itself and all its descendants: a root with two childless children gives
    /// 3.
    /// </summary>
    private static int CountTree(GameObject go)
    {
        int n = 1;
        foreach (var c in go.Transform.Children) n += CountTree(c.GameObject);
        return n;
    }

    /// <summary>
    /// Changes only the parts that are named, which lets it serve both the "transform" key and
    /// "Transform" overrides: {"scale": 2} leaves position and rotation as they were.
    /// </summary>
    private void ReadTransform(Transform t, JsonElement el, string path)
    {
        var at = new Place(path, "Transform");
        if (el.ValueKind != JsonValueKind.Object) throw Fail(at, "\"transform\" must be a JSON object");
        CheckKeys(el, s_transformKeys, at, "transform");
        if (el.TryGetProperty("position", out var p))
        {
            var v = Floats(p, 2, 3, at.Member("position"), "[x, y] or [x, y, z]");
            t.LocalPosition = new System.Numerics.Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0);
        }
        if (el.TryGetProperty("rotation", out var r)) t.LocalRotation = ReadRotation(r, at.Member("rotation"));
        if (el.TryGetProperty("scale", out var s))
        {
            // A single number scales all axes: 2 gives (2, 2, 2).
            if (s.ValueKind == JsonValueKind.Number)
            {
                float k = FiniteSingle(s, at.Member("scale"));
                t.LocalScale = new System.Numerics.Vector3(k, k, k);
            }
            else
            {
                var v = Floats(s, 2, 3, at.Member("scale"), "a number, [x, y] or [x, y, z]");
                // An omitted z is 1 here, not 0 as for a position, because 0 would flatten the
                // object: [2, 3] gives (2, 3, 1).
                t.LocalScale = new System.Numerics.Vector3(v[0], v[1], v.Length > 2 ? v[2] : 1);
            }
        }
    }

    /// <summary>
    /// Creates and attaches the component in the first pass, so that a reference from any other
    /// object can find it, and leaves its fields for the second.
    /// </summary>
    private void AddComponent(GameObject go, JsonElement el, string path, int index)
    {
        var here = new Place(path);
        if (el.ValueKind != JsonValueKind.Object) throw Fail(here, $"components[{index}] must be a JSON object");
        CheckKeys(el, s_componentKeys, here, $"components[{index}]");
        if (!el.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw Fail(here, $"components[{index}] needs a \"type\" name");
        var typeName = typeEl.GetString()!;
        var at = here with { Component = typeName };
        var type = ComponentType(typeName, at);
        // Tested ahead of CreateInstance, which would fail on an abstract class with an exception
        // the catch below does not handle.
        if (type.IsAbstract) throw Fail(at, $"{typeName} is abstract; name a concrete component type");
        Component component;
        // A constructor that throws arrives wrapped in TargetInvocationException; the inner
        // message is the useful one.
        try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (TargetInvocationException e) { throw Fail(at, $"could not create the component: {e.InnerException?.Message}"); }
        // The fields are still unset at this point, so the callbacks are held back.
        go.AddComponentInstance(component, runCallbacks: false);

        if (el.TryGetProperty("enabled", out var enabledEl))
            component.Enabled = enabledEl.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(at, "\"enabled\" must be true or false"),
            };
        if (el.TryGetProperty("fields", out var fieldsEl))
            _fieldSteps.Add(() => SetFields(component, fieldsEl, at));
    }

    /// <summary>
    /// The registry is asked first; only a name it does not know reaches the hint about Transform
    /// or the general error.
    /// </summary>
    private Type ComponentType(string name, Place at)
    {
        if (ComponentRegistry.TryGetType(name, out var type)) return type;
        if (name == nameof(Transform)) throw Fail(at, "every object has its transform; set it with \"transform\"");
        throw Fail(at, $"unknown component type '{name}'");
    }

    /// <summary>"Type" overrides the instance root's component; "Child/Path/Type" one further down; "…/Transform" a placement.</summary>
    private void ApplyOverrides(GameObject instance, JsonElement el, string path)
    {
        var here = new Place(path);
        if (el.ValueKind != JsonValueKind.Object) throw Fail(here, "\"overrides\" must be a JSON object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in el.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw Fail(here, $"override '{p.Name}' is given twice");
            // The last slash parts object from type: "Gate/Door/Lever" is the Lever on
            // "Gate/Door", and "Lever" alone gives an empty path for the instance's root.
            int slash = p.Name.LastIndexOf('/');
            var objectPath = slash < 0 ? "" : p.Name[..slash];
            var typeName = slash < 0 ? p.Name : p.Name[(slash + 1)..];
            var target = TemplatePaths.Resolve(instance, objectPath)
                         ?? throw Fail(here, $"override '{p.Name}': the instance has no object '{objectPath}'");
            var targetPath = objectPath.Length == 0 ? path : $"{path}/{objectPath}";
            // Handled ahead of ComponentType, because a placement is written with the transform
            // keys and not as editor fields.
            if (typeName == nameof(Transform))
            {
                ReadTransform(target.Transform, p.Value, targetPath);
                continue;
            }
            var at = new Place(targetPath, typeName);
            var type = ComponentType(typeName, at);
            var component = target.GetComponent(type) ?? throw Fail(at, $"the instance has no {typeName} to override");
            SetFields(component, p.Value, at);
        }
    }

    /// <summary>
    /// The counterpart of ReadRecord for a component that already exists: fields are looked up on
    /// its runtime type, and those not named keep their values.
    /// </summary>
    private void SetFields(object owner, JsonElement el, Place at)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Fail(at, "the fields must be a JSON object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in el.EnumerateObject())
        {
            var fieldAt = at.Member(p.Name);
            if (!seen.Add(p.Name)) throw Fail(fieldAt, "the field is given twice");
            var field = EditorFields.Find(owner.GetType(), p.Name) ?? throw Fail(fieldAt, UnknownField(owner.GetType(), p.Name));
            // The current value goes into ReadValue so that a record is merged, not replaced.
            // Reading and the rule check come before Set, so a bad value never reaches the field.
            field.Set(owner, Checked(field, ReadValue(field.Type, p.Value, fieldAt, field.Get(owner)), fieldAt));
        }
    }

    private static string UnknownField(Type type, string name)
    {
        var known = EditorFields.Of(type).Select(f => f.Name).ToArray();
        // Up to 16 names are listed; a type with 17 fields gives just "17 known", to keep the
        // message short.
        var list = known.Length == 0 ? "it has none" : known.Length <= 16 ? "known: " + string.Join(", ", known) : $"{known.Length} known";
        return $"{TypeName(type)} has no field '{name}' ({list})";
    }

    /// <summary>
    /// The element must already be known to be an object, or EnumerateObject throws. Duplicates are
    /// refused because TryGetProperty would quietly take the last one.
    /// </summary>
    private void CheckKeys(JsonElement el, string[] allowed, Place at, string what)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in el.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw Fail(at, $"\"{p.Name}\" is given twice in this {what}");
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Fail(at, $"unknown key \"{p.Name}\" in this {what} (known: {string.Join(", ", allowed)})");
        }
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// Unwraps arrays and lists down to the element type, so a list of Foo arrays reads
    /// "List&lt;Foo[]&gt;", and prefers the registered name, the one templates use, to the class
    /// name.
    /// </summary>
    private static string TypeName(Type t)
    {
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return $"List<{TypeName(t.GetGenericArguments()[0])}>";
        return ComponentRegistry.NameOf(t) ?? t.Name;
    }
}
