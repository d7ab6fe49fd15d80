/*
 * Plays small physics scenes against a recording audio device and counts which clips were started
 * and which still sound. Build turns a row's description into objects in the scene, and the test
 * then steps time and compares the count with the row. One-shot effects are checked with Count,
 * loops with Sounding, which falls back to zero when they stop. Whether a machine is heard also
 * depends on the static NeNetDataCenter.GameState, which the tests set before the step that
 * matters.
 */
using System.Numerics;
using Nestling.Engine;
using static Vexa.Nestling.ePhysicsMaterialType;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>What the board sounds like: each event plays its effect once, through the sound manager.</summary>
[Collection("nestling")]
public sealed class NeSimulationSoundTests : IDisposable
{
    /// <summary>
    /// Without gravity, bodies are brought together by the velocities the cases give them, not by
    /// falling.
    /// </summary>
    private readonly SimulationScene _scene = new(gravity: false);
    /// <summary>
    /// Needs the world of _scene, and a field initialiser cannot read another instance field, so it
    /// is set in the constructor.
    /// </summary>
    private readonly RecordingAudioOutput _device;

    public NeSimulationSoundTests()
    {
        _device = new RecordingAudioOutput(_scene.Host.World);
        // The recorder is in place before the sound manager is added, so nothing the manager plays
        // can go past it.
        _scene.Host.World.Audio.Device = _device;
        new GameObject("Sound").AddComponent<VSoundManager>();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Each row holds the description Build switches on, the clip expected and the egg's fate. The
    /// fate is compared only when Build returns an egg, so in the machine and switch rows it has no
    /// effect.
    /// </summary>
    public static TheoryData<string, string, eFailReason> Events => new()
    {
        { "glass egg on iron", "EggCrack", eFailReason.Broken },
        { "plastic egg on wood", "EggBounce", eFailReason.None },
        { "iron egg on glass", "GlassBreak", eFailReason.None },
        { "iron egg on stone", "StoneBreak", eFailReason.None },
        { "egg into a pit", "PitFall", eFailReason.Fell },
        { "egg into fire", "Burn", eFailReason.Burned },
        { "egg into the nest", "NestClear", eFailReason.None },
        { "block into a switch", "SwitchClick", eFailReason.None },
        { "cannon firing", "CannonShot", eFailReason.None },
        { "bullet on a wall", "BulletHit", eFailReason.None },
        { "gate switched on", "GateOpen", eFailReason.None },
        { "generator switched on", "GeneratorOn", eFailReason.None },
        { "crystal ball switched on", "CrystalOn", eFailReason.None },
        { "coil switched on", "CoilZap", eFailReason.None },
        { "laser switched on", "LaserOn", eFailReason.None },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_plays_its_sound_once(string what, string clip, eFailReason eggFate)
    {
        var egg = Build(what);

        // The two cannon cases get three seconds. The count must still be 1 at the end, so a
        // second shot or hit within that time would fail them.
        _scene.StepSeconds(what.Contains("cannon") || what.Contains("bullet") ? 3f : 1f);

        Assert.Equal(1, _device.Count(clip));
        if (egg is not null) Assert.Equal(eggFate, egg.LostReason);
    }

    /// <summary>
    /// Sets a case up without stepping time and returns the egg whose fate is to be checked, or
    /// null where there is none. Cases that depend on play set the game state before they spawn
    /// anything.
    /// </summary>
    private static NeMainBall? Build(string what)
    {
        // Sends an egg down onto a block at the origin. At 3 units a second the 0.4 between their
        // centres takes at most about 0.13 seconds, well inside the second the test steps.
        NeMainBall Drop(ePhysicsMaterialType eggMaterial, ePhysicsMaterialType blockMaterial, float speed = 3f)
        {
            var egg = SimulationScene.Egg(eggMaterial, new Vector2(0f, 0.4f));
            SimulationScene.Block(blockMaterial, Vector2.Zero, new Vector2(1f, 0.2f));
            egg.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, -speed);
            return egg;
        }
        switch (what)
        {
            case "glass egg on iron": return Drop(Glass, Iron);
            case "plastic egg on wood": return Drop(Plastic, Wood);
            case "iron egg on glass": return Drop(Iron, Glass);
            case "iron egg on stone": return Drop(Iron, Stone);
            case "egg into a pit":
            {
                SimulationScene.Spawn("04. MapObjects/Triggers/Pit", Vector2.Zero);
                var egg = SimulationScene.Egg(Plastic, new Vector2(0f, 1f));
                // One unit at 4 a second: the egg is at the pit after about a quarter of a second.
                egg.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, -4f);
                return egg;
            }
            case "egg into the nest":
            {
                NeNetDataCenter.GameState = eGameState.Playing;
                SimulationScene.Spawn("04. MapObjects/Triggers/Nest", Vector2.Zero);
                var egg = SimulationScene.Egg(Plastic, new Vector2(0f, 1f));
                // Slower than into the pit, but half a second still brings the egg to the nest
                // within the time stepped.
                egg.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, -2f);
                return egg;
            }
            case "egg into fire":
            {
                NeNetDataCenter.GameState = eGameState.Playing; // fire burns only during play
                SimulationScene.Spawn("04. MapObjects/Triggers/Fire", Vector2.Zero);
                var egg = SimulationScene.Egg(Plastic, new Vector2(0f, 0.8f));
                // A kinematic body is not moved by forces, so the egg stays 0.8 above the fire's
                // origin and must burn there without falling in.
                egg.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
                return egg;
            }
            case "block into a switch":
            {
                SimulationScene.Spawn("04. MapObjects/Triggers/Switch", Vector2.Zero);
                // Made dynamic so that its velocity carries it into the switch and the contact is
                // simulated. At 4 units a second it covers the distance in about a quarter of a
                // second.
                var block = SimulationScene.Block(Wood, new Vector2(-1f, 0f), new Vector2(0.3f, 0.3f), RigidbodyType2D.Dynamic);
                block.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(4f, 0f);
                return null;
            }
            case "cannon firing":
                SimulationScene.Spawn<NePhysicsObject_Cannon>("04. MapObjects/Machines/Cannon", Vector2.Zero).SwitchOn();
                return null;
            case "bullet on a wall":
            {
                var cannon = SimulationScene.Spawn<NePhysicsObject_Cannon>("04. MapObjects/Machines/Cannon", Vector2.Zero);
                cannon.SwitchOn();
                // Measured along the cannon's own right, so the wall stands in the line of fire
                // however the prefab is turned. No frame runs between SwitchOn and the wall's
                // creation, so the first bullet cannot pass before it is there.
                var wall = cannon.Transform.Position + cannon.Transform.Right * 3f;
                SimulationScene.Block(Stone, new Vector2(wall.X, wall.Y), new Vector2(0.5f, 4f));
                return null;
            }
            case "gate switched on": SimulationScene.Spawn<NePhysicsObject_Gate>("04. MapObjects/Machines/Gate", Vector2.Zero).SwitchOn(); return null;
            case "generator switched on": SimulationScene.Spawn<NePhysicsObject_Generator>("04. MapObjects/Machines/Generator", Vector2.Zero).SwitchOn(); return null;
            case "crystal ball switched on": SimulationScene.Spawn<NePhysicsObject_CrystalBall>("04. MapObjects/Machines/CrystalBall", Vector2.Zero).SwitchOn(); return null;
            case "coil switched on": SimulationScene.Spawn<NePhysicsObject_Coil>("04. MapObjects/Machines/Coil", Vector2.Zero).SwitchOn(); return null;
            case "laser switched on": SimulationScene.Spawn<NePhysicsObject_Laser>("04. MapObjects/Machines/Laser", Vector2.Zero).SwitchOn(); return null;
        }
        // A row whose description matches no case fails here instead of passing with an empty
        // scene.
        throw new ArgumentException(what);
    }

    /// <summary>
    /// Prefab path and the loop it should make while the game is being played.
    /// </summary>
    public static TheoryData<string, string> Loops => new()
    {
        { "04. MapObjects/Machines/Fan", "FanLoop" },
        { "04. MapObjects/Machines/ConveyorBelt", "BeltLoop" },
        { "04. MapObjects/Machines/Laser", "LaserBuzz" },
        { "04. MapObjects/Machines/Magnet", "MagnetHum" },
        { "04. MapObjects/Triggers/Fire", "FireLoop" },
    };

    // Two machines of a kind run: one loop sounds, while they run, and stops with the attempt.
    [Theory]
    [MemberData(nameof(Loops))]
    public void A_running_machine_loops_its_sound_once_for_all_of_its_kind_and_stops_with_the_attempt(string path, string clip)
    {
        var scene = new GameObject("GameScene").AddComponent<NeScene_MainGame>();
        NeNetDataCenter.GameState = eGameState.UserEdit;
        // Two of the kind are placed apart. A prefab without an ISwitchable is simply spawned, as
        // the pattern does not match null.
        foreach (var x in new[] { -3f, 3f })
            if (SimulationScene.Spawn(path, new Vector2(x, 0f)).GetComponent<ISwitchable>() is { } machine) machine.SwitchOn();
        _scene.Step(3);
        // Count covers what was ever started, so this rules out even a loop that began and stopped
        // again during editing.
        Assert.Equal(0, _device.Count(clip));

        NeNetDataCenter.GameState = eGameState.Playing;
        _scene.Step(3);
        Assert.Equal(1, _device.Sounding(clip));
        // Single also fails if the second machine brought a voice of its own with the same clip.
        Assert.True(_device.Voices.Single(v => v.Clip == clip).Loop);

        // Going back to editing is what ends the attempt here; the machines themselves are left
        // switched on.
        NeNetDataCenter.GameState = eGameState.UserEdit;
        _scene.Step(2);
        Assert.Equal(0, _device.Sounding(clip));
        EngineObject.Destroy(scene.GameObject);
    }

    [Fact]
    public void A_machine_that_starts_switched_on_makes_no_sound_before_play()
    {
        var scene = new GameObject("GameScene").AddComponent<NeScene_MainGame>();
        NeNetDataCenter.GameState = eGameState.UserEdit;
        SimulationScene.Spawn<NePhysicsObject_Gate>("04. MapObjects/Machines/Gate", Vector2.Zero).SwitchOn();
        SimulationScene.Spawn<NePhysicsObject_Generator>("04. MapObjects/Machines/Generator", new Vector2(3f, 0f)).SwitchOn();
        _scene.Step(2);
        // The recorder counts from its creation, so a zero sum means neither machine has made its
        // sound so far.
        Assert.Equal(0, _device.Count("GateOpen") + _device.Count("GeneratorOn"));

        NeNetDataCenter.GameState = eGameState.Playing;
        SimulationScene.Spawn<NePhysicsObject_Gate>("04. MapObjects/Machines/Gate", new Vector2(-3f, 0f)).SwitchOn();
        // Read without a step, so the sound must start within SwitchOn itself. A total of 1 also
        // shows that the first gate, still switched on, did not make up for its silence when play
        // began.
        Assert.Equal(1, _device.Count("GateOpen"));
        EngineObject.Destroy(scene.GameObject);
    }

    // Many eggs strike the floor in the same step: one bounce is heard, and the next one a moment later.
    [Fact]
    public void A_pile_of_contacts_in_one_step_is_one_sound()
    {
        SimulationScene.Block(Wood, Vector2.Zero, new Vector2(12f, 0.2f));
        // Ten eggs at x from -5 to 4, one unit apart, with the same height and speed, so they
        // reach the floor together after at most about 0.13 seconds.
        for (int i = 0; i < 10; i++)
            SimulationScene.Egg(Plastic, new Vector2(-5f + i, 0.4f)).GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, -3f);

        _scene.StepSeconds(0.5f);

        Assert.Equal(1, _device.Count("EggBounce"));
    }
}
