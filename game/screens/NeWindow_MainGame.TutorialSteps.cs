using System.Collections;
using Nestling.Engine;

namespace Vexa.Nestling;

// The tutorial's script: five steps, each a routine of the window, said by the guide line by line.
public partial class NeWindow_MainGame
{
    /// <summary>The level the tutorial is written for.</summary>
    public const int TutorialStage = 1, TutorialLevel = 1;

    private const float StepOpeningSeconds = 1f;
    /// <summary>Every how many letters the typing sound plays.</summary>
    private const int LettersPerBlip = 2;

    /// <summary>
    /// The whole tutorial, run as a routine of the level: the overlay comes up, the five steps run one
    /// after the other and the tutorial ends with the board cleared and every control back.
    /// </summary>
    public IEnumerator StartTutorial()
    {
        InitTutorial();
        foreach (var step in new Func<IEnumerator>[] { HowtoBlockPlacing, HowtoBlockRotating, HowtoChangeEgg, HowtoRemoveAll, HowtoPlay })
        {
            yield return StartCoroutine(step());
            // Quitting ends the tutorial between two frames: nothing more to say.
            if (!NeTutorialFlag.IsTutorial || !IsAlive(this)) yield break;
        }
        ReleaseTutorial();
    }

    /// <summary>
    /// Types a line into the bubble over a second. A press shows the whole line at once; then the
    /// next-line marker shows and a further press and release goes on.
    /// </summary>
    public IEnumerator PrintDialog(string str, bool closeDialog = false, float closeDialogTimer = 0)
    {
        var p = Popup_Tutorial;
        p.DialogText = str;
        bool complete = false;
        if (p.Dialog is { } dialog)
        {
            dialog.Text = "";
            int blipped = 0;
            TypingTween? typing = null;
            typing = dialog.TweenText(str, TypingSeconds).SetEase(Ease.Linear)
                .OnUpdate(() =>
                {
                    int shown = typing!.ShownCount;
                    if (shown > blipped && (blipped == 0 || shown - blipped >= LettersPerBlip) && shown < typing.VisibleLength)
                    {
                        blipped = shown;
                        VSoundManager.Instance?.PlayEffectSync(NeBase.Sound_TypingBlip);
                    }
                })
                .OnComplete(() => complete = true);
            Own(_dialogTweens, typing);
            SetTalking(true);
        }
        else complete = true;

        yield return new WaitUntil(() => complete || Input.GetMouseButtonDown(0));
        CompleteDialogTweens();
        SetTalking(false);
        ShowDialogArrow(true);
        EngineLog.Info("PrintDialog 01 End");

        yield return new WaitWhile(() => Input.GetMouseButton(0));
        yield return new WaitUntil(() => Input.GetMouseButtonDown(0));
        yield return new WaitWhile(() => Input.GetMouseButton(0));
        EngineLog.Info("PrintDialog 02 End");
        if (closeDialog)
        {
            yield return new WaitForSeconds(closeDialogTimer);
            CloseDialog();
        }
        ShowDialogArrow(false);
    }

    private IEnumerator Say(params string[] lines)
    {
        foreach (var line in lines) yield return PrintDialog(line);
    }

    private IEnumerator OpenStep()
    {
        OpenDialog();
        yield return new WaitForSeconds(StepOpeningSeconds);
    }

    public IEnumerator HowtoBlockPlacing()
    {
        BlockRaycast(true);
        ActivatePlayerObj(true, false);
        yield return OpenStep();
        yield return Say(
            "게임 방법에 대해 설명해줄게",
            "우선 블록 놓는 법에 대해 알아볼까?",
            "아래의 블록아이콘을 누르고 원하는 위치에 옮긴 후\n떼면 그 자리에 블록이 놓여",
            "블록이 이동 중일 때는 십자모양 화살표가 나오니까\n제대로 누르고 있는지 확인할 수 있어",
            "그럼 직접 한 번 해볼까?\n표시된 위치에 블록을 놓아줘");
        ShowPath(true);
        CloseDialog();
        BlockRaycast(false);
        yield return new WaitUntil(CheckCorretPlace);
        ActivatePlayerObj(false, false);
        ChangeBlockState(false, false);
        ShowPath(false);
        EngineLog.Info("HowtoBlockPlacing End");
    }

    public IEnumerator HowtoBlockRotating()
    {
        BlockRaycast(true);
        yield return OpenStep();
        yield return Say(
            "그럼 이번엔 블록을 회전하는 방법을 알려줄게",
            "블록을 움직인 후 일정시간동안 양끝에 빛나는 부분이 보일거야",
            "빛나는 부분을 누르면 회전하는 화살표가 보이고\n그 상태에서 움직이면 블록을 회전시킬 수 있어",
            "그럼 직접 해보도록 하자\n블록을 30도이상 돌려줘");
        CloseDialog();
        BlockRaycast(false);
        ShowRotatingPos(true);
        ChangeBlockState(true, true);
        bool blockGone = false;
        yield return new WaitUntil(() =>
        {
            // The block may be moved as well as turned, and one let go over the inventory or off the
            // board goes back in: then the inventory opens again until a block is down once more.
            bool gone = !PlacedBlocks().Any();
            if (gone != blockGone)
            {
                blockGone = gone;
                ActivatePlayerObj(gone, false);
                ShowRotatingPos(!gone);
                if (!gone) ChangeBlockState(true, true);
            }
            return !gone && CheckRotating(30);
        });
        ChangeBlockState(false, false);
        ShowRotatingPos(false);
        EngineLog.Info("HowtoBlockRotating End");
    }

    public IEnumerator HowtoChangeEgg()
    {
        BlockRaycast(true);
        yield return OpenStep();
        yield return Say(
            "블록을 놓아보았으니 이번엔 알 재질 바꿔보자",
            "왼쪽 아래에 있는 박스를 클릭하면 알 재질을 선택할 수 있어",
            "스테이지마다 선택할 수 있는 알이 달라\n그러니까 없다고 당황하지 말아줘",
            "그럼 알 재질을 바꿔보자\n알 재질을 플라스틱으로 바꿔줘");
        CloseDialog();
        BlockRaycast(false);
        ActivatePlayerObj(false, true);
        yield return new WaitUntil(CheckMaterial);
        EngineLog.Info("HowtoChangeEgg End");
    }

    public IEnumerator HowtoRemoveAll()
    {
        BlockRaycast(true);
        yield return OpenStep();
        yield return Say(
            "블록을 놓은 것들이 마음에 안들어서 없앨라면\n오른쪽 아래에 있는 쓰레기통 버튼을 눌러줘",
            "그러면 놓아져 있던 모든 블록들이 가방으로 다시 돌아올거야");
        CloseDialog();
        BlockRaycast(false);
        EngineLog.Info("HowtoRemoveAll End");
    }

    public IEnumerator HowtoPlay()
    {
        BlockRaycast(true);
        yield return OpenStep();
        yield return Say(
            "블록을 원하는 곳에 모두 놓았으면\n오른쪽 위에 있는 재생모양을 아이콘을 누르면 돼",
            "그러면 바로 멈춰있던 물체들이 움직이게 될거야",
            "맵에 있는 모든 것들을 이용해서 나를 둥지로 넣으면\n스테이지를 클리어할 수 있어",
            "그럼 이제 알려준 것들을 이용하여 스테이지를 클리어해보자",
            "원래 스테이지마다 블록을 놓을 수 있는 시간이 제한되어 있지만\n이번에는 멈춰놓았으니 천천히 조작법을 익혀봐");
        CloseDialog();
        ChangeBlockState(true, true);
        BlockRaycast(false);
        ActivatePlayerObj(true, true);
        EngineLog.Info("HowtoPlay End");
    }

    /// <summary>
    /// The help popup's replay: level 1-1 opens afresh with the tutorial, from an empty board and the
    /// level's own first egg, as a new player meets it. Editing only.
    /// </summary>
    public void OnClick_ReplayTutorial()
    {
        if (!IsEditing) return;
        PlayClickSound();
        NeRoot.ContinueGame();
        Popup_Help.SetActive(false);
        if (NeScene_MainGame.Instance is not { } scene || !IsAlive(scene))
        {
            VLogger.WriteError("[NeWindow_MainGame] no main game scene to replay the tutorial in");
            return;
        }
        NeStageGameLevel.UserPutObjDatas.Clear();
        NeStageGameLevel.UserBallMaterialType = ePhysicsMaterialType.None;
        NeTutorialFlag.IsTutorial = true;
        TaskFaultLog.LogFault(scene.OpenLevel(TutorialStage, TutorialLevel, false), nameof(NeWindow_MainGame));
    }
}
