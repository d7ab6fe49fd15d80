using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>A plain block. An egg of the right material breaks it on a hard contact.</summary>
[TemplateComponent]
public class NePhysicsObject_Block : NeStageUnit
{
}
