/*
 * Builds the machine and scenery sprites and holds the drawing helpers that the machine pictures
 * share. Generate calls one drawing method per sprite at the fixed scale S and hands the canvas to
 * the ContentSet with a path, a description and sprite settings. The drawing methods keep no
 * state: scale, material and on/off come in as arguments, and the result is a new canvas. New
 * sizes that canvas, while DrawLamp, Bolt and Glow paint onto one they are given, over whatever is
 * already there.
 */
using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

/// <summary>
/// The level's machines. Each is drawn by a function of (pixel scale, body material) so the inventory
/// icons can draw the same machine in any material. A machine that shows "on" with its light has the
/// light as its own sprite (the light object is shown when the machine is on) and, for convenience,
/// a picture of the whole machine switched on.
/// </summary>
public static partial class MachineArt
{
    /// <summary>
    /// Prefix of each sprite path and belt group built in Generate, so a change here moves them
    /// together.
    /// </summary>
    public const string Folder = "04. MapObjects/Sprites/Machines/";

    /// <summary>
    /// Drawings are laid out at 100 design pixels per unit, as the 20-pixel unlit lamp described as
    /// 0.2 units shows. At this scale a unit covers 200 canvas pixels, so S and the World2x
    /// settings have to change together.
    /// </summary>
    private const float S = 2; // world sprites at double resolution

    /// <summary>
    /// Sizes and offsets in the descriptions are typed by hand and not computed from the canvases,
    /// so a changed drawing needs its text changed here too.
    /// </summary>
    public static void Generate(ContentSet set)
    {
        var w = SpriteMeta.World2x;
        set.AddSprite(Folder + "Lamp_Off", Lamp(S, false), "machine lamp, off (dim green dome), 0.2 units", w);
        // The lit canvas is twice as wide as the unlit one to make room for the halo. Both lamps
        // are centred, so they line up when placed at the same point.
        set.AddSprite(Folder + "Lamp_On", Lamp(S, true), "machine lamp, on: bright green dome with a halo, 0.4 units; the light object of cannon, gate, laser and coil", w);

        set.AddSprite(Folder + "Cannon", Cannon(S, Material.Iron, false), "cannon, 1.2 x 0.8 units, aims along +x; muzzle at (+0.54, +0.08) units from the centre, lamp at (-0.3, -0.2)", w);
        set.AddSprite(Folder + "Cannon_On", Cannon(S, Material.Iron, true), "cannon with its lamp lit", w);
        set.AddSprite(Folder + "Bullet", Bullet(S), "cannon bullet: a glowing orb, 0.22 units", w);

        set.AddSprite(Folder + "Fan_Body", FanBody(S, Material.Iron), "fan housing on its stand, front view, 0.9 x 1.1 units; blade hub at (0, +0.15) units from the centre", w);
        set.AddSprite(Folder + "Fan_Blades", FanBlades(S), "fan blades (turn this while the fan runs), 0.66 units", w);
        // The with expression makes a changed copy, so w keeps its own pivot for the sprites that
        // follow. A pivot of 1 is the right edge, which lets the streaks extend to the left of the
        // fan.
        set.AddSprite(Folder + "Fan_Wind", FanWind(S), "air streaks blowing towards -x, 2 x 0.6 units; right edge at the fan", w with { PivotX = 1f });

        set.AddSprite(Folder + "Magnet_U", MagnetU(S), "horseshoe magnet: red N leg left, blue S leg right, 0.8 x 0.8 units (bar magnets: Blocks/Block_Magnet_*)", w);
        set.AddSprite(Folder + "Magnet_Field", MagnetField(S), "faint ring showing a magnet pole's reach, radius 1 unit (scale it to the field radius)", w);

        set.AddSprite(Folder + "Laser", Laser(S, Material.Iron, false), "laser emitter, 0.7 x 0.44 units, shoots along +x; lens front at (+0.34, 0) units from the centre, lamp at (-0.13, +0.03)", w);
        set.AddSprite(Folder + "Laser_On", Laser(S, Material.Iron, true), "laser emitter switched on (lens glowing)", w);
        // A light sprite is laid over the unlit picture, so the two need equal canvas sizes and
        // the same lens position.
        set.AddSprite(Folder + "Laser_Lens_On", LaserLensGlow(S), "laser's light: the glowing lens, same frame as Laser", w);
        set.AddSprite(Folder + "Laser_Beam", LaserBeam(S), "laser beam texture for the line: red core with glow, tiles along its length", w);
        set.AddSprite(Folder + "Laser_Hit", LaserHit(S), "glow where the beam strikes, 0.3 units", w);

        set.AddSprite(Folder + "Gate_Door", GateDoor(S, Material.Iron), "gate door panel, 0.26 x 1.8 units (slides along its local x)", w);
        set.AddSprite(Folder + "Gate_Frame", GateFrame(S, Material.Iron, false), "gate header with lamp socket, 0.8 x 0.4 units; lamp at (0, +0.02) units from the centre", w);
        set.AddSprite(Folder + "Gate_Frame_On", GateFrame(S, Material.Iron, true), "gate header with its lamp lit", w);

        // The enum name becomes part of the sprite path, so renaming a UnitScale value renames its
        // files.
        foreach (var sc in Enum.GetValues<UnitScale>())
        {
            float len = BlockArt.LengthOf(sc);
            // The group text has no dollar sign, so {scale} and {frame} stay in it literally and
            // the belts of all lengths and frames fall under one group name.
            for (int f = 0; f < BeltFrames; f++)
                set.AddSprite(Folder + $"ConveyorBelt_{sc}_{f}", ConveyorBelt(S, len, f),
                    $"conveyor belt, Long 3, Middle 2, Short 1 x 0.36 units, frames 0..{BeltFrames - 1} (play them in turn while \"Running\"; the treads move towards +x)", w,
                    group: Folder + "ConveyorBelt_{scale}_{frame}");
        }
        // The tile uses the same frame count as the full belts, so its frame numbers correspond to
        // theirs.
        for (int f = 0; f < BeltFrames; f++)
            set.AddSprite(Folder + $"ConveyorBelt_Tile_{f}", ConveyorTile(S, f), $"tileable middle piece of a belt (0.64 x 0.36 units), frames 0..{BeltFrames - 1}", w, group: Folder + "ConveyorBelt_Tile_{frame}");
        set.AddSprite(Folder + "ConveyorBelt_End", ConveyorEnd(S), "end roller of a tiled belt, 0.36 units", w);

        set.AddSprite(Folder + "CrystalBall_Off", CrystalBall(S, false), "crystal ball on its stand, dim, 0.6 x 0.76 units", w);
        set.AddSprite(Folder + "CrystalBall_On", CrystalBall(S, true), "crystal ball glowing", w);
        set.AddSprite(Folder + "CrystalBall_Glow", CrystalGlow(S), "crystal ball's light: glow over the ball, same frame as CrystalBall_Off", w);

        set.AddSprite(Folder + "Generator_Off", Generator(S, Material.Iron, false), "generator box with a lightning panel, off, 0.8 x 0.8 units", w);
        set.AddSprite(Folder + "Generator_On", Generator(S, Material.Iron, true), "generator running: bolt lit", w);
        set.AddSprite(Folder + "Generator_Glow", GeneratorGlow(S), "generator's light: glowing bolt, same frame as Generator_Off", w);

        set.AddSprite(Folder + "Coil_Off", Coil(S, Material.Iron, false), "copper coil on an iron core, off, 0.76 x 0.6 units", w);
        set.AddSprite(Folder + "Coil_On", Coil(S, Material.Iron, true), "coil switched on: sparks and glow", w);
        set.AddSprite(Folder + "Coil_Glow", CoilGlow(S), "coil's light: sparks and glow, same frame as Coil_Off", w);

        set.AddSprite(Folder + "Wire_Segment", WireSegment(S), "insulated wire, 0.4 x 0.1 units, even along x (stretch or tile it)", w);
        set.AddSprite(Folder + "Wire_Terminal", WireTerminal(S), "brass terminal at one end of a wire gap, 0.24 units", w);
        set.AddSprite(Folder + "Wire_Gap", WireGap(S), "dashed marker of a wire gap to bridge with an iron block, 1 x 0.3 units", w);

        set.AddSprite(Folder + "Switch_Off", Switch(S, Material.Iron, false), "switch, off: lever left, red lamp, 0.5 x 0.6 units", w);
        set.AddSprite(Folder + "Switch_On", Switch(S, Material.Iron, true), "switch, on: lever right, green lamp", w);

        set.AddSprite(Folder + "Pit", Pit(S), "pit in the ground, 2 x 0.6 units", w);
        set.AddSprite(Folder + "Fire_Burner", Burner(S, Material.Iron), "fire burner bowl, 0.8 x 0.4 units", w);
        // The flame's base is drawn at 76 of 80 design pixels, 4 above the canvas bottom, and 4 /
        // 80 gives this pivot of 0.05. Moving the base in Flame means changing it here.
        set.AddSprite(Folder + "Fire_Flame", Flame(S), "a steady flame picture, 0.6 x 0.8 units; pivot at its bottom", w with { PivotY = 0.05f });

        set.AddSprite(Folder + "Gem_Blue", Gem(S, false), "blue gem (100 points), 0.36 units", w);
        set.AddSprite(Folder + "Gem_Red", Gem(S, true), "red gem (1000 points), 0.36 units", w);

        set.AddSprite(Folder + "Lever_Pivot", LeverPivot(S, Material.Iron), "fulcrum under a lever plank, 0.4 x 0.34 units", w);
        set.AddSprite(Folder + "Ground_Grass", GroundGrass(S), "ground tile with a grass top, 1 x 1 units, tiles along x", w);
        set.AddSprite(Folder + "Ground_Dirt", GroundDirt(S), "plain earth tile below Ground_Grass, 1 x 1 units, tiles both ways", w);
    }

    /// <summary>
    /// Rounding up keeps a fractional size from cropping the drawing: 36 design pixels at scale 0.7
    /// make 25.2, so the canvas gets 26.
    /// </summary>
    private static Canvas New(float w, float h, float s) => new((int)MathF.Ceiling(w * s), (int)MathF.Ceiling(h * s));

    public static Canvas Lamp(float s, bool on)
    {
        // The halo radius is 7 * 2.6 = 18.2 design pixels, which fits the half width of 20. The
        // unlit socket needs 8.6 plus its ink, which fits 10.
        var c = on ? New(40, 40, s) : New(20, 20, s);
        float cx = c.Width / 2f, cy = c.Height / 2f;
        DrawLamp(c, cx, cy, 7 * s, on, s);
        return c;
    }

    /// <summary>A round lamp in a dark socket; lit lamps get a soft halo.</summary>
    public static void DrawLamp(Canvas c, float cx, float cy, float r, bool on, float s, Rgba? litColour = null)
    {
        // The colour only affects a lit lamp; an unlit one has the same grey-green dome whatever
        // litColour is.
        var lit = litColour ?? Rgba.Hex("#7DFF6A");
        // The halo goes first so that the socket and dome cover its middle, and its alpha falls to
        // 0 at the rim so that no edge shows. Here r is in canvas pixels, while s scales just the
        // socket's margin and ink.
        if (on) c.Fill(Shape.Circle(cx, cy, r * 2.6f), Paints.Radial(cx, cy, r * 2.6f, (0, lit.WithAlpha(0.6f)), (0.45f, lit.WithAlpha(0.25f)), (1, lit.WithAlpha(0))));
        c.FillOutlined(Shape.Circle(cx, cy, r + 1.6f * s), Rgba.Hex("#4A5364"), 1.5f * s);
        // Both gradients start up and to the left of the centre, in line with the small highlight
        // drawn last, so the light seems to come from there.
        var dome = on
            ? Paints.Radial(cx - r * 0.3f, cy - r * 0.35f, r * 1.3f, (0, Rgba.White), (0.35f, lit.Lighten(0.3f)), (1, lit))
            : Paints.Radial(cx - r * 0.3f, cy - r * 0.35f, r * 1.3f, (0, Rgba.Hex("#8FA596")), (1, Rgba.Hex("#44574B")));
        c.Fill(Shape.Circle(cx, cy, r), dome);
        c.Fill(Shape.Ellipse(cx - r * 0.3f, cy - r * 0.38f, r * 0.36f, r * 0.22f), Rgba.White.WithAlpha(on ? 0.9f : 0.45f));
    }

    /// <summary>A bolt head: a small rivet.</summary>
    private static void Bolt(Canvas c, float x, float y, float s) => MaterialArt.Rivet(c, x, y, 2.6f * s);

    /// <summary>A soft round glow.</summary>
    private static void Glow(Canvas c, float cx, float cy, float r, Rgba col, float alpha = 0.6f) =>
        c.Fill(Shape.Circle(cx, cy, r), Paints.Radial(cx, cy, r, (0, col.WithAlpha(alpha)), (0.5f, col.WithAlpha(alpha * 0.35f)), (1, col.WithAlpha(0))));
}
