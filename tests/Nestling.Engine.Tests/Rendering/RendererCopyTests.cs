/*
 * Puts a sprite renderer, a line, a particle system and an animator on one object, gives them
 * telling values, clones the object with EngineObject.Instantiate and checks the clone component
 * by component. Equal values show that settings were carried over; differing references, or an
 * edit that stays on one side, show that the clone owns its records. The particle count and the
 * animator's state show that run-time state stayed behind. Frames run only when the test steps the
 * host.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Rendering;

/// <summary>Copies of an object (and so template instances) carry every editor setting and none of the run-time state.</summary>
[Collection("engine")]
public sealed class RendererCopyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Instantiate_copies_settings_and_gives_the_copy_its_own_records()
    {
        var sprite = new Sprite(new Texture2D(4, 4));
        var go = new GameObject("machine");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingLayerName = "Foreground";
        sr.SortingOrder = 7;
        sr.DrawMode = SpriteDrawMode.Sliced;
        sr.Size = new Vector2(3, 1);
        sr.FlipX = true;
        sr.Color = Color.Red;
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitX]);
        line.EndWidth = 0.3f;
        var ps = go.AddComponent<ParticleSystem>();
        // With no steady emission, the five particles from Emit are the only ones the original can
        // hold.
        ps.EmissionRate = 0;
        ps.Collision.Enabled = true;
        ps.Collision.LifetimeLoss = 1;
        ps.Shape.Radius = 2;
        ps.StopAction = ParticleStopAction.Destroy;
        ps.Emit(5);
        var anim = go.AddComponent<Animator>();
        anim.Controller = new AnimatorController
        {
            States = [new AnimatorState { Name = "Off" }, new AnimatorState { Name = "On" }],
            AnyStateTransitions = [new AnimatorTransition { To = "On", Conditions = [new AnimatorCondition { Parameter = "Running", Mode = AnimatorConditionMode.If }] }],
        };
        anim.SetBool("Running", true);
        // This frame takes the original out of its first state; otherwise "Off" on the copy could
        // not tell a fresh start from a copied state.
        _host.Step();
        Assert.True(anim.IsInState("On"));

        var copy = EngineObject.Instantiate(go);
        var csr = copy.GetComponent<SpriteRenderer>()!;
        Assert.Same(sprite, csr.Sprite);
        Assert.Equal(("Foreground", 7, SpriteDrawMode.Sliced, new Vector2(3, 1), true, Color.Red),
            (csr.SortingLayerName, csr.SortingOrder, csr.DrawMode, csr.Size, csr.FlipX, csr.Color));

        var cline = copy.GetComponent<LineRenderer>()!;
        Assert.Equal(Vector3.UnitX, cline.GetPosition(1));
        // Writes to the copy and reads the original back: a shared point array would turn the
        // original's point into UnitY as well.
        cline.SetPosition(1, Vector3.UnitY);
        Assert.Equal(Vector3.UnitX, line.GetPosition(1));
        Assert.Equal(0.3f, cline.EndWidth);

        var cps = copy.GetComponent<ParticleSystem>()!;
        Assert.NotSame(ps.Collision, cps.Collision);
        Assert.Equal((true, 1f, 2f, ParticleStopAction.Destroy), (cps.Collision.Enabled, cps.Collision.LifetimeLoss, cps.Shape.Radius, cps.StopAction));
        Assert.Equal(0, cps.ParticleCount);       // live particles are not settings

        var canim = copy.GetComponent<Animator>()!;
        Assert.NotSame(anim.Controller, canim.Controller);
        Assert.True(canim.IsInState("Off"));      // parameters and state start afresh
        // Runs the copied controller to show that its states, transition and condition still work
        // together, not just that it is another object.
        canim.SetBool("Running", true);
        _host.Step();
        Assert.True(canim.IsInState("On"));
    }
}
