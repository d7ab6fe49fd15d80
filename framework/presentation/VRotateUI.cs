using System.Numerics;
using Nestling.Engine;

namespace Vexa;

/// <summary>Spins its object about its own forward (z) axis, for busy markers and similar images.</summary>
[TemplateComponent]
public class VRotateUI : Component
{
    /// <summary>Degrees per second of game time.</summary>
    public float Speed = 10;

    protected override void Update() => Transform.Rotate(new Vector3(0, 0, Speed * Time.DeltaTime));
}
