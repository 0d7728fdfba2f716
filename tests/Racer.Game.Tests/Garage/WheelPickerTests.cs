using Racer.Engine.UI;
using Racer.Game.Garage;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Tests.Garage;

public class WheelPickerTests
{
    [Fact]
    public void Each_wheel_of_the_list_shows_a_picture_of_its_own_rim()
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"racer-wheels-{Guid.NewGuid():N}.json");
        try
        {
            using var rig = new GarageRig(prefs);
            var items = rig.Open<VX_UIModificationWheel>(m => m.wheelClass);
            Assert.Equal(VX_Wheels.Instance.wheels.Length, items.Length);
            var pictures = items.Select(item =>
            {
                Assert.Null(item.Object.Transform.Find("Swatch"));
                var picture = item.Object.Transform.Find("Picture")?.Object.GetComponent<RawImage>();
                Assert.NotNull(picture);
                Assert.Same(WheelIcon.Of(VX_Wheels.Instance.wheels[item.wheelIndex].style), picture!.Texture);
                return picture.Texture;
            }).ToArray();
            // The list's wheels wear different rims, so no two tiles show the same picture.
            Assert.Equal(pictures.Length, pictures.Distinct().Count());
        }
        finally { File.Delete(prefs); }
    }
}
