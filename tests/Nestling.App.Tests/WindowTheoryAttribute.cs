namespace Nestling.App.Tests;

/// <summary>
/// A test that opens a real window. Without Xvfb or a display it is skipped on a developer's machine, but on CI
/// (CI=true) it runs and fails, so a CI that forgot its virtual display cannot pass by skipping.
/// </summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowRun.HasDisplay && !WindowRun.IsCi) Skip = XDisplays.Missing;
    }
}
