using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// The egg that must reach the nest. A hard contact (relative speed above 1) breaks it on iron or stone
/// when it is glass, on iron when it is stone; an iron egg breaks glass and stone blocks, a stone egg
/// glass blocks. It remembers where it started, for an exchange of its material.
/// </summary>
[TemplateComponent]
public class NeMainBall : NeStageUnit
{
    // a contact must be faster than this (world units per second) to break anything
    private const float BreakSpeed = 1f;

    /// <summary>The player chooses this egg's material.</summary>
    public bool ChangeMaterial;

    private Vector3 _originScale;
    private Quaternion _originRotation = Quaternion.Identity;
    private Vector3 _originPosition;

    public Vector3 OriginScale => _originScale;
    public Quaternion OriginRotation => _originRotation;
    public Vector3 OriginPositoin => _originPosition;

    protected override void Awake()
    {
        base.Awake();
        _originScale = Transform.LocalScale;
        _originRotation = Transform.Rotation;
        _originPosition = Transform.Position;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var otherObject = collision.Rigidbody?.GameObject ?? collision.GameObject;
        var other = otherObject.GetComponent<NeStageUnit>();
        VLogger.Write("[NeMainBall] {0} struck {1} ({2}, {3})", Name, otherObject.Name,
            other?.ObjectType.ToString() ?? "no unit", other?.MaterialType.ToString() ?? "no material");
        if (other is null) return;

        float speed = collision.RelativeVelocity.Length();
        if (NeUtil.IsBrokenMaterial(MaterialType, other.MaterialType) && speed > BreakSpeed) DestoryUnit();
        if (other is NeMainBall) return;
        if (other is NePhysicsObject_Block && NeUtil.IsBrokenMaterial(other.MaterialType, MaterialType) && speed > BreakSpeed)
            other.DestoryUnit();
    }

    /// <summary>The level takes the egg out of play, then the broken egg is left where it was.</summary>
    public override void DestoryUnit()
    {
        RemoveFromPlay();
        if (UnitSetting.DestoryObject is { } effect && IsAlive(effect))
            Instantiate(effect, Transform.Position, Quaternion.Identity, OwnLevel?.Transform);
    }

    /// <summary>
    /// Takes the egg out of play through the level (which fails the level when no egg is left). Without a
    /// level the egg still goes.
    /// </summary>
    internal void RemoveFromPlay()
    {
        if (OwnLevel is { } level) level.RemoveBall(this);
        else GameObject.SetActive(false);
    }

    /// <summary>Puts the egg back where it started, at rest and out of the simulation, and shows it.</summary>
    public void Init()
    {
        var body = GetComponent<Rigidbody2D>();
        if (body is not null)
        {
            body.Velocity = Vector2.Zero;
            body.Simulated = false;
        }
        Transform.LocalScale = _originScale;
        Transform.Rotation = _originRotation;
        Transform.Position = _originPosition;
        GameObject.SetActive(true);
    }
}
