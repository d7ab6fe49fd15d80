using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

// Ending a level: one result per attempt, shown a moment later with its stars.
public partial class NeWindow_MainGame
{
    /// <summary>The result popup: success or fail texts, score, time left, the stars and the next-level button.</summary>
    public class NPopup_Result
    {
        public const int maxCount = 3;

        /// <summary>Seconds between the start of one star's animation and the next.</summary>
        private const float StarInterval = 0.2f;
        private const float StarSeconds = 0.5f;

        [SerializeField] internal GameObject? _root;
        public GameObject?[] SuccessGroup = [];
        public GameObject?[] FailGroup = [];
        public Label? ScoreText;
        public Label? RemainTimeText;
        /// <summary>Its first child carries the button's label.</summary>
        public Button? NextLevelButton;
        public Image?[] GradeImages = new Image?[maxCount];
        /// <summary>Says why a failed attempt failed; part of the fail group.</summary>
        public Label? FailReasonText;
        public GameObject?[] StarEffects = new GameObject?[maxCount];

        // Star animations still waiting, so that reopening the popup does not play old ones.
        [NonSerialized] private readonly List<VScheduledEvent> _starEvents = new();

        public void SetActive(bool isActive, bool isClear) => SetActive(isActive, isClear, eFailReason.None);

        /// <summary>As <see cref="SetActive(bool, bool)"/>; a failed result names its <paramref name="reason"/>.</summary>
        public void SetActive(bool isActive, bool isClear, eFailReason reason)
        {
            if (isActive)
            {
                int stars = isClear ? StarCount(NeNetDataCenter.Diamond_Blue + NeNetDataCenter.Diamond_Red, AllGemCount()) : 0;
                StopStars();
                float delay = 0f;
                for (int i = 0; i < maxCount; i++)
                {
                    var image = i < GradeImages.Length ? GradeImages[i] : null;
                    ShowObject(i < StarEffects.Length ? StarEffects[i] : null, false);
                    if (image is null) continue;
                    bool shown = i < stars;
                    ShowObject(image.GameObject, shown);
                    if (!shown) continue;
                    Tweens.Kill(image);
                    Tweens.Kill(image.Transform);
                    image.Color = Color.White.WithAlpha(0f);
                    image.Transform.LocalScale = Vector3.Zero;
                    _starEvents.Add(VScheduler.Instance.Schedule(delay, AnimateStar, i));
                    delay += StarInterval;
                }
                // a teacher's level keeps its own record: the course's progress is not touched
                bool custom = NeCustomLevel.Current is not null;
                bool wasUnlocked = custom || NextLevelUnlocked();
                if (custom) NeCustomLevel.RaiseFinished(isClear, stars);
                else NeNetDataCenter.SetLevelInfo(stars, isClear);
                if (!wasUnlocked && NextLevelUnlocked())
                    _starEvents.Add(VScheduler.Instance.Schedule(delay + StarInterval, PlaySound, NeBase.Sound_Unlock));
                if (!isClear) NeSound.Play(NeBase.Sound_Fail);
                if (FailReasonText is not null) FailReasonText.Text = FailReasonMessage(reason);
            }

            VEventHandler.ExecuteEvent(NeBase.OnEventSetActivePopup, isActive);
            if (ScoreText is not null) ScoreText.Text = NeNetDataCenter.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (RemainTimeText is not null) RemainTimeText.Text = TimeToText(NeNetDataCenter.GameTimer);

            if (NextLevelButton is not null && IsAlive(NextLevelButton))
            {
                bool interactable = isClear && NeScene_MainGame.Instance is { } scene && IsAlive(scene) && scene.IsValidNextLevel();
                NextLevelButton.Interactable = interactable;
                var t = NextLevelButton.Transform;
                if (t.ChildCount > 0 && t.GetChild(0).GameObject.GetComponent<Label>() is { } label)
                    label.Color = Color.White.WithAlpha(interactable ? 1f : 0.5f);
            }
            foreach (var go in SuccessGroup) ShowObject(go, isClear);
            foreach (var go in FailGroup) ShowObject(go, !isClear);
            ShowPopup(_root, isActive);
        }

        private static void PlaySound(string name) => NeSound.Play(name);

        // the level after the current one (the first of the next stage after a stage's last) is open
        private static bool NextLevelUnlocked()
        {
            int stage = NeNetDataCenter.Stage, level = NeNetDataCenter.GameLevel + 1;
            if (level > NeNetDataCenter.MaxLevel) { stage++; level = 1; }
            if (stage < 1 || stage > NeNetDataCenter.MaxStage || level < 1) return false;
            return NeNetDataCenter.GetLevelInfos(stage)[level - 1].IsUnlock;
        }

        /// <summary>
        /// Stars by the share of the level's gems collected: all of them 3, at least 60 % 2, at least 30 % 1.
        /// A level without gems gives none.
        /// </summary>
        public static int StarCount(int collected, int allGems)
        {
            if (allGems <= 0) return 0;
            float r = (float)collected / allGems;
            return r >= 1.0f ? 3 : r >= 0.6f ? 2 : r >= 0.3f ? 1 : 0;
        }

        internal static int AllGemCount()
            => NeStageGameLevel.Instance is { } level && IsAlive(level) ? level.AllGemCount : 0;

        private void AnimateStar(int i)
        {
            if (i >= GradeImages.Length || GradeImages[i] is not { } image || !IsAlive(image)) return;
            ShowObject(i < StarEffects.Length ? StarEffects[i] : null, true);
            NeSound.Play(NeBase.Sound_StarPop);
            Tweens.Sequence()
                .Join(image.TweenFade(1f, StarSeconds).SetEase(Ease.OutCubic))
                .Join(image.Transform.TweenScale(1f, StarSeconds).SetEase(Ease.OutCubic));
        }

        private void StopStars()
        {
            foreach (var e in _starEvents)
                if (e.IsPlay) e.Stop();
            _starEvents.Clear();
        }
    }

    /// <summary>The egg reached the nest: the result opens shortly, and the clear is reported at once.</summary>
    public void OpenResultPopup()
    {
        if (NeNetDataCenter.GameState == eGameState.Result) return;
        NeNetDataCenter.GameState = eGameState.Result;
        _failReason = eFailReason.None;
        VSoundManager.Instance?.StopLoops();
        _scheduleEvent = VScheduler.Instance.Schedule(ResultPopupDelay, ShowResult, true);
        // a teacher's level is no level of the course: its result goes to its class when the popup shows
        if (NeCustomLevel.Current is null && !NetworkManager.isGuestLogin)
            NetworkManager.StageClear(0, NeNetDataCenter.Stage, NeNetDataCenter.GameLevel,
                NPopup_Result.StarCount(NeNetDataCenter.Diamond_Blue + NeNetDataCenter.Diamond_Red, NPopup_Result.AllGemCount()));
        if (NeStageGameLevel.Instance is { } level && IsAlive(level))
            level.EndAttempt(true, eFailReason.None, NPopup_Result.StarCount(NeNetDataCenter.Diamond_Blue + NeNetDataCenter.Diamond_Red, level.AllGemCount));
    }

    /// <summary>The level failed: the result opens shortly; only the attempt is reported.</summary>
    public void OpenRetryPopup() => OpenRetryPopup(eFailReason.Stopped);

    /// <summary>The level failed for <paramref name="reason"/>, which the result popup names.</summary>
    public void OpenRetryPopup(eFailReason reason)
    {
        if (NeNetDataCenter.GameState == eGameState.Result) return;
        NeNetDataCenter.GameState = eGameState.Result;
        _failReason = reason;
        VSoundManager.Instance?.StopLoops();
        _scheduleEvent = VScheduler.Instance.Schedule(ResultPopupDelay, ShowResult, false);
        if (NeStageGameLevel.Instance is { } level && IsAlive(level)) level.EndAttempt(false, reason, 0);
    }

    private void ShowResult(bool isClear)
    {
        _scheduleEvent = null;
        if (!IsAlive(this)) return;
        Popup_Result.SetActive(true, isClear, isClear ? eFailReason.None : _failReason);
    }
}
