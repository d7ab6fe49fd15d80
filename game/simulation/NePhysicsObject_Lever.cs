using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>A lever: a unit moved only by the simulation.</summary>
[TemplateComponent]
public class NePhysicsObject_Lever : NeStageUnit
{
}
