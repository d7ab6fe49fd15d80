using Microsoft.AspNetCore.Http;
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

    private TimeSpan KeyLifetime => TimeSpan.FromMinutes(options.KeyLifetimeMinutes);

    private static object Refused(int code, string error) => new { code, error };

    public async Task<IResult> Login(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        string loginId = form.Text("loginId").Trim();
        string password = form.Text("loginPw");
        string address = request.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        if (throttle.Wait(loginId, address) is { } wait)
        {
            int seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
            logger.LogInformation("login refused for {Seconds} s: too many failures", seconds);
            await SchoolServer.WriteError(request.HttpContext, StatusCodes.Status429TooManyRequests,
                string.Format(System.Globalization.CultureInfo.InvariantCulture, TooManyFailures, seconds), seconds);
            return Results.Empty;
        }
        var account = loginId.Length == 0 ? null : store.FindAccount(loginId);
        if (account is null)
        {
            PasswordHasher.WasteCheck(password, options.HashIterations);
            throttle.Failed(loginId, address);
            return Results.Json(Refused(-1, WrongLogin));
        }
        if (!PasswordHasher.Verify(password, account.PasswordHash))
        {
            throttle.Failed(loginId, address);
            logger.LogInformation("refused login for user {UserNo}: wrong password", account.UserNo);
            return Results.Json(Refused(-1, WrongLogin));
        }
        if (account.Disabled) return Results.Json(Refused(-2, AccountDisabled));
        string key = LoginKeys.NewKey();
        var now = clock.GetUtcNow();
        store.SaveKey(LoginKeys.Digest(key), account.UserNo, now + KeyLifetime, now);
        logger.LogInformation("login of user {UserNo}{Guest}", account.UserNo, account.IsGuest ? " (guest)" : "");
        return Results.Json(new { code = 1, error = (string?)null, data = new { uuid = key } });
    }

    /// <summary>The account behind a live key (whose life starts again), or null.</summary>
    private Account? Holder(string key)
    {
        if (key.Length == 0) return null;
        var now = clock.GetUtcNow();
        var userNo = store.UseKey(LoginKeys.Digest(key), now, now + KeyLifetime);
        return userNo is long no && store.FindAccount(no) is { Disabled: false } a ? a : null;
    }

    public async Task<IResult> UserInfo(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        string key = form.Text("uuid");
        if (Holder(key) is not { } account) return Results.Json(Refused(-1, KeyInvalid));
        var p = store.GetProgress(account.UserNo);
        var stars = store.GetStars(account.UserNo);
        logger.LogInformation("user information of user {UserNo}", account.UserNo);
        bool window = !string.IsNullOrWhiteSpace(options.ShutDownStart) && !string.IsNullOrWhiteSpace(options.ShutDownEnd);
        return Results.Json(new
        {
            code = 1,
            error = (string?)null,
            data = new { userNo = account.UserNo.ToString(System.Globalization.CultureInfo.InvariantCulture), uuid = key, isGuest = account.IsGuest, name = account.Name },
            startTime = window ? options.ShutDownStart : null,
            endTime = window ? options.ShutDownEnd : null,
            // the furthest level cleared, not the latest: replaying an early level must not hide the course
            lastGrade = p?.LastGrade ?? 0,
            lastStage = p?.BestStage ?? 0,
            lastLevel = p?.BestLevel ?? 0,
            // an addition of this server: the best stars per level, for the lobby to show again
            stars = stars.Select(s => new { stage = s.Stage, level = s.Level, stars = s.Stars }),
        });
    }

    /// <summary>The key must belong to the user number the form names: nobody saves for someone else.</summary>
    private Account? Owner(SchoolForm form)
    {
        long userNo = form.Long("userNo");
        return Holder(form.Text("uuid")) is { } a && a.UserNo == userNo ? a : null;
    }

    public async Task<IResult> SaveProgress(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        int grade = form.Int("grade", 0, 12), stage = form.Int("stageNum", 1, 6), level = form.Int("level", 1, 5);
        // "stars" is ours: a game that does not send it saves the clear alone
        int? stars = form.OptionalInt("stars", 0, 3);
        logger.LogInformation("progress save for user {UserNo}", form.Long("userNo"));
        if (Owner(form) is not { } account) return Results.Json(Refused(-1, KeyInvalid));
        if (account.IsGuest) return Results.Json(Refused(-1, GuestNoSave));
        store.SaveClear(account.UserNo, grade, stage, level, clock.GetUtcNow());
        if (stars is int n) store.SaveStars(account.UserNo, stage, level, n);
        logger.LogInformation("user {UserNo} cleared stage {Stage} level {Level}", account.UserNo, stage, level);
        return Results.Json(new { code = 1, error = (string?)null });
    }

    public async Task<IResult> Over(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        if (Owner(form) is not { } account) return Results.Json(Refused(-1, KeyInvalid));
        store.RecordPlay(account.UserNo, clock.GetUtcNow());
        logger.LogInformation("play report of user {UserNo}", account.UserNo);
        return Results.Json(new { code = 1, error = (string?)null });
    }

    public async Task<IResult> Ranking(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        if (Holder(form.Text("uuid")) is not { } account) return Results.Json(Refused(-1, KeyInvalid));
        var all = store.Ranking(10_000);
        var rows = all.Select((r, i) => new { rank = i + 1, name = r.Name, lastStage = r.BestStage, lastLevel = r.BestLevel, clearCount = r.ClearCount, userNo = r.UserNo }).ToList();
        var me = rows.FirstOrDefault(r => r.userNo == account.UserNo);
        return Results.Json(new
        {
            code = 1,
            error = (string?)null,
            data = new
            {
                ranking = rows.Take(options.RankingSize).Select(r => new { r.rank, r.name, r.lastStage, r.lastLevel, r.clearCount }),
                me = me is null ? null : new { me.rank, me.name, me.lastStage, me.lastLevel, me.clearCount },
            },
        });
    }
}
