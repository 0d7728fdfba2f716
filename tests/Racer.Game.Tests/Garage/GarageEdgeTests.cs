/*
 * Loads the garage at three screen sizes and checks that five named elements keep at least 8
 * pixels clear of the screen border. The size is set before any frame runs, and the layout is then
 * forced, so the rectangles measured belong to the new size.
 */
using Racer.Engine.Core;
using Racer.Engine.UI;

namespace Racer.Game.Tests.Garage;

public sealed class GarageEdgeTests : IDisposable
{
    private readonly string prefs = Path.Combine(Path.GetTempPath(), $"racer-garage-edge-{Guid.NewGuid():N}.json");

    public void Dispose() => File.Delete(prefs);

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_garage_title_coins_car_card_and_car_arrows_keep_off_the_screen_edges(int width, int height)
    {
        using var g = new GarageRig(prefs);
        var ui = UiSystem.Of(g.World);
        ui.SetScreenSize(width, height);
        g.Play(0.1f);
        ui.LayoutNow();
        foreach (var name in new[] { "Title", "Coins", "Car Card", "Previous Car", "Next Car" })
        {
            var rect = SceneObject.FindIncludingInactive(name)!.GetComponent<RectTransform>()!.ScreenRect;
            // The smallest of the left, top, right and bottom gaps. A rect at X 1000, 20 wide on a
            // 1024 screen, leaves 4 and fails.
            float margin = Math.Min(Math.Min(rect.X, rect.Y), Math.Min(width - rect.X - rect.Width, height - rect.Y - rect.Height));
            Assert.True(margin >= 8f, $"{name} at {rect} is {margin:0.0} px from the edge of {width}×{height}");
        }
    }
}
