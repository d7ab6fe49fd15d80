using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// A level that is not one of the course's: a teacher's, opened from a file, held by the editor or
/// handed out to a class. It is mounted in the world's resources at <see cref="ResourcePath"/>, and while
/// it is the current one the main game scene opens it in place of the course's levels, reports no
/// course progress for it, offers no next level and goes back to <see cref="Info.ReturnScene"/>.
/// </summary>
public static class NeCustomLevel
{
    public const string ResourcePath = "02. Level/Custom/Level";
    /// <summary>A level file larger than this is refused: a whole shipped level is under 10 KB.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>What is being played: its name, where it came from, where "back" goes, and the class level it is (if any).</summary>
    public sealed record Info(string Name, string Label, string ReturnScene, long? ClassLevelId = null);

    public static Info? Current { get; set; }

    /// <summary>Raised when an attempt at a custom level ends with its result shown: cleared or not, and the stars.</summary>
    public static event Action<Info, bool, int>? Finished;

    internal static void RaiseFinished(bool cleared, int stars)
    {
        if (Current is { } info) Finished?.Invoke(info, cleared, stars);
    }

    public static void ResetRunState()
    {
        Current = null;
        Finished = null;
    }

    /// <summary>
    /// Why the text would not open as a level in the game (null when it would): not a template, a
    /// fault inside it (with its place), no level root, no place for the player's blocks, too large.
    /// </summary>
    public static string? Problem(string json, string label, ResourceStore store)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(json) > MaxFileBytes)
            return $"{label}: the file is larger than {MaxFileBytes / 1024} KB";
        try
        {
            NeLevelDocument.Parse(json, label);
        }
        catch (FormatException e)
        {
            return e.Message;
        }
        GameObject root;
        try
        {
            NeStartup.RegisterComponents();
            root = TemplateLoader.Parse(json, label, store);
        }
        catch (TemplateException e)
        {
            return e.Message;
        }
        var level = root.GetComponent<NeStageGameLevel>();
        if (level is null) return $"{label}: the root has no {nameof(NeStageGameLevel)}";
        if (level.UserPutObjRoot is null) return $"{label}: {nameof(NeStageGameLevel)}.UserPutObjRoot names no object (where the player's blocks go)";
        foreach (var stack in level.StagePhysicsObjects)
        {
            var path = NeStageGameLevel.BlockPath(stack.ObjectType, stack.MaterialType, stack.ObjectScale);
            if (!store.Exists(path)) return $"{label}: the inventory offers \"{path}\", which does not exist";
        }
        return null;
    }

    /// <summary>Reads a level file; null with the reason when it cannot be read or would not open.</summary>
    public static string? ReadFile(string file, ResourceStore store, out string json)
    {
        json = "";
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return $"{file}: no such file";
            if (info.Length > MaxFileBytes) return $"{file}: the file is larger than {MaxFileBytes / 1024} KB";
            json = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{file}: cannot read the file: {e.Message}";
        }
        return Problem(json, file, store);
    }

    /// <summary>Makes the level the one the game scene opens; null when it does, else why it cannot.</summary>
    public static string? Use(string json, Info info, ResourceStore store)
    {
        if (Problem(json, info.Label, store) is { } problem) return problem;
        store.MountTemplate(ResourcePath, json, info.Label);
        Current = info;
        return null;
    }
}
