/*
 * Opens garage panels through GarageRig and checks the wheel tiles and the camera's wheel view.
 * Each test keeps its preferences in a file of its own, deleted once the rig is disposed.
 */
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
                // A tile must carry the picture in place of a colour swatch, not both.
                Assert.Null(item.Object.Transform.Find("Swatch"));
                var picture = item.Object.Transform.Find("Picture")?.Object.GetComponent<RawImage>();
                Assert.NotNull(picture);
                // The comparison is by instance, so WheelIcon.Of has to hand out one texture per
                // style for as long as the tiles show it.
                Assert.Same(WheelIcon.Of(VX_Wheels.Instance.wheels[item.wheelIndex].style), picture!.Texture);
                return picture.Texture;
            }).ToArray();
            // The list's wheels wear different rims, so no two tiles show the same picture.
            Assert.Equal(pictures.Length, pictures.Distinct().Count());
        }
        finally { File.Delete(prefs); }
    }

    [Fact]
    public void The_wheel_view_comes_close_and_low_and_the_next_panel_or_the_class_menu_gets_the_whole_car_back()
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"racer-wheels-{Guid.NewGuid():N}.json");
        try
        {
            using var rig = new GarageRig(prefs);
            var camera = Racer.Engine.Core.SceneObject.FindObjectOfType<VX_ShowroomCamera>()!;
            // The tuple keeps the numbers from before a panel opens, and both ways back are
            // compared with it.
            var whole = (camera.distance, camera.pitch);
            Assert.True(whole.distance > VX_ModHandler.WheelViewDistance, "the garage starts closer than the wheel view");

            rig.Open<VX_UIModificationWheel>(m => m.wheelClass);
            Assert.Equal((VX_ModHandler.WheelViewDistance, camera.minPitch), (camera.distance, camera.pitch));
            // Switches straight to another panel without closing, so opening it must itself
            // restore the view.
            rig.Open<VX_UI_Color>(m => m.colorClass);
            Assert.Equal(whole, (camera.distance, camera.pitch));

            // The close view is entered again, so that Close has something to undo.
            rig.Open<VX_UIModificationWheel>(m => m.wheelClass);
            rig.Mods.Close();
            Assert.Equal(whole, (camera.distance, camera.pitch));
        }
        finally { File.Delete(prefs); }
    }
}
