/*
 * Draws the sample pictures from code and registers them in a ContentSet. Generate walks the fixed
 * pictures and the two name lists, handing each name to Item or Animal, which choose shapes by
 * that same string. Every drawing method returns a new Canvas and shares no state with the others.
 * Within a picture the order of fills is the depth order, from back to front.
 */
using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

/// <summary>
/// Pictures of the drag-and-drop samples other than the cards: the inventory's character, items, light and
/// ground; the matching game's animals and spots; the kanban's panels and notes. Soft rounded shapes with an
/// ink outline, as the game's own art.
/// </summary>
public static class SampleArt
{
    public const string Inventory = "Images/Inventory/";
    public const string Kids = "Images/Kids/";
    public const string Kanban = "Images/Kanban/";
    /// <summary>
    /// Item matches these names letter for letter, and they also form the sprite names. Potion is
    /// its default case, so a name added here without a case of its own would be drawn as a potion.
    /// </summary>
    public static readonly string[] Items = ["Helmet", "Sword", "Shield", "Boots", "Potion"];
    /// <summary>
    /// Pig is the default for fur and ears in Animal, but its snout needs the exact name; an
    /// unknown animal becomes a pink head with pig's ears and no snout.
    /// </summary>
    public static readonly string[] Animals = ["Cat", "Dog", "Rabbit", "Bear", "Frog", "Pig"];

    public static void Generate(ContentSet set)
    {
        set.AddSprite(Inventory + "Character", Chick(), "the inventory's character: a chick seen from the side, facing right", group: "samples");
        foreach (var item in Items) set.AddSprite(Inventory + "Item_" + item, Item(item), $"inventory item: {item.ToLowerInvariant()}", group: "samples");
        set.AddSprite(Inventory + "Light", Light(), "soft marker light above a world item", group: "samples");
        set.AddSprite(Inventory + "Ground", Ground(), "grass strip the character walks on", group: "samples");
        set.AddSprite(Inventory + "Shadow", Shadow(), "soft shadow the character casts on the ground", group: "samples");
        foreach (var a in Animals) set.AddSprite(Kids + a, Animal(a), $"matching game picture: {a.ToLowerInvariant()}", group: "samples");
        set.AddSprite(Kids + "Spot", Spot(), "matching game spot: a dashed frame a picture is dropped into", group: "samples");
        // The slice value of 40 exceeds the 34 px at which the panel's rounded corner ends (4 +
        // 30), so the curves stay out of the stretched middle. The note works likewise: 4 + 18 =
        // 22 against 30.
        set.AddSprite(Kanban + "Panel", Panel(), "kanban column panel, sliced", SpriteMeta.Sliced(40), group: "samples");
        set.AddSprite(Kanban + "Note", Note(), "kanban card: a sticky note, sliced", SpriteMeta.Sliced(30), group: "samples");
    }

    private static Canvas Chick()
    {
        var c = new Canvas(200, 200);
        var yellow = Rgba.Hex("#FFD84D");
        // Legs go first, so the body, which reaches down to y = 168, hides their upper ends at
        // 150.
        c.FillOutlined(Shape.Line(86, 150, 80, 182, 7).Union(Shape.Line(112, 150, 118, 182, 7)), Rgba.Hex("#F29B38"), Rgba.Ink, 2);
        var body = Shape.Ellipse(96, 118, 62, 50);
        var head = Shape.Circle(128, 70, 40);
        // Body and head are merged before outlining; outlined separately, they would show a line
        // across the neck.
        c.FillOutlined(body.Union(head), Paints.Vertical(30, 170, yellow.Lighten(0.15f), yellow.Darken(0.1f)), Rgba.Ink, 4);
        // The wing turns about its own centre, so the rotation tilts it without moving it.
        c.FillOutlined(Shape.Ellipse(84, 116, 30, 20).Rotate(-0.4f, 84, 116), yellow.Darken(0.12f), Rgba.Ink.WithAlpha(0.6f), 3);
        c.FillOutlined(Shape.Polygon([new(160, 62), new(190, 74), new(160, 86)]), Rgba.Hex("#F29B38"), Rgba.Ink, 3);
        c.Fill(Shape.Circle(140, 60, 8), Rgba.Ink);
        c.Fill(Shape.Circle(143, 57, 3), Rgba.White);
        c.Fill(Shape.Circle(132, 86, 7), Rgba.Hex("#FF8A8A").WithAlpha(0.6f), feather: 3);
        // Drawn after the head, whose top is at y = 30, so the tuft's base overlaps it and its
        // outline stays whole.
        c.FillOutlined(Shape.Polygon([new(118, 34), new(126, 16), new(134, 32), new(142, 20), new(142, 38)]), yellow, Rgba.Ink, 3);
        return c;
    }

    // apart from the chick, so it can stay on the ground while the chick jumps
    private static Canvas Shadow()
    {
        // The ellipse is 120 x 20 in a 160 x 40 canvas, leaving 20 px at the sides and 10 above
        // and below for the soft edge to fade.
        var c = new Canvas(160, 40);
        c.Fill(Shape.Ellipse(80, 20, 60, 10), Rgba.Ink.WithAlpha(0.2f), feather: 6);
        return c;
    }

    private static Canvas Item(string item)
    {
        var c = new Canvas(160, 160);
        var ink = Rgba.Ink;
        switch (item)
        {
            case "Helmet":
                // The dome is a circle cut off at y = 100, and the brim begins at 92. The 8 px
                // overlap makes them one shape with one outline.
                c.FillOutlined(Shape.Circle(80, 92, 52).Intersect(Shape.Rect(0, 0, 160, 100)).Union(Shape.RoundRect(20, 92, 120, 22, 10)),
                    Paints.Vertical(40, 114, Rgba.Hex("#C9D6E3"), Rgba.Hex("#8FA3B8")), ink, 4);
                c.FillOutlined(Shape.RoundRect(74, 26, 12, 30, 6), Rgba.Hex("#E5484D"), ink, 3);
                break;
            case "Sword":
                c.FillOutlined(Shape.Polygon([new(80, 10), new(94, 30), new(94, 104), new(66, 104), new(66, 30)]), Paints.Vertical(10, 104, Rgba.White, Rgba.Hex("#AFC2D4")), ink, 4);
                // The guard starts at 102, over the blade's end at 104, and the grip at 116, over
                // the guard's end at 118, so each later part covers the joint before it.
                c.FillOutlined(Shape.RoundRect(40, 102, 80, 16, 8), Rgba.Hex("#FFB547"), ink, 4);
                c.FillOutlined(Shape.RoundRect(70, 116, 20, 34, 8), Rgba.Hex("#C98B4F"), ink, 4);
                break;
            case "Shield":
                c.FillOutlined(Shape.Polygon([new(24, 24), new(136, 24), new(136, 80), new(80, 146), new(24, 80)]).Offset(-2).Offset(2),
                    Paints.Vertical(24, 146, Rgba.Hex("#4DA6FF"), Rgba.Hex("#2F7DD1")), ink, 4);
                c.FillOutlined(Shape.Star(80, 76, 30, 0.45f), Rgba.Hex("#FFE066"), ink, 3);
                break;
            case "Boots":
                // Shaft and foot share the left edge at 46 and overlap from y = 96 to 116; the
                // foot reaches on to x = 130, pointing the boot right.
                var boot = Shape.RoundRect(46, 26, 40, 90, 12).Union(Shape.RoundRect(46, 96, 84, 36, 16));
                c.FillOutlined(boot, Paints.Vertical(26, 132, Rgba.Hex("#C98B4F"), Rgba.Hex("#8E5A2E")), ink, 4);
                c.Fill(Shape.Rect(46, 44, 40, 8), Rgba.Hex("#FFE066"));
                break;
            // Potion lands here: a round flask joined to a neck, with a stopper from y = 16 to 30
            // painted over the neck's open top at 24.
            default:
                c.FillOutlined(Shape.Circle(80, 98, 46).Union(Shape.RoundRect(66, 24, 28, 40, 6)), Paints.Vertical(24, 144, Rgba.Hex("#FF9ECF"), Rgba.Hex("#E5489A")), ink, 4);
                c.FillOutlined(Shape.RoundRect(62, 16, 36, 14, 6), Rgba.Hex("#C98B4F"), ink, 3);
                c.Fill(Shape.Circle(64, 86, 10), Rgba.White.WithAlpha(0.6f), feather: 4);
                break;
        }
        return c;
    }

    private static Canvas Light()
    {
        var c = new Canvas(96, 96);
        // A broad faint glow first, then a small bright core on top.
        c.Fill(Shape.Circle(48, 48, 40), Rgba.Hex("#FFF3A0").WithAlpha(0.55f), feather: 24);
        c.Fill(Shape.Circle(48, 48, 12), Rgba.Hex("#FFFBE0"), feather: 6);
        return c;
    }

    private static Canvas Ground()
    {
        var c = new Canvas(256, 64);
        // Feather 0 keeps the side edges hard, so strips laid side by side do not show a faded
        // seam.
        c.Fill(Shape.Rect(0, 10, 256, 54), Paints.Vertical(10, 64, Rgba.Hex("#7CCB5F"), Rgba.Hex("#4E9B3F")), feather: 0);
        // Tufts are 20 wide at a spacing of 16, so they overlap into an unbroken edge. Centres run
        // from 8 to 248, and the next strip's first would fall at 264, which keeps the spacing
        // across a join.
        for (int i = 0; i < 16; i++) c.Fill(Shape.Ellipse(8 + i * 16, 12, 10, 7), Rgba.Hex("#8FDB6F"));
        return c;
    }

    private static Canvas Animal(string a)
    {
        var c = new Canvas(200, 200);
        var ink = Rgba.Ink;
        Rgba fur = a switch
        {
            "Cat" => Rgba.Hex("#FFB547"),
            "Dog" => Rgba.Hex("#C98B4F"),
            "Rabbit" => Rgba.Hex("#F4F0F8"),
            "Bear" => Rgba.Hex("#8E5A2E"),
            "Frog" => Rgba.Hex("#5CCB5F"),
            _ => Rgba.Hex("#FF9EB5"),
        };
        // For the frog these are the bulges that carry its eyes, not ears; the eye position below
        // depends on their centres.
        Shape ears = a switch
        {
            "Cat" => Shape.Polygon([new(40, 80), new(56, 22), new(92, 56)]).Union(Shape.Polygon([new(160, 80), new(144, 22), new(108, 56)])),
            "Dog" => Shape.Ellipse(42, 96, 20, 44).Union(Shape.Ellipse(158, 96, 20, 44)),
            "Rabbit" => Shape.Ellipse(72, 40, 16, 44).Union(Shape.Ellipse(128, 40, 16, 44)),
            "Bear" => Shape.Circle(52, 56, 24).Union(Shape.Circle(148, 56, 24)),
            "Frog" => Shape.Circle(64, 58, 28).Union(Shape.Circle(136, 58, 28)),
            _ => Shape.Polygon([new(48, 70), new(58, 34), new(88, 58)]).Union(Shape.Polygon([new(152, 70), new(142, 34), new(112, 58)])),
        };
        var head = Shape.Ellipse(100, 112, 70, 62);
        // Ears and head are filled as one shape, which avoids an outline where they meet.
        c.FillOutlined(ears.Union(head), Paints.Vertical(20, 176, fur.Lighten(0.1f), fur.Darken(0.08f)), ink, 4);
        // The frog's eyes go to (64, 58) and (136, 58), exactly the centres of its two bulges. The
        // other animals have them on the face, at x = 74 and 126.
        float eyeY = a == "Frog" ? 58 : 104;
        float eyeDx = a == "Frog" ? 36 : 26;
        if (a == "Frog")
        {
            // White discs come before the pupils, which would otherwise be covered.
            c.Fill(Shape.Circle(100 - eyeDx, eyeY, 14), Rgba.White);
            c.Fill(Shape.Circle(100 + eyeDx, eyeY, 14), Rgba.White);
        }
        c.Fill(Shape.Circle(100 - eyeDx, eyeY, 8), ink);
        c.Fill(Shape.Circle(100 + eyeDx, eyeY, 8), ink);
        // Both highlights shift to the right instead of mirroring, so the light seems to come from
        // one side.
        c.Fill(Shape.Circle(100 - eyeDx + 3, eyeY - 3, 3), Rgba.White);
        c.Fill(Shape.Circle(100 + eyeDx + 3, eyeY - 3, 3), Rgba.White);
        // The muzzle must precede the nose and mouth, as it covers the area where both are drawn.
        if (a == "Pig") c.FillOutlined(Shape.Ellipse(100, 136, 26, 18), Rgba.Hex("#FF7F9E"), ink, 3);
        else if (a is "Dog" or "Bear") c.FillOutlined(Shape.Ellipse(100, 138, 28, 20), fur.Lighten(0.35f), ink.WithAlpha(0.6f), 2);
        c.Fill(Shape.Ellipse(100, 128, 9, 6), a == "Frog" ? fur.Darken(0.4f) : ink);
        // With y growing downward, angles between 0 and pi lie below the centre, so the arc is a
        // smile; 0.2 is cut from each end.
        c.Stroke(Shape.Arc(100, 140, 14, 0.2f, MathF.PI - 0.2f, 4), ink, 1);
        c.Fill(Shape.Circle(58, 138, 10), Rgba.Hex("#FF8A8A").WithAlpha(0.5f), feather: 4);
        c.Fill(Shape.Circle(142, 138, 10), Rgba.Hex("#FF8A8A").WithAlpha(0.5f), feather: 4);
        return c;
    }

    private static Canvas Spot()
    {
        var c = new Canvas(220, 220);
        var box = Shape.RoundRect(8, 8, 204, 204, 30);
        c.Fill(box, Rgba.White.WithAlpha(0.35f));
        var dashes = new List<Shape>();
        for (int i = 0; i < 10; i++)
        {
            // Ten dashes of 10 with gaps of 8 on every side: the first starts at 24 and the last
            // ends at 24 + 9 * 18 + 10 = 196, leaving 24 at both ends of the 220 px canvas. Their
            // 8 px depth straddles the frame's edges at 8 and 212.
            float t0 = 24 + i * 18;
            dashes.Add(Shape.Rect(t0, 4, 10, 8));
            dashes.Add(Shape.Rect(t0, 208, 10, 8));
            dashes.Add(Shape.Rect(4, t0, 8, 10));
            dashes.Add(Shape.Rect(208, t0, 8, 10));
        }
        c.Fill(Shape.UnionAll(dashes), Rgba.White);
        return c;
    }

    private static Canvas Panel()
    {
        var c = new Canvas(120, 120);
        // The shadow has the panel's size but sits 4 lower and is painted first, so it shows along
        // the bottom.
        c.Fill(Shape.RoundRect(4, 8, 112, 110, 30), Rgba.Ink.WithAlpha(0.15f), feather: 5);
        c.FillOutlined(Shape.RoundRect(4, 4, 112, 110, 30), Paints.Vertical(4, 114, Rgba.Hex("#EAF6FF"), Rgba.Hex("#D6EAFB")), Rgba.Hex("#4DA6FF"), 4);
        return c;
    }

    private static Canvas Note()
    {
        var c = new Canvas(96, 96);
        c.Fill(Shape.RoundRect(4, 8, 88, 86, 18), Rgba.Ink.WithAlpha(0.18f), feather: 4);
        // The gradient runs from 4 to 90, the note's own top and bottom, so both end colours are
        // reached on the paper.
        c.FillOutlined(Shape.RoundRect(4, 4, 88, 86, 18), Paints.Vertical(4, 90, Rgba.Hex("#FFF3A0"), Rgba.Hex("#FFE066")), Rgba.Hex("#C9A227"), 3);
        return c;
    }
}
