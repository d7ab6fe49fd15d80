using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Nestling.School;

namespace Nestling.Server.Tests.Teacher;

/// <summary>The teacher's page over real HTTP on loopback: two teachers, a class and a pupil each.</summary>
public sealed class TeacherPageTests : IAsyncLifetime
{
    private ServerRun _run = null!;
    private TeacherClient _a = null!;
    private long _teacherA, _teacherB, _classA, _classB, _pupilA, _pupilB;

    public const string PasswordA = "teacher-a-pw", PasswordB = "teacher-b-pw";

    public async Task InitializeAsync()
    {
        _run = await ServerRun.StartAsync();
        _teacherA = AccountImport.Add(_run.Store, "teacher-a", PasswordA, "김선생", 1000, 8, AccountRole.Teacher);
        _teacherB = AccountImport.Add(_run.Store, "teacher-b", PasswordB, "이선생", 1000, 8, AccountRole.Teacher);
        _classA = _run.Store.AddClass(_teacherA, "3학년 1반");
        _classB = _run.Store.AddClass(_teacherB, "3학년 2반");
        _pupilA = AccountImport.Add(_run.Store, "pupil-a", "pupil-a-pw", "한가람", 1000, classId: _classA);
        _pupilB = AccountImport.Add(_run.Store, "pupil-b", "pupil-b-pw", "서다온", 1000, classId: _classB);
        _a = new TeacherClient(_run);
        Assert.True(await _a.SignIn("teacher-a", PasswordA));
    }

    public async Task DisposeAsync()
    {
        _a.Dispose();
        await _run.DisposeAsync();
    }

    private static AttemptReport Attempt(bool cleared, int stars, params (float X, float Y)[] path)
        => new(1, 1, [new PlacedBlock("Block_Wood_Small", 0.5f, -1, 20)], "Plastic", cleared ? AttemptReport.Cleared : AttemptReport.Failed,
            cleared ? null : "Fell", 8, path.Length / 10.0, path.Select(p => new PathPoint(p.X, p.Y)).ToList(), stars, new AttemptView(0, 0, 5.4f));

    [Fact]
    public async Task A_teacher_signs_in_a_wrong_password_or_a_pupil_does_not()
    {
        using var other = new TeacherClient(_run);
        Assert.False(await other.SignIn("teacher-a", "wrong-password"));
        Assert.False(await other.SignIn("pupil-a", "pupil-a-pw")); // a pupil's right password opens nothing here
        var (_, refused, _) = await other.Post("/teacher/login", true, ("loginId", "nobody"), ("password", "whatever"));
        Assert.Contains("아이디 또는 비밀번호가 올바르지 않습니다.", refused);
        var (status, _, response) = await other.Get("/teacher");
        Assert.Equal((HttpStatusCode.Redirect, "/teacher/login"), (status, response.Headers.Location!.AbsolutePath));

        var (ok, home, _) = await _a.Get("/teacher");
        Assert.Equal(HttpStatusCode.OK, ok);
        Assert.Contains("김선생 선생님", home);
        Assert.Contains("3학년 1반", home);
        Assert.DoesNotContain("3학년 2반", home);
    }

    [Fact]
    public async Task Guessing_at_a_teachers_password_is_held_back_as_a_pupils_is()
    {
        await using var run = await ServerRun.StartAsync(o => o.LoginFailuresPerAccount = 3);
        AccountImport.Add(run.Store, "t", "teacher-pw", "선생님", 1000, 8, AccountRole.Teacher);
        using var guesser = new TeacherClient(run);
        for (int i = 0; i < 3; i++) Assert.False(await guesser.SignIn("t", $"guess-{i}"));
        await guesser.Get("/teacher/login");
        var (status, body, response) = await guesser.Post("/teacher/login", true, ("loginId", "t"), ("password", "teacher-pw"));
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.True(response.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        Assert.Contains("로그인 실패가 너무 많습니다", body);
        run.Clock.Now += TimeSpan.FromMinutes(2);
        Assert.True(await guesser.SignIn("t", "teacher-pw"));
    }

    [Fact]
    public async Task The_sign_in_cookie_is_http_only_strict_and_kept_to_the_page()
    {
        using var fresh = new TeacherClient(_run);
        await fresh.Get("/teacher/login");
        var (_, _, response) = await fresh.Post("/teacher/login", true, ("loginId", "teacher-a"), ("password", PasswordA));
        var cookie = response.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith(Nestling.Server.Teacher.TeacherAuth.CookieName + "=", StringComparison.Ordinal)).ToLowerInvariant();
        Assert.Contains("httponly", cookie);
        Assert.Contains("samesite=strict", cookie);
        Assert.Contains("path=/teacher", cookie);
        Assert.DoesNotContain("secure", cookie); // plain http on loopback: a Secure cookie would never come back
    }

    [Fact]
    public async Task The_sign_in_lasts_while_she_works_and_ends_after_an_hour_away()
    {
        // signed in at the server's clock; each use past half the hour renews it
        Assert.Equal(HttpStatusCode.OK, (await _a.Get("/teacher")).Status);
        _run.Clock.Now += TimeSpan.FromMinutes(40);
        Assert.Equal(HttpStatusCode.OK, (await _a.Get("/teacher")).Status);
        _run.Clock.Now += TimeSpan.FromMinutes(40);
        Assert.Equal(HttpStatusCode.OK, (await _a.Get("/teacher")).Status); // 80 minutes after signing in, in use all along
        _run.Clock.Now += TimeSpan.FromMinutes(61);
        var (status, _, response) = await _a.Get("/teacher");
        Assert.Equal((HttpStatusCode.Redirect, "/teacher/login"), (status, response.Headers.Location!.AbsolutePath));
    }

    public static TheoryData<string, string> OthersRoutes => new()
    {
        { "GET", "/teacher/classes/{class}" },
        { "GET", "/teacher/classes/{class}/progress" },
        { "GET", "/teacher/classes/{class}/progress.csv" },
        { "POST", "/teacher/classes/{class}/pupils" },
        { "POST", "/teacher/classes/{class}/window" },
        { "POST", "/teacher/pupils/{pupil}/disable" },
        { "POST", "/teacher/pupils/{pupil}/enable" },
        { "POST", "/teacher/pupils/{pupil}/reset" },
        { "POST", "/teacher/pupils/{pupil}/remove" },
        { "GET", "/teacher/pupils/{pupil}/attempts/1/1" },
        { "GET", "/teacher/classes/{class}/levels" },
    };

    [Theory]
    [MemberData(nameof(OthersRoutes))]
    public async Task Another_teachers_class_or_pupil_by_id_is_not_found_and_left_alone(string method, string route)
    {
        _run.Store.SaveAttempt(_pupilB, Attempt(true, 3, (0, 0), (1, 1)), DateTimeOffset.UtcNow);
        var hashBefore = _run.Store.FindAccount(_pupilB)!.PasswordHash;
        string path = route.Replace("{class}", _classB.ToString(CultureInfo.InvariantCulture)).Replace("{pupil}", _pupilB.ToString(CultureInfo.InvariantCulture));
        await _a.Get("/teacher");
        var (status, body, _) = method == "GET" ? await _a.Get(path)
            : await _a.Post(path, true, ("loginId", "intruder"), ("password", "intruder-pw"), ("start", "09:00"), ("end", "10:00"));
        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.DoesNotContain("서다온", body);
        Assert.DoesNotContain("3학년 2반", body);

        var pupil = _run.Store.FindAccount(_pupilB)!;
        Assert.Equal((false, hashBefore, (long?)_classB), (pupil.Disabled, pupil.PasswordHash, pupil.ClassId));
        Assert.Null(_run.Store.FindAccount("intruder"));
        Assert.Null(_run.Store.FindClass(_classB)!.PlayStart);

        // the same route of her own is there
        string own = route.Replace("{class}", _classA.ToString(CultureInfo.InvariantCulture)).Replace("{pupil}", _pupilA.ToString(CultureInfo.InvariantCulture));
        if (method == "GET") Assert.Equal(HttpStatusCode.OK, (await _a.Get(own)).Status);
    }

    [Fact]
    public async Task A_form_without_its_token_is_refused_and_changes_nothing()
    {
        await _a.Get($"/teacher/classes/{_classA}");
        var (status, _, _) = await _a.Post($"/teacher/classes/{_classA}/pupils", withToken: false, ("loginId", "forged"), ("password", "forged-pw"));
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(HttpStatusCode.BadRequest, (await _a.Post($"/teacher/pupils/{_pupilA}/remove", withToken: false)).Status);
        Assert.Null(_run.Store.FindAccount("forged"));
        Assert.NotNull(_run.Store.FindAccount(_pupilA));

        // a token from another browser's page does not do either
        using var other = new TeacherClient(_run);
        await other.Get("/teacher/login");
        var foreign = other.Token;
        var (forged, _) = (await _a.Http.PostAsync($"/teacher/pupils/{_pupilA}/remove", new FormUrlEncodedContent([new("__af", foreign)]))).StatusCode is var s ? (s, 0) : default;
        Assert.Equal(HttpStatusCode.BadRequest, forged);
        Assert.NotNull(_run.Store.FindAccount(_pupilA));
    }

    [Fact]
    public async Task A_cookie_kept_from_before_the_sign_out_opens_nothing()
    {
        var origin = new Uri(_run.Server.Origin + "/teacher");
        var kept = _a.Cookies.GetCookieHeader(origin);
        await _a.Get("/teacher");
        var (status, _, response) = await _a.Post("/teacher/logout");
        Assert.Equal(HttpStatusCode.Redirect, status);

        using var replay = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = new Uri(_run.Server.Origin) };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/teacher");
        request.Headers.Add("Cookie", kept);
        using var answer = await replay.SendAsync(request);
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        Assert.Equal("/teacher/login", answer.Headers.Location!.AbsolutePath);
    }

    [Fact]
    public async Task A_pupils_login_key_opens_no_teacher_route()
    {
        var key = await _run.LoginKey("pupil-a", "pupil-a-pw");
        using var pupil = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = new Uri(_run.Server.Origin) };
        foreach (var path in new[] { "/teacher", $"/teacher/classes/{_classA}", $"/teacher/classes/{_classA}/progress.csv?uuid={key}" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            request.Headers.Add("Authorization", "Bearer " + key);
            request.Headers.Add("Cookie", $"{Nestling.Server.Teacher.TeacherAuth.CookieName}={key}");
            using var answer = await pupil.SendAsync(request);
            Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        }
        using var post = await pupil.PostAsync($"/teacher/pupils/{_pupilA}/reset", new FormUrlEncodedContent([new("uuid", key), new("gameNo", "15")]));
        Assert.NotEqual(HttpStatusCode.OK, post.StatusCode);
        Assert.True(PasswordHasher.Verify("pupil-a-pw", _run.Store.FindAccount(_pupilA)!.PasswordHash));
    }

    [Fact]
    public async Task Html_in_names_is_shown_as_text_never_run()
    {
        const string Evil = "<script>alert('x')</script><img src=x onerror=alert(1)>";
        var evilTeacher = AccountImport.Add(_run.Store, "evil", "evil-teacher-pw", Evil, 1000, 8, AccountRole.Teacher);
        var cls = _run.Store.AddClass(evilTeacher, Evil);
        var pupil = AccountImport.Add(_run.Store, "evil-pupil", "evil-pupil-pw", Evil, 1000, classId: cls);
        _run.Store.SaveAttempt(pupil, Attempt(false, 0, (0, 0), (1, 1)), DateTimeOffset.UtcNow);
        using var evil = new TeacherClient(_run);
        Assert.True(await evil.SignIn("evil", "evil-teacher-pw"));
        foreach (var path in new[] { "/teacher", $"/teacher/classes/{cls}", $"/teacher/classes/{cls}/progress", $"/teacher/pupils/{pupil}/attempts/1/1" })
        {
            var (status, body, _) = await evil.Get(path);
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.DoesNotContain("<script", body);
            Assert.DoesNotContain("<img", body);
            Assert.Contains("&lt;script&gt;", body);
        }
    }

    [Fact]
    public async Task The_roster_adds_imports_bars_resets_and_removes_pupils_of_her_class()
    {
        await _a.Get($"/teacher/classes/{_classA}");
        var (shortPw, body, _) = await _a.Post($"/teacher/classes/{_classA}/pupils", true, ("loginId", "new1"), ("name", "새학생"), ("password", "12345"));
        Assert.Equal(HttpStatusCode.BadRequest, shortPw);
        Assert.Contains("6자 이상", body);
        Assert.Equal(HttpStatusCode.Redirect, (await _a.Post($"/teacher/classes/{_classA}/pupils", true, ("loginId", "new1"), ("name", "새학생"), ("password", "123456"))).Status);
        Assert.Equal(_classA, _run.Store.FindAccount("new1")!.ClassId);

        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var csv = Encoding.GetEncoding(949).GetBytes("아이디,비밀번호,이름\r\ncsv1,csv-pw-1,김하나\r\nnew1,csv-pw-2,중복\r\n");
        await _a.Get($"/teacher/classes/{_classA}");
        var (imported, page) = await _a.Upload($"/teacher/classes/{_classA}/import", csv);
        Assert.Equal(HttpStatusCode.OK, imported);
        Assert.Contains("1명을 추가했습니다.", page);
        Assert.Contains("line 3: the login id &#39;new1&#39; is taken", page);
        Assert.Equal(("김하나", (long?)_classA), (_run.Store.FindAccount("csv1")!.Name, _run.Store.FindAccount("csv1")!.ClassId));

        await _a.Get($"/teacher/classes/{_classA}");
        await _a.Post($"/teacher/pupils/{_pupilA}/disable");
        Assert.True(_run.Store.FindAccount(_pupilA)!.Disabled);
        await _a.Get($"/teacher/classes/{_classA}");
        await _a.Post($"/teacher/pupils/{_pupilA}/enable");
        Assert.False(_run.Store.FindAccount(_pupilA)!.Disabled);

        // a new password, shown once, and the pupil logs in with it; the old one is gone
        await _a.Get($"/teacher/classes/{_classA}");
        var (_, reset, _) = await _a.Post($"/teacher/pupils/{_pupilA}/reset");
        var shown = Regex.Match(reset, "id=\"new-password\">([a-z0-9]{8})<").Groups[1].Value;
        Assert.Equal(8, shown.Length);
        Assert.NotEmpty(await _run.LoginKey("pupil-a", shown));
        var (_, old) = await _run.Post("login", ("gameNo", "15"), ("loginId", "pupil-a"), ("loginPw", "pupil-a-pw"));
        Assert.Equal(-1, old.GetProperty("code").GetInt32());
        Assert.DoesNotContain(shown, (await _a.Get($"/teacher/classes/{_classA}")).Body);

        await _a.Post($"/teacher/pupils/{_pupilA}/remove");
        Assert.Null(_run.Store.FindAccount(_pupilA));
    }

    [Fact]
    public async Task The_play_window_is_set_on_the_page_and_a_bad_one_refused()
    {
        await _a.Get($"/teacher/classes/{_classA}");
        Assert.Equal(HttpStatusCode.BadRequest, (await _a.Post($"/teacher/classes/{_classA}/window", true, ("start", "9시"), ("end", "15:00"))).Status);
        Assert.Null(_run.Store.FindClass(_classA)!.PlayStart);
        Assert.Equal(HttpStatusCode.Redirect, (await _a.Post($"/teacher/classes/{_classA}/window", true, ("start", "09:00"), ("end", "15:30"))).Status);
        Assert.Equal(("09:00", "15:30"), (_run.Store.FindClass(_classA)!.PlayStart, _run.Store.FindClass(_classA)!.PlayEnd));
        await _a.Get($"/teacher/classes/{_classA}");
        await _a.Post($"/teacher/classes/{_classA}/window", true, ("start", ""), ("end", ""));
        Assert.Null(_run.Store.FindClass(_classA)!.PlayEnd);
    }

    [Fact]
    public async Task Progress_shows_stars_and_tries_a_chart_of_clears_and_the_same_as_csv()
    {
        var t = DateTimeOffset.UtcNow;
        _run.Store.SaveAttempt(_pupilA, Attempt(false, 0, (-6, 3), (-5, 2)), t);
        _run.Store.SaveAttempt(_pupilA, Attempt(true, 3, (-6, 3), (-2, -1), (4, -2)), t.AddMinutes(1));
        long formula = AccountImport.Add(_run.Store, "formula", "formula-pw", "=HYPERLINK(\"x\")", 1000, classId: _classA);

        var (_, grid, _) = await _a.Get($"/teacher/classes/{_classA}/progress");
        Assert.Matches($"href=\"/teacher/pupils/{_pupilA}/attempts/1/1\"[^>]*><span class=\"stars\">★★★</span><span class=\"tries\">2번</span>", grid);
        Assert.Contains("<svg", grid);
        Assert.Contains("<title>1-1: 1명</title>", grid);
        Assert.Contains("<title>1-2: 0명</title>", grid);

        var (status, _, response) = await _a.Get($"/teacher/classes/{_classA}/progress.csv");
        Assert.Equal(HttpStatusCode.OK, status);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(Encoding.UTF8.GetPreamble(), bytes[..3]);
        var lines = Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("아이디,이름,마지막 플레이,1-1 별,1-1 시도,1-2 별", lines[0]);
        Assert.Equal(3 + 60, lines[0].Split(',').Length);
        var row = lines.Single(l => l.StartsWith("pupil-a,", StringComparison.Ordinal)).Split(',');
        Assert.Equal(("한가람", "3", "2", "", "0"), (row[1], row[3], row[4], row[5], row[6]));
        Assert.Contains(lines, l => l.StartsWith("formula,\"'=HYPERLINK(\"\"x\"\")\"", StringComparison.Ordinal));
        _ = formula;
    }

    [Fact]
    public async Task A_pupils_attempts_at_a_level_draw_each_egg_path_over_the_levels_picture()
    {
        var t = DateTimeOffset.UtcNow;
        _run.Store.SaveAttempt(_pupilA, Attempt(false, 0, (-6, 3), (-5, 2.5f)), t);
        _run.Store.SaveAttempt(_pupilA, Attempt(true, 2, (-6, 3), (-2, -1), (4, -2)), t.AddMinutes(1));
        var (status, page, _) = await _a.Get($"/teacher/pupils/{_pupilA}/attempts/1/1");
        Assert.Equal(HttpStatusCode.OK, status);
        // y is flipped: the world's up is the picture's top
        Assert.Contains("<polyline class=\"egg-path\" points=\"-6,-3 -2,1 4,2\"", page);
        Assert.Contains("points=\"-6,-3 -5,-2.5\"", page);
        Assert.Contains("깸 ★★☆", page);
        Assert.Contains("실패 (알이 떨어짐)", page);
        Assert.Contains("href=\"/teacher/levels/1/1/picture\"", page);
        Assert.Contains("viewBox=\"-9.6 -5.4 19.2 10.8\"", page);

        var (picture, _, response) = await _a.Get("/teacher/levels/1/1/picture");
        Assert.Equal(HttpStatusCode.OK, picture);
        Assert.Equal("image/png", response.Content.Headers.ContentType!.MediaType);
        using var anonymous = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(_run.Server.Origin) };
        Assert.Equal(HttpStatusCode.Redirect, (await anonymous.GetAsync("/teacher/levels/1/1/picture")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await _a.Get("/teacher/pupils/" + _pupilA + "/attempts/7/1")).Status);
    }

    [Theory]
    [InlineData("/teacher/classes/{class}/import")]
    [InlineData("/api/game/attempt")]
    public async Task A_broken_multipart_body_is_a_400(string route)
    {
        await _a.Get($"/teacher/classes/{_classA}");
        var path = route.Replace("{class}", _classA.ToString(CultureInfo.InvariantCulture));
        var body = new ByteArrayContent(Encoding.ASCII.GetBytes("--b\r\nContent-Disposition: form-data; name=\"__af\"\r\n\r\nabc\r\n--b\r\nContent-Disposition: form-data; name=\"file\"; filename=\"a.csv\"\r\n\r\nx,y"));
        body.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data; boundary=b");
        using var response = await _a.Http.PostAsync(path, body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }
}

/// <summary>The page served over https, its certificate from the "Kestrel" settings as the README gives them.</summary>
public sealed class TeacherPageHttpsTests
{
    [Fact]
    public async Task Over_https_the_sign_in_cookie_is_secure()
    {
        var folder = Directory.CreateTempSubdirectory("nestling-https-").FullName;
        try
        {
            using var rsa = System.Security.Cryptography.RSA.Create(2048);
            var request = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=127.0.0.1", rsa,
                System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
            using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            var pfx = Path.Combine(folder, "school.pfx");
            File.WriteAllBytes(pfx, cert.Export(System.Security.Cryptography.X509Certificates.X509ContentType.Pfx, "cert-pw"));

            await using var server = SchoolServer.Create(
                ["--Kestrel:Certificates:Default:Path=" + pfx, "--Kestrel:Certificates:Default:Password=cert-pw"], o =>
                {
                    o.Urls = "https://127.0.0.1:0";
                    o.DataFile = Path.Combine(folder, "school.db");
                    o.HashIterations = 1000;
                }, logging: l => l.ClearProviders());
            await server.StartAsync();
            Assert.StartsWith("https://", server.Origin);
            AccountImport.Add(server.Store, "t", "teacher-pw", "선생님", 1000, 8, AccountRole.Teacher);

            var handler = new HttpClientHandler { AllowAutoRedirect = false, ServerCertificateCustomValidationCallback = (_, c, _, _) => c?.Thumbprint == cert.Thumbprint };
            using var http = new HttpClient(handler) { BaseAddress = new Uri(server.Origin) };
            var login = await http.GetStringAsync("/teacher/login");
            var token = WebUtility.HtmlDecode(Regex.Match(login, "name=\"__af\" value=\"([^\"]+)\"").Groups[1].Value);
            using var signIn = await http.PostAsync("/teacher/login", new FormUrlEncodedContent([new("loginId", "t"), new("password", "teacher-pw"), new("__af", token)]));
            Assert.Equal(HttpStatusCode.Redirect, signIn.StatusCode);
            var cookie = signIn.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith(Nestling.Server.Teacher.TeacherAuth.CookieName + "=", StringComparison.Ordinal)).ToLowerInvariant();
            Assert.Contains("; secure", cookie);
            Assert.Contains("httponly", cookie);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>Two servers on one database and one keys folder, as a district runs them behind a proxy.</summary>
public sealed class TeacherPageTwoServerTests
{
    [Fact]
    public async Task A_teacher_signed_in_on_one_server_is_signed_in_on_the_other_and_signing_out_ends_it_on_both()
    {
        var folder = Directory.CreateTempSubdirectory("nestling-two-").FullName;
        void Settings(SchoolServerOptions o)
        {
            o.Urls = "http://127.0.0.1:0";
            o.DataFile = Path.Combine(folder, "school.db");
            o.TeacherKeysFolder = Path.Combine(folder, "keys");
            o.HashIterations = 1000;
        }
        try
        {
            await using var one = SchoolServer.Create([], Settings, logging: l => l.ClearProviders());
            await using var two = SchoolServer.Create([], Settings, logging: l => l.ClearProviders());
            await one.StartAsync();
            await two.StartAsync();
            AccountImport.Add(one.Store, "t", "teacher-pw", "선생님", 1000, 8, AccountRole.Teacher);

            using var browser = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false });
            async Task<(HttpStatusCode, string)> Get(SchoolServer server, string path, string cookies)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, server.Origin + path);
                request.Headers.Add("Cookie", cookies);
                using var response = await browser.SendAsync(request);
                return (response.StatusCode, await response.Content.ReadAsStringAsync());
            }
            static string Cookies(HttpResponseMessage r) => string.Join("; ", r.Headers.GetValues("Set-Cookie").Select(c => c.Split(';')[0]));

            using var page = await browser.GetAsync(one.Origin + "/teacher/login");
            var antiforgery = Cookies(page);
            var token = WebUtility.HtmlDecode(Regex.Match(await page.Content.ReadAsStringAsync(), "name=\"__af\" value=\"([^\"]+)\"").Groups[1].Value);
            using var signIn = new HttpRequestMessage(HttpMethod.Post, one.Origin + "/teacher/login")
            {
                Content = new FormUrlEncodedContent([new("loginId", "t"), new("password", "teacher-pw"), new("__af", token)]),
            };
            signIn.Headers.Add("Cookie", antiforgery);
            using var signedIn = await browser.SendAsync(signIn);
            Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
            var cookies = antiforgery + "; " + Cookies(signedIn);

            var (onTwo, home) = await Get(two, "/teacher", cookies);
            Assert.Equal(HttpStatusCode.OK, onTwo);
            // a form of the second server, signed out there
            var logoutToken = WebUtility.HtmlDecode(Regex.Match(home, "name=\"__af\" value=\"([^\"]+)\"").Groups[1].Value);
            using var signOut = new HttpRequestMessage(HttpMethod.Post, two.Origin + "/teacher/logout") { Content = new FormUrlEncodedContent([new("__af", logoutToken)]) };
            signOut.Headers.Add("Cookie", cookies);
            Assert.Equal(HttpStatusCode.Redirect, (await browser.SendAsync(signOut)).StatusCode);

            Assert.Equal(HttpStatusCode.Redirect, (await Get(one, "/teacher", cookies)).Item1);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
