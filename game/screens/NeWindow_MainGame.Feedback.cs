using Nestling.Engine;

namespace Vexa.Nestling;

// What the window tells the player beyond the numbers: why an attempt failed, a clock that turns red and
// ticks in the last seconds, buttons that look disabled when they would do nothing, popup sounds.
public partial class NeWindow_MainGame
{
    /// <summary>Seconds of editing time left at which the clock turns red and ticks.</summary>
    public const float LowTimeSeconds = 10f;

    private static readonly Color LowTimeColor = new(0.9f, 0.16f, 0.12f, 1f);

    private eFailReason _failReason;
    private Color? _timerColor;
    private int _lastTickSecond = -1;
    private eGameState? _buttonsState;
    private bool _buttonsTutorial;

    /// <summary>Why the last attempt failed (none after a clear).</summary>
    public eFailReason FailReason => _failReason;

    /// <summary>The clock is red: the player is editing, and at most <see cref="LowTimeSeconds"/> of time are left.</summary>
    public bool IsLowTime { get; private set; }

    /// <summary>What the result popup says about a failed attempt, for pupils.</summary>
    public static string FailReasonMessage(eFailReason reason) => reason switch
    {
        eFailReason.Broken => "알이 깨지고 말았어요.",
        eFailReason.Burned => "알이 불에 타 버렸어요.",
        eFailReason.Fell => "알이 구덩이에 빠졌어요.",
        eFailReason.Stopped => "알이 둥지에 가기 전에 멈췄어요.",
        eFailReason.TimeOut => "시간이 다 됐어요.",
        eFailReason.Stuck => "알이 한자리에서 더 나아가지 못했어요.",
        eFailReason.TooLong => "알이 너무 오래 둥지에 가지 못했어요.",
        _ => "다시 도전해 보세요.",
    };

    private void UpdateFeedback()
    {
        UpdateLowTime();
        UpdateButtonStates();
    }

    private void UpdateLowTime()
    {
        float left = NeNetDataCenter.GameTimer;
        bool low = NeNetDataCenter.GameState == eGameState.UserEdit && !NeTutorialFlag.IsTutorial
                   && left > 0f && left <= LowTimeSeconds;
        if (Information.Timer is { } timer && low != IsLowTime)
        {
            _timerColor ??= timer.Color;
            timer.Color = low ? LowTimeColor : _timerColor.Value;
        }
        IsLowTime = low;
        if (!low)
        {
            _lastTickSecond = -1;
            return;
        }
        // one tick as each whole second of the last ten begins (the clock shows the whole seconds left)
        int second = (int)MathF.Ceiling(left);
        if (second == _lastTickSecond) return;
        _lastTickSecond = second;
        NeSound.Play(NeBase.Sound_TimerTick);
    }

    // The buttons that act only while the player edits look disabled (and take no press) otherwise, and
    // play and pause once the attempt has ended. The tutorial says itself what may be pressed: it is left to it.
    private void UpdateButtonStates()
    {
        var state = NeNetDataCenter.GameState;
        bool tutorial = NeTutorialFlag.IsTutorial;
        if (state == _buttonsState && tutorial == _buttonsTutorial) return;
        _buttonsState = state;
        _buttonsTutorial = tutorial;
        if (tutorial) return;
        bool editing = state == eGameState.UserEdit;
        _editOnlyButtons ??= new Button?[s_editOnlyButtons.Length];
        _attemptButtons ??= new Button?[s_attemptButtons.Length];
        for (int i = 0; i < s_editOnlyButtons.Length; i++) SetButton(s_editOnlyButtons[i], ref _editOnlyButtons[i], editing);
        for (int i = 0; i < s_attemptButtons.Length; i++) SetButton(s_attemptButtons[i], ref _attemptButtons[i], state != eGameState.Result);
    }

    // Found once (the first state is set as the window opens): the press of play then looks nothing up.
    private Button?[]? _editOnlyButtons, _attemptButtons;

    private void SetButton(string path, ref Button? cached, bool interactable)
    {
        if (cached is null || !IsAlive(cached)) cached = Transform.Find(path)?.GameObject.GetComponent<Button>();
        if (cached is { } button) button.Interactable = interactable;
    }

    private static readonly string[] s_editOnlyButtons =
    [
        "Canvas/InfoBar/Button_Hint",
        "Canvas/InfoBar/Button_Help",
        "Canvas/Trash",
        "Canvas/Inventory_Area/EggGroup/Button_EggGroup",
    ];

    private static readonly string[] s_attemptButtons = ["Canvas/InfoBar/Button_Play", "Canvas/InfoBar/Button_Pause"];

    /// <summary>Shows or hides a popup's root, with its opening or closing sound when that changes anything.</summary>
    internal static void ShowPopup(GameObject? root, bool active)
    {
        if (root is null || !IsAlive(root)) return;
        if (root.ActiveSelf != active) NeSound.Play(active ? NeBase.Sound_PopupOpen : NeBase.Sound_PopupClose);
        root.SetActive(active);
    }
}
