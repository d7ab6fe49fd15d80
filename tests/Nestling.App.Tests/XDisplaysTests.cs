namespace Nestling.App.Tests;

/// <summary>The displays the window tests take: a live X server of its own for each run at a time.</summary>
public sealed class XDisplaysTests
{
    [Fact]
    public void Runs_at_the_same_time_get_different_live_displays_of_their_own()
    {
        if (!XDisplays.HasXvfb)
        {
            Assert.False(WindowRun.IsCi, XDisplays.Missing);
            return;
        }
        using var a = XDisplays.Take();
        using var b = XDisplays.Take();
        Assert.NotEqual(a.Display, b.Display);
        foreach (var d in new[] { a.Display, b.Display })
        {
            // not the display of the shell that started the tests (a developer's own, CI's :99)
            Assert.NotEqual(Environment.GetEnvironmentVariable("DISPLAY"), d);
            Assert.Contains("IsViewable", XTools.Run("xwininfo", "-root", "-display", d));
        }
    }
}
