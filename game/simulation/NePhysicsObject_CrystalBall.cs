using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>A crystal ball: lit once (by the chain or by a laser beam), it switches its targets on; lit again, nothing more happens.</summary>
[TemplateComponent]
public class NePhysicsObject_CrystalBall : NeLatchingSwitch
{
    protected override string? SwitchOnSound => NeBase.Sound_CrystalOn;
}
