/*
 * Drives one headless chromium page for the teacher tests. OpenAsync starts Playwright, the
 * browser, a context and a page in that order and wraps them; Go, SignIn, SeriousViolations and
 * Shot then act on that one page, so calls must be awaited one after another. DisposeAsync closes
 * what OpenAsync opened.
 */
using Deque.AxeCore.Playwright;
using Microsoft.Playwright;

namespace Vexa.Nestling.Tests.teacher;

/// <summary>
/// Headless chromium (the system's, nothing downloaded) through Playwright, one page with a context of
/// its own (its own cookies). Screenshots go to a temporary folder, or to $NESTLING_TEACHER_SHOTS.
/// </summary>
public sealed class TeacherBrowser : IAsyncDisposable
{
    public const string Chromium = "/usr/bin/chromium";

    private readonly IPlaywright _playwright;
    private readonly IBrowser _browser;

    private TeacherBrowser(IPlaywright playwright, IBrowser browser, IBrowserContext context, IPage page, string origin)
    {
        _playwright = playwright;
        _browser = browser;
        Context = context;
        Page = page;
        Origin = origin;
    }

    public IBrowserContext Context { get; }
    public IPage Page { get; }
    public string Origin { get; }

    /// <summary>
    /// Evaluated once per process, so screenshots from several tests share one folder. An unset or
    /// empty variable falls to the temporary folder.
    /// </summary>
    public static string ShotFolder { get; } = Environment.GetEnvironmentVariable("NESTLING_TEACHER_SHOTS") is { Length: > 0 } d
        ? Directory.CreateDirectory(d).FullName
        : Directory.CreateTempSubdirectory("nestling-teacher-shots-").FullName;

    public static async Task<TeacherBrowser> OpenAsync(string origin)
    {
        var playwright = await Playwright.CreateAsync();
        var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = Chromium, Headless = true, Args = ["--no-sandbox"] });
        var context = await browser.NewContextAsync(new BrowserNewContextOptions { Locale = "ko-KR", ViewportSize = new ViewportSize { Width = 1600, Height = 1000 } });
        var page = await context.NewPageAsync();
        return new TeacherBrowser(playwright, browser, context, page, origin);
    }

    public Task<IResponse?> Go(string path) => Page.GotoAsync(Origin + path);

    /// <summary>
    /// Ends with the click and does not judge the outcome: a caller expecting success waits for the
    /// next URL, one expecting refusal reads the alert.
    /// </summary>
    public async Task SignIn(string loginId, string password)
    {
        await Go("/teacher/login");
        await Page.FillAsync("#loginId", loginId);
        await Page.FillAsync("#password", password);
        await Page.ClickAsync("form.box button[type=submit]");
    }

    /// <summary>The violations axe-core finds on the page that are serious or critical, each as "rule: where".</summary>
    public async Task<List<string>> SeriousViolations()
    {
        // A violation without an impact is dropped by the filter below, and at most three
        // offending elements are quoted to keep a failure message readable.
        var results = await Page.RunAxe();
        return results.Violations.Where(v => v.Impact is "serious" or "critical")
            .Select(v => $"{v.Id} ({v.Impact}): {v.Help} at {string.Join(", ", v.Nodes.Select(n => n.Html).Take(3))}").ToList();
    }

    /// <summary>
    /// Returns the full path of the picture. A repeated name writes to the same path; with a
    /// selector, the first match is taken.
    /// </summary>
    public async Task<string> Shot(string name, string? selector = null)
    {
        var path = Path.Combine(ShotFolder, name + ".png");
        if (selector is null) await Page.ScreenshotAsync(new PageScreenshotOptions { Path = path, FullPage = true });
        else await Page.Locator(selector).First.ScreenshotAsync(new LocatorScreenshotOptions { Path = path });
        return path;
    }

    public async ValueTask DisposeAsync()
    {
        // Closed from the inside out: the context and browser still need the Playwright driver,
        // which goes last.
        await Context.CloseAsync();
        await _browser.CloseAsync();
        _playwright.Dispose();
    }
}
