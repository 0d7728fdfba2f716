using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Kits.Racing;

namespace Racer.Game.Garage;

/// <summary>Turns the showroom camera with a drag over empty space and zooms it with the wheel.</summary>
internal sealed class ShowroomDrag : Component, IDragHandler, IScrollHandler
{
    private static VX_ShowroomCamera? Camera => SceneObject.FindObjectOfType<VX_ShowroomCamera>();

    public void OnDrag(PointerEventData e) => Camera?.Drag(e.Delta);

    public void OnScroll(PointerEventData e)
    {
        Camera?.ZoomBy(e.ScrollDelta);
        e.Used = true;
    }
}
