using Nestling.Engine;

namespace Vexa.Nestling;

// The window's plain records of editor references, set in the window's template.
public partial class NeWindow_MainGame
{
    /// <summary>The information bar: play and pause (exactly one shown) and the level's numbers.</summary>
    public class NInformation
    {
        public GameObject? ButtonPlay;
        public GameObject? ButtonPause;
        public Label? Level;
        public Label? Timer;
        public Label? Score;
        public Label? Diamond_Blue;
        public Label? Diamond_Red;
    }

    /// <summary>The inventory: one slot per block kind still in stock.</summary>
    public class NPhysicsObjectList
    {
        /// <summary>Template of one slot, carrying <see cref="NeListItem_PhysicsObject"/>.</summary>
        public GameObject? ListTemplate;
        public Transform? ListRoot;
    }

    /// <summary>The fold-out panel of egg materials.</summary>
    public class NEggMaterialList
    {
        public GameObject? ListGroupRoot;
        /// <summary>Template of one item, carrying <see cref="NeListItem_StageEggMaterial"/>.</summary>
        public GameObject? ListTemplate;
        public Transform? ListRoot;
    }

    /// <summary>The pictures behind the level; the extra picture changes with every newly opened level.</summary>
    public class NBackground
    {
        public const int MaxSubSpriteCount = 5;

        public Transform? MainRoot;
        /// <summary>Carries the sprite renderer that shows the extra picture.</summary>
        public Transform? SubRoot;
        public Sprite?[] SubSprites = new Sprite?[MaxSubSpriteCount];
        // Run-time order of the pictures still to come; every copy of the window starts with its own.
        [NonSerialized] public Queue<int> RandomIdxQue = new();
        [NonSerialized] public int LastIdx;
    }

    /// <summary>The help popup: a choice page, the buttons' explanation and the objects' explanation in pages.</summary>
    public class NPopup_Help
    {
        [SerializeField] internal GameObject? _root;
        [SerializeField] internal GameObject? _page_Select;
        [SerializeField] internal GameObject? _page_ButtonExplain;
        [SerializeField] internal GameObject? _page_ObjectExplain;
        [SerializeField] internal GameObject?[] _ObjectExplainPages = [];
        internal int _pageIndex;
        [SerializeField] internal Label? _currentPage;
        [SerializeField] internal Button? _buttonPrev;
        [SerializeField] internal Button? _buttonNext;

        public void SetActive(bool isActive)
        {
            VEventHandler.ExecuteEvent(NeBase.OnEventSetActivePopup, isActive);
            ShowPopup(_root, isActive);
            ShowObject(_page_Select, true);
            ShowObject(_page_ButtonExplain, false);
            ShowObject(_page_ObjectExplain, false);
        }

        /// <summary>Shows page <see cref="_pageIndex"/> alone and writes "page / pages".</summary>
        internal void ShowPage()
        {
            for (int i = 0; i < _ObjectExplainPages.Length; i++) ShowObject(_ObjectExplainPages[i], i == _pageIndex);
            if (_currentPage is not null) _currentPage.Text = string.Format("{0} / {1}", _pageIndex + 1, _ObjectExplainPages.Length);
            // an arrow that would step past the first or the last page looks disabled
            if (_buttonPrev is not null) _buttonPrev.Interactable = _pageIndex > 0;
            if (_buttonNext is not null) _buttonNext.Interactable = _pageIndex < _ObjectExplainPages.Length - 1;
        }
    }

    /// <summary>The settings popup: continue, retry, lobby, and the player's preferences (volumes, sound, window).</summary>
    public class NPopup_Setting
    {
        [SerializeField] internal GameObject? _root;
        public Slider? MasterVolume;
        public Slider? MusicVolume;
        public Slider? EffectVolume;
        public Label? MasterVolumeText;
        public Label? MusicVolumeText;
        public Label? EffectVolumeText;
        public Button? SoundButton;
        public Label? SoundText;
        public Button? FullscreenButton;
        public Button? WindowSizeButton;
        public Sprite? SoundOnSprite;
        public Sprite? SoundOffSprite;
        /// <summary>The small line in the corner that says which build this is.</summary>
        public Label? VersionText;

        /// <summary>What <see cref="VersionText"/> says; the program sets it from its own build.</summary>
        public static string BuildText { get; set; } = "";

        public void SetActive(bool isActive)
        {
            bool wasOpen = _root is not null && IsAlive(_root) && _root.ActiveSelf;
            VEventHandler.ExecuteEvent(NeBase.OnEventSetActivePopup, isActive);
            if (isActive) ShowPreferences();
            ShowPopup(_root, isActive);
            // what the player changed stays for the next start
            if (wasOpen && !isActive) VPreferences.SaveCurrent();
        }

        /// <summary>The controls show the preferences as they are now.</summary>
        internal void ShowPreferences()
        {
            var p = VPreferences.Current;
            if (VersionText is not null) VersionText.Text = BuildText;
            NeSettingsControls.ShowSliders(MasterVolume, MusicVolume, EffectVolume);
            ShowVolumes();
            if (SoundButton?.GameObject.GetComponent<Image>() is { } icon)
            {
                var sprite = p.SoundOn ? SoundOnSprite : SoundOffSprite;
                if (sprite is not null) icon.Sprite = sprite;
            }
            if (SoundText is not null) SoundText.Text = p.SoundOn ? "소리 켜짐" : "소리 꺼짐";
            NeSettingsControls.ShowWindowButtons(FullscreenButton, WindowSizeButton);
        }

        internal void ShowVolumes() => NeSettingsControls.ShowVolumeTexts(MasterVolumeText, MusicVolumeText, EffectVolumeText);
    }

    /// <summary>The two pointer icons that the stage units show, move and hide while a block is dragged or turned.</summary>
    public class NMouseIcons
    {
        public GameObject? Icon_Rotating;
        public GameObject? Icon_Dragging;
    }
}
