using System.Text.Json;

namespace Nestling.App;

/// <summary>
/// The app's settings file (JSON): the server origin, the guest account, and for the embedded server its
/// shutdown window. The defaults travel with the program ("nestling.settings.json" beside it); a
/// "settings.json" in the user's settings folder (or in $NESTLING_DATA_DIR) overrides them field by field.
/// </summary>
public sealed class AppSettings
{
    public const string DefaultsFile = "nestling.settings.json";
    public const string UserFile = "settings.json";
    public const string DataDirVariable = "NESTLING_DATA_DIR";
    public const string ServerVariable = "NESTLING_SERVER";

    public string? ServerUrl { get; set; }
    public bool AllowPlainHttp { get; set; }
    public string GuestLoginId { get; set; } = "";
    public string GuestPassword { get; set; } = "";
    public string? ShutDownStart { get; set; }
    public string? ShutDownEnd { get; set; }

    /// <summary>Where the user's settings file lives: the user's settings folder, or $NESTLING_DATA_DIR.</summary>
    public static string SettingsFolder() => Folder(Environment.SpecialFolder.ApplicationData);

    /// <summary>Where the built-in server keeps its database: the user's data folder, or $NESTLING_DATA_DIR.</summary>
    public static string DataFolder() => Folder(Environment.SpecialFolder.LocalApplicationData);

    private static string Folder(Environment.SpecialFolder kind)
    {
        var dir = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(dir)) return dir;
        return Path.Combine(Environment.GetFolderPath(kind, Environment.SpecialFolderOption.Create), "Nestling");
    }

    /// <summary>The defaults beside the program, then the user's file over them. A broken file is an error naming it.</summary>
    public static AppSettings Load(out string? error)
    {
        error = null;
        var settings = new AppSettings();
        foreach (var file in new[] { Path.Combine(AppContext.BaseDirectory, DefaultsFile), Path.Combine(SettingsFolder(), UserFile) })
        {
            if (!File.Exists(file)) continue;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                settings.Merge(doc.RootElement);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                error = $"the settings file '{file}' cannot be read: {e.Message}";
                return settings;
            }
        }
        return settings;
    }

    private void Merge(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the settings must be one JSON object");
        foreach (var p in root.EnumerateObject())
        {
            string? Text() => p.Value.ValueKind == JsonValueKind.Null ? null : p.Value.GetString();
            switch (p.Name)
            {
                case nameof(ServerUrl): ServerUrl = Text(); break;
                case nameof(AllowPlainHttp): AllowPlainHttp = p.Value.GetBoolean(); break;
                case nameof(GuestLoginId): GuestLoginId = Text() ?? ""; break;
                case nameof(GuestPassword): GuestPassword = Text() ?? ""; break;
                case nameof(ShutDownStart): ShutDownStart = Text(); break;
                case nameof(ShutDownEnd): ShutDownEnd = Text(); break;
                default: throw new JsonException($"unknown setting \"{p.Name}\"");
            }
        }
    }
}
