using System.Globalization;

namespace Nestling.App;

/// <summary>
/// The command line: --headless, --frames N, --screenshot FILE, --size WxH, --fullscreen, --scene NAME,
/// --level S-L, --level-file FILE, --check-level-file FILE, --tutorial, --check-levels, --check-level S-L [--trace] [--lesson-seed N] [--lesson-budget N], --stage-shot, --verbose, --server URL, --developer, --link URL,
/// --install-link-handler, --remove-link-handler, --set-aside-broken-db, --version.
/// </summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Scene { get; init; }
    /// <summary>With a card or matching sample: deals in the order of this number, so a deal can be played again.</summary>
    public int? Seed { get; init; }
    /// <summary>Window size in pixels; null keeps the default.</summary>
    public (int Width, int Height)? Size { get; init; }
    public string? Level { get; init; }
    public bool CheckLevels { get; init; }
    /// <summary>Draws the level without the window's interface, for the lobby's stage pictures.</summary>
    public bool StageShot { get; init; }
    /// <summary>"S-L": checks that one level in this process (the run over all levels starts these).</summary>
    public string? CheckLevel { get; init; }
    /// <summary>With --check-level: writes the egg's way through each attempt to the error output.</summary>
    public bool Trace { get; init; }
    /// <summary>With --check-level: frames each opening of the level is made to take longer (a slower load).</summary>
    public int LoadFrames { get; init; }
    /// <summary>With --check-level: the lesson search's seed instead of the level's fixed one.</summary>
    public int? LessonSeed { get; init; }
    /// <summary>With --check-level: the plays the lesson search may spend instead of the course's budget.</summary>
    public int? LessonBudget { get; init; }
    /// <summary>A level file (a teacher's, in the level template format) to open in the game, or in the editor with --scene LevelEditor.</summary>
    public string? LevelFile { get; init; }
    /// <summary>A level file to check in this process (the editor's proof runs this).</summary>
    public string? CheckLevelFile { get; init; }
    /// <summary>Level 1-1 opens with the tutorial, as for a new player who accepted it.</summary>
    public bool Tutorial { get; init; }

    /// <summary>The level the tutorial is written for.</summary>
    public const string TutorialLevel = "1-1";
    public bool Fullscreen { get; init; }
    /// <summary>The school server's origin; null: from the environment or the settings, else the built-in server.</summary>
    public string? Server { get; init; }
    /// <summary>The console shows every log line, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
    /// <summary>Print the command lines and the scene names, then exit.</summary>
    public bool Help { get; init; }
    /// <summary>Print the version, the commit and the build date, then exit.</summary>
    public bool Version { get; init; }
    /// <summary>Every stage and level open in the lobby, for the designers.</summary>
    public bool Developer { get; init; }
    /// <summary>The link the app was opened with ("nestling://login?uuid=…").</summary>
    public string? Link { get; init; }
    /// <summary>Register the app for its link scheme with the desktop, then exit.</summary>
    public bool InstallLinkHandler { get; init; }
    public bool RemoveLinkHandler { get; init; }
    /// <summary>A damaged school database of the built-in server is kept aside ("school.db.broken-DATE") and a new one made.</summary>
    public bool SetAsideBrokenDb { get; init; }

    /// <summary>Reads "S-L" (stage 1 to 6, level 1 to 5).</summary>
    public static bool TryParseLevel(string? text, out int stage, out int level)
    {
        stage = level = 0;
        var parts = text?.Split('-');
        return parts is { Length: 2 }
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out stage)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out level)
               && stage is >= 1 and <= 6 && level is >= 1 and <= 5;
    }

    public static AppOptions Parse(string[] args, out string? error)
    {
        error = null;
        var o = new AppOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--verbose": o = o with { Verbose = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--check-levels": o = o with { CheckLevels = true, Headless = true }; break;
                case "--trace": o = o with { Trace = true }; break;
                case "--stage-shot": o = o with { StageShot = true }; break;
                case "--check-level":
                    var c = Next();
                    if (!TryParseLevel(c, out _, out _))
                    { error = $"--check-level needs stage-level with a stage of 1 to 6 and a level of 1 to 5, e.g. 1-2, got '{c}'"; return o; }
                    o = o with { CheckLevel = c, Headless = true };
                    break;
                case "--load-frames":
                    var lfr = Next();
                    if (!int.TryParse(lfr, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames > 1000)
                    { error = $"--load-frames needs a number of frames from 0 to 1000, got '{lfr}'"; return o; }
                    o = o with { LoadFrames = frames };
                    break;
                case "--lesson-seed":
                    var ls = Next();
                    if (!int.TryParse(ls, NumberStyles.None, CultureInfo.InvariantCulture, out var lessonSeed))
                    { error = $"--lesson-seed needs a seed of 0 or more, got '{ls}'"; return o; }
                    o = o with { LessonSeed = lessonSeed };
                    break;
                case "--lesson-budget":
                    var lb = Next();
                    if (!int.TryParse(lb, NumberStyles.None, CultureInfo.InvariantCulture, out var budget) || budget is < 1 or > 100000)
                    { error = $"--lesson-budget needs a number of plays from 1 to 100000, got '{lb}'"; return o; }
                    o = o with { LessonBudget = budget };
                    break;
                case "--level-file":
                    var lf = Next();
                    if (string.IsNullOrWhiteSpace(lf)) { error = "--level-file needs the level file to open"; return o; }
                    o = o with { LevelFile = lf };
                    break;
                case "--check-level-file":
                    var cf = Next();
                    if (string.IsNullOrWhiteSpace(cf)) { error = "--check-level-file needs the level file to check"; return o; }
                    o = o with { CheckLevelFile = cf, Headless = true };
                    break;
                case "--developer": o = o with { Developer = true }; break;
                case "--set-aside-broken-db": o = o with { SetAsideBrokenDb = true }; break;
                case "--install-link-handler": o = o with { InstallLinkHandler = true }; break;
                case "--remove-link-handler": o = o with { RemoveLinkHandler = true }; break;
                case "--link":
                    var k = Next();
                    if (string.IsNullOrWhiteSpace(k)) { error = "--link needs the link the app was opened with"; return o; }
                    if (k.Length > DeepLinkManager.MaxLinkLength)
                    { error = $"--link: the link is {k.Length} characters long; a login link is at most {DeepLinkManager.MaxLinkLength}"; return o; }
                    o = o with { Link = k };
                    break;
                case "--tutorial": o = o with { Tutorial = true }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--frames":
                    var f = Next();
                    if (!int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                    { error = $"--frames needs a whole number of frames, got '{f}'"; return o; }
                    o = o with { Frames = n };
                    break;
                case "--screenshot":
                    var s = Next();
                    if (string.IsNullOrWhiteSpace(s)) { error = "--screenshot needs a file name"; return o; }
                    o = o with { Screenshot = s };
                    break;
                case "--size":
                    var z = Next();
                    if (!TryParseSize(z, out var size)) { error = $"--size needs WIDTHxHEIGHT in pixels, e.g. 1280x720, got '{z}'"; return o; }
                    o = o with { Size = size };
                    break;
                case "--scene":
                    var sc = Next();
                    if (string.IsNullOrWhiteSpace(sc)) { error = "--scene needs a scene name"; return o; }
                    o = o with { Scene = sc };
                    break;
                case "--seed":
                    var sd = Next();
                    if (!int.TryParse(sd, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) || seed < 0)
                    { error = $"--seed needs a deal number of 0 or more, got '{sd}'"; return o; }
                    o = o with { Seed = seed };
                    break;
                case "--server":
                    var sv = Next();
                    if (string.IsNullOrWhiteSpace(sv)) { error = "--server needs the school server's origin, e.g. https://school.example:5080"; return o; }
                    o = o with { Server = sv };
                    break;
                case "--level":
                    var l = Next();
                    if (!TryParseLevel(l, out _, out _))
                    { error = $"--level needs stage-level with a stage of 1 to 6 and a level of 1 to 5, e.g. 1-2, got '{l}'"; return o; }
                    o = o with { Level = l };
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return o;
            }
        }
        if ((o.LessonSeed is not null || o.LessonBudget is not null) && o.CheckLevel is null)
            error = "--lesson-seed and --lesson-budget go with --check-level S-L";
        else if (o.InstallLinkHandler && o.RemoveLinkHandler)
            error = "--install-link-handler and --remove-link-handler cannot go together";
        if (o.Headless && o.Screenshot is not null)
            error = "--screenshot draws in the window; leave out --headless";
        else if (o.Tutorial && o.Level is null)
            o = o with { Level = TutorialLevel };
        else if (o.Tutorial && o.Level != TutorialLevel)
            error = $"--tutorial runs on level {TutorialLevel}, not '{o.Level}'";
        else if (o.LevelFile is not null && o.Level is not null)
            error = "--level-file and --level cannot go together";
        return o;
    }

    private static bool TryParseSize(string? text, out (int, int) size)
    {
        size = default;
        var parts = text?.Split('x', 'X');
        if (parts is not { Length: 2 }) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || w is < 1 or > 16384) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || h is < 1 or > 16384) return false;
        size = (w, h);
        return true;
    }
}
