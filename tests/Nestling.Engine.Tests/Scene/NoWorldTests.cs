/*
 * Pins how static entry points depend on World.Current. The theory clears the current world, runs
 * one delegate per row and checks the exception it gets; the fact builds two worlds and switches
 * between them to show that settings follow the current one. World.Current is shared static state,
 * so both tests reset it in a finally block, even when an assertion fails.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Scene;

/// <summary>Every static shortcut over the current world fails the same way when there is none.</summary>
[Collection("engine")]
public sealed class NoWorldTests
{
    /// <summary>
    /// The string is the label the error must begin with, which is not always the member called:
    /// Gravity and Raycast both report "Physics2D", Tweens.To reports "Tweens", and Resources.Load
    /// reports "Resources.Store".
    /// </summary>
    public static TheoryData<string, Action> Shortcuts => new()
    {
        { "Time.TimeScale", () => Time.TimeScale = 0f },
        { "Time.DeltaTime", () => _ = Time.DeltaTime },
        { "Time.FrameCount", () => _ = Time.FrameCount },
        { "Input.GetMouseButtonDown", () => Input.GetMouseButtonDown(0) },
        { "Input.MousePosition", () => _ = Input.MousePosition },
        { "new GameObject", () => _ = new GameObject("orphan") },
        { "GameObject.Find", () => GameObject.Find("x") },
        { "GameObject.FindObjectsOfType", () => GameObject.FindObjectsOfType<Camera>() },
        { "Physics2D", () => _ = Nestling.Engine.Physics2D.Gravity },
        { "Physics2D", () => Nestling.Engine.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX) },
        { "Tweens", () => Tweens.To(() => 0f, _ => { }, 1f, 1f) },
        { "Tweens.KillAll", () => Tweens.KillAll() },
        { "Camera.Main", () => _ = Camera.Main },
        { "EventSystem.Current", () => _ = EventSystem.Current },
        { "Canvas.ForceUpdateCanvases", Canvas.ForceUpdateCanvases },
        { "Resources.Store", () => Resources.Load<GameObject>("x") },
        { "AudioOutput.Current", () => AudioOutput.Current = NullAudioOutput.Instance },
        { "AudioListener.Volume", () => AudioListener.Volume = 0.5f },
        { "AudioListener.Pause", () => _ = AudioListener.Pause },
        { "TextMetrics.Current", () => _ = TextMetrics.Current },
    };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void With_no_current_world_a_shortcut_is_a_clear_error_naming_what_was_asked(string what, Action ask)
    {
        var before = World.Current;
        World.Current = null;
        try
        {
            var e = Assert.Throws<InvalidOperationException>(ask);
            // The colon makes the label match in full: a message starting with "Tweens.KillAll:"
            // would not pass for "Tweens".
            Assert.StartsWith(what + ":", e.Message);
            Assert.Contains("no current world", e.Message);
        }
        finally { World.Current = before; }
    }

    /// <summary>
    /// Gives widths that are easy to tell from the default measurer's: at width 7, "ab" measures 2
    /// * 7 = 14 whatever the font size.
    /// </summary>
    private sealed class Measurer(float width) : ITextMeasurer
    {
        public Vector2 Measure(string text, float size) => new(text.Length * width, size);
        public float LineHeight(float size) => size;
    }

    [Fact]
    public void Run_wide_services_belong_to_their_world()
    {
        // Constructing a world makes it current, so the settings below go to this one until the
        // second is constructed.
        var a = new World();
        var storeA = new ResourceStore(Path.GetTempPath());
        Resources.Store = storeA;
        AudioListener.Volume = 0.25f;
        AudioListener.Pause = true;
        TextMetrics.Current = new Measurer(7);
        var b = new World(); // current now
        try
        {
            // The second world starts from its own defaults and takes over nothing set under the
            // first.
            Assert.NotSame(storeA, Resources.Store);
            Assert.Equal(1f, AudioListener.Volume);
            Assert.False(AudioListener.Pause);
            Assert.IsType<TextMetrics.EstimateMeasurer>(TextMetrics.Current);

            // Making the first world current again is enough to bring its values back, so they
            // were kept with it and not overwritten by the second.
            World.Current = a;
            Assert.Same(storeA, Resources.Store);
            Assert.Equal((0.25f, true), (AudioListener.Volume, AudioListener.Pause));
            Assert.Equal(14f, TextMetrics.Current.Measure("ab", 10).X);
        }
        finally
        {
            World.Current = null;
        }
    }
}
