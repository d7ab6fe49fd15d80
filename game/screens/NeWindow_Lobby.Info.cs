/*
 * Fills two lobby popups whose data arrive differently: the account and progress texts are built
 * at once from the login state and the level records in memory, while the ranking comes through a
 * callback. The button handlers call FillUserInfo or FillRank just before they open the popup.
 * FillRank empties the list and shows the loading notice; its callback then adds rows through
 * AddRow or changes the notice, and _rankRequest tells it whether its opening is still the latest.
 */
using System.Globalization;
using Nestling.Engine;

namespace Vexa.Nestling;

// What the user information and ranking popups show.
public partial class NeWindow_Lobby
{
    public const string GuestAccountText = "손님으로 들어왔어요";
    public const string AccountTextFormat = "학생 번호 {0}";
    public const string GuestNotKeptText = "손님은 진행 상황이 저장되지 않아요.";
    public const string ProgressTextFormat = "모은 별 {0} / {1}\n깬 단계 {2} / {3}";
    public const string RankLoadingText = "순위를 불러오고 있어요…";
    /// <summary>
    /// Filled with rank, name, last stage, last level and clear count: 1, 2, 3 and 8 read "1위", the
    /// name, "2-3" and "깬 단계 8".
    /// </summary>
    public const string RankRowFormat = "{0}위  {1}   {2}-{3}   깬 단계 {4}";
    public const string RankMeFormat = "나는 {0}위예요.";
    public const string RankEmptyText = "아직 순위에 오른 친구가 없어요.";
    public const string RankUnavailableText = "순위는 아직 볼 수 없어요.";

    // Only the answer to the latest opening fills the list: a slow earlier one would add its rows twice.
    private int _rankRequest;

    /// <summary>Who plays, and the stars and levels of this run's progress.</summary>
    private void FillUserInfo()
    {
        var popup = UserInfoPopup;
        // The guest check comes first, so a guest's name is not shown; a blank name falls back to
        // the pupil number.
        if (popup.Account is { } account)
            account.Text = NetworkManager.isGuestLogin ? GuestAccountText
                : !string.IsNullOrWhiteSpace(NetworkManager.userName) ? NetworkManager.userName!
                : string.Format(CultureInfo.InvariantCulture, AccountTextFormat, NetworkManager.userNo ?? "");
        if (popup.Progress is { } progress)
        {
            int stars = 0, cleared = 0, levels = 0;
            foreach (var stage in NeNetDataCenter.StageInfos)
            foreach (var info in stage?.LevelInfos ?? [])
            {
                // Missing records stay out of the level total, and so out of the star maximum.
                if (info is null) continue;
                levels++;
                stars += info.StarCount;
                if (info.StarCount > 0) cleared++;
            }
            // Five levels with 3, 2, 0, 0 and 0 stars give 5 / 15 stars and 2 / 5 levels.
            progress.Text = string.Format(CultureInfo.InvariantCulture, ProgressTextFormat, stars, levels * 3, cleared, levels)
                + (NetworkManager.isGuestLogin ? "\n" + GuestNotKeptText : "");
        }
    }

    /// <summary>Asks the school server for its ranking; the list fills when it answers, and until then, or when it cannot, the notice says why.</summary>
    private void FillRank()
    {
        var popup = RankPopup;
        if (popup.ListViewRoot is { } root && IsAlive(root)) VUtil.DestroyAllChildren(root);
        ShowNotice(RankLoadingText);
        // Numbered before the request goes out, so even an immediate answer matches.
        int request = ++_rankRequest;
        NetworkManager.RequestRanking(ranking =>
        {
            if (!IsAlive(this) || request != _rankRequest) return;
            if (!ranking.Available)
            {
                ShowNotice(ranking.Message);
                return;
            }
            // Checked again because the list may have been destroyed during the wait.
            if (popup.ListViewRoot is not { } list || !IsAlive(list) || popup.ListViewTemplate is not { } template)
            {
                ShowNotice(RankUnavailableText);
                return;
            }
            foreach (var e in ranking.Entries)
                AddRow(template, list, string.Format(CultureInfo.InvariantCulture, RankRowFormat, e.Rank, e.Name, e.LastStage, e.LastLevel, e.ClearCount));
            // The player's own rank follows the entries, and is added even when there are none.
            if (ranking.Me is { } me) AddRow(template, list, string.Format(CultureInfo.InvariantCulture, RankMeFormat, me.Rank));
            if (ranking.Entries.Count == 0) ShowNotice(RankEmptyText);
            else if (popup.Notice is { } notice) notice.GameObject.SetActive(false);
        });
    }

    private static void AddRow(GameObject template, Transform list, string text)
    {
        if (AddListItem<Label>(template, list) is { } row) row.Text = text;
    }

    private void ShowNotice(string text)
    {
        if (RankPopup.Notice is not { } notice) return;
        notice.Text = text;
        notice.GameObject.SetActive(true);
    }
}
