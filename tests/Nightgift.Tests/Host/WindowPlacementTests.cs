using Nightgift.Desktop;
using Xunit;

namespace Nightgift.Tests.Host;

/// <summary>Where the window opens: fitted to its screen the first time, then as it was left, always on the screen.</summary>
public class WindowPlacementTests
{
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1024, 600, 912, 513)] // the small laptop screen the menu's links fell off
    [InlineData(1366, 768, 1280, 720)]
    [InlineData(800, 1280, 720, 405)] // a screen turned on its side: still 16:9, inside it
    public void The_first_window_is_16_by_9_and_fits_its_screen(int sw, int sh, int w, int h)
    {
        var (fw, fh) = WindowPlacement.FirstSize(sw, sh);
        Assert.Equal((w, h), (fw, fh));
        Assert.True(fw <= sw && fh <= sh);
        Assert.Equal(16.0 / 9.0, fw / (double)fh, 2);
    }

    [Theory]
    [InlineData(100, 80, 1600, 900, 1920, 1080, 100, 80, 1600, 900)] // as it was left
    [InlineData(3000, 200, 1280, 720, 1920, 1080, 640, 200, 1280, 720)] // left on a second screen that is gone
    [InlineData(-50, -40, 2560, 1440, 1920, 1080, 0, 0, 1920, 1080)] // larger than this screen
    [InlineData(10, 10, 300, 200, 1920, 1080, 10, 10, 800, 450)] // smaller than the game lays out for
    public void A_remembered_window_comes_back_whole_on_the_screen(int x, int y, int w, int h, int sw, int sh, int ex, int ey, int ew, int eh)
    {
        Assert.Equal((ex, ey, ew, eh), WindowPlacement.Restore(x, y, w, h, sw, sh));
    }
}
