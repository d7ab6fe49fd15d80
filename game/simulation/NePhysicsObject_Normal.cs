using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>A unit with no behaviour of its own beyond the stage unit's.</summary>
[TemplateComponent]
public class NePhysicsObject_Normal : NeStageUnit
{
}
