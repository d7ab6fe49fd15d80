using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Nestling.School;
using Fields = Nestling.School.GameApi.Fields;
using Microsoft.Extensions.Logging;

namespace Nestling.Server;

/// <summary>
/// The five form posts under "/api/game/". Replies are JSON objects with "code" (1: done, -1: refused,
/// -2: refused for good), "error" (a Korean text, or null) and the call's data. Login keys and
/// passwords are never written to the log.
/// </summary>
public sealed class SchoolApi(ISchoolStore store, SchoolServerOptions options, ILogger logger, TimeProvider clock, LoginThrottle throttle)
{
    public const string TooManyFailures = "로그인을 너무 여러 번 틀렸어요. {0}초 뒤에 다시 해 보세요.";
    public const string WrongLogin = "아이디 또는 비밀번호가 올바르지 않습니다.";
    public const string AccountDisabled = "사용이 중지된 계정입니다. 선생님께 문의해 주세요.";
    public const string KeyInvalid = "로그인 정보가 없거나 만료되었습니다. 다시 로그인해 주세요.";
    public const string GuestNoSave = "손님 계정은 진행 상황을 저장하지 않습니다.";
    public const string GuestOff = "지금은 손님으로 할 수 없습니다. 학교 계정으로 로그인해 주세요.";
    public const string TeacherNotHere = "선생님 계정은 선생님 페이지(/teacher)에서 로그인해 주세요.";

    /// <summary>How a pupil's name shows to a guest in the ranking: never the real one.</summary>
    public const string HiddenNameFormat = "친구 {0}";

    private TimeSpan KeyLifetime => TimeSpan.FromMinutes(options.KeyLifetimeMinutes);

    private static Ok<Reply> Refused(int code, string error) => TypedResults.Ok(new Reply(code, error));

    /// <summary>
    /// True when the throttle holds this id or address back: a 429 saying how many seconds to wait is then
    /// written, and the login goes no further. Both game logins (the pupils' and the editor's) share it.
    /// </summary>
    internal static async Task<bool> HeldBack(LoginThrottle throttle, string loginId, string address, HttpRequest request, ILogger logger, string what)
    {
        if (throttle.Wait(loginId, address) is not { } wait) return false;
        int seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        logger.LogInformation("{What} refused for {Seconds} s: too many failures", what, seconds);
        await SchoolServer.WriteError(request.HttpContext, StatusCodes.Status429TooManyRequests,
            string.Format(CultureInfo.InvariantCulture, TooManyFailures, seconds), seconds);
        return true;
    }

    public async Task<Results<Ok<LoginReply>, Ok<Reply>, EmptyHttpResult>> Login(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        string loginId = form.Text(Fields.LoginId).Trim();
        string password = form.Text(Fields.LoginPw);
        string address = request.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        if (await HeldBack(throttle, loginId, address, request, logger, "login")) return TypedResults.Empty;
        var account = loginId.Length == 0 ? null : store.FindAccount(loginId);
        if (account is null)
        {
            PasswordHasher.WasteCheck(password, options.HashIterations);
            throttle.Failed(loginId, address);
            logger.LogInformation("refused login: no account with the id given");
            return Refused(ReplyCode.Refused, WrongLogin);
        }
        if (!PasswordHasher.Verify(password, account.PasswordHash))
        {
            throttle.Failed(loginId, address);
            logger.LogInformation("refused login for user {UserNo}: wrong password", account.UserNo);
            return Refused(ReplyCode.Refused, WrongLogin);
        }
        if (account.Disabled) return Refused(ReplyCode.RefusedForGood, AccountDisabled);
        if (account.IsGuest && !options.GuestEnabled) return Refused(ReplyCode.Refused, GuestOff);
        if (account.IsTeacher) return Refused(ReplyCode.Refused, TeacherNotHere);
        string key = LoginKeys.NewKey();
        var now = clock.GetUtcNow();
        store.SaveKey(LoginKeys.Digest(key), account.UserNo, now + KeyLifetime, now);
        logger.LogInformation("login of user {UserNo}{Guest}", account.UserNo, account.IsGuest ? " (guest)" : "");
        return TypedResults.Ok(new LoginReply(ReplyCode.Done, null, new LoginData(key)));
    }

    /// <summary>The player behind a live key (whose life starts again), or null: barred accounts, teachers and a switched-off guest hold none.</summary>
    private Account? Holder(string key)
    {
        if (key.Length == 0) return null;
        var now = clock.GetUtcNow();
        var userNo = store.UseKey(LoginKeys.Digest(key), now, now + KeyLifetime);
        return userNo is long no && store.FindAccount(no) is { Disabled: false, IsTeacher: false } a && (!a.IsGuest || options.GuestEnabled) ? a : null;
    }

    /// <summary>
    /// The shutdown window the game is told: the pupil's class's play window turned inside out (the game
    /// closes from its end to its start, across midnight), else the server's own setting, else none.
    /// </summary>
    private (string? Start, string? End) ShutDownWindow(Account account)
    {
        if (account.ClassId is long id && store.FindClass(id) is { PlayStart: { } from, PlayEnd: { } to }) return (to, from);
        bool window = !string.IsNullOrWhiteSpace(options.ShutDownStart) && !string.IsNullOrWhiteSpace(options.ShutDownEnd);
        return window ? (options.ShutDownStart, options.ShutDownEnd) : (null, null);
    }

    public async Task<Results<Ok<UserInfoReply>, Ok<Reply>>> UserInfo(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        string key = form.Text(Fields.Uuid);
        if (Holder(key) is not { } account) return Refused(ReplyCode.Refused, KeyInvalid);
        var p = store.GetProgress(account.UserNo);
        var stars = store.GetStars(account.UserNo);
        logger.LogInformation("user information of user {UserNo}", account.UserNo);
        var (start, end) = ShutDownWindow(account);
        var data = new UserInfoData(account.UserNo.ToString(CultureInfo.InvariantCulture), key, account.IsGuest, account.Name);
        // the furthest level cleared, not the latest: replaying an early level must not hide the course;
        // and, an addition of this server, the best stars per level for the lobby to show again
        return TypedResults.Ok(new UserInfoReply(ReplyCode.Done, null, data,
            start, end,
            p?.LastGrade ?? 0, p?.BestStage ?? 0, p?.BestLevel ?? 0,
            stars.Select(s => new LevelStarsRow(s.Stage, s.Level, s.Stars)).ToList()));
    }

    /// <summary>The key must belong to the user number the form names: nobody saves for someone else.</summary>
    private Account? Owner(SchoolForm form)
    {
        long userNo = form.Long(Fields.UserNo);
        return Holder(form.Text(Fields.Uuid)) is { } a && a.UserNo == userNo ? a : null;
    }

    public async Task<Ok<Reply>> SaveProgress(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        int grade = form.Int(Fields.Grade, 0, 12), stage = form.Int(Fields.StageNum, 1, 6), level = form.Int(Fields.Level, 1, 5);
        // "stars" is ours: a game that does not send it saves the clear alone
        int? stars = form.OptionalInt(Fields.Stars, 0, 3);
        if (Owner(form) is not { } account) return Refused(ReplyCode.Refused, KeyInvalid);
        // written only once the key has shown whose save it is: a stranger's number is not news
        logger.LogInformation("progress save for user {UserNo}", account.UserNo);
        if (account.IsGuest) return Refused(ReplyCode.Refused, GuestNoSave);
        store.SaveClear(account.UserNo, grade, stage, level, clock.GetUtcNow());
        if (stars is int n) store.SaveStars(account.UserNo, stage, level, n);
        logger.LogInformation("user {UserNo} cleared stage {Stage} level {Level}", account.UserNo, stage, level);
        return TypedResults.Ok(Reply.Done);
    }

    public async Task<Ok<Reply>> Over(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        if (Owner(form) is not { } account) return Refused(ReplyCode.Refused, KeyInvalid);
        store.RecordPlay(account.UserNo, clock.GetUtcNow());
        logger.LogInformation("play report of user {UserNo}", account.UserNo);
        return TypedResults.Ok(Reply.Done);
    }

    public async Task<Results<Ok<RankingReply>, Ok<Reply>>> Ranking(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        if (Holder(form.Text(Fields.Uuid)) is not { } account) return Refused(ReplyCode.Refused, KeyInvalid);
        var rows = store.Ranking(options.RankingSize).Select(Row).ToList();
        // a guest is anyone at the classroom's machine: the names of pupils are not theirs to see
        if (account.IsGuest) rows = rows.Select(r => r with { Name = string.Format(CultureInfo.InvariantCulture, HiddenNameFormat, r.Rank) }).ToList();
        var me = store.RankOf(account.UserNo) is { } mine ? Row(mine) : null;
        return TypedResults.Ok(new RankingReply(ReplyCode.Done, null, new RankingData(rows, me)));
    }

    public async Task<Ok<Reply>> Attempt(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        var report = AttemptCheck.Parse(form.Text(Fields.Attempt));
        if (Owner(form) is not { } account) return Refused(ReplyCode.Refused, KeyInvalid);
        if (account.IsGuest) return Refused(ReplyCode.Refused, GuestNoSave);
        store.SaveAttempt(account.UserNo, report, clock.GetUtcNow());
        logger.LogInformation("attempt of user {UserNo} at stage {Stage} level {Level}: {Outcome}", account.UserNo, report.Stage, report.Level, report.Outcome);
        return TypedResults.Ok(Reply.Done);
    }

    private static RankingRow Row(RankRow r) => new(r.Rank, r.Name, r.BestStage, r.BestLevel, r.ClearCount);
}
