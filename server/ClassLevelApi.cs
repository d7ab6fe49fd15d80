/*
 * Answers the level editor and the pupils' game about class levels. EditorLogin checks a teacher's
 * password and issues a login key; the other handlers turn the key in the form into an account
 * through Teacher or Pupil before they touch a class or a level. Publish stores a checked level
 * for a class the teacher owns, List and Get hand it to that class's pupils, Result records their
 * play and Standings shows it to the teacher. The state lives in the two stores and the throttle,
 * so handlers share nothing else that changes.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Logging;
using Nestling.School;
using Fields = Nestling.School.ClassLevelApi.Fields;
using GameFields = Nestling.School.GameApi.Fields;

namespace Nestling.Server;

/// <summary>
/// The class levels: a teacher signs in from the game's editor and publishes a level that passed the
/// level checker to one of her classes; its pupils list, fetch and play it and report their results.
/// The server keeps the level's text and its verdict and never runs anything from them: it checks what it
/// cheaply can (sizes, that the text is a level template, that the verdict passed and speaks for this text).
/// </summary>
public sealed class ClassLevelServerApi(ISchoolStore store, IClassLevelStore levels, SchoolServerOptions options, ILogger logger, TimeProvider clock, LoginThrottle throttle)
{
    public const string NotTeacher = "선생님 계정으로만 레벨 편집기에 로그인할 수 있어요.";
    public const string NoSuchClass = "그런 반이 없어요.";
    public const string NoSuchLevel = "그런 레벨이 없어요.";
    public const string NotProved = "검사를 모두 통과한 레벨만 나눌 수 있어요.";
    public const string VerdictOfAnother = "검사 결과가 이 레벨의 것이 아니에요. 다시 검사해 주세요.";
    public const string TooLarge = "레벨 파일이 너무 커요 ({0} KB까지).";
    /// <summary>
    /// The placeholder takes the English reason returned by LevelFault; in TooLarge it takes the
    /// limit in whole KB.
    /// </summary>
    public const string NotALevel = "레벨 파일이 아니에요: {0}";
    public const string NoName = "레벨 이름을 적어 주세요.";

    private TimeSpan KeyLifetime => TimeSpan.FromMinutes(options.KeyLifetimeMinutes);

    /// <summary>
    /// A refusal travels as HTTP 200, so a client must look at the reply's code and not at the
    /// status.
    /// </summary>
    private static Ok<Reply> Refused(string error) => TypedResults.Ok(new Reply(ReplyCode.Refused, error));

    public async Task<Results<Ok<EditorLoginReply>, Ok<Reply>, EmptyHttpResult>> EditorLogin(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        string loginId = form.Text(GameFields.LoginId).Trim();
        string password = form.Text(GameFields.LoginPw);
        string address = request.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        // Comes before the account lookup and the password hashing, so an attempt that is held
        // back costs neither. The empty result writes nothing further to the response.
        if (await SchoolApi.HeldBack(throttle, loginId, address, request, logger, "editor login")) return TypedResults.Empty;
        // An empty id skips the lookup and goes on as an unknown one; the throttle then counts the
        // failure against the address alone.
        var account = loginId.Length == 0 ? null : store.FindAccount(loginId);
        if (account is null)
        {
            // An unknown id is put through hashing work as well and gets the same text as a wrong
            // password, so the reply does not tell the two apart.
            PasswordHasher.WasteCheck(password, options.HashIterations);
            throttle.Failed(loginId, address);
            return Refused(SchoolApi.WrongLogin);
        }
        if (!PasswordHasher.Verify(password, account.PasswordHash))
        {
            throttle.Failed(loginId, address);
            logger.LogInformation("refused editor login for user {UserNo}: wrong password", account.UserNo);
            return Refused(SchoolApi.WrongLogin);
        }
        // Tested only once the password has matched, so these more telling refusals reach just
        // someone who knows it. Neither counts as a failed login.
        if (account.Disabled) return Refused(SchoolApi.AccountDisabled);
        if (!account.IsTeacher) return Refused(NotTeacher);
        string key = LoginKeys.NewKey();
        var now = clock.GetUtcNow();
        // The store receives the digest, while the key itself goes out in the reply below. It
        // cannot be read back later; a teacher who loses it has to sign in again.
        store.SaveKey(LoginKeys.Digest(key), account.UserNo, now + KeyLifetime, now);
        logger.LogInformation("editor login of teacher {UserNo}", account.UserNo);
        var classes = store.ClassesOf(account.UserNo).Select(c => new ClassRow(c.ClassId, c.Name)).ToList();
        return TypedResults.Ok(new EditorLoginReply(ReplyCode.Done, null, new EditorLoginData(key, account.Name, classes)));
    }

    /// <summary>
    /// Gives the same reply as EditorLogin without asking for the password again: the key sent in
    /// is returned unchanged, with the classes as they are now.
    /// </summary>
    public async Task<Results<Ok<EditorLoginReply>, Ok<Reply>>> EditorClasses(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        string key = form.Text(GameFields.Uuid);
        if (Teacher(form) is not { } teacher) return Refused(SchoolApi.KeyInvalid);
        var classes = store.ClassesOf(teacher.UserNo).Select(c => new ClassRow(c.ClassId, c.Name)).ToList();
        return TypedResults.Ok(new EditorLoginReply(ReplyCode.Done, null, new EditorLoginData(key, teacher.Name, classes)));
    }

    /// <summary>
    /// Resolves a login key to its account, or null when the key is empty, the store finds no user
    /// for it, or the account is gone or disabled. The account is read again on each request, so
    /// disabling one takes effect at its next call even if the key has time left. The store is also
    /// handed a new end time counted from now: with a lifetime of 60 minutes, a call at 10:00
    /// passes 11:00.
    /// </summary>
    private Account? KeyHolder(string key)
    {
        if (key.Length == 0) return null;
        var now = clock.GetUtcNow();
        var userNo = store.UseKey(LoginKeys.Digest(key), now, now + KeyLifetime);
        return userNo is long no && store.FindAccount(no) is { Disabled: false } a ? a : null;
    }

    /// <summary>
    /// A pupil's working key gives null here, so the handlers answer it just like an unknown key.
    /// </summary>
    private Account? Teacher(SchoolForm form) => KeyHolder(form.Text(GameFields.Uuid)) is { IsTeacher: true } a ? a : null;

    /// <summary>
    /// A guest passes only while the option is on, and that is looked at on each request, not just
    /// when the key was issued.
    /// </summary>
    private Account? Pupil(SchoolForm form)
        => KeyHolder(form.Text(GameFields.Uuid)) is { IsTeacher: false } a && (!a.IsGuest || options.GuestEnabled) ? a : null;

    public async Task<Results<Ok<PublishReply>, Ok<Reply>>> Publish(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        if (Teacher(form) is not { } teacher) return Refused(SchoolApi.KeyInvalid);
        long classId = form.Long(Fields.ClassId);
        // another teacher's class is no class of hers: the same answer as a class that does not exist
        if (store.FindClass(classId) is not { } schoolClass || schoolClass.TeacherNo != teacher.UserNo) return Refused(NoSuchClass);
        string name = form.Text(Fields.Name).Trim();
        if (name.Length == 0) return Refused(NoName);
        // A long name is cut to the limit instead of refused, so the stored name can be shorter
        // than the one typed.
        if (name.Length > ClassLevelApi.MaxNameLength) name = name[..ClassLevelApi.MaxNameLength];
        string level = form.Text(Fields.Level);
        if (Encoding.UTF8.GetByteCount(level) > ClassLevelApi.MaxLevelBytes)
            return Refused(string.Format(CultureInfo.InvariantCulture, TooLarge, ClassLevelApi.MaxLevelBytes / 1024));
        // The size was tested just before, so LevelFault parses only texts within the limit.
        if (LevelFault(level) is { } fault) return Refused(string.Format(CultureInfo.InvariantCulture, NotALevel, fault));
        string verdictText = form.Text(Fields.Verdict);
        ClassLevelVerdict? verdict = null;
        // An oversized verdict is not parsed; it stays null and ends in the same NotProved refusal
        // as an unreadable one.
        if (Encoding.UTF8.GetByteCount(verdictText) <= ClassLevelApi.MaxVerdictBytes)
        {
            try { verdict = SchoolJson.Read<ClassLevelVerdict>(verdictText); }
            catch (JsonException) { verdict = null; }
        }
        // Passed alone is not enough: the fault list must be present and empty, so a verdict that
        // claims success but lists a fault, or leaves the list out, is refused.
        if (verdict is not { Passed: true } || verdict.Faults is not { Count: 0 }) return Refused(NotProved);
        // Ties the verdict to this text: the digest is computed here from the level as received,
        // so a passing verdict made for a different level does not match.
        if (!string.Equals(verdict.LevelDigest, Digest(level), StringComparison.OrdinalIgnoreCase)) return Refused(VerdictOfAnother);
        long id = levels.PublishClassLevel(classId, teacher.UserNo, name, level, verdictText, clock.GetUtcNow());
        logger.LogInformation("teacher {UserNo} published class level {LevelId} to class {ClassId}", teacher.UserNo, id, classId);
        return TypedResults.Ok(new PublishReply(ReplyCode.Done, null, id));
    }

    /// <summary>
    /// Forwards to the shared ClassLevelApi, which leaves no second formula here to keep in step.
    /// </summary>
    public static string Digest(string level) => ClassLevelApi.Digest(level);

    /// <summary>Why the text is no level template (null when it is one): read as data, nothing in it is run.</summary>
    public static string? LevelFault(string level)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted. Nesting deeper than 64 raises
            // JsonException and so is reported as a fault like any other bad JSON.
            doc = JsonDocument.Parse(level, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            return $"not JSON ({e.Message})";
        }
        // JsonDocument rents pooled memory, so it is released on each return path; the elements
        // read from it must not be used after this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "no object at the top";
            // Each ValueKind test stands before the read it guards, because TryGetProperty throws
            // on an element that is not an object. The smallest text that passes is
            // {"components":[{"type":"NeStageGameLevel"}],"children":[]}: one matching component
            // is enough, and the children array may be empty.
            if (!root.TryGetProperty("components", out var components) || components.ValueKind != JsonValueKind.Array
                || !components.EnumerateArray().Any(c => c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t)
                                                          && t.ValueKind == JsonValueKind.String && t.GetString() == "NeStageGameLevel"))
                return "its root carries no NeStageGameLevel";
            if (!root.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array) return "it has no parts";
            return null;
        }
    }

    public async Task<Results<Ok<ClassLevelListReply>, Ok<Reply>>> List(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        if (Pupil(form) is not { } pupil) return Refused(SchoolApi.KeyInvalid);
        // A pupil without a class gets a successful, empty list, not a refusal.
        if (pupil.ClassId is not long classId) return TypedResults.Ok(new ClassLevelListReply(ReplyCode.Done, null, []));
        // ToDictionary throws on a repeated key, so the store must return at most one standing per
        // pupil and level.
        var mine = levels.ClassLevelStandings(classId).Where(s => s.UserNo == pupil.UserNo).ToDictionary(s => s.LevelId);
        // The levels drive the list and the standings only fill it in: a level this pupil has not
        // played still gets a row, with zeros and not cleared.
        var rows = levels.ClassLevels(classId).Select(l => mine.TryGetValue(l.LevelId, out var s)
            ? new ClassLevelRow(l.LevelId, l.Name, s.Attempts, s.BestStars, s.Cleared)
            : new ClassLevelRow(l.LevelId, l.Name, 0, 0, false)).ToList();
        return TypedResults.Ok(new ClassLevelListReply(ReplyCode.Done, null, rows));
    }

    // A level of the pupil's own class, or none: another class's level is not there for them.
    private ClassLevel? LevelFor(Account pupil, long levelId)
        => levels.FindClassLevel(levelId) is { } l && pupil.ClassId == l.ClassId ? l : null;

    public async Task<Results<Ok<ClassLevelReply>, Ok<Reply>>> Get(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        if (Pupil(form) is not { } pupil) return Refused(SchoolApi.KeyInvalid);
        // A level of another class gets the same answer as an id that does not exist, and so does
        // any level when the pupil has no class.
        if (LevelFor(pupil, form.Long(Fields.LevelId)) is not { } level) return Refused(NoSuchLevel);
        return TypedResults.Ok(new ClassLevelReply(ReplyCode.Done, null, level.LevelId, level.Name, level.Level));
    }

    public async Task<Ok<Reply>> Result(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        int stars = form.Int(Fields.Stars, 0, 3);
        // Only these two exact spellings count as cleared; anything else, "True" included, is
        // recorded as not cleared.
        bool cleared = form.Text(Fields.Cleared) is "1" or "true";
        if (Pupil(form) is not { } pupil) return Refused(SchoolApi.KeyInvalid);
        // Pupil lets guests through when they are enabled, so they can list and fetch, but nothing
        // is saved for them.
        if (pupil.IsGuest) return Refused(SchoolApi.GuestNoSave);
        if (LevelFor(pupil, form.Long(Fields.LevelId)) is not { } level) return Refused(NoSuchLevel);
        levels.SaveClassLevelResult(level.LevelId, pupil.UserNo, cleared, stars, clock.GetUtcNow());
        logger.LogInformation("user {UserNo} played class level {LevelId}: {Outcome}", pupil.UserNo, level.LevelId, cleared ? "cleared" : "not cleared");
        return TypedResults.Ok(Reply.Done);
    }

    public async Task<Results<Ok<ClassLevelStandingsReply>, Ok<Reply>>> Standings(HttpRequest request)
    {
        var form = await SchoolForm.ReadAsync(request);
        if (Teacher(form) is not { } teacher) return Refused(SchoolApi.KeyInvalid);
        long classId = form.Long(Fields.ClassId);
        if (store.FindClass(classId) is not { } schoolClass || schoolClass.TeacherNo != teacher.UserNo) return Refused(NoSuchClass);
        var names = levels.ClassLevels(classId).ToDictionary(l => l.LevelId, l => l.Name);
        var pupils = store.PupilsOf(classId).ToDictionary(p => p.UserNo);
        // Both lookups must hold the row's ids before the indexers below use them, or a standing
        // of someone no longer among the class's pupils, or of a level no longer listed, would
        // throw. Such rows are left out, and a pupil without a standing has no row.
        var rows = levels.ClassLevelStandings(classId)
            .Where(s => pupils.ContainsKey(s.UserNo) && names.ContainsKey(s.LevelId))
            .Select(s => new ClassLevelStandingRow(s.LevelId, names[s.LevelId], pupils[s.UserNo].LoginId, pupils[s.UserNo].Name, s.Attempts, s.BestStars, s.Cleared))
            .ToList();
        return TypedResults.Ok(new ClassLevelStandingsReply(ReplyCode.Done, null, rows));
    }
}
