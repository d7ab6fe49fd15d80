using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>A generator: lit once, it switches its targets on; lit again, nothing more happens.</summary>
[TemplateComponent]
public class NePhysicsObject_Generator : NeStageUnit, ISwitchable
{
    public GameObject? LightIcon;
    public GameObject?[] SwitchTargets = [];

    private NeMachineLight _light;

    public bool IsOn => _light.IsOn(LightIcon);

    public void SwitchOn()
    {
        if (IsOn) return;
        _light.Set(LightIcon, true);
        NeSwitchChain.SwitchOnTargets(this, SwitchTargets);
    }

    public void SwitchOff() => _light.Set(LightIcon, false);
}
