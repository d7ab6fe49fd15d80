/*
 * Builds the JSON descriptions of the lobby's screens and hands each one, with a short explanatory
 * text, to the Output through WriteAll. Each builder nests Obj nodes that carry components made by
 * C, Picture or Press, and links them with Ref, which names a node by its path from the template's
 * root. Those paths are plain strings that the compiler cannot check, so a node that is renamed or
 * moved needs its references changed too. The lobby window is the largest: Popup, VolumeRow and
 * LevelRow make its pieces, and LobbyWindow ties them to the window component's fields. The login
 * panel, message popup and splash are separate templates, each with a canvas of its own.
 */
using System.Text.Json.Nodes;
using static Nestling.TemplateGen.Ui;

namespace Nestling.TemplateGen;

/// <summary>
/// The way into the game: the lobby window with its popups, a stage of the stage list, a level button,
/// the login panel, the message popup and the splash.
/// </summary>
public static class LobbyTemplates
{
    /// <summary>
    /// One string serves as the window's template name, its root object's name and the name of the
    /// component on that root. Handler also uses it as the target of the button calls, so changing
    /// it changes all four together.
    /// </summary>
    private const string Window = "NeWindow_Lobby";
    /// <summary>
    /// Path from the window's root to the node that holds the popups. It must agree with the
    /// "Canvas" and "Popups" names given in LobbyWindow, since the popup references there and in
    /// VolumeRow and LevelRefs start with it.
    /// </summary>
    private const string Popups = "Canvas/Popups";

    /// <summary>Under the guest button: what a guest gives up.</summary>
    public const string GuestNotice = "손님으로 하면 진행 상황이 저장되지 않아요.";

    /// <summary>
    /// Writes the six templates, each under the name by which others refer to it. Two of these
    /// names are repeated as literals further down, so renaming a template here means changing the
    /// place that uses it as well.
    /// </summary>
    public static void WriteAll(Output o)
    {
        // LevelRow puts copies of this template in the window by the same name, "01.
        // Gui/Parts/LobbyLevelButton".
        o.Template("01. Gui/Parts/LobbyLevelButton", LevelButton(),
            "One level button of the lobby's level popup: the number, three stars and a lock. The window's\ntemplate sets each copy's level.");
        // The window's StagePopup names this template as its ListViewTemplate, so the stage list's
        // items come from it and are not part of the window's own tree.
        o.Template("01. Gui/NeListItem_LobbyStage", StageItem(),
            "One stage of the lobby's stage list: the stage's picture (or a note while it has none), its\nnumber, the stars it has earned and a lock over a stage not yet open.");
        o.Template("01. Gui/" + Window, LobbyWindow(),
            "The lobby: the start button over the lobby picture, and eight popups of which the window shows at\nmost one. Buttons call the window's handlers through their bound calls.");
        o.Template("01. Gui/LogInPanel", LoginPanel(),
            "The login panel over the lobby: id and password (masked, with the eye button to show it), the\nlogin and guest buttons, and the error line the login fills when a login is refused.");
        // The canvases stack by sortOrder: the lobby has 0, the login panel 10, the splash 30 and
        // this popup 40. A message can therefore be read and confirmed even while the splash is
        // running.
        o.Template("01. Gui/PopupManager", MessagePopup(),
            "The message popup for the server's fatal messages: the message, a confirm button and a cancel\nbutton that shows only when asked for. It sits above every other canvas.");
        o.Template("01. Gui/Splash", Splash(),
            "The splash: the game's picture fades in, holds and fades out, then the lobby shows. It covers\neverything while it runs, so nothing behind it can be pressed.");
    }

    // ---- the level button and the stage item ----

    private static IEnumerable<JsonObject> Stars(float y, float size, float gap, string full, string empty)
    {
        // Places the stars symmetrically about the middle: with a gap of 62 their x offsets are
        // -62, 0 and 62. Each star is the empty picture with a "Full" child stretched over it, so
        // showing or hiding that child alone switches between earned and not earned. The names
        // Star1 to Star3 and "Full" are the ones GradeRefs looks for.
        for (int i = 0; i < 3; i++)
            yield return Obj($"Star{i + 1}", [At(0.5f, 0, (i - 1) * gap, y, size, size), Picture(empty, raycast: false, aspect: true)],
                [Obj("Full", [Fill(), Picture(full, raycast: false, aspect: true)])]);
    }

    /// <summary>
    /// References to the "Full" child of each star, in order from the first star to the third. The
    /// prefix is the path down to the parent of "Stars"; both callers pass an empty one because
    /// "Stars" hangs directly under their root. The cast gives the array the element type that
    /// JsonArray's constructor takes as its items.
    /// </summary>
    private static JsonArray GradeRefs(string prefix)
        => new(Enumerable.Range(1, 3).Select(i => (JsonNode)Ref($"{prefix}Stars/Star{i}/Full")).ToArray());

    /// <summary>
    /// The button as it stands alone, showing level 1. LevelRow overrides the position, the level
    /// and the number of each copy, so the names "Badge" and "Number" are relied on outside this
    /// method.
    /// </summary>
    private static JsonObject LevelButton()
    {
        // The root's picture is fully transparent but still catches the pointer, while the
        // pictures below it have raycast off, so a press anywhere in the 200 by 250 area reaches
        // the root's Button. The empty path in the call's target means the root itself. "Lock" has
        // the same place and size as "Badge" and comes after it, so it covers the number when
        // shown.
        var o = Obj("LobbyLevelButton",
            [
                At(0.5f, 0.5f, 0, 0, 200, 250),
                // the whole button takes the press; its badge shows the pressed and disabled tints
                Picture("01. Gui/Common/White", sliced: true, color: "#FFFFFF00"),
                C("Button", new JsonObject
                {
                    ["targetGraphic"] = Ref("Badge", "Image"),
                    ["OnClick"] = new JsonObject { ["PersistentCalls"] = new JsonArray(new JsonObject { ["Target"] = Ref("", "NeListItem_LobbyLevel"), ["Method"] = "OnClick_Select" }) },
                }),
                C("NeListItem_LobbyLevel", new JsonObject
                {
                    ["Level"] = 1,
                    ["Lock"] = Ref("Lock"),
                    ["Grades"] = GradeRefs(""),
                }),
            ],
            [
                Obj("Badge", [At(0.5f, 1, 0, -90, 180, 180), Picture("01. Gui/Buttons/LevelButton", raycast: false, aspect: true)],
                    [Caption("Number", 0.5f, 0.5f, 0, 6, 160, 120, "1", 72, "#FFFFFF")]),
                Obj("Stars", [At(0.5f, 0, 0, 0, 200, 70)], Stars(34, 56, 62, "01. Gui/Common/Star_Small_Full", "01. Gui/Common/Star_Small_Empty")),
                Obj("Lock", [At(0.5f, 1, 0, -90, 180, 180), Picture("01. Gui/Buttons/LevelButton_Locked", raycast: false, aspect: true)],
                    [Obj("Icon", [At(0.5f, 0.5f, 0, 0, 96, 96), Picture("01. Gui/Common/Icon_Lock", raycast: false, aspect: true)])]),
            ]);
        return o;
    }

    /// <summary>
    /// "NoShot" and "Shot" share one place and size, 384 by 216, so either can stand in for the
    /// other; "NoShot" starts hidden. "Frame" follows them and is 16 larger each way, which lets it
    /// overlap the picture's edges by 8 on each side. "Lock" comes last and tints the whole item,
    /// but its pictures have raycast off, so it does not itself stop a press from reaching the
    /// root's OnClick_Select. The item's 440 by 340 is repeated as the cell size of the stage
    /// list's grid.
    /// </summary>
    private static JsonObject StageItem() => Obj("NeListItem_LobbyStage",
        [
            At(0.5f, 0.5f, 0, 0, 440, 340),
            Picture("01. Gui/Panels/Panel_Inset", sliced: true),
            Press("", "NeListItem_LobbyStage", "OnClick_Select"),
            C("NeListItem_LobbyStage", new JsonObject
            {
                ["Stage"] = Ref("Badge/Number"),
                ["ScreenShot"] = Ref("Shot"),
                ["NoScreenShot"] = Ref("NoShot"),
                ["Lock"] = Ref("Lock"),
                ["Grades"] = GradeRefs(""),
            }),
        ],
        [
            Obj("NoShot", [At(0.5f, 1, 0, -128, 384, 216), Picture("01. Gui/Common/White", sliced: true, color: "#CFE3EE", raycast: false)],
                [Caption("Text", 0.5f, 0.5f, 0, 0, 360, 80, "그림 준비 중", 36, "#5A6B78")], active: false),
            Obj("Shot", [At(0.5f, 1, 0, -128, 384, 216), Picture(null, raycast: false)]),
            Obj("Frame", [At(0.5f, 1, 0, -128, 400, 232), Picture("01. Gui/Panels/Frame_Photo", sliced: true, raycast: false)]),
            Obj("Badge", [At(0, 1, 52, -40, 96, 96), Picture("01. Gui/Panels/Badge", sliced: true, raycast: false)],
                [Caption("Number", 0.5f, 0.5f, 0, 2, 90, 80, "1", 52, "#FFFFFF")]),
            Obj("Stars", [At(0.5f, 0, 0, 50, 440, 90)], Stars(46, 64, 74, "01. Gui/Common/Star_Small_Full", "01. Gui/Common/Star_Small_Empty")),
            Obj("Lock", [Fill(), Picture("01. Gui/Common/White", sliced: true, color: "#22304099", raycast: false)],
                [Obj("Icon", [At(0.5f, 0.5f, 0, 20, 120, 120), Picture("01. Gui/Common/Icon_Lock", raycast: false, aspect: true)])]),
        ]);

    // ---- the lobby window ----

    private static JsonObject Handler(string method, int? arg = null) => Press("", Window, method, arg);

    /// <summary>A popup: a dim layer that takes every press, a panel with a title ribbon and, when given, a close button.</summary>
    /// <summary>A caption, a slider from 0 to 1 and its value in per cent, in one row of a popup.</summary>
    private static JsonObject[] VolumeRow(string name, string caption, float y) =>
    [
        Caption(name + "Caption", 0.5f, 1, -330, y, 280, 70, caption, 40, Ink, "MiddleLeft"),
        Obj(name, [At(0.5f, 1, 60, y, 440, 44), Picture(null, color: "#00000000"),
                C("Slider", new JsonObject { ["fillRect"] = Ref($"{Popups}/Settings/Panel/{name}/Fill Area/Fill"), ["minValue"] = 0, ["maxValue"] = 1, ["value"] = 1 })],
        [
            Obj("Background", [Fill(), Picture("01. Gui/Common/White", color: "#C9D3DD", raycast: false)]),
            Obj("Fill Area", [Fill()],
                [Obj("Fill", [C("RectTransform", new JsonObject { ["anchorMin"] = V(0, 0), ["anchorMax"] = V(0, 1), ["sizeDelta"] = V(0, 0) }), Picture("01. Gui/Common/White", color: "#F2B134", raycast: false)])]),
        ]),
        Caption(name + "Value", 0.5f, 1, 380, y, 140, 70, "100 %", 40, Ink, "MiddleRight"),
    ];

    /// <summary>
    /// Builds the tree name/Panel/content, with the dim layer as the popup's root, so that hiding
    /// the root hides everything. The content nodes become direct children of "Panel", and the
    /// field references in LobbyWindow count on that depth. A null close leaves out the corner
    /// button; the Main and Tutorial popups do this and offer their own buttons for leaving.
    /// </summary>
    private static JsonObject Popup(string name, string title, float w, float h, string? close, params JsonObject[] content)
    {
        // The ribbon is 120 narrower than the panel but at most 620 wide, and the title 160
        // narrower but at most 580. For a panel 760 wide, 640 is cut to 620 and 600 to 580; only a
        // panel narrower than 740 gets a smaller ribbon. The Level popup's Title field points at
        // Header/Title, so these names must stay.
        var panelKids = new List<JsonObject>
        {
            Obj("Header", [At(0.5f, 1, 0, 0, Math.Min(w - 120, 620), 110), Picture("01. Gui/Panels/Panel_Header", sliced: true, raycast: false)],
                [Caption("Title", 0.5f, 0.5f, 0, 4, Math.Min(w - 160, 580), 90, title, 50, "#FFFFFF")]),
        };
        // The string in close is the name of a method on the window component. The button is
        // called "Close", so content passed along with a close handler should not use that name
        // for another child; Main can, because it passes null.
        if (close is not null) panelKids.Add(RoundButton("Close", 1, 1, -30, -30, "01. Gui/Buttons/Button_Close", Handler(close)));
        // Content follows the ribbon and the close button, so it is drawn over them wherever they
        // overlap.
        panelKids.AddRange(content);
        // Each popup starts inactive, so the lobby opens with none showing and the window turns on
        // a popup through its Root reference. The dim picture keeps its raycast on, unlike the
        // decorative ones, and so catches presses meant for the lobby's buttons beneath it.
        return Obj(name, [Fill(), Picture("01. Gui/Common/White", sliced: true, color: "#1A263366")],
            [Obj("Panel", [At(0.5f, 0.5f, 0, -30, w, h), Picture("01. Gui/Panels/Panel", sliced: true)], panelKids)], active: false);
    }

    /// <summary>
    /// A row of count level buttons, numbered from 1. The five-button and three-button rows lie at
    /// the same place in the Level popup, and the window gets a reference to each row's root, so it
    /// can show one without the other.
    /// </summary>
    private static JsonObject LevelRow(string name, int count)
    {
        var buttons = new List<JsonObject>();
        for (int i = 0; i < count; i++)
        {
            // Centres the row with 250 between button centres: five buttons stand at -500, -250,
            // 0, 250 and 500, three at -250, 0 and 250. Dividing by 2f keeps the half step an even
            // count needs; four buttons would start at -375.
            float x = (i - (count - 1) / 2f) * 250;
            // A copy of the level button template rather than a new tree, with only the
            // differences listed. An override key is a component on the copy's root, or a path
            // ending in a component, as in "Badge/Number/Label". The level and the printed number
            // are separate values and must be set together, or the button would open another level
            // than it shows.
            buttons.Add(new JsonObject
            {
                ["instance"] = "01. Gui/Parts/LobbyLevelButton",
                ["name"] = $"Level{i + 1}",
                ["overrides"] = new JsonObject
                {
                    ["RectTransform"] = new JsonObject { ["anchoredPosition"] = V(x, 0) },
                    ["NeListItem_LobbyLevel"] = new JsonObject { ["Level"] = i + 1 },
                    ["Badge/Number/Label"] = new JsonObject { ["text"] = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) },
                },
            });
        }
        // The row is 1300 wide, enough for five buttons: the outer centres at -500 and 500 plus
        // half a button of 100 on each side span 1200.
        return Obj(name, [At(0.5f, 0.5f, 0, -30, 1300, 260)], buttons);
    }

    /// <summary>
    /// References to the buttons LevelRow made, in level order. Root and count must be the same as
    /// in the matching LevelRow call: ("Level5", 5) gives Canvas/Popups/Level/Panel/Level5/Level1
    /// up to Level5. Each points at the NeListItem_LobbyLevel component, not just at the object.
    /// </summary>
    private static JsonArray LevelRefs(string root, int count)
        => new(Enumerable.Range(1, count).Select(i => (JsonNode)Ref($"{Popups}/Level/Panel/{root}/Level{i}", "NeListItem_LobbyLevel")).ToArray());

    /// <summary>
    /// Works in three steps: the window component's fields, the popups they point into, and the
    /// canvas that holds it all. The order of the canvas's children matters, because later ones are
    /// drawn over earlier ones and get the press first.
    /// </summary>
    private static JsonObject LobbyWindow()
    {
        // One section per popup, each with at least the Root to show and hide. Ref with a path
        // alone points at the object, and with a second argument at that component on it. The
        // stage list names a separate template for its items, whereas the rank list points at
        // "RowTemplate" inside its own popup.
        var fields = new JsonObject
        {
            ["BaseSetting"] = new JsonObject { ["StartButton"] = Ref("Canvas/StartButton") },
            ["LoginPopup"] = new JsonObject { ["Root"] = Ref($"{Popups}/Login") },
            ["SignUpPopup"] = new JsonObject { ["Root"] = Ref($"{Popups}/SignUp") },
            ["MainPopup"] = new JsonObject { ["Root"] = Ref($"{Popups}/Main") },
            ["StagePopup"] = new JsonObject
            {
                ["Root"] = Ref($"{Popups}/Stage"),
                ["ListViewRoot"] = Ref($"{Popups}/Stage/Panel/List"),
                ["ListViewTemplate"] = new JsonObject { ["template"] = "01. Gui/NeListItem_LobbyStage" },
            },
            ["LevelPopup"] = new JsonObject
            {
                ["Root"] = Ref($"{Popups}/Level"),
                ["Level5Root"] = Ref($"{Popups}/Level/Panel/Level5"),
                ["Level5"] = LevelRefs("Level5", 5),
                ["Level3Root"] = Ref($"{Popups}/Level/Panel/Level3"),
                ["Level3"] = LevelRefs("Level3", 3),
                ["Title"] = Ref($"{Popups}/Level/Panel/Header/Title"),
            },
            ["UserInfoPopup"] = new JsonObject
            {
                ["Root"] = Ref($"{Popups}/UserInfo"),
                ["Account"] = Ref($"{Popups}/UserInfo/Panel/Account"),
                ["Progress"] = Ref($"{Popups}/UserInfo/Panel/Progress"),
            },
            ["RankPopup"] = new JsonObject
            {
                ["Root"] = Ref($"{Popups}/Rank"),
                ["ListViewRoot"] = Ref($"{Popups}/Rank/Panel/List"),
                ["ListViewTemplate"] = Ref($"{Popups}/Rank/Panel/RowTemplate"),
                ["Notice"] = Ref($"{Popups}/Rank/Panel/Notice"),
            },
            ["TutorialPopup"] = new JsonObject { ["Root"] = Ref($"{Popups}/Tutorial") },
            ["SettingsPopup"] = new JsonObject
            {
                ["Root"] = Ref($"{Popups}/Settings"),
                ["MasterVolume"] = Ref($"{Popups}/Settings/Panel/MasterVolume", "Slider"),
                ["MusicVolume"] = Ref($"{Popups}/Settings/Panel/MusicVolume", "Slider"),
                ["EffectVolume"] = Ref($"{Popups}/Settings/Panel/EffectVolume", "Slider"),
                ["MasterVolumeText"] = Ref($"{Popups}/Settings/Panel/MasterVolumeValue"),
                ["MusicVolumeText"] = Ref($"{Popups}/Settings/Panel/MusicVolumeValue"),
                ["EffectVolumeText"] = Ref($"{Popups}/Settings/Panel/EffectVolumeValue"),
                ["SoundButton"] = Ref($"{Popups}/Settings/Panel/Sound", "Button"),
                ["FullscreenButton"] = Ref($"{Popups}/Settings/Panel/Fullscreen", "Button"),
                ["WindowSizeButton"] = Ref($"{Popups}/Settings/Panel/WindowSize", "Button"),
            },
        };

        // Names here must match the paths in the fields above. The stage grid fills its list
        // exactly in width: three cells of 440 and two gaps of 40 make 1400, and two rows take 710
        // of the 740 height. The rank popup's "RowTemplate" is inactive and lies beside "List",
        // not in it, so the layout group never gives it a row. VolumeRow's nodes are spread
        // straight into the Settings panel, which is why MasterVolume and MasterVolumeValue are
        // siblings there.
        var popups = new[]
        {
            Popup("Login", "로그인", 900, 520, "OnClickUserInfo_Close",
                Caption("Text", 0.5f, 0.5f, 0, -20, 760, 200, "학교에서 받은 아이디로 들어가요.", 42)),
            Popup("SignUp", "회원 가입", 900, 520, "OnClickUserInfo_Close",
                Caption("Text", 0.5f, 0.5f, 0, -20, 760, 200, "계정은 학교 선생님이 만들어 줘요.", 42)),
            Popup("Main", "메뉴", 760, 760, null,
                WideButton("Stage", 0.5f, 1, 0, -200, 520, 116, "스테이지 고르기", "Green", Handler("OnClickMain_StageSelection")),
                WideButton("UserInfo", 0.5f, 1, 0, -340, 520, 116, "내 정보", "Blue", Handler("OnClickMain_UserInfo")),
                WideButton("Rank", 0.5f, 1, 0, -480, 520, 116, "순위", "Yellow", Handler("OnClickMain_Rank")),
                WideButton("Close", 0.5f, 1, 0, -620, 520, 116, "게임 끝내기", "Red", Handler("OnClickMain_Close"))),
            // narrow enough that its close stays a finger's width from the lobby's quit button in the corner
            Popup("Stage", "스테이지 고르기", 1480, 960, "OnClickStage_Close",
                Obj("List", [At(0.5f, 0.5f, 0, -30, 1400, 740), C("GridLayoutGroup", new JsonObject
                {
                    ["cellSize"] = V(440, 340), ["spacing"] = V(40, 30), ["constraint"] = "FixedColumnCount", ["constraintCount"] = 3,
                    ["childAlignment"] = "MiddleCenter",
                })])),
            Popup("Level", "단계 고르기", 1480, 620, "OnClickLevel_Close", LevelRow("Level5", 5), LevelRow("Level3", 3)),
            Popup("UserInfo", "내 정보", 900, 600, "OnClickUserInfo_Close",
                Caption("Account", 0.5f, 1, 0, -200, 780, 80, "", 46),
                Caption("Progress", 0.5f, 1, 0, -360, 780, 200, "", 42)),
            Popup("Rank", "순위", 900, 700, "OnClickRank_Close",
                Obj("List", [At(0.5f, 0.5f, 0, -40, 800, 500), C("VerticalLayoutGroup", new JsonObject
                {
                    ["spacing"] = 6, ["childAlignment"] = "UpperCenter", ["childControlWidth"] = true, ["childForceExpandWidth"] = true,
                    ["childControlHeight"] = false, ["childForceExpandHeight"] = false,
                })]),
                Caption("RowTemplate", 0.5f, 0.5f, 0, 0, 800, 52, "", 34, Ink, "MiddleLeft", active: false),
                Caption("Notice", 0.5f, 0.5f, 0, -40, 780, 160, "", 42)),
            Popup("Settings", "설정", 1100, 820, "OnClickSettings_Close",
                [.. VolumeRow("MasterVolume", "전체 소리", -190), .. VolumeRow("MusicVolume", "배경 음악", -290), .. VolumeRow("EffectVolume", "효과음", -390),
                 WideButton("Sound", 0.5f, 1, 0, -500, 560, 96, "소리: 켜짐", "Blue", Handler("OnClickSettings_Sound"), fontSize: 40),
                 WideButton("Fullscreen", 0.5f, 1, -250, -620, 460, 96, "전체 화면: 꺼짐", "Blue", Handler("OnClickSettings_Fullscreen"), fontSize: 40),
                 WideButton("WindowSize", 0.5f, 1, 250, -620, 460, 96, "창 크기", "Blue", Handler("OnClickSettings_WindowSize"), fontSize: 40)]),
            Popup("Tutorial", "처음 왔어요?", 1000, 560, null,
                Caption("Question", 0.5f, 1, 0, -220, 880, 160, "게임하는 방법을 배워 볼까요?", 46),
                WideButton("Yes", 0.5f, 0, -190, 110, 320, 116, "네, 배울래요", "Green", Handler("OnClick_EnterTutorial")),
                WideButton("No", 0.5f, 0, 190, 110, 320, 116, "아니요", "Grey", Handler("OnClick_RejectTutorial"))),
        };

        // "Expand": the whole reference layout stays in view at any shape of window, nothing crowds the logo
        var canvas = Obj("Canvas", [C("Canvas", new JsonObject { ["sortOrder"] = 0, ["screenMatchMode"] = "Expand" })],
        [
            Obj("Background", [Fill(), Picture("01. Gui/Backgrounds/Lobby_Background", raycast: false, cover: true)]),
            Obj("Logo", [At(0.5f, 1, 0, -190, 870, 300), Picture("01. Gui/Splash/Logo", raycast: false, aspect: true)]),
            WideButton("StartButton", 0.5f, 0, 0, 200, 520, 150, "게임 시작", "Green", Handler("OnClickMain_GameStart"), fontSize: 64),
            // under the popups: while one shows, its own buttons answer
            RoundButton("SettingsButton", 1, 1, -90, -90, "01. Gui/Buttons/Button_Settings", Handler("OnClickLobby_Settings")),
            Obj("Popups", [Fill()], popups),
            // after the popups, so that no popup's dim layer covers it: the game can be left from any of them.
            // It quits at once, so it looks like no popup's close (a cross in a top corner): words on red, bottom left.
            QuitButton(Handler("OnClickLobby_Quit")),
        ]);
        // The component sits on the root, above the canvas. That is why Handler can target it with
        // an empty path, and why the window's references begin with "Canvas/".
        return Obj(Window, [C(Window, fields)], [canvas]);
    }

    /// <summary>The way out of the game, in the bottom left corner, clear of every popup's panel.</summary>
    private static JsonObject QuitButton(JsonObject handler)
        => WideButton("QuitButton", 0, 0, 110, 70, 190, 100, "끝내기", "Red", handler, fontSize: 40);

    // ---- the login panel, the message popup and the splash ----

    private static JsonObject Field(string name, float y, string placeholder, bool password)
    {
        // The paths run from the login panel's root, so a field made here works only as a direct
        // child of "Board".
        var fields = new JsonObject
        {
            ["textComponent"] = Ref($"Board/{name}/Text"),
            ["placeholder"] = Ref($"Board/{name}/Placeholder"),
            ["characterLimit"] = 64,
        };
        // Only the password sets a content type, which masks what is typed; the id field keeps the
        // input's default.
        if (password) fields["contentType"] = "Password";
        // The password field is 80 narrower and shifted 40 to the left, to make room for the eye
        // button. Its left edge stays in line with the id field's at -340, and its right edge at
        // 260 ends just before the eye, which spans 262 to 358. The typed text may overflow
        // sideways, so RectMask2D is needed to clip it at the field's border. Placeholder and text
        // share the same Fill(24), so typing starts where the hint stood.
        return Obj(name, [At(0.5f, 1, password ? -40 : 0, y, password ? 600 : 680, 100), Picture("01. Gui/Panels/InputField", sliced: true), C("RectMask2D"), C("InputField", fields)],
        [
            Obj("Placeholder", [Fill(24), Text(placeholder, 40, "#9A8E80", "MiddleLeft")]),
            Obj("Text", [Fill(24), C("Label", new JsonObject { ["text"] = "", ["fontSize"] = 40, ["alignment"] = "MiddleLeft", ["horizontalOverflow"] = "Overflow", ["color"] = Ink, ["raycastTarget"] = false })]),
        ]);
    }

    /// <summary>
    /// The background keeps its raycast on, so presses do not fall through to the lobby below. The
    /// login, guest, retry and eye buttons name no handler here; the LogInPanel component gets
    /// references to them instead, and only the quit button carries a bound call. "Retry" lies
    /// inside "Error", so it appears and vanishes with the error line.
    /// </summary>
    private static JsonObject LoginPanel() => Obj("LogInPanel",
        [
            C("Canvas", new JsonObject { ["sortOrder"] = 10, ["screenMatchMode"] = "Expand" }),
            C("LogInPanel", new JsonObject
            {
                ["idInput"] = Ref("Board/Id", "InputField"),
                ["passwordInput"] = Ref("Board/Password", "InputField"),
                ["errorText"] = Ref("Board/Error/Text"),
                ["errorObject"] = Ref("Board/Error"),
                ["loginButton"] = Ref("Board/Login", "Button"),
                ["guestButton"] = Ref("Board/Guest", "Button"),
                ["viewPassword"] = Ref("Board/Eye", "Button"),
                ["retryButton"] = Ref("Board/Error/Retry", "Button"),
                ["viewPasswordIcon"] = Ref("Board/Eye/Icon", "Image"),
                ["showPasswordSprite"] = "01. Gui/Common/Icon_Eye",
                ["hidePasswordSprite"] = "01. Gui/Common/Icon_EyeClosed",
            }),
        ],
        [
            Obj("Background", [Fill(), Picture("01. Gui/Backgrounds/Login_Background", cover: true)]),
            Obj("Logo", [At(0.5f, 1, 0, -150, 640, 220), Picture("01. Gui/Splash/Logo", raycast: false, aspect: true)]),
            Obj("Board", [At(0.5f, 0.5f, 0, -90, 900, 720), Picture("01. Gui/Login/LoginPanel", sliced: true)],
            [
                Caption("Title", 0.5f, 1, 0, -70, 700, 80, "로그인", 56),
                Caption("IdCaption", 0.5f, 1, -230, -140, 220, 50, "아이디", 34, "#6B4F35", "MiddleLeft"),
                Field("Id", -210, "아이디를 넣어요", false),
                Caption("PasswordCaption", 0.5f, 1, -230, -290, 220, 50, "비밀번호", 34, "#6B4F35", "MiddleLeft"),
                Field("Password", -360, "비밀번호를 넣어요", true),
                Obj("Eye", [At(0.5f, 1, 310, -360, 96, 96), Picture("01. Gui/Panels/InputField", sliced: true), C("Button")],
                    [Obj("Icon", [At(0.5f, 0.5f, 0, 0, 60, 60), Picture("01. Gui/Common/Icon_Eye", raycast: false, aspect: true)])]),
                // two lines at most; the panel clips a longer message with an ellipsis
                Obj("Error", [At(0.5f, 1, 0, -452, 800, 80)],
                [
                    Obj("Text", [Fill(), C("Label", new JsonObject { ["text"] = "", ["fontSize"] = 30, ["alignment"] = "MiddleCenter", ["color"] = "#C0392B", ["verticalOverflow"] = "Truncate", ["raycastTarget"] = false })]),
                    WideButton("Retry", 1, 0.5f, -110, 0, 220, 76, "다시 시도", "Green", PlainButton(), fontSize: 34),
                ], active: false),
                WideButton("Login", 0.5f, 0, -180, 152, 320, 120, "로그인", "Green", PlainButton()),
                WideButton("Guest", 0.5f, 0, 180, 152, 320, 120, "손님으로 하기", "Orange", PlainButton()),
                Caption("GuestNotice", 0.5f, 0, 0, 62, 760, 44, GuestNotice, 30, "#6B4F35"),
            ]),
            // the way out before any sign-in, as the lobby's: a full screen has no window frame to close
            QuitButton(Press("", "LogInPanel", "GameExit")),
        ]);

    /// <summary>
    /// All that can be seen lies under "Box", which starts inactive, while the PopupManager
    /// component sits on the root, which stays active. The component can thus be reached with no
    /// message showing and turn the box on when one comes. The cancel and confirm references point
    /// at whole objects, so a button can be hidden altogether. The message text starts empty, to be
    /// filled by the component.
    /// </summary>
    private static JsonObject MessagePopup() => Obj("PopupManager",
        [
            C("Canvas", new JsonObject { ["sortOrder"] = 40 }),
            C("PopupManager", new JsonObject
            {
                ["popupBox"] = Ref("Box"),
                ["cancelButton"] = Ref("Box/Panel/Cancel"),
                ["confirmButton"] = Ref("Box/Panel/Confirm"),
                ["message"] = Ref("Box/Panel/Message"),
            }),
        ],
        [
            Obj("Box", [Fill(), Picture("01. Gui/Common/White", sliced: true, color: "#00000099")],
            [
                Obj("Panel", [At(0.5f, 0.5f, 0, 0, 1000, 560), Picture("01. Gui/Panels/Panel", sliced: true)],
                [
                    Obj("Alert", [At(0.5f, 1, 0, -90, 96, 96), Picture("01. Gui/Common/Icon_Alert", raycast: false, aspect: true)]),
                    Caption("Message", 0.5f, 0.5f, 0, 20, 860, 220, "", 44),
                    WideButton("Confirm", 0.5f, 0, -170, 110, 300, 116, "확인", "Green", Press("", "PopupManager", "ConfirmButton")),
                    WideButton("Cancel", 0.5f, 0, 170, 110, 300, 116, "취소", "Grey", Press("", "PopupManager", "CancelButton")),
                ]),
            ], active: false),
        ]);

    /// <summary>
    /// Only "Faded" has the CanvasGroup, and it starts at alpha 0, so the first thing seen is the
    /// plain white backdrop and the picture comes in over it. The backdrop also catches the
    /// presses, as the splash picture has its raycast off. If the backdrop moved into the faded
    /// group, the lobby would show through during both fades.
    /// </summary>
    private static JsonObject Splash() => Obj("Splash",
        [
            C("Canvas", new JsonObject { ["sortOrder"] = 30 }),
            C("FadeInOutManager", new JsonObject
            {
                ["canvasGroup"] = Ref("Faded", "CanvasGroup"),
                ["duration"] = 0.8f,
                ["showImageTIme"] = 1.2f,
                ["nextSceneName"] = "LobbyScene",
            }),
        ],
        [
            // outside the faded group: whatever lies under the splash stays out of sight and cannot be pressed
            Obj("Backdrop", [Fill(), Picture("01. Gui/Common/White", sliced: true, color: "#FFFFFF")]),
            Obj("Faded", [Fill(), C("CanvasGroup", new JsonObject { ["alpha"] = 0 })],
                [Obj("Picture", [Fill(), Picture("01. Gui/Splash/Splash", raycast: false, cover: true)])]),
        ]);
}
