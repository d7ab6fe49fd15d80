using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>A magnet: a unit with two poles, which do the pulling and pushing.</summary>
[TemplateComponent]
public class NePhysicsObject_Magnet : NeStageUnit
{
    public NeMagnetPole? MagnetPoleS;
    public NeMagnetPole? MagnetPoleN;

    // a magnet pulls whenever the egg is under way
    protected override void Update()
    {
        base.Update();
        RunLoopSound(NeBase.Sound_MagnetHum, true);
    }
}
