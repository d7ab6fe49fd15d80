using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>Spins its object about the vertical axis at <see cref="DegreesPerSecond"/>.</summary>
public sealed class Rotate : Component
{
    public const float DegreesPerSecond = 100;

    protected override void Update()
        => Transform.Rotation = Quaternion.Normalize(MathX.FromEulerDegrees(0, DegreesPerSecond * World.Clock.DeltaTime, 0) * Transform.Rotation);
}
