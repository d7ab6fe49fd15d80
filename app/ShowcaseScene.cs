using System.Numerics;
using Nestling.Engine;

namespace Nestling.App;

/// <summary>
/// What the app shows until the game's scenes exist: the world part (sprites on three sorting layers, a
/// laser-like line, particles) comes from the template <see cref="TemplatePath"/>; a panel with a Korean
/// label is drawn over it. Object names are what tests look for.
/// </summary>
public static class ShowcaseScene
{
    public const string TemplatePath = "00. Showcase/Showcase";
    public const string KoreanLine = "게임 방법에 대해 설명해줄게";

    public static void Build(World world)
    {
        var template = Resources.Load<GameObject>(TemplatePath);
        // a missing or broken template has been reported by the store; the panel still shows
        var root = template is null ? new GameObject("Showcase") : EngineObject.Instantiate(template);
        root.Name = "Showcase";

        var panel = new GameObject("Panel");
        panel.Transform.SetParent(root.Transform, false);
        RenderSystem.Of(world).AddScreenDrawable(panel.AddComponent<ShowcasePanel>());
    }
}

/// <summary>Interim panel drawn straight into the screen pass, anchored to the bottom-left corner and scaled with the screen height.</summary>
public sealed class ShowcasePanel : Component, IScreenDrawable
{
    public static readonly Color PanelColor = new(0.12f, 0.14f, 0.3f, 0.9f);
    public static readonly Color TextColor = Color.White;

    public int SortOrder => 0;

    private float Scale => World.ScreenSize.Y / 1080f;

    /// <summary>The panel in screen pixels.</summary>
    public Rect PanelRect => new(60 * Scale, 60 * Scale, 900 * Scale, 220 * Scale);

    /// <summary>The label's box in screen pixels.</summary>
    public Rect LabelRect
    {
        get
        {
            var p = PanelRect;
            float size = 56 * Scale;
            var m = TextMetrics.Current.Measure(ShowcaseScene.KoreanLine, size);
            return new Rect(p.X + 40 * Scale, p.YMax - 40 * Scale - m.Y, m.X, m.Y);
        }
    }

    public void SubmitScreen(RenderQueue queue)
    {
        var p = PanelRect;
        queue.Screen.Add(RenderQueue.Quad(null, p, RenderQueue.FullUv, PanelColor));
        queue.Screen.Add(RenderQueue.PushClip(p));
        var l = LabelRect;
        queue.Screen.Add(RenderQueue.Text(ShowcaseScene.KoreanLine, new Vector2(l.X, l.YMax), 56 * Scale, TextColor));
        queue.Screen.Add(RenderQueue.PopClip());
    }
}
