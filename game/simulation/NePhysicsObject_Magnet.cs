using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>A magnet: a unit with two poles, which do the pulling and pushing.</summary>
[TemplateComponent]
public class NePhysicsObject_Magnet : NeStageUnit, ISoundingUnit
{
    private static readonly string[] s_sounds = [NeBase.Sound_MagnetHum];
    public IReadOnlyList<string> Sounds => s_sounds;

    public NeMagnetPole? MagnetPoleS;
    public NeMagnetPole? MagnetPoleN;

    // a magnet pulls whenever the egg is under way
    protected override void Update()
    {
        base.Update();
        RunLoopSound(NeBase.Sound_MagnetHum, true);
    }
}
