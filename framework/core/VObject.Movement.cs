using System.Numerics;
using Nestling.Engine;

namespace Vexa;

// Step-by-step moves and turns with arrival tests that end a move exactly on its target.
public partial class VObject
{
    /// <summary>
    /// True when the current position is within <paramref name="checkDist"/> of the destination, or
    /// when the next step would pass it (the way left turns by more than 90 degrees).
    /// </summary>
    public static bool IsArriveDestination(Vector3 cur_pos, Vector3 dest_pos, Vector3 nextPos, float checkDist = 0.1f)
    {
        var a = dest_pos - cur_pos;
        if (a.Length() < checkDist) return true;
        return PassesDestination(a, dest_pos - nextPos);
    }

    /// <summary>As <see cref="IsArriveDestination"/>, with the distance measured in the horizontal plane.</summary>
    public static bool IsArriveDestinationXZ(Vector3 cur_pos, Vector3 dest_pos, Vector3 nextPos, float checkDist = 0.1f)
    {
        var a = dest_pos - cur_pos;
        if (MathF.Sqrt(a.X * a.X + a.Z * a.Z) < checkDist) return true;
        // The step is taken in full 3D, so the overshoot is judged in 3D as well.
        return PassesDestination(a, dest_pos - nextPos);
    }

    private static bool PassesDestination(Vector3 a, Vector3 b)
    {
        double d = Math.Sqrt((double)a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15) return false;
        double angle = Math.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1.0, 1.0)) * (180.0 / Math.PI);
        return angle > 90.0;
    }

    /// <summary>One step of <paramref name="movement"/> towards a target in the parent's frame; true on arrival.</summary>
    public virtual bool MoveTowards(Vector3 target, float movement, bool lookAt = false, float checkDist = 0.1f)
        => Step(target, movement, lookAt, checkDist, IsArriveDestination);

    /// <summary>As <see cref="MoveTowards"/>, arriving when close in the horizontal plane.</summary>
    public virtual bool MoveTowardsXZ(Vector3 target, float movement, bool lookAt = false, float checkDist = 0.1f)
        => Step(target, movement, lookAt, checkDist, IsArriveDestinationXZ);

    private bool Step(Vector3 target, float movement, bool lookAt, float checkDist, Func<Vector3, Vector3, Vector3, float, bool> arrived)
    {
        var cur = LocalPosition;
        var dir = VUtil.Normalized(target - cur);
        var next = cur + dir * movement;
        if (arrived(cur, target, next, checkDist))
        {
            LocalPosition = target;
            return true;
        }
        if (lookAt) LocalRotation = MathX.LookRotation(dir, Vector3.UnitY);
        LocalPosition = next;
        return false;
    }

    /// <summary>Turns about the vertical towards a world point by the fraction <paramref name="t"/>.</summary>
    public void RotateTowards(Vector3 target, float t)
    {
        var d = target - Position;
        var flat = new Vector3(d.X, 0f, d.Z);
        if (flat.Length() < 0.1f) return;
        LocalRotation = Quaternion.Slerp(LocalRotation, MathX.LookRotation(flat, Vector3.UnitY), t);
    }

    public void LookAt(VObject target, bool interpolate = false, float rotationSpeed = 1f)
    {
        ArgumentNullException.ThrowIfNull(target);
        LookAt(target.Position, interpolate, rotationSpeed);
    }

    /// <summary>Faces a world point, at once or by a turn of frame time × speed; nothing when the point is here.</summary>
    public void LookAt(Vector3 position, bool interpolate = false, float rotationSpeed = 1f)
    {
        var dir = VUtil.Normalized(position - Position);
        if (dir.Length() <= 0.1f) return;
        if (interpolate) dir = MathX.SlerpDirection(Transform.Forward, dir, World.Clock.DeltaTime * rotationSpeed);
        Rotation = MathX.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>Sets the world rotation; the flag has no effect.</summary>
    public void LookRotation(Quaternion rotation, bool interpolate = false) => Rotation = rotation;

    /// <summary>Degrees in (−180, 180] from the local forward axis to a world direction, positive towards local +x.</summary>
    public float GetAngleFromForward(Vector3 worldDirection)
    {
        var local = Transform.InverseTransformDirection(worldDirection);
        return MathF.Atan2(local.X, local.Z) * 57.29578f;
    }
}
