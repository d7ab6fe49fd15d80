using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// The egg that must reach the nest. A hard contact (relative speed above 1) breaks it on iron or stone
/// when it is glass, on iron when it is stone; an iron egg breaks glass and stone blocks, a stone egg
/// glass blocks. It remembers where it started, for an exchange of its material.
/// </summary>
[TemplateComponent]
public class NeMainBall : NeStageUnit, ISoundingUnit
{
    private static readonly string[] s_sounds = [NeBase.Sound_EggBounce, NeBase.Sound_EggCrack, NeBase.Sound_GlassBreak, NeBase.Sound_StoneBreak];
    public IReadOnlyList<string> Sounds => s_sounds;

    // a contact must be faster than this (world units per second) to break anything
    private const float BreakSpeed = 1f;

    // a contact slower than this makes no sound: rolling along a block is not a bounce
    private const float BounceSoundSpeed = 0.5f;

    /// <summary>The player chooses this egg's material.</summary>
    public bool ChangeMaterial;

    private Vector3 _originScale;
    private Quaternion _originRotation = Quaternion.Identity;
    private Vector3 _originPosition;

    public Vector3 OriginScale => _originScale;
    public Quaternion OriginRotation => _originRotation;
    public Vector3 OriginPositoin => _originPosition;

    /// <summary>How the egg left play (none while it is in play); the last egg's fate is the attempt's fail reason.</summary>
    public eFailReason LostReason { get; internal set; }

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
        bool breaks = NeUtil.IsBrokenMaterial(MaterialType, other.MaterialType) && speed > BreakSpeed;
        if (breaks) DestoryUnit();
        if (other is NeMainBall) return;
        if (other is NePhysicsObject_Block && NeUtil.IsBrokenMaterial(other.MaterialType, MaterialType) && speed > BreakSpeed)
        {
            NeSound.Play(other.MaterialType == ePhysicsMaterialType.Glass ? NeBase.Sound_GlassBreak : NeBase.Sound_StoneBreak);
            other.DestoryUnit();
        }
        else if (!breaks && speed > BounceSoundSpeed && NeNetDataCenter.IsGamePlaying)
            NeSound.Play(NeBase.Sound_EggBounce, Math.Clamp(speed / (4f * BreakSpeed), 0.3f, 1f));
    }

    /// <summary>The level takes the egg out of play, then the broken egg is left where it was.</summary>
    public override void DestoryUnit()
    {
        // burning sets its own reason first; anything else that destroys an egg breaks it
        if (LostReason == eFailReason.None)
        {
            LostReason = eFailReason.Broken;
            NeSound.Play(NeBase.Sound_EggCrack);
        }
        RemoveFromPlay();
        if (UnitSetting.DestoryObject is { } effect && IsAlive(effect))
            LeaveDestroyEffect(effect, Quaternion.Identity);
    }

    /// <summary>
    /// Takes the egg out of play through the level (which fails the level when no egg is left). Without a
    /// level the egg still goes.
    /// </summary>
    internal void RemoveFromPlay(eFailReason reason)
    {
        if (LostReason == eFailReason.None) LostReason = reason;
        RemoveFromPlay();
    }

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
        LostReason = eFailReason.None;
        GameObject.SetActive(true);
    }
}
