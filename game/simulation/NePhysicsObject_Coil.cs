/*
 * Keeps a coil's on state solely in its light, which the switch methods set and IsOn reads back.
 */
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>A coil: on means its light is on.</summary>
[TemplateComponent]
public class NePhysicsObject_Coil : NeStageUnit, ISwitchable, ISoundingUnit
{
    private static readonly string[] s_sounds = [NeBase.Sound_CoilZap];
    public IReadOnlyList<string> Sounds => s_sounds;

    public GameObject? LightIcon;

    private NeMachineLight _light;

    public bool IsOn => _light.IsOn(LightIcon);

    public void SwitchOn()
    {
        // A coil already on stops here, so repeated switching does not replay the zap; after
        // SwitchOff it can sound again.
        if (IsOn) return;
        _light.Set(LightIcon, true);
        PlayMachineSound(NeBase.Sound_CoilZap);
    }

    public void SwitchOff() => _light.Set(LightIcon, false);
}
