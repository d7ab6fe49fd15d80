namespace Nestling.School;

/// <summary>
/// The school server's game calls: form posts (application/x-www-form-urlencoded) under "/api/", with
/// the fields named here. Every reply is JSON with "code" (<see cref="ReplyCode"/>) and "error".
/// </summary>
public static class GameApi
{
    /// <summary>The game's number on the platform ("gameNo").</summary>
    public const int GameNo = 15;

    /// <summary>The prefix of every call, after the server's origin.</summary>
    public const string Prefix = "/api/";

    public const string Login = "game/login";
    public const string UserInfo = "game/userInfo";
    public const string SaveProgress = "game/prog/save";
    public const string Over = "game/over";
    public const string Ranking = "game/ranking";

    /// <summary>Ours, beyond the platform's calls: one attempt at a level (a server without it answers 404).</summary>
    public const string Attempt = "game/attempt";

    /// <summary>Form field names.</summary>
    public static class Fields
    {
        public const string GameNo = "gameNo";
        public const string LoginId = "loginId";
        public const string LoginPw = "loginPw";
        public const string Uuid = "uuid";
        public const string UserNo = "userNo";
        public const string Grade = "grade";
        public const string StageNum = "stageNum";
        public const string Level = "level";
        /// <summary>Ours, sent last with a progress save: the stars earned (0 to 3); a server that does not know it ignores it.</summary>
        public const string Stars = "stars";
        /// <summary>The attempt, as JSON of <see cref="AttemptReport"/>.</summary>
        public const string Attempt = "attempt";
    }
}
