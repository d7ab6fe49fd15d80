/*
 * Tests the teacher's pages and the game client against one shared server run. InitializeAsync
 * starts the server, stores a teacher account and opens the browser; each test then moves between
 * browser steps, direct reads of the server's store and a headless game, so that data entered on
 * one side is checked on the other. The game blocks contain no await and are disposed before the
 * browser is used again. DisposeAsync tears down browser, server and login state, in that order.
 */
using System.Text;
using Microsoft.Playwright;
using Nestling.Engine;
using Nestling.Server;
using Vexa.Nestling.Tests.login;
using Xunit.Abstractions;

namespace Vexa.Nestling.Tests.teacher;

/// <summary>
/// The teacher's page in a real browser against the stand-in school server on loopback, and the game
/// client against the same server: what a teacher does, and what she then sees of a pupil's play.
/// </summary>
[Collection("nestling")]
public sealed class TeacherPageBrowserTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const string TeacherId = "kim-teacher", TeacherPassword = "teacher-pw-1";
    /// <summary>
    /// xUnit builds a new instance for each test, so both fields belong to one test and are filled
    /// by InitializeAsync, not the constructor.
    /// </summary>
    private SchoolServerRun _server = null!;
    private TeacherBrowser _browser = null!;

    public async Task InitializeAsync()
    {
        // The server comes first because the account goes into its store and the browser needs its
        // origin. The browser opens under the same condition by which BrowserFactAttribute lets a
        // case run.
        _server = new SchoolServerRun();
        AccountImport.Add(_server.Store, TeacherId, TeacherPassword, "김하늘", 1000, 8, AccountRole.Teacher);
        if (File.Exists(TeacherBrowser.Chromium) || string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            _browser = await TeacherBrowser.OpenAsync(_server.Origin);
    }

    public async Task DisposeAsync()
    {
        // The browser stays null when no chromium is installed outside CI, despite the field's
        // non-null type.
        if (_browser is not null) await _browser.DisposeAsync();
        _server.Dispose();
        PlatformLogin.Reset();
    }

    private IPage Page => _browser.Page;

    private async Task AssertAccessible(string what)
    {
        // The whole list goes into the failure message, with the page's name in front, because a
        // bare count would not say which rule broke where.
        var serious = await _browser.SeriousViolations();
        Assert.True(serious.Count == 0, $"{what}: {string.Join("; ", serious)}");
    }

    /// <summary>
    /// Writes to the store directly, skipping the form that the other test covers. The teacher
    /// account must already exist; the returned id serves both as the pupils' classId and in the
    /// page address.
    /// </summary>
    private long MakeClass(string name)
        => _server.Store.AddClass(_server.Store.FindAccount(TeacherId)!.UserNo, name);

    [BrowserFact]
    public async Task A_teacher_signs_in_makes_a_class_adds_and_imports_pupils_and_a_new_password_works_in_the_game()
    {
        // a wrong password: told so, still at the sign-in
        await _browser.SignIn(TeacherId, "not-the-password");
        Assert.Equal("아이디 또는 비밀번호가 올바르지 않습니다.", (await Page.GetByRole(AriaRole.Alert).TextContentAsync())?.Trim());
        Assert.EndsWith("/teacher/login", Page.Url);
        await AssertAccessible("the sign-in page");

        await _browser.SignIn(TeacherId, TeacherPassword);
        // The pattern must end in /teacher, so the sign-in page at /teacher/login does not satisfy
        // it and the wait proves that the sign-in went through.
        await Page.WaitForURLAsync("**/teacher");
        Assert.Contains("김하늘 선생님", await Page.TextContentAsync("header"));

        // a class, made through its form
        await Page.FillAsync("#name", "4학년 2반");
        await Page.GetByRole(AriaRole.Button, new() { Name = "만들기" }).ClickAsync();
        await Page.WaitForURLAsync("**/teacher/classes/*");
        Assert.Equal("4학년 2반", await Page.TextContentAsync("h1"));

        // a pupil through the form, more from a class list as a spreadsheet saves it (UTF-8 with its mark, a Korean header)
        await Page.FillAsync("#loginId", "hana01");
        await Page.FillAsync("#name", "이하나");
        await Page.FillAsync("#password", "hana-pw-1");
        // Exact is needed because a name otherwise matches as a substring, and a second button
        // containing this word would make the locator ambiguous.
        await Page.GetByRole(AriaRole.Button, new() { Name = "추가", Exact = true }).ClickAsync();
        await Page.WaitForURLAsync("**done=added");
        Assert.Contains("학생을 추가했습니다.", await Page.TextContentAsync("[role=status]"));
        var csv = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("아이디,비밀번호,이름\r\nmin02,min-pw-2,박민\r\nhana01,dup-pw-9,중복\r\n")).ToArray();
        await Page.SetInputFilesAsync("#file", new FilePayload { Name = "4-2.csv", MimeType = "text/csv", Buffer = csv });
        await Page.GetByRole(AriaRole.Button, new() { Name = "가져오기" }).ClickAsync();
        await Page.WaitForURLAsync("**/import");
        Assert.Contains("1명을 추가했습니다.", await Page.TextContentAsync("main"));
        Assert.Contains("line 3", await Page.TextContentAsync("[role=alert]"));
        Assert.Equal(2, await Page.Locator("table tbody tr").CountAsync());
        await AssertAccessible("the roster");

        // a new password for hana01, shown once; the game client logs in with it
        await Page.ClickAsync("button[aria-label='이하나 비밀번호 새로 만들기']");
        await Page.WaitForURLAsync("**/reset");
        // Read before leaving the page, since the plain password is needed for the game login
        // below.
        var password = (await Page.TextContentAsync("#new-password"))!.Trim();
        Assert.Matches("^[a-z0-9]{8}$", password);
        await _browser.Shot("roster-new-password");

        // (the host's main-thread context goes with it, before the next await)
        NeStartup.ResetRunState();
        using (var host = new HeadlessHost(1f / 60f))
        {
            VEngineContextUtil.Install();
            // Signing in with the password read from the page shows that the reset reached the
            // stored account, not just the display.
            var userNo = PlatformLogin.SignIn(host, _server, "hana01", password);
            Assert.Equal(_server.Store.FindAccount("hana01")!.UserNo.ToString(System.Globalization.CultureInfo.InvariantCulture), userNo);
            Assert.False(NetworkManager.isGuestLogin);
        }

        // signed out, the page asks again
        await Page.GetByRole(AriaRole.Button, new() { Name = "로그아웃" }).ClickAsync();
        await Page.WaitForURLAsync("**/teacher/login");
        // Asking for the protected page again shows that the session has ended; landing on the
        // sign-in page after the click would not prove that by itself.
        await _browser.Go("/teacher");
        Assert.Contains("/teacher/login", Page.Url);
    }

    /// <summary>
    /// Plays the level first and opens the browser pages afterwards, so the pages are rendered from
    /// an attempt already stored. The second pupil never plays and provides the empty cell and the
    /// uncounted half of the chart.
    /// </summary>
    [BrowserFact]
    public async Task A_pupil_clears_1_1_with_three_stars_in_the_game_and_the_teacher_sees_the_stars_and_the_eggs_path()
    {
        long cls = MakeClass("3학년 1반");
        const string Pupil = "seo03", PupilPassword = "seo-pw-3";
        AccountImport.Add(_server.Store, Pupil, PupilPassword, "서다온", 1000, classId: cls);
        AccountImport.Add(_server.Store, "kang04", "kang-pw-4", "강하람", 1000, classId: cls);

        // the game, headless, as the pupil plays it: signed in, the level's answer laid out, Play pressed
        using (var game = new GameRun(1, 1))
        {
            game.EnterMainThread();
            PlatformLogin.SignIn(game.Host, _server, Pupil, PupilPassword);
            var level = game.Level;
            // The answer is laid out before Play is pressed, and the egg is changed only if the
            // answer names a material. One step is run before the click so the game has a frame in
            // which to take up the changes.
            level.ShowAnswer();
            if (level.AnswerEggMaterial != ePhysicsMaterialType.None) level.ChangeEggType(level.AnswerEggMaterial);
            game.Host.Step();
            game.Click(nameof(NeWindow_MainGame.OnClick_Play));
            Assert.True(game.WaitForResult(40), "level 1-1 was not cleared");
            Assert.Equal(3, NeWindow_MainGame.NPopup_Result.StarCount(NeNetDataCenter.Diamond_Blue + NeNetDataCenter.Diamond_Red, level.AllGemCount));
            long no = _server.Store.FindAccount(Pupil)!.UserNo;
            // Waits for exactly one stored attempt while the game's frames run. The "1번" in the
            // grid and the single path on the attempts page both rest on this count.
            Assert.True(PlatformLogin.Frames(game.Host, () => _server.Store.Attempts(no, 1, 1, 1).Count == 1), "the attempt did not reach the server");
        }

        await _browser.SignIn(TeacherId, TeacherPassword);
        await Page.WaitForURLAsync("**/teacher");
        await _browser.Go($"/teacher/classes/{cls}/progress");
        // Nth counts from zero, so this is the second td in the row containing the pupil's name,
        // expected to hold level 1-1.
        var cell = Page.Locator("table.grid tbody tr", new() { HasText = "서다온" }).Locator("td").Nth(1);
        Assert.Equal("★★★", (await cell.Locator(".stars").TextContentAsync())?.Trim());
        Assert.Equal("1번", (await cell.Locator(".tries").TextContentAsync())?.Trim());
        Assert.Equal("-", (await Page.Locator("table.grid tbody tr", new() { HasText = "강하람" }).Locator("td").Nth(1).TextContentAsync())?.Trim());
        // the chart: one of the two pupils cleared 1-1
        Assert.Equal("1-1: 1명", await Page.Locator("figure.chart svg rect title").First.TextContentAsync());
        await AssertAccessible("the progress page");
        output.WriteLine("grid: " + await _browser.Shot("progress-grid"));

        await cell.Locator("a").ClickAsync();
        await Page.WaitForURLAsync("**/attempts/1/1");
        var path = Page.Locator("figure.attempt polyline.egg-path");
        Assert.Equal(1, await path.CountAsync());
        // SVG separates the points of a polyline by spaces here, so the pieces count the recorded
        // positions; ten is a floor that tells a real path from a stub.
        var points = (await path.GetAttributeAsync("points"))!.Split(' ');
        Assert.True(points.Length >= 10, $"only {points.Length} points on the path");
        // drawn over the level's picture, which the browser could load
        var href = await Page.Locator("figure.attempt image").GetAttributeAsync("href");
        // The request goes through the page's own context and so carries the teacher's cookies.
        // The href is appended to the origin, which requires it to start with a slash.
        var picture = await Page.Context.APIRequest.GetAsync(_browser.Origin + href);
        Assert.Equal((200, "image/png"), (picture.Status, picture.Headers["content-type"]));
        await AssertAccessible("the attempts page");
        output.WriteLine("path: " + await _browser.Shot("attempt-path", "figure.attempt"));
    }
}
