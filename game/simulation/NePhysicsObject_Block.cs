using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>A plain block: a unit with nothing of its own beyond the unit rules. Eggs break some of them.</summary>
[TemplateComponent]
public class NePhysicsObject_Block : NeStageUnit
{
}
