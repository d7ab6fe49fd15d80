using System.Globalization;

namespace Nestling.Server.Tests;

/// <summary>Two server processes on one PostgreSQL database, as behind a load balancer: any request may land on either.</summary>
[NeedsPostgres]
public sealed class TwoInstanceTests : IDisposable
{
    private readonly string _schema;
    private readonly string _connection;

    public TwoInstanceTests() => _connection = TestPostgres.NewSchema(out _schema);

    public void Dispose() => TestPostgres.DropSchema(_schema);

    private Task<ServerProcess> Instance() => ServerProcess.StartAsync(
        ["--School:Store", "postgres", "--School:HashIterations", "1000", "--School:GuestPassword", "guest-pw",
         // one window for the whole test, so that its tries never straddle two
         "--School:LoginFailuresPerAccount", "3", "--School:LoginAttemptsPerMinute", "100", "--School:LoginWindowSeconds", "315360000"],
        new Dictionary<string, string> { ["NESTLING_DB"] = _connection, ["NESTLING_KEY_SECRET"] = "the district's secret for the tests" });

    private static int Code((int Status, System.Text.Json.JsonElement Body) reply) => reply.Body.GetProperty("code").GetInt32();

    [StoreFact]
    public async Task A_pupil_logs_in_on_one_instance_and_saves_on_the_other_and_failed_logins_count_on_both()
    {
        // started at once on an empty database: both bring it up to date, the steps applied once
        var started = await Task.WhenAll(Instance(), Instance());
        await using var a = started[0];
        await using var b = started[1];
        Assert.Equal(PostgresSchema.Steps.Count, Convert.ToInt32(TestPostgres.Scalar(_connection, "SELECT COUNT(*) FROM schema_migrations"), CultureInfo.InvariantCulture));

        using var store = new PostgresSchoolStore(_connection);
        AccountImport.Add(store, "pupil", "pw-pupil", "김하늘", 1000);

        var login = await a.Post("login", ("gameNo", "15"), ("loginId", "pupil"), ("loginPw", "pw-pupil"));
        Assert.Equal(1, Code(login));
        string key = login.Body.GetProperty("data").GetProperty("uuid").GetString()!;

        var info = await b.Post("userInfo", ("gameNo", "15"), ("uuid", key));
        Assert.Equal(1, Code(info));
        string no = info.Body.GetProperty("data").GetProperty("userNo").GetString()!;
        Assert.Equal(1, Code(await b.Post("prog/save", ("userNo", no), ("gameNo", "15"), ("grade", "0"), ("stageNum", "2"), ("level", "4"), ("uuid", key))));

        var back = await a.Post("userInfo", ("gameNo", "15"), ("uuid", key));
        Assert.Equal((2, 4), (back.Body.GetProperty("lastStage").GetInt32(), back.Body.GetProperty("lastLevel").GetInt32()));

        // three wrong passwords between them; then the account is refused on either, even with the right one
        Assert.Equal(-1, Code(await b.Post("login", ("gameNo", "15"), ("loginId", "pupil"), ("loginPw", "wrong"))));
        Assert.Equal(-1, Code(await a.Post("login", ("gameNo", "15"), ("loginId", "pupil"), ("loginPw", "wrong"))));
        Assert.Equal(-1, Code(await b.Post("login", ("gameNo", "15"), ("loginId", "pupil"), ("loginPw", "wrong"))));
        Assert.Equal(429, (await a.Post("login", ("gameNo", "15"), ("loginId", "pupil"), ("loginPw", "pw-pupil"))).Status);
        Assert.Equal(429, (await b.Post("login", ("gameNo", "15"), ("loginId", "pupil"), ("loginPw", "pw-pupil"))).Status);

        // the instance that gave the key dies; the key goes on working on the other
        await a.KillAsync();
        Assert.Equal(1, Code(await b.Post("over", ("userNo", no), ("gameNo", "15"), ("uuid", key))));
        Assert.Equal((1, 1), (store.GetProgress(long.Parse(no, CultureInfo.InvariantCulture))!.ClearCount, store.GetPlays(long.Parse(no, CultureInfo.InvariantCulture)).Reports));
    }

    [StoreFact]
    public async Task A_teacher_signed_in_on_one_instance_works_on_the_other_and_signing_out_there_ends_her_session_on_both()
    {
        var started = await Task.WhenAll(Instance(), Instance());
        await using var a = started[0];
        await using var b = started[1];
        using (var store = new PostgresSchoolStore(_connection))
        {
            long teacher = store.AddAccount(new NewAccount("t1", "김선생", PasswordHasher.Hash("teacher-pw-123", 1000), AccountRole.Teacher));
            store.AddClass(teacher, "3학년 2반");
        }
        var cookies = new System.Net.CookieContainer();   // cookies go by host, not port: one browser before both
        using var http = new HttpClient(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = false });
        async Task<(System.Net.HttpStatusCode Status, string Body, string? Location)> Send(HttpMethod method, string url, params (string, string)[] form)
        {
            using var request = new HttpRequestMessage(method, url);
            if (method == HttpMethod.Post) request.Content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
            using var response = await http.SendAsync(request);
            return (response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.Location?.OriginalString);
        }
        static string Token(string page) => System.Net.WebUtility.HtmlDecode(System.Text.RegularExpressions.Regex.Match(page, "name=\"__af\" value=\"([^\"]+)\"").Groups[1].Value);

        var login = await Send(HttpMethod.Get, a.Origin + "/teacher/login");
        var signedIn = await Send(HttpMethod.Post, a.Origin + "/teacher/login", ("loginId", "t1"), ("password", "teacher-pw-123"), ("__af", Token(login.Body)));
        Assert.Equal((System.Net.HttpStatusCode.Redirect, "/teacher"), (signedIn.Status, signedIn.Location));

        // the other instance reads her cookie and takes a form of the first one's page
        var home = await Send(HttpMethod.Get, b.Origin + "/teacher");
        Assert.Equal(System.Net.HttpStatusCode.OK, home.Status);
        Assert.Contains("3학년 2반", home.Body);
        var added = await Send(HttpMethod.Post, b.Origin + "/teacher/classes", ("name", "4학년 1반"), ("__af", Token((await Send(HttpMethod.Get, a.Origin + "/teacher")).Body)));
        Assert.True(added.Status is System.Net.HttpStatusCode.Redirect or System.Net.HttpStatusCode.SeeOther, $"adding a class on the other instance: {added.Status}");
        Assert.Contains("4학년 1반", (await Send(HttpMethod.Get, a.Origin + "/teacher")).Body);

        // the keys the instances share are kept sealed
        Assert.All(new PostgresSchoolStore(_connection).SharedKeys(), k => Assert.DoesNotContain("masterKey", k));

        // a copy of her cookie, taken before she signs out on the other instance, no longer opens the first
        string copied = cookies.GetCookieHeader(new Uri(a.Origin + "/teacher/"));
        Assert.Contains("nestling.teacher=", copied);
        var page = await Send(HttpMethod.Get, b.Origin + "/teacher");
        await Send(HttpMethod.Post, b.Origin + "/teacher/logout", ("__af", Token(page.Body)));
        using var replay = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false });
        using var again = new HttpRequestMessage(HttpMethod.Get, a.Origin + "/teacher") { Headers = { { "Cookie", copied } } };
        using var refused = await replay.SendAsync(again);
        Assert.Equal(System.Net.HttpStatusCode.Redirect, refused.StatusCode);
        Assert.Contains("/teacher/login", refused.Headers.Location?.OriginalString);
    }
}
