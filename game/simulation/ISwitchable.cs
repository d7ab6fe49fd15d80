namespace Vexa.Nestling;

/// <summary>
/// A machine of the switching chain. Sources (switches, crystal balls, generators, wires) switch their
/// targets on; nothing in the game switches a target off.
/// </summary>
public interface ISwitchable
{
    void SwitchOn();
    void SwitchOff();
}
