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

    private void Quit()
    {
        VLogger.Write("[NeWindow_Lobby] quit");
        World.RequestQuit();
    }
}
