/*
 * Shows how pupils did on the levels shared with their class, and hands the teacher a link into
 * the game's editor. ClassLevelsPage joins three reads, the shared levels, the pupils and their
 * standings, into one grid. OpenEditor makes a login key, gives the store its digest with an
 * expiry, and puts the key itself into the link. MapClassLevels puts both on the route group. A
 * store need not support class levels, and the page then says so.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.AspNetCore.Routing;
using Nestling.School;
using static Nestling.Server.Teacher.Html;

namespace Nestling.Server.Teacher;

// The levels a teacher made in the game's editor and shared with a class: each with her pupils' attempts
// and stars; and the button that opens the game's editor signed in as her.
public sealed partial class TeacherPages
{
    private void MapClassLevels(RouteGroupBuilder teacher)
    {
        // The cast selects the overload that binds id from the route and writes the returned
        // IResult as the response. The long constraint keeps an address with a non-numeric id from
        // matching.
        teacher.MapGet("/classes/{id:long}/levels", (Delegate)ClassLevelsPage);
        teacher.MapPost("/editor", (Delegate)OpenEditor);
    }

    /// <summary>
    /// Null when the store does not implement the interface, so test it before use.
    /// </summary>
    private IClassLevelStore? Levels => store as IClassLevelStore;

    private IResult ClassLevelsPage(HttpContext context, long id)
    {
        if (Me(context) is not { } me) return Results.Redirect("/teacher/login");
        if (OwnedClass(me, id) is not { } cls) return NotFound(context, me);
        var sb = new StringBuilder();
        sb.Append($"<p><a href=\"/teacher/classes/{cls.ClassId}\">학생 명단</a> · <a href=\"/teacher/classes/{cls.ClassId}/progress\">진행 상황</a></p>");
        // Added before the store is tested, so the editor button also appears where class levels
        // are not kept.
        sb.Append(Form(context, "/teacher/editor", "<button type=\"submit\">게임의 레벨 편집기 열기</button>", "inline"));
        if (Levels is not { } levels)
        {
            sb.Append("<p>이 서버의 저장소는 반 레벨을 두지 않습니다.</p>");
            return Page(context, $"{cls.Name} 우리 반 레벨", sb.ToString(), me);
        }
        var shared = levels.ClassLevels(cls.ClassId);
        var pupils = store.PupilsOf(cls.ClassId);
        // Keyed by level and pupil so that each cell is one lookup. ToDictionary throws on a
        // repeated key, so the store must return at most one standing for each pair.
        var cells = levels.ClassLevelStandings(cls.ClassId).ToDictionary(s => (s.LevelId, s.UserNo));
        if (shared.Count == 0) sb.Append("<p>아직 나눈 레벨이 없습니다. 게임의 레벨 편집기에서 만들고, 검사를 통과하면 이 반에 나눌 수 있습니다.</p>");
        else if (pupils.Count == 0) sb.Append("<p>아직 학생이 없습니다.</p>");
        else
        {
            sb.Append("<div class=\"scroll\"><table class=\"grid\"><caption>별은 가장 좋은 결과, 숫자는 시도 횟수입니다.</caption><thead><tr><th scope=\"col\">학생</th>");
            foreach (var l in shared) sb.Append($"<th scope=\"col\">{E(l.Name)}<br><small>{When(l.PublishedAt)}</small></th>");
            sb.Append("</tr></thead><tbody>");
            foreach (var p in pupils)
            {
                sb.Append($"<tr><th scope=\"row\">{E(p.Name)} <small>({E(p.LoginId)})</small></th>");
                foreach (var l in shared)
                {
                    // No standing for the pair gives a dash, which differs from the ✗ of a pupil
                    // who has tried and not cleared the level.
                    if (!cells.TryGetValue((l.LevelId, p.UserNo), out var c)) { sb.Append("<td class=\"none\">-</td>"); continue; }
                    // Spoken and hover text for the cell, since bare stars or a cross say little
                    // to a screen reader. It holds the level's name unencoded and is encoded where
                    // it is inserted.
                    string label = c.Cleared ? $"{l.Name} 별 {c.BestStars}개, 시도 {c.Attempts}번" : $"{l.Name} 아직 못 깸, 시도 {c.Attempts}번";
                    sb.Append($"<td title=\"{E(label)}, 마지막 {When(c.LastAt)}\" aria-label=\"{E(p.Name)} {E(label)}\">")
                      .Append(c.Cleared ? $"<span class=\"stars\">{Stars(c.BestStars)}</span>" : "<span>✗</span>")
                      .Append(CultureInfo.InvariantCulture, $"<span class=\"tries\">{c.Attempts}번</span></td>");
                }
                sb.Append("</tr>");
            }
            sb.Append("</tbody></table></div>");
        }
        return Page(context, $"{cls.Name} 우리 반 레벨", sb.ToString(), me);
    }

    /// <summary>
    /// A key for the game's editor, for this teacher only (the game's own calls refuse a teacher's key), in a
    /// link that opens the game in the editor signed in as her. It is shown on her page once and logged nowhere.
    /// </summary>
    private IResult OpenEditor(HttpContext context)
    {
        if (Me(context) is not { } me) return Results.Redirect("/teacher/login");
        string key = LoginKeys.NewKey();
        var now = DateTimeOffset.UtcNow;
        // One reading of the clock serves both times, so the key lasts exactly KeyLifetimeMinutes
        // from the moment saved with it.
        store.SaveKey(LoginKeys.Digest(key), me.UserNo, now + TimeSpan.FromMinutes(options.KeyLifetimeMinutes), now);
        logger.LogInformation("teacher {UserNo} opened the game's level editor", me.UserNo);
        // The key is escaped here for the query string, and the whole link is encoded again below
        // for the HTML attribute.
        string link = $"nestling://{ClassLevelApi.EditorLinkHost}?uuid={Uri.EscapeDataString(key)}";
        var body = $"<p><a href=\"{E(link)}\">게임에서 레벨 편집기 열기</a></p>"
                   + "<p>게임이 설치된 컴퓨터에서 누르면 편집기가 선생님 계정으로 열립니다. 레벨을 만들고 「검사」를 통과하면 「반에 나누기」로 반에 나눌 수 있습니다.</p>"
                   + "<p><a href=\"/teacher\">처음으로</a></p>";
        // The body holds a working key, so neither the browser nor a proxy may keep a copy of the
        // page.
        context.Response.Headers.CacheControl = "no-store";
        return Page(context, "레벨 편집기", body, me);
    }
}
