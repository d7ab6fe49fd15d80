namespace Vexa.Nestling;

/// <summary>
/// Run-time progress and the state of the level being played. Lives for the whole run, in memory only.
/// Stage and level numbers are 1-based; arrays are indexed by number - 1. Out-of-range numbers are the
/// caller's fault and are not checked.
/// </summary>
public static class NeNetDataCenter
{
    public const int MaxStage = 6;
    public const int MaxLevel = 5;

    public static NeNetData_GameState NetGameState = new();
    public static NeNetData_StageInfo[] StageInfos = new NeNetData_StageInfo[MaxStage];
    public static NeNetData_User NetUser = new();
    public static NeNetData_Item[] NetItems = CreateItems();

    public static int Diamond_Blue;
    public static int Diamond_Red;
    public static int Score;
    public static eGameState GameState = eGameState.None;
    public static float GameTimer;

    public static int Stage
    {
        get => NetGameState.Stage;
        set => NetGameState.Stage = value;
    }

    public static int GameLevel
    {
        get => NetGameState.GameLevel;
        set => NetGameState.GameLevel = value;
    }

    /// <summary>Machines run freely outside the main game scene, and inside it only while the level plays.</summary>
    public static bool IsGamePlaying => NeScene_MainGame.Instance is null || GameState == eGameState.Playing;

    private static NeNetData_Item[] CreateItems()
    {
        var items = new NeNetData_Item[(int)eItemType.Max];
        for (int i = 0; i < items.Length; i++) items[i] = new NeNetData_Item { ItemType = (eItemType)i, Count = 0 };
        return items;
    }

    /// <summary>Everything as a new process has it (the game root builds the progress when it starts).</summary>
    public static void ResetRunState()
    {
        NetGameState = new NeNetData_GameState();
        StageInfos = new NeNetData_StageInfo[MaxStage];
        NetUser = new NeNetData_User();
        NetItems = CreateItems();
        InitGameLevel(0f);
        GameState = eGameState.None;
    }

    /// <summary>Fresh progress: every level locked with 0 stars except stage 1 level 1.</summary>
    public static void InitVirtualDatas()
    {
        for (int s = 0; s < MaxStage; s++)
        {
            var info = new NeNetData_StageInfo();
            for (int l = 0; l < MaxLevel; l++) info.LevelInfos[l] = new NeNetData_LevelInfo();
            StageInfos[s] = info;
        }
        StageInfos[0].LevelInfos[0].IsUnlock = true;
    }

    /// <summary>Resets the per-level values when a level starts; the game state is left alone.</summary>
    public static void InitGameLevel(float gameTime)
    {
        Score = 0;
        GameTimer = gameTime;
        Diamond_Blue = 0;
        Diamond_Red = 0;
    }

    public static NeNetData_StageInfo GetStageInfo(int stage) => StageInfos[stage - 1];

    public static NeNetData_LevelInfo[] GetLevelInfos(int stage) => StageInfos[stage - 1].LevelInfos;

    /// <summary>
    /// Records the finished selected level: stars never go down, and the following level unlocks on a
    /// clear with at least one star. A level is never locked again.
    /// </summary>
    public static void SetLevelInfo(int starCount, bool isClear)
    {
        var current = StageInfos[Stage - 1].LevelInfos[GameLevel - 1];
        current.StarCount = Math.Max(current.StarCount, starCount);

        int nextStage = Stage, nextLevel = GameLevel + 1;
        if (nextLevel > MaxLevel)
        {
            nextStage = Stage + 1;
            nextLevel = 1;
        }
        if (nextStage > MaxStage) return;

        var next = StageInfos[nextStage - 1].LevelInfos[nextLevel - 1];
        if (next.IsUnlock) return;
        next.IsUnlock = starCount > 0 && isClear;
    }

    public static NeNetData_Item GetItem(eItemType itemType) => NetItems[(int)itemType];

    /// <summary>
    /// Takes back progress the school server kept: every level up to the furthest one cleared
    /// (<paramref name="furthestStage"/>-<paramref name="furthestLevel"/>) and the one after it unlock, and each
    /// level's stars become the larger of what this run has and what was kept (a level with stars counts as
    /// cleared). Nothing is ever locked again or loses stars; numbers outside the table are skipped. Returns how
    /// many entries were skipped.
    /// </summary>
    public static int RestoreProgress(int furthestStage, int furthestLevel, IEnumerable<(int Stage, int Level, int Stars)>? stars)
    {
        int skipped = 0;
        if (InRange(furthestStage, furthestLevel)) UnlockThrough(furthestStage, furthestLevel);
        else if (furthestStage != 0 || furthestLevel != 0) skipped++;
        foreach (var (stage, level, count) in stars ?? [])
        {
            if (!InRange(stage, level) || count < 0 || count > 3) { skipped++; continue; }
            var info = StageInfos[stage - 1].LevelInfos[level - 1];
            info.StarCount = Math.Max(info.StarCount, count);
            if (count > 0) UnlockThrough(stage, level);
        }
        return skipped;
    }

    private static bool InRange(int stage, int level) => stage >= 1 && stage <= MaxStage && level >= 1 && level <= MaxLevel;

    // every level up to this cleared one, and the next, unlock
    private static void UnlockThrough(int stage, int level)
    {
        int last = (stage - 1) * MaxLevel + level; // the level after the cleared one, counted from 0
        for (int i = 0; i <= last && i < MaxStage * MaxLevel; i++)
            StageInfos[i / MaxLevel].LevelInfos[i % MaxLevel].IsUnlock = true;
    }
}
