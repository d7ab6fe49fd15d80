namespace Nestling.App.Tests;

/// <summary>A single case that opens a real window: skipped without a display locally, run (and failing) on CI.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowRun.HasDisplay && !WindowRun.IsCi)
            Skip = "no DISPLAY: start Xvfb (Xvfb :99 & export DISPLAY=:99 ALSOFT_DRIVERS=null) to run the window tests";
    }
}
