using System.Numerics;
using Nestling.Engine;

namespace Nestling.App;

/// <summary>
/// What the app shows until the game's scenes exist: sprites on three sorting layers, a laser-like line,
/// particles, and a panel with a Korean label over them. Object names are what tests look for.
/// </summary>
public static class ShowcaseScene
{
    public const string KoreanLine = "게임 방법에 대해 설명해줄게";

    public static void Build(World world)
    {
        var root = new GameObject("Showcase");

        // background strip, a tilted block on the default layer, and the egg drawn over it
        Sprite(root, "Ground", Solid(8, 8, new Color(0.35f, 0.6f, 0.3f)), new Vector3(0, -4.6f, 0), 0, new Vector3(220, 16, 1), "Background");
        Sprite(root, "Block", Bordered(64, 16, new Color(0.6f, 0.4f, 0.2f), new Color(0.35f, 0.2f, 0.1f)), new Vector3(-4, -1.5f, 0), 15, new Vector3(4, 4, 1), SortingLayers.DefaultLayer);
        Sprite(root, "Egg", Disc(64, new Color(1f, 0.9f, 0.6f)), new Vector3(-4.3f, -1.0f, 0), 0, Vector3.One, "Foreground");

        var laser = new GameObject("Laser");
        laser.Transform.SetParent(root.Transform, false);
        var line = laser.AddComponent<LineRenderer>();
        line.SortingLayerName = "Effect";
        line.SetPositions([new Vector3(1, -3, 0), new Vector3(8.5f, -3, 0)]);
        line.StartWidth = line.EndWidth = 0.12f;
        line.StartColor = new Color(1f, 0.2f, 0.2f);
        line.EndColor = new Color(1f, 0.6f, 0.6f, 0.8f);

        var sparks = new GameObject("Sparks");
        sparks.Transform.SetParent(root.Transform, false);
        sparks.Transform.Position = new Vector3(6, 1.5f, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.SortingLayerName = "Effect";
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = 7;
        ps.EmissionRate = 40;
        ps.StartLifetime = 1.5f;
        ps.StartSpeed = 2.5f;
        ps.StartSize = 0.15f;
        ps.StartColor = new Color(1f, 0.85f, 0.2f);
        ps.ColorOverLifetime = true;
        ps.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
        ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
        ps.Play();

        var panel = new GameObject("Panel");
        panel.Transform.SetParent(root.Transform, false);
        var drawing = panel.AddComponent<ShowcasePanel>();
        RenderSystem.Of(world).AddScreenDrawable(drawing);
    }

    private static void Sprite(GameObject parent, string name, Texture2D texture, Vector3 position, float degrees, Vector3 scale, string layer)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = position;
        go.Transform.Rotation = MathX.RotationZ(degrees);
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(texture, pixelsPerUnit: 64, name: name);
        r.SortingLayerName = layer;
    }

    private static Texture2D Solid(int w, int h, Color c) => Paint(w, h, (_, _) => c);

    private static Texture2D Bordered(int w, int h, Color fill, Color edge)
        => Paint(w, h, (x, y) => x < 2 || y < 2 || x >= w - 2 || y >= h - 2 ? edge : fill);

    private static Texture2D Disc(int size, Color c)
    {
        float r = size / 2f;
        return Paint(size, size, (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
            return c.WithAlpha(Math.Clamp(r - d, 0, 1));
        });
    }

    private static Texture2D Paint(int w, int h, Func<int, int, Color> at)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = at(x, y);
                int i = (y * w + x) * 4;
                px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = (byte)(c.A * 255);
            }
        return new Texture2D(w, h, px);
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
