using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>One level button of the lobby's level popup: its stars, and a lock while the level is closed.</summary>
[TemplateComponent]
public class NeListItem_LobbyLevel : VListItem_base
{
    /// <summary>Seconds between the press and the game start, so that the click is heard.</summary>
    public const float StartDelay = 0.3f;

    /// <summary>The level this button starts, set in the editor.</summary>
    public int Level;
    public GameObject? Lock;
    public GameObject?[] Grades = [];

    private bool _wait;

    /// <summary>True once pressed, until the popup shows the level again.</summary>
    public bool IsWaiting => _wait;

    public void Initialize(NeNetData_LevelInfo levelInfo)
    {
        ArgumentNullException.ThrowIfNull(levelInfo);
        _wait = false;
        for (int i = 0; i < Grades.Length; i++)
            if (Grades[i] is { } star) star.SetActive(i < levelInfo.StarCount);
        bool open = NeWindow_Lobby.IsDeveloperMode || levelInfo.IsUnlock;
        if (GetComponent<Button>() is { } button) button.Interactable = open;
        if (Lock is not null) Lock.SetActive(!open);
    }

    /// <summary>Starts the level a moment later; presses until then start nothing more.</summary>
    public void OnClick_Select()
    {
        NeWindow_Lobby.PlayClickSound();
        if (_wait) return;
        _wait = true;
        int level = Level;
        VScheduler.Instance.Schedule(StartDelay, () => NeWindow_Lobby.Instance?.OnClickLevel_StartGame(level));
    }
}
