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

    public static readonly Dictionary<string, Surface> BlockSurfaces = new()
    {
        ["Plastic"] = new(0.4f, 0.2f, 1.0f),
        ["Glass"] = new(0.05f, 0.1f, 2.5f),
        ["Iron"] = new(0.3f, 0.05f, 7.8f),
        ["Stone"] = new(0.7f, 0f, 2.6f),
        ["Wood"] = new(0.8f, 0.15f, 0.7f),
        ["Rubber"] = new(1.0f, 0.8f, 1.1f),
    };

    public static readonly Dictionary<string, Surface> EggSurfaces = new()
    {
        ["Plastic"] = new(0.4f, 0.3f, 1.0f),
        ["Glass"] = new(0.2f, 0.1f, 2.5f),
        ["Iron"] = new(0.3f, 0.05f, 7.8f),
        ["Wood"] = new(0.6f, 0.2f, 0.7f),
    };

    /// <summary>Length of each length class, in units.</summary>
    public static readonly Dictionary<string, float> Lengths = new() { ["Long"] = 3f, ["Middle"] = 2f, ["Short"] = 1f };

    public const float Thickness = 0.4f;
    public const float EggRadius = 0.25f;

    // Block faces: 96 x 32 pixels at 80 per unit, 10-pixel borders, drawn sliced at the block's size.
    private const int BlockW = 96, BlockH = 32, BlockBorder = 10;
    private const float BlockPpu = 80f;

    public static void WriteAll(Output o)
    {
        WriteEffects(o);
        foreach (var material in BlockSurfaces.Keys)
        {
            var face = new Picture(BlockW, BlockH);
            Art.Block(face, material, 0, 0, BlockW, BlockH);
            o.Sprite($"04. MapObjects/Blocks/Sprites/Block_{material}", face, BlockPpu, border: [BlockBorder, 0, BlockBorder, 0]);
            foreach (var (scale, length) in Lengths)
            {
                o.Template($"04. MapObjects/Blocks/Block_{material}_{scale}", Block(material, scale, length));
            }
        }
        foreach (var material in EggSurfaces.Keys)
        {
            var egg = new Picture(64, 76);
            Art.Egg(egg, material, 32, 46, 30, 44, 28);
            o.Sprite($"04. MapObjects/Eggs/Sprites/Egg_{material}", egg, 128f, pivot: [0.5f, 30f / 76f]);
            o.Template($"04. MapObjects/Eggs/Egg_{material}", Egg(material));
        }
        var marker = new Picture(32, 32);
        Art.Marker(marker);
        // The pivot sits well below the arrow, so the marker floats above the egg it is placed on.
        o.Sprite("01. Gui/Sprites/BallIndicator", marker, 128f, pivot: [0.5f, -1.6f]);
        o.Template("01. Gui/BallIndicator", BallIndicator(), "The marker above an egg while the player edits: white over an egg whose material\nthe player chooses, red over a fixed one (the level tints it).");
    }

    // ---- blocks ----

    private static JsonObject Block(string material, string scale, float length)
    {
        var s = BlockSurfaces[material];
        var setting = new JsonObject
        {
            ["ObjectType"] = "Block",
            ["MaterialType"] = material,
            ["ObjectScale"] = scale,
        };
        // Glass and stone are the blocks an egg can break; they leave shards behind.
        if (material is "Glass" or "Stone") setting["DestoryObject"] = new JsonObject { ["template"] = $"05. Effects/FX_BlockBreak_{material}" };
        return new JsonObject
        {
            ["name"] = $"Block_{material}_{scale}",
            ["components"] = new JsonArray(
                Component("NePhysicsObject_Block", new JsonObject { ["UnitSetting"] = setting }),
                Component("SpriteRenderer", new JsonObject
                {
                    ["sprite"] = $"04. MapObjects/Blocks/Sprites/Block_{material}",
                    ["drawMode"] = "Sliced",
                    ["size"] = Vec(length, Thickness),
                }),
                Component("BoxCollider2D", Collider(s, new JsonObject { ["size"] = Vec(length, Thickness) })),
                // Placed blocks hold their place in play: moved only by the player, never by the simulation.
                Component("Rigidbody2D", new JsonObject { ["bodyType"] = "Kinematic" })),
        };
    }

    // ---- eggs ----

    private static JsonObject Egg(string material)
    {
        var s = EggSurfaces[material];
        float mass = s.Density * MathF.PI * EggRadius * EggRadius;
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
                    ["sprite"] = $"04. MapObjects/Eggs/Sprites/Egg_{material}",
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
        JsonObject Pulse(string name, float from, float to) => new()
        {
            ["Name"] = name,
            ["Tracks"] = new JsonArray(
                Track("ScaleX", (0f, from), (0.4f, to), (0.8f, from)),
                Track("ScaleY", (0f, from), (0.4f, to), (0.8f, from))),
        };
        JsonObject On(string trigger) => new()
        {
            ["To"] = trigger,
            ["Conditions"] = new JsonArray(new JsonObject { ["Parameter"] = trigger, ["Mode"] = "Trigger" }),
        };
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
                        ["States"] = new JsonArray(Pulse("Small", 1f, 1.15f), Pulse("Large", 1.4f, 1.6f)),
                        ["AnyStateTransitions"] = new JsonArray(On("Large"), On("Small")),
                    },
                })),
        };
    }

    private static void WriteEffects(Output o)
    {
        var glow = new Picture(64, 64);
        Art.Glow(glow);
        o.Sprite("05. Effects/Sprites/GlowSpot", glow, 128f);
        o.Template("05. Effects/FX_GlowSpot_03", new JsonObject
        {
            ["name"] = "FX_GlowSpot_03",
            ["components"] = new JsonArray(
                Component("SpriteRenderer", new JsonObject { ["sprite"] = "05. Effects/Sprites/GlowSpot", ["sortingLayerName"] = "Effect" }),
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

        foreach (var material in new[] { "Glass", "Stone" })
            o.Template($"05. Effects/FX_BlockBreak_{material}", Burst($"FX_BlockBreak_{material}", Art.BlockColours[material] with { A = 1 }, 40, 0.09f));
        foreach (var (material, colour) in Art.EggColours)
            o.Template($"05. Effects/FX_EggBreak_{material}", Burst($"FX_EggBreak_{material}", colour with { A = 1 }, 24, 0.07f));
    }

    /// <summary>A one-off spray of falling pieces that removes itself when the last one has died.</summary>
    private static JsonObject Burst(string name, Rgba colour, int pieces, float size) => new()
    {
        ["name"] = name,
        ["components"] = new JsonArray(Component("ParticleSystem", new JsonObject
        {
            ["sortingLayerName"] = "Effect",
            ["loop"] = false,
            ["duration"] = 0.1f,
            ["emissionRate"] = pieces * 10,
            ["startLifetime"] = 0.8f,
            ["startSpeed"] = 2.5f,
            ["startSize"] = size,
            ["startColor"] = new JsonArray(colour.ToArray().Select(v => (JsonNode)MathF.Round(v, 3)).ToArray()),
            ["colorOverLifetime"] = true,
            ["endColor"] = new JsonArray(colour.ToArray().Select((v, i) => (JsonNode)(i == 3 ? 0f : MathF.Round(v, 3))).ToArray()),
            ["gravityModifier"] = 1f,
            ["stopAction"] = "Destroy",
            ["shape"] = new JsonObject { ["Type"] = "Circle", ["Radius"] = 0.15f },
        })),
    };

    // ---- pieces ----

    private static JsonObject Component(string type, JsonObject fields) => new() { ["type"] = type, ["fields"] = fields };

    private static JsonObject Collider(Surface s, JsonObject shape)
    {
        shape["density"] = s.Density;
        shape["overrideFriction"] = true;
        shape["friction"] = s.Friction;
        shape["overrideBounciness"] = true;
        shape["bounciness"] = s.Bounciness;
        return shape;
    }

    private static JsonArray Vec(params float[] v) => new(v.Select(x => (JsonNode)x).ToArray());

    private static JsonObject Track(string property, params (float Time, float Value)[] keys) => new()
    {
        ["Property"] = property,
        ["Keys"] = new JsonArray(keys.Select(k => (JsonNode)new JsonObject { ["Time"] = k.Time, ["Value"] = k.Value }).ToArray()),
    };
}
