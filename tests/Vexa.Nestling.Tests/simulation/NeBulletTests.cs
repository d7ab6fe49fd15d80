using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

[Collection("nestling")]
public sealed class NeBulletTests : IDisposable
{
    private readonly SimulationScene _scene = new(gravity: false);

    public void Dispose() => _scene.Dispose();

    // The cannon at the origin fires to the right; a switch lies in the path, then a wall, then a second
    // switch just behind the wall.
    [Fact]
    public void A_shot_throws_the_switch_it_passes_and_ends_at_the_first_solid()
    {
        var cannon = SimulationScene.Spawn<NePhysicsObject_Cannon>("04. MapObjects/Machines/Cannon", Vector2.Zero);
        var first = SimulationScene.Spawn<NeStageTrigger_Switch>("04. MapObjects/Triggers/Switch", new Vector2(2f, 0f));
        var probe = SimulationScene.Probe();
        first.SwitchTargets = [probe.GameObject];
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(3.5f, 0f, 0f);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 2f);
        var behind = SimulationScene.Spawn<NeStageTrigger_Switch>("04. MapObjects/Triggers/Switch", new Vector2(4.1f, 0f));
        cannon.SwitchOn();

        NeBullet? bullet = null;
        Assert.True(_scene.Host.StepUntil(() => (bullet = GameObject.FindObjectOfType<NeBullet>()) is not null, 180), "no shot within 3 s");
        Assert.True(_scene.Host.StepUntil(() => bullet!.IsEnded, 120), "the shot never ended");

        Assert.Equal(1, probe.SwitchedOn);
        Assert.True(first.SwitchOnIcon!.ActiveSelf && !first.SwitchOffIcon!.ActiveSelf);
        Assert.False(first.GetComponent<Collider2D>()!.Enabled);
        float wallFace = 3.4f;
        Assert.InRange(bullet!.Transform.Position.X, wallFace - 0.3f, wallFace + 0.1f);
        // the ball is no longer drawn once it has struck: it does not seem to fly on through the wall
        Assert.All(bullet.GetComponentsInChildren<SpriteRenderer>(includeInactive: true), sr => Assert.False(sr.Enabled));

        // it drifts on while its particles fade, then goes, without touching the switch behind the wall
        Assert.True(_scene.Host.StepUntil(() => bullet.IsDestroyed, 60), "the ended shot stayed");
        Assert.True(behind.SwitchOffIcon!.ActiveSelf && !behind.SwitchOnIcon!.ActiveSelf);
    }

    [Fact]
    public void A_cannon_that_is_off_fires_nothing_and_a_shot_in_open_air_lasts_3_seconds()
    {
        var cannon = SimulationScene.Spawn<NePhysicsObject_Cannon>("04. MapObjects/Machines/Cannon", Vector2.Zero);
        _scene.StepSeconds(2.5f);
        Assert.Null(GameObject.FindObjectOfType<NeBullet>());

        cannon.SwitchOn();
        NeBullet? bullet = null;
        Assert.True(_scene.Host.StepUntil(() => (bullet = GameObject.FindObjectOfType<NeBullet>()) is not null, 120));
        double fired = Time.GameTime;
        // The limit of 400 steps leaves room beyond the 3 seconds expected, so the range check
        // below is what judges the lifetime.
        Assert.True(_scene.Host.StepUntil(() => bullet!.IsDestroyed, 400));
        Assert.InRange(Time.GameTime - fired, 2.9, 3.1);
        Assert.False(bullet!.IsEnded);
    }
}
