/*
 * Checks that a tree written to JSON and parsed again is the same tree, and that the writer
 * refuses what the loader could not restore. RoundTrip is the core: it writes, parses, compares
 * with TreeAssert and writes once more. One test uses the fixture's level, another builds a tree
 * by hand with awkward values and references, and the last one plants a single fault per case.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Store;

[Collection("engine")]
public sealed class TemplateWriterTests : IDisposable
{
    private readonly ResourceFixture _res = new();

    public void Dispose() => _res.Dispose();

    /// <summary>
    /// TreeAssert allows small rounding differences in floats, so the second write compares the
    /// text exactly and catches drift that the tree comparison lets pass. The parsed tree is
    /// returned for further checks.
    /// </summary>
    private GameObject RoundTrip(GameObject original)
    {
        var json = TemplateWriter.Write(original);
        var back = TemplateLoader.Parse(json, "RoundTrip.json", _res.Store);
        TreeAssert.Same(original, back);
        Assert.Equal(json, TemplateWriter.Write(back)); // nothing drifts on a second pass
        return back;
    }

    [Fact]
    public void Loaded_level_reads_back_equal_with_template_paths_kept()
    {
        var level = _res.Store.Load<GameObject>("02. Level/Level01_02")!;
        var back = RoundTrip(level);

        var json = TemplateWriter.Write(level);
        // Objects and assets from outside the tree must be written as their resource paths, not
        // unfolded into the level's own JSON.
        Assert.Contains("\"template\": \"04. MapObjects/Bullet\"", json);
        Assert.Contains("\"sprite\": \"01. Gui/Icons/Block_Wood_Long\"", json);

        using var host = new HeadlessHost();
        // Instantiating the parsed tree shows that its references are real links that get
        // remapped, including the one inside the nested Plank.
        var copy = EngineObject.Instantiate(back);
        var gate = TemplatePaths.Resolve(copy, "Gate")!.GetComponent<TestGate>()!;
        Assert.Same(TemplatePaths.Resolve(copy, "Gate/Door")!.Transform, gate.DoorBlock);
        Assert.Same(TemplatePaths.Resolve(copy, "Plank/Edge"), TemplatePaths.Resolve(copy, "Plank")!.GetComponent<TestSwitch>()!.SwitchTargets[0]);
    }

    [Fact]
    public void Every_kind_of_field_reads_back_equal()
    {
        // The clip and the notes have to be loaded from the store, because the writer needs a
        // resource path for an asset.
        _res.WriteBytes("Sound/Etc/Pop.wav", Wav.File(Wav.C("fmt ", Wav.Fmt(1, 16, 8000)), Wav.C("data", Wav.Pcm16(3))));
        _res.WriteText("Data/Notes.csv", "a,b");

        var root = GameObject.CreateDetached("Generated");
        root.Tag = "Level";
        root.Layer = 3;
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = MathX.FromEulerDegrees(10, 20, 30);
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        var first = Child(root, "Block");
        first.Transform.LocalRotation = MathX.RotationZ(-135);
        var second = Child(root, "Block"); // same name: reached as "Block[1]"
        second.SetActive(false);
        var deep = Child(second, "Hinge");

        var plain = second.AddComponent<TestUnit>();
        var gate = second.AddComponent<TestGate>();
        gate.Enabled = false;
        var third = second.AddComponent<TestUnit>(); // the third TestUnit-like component: needs a type and an index
        plain.Icon = _res.Store.Load<Sprite>("01. Gui/Icons/Block_Wood_Long");
        gate.DoorBlock = deep.Transform;
        gate.LightIcon = root;
        gate.Material = eTestMaterial.Glass;

        var sw = first.AddComponent<TestSwitch>();
        // The null in the middle must keep its place, or deep would move from index 2 to 1.
        sw.SwitchTargets = [second, null!, deep];
        sw.Lines = [new NTestLine { Point0 = root.Transform, Point1 = deep.Transform }, new NTestLine()];

        var all = root.AddComponent<TestEverything>();
        all.Int = -7;
        // 1L << 40 does not fit an int, and neither does the UInt value of 4,000,000,000, so
        // reading either through an int would show.
        all.Long = 1L << 40;
        all.Byte = 200;
        all.UInt = 4_000_000_000;
        // A third has no finite decimal form, and TreeAssert compares doubles exactly, so it must
        // be written with enough digits to come back bit for bit.
        all.Double = 1.0 / 3;
        all.Float = float.PositiveInfinity;
        all.Bool = true;
        // The field starts as "default", so null survives only if the writer puts it in the JSON.
        all.Text = null;
        all.Layers = eTestLayers.Ground | eTestLayers.Water;
        all.V2 = new Vector2(0.1f, -0.2f);
        all.V3 = new Vector3(1, 2, 3);
        all.V4 = new Vector4(1, 2, 3, 4);
        all.Q = MathX.FromEulerDegrees(45, 0, 10);
        // These channels fall between byte steps (0.3 x 255 is 76.5), so a hex colour would lose
        // precision. The second component below has whole bytes and is expected as hex.
        all.Tint = new Color(0.3f, 0.5f, 0.7f, 0.9f);
        all.Area = new Rect(-1, -2, 3, 4);
        all.Range = new NTestRange { Min = -1, Max = 2.5f };
        all.Maybe = 5;
        all.Switch = gate;
        all.Anything = plain;
        all.Unit = third;
        all.Numbers = [1, 2, 3];
        all.Curve = [0.5f, float.NaN, -0f];
        all.Clip = _res.Store.Load<AudioClip>("Sound/Etc/Pop");
        all.Notes = _res.Store.Load<TextAsset>("Data/Notes");
        all.Picture = _res.Store.Load<Texture2D>("01. Gui/Icons/Block_Wood_Long");
        // Templates cannot hold a dictionary. The writer has to pass over this field, since the
        // loader refuses it.
        all.Lookup["skipped"] = 1;
        var hexTint = root.AddComponent<TestEverything>();
        hexTint.Tint = Color.FromBytes(255, 128, 0, 64);
        hexTint.Anything = deep;

        var back = RoundTrip(root);
        // GetComponents counts derived types: TestUnit, TestGate, TestUnit on this object, so the
        // third one is at index 2.
        Assert.Same(TemplatePaths.Resolve(back, "Block[1]")!.GetComponents<TestUnit>()[2], back.GetComponent<TestEverything>()!.Unit);
        // 255, 128, 0 and 64 are FF, 80, 00 and 40 in hex, with alpha last.
        Assert.Contains("\"#FF800040\"", TemplateWriter.Write(root));
    }

    /// <summary>
    /// With worldPositionStays false the child keeps its local placement when it gets a parent.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = GameObject.CreateDetached(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    [Theory]
    [InlineData("unregistered component", "is not a registered template component")]
    [InlineData("reference out of the tree", "is outside the tree and is not a loaded template")]
    [InlineData("sprite made in code", "was not loaded from the resource store")]
    [InlineData("unnamed enum value", "42 is not a named eTestMaterial value")]
    public void What_cannot_be_read_back_is_refused(string fault, string fragment)
    {
        // A TestGate serves all the cases: it has LightIcon itself and inherits Icon and Material
        // from TestUnit.
        var root = GameObject.CreateDetached("Root");
        var unit = root.AddComponent<TestGate>();
        switch (fault)
        {
            case "unregistered component": root.AddComponent<UnmarkedComponent>(); break;
            case "reference out of the tree": unit.LightIcon = GameObject.CreateDetached("Elsewhere"); break;
            case "sprite made in code": unit.Icon = new Sprite(new Texture2D(1, 1)); break;
            // C# lets any number be cast to an enum, so 42 is a value without a name to write.
            case "unnamed enum value": unit.Material = (eTestMaterial)42; break;
        }
        var e = Assert.Throws<InvalidOperationException>(() => TemplateWriter.Write(root));
        Assert.Contains(fragment, e.Message);
        // The message opens with the object's path, here just the root's name.
        Assert.StartsWith("Root", e.Message);
    }
}
