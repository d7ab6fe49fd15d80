/*
 * Serves the teacher's HTML pages as endpoints that Map registers in two groups: the login routes
 * are open to anyone, the others need the teacher role. A request in either group passes CheckForm
 * before its handler runs. The class handlers then load the account with Me, read or change the
 * store, and answer with a page or a redirect. Login asks the throttle before it looks at the
 * password, reports a failure back to it, and starts a session only at the end.
 */
using System.Globalization;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using static Nestling.Server.Teacher.Html;

namespace Nestling.Server.Teacher;

/// <summary>
/// The teacher's page under "/teacher", in Korean: sign-in, her classes, each class's roster, progress
/// and attempts. Every page and action looks up what it is asked for and answers 404 unless it is the
/// signed-in teacher's own; every form carries an antiforgery token, checked on every post.
/// </summary>
public sealed partial class TeacherPages(ISchoolStore store, SchoolServerOptions options, ILogger logger,
    LoginThrottle throttle, TeacherSessions sessions)
{
    /// <summary>
    /// Shown alike for an unknown id, a wrong password, a pupil's account and a disabled one, so
    /// the answer does not tell which it was.
    /// </summary>
    public const string WrongLogin = "아이디 또는 비밀번호가 올바르지 않습니다.";
    /// <summary>
    /// Login fills {0} with whole seconds, at least 1.
    /// </summary>
    public const string TooManyFailures = "로그인 실패가 너무 많습니다. {0}초 뒤에 다시 시도해 주세요.";
    public const string FormExpired = "양식이 만료되었습니다. 페이지를 새로 고친 뒤 다시 시도해 주세요.";

    public void Map(IEndpointRouteBuilder app)
    {
        // Mapped outside both groups and anonymous, so the stylesheet also loads for a visitor who
        // has not signed in.
        app.MapGet("/teacher/style.css", () => Results.Text(Style, "text/css; charset=utf-8")).AllowAnonymous();
        var open = app.MapGroup("/teacher").AddEndpointFilter(CheckForm).AllowAnonymous();
        open.MapGet("/login", (Delegate)LoginPage);
        // The cast matters: a method that takes only HttpContext and returns Task<IResult> would
        // otherwise bind to the RequestDelegate overload, which drops the result and sends an
        // empty answer.
        open.MapPost("/login", (Delegate)Login);

        // Authorization comes before endpoint filters, so a visitor without the role is turned
        // away before CheckForm sees the form.
        var teacher = app.MapGroup("/teacher").AddEndpointFilter(CheckForm).RequireAuthorization(p => p.RequireRole(TeacherAuth.Role));
        teacher.MapPost("/logout", (Delegate)Logout);
        teacher.MapGet("", (Delegate)Home);
        teacher.MapPost("/classes", (Delegate)AddClass);
        // The long constraint keeps an id such as "abc" from matching the route, so the handler
        // only ever gets a number.
        teacher.MapGet("/classes/{id:long}", (Delegate)Roster);
        teacher.MapPost("/classes/{id:long}/pupils", (Delegate)AddPupil);
        teacher.MapPost("/classes/{id:long}/import", (Delegate)Import);
        teacher.MapPost("/classes/{id:long}/window", (Delegate)SetWindow);
        teacher.MapGet("/classes/{id:long}/progress", (Delegate)ProgressPage);
        teacher.MapGet("/classes/{id:long}/progress.csv", (Delegate)ProgressCsv);
        teacher.MapPost("/pupils/{no:long}/{action}", (Delegate)PupilAction);
        teacher.MapGet("/pupils/{no:long}/attempts/{stage:int}/{level:int}", (Delegate)Attempts);
        teacher.MapGet("/levels/{stage:int}/{level:int}/picture", (Delegate)LevelPicture);
        MapClassLevels(teacher);
    }

    /// <summary>Every post must carry the token of a page this server gave out; one without is refused, nothing done.</summary>
    private async ValueTask<object?> CheckForm(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        // Only posts are checked, so a handler that changes data must be mapped as a post to be
        // covered.
        if (HttpMethods.IsPost(http.Request.Method))
        {
            try
            {
                await http.RequestServices.GetRequiredService<IAntiforgery>().ValidateRequestAsync(http);
            }
            catch (AntiforgeryValidationException)
            {
                logger.LogWarning("teacher page: a form without a valid antiforgery token was refused ({Path})", http.Request.Path);
                // Returning here without calling next is what keeps the handler from running.
                return Page(http, "다시 시도해 주세요", Notice(FormExpired, error: true) + "<p><a href=\"/teacher\">처음으로</a></p>", null, StatusCodes.Status400BadRequest);
            }
        }
        return await next(context);
    }

    /// <summary>
    /// The account is read from the store on each call rather than taken from the cookie. Null
    /// means no user number, no such account, or one that is not a teacher's.
    /// </summary>
    private Account? Me(HttpContext context)
        => TeacherAuth.UserNo(context.User) is long no && store.FindAccount(no) is { IsTeacher: true } me ? me : null;

    /// <summary>The class if it is the teacher's, else null (answered 404: another teacher's class is as good as none).</summary>
    private SchoolClass? OwnedClass(Account me, long id) => store.FindClass(id) is { } c && c.TeacherNo == me.UserNo ? c : null;

    /// <summary>The pupil if one of the teacher's classes holds her, else null.</summary>
    private (Account Pupil, SchoolClass Class)? OwnedPupil(Account me, long no)
        => store.FindAccount(no) is { IsTeacher: false, IsGuest: false, ClassId: long c } pupil && OwnedClass(me, c) is { } cls ? (pupil, cls) : null;

    /// <summary>
    /// ReadFormAsync throws on a body that is not a form, so such a post becomes an empty form and
    /// its fields read as "". The read stops when the client goes away.
    /// </summary>
    private static async Task<IFormCollection> FormOf(HttpRequest request)
        => request.HasFormContentType ? await request.ReadFormAsync(request.HttpContext.RequestAborted) : FormCollection.Empty;

    /// <summary>
    /// A missing field and one of blanks only both give "", so callers need to test the length
    /// alone.
    /// </summary>
    private static string Text(IFormCollection form, string name) => form.TryGetValue(name, out var v) ? (v.ToString() ?? "").Trim() : "";

    /// <summary>
    /// The time zone is that of the server's machine, not the visitor's. The invariant culture
    /// keeps the Gregorian calendar whatever culture the server runs under.
    /// </summary>
    private static string When(DateTimeOffset at) => at.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    private static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    // ---- signing in and out ----

    private IResult LoginPage(HttpContext context, string? back)
        => LoginForm(context, null, back, StatusCodes.Status200OK);

    /// <summary>
    /// Serves the first visit and each refused attempt. The hidden field carries the page to return
    /// to across attempts; it comes back from the browser, so Login puts it through SafeBack again.
    /// </summary>
    private IResult LoginForm(HttpContext context, string? error, string? back, int status)
    {
        var fields = Field("loginId", "아이디", required: true, extra: "autocomplete=\"username\"") + "<br>"
                     + Field("password", "비밀번호", "password", required: true, extra: "autocomplete=\"current-password\"") + "<br>"
                     + $"<input type=\"hidden\" name=\"back\" value=\"{E(SafeBack(back))}\">"
                     + "<button type=\"submit\">로그인</button>";
        return Page(context, "선생님 로그인", Notice(error, error: true) + Form(context, "/teacher/login", fields, "box"), null, status);
    }

    // only a page of ours is a place to go back to
    private static string SafeBack(string? back)
        => back is { Length: > 1 } b && b.StartsWith("/teacher", StringComparison.Ordinal) && !b.StartsWith("//", StringComparison.Ordinal) && !b.Contains('\\') ? b : "/teacher";

    private async Task<IResult> Login(HttpContext context)
    {
        var form = await FormOf(context.Request);
        string loginId = Text(form, "loginId"), password = form["password"].ToString() ?? "", back = SafeBack(Text(form, "back"));
        string address = Address(context);
        // Asked first, so during a wait even the right password is refused, and no account is
        // looked up and no hash computed.
        if (throttle.Wait(loginId, address) is { } wait)
        {
            // Rounded up so that the visitor is not told to come back too early: 12.4 s gives 13,
            // and 0.2 s gives 1.
            int seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
            logger.LogWarning("teacher login refused for {Seconds} s from {Client}: too many failures", seconds, address);
            context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            return LoginForm(context, string.Format(CultureInfo.InvariantCulture, TooManyFailures, seconds), back, StatusCodes.Status429TooManyRequests);
        }
        var account = loginId.Length == 0 ? null : store.FindAccount(loginId);
        // Nothing reads an outcome here: the call spends hashing time on an unknown id too, so the
        // response time does not show which ids exist.
        if (account is null) PasswordHasher.WasteCheck(password, options.HashIterations);
        // a pupil's right password opens nothing here, and says no more than a wrong one
        bool ok = account is not null && PasswordHasher.Verify(password, account.PasswordHash) && account is { IsTeacher: true, Disabled: false };
        if (!ok)
        {
            // The right password of a pupil or of a disabled teacher counts as a failure as well.
            throttle.Failed(loginId, address);
            logger.LogWarning("teacher login refused from {Client}{Account}", address, account is null ? "" : $" for user {account.UserNo}");
            return LoginForm(context, WrongLogin, back, StatusCodes.Status200OK);
        }
        await TeacherAuth.SignIn(context, account!, sessions);
        logger.LogInformation("teacher {UserNo} signed in from {Client}", account!.UserNo, address);
        return Results.Redirect(back);
    }

    private async Task<IResult> Logout(HttpContext context)
    {
        // Looked up before signing out, for the log line only; the sign-out goes ahead even when
        // no account is found.
        var me = Me(context);
        await TeacherAuth.SignOut(context, sessions);
        if (me is not null) logger.LogInformation("teacher {UserNo} signed out", me.UserNo);
        return Results.Redirect("/teacher/login");
    }

    // ---- her classes ----

    private IResult Home(HttpContext context)
    {
        if (Me(context) is not { } me) return Results.Redirect("/teacher/login");
        return HomePage(context, me, null, false);
    }

    /// <summary>
    /// Shared by Home and by AddClass, which redraws the whole page with a notice when it refuses a
    /// name. Pupils are fetched once per class just to count them, so the cost grows with the
    /// number of classes.
    /// </summary>
    private IResult HomePage(HttpContext context, Account me, string? notice, bool error)
    {
        var classes = store.ClassesOf(me.UserNo);
        var body = Notice(notice, error);
        if (classes.Count == 0) body += "<p>아직 반이 없습니다. 아래에서 반을 만드세요.</p>";
        else
        {
            body += "<table><caption>내 반</caption><thead><tr><th scope=\"col\">반</th><th scope=\"col\">학생 수</th><th scope=\"col\">보기</th></tr></thead><tbody>";
            foreach (var c in classes)
                body += $"<tr><th scope=\"row\"><a href=\"/teacher/classes/{c.ClassId}\">{E(c.Name)}</a></th><td>{store.PupilsOf(c.ClassId).Count}</td>"
                        + $"<td><a href=\"/teacher/classes/{c.ClassId}/progress\">진행 상황</a></td></tr>";
            body += "</tbody></table>";
        }
        body += "<h2>반 만들기</h2>" + Form(context, "/teacher/classes", Field("name", "반 이름", required: true, extra: "maxlength=\"40\"") + " <button type=\"submit\">만들기</button>", "box");
        return Page(context, "내 반", body, me);
    }

    private async Task<IResult> AddClass(HttpContext context)
    {
        if (Me(context) is not { } me) return Results.Redirect("/teacher/login");
        var name = Text(await FormOf(context.Request), "name");
        // The browser's maxlength does not bind a hand-made post, so the length is checked again
        // here, after trimming: a name of blanks only has length 0 and is refused.
        if (name.Length is 0 or > 40) return HomePage(context, me, "반 이름은 1자에서 40자 사이여야 합니다.", true);
        long id = store.AddClass(me.UserNo, name);
        logger.LogInformation("teacher {UserNo} made class {ClassId}", me.UserNo, id);
        // A redirect after the post, so reloading the class page does not add the class a second
        // time.
        return Results.Redirect($"/teacher/classes/{id}");
    }
}
