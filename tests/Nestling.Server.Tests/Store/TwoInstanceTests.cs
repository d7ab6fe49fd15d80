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
        new Dictionary<string, string> { ["NESTLING_DB"] = _connection });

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
}
