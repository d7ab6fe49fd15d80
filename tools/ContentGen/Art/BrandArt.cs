/*
 * Draws the game's branding pictures in code and registers them as sprites. Generate is the entry
 * point: it draws the logo once, registers it and hands the same canvas to the splash screen, then
 * adds the login panel and one lobby picture per stage background. The pictures are composed back
 * to front from the block, nest, egg, gem and material painters, so the order of the drawing calls
 * decides what covers what. Random placement comes from seeds derived from the stage index, so a
 * stage keeps its layout between runs.
 */
using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

/// <summary>The game's name picture, the splash screen, the login panel and the lobby's stage pictures.</summary>
public static class BrandArt
{
    public const string Splash = "01. Gui/Splash/";
    public const string Login = "01. Gui/Login/";
    public const string Lobby = "01. Gui/Lobby/";

    /// <summary>
    /// The list order sets the stage number: background 0 becomes StageShot_01. An empty list adds
    /// no stage pictures.
    /// </summary>
    public static void Generate(ContentSet set, IReadOnlyList<Canvas> stageBackgrounds)
    {
        var logo = Logo();
        set.AddSprite(Splash + "Logo", logo, "the name \"Nestling\" with an egg for the dot of the i, 1160 x 400 px");
        set.AddSprite(Splash + "Splash", SplashScreen(logo), "splash picture: the name over a sky with the nest, 1920 x 1080");
        set.AddSprite(Login + "LoginPanel", LoginPanel(), "login panel background: a wooden board with a cream sheet, sliced", SpriteMeta.Sliced(72, 80, 72, 72));
        for (int i = 0; i < stageBackgrounds.Count; i++)
            set.AddSprite(Lobby + $"StageShot_{i + 1:00}", StageShot(stageBackgrounds[i], i), "lobby picture of each stage (01..06), 384 x 216 px", group: Lobby + "StageShot_{stage:00}");
    }

    public static Canvas Logo()
    {
        var c = new Canvas(1160, 400);
        const string name = "Nestling";
        const float em = 180, width = 38, gap = 0.34f;
        float x = (c.Width - StrokeFont.Measure(name, em, gap)) / 2, y = 78;
        var text = StrokeFont.Text(name, x, y, em, width, gap);
        var ink = Rgba.Hex("#5A3418");
        // Layers go from widest to narrowest: shadow, brown at 14 px, white at 6 px, then the
        // letters. Each leaves a rim of the one below, here 8 px of brown and 6 px of white.
        c.Fill(text.Offset(14).Translate(0, 10), Rgba.Ink.WithAlpha(0.25f), feather: 6);
        c.Fill(text.Offset(14), ink);
        c.Fill(text.Offset(6), Rgba.White);
        c.Fill(text, Paints.Vertical(y - 20, y + em + 20, Rgba.Hex("#FFE27A"), Rgba.Hex("#FF9A3D")));
        c.Fill(Shape.Rect(0, 0, c.Width, y + em * 0.36f).Intersect(text.Offset(-8)), Rgba.White.WithAlpha(0.3f), feather: 3);
        // an egg sits where the dot of the i would be
        float ix = x + StrokeFont.Measure("Nestl", em, gap) + gap * em + 0.08f * em;
        float iy = y + 0.2f * em - 6;
        // Radii 30 and 35 match the egg drawn below at scale 1.2 (25 x 1.2 = 30, 29 x 1.2 = 34.8).
        // Change them together or the rims no longer follow the egg.
        c.Fill(EggArt.EggShape(ix, iy, 30, 35).Offset(8), ink);
        c.Fill(EggArt.EggShape(ix, iy, 30, 35).Offset(3), Rgba.White);
        EggArt.DrawEgg(c, ix, iy, Material.Plastic, 1.2f, 3, face: false);
        return c;
    }

    private static Canvas SplashScreen(Canvas logo)
    {
        var c = BackgroundArt.Sky();
        c.Fill(Shape.Rect(0, 0, c.Width, c.Height), Rgba.White.WithAlpha(0.15f));
        c.Draw(logo, (c.Width - logo.Width) / 2, 250);
        float s = 3f;
        var back = NestArt.Back(s);
        var front = NestArt.Front(s);
        int nx = (c.Width - back.Width) / 2, ny = 690;
        // The nest is split in two so the eggs can go between: back, eggs, then front, which makes
        // them sit inside it.
        c.Draw(back, nx, ny);
        EggArt.DrawEgg(c, nx + back.Width / 2f - 60, ny + 40, Material.Glass, s, 11);
        EggArt.DrawEgg(c, nx + back.Width / 2f + 55, ny + 46, Material.Plastic, s * 0.95f, 12);
        c.Draw(front, nx, ny);
        return c;
    }

    private static Canvas LoginPanel()
    {
        var c = new Canvas(200, 208);
        // The corners of board and sheet end at most 62 px from the canvas edge, within the slice
        // borders of 72 and 80 passed in Generate. Larger radii could reach the stretched middle.
        c.Fill(Shape.RoundRect(8, 20, 184, 186, 44), Rgba.Ink.WithAlpha(0.2f), feather: 8);
        var board = Shape.RoundRect(4, 4, 192, 192, 46);
        MaterialArt.Draw(c, board, Material.Wood, 1.6f, 191);
        var sheet = Shape.RoundRect(26, 26, 148, 148, 28);
        c.FillOutlined(sheet, Paints.Vertical(26, 174, Rgba.Hex("#FFFBF2"), Rgba.Hex("#FFF1DC")), Rgba.Hex("#B98A4E"), 3);
        // two nails at the top corners
        MaterialArt.Rivet(c, 26, 26, 7);
        MaterialArt.Rivet(c, 174, 26, 7);
        return c;
    }

    private static Canvas StageShot(Canvas background, int stage)
    {
        var c = new Canvas(BackgroundArt.W, BackgroundArt.H);
        c.Draw(background, 0, 0);
        var rng = new Rng((ulong)(stage + 1) * 977);
        const float s = 1.8f;
        Material[] mats = [Material.Wood, Material.Glass, Material.Iron, Material.Stone, Material.Plastic, Material.Rubber];
        for (int i = 0; i < 3; i++)
        {
            // Three neighbouring materials, wrapping round: stage 5 gives Rubber, Wood, Glass.
            var m = mats[(stage + i) % mats.Length];
            float len = BlockArt.LengthOf(i == 1 ? UnitScale.Long : UnitScale.Middle) * s;
            // BlockArt.Draw multiplies by s itself, so the length is divided back to design pixels
            // (540 / 1.8 = 300).
            var block = BlockArt.Draw(m, len / s, BlockArt.Thickness, s, (ulong)(stage * 10 + i));
            c.Draw(block, (int)(200 + i * 520 + rng.Range(-40, 40)), (int)rng.Range(420, 640));
        }
        float ns = 2.6f;
        var back = NestArt.Back(ns);
        var front = NestArt.Front(ns);
        int nx = 1500, ny = 760;
        c.Draw(back, nx, ny);
        c.Draw(front, nx, ny);
        // Stone and Rubber are swapped for Plastic, so stages 3, 4 and 5 show a plastic egg.
        EggArt.DrawEgg(c, 260, 230, mats[stage % mats.Length] is Material.Stone or Material.Rubber ? Material.Plastic : mats[stage % mats.Length], 3.2f, (ulong)stage);
        GemRow(c, stage);
        return c.Resize(384, 216);
    }

    private static void GemRow(Canvas c, int stage)
    {
        var gem = MachineArt.Gem(3, stage % 2 == 1);
        for (int i = 0; i < 3; i++) c.Draw(gem, 820 + i * 140, 250 + (i % 2) * 40);
    }
}
