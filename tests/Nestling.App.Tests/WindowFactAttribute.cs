namespace Nestling.App.Tests;

/// <summary>A single case that opens a real window: skipped locally without Xvfb or a display, run (and failing) on CI.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowRun.HasDisplay && !WindowRun.IsCi)
            Skip = XDisplays.Missing;
    }
}
