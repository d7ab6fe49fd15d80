using System.Globalization;
using Nestling.Engine;

namespace Vexa.Nestling;

// The lobby's button handlers, bound to the buttons in the window's template.
public partial class NeWindow_Lobby
{
    /// <summary>
    /// The start button: signs in while no login is complete (the login reply presses it again), else
    /// opens the levels of the selected stage or the main menu, then offers a new player the tutorial.
    /// </summary>
    public void OnClickMain_GameStart()
    {
        PlayClickSound();
        if (!NetworkManager.isLogin)
        {
            NetworkManager.Login();
            return;
        }
        if (_selectedStage > 0 && _levelCount > 0) OpenLevelWindow(_selectedStage, _levelCount);
        else OpenPopup(ePopupType.Main);
        AskTutorial();
    }

    public void OnClickMain_StageSelection()
    {
        PlayClickSound();
        openStageWindow();
    }

    public void OnClickMain_Rank()
    {
        PlayClickSound();
        FillRank();
        OpenPopup(ePopupType.Rank);
    }

    public void OnClickMain_UserInfo()
    {
        PlayClickSound();
        FillUserInfo();
        OpenPopup(ePopupType.UserInfo);
    }

    public void OnClickMain_Close()
    {
        PlayClickSound();
        CloseAllPopup();
        Quit();
    }

    public void OnClickLobby_Quit() => Quit();

    public void OnClickStage_Close()
    {
        PlayClickSound();
        OpenPopup(ePopupType.Main);
    }

    /// <summary>Back from the levels to the stage list.</summary>
    public void OnClickLevel_Close()
    {
        PlayClickSound();
        openStageWindow();
    }

    public void OnClickUserInfo_Close()
    {
        PlayClickSound();
        OpenPopup(ePopupType.Main);
    }

    public void OnClickRank_Close()
    {
        PlayClickSound();
        OpenPopup(ePopupType.Main);
    }

    /// <summary>Yes to the tutorial: it is played on level 1 of stage 1, with the flag still set.</summary>
    public void OnClick_EnterTutorial()
    {
        _selectedStage = 1;
        OnClickLevel_StartGame(1);
    }

    public void OnClick_RejectTutorial()
    {
        BaseSetting.isTutorial = false;
        CloseAllPopup();
    }

    // ---- what the information popups show ----

    public const string GuestAccountText = "손님으로 들어왔어요";
    public const string AccountTextFormat = "학생 번호 {0}";
    public const string ProgressTextFormat = "모은 별 {0} / {1}\n깬 단계 {2} / {3}";
    public const string RankUnavailableText = "순위는 아직 볼 수 없어요.";

    private void FillUserInfo()
    {
        var popup = UserInfoPopup;
        if (popup.Account is { } account)
            account.Text = NetworkManager.isGuestLogin ? GuestAccountText
                : string.Format(CultureInfo.InvariantCulture, AccountTextFormat, NetworkManager.userNo ?? "");
        if (popup.Progress is { } progress)
        {
            int stars = 0, cleared = 0, levels = 0;
            foreach (var stage in NeNetDataCenter.StageInfos)
            foreach (var info in stage?.LevelInfos ?? [])
            {
                if (info is null) continue;
                levels++;
                stars += info.StarCount;
                if (info.StarCount > 0) cleared++;
            }
            progress.Text = string.Format(CultureInfo.InvariantCulture, ProgressTextFormat, stars, levels * 3, cleared, levels);
        }
    }

    public const string RankLoadingText = "순위를 불러오고 있어요…";
    public const string RankRowFormat = "{0}위  {1}   {2}-{3}   깬 단계 {4}";
    public const string RankMeFormat = "나는 {0}위예요.";

    // The list fills when the server answers; until then, or when it cannot, the notice says why.
    private void FillRank()
    {
        var popup = RankPopup;
        if (popup.ListViewRoot is { } root && IsAlive(root)) VUtil.DestroyAllChildren(root);
        ShowNotice(RankLoadingText);
        NetworkManager.RequestRanking(ranking =>
        {
            if (!IsAlive(this)) return;
            if (!ranking.Available)
            {
                ShowNotice(ranking.Message);
                return;
            }
            if (popup.ListViewRoot is not { } list || !IsAlive(list) || popup.ListViewTemplate is not { } template)
            {
                ShowNotice(RankUnavailableText);
                return;
            }
            foreach (var e in ranking.Entries)
                AddRow(template, list, string.Format(CultureInfo.InvariantCulture, RankRowFormat, e.Rank, e.Name, e.LastStage, e.LastLevel, e.ClearCount));
            if (ranking.Me is { } me) AddRow(template, list, string.Format(CultureInfo.InvariantCulture, RankMeFormat, me.Rank));
            if (ranking.Entries.Count == 0) ShowNotice(RankEmptyText);
            else if (popup.Notice is { } notice) notice.GameObject.SetActive(false);
        });
    }

    public const string RankEmptyText = "아직 순위에 오른 친구가 없어요.";

    private static void AddRow(GameObject template, Transform list, string text)
    {
        if (AddListItem<Label>(template, list) is { } row) row.Text = text;
    }

    private void ShowNotice(string text)
    {
        if (RankPopup.Notice is not { } notice) return;
        notice.Text = text;
        notice.GameObject.SetActive(true);
    }

    private void Quit()
    {
        VLogger.Write("[NeWindow_Lobby] quit");
        World.RequestQuit();
    }
}
