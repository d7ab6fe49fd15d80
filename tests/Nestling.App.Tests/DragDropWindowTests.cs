using System.Numerics;
using Nestling.Engine;
using Vexa.DragDrop;

namespace Nestling.App.Tests;

/// <summary>
/// Each drag-and-drop sample drawn by the app in a real window: the picture shows a telling part of the
/// sample where the same scene, laid out headless at the same size, puts it.
/// </summary>
public sealed class DragDropWindowTests
{
    private const int W = 1280, H = 720, Frames = 20;

    public static TheoryData<string, string, string> Samples => new()
    {
        // scene, object whose picture is probed, the colour expected there
        { "CardGameSolitaire", "CardDeck", "blue" },       // the stock's top card shows its back
        { "InventorySystem", "Player", "yellow" },         // the chick
        { "EditableCards", "Card 과학", "yellow" },         // a note
        { "Kanban", "List 1", "light blue" },               // an empty list panel
        { "KidsGame", "Frog", "green" },                    // a picture in the tray
        { "Showroom", "Frog", "green" },
    };

    private static bool Matches(string colour, Color c) => colour switch
    {
        "blue" => c.B > c.R + 0.25f && c.B > 0.6f,
        "yellow" => c.R > 0.85f && c.G > 0.7f && c.B < 0.6f,
        "light blue" => c.B > 0.9f && c.R > 0.8f && c.B > c.R,
        "green" => c.G > c.R + 0.2f && c.G > c.B + 0.2f,
        _ => throw new ArgumentOutOfRangeException(nameof(colour)),
    };

    [WindowTheory]
    [MemberData(nameof(Samples))]
    public void A_sample_draws_in_the_window_where_its_scene_puts_it(string scene, string probe, string colour)
    {
        var pic = new Picture(WindowRun.Screenshot(Frames, W, H, "--scene", scene));
        Assert.Equal((W, H), (pic.Width, pic.Height));

        using var inProcess = InProcessScene.Enter();
        using var host = new HeadlessHost();
        host.World.ScreenSize = new Vector2(W, H);
        AppScene.Build(host.World, new AppOptions { Scene = scene });
        host.Step(Frames);
        var go = GameObject.Find(probe) ?? throw new InvalidOperationException($"{scene} has no '{probe}'");
        var unit = go.GetComponent<DDUnit>();
        Vector2 at = go.GetComponent<RectTransform>() is { } rt
            ? new Vector2((unit?.DdUnitImage?.Transform ?? rt.Transform).Position.X, (unit?.DdUnitImage?.Transform ?? rt.Transform).Position.Y)
            : Camera.Main!.WorldToScreenPoint(go.Transform.Position).XY();
        if (scene == "CardGameSolitaire") at += new Vector2(0, -20); // off the star in the middle of the back

        var c = pic.At(at);
        Assert.True(Matches(colour, c), $"{scene}: '{probe}' at {at} is {c}, not {colour}");
        // and the picture is a scene, not one flat colour
        var distinct = new HashSet<(int, int, int)>();
        for (int y = 10; y < H; y += 40)
            for (int x = 10; x < W; x += 40)
            {
                var p = pic.At(new Vector2(x, y));
                distinct.Add(((int)(p.R * 8), (int)(p.G * 8), (int)(p.B * 8)));
            }
        Assert.True(distinct.Count > 6, $"{scene}: only {distinct.Count} colours");
    }
}
