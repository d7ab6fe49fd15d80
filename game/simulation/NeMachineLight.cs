using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// A machine's light: the scene object that shows the machine is on. For most machines being on is
/// the light being active; a machine whose template has no light keeps the state in a flag instead.
/// </summary>
internal struct NeMachineLight
{
    private bool _on;

    public readonly bool IsOn(GameObject? light) => EngineObject.IsAlive(light) ? light!.ActiveSelf : _on;

    public void Set(GameObject? light, bool on)
    {
        _on = on;
        if (EngineObject.IsAlive(light)) light!.SetActive(on);
    }
}
