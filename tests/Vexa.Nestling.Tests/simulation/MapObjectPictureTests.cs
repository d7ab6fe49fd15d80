/*
 * Checks the pictures of map objects and levels, first at rest and then in motion. Templates turns
 * the JSON files under two content folders into resource paths, and the theory spawns each one and
 * lists the renderers that have no sprite. The two facts step a fan and a belt through off and on,
 * comparing alpha, angle or sprite between the phases. All of them share one gravity-free scene
 * per test case, which Dispose takes down.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>
/// What the board shows: every renderer of a map object or level carries a picture (a renderer without
/// one draws nothing, so a solid would be invisible), and the running machines animate their pictures.
/// </summary>
[Collection("nestling")]
public sealed class MapObjectPictureTests : IDisposable
{
    private readonly SimulationScene _scene = new(gravity: false);

    public void Dispose() => _scene.Dispose();

    public static TheoryData<string> Templates()
    {
        // Without a content folder the cases cannot be listed, and the exception names that cause
        // instead of leaving Path.Combine to reject a null.
        var root = ResourceStore.FindContentRoot() ?? throw new InvalidOperationException("no content/Resources folder found");
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "04. MapObjects", "02. Level" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.json", SearchOption.AllDirectories).Order())
            {
                // Gives the form Spawn takes: "04. MapObjects/Machines/Fan.json" under the root
                // becomes "04. MapObjects/Machines/Fan". Backslashes are replaced so that the
                // "/Sprites/" check also works on Windows.
                var path = Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace('\\', '/');
                // pictures' sidecars live beside the pictures, not templates
                if (!path.Contains("/Sprites/")) data.Add(path);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_renderer_of_a_map_object_or_level_has_a_picture(string path)
    {
        var copy = SimulationScene.Spawn(path, Vector2.Zero);
        var blank = new List<string>();
        foreach (var r in copy.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            // A renderer type not listed here counts as having no picture, so a new type needs its
            // own arm.
            var picture = r switch
            {
                SpriteRenderer s => s.Sprite,
                LineRenderer l => l.Sprite,
                ParticleSystem p => p.Sprite,
                _ => null,
            };
            if (picture is null) blank.Add($"{Describe(r.Transform, copy.Transform)} ({r.GetType().Name})");
        }
        Assert.True(blank.Count == 0, $"{path}: no picture on {string.Join(", ", blank)}");
    }

    [Fact]
    public void A_running_fan_turns_its_blades_and_shows_its_wind_and_a_stopped_one_hides_it()
    {
        var fan = SimulationScene.Spawn<NePhysicsObject_Fan>("04. MapObjects/Machines/Fan", Vector2.Zero);
        var blades = fan.Transform.Find("Blades/Picture")!;
        var wind = fan.Transform.Find("Blades/Wind")!.GetComponent<SpriteRenderer>()!;

        _scene.Step(10);
        Assert.Equal(0f, wind.Color.A);
        // The angle after ten steps switched off is the baseline that the running blades must
        // differ from.
        var still = blades.EulerAngles.Z;

        fan.SwitchOn();
        _scene.Step(10);
        Assert.True(wind.Color.A > 0.3f, $"the wind's alpha is {wind.Color.A} while the fan runs");
        Assert.NotEqual(still, blades.EulerAngles.Z);

        fan.SwitchOff();
        _scene.Step(10);
        Assert.Equal(0f, wind.Color.A);
    }

    [Fact]
    public void A_running_belt_plays_its_frames_and_a_stopped_one_holds_its_picture()
    {
        var belt = SimulationScene.Spawn<NePhysicsObject_ConveyorBelt>("04. MapObjects/Machines/ConveyorBelt", Vector2.Zero);
        var renderer = belt.GetComponent<SpriteRenderer>()!;

        // A set keeps only distinct sprites, so a single entry after 20 steps means the picture
        // never changed.
        var stopped = new HashSet<Sprite?>();
        for (int i = 0; i < 20; i++) { _scene.Step(); stopped.Add(renderer.Sprite); }
        Assert.Single(stopped);

        belt.SwitchOn();
        var running = new HashSet<Sprite?>();
        for (int i = 0; i < 30; i++) { _scene.Step(); running.Add(renderer.Sprite); }
        Assert.True(running.Count > 1, "the belt's picture does not change while it runs");
    }

    /// <summary>
    /// Builds the path from just below the root down to the object, so a fan's blade picture reads
    /// "Blades/Picture". The recursion stops at a direct child of the root, or at an object without
    /// a parent.
    /// </summary>
    private static string Describe(Transform t, Transform root)
        => t == root ? "the root" : t.Parent is null || t.Parent == root ? t.GameObject.Name : Describe(t.Parent, root) + "/" + t.GameObject.Name;
}
