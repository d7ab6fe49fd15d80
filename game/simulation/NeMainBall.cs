using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>The egg that must reach the nest. Remembers where it started, for an exchange of its material.</summary>
[TemplateComponent]
public class NeMainBall : NeStageUnit
{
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
        _originScale = Transform.LocalScale;
        _originRotation = Transform.Rotation;
        _originPosition = Transform.Position;
    }

    /// <summary>The level takes the egg out of play, then the broken egg is left where it was.</summary>
    public override void DestoryUnit()
    {
        NeStageGameLevel.Instance?.RemoveBall(this);
        if (UnitSetting.DestoryObject is { } effect)
        {
            var level = NeStageGameLevel.Instance;
            Instantiate(effect, Transform.Position, Quaternion.Identity, level is not null && IsAlive(level) ? level.Transform : null);
        }
    }
}
