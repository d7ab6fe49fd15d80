/*
 * Serves the page of a pupil's latest attempts at one level, and the level picture that lies
 * behind the drawn paths. Attempts checks the sign-in, the pupil's ownership and the level before
 * it reads the store, then has AttemptPicture draw all paths together and each attempt alone. The
 * picture is passed on as an address, which leads to LevelPicture with its own sign-in check. Both
 * look the file up with PictureFile, so the page names a picture only if it exists.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Nestling.School;
using static Nestling.Server.Teacher.Html;

namespace Nestling.Server.Teacher;

// A pupil's attempts at one level, each egg's path over the level's picture.
public sealed partial class TeacherPages
{
    /// <summary>Attempts shown on the page, the newest first.</summary>
    public const int AttemptsShown = 20;

    private static readonly Dictionary<string, string> Reasons = new(StringComparer.Ordinal)
    {
        ["Broken"] = "알이 깨짐", ["Burned"] = "알이 탐", ["Fell"] = "알이 떨어짐", ["Stopped"] = "알이 멈춤", ["TimeOver"] = "시간 초과",
    };

    private static readonly Dictionary<string, string> Eggs = new(StringComparer.Ordinal)
    {
        ["Plastic"] = "플라스틱", ["Glass"] = "유리", ["Iron"] = "쇠", ["Stone"] = "돌", ["Wood"] = "나무", ["None"] = "기본",
    };

    /// <summary>
    /// An unknown key is returned as it came, so a new reason or egg still shows under its raw
    /// name. The result is not encoded.
    /// </summary>
    private static string Named(Dictionary<string, string> names, string? key) => key is null ? "" : names.TryGetValue(key, out var n) ? n : key;

    /// <summary>
    /// Stage 2, level 3 looks for Level02_03.png, in the LevelShots folder beside the program when
    /// the setting is blank. A missing file gives null, not an exception.
    /// </summary>
    private string? PictureFile(int stage, int level)
    {
        var folder = string.IsNullOrWhiteSpace(options.LevelPictures) ? Path.Combine(AppContext.BaseDirectory, "LevelShots") : options.LevelPictures;
        var file = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "Level{0:00}_{1:00}.png", stage, level));
        return File.Exists(file) ? file : null;
    }

    private static bool IsLevel(int stage, int level) => stage is >= 1 and <= Stages && level is >= 1 and <= LevelsPerStage;

    private IResult Attempts(HttpContext context, long no, int stage, int level)
    {
        if (Me(context) is not { } me) return Results.Redirect("/teacher/login");
        // A null from OwnedPupil fails the pattern, so below this line pupil and cls are both set
        // and the level is in range.
        if (OwnedPupil(me, no) is not var (pupil, cls) || !IsLevel(stage, level)) return NotFound(context, me);
        var attempts = store.Attempts(pupil.UserNo, stage, level, AttemptsShown);
        string? picture = PictureFile(stage, level) is null ? null : $"/teacher/levels/{stage}/{level}/picture";
        var sb = new StringBuilder();
        sb.Append($"<p><a href=\"/teacher/classes/{cls.ClassId}/progress\">{E(cls.Name)} 진행 상황</a></p>");
        if (attempts.Count == 0)
        {
            sb.Append("<p>이 단계의 시도가 아직 없습니다.</p>");
            return Page(context, $"{pupil.Name} - {stage}-{level}", sb.ToString(), me);
        }
        // Counted over the attempts just fetched, at most AttemptsShown, and not over the pupil's
        // whole history.
        int clears = attempts.Count(a => a.Report.Outcome == AttemptReport.Cleared);
        sb.Append($"<p>최근 시도 {attempts.Count}번 중 {clears}번 깼습니다. 초록 선은 깬 시도, 빨간 선은 실패한 시도의 알이 지나간 길입니다.</p>");
        sb.Append("<h2>모든 시도의 알 경로</h2><figure>")
          .Append(AttemptPicture.Svg(attempts, picture, $"{pupil.Name} 학생의 {stage}-{level} 시도 {attempts.Count}번의 알 경로", drawBlocks: false))
          .Append("</figure>");
        sb.Append("<h2>시도별</h2>");
        // Counts down while the list runs from the newest: of seven attempts the first figure is
        // numbered 7 and the last 1.
        int n = attempts.Count;
        foreach (var a in attempts)
        {
            var r = a.Report;
            bool cleared = r.Outcome == AttemptReport.Cleared;
            string outcome = cleared ? $"깸 {Stars(r.Stars)}" : $"실패 ({Named(Reasons, r.FailReason)})";
            string caption = $"{n--}번째 시도 · {When(a.At)} · {outcome} · 알: {Named(Eggs, r.Egg)} · 블록 {r.Blocks.Count}개 · 놓는 데 {r.EditSeconds:0}초, 움직인 시간 {r.PlaySeconds:0.#}초";
            sb.Append("<figure class=\"attempt\">")
              .Append(AttemptPicture.Svg([a], picture, caption, drawBlocks: true))
              .Append($"<figcaption>{E(caption)}</figcaption></figure>");
        }
        return Page(context, $"{pupil.Name} - {stage}-{level}", sb.ToString(), me);
    }

    private IResult LevelPicture(HttpContext context, int stage, int level)
    {
        if (Me(context) is null) return Results.Redirect("/teacher/login");
        if (!IsLevel(stage, level) || PictureFile(stage, level) is not { } file) return Results.NotFound();
        // The answer depends on the sign-in, so only the browser itself may cache it, for an hour,
        // and no shared proxy.
        context.Response.Headers.CacheControl = "private, max-age=3600";
        return Results.File(file, "image/png");
    }
}
