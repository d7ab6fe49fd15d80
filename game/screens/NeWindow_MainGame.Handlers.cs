using Nestling.Engine;

namespace Vexa.Nestling;

// Button handlers, bound to the buttons in the window's template. Those marked editing only do
// nothing unless the player is editing the level.
public partial class NeWindow_MainGame
{
    /// <summary>Not once the attempt has ended: a result is left only by retry, next or lobby.</summary>
    public void OnClick_Play()
    {
        if (NeNetDataCenter.GameState == eGameState.Result) return;
        PlayClickSound();
        NeStageGameLevel.Instance?.PlayLevel();
        ShowPlayButton(false);
    }

    /// <summary>Not once the attempt has ended: pausing would reopen the editing under the result.</summary>
    public void OnClick_Pause()
    {
        if (NeNetDataCenter.GameState == eGameState.Result) return;
        PlayClickSound();
        VSoundManager.Instance?.StopLoops();
        NeStageGameLevel.Instance?.PauseLevel();
        ShowPlayButton(true);
    }

    /// <summary>Editing only.</summary>
    public void OnClick_Hint()
    {
        if (!IsEditing) return;
        PlayClickSound();
        NeSound.Play(NeBase.Sound_Hint);
        NeStageGameLevel.Instance?.ShowHint();
    }

    /// <summary>The trash button; editing only. The scene removes the placed blocks and rebuilds the lists.</summary>
    public void OnClick_ClearUserPutObjects()
    {
        if (!IsEditing) return;
        PlayClickSound();
        NeSound.Play(NeBase.Sound_ClearBoard);
        NeScene_MainGame.Instance?.ClearUserPutObjects();
    }

    /// <summary>Opens or closes the egg material panel; editing only.</summary>
    public void OnClick_StageEggMaterial(bool playSound = false)
    {
        if (!IsEditing) return;
        if (playSound) PlayClickSound();
        if (EggMaterialList.ListGroupRoot is { } panel && IsAlive(panel)) ToggleOpenClose(panel);
    }

    /// <summary>Editing only. The game stands still while the help is open.</summary>
    public void OnClick_Help(bool isOpen)
    {
        if (!IsEditing) return;
        PlayClickSound();
        if (isOpen) NeRoot.PauseGame();
        else NeRoot.ContinueGame();
        Popup_Help.SetActive(isOpen);
    }

    public void OnClick_Help_ButtonExplain()
    {
        ClearHelpPage();
        ShowObject(Popup_Help._page_ButtonExplain, true);
    }

    public void OnClick_Help_ObjectExplain()
    {
        ClearHelpPage();
        ShowObject(Popup_Help._page_ObjectExplain, true);
        Popup_Help._pageIndex = 0;
        Popup_Help.ShowPage();
    }

    /// <summary>Steps through the object pages; a step past the first or the last page does nothing.</summary>
    public void OnClick_ChangePage(int page)
    {
        var help = Popup_Help;
        int n = help._ObjectExplainPages.Length;
        if (page < 0 && help._pageIndex == 0) return;
        if (page > 0 && help._pageIndex == n - 1) return;
        // The buttons step by one; a larger step is held to the pages there are.
        help._pageIndex = Math.Clamp(help._pageIndex + page, 0, Math.Max(0, n - 1));
        help.ShowPage();
    }

    public void ClearHelpPage()
    {
        ShowObject(Popup_Help._page_Select, true);
        ShowObject(Popup_Help._page_ButtonExplain, false);
        ShowObject(Popup_Help._page_ObjectExplain, false);
    }

    public void OnClick_OpenSetting()
    {
        PlayClickSound();
        Popup_Setting.SetActive(true);
        NeRoot.PauseGame();
    }

    public void OnClick_CloseSetting()
    {
        PlayClickSound();
        NeRoot.ContinueGame();
        Popup_Setting.SetActive(false);
    }

    /// <summary>Reopens the level with the blocks placed at the last Play; a result about to open does not.</summary>
    public void OnClick_Retry(bool init)
    {
        if (_scheduleEvent is { IsPlay: true })
        {
            _scheduleEvent.Stop();
            _scheduleEvent = null;
        }
        NeRoot.ContinueGame();
        NeScene_MainGame.Instance?.RestartLevel();
        ShowPlayButton(true);
        Popup_Setting.SetActive(false);
    }

    /// <summary>Back to the lobby; the next level opened starts with no placed blocks.</summary>
    public void OnClick_ToLobby()
    {
        PlayClickSound();
        NeRoot.ContinueGame();
        NeStageGameLevel.UserPutObjDatas.Clear();
        if (VSceneManager.Instance is { } manager) TaskFaultLog.LogFault(manager.ChangeScene(NeScene_MainGame.BackScene), nameof(NeWindow_MainGame));
        else VLogger.WriteError("[NeWindow_MainGame] no scene manager to go back to the lobby");
    }

    public void OnClickResult_NextLevel()
    {
        PlayClickSound();
        if (NeScene_MainGame.Instance is { } scene && scene.OpenNextLevel()) Popup_Result.SetActive(false, false);
    }
}
