/*
 * Tests the class level routes of a running server, from a teacher's publication to her pupils'
 * results and standings. `InitializeAsync` sets up two teachers with a class each and one pupil in
 * each class, so that access across classes can be tried. Tests sign in for a key, send it as
 * `uuid` through `Call`, and read the answer with `Code` and `Error`. A publication carries the
 * level text with a verdict that holds the digest of that same text, so a test that changes the
 * level has to rebuild the verdict as well.
 */
using System.Text.Json;
using Nestling.School;

namespace Nestling.Server.Tests;

/// <summary>Class levels over real HTTP on loopback: a teacher publishes from the editor, her class's pupils play.</summary>
public sealed class ClassLevelApiTests : IAsyncLifetime
{
    private ServerRun _run = null!;
    /// <summary>
    /// Numbers the store gave out. The stranger is a pupil of the other teacher's class.
    /// </summary>
    private long _teacher, _otherTeacher, _class, _otherClass, _pupil, _stranger;

    // a level's shape, as far as the server looks: a template whose root carries the level component
    private const string Level = """
        // a teacher's level
        { "name": "Mine", "components": [ { "type": "NeStageGameLevel", "fields": { } } ], "children": [ { "name": "UserPutObjRoot" } ] }
        """;

    /// <summary>
    /// Order matters: a class needs its teacher's number, and a pupil must exist before being put
    /// in a class.
    /// </summary>
    public async Task InitializeAsync()
    {
        _run = await ServerRun.StartAsync();
        _teacher = _run.Store.AddAccount(new NewAccount("kim", "김선생", PasswordHasher.Hash("teacher-pw", 1000), AccountRole.Teacher));
        _otherTeacher = _run.Store.AddAccount(new NewAccount("lee", "이선생", PasswordHasher.Hash("teacher-pw", 1000), AccountRole.Teacher));
        _class = _run.Store.AddClass(_teacher, "3학년 1반");
        _otherClass = _run.Store.AddClass(_otherTeacher, "3학년 2반");
        _pupil = _run.AddPupil("minji", "pupil-pw", "민지");
        _stranger = _run.AddPupil("junho", "pupil-pw", "준호");
        _run.Store.SetClass(_pupil, _class);
        _run.Store.SetClass(_stranger, _otherClass);
    }

    public async Task DisposeAsync() => await _run.DisposeAsync();

    /// <summary>
    /// Builds the verdict as the editor would send it. By default it passes, and its digest is
    /// taken from the level given, so it fits that text and no other.
    /// </summary>
    private static string Verdict(string level, bool passed = true, string[]? faults = null)
        => SchoolJson.Write(new ClassLevelVerdict(passed, faults ?? [], "Mine  pass", ClassLevelServerApi.Digest(level)));

    /// <summary>
    /// Signs in and returns the key for later calls. The asserts make a failed login show up here
    /// and not as a confusing refusal further on.
    /// </summary>
    private async Task<string> TeacherKey(string id = "kim")
    {
        var (status, body) = await Call(ClassLevelApi.EditorLogin, ("loginId", id), ("loginPw", "teacher-pw"));
        Assert.Equal(200, status);
        Assert.Equal(1, body.GetProperty("code").GetInt32());
        return body.GetProperty("data").GetProperty("uuid").GetString()!;
    }

    /// <summary>
    /// The route constants start with "game/", which `Post` does not expect, so that many
    /// characters are cut off by position. A route without the prefix would be mangled.
    /// </summary>
    private Task<(int Status, JsonElement Body)> Call(string route, params (string, string)[] form)
        => _run.Post(route["game/".Length..], [("gameNo", "15"), .. form]);

    /// <summary>
    /// 1 means done and -1 refused. A refused publication still comes back with HTTP status 200, so
    /// the status alone proves nothing.
    /// </summary>
    private static int Code(JsonElement body) => body.GetProperty("code").GetInt32();
    private static string? Error(JsonElement body) => body.GetProperty("error").GetString();

    [Fact]
    public async Task A_teacher_publishes_a_proved_level_and_her_pupil_lists_plays_and_is_counted()
    {
        // Signs in directly instead of through `TeacherKey`, because the list of classes in the
        // answer is checked too.
        var (_, login) = await Call(ClassLevelApi.EditorLogin, ("loginId", "kim"), ("loginPw", "teacher-pw"));
        var classes = login.GetProperty("data").GetProperty("classes");
        Assert.Equal([(_class, "3학년 1반")], classes.EnumerateArray().Select(c => (c.GetProperty("classId").GetInt64(), c.GetProperty("name").GetString())));
        var key = login.GetProperty("data").GetProperty("uuid").GetString()!;

        var (_, published) = await Call(ClassLevelApi.Publish, ("uuid", key), ("classId", _class.ToString()), ("name", "굴러라 알"), ("level", Level), ("verdict", Verdict(Level)));
        Assert.Equal(1, Code(published));
        long id = published.GetProperty("levelId").GetInt64();
        var kept = ((IClassLevelStore)_run.Store).FindClassLevel(id)!;
        // Compared as text, so parsing and writing the level again on the way in would fail here
        // through its comment and spacing.
        Assert.Equal(Level, kept.Level); // kept as it came
        Assert.Contains(ClassLevelServerApi.Digest(Level), kept.Verdict);

        var pupilKey = await _run.LoginKey("minji", "pupil-pw");
        var (_, list) = await Call(ClassLevelApi.List, ("uuid", pupilKey));
        var row = Assert.Single(list.GetProperty("data").EnumerateArray());
        Assert.Equal(("굴러라 알", 0), (row.GetProperty("name").GetString(), row.GetProperty("attempts").GetInt32()));
        var (_, got) = await Call(ClassLevelApi.Get, ("uuid", pupilKey), ("levelId", id.ToString()));
        Assert.Equal(Level, got.GetProperty("level").GetString());

        // One failure, then a clear with two stars, then a clear with one. The later, poorer
        // result must raise the attempts to 3 without lowering the stars from 2.
        await Call(ClassLevelApi.Result, ("uuid", pupilKey), ("levelId", id.ToString()), ("cleared", "0"), ("stars", "0"));
        await Call(ClassLevelApi.Result, ("uuid", pupilKey), ("levelId", id.ToString()), ("cleared", "1"), ("stars", "2"));
        await Call(ClassLevelApi.Result, ("uuid", pupilKey), ("levelId", id.ToString()), ("cleared", "1"), ("stars", "1"));
        (_, list) = await Call(ClassLevelApi.List, ("uuid", pupilKey));
        row = Assert.Single(list.GetProperty("data").EnumerateArray());
        Assert.Equal((3, 2, true), (row.GetProperty("attempts").GetInt32(), row.GetProperty("stars").GetInt32(), row.GetProperty("cleared").GetBoolean()));

        // the teacher sees it; the other teacher sees nothing of her class
        var (_, standings) = await Call(ClassLevelApi.Standings, ("uuid", key), ("classId", _class.ToString()));
        var s = Assert.Single(standings.GetProperty("data").EnumerateArray());
        Assert.Equal(("minji", 3, 2), (s.GetProperty("loginId").GetString(), s.GetProperty("attempts").GetInt32(), s.GetProperty("stars").GetInt32()));
        var (_, foreign) = await Call(ClassLevelApi.Standings, ("uuid", await TeacherKey("lee")), ("classId", _class.ToString()));
        // The other teacher gets the answer for a class that does not exist, not one that confirms
        // it.
        Assert.Equal((-1, ClassLevelServerApi.NoSuchClass), (Code(foreign), Error(foreign)));

        // a pupil of another class neither sees nor fetches nor reports it
        var strangerKey = await _run.LoginKey("junho", "pupil-pw");
        (_, list) = await Call(ClassLevelApi.List, ("uuid", strangerKey));
        Assert.Empty(list.GetProperty("data").EnumerateArray());
        var (_, refused) = await Call(ClassLevelApi.Get, ("uuid", strangerKey), ("levelId", id.ToString()));
        Assert.Equal((-1, ClassLevelServerApi.NoSuchLevel), (Code(refused), Error(refused)));
        (_, refused) = await Call(ClassLevelApi.Result, ("uuid", strangerKey), ("levelId", id.ToString()), ("cleared", "1"), ("stars", "3"));
        Assert.Equal(-1, Code(refused));
    }

    /// <summary>
    /// The first value picks the case in the test below. The second is a piece of the expected
    /// error, which is why it is compared with `Contains`.
    /// </summary>
    public static TheoryData<string, string> RefusedPublications => new()
    {
        { "no verdict", ClassLevelServerApi.NotProved },
        { "failing verdict", ClassLevelServerApi.NotProved },
        { "verdict of another level", ClassLevelServerApi.VerdictOfAnother },
        { "too large", "너무 커요" },
        { "not a level", "레벨 파일이 아니에요" },
        { "not json", "not JSON" },
        { "another teacher's class", ClassLevelServerApi.NoSuchClass },
        { "a pupil's key", SchoolApi.KeyInvalid },
    };

    [Theory]
    [MemberData(nameof(RefusedPublications))]
    public async Task A_publication_without_a_passing_verdict_for_that_level_or_too_large_is_refused_and_nothing_is_kept(string what, string error)
    {
        // Here the key is the fault: a pupil's key with an otherwise good publication, so the
        // switch has no branch for it.
        string key = what == "a pupil's key" ? await _run.LoginKey("minji", "pupil-pw") : await TeacherKey();
        string level = Level, verdict = Verdict(Level), classId = _class.ToString();
        switch (what)
        {
            case "no verdict": verdict = ""; break;
            case "failing verdict": verdict = Verdict(Level, passed: false, faults: ["cleared with nothing placed"]); break;
            // The verdict passes and is well formed, but its digest belongs to a text with another
            // name than the one sent.
            case "verdict of another level": verdict = Verdict(Level.Replace("Mine", "Other")); break;
            case "too large":
                // The name alone takes up the permitted number of bytes, so the rest of the text
                // pushes the level over the limit.
                level = Level.Replace("\"Mine\"", "\"" + new string('x', ClassLevelApi.MaxLevelBytes) + "\"");
                // Made anew for the changed text, here and in the next two cases. With the old
                // verdict the digest would differ, and the refusal could come from that.
                verdict = Verdict(level);
                break;
            case "not a level":
                // Readable JSON, but its root carries another component than the level's.
                level = """{ "name": "Mine", "components": [ { "type": "NeStageTrigger" } ], "children": [] }""";
                verdict = Verdict(level);
                break;
            case "not json":
                level = "{ \"name\": ";
                verdict = Verdict(level);
                break;
            case "another teacher's class": classId = _otherClass.ToString(); break;
        }
        var (status, body) = await Call(ClassLevelApi.Publish, ("uuid", key), ("classId", classId), ("name", "레벨"), ("level", level), ("verdict", verdict));
        Assert.Equal(200, status);
        Assert.Equal(-1, Code(body));
        Assert.Contains(error, Error(body));
        // Both classes are looked at because one case aims at the other teacher's class.
        Assert.Empty(((IClassLevelStore)_run.Store).ClassLevels(_class));
        Assert.Empty(((IClassLevelStore)_run.Store).ClassLevels(_otherClass));
    }

    [Fact]
    public async Task Only_a_teacher_signs_in_to_the_editor_and_her_key_plays_nothing()
    {
        var (_, pupil) = await Call(ClassLevelApi.EditorLogin, ("loginId", "minji"), ("loginPw", "pupil-pw"));
        // The pupil's password is right, so the refusal is about the role. A wrong password gives
        // the general login error instead.
        Assert.Equal((-1, ClassLevelServerApi.NotTeacher), (Code(pupil), Error(pupil)));
        var (_, wrong) = await Call(ClassLevelApi.EditorLogin, ("loginId", "kim"), ("loginPw", "nope-nope"));
        Assert.Equal((-1, SchoolApi.WrongLogin), (Code(wrong), Error(wrong)));
        var key = await TeacherKey();
        // The teacher's key is valid in the editor, yet neither the pupils' level list nor the
        // game's `userInfo` may accept it.
        var (_, list) = await Call(ClassLevelApi.List, ("uuid", key));
        Assert.Equal(-1, Code(list));
        var (_, info) = await _run.Post("userInfo", ("gameNo", "15"), ("uuid", key));
        Assert.Equal(-1, Code(info));
    }
}
