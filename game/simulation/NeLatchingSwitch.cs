using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// A machine that latches: lit once (by the chain, or by a laser beam for a crystal ball), it switches
/// its targets on; lit again, nothing more happens. Switching it off only puts its light out.
/// </summary>
public abstract class NeLatchingSwitch : NeStageUnit, ISwitchable, ISoundingUnit
{
    public IReadOnlyList<string> Sounds => SwitchOnSound is { } sound ? [sound] : [];

    public GameObject? LightIcon;
    public GameObject?[] SwitchTargets = [];

    private NeMachineLight _light;

    public bool IsOn => _light.IsOn(LightIcon);

    public void SwitchOn()
    {
        if (IsOn) return;
        _light.Set(LightIcon, true);
        if (SwitchOnSound is { } sound) PlayMachineSound(sound);
        NeSwitchChain.SwitchOnTargets(this, SwitchTargets);
    }

    public void SwitchOff() => _light.Set(LightIcon, false);

    /// <summary>What the machine sounds like as it comes on.</summary>
    protected virtual string? SwitchOnSound => null;
}
