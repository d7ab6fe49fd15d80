/*
 * Fills a ContentSet with the interface sprites, starting with the buttons. Generate is the entry:
 * it walks a table of round buttons, adds the wide and special ones, then calls GeneratePanels,
 * GenerateIcons and GeneratePointers, which work on the same set. Each sprite is painted on its
 * own Canvas from code. The palette and path prefixes here are shared by all of GuiArt, and the
 * shades for rims, lips and highlights are derived from a face colour by Lighten, Darken and
 * Outline, so one colour is enough to restyle a button.
 */
using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

/// <summary>
/// The interface kit at the reference resolution (1920x1080, 100 px per unit): round and wide buttons,
/// sliced panels and bubbles, stars, small icons. Shared look: rounded shapes, a thick outline of the
/// shape's own darker tone, a darker lower edge for depth and a soft highlight on top.
/// </summary>
public static partial class GuiArt
{
    /// <summary>
    /// The prefixes are joined straight to the sprite names, so each has to keep its closing slash.
    /// </summary>
    public const string Buttons = "01. Gui/Buttons/";
    public const string Panels = "01. Gui/Panels/";
    public const string Common = "01. Gui/Common/";

    /// <summary>
    /// The palette entries are base tones for faces. A change here reaches each button, panel or
    /// icon that uses the colour, together with its derived outline and gradient.
    /// </summary>
    public static readonly Rgba Green = Rgba.Hex("#5CCB5F");
    public static readonly Rgba Orange = Rgba.Hex("#FFB547");
    public static readonly Rgba Blue = Rgba.Hex("#4DA6FF");
    public static readonly Rgba Yellow = Rgba.Hex("#FFCE3A");
    public static readonly Rgba Red = Rgba.Hex("#FF6B6B");
    public static readonly Rgba Purple = Rgba.Hex("#9C8CFF");
    public static readonly Rgba Teal = Rgba.Hex("#36C5B5");
    public static readonly Rgba Grey = Rgba.Hex("#B8B4BF");
    public static readonly Rgba Cream = Rgba.Hex("#FFF6E5");
    public static readonly Rgba Wood = Rgba.Hex("#C98B4F");

    public static void Generate(ContentSet set)
    {
        // Name becomes part of the sprite path after "Button_", so renaming a row renames the
        // sprite. Glyph is called later, by RoundButton, with the centre and size; lambdas fix the
        // on and off states to fit that signature.
        var buttons = new (string Name, Rgba Colour, Func<float, float, float, Shape> Glyph, string What)[]
        {
            ("Play", Green, Glyphs.Play, "start the simulation"),
            ("Pause", Orange, Glyphs.Pause, "stop the simulation"),
            ("Retry", Blue, Glyphs.Retry, "retry the level"),
            ("Hint", Yellow, Glyphs.Bulb, "show the hint"),
            ("Clear", Red, Glyphs.Trash, "clear the board (trash)"),
            ("Settings", Purple, Glyphs.Gear, "open the settings"),
            ("Help", Teal, Glyphs.Question, "open the help"),
            ("Next", Green, Glyphs.ArrowRight, "next level"),
            ("Home", Blue, Glyphs.Home, "back to the lobby"),
            ("Close", Red, Glyphs.Close, "close a popup"),
            ("Ok", Green, Glyphs.Check, "confirm"),
            ("Left", Orange, Glyphs.ChevronLeft, "previous page"),
            ("Right", Orange, Glyphs.ChevronRight, "next page"),
            ("Sound_On", Purple, (x, y, g) => Glyphs.Speaker(x, y, g, true), "sound effects on"),
            ("Sound_Off", Grey, (x, y, g) => Glyphs.Speaker(x, y, g, false), "sound effects off"),
            ("Music_On", Purple, Glyphs.Note, "music on"),
            ("Music_Off", Grey, (x, y, g) => Glyphs.Slashed(Glyphs.Note(x, y, g), x, y, g), "music off"),
        };
        foreach (var b in buttons)
            set.AddSprite(Buttons + "Button_" + b.Name, RoundButton(b.Colour, b.Glyph), $"round button, 128 px: {b.What}");

        // The button's corners end 33 px from the sides and 38 px from the bottom, so the margins
        // hold them and 32 x 10 px in the middle stretch.
        foreach (var (name, col) in new[] { ("Green", Green), ("Blue", Blue), ("Orange", Orange), ("Red", Red), ("Grey", Grey), ("Yellow", Yellow) })
            set.AddSprite(Buttons + "Button_Wide_" + name, WideButton(col), $"{name.ToLowerInvariant()} wide button background for a text label, sliced", SpriteMeta.Sliced(44, 50, 44, 44));
        // A null glyph leaves the face empty, here for the number label.
        set.AddSprite(Buttons + "LevelButton", RoundButton(Yellow, null), "level button badge (the level number is a label on top), 128 px");
        set.AddSprite(Buttons + "LevelButton_Locked", RoundButton(Grey, null), "level button badge of a locked level, 128 px");
        set.AddSprite(Buttons + "Button_EggGroup", EggGroupButton(), "square egg-material box (the current egg's icon goes on top), 128 px");

        GeneratePanels(set);
        GenerateIcons(set);
        GeneratePointers(set);
    }

    /// <summary>A round button with a white glyph (or none), 128 px plus its shadow.</summary>
    public static Canvas RoundButton(Rgba face, Func<float, float, float, Shape>? glyph)
    {
        // The canvas is 4 px higher than wide to hold the shadow, which reaches 122 + 8 = 130
        // before its soft edge.
        var c = new Canvas(128, 132);
        float cx = 64, cy = 60, r = 57;
        c.Fill(Shape.Ellipse(cx, 122, 48, 8), Rgba.Ink.WithAlpha(0.18f), feather: 5);
        // A second circle 7 px lower turns the disc into a thick button. The face ends at 112 and
        // the silhouette at 124, so 7 px of darker side show above the 5 px outline.
        var silhouette = Shape.Circle(cx, cy, r).Union(Shape.Circle(cx, cy + 7, r));
        c.FillOutlined(silhouette, face.Darken(0.28f), face.Outline, 5);
        // The light's centre is moved up and to the left, and its radius of 1.3 r is wide enough
        // to reach the far side of the face with a gentle shade.
        c.Fill(Shape.Circle(cx, cy, r - 5), Paints.Radial(cx - 14, cy - 22, r * 1.3f, (0, face.Lighten(0.3f)), (0.7f, face), (1, face.Darken(0.06f))));
        c.Fill(Shape.Ellipse(cx, cy - 30, 30, 12), Rgba.White.WithAlpha(0.35f), feather: 2);
        // The glyph comes last, so the highlight does not wash over it. Its size of 66 px fits
        // well inside the face, which is 104 px across.
        if (glyph != null) DrawGlyph(c, glyph(cx, cy + 1, 66), face);
        return c;
    }

    /// <summary>A white glyph with a rim of the face's outline colour and a soft drop below.</summary>
    public static void DrawGlyph(Canvas c, Shape glyph, Rgba face)
    {
        // Shadow and rim use the same 3.5 px growth and the white glyph covers their middle, so
        // the order must stay. It paints straight onto the canvas passed in.
        c.Fill(glyph.Offset(3.5f).Translate(0, 3), face.Darken(0.45f).WithAlpha(0.45f), feather: 1.5f);
        c.Fill(glyph.Offset(3.5f), face.Outline);
        c.Fill(glyph, Rgba.White);
    }

    public static Canvas WideButton(Rgba face)
    {
        var c = new Canvas(120, 104);
        c.Fill(Shape.RoundRect(8, 86, 104, 16, 8), Rgba.Ink.WithAlpha(0.16f), feather: 4);
        // Built like the round button: a copy 7 px lower forms the lip. The face is inset by 5 px,
        // the outline's width, and its radius drops from 30 to 25 to match.
        var silhouette = Shape.RoundRect(3, 3, 114, 86, 30).Union(Shape.RoundRect(3, 10, 114, 86, 30));
        c.FillOutlined(silhouette, face.Darken(0.28f), face.Outline, 5);
        c.Fill(Shape.RoundRect(8, 8, 104, 76, 25), Paints.Vertical(8, 84, face.Lighten(0.25f), face));
        c.Fill(Shape.RoundRect(18, 13, 84, 18, 9), Rgba.White.WithAlpha(0.3f), feather: 2);
        return c;
    }

    private static Canvas EggGroupButton()
    {
        var c = new Canvas(128, 132);
        c.Fill(Shape.RoundRect(10, 112, 108, 16, 8), Rgba.Ink.WithAlpha(0.16f), feather: 4);
        var face = Rgba.Hex("#FFF1D6");
        var silhouette = Shape.RoundRect(3, 3, 122, 112, 28).Union(Shape.RoundRect(3, 10, 122, 112, 28));
        c.FillOutlined(silhouette, Wood.Darken(0.1f), Wood.Outline, 5);
        // The face is inset by 6 px against an outline of 5 px, so a thin line of wood shows all
        // round and a wider band below.
        c.Fill(Shape.RoundRect(9, 9, 110, 100, 23), Paints.Vertical(9, 109, face, face.Darken(0.06f)));
        c.Fill(Shape.RoundRect(16, 14, 96, 14, 7), Rgba.White.WithAlpha(0.5f), feather: 2);
        return c;
    }
}
