using Nestling.Engine;

namespace Vexa.Nestling;

// New, open and save: levels are files in the level template format; a course level opens as a start for
// a new one and is never written over.
public partial class NeScene_LevelEditor
{
    /// <summary>Starts a new, empty level.</summary>
    public void New()
    {
        BeginChange();
        Document = NeLevelDocument.CreateNew("MyLevel");
        FilePath = null;
        Selected = null;
        RebuildView();
        RefreshPanels();
    }

    /// <summary>
    /// Opens a level file, or a shipped level by its number ("1-3") as a start for a new one (it is then
    /// saved under a new name, never over the course's). A file that would not load is refused with why.
    /// </summary>
    public bool Open(string what)
    {
        string json, label;
        bool shipped = false;
        if (TryShipped(what, out int stage, out int level))
        {
            var path = NeScene_MainGame.LevelPath(stage, level);
            var text = Resources.Load<TextAsset>(path)?.Text;
            if (text is null)
            {
                Say($"{stage}-{level} 레벨이 없어요.");
                return false;
            }
            json = text;
            label = path;
            shipped = true;
        }
        else
        {
            if (NeCustomLevel.ReadFile(what, GameObject.World.Resources, out json) is { } problem)
            {
                Say("열 수 없어요: " + problem);
                return false;
            }
            label = what;
        }
        if (shipped && NeCustomLevel.Problem(json, label, GameObject.World.Resources) is { } fault)
        {
            Say("열 수 없어요: " + fault);
            return false;
        }
        NeLevelDocument doc;
        try
        {
            doc = NeLevelDocument.Parse(json, label);
        }
        catch (FormatException e)
        {
            Say("열 수 없어요: " + e.Message);
            return false;
        }
        BeginChange();
        Document = doc;
        // a file's level goes by the file's name, as saving names it
        Document.Name = shipped ? $"My{Document.Name}" : Path.GetFileNameWithoutExtension(what);
        Document.DropChanceExemption();
        FilePath = shipped ? null : what;
        Selected = null;
        Layer = eLayer.Level;
        RebuildView();
        RefreshPanels();
        Say(shipped ? $"{stage}-{level} 레벨을 바탕으로 새 레벨을 만들어요. 저장하면 새 파일이 돼요." : $"열었어요: {what}");
        return true;
    }

    private static bool TryShipped(string what, out int stage, out int level)
    {
        stage = level = 0;
        var parts = what.Trim().Split('-');
        return parts.Length == 2 && int.TryParse(parts[0], out stage) && int.TryParse(parts[1], out level)
               && stage is >= 1 and <= 6 && level is >= 1 and <= 5;
    }

    /// <summary>
    /// Writes the level to a file in the level template format. A level that would not open in the game
    /// is not written (the reason is shown), and a course level's file is never written over.
    /// </summary>
    public bool Save(string file)
    {
        if (string.IsNullOrWhiteSpace(file))
        {
            Say("저장할 파일 이름을 적어 주세요.");
            return false;
        }
        if (!file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) file += ".json";
        var full = Path.GetFullPath(file);
        var levels = Path.GetFullPath(Path.Combine(GameObject.World.Resources.Root, "02. Level"));
        if (full.StartsWith(levels + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Say("게임에 들어 있는 레벨 자리에는 저장할 수 없어요. 다른 곳을 고르세요.");
            return false;
        }
        Document.Name = Path.GetFileNameWithoutExtension(full);
        var json = Document.ToJson();
        if (NeCustomLevel.Problem(json, full, GameObject.World.Resources) is { } problem)
        {
            Say("저장할 수 없어요: " + problem);
            return false;
        }
        try
        {
            if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
            // written beside and moved over, so a failure never leaves half a level
            var temp = full + ".tmp";
            File.WriteAllText(temp, json);
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Say($"저장할 수 없어요: {full}: {e.Message}");
            return false;
        }
        FilePath = full;
        Say($"저장했어요: {full}");
        return true;
    }
}
