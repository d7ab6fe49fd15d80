using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Nestling.School;

namespace Nestling.Server.Tests.Teacher;

/// <summary>The class levels on the teacher's page over real HTTP: her pupils' attempts and stars, and the editor link.</summary>
public sealed partial class TeacherClassLevelPageTests : IAsyncLifetime
{
    private ServerRun _run = null!;
    private TeacherClient _a = null!;
    private long _teacher, _class, _pupil;

    public async Task InitializeAsync()
    {
        _run = await ServerRun.StartAsync();
        _teacher = AccountImport.Add(_run.Store, "teacher-a", "teacher-a-pw", "김선생", 1000, 8, AccountRole.Teacher);
        _class = _run.Store.AddClass(_teacher, "3학년 1반");
        _pupil = AccountImport.Add(_run.Store, "pupil-a", "pupil-a-pw", "한가람", 1000, classId: _class);
        AccountImport.Add(_run.Store, "pupil-c", "pupil-c-pw", "<b>도윤</b>", 1000, classId: _class);
        _a = new TeacherClient(_run);
        Assert.True(await _a.SignIn("teacher-a", "teacher-a-pw"));
    }

    public async Task DisposeAsync()
    {
        _a.Dispose();
        await _run.DisposeAsync();
    }

    [Fact]
    public async Task The_class_levels_page_shows_each_pupil_s_attempts_and_stars_at_each_shared_level()
    {
        var levels = (IClassLevelStore)_run.Store;
        long id = levels.PublishClassLevel(_class, _teacher, "굴러라 <알>", "{}", "{}", DateTimeOffset.UtcNow);
        levels.SaveClassLevelResult(id, _pupil, cleared: false, stars: 0, DateTimeOffset.UtcNow);
        levels.SaveClassLevelResult(id, _pupil, cleared: true, stars: 2, DateTimeOffset.UtcNow);

        var (status, body, _) = await _a.Get($"/teacher/classes/{_class.ToString(CultureInfo.InvariantCulture)}/levels");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("굴러라 &lt;알&gt;", body); // names are text, never markup
        Assert.Contains("한가람 굴러라 &lt;알&gt; 별 2개, 시도 2번", body);
        Assert.Contains("★★☆", body);
        Assert.Contains("&lt;b&gt;도윤&lt;/b&gt;", body);
        Assert.DoesNotContain("<b>도윤", body);
        // the progress page leads there
        var (_, progress, _) = await _a.Get($"/teacher/classes/{_class.ToString(CultureInfo.InvariantCulture)}/progress");
        Assert.Contains($"/teacher/classes/{_class.ToString(CultureInfo.InvariantCulture)}/levels", progress);
    }

    [GeneratedRegex("nestling://editor\\?uuid=([^\"&]+)")]
    private static partial Regex EditorLink();

    [Fact]
    public async Task The_editor_button_gives_a_link_that_signs_the_game_s_editor_in_as_her_and_plays_nothing()
    {
        await _a.Get($"/teacher/classes/{_class.ToString(CultureInfo.InvariantCulture)}/levels");
        var (refused, _, _) = await _a.Post("/teacher/editor", withToken: false);
        Assert.Equal(HttpStatusCode.BadRequest, refused);

        await _a.Get($"/teacher/classes/{_class.ToString(CultureInfo.InvariantCulture)}/levels");
        var (status, body, response) = await _a.Post("/teacher/editor", withToken: true);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(response.Headers.CacheControl?.NoStore, "the page with the key may be kept by the browser");
        var match = EditorLink().Match(body);
        Assert.True(match.Success, body);
        string key = Uri.UnescapeDataString(WebUtility.HtmlDecode(match.Groups[1].Value));

        var (_, classes) = await _run.Post(ClassLevelApi.EditorClasses["game/".Length..], ("gameNo", "15"), ("uuid", key));
        Assert.Equal(1, classes.GetProperty("code").GetInt32());
        Assert.Equal("김선생", classes.GetProperty("data").GetProperty("name").GetString());
        Assert.Equal([_class], classes.GetProperty("data").GetProperty("classes").EnumerateArray().Select(c => c.GetProperty("classId").GetInt64()));
        var (_, info) = await _run.Post("userInfo", ("gameNo", "15"), ("uuid", key));
        Assert.Equal(-1, info.GetProperty("code").GetInt32());
    }
}
