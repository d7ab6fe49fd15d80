/*
 * Numbers the movement kinds consecutively, with Max one past the last.
 */
namespace Vexa;

public enum eProjectileMovementType
{
    None = 0,
    Linear = 1,
    Ray = 2,
    Parabola = 3,
    TargetTracking = 4,
    Rotating = 5,
    Max = 6,
}
