/*
 * Checks the animator as a state machine and as a player of sprite frames and property tracks.
 * Controller and Make supply a small machine which the script test drives step by step, while the
 * sprite and track tests build controllers of their own. Time advances through the host at 0.05 s
 * a frame, so expected values follow from frame counts. Triggers and bools set between steps move
 * the machine in the next step, whereas Play changes the state at once.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Rendering;

[Collection("engine")]
public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.05f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without a mode the parameter is tested as a trigger; the bool transitions pass If or IfNot
    /// instead.
    /// </summary>
    private static AnimatorCondition When(string p, AnimatorConditionMode m = AnimatorConditionMode.Trigger) => new() { Parameter = p, Mode = m };

    // Like the egg marker and a machine: Idle by default, Large/Small by trigger from anywhere, Run while a bool holds,
    // Pop plays once and falls back to Idle.
    private static AnimatorController Controller() => new()
    {
        Name = "marker",
        DefaultState = "Idle",
        Parameters = [new AnimatorParameter { Name = "Run", Type = AnimatorParameterType.Bool }],
        States =
        [
            new AnimatorState { Name = "Large", Length = 1 },
            new AnimatorState
            {
                Name = "Idle", Length = 1,
                Transitions = [new AnimatorTransition { To = "Running", Conditions = [When("Run", AnimatorConditionMode.If)] }],
            },
            new AnimatorState { Name = "Small", Length = 1 },
            new AnimatorState
            {
                Name = "Running", Length = 1,
                Transitions = [new AnimatorTransition { To = "Idle", Conditions = [When("Run", AnimatorConditionMode.IfNot)] }],
            },
            new AnimatorState
            {
                Name = "Pop", Length = 0.5f, Loop = false,
                Transitions = [new AnimatorTransition { To = "Idle", HasExitTime = true, ExitTime = 1 }],
            },
        ],
        AnyStateTransitions =
        [
            new AnimatorTransition { To = "Large", Conditions = [When("Large")] },
            new AnimatorTransition { To = "Small", Conditions = [When("Small")] },
        ],
    };

    /// <summary>
    /// The controller is assigned while the object is inactive, so the activation that follows
    /// already finds it and can enter Idle before any frame has run.
    /// </summary>
    private static Animator Make()
    {
        var go = new GameObject("marker");
        go.SetActive(false);
        var a = go.AddComponent<Animator>();
        a.Controller = Controller();
        go.SetActive(true);
        return a;
    }

    // Steps: "t:Name" set trigger, "r:Name" reset trigger, "b:Name=1|0" set bool, "p:State" play, "f:n" run n frames,
    // "s:n" run n frames at time scale 0, "=State" expect the current state.
    [Theory]
    [InlineData("=Idle f:1 =Idle t:Large =Idle f:1 =Large")]
    [InlineData("t:Small f:1 =Small t:Large t:Small f:1 =Large f:1 =Small")]      // one transition a frame, in list order
    [InlineData("t:Large r:Large f:3 =Idle")]
    [InlineData("t:Large f:1 =Large f:5 =Large")]                                 // a taken transition consumes its trigger
    [InlineData("b:Run=1 f:1 =Running f:10 =Running b:Run=0 f:1 =Idle")]
    [InlineData("p:Small b:Run=1 f:3 =Small")]                                    // bools act only where a transition tests them
    [InlineData("p:Pop =Pop f:9 =Pop f:2 =Idle")]                                 // exit time: 0.5 s at 0.05 s a frame
    [InlineData("t:Large s:4 =Idle f:1 =Large")]                                  // paused time holds the machine
    public void Triggers_bools_play_and_exit_times_move_the_state(string script)
    {
        // The script runs against one animator, so state and pending triggers carry over from step
        // to step. With Large and Small both set, the first frame takes Large, and the unused
        // Small trigger is still there for the second.
        var a = Make();
        foreach (var step in script.Split(' '))
        {
            // Skips the letter and the colon. The expectation step has no colon and slices from
            // index 1 itself; a step shorter than two characters would throw here.
            var arg = step[2..];
            switch (step[0])
            {
                case 't': a.SetTrigger(arg); break;
                case 'r': a.ResetTrigger(arg); break;
                // For "b:Run=1" the argument is "Run=1": the part before the equals sign is the
                // name, and the ending "=1" makes the value true. Another ending gives false.
                case 'b': a.SetBool(arg.Split('=')[0], arg.EndsWith("=1")); break;
                case 'p': a.Play(arg); break;
                // For Pop, 9 frames reach 0.45 s, short of its 0.5 s length, and 2 more reach 0.55
                // s, past the exit time of 1 full length.
                case 'f': _host.Step(int.Parse(arg)); break;
                case 's':
                    // Frames still run at scale 0 but game time stands still, so a trigger set
                    // before the pause has to wait. The scale goes back to 1 for the steps that
                    // follow.
                    _host.World.Clock.TimeScale = 0;
                    _host.Step(int.Parse(arg));
                    _host.World.Clock.TimeScale = 1;
                    break;
                case '=':
                    Assert.True(a.IsInState(step[1..]), $"after '{step}' of '{script}': in {a.CurrentStateName}");
                    break;
            }
        }
    }

    [Fact]
    public void Unknown_names_are_reported_once_and_change_nothing()
    {
        var warnings = new List<string>();
        void Sink(LogLevel level, string m) { if (level == LogLevel.Warning) warnings.Add(m); }
        // The event belongs to the EngineLog type and outlives the test, so the finally block has
        // to detach the sink even when an assertion fails.
        EngineLog.MessageLogged += Sink;
        try
        {
            var a = Make();
            a.Play("Small");
            a.Play("MouseIcon_Rotate");
            a.Play("MouseIcon_Rotate");
            a.SetTrigger("Lrage");
            a.SetBool("Runing", true);
            _host.Step();
            // The failed calls and the frame after them leave the state from the valid Play in
            // place.
            Assert.Equal("Small", a.CurrentStateName);
            // One warning for the state, though it was asked for twice, one for the trigger and
            // one for the bool.
            Assert.Equal(3, warnings.Count);
            Assert.Contains(warnings, w => w.Contains("'MouseIcon_Rotate'") && w.Contains("marker"));
        }
        finally { EngineLog.MessageLogged -= Sink; }
    }

    [Fact]
    public void Becoming_active_again_restarts_in_the_default_state_with_default_parameters()
    {
        var a = Make();
        a.SetBool("Run", true);
        _host.Step();
        Assert.True(a.IsInState("Running"));
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        // No frame runs between activation and these checks, so the reset has to happen during the
        // activation itself.
        Assert.True(a.IsInState("Idle"));
        Assert.False(a.GetBool("Run"));
    }

    [Theory]
    [InlineData(true, 0, 0)]
    [InlineData(true, 3, 1)]      // 0.15 s at 10 frames per second
    [InlineData(true, 7, 3)]
    [InlineData(true, 9, 0)]      // 0.45 s: four frames last 0.4 s, so it has wrapped
    [InlineData(false, 9, 3)]     // once through: it holds the last frame
    public void Sprite_sequence_shows_the_frame_for_the_time_played(bool loop, int frames, int expected)
    {
        // Four separate sprite objects let Assert.Same tell exactly which frame is shown.
        var sprites = Enumerable.Range(0, 4).Select(i => new Sprite(new Texture2D(1, 1, name: $"f{i}"))).ToArray();
        var go = new GameObject("icon");
        var sr = go.AddComponent<SpriteRenderer>();
        var a = go.AddComponent<Animator>();
        a.Controller = new AnimatorController
        {
            States =
            [
                new AnimatorState { Name = "Still" },
                new AnimatorState { Name = "MouseIcon_Rotate", Frames = sprites, FramesPerSecond = 10, Loop = loop },
            ],
        };
        // The sequence is the second state and the controller names no default, so it has to be
        // started by name.
        a.Play("MouseIcon_Rotate");
        Assert.Same(sprites[0], sr.Sprite);     // shown at once, not a frame later
        _host.Step(frames);
        Assert.Same(sprites[expected], sr.Sprite);
        // FrameAt has to agree with the renderer when given the time directly. After 7 frames,
        // 0.35 s at 10 frames per second is 3.5, which gives index 3.
        Assert.Equal(expected, Animator.FrameAt(a.Controller.States[1], frames * 0.05f));
        // The state sets no Length; its length comes from 4 sprites / 10 per second = 0.4 s.
        Assert.Equal(0.4f, a.CurrentStateLength, 4);
    }

    [Fact]
    public void Tracks_drive_scale_position_rotation_and_colour_of_the_object_and_its_children()
    {
        var go = new GameObject("marker");
        var child = new GameObject("Glow");
        child.Transform.SetParent(go.Transform, false);
        var glow = child.AddComponent<SpriteRenderer>();
        go.AddComponent<SpriteRenderer>();
        var a = go.AddComponent<Animator>();
        // The values are read as time and value pairs: 0, 0, 0.5, 1, 1, 0 becomes the keys (0, 0),
        // (0.5, 1) and (1, 0). An empty path targets the animator's own object, and "Glow" targets
        // the child of that name.
        AnimationTrack Track(AnimatedProperty p, string path, params float[] tv) => new()
        {
            Property = p, Path = path,
            Keys = Enumerable.Range(0, tv.Length / 2).Select(i => new AnimationKey { Time = tv[2 * i], Value = tv[2 * i + 1] }).ToArray(),
        };
        a.Controller = new AnimatorController
        {
            States =
            [
                new AnimatorState
                {
                    // Looping is off so that the end values hold; a loop would start the tracks
                    // again after 1 s.
                    Name = "Large", Loop = false,
                    Tracks =
                    [
                        Track(AnimatedProperty.ScaleX, "", 0, 1, 1, 2),
                        Track(AnimatedProperty.ScaleY, "", 0, 1, 1, 2),
                        Track(AnimatedProperty.PositionY, "", 0, 0, 0.5f, 1, 1, 0),
                        Track(AnimatedProperty.RotationZ, "Glow", 0, 0, 1, 90),
                        Track(AnimatedProperty.ColorA, "Glow", 0, 1, 1, 0),
                    ],
                },
            ],
        };
        // Play is not called and no default is named, so the controller's first state has to start
        // by itself. At 0.25 s the values lie linearly between keys: scale 1 + 0.25, height 0.25 /
        // 0.5 = 0.5, rotation 90 * 0.25 = 22.5 and alpha 1 - 0.25.
        _host.Step(5);   // 0.25 s
        Assert.Equal(1.25f, go.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, go.Transform.LocalPosition.Y, 3);
        Assert.Equal(22.5f, MathX.AngleZ(child.Transform.LocalRotation), 2);
        Assert.Equal(0.75f, glow.Color.A, 3);
        _host.Step(40);  // past the end: held at the last keys
        Assert.Equal(2f, go.Transform.LocalScale.Y, 3);
        Assert.Equal(0f, go.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, glow.Color.A, 3);
        // The time goes on counting after the last key: 45 frames are 2.25 s, so it passes 1
        // although the pose no longer changes.
        Assert.True(a.NormalizedTime > 1, $"normalised time {a.NormalizedTime}");
    }
}
