/*
 * Checks that WindowFit offers only listed sizes no larger than the screen, and that it cuts a
 * single size down to the screen.
 */
using Racer.Engine.Platform;

namespace Racer.Engine.Tests.Platform;

public class WindowFitTests
{
    private static readonly (int, int)[] Sizes = [(1024, 600), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    [Theory]
    [InlineData(1280, 720, "1024x600 1280x720")]
    [InlineData(1920, 1200, "1024x600 1280x720 1600x900 1920x1080")]
    [InlineData(1366, 768, "1024x600 1280x720")]
    [InlineData(800, 600, "800x600")]
    [InlineData(0, 0, "1024x600 1280x720 1600x900 1920x1080 2560x1440")]
    public void Only_sizes_that_fit_the_screen_are_offered(int width, int height, string offered)
    {
        // A width of 0 stands for no known screen, passed as null, and then the whole list is
        // offered. On 800x600 no listed size fits, so the screen's own size is the one offer.
        var screen = width > 0 ? (width, height) : ((int, int)?)null;
        Assert.Equal(offered, string.Join(" ", WindowFit.Offered(Sizes, screen).Select(s => $"{s.Width}x{s.Height}")));
    }

    [Theory]
    [InlineData(1600, 900, 1280, 720, 1280, 720)]
    [InlineData(1600, 600, 1280, 720, 1280, 600)]
    [InlineData(1024, 600, 1280, 720, 1024, 600)]
    [InlineData(3840, 2160, 2560, 1440, 2560, 1440)]
    [InlineData(1600, 900, 0, 0, 1600, 900)]
    public void A_stored_or_asked_size_is_cut_down_to_the_screen(int w, int h, int sw, int sh, int fw, int fh)
    {
        // Width and height are cut separately: 1600x600 on a 1280x720 screen becomes 1280x600, not
        // a scaled copy.
        var screen = sw > 0 ? (sw, sh) : ((int, int)?)null;
        Assert.Equal((fw, fh), WindowFit.Fit((w, h), screen));
    }
}
