using System.Numerics;
using Nestling.Engine;

namespace Nestling.App;

/// <summary>What the app shows until the game's scenes exist: a little of everything the window draws.</summary>
public static class ShowcaseScene
{
    public const string KoreanLine = "게임 방법에 대해 설명해줄게";

    public static void Build(World world)
    {
        new GameObject("Showcase").AddComponent<ShowcaseDrawing>();
    }
}

/// <summary>Interim drawing of the showcase straight into the queue.</summary>
public sealed class ShowcaseDrawing : Component, IScreenDrawable
{
    public int SortOrder => 0;

    public void SubmitScreen(RenderQueue queue)
    {
        var s = World.ScreenSize;
        queue.World.Add(RenderQueue.Quad(null, new Rect(-2, -1, 4, 2), RenderQueue.FullUv, Color.Red));
        var rot = MathX.RotationZ(30);
        Vector2 R(Vector2 p) => Vector2.Transform(p, rot) + new Vector2(5, 2);
        queue.World.Add(RenderQueue.Quad(null, R(new(-1, -1)), R(new(1, -1)), R(new(1, 1)), R(new(-1, 1)), RenderQueue.FullUv, Color.Green));
        queue.Screen.Add(RenderQueue.Quad(null, new Rect(100, 100, 600, 200), RenderQueue.FullUv, new Color(0.1f, 0.1f, 0.3f, 0.8f)));
        queue.Screen.Add(RenderQueue.PushClip(new Rect(100, 100, 600, 200)));
        queue.Screen.Add(RenderQueue.Text(ShowcaseScene.KoreanLine, new Vector2(120, 280), 40, Color.White));
        queue.Screen.Add(RenderQueue.Text("Hello clipped text goes past the panel edge", new Vector2(120, 200), 40, Color.Yellow));
        queue.Screen.Add(RenderQueue.PopClip());
        queue.Screen.Add(RenderQueue.Quad(null, new Rect(s.X - 50, s.Y - 50, 50, 50), RenderQueue.FullUv, Color.Blue));
    }
}
