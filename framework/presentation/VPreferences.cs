using System.Text.Json;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// What the player sets and expects to find again at the next start: the master, music and effect volumes,
/// the sound switch, full screen and the window's size. Kept in a small JSON file in the user's settings
/// folder; nothing else the game knows is written there (progress stays on the school server).
/// </summary>
public sealed class VPreferences
{
    public const string FileName = "preferences.json";

    /// <summary>The window sizes the settings offer, smallest first.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080)];

    private const int MinSide = 320, MaxSide = 7680;

    public float MasterVolume { get; set; } = 0.5f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectVolume { get; set; } = 1f;
    public bool SoundOn { get; set; } = true;
    public bool Fullscreen { get; set; }
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;

    /// <summary>The run's preferences (defaults until the app reads its file).</summary>
    public static VPreferences Current { get; set; } = new();

    /// <summary>Where <see cref="SaveCurrent"/> writes; none (tests, headless runs) writes nothing.</summary>
    public static string? FilePath { get; set; }

    /// <summary>The file in a settings folder.</summary>
    public static string PathIn(string folder) => System.IO.Path.Combine(folder, FileName);

    // ---- reading ----

    /// <summary>
    /// Reads the file; a missing file gives the defaults without complaint. A file that cannot be read
    /// gives the defaults and <paramref name="error"/> says what and where; the broken file is kept beside
    /// as "<c>.broken</c>" (nothing the player wrote is lost) and the next save writes a good one.
    /// </summary>
    public static VPreferences Load(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path)) return new VPreferences();
        try
        {
            var p = Parse(File.ReadAllText(path));
            return p;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            string kept = path + ".broken";
            try { File.Move(path, kept, overwrite: true); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException) { kept = path; }
            error = $"the preferences file '{path}' cannot be read ({e.Message}); the defaults are used" +
                    (kept != path ? $" and the file is kept as '{kept}'" : "");
            return new VPreferences();
        }
    }

    /// <summary>Reads the preferences from JSON text; throws <see cref="JsonException"/> for anything else.</summary>
    public static VPreferences Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the preferences must be one JSON object");
        var p = new VPreferences();
        foreach (var e in doc.RootElement.EnumerateObject())
        {
            switch (e.Name)
            {
                case nameof(MasterVolume): p.MasterVolume = Volume(e); break;
                case nameof(MusicVolume): p.MusicVolume = Volume(e); break;
                case nameof(EffectVolume): p.EffectVolume = Volume(e); break;
                case nameof(SoundOn): p.SoundOn = e.Value.GetBoolean(); break;
                case nameof(Fullscreen): p.Fullscreen = e.Value.GetBoolean(); break;
                case nameof(WindowWidth): p.WindowWidth = Side(e); break;
                case nameof(WindowHeight): p.WindowHeight = Side(e); break;
                // a later version's setting is left alone rather than refused
                default: break;
            }
        }
        return p;
    }

    private static float Volume(JsonProperty e)
    {
        float v = e.Value.GetSingle();
        if (!(v >= 0f && v <= 1f)) throw new JsonException($"\"{e.Name}\" must be between 0 and 1, not {v}");
        return v;
    }

    private static int Side(JsonProperty e)
    {
        int v = e.Value.GetInt32();
        if (v < MinSide || v > MaxSide) throw new JsonException($"\"{e.Name}\" must be between {MinSide} and {MaxSide} pixels, not {v}");
        return v;
    }

    // ---- writing ----

    public string ToJson() => JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true });

    /// <summary>Writes the file whole (a new file moved over the old), creating its folder; false with the reason when it cannot.</summary>
    public bool Save(string path, out string? error)
    {
        error = null;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            VSafeFile.WriteAllText(path, ToJson());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the preferences cannot be written to '{path}': {e.Message}";
            return false;
        }
    }

    private static string? s_lastSaveError;

    /// <summary>Writes <see cref="Current"/> to <see cref="FilePath"/>, if there is one. A failure is logged once, not at every change.</summary>
    public static void SaveCurrent()
    {
        if (FilePath is not { } path) return;
        if (Current.Save(path, out var error)) { s_lastSaveError = null; return; }
        if (error == s_lastSaveError) return;
        s_lastSaveError = error;
        VLogger.WriteError("[VPreferences] {0}", error);
    }

    /// <summary>Back to no file and the defaults, as a new run starts.</summary>
    public static void ResetRunState()
    {
        Current = new VPreferences();
        FilePath = null;
        s_lastSaveError = null;
    }

    // ---- applying ----

    /// <summary>Volumes and the sound switch to the sound manager.</summary>
    public void ApplyTo(VSoundManager sound)
    {
        sound._volume = MasterVolume;
        sound.MusicVolume = MusicVolume;
        sound.EffectVolume = EffectVolume;
        sound.SetSoundOn(SoundOn);
    }

    /// <summary>Full screen and the window's size to the window.</summary>
    public void ApplyTo(IWindowControl window)
    {
        window.SetWindowedSize(WindowWidth, WindowHeight);
        window.Fullscreen = Fullscreen;
    }

    /// <summary>Switches the window between full screen and windowed, and keeps the choice.</summary>
    public static void ToggleFullscreen(IWindowControl window)
    {
        window.Fullscreen = !window.Fullscreen;
        Current.TakeFrom(window);
        SaveCurrent();
    }

    /// <summary>Gives a windowed window the next of the offered sizes (after the largest the smallest) and keeps it; nothing in full screen.</summary>
    public static void NextWindowSize(IWindowControl window)
    {
        if (window.Fullscreen) return;
        var p = Current;
        int at = Array.IndexOf(WindowSizes, (p.WindowWidth, p.WindowHeight));
        var next = WindowSizes[(at + 1) % WindowSizes.Length];
        window.SetWindowedSize(next.Width, next.Height);
        (p.WindowWidth, p.WindowHeight) = next;
        SaveCurrent();
    }

    /// <summary>Takes full screen and the window's size from the window (after F11 or Alt+Enter).</summary>
    public void TakeFrom(IWindowControl window)
    {
        Fullscreen = window.Fullscreen;
        var (w, h) = window.WindowedSize;
        if (w >= MinSide && h >= MinSide && w <= MaxSide && h <= MaxSide) (WindowWidth, WindowHeight) = (w, h);
    }
}
