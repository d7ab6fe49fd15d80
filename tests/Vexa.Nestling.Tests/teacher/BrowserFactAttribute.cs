namespace Vexa.Nestling.Tests.teacher;

/// <summary>A case in a real browser (Debian's chromium): skipped where none is installed locally, run (and failing) on CI.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (!File.Exists(TeacherBrowser.Chromium) && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Skip = $"no browser at {TeacherBrowser.Chromium}: apt-get install chromium fonts-nanum to run the browser tests";
    }
}
