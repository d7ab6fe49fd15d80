/*
 * Builds the help text in memory and returns it as one string. AppMain.Run writes that string to
 * standard output and exits with 0 before it opens the log or picks a step. The option lines are
 * fixed text with no tie to the switch in AppOptions.Parse, so a changed option or limit has to be
 * edited in both places. Scene names below them come from the scenes' own constants and the sample
 * table, so a renamed scene shows up here by itself.
 */
namespace Nestling.App;

/// <summary>What --help prints: the options and the scenes that --scene takes.</summary>
public static class AppHelp
{
    public static string Text()
    {
        var w = new StringWriter();
        w.WriteLine("usage: Nestling [options]");
        w.WriteLine();
        // Without --frames, a headless run stops after 60 frames.
        w.WriteLine("  --headless --frames N        run N frames without a window");
        w.WriteLine("  --screenshot FILE            draw in the window, write the last frame as PNG, exit");
        w.WriteLine("  --frames N                   open the window for N frames, then exit");
        w.WriteLine("  --size WxH                   window size in pixels (default 1280x720)");
        w.WriteLine("  --fullscreen                 start in full screen");
        w.WriteLine("  --scene NAME                 the scene to start with (below)");
        // S is 1 to 6 and L is 1 to 5, so 2-3 parses and 7-1 is refused.
        w.WriteLine("  --level S-L                  open stage S level L in the game scene");
        w.WriteLine("  --level-file FILE            open a level file (a teacher's level) in the game; with --scene LevelEditor, in the editor");
        w.WriteLine("  --check-level-file FILE      check a level file as --check-levels checks the course's levels");
        w.WriteLine("  --seed N                     with the solitaire or the matching game: deal number N (the same deal again)");
        // Parse fills in level 1-1 when --level is absent and refuses any other level.
        w.WriteLine("  --tutorial                   open level 1-1 with the guide's tutorial");
        w.WriteLine("  --developer                  every stage and level open in the lobby");
        w.WriteLine("  --link URL                   the link the app was opened with (nestling://login?uuid=KEY)");
        w.WriteLine("  --install-link-handler, --remove-link-handler   register (or remove) the app for nestling: links");
        w.WriteLine("  --server URL                 the school server's origin");
        w.WriteLine("  --set-aside-broken-db        a damaged school.db is kept as school.db.broken-DATE and a new one made");
        w.WriteLine("  --load-frames N              with --check-level: each opening of the level takes N frames more (a slower load)");
        w.WriteLine("  --lesson-seed N, --lesson-budget N   with --check-level: the lesson search's seed and plays (default: the level's own, 600)");
        w.WriteLine("  --check-levels               play every level headless with and without its answer");
        w.WriteLine("  --verbose                    every log line on the console");
        w.WriteLine("  --version                    the version, the commit and the build date");
        w.WriteLine("  --help                       this text");
        w.WriteLine();
        w.WriteLine("scenes:");
        w.WriteLine("  LobbyScene, GameScene        the game");
        // The -28 pads the name on the right to 28 columns; with two spaces before and one after,
        // descriptions start after 31 characters, level with the fixed lines. A longer name is not
        // cut but pushes its description right.
        w.WriteLine($"  {Vexa.Nestling.NeScene_LevelEditor.SceneName,-28} the level editor for teachers");
        w.WriteLine($"  {AppScene.ShowcaseName,-28} the rendering showcase");
        w.WriteLine($"  {ToolboxScene.Name,-28} the framework toolbox's meshes, world text, input field and dropdown");
        w.WriteLine("  drag-and-drop samples (the L key goes to the next in this order):");
        // Printed in table order, unsorted, because the heading above promises the L key's order.
        foreach (var (name, what, _) in Vexa.DragDrop.DDSamples.Scenes)
            w.WriteLine($"  {name,-28} {what}");
        return w.ToString();
    }
}
