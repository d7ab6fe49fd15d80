using Nestling.Engine;

namespace Vexa.Nestling;

// The lobby's popups and settings: plain records of editor references, set in the window's template.
public partial class NeWindow_Lobby
{
    /// <summary>The lobby's popups, in the order of <c>_popups</c>.</summary>
    public enum ePopupType
    {
        Login,
        SignUp,
        Main,
        Stage,
        Level,
        UserInfo,
        Rank,
        Tutorial,
        Max,
    }

    public class NBaseSetting
    {
        public GameObject? StartButton;
        /// <summary>The game-wide tutorial flag (<see cref="NeTutorialFlag"/>, its one store): a new player is offered the tutorial, and the level then runs it.</summary>
        public bool isTutorial
        {
            get => NeTutorialFlag.IsTutorial;
            set => NeTutorialFlag.IsTutorial = value;
        }
    }

    /// <summary>Base of every popup record: the popup's object, shown while the popup is open.</summary>
    public class NPopupBase
    {
        public GameObject? Root;
    }

    /// <summary>Kept for the designers; the lobby itself signs in through the login panel.</summary>
    public class NLoginPopup : NPopupBase
    {
        public GameObject? LoginPanel;
        public InputField? UserID;
        public InputField? UserPassword;
    }

    /// <summary>Kept for the designers; pupils' accounts are made by the school, not in the game.</summary>
    public class NSignUpPopup : NPopupBase
    {
        public GameObject? SingupPanel;
        public InputField? UserID;
        public InputField? NickName;
        public InputField? Password;
        public InputField? CheckPassword;
        public InputField? EMail;
    }

    public class NMainPopup : NPopupBase;

    public class NStagePopup : NPopupBase
    {
        public Transform? ListViewRoot;
        /// <summary>Template of one stage, carrying <see cref="NeListItem_LobbyStage"/>.</summary>
        public GameObject? ListViewTemplate;
    }

    public class NLevelPopup : NPopupBase
    {
        public GameObject? Level5Root;
        public NeListItem_LobbyLevel?[] Level5 = [];
        public GameObject? Level3Root;
        public NeListItem_LobbyLevel?[] Level3 = [];
        /// <summary>Names the stage whose levels show.</summary>
        public Label? Title;
    }

    /// <summary>Who is playing: filled each time the popup opens.</summary>
    public class NUserInfoPopup : NPopupBase
    {
        public Label? Account;
        public Label? Progress;
    }

    public class NRankPopup : NPopupBase
    {
        public Transform? ListViewRoot;
        public GameObject? ListViewTemplate;
        /// <summary>Shown in place of the list while there is no ranking to show.</summary>
        public Label? Notice;
    }

    public class NTutorialPopup : NPopupBase;
}
