using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>A magnet: a unit with two poles, which do the pulling and pushing.</summary>
[TemplateComponent]
public class NePhysicsObject_Magnet : NeStageUnit
{
    public NeMagnetPole? MagnetPoleS;
    public NeMagnetPole? MagnetPoleN;
}
