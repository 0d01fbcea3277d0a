/*
 * Tabulates requested rate, display refresh and the uncapped flag against the rate
 * RaylibFrameRate.Cap must return.
 */
using Duettia.Desktop.RaylibBackend;

namespace Duettia.Desktop.Tests;

public class FramePacingTests
{
    [Theory]
    // requested by the app, display refresh (0 = unknown), uncapped → what the window runs at
    [InlineData(300, 60, false, 60)]
    [InlineData(120, 144, false, 120)]
    [InlineData(300, 144, false, 144)]
    [InlineData(30, 60, false, 30)]
    [InlineData(0, 75, false, 75)]
    [InlineData(-1, 0, false, 60)]
    [InlineData(300, 0, false, 60)]
    [InlineData(300, 60, true, 0)]
    [InlineData(30, 60, true, 0)]
    public void The_window_never_runs_above_the_displays_refresh_unless_uncapped(int requested, int refresh, bool uncapped, int applied)
    {
        // A refresh of 0 is swapped for UnknownRefreshRate before the call, so the rows (300, 0)
        // and (-1, 0) reach 60 through that fallback.
        Assert.Equal(applied, RaylibFrameRate.Cap(requested, refresh > 0 ? refresh : RaylibFrameRate.UnknownRefreshRate, uncapped));
    }
}
