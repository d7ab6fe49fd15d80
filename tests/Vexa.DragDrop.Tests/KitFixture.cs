using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop.Tests;

/// <summary>
/// A headless world with the kit's canvas at the reference size (one canvas unit = one screen pixel) and
/// builders for vessels and units. Positions are canvas units from the screen centre.
/// </summary>
public sealed class KitFixture : IDisposable
{
    public static readonly Vector2 UnitSize = new(80, 80);

    public HeadlessHost Host { get; } = new();
    public DDCanvas Canvas { get; }
    public Transform Content { get; }

    public KitFixture()
    {
        Canvas = SampleUi.KitCanvas("Images/Cards/table", null, out var content);
        Content = content;
    }

    public void Dispose() => Host.Dispose();

    public static Vector2 Screen(Vector2 p) => new(960 + p.X, 540 + p.Y);
    public static Vector2 Screen(float x, float y) => Screen(new Vector2(x, y));

    /// <summary>A vessel with a horizontal layout at a point.</summary>
    public DDVessel Vessel(string name, float x, float y, int capacity = 0, params string[] enabledTags)
    {
        var rt = SampleUi.Rect(Content, name, new Vector2(x, y), new Vector2(400, 100));
        SampleUi.Picture(rt.GameObject, null, new Color(1, 1, 1, 0.2f));
        var layout = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.Spacing = 10;
        var v = rt.GameObject.AddComponent<DDVessel>();
        v.maxNumberOfUnits = capacity;
        v.dropInEnabledTags = enabledTags.ToList();
        return v;
    }

    /// <summary>A unit (optionally with an image child) under a parent.</summary>
    public DDUnit Unit(Transform parent, string name, string tag, bool image = false, Vector2 position = default)
    {
        var rt = SampleUi.Rect(parent, name, position, UnitSize);
        SampleUi.Picture(rt.GameObject, null, new Color(1, 1, 1, image ? 0 : 1));
        var u = rt.GameObject.AddComponent<DDUnit>();
        u.tag = tag;
        if (image)
        {
            var img = SampleUi.Rect(rt.Transform, name + " image", Vector2.Zero, UnitSize);
            SampleUi.Picture(img.GameObject, null, raycast: false);
            img.GameObject.AddComponent<DDUnitImage>();
        }
        return u;
    }

    /// <summary>Where a unit's pivot is on the screen now.</summary>
    public static Vector2 At(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    public void Settle() => Host.Step(3);

    /// <summary>A real drag with the scripted pointer: press, move in steps, release, then a frame for the drop to settle.</summary>
    public void Drag(Vector2 fromScreen, Vector2 toScreen)
    {
        Host.Drag(fromScreen, toScreen, 12);
        Host.Step();
    }

    /// <summary>Press, move in steps and stay held (the drag is still going on).</summary>
    public void HoldDrag(Vector2 fromScreen, Vector2 toScreen, int steps = 12)
    {
        Host.PointerDown(fromScreen);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Host.PointerMove(Vector2.Lerp(fromScreen, toScreen, i / (float)steps));
            Host.Step();
        }
    }
}
