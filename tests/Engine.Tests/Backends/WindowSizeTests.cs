using Engine.Backends;

namespace Engine.Tests.Backends;

public class WindowSizeTests
{
    [Theory]
    // monitor, window: two thirds at 16:9, never under 1280×720 while that leaves room, never over the screen
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(2560, 1440, 1706, 960)]
    [InlineData(3840, 2160, 2560, 1440)]
    [InlineData(1366, 768, 1228, 691)]
    [InlineData(1024, 768, 921, 518)]
    [InlineData(1600, 900, 1280, 720)]
    public void The_window_opens_at_a_size_that_fits_the_monitor(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), RaylibBackend.FitSize(mw, mh));
        Assert.True(w <= mw && h <= mh);
    }
}
