/*
 * Drives the game's HTTP calls against a running server and checks both the reply and what the
 * store then holds. A test usually adds accounts through _run, gets a key with LoginKey, sends
 * forms with Post and reads the JSON that comes back. A well-formed call turned down by a rule
 * carries a negative code in its body, while a bad form, an oversized body, an unknown path or a
 * reached login limit shows as an HTTP 4xx status. Time limits are crossed by moving the server's
 * Clock, not by waiting. Tests that need other settings start a second server of their own.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Nestling.Server.Tests;

/// <summary>
/// xUnit makes a new instance for each test case and awaits InitializeAsync before the test body,
/// so each case has its own server. That is why the same ids, such as "pupil" or "a", can be added
/// again in several tests.
/// </summary>
public sealed class SchoolApiTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync before a test body runs; the null! only quiets the compiler until
    /// then.
    /// </summary>
    private ServerRun _run = null!;

    public async Task InitializeAsync() => _run = await ServerRun.StartAsync();
    public async Task DisposeAsync() => await _run.DisposeAsync();

    /// <summary>
    /// GetInt32 throws on a JSON string, so the server has to write the code as a number, although
    /// the game's own reader also takes "1" as text.
    /// </summary>
    private static int Code(JsonElement body) => body.GetProperty("code").GetInt32();
    /// <summary>
    /// GetProperty throws when the name is absent, so a reply read through here must carry "error"
    /// even on success, where it is null.
    /// </summary>
    private static string? Error(JsonElement body) => body.GetProperty("error").GetString();

    [Theory]
    [InlineData("pupil", "pw-pupil", 1, null)]
    [InlineData("pupil", "wrong", -1, SchoolApi.WrongLogin)]
    [InlineData("PUPIL", "pw-pupil", 1, null)]          // ids compare without case
    [InlineData("nobody", "pw-pupil", -1, SchoolApi.WrongLogin)]
    [InlineData("", "pw-pupil", -1, SchoolApi.WrongLogin)]
    [InlineData("barred", "pw-barred", -2, SchoolApi.AccountDisabled)]
    [InlineData("barred", "wrong", -1, SchoolApi.WrongLogin)] // a barred account tells nothing to a wrong password
    public async Task Login_answers_by_account_and_password(string id, string password, int code, string? error)
    {
        // Both accounts exist in every case, so the inline data alone decides the outcome.
        // "nobody" and the empty id match neither of them and get the same answer as a wrong
        // password.
        _run.AddPupil("pupil", "pw-pupil");
        _run.AddPupil("barred", "pw-barred");
        _run.Store.SetDisabled("barred", true);

        var (status, body) = await _run.Post("login", ("gameNo", "15"), ("loginId", id), ("loginPw", password));
        Assert.Equal(200, status);
        Assert.Equal((code, error), (Code(body), Error(body)));
        // A good login must bring a key of 32 characters. A failed one has to leave "data" out: a
        // "data" of null would be found by TryGetProperty and then make GetProperty throw.
        Assert.Equal(code == 1, body.TryGetProperty("data", out var data) && data.GetProperty("uuid").GetString()!.Length == 32);
    }

    [Fact]
    public async Task User_information_tells_the_user_the_guest_flag_the_window_and_the_last_clear()
    {
        long no = _run.AddPupil("pupil", "pw-pupil");
        var key = await _run.LoginKey("pupil", "pw-pupil");
        // Asked before anything is saved, to pin the reply for a new pupil: zeros for the last
        // clear and no window.
        var (_, fresh) = await _run.Post("userInfo", ("gameNo", "15"), ("uuid", key));
        Assert.Equal(1, Code(fresh));
        var data = fresh.GetProperty("data");
        // userNo is compared as text because the server writes the number as a JSON string;
        // GetString would throw on a bare number.
        Assert.Equal((no.ToString(CultureInfo.InvariantCulture), key, false), (data.GetProperty("userNo").GetString(), data.GetProperty("uuid").GetString(), data.GetProperty("isGuest").GetBoolean()));
        Assert.Equal((0, 0, 0), (fresh.GetProperty("lastGrade").GetInt32(), fresh.GetProperty("lastStage").GetInt32(), fresh.GetProperty("lastLevel").GetInt32()));
        // The property must be there with a null value; an absent startTime would throw here.
        Assert.Equal(JsonValueKind.Null, fresh.GetProperty("startTime").ValueKind);

        var (_, saved) = await _run.Post("prog/save", ("userNo", no.ToString(CultureInfo.InvariantCulture)), ("gameNo", "15"), ("grade", "0"), ("stageNum", "3"), ("level", "4"), ("uuid", key));
        Assert.Equal(1, Code(saved));
        // The same key is used again after the save, so stage 3 and level 4 must come from the
        // stored progress and not from the login.
        var (_, back) = await _run.Post("userInfo", ("gameNo", "15"), ("uuid", key));
        Assert.Equal((3, 4), (back.GetProperty("lastStage").GetInt32(), back.GetProperty("lastLevel").GetInt32()));

        // The guest account is there from the start of the run, which is why no test adds it
        // before logging in with it.
        var guestKey = await _run.LoginKey(ServerRun.GuestId, ServerRun.GuestPassword);
        var (_, guest) = await _run.Post("userInfo", ("gameNo", "15"), ("uuid", guestKey));
        Assert.True(guest.GetProperty("data").GetProperty("isGuest").GetBoolean());
    }

    [Fact]
    public async Task The_window_comes_from_the_settings()
    {
        // Needs its own server because the options are set at start. The guest can log in without
        // any setup and belongs to no class here, so the window can only come from the settings.
        await using var run = await ServerRun.StartAsync(o => { o.ShutDownStart = "22:00"; o.ShutDownEnd = "06:30"; });
        var key = await run.LoginKey(ServerRun.GuestId, ServerRun.GuestPassword);
        var (_, body) = await run.Post("userInfo", ("gameNo", "15"), ("uuid", key));
        Assert.Equal(("22:00", "06:30"), (body.GetProperty("startTime").GetString(), body.GetProperty("endTime").GetString()));
    }

    [Fact]
    public async Task A_key_expires_after_its_lifetime_without_use_and_each_use_renews_it()
    {
        _run.AddPupil("pupil", "pw-pupil");
        var key = await _run.LoginKey("pupil", "pw-pupil");
        // Three steps of 400 minutes add up to 1200, far beyond the 480 of one lifetime. The
        // second and third calls succeed only if the call before them renewed the key.
        for (int i = 0; i < 3; i++)
        {
            _run.Clock.Now += TimeSpan.FromMinutes(400); // within the 480 minutes since the last use
            Assert.Equal(1, Code((await _run.Post("userInfo", ("gameNo", "15"), ("uuid", key))).Body));
        }
        // Counted from the last use in the loop, 481 minutes is one past the lifetime.
        _run.Clock.Now += TimeSpan.FromMinutes(481);
        var (_, expired) = await _run.Post("userInfo", ("gameNo", "15"), ("uuid", key));
        Assert.Equal((-1, SchoolApi.KeyInvalid), (Code(expired), Error(expired)));

        // A well-formed key that no login gave out is refused with the same code as an expired
        // one.
        var (_, unknown) = await _run.Post("userInfo", ("gameNo", "15"), ("uuid", LoginKeys.NewKey()));
        Assert.Equal(-1, Code(unknown));
    }

    [Fact]
    public async Task The_database_holds_neither_passwords_nor_keys()
    {
        _run.AddPupil("pupil", "Plain-Pw-77");
        var key = await _run.LoginKey("pupil", "Plain-Pw-77");
        // Closes the idle pooled connections, so that they no longer hold the database file while
        // it is read.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // With write-ahead logging, fresh rows may still sit in the -wal file beside the database,
        // so both are searched when it exists.
        var bytes = File.ReadAllBytes(_run.DataFile).Concat(File.Exists(_run.DataFile + "-wal") ? File.ReadAllBytes(_run.DataFile + "-wal") : []).ToArray();
        // Latin-1 turns each byte into exactly one character, so ASCII text inside the binary file
        // can be found as it stands.
        var text = Encoding.Latin1.GetString(bytes);
        Assert.DoesNotContain("Plain-Pw-77", text);
        Assert.DoesNotContain(key, text);
        // Finding the digest proves that the bytes searched do hold the login just made. Without
        // it the two checks above would also pass on an empty file.
        Assert.Contains(LoginKeys.Digest(key), text);
    }

    [Fact]
    public async Task Saves_and_reports_need_the_key_of_the_user_they_name_and_guests_save_nothing()
    {
        long a = _run.AddPupil("a", "pw-aaaa"), b = _run.AddPupil("b", "pw-bbbb");
        var keyA = await _run.LoginKey("a", "pw-aaaa");
        // Only formats a user number for the form, in the invariant culture; it saves nothing
        // itself.
        string Save(long no) => no.ToString(CultureInfo.InvariantCulture);

        // The key is valid but belongs to a, while the form names b. The server has to compare the
        // two and not just accept a live key.
        var (_, forB) = await _run.Post("prog/save", ("userNo", Save(b)), ("gameNo", "15"), ("grade", "0"), ("stageNum", "2"), ("level", "1"), ("uuid", keyA));
        Assert.Equal(-1, Code(forB));
        // Null means no progress was ever stored for b, so the refusal came before any write.
        Assert.Null(_run.Store.GetProgress(b));
        var (_, overB) = await _run.Post("over", ("userNo", Save(b)), ("gameNo", "15"), ("uuid", keyA));
        Assert.Equal(-1, Code(overB));
        Assert.Equal(0, _run.Store.GetPlays(b).Reports);

        // The same call with a's own number is counted, which shows that the refusal above was due
        // to the number and not to the form.
        var (_, overA) = await _run.Post("over", ("userNo", Save(a)), ("gameNo", "15"), ("uuid", keyA));
        Assert.Equal(1, Code(overA));
        Assert.Equal(1, _run.Store.GetPlays(a).Reports);

        var guestKey = await _run.LoginKey(ServerRun.GuestId, ServerRun.GuestPassword);
        long guest = _run.Store.FindAccount(ServerRun.GuestId)!.UserNo;
        // The number and the key both belong to the guest, so only the rule for guests can refuse
        // this save, and the error text must say so.
        var (_, guestSave) = await _run.Post("prog/save", ("userNo", Save(guest)), ("gameNo", "15"), ("grade", "0"), ("stageNum", "1"), ("level", "1"), ("uuid", guestKey));
        Assert.Equal((-1, SchoolApi.GuestNoSave), (Code(guestSave), Error(guestSave)));
        Assert.Null(_run.Store.GetProgress(guest));
    }

    [Fact]
    public async Task The_ranking_orders_by_the_furthest_level_then_by_clears_and_leaves_guests_out()
    {
        // The clears below give a 2-3 with two clears, b 2-3 with one, and c 1-5 with one. So a
        // comes before b by clears, and c is last because the stage counts before the level.
        long a = _run.AddPupil("a", "pw-aaaa", "가"), b = _run.AddPupil("b", "pw-bbbb", "나"), c = _run.AddPupil("c", "pw-cccc", "다");
        long guest = _run.Store.FindAccount(ServerRun.GuestId)!.UserNo;
        var t = DateTimeOffset.UtcNow;
        _run.Store.SaveClear(a, 0, 2, 3, t);
        _run.Store.SaveClear(a, 0, 1, 1, t); // a replay: the last clear goes back, the furthest stays
        _run.Store.SaveClear(b, 0, 2, 3, t.AddSeconds(1));
        _run.Store.SaveClear(c, 0, 1, 5, t);
        // The guest gets the furthest clear of all, 6-5, and would take first place if guests were
        // ranked. It is written straight to the store because the HTTP call refuses guests.
        _run.Store.SaveClear(guest, 0, 6, 5, t);
        // The last clear follows the replay to 1-1, while the best stays at 2-3; the ranking must
        // go by the best.
        Assert.Equal((1, 1, 2, 3), (_run.Store.GetProgress(a)!.LastStage, _run.Store.GetProgress(a)!.LastLevel, _run.Store.GetProgress(a)!.BestStage, _run.Store.GetProgress(a)!.BestLevel));

        var key = await _run.LoginKey("c", "pw-cccc");
        var (_, body) = await _run.Post("ranking", ("gameNo", "15"), ("uuid", key));
        var rows = body.GetProperty("data").GetProperty("ranking").EnumerateArray()
            .Select(r => (r.GetProperty("rank").GetInt32(), r.GetProperty("name").GetString()!, r.GetProperty("clearCount").GetInt32())).ToArray();
        Assert.Equal(new[] { (1, "가", 2), (2, "나", 1), (3, "다", 1) }, rows);
        // "me" is the player whose key asked, here c.
        Assert.Equal(3, body.GetProperty("data").GetProperty("me").GetProperty("rank").GetInt32());
    }

    [Fact]
    public async Task A_place_beyond_the_shown_rows_is_counted_by_the_database_and_barred_players_hold_none()
    {
        var t = DateTimeOffset.UtcNow;
        // 30 players, each one level further than the one before: player 0 is last
        var players = Enumerable.Range(0, 30).Select(i => _run.AddPupil($"p{i:00}", "pw-secret", $"p{i:00}")).ToArray();
        // Five levels to a stage: player 3 gets 1-4, player 28 gets 6-4 and player 29 gets 6-5. No
        // two share a place, so every rank is certain.
        for (int i = 0; i < players.Length; i++) _run.Store.SaveClear(players[i], 0, 1 + i / 5, 1 + i % 5, t);
        _run.Store.SetDisabled("p29", true); // the furthest is barred: everyone moves up one place

        var key = await _run.LoginKey("p03", "pw-secret");
        var (_, body) = await _run.Post("ranking", ("gameNo", "15"), ("uuid", key));
        var data = body.GetProperty("data");
        // The list stops at 20 rows, p28 down to p09, so p03 is not among them and its place has
        // to be found another way.
        Assert.Equal(20, data.GetProperty("ranking").GetArrayLength());
        Assert.Equal("p28", data.GetProperty("ranking")[0].GetProperty("name").GetString());
        // Players 4 to 28 are ahead of p03, which makes 25 and puts it at 26. Counting the barred
        // p29 as well would give 27.
        Assert.Equal((26, "p03"), (data.GetProperty("me").GetProperty("rank").GetInt32(), data.GetProperty("me").GetProperty("name").GetString()));
        Assert.Equal(26, _run.Store.RankOf(players[3])!.Rank);
        // A barred player has no place at all, although the clears are still stored.
        Assert.Null(_run.Store.RankOf(players[29]));
        Assert.Null(_run.Store.RankOf(_run.AddPupil("fresh", "pw-secret"))); // nothing cleared yet
    }

    [Fact]
    public async Task A_class_play_window_is_sent_as_the_shutdown_window_from_its_end_to_its_start()
    {
        // "h" stands where a password hash belongs; that does no harm because this teacher never
        // logs in.
        long teacher = _run.Store.AddAccount(new NewAccount("t", "선생님", "h", AccountRole.Teacher));
        long cls = _run.Store.AddClass(teacher, "1반");
        // The class may play from 09:00 to 15:30. The reply tells when the game is shut, so it
        // must start at 15:30 and end at 09:00 the next day.
        _run.Store.SetPlayWindow(cls, "09:00", "15:30");
        long inClass = _run.AddPupil("in", "pw-in-class");
        _run.Store.SetClass(inClass, cls);
        _run.AddPupil("out", "pw-out-class");

        var (_, body) = await _run.Post("userInfo", ("gameNo", "15"), ("uuid", await _run.LoginKey("in", "pw-in-class")));
        Assert.Equal(("15:30", "09:00"), (body.GetProperty("startTime").GetString(), body.GetProperty("endTime").GetString()));
        // A pupil without a class gets no window, so the one above came from the class and not
        // from a setting for all.
        var (_, outside) = await _run.Post("userInfo", ("gameNo", "15"), ("uuid", await _run.LoginKey("out", "pw-out-class")));
        Assert.Equal(JsonValueKind.Null, outside.GetProperty("startTime").ValueKind);
    }

    [Fact]
    public async Task Teachers_cannot_play_and_a_switched_off_guest_neither()
    {
        _run.Store.AddAccount(new NewAccount("teacher", "선생님", PasswordHasher.Hash("teacher-pw", 1000), AccountRole.Teacher));
        // The password is the right one, so the refusal is due to the role; a wrong password would
        // give the WrongLogin text instead.
        var (_, teacher) = await _run.Post("login", ("gameNo", "15"), ("loginId", "teacher"), ("loginPw", "teacher-pw"));
        Assert.Equal((-1, SchoolApi.TeacherNotHere), (Code(teacher), Error(teacher)));

        await using var run = await ServerRun.StartAsync(o => o.GuestEnabled = false);
        // The guest's usual id and password are sent, and the answer has its own error text, apart
        // from that of a wrong login.
        var (_, guest) = await run.Post("login", ("gameNo", "15"), ("loginId", ServerRun.GuestId), ("loginPw", ServerRun.GuestPassword));
        Assert.Equal((-1, SchoolApi.GuestOff), (Code(guest), Error(guest)));
    }

    [Fact]
    public async Task A_guest_sees_the_ranking_without_the_pupils_names()
    {
        long a = _run.AddPupil("a", "pw-aaaa", "김민지");
        // A player without a clear has no place in the ranking, so one must be saved for a row to
        // appear.
        _run.Store.SaveClear(a, 0, 2, 1, DateTimeOffset.UtcNow);
        var (_, forGuest) = await _run.Post("ranking", ("gameNo", "15"), ("uuid", await _run.LoginKey(ServerRun.GuestId, ServerRun.GuestPassword)));
        // The row is the same one the pupil sees below; only the name in it depends on who asks.
        Assert.Equal("친구 1", forGuest.GetProperty("data").GetProperty("ranking")[0].GetProperty("name").GetString());
        var (_, forPupil) = await _run.Post("ranking", ("gameNo", "15"), ("uuid", await _run.LoginKey("a", "pw-aaaa")));
        Assert.Equal("김민지", forPupil.GetProperty("data").GetProperty("ranking")[0].GetProperty("name").GetString());
    }

    /// <summary>
    /// An attempt the server accepts, for stage 1 level 1. BadAttempts spoils one piece of it at a
    /// time by replacing exact text, so a change here must be matched there: a Replace that finds
    /// nothing leaves the attempt valid and its case fails.
    /// </summary>
    private const string GoodAttempt = """{"stage":1,"level":1,"blocks":[{"kind":"Block_Wood_Small","x":1.5,"y":-2,"angle":30}],"egg":"Plastic","outcome":"clear","editSeconds":4,"playSeconds":2.5,"path":[{"x":-6,"y":3},{"x":-5.5,"y":2.8}],"stars":3,"view":{"centerX":0,"centerY":0,"halfHeight":5.4}}""";

    [Fact]
    public async Task An_attempt_is_kept_for_the_pupil_whose_key_sent_it_and_not_for_a_guest_or_another_number()
    {
        long pupil = _run.AddPupil("minji", "pw-minji"), other = _run.AddPupil("other", "pw-other");
        long guest = _run.Store.FindAccount(ServerRun.GuestId)!.UserNo;
        var key = await _run.LoginKey("minji", "pw-minji");
        string No(long n) => n.ToString(CultureInfo.InvariantCulture);

        var (status, body) = await _run.Post("attempt", ("userNo", No(pupil)), ("gameNo", "15"), ("uuid", key), ("attempt", GoodAttempt));
        Assert.Equal((200, 1), (status, Code(body)));
        // Single throws unless exactly one attempt is stored, so a double write would fail here
        // too.
        var kept = _run.Store.Attempts(pupil, 1, 1, 10).Single();
        // The time kept is that of the server's clock; the attempt sent holds none. Stars, path
        // points and angle show that the nested parts survive storage.
        Assert.Equal((3, 2, 30f, _run.Clock.Now), (kept.Report.Stars, kept.Report.Path.Count, kept.Report.Blocks[0].Angle, kept.At));

        // The key is live but names another pupil. The answer is the same KeyInvalid as for an
        // expired key.
        var (_, forOther) = await _run.Post("attempt", ("userNo", No(other)), ("gameNo", "15"), ("uuid", key), ("attempt", GoodAttempt));
        Assert.Equal((-1, SchoolApi.KeyInvalid), (Code(forOther), Error(forOther)));
        var guestKey = await _run.LoginKey(ServerRun.GuestId, ServerRun.GuestPassword);
        var (_, asGuest) = await _run.Post("attempt", ("userNo", No(guest)), ("gameNo", "15"), ("uuid", guestKey), ("attempt", GoodAttempt));
        Assert.Equal((-1, SchoolApi.GuestNoSave), (Code(asGuest), Error(asGuest)));
        Assert.Empty(_run.Store.Attempts(other, 1, 1, 10));
        Assert.Empty(_run.Store.Attempts(guest, 1, 1, 10));
    }

    /// <summary>
    /// Each row pairs a spoiled attempt with a word its error must contain, so a refusal for some
    /// other reason does not pass. The long path has 601 added points plus the 2 of its own, about
    /// 8,400 characters more, and must be refused for the path; the 17,000-character kind must be
    /// refused for its size, well below the 64 KB cap on the whole body.
    /// </summary>
    public static TheoryData<string, string> BadAttempts => new()
    {
        { "not json", "JSON" },
        { GoodAttempt.Replace("\"stage\":1", "\"stage\":7"), "stage" },
        { GoodAttempt.Replace("\"outcome\":\"clear\"", "\"outcome\":\"won\""), "outcome" },
        { GoodAttempt.Replace("\"stars\":3", "\"stars\":4"), "stars" },
        { GoodAttempt.Replace("\"playSeconds\":2.5", "\"playSeconds\":-1"), "playSeconds" },
        { GoodAttempt.Replace("\"x\":-6", "\"x\":1e30"), "path" },
        { GoodAttempt.Replace("\"egg\":\"Plastic\"", "\"egg\":\"\""), "egg" },
        { GoodAttempt.Replace("\"halfHeight\":5.4", "\"halfHeight\":0"), "view" },
        { GoodAttempt.Replace("\"path\":[", "\"path\":[" + string.Concat(Enumerable.Repeat("{\"x\":1,\"y\":1},", 601))), "path" },
        { GoodAttempt.Replace("Block_Wood_Small", new string('k', 17_000)), "larger than" },
    };

    [Theory]
    [MemberData(nameof(BadAttempts))]
    public async Task An_attempt_out_of_shape_is_answered_400_naming_what_is_wrong_and_nothing_is_kept(string attempt, string named)
    {
        long pupil = _run.AddPupil("minji", "pw-minji");
        var key = await _run.LoginKey("minji", "pw-minji");
        // The number, key and other fields are right, so only the attempt text can cause the 400.
        var (status, body) = await _run.Post("attempt", ("userNo", pupil.ToString(CultureInfo.InvariantCulture)), ("gameNo", "15"), ("uuid", key), ("attempt", attempt));
        Assert.Equal(400, status);
        Assert.Contains(named, body.GetProperty("error").GetString());
        Assert.Empty(_run.Store.Attempts(pupil, 1, 1, 10));
    }

    /// <summary>
    /// Each row is a path, a raw body and its content type. The key k and the user numbers match no
    /// login, yet the answer must be 400 and not a reply with a negative code, so the form has to
    /// be checked before the key.
    /// </summary>
    public static TheoryData<string, string, string> BadForms => new()
    {
        { "login", "loginId=a&loginPw=b", "application/x-www-form-urlencoded" },              // no gameNo
        { "login", "gameNo=14&loginId=a&loginPw=b", "application/x-www-form-urlencoded" },    // another game
        { "login", "gameNo=15&loginPw=b", "application/x-www-form-urlencoded" },              // no id
        { "login", "gameNo=15&loginId=a&loginId=b&loginPw=b", "application/x-www-form-urlencoded" }, // two ids
        { "login", "{\"gameNo\":15}", "application/json" },                                   // not a form
        { "userInfo", "gameNo=15", "application/x-www-form-urlencoded" },                     // no key
        { "prog/save", "userNo=1&gameNo=15&grade=0&stageNum=7&level=1&uuid=k", "application/x-www-form-urlencoded" },
        { "prog/save", "userNo=1&gameNo=15&grade=0&stageNum=1&level=0&uuid=k", "application/x-www-form-urlencoded" },
        { "prog/save", "userNo=x&gameNo=15&grade=0&stageNum=1&level=1&uuid=k", "application/x-www-form-urlencoded" },
        { "over", "userNo=1&gameNo=fifteen&uuid=k", "application/x-www-form-urlencoded" },
    };

    [Theory]
    [MemberData(nameof(BadForms))]
    public async Task A_bad_form_is_answered_400_with_an_error_body(string path, string body, string contentType)
    {
        // The body goes out as raw text, so doubled, missing and non-numeric fields reach the
        // server exactly as written.
        using var response = await _run.Http.PostAsync(path, new StringContent(body, Encoding.UTF8, contentType));
        await AssertErrorJson(response, 400, "/api/game/" + path);
    }

    [Fact]
    public async Task A_body_over_64_KB_is_refused_with_413_and_one_at_the_cap_is_read()
    {
        // Pads the login id until the whole body has the given size. The head takes 28 characters,
        // so at the cap of 65,536 the id has 65,508; in ASCII a character is one byte.
        string Form(int size)
        {
            var head = "gameNo=15&loginPw=x&loginId=";
            return head + new string('a', size - head.Length);
        }
        // The client waits for the server's go-ahead before the body: the refusal comes first.
        var tooLong = new HttpRequestMessage(HttpMethod.Post, "login") { Content = new StringContent(Form(64 * 1024 + 1), Encoding.ASCII, "application/x-www-form-urlencoded") };
        tooLong.Headers.ExpectContinue = true;
        using var over = await _run.Http.SendAsync(tooLong);
        await AssertErrorJson(over, 413, "/api/game/login");

        // Without a length up front the body is cut off when it passes the cap. The server then closes
        // with the rest of the body unread, which may reset the connection before the answer is read:
        // a reset is tried again, an answer must be the refusal.
        HttpResponseMessage? cut = null;
        // Stops at the first answer and gives up after five resets. A new request is built on each
        // turn because HttpClient refuses to send the same message twice.
        for (int attempt = 0; attempt < 5 && cut is null; attempt++)
        {
            var chunked = new StreamContent(new MemoryStream(Encoding.ASCII.GetBytes(Form(200 * 1024))));
            chunked.Headers.ContentType = new("application/x-www-form-urlencoded");
            var request = new HttpRequestMessage(HttpMethod.Post, "login") { Content = chunked };
            // The length of a MemoryStream is known, so without this the client would send it up
            // front and the server could refuse before reading anything.
            request.Headers.TransferEncodingChunked = true;
            try { cut = await _run.Http.SendAsync(request); }
            catch (HttpRequestException) { }
        }
        // Five resets in a row leave cut null and fail the test here.
        Assert.NotNull(cut);
        await AssertErrorJson(cut, 413, "/api/game/login");
        cut.Dispose();

        // At exactly 64 KB the form is read and the login is answered. The id matches no account,
        // but a failed login still has status 200, which is all that counts here.
        using var atCap = await _run.Http.PostAsync("login", new StringContent(Form(64 * 1024), Encoding.ASCII, "application/x-www-form-urlencoded"));
        Assert.Equal(HttpStatusCode.OK, atCap.StatusCode);
    }

    [Fact]
    public async Task Unknown_calls_get_404_with_an_error_body()
    {
        using var response = await _run.Http.PostAsync("nothing", new StringContent("gameNo=15", Encoding.ASCII, "application/x-www-form-urlencoded"));
        await AssertErrorJson(response, 404, "/api/game/nothing");
    }

    /// <summary>
    /// The three fields of a good login form, in the shape that ServerRun.Post takes.
    /// </summary>
    private static (string, string)[] LoginForm(string id, string password) => [("gameNo", "15"), ("loginId", id), ("loginPw", password)];

    [Fact]
    public async Task A_class_behind_one_address_all_gets_in_while_failures_are_counted_per_account_and_per_address()
    {
        await using var run = await ServerRun.StartAsync(o => { o.LoginAttemptsPerMinute = 40; o.LoginFailuresPerAccount = 5; o.LoginWindowSeconds = 60; });
        // thirty pupils within the minute, from the one address of the school: good logins cost nothing
        for (int i = 0; i < 30; i++) run.AddPupil($"p{i:00}", $"pw-{i:00}");
        // Each login must succeed, so a limit that stopped any of the thirty would fail here.
        for (int i = 0; i < 30; i++) Assert.Equal(1, Code((await run.Post("login", LoginForm($"p{i:00}", $"pw-{i:00}"))).Body));

        // thirty wrong passwords for one account: the first five answered, then refused with a wait, even the right one
        var answers = new List<int>();
        // The account is p07 but the guesses say P07: the count must ignore case, or a change of
        // letters would give five more tries. Thirty guesses stay under the address limit of 40,
        // so it is the account's limit of 5 that refuses them.
        for (int i = 0; i < 30; i++)
        {
            // Sent through the bare client because the Retry-After header is needed, which the
            // status and body from Post do not show.
            using var r = await run.Http.PostAsync("login", new FormUrlEncodedContent(LoginForm("P07", "guess" + i).Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
            answers.Add((int)r.StatusCode);
            if (i == 29)
            {
                await AssertErrorJson(r, 429, "/api/game/login");
                Assert.True(r.Headers.RetryAfter?.Delta > TimeSpan.Zero);
            }
        }
        // Five wrong passwords answered with status 200, then 25 refusals with 429.
        Assert.Equal(Enumerable.Repeat(200, 5).Concat(Enumerable.Repeat(429, 25)), answers);
        // Even the right password is refused during the wait, so a guesser cannot learn that it
        // was right.
        Assert.Equal(429, (await run.Post("login", LoginForm("p07", "pw-07"))).Status);
        // the others of the class are not held back by one pupil's guessing
        Assert.Equal(1, Code((await run.Post("login", LoginForm("p08", "pw-08"))).Body));

        // the window passes: the account is open again
        run.Clock.Now += TimeSpan.FromSeconds(61);
        // 61 seconds is one past the window of 60.
        Assert.Equal(1, Code((await run.Post("login", LoginForm("p07", "pw-07"))).Body));
    }

    [Fact]
    public async Task A_flood_of_failures_from_one_address_is_refused_with_a_wait_and_other_calls_go_on()
    {
        // The address limit is 8 here, and the loop below uses it up with eight ids that fail once
        // each, far from the 5 allowed per account.
        await using var run = await ServerRun.StartAsync(o => { o.LoginAttemptsPerMinute = 8; o.LoginFailuresPerAccount = 5; o.LoginWindowSeconds = 60; });
        run.AddPupil("p", "pw-pppp");
        // a different id each time: no one account reaches its limit, the address does
        for (int i = 0; i < 8; i++)
            Assert.Equal(-1, Code((await run.Post("login", LoginForm("nobody" + i, "x"))).Body));

        // A real account with its right password, and no failure of its own, is refused because of
        // the address it comes from.
        using var refused = await run.Http.PostAsync("login", new FormUrlEncodedContent([new("gameNo", "15"), new("loginId", "p"), new("loginPw", "pw-pppp")]));
        await AssertErrorJson(refused, 429, "/api/game/login");
        var wait = refused.Headers.RetryAfter?.Delta;
        // The wait has to be positive and no longer than the window, since by then the counted
        // failures have run out.
        Assert.True(wait > TimeSpan.Zero && wait <= TimeSpan.FromSeconds(60), $"Retry-After {wait}");

        // other calls are not held back
        var key = LoginKeys.NewKey();
        // The key is unknown, so the code would be negative, but the status of 200 shows that the
        // login limit does not reach this call.
        Assert.Equal(200, (await run.Post("userInfo", ("gameNo", "15"), ("uuid", key))).Status);
        run.Clock.Now += TimeSpan.FromSeconds(61);
        Assert.Equal(1, Code((await run.Post("login", LoginForm("p", "pw-pppp"))).Body));
    }

    [Fact]
    public async Task Best_stars_per_level_and_the_furthest_clear_come_back_with_the_user_information()
    {
        long no = _run.AddPupil("pupil", "pw-pupil");
        var key = await _run.LoginKey("pupil", "pw-pupil");
        string user = no.ToString(CultureInfo.InvariantCulture);
        // Saves one clear through the HTTP call and checks that it was accepted. With null the
        // stars field is left out of the form altogether, not sent empty.
        async Task Save(int stage, int level, int? stars)
        {
            var form = new List<(string, string)> { ("userNo", user), ("gameNo", "15"), ("grade", "0"), ("stageNum", stage.ToString(CultureInfo.InvariantCulture)), ("level", level.ToString(CultureInfo.InvariantCulture)), ("uuid", key) };
            if (stars is int n) form.Add(("stars", n.ToString(CultureInfo.InvariantCulture)));
            Assert.Equal(1, Code((await _run.Post("prog/save", form.ToArray())).Body));
        }
        await Save(1, 1, 2);
        await Save(1, 1, 3);
        await Save(1, 2, 3);
        await Save(1, 3, null); // a game that sends no stars still saves its clear
        await Save(1, 1, 1);    // replaying 1-1 for fewer stars takes nothing away, and the furthest clear stays 1-3

        var (_, info) = await _run.Post("userInfo", ("gameNo", "15"), ("uuid", key));
        // The latest save was 1-1, yet the reply says 1-3: despite their names, lastStage and
        // lastLevel carry the furthest clear, which the store keeps apart from the last one.
        Assert.Equal((1, 3), (info.GetProperty("lastStage").GetInt32(), info.GetProperty("lastLevel").GetInt32()));
        var stars = info.GetProperty("stars").EnumerateArray().Select(e => (e.GetProperty("stage").GetInt32(), e.GetProperty("level").GetInt32(), e.GetProperty("stars").GetInt32())).ToList();
        // 1-1 was saved with 2, 3 and 1 stars and keeps the 3. 1-3 was cleared without stars and
        // has no entry. The comparison also fixes the order of the list.
        Assert.Equal([(1, 1, 3), (1, 2, 3)], stars);

        // stars outside 0 to 3 are refused as a bad form, and nothing is kept of them
        var (status, _) = await _run.Post("prog/save", ("userNo", user), ("gameNo", "15"), ("grade", "0"), ("stageNum", "2"), ("level", "1"), ("uuid", key), ("stars", "9"));
        Assert.Equal(400, status);
        // Nothing else was saved for stage 2, so any entry there could only come from the refused
        // form.
        Assert.DoesNotContain(_run.Store.GetStars(no), s => s.Stage == 2);
    }

    [Theory]
    [InlineData("127.0.0.1", true)]      // the proxy in front is listed: each pupil behind it has a limit of their own
    [InlineData("127.0.0.0/8", true)]
    [InlineData("", false)]              // nobody listed: a forwarded address is anyone's word and is ignored
    [InlineData("10.9.9.9", false)]      // another proxy listed: the same
    public async Task The_login_limit_goes_by_the_forwarded_address_only_from_a_listed_proxy(string proxies, bool apart)
    {
        // With two failures allowed per address, the third try from one address is refused and
        // shows which address the server counted.
        await using var run = await ServerRun.StartAsync(o => { o.LoginAttemptsPerMinute = 2; o.TrustedProxies = proxies; });
        // Makes one failing login that claims to come from the given address. The connection
        // itself is local each time, so only the header differs between calls.
        async Task<int> Try(string from)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "login") { Content = new FormUrlEncodedContent([new("gameNo", "15"), new("loginId", "p"), new("loginPw", "x")]) };
            request.Headers.Add("X-Forwarded-For", from);
            using var response = await run.Http.SendAsync(request);
            return (int)response.StatusCode;
        }
        Assert.Equal(200, await Try("203.0.113.1"));
        Assert.Equal(200, await Try("203.0.113.1"));
        Assert.Equal(429, await Try("203.0.113.1"));
        // From a listed proxy the second address has a count of its own and gets 200. Otherwise
        // the header is ignored, all four tries count for the one real address, and its two
        // failures are already used up.
        Assert.Equal(apart ? 200 : 429, await Try("203.0.113.2"));
    }

    /// <summary>
    /// Checks the body that goes with an HTTP error: the status repeated as a number, the full path
    /// of the call, an error text that is not blank, and a timestamp that can be parsed. The path
    /// includes the /api/game prefix, which the tests leave out when sending.
    /// </summary>
    private static async Task AssertErrorJson(HttpResponseMessage response, int status, string path)
    {
        Assert.Equal(status, (int)response.StatusCode);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var e = doc.RootElement;
        Assert.Equal(status, e.GetProperty("status").GetInt32());
        Assert.Equal(path, e.GetProperty("path").GetString());
        Assert.False(string.IsNullOrWhiteSpace(e.GetProperty("error").GetString()));
        Assert.True(DateTimeOffset.TryParse(e.GetProperty("timestamp").GetString(), CultureInfo.InvariantCulture, out _));
    }
}
