/*
 * Shows a signed-in pupil the levels shared with the class and starts the one pressed in the game
 * scene. Awake builds the canvas and the button that opens the list, and Update shows or hides
 * that button as the sign-in state changes. Open and Play each send a call to the school server
 * and carry on in its callback; what they learn goes into _rows and _message, from which ShowPanel
 * builds the panel anew. A level that loads is handed to NeCustomLevel before the scene changes.
 * Its result comes back through the Finished event to Report, which is static and so does not
 * depend on this component still being alive.
 */
using System.Globalization;
using System.Numerics;
using Nestling.Engine;
using Nestling.School;

namespace Vexa.Nestling;

/// <summary>
/// "우리 반 레벨" in the lobby: the levels the pupil's teacher shared with the class, each with the
/// pupil's stars and attempts; one pressed is fetched from the school server and played like any other
/// level, and its result goes back to the server for the teacher to see. Shown to a signed-in pupil
/// only (a guest has no class).
/// </summary>
public sealed class NeClassLevels : Component
{
    public const string ButtonText = "우리 반 레벨";
    private const float FontSize = 32f;
    private static readonly Color s_panelColor = new(0.1f, 0.13f, 0.2f, 0.92f);
    private static readonly Color s_buttonColor = new(1f, 0.86f, 0.45f);

    private GameObject? _canvas, _button, _panel;
    /// <summary>
    /// Replaced only by a successful list reply, so after a failed call the panel shows the error
    /// above the rows fetched before.
    /// </summary>
    private IReadOnlyList<ClassLevelRow> _rows = [];
    private string _message = "";

    public IReadOnlyList<ClassLevelRow> Rows => _rows;
    public bool IsOpen => _panel is not null && IsAlive(_panel) && _panel.ActiveSelf;

    /// <summary>The results of class levels go to the school server; attached again after each start-up reset.</summary>
    public static void AttachReporting()
    {
        // Taking the handler off first keeps a single subscription however often this is called;
        // removing one that is not there does nothing. Without it, a second call would send each
        // result twice.
        NeCustomLevel.Finished -= Report;
        NeCustomLevel.Finished += Report;
    }

    private static void Report(NeCustomLevel.Info info, bool cleared, int stars)
    {
        // The id comes from the finished level's own info, so a custom level without a class level
        // id sends nothing.
        if (info.ClassLevelId is not { } id || NetworkManager.uuid.Length == 0 || NetworkManager.isGuestLogin) return;
        // A failed send is only logged: the result is not queued or tried again.
        NetworkManager.ClassLevelCall(ClassLevelApi.Result,
            [(GameApi.Fields.Uuid, NetworkManager.uuid), (ClassLevelApi.Fields.LevelId, id), (ClassLevelApi.Fields.Cleared, cleared ? 1 : 0), (ClassLevelApi.Fields.Stars, stars)],
            (_, error) => { if (error is not null) VLogger.WriteWarning("[NeClassLevels] the result of class level {0} was not kept: {1}", id, error); });
    }

    protected override void Awake()
    {
        _canvas = new GameObject("ClassLevelsCanvas");
        _canvas.Transform.SetParent(Transform, false);
        _canvas.AddComponent<Canvas>().SortOrder = 20;
        // the bottom right corner: the lobby's own quit button keeps the bottom left
        _button = MakeButton(_canvas, "ClassLevels_Open", ButtonText, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 40), new Vector2(340, 100), Open);
        // Hidden until Update finds a pupil signed in.
        _button.SetActive(false);
    }

    protected override void Update()
    {
        // Checked every frame, so signing out also closes a panel that is already open.
        bool pupil = NetworkManager.uuid.Length > 0 && !NetworkManager.isGuestLogin;
        if (_button is not null && _button.ActiveSelf != pupil) _button.SetActive(pupil);
        if (!pupil && IsOpen) Close();
    }

    private static GameObject MakeButton(GameObject parent, string name, string text, Vector2 anchorMin, Vector2 anchorMax, Vector2 at, Vector2 size, Action onClick)
    {
        var go = DefaultControls.CreateButton(default);
        go.Name = name;
        go.Transform.SetParent(parent.Transform, false);
        var rect = RectTransform.Of(go);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        // With the pivot on the anchor, the offset is measured from the same corner of the button:
        // anchor (1, 0) and offset (-40, 40) put its bottom right corner 40 units in from both
        // edges. A (0.5, 0.5) anchor makes the offset the button's centre.
        rect.Pivot = anchorMin;
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        if (go.GetComponent<Image>() is { } image) image.Color = s_buttonColor;
        if (go.GetComponentInChildren<Label>() is { } label)
        {
            label.Text = text;
            label.FontSize = FontSize;
        }
        go.GetComponent<Button>()!.OnClick.AddListener(onClick);
        return go;
    }

    /// <summary>Asks the school server for the class's levels and shows them.</summary>
    public void Open()
    {
        _message = "불러오는 중…";
        ShowPanel();
        NetworkManager.ClassLevelCall(ClassLevelApi.List, [(GameApi.Fields.Uuid, NetworkManager.uuid)], (text, error) =>
        {
            // The reply may arrive after this component was destroyed, and there is then no panel
            // to update.
            if (!IsAlive(this)) return;
            var reply = text is null ? null : Read<ClassLevelListReply>(text);
            // The list is taken only when the code is Done and data came with it. Otherwise the
            // message is the call's own error, then the server's, then a fixed text.
            if (reply is { Code: ReplyCode.Done, Data: { } rows })
            {
                _rows = rows;
                _message = rows.Count == 0 ? "아직 선생님이 나눈 레벨이 없어요." : "";
            }
            else _message = error ?? reply?.Error ?? "레벨을 불러오지 못했어요.";
            ShowPanel();
        });
    }

    public void Close()
    {
        // Destroyed at once, because ShowPanel builds the next panel straight after this and the
        // two must not overlap.
        if (_panel is not null && IsAlive(_panel)) DestroyImmediate(_panel);
        _panel = null;
    }

    private void ShowPanel()
    {
        Close();
        if (_canvas is null) return;
        _panel = DefaultControls.CreateUIObject("ClassLevels_Panel", _canvas);
        var rect = RectTransform.Of(_panel);
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(900, 700);
        _panel.AddComponent<Image>().Color = s_panelColor;
        Text(_panel, "ClassLevels_Title", ButtonText, new Vector2(0, 290), new Vector2(860, 70), 34);
        if (_message.Length > 0) Text(_panel, "ClassLevels_Message", _message, new Vector2(0, 200), new Vector2(860, 60), FontSize);
        // A message takes the place at 200, so the rows then start at 130. Without one, six rows
        // 75 apart run from 200 down to -175.
        float y = _message.Length > 0 ? 130 : 200;
        foreach (var row in _rows.Take(6))
        {
            var r = row;
            // Two stars give "★★☆". Stars must be 0 to 3, as a negative repeat count throws.
            string stars = new string('★', r.Stars) + new string('☆', 3 - r.Stars);
            Text(_panel, "ClassLevels_Row_" + r.LevelId, string.Format(CultureInfo.InvariantCulture, "{0}   {1}   {2}번", r.Name, stars, r.Attempts), new Vector2(-100, y), new Vector2(640, 64), FontSize);
            MakeButton(_panel, "ClassLevels_Play_" + r.LevelId, "하기", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(330, y), new Vector2(160, 64), () => Play(r));
            y -= 75;
        }
        MakeButton(_panel, "ClassLevels_Close", "닫기", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -290), new Vector2(200, 70), Close);
    }

    private static void Text(GameObject parent, string name, string text, Vector2 at, Vector2 size, float fontSize)
    {
        var go = DefaultControls.CreateUIObject(name, parent);
        var rect = RectTransform.Of(go);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
    }

    /// <summary>Fetches a class level and opens it in the game scene; back there returns to the lobby.</summary>
    public void Play(ClassLevelRow row)
    {
        _message = "여는 중…";
        NetworkManager.ClassLevelCall(ClassLevelApi.Get, [(GameApi.Fields.Uuid, NetworkManager.uuid), (ClassLevelApi.Fields.LevelId, row.LevelId)], (text, error) =>
        {
            if (!IsAlive(this)) return;
            var reply = text is null ? null : Read<ClassLevelReply>(text);
            if (reply is not { Code: ReplyCode.Done })
            {
                _message = error ?? reply?.Error ?? "레벨을 열지 못했어요.";
                ShowPanel();
                return;
            }
            // The level id passed last is what lets Report send the result when the level ends.
            var info = new NeCustomLevel.Info(reply.Name, $"class level {reply.LevelId}", "LobbyScene", reply.LevelId);
            // Use gives null on success and otherwise the problem, which goes to the log while the
            // pupil sees a plain message.
            if (NeCustomLevel.Use(reply.Level, info, GameObject.World.Resources) is { } problem)
            {
                VLogger.WriteError("[NeClassLevels] class level {0} does not open: {1}", reply.LevelId, problem);
                _message = "이 레벨은 열 수 없어요. 선생님께 알려 주세요.";
                ShowPanel();
                return;
            }
            Close();
            AttachReporting();
            // Blocks and the egg material left from an earlier game are cleared before the scene
            // changes, so that they do not carry over into this level.
            NeStageGameLevel.UserPutObjDatas.Clear();
            NeStageGameLevel.UserBallMaterialType = ePhysicsMaterialType.None;
            NeNetDataCenter.Stage = NeLevelChecker.CustomStage;
            NeNetDataCenter.GameLevel = NeLevelChecker.CustomLevel;
            if (VSceneManager.Instance is { } manager) TaskFaultLog.LogFault(manager.ChangeScene("GameScene"), nameof(NeClassLevels));
        });
    }

    private static T? Read<T>(string text) where T : class
    {
        // Malformed JSON becomes null, which both callers treat as a failed reply; other
        // exceptions pass through.
        try { return SchoolJson.Read<T>(text); }
        catch (System.Text.Json.JsonException) { return null; }
    }
}
