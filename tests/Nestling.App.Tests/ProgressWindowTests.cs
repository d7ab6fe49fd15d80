using System.Globalization;
using System.Net.Http.Json;
using System.Numerics;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Nestling.Engine;
using Nestling.Server;
using Vexa.Nestling;

namespace Nestling.App.Tests;

/// <summary>
/// A pupil's course in the real window: a school server on loopback holds the clears of an earlier run
/// (1-1 with three stars, 1-2 with two, saved as the game saves them); the app, started anew, is signed
/// into by typing at its login panel with the X server's keys, and the lobby's level popup shows the same
/// unlocks and stars.
/// </summary>
[Collection("app")]
public sealed class ProgressWindowTests
{
    private const int W = 1280, H = 720;
    private const string Id = "window-pupil", Password = "pw-window-7";

    [ScreenCaptureFact]
    public async Task A_new_run_signed_in_at_the_login_panel_shows_the_levels_and_stars_kept_on_the_school_server()
    {
        var folder = Directory.CreateTempSubdirectory("nestling-progress-window-").FullName;
        var server = SchoolServer.Create([], o =>
        {
            o.Urls = "http://127.0.0.1:0";
            o.DataFile = Path.Combine(folder, "school.db");
            o.HashIterations = 1000;
        }, logging: l => l.ClearProviders());
        await server.StartAsync();
        try
        {
            AccountImport.Add(server.Store, Id, Password, "이하늘", 1000);
            await EarlierRun(server.Origin, [(1, 1, 3), (1, 2, 2)]);
            var at = LaidOutHeadless();

            using var app = LiveApp.Start("--size", $"{W}x{H}", "--server", server.Origin);
            _ = app.Window;
            Assert.True(XTools.Poll(() => IsOrange(app.CaptureWindow().At(at.Guest)), 60), "the login panel never showed");
            app.Click(at.IdField, H);
            XTools.Run("xdotool", "type", "--delay", "60", Id);
            app.Click(at.PasswordField, H);
            XTools.Run("xdotool", "type", "--delay", "60", Password);
            app.Click(at.Login, H);
            Assert.True(XTools.Poll(() => IsGreen(app.CaptureWindow().At(at.Start)), 30), "the typed login did not reach the lobby");
            app.Click(at.Start, H);
            // the sign-in opens the levels of the stage last cleared
            Assert.True(XTools.Poll(() => LooksLocked(app.CaptureWindow(), at, 3), 30), "the level popup never showed");

            var pic = app.CaptureWindow();
            Assert.Equal([false, false, false, true, true], Enumerable.Range(0, 5).Select(i => LooksLocked(pic, at, i)));
            Assert.Equal([3, 2, 0, 0, 0], Enumerable.Range(0, 5).Select(i => at.Stars[i].Count(r => pic.Share(r, p => Picture.Near(p, at.FullStar, 0.15f)) > 0.3f)));
        }
        finally
        {
            await server.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The clears of an earlier run, posted as the game posts them when the egg reaches the nest.</summary>
    private static async Task EarlierRun(string origin, (int Stage, int Level, int Stars)[] clears)
    {
        using var http = new HttpClient { BaseAddress = new Uri(origin + "/api/game/") };
        async Task<JsonElement> Post(params (string, string)[] form)
        {
            using var r = await http.PostAsync(form[0].Item2, new FormUrlEncodedContent(form[1..].Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
            Assert.True(r.IsSuccessStatusCode, $"{form[0].Item2}: {(int)r.StatusCode}");
            return (await r.Content.ReadFromJsonAsync<JsonElement>());
        }
        var key = (await Post(("", "login"), ("gameNo", "15"), ("loginId", Id), ("loginPw", Password))).GetProperty("data").GetProperty("uuid").GetString()!;
        var userNo = (await Post(("", "userInfo"), ("gameNo", "15"), ("uuid", key))).GetProperty("data").GetProperty("userNo").GetString()!;
        foreach (var (stage, level, stars) in clears)
        {
            var saved = await Post(("", "prog/save"), ("userNo", userNo), ("gameNo", "15"), ("grade", "0"),
                ("stageNum", stage.ToString(CultureInfo.InvariantCulture)), ("level", level.ToString(CultureInfo.InvariantCulture)), ("uuid", key),
                ("stars", stars.ToString(CultureInfo.InvariantCulture)));
            Assert.Equal(1, saved.GetProperty("code").GetInt32());
        }
    }

    private sealed record Layout(Vector2 Guest, Vector2 IdField, Vector2 PasswordField, Vector2 Login, Vector2 Start,
        Rect[] Badges, Rect[][] Stars, Color FullStar, Color Locked, Color Open);

    private static bool LooksLocked(Picture pic, Layout at, int level)
        => pic.Share(at.Badges[level], p => Picture.Near(p, at.Locked, 0.1f)) > pic.Share(at.Badges[level], p => Picture.Near(p, at.Open, 0.1f));

    private static bool IsOrange(Color c) => c.R > 0.85f && c.G > 0.5f && c.G < c.R - 0.1f && c.B < c.G - 0.1f;
    private static bool IsGreen(Color c) => c.G > c.R + 0.1f && c.G > c.B + 0.1f;

    // Where the game lays out the login panel's fields and buttons, the start button and the level popup
    // at this size, and the colours of the pictures drawn there.
    private static Layout LaidOutHeadless()
    {
        using var inProcess = InProcessScene.Enter();
        NeStartup.ResetRunState();
        using var host = new HeadlessHost();
        host.World.ScreenSize = new Vector2(W, H);
        AppScene.Build(host.World, new AppOptions());
        host.Step(3);
        var panel = host.World.FindObjectOfType<LogInPanel>(includeInactive: true) ?? throw new InvalidOperationException("no login panel");
        var lobby = NeWindow_Lobby.Instance ?? throw new InvalidOperationException("no lobby");
        lobby.OpenLevelWindow(1, 5);
        host.Step(2);
        Rect Of(GameObject go) => RectTransform.Of(go).GetScreenRect();
        Vector2 Centre(GameObject go) => Of(go).Center;
        var items = lobby.LevelPopup.Level5;
        Color Middle(string sprite)
        {
            var s = Resources.Load<Sprite>(sprite) ?? throw new InvalidOperationException($"no sprite {sprite}");
            return s.Texture.GetPixel((int)s.Rect.Center.X, (int)s.Rect.Center.Y);
        }
        return new Layout(Centre(panel.guestButton!.GameObject), Centre(panel.idInput!.GameObject), Centre(panel.passwordInput!.GameObject),
            Centre(panel.loginButton!.GameObject), Centre(lobby.BaseSetting.StartButton!),
            items.Select(i => Of(i!.Transform.Find("Badge")!.GameObject)).ToArray(),
            items.Select(i => i!.Grades.Select(g => Inset(Of(g!.Transform.Parent!.GameObject))).ToArray()).ToArray(),
            Middle("01. Gui/Common/Star_Small_Full"), Middle("01. Gui/Buttons/LevelButton_Locked"), Middle("01. Gui/Buttons/LevelButton"));
    }

    // the middle of a star, clear of its outline
    private static Rect Inset(Rect r) => new(r.X + r.Width * 0.3f, r.Y + r.Height * 0.3f, r.Width * 0.4f, r.Height * 0.4f);
}
