/*
 * Checks how template JSON becomes a tree of detached objects: fields, references, nested
 * instances with overrides, and the exact error when something is wrong. Tests go in by two doors:
 * Store.Load reads a file, caches the result, and on failure logs an error and returns null, while
 * TemplateLoader.Parse takes the JSON directly and throws a TemplateException. The level tests
 * rely on content supplied by the fixture, so their expected numbers must match those files.
 * Malformed and BadNumbers feed one theory that checks every part of the exception.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Store;

/// <summary>
/// xUnit runs the test classes of one collection one after another, not in parallel, so classes
/// that share this name do not overlap.
/// </summary>
[Collection("engine")]
public sealed class TemplateLoaderTests : IDisposable
{
    /// <summary>
    /// Path within the content folder, without the .json extension. The level brings together local
    /// references, other templates and nested instances, so several tests start from it.
    /// </summary>
    private const string LevelPath = "02. Level/Level01_02";
    private readonly ResourceFixture _res = new();

    public void Dispose() => _res.Dispose();

    /// <summary>
    /// Throws with the path or the component type in the text, so a failed lookup says which of the
    /// two is missing instead of ending in a null reference.
    /// </summary>
    private static T Get<T>(GameObject root, string path) where T : class =>
        (TemplatePaths.Resolve(root, path) ?? throw new Xunit.Sdk.XunitException($"no '{path}'")).GetComponent<T>()
        ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

    [Fact]
    public void Level_template_links_its_own_objects_other_templates_and_nested_instances()
    {
        var level = _res.Store.Load<GameObject>(LevelPath)!;
        Assert.NotNull(level);
        // A loaded template is a detached tree; only a copy made by Instantiate is live.
        Assert.True(level.IsDetached);
        Assert.Empty(_res.Errors);

        var data = level.GetComponent<TestLevel>()!;
        Assert.Equal([(eTestMaterial.Wood, 2), (eTestMaterial.Iron, 1)], data.Stacks.Select(s => (s.Material, s.Count)));
        Assert.Equal(60f, data.Setting.GameTime);
        Assert.Equal(5.4f, data.Setting.CameraSize); // not named in the file: the record's default stays
        Assert.Equal([eTestMaterial.Glass, eTestMaterial.Wood], data.EggMaterials);
        // Same, not Equal: the reference must be the Transform inside this very tree, so a
        // look-alike object would not do.
        Assert.Same(TemplatePaths.Resolve(level, "UserPut")!.Transform, data.UserRoot);

        var gate = Get<TestGate>(level, "Gate");
        Assert.Same(TemplatePaths.Resolve(level, "Gate/Door")!.Transform, gate.DoorBlock);
        Assert.Same(TemplatePaths.Resolve(level, "Gate/Light"), gate.LightIcon);
        Assert.False(gate.LightIcon!.ActiveSelf);
        Assert.Equal((-4.5f, eTestMaterial.Iron), (gate.GateMovement, gate.Material));
        // The last argument is the number of decimals compared, since the angle comes back out of
        // a quaternion with rounding.
        Assert.Equal(90f, MathX.AngleZ(gate.Transform.LocalRotation), 3);
        Assert.Equal(new Vector3(3, -1, 0), gate.Transform.LocalPosition);

        var sw = Get<TestSwitch>(level, "Switch");
        // The null at the end is part of the expectation: an empty entry keeps its slot in the
        // array, so the indexes of the others stay as written.
        Assert.Equal(new[] { TemplatePaths.Resolve(level, "Gate"), TemplatePaths.Resolve(level, "Cannon"), null }, sw.SwitchTargets);
        Assert.Same(gate.DoorBlock, sw.Lines.Single().Point0);
        Assert.Same(sw.Transform, sw.Lines.Single().Point1);

        var cannon = Get<TestCannon>(level, "Cannon");
        // The level load has already brought in Bullet as a referenced template. Loading it again
        // by path must give that same object, which shows that references and direct loads share
        // one cache.
        var bullet = _res.Store.Load<GameObject>("04. MapObjects/Bullet");
        Assert.Same(bullet, cannon.BulletTemplate);
        Assert.Same(bullet!.GetComponent<TestBullet>(), cannon.BulletComponent);
        Assert.Same(bullet, bullet.GetComponent<TestBullet>()!.Spawn); // its own template, not a copy
        Assert.Equal(0.25f, cannon.MoveSpeed);
        Assert.Equal(new Vector3(-1, 1, 1), cannon.Transform.LocalScale);
        // PathOf goes the other way, from a loaded template to its resource path without
        // extension.
        Assert.Equal("04. MapObjects/Bullet", ResourceStore.PathOf(bullet));
    }

    [Fact]
    public void Nested_instance_is_a_copy_with_overrides_and_the_nested_template_stays_as_written()
    {
        var level = _res.Store.Load<GameObject>(LevelPath)!;
        var plank = TemplatePaths.Resolve(level, "Plank")!;
        // The source template is loaded beside the instance so that the end of the test can show
        // that the overrides never reached it.
        var block = _res.Store.Load<GameObject>("04. MapObjects/Blocks/Block_Wood_Long")!;

        Assert.Equal(("Block", 8), (plank.Tag, plank.Layer));
        Assert.Equal(new Vector3(1, 2, 0), plank.Transform.LocalPosition);
        var unit = plank.GetComponent<TestUnit>()!;
        Assert.Equal((3f, eTestMaterial.Wood), (unit.Mass, unit.Material));
        Assert.Equal((1f, 5f), (unit.Limits.Min, unit.Limits.Max)); // a record override keeps what it does not name
        Assert.Same(_res.Store.Load<Sprite>("01. Gui/Icons/Block_Wood_Long"), unit.Icon);
        var look = plank.GetComponent<SpriteRenderer>()!; // an engine component, registered without asking
        Assert.Same(unit.Icon, look.Sprite);
        Assert.Equal(Color.FromBytes(255, 204, 0), look.Color);

        // Overrides also reach a child of the instance: Edge gets its own material and rotation,
        // while its position is checked separately.
        var edge = TemplatePaths.Resolve(plank, "Edge")!;
        Assert.Equal(eTestMaterial.Glass, edge.GetComponent<TestUnit>()!.Material);
        Assert.Equal(45f, MathX.AngleZ(edge.Transform.LocalRotation), 3);
        Assert.Equal(new Vector3(1.2f, 0, 0), edge.Transform.LocalPosition);
        Assert.Same(edge, plank.GetComponent<TestSwitch>()!.SwitchTargets.Single()); // the copy's own edge

        var templateEdge = TemplatePaths.Resolve(block, "Edge")!;
        Assert.NotSame(templateEdge, edge);
        Assert.Equal(eTestMaterial.Wood, templateEdge.GetComponent<TestUnit>()!.Material);
        // The instance has Mass 3 and Limits.Max 5, the template still 1.5 and 2. Had the two
        // shared a component, the overrides would show up here and in every other use of the
        // block.
        Assert.Equal((1.5f, 2f), (block.GetComponent<TestUnit>()!.Mass, block.GetComponent<TestUnit>()!.Limits.Max));
        Assert.Equal(Quaternion.Identity, templateEdge.Transform.LocalRotation);
    }

    [Fact]
    public void Instantiate_brings_a_copy_to_life_with_references_remapped()
    {
        // The tests that make live objects open a host first and dispose of it at the end; loading
        // a template works without one, as the tests above do.
        using var host = new HeadlessHost();
        var level = _res.Store.Load<GameObject>(LevelPath)!;
        var copy = EngineObject.Instantiate(level);

        Assert.False(copy.IsDetached);
        // Awake must run on the copy and not on the template, so the counts are 0 and 1.
        Assert.Equal(0, level.GetComponent<LifeProbe>()!.Awoken);
        Assert.Equal(1, copy.GetComponent<LifeProbe>()!.Awoken);
        var gate = Get<TestGate>(copy, "Gate");
        // References within the tree must move to the copy's own objects. If they still pointed at
        // the template, a live switch would act on the detached gate.
        Assert.Same(TemplatePaths.Resolve(copy, "Gate/Door")!.Transform, gate.DoorBlock);
        Assert.Same(TemplatePaths.Resolve(copy, "Cannon"), Get<TestSwitch>(copy, "Switch").SwitchTargets[1]);
        Assert.Same(TemplatePaths.Resolve(copy, "UserPut")!.Transform, copy.GetComponent<TestLevel>()!.UserRoot);
        // Bullet lies outside the copied tree, so the copy keeps pointing at the one cached
        // template.
        Assert.Same(_res.Store.Load<GameObject>("04. MapObjects/Bullet"), Get<TestCannon>(copy, "Cannon").BulletTemplate);
        // Setting is a plain class, so copying only the reference would let a change in a live
        // level alter the template.
        Assert.NotSame(level.GetComponent<TestLevel>()!.Setting, copy.GetComponent<TestLevel>()!.Setting);
        Assert.Same(level, _res.Store.Load<GameObject>(LevelPath)); // cached template, untouched by the copy
    }

    /// <summary>
    /// An object path starts with the root's name, which here comes from the file name:
    /// Broken/Case.json gives Case. An unnamed instance takes the last part of its path, as in
    /// Case/Nope. The path is empty for bad JSON and unknown keys, and component and field are null
    /// where the fault lies outside them. The file can differ from the one parsed: a fault in a
    /// nested template is blamed on that template, and a cycle on the file that closes it, here
    /// Cycle/B.json.
    /// </summary>
    public static TheoryData<string, string, string, string?, string?, string> Malformed => new()
    {
        // json, file, object path, component, field, message fragment
        { "{ \"name\": \"X\",\n  \"children\": [ }", "Broken/Case.json", "", null, null, "bad JSON at line 2" },
        { """{ "nmae": "X" }""", "Broken/Case.json", "", null, null, "unknown key \"nmae\"" },
        { """{ "components": [ { "type": "NoSuchThing" } ] }""", "Broken/Case.json", "Case", "NoSuchThing", null, "unknown component type 'NoSuchThing'" },
        { """{ "components": [ { "type": "UnmarkedComponent" } ] }""", "Broken/Case.json", "Case", "UnmarkedComponent", null, "unknown component type" },
        { """{ "children": [ { "name": "Gate", "components": [ { "type": "TestGate", "fields": { "DoorBlok": null } } ] } ] }""",
            "Broken/Case.json", "Case/Gate", "TestGate", "DoorBlok", "TestGate has no field 'DoorBlok'" },
        { """{ "components": [ { "type": "TestUnit", "fields": { "Mass": "heavy" } } ] }""",
            "Broken/Case.json", "Case", "TestUnit", "Mass", "expected a number" },
        { """{ "components": [ { "type": "TestLevel", "fields": { "Stacks": [ { "Count": 2 }, { "Count": 1.5 } ] } } ] }""",
            "Broken/Case.json", "Case", "TestLevel", "Stacks[1].Count", "expected a whole number" },
        { """{ "components": [ { "type": "TestUnit", "fields": { "Material": "Stone" } } ] }""",
            "Broken/Case.json", "Case", "TestUnit", "Material", "unknown eTestMaterial value 'Stone'" },
        { """{ "components": [ { "type": "TestUnit", "fields": { "Material": 2 } } ] }""",
            "Broken/Case.json", "Case", "TestUnit", "Material", "by name" },
        { """{ "components": [ { "type": "TestGate", "fields": { "DoorBlock": { "ref": "Gate/Doorr" } } } ] }""",
            "Broken/Case.json", "Case", "TestGate", "DoorBlock", "unresolved reference 'Gate/Doorr'" },
        { """{ "components": [ { "type": "TestCannon", "fields": { "BulletComponent": { "ref": "", "component": "TestUnit" } } } ] }""",
            "Broken/Case.json", "Case", "TestCannon", "BulletComponent", "wrong component type: TestUnit is not a TestBullet" },
        { """{ "components": [ { "type": "TestCannon", "fields": { "BulletComponent": { "ref": "Gate" } } } ], "children": [ { "name": "Gate" } ] }""",
            "Broken/Case.json", "Case", "TestCannon", "BulletComponent", "'Gate' has no TestBullet" },
        { """{ "components": [ { "type": "TestCannon", "fields": { "BulletTemplate": { "template": "04. MapObjects/Nope" } } } ] }""",
            "Broken/Case.json", "Case", "TestCannon", "BulletTemplate", "missing template '04. MapObjects/Nope'" },
        { """{ "components": [ { "type": "TestUnit", "fields": { "Icon": "01. Gui/Icons/Nope" } } ] }""",
            "Broken/Case.json", "Case", "TestUnit", "Icon", "missing sprite '01. Gui/Icons/Nope'" },
        { """{ "components": [ { "type": "TestEverything", "fields": { "Lookup": {} } } ] }""",
            "Broken/Case.json", "Case", "TestEverything", "Lookup", "cannot be set from a template" },
        { """{ "children": [ { "instance": "04. MapObjects/Nope" } ] }""", "Broken/Case.json", "Case/Nope", null, null, "missing nested template '04. MapObjects/Nope'" },
        { """{ "children": [ { "instance": "../Outside" } ] }""", "Broken/Case.json", "Case/Outside", null, null, "invalid resource path" },
        { """{ "children": [ { "instance": "Broken/BadInner" } ] }""", "Broken/BadInner.json", "BadInner/Wheel", "TestUnit", "Material", "unknown eTestMaterial value 'Rubber'" },
        { """{ "children": [ { "instance": "Cycle/A" } ] }""", "Cycle/B.json", "B/A", null, null, "cycle of nested templates: Cycle/A.json -> Cycle/B.json -> Cycle/A.json" },
        { """{ "children": [ { "instance": "04. MapObjects/Bullet", "overrides": { "TestUnit": { "Mass": 2 } } } ] }""",
            "Broken/Case.json", "Case/Bullet", "TestUnit", null, "the instance has no TestUnit to override" },
    };

    // Numbers a level cannot mean: a NaN egg mass "cleared" a level with nothing placed.
    public static TheoryData<string, string, string, string?, string?, string> BadNumbers => new()
    {
        { """{ "components": [ { "type": "TestUnit", "fields": { "Mass": "NaN" } } ] }""", "Broken/Case.json", "Case", "TestUnit", "Mass", "\"NaN\" is not allowed" },
        { """{ "components": [ { "type": "TestUnit", "fields": { "Mass": "-Infinity" } } ] }""", "Broken/Case.json", "Case", "TestUnit", "Mass", "must be finite" },
        { """{ "components": [ { "type": "TestUnit", "fields": { "Mass": 1e39 } } ] }""", "Broken/Case.json", "Case", "TestUnit", "Mass", "1e39 is out of range for a float" },
        { """{ "components": [ { "type": "TestUnit", "fields": { "Limits": { "Max": -1e39 } } } ] }""", "Broken/Case.json", "Case", "TestUnit", "Limits.Max", "out of range for a float" },
        { """{ "transform": { "position": [0, 1e39] } }""", "Broken/Case.json", "Case", "Transform", "position", "item 1: 1e39 is out of range" },
        { """{ "transform": { "rotation": 1e40 } }""", "Broken/Case.json", "Case", "Transform", "rotation", "out of range for a float" },
        { """{ "transform": { "scale": 1e39 } }""", "Broken/Case.json", "Case", "Transform", "scale", "out of range for a float" },
        // the rules the engine's setters keep hold for the same fields in a template
        { """{ "components": [ { "type": "Rigidbody2D", "fields": { "mass": 0 } } ] }""", "Broken/Case.json", "Case", "Rigidbody2D", "mass", "must be more than 0" },
        { """{ "components": [ { "type": "Rigidbody2D", "fields": { "linearDamping": -1 } } ] }""", "Broken/Case.json", "Case", "Rigidbody2D", "linearDamping", "negative" },
        { """{ "components": [ { "type": "BoxCollider2D", "fields": { "size": [1, -2] } } ] }""", "Broken/Case.json", "Case", "BoxCollider2D", "size", "-2 is negative" },
        { """{ "components": [ { "type": "CircleCollider2D", "fields": { "radius": -0.5 } } ] }""", "Broken/Case.json", "Case", "CircleCollider2D", "radius", "negative" },
        { """{ "components": [ { "type": "BoxCollider2D", "fields": { "friction": -0.1 } } ] }""", "Broken/Case.json", "Case", "BoxCollider2D", "friction", "negative" },
        { """{ "components": [ { "type": "BoxCollider2D", "fields": { "bounciness": 1.5 } } ] }""", "Broken/Case.json", "Case", "BoxCollider2D", "bounciness", "from 0 to 1" },
    };

    /// <summary>
    /// Repeats some of the BadNumbers limits through the C# properties. The fragments for zero
    /// mass, negative radius and bounciness above 1 match the ones expected of templates, so a
    /// reworded message has to change in both tables.
    /// </summary>
    public static TheoryData<string, float, string> SetterRules => new()
    {
        { "mass", 0f, "must be more than 0" },
        { "mass", float.NaN, "not a finite number" },
        { "radius", -1f, "negative" },
        { "bounciness", 2f, "from 0 to 1" },
    };

    [Theory]
    [MemberData(nameof(SetterRules))]
    public void The_setters_refuse_what_a_template_is_refused(string member, float value, string fragment)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Egg");
        var body = go.AddComponent<Rigidbody2D>();
        var circle = go.AddComponent<CircleCollider2D>();
        // The assignment is wrapped in a delegate so that it runs inside Assert.Throws. Names
        // other than mass and radius fall through to Bounciness, so a row for another member needs
        // its own case.
        Action set = member switch
        {
            "mass" => () => body.Mass = value,
            "radius" => () => circle.Radius = value,
            _ => () => circle.Bounciness = value,
        };
        var e = Assert.Throws<ArgumentOutOfRangeException>(set);
        Assert.Contains(fragment, e.Message);
        // The message must name the object, so that one bad value can be found among many bodies.
        Assert.Contains("'Egg'", e.Message);
    }

    /// <summary>
    /// Runs both tables through one set of checks. In BadNumbers, 1e39 is a valid JSON number but
    /// lies past the largest float, about 3.4e38, so it has to be caught when it is narrowed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    [MemberData(nameof(BadNumbers))]
    public void Malformed_template_names_file_place_and_fault(string json, string file, string objectPath, string? component, string? field, string fragment)
    {
        // The second argument names the source for messages and for the root object; the JSON
        // itself comes from the row. Nested templates and sprites are still looked up in the
        // store.
        var e = Assert.Throws<TemplateException>(() => TemplateLoader.Parse(json, "Broken/Case.json", _res.Store));
        Assert.Equal(file, e.File);
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(component, e.Component);
        Assert.Equal(field, e.Field);
        Assert.Contains(fragment, e.Message);
        // File, place and field are checked as properties above; the message must also open with
        // the file, as that is what a reader of the log sees first.
        Assert.StartsWith(file + ": ", e.Message);
    }

    [Fact]
    public void A_failed_load_logs_once_keeps_nothing_and_a_fixed_file_loads_without_a_restart()
    {
        // UsesBadInner nests BadInner, so two templates fail from one fault. Only one error may be
        // logged, and it names the inner file.
        Assert.Null(_res.Store.Load<GameObject>("Broken/UsesBadInner"));
        var error = Assert.Single(_res.Errors);
        // Pins the whole format: file, object path, component and field in brackets, the fault,
        // then the known names.
        Assert.Equal("Broken/BadInner.json: BadInner/Wheel (TestUnit.Material): unknown eTestMaterial value 'Rubber' (known: None, Wood, Iron, Glass)", error);
        // Neither the outer nor the inner template may stay cached, or the load after the repair
        // would not read the new text.
        Assert.False(_res.Store.IsCached("Broken/UsesBadInner"));
        Assert.False(_res.Store.IsCached("Broken/BadInner"));

        // Only the inner file is rewritten, and nothing clears the store in between. The second
        // load then finds the wheel through the instance, at Cart/Wheel.
        _res.WriteText("Broken/BadInner.json", """{ "children": [ { "name": "Wheel", "components": [ { "type": "TestUnit", "fields": { "Material": "Iron" } } ] } ] }""");
        var fixedCart = _res.Store.Load<GameObject>("Broken/UsesBadInner");
        Assert.Equal(eTestMaterial.Iron, Get<TestUnit>(fixedCart!, "Cart/Wheel").Material);
    }

    [Fact]
    public void An_abstract_base_names_a_component_in_a_reference_but_cannot_be_added()
    {
        // TestSwitchTrigger is the name under which TestSwitch is registered. It derives from
        // TestMachine, so a reference to the root that asks for a TestMachine finds that switch.
        var go = TemplateLoader.Parse("""
            { "components": [
                { "type": "TestUnit" }, { "type": "TestSwitchTrigger" },
                { "type": "TestEverything", "fields": { "Anything": { "ref": "", "component": "TestMachine" } } } ] }
            """, "Abstract.json", _res.Store);
        Assert.Same(go.GetComponent<TestSwitch>(), go.GetComponent<TestEverything>()!.Anything);
        // The same name that works in a reference must fail when it is used to add a component,
        // because an abstract class cannot be built.
        var e = Assert.Throws<TemplateException>(() => TemplateLoader.Parse("""{ "components": [ { "type": "TestMachine" } ] }""", "Abstract.json", _res.Store));
        Assert.Contains("TestMachine is abstract", e.Message);
    }

    [Fact]
    public void Enum_flags_and_case_of_names_are_exact()
    {
        // A flags value is written as names parted by commas: Ground is 1 and Air is 4, so the
        // field becomes 5.
        var go = TemplateLoader.Parse("""{ "components": [ { "type": "TestEverything", "fields": { "Layers": "Ground, Air" } } ] }""", "Flags.json", _res.Store);
        Assert.Equal(eTestLayers.Ground | eTestLayers.Air, go.GetComponent<TestEverything>()!.Layers);
        // The enum has Wood, and a lower-case wood must not match it.
        var e = Assert.Throws<TemplateException>(() =>
            TemplateLoader.Parse("""{ "components": [ { "type": "TestUnit", "fields": { "Material": "wood" } } ] }""", "Case.json", _res.Store));
        Assert.Contains("unknown eTestMaterial value 'wood'", e.Message);
    }
}
