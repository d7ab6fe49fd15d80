/*
 * Supplies the components, records and enums that template JSON in the tests refers to by name.
 * Type names, field names and default values are part of what the tests expect, so a rename or a
 * new default here breaks JSON strings, content files or assertions elsewhere. The class hierarchy
 * matters too: references ask for base classes and interfaces and must find the derived
 * components.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Store;

// Component types the template tests build from. Registered with the test assembly.

public enum eTestMaterial { None, Wood, Iron, Glass }

[Flags]
public enum eTestLayers { None = 0, Ground = 1, Water = 2, Air = 4 }

public interface ITestSwitchable { void SwitchOn(); }

/// <summary>
/// A file may name only some fields, and the rest keep these defaults: the level test reads 60 for
/// GameTime but expects CameraSize to stay 5.4.
/// </summary>
public sealed class NTestSetting
{
    public float GameTime = 90;
    public float CameraSize = 5.4f;
}

public sealed class NTestStack
{
    public eTestMaterial Material;
    public int Count = 1;
}

public sealed class NTestLine
{
    public Transform? Point0;
    public Transform? Point1;
}

/// <summary>
/// A struct, unlike the other records, so a change to Max alone must be made on a copy and stored
/// back whole, with Min kept.
/// </summary>
public struct NTestRange
{
    public float Min;
    public float Max;
}

[TemplateComponent]
public sealed class TestLevel : Component
{
    public NTestStack[] Stacks = [];
    public NTestSetting Setting = new();
    public eTestMaterial[] EggMaterials = [];
    public Transform? UserRoot;
}

[TemplateComponent]
public class TestUnit : Component
{
    public eTestMaterial Material;
    public float Mass = 1;
    public Sprite? Icon;
    public NTestRange Limits;
}

/// <summary>
/// The interface lets a TestGate fill the interface-typed field TestEverything.Switch.
/// </summary>
[TemplateComponent]
public sealed class TestGate : TestUnit, ITestSwitchable
{
    public GameObject? LightIcon;
    public Transform? DoorBlock;
    public float GateMovement = -10;
    public void SwitchOn() { }
}

/// <summary>A base that templates can name in references and overrides but cannot add.</summary>
[TemplateComponent]
public abstract class TestMachine : Component;

/// <summary>
/// JSON must use the name given here; the class name TestSwitch is only for C# code.
/// </summary>
[TemplateComponent("TestSwitchTrigger")]
public sealed class TestSwitch : TestMachine
{
    public GameObject[] SwitchTargets = [];
    public List<NTestLine> Lines = new();
}

[TemplateComponent]
public sealed class TestCannon : TestUnit
{
    public GameObject? BulletTemplate;
    public TestBullet? BulletComponent;
    /// <summary>
    /// A private field that templates set through its attribute. The loader test reads 0.25 through
    /// MoveSpeed, which differs from the default, so a skipped field would show.
    /// </summary>
    [SerializeField] private float _moveSpeed = 0.1f;
    public float MoveSpeed => _moveSpeed;
}

[TemplateComponent]
public sealed class TestBullet : Component
{
    public GameObject? Spawn;
    public float Speed = 1;
}

/// <summary>Counts its callbacks, to tell templates (none) from live copies.</summary>
[TemplateComponent]
public sealed class LifeProbe : Component
{
    [NonSerialized] public int Awoken;
    /// <summary>
    /// Field initialisers run during construction, so this holds the id of the thread that built
    /// the component.
    /// </summary>
    public readonly int BuiltOnThread = Environment.CurrentManagedThreadId;
    protected internal override void Awake() => Awoken++;
}

/// <summary>One field of every kind a template can hold.</summary>
[TemplateComponent]
public sealed class TestEverything : Component
{
    public int Int;
    public long Long;
    public byte Byte;
    public uint UInt;
    public double Double;
    public float Float;
    public bool Bool;
    /// <summary>
    /// A default other than null lets a test tell a written null from a field left out.
    /// </summary>
    public string? Text = "default";
    public eTestLayers Layers;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    /// <summary>
    /// The struct's own default is all zeros, which is no rotation, so identity is set here.
    /// </summary>
    public Quaternion Q = Quaternion.Identity;
    public Color Tint = Color.White;
    public Rect Area;
    public NTestRange Range;
    public int? Maybe;
    public ITestSwitchable? Switch;
    public EngineObject? Anything;
    public TestUnit? Unit;
    public List<int> Numbers = new();
    public float[] Curve = [];
    public AudioClip? Clip;
    public TextAsset? Notes;
    public Texture2D? Picture;
    /// <summary>
    /// The one kind here that templates refuse: setting it is an error, and comparisons leave it
    /// out.
    /// </summary>
    public Dictionary<string, int> Lookup = new();
}

/// <summary>Has no template attribute, so templates must not be able to make it.</summary>
public sealed class UnmarkedComponent : Component
{
    public int X;
}
