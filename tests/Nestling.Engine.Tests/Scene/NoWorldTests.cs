using System.Numerics;

namespace Nestling.Engine.Tests.Scene;

/// <summary>Every static shortcut over the current world fails the same way when there is none.</summary>
[Collection("engine")]
public sealed class NoWorldTests
{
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
            Assert.StartsWith(what + ":", e.Message);
            Assert.Contains("no current world", e.Message);
        }
        finally { World.Current = before; }
    }
}
