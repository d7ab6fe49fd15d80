/*
 * Reports a class's progress through the game's own levels, as a page with a chart and a table and
 * as a CSV download. Both handlers check the sign-in and the class's owner, then take the pupils
 * and a dictionary of results from Standings. AllLevels sets the order of bars, headings and cells
 * alike, which is what keeps the columns lined up.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using static Nestling.Server.Teacher.Html;

namespace Nestling.Server.Teacher;

// A class's progress: the pupils by the 30 levels, a chart of who cleared what, and the same as CSV.
public sealed partial class TeacherPages
{
    /// <summary>
    /// These bound the levels that the attempts page accepts as well as the columns here, so a
    /// change to them moves both.
    /// </summary>
    public const int Stages = 6, LevelsPerStage = 5;

    /// <summary>
    /// Yields 1-1 to 1-5, then 2-1 and so on. ProgressChart works the stage and level back from the
    /// position, so the order must stay stage by stage.
    /// </summary>
    private static IEnumerable<(int Stage, int Level)> AllLevels()
    {
        for (int s = 1; s <= Stages; s++)
            for (int l = 1; l <= LevelsPerStage; l++) yield return (s, l);
    }

    /// <summary>
    /// Two gives ★★☆. The count must lie between 0 and 3, because a string of negative length
    /// throws.
    /// </summary>
    private static string Stars(int n) => new string('★', n) + new string('☆', 3 - n);

    /// <summary>
    /// The dictionary throws on a repeated key, so the store must give at most one standing for a
    /// pupil and level. Callers walk the pupil list, so a standing of someone outside it is not
    /// shown.
    /// </summary>
    private (IReadOnlyList<Account> Pupils, Dictionary<(long, int, int), LevelStanding> Cells) Standings(SchoolClass cls)
        => (store.PupilsOf(cls.ClassId), store.ClassStandings(cls.ClassId).ToDictionary(s => (s.UserNo, s.Stage, s.Level)));

    private IResult ProgressPage(HttpContext context, long id)
    {
        if (Me(context) is not { } me) return Results.Redirect("/teacher/login");
        if (OwnedClass(me, id) is not { } cls) return NotFound(context, me);
        var (pupils, cells) = Standings(cls);
        var sb = new StringBuilder();
        sb.Append($"<p><a href=\"/teacher/classes/{cls.ClassId}\">학생 명단</a> · <a href=\"/teacher/classes/{cls.ClassId}/progress.csv\" download>CSV로 내려받기</a> · <a href=\"/teacher/classes/{cls.ClassId}/levels\">우리 반 레벨</a></p>");

        // One count for each level, in AllLevels order. A pupil without a standing, or with one
        // not cleared, adds nothing.
        var cleared = AllLevels().Select(l => pupils.Count(p => cells.TryGetValue((p.UserNo, l.Stage, l.Level), out var c) && c.Cleared)).ToArray();
        sb.Append("<h2>단계별로 깬 학생 수</h2><figure class=\"chart\">").Append(ProgressChart.Svg(cleared, pupils.Count, LevelsPerStage)).Append("</figure>");

        sb.Append("<h2>학생별 진행</h2>");
        if (pupils.Count == 0) sb.Append("<p>아직 학생이 없습니다.</p>");
        else
        {
            sb.Append("<div class=\"scroll\"><table class=\"grid\"><caption>별은 깬 단계의 가장 좋은 결과, 숫자는 시도 횟수입니다.</caption><thead><tr><th scope=\"col\">학생</th><th scope=\"col\">마지막 플레이</th>");
            foreach (var (s, l) in AllLevels()) sb.Append($"<th scope=\"col\">{s}-{l}</th>");
            sb.Append("</tr></thead><tbody>");
            foreach (var p in pupils)
            {
                var mine = cells.Values.Where(c => c.UserNo == p.UserNo).ToList();
                // The latest play over all of the pupil's levels. The count is tested first, so
                // Max is not called on an empty list.
                string last = mine.Count == 0 ? "-" : When(mine.Max(c => c.LastAt));
                sb.Append($"<tr><th scope=\"row\">{E(p.Name)} <small>({E(p.LoginId)})</small></th><td>{last}</td>");
                foreach (var (s, l) in AllLevels())
                {
                    // Without a standing the cell is a plain dash with no link to the attempts
                    // page.
                    if (!cells.TryGetValue((p.UserNo, s, l), out var c)) { sb.Append("<td class=\"none\">-</td>"); continue; }
                    string label = c.Cleared ? $"{s}-{l} 별 {c.BestStars}개, 시도 {c.Attempts}번" : $"{s}-{l} 아직 못 깸, 시도 {c.Attempts}번";
                    sb.Append($"<td><a href=\"/teacher/pupils/{p.UserNo}/attempts/{s}/{l}\" title=\"{E(label)}, 마지막 {When(c.LastAt)}\" aria-label=\"{E(p.Name)} {E(label)}\">")
                      .Append(c.Cleared ? $"<span class=\"stars\">{Stars(c.BestStars)}</span>" : "<span>✗</span>")
                      .Append($"<span class=\"tries\">{c.Attempts}번</span></a></td>");
                }
                sb.Append("</tr>");
            }
            sb.Append("</tbody></table></div>");
        }
        return Page(context, $"{cls.Name} 진행 상황", sb.ToString(), me);
    }

    private IResult ProgressCsv(HttpContext context, long id)
    {
        if (Me(context) is not { } me) return Results.Redirect("/teacher/login");
        if (OwnedClass(me, id) is not { } cls) return NotFound(context, me);
        var (pupils, cells) = Standings(cls);
        var sb = new StringBuilder();
        sb.Append("아이디,이름,마지막 플레이");
        // Two columns for each level, so a row has 3 + 30 * 2 = 63 fields. The rows below must
        // write the same number.
        foreach (var (s, l) in AllLevels()) sb.Append($",{s}-{l} 별,{s}-{l} 시도");
        sb.Append("\r\n");
        foreach (var p in pupils)
        {
            var mine = cells.Values.Where(c => c.UserNo == p.UserNo).ToList();
            sb.Append(Cell(p.LoginId)).Append(',').Append(Cell(p.Name)).Append(',').Append(mine.Count == 0 ? "" : When(mine.Max(c => c.LastAt)));
            foreach (var (s, l) in AllLevels())
            {
                // Tried four times without clearing writes ",0,4", while no standing writes ",,0":
                // an empty star field tells the two apart.
                if (cells.TryGetValue((p.UserNo, s, l), out var c))
                    sb.Append(CultureInfo.InvariantCulture, $",{(c.Cleared ? c.BestStars : 0)},{c.Attempts}");
                else sb.Append(",,0");
            }
            sb.Append("\r\n");
        }
        // with its mark, so that a Korean spreadsheet program opens it as UTF-8
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(sb.ToString())).ToArray();
        var file = $"progress-{cls.ClassId}.csv";
        return Results.File(bytes, "text/csv; charset=utf-8", file);
    }

    /// <summary>
    /// One CSV field: quoted when it holds a comma, quote or line end; one that a spreadsheet would take
    /// for a formula gets a leading apostrophe, so a name can never run as one.
    /// </summary>
    internal static string Cell(string text)
    {
        // The length is tested first because an empty text has no first character. The apostrophe
        // goes on before the quoting, so =1,2 ends as "'=1,2" with the apostrophe inside the
        // quotes.
        if (text.Length > 0 && "=+-@\t\r".Contains(text[0])) text = "'" + text;
        // Quotes within a quoted field are doubled, so a"b is written as "a""b".
        return text.IndexOfAny([',', '"', '\r', '\n']) >= 0 ? "\"" + text.Replace("\"", "\"\"") + "\"" : text;
    }
}
