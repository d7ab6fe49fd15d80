/*
 * Builds the JSON of the blocks, eggs, ground pieces, egg marker and effects, and hands each to
 * Output, which writes one file per call. WriteAll is the way in: it walks the material, length
 * and size tables, so a new entry yields new files. Builders such as Block and Egg return a whole
 * object, put together from Component, Collider, Vec and Track. Templates and sprites are named by
 * path strings that contain the table keys, so a renamed key must match the art too. A JsonNode
 * can have just one parent, so nodes are built anew for each use.
 */
using System.Text.Json.Nodes;

namespace Nestling.TemplateGen;

/// <summary>The generated templates and the physics that makes the materials feel different.</summary>
public static class Templates
{
    /// <summary>
    /// Surface and mass per material, at 1 unit = 1 m: rubber bounces, glass is slick, wood and
    /// stone are rough, iron is heavy.
    /// </summary>
    public sealed record Surface(float Friction, float Bounciness, float Density);

    /// <summary>
    /// The keys become MaterialType, part of the template's name and part of its sprite path, so a
    /// new material also needs a block picture for each entry in Lengths. The six entries and three
    /// lengths give 18 templates.
    /// </summary>
    public static readonly Dictionary<string, Surface> BlockSurfaces = new()
    {
        ["Plastic"] = new(0.4f, 0.2f, 1.0f),
        ["Glass"] = new(0.05f, 0.1f, 2.5f),
        ["Iron"] = new(0.3f, 0.05f, 7.8f),
        ["Stone"] = new(0.7f, 0f, 2.6f),
        ["Wood"] = new(0.8f, 0.15f, 0.7f),
        ["Rubber"] = new(1.0f, 0.8f, 1.1f),
    };

    /// <summary>
    /// Kept apart from BlockSurfaces because an egg has its own values: glass has friction 0.2 here
    /// but 0.05 as a block. Stone and rubber have no entry, so no egg of them is written. Each key
    /// also yields an FX_EggBreak template.
    /// </summary>
    public static readonly Dictionary<string, Surface> EggSurfaces = new()
    {
        ["Plastic"] = new(0.4f, 0.3f, 1.0f),
        ["Glass"] = new(0.2f, 0.1f, 2.5f),
        ["Iron"] = new(0.3f, 0.05f, 7.8f),
        ["Wood"] = new(0.6f, 0.2f, 0.7f),
    };

    /// <summary>Length of each length class, in units (the art's block pictures have these lengths).</summary>
    public static readonly Dictionary<string, float> Lengths = new() { ["Long"] = 3f, ["Middle"] = 2f, ["Short"] = 1f };

    /// <summary>
    /// Height of the block colliders whatever their length, so a Long block's box is 3 by 0.4
    /// units.
    /// </summary>
    public const float Thickness = 0.4f;
    /// <summary>
    /// Sets the collider's radius and, through the area, the egg's mass: twice the radius gives
    /// four times the mass.
    /// </summary>
    public const float EggRadius = 0.25f;

    // What is left of a broken block: the art's shard of that material.
    private static readonly Dictionary<string, string> s_blockDebris = new()
    {
        ["Glass"] = "05. Effects/Sprites/FX_Shard_Glass",
        ["Stone"] = "05. Effects/Sprites/FX_Chip_Stone",
    };

    /// <summary>
    /// Output overwrites a file that exists, so changes made by hand to a generated template are
    /// lost on the next run, while the files of a removed key stay on disk.
    /// </summary>
    public static void WriteAll(Output o)
    {
        // Templates name each other by path strings, so an effect does not have to exist before
        // the block or egg that refers to it, and this order is free.
        WriteEffects(o);
        foreach (var material in BlockSurfaces.Keys)
        foreach (var (scale, length) in Lengths)
            o.Template($"04. MapObjects/Blocks/Block_{material}_{scale}", Block(material, scale, length));
        foreach (var material in EggSurfaces.Keys)
            o.Template($"04. MapObjects/Eggs/Egg_{material}", Egg(material));
        foreach (var (w, h) in GroundSizes)
            o.Template($"04. MapObjects/Ground/Ground_{w}x{h}", Ground(w, h));
        o.Template("01. Gui/BallIndicator", BallIndicator(), "The marker round an egg while the player edits: white over an egg whose material\nthe player chooses, red over a fixed one (the level tints it).");
    }

    // ---- blocks ----

    private static JsonObject Block(string material, string scale, float length)
    {
        var s = BlockSurfaces[material];
        // DestoryObject is added below just for materials in s_blockDebris. WriteEffects walks the
        // same table, so an entry there yields both the reference and the template it points to.
        var setting = new JsonObject
        {
            ["ObjectType"] = "Block",
            ["MaterialType"] = material,
            ["ObjectScale"] = scale,
        };
        // Glass and stone are the blocks an egg can break; they leave shards behind.
        if (s_blockDebris.ContainsKey(material)) setting["DestoryObject"] = new JsonObject { ["template"] = $"05. Effects/FX_BlockBreak_{material}" };
        // The SpriteRenderer gets no size, while the collider follows length and Thickness, so
        // picture and box match only if the art keeps to those numbers.
        return new JsonObject
        {
            ["name"] = $"Block_{material}_{scale}",
            ["components"] = new JsonArray(
                Component("NePhysicsObject_Block", new JsonObject { ["UnitSetting"] = setting }),
                Component("SpriteRenderer", new JsonObject { ["sprite"] = $"04. MapObjects/Sprites/Blocks/Block_{material}_{scale}" }),
                Component("BoxCollider2D", Collider(s, new JsonObject { ["size"] = Vec(length, Thickness) })),
                // Placed blocks hold their place in play: moved only by the player, never by the simulation.
                Component("Rigidbody2D", new JsonObject { ["bodyType"] = "Kinematic" })),
        };
    }

    // ---- ground ----

    /// <summary>Sizes of the ground pieces, in whole units (width x height).</summary>
    public static IEnumerable<(int W, int H)> GroundSizes
        => Enumerable.Range(1, 12).SelectMany(w => Enumerable.Range(1, 3).Select(h => (w, h)));

    /// <summary>Rough, like stone; it is no unit, so it breaks nothing and nothing breaks it.</summary>
    public static readonly Surface GroundSurface = new(0.7f, 0f, 1f);

    // A piece of the board's earth: grass along its top, dirt below, one static box.
    private static JsonObject Ground(int w, int h)
    {
        // Tile centres are spread evenly round the object's origin. For 4x2, x runs -1.5, -0.5,
        // 0.5, 1.5, and y is 0.5 for row 0, which gets the grass, and -0.5 for row 1.
        var tiles = new JsonArray();
        for (int j = 0; j < h; j++)
        for (int i = 0; i < w; i++)
            tiles.Add(new JsonObject
            {
                ["name"] = $"Tile_{i}_{j}",
                ["transform"] = new JsonObject { ["position"] = Vec(i - (w - 1) / 2f, (h - 1) / 2f - j) },
                ["components"] = new JsonArray(Component("SpriteRenderer", new JsonObject
                {
                    ["sprite"] = j == 0 ? "04. MapObjects/Sprites/Machines/Ground_Grass" : "04. MapObjects/Sprites/Machines/Ground_Dirt",
                    ["sortingOrder"] = 1,
                })),
            });
        // One collider spans the whole piece and the tiles carry pictures alone, so an egg rolling
        // along the top meets no seams between tiles.
        return new JsonObject
        {
            ["name"] = $"Ground_{w}x{h}",
            ["components"] = new JsonArray(
                Component("BoxCollider2D", Collider(GroundSurface, new JsonObject { ["size"] = Vec(w, h) })),
                Component("Rigidbody2D", new JsonObject { ["bodyType"] = "Static" })),
            ["children"] = tiles,
        };
    }

    // ---- eggs ----

    private static JsonObject Egg(string material)
    {
        var s = EggSurfaces[material];
        // The mass is that of a flat disc, density times pi times radius squared: iron gives 7.8 *
        // 3.1416 * 0.0625, about 1.532, and plastic about 0.196.
        float mass = s.Density * MathF.PI * EggRadius * EggRadius;
        // DestoryObject is set without a test, unlike in Block, because WriteEffects writes a
        // break effect for each key of EggSurfaces. No bodyType is written either, so the egg is
        // left with the default one, where blocks are Kinematic and ground is Static.
        return new JsonObject
        {
            ["name"] = $"Egg_{material}",
            ["components"] = new JsonArray(
                Component("NeMainBall", new JsonObject
                {
                    ["UnitSetting"] = new JsonObject
                    {
                        ["ObjectType"] = "Ball",
                        ["MaterialType"] = material,
                        ["ObjectScale"] = "Short",
                        ["DestoryObject"] = new JsonObject { ["template"] = $"05. Effects/FX_EggBreak_{material}" },
                    },
                    ["ChangeMaterial"] = true,
                }),
                Component("SpriteRenderer", new JsonObject
                {
                    ["sprite"] = $"04. MapObjects/Sprites/Eggs/Egg_{material}",
                    ["sortingLayerName"] = "Foreground",
                }),
                Component("CircleCollider2D", Collider(s, new JsonObject { ["radius"] = EggRadius })),
                Component("Rigidbody2D", new JsonObject
                {
                    ["mass"] = MathF.Round(mass, 3),
                    ["angularDamping"] = 0.3f,
                    ["continuous"] = true,
                })),
        };
    }

    // ---- marker and effects ----

    private static JsonObject BallIndicator()
    {
        // The last key repeats the first value, so the pulse can start over without a jump. X and
        // Y get equal keys, which keeps the ring round.
        JsonObject Pulse(string name, float from, float to) => new()
        {
            ["Name"] = name,
            ["Tracks"] = new JsonArray(
                Track("ScaleX", (0f, from), (0.4f, to), (0.8f, from)),
                Track("ScaleY", (0f, from), (0.4f, to), (0.8f, from))),
        };
        // One name serves as both trigger and target state, so On("Large") needs Large to be
        // listed under Parameters and under States.
        JsonObject On(string trigger) => new()
        {
            ["To"] = trigger,
            ["Conditions"] = new JsonArray(new JsonObject { ["Parameter"] = trigger, ["Mode"] = "Trigger" }),
        };
        // The marker starts in Small, pulsing between 1 and 1.08. The Large trigger moves it to
        // 1.35 to 1.45, and since the transitions hang on any state, neither state needs its own
        // way to the other.
        return new JsonObject
        {
            ["name"] = "BallIndicator",
            ["components"] = new JsonArray(
                Component("SpriteRenderer", new JsonObject
                {
                    ["sprite"] = "01. Gui/Sprites/BallIndicator",
                    ["sortingLayerName"] = "UI",
                    ["sortingOrder"] = 10,
                }),
                Component("Animator", new JsonObject
                {
                    ["controller"] = new JsonObject
                    {
                        ["Name"] = "BallIndicator",
                        ["DefaultState"] = "Small",
                        ["Parameters"] = new JsonArray(
                            new JsonObject { ["Name"] = "Large", ["Type"] = "Trigger" },
                            new JsonObject { ["Name"] = "Small", ["Type"] = "Trigger" }),
                        // the ring fits an egg of the usual size; a large egg gets a larger ring
                        ["States"] = new JsonArray(Pulse("Small", 1f, 1.08f), Pulse("Large", 1.35f, 1.45f)),
                        ["AnyStateTransitions"] = new JsonArray(On("Large"), On("Small")),
                    },
                })),
        };
    }

    /// <summary>
    /// Writes seven files: the turning spot, one block break for each of the two entries in
    /// s_blockDebris and one egg break for each of the four in EggSurfaces.
    /// </summary>
    private static void WriteEffects(Output o)
    {
        // Scale and alpha share their key times, so the spot is largest and fully opaque at 0.5,
        // then falls back to scale 0.8 and alpha 0.6, where it began.
        o.Template("05. Effects/FX_GlowSpot_03", new JsonObject
        {
            ["name"] = "FX_GlowSpot_03",
            ["components"] = new JsonArray(
                Component("SpriteRenderer", new JsonObject { ["sprite"] = "05. Effects/Sprites/FX_GlowSpot_03", ["sortingLayerName"] = "Effect" }),
                Component("Animator", new JsonObject
                {
                    ["controller"] = new JsonObject
                    {
                        ["Name"] = "GlowSpot",
                        ["States"] = new JsonArray(new JsonObject
                        {
                            ["Name"] = "Pulse",
                            ["Tracks"] = new JsonArray(
                                Track("ScaleX", (0f, 0.8f), (0.5f, 1.1f), (1f, 0.8f)),
                                Track("ScaleY", (0f, 0.8f), (0.5f, 1.1f), (1f, 0.8f)),
                                Track("ColorA", (0f, 0.6f), (0.5f, 1f), (1f, 0.6f))),
                        }),
                    },
                })),
        }, "One of the two handles shown on a new block: grab beyond them to turn it.");

        // Burst turns the piece count into a rate for its duration of 0.1: 40 pieces become an
        // emissionRate of 400, and 400 * 0.1 is 40 again. The particle system sits on the root, so
        // the whole object goes with it.
        foreach (var (material, debris) in s_blockDebris)
            o.Template($"05. Effects/FX_BlockBreak_{material}", new JsonObject
            {
                ["name"] = $"FX_BlockBreak_{material}",
                ["components"] = new JsonArray(Burst(debris, 40, 0.16f)),
            }, "A broken block's pieces fly and fall; the object goes when the last one has died.");

        // The spray sits on a child, so its Destroy stop action removes Shards and leaves the
        // broken shell on the root in place. Its 18 pieces mean a rate of 180.
        foreach (var material in EggSurfaces.Keys)
            o.Template($"05. Effects/FX_EggBreak_{material}", new JsonObject
            {
                ["name"] = $"FX_EggBreak_{material}",
                // the broken egg lies where the egg was, on the ground under its centre
                ["components"] = new JsonArray(Component("SpriteRenderer", new JsonObject
                {
                    ["sprite"] = $"04. MapObjects/Sprites/Eggs/Egg_{material}_Broken",
                    ["sortingLayerName"] = "Foreground",
                })),
                ["children"] = new JsonArray(new JsonObject
                {
                    ["name"] = "Shards",
                    ["components"] = new JsonArray(Burst($"04. MapObjects/Sprites/Eggs/Egg_{material}_Shard", 18, 0.14f)),
                }),
            }, "What is left of a broken or burnt egg: the broken shell in its yolk, and a spray of shards.");
    }

    /// <summary>A one-off spray of falling pieces of <paramref name="size"/> units; its object goes when the last one has died.</summary>
    private static JsonObject Burst(string sprite, int pieces, float size) => Component("ParticleSystem", new JsonObject
    {
        ["sortingLayerName"] = "Effect",
        ["sprite"] = sprite,
        ["loop"] = false,
        ["duration"] = 0.1f,
        ["emissionRate"] = pieces * 10,
        ["startLifetime"] = 0.9f,
        ["startSpeed"] = 2.5f,
        ["startSize"] = size,
        ["colorOverLifetime"] = true,
        ["endColor"] = new JsonArray(1, 1, 1, 0),
        ["gravityModifier"] = 1f,
        ["stopAction"] = "Destroy",
        ["shape"] = new JsonObject { ["Type"] = "Circle", ["Radius"] = 0.15f },
    });

    // ---- pieces ----

    private static JsonObject Component(string type, JsonObject fields) => new() { ["type"] = type, ["fields"] = fields };

    /// <summary>
    /// Adds the surface to the shape it is given and returns that same object, so callers pass a
    /// new one holding just the size or radius.
    /// </summary>
    private static JsonObject Collider(Surface s, JsonObject shape)
    {
        shape["density"] = s.Density;
        shape["overrideFriction"] = true;
        shape["friction"] = s.Friction;
        shape["overrideBounciness"] = true;
        shape["bounciness"] = s.Bounciness;
        return shape;
    }

    /// <summary>
    /// The cast gives an array of JsonNode, which JsonArray takes as its elements; a float array
    /// would not convert.
    /// </summary>
    private static JsonArray Vec(params float[] v) => new(v.Select(x => (JsonNode)x).ToArray());

    /// <summary>
    /// Keys are written in the order given, without sorting; callers pass them by rising time,
    /// starting at 0.
    /// </summary>
    private static JsonObject Track(string property, params (float Time, float Value)[] keys) => new()
    {
        ["Property"] = property,
        ["Keys"] = new JsonArray(keys.Select(k => (JsonNode)new JsonObject { ["Time"] = k.Time, ["Value"] = k.Value }).ToArray()),
    };
}
