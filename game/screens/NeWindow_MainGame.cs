using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// The screen of a running level: the information bar, the inventory of blocks still to place, the egg
/// materials the level offers, the background behind the level, the help, settings and result popups
/// and the two pointer icons. Button presses become calls on the level and the main game scene, gated
/// by the game state; a cleared level is shown with its stars and reported.
///
/// The window's object is a plain object: its interface lives on a canvas child, while the background
/// and the pointer icons are world sprites beside it (a canvas would scale them to pixels).
/// </summary>
[TemplateComponent]
public partial class NeWindow_MainGame : VWindow_base
{
    private static readonly VWorldInstance<NeWindow_MainGame> s_instance = new();

    /// <summary>The one in the current world, if any (a clear error with no world on this thread).</summary>
    public static NeWindow_MainGame? Instance { get => s_instance.Get(); private set => s_instance.Set(value); }

    public NInformation Information = new();
    public NPhysicsObjectList PhysicsObjectList = new();
    public NEggMaterialList EggMaterialList = new();
    public NBackground Background = new();
    public NPopup_Help Popup_Help = new();
    public NPopup_Setting Popup_Setting = new();
    public NPopup_Result Popup_Result = new();
    public NPopupTutorial Popup_Tutorial = new();
    public NMouseIcons Mouse_Icons = new();

    /// <summary>The camera size at which the background has scale 1.</summary>
    public const float defaultOrthographicSize = 5.4f;

    private VScheduledEvent? _scheduleEvent;

    /// <summary>Seconds between a level's end and its result popup.</summary>
    private const float ResultPopupDelay = 0.75f;

    // What the information bar shows now, so that a steady frame writes (and allocates) nothing.
    private (int Stage, int Level, int Seconds, int Score, int Blue, int Red)? _shown;

    // ---- lifecycle ----

    public override void OnCreated()
    {
        base.OnCreated();
        Instance = this;
        WireSettings();
    }

    public override void OnActivated()
    {
        base.OnActivated();
        RefreshWindow();
    }

    public override void OnRemoved()
    {
        s_instance.Release(this);
        base.OnRemoved();
    }

    protected override void Update()
    {
        UpdateInformation();
        UpdateFeedback();
        UpdateKeyboard();
        UpdateTutorialGuide();
    }

    /// <summary>Play shown, pause hidden, settings and result popups closed, the egg panel folded away.</summary>
    public void RefreshWindow()
    {
        ShowPlayButton(true);
        Popup_Setting.SetActive(false);
        Popup_Result.SetActive(false, false);
        ShowObject(EggMaterialList.ListGroupRoot, false);
    }

    /// <summary>Stage and level, the time left, the score and the gems, from the data center.</summary>
    public void UpdateInformation()
    {
        var now = (NeNetDataCenter.Stage, NeNetDataCenter.GameLevel, Math.Max(0, (int)NeNetDataCenter.GameTimer),
            NeNetDataCenter.Score, NeNetDataCenter.Diamond_Blue, NeNetDataCenter.Diamond_Red);
        var was = _shown;
        if (was == now) return;
        _shown = now;
        var info = Information;
        // a teacher's level has no number in the course: its name stands there
        var custom = NeCustomLevel.Current?.Name;
        if (info.Level is { } level && (was?.Stage != now.Item1 || was?.Level != now.Item2 || custom != _shownCustomName))
            level.Text = custom is null ? string.Format("{0}-{1}", now.Item1, now.Item2) : ShortName(custom);
        _shownCustomName = custom;
        if (info.Timer is { } timer && was?.Seconds != now.Item3) timer.Text = TimeToText(NeNetDataCenter.GameTimer);
        if (info.Score is { } score && was?.Score != now.Item4) score.Text = NumberText(now.Item4);
        if (info.Diamond_Blue is { } blue && was?.Blue != now.Item5) blue.Text = NumberText(now.Item5);
        if (info.Diamond_Red is { } red && was?.Red != now.Item6) red.Text = NumberText(now.Item6);
    }

    private string? _shownCustomName;

    private static string ShortName(string name) => name.Length <= 4 ? name : name[..3] + "…";

    // The score and gem counts shown, kept once written: taking a gem in play writes no new string.
    private static readonly Dictionary<int, string> s_numberTexts = new();
    private const int MaxNumberTexts = 4096;

    internal static string NumberText(int n)
    {
        if (s_numberTexts.TryGetValue(n, out var text)) return text;
        text = string.Format("{0}", n);
        if (s_numberTexts.Count >= MaxNumberTexts) s_numberTexts.Clear();
        s_numberTexts[n] = text;
        return text;
    }

    /// <summary>Writes, while a level opens, every score and gem count its gems can reach.</summary>
    internal static void PrepareNumberTexts(int blueGems, int redGems, int blueScore, int redScore)
    {
        if ((long)(blueGems + 1) * (redGems + 1) > MaxNumberTexts / 2) return;
        for (int b = 0; b <= blueGems; b++)
        {
            NumberText(b);
            for (int r = 0; r <= redGems; r++) NumberText(b * blueScore + r * redScore);
        }
        for (int r = 0; r <= redGems; r++) NumberText(r);
    }

    /// <summary>
    /// Whole seconds as "minutes : seconds", the seconds always in two digits: 125.7 gives "2 : 05".
    /// A negative time reads as 0.
    /// </summary>
    public static string TimeToText(float time)
    {
        int s = Math.Max(0, (int)time);
        int minutes = s / 60, seconds = s % 60;
        string sec = seconds > 9 ? seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : seconds > 0 ? "0" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "00";
        return minutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " : " + sec;
    }

    // ---- background ----

    /// <summary>Fits the background to the camera and shows the next extra picture, never the same twice in a row.</summary>
    /// <param name="chosen">The picture the level asks for, counted from 1; 0 (or one the window lacks): the next of a shuffled round.</param>
    public void InitBackground(float cameraSize, int chosen = 0)
    {
        var bg = Background;
        float f = cameraSize / defaultOrthographicSize;
        var scale = new Vector3(f, f, f);
        if (bg.MainRoot is { } main) main.LocalScale = scale;
        if (bg.SubRoot is { } sub) sub.LocalScale = scale;

        var sprites = bg.SubSprites ?? [];
        if (bg.RandomIdxQue.Count == 0)
        {
            var indices = new List<int>();
            for (int i = 0; i < sprites.Length; i++)
                if (i != bg.LastIdx) indices.Add(i);
            VUtil.Shuffle(indices);
            foreach (var i in indices) bg.RandomIdxQue.Enqueue(i);
        }
        // With fewer than two pictures there is nothing else to take; the current one stays.
        if (chosen >= 1 && chosen <= sprites.Length) bg.LastIdx = chosen - 1;
        else if (bg.RandomIdxQue.Count > 0) bg.LastIdx = bg.RandomIdxQue.Dequeue();
        if (bg.SubRoot?.GameObject.GetComponent<SpriteRenderer>() is { } renderer)
            renderer.Sprite = bg.LastIdx >= 0 && bg.LastIdx < sprites.Length ? sprites[bg.LastIdx] : null;
    }

    // ---- helpers ----

    private void ShowPlayButton(bool play)
    {
        ShowObject(Information.ButtonPlay, play);
        ShowObject(Information.ButtonPause, !play);
    }

    internal static void ShowObject(GameObject? go, bool active)
    {
        if (go is not null && IsAlive(go)) go.SetActive(active);
    }

    private static bool IsEditing => NeNetDataCenter.GameState == eGameState.UserEdit;

    private static void PlayClickSound() => VSoundManager.Instance?.PlayEffectSync(NeBase.Sound_ButtonClick);
}
