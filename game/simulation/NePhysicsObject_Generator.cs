using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>A generator: lit once, it switches its targets on; lit again, nothing more happens.</summary>
[TemplateComponent]
public class NePhysicsObject_Generator : NeLatchingSwitch
{
    protected override string? SwitchOnSound => NeBase.Sound_GeneratorOn;
}
