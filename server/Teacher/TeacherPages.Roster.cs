/*
 * Runs a class's roster: the page itself and the forms on it. RosterPage draws the page for every
 * outcome, and the handlers check the sign-in and ownership before they change anything through
 * the store or AccountImport. A plain success redirects with a short done word, which Roster looks
 * up and shows as a notice. Where there is more to say, as with refused input, an import's result
 * or a new password, the handler draws the page directly.
 */
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using static Nestling.Server.Teacher.Html;

namespace Nestling.Server.Teacher;

// A class's roster: its pupils, adding and importing them, barring, a new password, removal, the play window.
public sealed partial class TeacherPages
{
    /// <summary>The largest class list taken at once.</summary>
    public const int MaxImportBytes = 1024 * 1024;

    /// <summary>
    /// The done word arrives in the address, so only words listed here produce a notice and the
    /// address cannot put its own text on the page. Each redirect below must use one of these keys.
    /// </summary>
    private static readonly Dictionary<string, string> Done = new(StringComparer.Ordinal)
    {
        ["added"] = "학생을 추가했습니다.",
        ["disabled"] = "학생의 계정을 사용 중지했습니다.",
        ["enabled"] = "학생의 계정을 다시 쓸 수 있게 했습니다.",
        ["removed"] = "학생을 삭제했습니다.",
        ["window"] = "놀이 시간을 저장했습니다.",
    };

    private IResult Roster(HttpContext context, long id, string? done)
    {
        if (Me(context) is not { } me) return Results.Redirect("/teacher/login");
        if (OwnedClass(me, id) is not { } cls) return NotFound(context, me);
        // A missing or unknown word simply shows the roster without a notice.
        return RosterPage(context, me, cls, done is not null && Done.TryGetValue(done, out var text) ? Notice(text) : "");
    }

    /// <summary>
    /// The notices argument is finished markup and is inserted as it stands, so build it with
    /// Notice or encode its values first.
    /// </summary>
    private IResult RosterPage(HttpContext context, Account me, SchoolClass cls, string notices, int status = StatusCodes.Status200OK)
    {
        // Read on each drawing, after any change the handler made, so the list after an import
        // already holds the new pupils.
        var pupils = store.PupilsOf(cls.ClassId);
        var body = notices + $"<p><a href=\"/teacher/classes/{cls.ClassId}/progress\">진행 상황 보기</a> · <a href=\"/teacher/classes/{cls.ClassId}/levels\">우리 반 레벨</a> · <a href=\"/teacher\">내 반</a></p>";
        body += "<h2>학생 명단</h2>";
        if (pupils.Count == 0) body += "<p>아직 학생이 없습니다.</p>";
        else
        {
            body += "<table><caption>" + E(cls.Name) + " 학생</caption><thead><tr><th scope=\"col\">아이디</th><th scope=\"col\">이름</th><th scope=\"col\">상태</th><th scope=\"col\">관리</th></tr></thead><tbody>";
            foreach (var p in pupils)
            {
                string state = p.Disabled ? "사용 중지" : "사용 중";
                // The button offers the opposite of the present state. Its word goes into the
                // form's address and must be one that PupilAction knows.
                string toggle = p.Disabled ? "enable" : "disable", toggleText = p.Disabled ? "다시 사용" : "사용 중지";
                // Each action is a form of its own because each posts to a different address. The
                // pupil's name in the aria-label tells apart buttons that read the same on every
                // row.
                body += $"<tr><th scope=\"row\">{E(p.LoginId)}</th><td>{E(p.Name)}</td><td>{state}</td><td>"
                        + Form(context, $"/teacher/pupils/{p.UserNo}/{toggle}", $"<button type=\"submit\" aria-label=\"{E(p.Name)} {toggleText}\">{toggleText}</button>", "inline") + " "
                        + Form(context, $"/teacher/pupils/{p.UserNo}/reset", $"<button type=\"submit\" aria-label=\"{E(p.Name)} 비밀번호 새로 만들기\">비밀번호 새로 만들기</button>", "inline") + " "
                        + Form(context, $"/teacher/pupils/{p.UserNo}/remove", $"<button type=\"submit\" class=\"danger\" aria-label=\"{E(p.Name)} 삭제\">삭제</button>", "inline")
                        + "</td></tr>";
            }
            body += "</tbody></table>";
        }
        // The field ids double as the posted names, so they must match what AddPupil reads. The
        // minlength is only the browser's check; the same minimum is passed to AccountImport.Add
        // on the server.
        body += "<h2>학생 추가</h2>" + Form(context, $"/teacher/classes/{cls.ClassId}/pupils",
            Field("loginId", "아이디", required: true, extra: "maxlength=\"64\" autocomplete=\"off\"") + "<br>"
            + Field("name", "이름", extra: "maxlength=\"40\" autocomplete=\"off\"") + "<br>"
            + Field("password", "비밀번호", "password", required: true, extra: $"minlength=\"{options.PupilPasswordMinimum}\" autocomplete=\"new-password\"") + "<br>"
            + "<button type=\"submit\">추가</button>", "box");
        // Without the multipart encoding the browser would post only the file's name and not its
        // content.
        body += "<h2>명단 파일로 추가 (CSV)</h2><p>한 줄에 한 명씩 <code>아이디,비밀번호,이름</code>. 첫 줄의 \"아이디,비밀번호,이름\"은 건너뜁니다. UTF-8, UTF-16, CP949(한글 표 계산 프로그램) 모두 읽습니다.</p>"
                + Form(context, $"/teacher/classes/{cls.ClassId}/import", Field("file", "CSV 파일", "file", required: true, extra: "accept=\".csv,text/csv\"") + " <button type=\"submit\">가져오기</button>", "box", multipart: true);
        // The fields start with the class's present times, and a null time leaves its field empty.
        body += "<h2>놀이 시간</h2><p>이 반 학생은 이 시간에만 게임을 할 수 있습니다. 둘 다 비우면 제한이 없습니다.</p>"
                + Form(context, $"/teacher/classes/{cls.ClassId}/window",
                    Field("start", "시작", "time", cls.PlayStart) + " " + Field("end", "끝", "time", cls.PlayEnd) + " <button type=\"submit\">저장</button>", "box");
        return Page(context, cls.Name, body, me, status);
    }

    private async Task<IResult> AddPupil(HttpContext context, long id)
    {
        if (Me(context) is not { } me) return Results.Redirect("/teacher/login");
        if (OwnedClass(me, id) is not { } cls) return NotFound(context, me);
        var form = await FormOf(context.Request);
        try
        {
            // Returns the new pupil's number, or throws when the account is refused. The two
            // exception types caught below become a notice; others pass through.
            long no = AccountImport.Add(store, Text(form, "loginId"), form["password"].ToString() ?? "", Text(form, "name"), options.HashIterations,
                options.PupilPasswordMinimum, AccountRole.Pupil, cls.ClassId);
            logger.LogInformation("teacher {UserNo} added pupil {Pupil} to class {ClassId}", me.UserNo, no, cls.ClassId);
        }
        catch (Exception e) when (e is ArgumentException or DuplicateAccountException)
        {
            // Drawn directly, not redirected, so the reason and the 400 arrive together. The form
            // comes back empty.
            return RosterPage(context, me, cls, Notice(PupilFault(e), error: true), StatusCodes.Status400BadRequest);
        }
        // Redirecting after the post means that reloading the page does not add the pupil again.
        return Results.Redirect($"/teacher/classes/{cls.ClassId}?done=added");
    }

    /// <summary>
    /// A duplicate is known by its type, but a short password only by the opening words of the
    /// message. Other faults are reported as a wrong id length, so rewording that message where it
    /// is thrown would show the teacher the wrong reason.
    /// </summary>
    private string PupilFault(Exception e) => e switch
    {
        DuplicateAccountException d => $"아이디 '{d.LoginId}'는 이미 있습니다.",
        _ when e.Message.StartsWith("a password", StringComparison.Ordinal) => $"비밀번호는 {options.PupilPasswordMinimum}자 이상이어야 합니다.",
        _ => "아이디는 1자에서 64자 사이여야 합니다.",
    };

    private async Task<IResult> Import(HttpContext context, long id)
    {
        if (Me(context) is not { } me) return Results.Redirect("/teacher/login");
        if (OwnedClass(me, id) is not { } cls) return NotFound(context, me);
        var form = await FormOf(context.Request);
        // The pattern turns away both a missing file and an empty one.
        if (form.Files.GetFile("file") is not { Length: > 0 } file)
            return RosterPage(context, me, cls, Notice("CSV 파일을 골라 주세요.", error: true), StatusCodes.Status400BadRequest);
        // Checked before the copy into memory. A file of exactly 1,048,576 bytes is still taken.
        if (file.Length > MaxImportBytes)
            return RosterPage(context, me, cls, Notice($"파일이 너무 큽니다 ({MaxImportBytes / 1024} KB까지).", error: true), StatusCodes.Status400BadRequest);
        using var buffer = new MemoryStream();
        // The importer takes a byte array, so the whole file is gathered first. The copy stops if
        // the browser goes away.
        await file.CopyToAsync(buffer, context.RequestAborted);
        // Faulty lines come back in the outcome and do not stop the import, so pupils from good
        // lines are added even when others are skipped.
        var outcome = AccountImport.ImportCsv(store, buffer.ToArray(), options.HashIterations, options.PupilPasswordMinimum, cls.ClassId);
        logger.LogInformation("teacher {UserNo} imported {Added} pupils into class {ClassId}, {Faults} lines skipped", me.UserNo, outcome.Added, cls.ClassId, outcome.Faults.Count);
        // The counts and skipped lines do not fit a fixed done word, so this page is drawn without
        // a redirect. At most 200 skipped lines are listed, which bounds the page for a bad file;
        // the log has the full count.
        var notices = Notice($"{outcome.Added}명을 추가했습니다.");
        if (outcome.Faults.Count > 0)
            notices += "<div class=\"error\" role=\"alert\"><p>건너뛴 줄:</p><ul>" + string.Concat(outcome.Faults.Take(200).Select(f => $"<li>{E(f)}</li>")) + "</ul></div>";
        return RosterPage(context, me, cls, notices);
    }

    private async Task<IResult> SetWindow(HttpContext context, long id)
    {
        if (Me(context) is not { } me) return Results.Redirect("/teacher/login");
        if (OwnedClass(me, id) is not { } cls) return NotFound(context, me);
        var form = await FormOf(context.Request);
        string start = Text(form, "start"), end = Text(form, "end");
        // Both fields empty means no limit, which is stored as two nulls and not as empty strings.
        bool none = start.Length == 0 && end.Length == 0;
        // Equal times are refused, but an end earlier than the start is not, so 22:00 to 06:00
        // passes this check.
        if (!none && (!SchoolServerOptions.IsTime(start) || !SchoolServerOptions.IsTime(end) || start == end))
            return RosterPage(context, me, cls, Notice("시작과 끝을 모두 HH:mm으로, 서로 다르게 적어 주세요.", error: true), StatusCodes.Status400BadRequest);
        store.SetPlayWindow(cls.ClassId, none ? null : start, none ? null : end);
        logger.LogInformation("teacher {UserNo} set the play window of class {ClassId}", me.UserNo, cls.ClassId);
        return Results.Redirect($"/teacher/classes/{cls.ClassId}?done=window");
    }

    private IResult PupilAction(HttpContext context, long no, string action)
    {
        if (Me(context) is not { } me) return Results.Redirect("/teacher/login");
        // The pupil's number comes from the request, so it is matched to this teacher before any
        // action. The pattern also gives the class, which the redirects need even after the pupil
        // is removed.
        if (OwnedPupil(me, no) is not var (pupil, cls)) return NotFound(context, me);
        switch (action)
        {
            case "disable" or "enable":
                // One call serves both words: disable passes true and enable passes false.
                store.SetDisabled(pupil.UserNo, action == "disable");
                logger.LogInformation("teacher {UserNo} {Action}d pupil {Pupil}", me.UserNo, action, pupil.UserNo);
                // The added d turns disable into disabled and enable into enabled, the very keys
                // that Done holds.
                return Results.Redirect($"/teacher/classes/{cls.ClassId}?done={action}d");
            case "remove":
                store.RemoveAccount(pupil.UserNo);
                logger.LogInformation("teacher {UserNo} removed pupil {Pupil}", me.UserNo, pupil.UserNo);
                return Results.Redirect($"/teacher/classes/{cls.ClassId}?done=removed");
            case "reset":
                var password = OneTimePassword();
                // Only the hash is stored. The page comes after this call, so if saving throws,
                // the teacher is not shown a password that does not work.
                store.SetPassword(pupil.UserNo, PasswordHasher.Hash(password, options.HashIterations));
                logger.LogInformation("teacher {UserNo} gave pupil {Pupil} a new password", me.UserNo, pupil.UserNo);
                // shown this once and kept nowhere: the teacher hands it to the pupil, who logs in with it
                var shown = $"<div class=\"notice\" role=\"status\"><p>{E(pupil.Name)}({E(pupil.LoginId)}) 학생의 새 비밀번호입니다. 이 화면을 떠나면 다시 볼 수 없습니다.</p>"
                            + $"<p><span class=\"password\" id=\"new-password\">{E(password)}</span></p></div>";
                // A redirect would have to carry the password in the address, so the page is drawn
                // as the answer to the post. Sending the form again makes another password and
                // replaces this one.
                return RosterPage(context, me, cls, shown);
            default:
                return NotFound(context, me);
        }
    }

    // easy to read aloud and to type on a tablet: no 0/o, 1/l/i
    private const string PasswordLetters = "abcdefghjkmnpqrstuvwxyz23456789";

    /// <summary>
    /// Fills the new string in place, one random letter at a time. The set has 31 characters, so
    /// the default length of 8 allows about 850 billion passwords.
    /// </summary>
    internal static string OneTimePassword(int length = 8)
        => string.Create(length, 0, (span, _) =>
        {
            // GetInt32 draws evenly from the cryptographic generator, so no letter is likelier
            // than another, as a remainder of a random byte would make it.
            for (int i = 0; i < span.Length; i++) span[i] = PasswordLetters[RandomNumberGenerator.GetInt32(PasswordLetters.Length)];
        });
}
