using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Foundation;

namespace Racer.Game.Frontend;

/// <summary>The name of the car on the showroom spot, following the stored choice.</summary>
internal sealed class ShowroomPlate : Component
{
    public Text? carName;
    private int shown = -1;

    protected override void LateUpdate()
    {
        int index = VX_MainMenuHandler.StoredCarIndex();
        if (index == shown || carName is null) return;
        shown = index;
        var cars = VX_PlayerCars.Instance?.cars;
        carName.Value = cars is { Length: > 0 } ? cars[index].vehicleName : "";
    }
}
