using System.Globalization;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// One stage of the lobby's stage list: its number, its picture, the stars it has earned on average and
/// a lock while none of its levels is open.
/// </summary>
[TemplateComponent]
public class NeListItem_LobbyStage : VListItem_base
{
    /// <summary>Where a stage's picture is, by stage number.</summary>
    public const string ScreenShotPathFormat = "01. Gui/Lobby/StageShot_{0:00}";

    public Label? Stage;
    public Image? ScreenShot;
    public GameObject? Lock;
    public GameObject?[] Grades = [];
    /// <summary>Shown in place of the picture when the stage has none.</summary>
    public GameObject? NoScreenShot;

    private NeDataInfo_Stage? _dataInfo;

    public NeDataInfo_Stage? DataInfo => _dataInfo;

    public void Initialize(NeDataInfo_Stage dataInfo)
    {
        ArgumentNullException.ThrowIfNull(dataInfo);
        _dataInfo = dataInfo;
        if (Stage is not null) Stage.Text = string.Format(CultureInfo.InvariantCulture, "{0}", dataInfo.Stage);
        ShowScreenShot(dataInfo);

        var infos = dataInfo.Stage >= 1 && dataInfo.Stage <= NeNetDataCenter.MaxStage ? NeNetDataCenter.GetLevelInfos(dataInfo.Stage) : [];
        int count = Math.Min(dataInfo.LevelCount, infos.Length);
        int sum = 0;
        bool open = false;
        for (int i = 0; i < count; i++)
        {
            if (infos[i] is not { } info) continue;
            sum += info.StarCount;
            open |= info.IsUnlock;
        }
        int shown = ShownStars(sum, dataInfo.LevelCount);
        for (int j = 0; j < Grades.Length; j++)
            if (Grades[j] is { } star) star.SetActive(j < shown);

        if (NeWindow_Lobby.IsDeveloperMode)
        {
            if (Lock is not null) Lock.SetActive(false);
            return;
        }
        if (GetComponent<Button>() is { } button) button.Interactable = open;
        if (Lock is not null) Lock.SetActive(!open);
    }

    /// <summary>
    /// The stars a stage shows: the whole part of its levels' average, but one as soon as any level has a
    /// star.
    /// </summary>
    public static int ShownStars(int sum, int levelCount)
    {
        if (levelCount <= 0) return 0;
        int a = sum > 0 && sum < levelCount ? levelCount : sum;
        return a / levelCount;
    }

    public void OnClick_Select()
    {
        NeWindow_Lobby.PlayClickSound();
        if (_dataInfo is { } info) NeWindow_Lobby.Instance?.OpenLevelWindow(info.Stage, info.LevelCount);
    }

    // The designers' picture first, else the rendered one by path; a stage without either says so plainly.
    private void ShowScreenShot(NeDataInfo_Stage dataInfo)
    {
        var sprite = dataInfo.ScreenShot ?? NeAssetManager.LoadSprite(string.Format(CultureInfo.InvariantCulture, ScreenShotPathFormat, dataInfo.Stage));
        if (ScreenShot is not null)
        {
            ScreenShot.Sprite = sprite;
            ScreenShot.Enabled = sprite is not null;
        }
        if (NoScreenShot is not null) NoScreenShot.SetActive(sprite is null);
    }
}
