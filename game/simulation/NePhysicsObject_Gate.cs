using System.Collections;
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// A gate: switched on, its door slides along its local x by <see cref="GateMovement"/> or, when
/// <see cref="GateRotation"/> is not 0, turns by that many degrees. The door eases towards its goal
/// and stands exactly there after 1 / <see cref="GateMovementSpeed"/> seconds; it never closes again.
/// </summary>
[TemplateComponent]
public class NePhysicsObject_Gate : NeStageUnit, ISwitchable, ISoundingUnit
{
    private static readonly string[] s_sounds = [NeBase.Sound_GateOpen];
    public IReadOnlyList<string> Sounds => s_sounds;

    public GameObject? LightIcon;
    public Transform? DoorBlock;
    public float GateMovement = -10f;
    /// <summary>Degrees; 0 slides the door, anything else turns it.</summary>
    public float GateRotation;
    public float GateMovementSpeed = 1f;

    private NeMachineLight _light;

    public bool IsOn => _light.IsOn(LightIcon);

    public void SwitchOn()
    {
        if (IsOn) return;
        _light.Set(LightIcon, true);
        PlayMachineSound(NeBase.Sound_GateOpen);
        StartCoroutine(OpenGate());
    }

    /// <summary>The light goes off; the door stays where it is.</summary>
    public void SwitchOff() => _light.Set(LightIcon, false);

    // Runs for the life of the gate; its first step comes in the frame of the switch.
    private IEnumerator OpenGate()
    {
        var door = DoorBlock;
        if (door is null || !IsAlive(door))
        {
            VLogger.WriteWarning("[NePhysicsObject_Gate] {0} has no door to open", Name);
            yield break;
        }
        float s = 0f;
        if (GateRotation == 0f)
        {
            float x = door.LocalPosition.X;
            float target = x + GateMovement;
            while (true)
            {
                s += GateMovementSpeed * Time.DeltaTime;
                x += (target - x) * Math.Clamp(s, 0f, 1f);
                var lp = door.LocalPosition;
                door.LocalPosition = new Vector3(x, lp.Y, lp.Z);
                yield return null;
            }
        }
        else
        {
            float a = door.LocalEulerAngles.Z;
            float target = a + GateRotation;
            while (true)
            {
                s += GateMovementSpeed * Time.DeltaTime;
                a += (target - a) * Math.Clamp(s, 0f, 1f);
                var e = door.LocalEulerAngles;
                door.LocalRotation = MathX.FromEulerDegrees(e.X, e.Y, a);
                yield return null;
            }
        }
    }
}
